/*
 * Drives LogMotion through the shared state it reads, covering the rotor's angle and speed, the
 * reversal and surge events, the beams and the deck radius. The tests change the state and a tick
 * counter by hand and then read the properties, so no network or engine loop runs. A test usually
 * builds the motion, calls Spin to set the start tick, then At to pick a moment, since At counts
 * from that start tick. Expected angles are a resting 45 degrees plus or minus the base angle.
 */
using Zelvaran.Activities.LogRolling;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.LogRolling;

public sealed class LogMotionTests
{
    private uint _tick = 100;
    private readonly LogSharedState _state = new();

    /// <summary>
    /// The clock is a delegate over _tick, so later changes to the field are seen without building
    /// the motion again. The full deck radius is 6.
    /// </summary>
    private LogMotion Motion(LogConfig? config, int variants = 3, LogConfig[]? levels = null)
    {
        var m = new LogMotion(_state, () => _tick, () => true);
        m.Configure(config, levels, variants, 6f);
        return m;
    }

    private void Spin(uint startTick, sbyte direction = 1, int seed = 7)
    {
        _state.SpinStartTick.Value = startTick;
        _state.Direction.Value = direction;
        _state.Seed.Value = seed;
        _state.Spinning.Value = true;
    }

    /// <summary>
    /// Rounds to the nearest whole tick, so the moment reached can differ slightly from the one
    /// asked for.
    /// </summary>
    private void At(float spinSeconds) => _tick = _state.SpinStartTick.Value + (uint)MathF.Round(spinSeconds * TimeManager.TickRate);

    /// <summary>
    /// With neither a config nor levels, the Spinning flag alone doesn't count as spinning.
    /// </summary>
    [Fact]
    public void WithoutTuningTheRotorStandsAtZeroAndTheDeckAtItsFullRadius()
    {
        var m = Motion(null);
        Spin(100);
        At(5f);
        Assert.Equal((0f, 0f, 6f, 1), (m.CurrentAngle, m.CurrentAngularSpeed, m.CurrentPlatformRadius, m.AxisCount));
        Assert.False(m.IsSpinning);
    }

    [Fact]
    public void BeforeTheStartTickTheRotorRestsAndThenTurnsByTheRoundsDirection()
    {
        // A zero minimum gap turns seeded reversals off, leaving only the round's direction to
        // affect the angle.
        var m = Motion(new LogConfig(reverseMinGap: 0f));
        Assert.Equal(45f, m.CurrentAngle);
        Spin(200, direction: -1);
        // The tick is 50 before the start; spin time has to stop at 0 there, as an unsigned
        // difference would wrap to a huge value.
        _tick = 150;
        Assert.Equal(0f, m.SpinTime);
        Assert.Equal(45f, m.CurrentAngle);
        Assert.False(m.HasSpinStarted);
        At(10f);
        Assert.Equal(45f - 625f, m.CurrentAngle, 2);
        Assert.Equal(-1, m.CurrentDirection);
        Assert.Equal(75f, m.CurrentAngularSpeed, 3);
    }

    [Fact]
    public void AJudgesSurgeAndReversalEnterTheEventsOnceTheListsGrow()
    {
        var m = Motion(new LogConfig(reverseMinGap: 0f));
        Spin(100);
        At(12f);
        // This read comes before the surge is added, so any event list kept from it has to be
        // refreshed when the judge's lists grow.
        Assert.Equal(45f + 780f, m.CurrentAngle, 2);
        _state.JudgeSurges.Add(10f);
        Assert.Equal(45f + 811f, m.CurrentAngle, 2);
        Assert.True(m.CanSurge);
        _state.JudgeReversals.Add(11f);
        Assert.Equal(2, m.Events.Count);
        Assert.Equal(-1, m.CurrentDirection);
        At(10.5f);
        Assert.Equal(0.5f, m.TimeToReversal, 3);
        Assert.Equal(float.PositiveInfinity, m.TimeToSurge);
    }

