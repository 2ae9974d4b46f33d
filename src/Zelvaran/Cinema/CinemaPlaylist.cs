/*
 * Collects the films on offer and turns a chosen source into something a player can open. Load
 * prepares the folder, then appends in a fixed order: playlist entries, the remaining playable
 * files by name, and session downloads, with one set of names holding back repeats. Resolve looks
 * a source up on disk again when it is asked, and PendingConversions reports files whose converted
 * file is absent. The folder choice is the state these paths share, and ResetStatics drops it.
 */
using System.Text.Json;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>The film library: its folder with the optional "playlist.json", the built-in films, the source checks
/// and the path a source plays from. It keeps no list: every <see cref="Load"/> reads the disk again.</summary>
public static class CinemaPlaylist
{
    public const string FileName = "playlist.json";
    public const string UserFolderName = "Zelvaran";
    public const string VideoFolderName = "Video";
    public const int PlaylistSourceLimit = 1000;
    public const int FileNameLimit = 200;

    public static readonly string[] PlayableExtensions = { ".mp4", ".m4v", ".mov", ".webm" };
    public static readonly string[] ConvertExtensions = { ".ts", ".mkv", ".avi", ".wmv", ".flv", ".mpg", ".mpeg", ".m2ts" };

    private static string? _folder;

    /// <summary>
    /// The first read fixes the default path; setting null brings the default back on the next
    /// read.
    /// </summary>
    public static string Folder
    {
        get => _folder ??= DefaultFolder;
        set => _folder = value;
    }

    public static string DefaultFolder
    {
        get
        {
            string videos = Environment.GetFolderPath(Environment.SpecialFolder.MyVideos);
            return string.IsNullOrEmpty(videos)
                ? Path.Combine(Application.DataPath, VideoFolderName)
                : Path.Combine(videos, UserFolderName);
        }
    }

    public static string BuiltInFolder => Path.Combine(Application.ContentPath, VideoFolderName);

    public static void ResetStatics() => _folder = null;

    public static List<CinemaEntry> Load()
    {
        EnsureFolder();
        var result = new List<CinemaEntry>();
        // Holds playlist sources and download names without regard to case, so a playlist entry
        // "Film.mp4" holds back a folder file "film.MP4".
        var listed = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string folder = Folder;
        ReadPlaylistFile(folder, result, listed);

        // A chosen folder that does not exist is not created, and preparing the default one can
        // fail; Directory.GetFiles would throw in both cases.
        if (Directory.Exists(folder))
        {
            foreach (string name in SortedFileNames(folder))
            {
                if (HasExtension(name, PlayableExtensions) && !listed.Contains(name)) result.Add(new CinemaEntry(TitleFromFile(name), name));
            }
        }

        foreach (string path in CinemaSessionDownloads.Files())
        {
            string name = Path.GetFileName(path);
            if (!listed.Add(name)) continue;
            // The folder scan leaves its names out of the set, so its entries need this second
            // look.
            if (result.Exists(e => string.Equals(e.Source, name, StringComparison.Ordinal))) continue;
            result.Add(new CinemaEntry(TitleFromFile(name), name));
        }
        return result;
    }

