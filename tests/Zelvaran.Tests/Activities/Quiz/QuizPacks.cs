using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>Small packs built in code for the engine's scenarios.</summary>
internal static class QuizPacks
{
    public static QuizQuestion Q(int price, QuizQuestionType type = QuizQuestionType.Normal, string answer = "ответ",
        string text = "вопрос", int catPrice = 0) =>
        new() { Price = price, Type = type, Answer = answer, Text = text, CatPrice = catPrice };

    public static QuizTheme Theme(string name, params QuizQuestion[] questions) =>
        new() { Name = name, Questions = questions.ToList() };

    public static QuizRound Round(string name, params QuizTheme[] themes) => new() { Name = name, Themes = themes.ToList() };

    /// <summary>A final with one question per theme, answered «финал».</summary>
    public static QuizRound Final(params string[] themes) => new()
    {
        Name = "Финал",
        Type = QuizRoundType.Final,
        Themes = themes.Select(t => Theme(t, Q(0, answer: "финал", text: "вопрос финала"))).ToList(),
    };

    public static QuizPack Pack(params QuizRound[] rounds) => new() { Rounds = rounds.ToList() };

    /// <summary>One round of one theme with the given questions, and optionally a final.</summary>
    public static QuizPack Board(params QuizQuestion[] questions) => Pack(Round("Раунд", Theme("Тема", questions)));
}
