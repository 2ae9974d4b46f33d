/*
 * Checks the chat text clean-up, the per-sender rate limiter and the timing of reconnect attempts.
 * The limiter and the plan are handed the time with each call, so the tests pass plain numbers and
 * wait for nothing.
 */
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class ChatRulesTests
{
    [Theory]
    [InlineData("  привет \t  мир  ", "привет мир")]
    [InlineData(" \t \n ", "")]
    [InlineData(null, "")]
    [InlineData("a\u0001\u0002b", "a b")]
    [InlineData("<b>жирный</b>", "\u2039b\u203Aжирный\u2039/b\u203A")]
    public void NormalizeCollapsesBlanksAndDefusesTags(string? input, string expected) =>
        Assert.Equal(expected, ChatRules.Normalize(input));

    [Fact]
    public void NormalizeCutsAtTheLimitEvenRightAfterABlank()
    {
        Assert.Equal(new string('x', 200), ChatRules.Normalize(new string('x', 300)));
        // 199 letters, a blank, more letters: the cut falls right after the blank.
        string text = new string('a', 199) + "   bbb";
        // The three blanks collapse to one, which makes character 200 the blank; it is kept, not
        // trimmed after the cut.
        string result = ChatRules.Normalize(text);
        Assert.Equal(200, result.Length);
        Assert.EndsWith(" ", result);
    }

    [Fact]
    public void RateLimiterRefusesTheSixthInFiveSecondsAndLinesTooClose()
    {
        var limiter = new ChatRateLimiter();
        for (int i = 0; i < 5; i++) Assert.True(limiter.TryAccept(1, i * 1f));
        Assert.False(limiter.TryAccept(1, 4.9f));
        // 5.01 s after the first of five accepted lines the oldest has aged out.
        Assert.True(limiter.TryAccept(1, 5.01f));

        Assert.True(limiter.TryAccept(2, 10f));
        Assert.False(limiter.TryAccept(2, 10.3f));
        Assert.True(limiter.TryAccept(2, 10.45f));
    }

    [Fact]
    public void ATimeExactlyAWindowOldStillCounts()
    {
        var limiter = new ChatRateLimiter();
        for (int i = 0; i < 5; i++) Assert.True(limiter.TryAccept(1, i));
        Assert.False(limiter.TryAccept(1, 5f)); // the line at 0 is exactly 5 s old and stays
    }

    [Fact]
    public void ForgottenSenderStartsWithAnEmptyQueue()
    {
        var limiter = new ChatRateLimiter();
        for (int i = 0; i < 5; i++) limiter.TryAccept(3, i * 0.5f);
        // The last line was 0.6 s ago, so the count of five refuses this one, not the gap.
        Assert.False(limiter.TryAccept(3, 2.6f));
        limiter.Forget(3);
        Assert.True(limiter.TryAccept(3, 2.6f));
    }

    [Fact]
    public void ReconnectPlanGrantsAttemptsOneDelayApartThenGivesUp()
    {
        var plan = new ReconnectPlan(2, 3f);
        Assert.False(plan.TryNextAttempt(100f)); // not started
        plan.Start(0f);
        Assert.False(plan.TryNextAttempt(2.9f));
        Assert.True(plan.TryNextAttempt(3f));
        Assert.False(plan.TryNextAttempt(5f));
        // The wait runs from the attempt actually made: granted at 6.5 instead of 6, the second
        // one moves the giving up to 6.5 + 3 = 9.5.
        Assert.True(plan.TryNextAttempt(6.5f));
        Assert.False(plan.TryNextAttempt(20f));
        Assert.False(plan.ShouldGiveUp(9f));
        Assert.True(plan.ShouldGiveUp(9.5f));
        plan.Stop();
        // A stopped plan no longer gives up, but its attempt count stays readable.
        Assert.False(plan.ShouldGiveUp(30f));
        Assert.Equal(2, plan.Attempt);
    }
}
