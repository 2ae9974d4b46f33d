using System.Globalization;
using System.Text;
using Zelvaran.Engine;

namespace Zelvaran.Data;

/// <summary>A pack folder as one buffer for the network, its strict reader, and the unpacking of a received
/// buffer into the folder of received packs.</summary>
public static class PackBundle
{
    public const string Magic = "ZVRPACK1";
    public const int MaxFiles = 4096;

    /// <summary>Room for the magic, the count and the per-file headers on top of the file bytes.</summary>
    public const int HeaderAllowance = 65536;

    /// <summary>Staging folders sit beside the target root, never inside a scanned root, so a half-written pack
    /// is never registered.</summary>
    public const string StagingSuffix = ".staging";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Sum of the listed files' byte lengths, or −1 when one is missing.</summary>
    public static long SizeOf(string packFolder, PackManifest manifest)
    {
        long total = 0;
        foreach (string file in PackHash.FilesOf(manifest))
        {
            if (!PackPaths.TryResolveInside(packFolder, file, out string full)) return -1;
            var info = new FileInfo(full);
            if (!info.Exists) return -1;
            total += info.Length;
        }
        return total;
    }

    /// <summary>The bundle, or null with <paramref name="error"/> set; the limit is on the files, not the headers.
    /// A file that cannot be read makes the failure reach the caller.</summary>
    public static byte[]? Pack(string packFolder, PackManifest manifest, long maxBytes, out string? error)
    {
        string id = PackText.Line(manifest.Id);
        long size = SizeOf(packFolder, manifest);
        if (size < 0)
        {
            error = "пак «" + id + "»: не хватает файлов";
            return null;
        }
        if (size > maxBytes)
        {
            error = string.Format(CultureInfo.InvariantCulture, "пак «{0}» — {1} КБ, по сети пересылаем до {2} КБ",
                id, size / 1024, maxBytes / 1024);
            return null;
        }

        var files = PackHash.FilesOf(manifest);
        using var buffer = new MemoryStream((int)Math.Min(int.MaxValue, size + 256 + files.Count * 64L));
        long read = 0;
        using (var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(files.Count);
            foreach (string file in files)
            {
                PackPaths.TryResolveInside(packFolder, file, out string full);
                // The sizes above are what the files said; a link to a device says 0 and never ends.
                byte[]? bytes = CappedFile.ReadBytes(full, maxBytes - read, out string? refused);
                if (bytes == null)
                {
                    error = "пак «" + id + "»: " + PackText.Line(file) + " пропущен: " + refused;
                    return null;
                }
                read += bytes.Length;
                writer.Write(file);
                writer.Write(bytes.Length);
                writer.Write(bytes);
            }
        }
        error = null;
        return buffer.ToArray();
    }

