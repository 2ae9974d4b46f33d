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
    private int _openedFrame = -10;
    private int _escapeReleaseFrame = -1;
    private int _selected;
    private ActivityRunner? _queuedRunner;
    private bool _localGameWasStarting;
    private GameObject? _window;
    private readonly List<Button> _items = new();
    private readonly List<TextLabel> _itemLabels = new();
    private TextLabel? _name, _status, _players, _goal, _controls, _win;
    private Button? _join, _ready, _start;
    private TextLabel? _reason;
    private TextLabel? _places;
    private GameObject? _difficultyPanel;
    internal Button? _difficultyButton;
    private TextLabel? _difficultyDescription;
    private GameObject? _backdrop;
    private float _nextRefresh;

    private ScrollRect? _scroll;
    private readonly LanguageWatch _language = new();

    public bool IsOpen => _open;

    public string Prompt => Loc.T("house.prompt");

    public Vector3 Position => Transform.Position;

    public IReadOnlyList<ActivityRunner?> Runners => _runners;

    public int SelectedIndex => _selected;

    public ActivityRunner? Selected => _selected >= 0 && _selected < _runners.Length ? _runners[_selected] : null;

    public string ReasonText => IsAlive(_reason) ? _reason.Text : string.Empty;

    public bool CanPressJoin => IsAlive(_join) && _join.Interactable;

    /// <summary>The window's root once built (tests and the driver look into it).</summary>
    public GameObject? Window => IsAlive(_window) ? _window : null;

    public bool CanInteract(InteractionContext context) => !_open && _runners.Length > 0;

    public void Interact(InteractionContext context) => Open();

    public void Configure(ActivityRunner?[]? runners) => _runners = runners ?? Array.Empty<ActivityRunner?>();

    public void Open()
    {
        if (_open) return;
        _open = true;
        _openedFrame = Time.FrameCount;
        int pick = 0;
        for (int i = 0; i < _runners.Length; i++)
            if (_runners[i] is { } r && IsAlive(r) && r.IsNetworkSpawned && r.IsLocalParticipant)
            {
                pick = i;
                break;
            }
        _selected = Math.Clamp(pick, 0, Math.Max(_runners.Length - 1, 0));
        UiInputFocus.GetOrCreate().Acquire(this);
        _holdingFocus = true;
        UiInputFocus.HoldEscape(this);
        _escapeReleaseFrame = -1;
        // Texts written in another language are written anew.
        if (_language.TakeChanged() && IsAlive(_window)) DestroyWindow();
        if (!IsAlive(_window)) Build();
        _backdrop!.SetActive(true);
        _window!.SetActive(true);
        _nextRefresh = Time.UnscaledTime + RefreshEvery;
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
        if (_escapeReleaseFrame >= 0 && frame >= _escapeReleaseFrame)
        {
            UiInputFocus.ReleaseEscape(this);
            _escapeReleaseFrame = -1;
        }

        // The window makes way when the player's own game begins; opened during it, it stays.
        bool starting = LocalGameStarting();
        bool began = starting && !_localGameWasStarting;
        _localGameWasStarting = starting;
        if (began && _open)
        {
            Close();
            return;
        }
        if (!_open) return;

        if (InputSystem.KeyboardPresent && (InputSystem.GetKeyDown(Key.Escape) || InputSystem.GetKeyDown(Key.E))
            && _openedFrame + 1 < frame)
        {
            Close();
            return;
        }
        float now = Time.UnscaledTime;
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + RefreshEvery;
            Refresh();
        }
    }

    protected override void LateUpdate()
    {
        if (!_open || !IsAlive(_window) || RectTransform.Of(_window).ParentRect is not { } parent) return;
        var rect = RectTransform.Of(_window);
        float s = ActivityHouseRules.Scale(parent.Size.X, parent.Size.Y, WindowWidth, rect.Size.Y);
        var scale = new Vector3(s, s, 1f);
        if (_window.Transform.LocalScale != scale) _window.Transform.LocalScale = scale;
    }

    private bool LocalGameStarting()
    {
        foreach (var runner in _runners)
            if (Spawned(runner) && runner!.IsLocalParticipant && runner.State is ActivityState.Countdown or ActivityState.Running)
                return true;
        return false;
    }

    private static bool Spawned(ActivityRunner? runner) => runner != null && IsAlive(runner) && runner.IsNetworkSpawned;

    private void ReleaseFocus()
    {
        if (!_holdingFocus) return;
        _holdingFocus = false;
        UiInputFocus.GetOrCreate().Release(this);
    }

    private void ShowWindow(bool shown)
    {
        if (IsAlive(_backdrop)) _backdrop.SetActive(shown);
        if (IsAlive(_window)) _window.SetActive(shown);
    }

    private void DestroyWindow()
    {
        if (IsAlive(_backdrop)) _backdrop.Destroy();
        if (IsAlive(_window)) _window.Destroy();
        _backdrop = null;
        _window = null;
        _items.Clear();
        _itemLabels.Clear();
    }

    // ---------------------------------------------------------------- building

    private void Build()
    {
        _backdrop = WindowParts.Backdrop(BackdropName, BackdropAlpha);
        var panel = WindowParts.Card(WindowName, WindowWidth, new RectOffset(32, 32, 26, 22), 18f);
        _window = panel.GameObject;

        var header = UiBuilder.Row(panel, "Header");
        var title = WindowParts.Title(header, 32f, TextAnchor.MiddleLeft, Loc.T("house.window"));
        Element(title.GameObject).FlexibleWidth = 1f;
        var close = UiBuilder.Button(header, "Close", Loc.T("house.close"), Close);
        Element(close.GameObject).PreferredWidth = CloseWidth;
        CaptionSize(close, 20f);
        Look(close);

        var body = UiBuilder.Row(panel, "Body");
        var bodyLayout = body.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        bodyLayout.Spacing = 24f;
        bodyLayout.ChildAlignment = TextAnchor.UpperLeft;
        bodyLayout.ChildForceExpandHeight = true;

        var list = UiBuilder.ScrollList(body, "Games", BodyHeight, 8f);
        var outer = list.ParentRect!.ParentRect!;
        _scroll = outer.GameObject.GetComponent<ScrollRect>();
        var outerElement = Element(outer.GameObject);
        outerElement.MinWidth = ListWidth;
        outerElement.PreferredWidth = ListWidth;
        outerElement.FlexibleWidth = 0f;
        for (int i = 0; i < _runners.Length; i++)
        {
            int index = i;
            var item = UiBuilder.Button(list, "Game " + i.ToString(CultureInfo.InvariantCulture), string.Empty, () => Select(index));
            Element(item.GameObject).MinHeight = ItemHeight;
            var label = Caption(item)!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.EnableAutoSizing = false;
            label.FontSize = 18.4f;
            label.WordWrap = false;
            var lr = label.RectTransform;
            lr.Stretch();
            lr.OffsetMin = new Vector2(16f, 4f);
            lr.OffsetMax = new Vector2(-12f, -4f);
            _items.Add(item);
            _itemLabels.Add(label);
        }

        var card = UiBuilder.Column(body, "Card", 8f);
        var cardElement = Element(card.GameObject);
        cardElement.FlexibleWidth = 1f;
        cardElement.MinHeight = BodyHeight;
        cardElement.PreferredHeight = BodyHeight;
        cardElement.FlexibleHeight = 0f;
        _name = UiBuilder.Label(card, "Name", 28f, TextAnchor.MiddleLeft);
        _name.Bold = true;
        _status = UiBuilder.Label(card, "Status", 20f, TextAnchor.MiddleLeft);
        _status.Color = UiTheme.Accent;
        _players = UiBuilder.Label(card, "Players", 18.7f, TextAnchor.MiddleLeft);
        _players.Color = UiTheme.TextDim;
        _goal = Section(card, "house.section.goal");
        _controls = Section(card, "house.section.controls");
        _win = Section(card, "house.section.win");

        var difficulty = UiBuilder.Column(card, "LogDifficulty", 5f);
        _difficultyPanel = difficulty.GameObject;
        _difficultyButton = UiBuilder.Button(difficulty, "ChangeDifficulty", string.Empty, ChangeDifficulty);
        CaptionSize(_difficultyButton, 20f);
        Look(_difficultyButton);
        _difficultyDescription = UiBuilder.Label(difficulty, "Description", 18.7f, TextAnchor.UpperLeft);
        _difficultyDescription.Color = UiTheme.TextDim;
        _difficultyPanel.SetActive(false);

        var spacer = UiBuilder.Column(card, "Spacer", 0f);
        Element(spacer.GameObject).FlexibleHeight = 1f;

        var buttons = UiBuilder.Row(card, "Buttons");
        buttons.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        _join = ActionButton(buttons, "Join", PressJoin);
        _ready = ActionButton(buttons, "Ready", PressReady);
        _start = ActionButton(buttons, "Start", PressStart);
        _reason = UiBuilder.Label(card, "Reason", 18.7f, TextAnchor.MiddleLeft);
        _reason.Color = UiTheme.TextDim;

        var footer = UiBuilder.Row(panel, "Footer");
        _places = UiBuilder.Label(footer, "Places", 18.7f, TextAnchor.MiddleLeft);
        _places.Color = UiTheme.TextDim;
        Element(_places.GameObject).FlexibleWidth = 1f;
        var hint = UiBuilder.Label(footer, "Hint", 18.7f, TextAnchor.MiddleRight);
        hint.Color = UiTheme.TextDim;
        hint.Text = Loc.T("house.hint");

        _backdrop.SetActive(false);
        _window.SetActive(false);
    }

    private static LayoutElement Element(GameObject go) =>
        go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();

    private static TextLabel? Caption(Button button) => button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<TextLabel>();

    private static void CaptionSize(Button button, float size)
    {
        if (Caption(button) is not { } caption) return;
        caption.FontSize = size;
        caption.FontSizeMax = size;
        caption.FontSizeMin = MathF.Min(size, 18f);
    }

    /// <summary>Join and Start carry the primary look; every other button the plain one.</summary>
    private static void Look(Button button) =>
        UiBuilder.Primary(button, button.GameObject.Name is "Join" or "Start");

    private static Button ActionButton(RectTransform parent, string name, Action onClick)
    {
        var button = UiBuilder.Button(parent, name, string.Empty, onClick);
        var element = Element(button.GameObject);
        element.MinHeight = ButtonHeight;
        element.FlexibleWidth = 1f;
        CaptionSize(button, 20f);
        Look(button);
        return button;
    }

    private static TextLabel Section(RectTransform card, string key)
    {
        var gap = UiBuilder.Column(card, "Gap", 0f);
        Element(gap.GameObject).MinHeight = SectionGap;
        var title = UiBuilder.Label(card, key, 17.6f, TextAnchor.MiddleLeft);
        title.Text = Loc.T(key).ToUpperInvariant();
        title.Color = UiTheme.Accent;
        title.Bold = true;
        title.CharacterSpacing = 4f;
        return UiBuilder.Label(card, key + " text", 20f, TextAnchor.UpperLeft);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    private static void SetButton(Button? button, string caption, bool interactable)
    {
        if (button == null) return;
        var label = Caption(button);
        if (label != null)
        {
            if (label.Text != caption) label.Text = caption;
            var color = label.Color;
            float alpha = interactable ? 1f : DisabledCaptionAlpha;
            if (color.A != alpha) label.Color = color with { A = alpha };
        }
        if (button.Interactable != interactable) button.Interactable = interactable;
    }

    private static void Show(Component? widget, bool shown)
    {
        if (widget != null && widget.GameObject.ActiveSelf != shown) widget.GameObject.SetActive(shown);
    }

    // ---------------------------------------------------------------- refresh

    /// <summary>Rewrites the list, the card of the picked game and the footer from the runners' state.</summary>
    public void Refresh()
    {
        if (!IsAlive(_window)) return;
        for (int i = 0; i < _items.Count; i++) RefreshItem(i);
        RefreshCard();
        SetText(_places, ActivityHouseBoard.PlacesLine(PlacesSeparator));
    }

    private void RefreshItem(int i)
    {
        var item = _items[i];
        var runner = i < _runners.Length ? _runners[i] : null;
        if (runner == null || !IsAlive(runner))
        {
            Show(item, false);
            return;
        }
        Show(item, true);
        bool spawned = runner.IsNetworkSpawned;
        var state = spawned ? runner.State : ActivityState.Idle;
        int participants = spawned ? runner.Participants.Count : 0;
        bool local = spawned && runner.IsLocalParticipant;
        string status = ActivityHouseRules.ItemStatus(runner.ComingSoon, state, participants, runner.Rules.MaxPlayers, local);
        SetText(_itemLabels[i], ActivityHouseRules.ItemLabel(runner.DisplayName, status));
        bool selected = i == _selected;
        var sprite = selected ? UiSkin.ButtonPressed : UiSkin.Button;
        if (item.Image is { } image && image.Sprite != sprite) image.Sprite = sprite;
        var label = _itemLabels[i];
        float alpha = ActivityHouseRules.ItemAlpha(state, selected);
        if (label.Color.A != alpha) label.Color = label.Color with { A = alpha };
    }

    private void RefreshCard()
    {
        if (IsAlive(_difficultyPanel) && _difficultyPanel.ActiveSelf) _difficultyPanel.SetActive(false);
        var runner = Selected;
        if (runner == null || !IsAlive(runner))
        {
            SetButton(_join, _join != null ? Caption(_join)?.Text ?? string.Empty : string.Empty, false);
            SetButton(_ready, _ready != null ? Caption(_ready)?.Text ?? string.Empty : string.Empty, false);
            SetButton(_start, _start != null ? Caption(_start)?.Text ?? string.Empty : string.Empty, false);
            SetText(_name, Loc.T("house.pick"));
            return;
        }

        bool spawned = runner.IsNetworkSpawned;
        var state = spawned ? runner.State : ActivityState.Idle;
        int participants = spawned ? runner.Participants.Count : 0;
        bool local = spawned && runner.IsLocalParticipant;
        bool host = spawned && runner.IsServerInitialized;
        var rules = runner.Rules;
        var config = runner.Config;

        SetText(_name, runner.DisplayName);
        SetText(_status, ActivityHouseStatus.Describe(state, participants, rules.MaxPlayers));
        string players = Loc.T("house.players", rules.MinPlayers, rules.MaxPlayers);
        if (participants >= 1)
            players += PlacesSeparator + Loc.T("house.joined", participants, rules.MaxPlayers, runner.ReadyCount);
        SetText(_players, players);
        SetText(_goal, config != null ? config.GoalText : runner.RulesText);
        SetText(_controls, config != null ? UiHint.AsList(KeyNames.Expand(config.ControlsText, Actions())) : string.Empty);
        SetText(_win, config != null ? config.WinText : string.Empty);

        RefreshDifficulty(runner, local, host);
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
        if (DifficultyOf(runner) is not { } game || !IsAlive(_difficultyPanel)) return;
        _difficultyPanel.SetActive(true);
        int level = ActivityHouseRules.ClampLevel(game.Difficulty);
        bool delivery = runner.ActivityId == ActivityHouseRules.DeliveryId;
        bool may = MayChoose(game);
        string hint = game is LogActivity
            ? ActivityHouseRules.LogHintKey(game.CanChangeDifficulty, may, local)
            : ActivityHouseRules.OtherHintKey(host);
        SetButton(_difficultyButton, ActivityHouseRules.DifficultyCaption(delivery, level), may);
        SetText(_difficultyDescription, ActivityHouseRules.DifficultyDescription(delivery, level, hint));
    }

    private void RefreshButtons(ActivityRunner runner, bool spawned, ActivityState state, int participants, bool local,
        bool host, ActivityRules rules)
    {
        string? spectate = spawned && !local && state == ActivityState.Running ? SpectateText(runner) : null;
        var facts = new HouseCardFacts(spawned, state, participants, rules.MinPlayers, rules.MaxPlayers, local, host,
            local && runner.IsLocalReady, runner.ComingSoon, runner.GetComponent<ActivityRoom>() != null,
            ReferenceEquals(_queuedRunner, runner), spectate, !local && LocalIsParticipantElsewhere(runner), IsLog(runner));
        var card = ActivityHouseCard.Buttons(facts);
        if (card.DropQueue && ReferenceEquals(_queuedRunner, runner)) _queuedRunner = null;
        if (card.SoonStatus) SetText(_status, Loc.T("house.soon"));
        SetButton(_join, card.JoinCaption, card.JoinOn);
        Show(_ready, card.ReadyShown);
        if (card.ReadyShown) SetButton(_ready, card.ReadyCaption, card.ReadyOn);
        Show(_start, card.StartShown);
        if (card.StartShown) SetButton(_start, card.StartCaption, card.StartOn);
        SetText(_reason, card.Reason);
    }

    private static bool IsLog(ActivityRunner runner) => runner.GetComponent<LogActivity>() != null;

    private string? SpectateText(ActivityRunner runner)
    {
        int max = runner.MaxSpectators;
        var block = SpectatorRules.Check(ActivityState.Running, false, runner.IsLocalSpectator, runner.Spectators.Count, max,
            LocalBusyElsewhere(runner, includeSpectating: true));
        return ActivityAvailability.SpectateText(block, max);
    }

    private bool LocalIsParticipantElsewhere(ActivityRunner runner) => LocalBusyElsewhere(runner, includeSpectating: false);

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
        bool local = runner.IsLocalParticipant;
        bool room = runner.GetComponent<ActivityRoom>() != null;
        var state = runner.State;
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
        if (state == ActivityState.Results && !local) _queuedRunner = runner;
        if (room) Close();
        else Refresh();
    }

    private void PressReady()
    {
        if (Selected is { } runner && IsAlive(runner)) runner.RequestToggleReady();
    }

    private void PressStart()
    {
        var runner = Selected;
        if (!Spawned(runner) || !runner!.IsServerInitialized) return;
        if (runner.State is ActivityState.Countdown or ActivityState.Running) runner.RequestCancelByHost();
        else runner.RequestStartByHost();
    }

    private void ChangeDifficulty()
    {
        var runner = Selected;
        if (runner == null || !IsAlive(runner) || DifficultyOf(runner) is not { } game) return;
        if (MayChoose(game)) game.RequestCycleDifficulty();
    }

    // ---------------------------------------------------------------- scrolling

    private void KeepSelectedInView()
    {
        if (_scroll == null || !IsAlive(_scroll) || _scroll.Content is not { } content || _scroll.Viewport is not { } viewport)
            return;
        if (_selected < 0 || _selected >= _items.Count || !_items[_selected].GameObject.ActiveInHierarchy) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(_window!));
        var item = _items[_selected].RectTransform;
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (var corner in item.GetScreenCorners())
        {
            if (!viewport.ScreenToLocal(corner, out var local)) return;
            top = MathF.Max(top, local.Y);
            bottom = MathF.Min(bottom, local.Y);
        }
        var view = viewport.Rect;
        float shift = 0f;
        if (top > view.YMax) shift = -(top - view.YMax);
        else if (bottom < view.YMin) shift = view.YMin - bottom;
        if (MathF.Abs(shift) <= 0.01f) return;
        content.AnchoredPosition += new Vector2(0f, shift);
    }
}
