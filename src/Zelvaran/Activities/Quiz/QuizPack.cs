using System.Text.Json.Serialization;
using Zelvaran.Data;

namespace Zelvaran.Activities.Quiz;

/// <summary>One quiz programme: its rounds in playing order, the final among them. Built once by the parser,
/// completed by the loader, then only read.</summary>
public sealed class QuizPack
{
    public const string PackType = "quiz";
    public const int SupportedFormatVersion = 1;

    [JsonPropertyName("formatVersion")] public int FormatVersion { get; set; } = 1;

    /// <summary>A JSON null stores none, which the validator refuses.</summary>
    [JsonPropertyName("rounds")] public List<QuizRound>? Rounds { get; set; } = new();

    /// <summary>The pack's manifest, set by the loader.</summary>
    [JsonIgnore] public PackManifest? Manifest { get; set; }

    /// <summary>The pack's folder, set by the loader; media paths are relative to it.</summary>
    [JsonIgnore] public string? Folder { get; set; }

    /// <summary>The first final round; a pack that wrongly holds two is reported by the validator.</summary>
    [JsonIgnore]
    public QuizRound? Final
    {
        get
        {
            if (Rounds == null) return null;
            foreach (var round in Rounds)
                if (round != null && round.IsFinal) return round;
            return null;
        }
    }
}
