/*
 * Builds one zip from four texts, then thins out older archives. Save drives it: the summary comes
 * from BuildInfo, the two logs and the settings go through Prepare, which reads, trims and masks,
 * and WriteZip stores the results before DeleteOld runs. A missing or unreadable source becomes a
 * short note in its entry, so the report is still made, while a failure to create the folder or
 * the archive reaches the caller. Reveal is a separate step that takes an archive path such as
 * Save returns.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Packs a zip for a bug report: a system summary, this run's and the previous run's player log and the
/// settings file, with the computer account's name masked; the five newest reports are kept.</summary>
public static class BugReport
{
    public const string Folder = "Reports";
    public const int KeepReports = 5;
    public const int MaxLogChars = 2097152;
    public const string UserPlaceholder = "<user>";
    public const string ArchivePrefix = "Zelvaran-report-";
    public const string TruncationLine = "[... начало журнала обрезано ...]";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string Save()
    {
        string user = Application.UserName;
        string folder = Path.Combine(Application.DataPath, Folder);
        Directory.CreateDirectory(folder);
        string archive = Path.Combine(folder,
            ArchivePrefix + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".zip");
        string? log = Log.PlayerLogPath;
        WriteZip(archive, new (string, string?)[]
        {
            ("info.txt", Redact(BuildInfo(SceneManager.ActiveScene.Name), user)),
            ("Player.log", Prepare(log, user)),
            ("Player-prev.log", Prepare(PreviousLogPath(log), user)),
            ("settings.json", Prepare(SettingsService.DefaultPath, user)),
        });
        // Runs after the write so that the new archive counts among those kept: five old ones plus
        // the new make six, and the oldest goes.
        DeleteOld(folder);
        return archive;
    }

    /// <summary>Opens the archive's folder in the system's file browser; never in batch mode. False when the
    /// folder could not be shown (no file browser on the machine, no folder).</summary>
    public static bool Reveal(string archivePath)
    {
        if (Application.IsBatchMode) return true;
        string? folder = Path.GetDirectoryName(archivePath);
        if (string.IsNullOrEmpty(folder)) return false;
        return Application.OpenFolder(folder);
    }

    /// <summary>
    /// Masks nothing itself; Save passes the result through Redact. Numbers and the date use the
    /// invariant culture, so they look alike whatever the machine's regional settings.
    /// </summary>
    public static string BuildInfo(string sceneName)
    {
        var d = Application.Device;
        var sb = new StringBuilder();
        sb.Append("Игра: ").Append(Application.ProductName).Append(' ').Append(Application.Version).Append('\n');
        sb.Append(d.EngineName).Append(": ").Append(d.EngineVersion).Append('\n');
        sb.Append("Сцена: ").Append(sceneName).Append('\n');
        sb.Append("Дата (UTC): ").Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("ОС: ").Append(d.OperatingSystem).Append('\n');
        sb.Append("Процессор: ").Append(d.ProcessorType).Append(" x")
            .Append(d.ProcessorCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Память: ").Append(d.SystemMemoryMb.ToString(CultureInfo.InvariantCulture)).Append(" МБ").Append('\n');
        sb.Append("Видеокарта: ").Append(d.GraphicsDeviceName).Append(" (")
            .Append(d.GraphicsMemoryMb.ToString(CultureInfo.InvariantCulture)).Append(" МБ, ").Append(d.GraphicsApi)
            .Append(')').Append('\n');
        sb.Append("Экран: ").Append(d.ScreenWidth.ToString(CultureInfo.InvariantCulture)).Append('x')
            .Append(d.ScreenHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    public static string Prepare(string? path, string? user)
    {
        // The path is masked too, as it can contain the account name. A null path, as when there
        // is no log, shows as a question mark.
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return "(нет файла: " + (path == null ? "?" : Redact(path, user)) + ")";
        try
        {
            // The engine keeps its own log open for writing.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return Redact(TrimTail(reader.ReadToEnd(), MaxLogChars), user);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gives the exception's type alone, since its message can quote the full path with the
            // account name in it.
            return "(не удалось прочитать: " + ex.GetType().Name + ")";
        }
    }

    /// <summary>
    /// Keeps the end of the text and drops what precedes the first line feed after the cut, usually
    /// a partial line. With maxChars 7, "ab\ncd\nef" (8 chars) is cut to "b\ncd\nef" and leaves
    /// "cd\nef" below the truncation line, whose length is not counted in maxChars.
    /// </summary>
    public static string TrimTail(string? text, int maxChars)
    {
        if (string.IsNullOrEmpty(text) || text.Length <= maxChars) return text ?? string.Empty;
        string tail = text[^maxChars..];
        int lf = tail.IndexOf('\n');
        if (lf >= 0) tail = tail[(lf + 1)..];
        // Without a line feed the cut may fall inside a surrogate pair; drop the orphaned half.
        else if (tail.Length > 0 && char.IsLowSurrogate(tail[0])) tail = tail[1..];
        return TruncationLine + "\n" + tail;
    }

    /// <summary>
    /// Ignores case and also matches inside words: user "dev" turns "device" into the placeholder
    /// plus "ice". One-character names are skipped, since masking a single letter would garble the
    /// text.
    /// </summary>
    public static string Redact(string? text, string? user)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(user) || user.Length < 2) return text ?? string.Empty;
        return text.Replace(user, UserPlaceholder, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Derives the name without looking for the file: "Player.log" gives "Player-prev.log" in the
    /// same folder. Prepare deals with its absence.
    /// </summary>
    public static string? PreviousLogPath(string? logPath)
    {
        if (string.IsNullOrEmpty(logPath)) return null;
        string folder = Path.GetDirectoryName(logPath) ?? string.Empty;
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(logPath) + "-prev" + Path.GetExtension(logPath));
    }

    public static void DeleteOld(string folder)
    {
        if (!Directory.Exists(folder)) return;
        // Age is the file's creation time, not the date in its name.
        var files = new DirectoryInfo(folder).GetFiles(ArchivePrefix + "*.zip")
            .OrderByDescending(f => f.CreationTimeUtc)
            .Skip(KeepReports);
        foreach (var f in files)
        {
            try
            {
                f.Delete();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A report that cannot go now goes with a later one.
            }
        }
    }

    public static void WriteZip(string archivePath, IEnumerable<(string Name, string? Text)> entries)
    {
        using var file = new FileStream(archivePath, FileMode.Create, FileAccess.Write);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
            // Disposed at the end of each pass, as an archive in Create mode allows one open entry
            // at a time. On return the zip closes before the file, so its directory goes into a
            // stream that is still open.
            using var w = new StreamWriter(entry.Open(), Utf8NoBom);
            w.Write(text ?? string.Empty);
        }
    }
}
