/*
 * Plays football rounds on a running host, from the client's request through the server's match to
 * the ball, chat and HUD. The constructor registers the scene and services; each test then calls
 * StartRound, which starts the host, loads that scene and fills _runner and _football, both null
 * until then. A test next places the player or the ball, sends a request or mouse state and steps
 * frames until the effect shows. Effects are polled with StepUntil because they need frames to
 * arrive, while refusals are checked after a fixed number of frames.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Input;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Football;

/// <summary>Football on a real host: the runner and ball the town builds, on a bare stadium root, with the host's
/// player on the pitch and a chat that keeps its lines.</summary>
public sealed class FootballActivityHostTests : ActivityHostTest
{
    private const string SceneName = "FootballHostWorld";
    /// <summary>
    /// Pitch positions below are this point plus an offset, so x = 11.6 from it lies past the goal
    /// line on the +x side.
    /// </summary>
    private static readonly Vector3 Root = new(-260f, 0f, 40f);

    private readonly RecordingChat _chat = new();
    private ActivityRunner _runner = null!;
    private FootballActivity _football = null!;

    /// <summary>
    /// Registration has to come before StartRound: LoadGlobal needs the scene's name known, and the
    /// round's chat lines and player names go through these two services.
    /// </summary>
    public FootballActivityHostTests() : base(9451)
    {
        SceneRegistry.Register(SceneName, _ => Build());
        ServiceLocator.Register<ITextChat>(_chat);
        var session = new PlayerSession();
        ServiceLocator.Register(session);
    }

    /// <summary>
    /// The ball is built before the runner because BuildRunner takes it as an argument. The ground
    /// box is 1 m high and centred 0.5 m below the root, so its top lies at the root's height.
    /// </summary>
    private static void Build()
    {
        var root = new GameObject("StadiumRoot");
        root.Transform.Position = Root;
        var ground = new GameObject("Ground");
        ground.Transform.Position = Root + new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 40f);
        var ball = WorldNewFootball.BuildBall(null, root.Transform);
        var runner = WorldNewFootball.BuildRunner(null, root.Transform, ball);
        // One player is enough to start, which lets the host's own player play alone; the short
        // countdown keeps the wait for Running brief.
        runner.Config = new ActivityConfig(displayName: "@football.name", minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f,
            maxDuration: 60f, resultsTime: 0.5f);
    }

    /// <summary>
    /// Brings the host's player into a running round past the kick-off block and returns his
    /// avatar. The avatar is spawned before joining, and the ready toggle follows the join.
    /// </summary>
    private TestAvatar StartRound()
    {
        StartHost();
        LoadGlobal(SceneName);
        // The runner is looked up again on each poll, since it may not exist yet while the scene
        // loads. Both flags are needed because the tests use the server's calls and the client's
        // requests on the same object.
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find(WorldNewFootball.ObjectName)?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _football = _runner.GetComponent<FootballActivity>()!;
        var me = SpawnOwnAvatar(Root + new Vector3(-1f, 0f, 0f));
        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        Assert.True(StepUntil(() => _football.TeamOf(Me) == FootballMath.Red));
        // Past the kick-off block.
        Assert.True(StepUntil(() => Time.TimeSeconds > _football.Match.KickoffUntil));
        return me;
    }

    /// <summary>
    /// Length over the ground only, so a ball or player resting at another height still counts as
    /// being at the point.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void AKickSentByTheClientMovesTheBallWhileAKickThatIsNotANumberOrFromAfarChangesNothing()
    {
        // The round's start has put the player on his arena point, on the red half.
        var me = StartRound();
        // StartRound spawned him at (-1, 0, 0) from the root; finding him at (-6, 0, 1.5) shows
        // that the round moved him.
        Assert.True(Flat(me.Transform.Position - (Root + new Vector3(-6f, 0f, 1.5f))) < 0.01f);
        var ball = _football.Ball!;
        Assert.True(Flat(ball.Transform.Position - Root) < 0.05f);

        // One request has a broken aim and the other a broken charge, so each value must be
        // refused on its own.
        _football.RequestKick(new Vector3(float.NaN, 0f, 1f), 1f);
        _football.RequestKick(Vector3.UnitX, float.NaN);
        Frames(5);
        Assert.True(ball.Velocity.Length() < 0.5f);

        // Six metres from the ball the aim and charge are valid, which leaves distance as the
        // reason for refusal. One metre away, below, a valid kick is taken.
        me.Transform.Position = Root + new Vector3(-6f, 0f, 0f);
        _football.RequestKick(Vector3.UnitX, 1f);
        Frames(5);
        Assert.True(ball.Velocity.Length() < 0.5f);

        me.Transform.Position = Root + new Vector3(-1f, 0f, 0f);
        _football.RequestKick(Vector3.UnitX, 0.5f);
        Assert.True(StepUntil(() => ball.Transform.Position.X > Root.X + 1f));
        Assert.Equal(Me, _football.Match.LastToucher);
    }

    [Fact]
    public void ABallPutOverTheLineScoresEverywhereNamesTheLastToucherAsWrittenAndReturnsToTheCentre()
    {
        var me = StartRound();
        me.Transform.Position = Root + new Vector3(-1f, 0f, 0f);
        // The name looks like a localisation key on purpose: it must reach the goal event and the
        // chat unchanged.
        ServiceLocator.Get<PlayerSession>().Set(Me, "@fish.taimen", true);
        var goals = new List<(int, string, int, int)>();
        _football.Goal += (team, scorer, red, blue) => goals.Add((team, scorer, red, blue));
        _football.RequestKick(Vector3.UnitX, 0f);
        // The zero-charge kick is there to record the toucher. Moving the ball before the server
        // has taken it could score a goal without his name.
        Assert.True(StepUntil(() => _football.Match.LastToucher == Me));
        _football.ServerPutBall(Root + new Vector3(11.6f, 0.5f, 0f));

        Assert.True(StepUntil(() => goals.Count == 1));
        Assert.Equal((FootballMath.Red, "@fish.taimen", 1, 0), goals[0]);
        Assert.Equal(1, _football.ScoreRed);
        Assert.True(Flat(_football.Ball!.Transform.Position - Root) < 0.1f);

        // Single fails both on a missing goal line and on a second one.
        var line = _chat.Lines.Single(l => l.Name == FootballActivity.GoalKey);
        // The language is chosen after the line was recorded, so the text checked is the one
        // Describe builds now.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        string shown = line.Describe();
        // The name starting with "@" stands as written; the team is looked up.
        Assert.Contains("@fish.taimen", shown);
        Assert.Contains("Red", shown);
        Assert.Contains("1:0", shown);
    }

    [Fact]
    public void TheHudShowsTheScoreAndTeamHoldsThePrimaryActionAndKicksOnAReleaseOfTheLeftButton()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        var me = StartRound();
        var hud = _runner.GetComponent<FootballHud>()!;
        Assert.True(StepUntil(() => hud.ScoreText.Length > 0));
        Assert.Equal("Red 0 : 0 Blue", hud.ScoreText);
        Assert.StartsWith("Your team: Red\n", hud.TeamText);
        Assert.True(hud.CapturesPrimaryAction);
        // The HUD itself must fill the shared slot through which other code learns that the
        // primary action is taken.
        Assert.Same(hud, ServiceLocator.Get<IPrimaryActionOverride>());

        me.Transform.Position = Root + new Vector3(-1f, 0f, 0f);
        // A state with the button up comes first, so that the next one is a fresh press. The kick
        // goes out on the release, after the charge bar has been seen.
        InputSystem.QueueMouseState(new MouseState(new Vector2(10f, 10f)));
        Frames(2);
        InputSystem.QueueMouseState(new MouseState(new Vector2(10f, 10f), Left: true));
        Assert.True(StepUntil(() => hud.IsChargeShown));
        InputSystem.QueueMouseState(new MouseState(new Vector2(10f, 10f)));
        Assert.True(StepUntil(() => _football.Match.LastToucher == Me));
        Assert.True(StepUntil(() => !hud.IsChargeShown));

        // A goal shows the banner; the match's end hides everything and lets the key go.
        _football.ServerPutBall(Root + new Vector3(11.6f, 0.5f, 0f));
        Assert.True(StepUntil(() => hud.GoalBannerText.Length > 0));
        Assert.StartsWith("GOAL! Red — ", hud.GoalBannerText);
        Assert.True(StepUntil(() => hud.ScoreText == "Red 1 : 0 Blue"));
        _runner.ServerFinishNow();
        Assert.True(StepUntil(() => hud.ScoreText.Length == 0 && hud.GoalBannerText.Length == 0));
        Assert.False(hud.CapturesPrimaryAction);
    }
}
