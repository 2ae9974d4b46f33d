/*
 * Compares the typed answer with the main answer and then with the accepted variants, folding both
 * sides alike; a blank answer is wrong.
 */
namespace Zelvaran.Activities.Quiz;

/// <summary>A strict matcher: only the ends' white space, letter case and ё are forgiven.</summary>
public sealed class SimpleAnswerMatcher : IAnswerMatcher
{
    public bool IsCorrect(QuizQuestion? question, string? answer)
    {
        if (question == null || string.IsNullOrWhiteSpace(answer)) return false;
        string typed = Fold(answer);
        if (Fold(question.Answer) == typed) return true;
        if (question.Accept == null) return false;
        foreach (string expected in question.Accept)
            if (Fold(expected) == typed) return true;
        return false;
    }

    /// <summary>
    /// Lower-casing comes before the replacement, so a capital Ё is covered too: " Ёлка " becomes
    /// "елка".
    /// </summary>
    private static string Fold(string? text) =>
        string.IsNullOrEmpty(text)
            ? string.Empty
            : TextForms.Compose(text).Trim().ToLowerInvariant().Replace('ё', 'е');
}
