using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Copies the packaged content files into a folder of the writable data folder and makes that folder the
/// effective content root, so that everybody reads content with ordinary file operations, phones included.</summary>
public static class ContentMirror
{
    public const string ManifestFileName = "_manifest.txt";
    public const string AppliedManifestFileName = "_manifest.applied.txt";
    public const string MirrorFolderName = "ContentMirror";

    private static bool _ready;

    public static bool Ready => _ready;

    public static string MirrorRoot => Path.Combine(Application.DataPath, MirrorFolderName);

    /// <summary>The mirror pass, stepped by the bootstrap across frames.</summary>
    public static IEnumerator Prepare()
    {
        if (_ready) yield break;
        string packaged = Application.ContentPath;
        string mirror = MirrorRoot;

        string manifestLocation = packaged + "/" + ManifestFileName;
        var request = PackagedFileRequest.Start(manifestLocation);
        while (!request.IsDone) yield return null;
        if (request.Error != null)
        {
            Log.Error("[Mirror] манифест не прочитан (" + manifestLocation + "): " + request.Error +
                      ". Встроенный контент недоступен.");
            SwitchRoot(mirror);
            yield break;
        }
        string manifest = Encoding.UTF8.GetString(request.Bytes ?? Array.Empty<byte>());

        Directory.CreateDirectory(mirror);
        string appliedPath = Path.Combine(mirror, AppliedManifestFileName);
        bool unchanged = File.Exists(appliedPath) &&
                         string.Equals(File.ReadAllText(appliedPath), manifest, StringComparison.Ordinal);

        var entries = ParseManifest(manifest);
        int copied = 0;
        int failed = 0;
        foreach (var entry in entries)
        {
            if (!TryResolveInside(mirror, entry.Path, out string target))
            {
                Log.Warning("[Mirror] " + entry.Path + ": путь выходит за папку зеркала — пропускаю.");
                failed++;
                continue;
            }
            // Every start looks at every mirrored file, since a deleted or damaged one would otherwise stay so
            // until the next manifest: present, of its size and, where the manifest holds one, of its hash.
            if ((unchanged || entry.Sha256 != null) && IsIntact(target, entry)) continue;
            bool wrongSize = ShouldExtract(target, entry.Size);
            // A file of the right size may still hold old bytes: without a hash to tell, the packaged file is
            // read and compared, and rewritten only when it differs.
            var file = PackagedFileRequest.Start(packaged + "/" + entry.Path);
            while (!file.IsDone) yield return null;
            if (file.Error != null)
            {
                Log.Warning("[Mirror] " + entry.Path + ": " + file.Error + ".");
                failed++;
                continue;
            }
            byte[] bytes = file.Bytes ?? Array.Empty<byte>();
            if (!wrongSize && entry.Sha256 == null && HasSameBytes(target, bytes)) continue;
            try
            {
                string? folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(target, bytes);
                copied++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Mirror] " + entry.Path + ": не записан (" + ex.GetType().Name + ": " + ex.Message + ").");
                failed++;
            }
        }

        if (unchanged && copied == 0 && failed == 0)
        {
            Log.Info("[Mirror] манифест не менялся — зеркало актуально.");
        }
        else if (failed == 0)
        {
            // Only a clean pass may mark the manifest applied; otherwise the next start tries again.
            if (!unchanged) File.WriteAllText(appliedPath, manifest, new UTF8Encoding(false));
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "[Mirror] зеркало готово: {0} файлов в манифесте, скопировано {1}.", entries.Count, copied));
        }
        else
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[Mirror] зеркало неполное: {0} файлов в манифесте, скопировано {1}, не удалось {2} — повторю при следующем запуске.",
                entries.Count, copied, failed));
        }
        SwitchRoot(mirror);
    }

    public static List<ManifestEntry> ParseManifest(string? text)
    {
        var entries = new List<ManifestEntry>();
        if (string.IsNullOrEmpty(text)) return entries;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int tab = line.IndexOf('\t');
            string rest = tab > 0 ? line[(tab + 1)..] : string.Empty;
            // An optional third column holds the file's SHA-256 in hexadecimal.
            int hashTab = rest.IndexOf('\t');
            string sizeText = hashTab >= 0 ? rest[..hashTab] : rest;
            string? hash = hashTab >= 0 ? rest[(hashTab + 1)..].Trim().ToLowerInvariant() : null;
            if (tab <= 0 || !long.TryParse(sizeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long size) ||
                (hash != null && !IsSha256Hex(hash)))
            {
                Log.Warning("[Mirror] манифест: пропускаю строку «" + line + "».");
                continue;
            }
            entries.Add(new ManifestEntry(line[..tab], size, hash));
        }
        return entries;
    }

    public static bool ShouldExtract(string mirrorPath, long expectedSize)
    {
        var info = new FileInfo(mirrorPath);
        return !info.Exists || info.Length != expectedSize;
    }

    /// <summary>The mirrored file is there, of the listed size and, when the entry has a hash, of that hash.</summary>
    public static bool IsIntact(string mirrorPath, ManifestEntry entry)
    {
        if (ShouldExtract(mirrorPath, entry.Size)) return false;
        if (entry.Sha256 == null) return true;
        try
        {
            using var stream = File.OpenRead(mirrorPath);
            return string.Equals(Convert.ToHexStringLower(SHA256.HashData(stream)), entry.Sha256, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsSha256Hex(string text) => text.Length == 64 && text.All(char.IsAsciiHexDigitLower);

    /// <summary>The manifest comes from a file on disk, so its paths are not trusted: one that is rooted or climbs
    /// out with ".." would write outside the mirror.</summary>
    internal static bool TryResolveInside(string root, string relative, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative)) return false;
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        string candidate;
        try
        {
            candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        if (!candidate.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        full = candidate;
        return true;
    }

    private static bool HasSameBytes(string path, byte[] bytes)
    {
        try
        {
            return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void SwitchRoot(string mirror)
    {
        PackagedContent.SetEffectiveRootForTests(mirror);
        _ready = true;
    }

    internal static void ResetForTests()
    {
        _ready = false;
        PackagedContent.SetEffectiveRootForTests(null);
    }
}
