using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The festival's ring hosted in the test window (under Xvfb) at noon, in each language: the host and a
/// second player are called to the ring, fight, and the second one's leaving hands the host the match. The line of
/// each stage must show. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class KhureshWindowTests : GameTest
{
    private const string MenuScene = "KhureshWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private KhureshActivity _khuresh = null!;
    private KhureshHud _hud = null!;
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
            GameObject.Find(WorldNewKhuresh.ObjectName)?.GetComponent<ActivityRunner>() is { IsServerInitialized: true, IsClientInitialized: true } r &&
            (_runner = r) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _khuresh = _runner.GetComponent<KhureshActivity>()!;
        _hud = _runner.GetComponent<KhureshHud>()!;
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
    public void The_wrestling_line_in_each_stage(string language)
    {
        Boot(language);
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerJoin(901));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _khuresh.Stage == KhureshActivity.StageIntro, 60));
        Frames(30);
        CaptureWhen($"khuresh-{language}-intro", () => _hud.Text.Length > 0);
        Assert.True(StepUntil(() => _khuresh.Stage == KhureshActivity.StageFight));
        Frames(30);
        CaptureWhen($"khuresh-{language}-fight", () => _hud.Text.Length > 0);
        Assert.True(_runner.ServerLeave(901));
        Assert.True(StepUntil(() => _khuresh.Stage == KhureshActivity.StagePause));
        Frames(10);
        CaptureWhen($"khuresh-{language}-winner", () => _hud.Text.Length > 0);
        Assert.Equal(Me, _khuresh.LastWinner);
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
