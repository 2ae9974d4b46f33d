/*
 * Drives one client in this process through a timed round and then a room game, checking each
 * screen by the text its components hold and keeping a frame of most stages. The one test is a
 * single chain: connect, join, ready, walk, finish, results, language switch, close, rejoin,
 * leave, enter the room. The steps share the runner, its HUD and results components, the queued
 * key state and the current language, so moving one step changes what later ones see.
 * Server-driven changes arrive over the network, hence a wait comes before the exact checks.
 */
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.TestPeer;

namespace Zelvaran.App.Tests;

/// <summary>A player in a real window (under Xvfb) on a dedicated server in another process sees the activity's
/// HUD through a round, the live score and the results card, in Russian and in English, the boards in the town and
/// the inside of the room fixture, and leaves by holding Backspace. Frames are kept as PNG files when
/// ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class ActivityViewsWindowTests : WindowGameTest
{
    [Fact]
    public void A_player_in_a_window_sees_the_hud_live_score_results_card_boards_and_room_in_both_languages()
    {
        string address = OpenOnServer("Zelvaran activity views");
        // Comes before StartClient, so the fixture is registered here long before the server is
        // told to spawn it.
        ViewsFixture.Register(Zelvaran.Net.NetworkManager.Instance);
        PlayerNameStore.Save("Вика");
        Assert.True(ServiceLocator.Get<INetworkService>().StartClient(address));
        ActivityRunner? runner = null;
        // The lookup repeats on each poll because the runner appears only after it has spawned
        // here. The failure text is an ordinary argument, evaluated after the wait, so Dump()
        // describes the state at the end of it.
        Assert.True(RunUntil(() =>
        {
            runner = ActivityRunner.All.FirstOrDefault(r => r.ActivityId == TimedTestActivity.ActivityId && r.IsNetworkSpawned);
            return SceneManager.ActiveScene.Name == SceneNames.WorldNew && runner != null && runner.LocalClientId >= 0 &&
                   GameObject.FindAll<NetworkPlayer>().Any(p => p.IsLocal);
        }, Boot), Dump());
        if (GameObject.FindFirst<Zelvaran.World.DayNight.DayNightCycle>() is { } cycle) cycle.HourOverride = 12f;
        var hud = runner!.GetComponent<ActivityHud>()!;
        var results = runner.GetComponent<ActivityResultsView>()!;
        Assert.False(hud.IsShown);

        runner.RequestJoin();
        // Waits for the text as well as the visibility, since the equality checks below read once
        // and do not retry. No language is set before them: the Russian strings rest on the one in
        // force at the start.
        Assert.True(RunUntil(() => hud.IsShown && hud.StageText.Length > 0, Boot), Dump());
        Assert.Equal("ПРОГУЛКА НА ВРЕМЯ", hud.TitleText);
        Assert.Equal("Записались 1 из 8, готовы 0", hud.StageText);
        Assert.Equal("Отметьте готовность: E у зелёной кнопки «Готов» у площадки", hud.SubText);
        Capture("views-lobby-ru");

        // With one player signed up, that player's readiness alone is enough to start the
        // countdown.
        runner.RequestToggleReady();
        Assert.True(RunUntil(() => runner.State == ActivityState.Countdown && hud.CountdownText.Length > 0, Boot), Dump());
        Assert.StartsWith("Старт через ", hud.StageText);
        Assert.True(hud.Help!.IsShown);
        Assert.Contains("Backspace", hud.Help.Text);
        Capture("views-countdown-ru");

        Assert.True(RunUntil(() => runner.State == ActivityState.Running && results.IsLiveShown, Boot), Dump());
        // W stays down until the empty state is queued below, so the player keeps walking while
        // the score climbs to 2.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        Assert.True(RunUntil(() => runner.Ranking.Count == 1 && runner.Ranking[0].Score >= 2f, TimeSpan.FromSeconds(20)), Dump());
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        // Accepts 0:00 to 1:59: "1:07" passes, "2:00" and "0:60" do not.
        Assert.Matches("^[01]:[0-5][0-9]$", hud.StageText);
        Assert.Equal(Loc.T("activity.test_timed.goal"), hud.ObjectiveText);
        Assert.StartsWith("<b>Счёт</b>\n", results.LiveText);
        Capture("views-running-ru");

        // Ends the round by command, so the test need not wait for its clock to run out.
        Server!.Send("activity " + TimedTestActivity.ActivityId + " finish");
        Assert.True(RunUntil(() => results.IsResultsShown && results.TableText.Length > 0, Boot), Dump());
        Assert.False(hud.IsShown);
        Assert.Equal("Итоги: Прогулка на время", results.TitleText);
        Assert.Contains("Вика", results.TableText);
        Assert.Contains("ещё раз: 0 из 1", results.RematchText);
        Assert.True(UiInputFocus.IsBlocking);
        // The results card's scale keeps it inside the small window.
        Assert.InRange(results.Card!.Transform.LocalScale.X, ActivityResultsView.MinCardScale, 1f);
        Capture("views-results-ru");

        // Switched while the card is open, so the wait proves that text already on screen is
        // translated in place.
        Loc.SetLanguage("en");
        Assert.True(RunUntil(() => results.TitleText == "Results: Timed walk", TimeSpan.FromSeconds(10)), results.TitleText);
        Assert.Contains("play again: 0 of 1", results.RematchText);
        Assert.Equal(("Play again", "Back to the world"), (results.AgainCaption, results.CloseCaption));
        Capture("views-results-en");
        var board = GameObject.FindAll<ActivityBoard>().Single(b => ReferenceEquals(b.Runner, runner)).GetComponent<WorldText>()!;
        var house = GameObject.FindFirst<ActivityHouseBoard>()!.GetComponent<WorldText>()!;
        // The pattern binds the first game's index only when it is found. A missing second game
        // gives -1, which can never exceed an index of 0 or more, so the order check also proves
        // presence.
        Assert.True(RunUntil(() => board.Text.StartsWith("Timed walk\n", StringComparison.Ordinal) &&
                                   // The house board lists the town's games in its order: the log pool before the timed walk.
                                   house.Text.IndexOf("<b>Log rolling</b>  ", StringComparison.Ordinal) is >= 0 and var log &&
                                   house.Text.IndexOf("\n<b>Timed walk</b>  ", StringComparison.Ordinal) > log, TimeSpan.FromSeconds(10)),
            board.Text + "\n" + house.Text);

        // Escape closes the card; back in the lobby after the results, Backspace held a second leaves.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Escape));
        // Gives the press a frame of its own before the release is queued.
        Frame();
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(RunUntil(() => !results.IsResultsShown && !UiInputFocus.IsEscapeHeld, TimeSpan.FromSeconds(5)));
        // Joining again waits for Idle, so the sign-up opens a new lobby with the ready count back
        // at 0.
        Assert.True(RunUntil(() => runner.State == ActivityState.Idle, Boot), Dump());
        runner.RequestJoin();
        Assert.True(RunUntil(() => hud.IsShown && runner.State == ActivityState.Lobby, Boot), Dump());
        Assert.Equal("Signed up 1 of 8, ready 0", hud.StageText);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Backspace));
        // Stops midway through the hold, while the leaving caption can still be read. Backspace
        // stays down until the player is out.
        Assert.True(RunUntil(() => hud.LeaveProgress > 0.5f, TimeSpan.FromSeconds(5)));
        Assert.StartsWith("Leaving", hud.Help!.Text);
        Capture("views-leaving-en");
        Assert.True(RunUntil(() => !runner.IsLocalParticipant, TimeSpan.FromSeconds(10)), Dump());
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(RunUntil(() => !hud.IsShown, TimeSpan.FromSeconds(5)));

        // The room fixture: the door takes this player inside, where its board and buttons stand.
        Server!.Send("fixture spawn");
        ActivityRunner? fixture = null;
        Assert.True(RunUntil(() => (fixture = ActivityRunner.All.FirstOrDefault(r => r.ActivityId == ViewsFixture.Id && r.IsNetworkSpawned)) != null,
            Boot), Dump());
        // Rooms have an exit door too, so it is filtered out. Entering also signs the player up:
        // no RequestJoin follows.
        var door = GameObject.FindAll<ActivityRoomDoor>().First(d => d.Room?.Runner == fixture && !d.IsExit);
        door.Interact(default);
        Assert.True(RunUntil(() => fixture!.IsLocalParticipant, Boot), Dump());
        var own = GameObject.FindAll<NetworkPlayer>().Single(p => p.IsLocal);
        Assert.True(ViewsFixture.RoomSlot.Contains(own.Transform.Position), own.Transform.Position.ToString());
        // The town has ready and start buttons of its own beside its pads: these are the room's.
        var ready = GameObject.FindAll<ActivityReadyButton>().Single(b => b.Runner == fixture);
        Assert.Equal(ActivityReadyButton.ReadyPrompt, ready.Prompt);
        Assert.True(ready.CanInteract(default));
        // The player has joined but not marked ready: the ready button accepts, the start button
        // refuses.
        Assert.False(GameObject.FindAll<ActivityStartButton>().Single(b => b.Runner == fixture).CanInteract(default));
        var roomBoard = GameObject.FindAll<ActivityBoard>().Single(b => b.GameObject.Scene?.Name == ViewsFixture.RoomScene);
        Assert.True(RunUntil(() => roomBoard.GetComponent<WorldText>()!.Text.StartsWith("Fixture <b>room</b>\n", StringComparison.Ordinal),
            TimeSpan.FromSeconds(10)));
        // Runs a fixed 240 frames, with no condition, between the board's text appearing and the
        // picture.
        for (int i = 0; i < 240; i++) Frame();
        Capture("views-room-en");
    }
}
