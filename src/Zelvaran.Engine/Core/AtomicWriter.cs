using System.Text;

namespace Zelvaran.Engine;

/// <summary>Small text files that must never be left half-written: written to "P.tmp", flushed to the disk, then
/// put in place by a replace that keeps the previous version as "P.bak"; read falling back to that backup.</summary>
public static class AtomicWriter
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>. With <paramref name="keepBackup"/> the
    /// file being replaced becomes "P.bak"; without it "P.bak" is left as it is, for when the file being replaced
    /// is known to be damaged and the backup is the only good copy. Errors of the last attempt propagate; a failed
    /// write never leaves its temporary file behind.</summary>
    public static void Write(string path, string? text, bool keepBackup = true) =>
        Write(path, text, keepBackup, folder => FolderSync.Flush(folder));

    /// <summary>As <see cref="Write(string, string?, bool)"/>, with the folder synced by
    /// <paramref name="syncFolder"/> once the new file has its name.</summary>
    internal static void Write(string path, string? text, bool keepBackup, Action<string> syncFolder)
    {
        string folderToSync = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Put(path, text, keepBackup);
        // The rename lives in the folder: only once the folder is on the disk is the new file there for good.
        syncFolder(folderToSync);
    }

    private static void Put(string path, string? text, bool keepBackup)
    {
        string tmp = path + TempSuffix;
        string bak = path + BackupSuffix;
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        try
        {
            WriteFlushed(tmp, Utf8NoBom.GetBytes(text ?? string.Empty));
        }
        catch (Exception)
        {
            // A full disk leaves a partial temporary file; nothing may read it later.
            DeleteQuietly(tmp);
            throw;
        }

        if (!keepBackup)
        {
            try
            {
                File.Move(tmp, path, overwrite: true);
                return;
            }
            catch (Exception)
            {
                DeleteQuietly(tmp);
                throw;
            }
        }

        try
        {
            if (File.Exists(path)) File.Replace(tmp, path, bak, ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            return;
        }
        catch (Exception)
        {
            // Some file systems have no atomic replace; fall back to plain steps below.
        }
        try
        {
            if (File.Exists(path))
            {
                File.Copy(path, bak, overwrite: true);
                File.Delete(path);
            }
            File.Move(tmp, path);
        }
        catch (Exception)
        {
            DeleteQuietly(tmp);
            throw;
        }
    }

    /// <summary>The main file's text when readable and accepted, else the backup's, else null. The backup is read
    /// also when the main file is missing: a crash between the two plain steps of a write leaves only the backup,
    /// and it is the last good version. <paramref name="fromBackup"/> tells the caller which one it got.</summary>
    public static string? ReadWithBackup(string path, Func<string, bool>? accept, out bool fromBackup)
    {
        fromBackup = false;
        string? text = TryRead(path);
        if (text != null && (accept == null || accept(text))) return text;
        text = TryRead(path + BackupSuffix);
        if (text != null && (accept == null || accept(text)))
        {
            fromBackup = true;
            return text;
        }
        return null;
    }

    /// <summary>The whole text when the file exists and can be read; null on any error, and for anything but a
    /// regular file of at most <see cref="CappedFile.StoreCap"/> (a store is small; a huge one is not ours).</summary>
    public static string? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            string? text = CappedFile.TryReadText(path, CappedFile.StoreCap, out string? refused);
            if (text == null && refused != null) Log.Warning(Path.GetFileName(path) + " не прочитан: " + refused + ".");
            return text;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The bytes reach the disk before the file is renamed over the old one: a crash after the rename
    /// must find the new content, not an empty file.</summary>
    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The original error is the one worth reporting.
        }
    }
}
