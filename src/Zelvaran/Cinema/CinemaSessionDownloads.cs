namespace Zelvaran.Cinema;

/// <summary>This game's folder of downloaded films inside the library. The library lists and resolves the films of
/// every open folder; until downloads are made in game, only tests open one.</summary>
public sealed class CinemaSessionDownloads
{
    private static readonly List<CinemaSessionDownloads> _active = new();

    private CinemaSessionDownloads(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
    }

    /// <summary>The open download folders, oldest first.</summary>
    public static IReadOnlyList<CinemaSessionDownloads> Active => _active;

    public string Folder { get; }

    internal static CinemaSessionDownloads OpenForTests(string folder)
    {
        var downloads = new CinemaSessionDownloads(folder);
        _active.Add(downloads);
        return downloads;
    }

    internal void CloseForTests() => _active.Remove(this);

    /// <summary>Every ".mp4" of every open folder, in folder order.</summary>
    public static IEnumerable<string> Files()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            string folder = _active[i].Folder;
            if (!Directory.Exists(folder)) continue;
            foreach (string file in Directory.EnumerateFiles(folder, "*.mp4", SearchOption.TopDirectoryOnly)) yield return file;
        }
    }

    /// <summary>The oldest open folder's file of exactly that name; a name with a folder part finds nothing.</summary>
    public static string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.GetFileName(name) != name) return null;
        foreach (var downloads in _active)
        {
            string path = Path.Combine(downloads.Folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static void ResetStatics() => _active.Clear();
}
