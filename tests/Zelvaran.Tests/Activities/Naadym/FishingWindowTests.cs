using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.World.Seasons;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The town's jetties hosted in the test window (under Xvfb) at noon: the host's player at jetty 0 waits,
/// gets a bite and reels, in English at a desk and in Russian on a touch screen with its round button; then the
/// river in winter with the fishing boxes by the holes. A panel, bar or button that never shows fails.</summary>
public sealed class FishingWindowTests : TownWindowHostTest
{
    private const string MenuScene = "FishingWindowMenu";
    private FishingService _service = null!;
    private FishingHud _hud = null!;

    private void Boot(string language, bool mobile)
    {
        PlatformCapabilities.SetMobileDetectorForTests(() => mobile);
        Boot(language, MenuScene, () => (_service = GameObject.FindFirst<FishingService>()!) is { IsServerInitialized: true, IsClientInitialized: true });
        _hud = _service.GetComponent<FishingHud>()!;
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
        // Tapping on: one tap's reel is less than a hard fish wins back in the rest after it.
        for (int i = 0; i < 20; i++)
        {
            _hud.PressAction();
            Frames(1);
        }
        Assert.True(_hud.Reel!.Progress > 0f, $"progress {_hud.Reel.Progress}, tension {_hud.Reel.Tension}, difficulty {_hud.Reel.Difficulty}");
        CaptureWhen($"fishing-{language}-reeling", () => _hud.AreBarsShown);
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
        base.Dispose();
    }
}
