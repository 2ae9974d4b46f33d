using System.Diagnostics;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>Puts the downloader shipped in the content's "Tools" folder into this user's tools folder, where the
/// tool search looks first, and lets it update itself once per process. A build that ships no copy does nothing.</summary>
public static class YtDlpInstaller
{
    public const string ExeName = YouTubeFetcher.ExeName;
    public const int UpdateTimeoutSeconds = 120;

    private static bool _prepared;
    private static string? _installFolderForTests;

    /// <summary>This user's local application data, then "Zelvaran", then "Tools".</summary>
    public static string InstallFolder => _installFolderForTests ?? Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Zelvaran", "Tools");

    /// <summary>Off in batch mode and while a test names its own downloader.</summary>
    public static bool Enabled => !Application.IsBatchMode && string.IsNullOrEmpty(YouTubeFetcher.ToolOverride);

    internal static bool Prepared => _prepared;

    internal static void SetInstallFolderForTests(string? folder) => _installFolderForTests = folder;

    /// <summary>The background update of the last <see cref="Prepare"/>; tests wait on it.</summary>
    internal static Task LastUpdate { get; private set; } = Task.CompletedTask;

    public static void Prepare()
    {
        if (_prepared || !Enabled) return;
        _prepared = true;
        try
        {
            string name = ToolRun.LocalName(ExeName);
            string installed = Path.Combine(InstallFolder, name);
            string shipped = Path.Combine(Application.ContentPath, "Tools", name);
            if (!File.Exists(installed) && File.Exists(shipped))
            {
                Directory.CreateDirectory(InstallFolder);
                File.Copy(shipped, installed);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(installed, File.GetUnixFileMode(shipped) | UnixFileMode.UserExecute);
            }
            if (File.Exists(installed)) LastUpdate = Task.Run(() => Update(installed));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("[Cinema] yt-dlp: не удалось подготовить встроенную копию: " + ex.Message);
        }
    }

    /// <summary>Runs the downloader's self-update ("-U") and kills it when it takes longer than the limit.</summary>
    public static void Update(string tool)
    {
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("-U");
            using var process = Process.Start(psi);
            if (process == null) return;
            // Unread output could fill its pipe and stall the update: drain it away.
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            if (!process.WaitForExit(UpdateTimeoutSeconds * 1000)) process.Kill(entireProcessTree: true);
        }
        catch (Exception ex)
        {
            Log.Warning("[Cinema] yt-dlp: обновление не удалось: " + ex.Message);
        }
    }

    public static void ResetStatics()
    {
        _prepared = false;
        _installFolderForTests = null;
        LastUpdate = Task.CompletedTask;
    }
}
