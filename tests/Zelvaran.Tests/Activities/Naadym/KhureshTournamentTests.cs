/*
 * Runs whole wrestling tournaments without a scene, and checks the line shown to the players.
 * Fixture stands in for the runner: it supplies participants, scores, avatars and the finish and
 * elimination callbacks, and the tests advance time through Run. A match goes from the call to the
 * ring, through the fight, to a pause, after which comes the next match or the finish. The tests
 * act by moving fake wrestlers, raising their fall counts or reporting a leaver, then read the
 * shared state.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Naadym;

public sealed class KhureshTournamentTests : GameTest
{
    /// <summary>
    /// A bare avatar whose position and fall count the tests set directly. A teleport takes effect
    /// at once and ignores the rotation.
    /// </summary>
    private sealed class Wrestler(int clientId) : IPlayerAvatar
    {
        public int ClientId { get; } = clientId;
        public Vector3 Position { get; set; }
        public int Falls { get; set; }
        public bool IsCrouching => false;
        public bool IsSpectating { get; private set; }
        public int Teleports;
        public void ServerSetSpectating(bool spectating) => IsSpectating = spectating;

        public void ServerTeleport(Vector3 position, Quaternion rotation)
        {
            Position = position;
            Teleports++;
        }
    }

    private static readonly Vector3 Centre = new(-40f, 0f, -245f);

    /// <summary>A tournament over plain values with a fixed draw seed, three benches, and the runner's eliminations
    /// and finish recorded.</summary>
    private sealed class Fixture
    {
        public readonly KhureshSharedState State = new();
        public readonly KhureshTournament Tournament;
        public readonly Dictionary<int, Wrestler> Players = new();
        public readonly List<int> Eliminated = new();
        public readonly List<ActivityStopReason> Finishes = new();
        public readonly ScoreBoard Scores = new();
        public readonly List<int> Participants = new();

        public Fixture(bool configured = true, int benches = 3)
        {
            // The fixed seed makes the draw repeatable, yet the tests still read the pair from
            // State and do not assume who was drawn.
            Tournament = new KhureshTournament(State, () => 7);
            // Each bench's Z offset is its index, so a test can tell from a position which bench a
            // player was sent to.
            var bench = Enumerable.Range(0, benches).Select(i => new KhureshPlace(Centre + new Vector3(7f, 1f, i), Quaternion.Identity)).ToArray();
            if (configured)
                Tournament.Configure(new NaadymConfig(), new KhureshRing(Centre, new KhureshPlace(Centre + new Vector3(-2f, 1f, 0f), Quaternion.Identity),
                    new KhureshPlace(Centre + new Vector3(2f, 1f, 0f), Quaternion.Identity), bench));
        }

        public void Start(params int[] ids)
        {
            // Everybody begins 20 units from the centre, so standing on a start or a bench later
            // proves a teleport.
            foreach (int id in ids) Players[id] = new Wrestler(id) { Position = Centre + new Vector3(0f, 1f, 20f) };
            Participants.AddRange(ids);
            Scores.Reset(ids);
            // Participants and scores are filled first because Start puts the first match
            // together, and may even finish the round, before it returns.
            Tournament.Start(new ActivityContext(Participants, new ActivityRules(2, 8, 0f, 0f, 0f), r =>
            {
                // Stop runs inside the finish callback, so the tournament has to cope with being
                // stopped in the middle of its own call.
                Finishes.Add(r);
                Tournament.Stop();
                return true;
            }, Scores, id => Players.TryGetValue(id, out var w) ? w : null, id =>
            {
                Eliminated.Add(id);
                return true;
            }));
        }

        /// <summary>
        /// Looked up afresh each time, so these follow the current match. They throw when no pair
        /// is set or the wrestler has been taken out of Players.
        /// </summary>
        public Wrestler A => Players[State.FighterA.Value];
        public Wrestler B => Players[State.FighterB.Value];

        public void Run(float seconds)
        {
            // Ticks in steps of 0.02 s. The small allowance keeps rounding from adding a tick:
            // 0.04 s gives two. A zero or negative time gives none.
            for (float t = 0f; t < seconds - 1e-4f; t += 0.02f) Tournament.Tick(0.02f);
        }

        /// <summary>Through the call to the ring into the fight.</summary>
        public void ToFight()
        {
            Assert.Equal(KhureshTournament.StageIntro, State.Stage.Value);
            // The default intro lasts 3 seconds, so this goes just past its end.
            Run(3.02f);
            Assert.Equal(KhureshTournament.StageFight, State.Stage.Value);
        }
    }

    [Fact]
    public void AMatchCallsItsPairToTheStartsAndTheOthersToTheBenchesInTurn()
    {
        // Two benches for three waiting players: the third wraps round to the first bench, hence
        // the offsets 0, 1, 0.
        var f = new Fixture(benches: 2);
        f.Start(1, 2, 3, 4, 5);
        Assert.Equal(1, f.State.Match.Value);
        Assert.Equal(Centre + new Vector3(-2f, 1f, 0f), f.A.Position);
        Assert.Equal(Centre + new Vector3(2f, 1f, 0f), f.B.Position);
        var waiting = f.Participants.Where(p => p != f.State.FighterA.Value && p != f.State.FighterB.Value).Select(p => f.Players[p].Position).ToList();
        Assert.Equal(new[] { 0f, 1f, 0f }, waiting.Select(p => p.Z - Centre.Z));
    }

    /// <summary>
    /// The ring's default radius is 4, so 4.1 is just outside, and the default fight lasts 45
    /// seconds, so 45.02 runs past it. The knocked-down case puts A nearer the centre, to show that
    /// a fall outweighs distance; with equal distances A wins.
    /// </summary>
    public static TheoryData<string, Vector3, int, Vector3, int, float, bool> FightCases => new()
    {
        // name, A offset, A falls, B offset, B falls, seconds, A wins
        { "B pushed out of the ring", new Vector3(1f, 1f, 0f), 0, new Vector3(4.1f, 1f, 0f), 0, 0.04f, true },
        { "A knocked down", new Vector3(0.5f, 1f, 0f), 1, new Vector3(2f, 1f, 0f), 0, 0.04f, false },
        { "both down, A nearer", new Vector3(0.5f, 1f, 0f), 1, new Vector3(2f, 1f, 0f), 1, 0.04f, true },
        { "time up, B nearer", new Vector3(3f, 1f, 0f), 0, new Vector3(0f, 1f, 2f), 0, 45.02f, false },
        { "time up, equal distance", new Vector3(2f, 1f, 0f), 0, new Vector3(-2f, 1f, 0f), 0, 45.02f, true },
    };

    [Theory]
    [MemberData(nameof(FightCases))]
    public void AFightEndsAtAFallARingExitOrTheTimeAndTheLoserBecomesAGhost(string name, Vector3 a, int fallsA, Vector3 b, int fallsB,
        float seconds, bool aWins)
    {
        _ = name;
        var f = new Fixture();
        f.Start(1, 2, 3);
        f.ToFight();
        // Placed only after the fight has begun, because the call to the ring teleports both
        // wrestlers to their starts.
        f.A.Position = Centre + a;
        f.A.Falls += fallsA;
        f.B.Position = Centre + b;
        f.B.Falls += fallsB;
        int winner = aWins ? f.State.FighterA.Value : f.State.FighterB.Value;
        int loser = aWins ? f.State.FighterB.Value : f.State.FighterA.Value;
        // Stops just short of the end, to prove that a timed fight is not decided early: 44.92 s
        // and then 0.12 s more. For the short cases the time is negative, so nothing runs until
        // the second call.
        f.Run(seconds - 0.1f);
        if (seconds > 1f) Assert.Equal(KhureshTournament.StageFight, f.State.Stage.Value);
        f.Run(0.12f);
        Assert.Equal(KhureshTournament.StagePause, f.State.Stage.Value);
        Assert.Equal(winner, f.State.LastWinner.Value);
        Assert.Equal(new[] { loser }, f.Eliminated);
        Assert.Equal(1f, f.Scores.Get(winner));
        Assert.True(WasLogged($"[Activity] naadym.khuresh: схватка 1 — победил #{winner}.", LogKind.Log));
    }

    [Fact]
    public void TwoPlayersMakeOneMatchAndTheChampionFinishesWithTwo()
    {
        var f = new Fixture();
        f.Start(1, 2);
        f.ToFight();
        int winner = f.State.FighterA.Value;
        f.B.Falls++;
        f.Run(0.04f);
        // The last match is decided, but the round does not finish until the pause is over.
        Assert.Empty(f.Finishes);
        f.Run(3.02f);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        // One point for the won match and one for the title.
        Assert.Equal(2f, f.Scores.Get(winner));
        Assert.True(WasLogged($"[Activity] naadym.khuresh: чемпион — #{winner}.", LogKind.Log));
        // Stopping clears the stage and the pair, so nothing of the last fight stays on show.
        Assert.Equal((KhureshTournament.StageIdle, -1, -1), (f.State.Stage.Value, f.State.FighterA.Value, f.State.FighterB.Value));
    }

    [Fact]
    public void AFighterWhoLeavesHandsTheMatchToHisOpponentAndALeaverInThePauseChangesNothingShown()
    {
        var f = new Fixture();
        f.Start(1, 2, 3, 4);
        int a = f.State.FighterA.Value, b = f.State.FighterB.Value;
        // He leaves during the intro, before any fighting, and the match still goes straight to
        // the pause with his opponent as winner.
        f.Tournament.ParticipantLeft(a);
        Assert.Equal((KhureshTournament.StagePause, b), (f.State.Stage.Value, f.State.LastWinner.Value));
        f.Run(3.02f);
        Assert.Equal(2, f.State.Match.Value);
        f.ToFight();
        int c = f.State.FighterA.Value;
        f.B.Falls++;
        f.Run(0.04f);
        Assert.Equal(c, f.State.LastWinner.Value);
        // This is the winner of match one, not a wrestler of the match on show, so the stage and
        // the shown winner must stay.
        f.Tournament.ParticipantLeft(b);
        Assert.Equal((KhureshTournament.StagePause, c), (f.State.Stage.Value, f.State.LastWinner.Value));
        // b and c already make the final, so b's leaving forfeits it: c, the only one left, is champion at the pause's
        // end with two wins and the champion's point.
        f.Run(3.02f);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Equal(3f, f.Scores.Get(c));
    }

    [Fact]
    public void AFightWithAWrestlerWithoutAnAvatarWaitsForHim()
    {
        var f = new Fixture();
        f.Start(1, 2);
        f.ToFight();
        // Kept aside first, since the fixture's A can no longer find him once he is removed.
        var a = f.A;
        f.Players.Remove(a.ClientId);
        // Longer than the 45 seconds of a fight. The time runs on without him but the decision
        // waits, so two ticks after his return are enough to end it.
        f.Run(46f);
        Assert.Equal(KhureshTournament.StageFight, f.State.Stage.Value);
        f.Players[a.ClientId] = a;
        f.Run(0.04f);
        Assert.Equal(KhureshTournament.StagePause, f.State.Stage.Value);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void ARoundWithoutItsPlacesOrWithOnePlayerFinishesAtOnce(bool configured, int players)
    {
        var f = new Fixture(configured);
        f.Start(Enumerable.Range(1, players).ToArray());
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        // Missing places are reported as one error; a lone player is an ordinary ending and logs
        // none.
        Assert.Equal(configured ? 0 : 1, Logged.Count(l => l.Kind == LogKind.Error));
        // Calls that arrive after the finish must do nothing and not throw.
        f.Tournament.Tick(1f);
        f.Tournament.ParticipantLeft(1);
    }
}

public sealed class KhureshHudTests : GameTest
{
    /// <summary>
    /// The local player decides the hint: 1 wrestles and gets it during the fight, 3 watches and
    /// does not. The 12.2 seconds left are shown rounded up, as 13.
    /// </summary>
    [Theory]
    // stage, local, expected
    [InlineData(KhureshActivity.StageIntro, 3, "Fight 2: #1 against &lt;b&gt;Bo — wrestlers, to the ring!")]
    [InlineData(KhureshActivity.StageFight, 3, "#1 against &lt;b&gt;Bo · 13 s")]
    [InlineData(KhureshActivity.StageFight, 1, "#1 against &lt;b&gt;Bo · 13 s\n<size=70%>Shove and strike: whoever falls or leaves the ring loses</size>")]
    [InlineData(KhureshActivity.StagePause, 3, "&lt;b&gt;Bo wins")]
    [InlineData(KhureshActivity.StageIdle, 1, "")]
    public void TheLineNamesTheWrestlersAsWrittenAndGivesTheHintOnlyToTheTwoInTheRing(byte stage, int local, string expected)
    {
        Zelvaran.Core.ServiceLocator.Register(new Zelvaran.Networking.PlayerSession());
        // Only player 2 has a name, one with markup in it, so player 1 is shown by his number.
        Zelvaran.Core.ServiceLocator.Get<Zelvaran.Networking.PlayerSession>().Set(2, "<b>Bo", false);
        Loc.Folder = Path.Combine(Zelvaran.Core.PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        // The expected lines hold a marker that is replaced by whatever RichText.Escape makes of
        // the name, so the test does not depend on the form of the escaping.
        Assert.Equal(expected.Replace("&lt;b&gt;Bo", RichText.Escape("<b>Bo")), KhureshHud.Line(stage, 2, 1, 2, 12.2f, 2, local));
    }
}
