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

    /// <summary>A picture (PNG or JPEG) from a pack or a user's folder.</summary>
    public const long PictureCap = 32L << 20;

    /// <summary>A sound (Ogg, MP3 or WAV) from a pack: ten minutes of a high-rate WAV fit, a film's soundtrack does not.</summary>
    public const long SoundCap = 64L << 20;

    /// <summary>The bytes of <paramref name="path"/>, or null with <paramref name="refusal"/> saying why: not a
    /// regular file, larger than <paramref name="cap"/>, or not readable.</summary>
    public static byte[]? TryReadBytes(string path, long cap, out string? refusal) =>
        ReadBytes(path, cap, out refusal, throwOnError: false);

    /// <summary>Like <see cref="TryReadText"/>, but a file that exists and cannot be read throws as a plain read
    /// does (for callers that report that themselves); only a file that is no regular one or too large is refused.</summary>
    public static string? ReadText(string path, long cap, out string? refusal) =>
        Decode(ReadBytes(path, cap, out refusal, throwOnError: true));

    /// <summary>Like <see cref="TryReadBytes"/>, but a file that exists and cannot be read throws as a plain read does.</summary>
    public static byte[]? ReadBytes(string path, long cap, out string? refusal) =>
        ReadBytes(path, cap, out refusal, throwOnError: true);

    private static byte[]? ReadBytes(string path, long cap, out string? refusal, bool throwOnError)
    {
        refusal = null;
        try
        {
            FileInfo? file = Check(path, cap, out refusal);
            if (file == null) return null;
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

    /// <summary>The regular file <paramref name="path"/> ends at, when it says it is at most <paramref name="cap"/>
    /// long; else null with <paramref name="refusal"/> saying why. Input/output failures reach the caller.</summary>
    private static FileInfo? Check(string path, long cap, out string? refusal)
    {
        refusal = null;
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        if (!info.Exists || info is not FileInfo file || (file.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
        {
            refusal = "не обычный файл";
            return null;
        }
        if (IsSystemFile(file.FullName))
        {
            refusal = "не обычный файл, а системный; читаем лишь обычные файлы до предела " + Size(cap);
            return null;
        }
        if (file.Length > cap)
        {
            refusal = Size(file.Length) + " — больше предела " + Size(cap);
            return null;
        }
        return file;
    }

    /// <summary>A device or a kernel's file on Linux and macOS: they say a length of 0 (/dev/zero, /dev/urandom,
    /// /proc) and may never end, and no plain file is there. The attributes say "normal" for them, so their place
    /// is what tells; a device made elsewhere is still stopped by the cap while reading.</summary>
    private static bool IsSystemFile(string fullPath) =>
        !OperatingSystem.IsWindows() && (fullPath.StartsWith("/dev/", StringComparison.Ordinal) ||
                                         fullPath.StartsWith("/proc/", StringComparison.Ordinal) ||
                                         fullPath.StartsWith("/sys/", StringComparison.Ordinal));

    /// <summary>Null when <paramref name="path"/> is a regular file of at most <paramref name="cap"/>, else why not
    /// (for a check before a slower load). Nothing is read.</summary>
    public static string? Refusal(string path, long cap)
    {
        try
        {
            Check(path, cap, out string? refusal);
            return refusal;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "не читается (" + ex.Message + ")";
        }
    }

    /// <summary>A read-only stream over <paramref name="path"/> for a reader that reads as it goes (a sound decoder,
    /// a picture's header), or null with <paramref name="refusal"/> saying why. The stream ends in an
    /// <see cref="IOException"/> once more than <paramref name="cap"/> bytes are read, as the length a file says is
    /// not trusted (a link to a device says 0 and never ends).</summary>
    public static Stream? TryOpen(string path, long cap, out string? refusal, int bufferSize = 1 << 16)
    {
        try
        {
            FileInfo? file = Check(path, cap, out refusal);
            if (file == null) return null;
            var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize);
            return new CappedStream(stream, cap);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = "не читается (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>The bytes past the cap are never handed out: a read that would reach them throws.</summary>
    private sealed class CappedStream(Stream inner, long cap) : Stream
    {
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            if (inner.CanSeek ? inner.Position > cap : n > 0 && (_read += n) > cap)
                throw new IOException("больше предела " + Size(cap));
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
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
