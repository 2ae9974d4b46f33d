using System.Text.Json.Serialization;

namespace Zelvaran.Activities.Quiz;

/// <summary>One priced question of a theme, as the questions file stores it.</summary>
public sealed class QuizQuestion
{
    [JsonPropertyName("price")] public int Price { get; set; }

    [JsonPropertyName("type")] public QuizQuestionType Type { get; set; } = QuizQuestionType.Normal;

    [JsonPropertyName("text")] public string? Text { get; set; }

    [JsonPropertyName("answer")] public string? Answer { get; set; }

    /// <summary>Further answers that count as right; a JSON null leaves none.</summary>
    [JsonPropertyName("accept")] public List<string>? Accept { get; set; } = new();

    /// <summary>Choices shown on the studio screen; a JSON null leaves none.</summary>
    [JsonPropertyName("options")] public List<string>? Options { get; set; } = new();

    /// <summary>A picture's path relative to the pack folder.</summary>
    [JsonPropertyName("image")] public string? Image { get; set; }

    /// <summary>A sound's path relative to the pack folder.</summary>
    [JsonPropertyName("audio")] public string? Audio { get; set; }

    /// <summary>The author's note; carried, never shown.</summary>
    [JsonPropertyName("comment")] public string? Comment { get; set; }

    [JsonPropertyName("catTheme")] public string? CatTheme { get; set; }

    /// <summary>The stake of whoever receives the cat.</summary>
    [JsonPropertyName("catPrice")] public int CatPrice { get; set; }

    [JsonIgnore] public bool HasOptions => Options is { Count: > 0 };
}
