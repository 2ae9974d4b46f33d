using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelvaran.Data;

/// <summary>The data file of a props pack ("props.json"): which picture and sound the wall shows, and a caption.</summary>
public sealed class PropsPackData
{
    public const int SupportedFormatVersion = 1;

    private const string FileLabel = "props.json";
    private static readonly JsonSerializerOptions ReadOptions = new();

    [JsonPropertyName("formatVersion")] public int FormatVersion { get; set; } = 1;
    [JsonPropertyName("image")] public string? Image { get; set; }
    [JsonPropertyName("sound")] public string? Sound { get; set; }
    [JsonPropertyName("caption")] public string? Caption { get; set; }

    /// <summary>The data, or null with at most one message appended; never throws for bad input.</summary>
    public static PropsPackData? Parse(string? json, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (string.IsNullOrWhiteSpace(json))
        {
            errors.Add(FileLabel + ": пустой файл");
            return null;
        }
        PropsPackData? data;
        try
        {
            data = JsonSerializer.Deserialize<PropsPackData>(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            errors.Add(FileLabel + ": не JSON (" + PackText.Line(ex.Message) + ")");
            return null;
        }
        if (data == null)
        {
            errors.Add(FileLabel + ": пустой файл");
            return null;
        }
        if (data.FormatVersion > SupportedFormatVersion)
        {
            errors.Add(string.Format(CultureInfo.InvariantCulture,
                "props.json: формат версии {0} новее, чем понимает игра — обновите игру", data.FormatVersion));
            return null;
        }
        if (string.IsNullOrWhiteSpace(data.Image) && string.IsNullOrWhiteSpace(data.Sound))
        {
            errors.Add(FileLabel + ": нет ни картинки (image), ни звука (sound)");
            return null;
        }
        return data;
    }

    /// <summary>What the wall writes under the picture: the caption, else the manifest's title, as one line cut
    /// to a length a wall can show (both come from whoever made the pack).</summary>
    public static string ShownCaption(PropsPackData? data, PackManifest? manifest)
    {
        string? text = !string.IsNullOrWhiteSpace(data?.Caption) ? data!.Caption : manifest?.Title;
        return PackText.Line(text?.Trim(), PackText.MaxShown);
    }
}
