using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Data;

/// <summary>The process-wide list of valid content packs, scanned from the built-in, the user's and the received
/// folders in that order, the first pack of an id winning; bad packs are left out and described.</summary>
public sealed class ContentRegistry
{
    public const string LogPrefix = "[Content] ";
    public const string BuiltInName = "встроенные";
    public const string ModsName = "моды";
    public const string ReceivedName = "от хоста";

    public const string ContentFolderName = "Content";
    public const string ModsFolderName = "Mods";
    public const string CacheFolderName = "Cache";
    public const string PacksFolderName = "packs";

    private readonly List<ContentSource> _sources;
    private readonly List<ContentPack> _packs = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();

    public ContentRegistry(IEnumerable<ContentSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources = new List<ContentSource>(sources);
    }

    public IReadOnlyList<ContentSource> Sources => _sources;

    public IReadOnlyList<ContentPack> Packs => _packs;

    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Where packs received from a host are unpacked: the writable data folder, "Cache", "packs".</summary>
    public static string ReceivedRoot => Path.Combine(Application.DataPath, CacheFolderName, PacksFolderName);

    /// <summary>The three default roots, computed now: the content mirror must have settled the effective
    /// content root before the first call.</summary>
    public static IEnumerable<ContentSource> DefaultSources()
    {
        yield return new ContentSource(BuiltInName, Path.Combine(PackagedContent.EffectiveRoot, ContentFolderName));
        yield return new ContentSource(ModsName, Path.Combine(Application.DataPath, ModsFolderName));
        yield return new ContentSource(ReceivedName, ReceivedRoot);
    }

    /// <summary>The registered registry, or a new one over the default sources, scanned and registered.</summary>
    public static ContentRegistry GetOrCreate()
    {
        if (ServiceLocator.TryGet(out ContentRegistry? existing)) return existing;
        var registry = new ContentRegistry(DefaultSources());
        registry.Rescan();
        ServiceLocator.Register(registry);
        return registry;
    }

    public bool TryGet(string? id, out ContentPack pack)
    {
        foreach (var p in _packs)
        {
            if (!string.Equals(p.Id, id, StringComparison.Ordinal)) continue;
            pack = p;
            return true;
        }
        pack = null!;
        return false;
    }

    /// <summary>A new list, in registry order; empty when no pack has the type.</summary>
    public List<ContentPack> GetByType(string? type)
    {
        var result = new List<ContentPack>();
        foreach (var p in _packs)
            if (string.Equals(p.Type, type, StringComparison.Ordinal)) result.Add(p);
        return result;
    }

    /// <summary>Rebuilds the list and the messages from the disk and logs the outcome.</summary>
    public void Rescan()
    {
        _packs.Clear();
        _errors.Clear();
        _warnings.Clear();
        foreach (var source in _sources)
        {
            if (string.IsNullOrEmpty(source.Root) || !Directory.Exists(source.Root)) continue;
            foreach (string typeFolder in SortedSubfolders(source.Root, source.Name))
            {
                string typeName = Path.GetFileName(typeFolder);
                foreach (string packFolder in SortedSubfolders(typeFolder, source.Name + ": " + typeName))
                    ScanPack(source, typeName, packFolder);
            }
        }

        Log.Info(LogPrefix + string.Format(CultureInfo.InvariantCulture, "паков: {0}, ошибок: {1}, предупреждений: {2}.",
            _packs.Count, _errors.Count, _warnings.Count));
        foreach (string warning in _warnings) Log.Warning(LogPrefix + warning);
        foreach (string error in _errors) Log.Warning(LogPrefix + error);
    }

    private void ScanPack(ContentSource source, string typeName, string packFolder)
    {
        string label = source.Name + ": " + typeName + "/" + Path.GetFileName(packFolder);
        string manifestPath = Path.Combine(packFolder, PackManifest.FileName);
        if (!File.Exists(manifestPath))
        {
            _warnings.Add(label + ": нет manifest.json — пропущена");
            return;
        }

        string? text = CappedFile.TryReadText(manifestPath, CappedFile.JsonCap, out string? refused);
        if (text == null)
        {
            _errors.Add(label + ": " + PackManifest.FileName + " пропущен: " + refused);
            return;
        }

        var messages = new List<string>();
        var manifest = PackManifest.Parse(text, messages);
        if (manifest == null)
        {
            foreach (string message in messages) _errors.Add(label + ": " + message);
            return;
        }

        foreach (string entry in manifest.Files)
        {
            if (!PackPaths.TryResolveInside(packFolder, entry, out string full) || !File.Exists(full))
                messages.Add("нет файла «" + PackText.Line(entry) + "» из files");
        }
        string id = manifest.Id!;
        string type = manifest.Type!;
        if (messages.Count > 0)
        {
            foreach (string message in messages) _errors.Add(label + " (" + id + "): " + message);
            return;
        }

        if (!string.Equals(type, typeName, StringComparison.Ordinal))
            _warnings.Add(label + ": пак типа «" + type + "» лежит в папке «" + typeName + "» — зарегистрирован как «" +
                          type + "»");

        if (TryGet(id, out var taken))
        {
            _warnings.Add(label + ": id «" + id + "» уже занят (" + taken.Source.Name + ": " + taken.Folder +
                          ") — этот пропущен");
            return;
        }

        _packs.Add(new ContentPack(manifest, packFolder, source));
    }

    /// <summary>Sub-folders sorted ordinally ignoring case; a folder that cannot be listed is skipped with an error
    /// rather than stopping the scan.</summary>
    private List<string> SortedSubfolders(string folder, string label)
    {
        var result = new List<string>();
        try
        {
            result.AddRange(Directory.GetDirectories(folder));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _errors.Add(label + ": не читается (" + ex.Message + ")");
            return result;
        }
        result.Sort((a, b) =>
        {
            int order = StringComparer.OrdinalIgnoreCase.Compare(Path.GetFileName(a), Path.GetFileName(b));
            // "A" and "a" can both exist on a case-sensitive disk; the tie still needs one fixed order.
            return order != 0 ? order : StringComparer.Ordinal.Compare(a, b);
        });
        return result;
    }
}
