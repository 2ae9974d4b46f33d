/*
 * Checks how QuizJudgementNotice turns a rising judgement count into announcements. Prime sets the
 * count already heard; TryHear then takes the old count, the new count and the encoded result,
 * returns whether to announce, and hands out whether the answer was right. Each test builds its
 * own notice, so no count carries over.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

public sealed class QuizJudgementNoticeTests
{
    private static readonly string Right = QuizActivity.EncodeResult("Аня", true, 100);
    private static readonly string Wrong = QuizActivity.EncodeResult("Аня", false, -100);

    [Fact]
    public void Two_judgements_with_the_same_text_are_both_announced_because_the_count_rises()
    {
        var n = new QuizJudgementNotice();
        n.Prime(0);
        Assert.True(n.TryHear(0, 1, Right, out bool first));
        Assert.True(n.TryHear(1, 2, Right, out bool second));
        Assert.True(first && second);
        Assert.True(n.TryHear(2, 3, Wrong, out bool third));
        Assert.False(third);
    }

    [Fact]
    public void A_change_heard_already_is_not_announced_again()
    {
        var n = new QuizJudgementNotice();
        n.Prime(0);
        Assert.True(n.TryHear(0, 1, Right, out _));
        Assert.False(n.TryHear(0, 1, Right, out _));
        Assert.False(n.TryHear(1, 1, Right, out _));
        Assert.Equal(1u, n.Heard);
    }

    [Fact]
    public void The_count_that_comes_with_the_spawn_is_heard_not_announced()
    {
        // Unprimed, the notice refuses even a rise from 0 to 7; Prime(7) takes that count as
        // heard, so 8 is the first announced.
        var n = new QuizJudgementNotice();
        // The spawn's values arrive before the client starts.
        Assert.False(n.TryHear(0, 7, Right, out _));
        n.Prime(7);
        Assert.Equal(7u, n.Heard);
        Assert.True(n.TryHear(7, 8, Wrong, out bool correct));
        Assert.False(correct);
    }

    /// <summary>
    /// The third row has a separator inside the name, giving four fields; the fourth has a word
    /// where the number belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("А\u001Fня\u001F1\u001F5")]
    [InlineData("Аня\u001F1\u001Fмного")]
    public void An_empty_or_broken_result_announces_nothing(string? result)
    {
        var n = new QuizJudgementNotice();
        n.Prime(0);
        Assert.False(n.TryHear(0, 1, result, out _));
    }
}
