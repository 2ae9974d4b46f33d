/*
 * Runs one activity on a host, server and client in one process, and checks its HUD and results
 * view against the runner's state. The constructor registers a scene whose single object carries
 * game, runner and both views; Start loads it, waits for both network sides and spawns the host's
 * avatar, and ToRunning and ToResults lead on from there. Input arrives as queued keyboard states
 * or pointer calls, and nothing happens until frames are stepped. Language, platform flag and
 * input focus are global, so they are set before the step that reads them. The last tests call
 * helpers of the views directly, without a host.
 */
using Zelvaran.Player;
using System.Numerics;
using System.Text;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Networking;
using Zelvaran.Net;
using Zelvaran.Tests.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.Activities;

/// <summary>An activity on a host with its HUD and results view beside the game: what the host's own player sees
/// and what his held keys, his R and Escape and the mobile leave button send.</summary>
public sealed class ActivityViewsHostTests : ActivityHostTest
{
    private const string SceneName = "ActivityViewsHostWorld";

    /// <summary>
    /// The three fields are filled by Start, so Game and the helpers below work only after it.
    /// </summary>
    private ActivityRunner _runner = null!;
    private ActivityHud _hud = null!;
    private ActivityResultsView _results = null!;

    public ActivityViewsHostTests() : base(9341)
    {
        // The tests compare literal English captions, so the packaged texts are loaded and the
        // language is chosen before a scene is built.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        SceneRegistry.Register(SceneName, _ =>
        {
            var go = new GameObject("Activity_views");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<CountingGame>();
            var runner = go.AddComponent<ActivityRunner>();
            // The times are short but chosen for the asserts: 0.6 s of countdown has to display as
            // 1, a 30 s limit gives a clock of the form 0:30 or 0:2x, and 3 s of results leave
            // time for key presses.
            runner.Config = new ActivityConfig(displayName: "Walk", goalText: "Walk far", winText: "most metres",
                minPlayers: 1, maxPlayers: 4, countdownTime: 0.6f, maxDuration: 30f, resultsTime: 3f);
            runner.Activity = game;
            go.AddComponent<ActivityHud>().Configure(runner);
            go.AddComponent<ActivityResultsView>().Configure(runner);
        });
    }

    private CountingGame Game => _runner.GetComponent<CountingGame>()!;

    private void Start(bool mobile = false)
    {
        // Set before the host and scene exist, so the HUD is built for the right platform. It is
        // assigned on each start, so a mobile test does not leave its value to the next one.
        Application.IsMobilePlatform = mobile;
        InputSystem.AddVirtualKeyboard();
        StartHost();
        LoadGlobal(SceneName);
        // Until the scene object exists _runner is null and the pattern is simply false, so
        // stepping goes on. Both network sides must be ready, because the tests give server orders
        // and read what the client shows.
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_views")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _hud = _runner.GetComponent<ActivityHud>()!;
        _results = _runner.GetComponent<ActivityResultsView>()!;
        SpawnOwnAvatar(new Vector3(0f, 1f, 0f));
    }

    /// <summary>
    /// A queued state describes the whole keyboard: keys not listed are up, so Hold() without
    /// arguments releases everything, and a held key needs no further calls.
    /// </summary>
    private static void Hold(params Key[] keys) => InputSystem.QueueKeyboardState(new KeyboardState(keys));

    /// <summary>
    /// Down and up are queued together before the frames run, a tap too short to complete one of
    /// the hold keys.
    /// </summary>
    private void Press(Key key)
    {
        Hold(key);
        Hold();
        Frames(2);
    }

    /// <summary>
    /// The local player must not have joined yet, or the first assert fails. Other participants may
    /// be there already; the start request needs no ready marks.
    /// </summary>
    private void ToRunning()
    {
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        Frames(2);
    }

    private void ToResults()
    {
        ToRunning();
        // The score goes in while the round runs, so that the ranking made at its end has 7 points
        // for the local player.
        Game.Context!.Scores.Set(Me, 7f);
        Assert.True(_runner.ServerFinishNow());
        // Waits for the ranking as well as the state, since the card belongs to a player who is
        // listed in it.
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results && _runner.IsLocalInRanking));
        Frames(2);
    }

    [Fact]
    public void The_host_sees_the_banner_by_state_the_countdown_never_zero_and_the_objective_while_running()
    {
        Start();
        // Frames are stepped first so that the HUD had a chance to appear; with nobody signed up
        // it must stay hidden.
        Frames(5);
        Assert.False(_hud.IsShown);
        Assert.Equal("", _hud.StageText);

        Assert.True(_runner.ServerJoin(Me));
        Assert.True(StepUntil(() => _hud.IsShown));
        Assert.Equal("WALK", _hud.TitleText);
        Assert.Equal("Signed up 1 of 4, ready 0", _hud.StageText);
        // The hint names the key that readies (with no avatar's bindings, the action's name).
        Assert.Equal(KeyNames.Expand(Loc.T("activity.hud.ready_hint"), null), _hud.SubText);
        // A leftover token would mean the key name was never put into the hint.
        Assert.DoesNotContain(KeyNames.TokenStart, _hud.SubText);
        Assert.Equal("", _hud.ObjectiveText);

        // The ready mark of the only participant meets the minimum of 1, so the countdown begins
        // without a start request.
        Assert.True(_runner.ServerSetReady(Me, true));
        Assert.True(StepUntil(() => _runner.State == ActivityState.Countdown));
        Frames(2);
        Assert.StartsWith("Starting in ", _hud.StageText);
        Assert.Equal("", _hud.SubText);
        // At most 0.6 s are left, and they are rounded up: the number never reads 0 while the
        // countdown is still on.
        Assert.Equal("1", _hud.CountdownText);
        // The first frame of the countdown shows the hold keys: leave for a member, cancel for the host.
        Assert.True(_hud.Help!.IsShown);
        Assert.Contains("Backspace", _hud.Help.Text);
        Assert.Contains("End", _hud.Help.Text);

        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        Frames(2);
        // Accepts 0:30 down to 0:20, since the exact second depends on how many frames have
        // passed.
        Assert.Matches("^0:[23][0-9]$", _hud.StageText);
        Assert.Equal("", _hud.CountdownText);
        Assert.Equal("Walk far", _hud.ObjectiveText);

        Assert.True(_runner.ServerFinishNow());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results));
        Frames(2);
        // Listed in the ranking: the results card takes the banner's place.
        Assert.False(_hud.IsShown);
        Assert.True(_results.IsResultsShown);
    }

    [Fact]
    public void The_hold_keys_hint_shown_in_russian_reads_english_after_a_switch_while_it_shows()
    {
        // Replaces the English chosen by the constructor before the HUD exists, so the hint first
        // appears in Russian and the later switch has to rewrite a text already on screen.
        Loc.SetLanguage("ru");
        Start();
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Countdown && _hud.Help is { IsShown: true }));
        Assert.Contains("держать", _hud.Help!.Text);
        Loc.SetLanguage("en");
        Frames(2);
        Assert.True(_hud.Help.IsShown);
        // The literal pins the wording, and the comparison after it ties the same text to the
        // function that composes it for a member who is also host.
        Assert.Equal(UiHint.AsList("Backspace (hold) — leave · End (hold) — cancel the game"), _hud.Help.Text);
        Assert.Equal(UiHint.AsList(ActivityHudLines.KeyHint(member: true, host: true)), _hud.Help.Text);
        // Still within the hint's time: switched back, it reads Russian again, and it goes when its time is up.
        Loc.SetLanguage("ru");
        Frames(2);
        Assert.Contains("держать", _hud.Help.Text);
        // The limit is the hint's own display time plus 5 s, so language switches must not keep it
        // on screen for good.
        Assert.True(StepUntil(() => !_hud.Help.IsShown, ActivityHud.HelpSeconds + 5f));
    }

    [Fact]
    public void A_host_who_is_not_in_the_game_sees_the_hud_only_while_it_plays_and_cancels_by_holding_end()
    {
        Start();
        // A participant that is not this peer's player: the game runs without the host.
        Assert.True(_runner.ServerJoin(4242));
        Frames(5);
        Assert.False(_hud.IsShown);
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Countdown && _hud.IsShown));
        // Only the cancel line may appear, because a host outside the game has nothing to leave.
        // The markup is removed so that the plain translation can be compared.
        Assert.Equal(Loc.T("activity.hud.cancel_hold"), StripMarkup(_hud.Help!.Text));
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        Frames(2);
        Assert.Equal("", _hud.ObjectiveText);

        // Too short a hold: on release the progress drops to 0 and the round goes on, so the next
        // hold has to start from the beginning.
        Hold(Key.End);
        Frames(25);
        Hold();
        Frames(2);
        Assert.Equal(ActivityState.Running, _runner.State);
        Assert.Equal(0f, _hud.CancelProgress);
        Hold(Key.End);
        Assert.True(StepUntil(() => _runner.State == ActivityState.Idle));
        Assert.Equal(ActivityStopReason.Cancelled, _runner.LastStopReason);
        Hold();
        Frames(2);
        Assert.False(_hud.IsShown);
    }

    [Fact]
    public void Backspace_held_a_second_leaves_once_a_shorter_hold_sends_nothing_and_typing_blocks_it()
    {
        Start();
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(StepUntil(() => _hud.IsShown));

        Hold(Key.Backspace);
        // Brings the hold close to its end without completing it; the range leaves room for a
        // frame more or less.
        Frames(45);
        Assert.InRange(_hud.LeaveProgress, 0.8f, 0.99f);
        Assert.StartsWith("Leaving", _hud.Help!.Text);
        Hold();
        Frames(3);
        Assert.True(_runner.IsParticipant(Me));
        Assert.Equal(0f, _hud.LeaveProgress);

        UiInputFocus.HoldTyping(this);
        Hold(Key.Backspace);
        // 45 frames filled at least 0.8 above, so 80 would be well past a full hold. Still being a
        // participant therefore shows that typing blocked the key.
        Frames(80);
        Assert.True(_runner.IsParticipant(Me));
        UiInputFocus.ReleaseTyping(this);

        // Another window holding the focus does not stop the key, only hides the on-screen button.
        UiInputFocus.GetOrCreate().Acquire(this);
        // Backspace has been down since before typing was released. The same press now counts,
        // with no need to lift the key first.
        Frames(60);
        Assert.True(StepUntil(() => !_runner.IsParticipant(Me)));
        UiInputFocus.GetOrCreate().Release(this);
        // The key stays down after the leave went through. If the hold fired again, the repeated
        // request would show up as the "too often" log line that the last assert rules out.
        Frames(60);
        Hold();
        Frames(2);
        Assert.DoesNotContain(Logged, l => l.Text.Contains("слишком часто", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_results_the_card_replaces_the_banner_yet_backspace_still_leaves()
    {
        Start();
        ToResults();
        Assert.False(_hud.IsShown);
        // The hold is read even though the banner is hidden, so hiding the HUD must not switch off
        // its keys.
        Hold(Key.Backspace);
        Assert.True(StepUntil(() => !_runner.IsParticipant(Me)));
        Hold();
        Frames(2);
    }

    [Fact]
    public void On_a_mobile_device_the_leave_button_fills_while_held_and_no_key_hint_is_shown()
    {
        Start(mobile: true);
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(StepUntil(() => _hud.IsShown));
        var button = _hud.LeaveButton!;
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Same(ActivityHud.ExitIcon, button.GetComponent<Zelvaran.Engine.UI.Image>()!.Sprite);
        // The fill is a child that uses the same icon, so it covers the button exactly. Single
        // also fails if that child is missing or doubled.
        Assert.Same(ActivityHud.ExitIcon, button.GameObject.Transform.Children.Single(c => c.GameObject.Name == "HoldProgress")
            .GameObject.GetComponent<Zelvaran.Engine.UI.Image>()!.Sprite);

        button.PointerDown(3);
        // A second finger must neither restart the hold nor end it: lifting pointer 5 leaves the
        // button pressed, and only lifting pointer 3 releases it and empties the fill.
        button.PointerDown(5);
        Frames(25);
        Assert.InRange(button.Fill, 0.4f, 0.6f);
        Assert.False(_hud.Help!.IsShown);
        button.PointerUp(5);
        Assert.True(button.Pressed);
        button.PointerUp(3);
        Assert.False(button.Pressed);
        Assert.Equal(0f, button.Fill);
        Frames(2);
        Assert.True(_runner.IsParticipant(Me));

        // A window holding the focus hides the button, and a hidden button lets go.
        button.PointerDown(1);
        UiInputFocus.GetOrCreate().Acquire(this);
        Frames(2);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(button.Pressed);
        UiInputFocus.GetOrCreate().Release(this);
        Frames(2);
        Assert.True(button.GameObject.ActiveSelf);

        // Pointer 1 was never lifted after the button was hidden, so this also shows that hiding
        // forgot the old press and the same pointer can begin a new one.
        button.PointerDown(1);
        Assert.True(StepUntil(() => !_runner.IsParticipant(Me)));
        button.PointerUp(1);
        Frames(2);
        Assert.False(_hud.IsShown);
    }

    [Fact]
    public void The_live_panel_shows_while_running_and_the_card_takes_focus_and_escape_until_closed()
    {
        Start();
        // A second participant keeps one vote from starting the rematch at once.
        Assert.True(_runner.ServerJoin(4242));
        ToRunning();
        Assert.True(_results.IsLiveShown);
        Assert.False(_results.IsResultsShown);
        Assert.StartsWith("<b>" + Loc.T("results.live_title") + "</b>\n", _results.LiveText);
        // Two line breaks mean three lines: the title and one row for each of the two
        // participants.
        Assert.Equal(2, _results.LiveText.Split('\n').Length - 1);
        Assert.Contains("<color=#" + UiSkin.Hex(UiTheme.Accent) + ">", _results.LiveText);

        // The other participant has no points, so 7 puts the local player in row 1, in the accent
        // colour, with row 2 following directly after the closing tag.
        Game.Context!.Scores.Set(Me, 7f);
        Assert.True(_runner.ServerFinishNow());
        Assert.True(StepUntil(() => _results.IsResultsShown));
        Assert.False(_results.IsLiveShown);
        Assert.True(_results.HoldsFocus);
        Assert.True(UiInputFocus.IsBlocking);
        Assert.True(UiInputFocus.IsEscapeHeld);
        Assert.Equal("Results: Walk", _results.TitleText);
        // Ending the round through ServerFinishNow is shown with the same reason as a round that
        // ran out of time.
        Assert.Equal(Loc.T("activity.reason.time_up"), _results.ReasonText);
        Assert.StartsWith("<color=#" + UiSkin.Hex(UiTheme.Accent) + ">1. ", _results.TableText);
        Assert.Contains("<pos=75%>7</color>\n2. ", _results.TableText);
        Assert.Equal("How it is scored: most metres", _results.HowScoredText);
        Assert.Contains("R", _results.RematchText);
        Assert.Contains("play again: 0 of 2", _results.RematchText);
        Assert.True(_results.AgainButton!.Interactable);

        // R votes once; the caption and the line follow the synchronized vote.
        Press(Key.R);
        Assert.True(StepUntil(() => _runner.IsLocalRematchVoter));
        Frames(2);
        Assert.Equal("You voted to play again: 1 of 2", _results.RematchText);
        Assert.Equal(Loc.T("ui.results.voted"), _results.AgainCaption);
        Assert.False(_results.AgainButton.Interactable);
    }

    [Fact]
    public void Escape_closes_the_card_and_the_key_is_given_back_one_frame_later()
    {
        Start();
        ToResults();
        Assert.True(_results.IsResultsShown);
        Hold(Key.Escape);
        // A single step instead of Frames, because the state within the very frame that closes the
        // card matters: focus is already free while Escape is still held.
        EngineLoop.Step(0.02f);
        Assert.True(_results.IsDismissed);
        Assert.False(_results.IsResultsShown);
        Assert.False(_results.HoldsFocus);
        Assert.False(UiInputFocus.IsBlocking);
        // Still held for the rest of the frame in which the card closed, so the pause menu leaves it alone.
        Assert.True(UiInputFocus.IsEscapeHeld);
        Hold();
        EngineLoop.Step(0.02f);
        Assert.False(UiInputFocus.IsEscapeHeld);
        // The activity is still in its results here, so these frames show that a dismissed card
        // does not come back by itself.
        Frames(5);
        Assert.False(_results.IsResultsShown);
    }

    [Fact]
    public void With_another_window_holding_the_focus_the_card_shows_without_it_and_takes_it_when_free()
    {
        Start();
        var window = new object();
        // Taken before the results appear, so the card finds the focus occupied from its first
        // frame. Any object can serve as the owner.
        UiInputFocus.GetOrCreate().Acquire(window);
        ToResults();
        Assert.True(_results.IsResultsShown);
        Assert.False(_results.HoldsFocus);
        // Without focus the card ignores both keys: Escape leaves it open and R sends no vote, so
        // one key press cannot act on two windows.
        Press(Key.Escape);
        Assert.True(_results.IsResultsShown);
        Press(Key.R);
        Frames(5);
        Assert.False(_runner.IsLocalRematchVoter);

        UiInputFocus.GetOrCreate().Release(window);
        Frames(2);
        Assert.True(_results.HoldsFocus);
        // The button works whoever holds the focus: back to the world takes him out and closes the card.
        _results.ReturnToWorld();
        Assert.True(StepUntil(() => !_runner.IsParticipant(Me)));
        Assert.False(_results.IsResultsShown);
    }

    [Fact]
    public void On_a_dedicated_server_the_views_build_nothing_and_send_nothing()
    {
        // The flag has to be in place and the remembered answer reset before Start, because the
        // views are built while the scene loads.
        Application.SetCommandLine(new[] { "peer", DedicatedServer.DedicatedFlag });
        DedicatedServer.ResetForTests();
        Start();
        Assert.True(_runner.ServerJoin(4242));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        // A host also runs a client, so that side is stopped to leave a server alone. The round
        // goes on with participant 4242, who has no connection.
        Manager.Client.StopConnection();
        Frames(10);
        Hold(Key.End, Key.Backspace);
        // Longer than a full hold of either key. A cancel would end the round, so the state
        // Running shows that nothing was sent.
        Frames(70);
        Assert.Equal(ActivityState.Running, _runner.State);
        Assert.False(_hud.IsShown);
        Assert.Null(_hud.Help);
        Assert.False(_results.IsLiveShown);
        Hold();
    }

    [Fact]
    public void A_leave_button_without_its_fill_writes_the_percentage_after_its_caption_and_the_exit_icon_is_the_metal_one()
    {
        var go = new GameObject("PlainLeave");
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<Zelvaran.Engine.UI.TextLabel>().Text = "Leave";
        var button = go.AddComponent<ActivityHud.ActivityLeaveButton>();
        // One step lets the button start up before its progress is set and find the label among
        // its children.
        EngineLoop.Step(0.02f);
        // 0.625 is 62.5 percent and is written as 62, so the half is not rounded up. Going back to
        // 0 must restore the bare caption rather than append 0 percent.
        button.SetProgress(0.625f);
        Assert.Equal("Leave · 62%", button.Label);
        button.SetProgress(0f);
        Assert.Equal("Leave", button.Label);
        Assert.Equal(0f, button.Fill);

        var sprite = ActivityHud.ExitIcon!;
        Assert.Equal("UI/MetalIcons/Exit", ActivityHud.ExitIconPath);
        Assert.Same(sprite, Resources.Load<Zelvaran.Engine.UI.Sprite>("UI/MetalIcons/Exit"));
        var t = (Zelvaran.Engine.Rendering.Texture2D)sprite.Texture;
        int n = t.Width;
        // A round button: clear corners, the disc opaque.
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(0f, t.GetPixel(n - 1, n - 1).A);
        // A point on the vertical centre line, a sixth of the size from the edge: inside a disc
        // that fills the icon, unlike the corners.
        Assert.Equal(1f, t.GetPixel(n / 2, n / 6).A, 2);
    }

    /// <summary>
    /// The screen height less 40 is divided by the card height: (500 - 40) / 900 is about 0.511,
    /// while 1040 / 600 is above 1 and is held at 1. A screen 200 wide gives 0.3, and a card height
    /// of 0 or NaN, for which no ratio exists, gives 1.
    /// </summary>
    [Theory]
    [InlineData(1920f, 500f, 900f, 460f / 900f)]
    [InlineData(1920f, 1080f, 600f, 1f)]
    [InlineData(200f, 1080f, 600f, 0.3f)]
    [InlineData(1920f, 1080f, 0f, 1f)]
    [InlineData(800f, 1080f, float.NaN, 1f)]
    public void The_card_scale_keeps_a_border_within_its_limits(float width, float height, float card, float scale) =>
        Assert.Equal(scale, ActivityResultsView.CardScale(new Vector2(width, height), card), 3);

    /// <summary>
    /// LEFT and ACCENT stand for values that an attribute cannot hold, and the test puts them in.
    /// The card aligns the points in a column at 75 percent, the live panel writes a dash; the
    /// local player's row is wrapped in the accent colour, and the leaver's mark follows the
    /// points.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "\n2. <size=500> — 7")]
    [InlineData(false, true, false, "\n2. <size=500><pos=75%>7")]
    [InlineData(true, true, false, "\n<color=#ACCENT>2. <size=500><pos=75%>7</color>")]
    [InlineData(false, false, true, "\n2. <size=500> — 7LEFT")]
    public void A_row_shows_the_name_as_typed_with_the_local_colour_and_the_leaver_mark(bool local, bool card,
        bool left, string expected)
    {
        var sb = new StringBuilder();
        ActivityResultsView.AppendRow(sb, new ScoreEntry(1, "<size=500>", 7f, 2, left), local, card, ScoreFormat.Points);
        string escaped = Zelvaran.Engine.Text.RichText.Escape("<size=500>");
        // Makes sure that escaping changes this name at all; otherwise the rows would match even
        // if the name went in as live markup.
        Assert.NotEqual("<size=500>", escaped);
        Assert.Equal(expected.Replace("<size=500>", escaped).Replace("ACCENT", UiSkin.Hex(UiTheme.Accent))
            .Replace("LEFT", ActivityBoard.LeftMark), sb.ToString());
    }

    /// <summary>
    /// Removes anything between angle brackets, so it suits only texts in which brackets are
    /// markup.
    /// </summary>
    private static string StripMarkup(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]+>", "");
}
