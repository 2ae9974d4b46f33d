using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Small text files that must never be left half-written: written through "P.tmp" and a replace that
/// keeps the previous version as "P.bak", read from that backup when the main file is unusable. The steps are the
/// engine's; this adds the game's warning when a backup had to stand in.</summary>
public static class AtomicFile
{
    public const string TempSuffix = AtomicWriter.TempSuffix;
    public const string BackupSuffix = AtomicWriter.BackupSuffix;

    /// <summary>Without <paramref name="keepBackup"/> the current "P.bak" is left alone (the file being replaced
    /// is known to be damaged, so it must not become the backup).</summary>
    public static void WriteAllText(string path, string text, bool keepBackup = true) =>
        AtomicWriter.Write(path, text, keepBackup);

    /// <summary>The main file's text when readable and accepted, else the backup's, else null. The backup is
    /// read also when the main file is missing: a crash between the two steps of a plain-step write leaves
    /// only the backup behind, and it is the last good version. Taking the backup is logged as a warning,
    /// prefixed by <paramref name="logPrefix"/>.</summary>
    public static string? ReadAllTextWithBackup(string path, Func<string, bool>? accept = null, string? logPrefix = null) =>
        ReadAllTextWithBackup(path, accept, logPrefix, out _);

    public static string? ReadAllTextWithBackup(string path, Func<string, bool>? accept, string? logPrefix,
        out bool fromBackup)
    {
        string? text = AtomicWriter.ReadWithBackup(path, accept, out fromBackup);
        if (fromBackup)
            Log.Warning((logPrefix ?? string.Empty) + Path.GetFileName(path) + " не читается — взята резервная копия " +
                        Path.GetFileName(path) + BackupSuffix + ".");
        return text;
    }

    /// <summary>True when the file or its backup exists, so a reader has something to try.</summary>
    public static bool ExistsWithBackup(string path) => File.Exists(path) || File.Exists(path + BackupSuffix);

    public static string? TryRead(string path) => AtomicWriter.TryRead(path);
}
