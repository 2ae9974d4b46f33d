using Zelvaran.Core;

namespace Zelvaran.UI;

/// <summary>The fixed Russian prompts of the town's interactables ("взять", "нажать", the activity buttons'
/// "готов" …) shown in the player's language: a Russian player reads exactly the literal, any other reads the
/// table's text of its key (the Russian table holds the same words). A prompt not in the list (already a
/// looked-up text, or a pack's own) is shown as it is.</summary>
public static class PromptText
{
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal)
    {
        ["взять"] = "prompt.take",
        ["нажать"] = "prompt.press",
        ["готов"] = "prompt.ready",
        ["не готов"] = "prompt.not_ready",
        ["начать игру"] = "prompt.start_game",
    };

    public static IReadOnlyCollection<string> Literals => Keys.Keys;

    public static string Show(string? prompt)
    {
        if (string.IsNullOrEmpty(prompt)) return string.Empty;
        if (string.Equals(Loc.Language, Loc.DefaultLanguage, StringComparison.Ordinal)) return prompt;
        return Keys.TryGetValue(prompt, out var key) ? Loc.T(key) : prompt;
    }
}
