using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>This game's folder of downloaded films inside the library (".youtube-session" and a fresh id). While it
/// is open the library lists and resolves its films; closing takes them off the list at once and deletes the
/// folder, at once when it can, else in the background once the download writing into it has ended.</summary>
public sealed class CinemaSessionDownloads
{
    public const string SessionFolderName = ".youtube-session";
    public const int CleanAttempts = 20;
    public const int CleanRetryMilliseconds = 250;

    private static readonly List<CinemaSessionDownloads> _active = new();
    private bool _closed;

    public CinemaSessionDownloads(string library)
    {
        Folder = Path.GetFullPath(Path.Combine(library, SessionFolderName, Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(Folder);
        _active.Add(this);
    }

    /// <summary>The open download folders, oldest first.</summary>
    public static IReadOnlyList<CinemaSessionDownloads> Active => _active;

    public string Folder { get; }

    /// <summary>How a folder is deleted; tests make it fail.</summary>
    internal Action<string> DeleteFolder { get; set; } = static path => Directory.Delete(path, recursive: true);

    internal int RetryMillisecondsForTests { get; set; } = CleanRetryMilliseconds;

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

    /// <summary>Closes the folder once: its films leave the list now, and it is deleted now or after
    /// <paramref name="writer"/> (the download that may still write into it) has ended. Returns the background
    /// deletion, or a completed task.</summary>
    public Task CloseAfter(Task? writer)
    {
        if (_closed) return Task.CompletedTask;
        _closed = true;
        _active.Remove(this);
        if (writer != null)
        {
            if (!writer.IsCompleted || !TryClean()) return CleanInBackground(writer);
        }
        else if (!TryClean())
        {
            return CleanInBackground(Task.CompletedTask);
        }
        return Task.CompletedTask;
    }

    /// <summary>Deletes the folder now; true when nothing is left to do.</summary>
    public bool TryClean() => Clean(Folder, DeleteFolder);

    /// <summary>Only a folder directly inside a ".youtube-session" folder is ever deleted; any other counts as
    /// clean.</summary>
    internal static bool Clean(string folder, Action<string> delete)
    {
        string? parent = Path.GetDirectoryName(folder);
        if (parent == null || Path.GetFileName(parent) != SessionFolderName) return true;
        try
        {
            if (Directory.Exists(folder)) delete(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private Task CleanInBackground(Task writer)
    {
        int retry = RetryMillisecondsForTests;
        return Task.Run(async () =>
        {
            try
            {
                await writer.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // A failed or cancelled download still leaves a folder to delete.
            }
            for (int attempt = 1; attempt <= CleanAttempts; attempt++)
            {
                if (TryClean()) return;
                if (attempt < CleanAttempts) await Task.Delay(retry).ConfigureAwait(false);
            }
            Log.Warning("[Cinema] Не удалось очистить временный сеанс: " + Folder);
        });
    }

    public static void ResetStatics() => _active.Clear();
}
