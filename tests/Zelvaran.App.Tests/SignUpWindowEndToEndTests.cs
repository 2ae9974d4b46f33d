using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.DayNight;

namespace Zelvaran.App.Tests;

/// <summary>A windowed client (under Xvfb) of a dedicated server in another process signs up on the timed walk's
/// pad, reads the HUD's hint naming the key, and readies with E at the stand beside the pad without stepping off
/// it: the countdown begins. Pictures in Russian and English are kept when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class SignUpWindowEndToEndTests : WindowClientTest
{
    private RaylibBackend? _window;

    public SignUpWindowEndToEndTests() : base("zvr-signup-")
    {
    }

    private void Capture(string name)
    {
        for (int i = 0; i < 3; i++) Frame();
        WindowInput.Capture(_window!, Frame, name);
    }

    [Fact]
    public void On_the_pad_the_hud_names_the_key_and_e_at_the_stand_readies_without_stepping_off()
    {
        var server = ServerLauncher.Peer(out int port);
        _peers.Add(server);
        _window = JoinInWindow(port, "Zelvaran sign-up", "ru");
        foreach (var cycle in GameObject.FindAll<DayNightCycle>()) cycle.HourOverride = 13f;
        var me = WindowInput.Mine()!;
        var runner = ActivityRunner.All.First(r => r.ActivityId == TimedTestActivity.ActivityId);
        Assert.True(RunUntil(() => runner.IsNetworkSpawned, Boot), Dump());
        var stand = GameObject.Find(WorldNewSignUp.StandPrefix + runner.ActivityId)!;
        var ready = stand.GetComponentInChildren<ActivityReadyButton>()!;

        // Onto the pad, by its east edge, facing the stand.
        var spot = ready.Transform.Position + new Vector3(-1f, 0f, 0f);
        server.Send($"serverteleport {me.ClientId} {spot.X.ToString(System.Globalization.CultureInfo.InvariantCulture)} 0 " +
                    spot.Z.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(server.WaitForLine("PEER serverteleport " + me.ClientId, Boot), Dump());
        Assert.True(RunUntil(() => runner.IsLocalParticipant, TimeSpan.FromSeconds(20)), "at " + me.Position + "\n" + Dump());
        var hud = GameObject.FindAll<ActivityHud>().First(h => ReferenceEquals(h.Runner, runner));
        string key = KeyNames.Label(ServiceLocator.Get<PlayerInputReader>().Actions?.FindActionMap(PlayerActionNames.Map)
            ?.FindAction(PlayerActionNames.Interact), PlayerActionNames.Interact);
        Assert.Equal("E", key);
        Assert.True(RunUntil(() => hud.SubText.Contains(" E ", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), hud.SubText);

        var camera = me.GetComponent<PlayerCamera>() ?? GameObject.FindFirst<PlayerCamera>()!;
        var interactor = me.GetComponent<Interactor>()!;
        bool aimed = false;
        foreach (float pitch in new[] { 30f, 25f, 35f, 40f, 20f, 45f })
        {
            camera.SetLook(90f, pitch);
            if (RunUntil(() => ReferenceEquals(interactor.Current, ready), TimeSpan.FromSeconds(1.5)))
            {
                aimed = true;
                break;
            }
        }
        Assert.True(aimed, "the aim never met the ready button from " + me.Position);
        Capture("signup-ru-pad");
        Loc.SetLanguage("en");
        Assert.True(RunUntil(() => hud.SubText.StartsWith("Mark yourself ready: E ", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), hud.SubText);
        Capture("signup-en-pad");

        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => runner.IsLocalReady || runner.State == ActivityState.Countdown, TimeSpan.FromSeconds(10)), Dump());
        Assert.True(RunUntil(() => runner.State == ActivityState.Countdown, TimeSpan.FromSeconds(10)), Dump());
        Assert.True(runner.IsLocalParticipant, "readying signed the player out");
        Capture("signup-en-countdown");
    }
}
