using System.Text;

namespace Zelvaran.Engine;

/// <summary>Reads a file that a user or a peer put on this machine: only a regular file (a link is followed to
/// where it ends, and must end at one), and never more than a cap that fits its kind, so that a 1 GB file or a link
/// to a device that never ends cannot take the memory. A file refused says why in one line.</summary>
public static class CappedFile
{
    /// <summary>A JSON file of a pack, a playlist: a few MB at the most.</summary>
    public const long JsonCap = 4L << 20;

    /// <summary>A small store of the game (settings, profiles, resume points).</summary>
    public const long StoreCap = 4L << 20;

    /// <summary>The bytes of <paramref name="path"/>, or null with <paramref name="refusal"/> saying why: not a
    /// regular file, larger than <paramref name="cap"/>, or not readable.</summary>
    public static byte[]? TryReadBytes(string path, long cap, out string? refusal) =>
        ReadBytes(path, cap, out refusal, throwOnError: false);

    /// <summary>Like <see cref="TryReadText"/>, but a file that exists and cannot be read throws as a plain read
    /// does (for callers that report that themselves); only a file that is no regular one or too large is refused.</summary>
    public static string? ReadText(string path, long cap, out string? refusal) =>
        Decode(ReadBytes(path, cap, out refusal, throwOnError: true));

    private static byte[]? ReadBytes(string path, long cap, out string? refusal, bool throwOnError)
    {
        refusal = null;
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (!info.Exists || info is not FileInfo file || (file.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
            {
                refusal = "не обычный файл";
                return null;
            }
            if (file.Length > cap)
            {
                refusal = Size(file.Length) + " — больше предела " + Size(cap);
                return null;
            }
            // The length said is not trusted: a file can grow, and some devices say 0 and never end.
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1,
                FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > cap)
                {
                    refusal = "больше предела " + Size(cap);
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception ex) when (!throwOnError &&
                                   ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = "не читается (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>The UTF-8 text of <paramref name="path"/> (a byte-order mark dropped), or null with the reason.</summary>
    public static string? TryReadText(string path, long cap, out string? refusal) => Decode(TryReadBytes(path, cap, out refusal));

    private static string? Decode(byte[]? bytes)
    {
        if (bytes == null) return null;
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The same, the refusal logged as one warning that names the file and the cap.</summary>
    public static string? ReadTextOrWarn(string path, long cap, string logPrefix)
    {
        string? text = TryReadText(path, cap, out string? refusal);
        if (text == null && refusal != null) Log.Warning(logPrefix + path + " пропущен: " + refusal + ".");
        return text;
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? (bytes >> 20).ToString(System.Globalization.CultureInfo.InvariantCulture) + " МБ"
        : (bytes >> 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + " КБ";
}
