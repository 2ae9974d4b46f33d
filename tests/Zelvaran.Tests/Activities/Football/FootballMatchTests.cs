/*
 * Tests the server's football rules through FootballMatchFixture: teams, goals, resets, kicks,
 * passes and dribbling. Most cases begin with Playing, which starts a match, skips the kick-off
 * block and then places the ball; those about the block itself call Start directly. Positions are
 * local to the pitch, while avatars need the fixture's Root added. As the ball does not fly by
 * itself, a test reads the velocity given to it or puts it at the next point by hand.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Football;

public sealed class FootballMatchTests : GameTest
{
    /// <summary>
    /// Where the match puts the ball at the start and after a goal or an out: the ball's radius
    /// plus 0.12 m above the pitch.
    /// </summary>
    private static readonly Vector3 Centre = new(0f, FootballMatch.DefaultBallRadius + 0.12f, 0f);

    /// <summary>A match of the players, with the clock past the kick-off block and the ball at a local point.</summary>
    private static FootballMatchFixture Playing(Vector3 ball, params int[] players)
    {
        var f = new FootballMatchFixture();
        // Player 1 stands at x = -3, player 2 at -6 and player 3 at -9. A test that needs one
        // within reach of the ball moves him itself.
        foreach (int p in players) f.Add(p, new Vector3(-3f * p, 0f, 0f));
        f.Start(players);
        f.PastKickoff();
        f.BallAt(ball);
        return f;
    }

    [Fact]
    public void TheStartTeamsPlayersByListOrderZeroesTheScoresAndPutsTheBallOnTheCentreSpot()
    {
        var f = new FootballMatchFixture();
        // Leftovers of an earlier round: the score of 2 and the team of player 99, who is not in
        // the list, must both be gone after Start.
        f.State.ScoreRed.Value = 2;
        f.State.Teams[99] = 1;
        f.BallAt(new Vector3(5f, 3f, 1f));
        f.Velocity = Vector3.One;
        f.Start(7, 3, 5);

        // Teams alternate by place in the list and not by id: 7 is first and red, 3 second and
        // blue, 5 third and red.
        Assert.Equal(new Dictionary<int, byte> { [7] = 0, [3] = 1, [5] = 0 }, f.State.Teams.ToDictionary(k => k.Key, k => k.Value));
        Assert.Equal((0, 0), (f.State.ScoreRed.Value, f.State.ScoreBlue.Value));
        Assert.Equal(Centre, f.LocalBall);
        Assert.Equal(Vector3.Zero, f.Velocity);
        // The block after the start lasts 1 s; the one after a goal lasts 1.5 s.
        Assert.Equal(f.Time + 1f, f.Match.KickoffUntil);
        Assert.True(WasLogged("[Activity] football: старт, игроков 3, до 3 голов.", LogKind.Log));
    }

    /// <summary>
    /// The rows sit close to the limits: x = 11.3 is not yet a goal and 11.4 is; z = -1.9 is inside
    /// the mouth and 2 is outside. The team of -1 only fills the rows without a goal and is not
    /// compared.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, int> GoalCases => new()
    {
        // name, ball local, seconds after start, goal expected, team
        { "red through the +x mouth", new Vector3(11.4f, 0.4f, 1f), 2f, true, FootballMath.Red },
        { "blue through the -x mouth", new Vector3(-11.4f, 0.4f, -1.9f), 2f, true, FootballMath.Blue },
        { "in the first second after the start", new Vector3(11.4f, 0.4f, 0f), 0.5f, false, -1 },
        { "over the crossbar", new Vector3(11.4f, 2.6f, 0f), 2f, false, -1 },
        { "wide of the post", new Vector3(11.4f, 0.4f, 2f), 2f, false, -1 },
        { "on the line, not over it", new Vector3(11.3f, 0.4f, 0f), 2f, false, -1 },
    };

    [Theory]
    [MemberData(nameof(GoalCases))]
    public void AGoalCountsOnlyOverTheLineInsideTheMouthAndNotInTheStartBlock(string name, Vector3 ball, float after, bool goal, int team)
    {
        _ = name;
        var f = new FootballMatchFixture();
        f.Add(1, new Vector3(-8f, 0f, 0f));
        f.Add(2, new Vector3(8f, 0f, 5f));
        f.Start(1, 2);
        f.Time += after;
        f.BallAt(ball);
        // No time is added, so the match sees exactly the row's seconds after the start: 0.5 falls
        // inside the 1 s block, 2 is past it.
        f.Tick(0f);
        Assert.Equal(goal, f.Goals.Count == 1);
        if (goal)
        {
            Assert.Equal(team, f.Goals[0].Team);
            Assert.Equal(Centre, f.LocalBall);
        }
        else
        {
            // A ball over the line in the block is neither a goal nor reset.
            Assert.True(Vector3.Distance(ball, f.LocalBall) < 1e-4f);
        }
    }

    /// <summary>
    /// Each row leaves play on one axis. The one at x = 20.1 is also past the +x goal line between
    /// the posts, yet must give no goal. NaN needs its own row because it compares false with any
    /// limit, so a plain "greater than" check would miss it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 14.1f)]
    [InlineData(20.1f, 0.4f, 0f)]
    [InlineData(0f, -3.1f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void ABallOutOfPlayGoesBackToTheCentreWithoutAScore(float x, float y, float z)
    {
        var f = Playing(new Vector3(x, y, z), 1, 2);
        // The ball is given speed first, so that the zero checked below can only come from the
        // reset.
        f.Velocity = new Vector3(3f, 0f, 0f);
        f.Tick();
        Assert.Equal(Centre, f.LocalBall);
        Assert.Equal(Vector3.Zero, f.Velocity);
        Assert.Empty(f.Goals);
    }

    [Fact]
    public void AGoalAddsToTheSideWhoseLineItCrossedNamesTheLastToucherAndBlocksPlayForTheKickoffPause()
    {
        var f = Playing(new Vector3(-8f, 0.4f, 0f), 1, 2);
        // Player 1 plays red, yet a kick of his into the -x goal is blue's goal with his name on it.
        f.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(-7f, 0f, 0f);
        // The kick makes player 1 the last toucher; the ball is then put over the line by hand.
        Assert.True(f.Match.Kick(1, new Vector3(-1f, 0f, 0f), 1f));
        f.BallAt(new Vector3(-11.5f, 0.5f, 0f));
        f.Tick(0f);

        Assert.Equal(new[] { (FootballMath.Blue, "P1", 0, 1) }, f.Goals);
        Assert.Equal(new[] { ("P1", FootballMath.Blue, 0, 1) }, f.Chat);
        // The point goes to the player on the side that scored, here player 2 of blue, and not to
        // the one who touched the ball last.
        Assert.Equal((0f, 1f), (f.Scores.Get(1), f.Scores.Get(2)));
        // The toucher is forgotten with the goal, so a later goal cannot carry his name by
        // mistake.
        Assert.Equal(-1, f.Match.LastToucher);
        Assert.Equal(f.Time + 1.5f, f.Match.KickoffUntil, 4);
        Assert.False(f.Match.Kick(2, new Vector3(1f, 0f, 0f), 0f));
        Assert.Empty(f.Finishes);
    }

    [Fact]
    public void AGoalNobodyTouchedSendsAnEmptyScorerAndTheChatShowsADash()
    {
        var f = Playing(new Vector3(11.5f, 0.4f, 0f), 1, 2);
        f.Tick(0f);
        // The goal message has an empty scorer, which leaves the wording to its reader, while the
        // chat line gets the NoScorer text.
        Assert.Equal("", f.Goals.Single().Scorer);
        Assert.Equal(FootballMatch.NoScorer, f.Chat.Single().Scorer);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void ReachingTheGoalTargetFinishesTheRound(int target, int goals)
    {
        var f = new FootballMatchFixture();
        // The target is set before Start, so the round runs with it from its beginning.
        f.Match.GoalsToWinForTests = target;
        f.Add(1, new Vector3(-8f, 0f, 0f));
        f.Add(2, new Vector3(8f, 0f, 5f));
        f.Start(1, 2);
        for (int i = 0; i < goals; i++)
        {
            Assert.Empty(f.Finishes);
            // Each goal opens a new kick-off pause. Without passing it, the second ball over the
            // line would not count and the target of 2 would never be reached.
            f.PastKickoff();
            f.BallAt(new Vector3(11.5f, 0.4f, 0f));
            f.Tick(0f);
        }
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Equal(goals, f.State.ScoreRed.Value);
        Assert.False(f.Match.IsRunning);
    }

    /// <summary>
    /// The wait is kept per player. Player 1 kicks at 0 s, is refused at 0.3 s and taken again at
    /// 0.5 s; player 2's kick at 0.3 s does not depend on it. The ball stays between them
    /// throughout, so reach plays no part.
    /// </summary>
    [Fact]
    public void AKickSoonAfterOnesOwnIsRefusedWhileAnotherPlayersIsTaken()
    {
        var f = Playing(new Vector3(0f, 0.35f, 0f), 1, 2);
        f.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(-1f, 0f, 0f);
        f.Avatars[2].Position = FootballMatchFixture.Root + new Vector3(1f, 0f, 0f);
        Assert.True(f.Match.Kick(1, Vector3.UnitX, 0f));
        f.Time += 0.3f;
        Assert.False(f.Match.Kick(1, Vector3.UnitX, 0f));
        Assert.True(f.Match.Kick(2, -Vector3.UnitX, 0f));
        f.Time += 0.2f;
        Assert.True(f.Match.Kick(1, Vector3.UnitX, 0f));
    }

    /// <summary>
    /// The refused rows each break one condition: the charge, the aim or the distance. An aim
    /// straight up is finite but leaves no horizontal direction to kick in. A charge over 1 is not
    /// refused but cut to 1.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, bool> KickCases => new()
    {
        // name, aim, charge, kicker local, taken
        { "charge 2 counts as 1", new Vector3(1f, 0.5f, 0f), 2f, new Vector3(-1f, 0f, 0f), true },
        { "charge not a number", Vector3.UnitX, float.NaN, new Vector3(-1f, 0f, 0f), false },
        { "a vertical aim", Vector3.UnitY, 1f, new Vector3(-1f, 0f, 0f), false },
        { "an aim that is not a number", new Vector3(float.NaN, 0f, 1f), 1f, new Vector3(-1f, 0f, 0f), false },
        { "an infinite aim", new Vector3(float.PositiveInfinity, 0f, 0f), 1f, new Vector3(-1f, 0f, 0f), false },
        { "the ball beyond reach", Vector3.UnitX, 1f, new Vector3(-3f, 0f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(KickCases))]
    public void AKickIsTakenOnlyWithAFiniteHorizontalAimANumberChargeAndTheBallInReach(string name, Vector3 aim, float charge,
        Vector3 kicker, bool taken)
    {
        _ = name;
        var f = Playing(new Vector3(0f, 0.35f, 0f), 1, 2);
        f.Avatars[1].Position = FootballMatchFixture.Root + kicker;
        Assert.Equal(taken, f.Match.Kick(1, aim, charge));
        if (taken)
        {
            // Full charge gives a speed of 16, where an uncut charge of 2 would give more. The aim
            // (1, 0.5, 0) rises by about 26.6°, but the ball leaves at 12.4°, so the launch angle
            // is not simply the aim's.
            Assert.Equal(16f, f.Velocity.Length(), 3);
            Assert.Equal(12.4f, MathF.Asin(f.Velocity.Y / 16f) * 180f / MathF.PI, 1);
            Assert.Equal(new Vector3(3f, 0f, 0f), f.Spin);
            Assert.Equal(1, f.Match.LastToucher);
        }
        else Assert.Equal(Vector3.Zero, f.Velocity);
    }

    [Fact]
    public void APlayerWithoutATeamOrOutsideARoundCannotKick()
    {
        var f = Playing(new Vector3(0f, 0.35f, 0f), 1, 2);
        // Player 9 is close enough to kick but was added after Start, so he has no team.
        f.Add(9, new Vector3(-1f, 0f, 0f));
        Assert.False(f.Match.Kick(9, Vector3.UnitX, 1f));
        f.Match.Stop();
        // Player 1 has a team and is brought within reach, which leaves the stopped match as the
        // reason for the refusal.
        f.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(-1f, 0f, 0f);
        f.BallAt(new Vector3(0f, 0.35f, 0f));
        Assert.False(f.Match.Kick(1, Vector3.UnitX, 1f));
    }

    [Fact]
    public void APassFindsTheMateNearestTheAimWithinItsAngleElseGoesAlongTheAimAt6Point4()
    {
        var f = Playing(new Vector3(0f, 0.35f, 0f), 1, 2, 3);
        f.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(-1f, 0f, 0f);
        // Player 3 is red like player 1, 10 m off along +x.
        f.Avatars[3].Position = FootballMatchFixture.Root + new Vector3(10f, 0f, 0f);
        // Seen from above, the aim is about 11° off the +x axis, yet the ball goes exactly along
        // it: the pass is turned towards the mate at (10, 0, 0). The aim's height has no effect,
        // as the lift is a fixed share of the speed, 8 × 0.025 = 0.2.
        Assert.True(f.Match.Pass(1, new Vector3(1f, 0.7f, 0.2f)));
        Assert.Equal(8f, new Vector3(f.Velocity.X, 0f, f.Velocity.Z).Length(), 3);
        Assert.Equal(8f * 0.025f, f.Velocity.Y, 4);
        Assert.Equal(1f, Vector3.Normalize(f.Velocity with { Y = 0f }).X, 4);
        Assert.Equal(Vector3.Zero, f.Spin);

        // Aimed 50° away from the only mate: along the aim at the fallback speed.
        var g = Playing(new Vector3(0f, 0.35f, 0f), 1, 2, 3);
        g.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(-1f, 0f, 0f);
        g.Avatars[3].Position = FootballMatchFixture.Root + new Vector3(10f, 0f, 0f);
        float a = 50f * MathF.PI / 180f;
        // With no mate inside the angle the aim itself is kept, at 6.4 instead of 8.
        var aim = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        Assert.True(g.Match.Pass(1, aim));
        Assert.Equal(6.4f, new Vector3(g.Velocity.X, 0f, g.Velocity.Z).Length(), 3);
        Assert.Equal(aim.X, Vector3.Normalize(g.Velocity with { Y = 0f }).X, 4);

        // A mate 1.5 m from the ball is never a target; neither is one of the other team.
        var h = Playing(new Vector3(0f, 0.35f, 0f), 1, 2, 3);
        h.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(-1f, 0f, 0f);
        h.Avatars[3].Position = FootballMatchFixture.Root + new Vector3(1.5f, 0f, 0f);
        h.Avatars[2].Position = FootballMatchFixture.Root + new Vector3(10f, 0f, 0f);
        Assert.True(h.Match.Pass(1, Vector3.UnitX));
        Assert.Equal(6.4f, new Vector3(h.Velocity.X, 0f, h.Velocity.Z).Length(), 3);
        // The same pass is refused straight after the first because the clock has not moved: a
        // pass also makes the player wait.
        Assert.False(h.Match.Pass(1, Vector3.UnitX));
    }

    [Fact]
    public void ARunningPlayerPushesTheBallAheadButOneStandingStillOrTeleportingDoesNot()
    {
        var f = Playing(new Vector3(0.8f, 0.35f, 0f), 1, 2);
        var runner = f.Avatars[1];
        runner.Position = FootballMatchFixture.Root;
        // Speed is worked out from the change in position between ticks, so the first tick only
        // gives the starting point. The next one sees 0.1 m in 0.02 s, which is 5 m/s, and the
        // ball gets 5 × 1.15 = 5.75.
        f.Tick();
        runner.Position += new Vector3(0.1f, 0f, 0f);
        f.Tick();
        Assert.Equal(5f * 1.15f, f.Velocity.X, 3);
        Assert.Equal(1, f.Match.LastToucher);

        var g = Playing(new Vector3(0.8f, 0.35f, 0f), 1, 2);
        g.Avatars[1].Position = FootballMatchFixture.Root;
        g.Tick();
        g.Tick();
        Assert.Equal(Vector3.Zero, g.Velocity);
        g.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(-3.5f, 0f, 0f);
        g.Tick();
        // A move of 3.6 m in one tick would be 180 m/s. It ends beside the ball but counts as a
        // teleport, so it neither pushes the ball nor names a toucher.
        g.Avatars[1].Position = FootballMatchFixture.Root + new Vector3(0.1f, 0f, 0f);
        g.Tick();
        Assert.Equal(Vector3.Zero, g.Velocity);
        Assert.Equal(-1, g.Match.LastToucher);
    }

    [Fact]
    public void NoDribblingDuringTheKickoffBlock()
    {
        var f = new FootballMatchFixture();
        f.Add(1, new Vector3(-0.5f, 0f, 0f));
        f.Add(2, new Vector3(8f, 0f, 5f));
        f.Start(1, 2);
        f.Tick();
        // The same step of 5 m/s that pushes the ball in open play, here 0.04 s after the start
        // and so inside the 1 s block.
        f.Avatars[1].Position += new Vector3(0.1f, 0f, 0f);
        f.Tick();
        Assert.Equal(Vector3.Zero, f.Velocity);
    }

    /// <summary>
    /// The last two arguments are the least running speed, 1.2, and the push factor, 1.15. A run of
    /// 1 is too slow; 4 gives 4 × 1.15 = 4.6, unless the ball already moves that fast ahead. A zero
    /// result means no push, also for a speed that is not a number. The player's upward speed of 3
    /// is not counted, or the first row would pass the limit.
    /// </summary>
    [Theory]
    // player vx, ball vx, result vx
    [InlineData(1f, 0f, 0f)]
    [InlineData(4f, 0f, 4.6f)]
    [InlineData(4f, 4.6f, 0f)]
    [InlineData(4f, -2f, 4.6f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void ThePushFollowsThePlayersRunUnlessTheBallAlreadyRunsAhead(float player, float ball, float result) =>
        Assert.Equal(result, FootballMath.DribbleVelocity(new Vector3(player, 3f, 0f), new Vector3(ball, 0f, 0f), 1.2f, 1.15f).X, 4);
}
