using Zelvaran.Engine;

namespace Zelvaran.Data;

/// <summary>The size bound of the packs received from hosts ("Cache/packs/&lt;type&gt;/&lt;id&gt;"): past
/// <see cref="DefaultMaxBytes"/> the least recently used packs that are not in use are deleted until the rest fit.
/// A pack is used when it is received or found again for a host's announcement (its folder's time is then set).</summary>
public static class ReceivedPackCache
{
    public const long DefaultMaxBytes = 256L << 20;

    /// <summary>Marks the pack in <paramref name="folder"/> as used now.</summary>
    public static void Touch(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            if (Directory.Exists(folder)) Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // An old time only makes it go sooner.
        }
    }

    /// <summary>Deletes the least recently used pack folders under <paramref name="root"/>, none of
    /// <paramref name="inUse"/> (full paths), until the rest take at most <paramref name="maxBytes"/>; the folders
    /// deleted, in order. One line sums them up.</summary>
    public static IReadOnlyList<string> Enforce(string root, long maxBytes, IReadOnlyCollection<string> inUse)
    {
        var deleted = new List<string>();
        List<(string Folder, long Bytes, DateTime Used)> packs;
        try
        {
            if (!Directory.Exists(root)) return deleted;
            packs = new List<(string, long, DateTime)>();
            foreach (var typeFolder in new DirectoryInfo(root).EnumerateDirectories())
            foreach (var pack in typeFolder.EnumerateDirectories())
            {
                // Links are never followed: what they point at is not the cache's.
                if ((pack.Attributes & FileAttributes.ReparsePoint) != 0) continue;
                long bytes = 0;
                foreach (var file in pack.EnumerateFiles("*", SearchOption.AllDirectories)) bytes += file.Length;
                packs.Add((pack.FullName, bytes, pack.LastWriteTimeUtc));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(ContentRegistry.LogPrefix + "папку полученных паков не обойти: " + ex.Message);
            return deleted;
        }
        long total = packs.Sum(p => p.Bytes);
        if (total <= maxBytes) return deleted;
        var keep = new HashSet<string>(inUse.Select(Full), StringComparer.Ordinal);
        long freed = 0;
        foreach (var (folder, bytes, _) in packs.OrderBy(p => p.Used))
        {
            if (total <= maxBytes) break;
            if (keep.Contains(Full(folder))) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            total -= bytes;
            freed += bytes;
            deleted.Add(folder);
        }
        if (deleted.Count > 0)
            Log.Info(ContentRegistry.LogPrefix + string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "полученных паков больше {0} МБ — удалено давно не нужных: {1} ({2} КБ).", maxBytes >> 20, deleted.Count,
                freed / 1024));
        return deleted;
    }

    private static string Full(string path)
    {
        try
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }
}
