/*
 * Checks the token bucket that limits how often a client may send activity requests. Time is
 * passed in by the caller, so the tests choose it freely and never wait.
 */
using Zelvaran.Activities;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityRequestLimiterTests
{
    [Fact]
    public void ABurstPassesTheNextIsDroppedAndLoggedOnceUntilTokensReturn()
    {
        var l = new ActivityRequestLimiter(new ActivityRequestLimitConfig(burst: 3, perSecond: 2f));
        var drops = new List<bool>();
        for (int i = 0; i < 3; i++) Assert.True(l.TryAccept(1, 10.0, out _));
        for (int i = 0; i < 3; i++)
        {
            Assert.False(l.TryAccept(1, 10.0, out bool first));
            drops.Add(first);
        }
        Assert.Equal(new[] { true, false, false }, drops);
        // Another client has a bucket of his own.
        Assert.True(l.TryAccept(2, 10.0, out _));
        // Half a second at 2 tokens per second returns one token: the first request passes, the
        // second is dropped. As one was accepted in between, this drop counts as a first one
        // again.
        Assert.True(l.TryAccept(1, 10.5, out _));
        Assert.False(l.TryAccept(1, 10.5, out bool again));
        Assert.True(again);
    }

    [Fact]
    public void TheDefaultLetsADoublePressAndAScriptedSequenceThrough()
    {
        var l = new ActivityRequestLimiter();
        // Join, ready, unready, ready, leave, join within one second.
        for (int i = 0; i < 6; i++) Assert.True(l.TryAccept(4, 1.0 + i * 0.01, out _));
    }

    [Fact]
    public void AClockThatGoesBackGivesNoExtraTokens()
    {
        var l = new ActivityRequestLimiter(new ActivityRequestLimitConfig(burst: 1, perSecond: 1f));
        Assert.True(l.TryAccept(1, 100.0, out _));
        // The step back to 50 must not move the reference time: counted from there, 100.5 would
        // bring a token. Counted from 100 it brings only half of one.
        Assert.False(l.TryAccept(1, 50.0, out _));
        Assert.False(l.TryAccept(1, 100.5, out _));
        Assert.True(l.TryAccept(1, 101.0, out _));
    }
}
