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

/// <summary>The festival's stage hosted in the test window (under Xvfb) at noon, in each language: the host sings,
/// with the notes falling towards the hit line, a lit lane after a press and the judgement. A field without notes
/// fails. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class KhoomeiWindowTests : GameTest
{
    private const string MenuScene = "KhoomeiWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private KhoomeiActivity _song = null!;
    private KhoomeiHud _hud = null!;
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
            GameObject.Find(WorldNewKhoomei.ObjectName)?.GetComponent<ActivityRunner>() is { IsServerInitialized: true, IsClientInitialized: true } r &&
            (_runner = r) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _song = _runner.GetComponent<KhoomeiActivity>()!;
        _hud = _runner.GetComponent<KhoomeiHud>()!;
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
    public void Falling_notes_a_lit_lane_and_the_judgement(string language)
    {
        Boot(language);
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _hud.IsShown, 60));
        Assert.True(StepUntil(() => _song.SongTime > 2.2f, 20));
        CaptureWhen($"khoomei-{language}-notes", () => _hud.VisibleNotes > 0);
        var first = _song.Chart[0];
        Assert.True(StepUntil(() => _song.SongTime >= first.Time - 0.1f, 10));
        _hud.Press(first.Lane);
        Assert.True(StepUntil(() => _hud.JudgeText.Length > 0));
        CaptureWhen($"khoomei-{language}-lit", () => _hud.JudgeText.Length > 0);
        _runner.ServerCancel();
        Assert.True(StepUntil(() => !_hud.IsShown));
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
