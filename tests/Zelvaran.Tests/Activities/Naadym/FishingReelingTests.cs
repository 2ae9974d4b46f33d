/*
 * Tests FishingReeling, the player's side of a catch, which turns key presses into hook requests
 * and short taps and steps a ReelModel while the state is reeling. Press records a tap, IsTapping
 * says whether it still holds, Step moves the reel and returns its outcome, and Follow drops what
 * no longer fits a new state. Time is passed in by the test and rolls come from a delegate, so the
 * results are exact.
 */
using Zelvaran.Activities.Naadym;

namespace Zelvaran.Tests.Activities.Naadym;

public sealed class FishingReelingTests
{
    private const byte None = FishingCasts.StateNone, Waiting = FishingCasts.StateWaiting, Bite = FishingCasts.StateBite,
        Reeling = FishingCasts.StateReeling;

    [Theory]
    // state, asks to hook, taps
    [InlineData(None, false, false)]
    [InlineData(Waiting, true, false)]
    [InlineData(Bite, true, true)]
    [InlineData(Reeling, false, true)]
    public void APressHooksWhileWaitingOrBitingAndTapsTheReelAtABiteOrWhileReeling(byte state, bool hook, bool taps)
    {
        var r = new FishingReeling(() => 0.5);
        Assert.Equal(hook, r.Press(state, 10f, 0.12f));
        Assert.Equal(taps, r.IsTapping(10.1f));
        // The tap lasts from 10 up to but not including 10.12.
        Assert.False(r.IsTapping(10.12f));
    }

    [Fact]
    public void AShortTapReelsForItsTimeAndNoLonger()
    {
        var tapped = new FishingReeling(() => 0.5);
        tapped.Press(Reeling, 0f, 0.12f);
        for (int i = 0; i < 30; i++) tapped.Step(0.01f, tapped.IsTapping(i * 0.01f), null, 0.25f);
        // 12 frames reeled (0.12 s), 18 rested.
        var reel = new ReelModel(0.25f);
        // The same reel stepped by hand: the opening jerk lasts 25 frames of 0.01 s, a quarter
        // second.
        for (int i = 0; i < 30; i++) reel.Step(0.01f, i < 12, i < 25 ? 1f : 0f);
        Assert.Equal(reel.Progress, tapped.Reel!.Progress, 4);
        Assert.True(tapped.Reel.Progress > 0f);
    }

    [Fact]
    public void ADoneReelReportsItsOutcomeExactlyOnceWhileTheStateStaysReeling()
    {
        var r = new FishingReeling(() => 0.5);
        var outcomes = new List<bool>();
        // 20 s of reeling, while a fish of difficulty 0.05 needs about 3.7 s, so most of the
        // frames come after the landing and must return null.
        for (int i = 0; i < 2000; i++)
            if (r.Step(0.01f, true, new FishingConfig(), 0.05f) is { } landed) outcomes.Add(landed);
        Assert.Equal(new[] { true }, outcomes);
        Assert.True(r.LandSent);

        // A new bite forgets the old reel; the next catch reports again.
        r.Follow(Bite);
        Assert.Null(r.Reel);
        Assert.False(r.LandSent);
    }

    [Fact]
    public void TheFirstReelingFrameStartsAJerkOfAQuarterSecond()
    {
        var r = new FishingReeling(() => 1.0);
        r.Step(0.1f, true, null, 1f);
        // A jerk at difficulty 1 adds 1.2 a second on top of 1.6 × 0.18.
        Assert.Equal(0.2f + (1.2f + 1.6f * 0.18f) * 0.1f, r.Reel!.Tension, 4);
        r.Step(0.1f, false, null, 1f);
        // The three steps so far cover 0.3 s, so the quarter-second jerk has passed and the next
        // step adds just the plain reeling tension.
        r.Step(0.1f, true, null, 1f);
        float before = r.Reel.Tension;
        r.Step(0.1f, true, null, 1f);
        Assert.Equal(before + 1.6f * 0.18f * 0.1f, r.Reel.Tension, 4);
    }

    [Fact]
    public void WaitingOrNoCastForgetsTheTapAndTheReel()
    {
        var r = new FishingReeling(() => 0.5);
        r.Press(Bite, 0f, 0.12f);
        r.Step(0.01f, true, null, 0.3f);
        r.Follow(Waiting);
        Assert.Null(r.Reel);
        // The tap would have held until 0.12, so a false at 0.05 shows that Follow dropped it.
        Assert.False(r.IsTapping(0.05f));
    }
}
