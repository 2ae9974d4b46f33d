/*
 * Load lists the folder's sound files as tracks in name order, and Resolve turns one file name
 * back into a path, but only after IsValidName accepts it. Both read the static Folder, which is
 * kept until it is set or ResetStatics clears it.
 */
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Stadium;

/// <summary>The stadium's music folder: the sound files lying directly in it, by name.</summary>
public static class MusicPlaylist
{
    public const string FolderName = "Music";
    public const int MaxNameLength = 200;

    public static IReadOnlyList<string> Extensions { get; } = new[] { ".mp3", ".ogg", ".wav" };

    private static string? _folder;

    /// <summary>The content root's "Music" folder, taken when first asked for.</summary>
    public static string Folder
    {
        get => _folder ??= Path.Combine(PackagedContent.EffectiveRoot, FolderName);
        set => _folder = value;
    }

    /// <summary>
    /// The next read of Folder takes the content root afresh.
    /// </summary>
    public static void ResetStatics() => _folder = null;

    public static List<MusicTrack> Load()
    {
        var tracks = new List<MusicTrack>();
        string folder = Folder;
        if (!Directory.Exists(folder)) return tracks;
        string[] files;
        // The folder can vanish or refuse access after the check above; either way the result is
        // an empty list and a warning.
        try
        {
            files = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Stadium] папка музыки не читается: " + e.Message);
            return tracks;
        }
        var names = files.Select(Path.GetFileName).Where(n => n != null && HasExtension(n)).Select(n => n!).ToList();
        // The file system promises no order, and StadiumMusic steps to the next or previous track
        // by position in this list.
        names.Sort(StringComparer.OrdinalIgnoreCase);
        foreach (var name in names) tracks.Add(new MusicTrack(CinemaPlaylist.TitleFromFile(name), name));
        return tracks;
    }

    /// <summary>
    /// Lower-casing first lets "Song.MP3" match ".mp3".
    /// </summary>
    private static bool HasExtension(string name) => Extensions.Contains(Path.GetExtension(name).ToLowerInvariant());

    /// <summary>A plain file name of a sound file: no link, no path and no "..".</summary>
    public static bool IsValidName(string? file)
    {
        if (string.IsNullOrWhiteSpace(file) || file.Length > MaxNameLength) return false;
        if (file.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || file.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;
        return HasExtension(file) && CinemaPlaylist.IsValidSource(file, MaxNameLength);
    }

    /// <summary>
    /// Null means either a refused name or a file that isn't there; the caller can't tell which.
    /// </summary>
    public static string? Resolve(string? file)
    {
        if (!IsValidName(file)) return null;
        string path = Path.Combine(Folder, file!);
        return File.Exists(path) ? path : null;
    }
}
