using System.Security.Cryptography;
using System.Text.Json;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>What a film's sidecar says; a value that is missing or of the wrong type reads as null.</summary>
public sealed record FilmCacheInfo(long? Size, string? Hash, bool? Complete, long? Received);

/// <summary>The films a client received from the host, one file each, named like the host's film, with a JSON
/// sidecar (".info") of the host's size and hash and how far the download got. Trimmed oldest finished film first
/// before each download. Also the SHA-256 the host and the client take of films.</summary>
public static class FilmCache
{
    public const string InfoExtension = ".info";
    private const int BufferSize = 65_536;

    /// <summary>A sidecar is a few dozen bytes; anything much larger is not one of ours.</summary>
    private const long InfoCap = 64 * 1024;

    private static string? _root;

    /// <summary>The cache folder: the writable data folder, "Cache", "cinema" unless set.</summary>
    public static string Root
    {
        get => _root ?? Path.Combine(Application.DataPath, "Cache", "cinema");
        set => _root = value;
    }

    public static string PathFor(string name) => Path.Combine(Root, name);

    public static string InfoPathFor(string name) => PathFor(name) + InfoExtension;

    public static FilmCacheInfo? ReadInfo(string name)
    {
        try
        {
            string path = InfoPathFor(name);
            if (!File.Exists(path)) return null;
            string? text = CappedFile.TryReadText(path, InfoCap, out _);
            if (text == null) return null;
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return new FilmCacheInfo(
                root.TryGetProperty("size", out var size) && size.ValueKind == JsonValueKind.Number && size.TryGetInt64(out long s) ? s : null,
                root.TryGetProperty("hash", out var hash) && hash.ValueKind == JsonValueKind.String ? hash.GetString() : null,
                root.TryGetProperty("complete", out var done) && done.ValueKind is JsonValueKind.True or JsonValueKind.False ? done.GetBoolean() : null,
                root.TryGetProperty("received", out var got) && got.ValueKind == JsonValueKind.Number && got.TryGetInt64(out long r) ? r : null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public static bool IsFinished(string name) => ReadInfo(name)?.Complete == true;

    public static long ReceivedBytes(string name) => ReadInfo(name)?.Received ?? 0;

    public static bool InfoMatches(string name, long size, string hash)
    {
        var info = ReadInfo(name);
        return info is { Size: { } s, Hash: { } h } && s == size && string.Equals(h, hash, StringComparison.OrdinalIgnoreCase);
    }

    public static bool IsComplete(string name, long size, string hash)
    {
        try
        {
            var file = new FileInfo(PathFor(name));
            if (!file.Exists || file.Length != size) return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        var info = ReadInfo(name);
        return info is { Size: { } s, Hash: { } h, Complete: true } && s == size && string.Equals(h, hash, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Writes the sidecar, replacing an older one; a complete film records its whole size as received.
    /// Errors reach the caller.</summary>
    public static void WriteInfo(string name, long size, string hash, bool complete, long received = 0)
    {
        Directory.CreateDirectory(Root);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("size", size);
            writer.WriteString("hash", hash);
            writer.WriteBoolean("complete", complete);
            writer.WriteNumber("received", complete ? size : received);
            writer.WriteEndObject();
        }
        File.WriteAllBytes(InfoPathFor(name), stream.ToArray());
    }

    /// <summary>Deletes the film and its sidecar, each when it exists; a failure on one does not stop the other.</summary>
    public static void Delete(string name)
    {
        foreach (string path in new[] { PathFor(name), InfoPathFor(name) })
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for the next trim or download to replace.
            }
        }
    }

    /// <summary>The file's SHA-256 as 64 lower-case hex digits, read while others may still write it.</summary>
    public static string Sha256(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, BufferSize);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>Deletes finished films, oldest first, until those left fit in <paramref name="maxBytes"/>; the film
    /// about to be downloaded and unfinished downloads are never deleted.</summary>
    public static void Trim(long maxBytes, string? keepName)
    {
        string root = Root;
        if (!Directory.Exists(root)) return;
        var candidates = new List<FileInfo>();
        try
        {
            foreach (string path in Directory.EnumerateFiles(root))
            {
                string name = Path.GetFileName(path);
                if (Path.GetExtension(name) == InfoExtension || name == keepName || !IsFinished(name)) continue;
                candidates.Add(new FileInfo(path));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        candidates.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        long total = 0;
        foreach (var file in candidates) total += file.Length;
        foreach (var file in candidates)
        {
            if (total <= maxBytes) break;
            Delete(file.Name);
            total -= file.Length;
        }
    }

    public static void ResetStatics() => _root = null;
}
