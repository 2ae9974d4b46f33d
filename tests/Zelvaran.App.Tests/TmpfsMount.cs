using System.Diagnostics;
using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>A small RAM disk mounted on a fresh folder of its own, for a process that must live on a disk that
/// fills. Mounting needs root; <see cref="TryMount"/> says why it could not.</summary>
internal sealed class TmpfsMount : IDisposable
{
    private TmpfsMount(string path, long sizeBytes)
    {
        Path = path;
        SizeBytes = sizeBytes;
    }

    public string Path { get; }
    public long SizeBytes { get; }

    /// <summary>What the disk still takes, bytes.</summary>
    public long FreeBytes => new DriveInfo(Path).AvailableFreeSpace;

    /// <summary>Mounts a tmpfs of the size; null with the reason when this machine refuses.</summary>
    public static TmpfsMount? TryMount(long sizeBytes, out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            reason = "a tmpfs needs Linux";
            return null;
        }
        if (!Environment.IsPrivilegedProcess)
        {
            reason = "mounting a tmpfs needs root";
            return null;
        }
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zvr-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        string size = "size=" + (sizeBytes / 1024).ToString(CultureInfo.InvariantCulture) + "k";
        if (!Run("mount", out reason, "-t", "tmpfs", "-o", size, "tmpfs", path))
        {
            reason = "mount refused: " + reason;
            TryDelete(path);
            return null;
        }
        return new TmpfsMount(path, sizeBytes);
    }

    /// <summary>Unmounts, lazily if something still holds the disk, and removes the folder.</summary>
    public void Dispose()
    {
        if (!Run("umount", out _, Path)) Run("umount", out _, "-l", Path);
        TryDelete(Path);
    }

    private static bool Run(string program, out string output, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(psi);
            if (process == null)
            {
                output = program + " did not start";
                return false;
            }
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(10000))
            {
                process.Kill();
                output = program + " did not finish";
                return false;
            }
            output = (stderr.Result + stdout.Result).Trim();
            if (output.Length == 0) output = program + " exited with " + process.ExitCode.ToString(CultureInfo.InvariantCulture);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            output = ex.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // Still mounted after a lazy unmount: the folder goes with the next clean of the temp folder.
        }
    }
}
