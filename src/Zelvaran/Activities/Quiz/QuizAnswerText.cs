using System.Text;

namespace Zelvaran.Activities.Quiz;

/// <summary>An answer as the server keeps it: control characters (line breaks, tabs, the result separator) turned
/// into blanks so that no answer can break a screen line or forge a result field, then cut to at most
/// <see cref="QuizActivity.MaxAnswerLength"/> characters without splitting a surrogate pair.</summary>
public static class QuizAnswerText
{
    public static string Clean(string? answer, int maxLength = QuizActivity.MaxAnswerLength)
    {
        if (string.IsNullOrEmpty(answer)) return string.Empty;
        int length = Math.Min(answer.Length, Math.Max(0, maxLength));
        // A cut between the halves of a pair would leave half a character; the whole pair goes instead.
        if (length < answer.Length && length > 0 && char.IsHighSurrogate(answer[length - 1]) &&
            char.IsLowSurrogate(answer[length]))
            length--;
        bool clean = length == answer.Length;
        for (int i = 0; i < length && clean; i++) clean = !char.IsControl(answer[i]);
        if (clean) return answer;
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(char.IsControl(answer[i]) ? ' ' : answer[i]);
        return sb.ToString();
    }
}
