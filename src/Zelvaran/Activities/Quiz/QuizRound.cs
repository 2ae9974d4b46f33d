using System.Text.Json.Serialization;

namespace Zelvaran.Activities.Quiz;

/// <summary>One board of themes, or the final round.</summary>
public sealed class QuizRound
{
    [JsonPropertyName("name")] public string? Name { get; set; }

    [JsonPropertyName("type")] public QuizRoundType Type { get; set; } = QuizRoundType.Normal;

    /// <summary>A JSON null stores none; readers count that as empty.</summary>
    [JsonPropertyName("themes")] public List<QuizTheme>? Themes { get; set; } = new();

    [JsonIgnore] public bool IsFinal => Type == QuizRoundType.Final;
}
