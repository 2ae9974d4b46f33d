using System.Collections;
using System.Globalization;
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
        if (File.Exists(appliedPath) && string.Equals(File.ReadAllText(appliedPath), manifest, StringComparison.Ordinal))
        {
            Log.Info("[Mirror] манифест не менялся — зеркало актуально.");
            SwitchRoot(mirror);
            yield break;
        }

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
            bool wrongSize = ShouldExtract(target, entry.Size);
            // The manifest changed, so a file of the right size may still hold old bytes: the packaged file is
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
            if (!wrongSize && HasSameBytes(target, bytes)) continue;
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

        if (failed == 0)
        {
            // Only a clean pass may mark the manifest applied; otherwise the next start tries again.
            File.WriteAllText(appliedPath, manifest, new UTF8Encoding(false));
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
            if (tab <= 0 || !long.TryParse(line[(tab + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out long size))
            {
                Log.Warning("[Mirror] манифест: пропускаю строку «" + line + "».");
                continue;
            }
            entries.Add(new ManifestEntry(line[..tab], size));
        }
        return entries;
    }

    public static bool ShouldExtract(string mirrorPath, long expectedSize)
    {
        var info = new FileInfo(mirrorPath);
        return !info.Exists || info.Length != expectedSize;
    }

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
