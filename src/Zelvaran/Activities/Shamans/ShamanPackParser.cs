using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zelvaran.Data;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>Reads a spirit pack's "spirits.json" and "cases.json" into a <see cref="ShamanPack"/>. Problems become
/// Russian messages in the caller's list; nothing here throws for bad content or logs.</summary>
public static class ShamanPackParser
{
    /// <summary>Each of the two files is a few hundred kilobytes at the very most; a larger one is no pack.</summary>
    public const long FileCap = 1L << 20;

    private const char ByteOrderMark = '\uFEFF';
    private const string NewerFormat = "формат пака новее, чем понимает игра ({0}) — обновите игру";

    /// <summary>Exact keys, other keys ignored, absent keys keep their defaults.</summary>
    private static readonly JsonSerializerOptions Options = MakeOptions();

    private sealed class SpiritsFileData
    {
        [JsonPropertyName("formatVersion")] public int FormatVersion { get; set; } = 1;
        [JsonPropertyName("spirits")] public List<SpiritDefinition?>? Spirits { get; set; } = new();
    }

    private sealed class CasesFileData
    {
        [JsonPropertyName("formatVersion")] public int FormatVersion { get; set; } = 1;
        [JsonPropertyName("cases")] public List<ShamanCase?>? Cases { get; set; } = new();
    }

    /// <summary>The pack in <paramref name="content"/>'s folder, or null with the reasons added to <paramref name="errors"/>.</summary>
    public static ShamanPack? Load(ContentPack content, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        string spiritsPath = Path.Combine(content.Folder, ShamanPack.SpiritsFile);
        string casesPath = Path.Combine(content.Folder, ShamanPack.CasesFile);
        if (!File.Exists(spiritsPath) || !File.Exists(casesPath))
        {
            errors.Add(content.Id + ": нужны spirits.json и cases.json");
            return null;
        }
        string? spirits = ReadFile(spiritsPath, ShamanPack.SpiritsFile, errors);
        string? cases = ReadFile(casesPath, ShamanPack.CasesFile, errors);
        if (spirits == null || cases == null) return null;
        return Parse(content.Id, content.Manifest.Title, spirits, cases, errors);
    }

    public static ShamanPack? Parse(string? id, string? title, string? spiritsJson, string? casesJson, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var spirits = Read<SpiritsFileData>(ShamanPack.SpiritsFile, spiritsJson, errors);
        var cases = Read<CasesFileData>(ShamanPack.CasesFile, casesJson, errors);
        if (spirits == null || cases == null) return null;
        if (spirits.FormatVersion > ShamanPack.SupportedFormatVersion || cases.FormatVersion > ShamanPack.SupportedFormatVersion)
        {
            errors.Add(string.Format(CultureInfo.InvariantCulture, NewerFormat, ShamanPack.SupportedFormatVersion));
            return null;
        }

        var pack = new ShamanPack { Id = id ?? string.Empty, Title = title };
        // A null element of either list is a stray comma of hand-written JSON, not a record: it is left out.
        if (spirits.Spirits != null)
            foreach (var spirit in spirits.Spirits)
                if (spirit != null) pack.Spirits.Add(spirit);
        if (cases.Cases != null)
            foreach (var c in cases.Cases)
                if (c != null) pack.Cases.Add(c);
        return pack;
    }

    /// <summary>One file's record, or null with one message naming <paramref name="fileName"/>.</summary>
    public static T? Read<T>(string fileName, string? json, List<string> errors) where T : class
    {
        ArgumentNullException.ThrowIfNull(errors);
        string text = json ?? string.Empty;
        if (text.Length > 0 && text[0] == ByteOrderMark) text = text[1..];
        if (string.IsNullOrWhiteSpace(text))
        {
            errors.Add(fileName + ": пустой файл");
            return null;
        }
        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            errors.Add(fileName + ": не JSON (" + ex.Message + ")");
            return null;
        }
        if (result == null)
        {
            errors.Add(fileName + ": пустой файл");
            return null;
        }
        return result;
    }

    private static string? ReadFile(string path, string fileName, List<string> errors) =>
        PackFileText.Read(path, FileCap, errors, reason => fileName + ": не читается (" + reason + ")", reportReadFailure: true);

    private static JsonSerializerOptions MakeOptions()
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = false };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
