using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.DayNight;

namespace Zelvaran.App.Tests;

/// <summary>A thing in front of the player that says yes or no, with its own reason, for the prompt's pictures.</summary>
public sealed class ScreenshotInteractable : Component, IInteractable, IInteractionFeedback
{
    public bool Allowed { get; set; } = true;
    public string Prompt => Loc.Language == "en" ? "sit on the bench" : "сесть на скамейку";
    public bool CanInteract(InteractionContext context) => Allowed;
    public void Interact(InteractionContext context) { }
    public string UnavailableReason(InteractionContext context) => Loc.T("interaction.occupied");
    public bool PreserveHeldItem => false;
}

/// <summary>The dedicated server (a test peer) that the menu cases join through the menu, one for the class: each
/// case's player comes as a new connection and goes with its case, so a case finds the server as a fresh one, with
/// nobody on it, and reads the server's lines from its own start on.</summary>
public sealed class MenusServer : IDisposable
{
    public MenusServer() => Server = ServerLauncher.Peer(out _port);

    private readonly int _port;

    public AppProcess Server { get; }
    public string Address => ServerLauncher.Loopback(_port);

    /// <summary>Waits until the server lists nobody (the last case's player has gone) and says where its lines
    /// stand, for a case that reads them from there on.</summary>
    public int Empty(TimeSpan wait)
    {
        Assert.True(AvatarWorld.Eventually(() => Server.LastLine("PEER mode=") is { } line && line.EndsWith("players=", StringComparison.Ordinal), wait),
            "the last case's player is still on the server\n" + string.Join("\n", Server.Lines.TakeLast(40)));
        return Server.Lines.Count;
    }

    public void Dispose() => Server.Dispose();
}

