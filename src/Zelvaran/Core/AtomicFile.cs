using System.Text;

namespace Zelvaran.Core;

/// <summary>Small text files that must never be left half-written: written through "P.tmp" and a replace that
/// keeps the previous version as "P.bak", read from that backup when the main file is unusable.</summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static void WriteAllText(string path, string text)
    {
        string tmp = path + TempSuffix;
        string bak = path + BackupSuffix;
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(tmp, text ?? string.Empty, Utf8NoBom);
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
            try
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The original error is the one worth reporting.
            }
            throw;
        }
    }

    /// <summary>The main file's text when readable and accepted, else the backup's, else null. The backup is
    /// read also when the main file is missing: a crash between the two steps of a plain-step write leaves
    /// only the backup behind, and it is the last good version.</summary>
    public static string? ReadAllTextWithBackup(string path, Func<string, bool>? accept = null)
    {
        string? text = TryRead(path);
        if (text != null && (accept == null || accept(text))) return text;
        text = TryRead(path + BackupSuffix);
        if (text != null && (accept == null || accept(text))) return text;
        return null;
    }

    /// <summary>True when the file or its backup exists, so a reader has something to try.</summary>
    public static bool ExistsWithBackup(string path) => File.Exists(path) || File.Exists(path + BackupSuffix);

    public static string? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
