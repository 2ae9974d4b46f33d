using System.Text.Json.Serialization;

namespace Zelvaran.Activities.Quiz;

/// <summary>One column of a board (or one theme of the final) with its questions in board order.</summary>
public sealed class QuizTheme
{
    [JsonPropertyName("name")] public string? Name { get; set; }

    /// <summary>A JSON null stores none; readers count that as empty.</summary>
    [JsonPropertyName("questions")] public List<QuizQuestion>? Questions { get; set; } = new();
}
