/*
 * Plays whole rounds of the server's log game in steps of 0.02 s and checks falls, hits, shoves,
 * judges and scores. A test sets up a LogRoundFixture with its tuning, adds players by bearing,
 * distance and feet height, starts the round, then moves time with Run or Advance. What the round
 * did is read back from the fixture: finishes, eliminations, scores, message keys, the impulses on
 * the avatars and the log. A player has to be placed before the tick that is to judge him.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>The server's round over plain values. Players whose feet float a metre above the deck stand clear of
/// every low beam, so a test that is not about hits is not disturbed by them.</summary>
public sealed class LogServerRoundTests : GameTest
{
    /// <summary>
    /// High beams reach from 1.2 to 1.7 m by default, so this height does not clear them; the test
    /// with a high beam lifts its bystander to 2.5 m instead.
    /// </summary>
    private const float Clear = 1f;

    /// <summary>
    /// Escalation is off by default, and both the stages and the shoves depend on it.
    /// </summary>
    private static LogConfig Escalating() => new(escalationEnabled: true);

    [Fact]
    public void InARoundOfTwoTheFirstToFallScoresTheTimeBeforeHisFallAndTheOtherTheWholeRound()
    {
        var f = new LogRoundFixture(new LogConfig());
        f.Add(1, 0f, 2f, Clear);
        f.Add(2, 180f, 2f, Clear);
        f.Start(1, 2);
        f.Run(3f);
        Assert.Empty(f.Finishes);
        // Seven metres out and two below the deck counts as a fall, but only the next tick notices
        // it.
        f.Place(1, 0f, 7f, -2f);
        f.Advance(0.02f);

        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Equal(new[] { 1 }, f.Eliminated);
        // The fallen player keeps the time before the tick that caught him, 3.00, and the other
        // gets that tick as well, 3.02. Without this difference the two would tie.
        Assert.Equal(3f, f.Scores.Get(1), 3);
        Assert.Equal(3.02f, f.Scores.Get(2), 3);
        Assert.Equal(new[] { "log.out.fall" }, f.KeysOf(1));
        Assert.False(f.State.Spinning.Value);
        Assert.True(WasLogged("[Activity] log: игрок #1 свалился на 3.0 с, осталось 1.", LogKind.Log));
        Assert.True(WasLogged("[Activity] log: бревно остановлено (Finished), продержались до конца: 1.", LogKind.Log));
    }

    [Fact]
    public void APlayerWhoNeverReachesThePlatformIsOutOnceTheRoundPassesTenSecondsEvenWhileStillWalking()
    {
        var f = new LogRoundFixture(new LogConfig());
        f.Add(1, 0f, 2f, Clear);
        f.Add(2, 0f, 2f, Clear);
        f.Add(3, 90f, 14f, 0f);
        f.Start(1, 2, 3);
        // 495 ticks of 0.02 s make 9.9 s, in which the player walks from 14 m to about 9 m and is
        // still off the deck. The 0.2 s that follow carry the round past the ten-second limit.
        for (int i = 0; i < 495; i++)
        {
            f.Place(3, 90f, 14f - i * 0.01f, 0f);
            f.Advance(0.02f);
        }
        Assert.Empty(f.Eliminated);
        f.Run(0.2f);

        Assert.Equal(new[] { 3 }, f.Eliminated);
        Assert.Equal(new[] { "log.out.arrival" }, f.KeysOf(3));
        Assert.InRange(f.Scores.Get(3), 9.97f, 10.02f);
        Assert.True(WasLogged("[Activity] log: игрок #3 не добрался до помоста на 10.0 с, осталось 2.", LogKind.Log));
        // Two players are still in, so a late arrival put out does not end the round.
        Assert.Empty(f.Finishes);
    }

    /// <summary>
    /// The default cause window is 4 s: a fall 3 s after the shove takes the shove's key, one after
    /// 5 s is an ordinary fall.
    /// </summary>
    [Theory]
    [InlineData(3f, "log.contact.shove")]
    [InlineData(5f, "log.out.fall")]
    public void AFallSoonAfterAShoveIsBlamedOnTheShove(float fallAfter, string reason)
    {
        var f = new LogRoundFixture(Escalating());
        f.Add(1, 0f, 0.5f, Clear);
        f.Add(2, 0f, 2f, Clear);
        f.Add(3, 180f, 2f, Clear);
        f.Start(1, 2, 3);
        f.Run(1f);
        // The target stands 1.5 m away along +X, in range of the shove, while the third player is
        // on the opposite side. He is there so that the round survives the fall.
        Assert.True(f.Round.Shove(1, Vector3.UnitX));
        Assert.Equal(new[] { "log.contact.shove" }, f.KeysOf(2));
        Assert.Equal(new[] { "log.shove.hit" }, f.KeysOf(1));

        // One tick is held back so that the tick which sees the fall ends exactly fallAfter
        // seconds after the shove.
        f.Run(fallAfter - 0.02f);
        f.Place(2, 0f, 7f, -2f);
        f.Advance(0.02f);
        Assert.Equal(new[] { 2 }, f.Eliminated);
        Assert.Equal(new[] { "log.contact.shove", reason }, f.KeysOf(2));
    }

    [Theory]
    [InlineData(false, 1, "log.contact.high")]
    [InlineData(true, 0, null)]
    public void ACrouchingPlayerPassesUnderAHighBeamThatStrikesAStandingOne(bool crouch, int hits, string? key)
    {
        // The mask makes the single variant's beam a high one. The second player floats above its
        // top and only keeps the round going.
        var f = new LogRoundFixture(new LogConfig(highBeamMask: 1), variants: 1);
        f.Add(1, 0f, 3f).IsCrouching = crouch;
        f.Add(2, 120f, 3f, 2.5f);
        f.Start(1, 2);
        f.Run(1.5f);

        // Exactly one impulse is expected, so a beam that stays in touch for several ticks must
        // not strike again in each of them.
        Assert.Equal(hits, f.Avatars[1].Impulses.Count);
        Assert.Equal(key == null ? Array.Empty<string>() : new[] { key }, f.KeysOf(1));
    }

    [Fact]
    public void TheFirstHitAtLowSpeedHasTheWeakestStrengthAlongTheBeamsMotionAndThrowsANeighbour()
    {
        var f = new LogRoundFixture(new LogConfig());
        f.Add(1, 0f, 3f);
        // At 20 degrees and 3 m this player is about 1 m from the one struck. His feet are above
        // the low beam, so whatever impulse he gets can come from the shock alone. The third, 4 m
        // away, has to feel nothing.
        f.Add(2, 20f, 3f, Clear);
        f.Add(3, 180f, 1f, Clear);
        f.Start(1, 2, 3);
        Assert.Equal(-1, f.State.Direction.Value);
        f.Run(1.5f);

        var impulse = Assert.Single(f.Avatars[1].Impulses);
        // The rotor turns towards smaller bearings in the first round: at bearing 0 that is the +z way.
        Assert.Equal(0f, impulse.X, 2);
        // With the weakest strength of 0.7 the push is 0.7 × 560 = 392 along the beam's motion and
        // (0.28 + 0.6) × 220 = 193.6 upwards. The lift has a fixed part, so it shrinks less than
        // the push at low strength.
        Assert.Equal(0.7f * 560f, impulse.Z, 1);
        Assert.Equal((0.7f * 0.4f + 0.6f) * 220f, impulse.Y, 1);
        Assert.Equal(new[] { "log.contact.low" }, f.KeysOf(1));

        var shock = Assert.Single(f.Avatars[2].Impulses);
        // The neighbour's lift comes to 220 × 0.45 = 99.
        Assert.Equal(220f * 0.45f, shock.Y, 1);
        Assert.Equal(new[] { "log.contact.chain" }, f.KeysOf(2));
        Assert.Empty(f.Avatars[3].Impulses);
        Assert.True(WasLogged("[Activity] log: бревно задело игрока #1 (сила ×0.7).", LogKind.Log));
    }

    /// <summary>
    /// Stages begin at 14 and 32 s and the grace lasts 1.2 s, so hits stop until 15.2 and 33.2. The
    /// rows take a moment before, inside and after those spans.
    /// </summary>
    [Theory]
    [InlineData(13.5f, true)]
    [InlineData(14.1f, false)]
    [InlineData(15.1f, false)]
    [InlineData(15.3f, true)]
    [InlineData(32.2f, false)]
    [InlineData(33.3f, true)]
    public void NobodyIsStruckInTheGraceAfterAStageBegins(float at, bool struck)
    {
        var f = new LogRoundFixture(Escalating());
        // Parked beyond the shrunken deck's edge (but on the full platform) until the tick that matters.
        f.Add(1, 0f, 5f);
        // Five metres is outside the first deck of an escalating round, whose radius is 0.6 of the
        // full one.
        f.Add(2, 180f, 5f);
        f.Start(1, 2);
        f.Run(at);
        // No earlier hit may exist, or the count after the last tick would prove nothing about
        // that tick.
        Assert.Empty(f.Avatars[1].Impulses);
        // The angle half-way between this tick and the next lies in the arc that a beam sweeps
        // during the next tick. Standing there makes a hit certain unless the grace forbids it.
        float next = f.Motion.AngleAt(f.Motion.SpinTimeAt(f.Tick + 1));
        f.Place(1, (f.Motion.CurrentAngle + next) * 0.5f, 2f);
        f.Advance(0.02f);
        Assert.Equal(struck, f.Avatars[1].Impulses.Count > 0);
    }

    [Fact]
    public void JudgesWaitForTheSharedAndTheirOwnCooldownAndCannotSurgePastTheCap()
    {
        var f = new LogRoundFixture(new LogConfig());
        for (int id = 1; id <= 4; id++) f.Add(id, id * 90f, 2f, Clear);
        f.Start(1, 2, 3, 4);
        f.Run(1f);
        f.Place(1, 0f, 7f, -2f);
        f.Place(2, 0f, 7f, -2f);
        f.Advance(0.02f);
        Assert.Equal(new[] { 1, 2 }, f.Eliminated.OrderBy(i => i));
        // The messages about the two falls are dropped, so that the key lists below hold the
        // judges' answers alone.
        f.Feedback.Clear();

        // A player still standing and an undefined kind of event are both refused without a
        // message, unlike a judge who is merely too early.
        Assert.False(f.Round.Judge(3, LogEventKind.Reverse));
        Assert.False(f.Round.Judge(1, (LogEventKind)5));
        Assert.Empty(f.Feedback);

        Assert.True(f.Round.Judge(1, LogEventKind.Reverse));
        float at = f.Motion.SpinTime;
        // An accepted event is planned 1.3 s ahead in spin time, which leaves players time for the
        // warning.
        Assert.Equal(new[] { at + 1.3f }, f.State.JudgeReversals);
        f.Run(1f);
        // One second after the first judge's reversal the second judge must wait too, though he
        // has not acted yet: this is the shared cooldown.
        Assert.False(f.Round.Judge(2, LogEventKind.Surge));
        f.Run(3f);
        // Four seconds on, the first judge is held by his own, longer cooldown, since the later
        // part of this test shows that 3 s are enough for the shared one. At 6.1 s he is free
        // again.
        Assert.False(f.Round.Judge(1, LogEventKind.Reverse));
        f.Run(2.1f);
        Assert.True(f.Round.Judge(1, LogEventKind.Surge));
        Assert.Equal(new[] { "log.judge.reverse.accepted", "log.judge.wait", "log.judge.surge.accepted" }, f.KeysOf(1));
        Assert.Equal(new[] { "log.judge.wait" }, f.KeysOf(2));
        Assert.True(WasLogged("[Activity] log: судья #1 — разворот через 1.3 с.", LogKind.Log));

        // Surges already past bring the multiplier to its cap: another surge is refused, a reversal is not.
        float now = f.Motion.SpinTime;
        // Past surges go straight into the shared state, as the cooldowns would refuse so many
        // through Judge.
        for (int i = 0; i < 4; i++) f.State.JudgeSurges.Add(now - 0.5f - i * 0.01f);
        f.Run(3f);
        Assert.False(f.Motion.CanSurge);
        Assert.False(f.Round.Judge(2, LogEventKind.Surge));
        Assert.Equal("log.judge.cap", f.KeysOf(2).Last());
        // The refused surge has cost nothing: the same judge's reversal is accepted at the same
        // moment.
        Assert.True(f.Round.Judge(2, LogEventKind.Reverse));
    }

    [Fact]
    public void AShovePushesTheNearestVisiblePlayerInItsConeAndUsesUpTheShoveEvenWhenItMisses()
    {
        var f = new LogRoundFixture(Escalating());
        f.Add(1, 0f, 0f, Clear);
        f.Add(2, 0f, 1.5f, Clear);
        f.Add(3, 0f, 1f, Clear);
        f.Add(4, 0f, 2f, Clear);
        f.Add(5, 180f, 1f, Clear);
        // The nearest player in the cone is hidden, so the shove has to pick the next one, 1.5 m
        // away, and leave out the one at 2 m.
        f.BehindWall.Add(3);
        f.Start(1, 2, 3, 4, 5);
        f.Run(0.5f);

        // A direction that is NaN or points straight up is refused before the cooldown starts, as
        // the empty ShoveReady shows.
        Assert.False(f.Round.Shove(1, new Vector3(float.NaN, 0f, 0f)));
        Assert.False(f.Round.Shove(1, Vector3.UnitY));
        Assert.Empty(f.State.ShoveReady);
        Assert.True(f.Round.Shove(1, Vector3.UnitX));
        var push = Assert.Single(f.Avatars[2].Impulses);
        Assert.Equal(new Vector3(160f, 25f, 0f), push);
        Assert.Empty(f.Avatars[3].Impulses);
        Assert.Empty(f.Avatars[4].Impulses);
        Assert.True(WasLogged("[Activity] log: игрок #1 толкнул #2.", LogKind.Log));

        // A shove during the cooldown is dropped in silence; the shover still has the single
        // message from his hit.
        Assert.False(f.Round.Shove(1, Vector3.UnitX));
        Assert.Single(f.KeysOf(1));

        // Only a player behind the wall in the cone: the shove misses and still waits its cooldown.
        Assert.True(f.Round.Shove(5, -Vector3.UnitX) == false);
        f.BehindWall.Add(2);
        f.Place(4, 90f, 2f, Clear);
        // 3.6 s outlast the cooldown, so the next shove is really tried and reported as a miss.
        // The new ready time, over 3 s ahead, shows that a miss costs as much waiting as a hit.
        f.Run(3.6f);
        Assert.False(f.Round.Shove(1, Vector3.UnitX));
        Assert.Equal("log.shove.miss", f.KeysOf(1).Last());
        Assert.True(f.State.ShoveReady[1] > f.Motion.SpinTime + 3f);
    }

    [Fact]
    public void ShovesBelongToEscalatingRoundsOnly()
    {
        var f = new LogRoundFixture(new LogConfig());
        f.Add(1, 0f, 0f, Clear);
        f.Add(2, 0f, 1.5f, Clear);
        f.Start(1, 2);
        f.Run(0.5f);
        Assert.False(f.Round.Shove(1, Vector3.UnitX));
        Assert.Empty(f.Feedback);
        Assert.Empty(f.Avatars[2].Impulses);
    }

    [Fact]
    public void TheDirectionAlternatesFromRoundToRoundStartingBackwards()
    {
        var f = new LogRoundFixture(new LogConfig());
        f.Add(1, 0f, 2f, Clear);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The same fixture is used for the three rounds, because the direction is remembered
            // between them; a new one would start at -1 again.
            f.Start(1);
            seen.Add(f.State.Direction.Value);
            Assert.Equal(12345, f.State.Seed.Value);
            f.Round.Stop(ActivityStopReason.TimeUp);
        }
        Assert.Equal(new[] { -1, 1, -1 }, seen);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARoundWithoutItsPlatformOrTuningFinishesAtOnceAndSaysSo(bool hasConfig, bool hasPlatform)
    {
        var f = new LogRoundFixture(hasConfig ? new LogConfig() : null) { HasPlatform = hasPlatform };
        f.Add(1, 0f, 2f, Clear);
        f.Start(1);

        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.False(f.State.Spinning.Value);
        Assert.Single(Logged, l => l.Kind == LogKind.Error);
        // A further tick must not judge players or report the finish a second time.
        f.Advance(0.02f);
        Assert.Empty(f.Eliminated);
        Assert.Single(f.Finishes);
    }

    [Fact]
    public void APlayerWhoLeavesIsOutWithTheScoreBeforeThisTick()
    {
        var f = new LogRoundFixture(new LogConfig());
        for (int id = 1; id <= 3; id++) f.Add(id, id * 90f, 2f, Clear);
        f.Start(1, 2, 3);
        f.Run(2f);
        // Leaving takes effect at once, between ticks, and two players are enough for the round to
        // go on.
        f.Round.ParticipantLeft(3);
        Assert.Equal(new[] { 3 }, f.Eliminated);
        Assert.Equal(new[] { 1, 2 }, f.Round.Remaining);
        Assert.True(WasLogged("[Activity] log: игрок #3 вышел на 2.0 с, осталось 2.", LogKind.Log));
    }

    [Fact]
    public void StandingPlayersScoreInTenthsWhileTheRoundRunsNeverBelowAFallenOneAndExactlyAtTheEnd()
    {
        var f = new LogRoundFixture(new LogConfig());
        for (int id = 1; id <= 3; id++) f.Add(id, id * 90f, 2f, Clear);
        f.Start(1, 2, 3);
        f.Run(1.26f);
        // The running score is cut down to tenths, not rounded: 1.26 gives 1.2.
        Assert.Equal(1.2f, f.Scores.Get(2), 4);
        int version = f.Scores.Version;
        f.Advance(0.02f);
        // 1.28 is still in the same tenth, so the score table is not written and its version
        // stays.
        Assert.Equal(version, f.Scores.Version);

        f.Run(0.04f);
        f.Place(1, 0f, 7f, -2f);
        f.Advance(0.02f);
        Assert.Equal(new[] { 1 }, f.Eliminated);
        // The fall is seen at 1.34 s and scores the time before it, 1.32. Cut to tenths, the
        // standing players would have 1.3 and rank below the fallen one, so they are raised to his
        // score.
        Assert.True(f.Scores.Get(1) % 0.1f > 0.001f);
        Assert.Equal(f.Scores.Get(1), f.Scores.Get(2));

        // Stopping the round replaces the tenths by the exact elapsed time for those still
        // standing.
        f.Round.Stop(ActivityStopReason.TimeUp);
        Assert.Equal(f.Round.Elapsed, f.Scores.Get(2));
        Assert.Equal(f.Round.Elapsed, f.Scores.Get(3));
    }

    [Fact]
    public void APlayerWithoutAnAvatarThisTickStaysInTheRoundUnscoredUntilHeIsSeenAgain()
    {
        var f = new LogRoundFixture(new LogConfig());
        for (int id = 1; id <= 3; id++) f.Add(id, id * 90f, 2f, Clear);
        f.Start(1, 2, 3);
        f.Run(1f);
        var gone = f.Avatars[3];
        float before = f.Scores.Get(3);
        Assert.InRange(before, 0.85f, 1.01f);
        f.Avatars.Remove(3);
        // The 12 s run past the ten-second arrival limit, which must not put out a player whose
        // avatar is missing.
        f.Run(12f);
        Assert.Equal(new[] { 1, 2, 3 }, f.Round.Remaining);
        Assert.Equal(before, f.Scores.Get(3));
        Assert.InRange(f.Scores.Get(1), 12.85f, 13.01f);
        // A position that is not a number is treated like a missing avatar: no fall, no score.
        gone.Position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
        f.Avatars[3] = gone;
        f.Run(1f);
        Assert.Equal(new[] { 1, 2, 3 }, f.Round.Remaining);
        Assert.Equal(before, f.Scores.Get(3));
    }
}
