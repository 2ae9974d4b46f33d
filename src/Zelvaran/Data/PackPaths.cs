using System.Text;

namespace Zelvaran.Data;

/// <summary>Path checks for files that arrive from outside (a host's bundle, a pack's own lists): what the
/// manifest rule lets through may still be rewritten by a file system or alias another entry.</summary>
public static class PackPaths
{
    /// <summary>Longest relative path a bundle may carry, in characters; well under every file system's limit
    /// once joined to the received-packs folder.</summary>
    public const int MaxRelativePathLength = 240;

    /// <summary>Longest single file or folder name, in UTF-8 bytes (the usual file-system limit).</summary>
    public const int MaxSegmentBytes = 255;

    private static readonly string[] DeviceNames =
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Whether a bundle path ('/'-separated) may be written on any player's disk: inside the pack, no
    /// control characters, not over-long, and no segment that a file system would rewrite into another name
    /// (a trailing dot or space, a device name) or refuse.</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (!PackManifest.IsInsidePack(path)) return false;
        string p = path!.Replace('\\', '/');
        if (p.Length > MaxRelativePathLength) return false;
        if (HasControlOrLoneSurrogate(p)) return false;
        bool any = false;
        foreach (string segment in p.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment.EndsWith('.') || segment.EndsWith(' ') || segment.StartsWith(' ')) return false;
            if (Encoding.UTF8.GetByteCount(segment) > MaxSegmentBytes) return false;
            if (IsDeviceName(segment)) return false;
            any = true;
        }
        return any;
    }

    /// <summary>The form two paths share when they name the same file on a case-insensitive disk: empty and "."
    /// segments dropped, upper-cased. "a//b", "./A/b" and "a/B" all give "A/B".</summary>
    public static string AliasKey(string path)
    {
        var parts = new List<string>();
        foreach (string segment in path.Replace('\\', '/').Split('/'))
            if (segment.Length > 0 && segment != ".") parts.Add(segment);
        return string.Join("/", parts).ToUpperInvariant();
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>, only when it stays
    /// strictly inside that folder after the platform has combined and normalised it.</summary>
    public static bool TryResolveInside(string? folder, string? relative, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(folder) || string.IsNullOrWhiteSpace(relative)) return false;
        if (relative.IndexOf('\0') >= 0 || Path.IsPathRooted(relative)) return false;
        try
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            string candidate = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/')));
            if (!candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
            full = candidate;
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static bool IsDeviceName(string segment)
    {
        int dot = segment.IndexOf('.');
        string stem = (dot >= 0 ? segment[..dot] : segment).TrimEnd();
        foreach (string name in DeviceNames)
            if (string.Equals(stem, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A lone surrogate cannot be written as UTF-8 and would reach the disk as another name.</summary>
    private static bool HasControlOrLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) return true;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return true;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return true;
        }
        return false;
    }
}
