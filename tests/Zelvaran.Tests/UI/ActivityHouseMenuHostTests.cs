/*
 * Runs the house menu against real activity runners on a started host, from opening it to joining,
 * queueing, starting and stopping a round. Start must come first in a test: it loads the texts,
 * registers and loads a small scene, spawns the player's avatar and gives the menu its list of the
 * timed game, an empty place and the delivery game. The tests then invoke the buttons' click
 * events or queue keys, and read labels back by the names of their objects. Requests to a runner
 * take effect over later frames, so the tests step until the state or caption arrives.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.UI;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;
using Zelvaran.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

/// <summary>The house menu on a host with the game's avatar: the timed walk and a "delivery" runner whose test game
/// has levels.</summary>
public sealed class ActivityHouseMenuHostTests : HostTest
{
    private const string SceneName = "HouseHostWorld";
    /// <summary>
    /// The {key:…} tokens are replaced by the player's current key names when the card is written,
    /// which the opening test compares.
    /// </summary>
    private const string Controls = "{key:Jump} — jump · {key:Interact} — use";
    /// <summary>
    /// Start fills these fields, so nothing here may be used before it has run.
    /// </summary>
    private ActivityRunner _timed = null!;
    private ActivityRunner _delivery = null!;
    private TestDifficultyGame _routes = null!;
    private ActivityHouseMenu _menu = null!;
    private PlayerInputReader _reader = null!;

    /// <summary>A game with levels that only counts the requests to step them.</summary>
    private sealed class TestDifficultyGame : Component, IActivityDifficulty
    {
        /// <summary>
        /// The level is taken as it is, without limits, so that a test can hand the menu values
        /// such as 7 or -2.
        /// </summary>
        public int Difficulty { get; set; }
        public bool CanChangeDifficulty { get; set; } = true;
        /// <summary>
        /// Can be switched off to make the game look like one that this process does not serve,
        /// although the test itself is the host.
        /// </summary>
        public bool IsServerInitialized { get; set; } = true;
        public int Requests { get; private set; }
        /// <summary>
        /// The level stays as it was after a request, so a changed caption in a test comes from the
        /// test setting Difficulty itself.
        /// </summary>
        public void RequestCycleDifficulty() => Requests++;
    }

    private sealed class TestPlace : IPlaceStatus
    {
        public string PlaceName { get; init; } = "";
        public bool IsActive { get; init; }
        public string Detail { get; init; } = "";
    }

    /// <summary>
    /// Results last 0.4 s by default to keep rounds short. A test that has to act during the
    /// results must ask for longer.
    /// </summary>
    private void Start(float resultsTime = 0.4f)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        // The key presses queued by Hold need a keyboard to arrive at.
        InputSystem.AddVirtualKeyboard();
        // Only registers how the scene is built; the objects come into being when LoadGlobal loads
        // it on the running host.
        SceneRegistry.Register(SceneName, _ =>
        {
            Marker(0);
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, below the avatar
            // that is spawned at y = 1.
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            // With a minimum of one player the host alone can ready up and start. Texts with a
            // leading "@" are looked up as keys, while "Delivery" below is shown as written.
            WorldNewActivities.BuildTimed(null, new ActivityConfig(displayName: "@activity.test_timed.name",
                goalText: "@activity.test_timed.goal", controlsText: Controls, winText: "@activity.test_timed.win",
                minPlayers: 1, maxPlayers: 3, countdownTime: 0.3f, maxDuration: 60f, resultsTime: resultsTime));
            var delivery = new GameObject("delivery");
            delivery.AddComponent<NetworkObject>();
            delivery.AddComponent<TestDifficultyGame>();
            delivery.AddComponent<ActivityRunner>().Config = new ActivityConfig(displayName: "Delivery", minPlayers: 1, maxPlayers: 4);
        });
        NetworkPrefabs.EnsureRegistered(Manager);
        StartHost();
        LoadGlobal(SceneName);
        // Both runners are looked up again on each pass, since they may not exist yet. The
        // property patterns are false for null, so a missing runner just means another step.
        Assert.True(StepUntil(() =>
        {
            _timed = GameObject.Find(WorldNewActivities.TimedObjectName)?.GetComponent<ActivityRunner>()!;
            _delivery = GameObject.Find("delivery")?.GetComponent<ActivityRunner>()!;
            return _timed is { IsServerInitialized: true, IsClientInitialized: true } && _delivery is { IsNetworkSpawned: true };
        }));
        _routes = _delivery.GetComponent<TestDifficultyGame>()!;
        var avatar = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(60f, 1f, 60f), Quaternion.Identity)!;
        // The avatar belongs to the host's own connection. Its input reader appears only some
        // frames later, so the next line waits for it before the field is filled.
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        Assert.True(StepUntil(() => ServiceLocator.TryGet<PlayerInputReader>(out _)));
        ServiceLocator.TryGet(out PlayerInputReader? reader);
        _reader = reader!;
        _menu = new GameObject("House").AddComponent<ActivityHouseMenu>();
        // The null in the middle keeps the delivery game at index 2 and gives the tests a missing
        // runner at index 1.
        _menu.Configure(new ActivityRunner?[] { _timed, null, _delivery });
    }

    /// <summary>
    /// Stops the client before the server while the manager still exists, then lets the base class
    /// clean up.
    /// </summary>
    public override void Dispose()
    {
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }

    /// <summary>
    /// Finds hidden labels too, and throws when the name is missing. The window has to exist, so
    /// the menu must have been opened before.
    /// </summary>
    private TextLabel Label(string name) =>
        _menu.Window!.GetComponentsInChildren<TextLabel>(includeInactive: true).First(l => l.GameObject.Name == name);

    private Button ButtonNamed(string name) =>
        _menu.Window!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name);

    private static string CaptionOf(Button button) => button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Queues the complete state of the keyboard, so keys left out count as released and Hold()
    /// lets go of everything. It takes effect in the next frame.
    /// </summary>
    private static void Hold(params Key[] keys) => InputSystem.QueueKeyboardState(new KeyboardState(keys));

    /// <summary>
    /// Captions follow the game when the menu refreshes, not at the moment the state changes. The
    /// small limit keeps a refresh that comes too late from passing.
    /// </summary>
    private bool Refreshed(Func<bool> condition) => StepUntil(condition, 5);

    [Fact]
    public void The_opening_frame_shows_the_current_keys_and_escape_or_e_only_closes_it_two_frames_later()
    {
        Start();
        Assert.True(_menu.CanInteract(default));
        _menu.Open();
        Assert.False(_menu.CanInteract(default));
        // Nothing stepped yet: the card is written in the frame that opened it.
        string expected = UiHint.AsList(KeyNames.Expand(Controls, _reader.Actions));
        Assert.Equal(expected, Label("house.section.controls text").Text);
        // No token may be left over, and the key's label differs from the action's name "Jump", so
        // finding it in the text proves that the binding was put in.
        Assert.DoesNotContain(KeyNames.TokenStart, expected, StringComparison.Ordinal);
        string jump = KeyNames.Label(_reader.Actions!.FindAction("Jump"), "Jump");
        Assert.NotEqual("Jump", jump);
        Assert.Contains(jump, expected, StringComparison.Ordinal);
        Assert.Equal(Loc.T("activity.test_timed.name"), Label("Name").Text);
        Assert.Equal(Loc.T("house.players", 1, 3), Label("Players").Text);
        Assert.Equal(Loc.T("activity.test_timed.goal"), Label("house.section.goal text").Text);
        Assert.Equal(Loc.T("house.section.goal").ToUpperInvariant(), Label("house.section.goal").Text);
        // The timed walk has no levels, so the panel for choosing one must stay hidden.
        Assert.False(_menu.Window!.Transform.Find("Body")!.Find("Card")!.Find("LogDifficulty")!.GameObject.ActiveSelf);
        Assert.True(UiInputFocus.IsBlocking);
        Assert.True(UiInputFocus.IsEscapeHeld);

        // The key that opened the window (and the frame after it) does not close it.
        Hold(Key.Escape, Key.E);
        Frames(1);
        Assert.True(_menu.IsOpen);
        // The keys are released for a frame so that the next Escape counts as a new press, now
        // past the frames in which the window ignores it.
        Hold();
        Frames(1);
        Hold(Key.Escape);
        Frames(1);
        Assert.False(_menu.IsOpen);
        Assert.False(UiInputFocus.IsBlocking);
        // Escape stays claimed while the closing press is still down and is given up in the frame
        // after its release. Letting go earlier would open the pause menu with the same press.
        Assert.True(UiInputFocus.IsEscapeHeld, "the closing press must not reach the pause menu");
        Hold();
        Frames(1);
        Assert.False(UiInputFocus.IsEscapeHeld);

        _menu.Open();
        Frames(2);
        Hold(Key.E);
        Frames(1);
        Assert.False(_menu.IsOpen);
        Hold();
    }

    [Fact]
    public void Join_keeps_it_open_the_countdown_closes_it_and_reopened_then_it_stays_open()
    {
        Start();
        _menu.Open();
        Assert.Equal(0, _menu.SelectedIndex);
        Assert.Equal(Loc.T("house.join"), CaptionOf(ButtonNamed("Join")));
        Assert.False(ButtonNamed("Ready").GameObject.ActiveSelf);
        Assert.Equal(Loc.T("house.start"), CaptionOf(ButtonNamed("Start")));
        Assert.Equal(Loc.T("house.why.nobody"), _menu.ReasonText);
        ButtonNamed("Join").OnClick.Invoke();
        // The click only sends a request, so the runner lists the player some frames later and the
        // caption follows with the next refresh.
        Assert.True(StepUntil(() => _timed.IsLocalParticipant));
        Assert.True(Refreshed(() => CaptionOf(ButtonNamed("Join")) == Loc.T("house.leave")));
        Assert.True(_menu.IsOpen);
        Assert.True(ButtonNamed("Ready").GameObject.ActiveSelf);
        Assert.True(ButtonNamed("Start").Interactable);
        Assert.StartsWith(Loc.T("house.status.lobby", 1, 3) + " · " + Loc.T("house.you"),
            StatusOf(_menu, 0), StringComparison.Ordinal);
        Assert.Equal(Loc.T("house.players", 1, 3) + "   ·   " + Loc.T("house.joined", 1, 3, 0), Label("Players").Text);

        // Opened again, the menu picks the game the player is in, not the first one.
        _menu.Close();
        Frames(1);
        // Picks another game while the window is closed, so that index 0 after opening must come
        // from the game the player has joined.
        _menu.Select(2);
        _menu.Open();
        Assert.Equal(0, _menu.SelectedIndex);

        // Everybody ready starts the countdown, which closes the window.
        ButtonNamed("Ready").OnClick.Invoke();
        // One ready player is everybody here, as the host is the only participant.
        Assert.True(StepUntil(() => _timed.State == ActivityState.Countdown));
        Assert.True(StepUntil(() => !_menu.IsOpen, 2));
        // The change to the countdown closes the window once. Opened again during the countdown,
        // it must survive the change to running as well.
        _menu.Open();
        Assert.Equal(Loc.T("house.stop"), CaptionOf(ButtonNamed("Start")));
        Assert.Equal(Loc.T("house.notready"), CaptionOf(ButtonNamed("Ready")));
        Assert.True(StepUntil(() => _timed.State == ActivityState.Running));
        Frames(10);
        Assert.True(_menu.IsOpen);

        // The host stops the round from the card.
        Assert.True(ButtonNamed("Start").Interactable);
        ButtonNamed("Start").OnClick.Invoke();
        // Stopping the round returns the game to idle, and unlike the countdown this leaves the
        // window open.
        Assert.True(StepUntil(() => _timed.State == ActivityState.Idle));
        Assert.True(_menu.IsOpen);
    }

    /// <summary>
    /// Reads the dimmed part of an item's caption. In
    /// "&lt;b&gt;Log&lt;/b&gt;\n&lt;size=80%&gt;&lt;color=#C7BAA8&gt;free&lt;/color&gt;&lt;/size&gt;"
    /// it starts after the &gt; that closes the colour tag and ends before &lt;/color&gt;, which
    /// gives "free". A caption without the tag makes the search throw.
    /// </summary>
    private static string StatusOf(ActivityHouseMenu menu, int index)
    {
        var item = menu.Window!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == "Game " + index);
        string text = CaptionOf(item);
        int start = text.IndexOf('>', text.IndexOf("<color=", StringComparison.Ordinal)) + 1;
        return text[start..text.IndexOf("</color>", StringComparison.Ordinal)];
    }

    [Fact]
    public void A_join_pressed_during_the_results_queues_the_player_until_the_next_lobby_takes_him()
    {
        // Three seconds leave room to drop out, open the menu and press the button before the
        // results end.
        Start(resultsTime: 3f);
        _timed.RequestJoin();
        Assert.True(StepUntil(() => _timed.IsLocalParticipant));
        _timed.RequestStartByHost();
        Assert.True(StepUntil(() => _timed.State == ActivityState.Running));
        Assert.True(_timed.ServerFinishNow());
        Assert.True(StepUntil(() => _timed.State == ActivityState.Results));
        // A participant would see the leave button, so the player first has to become a visitor to
        // be offered the queue.
        _timed.RequestLeave();
        Assert.True(StepUntil(() => !_timed.IsLocalParticipant));

        _menu.Open();
        var join = ButtonNamed("Join");
        Assert.Equal(Loc.T("house.join_queue"), CaptionOf(join));
        Assert.True(_menu.CanPressJoin);
        Assert.Equal(Loc.T("house.why.results"), _menu.ReasonText);
        join.OnClick.Invoke();
        Assert.True(_menu.IsOpen);
        // No frame is stepped after the click, so the caption, the button and the reason must all
        // change within the click itself.
        Assert.Equal(Loc.T("house.queued"), CaptionOf(join));
        Assert.False(_menu.CanPressJoin);
        Assert.Equal(Loc.T("house.why.queued"), _menu.ReasonText);
        // The busy game's item stands out while picked; the others are dimmed.
        Assert.Equal(1f, CaptionLabel(0).Color.A);

        Assert.True(StepUntil(() => _timed.State != ActivityState.Results));
        // No second click is made: the menu has to send the join by itself once the results are
        // over. The same button then serves for leaving and can be pressed again.
        Assert.True(StepUntil(() => _timed.IsLocalParticipant));
        Assert.True(Refreshed(() => CaptionOf(join) == Loc.T("house.leave")));
        Assert.True(_menu.CanPressJoin);
    }

    private TextLabel CaptionLabel(int index) =>
        _menu.Window!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == "Game " + index)
            .GameObject.Transform.Find("Caption")!.GameObject.GetComponent<TextLabel>()!;

    /// <summary>
    /// Levels outside 0..2 show as the nearest, so 7 becomes 2 and -2 becomes 0. The button needs
    /// both a level that may change now and a game this process serves; the hint stays the host's
    /// in all rows.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, 1, "ui.log.locked_hint", true)]
    [InlineData(7, true, true, 2, "ui.log.locked_hint", true)]
    [InlineData(-2, true, true, 0, "ui.log.locked_hint", true)]
    [InlineData(0, false, true, 0, "ui.log.locked_hint", false)]
    [InlineData(1, true, false, 1, "ui.log.locked_hint", false)]
    public void The_delivery_card_names_its_route_and_steps_it_only_when_the_host_may(int level, bool canChange, bool server,
        int shown, string hint, bool interactable)
    {
        Start();
        _routes.Difficulty = level;
        _routes.CanChangeDifficulty = canChange;
        _routes.IsServerInitialized = server;
        _menu.Open();
        _menu.Select(2);
        var panel = _menu.Window!.Transform.Find("Body")!.Find("Card")!.Find("LogDifficulty")!.GameObject;
        Assert.True(panel.ActiveSelf);
        var button = _menu._difficultyButton!;
        Assert.Equal(Loc.T("delivery.route", Loc.T("delivery.route." + shown)), CaptionOf(button));
        Assert.Equal(Loc.T("delivery.route.description." + shown) + "\n" + Loc.T(hint), Label("Description").Text);
        Assert.Equal(interactable, button.Interactable);
        // Raises the click event itself even where the button is off, so a count of 0 shows that
        // nothing is requested in that case either.
        button.OnClick.Invoke();
        Assert.Equal(interactable ? 1 : 0, _routes.Requests);

        // The next refresh follows the game's level.
        _routes.Difficulty = shown == 2 ? 0 : shown + 1;
        // The new level is always another valid one (2 goes to 0, otherwise one up), so the
        // caption has to change before this can pass.
        Assert.True(Refreshed(() => CaptionOf(button) == Loc.T("delivery.route", Loc.T("delivery.route." + _routes.Difficulty))));
        // Index 1 has no runner, and the level panel must not stay behind from the delivery game.
        _menu.Select(1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_missing_runner_hides_its_item_and_the_footer_lists_the_places()
    {
        var cinema = new TestPlace { PlaceName = "Cinema", IsActive = true, Detail = "a film" };
        var stadium = new TestPlace { PlaceName = "Stadium" };
        PlaceStatusRegistry.Register(cinema);
        PlaceStatusRegistry.Register(stadium);
        Start();
        _menu.Open();
        Assert.False(ButtonNamed("Game 1").GameObject.ActiveSelf);
        Assert.True(ButtonNamed("Game 2").GameObject.ActiveSelf);
        Assert.Equal(Loc.T("place.active", "Cinema", "a film") + "   ·   " + Loc.T("place.idle", "Stadium"), Label("Places").Text);
        // A missing runner can still be picked by index. The selection is then null and the card
        // asks to pick a game with joining off.
        _menu.Select(1);
        Assert.Null(_menu.Selected);
        Assert.Equal(Loc.T("house.pick"), Label("Name").Text);
        Assert.False(_menu.CanPressJoin);
        PlaceStatusRegistry.Unregister(cinema);
        Assert.True(Refreshed(() => Label("Places").Text == Loc.T("place.idle", "Stadium")));
        // An index past the end is held to the last place, here 2.
        _menu.Select(99);
        Assert.Equal(2, _menu.SelectedIndex);

        // Another list closes the window; the next opening lists the new runners.
        _menu.Configure(new ActivityRunner?[] { _delivery });
        Assert.False(_menu.IsOpen);
        _menu.Open();
        // Hidden buttons are searched as well, so items of the old list may not linger even when
        // inactive.
        Assert.Equal(new[] { "Game 0" }, _menu.Window!.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => b.GameObject.Name).Where(n => n.StartsWith("Game ", StringComparison.Ordinal)));
        Assert.Equal("Delivery", Label("Name").Text);
    }

    [Fact]
    public void An_empty_house_cannot_be_used_and_opened_anyway_asks_to_pick_with_every_button_off()
    {
        Start();
        var empty = new GameObject("EmptyHouse").AddComponent<ActivityHouseMenu>();
        // A null list must behave like an empty one: Runners is empty, not null.
        empty.Configure(null);
        Assert.Empty(empty.Runners);
        Assert.False(empty.CanInteract(default));
        empty.Open();
        Assert.True(empty.IsOpen);
        var labels = empty.Window!.GetComponentsInChildren<TextLabel>(includeInactive: true);
        Assert.Equal(Loc.T("house.pick"), labels.First(l => l.GameObject.Name == "Name").Text);
        var buttons = empty.Window.GetComponentsInChildren<Button>(includeInactive: true);
        // The card's buttons still exist without a game, so they have to be off rather than
        // missing.
        Assert.All(buttons.Where(b => b.GameObject.Name is "Join" or "Ready" or "Start"), b => Assert.False(b.Interactable));
        Assert.DoesNotContain(buttons, b => b.GameObject.Name.StartsWith("Game ", StringComparison.Ordinal));
        empty.Close();
    }

    [Fact]
    public void Disabling_the_menu_lets_go_of_the_focus_and_escape_at_once()
    {
        Start();
        _menu.Open();
        Assert.True(UiInputFocus.IsEscapeHeld);
        // No frame runs after this, so focus and Escape must be released on disabling. A disabled
        // menu cannot wait for the key to come up as it does after a normal close.
        _menu.Enabled = false;
        Assert.False(_menu.IsOpen);
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(UiInputFocus.IsEscapeHeld);
        Assert.False(_menu.Window!.ActiveSelf);
    }

    [Fact]
    public void A_headless_batch_process_builds_the_window_too_so_the_driver_can_read_it()
    {
        Start();
        // Set before the first opening, because that is when the window is built.
        Application.SetBatchModeForTests(true);
        _menu.Open();
        Assert.NotNull(_menu.Window);
        Assert.True(_menu._difficultyButton != null && EngineObject.IsAlive(_menu._difficultyButton));
        Assert.Equal(Loc.T("activity.test_timed.name"), Label("Name").Text);
        _menu.Select(2);
        // Active in the hierarchy means that the panel and the window around the button are shown
        // too, not just the button itself.
        Assert.True(_menu._difficultyButton!.GameObject.ActiveInHierarchy);
        Assert.True(_menu._difficultyButton.Interactable);
    }

    [Fact]
    public void Picking_an_item_below_the_list_scrolls_it_into_view_and_picking_the_first_scrolls_back()
    {
        Start();
        var many = new GameObject("LongHouse").AddComponent<ActivityHouseMenu>();
        // The same runner fills all 15 places, which is enough to make the list longer than its
        // viewport.
        many.Configure(Enumerable.Repeat<ActivityRunner?>(_timed, 15).ToArray());
        many.Open();
        // One frame passes before the rectangles are measured.
        Frames(1);
        var viewport = RectTransform.Of(many.Window!.GetComponentsInChildren<ScrollRect>().Single().Viewport!.GameObject);
        RectTransform Item(int i) => many.Window.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Game " + i).RectTransform;
        bool Inside(int i)
        {
            var item = Item(i).ScreenRect;
            var view = viewport.ScreenRect;
            // Compares the vertical edges alone, with half a unit of tolerance for rounding in the
            // layout.
            return item.YMin >= view.YMin - 0.5f && item.YMax <= view.YMax + 0.5f;
        }
        Assert.True(Inside(0));
        // The last item must start out of view, or the check after picking it would prove nothing.
        Assert.False(Inside(14));
        many.Select(14);
        // No frame is stepped after Select, so the list has to scroll within the call.
        Assert.True(Inside(14), Item(14).ScreenRect + " in " + viewport.ScreenRect);
        Assert.False(Inside(0));
        many.Select(0);
        Assert.True(Inside(0));
        many.Close();
    }
}
