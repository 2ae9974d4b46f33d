/*
 * Drives one windowed client inside the test process against a separate server process, so client
 * objects are read directly while the server is reached by text commands and its output lines. The
 * steps depend on each other: join, wait for the activity to spawn, enter the room, get teleported
 * to the button, find a camera pitch that focuses it, then press E. Capture needs the window that
 * the join returns, and the case id noted before the press is what proves the step.
 */
using System.Globalization;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.App.Tests;

/// <summary>A windowed client (under Xvfb) of a dedicated server in another process walks into the bureau's office,
/// reads its board, aims at the next-case button, reads the prompt and presses E: as the runner's first participant
/// on a server without a player of its own, he steps the case, and the board shows the next one. Pictures in Russian
/// and English are kept when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class ShamanOfficeWindowEndToEndTests : WindowClientTest
{
    private RaylibBackend? _window;

    public ShamanOfficeWindowEndToEndTests() : base("zvr-office-")
    {
    }

    private void Capture(string name)
    {
        // Run three frames first so that a camera or language change made just before the call can
        // reach the picture.
        for (int i = 0; i < 3; i++) Frame();
        WindowInput.Capture(_window!, Frame, name);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the server command whatever the machine's
    /// locale; 12.3456 becomes "12.346" and 2 becomes "2".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void On_a_dedicated_server_the_first_participant_steps_the_case_with_E_at_the_office_button()
    {
        var server = ServerLauncher.Peer(out int port);
        _peers.Add(server);
        _window = JoinInWindow(port, "Zelvaran office", "ru");
        var me = WindowInput.Mine()!;
        var runner = ActivityRunner.All.First(r => r.ActivityId == ShamanActivity.ActivityId);
        Assert.True(RunUntil(() => runner.IsNetworkSpawned, Boot), Dump());
        var game = runner.GetComponent<ShamanActivity>()!;
        Assert.True(RunUntil(() => game.ChosenCaseId.Length > 0 && game.ServerIsDedicated, Boot), Dump());
        string first = game.ChosenCaseId;

        runner.GetComponent<ActivityRoom>()!.RequestEnter();
        Assert.True(RunUntil(() => runner.IsLocalParticipant && GameObject.FindFirst<ShamanOfficeBoard>() is { Text.Text.Length: > 0 },
            Boot), Dump());
        // Both kinds of office button share this type, so the flag rules out the one that steps
        // the location.
        var button = GameObject.FindAll<ShamanCaseButton>().First(b => !b.ChangesLocation);
        Assert.True(RunUntil(() => button.CanInteract(new InteractionContext(me.GameObject, button.Transform.Position)), TimeSpan.FromSeconds(10)),
            Dump());

        // In front of the button, looking at it.
        var spot = button.Transform.Position + new System.Numerics.Vector3(0f, 0f, -1.5f);
        server.Send($"serverteleport {me.ClientId} {F(spot.X)} {F(spot.Y - 1f)} {F(spot.Z)}");
        Assert.True(server.WaitForLine("PEER serverteleport " + me.ClientId, Boot), Dump());
        // The sent point is already 1 below spot, so the 1.5 tolerance leaves about 1.1 of
        // horizontal drift.
        Assert.True(RunUntil(() => System.Numerics.Vector3.Distance(me.Position, spot) < 1.5f, TimeSpan.FromSeconds(10)), "at " + me.Position);
        var camera = me.GetComponent<PlayerCamera>() ?? GameObject.FindFirst<PlayerCamera>()!;
        var interactor = me.GetComponent<Interactor>()!;
        bool aimed = false;
        // Pitches fan out from 20 degrees, each held up to 1.5 s, so a button that is never met
        // fails after about 9 s.
        foreach (float pitch in new[] { 20f, 25f, 15f, 30f, 10f, 35f })
        {
            camera.SetLook(0f, pitch);
            if (RunUntil(() => ReferenceEquals(interactor.Current, button), TimeSpan.FromSeconds(1.5)))
            {
                aimed = true;
                break;
            }
        }
        Assert.True(aimed, "the aim never met the case button from " + me.Position);
        var prompt = GameObject.FindFirst<InteractionPromptView>()!;
        Assert.True(RunUntil(() => prompt.Hint is { IsShown: true } h && h.Text.Contains(button.Prompt, StringComparison.Ordinal),
            TimeSpan.FromSeconds(5)), prompt.Hint?.Text);
        Capture("shaman-office-ru-aim");
        camera.SetLook(0f, -8f);
        Capture("shaman-office-ru-board");
        Loc.SetLanguage("en");
        camera.SetLook(0f, -8f);
        Capture("shaman-office-en-board");

        // The board pictures turned the camera away, so the focus has to be found again before E
        // can act on the button; the assert after the loop catches a scan that ran out.
        foreach (float pitch in new[] { 20f, 25f, 15f, 30f, 10f, 35f })
        {
            camera.SetLook(0f, pitch);
            if (RunUntil(() => ReferenceEquals(interactor.Current, button), TimeSpan.FromSeconds(1.5))) break;
        }
        Assert.True(ReferenceEquals(interactor.Current, button));
        Capture("shaman-office-en-aim");
        WindowInput.Press(Frame, Key.E);
        Assert.True(RunUntil(() => game.ChosenCaseId != first, TimeSpan.FromSeconds(10)), Dump());
        var board = GameObject.FindFirst<ShamanOfficeBoard>()!;
        // The title is read anew on each poll, so the board is compared with the case chosen at
        // that moment.
        Assert.True(RunUntil(() => board.Text!.Text.Contains(game.ChosenCase!.Title!, StringComparison.Ordinal), TimeSpan.FromSeconds(5)),
            board.Text!.Text);
        camera.SetLook(0f, -8f);
        Capture("shaman-office-en-stepped");
    }
}
