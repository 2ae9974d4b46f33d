using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.App.Tests;

/// <summary>A player in a real window (under Xvfb) on a dedicated server in another process sees his fight HUD:
/// the health bar in its own colour and in the danger colour, the drunk line, the key hint, and the knock-out
/// message with its count-down. Frames are kept as PNG files when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class CombatHudWindowTests : WindowGameTest
{
    [Fact]
    public void A_player_in_a_window_sees_his_health_fall_into_the_danger_colour_his_drunk_line_and_his_knock_out()
    {
        string address = OpenOnServer("Zelvaran fight HUD");
        PlayerNameStore.Save("Боец");
        Assert.True(ServiceLocator.Get<INetworkService>().StartClient(address));
        PlayerCombat? own = null;
        Assert.True(RunUntil(() =>
        {
            own = GameObject.FindAll<PlayerCombat>().FirstOrDefault(c => c.IsNetworkSpawned && c.IsOwner);
            return SceneManager.ActiveScene.Name == SceneNames.WorldNew && own != null;
        }, Boot), Dump());
        if (GameObject.FindFirst<Zelvaran.World.DayNight.DayNightCycle>() is { } cycle) cycle.HourOverride = 12f;
        var hud = own!.GetComponentInChildren<CombatHud>()!;
        Assert.True(RunUntil(() => hud.IsShown && hud.HealthBar != null && hud.Hint != null, Boot), Dump());
        Assert.Equal(UiSkin.Health, hud.HealthBar!.FillColor);
        Assert.Equal(1f, hud.HealthBar.Share, 3);
        Capture("combat-hud-full");

        string id = own.OwnerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Server!.Send("serverhit " + id + " 5");
        Assert.True(Server.WaitForLine("PEER serverhit state=Fine", Boot), Dump());
        Assert.True(RunUntil(() => hud.HealthBar.Share is > 0f and <= CombatHud.LowHealthShare, Boot), Dump());
        Assert.Equal(UiTheme.Danger, hud.HealthBar.FillColor);
        Server.Send("serverdrink " + id);
        Assert.True(Server.WaitForLine("PEER serverdrink ok", Boot), Dump());
        Assert.True(RunUntil(() => hud.Status is { } s && s.GameObject.ActiveInHierarchy && s.Text.StartsWith("Пьян: ", StringComparison.Ordinal), Boot), Dump());
        Capture("combat-hud-low-drunk");

        Server.Send("serverhit " + id + " 4");
        Assert.True(Server.WaitForLine("PEER serverhit state=KnockedOut", Boot), Dump());
        Assert.True(RunUntil(() => hud.Message is { } m && m.Text.StartsWith("Вы в нокауте. Встанете через ", StringComparison.Ordinal), Boot), Dump());
        Capture("combat-hud-ko");
        Assert.True(RunUntil(() => own.State == FighterState.Fine && hud.Message == null, TimeSpan.FromSeconds(30)), Dump());
    }
}
