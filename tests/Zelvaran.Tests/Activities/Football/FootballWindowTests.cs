using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Football;

/// <summary>The town's stadium hosted in the test window (under Xvfb) at noon, in each language: the pitch and the
/// ball, then a match with its score and team lines, the charge bar while the kick button is held, and the goal
/// banner. A HUD line, bar or banner that never shows fails. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class FootballWindowTests : GameTest
{
    private const string MenuScene = "FootballWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private FootballActivity _football = null!;
    private FootballHud _hud = null!;
    private NetworkPlayer _player = null!;

    private int Me => _manager.Server.LocalConnection!.ClientId;

    private bool StepUntil(Func<bool> condition, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(1f / 60f);
        }
        return true;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(1f / 60f);
    }

    private void Boot(string language)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        _manager = NetworkManager.Create();
        SceneRegistry.Register(MenuScene, _ => { });
        SceneManager.LoadNow(MenuScene, SceneLoadMode.Single);
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(StepUntil(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneNames.WorldNew));
        Assert.True(StepUntil(() =>
            GameObject.Find(WorldNewFootball.ObjectName)?.GetComponent<ActivityRunner>() is { IsServerInitialized: true, IsClientInitialized: true } r &&
            (_runner = r) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _football = _runner.GetComponent<FootballActivity>()!;
        _hud = _runner.GetComponent<FootballHud>()!;
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        Loc.SetLanguage(language);
    }

    private void Stand(Vector3 at, float yaw, float pitch, int frames = 120)
    {
        _player.TeleportLocal(at, MathEx.FromEuler(0f, yaw, 0f));
        _player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
        Frames(frames);
    }

    private static void CaptureWhen(string name, Func<bool> shown)
    {
        for (int i = 0; i < 40; i++)
        {
            TestWindow.Capture(name);
            if (shown()) return;
        }
        Assert.Fail(name + ": never shown");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_pitch_and_ball_then_a_match_with_score_team_charge_and_goal(string language)
    {
        Boot(language);
        // From the north stand's top row, looking south over the pitch at the ball on the centre spot.
        Stand(new Vector3(-254f, 4f, 58f), 200f, 28f, 240);
        var ball = _football.Ball!.Transform.Position;
        Assert.True(MathF.Abs(ball.X + 260f) < 0.1f && MathF.Abs(ball.Z - 40f) < 0.1f);
        TestWindow.Capture($"football-{language}-pitch");

        // A match of the host and one player without an avatar; the host is put beside the ball after the start.
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerJoin(901));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _hud.ScoreText.Length > 0, 60));
        Stand(new Vector3(-262f, 1f, 40f), 90f, 10f, 90);
        CaptureWhen($"football-{language}-score", () => _hud.ScoreText.Length > 0 && _hud.TeamText.Length > 0);
        Assert.Equal(FootballHud.ScoreLine(0, 0), _hud.ScoreText);

        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f)));
        Frames(2);
        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f), Left: true));
        Assert.True(StepUntil(() => _hud.IsChargeShown));
        Frames(30);
        CaptureWhen($"football-{language}-charge", () => _hud.IsChargeShown);
        InputSystem.QueueMouseState(new MouseState(new Vector2(480f, 270f)));
        Assert.True(StepUntil(() => !_hud.IsChargeShown));

        _football.ServerPutBall(new Vector3(-248.4f, 0.6f, 40f));
        Assert.True(StepUntil(() => _hud.GoalBannerText.Length > 0));
        CaptureWhen($"football-{language}-goal", () => _hud.GoalBannerText.Length > 0);
        Assert.True(StepUntil(() => _football.ScoreRed == 1));
        _runner.ServerCancel();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Idle && _hud.ScoreText.Length == 0));
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }

    public override void Dispose()
    {
        if (EngineObject.IsAlive(_manager))
        {
            _manager.Client.StopConnection();
            _manager.Server.StopConnection(true);
        }
        base.Dispose();
    }
}
