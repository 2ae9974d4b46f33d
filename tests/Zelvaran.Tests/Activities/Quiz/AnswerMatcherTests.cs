/*
 * Checks how typed quiz answers are compared with the expected ones. The tolerant matcher is
 * tested from its text normalisation through the typo allowance to whole comparisons with the
 * answer and its alternatives. A stricter simple matcher runs on some of the same questions to
 * show where the two differ. The matchers are called directly, so no game or host is needed.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

public class AnswerMatcherTests
{
    /// <summary>
    /// Shared by the tests here, which relies on a comparison leaving nothing behind in the
    /// matcher. Its tolerances come from the default rules.
    /// </summary>
    private static readonly AnswerMatcher Matcher = new(new QuizRules());

    /// <summary>
    /// Without alternatives Accept becomes an empty list, not null; the null case is built by hand
    /// where it is tested.
    /// </summary>
    private static QuizQuestion Expect(string? answer, params string[] accept) => new() { Answer = answer, Accept = accept.ToList() };

    /// <summary>
    /// Punctuation parts words instead of joining them, so the hyphen in «Санкт-Петербург» becomes
    /// a blank, while blanks at the ends vanish. Text made only of signs comes out empty.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("  Пётр   I!! ", "петр i")]
    [InlineData("Санкт-Петербург", "санкт петербург")]
    [InlineData("ЁЖ", "еж")]
    [InlineData("?!...", "")]
    [InlineData("«Война и мир»", "война и мир")]
    [InlineData("1945 год", "1945 год")]
    public void Normalising_keeps_letters_and_digits_with_single_blanks(string? text, string expected) =>
        Assert.Equal(expected, AnswerMatcher.Normalize(text));

    /// <summary>
    /// «масква» is one edit from «москва» and passes, «маскво» is two and fails. «ужик» and «уж»
    /// are two edits apart, too many whichever of them is expected. An expected text that
    /// normalises to nothing matches nothing, not even the same signs typed back.
    /// </summary>
    [Theory]
    [InlineData("Москва", "москва", true)]
    [InlineData("Москва", "масква", true)]
    [InlineData("Москва", "мсква", true)]
    [InlineData("Москва", "маскво", false)]
    [InlineData("Санкт-Петербург", "санкт питербург", true)]
    [InlineData("ужик", "уж", false)]
    [InlineData("уж", "ужик", false)]
    [InlineData("уж", "Уж!", true)]
    [InlineData("1945", "1954", false)]
    [InlineData("1945", "1945 год", false)]
    [InlineData("1945", " 1945. ", true)]
    [InlineData("елка", "Ёлка!", true)]
    [InlineData("елка", "!!!", false)]
    [InlineData("елка", "", false)]
    [InlineData("елка", null, false)]
    [InlineData("", "", false)]
    [InlineData(null, "что-то", false)]
    [InlineData("...", "...", false)]
    public void Typed_answers_against_one_expected_text(string? expected, string? typed, bool right) =>
        Assert.Equal(right, Matcher.IsCorrect(Expect(expected), typed));

    /// <summary>
    /// The cases fit one typo per five letters, rounded down, with at least one from four letters
    /// on: 9 gives 1, 10 gives 2, 15 gives 3.
    /// </summary>
    [Theory]
    // Expected length, typos allowed.
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(15, 3)]
    public void Typo_allowance_follows_the_length(int length, int allowed)
    {
        Assert.Equal(allowed, Matcher.AllowedTypos(length));
        string expected = new string('ф', length);
        // One more typo than allowed is wrong, exactly the allowance is right.
        string withAllowed = new string('ы', allowed) + expected[allowed..];
        // For length 10 with 2 allowed this is three «ы» and seven «ф», three edits away. Math.Min
        // keeps the slice inside the text.
        string withOneMore = new string('ы', Math.Min(length, allowed + 1)) + expected[Math.Min(length, allowed + 1)..];
        // With no typos allowed the typed text is the expected text itself, so a match is expected
        // in that case too.
        Assert.Equal(allowed > 0 || withAllowed == expected, Matcher.IsCorrect(Expect(expected), withAllowed));
        Assert.False(Matcher.IsCorrect(Expect(expected), withOneMore));
    }

    [Fact]
    public void An_empty_answer_is_still_right_through_an_alternative()
    {
        // The empty main answer matches nothing by itself, so only the alternative can make this
        // right.
        Assert.True(Matcher.IsCorrect(Expect("", "Гагарин"), "гагарин"));
        Assert.True(Matcher.IsCorrect(Expect("Юрий Гагарин", "Гагарин"), "Гагарин"));
        // The surname alone lacks five of the twelve characters, well past the allowance; the line
        // above passes only through its alternative.
        Assert.False(Matcher.IsCorrect(Expect("Юрий Гагарин"), "Гагарин"));
        Assert.False(Matcher.IsCorrect(new QuizQuestion { Answer = "", Accept = null }, "что-то"));
        Assert.False(Matcher.IsCorrect(null, "что-то"));
    }

    /// <summary>
    /// «й» may be stored as one character or as «и» plus a combining breve. «Чаиковскии» has two
    /// wrong letters out of ten, just within the allowance, whereas «йод» is too short for any
    /// typo, so a stray mark there would fail the test.
    /// </summary>
    [Theory]
    [InlineData("Чайковский", "чайковский")]
    [InlineData("Чайковский", "Чаиковскии")]
    [InlineData("йод", "йод")]
    public void Letters_stored_decomposed_match_their_composed_form(string expected, string typed)
    {
        string decomposedExpected = expected.Replace("й", "и\u0306");
        string decomposedTyped = typed.Replace("й", "и\u0306");
        Assert.True(Matcher.IsCorrect(Expect(decomposedExpected), typed));
        Assert.True(Matcher.IsCorrect(Expect(expected), decomposedTyped));
        Assert.Equal(AnswerMatcher.Normalize(expected), AnswerMatcher.Normalize(decomposedExpected));
        Assert.True(new SimpleAnswerMatcher().IsCorrect(Expect(decomposedExpected), expected));
    }

    /// <summary>
    /// Unicode normalisation in .NET throws on half a surrogate pair, so such input must end in a
    /// plain verdict and not in an exception. The second case holds whether the stray half is
    /// dropped or counted as one typo in six letters.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_in_typed_text_is_no_failure()
    {
        Assert.False(Matcher.IsCorrect(Expect("Москва"), "\uD800"));
        Assert.True(Matcher.IsCorrect(Expect("Москва"), "москва\uD800"));
        Assert.False(new SimpleAnswerMatcher().IsCorrect(Expect("Москва"), "\uDC00"));
    }

    /// <summary>
    /// A negative share, NaN and 9 must all give usable limits. «мосвк» is two edits from «москва»:
    /// drop the «к», then turn the last «а» into «к». With a share of 0.5 and a minimum length of
    /// 1, even a two-letter word is allowed one typo.
    /// </summary>
    [Theory]
    // A share of nothing still forgives one typo in an answer long enough.
    [InlineData(-1f, 0, "москва", "масква", true)]
    [InlineData(-1f, 0, "москва", "маскво", false)]
    [InlineData(float.NaN, 4, "москва", "маскво", false)]
    [InlineData(float.NaN, 4, "уж", "ух", false)]
    [InlineData(0.5f, 1, "ух", "ах", true)]
    [InlineData(9f, 4, "москва", "мосвк", true)]
    public void The_two_tolerances_are_kept_within_bounds(float fraction, int minLength, string expected, string typed, bool right) =>
        Assert.Equal(right, new AnswerMatcher(fraction, minLength).IsCorrect(Expect(expected), typed));

    /// <summary>
    /// The typed text comes first here and the expected one second, the reverse of the tests above.
    /// Punctuation inside or after the text counts, so «ёлка!» fails although the tolerant matcher
    /// accepts it.
    /// </summary>
    [Theory]
    [InlineData("  Ёлка ", "елка", true)]
    [InlineData("ёлка!", "елка", false)]
    [InlineData("Санкт Петербург", "Санкт-Петербург", false)]
    [InlineData("масква", "Москва", false)]
    [InlineData("   ", "", false)]
    [InlineData("гагарин", "", false)]
    public void The_simple_matcher_forgives_only_case_ends_and_yo(string typed, string expected, bool right) =>
        Assert.Equal(right, new SimpleAnswerMatcher().IsCorrect(Expect(expected), typed));

    [Fact]
    public void The_simple_matcher_reads_alternatives()
    {
        Assert.True(new SimpleAnswerMatcher().IsCorrect(Expect("Юрий Гагарин", "гагарин"), " Гагарин"));
        Assert.False(new SimpleAnswerMatcher().IsCorrect(null, "Гагарин"));
    }
}
