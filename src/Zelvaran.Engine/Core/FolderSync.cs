using System.Runtime.InteropServices;

namespace Zelvaran.Engine;

/// <summary>Puts a folder's own entries on the disk. A rename changes the folder, not the file: until the folder
/// reaches the disk, a power cut can bring back the old name or none, as databases know. Windows journals its
/// folders itself, so there it does nothing.</summary>
public static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>True when the folder was opened and synced; false where that is not done or it failed.</summary>
    public static bool Flush(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || OperatingSystem.IsWindows() || !Directory.Exists(folder)) return false;
        int fd = Open(folder, ReadOnly);
        if (fd < 0) return false;
        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