    /// <summary>The files of a bundle by path, or null with <paramref name="error"/> set. Never throws for bad
    /// bytes: the buffer comes from another machine.</summary>
    public static Dictionary<string, byte[]>? Read(byte[]? bytes, long maxBytes, out string? error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0 || bytes.LongLength > maxBytes + HeaderAllowance)
        {
            error = "пустой или слишком большой пакет";
            return null;
        }
        if (!StartsWithMagic(bytes))
        {
            error = "это не пак";
            return null;
        }

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var aliases = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = new BinaryReader(stream, Utf8);
            reader.ReadString();
            int count = reader.ReadInt32();
            if (count <= 0 || count > MaxFiles)
            {
                error = string.Format(CultureInfo.InvariantCulture, "странное число файлов: {0}", count);
                return null;
            }
            long total = 0;
            for (int i = 0; i < count; i++)
            {
                string path = reader.ReadString().Replace('\\', '/');
                int length = reader.ReadInt32();
                total += length;
                if (total > maxBytes || length < 0 || !PackPaths.IsSafeRelative(path) || files.ContainsKey(path) ||
                    !aliases.Add(PackPaths.AliasKey(path)))
                {
                    error = "недопустимый файл «" + PackText.Line(path) + "»";
                    return null;
                }
                if (stream.Length - stream.Position < length)
                {
                    error = "пакет оборван";
                    return null;
                }
                files.Add(path, reader.ReadBytes(length));
            }
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            error = "пакет испорчен: " + PackText.Line(ex.Message);
            return null;
        }
        return files;
    }

    /// <summary>Checks a received bundle against the announced id and hash and writes it to root/type/id; returns
    /// that folder, or null with <paramref name="error"/> set and nothing left behind. The pack is written into a
    /// staging folder first and replaces the old copy only once complete; a disk failure is reported as the
    /// error, never thrown.</summary>
    public static string? Unpack(byte[]? bytes, string root, string expectedId, string? expectedHash, long maxBytes,
        out string? error)
    {
        var files = Read(bytes, maxBytes, out error);
        if (files == null) return null;
        if (!files.TryGetValue(PackManifest.FileName, out byte[]? manifestBytes))
        {
            error = "в пакете нет manifest.json";
            return null;
        }
        var messages = new List<string>();
        var manifest = PackManifest.Parse(DecodeText(manifestBytes), messages);
        if (manifest == null)
        {
            // A hostile manifest can list thousands of bad files; the reason travels to the screen.
            error = PackText.Cut(string.Join("; ", messages), PackText.MaxReason);
            return null;
        }
        if (!string.Equals(manifest.Id, expectedId, StringComparison.Ordinal))
        {
            error = "пришёл пак «" + PackText.Line(manifest.Id) + "», а ждали «" + PackText.Line(expectedId) + "»";
            return null;
        }
        var listed = PackHash.FilesOf(manifest);
        bool same = listed.Count == files.Count;
        if (same)
        {
            foreach (string file in listed)
            {
                if (files.ContainsKey(file)) continue;
                same = false;
                break;
            }
        }
        if (!same)
        {
            error = "файлы пакета не совпадают со списком files в манифесте";
            return null;
        }
        string hash = PackHash.Compute(files);
        if (!string.IsNullOrEmpty(expectedHash) && !string.Equals(hash, expectedHash, StringComparison.Ordinal))
        {
            error = "хеш не совпал (" + PackHash.Short(hash) + " вместо " + PackText.Line(PackHash.Short(expectedHash)) +
                    ") — пакет испорчен в пути";
            return null;
        }
        return WriteInPlace(files, root, manifest.Type!, manifest.Id!, out error);
    }

    /// <summary>The staging folder used for packs unpacked under <paramref name="root"/>.</summary>
    public static string StagingRootOf(string root)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return full + StagingSuffix;
    }

    private static string? WriteInPlace(Dictionary<string, byte[]> files, string root, string type, string id,
        out string? error)
    {
        error = null;
        string label = "пак «" + id + "» не записан: ";
        if (!PackPaths.TryResolveInside(root, type + "/" + id, out string target))
        {
            error = label + "папка вне " + root;
            return null;
        }
        string stagingRoot;
        try
        {
            stagingRoot = StagingRootOf(root);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = label + PackText.Line(ex.Message);
            return null;
        }
        string run = Guid.NewGuid().ToString("N");
        string staging = Path.Combine(stagingRoot, run);
        string old = Path.Combine(stagingRoot, run + ".old");
        bool movedOld = false;
        try
        {
            Directory.CreateDirectory(staging);
            foreach (var (path, content) in files)
            {
                if (!PackPaths.TryResolveInside(staging, path, out string full))
                {
                    error = label + "файл «" + PackText.Line(path) + "» выходит за папку пака";
                    return null;
                }
                string? folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(full, content);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (Directory.Exists(target))
            {
                Directory.Move(target, old);
                movedOld = true;
            }
            Directory.Move(staging, target);
            if (movedOld) TryDelete(old);
            movedOld = false;
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            error = label + ex.GetType().Name + ": " + PackText.Line(ex.Message);
            if (movedOld && !Directory.Exists(target))
            {
                try
                {
                    Directory.Move(old, target);
                }
                catch (Exception restore) when (restore is IOException or UnauthorizedAccessException)
                {
                }
            }
            return null;
        }
        finally
        {
            if (error != null) TryDelete(staging);
            TryDeleteIfEmpty(stagingRoot);
        }
    }

    private static bool StartsWithMagic(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 1 || bytes[0] != Magic.Length) return false;
        for (int i = 0; i < Magic.Length; i++)
            if (bytes[i + 1] != (byte)Magic[i]) return false;
        return true;
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Utf8.Preamble)) span = span[Utf8.Preamble.Length..];
        return Utf8.GetString(span);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDeleteIfEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