/// <summary>The in-game menus in a real window (under Xvfb), driven with queued keys and mouse clicks through the
/// UI's event system, against a dedicated server and a client in other processes. Pictures of every window, in
/// Russian and in English, are kept as PNG files when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class MenusWindowEndToEndTests : InProcessTownTest, IClassFixture<MenusServer>
{
    private readonly MenusServer _shared;
    private RaylibBackend? _window;

    public MenusWindowEndToEndTests(MenusServer shared) : base("zvr-menus-") => _shared = shared;

    private string DumpAll() => Dump() + "\n----- the server -----\n" + string.Join("\n", _shared.Server.Lines.TakeLast(40));

    private void RunFor(double seconds)
    {
        var end = _clock.Elapsed.TotalSeconds + seconds;
        while (_clock.Elapsed.TotalSeconds < end) Frame();
    }

    private void Press(Key key) => WindowInput.Press(Frame, key);

    private void Click(RectTransform rect) => WindowInput.Click(Frame, rect);

    private void ClickButton(GameObject root, string name) =>
        Click(root.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == name).RectTransform);

    private void Capture(string name) => WindowInput.Capture(_window!, Frame, name);

    private static T Ui<T>() where T : Component => GameObject.Find(UiRuntime.ObjectName)!.GetComponent<T>()!;

    private static NetworkPlayer? Mine() => WindowInput.Mine();

    private void BootWindow()
    {
        Log.WriteToConsole = false;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        _window = PlayerWindow.Open(_data, 1280, 720, "Zelvaran menus");
        EngineLoop.Initialize(_window);
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, Boot));
        Assert.True(RunUntil(() => GameObject.FindFirst<MainMenuScreen>() is { IsBuilt: true }, Boot));
    }

    /// <summary>Joins the address through the menu's own join, as a player does.</summary>
    private void JoinThroughMenu(string address)
    {
        var menu = GameObject.FindFirst<MainMenuView>()!;
        menu.PlayerName = "Вика";
        menu.Address = address;
        menu.Join();
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.WorldNew && Mine() != null, Boot), DumpAll());
        Assert.True(LastSessionStore.Current.Active);
    }

    private static string SettingsFile => Path.Combine(Application.DataPath, SettingsService.FileName);

    /// <summary>What a fresh start reads from "settings.json".</summary>
    private static GameSettings SavedSettings()
    {
        var fresh = new SettingsService(SettingsFile);
        fresh.Load();
        return fresh.Current;
    }

    [Fact]
    public void Unstuck_waits_for_the_server_to_let_the_player_go_and_the_menu_button_ends_the_session_for_good()
    {
        var server = _shared.Server;
        int seen = _shared.Empty(Boot);
        BootWindow();
        JoinThroughMenu(_shared.Address);
        var me = Mine()!;
        int myId = me.ClientId;
        var runner = ActivityRunner.All.First(r => r.ActivityId == TimedTestActivity.ActivityId);
        Assert.True(RunUntil(() => runner.IsNetworkSpawned, Boot));

        // Away from every spawn marker first, then signed up for the timed walk by its request. W is held until
        // he is 3 m away, not for a set time: a loaded machine draws few frames a second, each at most 0.1 s long.
        var spawns = PlayerSpawnPoints.InScene(me.GameObject.Scene).Select(p => p.Transform.Position).ToList();
        float NearestSpawn() => spawns.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(me.Position.X, me.Position.Z)));
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        bool away = RunUntil(() => NearestSpawn() > 3f, TimeSpan.FromSeconds(30));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(away, "walked to " + me.Position);
        runner.RequestJoin();
        Assert.True(RunUntil(() => runner.IsLocalParticipant, Boot), DumpAll());
        server.Send("activity " + TimedTestActivity.ActivityId + " report joined");
        Assert.True(server.WaitForLine("tag=joined", Boot));
        Assert.Contains("participants=" + myId + " ", server.LastLine("tag=joined")!, StringComparison.Ordinal);

        // Escape, then the Unstuck button under the mouse.
        Press(Key.Escape);
        var pause = Ui<PauseMenu>();
        Assert.True(RunUntil(() => pause.IsWindowShown, TimeSpan.FromSeconds(20)));
        Assert.True(pause.UnstuckButton!.Interactable);
        ClickButton(pause.Window!, "Unstuck");
        Assert.False(pause.IsOpen);
        bool movedWhileTakingPart = false;
        Assert.True(RunUntil(() =>
        {
            bool atSpawn = NearestSpawn() < 1.5f;
            if (atSpawn && runner.IsLocalParticipant) movedWhileTakingPart = true;
            return atSpawn;
        }, TimeSpan.FromSeconds(45)), "still at " + me.Position + "\n" + DumpAll());
        Assert.False(movedWhileTakingPart, "moved before the server took the player out");
        server.Send("activity " + TimedTestActivity.ActivityId + " report unstuck");
        Assert.True(server.WaitForLine("tag=unstuck", Boot));
        Assert.Contains(" participants= ", server.LastLine("tag=unstuck")!, StringComparison.Ordinal);

        // Menu: the session ends on purpose.
        runner.RequestJoin();
        Assert.True(RunUntil(() => runner.IsLocalParticipant, Boot), DumpAll());
        Press(Key.Escape);
        Assert.True(RunUntil(() => pause.IsWindowShown, TimeSpan.FromSeconds(20)));
        ClickButton(pause.Window!, "Menu");
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, Boot));
        Assert.False(LastSessionStore.Current.Active);
        // What the file says, read again as the next start reads it.
        LastSessionStore.Reset();
        Assert.False(LastSessionStore.Current.Active);
        Assert.Equal(LastSessionRole.Client, LastSessionStore.Current.Role);
        // The server's status line since this case began lists nobody once the player's leaving has reached it.
        Assert.True(RunUntil(() =>
            server.Lines.Skip(seen).LastOrDefault(l => l.StartsWith("PEER mode=", StringComparison.Ordinal)) is { } line &&
            line.EndsWith("players=", StringComparison.Ordinal), Boot), DumpAll());
        server.Send("activity " + TimedTestActivity.ActivityId + " report gone");
        Assert.True(server.WaitForLine("tag=gone", Boot));
        Assert.Contains(" participants= ", server.LastLine("tag=gone")!, StringComparison.Ordinal);
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(4);
        while (DateTime.UtcNow < end)
        {
            Frame();
            Assert.False(GameObject.Find("ReconnectCanvas") is { ActiveInHierarchy: true }, "the reconnect overlay showed");
        }
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_host_that_leaves_to_the_menu_sends_its_client_to_the_reconnect_overlay_with_host_left()
    {
        BootWindow();
        var session = (NetworkSessionService)ServiceLocator.Get<INetworkService>();
        session.Initialize();
        var manager = session.Manager;
        Assert.True(manager.Server.StartConnection(0) && RunUntil(() => manager.Server.Started, TimeSpan.FromSeconds(20)));
        int port = manager.Server.Port;
        Assert.True(manager.Client.StartConnection("127.0.0.1", (ushort)port));
        Assert.True(RunUntil(() => manager.Client.IsAuthenticated, Boot));
        Assert.True(session.LoadGlobalScene(SceneNames.WorldNew));
        Assert.True(RunUntil(() => Mine() != null, Boot));

        var client = AppProcess.Peer("--menu-join", ServerLauncher.Loopback(port), "--name", "Гоша");
        _peers.Add(client);
        Assert.True(RunUntil(() => client.LastLine("mode=Client connected=True scene=WorldNew") != null, Boot), Dump());

        Press(Key.Escape);
        var pause = Ui<PauseMenu>();
        Assert.True(RunUntil(() => pause.IsWindowShown, TimeSpan.FromSeconds(20)));
        ClickButton(pause.Window!, "Menu");
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, Boot));
        Assert.True(RunUntil(() => client.LastLine("PEER disconnected=HostLeft") != null, Boot), Dump());
        Assert.True(RunUntil(() =>
        {
            client.Send("menus state after");
            Thread.Sleep(100);
            return client.LastLine("tag=after") is { } line && line.Contains("overlay=shown", StringComparison.Ordinal);
        }, Boot), Dump());
        Assert.Contains("reason=HostLeft", client.LastLine("tag=after")!, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_window_in_russian_and_english_and_settings_json_keeps_what_apply_and_the_first_steps_set()
    {
        _shared.Empty(Boot);
        BootWindow();
        JoinThroughMenu(_shared.Address);
        foreach (var cycle in GameObject.FindAll<DayNightCycle>()) cycle.HourOverride = 13f;
        var me = Mine()!;
        var hints = Ui<OnboardingHints>();
        Assert.True(RunUntil(() => hints.IsHintShown, TimeSpan.FromSeconds(30)));
        RunFor(4.0); // the picture settles
        foreach (string language in new[] { "ru", "en" })
        {
            var settings = SettingsService.GetOrCreate();
            var wanted = settings.Current.Clone();
            wanted.Language = language;
            settings.Apply(wanted);
            RunFor(0.5);
            Shots(language, me);
        }

        // The first steps: a walk of a few metres, the way to the town's activity house, its menu, then the tip to its end.
        var pause = Ui<PauseMenu>();
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        Assert.True(RunUntil(() => hints.Flow is { Step: OnboardingStep.FindHouse }, TimeSpan.FromSeconds(60)));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        var house = GameObject.FindFirst<ActivityHouseMenu>()!;
        Assert.True(RunUntil(() => hints.HintText.Length > 0 && hints.HintText != Loc.T("onboarding.move"), TimeSpan.FromSeconds(10)),
            hints.HintText);
        house.Open();
        Assert.True(RunUntil(() => hints.Flow is { Step: OnboardingStep.Tips }, TimeSpan.FromSeconds(10)));
        house.Close();
        Assert.True(RunUntil(() => SettingsService.GetOrCreate().Current.OnboardingDone, TimeSpan.FromSeconds(90)));
        Assert.True(SavedSettings().OnboardingDone);

        // Apply through the window: the interface scale and the language as the player set them.
        Press(Key.Escape);
        Assert.True(RunUntil(() => pause.IsWindowShown, TimeSpan.FromSeconds(20)));
        ClickButton(pause.Window!, "Settings");
        var window = Ui<SettingsWindow>();
        Assert.True(window.IsOpen);
        ClickButton(window.Window!, "Tab3");
        var languageChoice = window.Content!.Transform.Children.First(c => c.GameObject.Name == "Choice").GameObject;
        ClickButton(languageChoice, "Prev");
        Assert.Equal("ru", window.Draft!.Language);
        ClickButton(window.Window!, "Apply");
        Assert.False(window.IsOpen);
        var saved = SavedSettings();
        Assert.Equal("ru", saved.Language);
        Assert.True(saved.OnboardingDone);

        // A second run reads the file: the same settings in force, and no first steps again.
        var second = SavedSettings();
        Assert.Equal("ru", second.Language);
        Assert.True(second.OnboardingDone);
    }

    private void Shots(string lang, NetworkPlayer me)
    {
        var hints = Ui<OnboardingHints>();
        Assert.True(RunUntil(() => hints.IsHintShown, TimeSpan.FromSeconds(20)));
        Capture("menus-" + lang + "-onboarding");

        // The prompt on a thing that says yes, then on one that refuses.
        var eye = me.GetComponent<Interactor>()!.RayOrigin!;
        var thing = new GameObject("PromptTarget");
        thing.Transform.Position = eye.Position + eye.Forward * 1.4f;
        thing.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var target = thing.AddComponent<ScreenshotInteractable>();
        var prompt = me.GetComponent<InteractionPromptView>()!;
        Assert.True(RunUntil(() => prompt.Hint is { IsShown: true }, TimeSpan.FromSeconds(20)));
        Assert.Contains(target.Prompt, prompt.Hint!.Text, StringComparison.Ordinal);
        Capture("menus-" + lang + "-prompt");
        target.Allowed = false;
        Assert.True(RunUntil(() => prompt.Hint!.Text == Loc.T("interaction.occupied"), TimeSpan.FromSeconds(20)));
        Capture("menus-" + lang + "-prompt-refused");
        thing.Destroy();
        Assert.True(RunUntil(() => !prompt.Hint!.IsShown, TimeSpan.FromSeconds(20)));

        Press(Key.F1);
        Assert.True(Ui<ControlsHelp>().IsOpen);
        RunFor(0.3);
        Capture("menus-" + lang + "-controls");
        Press(Key.F1);

        Press(Key.Tab);
        Assert.True(Ui<MobilePhone>().IsOpen);
        // The town's mechanic takes calls from a player on foot.
        Assert.True(Ui<MobilePhone>().CallButton!.Interactable);
        RunFor(0.3);
        Capture("menus-" + lang + "-phone");
        Press(Key.Escape);
        Assert.False(Ui<MobilePhone>().IsOpen);
        Assert.False(Ui<PauseMenu>().IsOpen);

        // A chat line stands on its dark backing over the pale square.
        Press(Key.Enter);
        var chat = Ui<ChatView>();
        Assert.True(chat.IsOpen);
        InputSystem.QueueText(lang == "en" ? "hello, square" : "привет, площадь");
        Frame();
        Press(Key.Enter);
        Assert.True(RunUntil(() => !chat.IsOpen && chat.VisibleLineCount > 0, TimeSpan.FromSeconds(20)));
        Assert.True(chat.Backing!.Color.A > 0.3f);
        RunFor(0.3);
        Capture("menus-" + lang + "-chat");

        Press(Key.Escape);
        var pause = Ui<PauseMenu>();
        Assert.True(RunUntil(() => pause.IsWindowShown, TimeSpan.FromSeconds(20)));
        RunFor(0.3);
        Capture("menus-" + lang + "-pause");
        ClickButton(pause.Window!, "Settings");
        var window = Ui<SettingsWindow>();
        for (int tab = 0; tab < SettingsWindow.TabNames.Count; tab++)
        {
            ClickButton(window.Window!, "Tab" + tab);
            Assert.Equal(tab, window.Tab);
            if (tab == 2)
            {
                // The first key row stands in view without scrolling.
                var row = window.Content!.Transform.Children.First(c => c.GameObject.Name == "Key_key.forward").GameObject;
                ClickButton(row, "Rebind");
                Assert.True(window.IsRebinding);
            }
            RunFor(0.3);
            Capture("menus-" + lang + "-settings-" + tab);
            if (tab == 0)
            {
                // F1 over the settings puts the keys card under the window, not over its buttons.
                Press(Key.F1);
                Assert.True(Ui<ControlsHelp>().IsOpen);
                Assert.True(Ui<ControlsHelp>().Card!.GetSiblingIndex() < RectTransform.Of(window.Window!).GetSiblingIndex());
                RunFor(0.3);
                Capture("menus-" + lang + "-settings-help");
                Press(Key.F1);
                Assert.False(Ui<ControlsHelp>().IsOpen);
            }
        }
        // The pause key cancels the window (and the waiting key) and brings the pause window back.
        Press(Key.Escape);
        Assert.False(window.IsOpen);
        Assert.False(window.IsRebinding);
        Assert.True(RunUntil(() => pause.IsWindowShown, TimeSpan.FromSeconds(20)));
        ClickButton(pause.Window!, "Resume");
        Assert.False(pause.IsOpen);
    }
}
