/*
 * Puts quiz phases, question types and whole questions into Russian for a readable transcript,
 * through pure switches and string building with no state.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>Russian wording of the harness transcript.</summary>
internal static class QuizTranscriptText
{
    /// <summary>
    /// A phase without its own wording, such as None, falls back to its enum name.
    /// </summary>
    public static string PhaseName(QuizPhase phase) => phase switch
    {
        QuizPhase.ChoosingQuestion => "выбор вопроса",
        QuizPhase.CatTransfer => "передача кота",
        QuizPhase.Auction => "ход в аукционе",
        QuizPhase.Reading => "чтение",
        QuizPhase.Buzzing => "кнопки",
        QuizPhase.Answering => "ответ",
        QuizPhase.ShowingAnswer => "показ ответа",
        QuizPhase.FinalThemeRemoval => "вычёркивание темы",
        QuizPhase.FinalBetting => "финальные ставки",
        QuizPhase.FinalReading => "чтение финала",
        QuizPhase.FinalAnswering => "финальные ответы",
        QuizPhase.FinalJudging => "проверка финала",
        _ => phase.ToString(),
    };

    /// <summary>
    /// Special types end in a comma and a space, ready to stand before more text; a normal question
    /// adds nothing.
    /// </summary>
    public static string Kind(QuizQuestionType type) => type switch
    {
        QuizQuestionType.Cat => "Кот в мешке, ",
        QuizQuestionType.Auction => "Аукцион, ",
        QuizQuestionType.NoRisk => "Вопрос без риска, ",
        _ => "",
    };

    public static string Question(QuizQuestion q)
    {
        // A missing text becomes empty, and picture, sound and options follow in that order when
        // present.
        string text = q.Text ?? "";
        if (!string.IsNullOrWhiteSpace(q.Image)) text += " [картинка " + q.Image + "]";
        if (!string.IsNullOrWhiteSpace(q.Audio)) text += " [звук " + q.Audio + "]";
        if (q.HasOptions) text += " Варианты: " + string.Join(" / ", q.Options!) + ".";
        return text;
    }
}
