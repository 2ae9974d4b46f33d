/*
 * Opens one window over the activities handed to Configure and keeps it in step with their runners
 * by polling. Open picks a game, takes the input focus and Escape, builds the window if there is
 * none and refreshes it; Update then refreshes every 0.1 seconds and closes on a key or when the
 * player's own game begins. RefreshCard gathers the picked runner's state, ActivityHouseCard
 * decides the buttons, and the result is written to the view. The Press methods check the runner
 * again and send requests to it. Close hides the window for reuse; Configure, a language change
 * and OnDestroy throw it away.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The activity house's counter: one window listing the scene's activities, with a card for the picked
/// one (status, limits, goal, controls, how the winner is decided, its level where it has one) and the buttons to
/// join, leave, watch, enter its room, get ready and, on the host, start or stop it. It only sends the runner's
/// requests: every rule of who may do what is the runner's and is mirrored here as enabled buttons and a reason.</summary>
public sealed class ActivityHouseMenu : Component, IInteractable, IOnboardingHouse
{
    public const float WindowWidth = 1180f;
    public const float BodyHeight = 680f;
    public const float ListWidth = 340f;
    public const float ItemHeight = 66f;
    public const float CloseWidth = 180f;
    public const float ButtonHeight = 52f;
    public const float SectionGap = 6f;

    public const float RefreshEvery = 0.1f;
    public const float BackdropAlpha = 0.72f;
    public const float DisabledCaptionAlpha = 0.45f;
    public const string WindowName = "ActivityHouse";
    public const string BackdropName = "ActivityHouseBackdrop";
    public const string PlacesSeparator = "   ·   ";

    // The play driver reads _runners and _difficultyButton by these names.
    internal ActivityRunner?[] _runners = Array.Empty<ActivityRunner?>();
    private bool _open;
    private bool _holdingFocus;
    /// <summary>
    /// Frame of the last opening, which keeps the key press that opened the window from closing it
    /// again.
    /// </summary>
    private int _openedFrame = -10;
    /// <summary>
    /// Frame from which Update gives Escape back, or -1 when no release is pending.
    /// </summary>
    private int _escapeReleaseFrame = -1;
    private int _selected;
    /// <summary>
    /// The game whose next round this player asked to join while its results were showing. It is
    /// remembered only here, set by PressJoin and cleared by RefreshButtons.
    /// </summary>
    private ActivityRunner? _queuedRunner;
    /// <summary>
    /// Last frame's answer of LocalGameStarting, kept to notice the moment a game begins.
    /// </summary>
    private bool _localGameWasStarting;
    private readonly ActivityHouseWindow _view = new();
    internal Button? _difficultyButton;
    private float _nextRefresh;
    private readonly LanguageWatch _language = new();

    public bool IsOpen => _open;

    public string Prompt => Loc.T("house.prompt");

    public Vector3 Position => Transform.Position;

    public IReadOnlyList<ActivityRunner?> Runners => _runners;

    public int SelectedIndex => _selected;

    /// <summary>
    /// Null when the index has no runner, as with an empty list, where _selected is 0 and the
    /// length is 0. The entry itself can also be null or a destroyed object, so callers check
    /// IsAlive too.
    /// </summary>
    public ActivityRunner? Selected => _selected >= 0 && _selected < _runners.Length ? _runners[_selected] : null;

    public string ReasonText => _view.Reason is { } reason && IsAlive(reason) ? reason.Text : string.Empty;

    public bool CanPressJoin => _view.Join is { } join && IsAlive(join) && join.Interactable;

    /// <summary>The window's root once built (tests and the driver look into it).</summary>
    public GameObject? Window => _view.Root;

    public bool CanInteract(InteractionContext context) => !_open && _runners.Length > 0;

    public void Interact(InteractionContext context) => Open();

    public void Configure(ActivityRunner?[]? runners)
    {
        _runners = runners ?? Array.Empty<ActivityRunner?>();
        // The list holds one item per runner: a new list is built with the next opening.
        if (_view.Root == null) return;
        // Closing comes first because it gives back the focus; destroying the window alone would
        // leave it held.
        Close();
        DestroyWindow();
    }

    public void Open()
    {
        if (_open) return;
        _open = true;
        _openedFrame = Time.FrameCount;
        // A game the player already takes part in is preselected, so leave and ready are at hand;
        // otherwise the first in the list.
        int pick = 0;
        for (int i = 0; i < _runners.Length; i++)
            if (_runners[i] is { } r && IsAlive(r) && r.IsNetworkSpawned && r.IsLocalParticipant)
            {
                pick = i;
                break;
            }
        // The inner Max keeps the upper bound at 0 for an empty list, since Math.Clamp throws when
        // the maximum is below the minimum.
        _selected = Math.Clamp(pick, 0, Math.Max(_runners.Length - 1, 0));
        UiInputFocus.GetOrCreate().Acquire(this);
        _holdingFocus = true;
        UiInputFocus.HoldEscape(this);
        // Cancels a release left over from a Close just before. Otherwise Update would give Escape
        // away while the window is open again.
        _escapeReleaseFrame = -1;
        // Texts written in another language are written anew.
        if (_language.TakeChanged() && _view.Root != null) DestroyWindow();
        if (_view.Root == null) Build();
        _view.Show(true);
        _nextRefresh = Time.UnscaledTime + RefreshEvery;
        // Filled at once, so a reused window does not show old texts until the next timed refresh.
        Refresh();
        KeepSelectedInView();
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        ShowWindow(false);
        ReleaseFocus();
        // The Escape that closed the window must not also open the pause menu in this frame.
        _escapeReleaseFrame = Time.FrameCount + 1;
    }

    public void Select(int index)
    {
        _selected = Math.Clamp(index, 0, Math.Max(_runners.Length - 1, 0));
        Refresh();
        KeepSelectedInView();
    }

    protected override void OnEnable() => _language.Listen(true);

    protected override void OnDisable()
    {
        // Update no longer runs on a disabled component, so Escape is released here directly
        // instead of through the delayed release that Close sets up.
        _language.Listen(false);
        ReleaseFocus();
        UiInputFocus.ReleaseEscape(this);
        _escapeReleaseFrame = -1;
        ShowWindow(false);
        _open = false;
    }

    protected override void OnDestroy() => DestroyWindow();

    protected override void Update()
    {
        int frame = Time.FrameCount;
        // Stands before the check of _open, because the release falls due after the window has
        // closed: closed in frame 200, released in frame 201.
        if (_escapeReleaseFrame >= 0 && frame >= _escapeReleaseFrame)
        {
            UiInputFocus.ReleaseEscape(this);
            _escapeReleaseFrame = -1;
        }

        // The window makes way when the player's own game begins; opened during it, it stays.
        bool starting = LocalGameStarting();
        bool began = starting && !_localGameWasStarting;
        // Recorded while the window is closed as well. Only then does opening it in the middle of
        // a game not look like a game beginning. Countdown turning into running stays true
        // throughout and does not count as a second start.
        _localGameWasStarting = starting;
        if (began && _open)
        {
            Close();
            return;
        }
        if (!_open) return;

        // Keys count from the second frame after opening: opened in frame 100, the window can be
        // closed by key from frame 102.
        if (InputSystem.KeyboardPresent && (InputSystem.GetKeyDown(Key.Escape) || InputSystem.GetKeyDown(Key.E))
            && _openedFrame + 1 < frame)
        {
            Close();
            return;
        }
        // Unscaled time keeps the refresh going when the game's time scale is changed or zero.
        float now = Time.UnscaledTime;
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + RefreshEvery;
            Refresh();
        }
    }

    protected override void LateUpdate()
    {
        if (!_open || _view.Root is not { } window || RectTransform.Of(window).ParentRect is not { } parent) return;
        var rect = RectTransform.Of(window);
        // The width is the fixed constant, but the height is read from the window's own rectangle,
        // so the scale follows the height it really has. It is worked out each frame and thus
        // follows a resized parent.
        float s = ActivityHouseRules.Scale(parent.Size.X, parent.Size.Y, WindowWidth, rect.Size.Y);
        var scale = new Vector3(s, s, 1f);
        if (window.Transform.LocalScale != scale) window.Transform.LocalScale = scale;
    }

    private bool LocalGameStarting()
    {
        // The pattern "is Countdown or Running" tests the state as a whole, so being spawned and
        // taking part are required for both states.
        foreach (var runner in _runners)
            if (Spawned(runner) && runner!.IsLocalParticipant && runner.State is ActivityState.Countdown or ActivityState.Running)
                return true;
        return false;
    }

    /// <summary>
    /// Accepts null, so callers may use the runner without a further null check once this is true.
    /// </summary>
    private static bool Spawned(ActivityRunner? runner) => runner != null && IsAlive(runner) && runner.IsNetworkSpawned;

    private void ReleaseFocus()
    {
        // Close and OnDisable can both come here; the flag makes sure that one Acquire is matched
        // by one Release.
        if (!_holdingFocus) return;
        _holdingFocus = false;
        UiInputFocus.GetOrCreate().Release(this);
    }

    private void ShowWindow(bool shown) => _view.Show(shown);

    private void DestroyWindow()
    {
        _view.Destroy();
        // The button belongs to the destroyed window, so this copy of the reference must go with
        // it.
        _difficultyButton = null;
    }

    private void Build()
    {
        // The number of items is fixed here from the runner count, and item i stands for runner i
        // from then on. That is why Configure drops a built window.
        _view.Build(_runners.Length, Close, Select, PressJoin, PressReady, PressStart, ChangeDifficulty);
        // The play driver reads the level button by this member's name.
        _difficultyButton = _view.DifficultyButton;
    }

    private static TextLabel? Caption(Button button) => ActivityHouseWindow.Caption(button);

    private static void SetText(TextLabel? label, string text) => ActivityHouseWindow.SetText(label, text);

    private static void SetButton(Button? button, string caption, bool interactable) =>
        ActivityHouseWindow.SetButton(button, caption, interactable);

    private static void Show(Component? widget, bool shown) => ActivityHouseWindow.Show(widget, shown);

    /// <summary>
    /// Greys the button out but keeps its present caption, as SetButton always takes a text.
    /// </summary>
    private static void Disable(Button? button) =>
        SetButton(button, button != null ? Caption(button)?.Text ?? string.Empty : string.Empty, false);

    // ---------------------------------------------------------------- refresh

    /// <summary>Rewrites the list, the card of the picked game and the footer from the runners' state.</summary>
    public void Refresh()
    {
        // Select may be called before the window was ever built; there is nothing to write then.
        if (_view.Root == null) return;
        for (int i = 0; i < _view.Items.Count; i++) RefreshItem(i);
        RefreshCard();
        SetText(_view.Places, ActivityHouseBoard.PlacesLine(PlacesSeparator));
    }

    private void RefreshItem(int i)
    {
        var item = _view.Items[i];
        var runner = i < _runners.Length ? _runners[i] : null;
        if (runner == null || !IsAlive(runner))
        {
            // The item of a missing runner is hidden rather than removed, so the indexes of the
            // others still match their runners.
            Show(item, false);
            return;
        }
        Show(item, true);
        bool spawned = runner.IsNetworkSpawned;
        // Network state is read only from a spawned runner; until then the game is shown as idle
        // with nobody in it.
        var state = spawned ? runner.State : ActivityState.Idle;
        int participants = spawned ? runner.Participants.Count : 0;
        bool local = spawned && runner.IsLocalParticipant;
        string status = ActivityHouseRules.ItemStatus(runner.ComingSoon, state, participants, runner.Rules.MaxPlayers, local);
        SetText(_view.ItemLabels[i], ActivityHouseRules.ItemLabel(runner.DisplayName, status));
        bool selected = i == _selected;
        var sprite = selected ? UiSkin.ButtonPressed : UiSkin.Button;
        // Sprite and colour are assigned only when they differ, as this runs for every item ten
        // times a second.
        if (item.Image is { } image && image.Sprite != sprite) image.Sprite = sprite;
        var label = _view.ItemLabels[i];
        float alpha = ActivityHouseRules.ItemAlpha(state, selected);
        if (label.Color.A != alpha) label.Color = label.Color with { A = alpha };
    }

    private void RefreshCard()
    {
        // Hidden first on each refresh; RefreshDifficulty shows it again for a game that has
        // levels. A game without levels therefore never keeps the panel of the one picked before.
        if (_view.DifficultyPanel is { } panel && IsAlive(panel) && panel.ActiveSelf) panel.SetActive(false);
        var runner = Selected;
        if (runner == null || !IsAlive(runner))
        {
            Disable(_view.Join);
            Disable(_view.Ready);
            Disable(_view.Start);
            SetText(_view.Name, Loc.T("house.pick"));
            return;
        }

        bool spawned = runner.IsNetworkSpawned;
        var state = spawned ? runner.State : ActivityState.Idle;
        int participants = spawned ? runner.Participants.Count : 0;
        bool local = spawned && runner.IsLocalParticipant;
        // Host here means that the server side of this runner runs on this peer.
        bool host = spawned && runner.IsServerInitialized;
        var rules = runner.Rules;
        var config = runner.Config;

        SetText(_view.Name, runner.DisplayName);
        SetText(_view.Status, ActivityHouseStatus.Describe(state, participants, rules.MaxPlayers));
        string players = Loc.T("house.players", rules.MinPlayers, rules.MaxPlayers);
        // The joined part appears from the first participant on; before that the line gives only
        // the limits.
        if (participants >= 1)
            players += PlacesSeparator + Loc.T("house.joined", participants, rules.MaxPlayers, runner.ReadyCount);
        SetText(_view.Players, players);
        // A game without a config still shows its runner's rules text as the goal, while controls
        // and win text stay empty.
        SetText(_view.Goal, config != null ? config.GoalText : runner.RulesText);
        SetText(_view.Controls, config != null ? UiHint.AsList(KeyNames.Expand(config.ControlsText, Actions())) : string.Empty);
        SetText(_view.Win, config != null ? config.WinText : string.Empty);

        RefreshDifficulty(runner, local, host);
        // Must come after the status text above, which it replaces for a game that is coming soon.
        RefreshButtons(runner, spawned, state, participants, local, host, rules);
    }

    private static InputActionAsset? Actions() =>
        ServiceLocator.TryGet<PlayerInputReader>(out var reader) && IsAlive(reader) ? reader.Actions : null;

    private static IActivityDifficulty? DifficultyOf(ActivityRunner runner) => runner.GameObject.GetComponent<IActivityDifficulty>();

    /// <summary>Whether the local player may step this game's level now: the log asks its own rule of who may
    /// choose, any other game leaves it to the host.</summary>
    private static bool MayChoose(IActivityDifficulty game) => game is LogActivity log
        ? log.CanLocalChangeDifficulty
        : game.IsServerInitialized && game.CanChangeDifficulty;

    private void RefreshDifficulty(ActivityRunner runner, bool local, bool host)
    {
        // Leaving here keeps the panel hidden, as RefreshCard has just switched it off.
        if (DifficultyOf(runner) is not { } game || _view.DifficultyPanel is not { } panel || !IsAlive(panel)) return;
        panel.SetActive(true);
        int level = ActivityHouseRules.ClampLevel(game.Difficulty);
        bool delivery = runner.ActivityId == ActivityHouseRules.DeliveryId;
        bool may = MayChoose(game);
        // The log's hint depends on whether this player may choose and takes part; for other games
        // it depends only on being host.
        string hint = game is LogActivity
            ? ActivityHouseRules.LogHintKey(game.CanChangeDifficulty, may, local)
            : ActivityHouseRules.OtherHintKey(host);
        SetButton(_difficultyButton, ActivityHouseRules.DifficultyCaption(delivery, level), may);
        SetText(_view.DifficultyDescription, ActivityHouseRules.DifficultyDescription(delivery, level, hint));
    }

    private void RefreshButtons(ActivityRunner runner, bool spawned, ActivityState state, int participants, bool local,
        bool host, ActivityRules rules)
    {
        // Null can mean that watching is allowed or that it was not asked. The card reads it only
        // for a running game without the local player, where null means allowed.
        string? spectate = spawned && !local && state == ActivityState.Running ? SpectateText(runner) : null;
        var facts = new HouseCardFacts(spawned, state, participants, rules.MinPlayers, rules.MaxPlayers, local, host,
            local && runner.IsLocalReady, runner.ComingSoon, runner.GetComponent<ActivityRoom>() != null,
            ReferenceEquals(_queuedRunner, runner), spectate, !local && LocalIsParticipantElsewhere(runner), IsLog(runner));
        var card = ActivityHouseCard.Buttons(facts);
        // The facts above still held the queue mark, but the cases that drop it do not read it, so
        // the card is right. The mark is dropped only while its own game is shown.
        if (card.DropQueue && ReferenceEquals(_queuedRunner, runner)) _queuedRunner = null;
        if (card.SoonStatus) SetText(_view.Status, Loc.T("house.soon"));
        SetButton(_view.Join, card.JoinCaption, card.JoinOn);
        Show(_view.Ready, card.ReadyShown);
        if (card.ReadyShown) SetButton(_view.Ready, card.ReadyCaption, card.ReadyOn);
        Show(_view.Start, card.StartShown);
        if (card.StartShown) SetButton(_view.Start, card.StartCaption, card.StartOn);
        SetText(_view.Reason, card.Reason);
    }

    private static bool IsLog(ActivityRunner runner) => runner.GetComponent<LogActivity>() != null;

    private string? SpectateText(ActivityRunner runner)
    {
        int max = runner.MaxSpectators;
        // The caller asks only for a running game the player is not in, so the state is passed as
        // a constant.
        var block = SpectatorRules.Check(ActivityState.Running, false, runner.IsLocalSpectator, runner.Spectators.Count, max,
            LocalBusyElsewhere(runner, includeSpectating: true));
        return ActivityAvailability.SpectateText(block, max);
    }

    private bool LocalIsParticipantElsewhere(ActivityRunner runner) => LocalBusyElsewhere(runner, includeSpectating: false);

    /// <summary>
    /// Looks only at the runners of this house. With the player watching game B, game A counts him
    /// as busy for watching, but not as a participant elsewhere.
    /// </summary>
    private bool LocalBusyElsewhere(ActivityRunner runner, bool includeSpectating)
    {
        foreach (var other in _runners)
        {
            if (ReferenceEquals(other, runner) || !Spawned(other)) continue;
            if (other!.IsLocalParticipant || (includeSpectating && other.IsLocalSpectator)) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- buttons

    private void PressJoin()
    {
        var runner = Selected;
        if (runner == null || !IsAlive(runner) || !runner.IsNetworkSpawned) return;
        // Local and state are taken before any request is sent, so the queue mark below rests on
        // the state the player pressed the button in.
        bool local = runner.IsLocalParticipant;
        bool room = runner.GetComponent<ActivityRoom>() != null;
        var state = runner.State;
        // The order mirrors the card: a running game is watched by outsiders, and a participant
        // leaves only where there is no room. With a room, the button sends a join again, which
        // the card captions as entering it.
        if (!local && state == ActivityState.Running)
        {
            runner.RequestSpectate();
            Close();
            return;
        }
        if (local && !room)
        {
            runner.RequestLeave();
            Refresh();
            return;
        }
        runner.RequestJoin();
        // Joining during the results queues for the next round; the mark makes the card say so and
        // disables the button.
        if (state == ActivityState.Results && !local) _queuedRunner = runner;
        if (room) Close();
        else Refresh();
    }

    private void PressReady()
    {
        // No refresh follows; the timed one picks up the new ready state.
        if (Selected is { } runner && IsAlive(runner)) runner.RequestToggleReady();
    }

    private void PressStart()
    {
        var runner = Selected;
        if (!Spawned(runner) || !runner!.IsServerInitialized) return;
        // The same two states in which the card captions this button as stop.
        if (runner.State is ActivityState.Countdown or ActivityState.Running) runner.RequestCancelByHost();
        else runner.RequestStartByHost();
    }

    private void ChangeDifficulty()
    {
        var runner = Selected;
        if (runner == null || !IsAlive(runner) || DifficultyOf(runner) is not { } game) return;
        // Asked again because the button's state can be up to 0.1 seconds old.
        if (MayChoose(game)) game.RequestCycleDifficulty();
    }

    // ---------------------------------------------------------------- scrolling

    private void KeepSelectedInView()
    {
        var scroll = _view.Scroll;
        if (scroll == null || !IsAlive(scroll) || scroll.Content is not { } content || scroll.Viewport is not { } viewport)
            return;
        var items = _view.Items;
        // An item that is hidden has no place in the list worth scrolling to.
        if (_selected < 0 || _selected >= items.Count || !items[_selected].GameObject.ActiveInHierarchy) return;
        // Items shown or rewritten just now get their places only with the next layout pass.
        // Without forcing it, the corners read below would be out of date.
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(_view.Root!));
        var item = items[_selected].RectTransform;
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (var corner in item.GetScreenCorners())
        {
            // Corners are compared in the viewport's own space, where the window's scale no longer
            // matters. If one cannot be converted, the list stays where it is.
            if (!viewport.ScreenToLocal(corner, out var local)) return;
            top = MathF.Max(top, local.Y);
            bottom = MathF.Min(bottom, local.Y);
        }
        var view = viewport.Rect;
        float shift = 0f;
        // Shifts just far enough to uncover the item. With a view from -300 to 300, a top at 340
        // gives -40 and moves the content down; a bottom at -366 gives 66 and moves it up.
        if (top > view.YMax) shift = -(top - view.YMax);
        else if (bottom < view.YMin) shift = view.YMin - bottom;
        // Differences this small are rounding, and moving the content for them would be wasted.
        if (MathF.Abs(shift) <= 0.01f) return;
        content.AnchoredPosition += new Vector2(0f, shift);
    }
}
