using System.Diagnostics;

namespace Zelvaran.Engine.Video;

/// <summary>Finds ffmpeg and ffprobe on the search path and builds their input arguments. Local files go only
/// through ffmpeg's file protocol and links only through http(s), and both only into the containers the player
/// plays, so a text file named ".mp4" can never open as a playlist that reads other files.</summary>
public static class FfmpegTools
{
    public const string Ffmpeg = "ffmpeg";
    public const string Ffprobe = "ffprobe";

    /// <summary>Demuxer names of MP4/MOV and Matroska/WebM, as ffmpeg names them.</summary>
    public const string FormatWhitelist = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm";
    public const string FileProtocols = "file";
    public const string LinkProtocols = "http,https,tls,tcp";

    /// <summary>How long a link may stay silent before ffmpeg gives up on it (microseconds).</summary>
    public const string LinkReadTimeoutMicroseconds = "10000000";

    private static string? _overrideFolder;

    /// <summary>Tests point the search at a folder (an empty one finds nothing); null searches the path again.</summary>
    internal static void SetSearchFolderForTests(string? folder) => _overrideFolder = folder;

    public static string? Find(string tool)
    {
        string exe = OperatingSystem.IsWindows() ? tool + ".exe" : tool;
        IEnumerable<string> folders = _overrideFolder != null
            ? new[] { _overrideFolder }
            : (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            try
            {
                string path = Path.Combine(folder.Trim('"'), exe);
                if (File.Exists(path)) return path;
            }
            catch (ArgumentException)
            {
                // A malformed path entry is skipped like a missing one.
            }
        }
        return null;
    }

    public static bool IsLink(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The whitelists and the input itself, as separate arguments (never through a shell).</summary>
    public static void AddInput(ICollection<string> args, string source, double startSeconds)
    {
        args.Add("-format_whitelist");
        args.Add(FormatWhitelist);
        if (IsLink(source))
        {
            args.Add("-protocol_whitelist");
            args.Add(LinkProtocols);
            args.Add("-rw_timeout");
            args.Add(LinkReadTimeoutMicroseconds);
        }
        else
        {
            args.Add("-protocol_whitelist");
            args.Add(FileProtocols);
        }
        if (startSeconds > 0)
        {
            args.Add("-ss");
            args.Add(startSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        }
        args.Add("-i");
        args.Add(IsLink(source) ? source : "file:" + Path.GetFullPath(source));
    }

    public static ProcessStartInfo StartInfo(string tool, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            StandardErrorEncoding = System.Text.Encoding.UTF8,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Kills the process with its children and reaps it; safe to call on an exited or disposed one.</summary>
    public static void KillAndReap(Process? process)
    {
        if (process == null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
        finally
        {
            process.Dispose();
        }
    }
}
