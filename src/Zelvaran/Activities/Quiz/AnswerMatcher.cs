using System.Text;

namespace Zelvaran.Activities.Quiz;

/// <summary>The engine's matcher: forgives letter case, ё, punctuation, spacing and, in longer answers without
/// digits, a few typos. Stateless apart from its two tolerances, so one instance serves a whole game.</summary>
public sealed class AnswerMatcher : IAnswerMatcher
{
    // Rows up to this length live on the stack; answers reaching the engine are far shorter.
    private const int StackRowLimit = 256;

    private readonly float _fuzzyFraction;
    private readonly int _fuzzyMinLength;

    public AnswerMatcher(float fuzzyFraction, int fuzzyMinLength)
    {
        // Not a number counts as no allowance at all.
        _fuzzyFraction = fuzzyFraction > 0f ? fuzzyFraction : 0f;
        _fuzzyMinLength = Math.Max(1, fuzzyMinLength);
    }

    public AnswerMatcher(QuizRules rules) : this(rules.FuzzyFraction, rules.FuzzyMinLength)
    {
    }

    public bool IsCorrect(QuizQuestion? question, string? answer)
    {
        if (question == null) return false;
        string typed = Normalize(answer);
        if (typed.Length == 0) return false;
        if (Matches(typed, question.Answer)) return true;
        if (question.Accept == null) return false;
        foreach (string expected in question.Accept)
            if (Matches(typed, expected)) return true;
        return false;
    }

    /// <summary>Composed, lower-cased, ё as е, letters and digits kept with one blank between the runs.</summary>
    public static string Normalize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        text = TextForms.Compose(text);
        var result = new StringBuilder(text.Length);
        bool gap = false;
        foreach (char raw in text)
        {
            char c = char.ToLowerInvariant(raw);
            if (c == 'ё') c = 'е';
            if (!char.IsLetterOrDigit(c))
            {
                gap = result.Length > 0;
                continue;
            }
            if (gap) result.Append(' ');
            gap = false;
            result.Append(c);
        }
        return result.ToString();
    }

    /// <summary>Typos allowed for a right answer of this normalised length.</summary>
    public int AllowedTypos(int length)
    {
        if (length < _fuzzyMinLength) return 0;
        float product = _fuzzyFraction * length;
        int floor = product >= length ? length : (int)MathF.Floor(product);
        return Math.Max(1, floor);
    }

    private bool Matches(string typed, string? expectedText)
    {
        string expected = Normalize(expectedText);
        if (expected.Length == 0) return false;
        if (string.Equals(typed, expected, StringComparison.Ordinal)) return true;
        if (HasDigit(expected)) return false;
        int allowed = AllowedTypos(expected.Length);
        if (allowed <= 0) return false;
        // The length test comes first, so that a very long typed text costs no distance.
        if (Math.Abs(typed.Length - expected.Length) > allowed) return false;
        return Distance(typed, expected) <= allowed;
    }

    private static bool HasDigit(string text)
    {
        foreach (char c in text)
            if (char.IsDigit(c)) return true;
        return false;
    }

    internal static int Distance(string a, string b)
    {
        int width = b.Length + 1;
        Span<int> previous = width <= StackRowLimit ? stackalloc int[width] : new int[width];
        Span<int> current = width <= StackRowLimit ? stackalloc int[width] : new int[width];
        for (int j = 0; j < width; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            char ca = a[i - 1];
            for (int j = 1; j < width; j++)
            {
                int cost = ca == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            Span<int> swap = previous;
            previous = current;
            current = swap;
        }
        return previous[b.Length];
    }
}
