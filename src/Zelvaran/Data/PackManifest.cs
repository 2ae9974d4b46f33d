using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Zelvaran.Data;

/// <summary>One parsed "manifest.json": what a pack is called, its type and versions, and the files it carries
/// (the first one holds the pack's data).</summary>
public sealed class PackManifest
{
    public const string FileName = "manifest.json";
    public const int SupportedFormatVersion = 1;
    public const int MaxIdLength = 64;

    public static readonly Regex IdPattern = new("^[a-z0-9][a-z0-9._-]*$");

    private const string IdRuleFormat =
        "{0}: id «{1}» — только латиница в нижнем регистре, цифры, «.», «-», «_», до {2} символов (например «tovro.music»)";
    private const string NewerFormatFormat = "{0}: формат версии {1} новее, чем понимает игра ({2}) — обновите игру";

    /// <summary>Values quoted in messages come from files anybody may write (or a host may send), so they are
    /// cut: a megabyte-long id must not become a megabyte-long log line.</summary>
    private const int MaxQuotedLength = 120;

    private static readonly JsonSerializerOptions ReadOptions = new();
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private List<string> _files = new();

    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("version")] public int Version { get; set; } = 1;
    [JsonPropertyName("formatVersion")] public int FormatVersion { get; set; } = 1;
    [JsonPropertyName("title")] public string? Title { get; set; }
    [JsonPropertyName("language")] public string? Language { get; set; }
    [JsonPropertyName("author")] public string? Author { get; set; }

    /// <summary>Relative paths as written in the file; "files": null reads as an empty list, which validation
    /// refuses in the same words.</summary>
    [JsonPropertyName("files")]
    public List<string> Files
    {
        get => _files;
        set => _files = value ?? new List<string>();
    }

    /// <summary>The manifest, or null when the text is not a JSON object or breaks a rule; every problem is
    /// appended to <paramref name="errors"/> (entries already there do not count). Never throws for bad input.</summary>
    public static PackManifest? Parse(string? json, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        int before = errors.Count;
        if (string.IsNullOrWhiteSpace(json))
        {
            errors.Add(FileName + ": пустой файл");
            return null;
        }

        PackManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<PackManifest>(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            errors.Add(FileName + ": не JSON (" + ex.Message + ")");
            return null;
        }
        if (manifest == null)
        {
            errors.Add(FileName + ": пустой файл");
            return null;
        }

        manifest.Validate(errors);
        return errors.Count == before ? manifest : null;
    }

    /// <summary>Whether a listed path stays inside the pack folder: no rooted path, no drive or stream colon and
    /// no ".." segment, with backslashes read as slashes.</summary>
    public static bool IsInsidePack(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return false;
        string path = relativePath.Replace('\\', '/');
        if (path.StartsWith('/') || path.Contains(':')) return false;
        foreach (string segment in path.Split('/'))
            if (segment == "..") return false;
        return true;
    }

    /// <summary>The manifest as "manifest.json" text, keys in their documented order.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, WriteOptions);

    private void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(Id))
            errors.Add(FileName + ": нет id");
        else if (Id.Length > MaxIdLength || !IdPattern.IsMatch(Id))
            errors.Add(string.Format(CultureInfo.InvariantCulture, IdRuleFormat, FileName, Quote(Id), MaxIdLength));

        if (string.IsNullOrWhiteSpace(Type))
            errors.Add(FileName + ": нет type");
        else if (!PackTypes.IsKnown(Type))
            errors.Add(FileName + ": неизвестный type «" + Quote(Type) + "» — бывает: " + string.Join(", ", PackTypes.All));

        if (Version <= 0)
            errors.Add(FileName + ": version должен быть 1 или больше (растёт с каждым выпуском пака)");

        if (FormatVersion > SupportedFormatVersion)
            errors.Add(string.Format(CultureInfo.InvariantCulture, NewerFormatFormat, FileName, FormatVersion,
                SupportedFormatVersion));

        if (Files.Count == 0)
        {
            errors.Add(FileName + ": пустой список files");
            return;
        }
        foreach (string entry in Files)
        {
            if (!IsInsidePack(entry))
                errors.Add(FileName + ": файл «" + Quote(entry) + "» должен лежать внутри папки пака (без «..» и полных путей)");
        }
    }

    private static string Quote(string? value)
    {
        if (value == null) return string.Empty;
        return value.Length <= MaxQuotedLength ? value : value[..MaxQuotedLength] + "…";
    }
}
