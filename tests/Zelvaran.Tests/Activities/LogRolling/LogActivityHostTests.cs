/*
 * Runs log rounds on a started host over a small deck built in code, and checks the server's
 * rulings, the published values and the transforms of the scene parts. The constructor registers
 * two scenes that differ in whether the platform top is handed to the log. Start loads one of
 * them, waits for the runner to be up on both the server and the client side, and fills _runner
 * and _log, so a test calls it before touching either field. After that a test either calls a
 * Server method and reads its answer at once, or sends a Request and steps frames until the result
 * shows.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>The log on a real host: its runner, its published values and calls, and the scene parts it turns and
/// scales, on a small platform made here.</summary>
public sealed class LogActivityHostTests : ActivityHostTest
{
    private const string SceneName = "LogActivityHostWorld";
    private const string BareScene = "LogActivityHostBare";
    private static readonly Vector3 Centre = new(40f, 1.5f, 40f);

    private ActivityRunner _runner = null!;
    private LogActivity _log = null!;

    public LogActivityHostTests() : base(9441)
    {
        SceneRegistry.Register(SceneName, _ => Build(withTop: true));
        SceneRegistry.Register(BareScene, _ => Build(withTop: false));
    }

    /// <summary>The log's object with three levels (the last one escalating), three rotor variants and a deck.</summary>
    public static LogActivity Build(bool withTop, string name = "Activity_log")
    {
        var go = new GameObject(name);
        go.Transform.Position = Centre;
        go.AddComponent<NetworkObject>();
        var log = go.AddComponent<LogActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        // One player is enough to start, so the host can play a round alone, and the short
        // countdown and results keep the waits brief.
        runner.Config = new ActivityConfig(displayName: "Бревно", minPlayers: 1, maxPlayers: 4, countdownTime: 0.1f,
            maxDuration: 60f, resultsTime: 0.5f);
        runner.Activity = log;

        var top = new GameObject("PlatformTop");
        top.Transform.SetParent(go.Transform, false);
        var platform = new GameObject("Platform");
        platform.Transform.SetParent(go.Transform, false);
        platform.AddComponent<CylinderCollider>().Radius = 6f;
        var rotorObject = new GameObject("Rotor");
        rotorObject.Transform.SetParent(go.Transform, false);
        var rotor = rotorObject.AddComponent<Rigidbody>();
        rotor.IsKinematic = true;
        rotor.UseGravity = false;
        var variants = new GameObject[3];
        for (int n = 1; n <= 3; n++)
        {
            // Variant n carries n axes and lands at index n - 1: Rotor_1 has Axis_0, Rotor_3 has
            // Axis_0 to Axis_2. The rig test finds them by these names.
            var variant = new GameObject("Rotor_" + n);
            variant.Transform.SetParent(rotorObject.Transform, false);
            for (int i = 0; i < n; i++)
            {
                var axis = new GameObject(LogRotorRig.AxisPrefix + i);
                axis.Transform.SetParent(variant.Transform, false);
            }
            variants[n - 1] = variant;
        }
        var levels = new[]
        {
            new LogConfig(),
            new LogConfig(highBeamMask: 2),
            new LogConfig(escalationEnabled: true),
        };
        // The PlatformTop object exists in both scenes; the bare one differs by the null reference
        // passed here.
        log.Configure(levels[0], levels, variants, rotor, withTop ? top.Transform : null, 6f, platform.Transform);
        return log;
    }

    private TestAvatar Start(string scene = SceneName)
    {
        StartHost();
        LoadGlobal(scene);
        Assert.True(StepUntil(() =>
        {
            // Find gives null until the scene has loaded; the pattern below is false for null, so
            // the wait simply goes on.
            _runner = GameObject.Find("Activity_log")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _log = _runner.GetComponent<LogActivity>()!;
        // Two units from the centre is well inside the 6-unit deck.
        return SpawnOwnAvatar(Centre + new Vector3(2f, 0.9f, 0f));
    }

    private int CountLogged(string part) => Logged.Count(l => l.Text.Contains(part));

    [Fact]
    public void TheHostStepsTheLevelThroughEveryAssetAndAFloodIsCutAtTheBurstAndLoggedOnce()
    {
        Start();
        var seen = new List<int> { _log.Difficulty };
        for (int i = 0; i < 3; i++)
        {
            // Each step is awaited before the next is asked for, so that the list catches the
            // levels one by one.
            int before = _log.Difficulty;
            _log.RequestCycleDifficulty();
            Assert.True(StepUntil(() => _log.Difficulty != before));
            seen.Add(_log.Difficulty);
        }
        // Three levels wrap round: the step after level 2 leads back to level 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        Assert.True(_log.CanLocalChangeDifficulty);

        // Three steps spent from the burst of eight; a flood of twenty more gets five through.
        for (int i = 0; i < 20; i++) _log.RequestCycleDifficulty();
        Assert.True(StepUntil(() => CountLogged("идут слишком часто") == 1));
        Frames(5);
        // The flood starts from level 0, and five accepted steps give 5 % 3 = 2.
        Assert.Equal(5 % 3, _log.Difficulty);
        // Fifteen requests were cut, yet after five more frames the log still holds a single line
        // about it.
        Assert.Equal(1, CountLogged("идут слишком часто"));
    }

    [Fact]
    public void OnlyTheHostOrTheFirstParticipantMayStepTheLevelAndNobodyWhileTheRoundRuns()
    {
        Start();
        Assert.True(_runner.ServerJoin(Me));
        // Me + 100 has not joined and does not ask as host, so he is refused. The two calls below
        // pass, one for the first participant and one for the host flag, taking the level from 0
        // to 2.
        Assert.False(_log.ServerCycleDifficulty(Me + 100, host: false));
        Assert.True(_log.ServerCycleDifficulty(Me, host: false));
        Assert.True(_log.ServerCycleDifficulty(Me + 100, host: true));
        Assert.Equal(2, _log.Difficulty);
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        Assert.False(_log.CanChangeDifficulty);
        // The host flag does not override a running round.
        Assert.False(_log.ServerCycleDifficulty(Me, host: true));
    }

    [Fact]
    public void TheHostsOwnConnectionMayStepTheLevelThoughAnotherPlayerJoinedFirst()
    {
        Start();
        // Joining first makes the other player the first participant, so Me can pass only as host.
        Assert.True(_runner.ServerJoin(Me + 100));
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_log.CanLocalChangeDifficulty);
        _log.RequestCycleDifficulty();
        Assert.True(StepUntil(() => _log.Difficulty == 1));
        // The same player asked about without the host flag is refused, which shows that the
        // request above passed by its connection and not by his place in the list.
        Assert.False(_log.ServerCycleDifficulty(Me, host: false));
    }

    [Fact]
    public void AHostPlayerWhoDropsOffTheDeckIsToldWhyAndTheRoundOfOneEnds()
    {
        var avatar = Start();
        _runner.RequestJoin();
        Assert.True(StepUntil(() => _runner.IsLocalParticipant));
        // With a minimum of one player, this single ready mark is enough to bring the round on.
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _log.IsSpinning));
        Assert.Equal(-1, _log.RoundDirection);
        Assert.NotEqual(0, _log.Seed);
        Assert.Equal(new[] { Me }, _log.Remaining);
        // He is still in the round, so he may not act as a judge.
        Assert.False(_log.ServerJudge(Me, LogEventKind.Reverse));

        // The runner puts a player without arena points at its own origin; he steps up onto the deck.
        avatar.Transform.Position = Centre + new Vector3(2f, 0.9f, 0f);
        Frames(5);
        // Three units below the centre is under the deck, which counts as a fall; with nobody left
        // the round finishes by itself.
        avatar.Transform.Position = Centre + new Vector3(2f, -3f, 0f);
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results));
        Assert.Equal(ActivityStopReason.Finished, _runner.LastStopReason);
        Assert.True(StepUntil(() => _log.FeedbackKey == "log.out.fall"));
        Assert.False(_log.IsSpinning);
        Assert.Equal(45f, _log.CurrentAngle);
    }

    [Fact]
    public void ARoundStartedWithoutThePlatformTopFinishesAtOnceWithOneError()
    {
        Start(BareScene);
        // The incomplete setup is reported before anybody joins.
        Assert.Equal(1, CountLogged("у «Бревна» не заданы конфиг, бревно или помост"));
        _runner.RequestJoin();
        Assert.True(StepUntil(() => _runner.IsLocalParticipant));
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results));
        Assert.Equal(ActivityStopReason.Finished, _runner.LastStopReason);
        Assert.False(_log.IsSpinning);
        Assert.Equal(1, CountLogged("раунд не может начаться"));
        // One error comes from the setup and one from the refused start; a third would mean that a
        // report repeats.
        Assert.Equal(2, Logged.Count(l => l.Kind == LogKind.Error));
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, true)]
    public void TheRigShowsTheLevelsVariantRaisesItsHighBeamAndTurnsAxisZeroOntoTheRotorsBearing(int level, int axes, bool high)
    {
        Start();
        for (int i = 0; i < level; i++) Assert.True(_log.ServerCycleDifficulty(Me, host: true));
        // The rig follows the level in its frame updates, so the transforms are read a few frames
        // later.
        Frames(3);
        var rotor = _runner.Transform.Find("Rotor")!;
        var variants = Enumerable.Range(1, 3).Select(n => rotor.Find("Rotor_" + n)!.GameObject).ToArray();
        // Level 0 shows Rotor_1 and level 1 shows Rotor_2; the other two variants must be
        // inactive.
        Assert.Equal(Enumerable.Range(1, 3).Select(n => n == axes), variants.Select(v => v.ActiveSelf));
        var shown = variants[axes - 1].Transform;
        Assert.Equal(0f, shown.Find("Axis_0")!.LocalPosition.Y, 4);
        // Level 1 has highBeamMask 2, which is bit 1, so Axis_1 is raised to 1.45 - 0.35 = 1.1
        // while Axis_0 stays at 0.
        if (axes > 1) Assert.Equal(high ? 1.45f - 0.35f : 0f, shown.Find("Axis_1")!.LocalPosition.Y, 4);

        // Axis 0 lies along the rotor's +X; turned by the rotor's angle it points at that bearing.
        var along = shown.Find("Axis_0")!.TransformDirection(Vector3.UnitX);
        Assert.Equal(_log.CurrentAngle, LogMath.AngleOf(along.X, along.Y, along.Z), 2);
    }

    [Fact]
    public void AnEscalatingRoundStartsOnASmallerDeckAndTheDeckGrowsBackWhenItStops()
    {
        Start();
        // Two steps lead from level 0 to level 2, the escalating one.
        Assert.True(_log.ServerCycleDifficulty(Me, host: true));
        Assert.True(_log.ServerCycleDifficulty(Me, host: true));
        _runner.RequestJoin();
        Assert.True(StepUntil(() => _runner.IsLocalParticipant));
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _log.IsSpinning));
        var platform = _runner.Transform.Find("Platform")!;
        // The scale is awaited because it arrives some frames after the spin. X and Z go to 0.6
        // while Y stays 1, so the deck of radius 6 narrows to 3.6 without getting thinner, and the
        // rotor narrows with it.
        Assert.True(StepUntil(() => MathF.Abs(platform.LocalScale.X - 0.6f) < 1e-4f));
        Assert.Equal(1f, platform.LocalScale.Y);
        Assert.Equal(0.6f, platform.LocalScale.Z, 4);
        Assert.Equal(0.6f, _runner.Transform.Find("Rotor")!.LocalScale.X, 4);
        _runner.ServerFinishNow();
        Assert.True(StepUntil(() => MathF.Abs(platform.LocalScale.X - 1f) < 1e-4f));
    }
}
