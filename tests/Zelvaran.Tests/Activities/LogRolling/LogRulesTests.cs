/*
 * Pins down the log game's rules that work on plain numbers: the limits of the tuning values, the
 * stage times, the reach of a shove, the list of players still in, who may change the level and
 * which warning shows. The tests call the rule classes directly, without a scene or a fixture, and
 * share no state. Many rows sit on both sides of a limit, so turning a < into a <= breaks one of
 * them.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Warning = Zelvaran.Activities.LogRolling.LogWarningRules.Warning;

namespace Zelvaran.Tests.Activities.LogRolling;

public sealed class LogRulesTests
{
    [Fact]
    public void TheDefaultsAreTheTunedOnes()
    {
        var c = new LogConfig();
        // Tuples compare their floats exactly, without a tolerance, so a retuned default has to be
        // changed here too.
        Assert.Equal((50f, 2.5f, 160f, 45f), (c.StartSpeed, c.Acceleration, c.MaxSpeed, c.RestAngle));
        Assert.Equal((6f, 12f, 2.5f, 0.25f), (c.ReverseMinGap, c.ReverseMaxGap, c.MinPlatformRadius, c.LogRadius));
        // The centre is not set by itself but lies midway between the edges: (1.2 + 1.7) / 2 =
        // 1.45.
        Assert.Equal((0, 1.2f, 1.7f, 1.45f), (c.HighBeamMask, c.HighBeamBottom, c.HighBeamTop, c.HighBeamCenter));
        Assert.Equal((1.2f, 1.8f, 1.5f, false), (c.SurgeFactor, c.MaxSpeedMultiplier, c.FallDepth, c.EscalationEnabled));
        Assert.Equal((14f, 32f, 0.6f, 4f), (c.MixedAfter, c.ChaosAfter, c.InitialRadiusScale, c.CauseWindow));
    }

    /// <summary>
    /// Chaos is pushed back to mixed + grace + warning when it is set earlier: 14 + 1.2 + 2.5 =
    /// 17.7 replaces 10, while 32 stands. The mixed stage is first raised to at least 1 s, so 0.5
    /// gives 1 and then 1 + 1.2 + 2.5 = 4.7.
    /// </summary>
    [Theory]
    [InlineData(14f, 10f, 1.2f, 2.5f, 14f, 17.7f)]
    [InlineData(14f, 32f, 1.2f, 2.5f, 14f, 32f)]
    [InlineData(0.5f, 1f, 1.2f, 2.5f, 1f, 4.7f)]
    [InlineData(-3f, 40f, 0.1f, 0.5f, 1f, 40f)]
    public void TheChaosStageNeverComesBeforeTheMixedStagesGraceAndWarning(float mixed, float chaos, float grace, float warning,
        float mixedAfter, float chaosAfter)
    {
        var c = new LogConfig(mixedAfter: mixed, chaosAfter: chaos, phaseGrace: grace, phaseWarning: warning);
        Assert.Equal(mixedAfter, c.MixedAfter, 4);
        Assert.Equal(chaosAfter, c.ChaosAfter, 4);
    }

    /// <summary>
    /// A top edge below or level with the bottom is lifted to bottom + 0.1, and the centre follows
    /// the lifted edge: 1.5 and 1.4 give a top of 1.6 and a centre of 1.55.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1.7f, 1.7f, 1.45f)]
    [InlineData(1.5f, 1.4f, 1.6f, 1.55f)]
    [InlineData(1.5f, 1.5f, 1.6f, 1.55f)]
    public void AHighBeamIsAtLeastATenthOfAMetreThick(float bottom, float top, float shownTop, float centre)
    {
        var c = new LogConfig(highBeamBottom: bottom, highBeamTop: top);
        Assert.Equal(shownTop, c.HighBeamTop, 4);
        Assert.Equal(centre, c.HighBeamCenter, 4);
    }

    [Fact]
    public void ValuesAreHeldToTheirLimitsAndNonFiniteOnesTakeTheirDefaults()
    {
        // Two different repairs meet here. NaN and infinity fall back to the default, so an
        // infinite maxSpeed becomes 160 and not some upper limit; a finite value out of range goes
        // to its nearest limit, as shockScale 2 does to 1.
        var c = new LogConfig(startSpeed: float.NaN, maxSpeed: float.PositiveInfinity, acceleration: -4f, shockScale: 2f,
            shoveMinDot: -3f, initialRadiusScale: 0.05f, surgeFactor: 0.5f, minPlatformRadius: 0f, highBeamMask: -7, restAngle: float.NaN);
        Assert.Equal((50f, 160f, 0f), (c.StartSpeed, c.MaxSpeed, c.Acceleration));
        Assert.Equal((1f, -1f, 0.2f), (c.ShockScale, c.ShoveMinDot, c.InitialRadiusScale));
        Assert.Equal((1f, 0.5f, 0, 45f), (c.SurgeFactor, c.MinPlatformRadius, c.HighBeamMask, c.RestAngle));
    }

    /// <summary>
    /// With stages at 14 and 32 s, a notice of 2.5 s and a grace of 1.2 s, the notice opens at 11.5
    /// and 29.5 and ends as the stage begins. The grace includes its first moment but not its last:
    /// 15.19 is inside, 15.2 is out. An upcoming phase of -1 means that none is announced, as after
    /// the last stage.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, false, -1)]
    [InlineData(11.5f, 0, false, 1)]
    [InlineData(14f, 1, true, -1)]
    [InlineData(15.19f, 1, true, -1)]
    [InlineData(15.2f, 1, false, -1)]
    [InlineData(29.5f, 1, false, 2)]
    [InlineData(32f, 2, true, -1)]
    [InlineData(33.2f, 2, false, -1)]
    [InlineData(100f, 2, false, -1)]
    public void TheRoundEscalatesThroughItsStagesWithAnnouncementsAndGraces(float t, int phase, bool transition, int upcoming)
    {
        Assert.Equal(phase, LogEscalation.Phase(t, 14f, 32f));
        Assert.Equal(transition, LogEscalation.InTransition(t, 14f, 32f, 1.2f));
        Assert.Equal(upcoming, LogEscalation.UpcomingPhase(t, 14f, 32f, 2.5f));
    }

    /// <summary>
    /// The range is 2.2 and the least cosine 0.4. An offset of (0.8, 1.8) has length 1.97 and
    /// cosine 0.41, so it passes; (0.7, 1.8) has 0.36 and fails. Non-finite input gives false, and
    /// the facing need not have length one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, true)]
    [InlineData(2.2f, 0f, 0f, 1f, 0f, 0f, true)]
    [InlineData(2.3f, 0f, 0f, 1f, 0f, 0f, false)]
    [InlineData(-1f, 0f, 0f, 1f, 0f, 0f, false)]
    [InlineData(0.8f, 0f, 1.8f, 1f, 0f, 0f, true)]
    [InlineData(0.7f, 0f, 1.8f, 1f, 0f, 0f, false)]
    [InlineData(1f, 0f, 2.2f, 1f, 0f, 0f, false)]
    [InlineData(0.01f, 2f, 0f, 1f, 0f, 0f, false)]
    [InlineData(2f, 2.5f, 0f, 1f, 0f, 0f, false)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, false)]
    [InlineData(1f, 0f, 0f, float.NaN, 0f, 1f, false)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 1f, 0f, 0f, false)]
    [InlineData(1f, 0f, 0f, 5f, 9f, 0f, true)]
    public void AShoveReachesATargetInFrontWithinItsRangeAndCone(float ox, float oy, float oz, float fx, float fy, float fz, bool can) =>
        Assert.Equal(can, LogEscalation.CanShove(ox, oy, oz, fx, fy, fz, 2.2f, 0.4f));

    /// <summary>
    /// The end depends on how many started: a lone player plays on until he falls, whereas two or
    /// more stop once one is left. Three players with one fall still have two in, so that round
    /// goes on.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 }, true)]
    [InlineData(2, new[] { 1 }, true)]
    [InlineData(2, new[] { 2 }, true)]
    [InlineData(3, new[] { 1 }, false)]
    [InlineData(3, new[] { 1, 2 }, true)]
    public void ARoundEndsWithItsLastPlayerOrWithOneLeft(int players, int[] falls, bool over)
    {
        var round = new LogRound();
        round.Start(Enumerable.Range(1, players));
        Assert.Equal(players, round.StartedWith);
        Assert.False(round.IsOver);
        foreach (int id in falls) Assert.True(round.Eliminate(id));
        Assert.Equal(over, round.IsOver);
        Assert.Equal(players - falls.Length, round.Remaining.Count);
        Assert.All(falls, id => Assert.False(round.IsIn(id)));
    }

    [Fact]
    public void EliminatingSomebodyNotOnThePlatformChangesNothing()
    {
        var round = new LogRound();
        // The ids are unsorted on purpose of the check: Remaining has to keep the starting order,
        // also after one is taken out of the middle.
        round.Start(new[] { 4, 9, 2 });
        Assert.False(round.Eliminate(7));
        Assert.Equal(new[] { 4, 9, 2 }, round.Remaining);
        Assert.True(round.Eliminate(9));
        // A second elimination of the same id returns false, which lets a caller treat true as the
        // one moment of a player's fall.
        Assert.False(round.Eliminate(9));
        Assert.Equal(new[] { 4, 2 }, round.Remaining);
        // Starting again replaces the list and the starting count; nothing of the former round is
        // carried over.
        round.Start(new[] { 5 });
        Assert.Equal(new[] { 5 }, round.Remaining);
        Assert.Equal(1, round.StartedWith);
    }

    /// <summary>
    /// The host may change the level without being in the list, but a countdown or a running round
    /// stops him too. Otherwise the first id decides, and with an empty list any client, such as 7,
    /// may do it. A client of -1 is refused even with the host flag set.
    /// </summary>
    [Theory]
    [InlineData(ActivityState.Idle, 0, new[] { 3, 4 }, true, true)]
    [InlineData(ActivityState.Lobby, 0, new[] { 3, 4 }, true, true)]
    [InlineData(ActivityState.Results, 0, new[] { 3, 4 }, true, true)]
    [InlineData(ActivityState.Countdown, 0, new int[0], true, false)]
    [InlineData(ActivityState.Running, 3, new[] { 3, 4 }, false, false)]
    [InlineData(ActivityState.Lobby, 4, new[] { 3, 4 }, false, false)]
    [InlineData(ActivityState.Lobby, 3, new[] { 3, 4 }, false, true)]
    [InlineData(ActivityState.Idle, 7, new int[0], false, true)]
    [InlineData(ActivityState.Idle, -1, new int[0], true, false)]
    public void OnlyTheHostOrTheFirstParticipantChangesTheLevelAndNeverDuringARound(ActivityState state, int client, int[] participants,
        bool host, bool can) =>
        Assert.Equal(can, LogDifficultyAccess.CanChange(state, client, participants, host));

    [Fact]
    public void WithoutAParticipantListOnlyTheHostChangesTheLevel()
    {
        // Null is not treated like an empty list: it gives a client no right at all, while an
        // empty one leaves the choice open.
        Assert.False(LogDifficultyAccess.CanChange(ActivityState.Idle, 3, null, false));
        Assert.True(LogDifficultyAccess.CanChange(ActivityState.Idle, 0, null, true));
    }

    /// <summary>
    /// The reversal is looked at first, so it wins even when the surge is nearer (0.5 against 1).
    /// The surge's window includes its limit: 1.3 still warns, 1.31 does not. A spin time of 5
    /// keeps the shrink notice, due from 20, out of these rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, Warning.Reverse)]
    [InlineData(1f, 9f, Warning.Reverse)]
    [InlineData(5f, 1f, Warning.Surge)]
    [InlineData(5f, 1.3f, Warning.Surge)]
    [InlineData(5f, 1.31f, Warning.None)]
    public void AReversalWarningWinsOverASurge(float toReversal, float toSurge, Warning warning) =>
        Assert.Equal(warning, LogWarningRules.Current(toReversal, 1.2f, toSurge, 1.3f, 5f, 0.08f, 20f, 3f));

    /// <summary>
    /// The notice lasts from 20 up to but not including 20 + 3 = 23, and a shrink speed of 0
    /// suppresses it.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 0.08f, Warning.None)]
    [InlineData(20f, 0.08f, Warning.Shrink)]
    [InlineData(22.9f, 0.08f, Warning.Shrink)]
    [InlineData(23f, 0.08f, Warning.None)]
    [InlineData(21f, 0f, Warning.None)]
    public void TheShrinkNoticeShowsForItsFirstSecondsWhenThePlatformShrinks(float spin, float speed, Warning warning)
    {
        // Infinity stands for an event that is not coming. The overload without a surge has to
        // agree with the full one.
        Assert.Equal(warning, LogWarningRules.Current(float.PositiveInfinity, 1.2f, spin, speed, 20f, 3f));
        Assert.Equal(warning, LogWarningRules.Current(float.PositiveInfinity, 1.2f, float.PositiveInfinity, 1.3f, spin, speed, 20f, 3f));
        Assert.Equal(Warning.Reverse, LogWarningRules.Current(1f, 1.2f, spin, speed, 20f, 3f));
    }

    /// <summary>
    /// The expected value is whether the text is hidden, not shown. The rows fit a period of 0.3 s:
    /// 10.7 is 35 periods plus 0.2, hidden like 0.2 itself, and 10.55 is 0.05 into its period, so
    /// the text shows.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.17f, false)]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.31f, false)]
    [InlineData(10.7f, true)]
    [InlineData(10.55f, false)]
    public void ABlinkingTextShowsForTheFirstPartOfEachPeriod(float time, bool hidden) =>
        Assert.Equal(hidden, LogWarningRules.BlinkHidden(time));
}
