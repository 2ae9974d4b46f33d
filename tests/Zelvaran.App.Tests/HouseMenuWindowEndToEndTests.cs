using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.DayNight;

namespace Zelvaran.App.Tests;

/// <summary>A windowed client (under Xvfb) of a dedicated server in another process at the Activity House counter:
/// the interact key opens the menu, whose buttons are clicked with the mouse through the UI's event system.
/// Pictures of the menu in Russian and in English are kept as PNG files when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class HouseMenuWindowEndToEndTests : WindowClientTest
{
    private RaylibBackend? _window;

    public HouseMenuWindowEndToEndTests() : base("zvr-house-")
    {
    }

    private void Press(Key key) => WindowInput.Press(Frame, key);

    private void Click(Button button) => WindowInput.Click(Frame, button.RectTransform);

    private void Capture(string name)
    {
        // Three frames for the layout and the text of a window just shown or rewritten.
        for (int i = 0; i < 3; i++) Frame();
        WindowInput.Capture(_window!, Frame, name);
    }

    private static NetworkPlayer? Mine() => WindowInput.Mine();

    private static Button ButtonIn(ActivityHouseMenu menu, string name) =>
        menu.Window!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name);

    /// <summary>The list item showing the runner, clicked as a player picks a game: the window opens on the first
    /// game of the town's order, the quiz studio.</summary>
    private void Pick(ActivityHouseMenu menu, ActivityRunner runner)
    {
        var item = menu.Window!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name.StartsWith("Game ", StringComparison.Ordinal) &&
            b.GameObject.GetComponentsInChildren<TextLabel>().Any(l => l.Text.StartsWith("<b>" + runner.DisplayName + "</b>", StringComparison.Ordinal)));
        Click(item);
        Assert.True(RunUntil(() => ReferenceEquals(menu.Selected, runner), TimeSpan.FromSeconds(5)));
    }

    private static string CaptionOf(Button button) =>
        button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<TextLabel>()!.Text;

    /// <summary>Read by its name, as the play driver reads it.</summary>
    private static Button DifficultyButton(ActivityHouseMenu menu) =>
        (Button)typeof(ActivityHouseMenu).GetField("_difficultyButton",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(menu)!;

    private void Reopen(ActivityHouseMenu menu, string language)
    {
        menu.Close();
        Frame();
        Loc.SetLanguage(language);
        Frame();
        menu.Open();
        Assert.True(RunUntil(() => menu.IsOpen, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void At_the_counter_e_opens_the_log_card_where_a_client_steps_the_empty_games_level_joins_and_readies()
    {
        var server = ServerLauncher.Peer(out int port);
        _peers.Add(server);
        _window = JoinInWindow(port, "Zelvaran house");
        foreach (var cycle in GameObject.FindAll<DayNightCycle>()) cycle.HourOverride = 13f;
        var me = Mine()!;
        var menu = GameObject.FindFirst<ActivityHouseMenu>()!;
        var runner = ActivityRunner.All.First(r => r.ActivityId == LogActivity.ActivityId);
        var log = runner.GetComponent<LogActivity>()!;
        Assert.True(RunUntil(() => runner.IsNetworkSpawned && log.IsNetworkSpawned, Boot), Dump());
        Assert.Equal(0, log.Difficulty);

        // Put by the server in front of the counter, facing it, then looking down until the aim meets it.
        server.Send("serverteleport " + me.ClientId + " 0 0 27.2");
        Assert.True(server.WaitForLine("PEER serverteleport " + me.ClientId, Boot), Dump());
        Assert.True(RunUntil(() => Vector2.Distance(new Vector2(me.Position.X, me.Position.Z), new Vector2(0f, 27.2f)) < 0.3f,
            TimeSpan.FromSeconds(20)), "at " + me.Position);
        var camera = me.GetComponent<PlayerCamera>() ?? GameObject.FindFirst<PlayerCamera>()!;
        var interactor = me.GetComponent<Interactor>()!;
        bool aimed = false;
        foreach (float pitch in new[] { 20f, 30f, 40f, 10f, -20f, -30f })
        {
            camera.SetLook(0f, pitch);
            if (RunUntil(() => ReferenceEquals(interactor.Current, menu), TimeSpan.FromSeconds(1.5)))
            {
                aimed = true;
                break;
            }
        }
        Assert.True(aimed, "the aim never met the counter from " + me.Position);

        Loc.SetLanguage("ru");
        Press(Key.E);
        Assert.True(menu.IsOpen);
        Pick(menu, runner);
        var button = DifficultyButton(menu);
        Assert.True(RunUntil(() => button.Interactable, TimeSpan.FromSeconds(5)));
        Assert.Equal(Loc.T("ui.log.join_hint"), menu.ReasonText);
        Capture("house-ru-log");
        Reopen(menu, "en");
        Pick(menu, runner);
        // The window is written anew in the other language.
        button = DifficultyButton(menu);
        Assert.Equal(Loc.T("ui.log.difficulty", Loc.T("ui.log.level.0")), CaptionOf(button));
        Capture("house-en-log");

        // The empty game's level, stepped by a client that is not the host.
        Click(button);
        Assert.True(RunUntil(() => log.Difficulty == 1, TimeSpan.FromSeconds(10)), Dump());
        Assert.True(RunUntil(() => CaptionOf(button) == Loc.T("ui.log.difficulty", Loc.T("ui.log.level.1")), TimeSpan.FromSeconds(5)));

        Click(ButtonIn(menu, "Join"));
        Assert.True(RunUntil(() => runner.IsLocalParticipant, TimeSpan.FromSeconds(10)), Dump());
        Assert.True(RunUntil(() => CaptionOf(ButtonIn(menu, "Join")) == Loc.T("house.leave"), TimeSpan.FromSeconds(5)));
        Assert.True(menu.IsOpen);
        Assert.Equal(Loc.T("ui.log.ready_hint"), menu.ReasonText);
        Assert.False(ButtonIn(menu, "Start").GameObject.ActiveSelf);

        // Ready: the only player is all the players, the countdown begins and the window makes way.
        Click(ButtonIn(menu, "Ready"));
        Assert.True(RunUntil(() => runner.State == ActivityState.Countdown, TimeSpan.FromSeconds(10)), Dump());
        Assert.True(RunUntil(() => !menu.IsOpen, TimeSpan.FromSeconds(2)));

        // The round ended by the server: the menu on a game in its results.
        Assert.True(RunUntil(() => runner.State == ActivityState.Running, TimeSpan.FromSeconds(15)), Dump());
        server.Send("activity " + LogActivity.ActivityId + " finish");
        Assert.True(RunUntil(() => runner.State == ActivityState.Results, TimeSpan.FromSeconds(10)), Dump());
        menu.Open();
        Assert.Same(runner, menu.Selected);
        Assert.True(RunUntil(() => menu.ReasonText.Length > 0, TimeSpan.FromSeconds(2)));
        Capture("house-en-results");
        Reopen(menu, "ru");
        Assert.Equal(Loc.T("house.status.results"), menu.Window!.GetComponentsInChildren<TextLabel>()
            .First(l => l.GameObject.Name == "Status").Text);
        Capture("house-ru-results");
        menu.Close();
    }
}
