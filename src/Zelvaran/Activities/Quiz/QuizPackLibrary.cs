/*
 * Builds the list of playable packs from the built-in folder, the mods folder and the archives
 * lying in it, and reads a listed pack again on demand. Rescan empties the three result lists and
 * refills them; each candidate folder passes through LoadAndAdd to Add, which drops a repeated id
 * with a warning. An archive is first converted into a folder under the cache and then loaded like
 * any other pack. A library made with the constructor lists nothing until Rescan runs, while
 * GetOrCreate scans before it registers. Load finds just the packs that the last scan listed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Quiz;

/// <summary>The question packs the host can play: built-in packs, the user's own packs and converted SIGame
/// archives, scanned in that order; the first pack with an id wins. A bad pack becomes messages and is left out;
/// a folder or file that cannot be read becomes a message too, so no scan or load throws into the server frame.</summary>
public sealed class QuizPackLibrary
{
    public const string ModsReadmeName = "КАК ДОБАВИТЬ ПАКИ.txt";
    /// <summary>
    /// Written into a converted pack's folder after the conversion succeeds. Its write time, not
    /// its content, decides whether the archive is converted again.
    /// </summary>
    public const string SourceMarker = ".source";

    public const string ModsReadme =
        "Сюда кладутся паки вопросов для телеигры «Зельваран».\n" +
        "1) Файл пака SIGame (.siq) — просто положите его сюда, игра сама его прочитает.\n" +
        "2) Свой пак — папка с manifest.json и questions.json (формат: docs/modding/quiz-packs.md).\n" +
        "Хост выбирает пак у табло студии. Ошибки чтения паков — в логе игры.\n";

    private const string LogPrefix = "[Activity] паки: ";
    private const string ArchivePattern = "*.siq";

    private readonly string? _builtInFolder;
    private readonly string? _modsFolder;
    private readonly string? _cacheFolder;
    private readonly List<QuizPackInfo> _packs = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();

    // An archive is read whole to learn its id; the id is kept while the file's path, size and time stay the same,
    // so that a rescan on every next-pack press does not read every archive again.
    private readonly Dictionary<string, (long Size, DateTime Written, string Id)> _archiveIds = new();

    /// <summary>Each folder left out (null) follows its default, looked up at every scan.</summary>
    public QuizPackLibrary(string? builtInFolder, string? modsFolder, string? cacheFolder)
    {
        _builtInFolder = builtInFolder;
        _modsFolder = modsFolder;
        _cacheFolder = cacheFolder;
    }

    public static string DefaultModsFolder => Path.Combine(Application.DataPath, "Mods", QuizPack.PackType);

    public static string DefaultCacheFolder => Path.Combine(Application.DataPath, "Cache", "quiz-siq");

    public string BuiltInFolder => _builtInFolder ?? QuizPackLoader.BuiltInFolder;
    public string ModsFolder => _modsFolder ?? DefaultModsFolder;
    public string CacheFolder => _cacheFolder ?? DefaultCacheFolder;

    /// <summary>The SIGame import; while there is none, archives in the user folder are passed by silently.</summary>
    public IQuizArchiveConverter? ArchiveConverter { get; set; }

    /// <summary>
    /// This and the two lists below are live views: a caller that keeps one sees it emptied and
    /// refilled by the next Rescan, and must not be enumerating it meanwhile.
    /// </summary>
    public IReadOnlyList<QuizPackInfo> Packs => _packs;
    public IReadOnlyList<string> Errors => _errors;
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>The registered library, or a new one with the default folders, scanned once and registered.</summary>
    public static QuizPackLibrary GetOrCreate()
    {
        if (ServiceLocator.TryGet<QuizPackLibrary>(out var library)) return library;
        // The converter has to be set before the scan, or the first list would lack the archives.
        library = new QuizPackLibrary(null, null, null) { ArchiveConverter = SiqImport.Instance };
        library.Rescan();
        ServiceLocator.Register(library);
        return library;
    }

    public void Rescan()
    {
        _packs.Clear();
        _errors.Clear();
        _warnings.Clear();
        // The order of the scans is the precedence: if a built-in pack and a user pack both have
        // the id "a", the built-in one is listed and the other becomes a warning.
        ScanFolder(BuiltInFolder, QuizPackSource.BuiltIn);
        string mods = ModsFolder;
        // Runs before the scan because it creates the folder; a failure leaves a warning, which is
        // why the folder's existence is tested again before the archives are searched.
        PrepareModsFolder(mods);
        ScanFolder(mods, QuizPackSource.Mods);
        if (ArchiveConverter != null && Directory.Exists(mods)) ScanArchives(mods, ArchiveConverter);
        foreach (string warning in _warnings) Log.Warning(LogPrefix + warning);
        foreach (string error in _errors) Log.Warning(LogPrefix + error);
    }

    /// <summary>
    /// Ids are compared with case, so "Pack" and "pack" are two packs. A null id matches nothing,
    /// since Add stores an empty string for a missing one.
    /// </summary>
    public bool TryGet(string? id, [MaybeNullWhen(false)] out QuizPackInfo info)
    {
        foreach (var pack in _packs)
        {
            if (string.Equals(pack.Id, id, StringComparison.Ordinal))
            {
                info = pack;
                return true;
            }
        }
        info = null;
        return false;
    }

    /// <summary>The listed pack read again from disk, or none with the reasons in <paramref name="errors"/>.</summary>
    public QuizPack? Load(string? id, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (!TryGet(id, out var info))
        {
            errors.Add("пака «" + id + "» нет в списке");
            return null;
        }
        try
        {
            // The folder may have changed since the scan, so a listed pack can still fail to load
            // here.
            return QuizPackLoader.Load(info.Folder, errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(Unreadable(info.Folder, ex));
            return null;
        }
    }

    private void ScanFolder(string folder, QuizPackSource source)
    {
        // A missing folder counts as an empty source and leaves no message.
        if (!Directory.Exists(folder)) return;
        string[] subfolders;
        try
        {
            subfolders = Directory.GetDirectories(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _errors.Add(Unreadable(folder, ex));
            return;
        }
        // The file system promises no order, so sorting by folder name keeps both the list and the
        // winner among repeated ids steady from scan to scan.
        foreach (string sub in subfolders.OrderBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase))
            LoadAndAdd(sub, sub, source);
    }

    /// <summary>
    /// The failure label is what an unreadable pack is called in the message: the folder itself for
    /// an ordinary pack, the archive's file name for a converted one, which the user knows better
    /// than a cache path.
    /// </summary>
    private void LoadAndAdd(string folder, string failureLabel, QuizPackSource source)
    {
        QuizPack? pack;
        try
        {
            pack = QuizPackLoader.Load(folder, _errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _errors.Add(Unreadable(failureLabel, ex));
            return;
        }
        if (pack != null) Add(pack, folder, source);
    }

    private void PrepareModsFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string readme = Path.Combine(folder, ModsReadmeName);
            // Written only when absent: a user's edits survive, and a deleted readme returns at
            // the next scan.
            if (!File.Exists(readme)) File.WriteAllText(readme, ModsReadme, new UTF8Encoding(false));
        }
        catch (UnauthorizedAccessException ex)
        {
            _warnings.Add("нет доступа к папке модов " + folder + ": " + ex.Message);
        }
        catch (IOException ex)
        {
            _warnings.Add("не удалось создать папку модов " + folder + ": " + ex.Message);
        }
    }

    private void ScanArchives(string folder, IQuizArchiveConverter converter)
    {
        string[] archives;
        try
        {
            archives = Directory.GetFiles(folder, ArchivePattern, SearchOption.TopDirectoryOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _errors.Add(Unreadable(folder, ex));
            return;
        }
        // Forgets the ids of archives that have left the folder: with a.siq and b.siq remembered
        // and only b.siq found, a.siq is removed.
        var gone = new HashSet<string>(_archiveIds.Keys);
        gone.ExceptWith(archives);
        foreach (string path in gone) _archiveIds.Remove(path);
        foreach (string archive in archives)
        {
            string name = Path.GetFileName(archive);
            // Caught per archive, so one that cannot be read does not stop the rest.
            try
            {
                ScanArchive(archive, name, converter);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Covers the id, the conversion's own file work, the mark and the loading of the written folder.
                _errors.Add(Unreadable(name, ex));
            }
        }
    }

    private void ScanArchive(string archive, string name, IQuizArchiveConverter converter)
    {
        string id = ArchiveId(archive, converter);
        string packFolder = Path.Combine(CacheFolder, id);
        string mark = Path.Combine(packFolder, SourceMarker);
        // Converts when there is no mark or the archive is newer: a mark from 12:00 and an archive
        // from 12:05 convert again, while equal times reuse the folder.
        if (!File.Exists(mark) || File.GetLastWriteTimeUtc(mark) < File.GetLastWriteTimeUtc(archive))
        {
            // A failed conversion returns before the mark is written, so the mark stays missing or
            // old and the next scan tries again.
            if (!converter.Convert(archive, packFolder, _warnings, _errors)) return;
            File.WriteAllText(mark, name, new UTF8Encoding(false));
            Log.Info(LogPrefix + "«" + name + "» сконвертирован из SIGame.");
        }
        LoadAndAdd(packFolder, name, QuizPackSource.SiGame);
    }

    private string ArchiveId(string archive, IQuizArchiveConverter converter)
    {
        var file = new FileInfo(archive);
        long size = file.Length;
        DateTime written = file.LastWriteTimeUtc;
        if (_archiveIds.TryGetValue(archive, out var known) && known.Size == size && known.Written == written)
            return known.Id;
        // If this throws, nothing is remembered and the next scan asks again; on success the entry
        // replaces any outdated one for the same path.
        string id = converter.PackIdFor(archive);
        _archiveIds[archive] = (size, written, id);
        return id;
    }

    private void Add(QuizPack pack, string folder, QuizPackSource source)
    {
        // Needs a pack whose manifest the loader has already set.
        var manifest = pack.Manifest!;
        string id = manifest.Id ?? string.Empty;
        if (TryGet(id, out var listed))
        {
            _warnings.Add("пак «" + id + "» уже есть (" + listed.Folder + ") — " + folder + " пропущен");
            return;
        }
        string title = string.IsNullOrWhiteSpace(manifest.Title) ? id : manifest.Title;
        _packs.Add(new QuizPackInfo(id, title, folder, source, CountQuestions(pack)));
    }

    /// <summary>
    /// Null rounds, themes and question lists count as zero: themes of 5 and 6 questions beside a
    /// null theme give 11.
    /// </summary>
    private static int CountQuestions(QuizPack pack)
    {
        int count = 0;
        foreach (var round in pack.Rounds ?? new List<QuizRound>())
        foreach (var theme in round?.Themes ?? new List<QuizTheme>())
            count += theme?.Questions?.Count ?? 0;
        return count;
    }

    private static string Unreadable(string what, Exception ex) => what + ": не читается (" + ex.Message + ")";
}

/// <summary>The SIGame import as the library's archive converter.</summary>
public sealed class SiqImport : IQuizArchiveConverter
{
    public static readonly SiqImport Instance = new();

    /// <summary>
    /// Private, so that Instance, which holds no state, is the one object shared by its users.
    /// </summary>
    private SiqImport()
    {
    }

    public string PackIdFor(string archivePath) => SiqConverter.PackIdFor(archivePath);

    /// <summary>
    /// The library passes its own two lists, so what the conversion reports is logged at the end of
    /// Rescan with the other messages.
    /// </summary>
    public bool Convert(string archivePath, string outputFolder, List<string> warnings, List<string> errors) =>
        SiqConverter.Convert(archivePath, outputFolder, warnings, errors);
}
