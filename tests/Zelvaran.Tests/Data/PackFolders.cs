using System.Text;
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

/// <summary>Writes pack folders and hand-made bundles for the pack tests.</summary>
internal static class PackFolders
{
    public static string Manifest(string id, string type, params string[] files) =>
        "{\"id\":\"" + id + "\",\"type\":\"" + type + "\",\"files\":[" +
        string.Join(",", files.Select(f => "\"" + f.Replace("\\", "\\\\") + "\"")) + "]}";

    /// <summary>root/typeFolder/packFolder with a manifest and the given files (text content).</summary>
    public static string Write(string root, string typeFolder, string packFolder, string manifest,
        params (string Path, string Content)[] files)
    {
        string folder = Path.Combine(root, typeFolder, packFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PackManifest.FileName), manifest);
        foreach (var (path, content) in files)
        {
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, content);
        }
        return folder;
    }

    public static PackManifest Parse(string json)
    {
        var errors = new List<string>();
        var m = PackManifest.Parse(json, errors);
        Assert.True(m != null, string.Join("; ", errors));
        return m!;
    }

    /// <summary>A bundle written by hand, so that tests can put in what no honest host writes.</summary>
    public static byte[] Bundle(int? count, params (string Path, byte[] Bytes)[] files) =>
        Bundle(count, files.Select(f => (f.Path, f.Bytes.Length, f.Bytes)).ToArray());

    public static byte[] Bundle(int? count, (string Path, int Length, byte[] Bytes)[] files)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(PackBundle.Magic);
            w.Write(count ?? files.Length);
            foreach (var (path, length, bytes) in files)
            {
                w.Write(path);
                w.Write(length);
                w.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Every file below a folder, as relative paths; empty when the folder does not exist.</summary>
    public static string[] FilesBelow(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal)
                .ToArray()
            : Array.Empty<string>();
}