    private static void ReadPlaylistFile(string folder, List<CinemaEntry> result, HashSet<string> listed)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return;
            string? text = CappedFile.TryReadText(path, CappedFile.JsonCap, out string? refused);
            // Thrown to reach the catch below, which turns a refused file into a warning and lets
            // Load go on with the folder's files.
            if (text == null) throw new IOException(FileName + " пропущен: " + refused);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("ожидался массив JSON");
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                // Checked before ReadString, because TryGetProperty throws
                // InvalidOperationException on a non-object, which the catch below does not take.
                // Entries added before the bad element stay in the list.
                if (element.ValueKind != JsonValueKind.Object) throw new JsonException("элемент списка не объект");
                string? source = ReadString(element, "source");
                string? title = ReadString(element, "title");
                if (source == null || !IsValidSource(source, PlaylistSourceLimit)) continue;
                if (!IsLink(source) && !File.Exists(Path.Combine(folder, source))) continue;
                result.Add(new CinemaEntry(string.IsNullOrWhiteSpace(title) ? source : title, source));
                listed.Add(source);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("[Cinema] playlist.json не разобрать: " + ex.Message);
        }
    }

    private static string? ReadString(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>Creates the default folder and copies the built-in films in; a folder chosen by somebody else is
    /// left alone, and nothing is overwritten.</summary>
    public static void EnsureFolder()
    {
        string folder = Folder;
        if (!string.Equals(folder, DefaultFolder, StringComparison.Ordinal)) return;
        try
        {
            Directory.CreateDirectory(folder);
            string builtIn = BuiltInFolder;
            if (!Directory.Exists(builtIn)) return;
            foreach (string file in Directory.GetFiles(builtIn))
            {
                string name = Path.GetFileName(file);
                if (name.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
                string target = Path.Combine(folder, name);
                // A built-in film deleted from the folder comes back at the next Load. If the
                // target appears between the check and the copy, File.Copy throws IOException and
                // the remaining films wait for a later call.
                if (!File.Exists(target)) File.Copy(file, target, overwrite: false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("[Cinema] папку фильмов " + folder + " не подготовить: " + ex.Message);
        }
    }

    public static bool IsValidSource(string? source, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(source) || source.Length > maxLength) return false;
        if (IsLink(source)) return Uri.TryCreate(source, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host);
        // Refusing separators and colons leaves a bare name that Path.Combine puts directly in the
        // folder. Two dots in a row are refused anywhere, so "a..b.mp4" fails.
        return source.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && !source.Contains("..", StringComparison.Ordinal);
    }

    public static bool IsLink(string? source) =>
        source != null && (source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
                           source.StartsWith("https://", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// A link ending in .mp4 would pass the other two tests, so links are refused separately.
    /// CinemaPlayback asks this before it requests a transfer.
    /// </summary>
    public static bool IsPlayableFile(string? name) =>
        IsValidSource(name, FileNameLimit) && !IsLink(name) && HasExtension(name!, PlayableExtensions);

    /// <summary>A link as it stands, else the library's file, else this game's download; null when nowhere.</summary>
    public static string? Resolve(string? source)
    {
        if (IsLink(source)) return source;
        // An empty or null source gives the folder's own path, for which File.Exists is false, so
        // the lookup moves on to the downloads.
        string path = Path.Combine(Folder, source ?? string.Empty);
        if (File.Exists(path)) return path;
        return CinemaSessionDownloads.Resolve(source ?? string.Empty);
    }

    /// <summary>
    /// For example, "my_film-part.1.mp4" loses its extension and becomes "my film part 1"; a name
    /// made only of separators, such as "___.mp4", is shown whole instead.
    /// </summary>
    public static string TitleFromFile(string fileName)
    {
        string title = Path.GetFileNameWithoutExtension(fileName ?? string.Empty).Replace('.', ' ').Replace('_', ' ').Replace('-', ' ');
        title = FullWidthToAscii(title);
        return string.IsNullOrWhiteSpace(title) ? fileName ?? string.Empty : title.Trim();
    }

    public static string FullWidthToAscii(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            // The full-width forms sit 0xFEE0 above their ASCII twins: U+FF21 minus 0xFEE0 is
            // 0x41, the letter A.
            if (chars[i] >= '\uFF01' && chars[i] <= '\uFF5E') chars[i] = (char)(chars[i] - 0xFEE0);
        }
        return new string(chars);
    }

    public static List<string> PendingConversions()
    {
        var result = new List<string>();
        string folder = Folder;
        if (!Directory.Exists(folder)) return result;
        foreach (string name in SortedFileNames(folder))
        {
            if (HasExtension(name, ConvertExtensions) && !File.Exists(Path.Combine(folder, FilmConverter.TargetName(name)))) result.Add(name);
        }
        return result;
    }

    private static List<string> SortedFileNames(string folder)
    {
        var names = new List<string>();
        foreach (string file in Directory.GetFiles(folder)) names.Add(Path.GetFileName(file));
        // Directory.GetFiles promises no order, so sorting keeps the list steady between loads.
        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>
    /// Only the name's extension is lowered, so the extension arrays must stay in lower case with
    /// their dot.
    /// </summary>
    private static bool HasExtension(string name, string[] extensions) =>
        Array.IndexOf(extensions, Path.GetExtension(name).ToLowerInvariant()) >= 0;
}
