/*
 * Tests the HUD of a shaman case on a running host by queueing keyboard states and writing the
 * game's shared values, then reading what the HUD shows. The constructor registers a hub scene
 * with the HUD and a location with two props, writes a mod with two cases and adds a virtual
 * keyboard. Hosted brings up the host and fills the fields; Running builds on it, joins the
 * players and waits until the case and the HUD are there, so tests call one of the two first.
 * Press taps a key, and results that pass through the server are awaited with StepUntil.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The investigation HUD on a real host with queued keys: journal, slots, tea, fake evidence, the vote window,
/// toasts, intro, curtain and the horror use key through its seam.</summary>
public sealed class ShamanHudHostTests : ActivityHostTest
{
    private const string HubScene = "ShamanHudHostWorld";
    private const string LocationId = "shaman-hud-test";
    private static readonly Vector3 Centre = new(0f, 0f, 40f);

    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private ShamanHud _hud = null!;
    private ShamanPockets _pockets = null!;
    private readonly FakeScreenSource _horror = new();

    public ShamanHudHostTests() : base(9552)
    {
        SceneRegistry.Register(HubScene, _ =>
        {
            var go = new GameObject("Activity_shamans");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<ShamanActivity>();
            game.Configure(new ShamanConfig(), "test.shaman-hud", null, false);
            var runner = go.AddComponent<ActivityRunner>();
            runner.Config = new ActivityConfig(displayName: "Шаманы", minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f,
                maxDuration: 0f, resultsTime: 30f);
            runner.Activity = game;
            go.AddComponent<ShamanPockets>();
            go.AddComponent<ShamanSanity>();
            go.AddComponent<ShamanHud>().Configure(game, runner);
        });
        SceneRegistry.Register(ShamanIds.LocationScene(LocationId), _ =>
        {
            var location = ShamanCaseFixture.BuildLocation(LocationId);
            // The order matters: the thermos is prop 0, the index the tests hand to RequestPocket.
            // The positions are in world space because Prop gives the objects no parent.
            var props = new[]
            {
                Prop("Thermos", ShamanProp.ThermosItem, null, Centre + new Vector3(1f, 0.5f, 0f)),
                Prop("Flour", null, ShamanIds.Flour, Centre + new Vector3(-1f, 0.5f, 0f)),
            };
            location.Transform.Position = Centre;
            location.Configure(LocationId, location.Anchors.ToArray(), location.Hearth, location.Center, 20f, null, props);
            var spawn = new GameObject("Spawn");
            // Far from the location, so nobody arrives before the test says where he stands.
            spawn.Transform.Position = Centre + new Vector3(0f, 1f, 150f);
            location.GameObject.AddComponent<ActivityArena>().Configure(new[] { spawn.Transform });
        });
        string folder = Path.Combine(DataDir, "Mods", "shamans", "test.shaman-hud");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"id\":\"test.shaman-hud\",\"type\":\"shamans\",\"title\":\"Проверка\",\"files\":[\"spirits.json\",\"cases.json\"]}");
        File.WriteAllText(Path.Combine(folder, "spirits.json"),
            "{\"spirits\":[{\"id\":\"a\",\"name\":\"А\",\"offering\":\"milk\",\"evidence\":[\"cold\",\"smoke\",\"chime\"]," +
            "\"rite\":[{\"step\":\"offering\"},{\"step\":\"incense\"}]}]}");
        // The order of the cases matters: h1 is chosen at the start and the next one is h2, shown
        // on the board as 2 of 2.
        File.WriteAllText(Path.Combine(folder, "cases.json"),
            "{\"cases\":[{\"id\":\"h1\",\"title\":\"Дело\",\"intro\":\"Вступление\",\"location\":\"" + LocationId +
            "\",\"spirits\":[\"a\"],\"angerPerMinute\":0,\"timeLimitMinutes\":0}," +
            "{\"id\":\"h2\",\"title\":\"Второе\",\"intro\":\"Два\",\"location\":\"" + LocationId + "\",\"spirits\":[\"a\"]}]}");
        InputSystem.AddVirtualKeyboard();
    }

    /// <summary>
    /// Takes an item id or a tool id and leaves the other null: the thermos is an item, the flour a
    /// tool. Without gravity the prop stays where it is put.
    /// </summary>
    private static ShamanProp Prop(string name, string? item, string? tool, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<BoxCollider>();
        go.AddComponent<GrabbableProp>();
        var prop = go.AddComponent<ShamanProp>();
        prop.Configure(item, "other", tool, false);
        return prop;
    }

    private void Hosted()
    {
        StartHost();
        LoadGlobal(HubScene);
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_shamans")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _game = _runner.GetComponent<ShamanActivity>()!;
        _hud = _runner.GetComponent<ShamanHud>()!;
        _pockets = _runner.GetComponent<ShamanPockets>()!;
        _hud.HorrorControls = _horror;
    }

    /// <summary>
    /// Starts a case with the host's player and any further participant ids. The others are bare
    /// ids without an avatar, so the server sets them ready; the host's player becomes ready last,
    /// when the rest already are. The wait also covers both props and the HUD, so a test can use
    /// them at once.
    /// </summary>
    private TestAvatar Running(Vector3 avatarAt, params int[] others)
    {
        Hosted();
        var avatar = SpawnOwnAvatar(avatarAt);
        Assert.False(_hud.Visible);
        Assert.True(_runner.ServerJoin(Me));
        foreach (int other in others)
        {
            Assert.True(_runner.ServerJoin(other));
            Assert.True(_runner.ServerSetReady(other, true));
        }
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.Props.Count == 2 && _hud.Visible));
        avatar.Transform.Position = avatarAt;
        Frames(1);
        return avatar;
    }

    /// <summary>
    /// Down and up are both queued before a frame runs, so this is a tap; a held key has to be
    /// queued without the empty state, as the F test does. Three frames leave time for both states
    /// to be read and for the HUD to react.
    /// </summary>
    private void Press(params Key[] keys)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(3);
    }

    [Fact]
    public void The_hosts_case_button_steps_the_case_outside_a_running_case_only()
    {
        Hosted();
        var go = new GameObject("NextCaseButton");
        var button = go.AddComponent<ShamanCaseButton>();
        button.Configure(_game, false);
        var location = new GameObject("NextLocationButton").AddComponent<ShamanCaseButton>();
        location.Configure(_game, true);
        var context = new InteractionContext(go, Vector3.Zero);
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h1"), string.Join("\n", Logged.Select(l => l.Text)));
        Assert.True(button.CanInteract(context));
        Assert.Equal(Loc.T("shaman.button.case", "Дело"), button.Prompt);
        Assert.Equal(Loc.T("shaman.button.location", Loc.T("shaman.location." + LocationId)), location.Prompt);
        Assert.False(_game.ServerIsDedicated);
        button.Interact(context);
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h2"));

        // The board writes its text once and not again while nothing changes.
        var boardObject = new GameObject("OfficeBoard");
        var board = boardObject.AddComponent<ShamanOfficeBoard>();
        board.Configure(boardObject.AddComponent<Zelvaran.Engine.Rendering.WorldText>());
        board.Refresh(_runner, _game);
        board.Refresh(_runner, _game);
        // Two calls with the same state count as one write; the later refresh with a participant
        // on the list does change the text.
        Assert.Equal(1, board.Writes);
        Assert.Contains(Loc.T("shaman.office.case", "Второе", 2, 2), board.Text!.Text);
        Assert.Contains("     —\n", board.Text.Text);

        SpawnOwnAvatar(Centre);
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(StepUntil(() => _runner.Participants.Contains(Me)));
        board.Refresh(_runner, _game);
        Assert.Contains("     #" + Me + " — <color=#888888>" + Loc.T("shaman.office.not_ready") + "</color>\n", board.Text.Text);
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _game.IsCaseRunning));
        Assert.False(button.CanInteract(context));
        Assert.False(location.CanInteract(context));
        button.Interact(context);
        _game.RequestNextCase();
        Frames(5);
        Assert.Equal("h2", _game.ChosenCaseId);
    }

    [Fact]
    public void The_journal_window_opens_with_J_blocks_the_other_keys_and_closes_with_J_Escape_or_a_vote()
    {
        var avatar = Running(Centre);
        Assert.True(StepUntil(() => _hud.IsJournalShown && _hud.JournalText.StartsWith("<b>Дело</b>", StringComparison.Ordinal)));

        // Any object can own the input focus, so a bare one plays an open chat; the same object
        // has to release it, or the J below would stay blocked.
        var chat = new object();
        UiInputFocus.GetOrCreate().Acquire(chat);
        Press(Key.J);
        Assert.False(_hud.IsJournalOpen);
        UiInputFocus.GetOrCreate().Release(chat);

        Press(Key.J);
        Assert.True(_hud.IsJournalOpen);
        Assert.Contains("Вступление", _hud.JournalWindowText);
        Assert.True(UiInputFocus.IsEscapeHeld);

        // The slot keys, tea and fake evidence do nothing while the window is open.
        _pockets.RequestPocket(0, 1);
        Assert.True(StepUntil(() => _pockets.Entries.Count == 1));
        // A Digit2 that reached the HUD would select slot 1 and take the thermos out of the
        // pocket; Selected staying at 0 and the single entry rule that out. The pocketing before
        // it was a direct call, which the window does not block.
        Press(Key.Digit2);
        Press(Key.Numpad3);
        Assert.Equal(0, _pockets.Selected);
        Assert.Single(_pockets.Entries);

        Press(Key.J);
        Assert.False(_hud.IsJournalOpen);
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(UiInputFocus.IsEscapeHeld);

        Press(Key.J);
        Assert.True(_hud.IsJournalOpen);
        Press(Key.Escape);
        Assert.False(_hud.IsJournalOpen);

        Press(Key.J);
        Assert.True(_hud.IsJournalOpen);
        _game.Shared.Voting.Value = true;
        _game.Shared.VoteLeft.Value = 19.2f;
        Assert.True(StepUntil(() => !_hud.IsJournalOpen && _hud.IsVoteShown));
        Press(Key.J);
        Assert.False(_hud.IsJournalOpen);
        GC.KeepAlive(avatar);
    }

    /// <summary>
    /// Slots count from zero and keys from one: the thermos starts in slot 1, which is key 2. Q is
    /// tried before the thermos is in hand, then behind the open journal, then with the journal
    /// closed, and only the last one drinks.
    /// </summary>
    [Fact]
    public void Slot_keys_pocket_and_take_and_tea_needs_the_thermos_in_the_selected_slot()
    {
        var avatar = Running(Centre);
        var hand = PropGrabber.CreateProxy("Hand", new GrabConfig(), null);
        hand.Transform.SetParent(avatar.Transform, false);
        Frames(2);
        Assert.True(StepUntil(() => _hud.AreSlotsShown));
        Assert.Equal("<size=28><b>1</b></size>\n" + Loc.T("shaman.slots.empty"), _hud.View!.SlotLabels[0].Text);

        // The thermos in pocket 2, the hand empty: Q does nothing.
        _pockets.RequestPocket(0, 1);
        Assert.True(StepUntil(() => _pockets.Entries.Count == 1));
        byte tea = _game.TeaLeft;
        Press(Key.Q);
        Frames(5);
        Assert.Equal(tea, _game.TeaLeft);
        Assert.EndsWith(ShamanHudTexts.SplitLabel(Loc.T("shaman.label.item.thermos")).Name, _hud.View.SlotLabels[1].Text);

        // Key 2 takes it out of the pocket into the hand.
        Press(Key.Digit2);
        // The selection is already set after the tap, while the emptied pocket and the filled hand
        // come from a request and have to be awaited.
        Assert.Equal(1, _pockets.Selected);
        Assert.True(StepUntil(() => _pockets.Entries.Count == 0));
        Assert.True(StepUntil(() => hand.IsHolding));
        Assert.True(_hud.View.SlotLabels[1].Bold);
        Assert.Contains(Loc.T("shaman.hud.tea", _game.TeaLeft), _hud.View.SlotInfo.Text);

        // With the journal window open Q does nothing; closed again, it drinks.
        Press(Key.J);
        Assert.True(_hud.IsJournalOpen);
        Press(Key.Q);
        Frames(5);
        Assert.Equal(tea, _game.TeaLeft);
        Press(Key.Escape);
        Press(Key.Q);
        Assert.True(StepUntil(() => _game.TeaLeft == tea - 1));

        // Key 1 pockets the held thermos into slot 2 again.
        Press(Key.Numpad1);
        Assert.Equal(0, _pockets.Selected);
        // The thermos goes back to slot 1, which was selected while it was held, and not to the
        // newly selected slot 0.
        Assert.True(StepUntil(() => _pockets.Entries.Count == 1 && _pockets.Entries[0].Slot == 1));
    }

    [Fact]
    public void The_vote_lists_the_others_rebuilds_when_one_leaves_and_hides_after_a_click()
    {
        Running(Centre, 901, 902);
        _game.Shared.Voting.Value = true;
        _game.Shared.VoteLeft.Value = 12.3f;
        Assert.True(StepUntil(() => _hud.IsVoteShown));
        Assert.True(_hud.HoldsVoteFocus);
        Assert.True(UiInputFocus.IsBlocking);
        var vote = _hud.View!.Vote;
        // The seconds are rounded up: 12.3 left reads as 13.
        Assert.Equal(Loc.T("shaman.vote.title", 13), vote.Title);
        Assert.Equal(new[] { "Vote_901", "Vote_902" }, vote.Buttons.Select(b => b.GameObject.Name));
        Assert.Equal("#901", vote.Buttons[0].GetComponentInChildren<Zelvaran.Engine.UI.TextLabel>()!.Text);

        // A participant leaving during the vote: the rows follow.
        Assert.True(_runner.ServerLeave(902));
        Assert.True(StepUntil(() => vote.Buttons.Count == 1));
        Assert.Equal("Vote_901", vote.Buttons[0].GameObject.Name);

        vote.Buttons[0].OnClick.Invoke();
        Frames(2);
        // Voting is still true in the shared values, so the window closes because of the local
        // click and not because the vote ended.
        Assert.False(_hud.IsVoteShown);
        Assert.False(_hud.HoldsVoteFocus);
        Assert.False(UiInputFocus.IsBlocking);

        // The next vote shows the window again.
        _game.Shared.Voting.Value = false;
        // The two frames let the HUD see the vote off, which is what makes the next one count as a
        // new vote; the click hid only the running one.
        Frames(2);
        _game.Shared.Voting.Value = true;
        Assert.True(StepUntil(() => _hud.IsVoteShown));
    }

    [Fact]
    public void The_possessed_player_sees_his_hint_until_the_vote()
    {
        Running(Centre);
        Assert.False(_hud.IsPossessedHintShown);
        ((IShamanCaseWorld)_game).TargetPossessed(Me, true);
        Assert.True(StepUntil(() => _hud.IsPossessedHintShown));
        Assert.Equal(Loc.T("shaman.possessed.hint"), _hud.View!.Possessed.Text);
        _game.Shared.FakeEvidence.Value = (byte)ShamanEvidence.Smoke;
        Assert.True(StepUntil(() => _hud.View.Possessed.Text == Loc.T("shaman.possessed.used")));
        _game.Shared.Voting.Value = true;
        Assert.True(StepUntil(() => !_hud.IsPossessedHintShown));
    }

    /// <summary>
    /// The player stands 200 units from Centre, so arrival cannot lift the curtain early and the
    /// clocks alone decide.
    /// </summary>
    [Fact]
    public void Toasts_the_intro_and_the_curtain_follow_their_clocks()
    {
        Running(Centre + new Vector3(0f, 0f, 200f));
        Assert.True(_hud.IsCurtainShown);
        Assert.Equal(1f, _hud.View!.Curtain.Alpha);
        Assert.Equal(Loc.T("shaman.hud.driving"), _hud.View.Curtain.Text);
        Assert.False(_hud.IsIntroShown);

        _game.LocalToast("shaman.toast.tea");
        Frames(1);
        Assert.Equal(Loc.T("shaman.toast.tea"), _hud.ToastText);
        Frames(50);
        _game.LocalToast("shaman.toast.wrong");
        Frames(1);
        Assert.Equal(Loc.T("shaman.toast.wrong"), _hud.ToastText);
        Frames(100);
        // The second toast is 101 frames old here and the first would be 151. A toast is gone by
        // 131 frames, as the last check shows, so this text can only stand if the second one
        // started the clock anew.
        Assert.Equal(Loc.T("shaman.toast.wrong"), _hud.ToastText);
        Frames(30);
        Assert.Equal("", _hud.ToastText);

        // Away from the location the curtain lifts at 25 s.
        float since = Time.UnscaledTime;
        Assert.True(StepUntil(() => _hud.View.Curtain.Alpha < 1f, 60));
        // The start is read after the toast part, when some of the curtain's time has already
        // passed, so the measured wait may fall short of 25 by that much.
        Assert.InRange(Time.UnscaledTime - since, 20f, 26f);
        Assert.True(_hud.IsIntroShown);
        Assert.StartsWith("<b>" + Loc.T("shaman.intro.title", "Дело") + "</b>\nВступление\n<size=14>", _hud.View.Intro.Text);
        float lifted = Time.UnscaledTime;
        Assert.True(StepUntil(() => !_hud.IsCurtainShown));
        Assert.InRange(Time.UnscaledTime - lifted, 1.1f, 1.3f);
        Assert.True(StepUntil(() => !_hud.IsIntroShown, 30));
        // The intro's ten seconds run from the same moment as the fade and not from its end, which
        // would give about 11.2.
        Assert.InRange(Time.UnscaledTime - lifted, 9.9f, 10.1f);
    }

    /// <summary>
    /// A use is a pair: the first flag is true only on the press, the second as long as the key is
    /// down. The expected sequence is (true, true), then (false, true) at each repeat, and one
    /// (false, false) on release.
    /// </summary>
    [Fact]
    public void F_sends_on_press_every_fifth_of_a_second_while_held_and_on_release()
    {
        Running(Centre);
        _game.Shared.HorrorActive.Value = true;
        Frames(2);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.F));
        Frames(2);
        Assert.Equal(new[] { (true, true) }, _horror.Uses);
        Frames(49);
        // The press plus four or five repeats: the 49 frames hold about a second at five sends per
        // second, and the range allows for where the last one falls.
        Assert.InRange(_horror.Uses.Count, 5, 6);
        Assert.All(_horror.Uses.Skip(1), u => Assert.Equal((false, true), u));
        int held = _horror.Uses.Count;
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
        Assert.Equal(held + 1, _horror.Uses.Count);
        Assert.Equal((false, false), _horror.Uses[^1]);
        Frames(30);
        Assert.Equal(held + 1, _horror.Uses.Count);

        // The horror journal replaces the classic one.
        Assert.True(StepUntil(() => _hud.JournalText.StartsWith("<b>" + Loc.T("shaman.horror.title"), StringComparison.Ordinal)));
    }
}
