using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.World.DayNight;
using Zelvaran.World.Seasons;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The town's jetties hosted in the test window (under Xvfb) at noon: the host's player at jetty 0 waits,
/// gets a bite and reels, in English at a desk and in Russian on a touch screen with its round button; then the
/// river in winter with the fishing boxes by the holes. A panel, bar or button that never shows fails.</summary>
public sealed class FishingWindowTests : GameTest
{
    private const string MenuScene = "FishingWindowMenu";
    private NetworkManager _manager = null!;
    private FishingService _service = null!;
    private FishingHud _hud = null!;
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

    private void Boot(string language, bool mobile)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        PlatformCapabilities.SetMobileDetectorForTests(() => mobile);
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
            GameObject.FindFirst<FishingService>() is { IsServerInitialized: true, IsClientInitialized: true } s &&
            (_service = s) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _hud = _service.GetComponent<FishingHud>()!;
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
    [InlineData("en", false)]
    [InlineData("ru", true)]
    public void Waiting_biting_and_reeling_at_a_jetty_then_the_river_in_winter(string language, bool mobile)
    {
        Boot(language, mobile);
        Stand(new Vector3(-60f, -1.2f, -151.8f), 0f, 5f, 180);
        _service.RequestCast(0);
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateWaiting));
        CaptureWhen($"fishing-{language}-waiting", () => _hud.StateText.Length > 0);

        Assert.True(_service.BiteNowForTests(Me));
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateBite));
        CaptureWhen($"fishing-{language}-bite", () => _hud.StateText.Length > 0 && (!mobile || _hud.TouchActionForTests?.GameObject.ActiveSelf == true));

        _hud.PressAction();
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateReeling && _hud.AreBarsShown));
        _hud.PressAction();
        Frames(20);
        CaptureWhen($"fishing-{language}-reeling", () => _hud.AreBarsShown);
        Assert.True(_hud.Reel!.Progress > 0f);
        _service.RequestStop();
        Assert.True(StepUntil(() => _service.LocalState == FishingService.StateNone));

        var season = GameObject.FindFirst<WorldSeason>()!;
        season.RequestToggle();
        Assert.True(StepUntil(() => season.IsWinter));
        Assert.True(GameObject.Find(WorldNewFishing.BoxPrefix + "0")!.ActiveInHierarchy);
        Stand(new Vector3(-58f, -1.55f, -136f), 200f, 15f, 180);
        TestWindow.Capture($"fishing-{language}-winter");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }

    public override void Dispose()
    {
        PlatformCapabilities.SetMobileDetectorForTests(null);
        if (EngineObject.IsAlive(_manager))
        {
            _manager.Client.StopConnection();
            _manager.Server.StopConnection(true);
        }
        base.Dispose();
    }
}