    [Fact]
    public void TheScheduleIsRebuiltForANewSeedAndAfterALevelChangeOnly()
    {
        var levels = new[] { new LogConfig(), new LogConfig(reverseMinGap: 3f, reverseMaxGap: 3f) };
        var m = Motion(null, levels: levels);
        Spin(100, seed: 11);
        var first = m.Reversals;
        // The value is copied out because the same list may be refilled later.
        float firstTime = first[0];
        Assert.Same(first, m.Reversals);
        Assert.InRange(firstTime, 6f, 12f);
        _state.Difficulty.Value = 1;
        // Changing the level alone keeps the existing schedule; the new level's gaps apply only
        // after InvalidateReversals.
        Assert.Equal(firstTime, m.Reversals[0]);
        m.InvalidateReversals();
        Assert.Equal(3f, m.Reversals[0]);
        Assert.Equal(6f, m.Reversals[1]);
    }

    [Fact]
    public void EscalationShiftsTheSeededReversalsPastTheCalmStage()
    {
        var m = Motion(new LogConfig(escalationEnabled: true));
        Spin(100, seed: 11);
        // The calm stage lasts 14 s and the shortest gap is 6 s, so no seeded reversal comes
        // before 20 s.
        Assert.All(m.Reversals, t => Assert.True(t >= 14f + 6f));
    }

    /// <summary>
    /// Without escalation the axes are level + 1, at most the 3 variants (level 5 still gives 3),
    /// and the mask comes from the config. With escalation both depend on the elapsed time, so
    /// level 2 at 5 s has just one axis and no high beam.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1f, 1, 1)]
    [InlineData(false, 2, 1f, 3, 1)]
    [InlineData(false, 5, 1f, 3, 1)]
    [InlineData(true, 2, 5f, 1, 0)]
    [InlineData(true, 0, 20f, 2, 2)]
    [InlineData(true, 0, 40f, 3, 2)]
    public void TheBeamsFollowTheStageInAnEscalatingRoundElseTheLevel(bool escalation, int level, float at, int axes, int mask)
    {
        var levels = Enumerable.Range(0, 3).Select(_ => new LogConfig(escalationEnabled: escalation, highBeamMask: 1)).ToArray();
        var m = Motion(null, levels: levels);
        _state.Difficulty.Value = level;
        Spin(100);
        At(at);
        Assert.Equal(axes, m.AxisCount);
        Assert.Equal(mask, m.CurrentHighBeamMask);
    }

    /// <summary>
    /// After 20 s the deck loses 0.08 a second: 0.8 by 30 s, 0.4 by 25 s. An escalating round
    /// starts from 3.6 instead of 6.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 6f)]
    [InlineData(false, 30f, 6f - 0.8f)]
    [InlineData(false, 200f, 2.5f)]
    [InlineData(true, 10f, 3.6f)]
    [InlineData(true, 25f, 3.6f - 0.4f)]
    public void TheDeckShrinksFromItsStartingRadiusAfterTheDelay(bool escalation, float at, float radius)
    {
        var m = Motion(new LogConfig(escalationEnabled: escalation));
        Spin(100);
        At(at);
        Assert.Equal(radius, m.CurrentPlatformRadius, 3);
        // Once the spin ends the deck is back at its full 6, even in an escalating round.
        _state.Spinning.Value = false;
        Assert.Equal(6f, m.CurrentPlatformRadius);
    }

    [Fact]
    public void SurgesPastTheCapLeaveNoRoomForAnother()
    {
        var m = Motion(new LogConfig());
        Spin(100);
        // Surges fall at 1, 2, 3 and 4 s. At 3.5 s three have applied, 1.2³ = 1.728, and there is
        // still room; the fourth uses it up.
        for (int i = 0; i < 4; i++) _state.JudgeSurges.Add(1f + i);
        At(3.5f);
        Assert.True(m.CanSurge);
        At(4.5f);
        Assert.False(m.CanSurge);
    }
}
