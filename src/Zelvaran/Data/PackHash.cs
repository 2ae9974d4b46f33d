using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zelvaran.Engine;

namespace Zelvaran.Data;

/// <summary>The content hash host and client compare: SHA-256 over every file of the pack in a fixed order, each
/// file preceded by its path and length so that moving bytes between files changes the hash.</summary>
public static class PackHash
{
    public const int ShortLength = 8;

    private const int BlockSize = 64 * 1024;

    /// <summary>"manifest.json" and the listed files (slashes only, no repeats), sorted ordinally. Hash, size and
    /// bundle all walk this list.</summary>
    public static List<string> FilesOf(PackManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        var files = new List<string> { PackManifest.FileName };
        var seen = new HashSet<string>(StringComparer.Ordinal) { PackManifest.FileName };
        foreach (string? entry in manifest.Files)
        {
            if (entry == null) continue;
            string path = entry.Replace('\\', '/');
            if (seen.Add(path)) files.Add(path);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The hash of a pack folder, or null when a listed file does not exist, is no regular file or cannot be
    /// opened (or would lie outside the folder). Failures while reading reach the caller.</summary>
    public static string? Compute(string packFolder, PackManifest manifest)
    {
        var files = FilesOf(manifest);
        var fullPaths = new List<string>(files.Count);
        foreach (string file in files)
        {
            if (!PackPaths.TryResolveInside(packFolder, file, out string full) || !File.Exists(full)) return null;
            fullPaths.Add(full);
        }

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var block = new byte[BlockSize];
        for (int i = 0; i < files.Count; i++)
        {
            // Only a regular file is hashed: a link to a device would be read for ever.
            using var stream = CappedFile.TryOpen(fullPaths[i], long.MaxValue, out _, bufferSize: 1);
            if (stream == null) return null;
            AppendHeader(sha, files[i], stream.Length);
            int read;
            while ((read = stream.Read(block, 0, block.Length)) > 0) sha.AppendData(block, 0, read);
        }
        return ToHex(sha.GetHashAndReset());
    }

    /// <summary>The hash of files held in memory (a bundle read back); for the same files it equals the folder form.</summary>
    public static string Compute(IReadOnlyDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var paths = new List<string>(files.Keys);
        paths.Sort(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string path in paths)
        {
            byte[] bytes = files[path];
            AppendHeader(sha, path, bytes.LongLength);
            sha.AppendData(bytes);
        }
        return ToHex(sha.GetHashAndReset());
    }

    /// <summary>Length of a full hash in hexadecimal digits.</summary>
    public const int HexLength = 64;

    /// <summary>Whether a text from another machine is a full hash as <see cref="Compute(string, PackManifest)"/>
    /// writes it (64 lower-case hexadecimal digits), or the empty text of a host that has none.</summary>
    public static bool IsWellFormed(string? hash)
    {
        if (hash == null) return false;
        if (hash.Length == 0) return true;
        if (hash.Length != HexLength) return false;
        foreach (char c in hash)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>The first eight digits; a shorter text whole; null gives the empty text.</summary>
    public static string Short(string? hash)
    {
        if (string.IsNullOrEmpty(hash)) return string.Empty;
        return hash.Length <= ShortLength ? hash : hash[..ShortLength];
    }

    private static void AppendHeader(IncrementalHash sha, string path, long length)
    {
        sha.AppendData(Encoding.UTF8.GetBytes(path + "\n" + length.ToString(CultureInfo.InvariantCulture) + "\n"));
    }

    private static string ToHex(byte[] digest) => Convert.ToHexString(digest).ToLowerInvariant();
}
