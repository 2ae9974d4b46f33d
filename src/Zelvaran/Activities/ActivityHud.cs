/*
 * Shows the local player where an activity stands and lets him leave or cancel by a hold. Update
 * reads the runner each frame; with nothing to show it calls Hide, otherwise it builds the widgets
 * if needed and refreshes banner, countdown, objective and holds in that order. The order matters:
 * RefreshBanner makes the goal text that RefreshObjective falls back on, and _shownState is set
 * last so that RefreshHint can still see a state change. On mobile devices ActivityLeaveButton
 * feeds the same hold as the key.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.Activities;

/// <summary>The local player's heads-up display of one activity: a banner with the name, stage and sub-line, the
/// big countdown, the objective, a timed key hint and, on mobile devices, a round leave button. Holding
/// Backspace (or the button) leaves, the host holding End cancels. It reads only the runner's synchronized state
/// and builds its widgets on the shared canvas the first time it is shown.</summary>
public sealed class ActivityHud : Component
{
    public const float HoldSeconds = 1.0f;
    public const float HelpSeconds = 8.0f;
    public const int BannerOrder = 10;
    public const int HelpOrder = 15;
    public const float ObjectiveWidth = 1200f;
    public const float ObjectiveBottom = 120f;
    public const float HelpWidth = 500f;
    public const float CountdownSize = 158.4f;
    public const float ProgressHintSeconds = 0.5f;
    public const float LeaveButtonSize = 96f;
    public const float LeaveButtonBottom = 210f;
    public const string ExitIconPath = MetalIcons.Root + "Exit";
    public static readonly Color LeavePressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public static readonly Color LeaveProgressColor = new(1f, 0.75f, 0.2f, 0.65f);

    private readonly HoldToConfirm _leave = new(HoldSeconds);
    private readonly HoldToConfirm _cancel = new(HoldSeconds);
    private ActivityRunner? _runner;
    private IActivityObjective? _objectiveSource;
    private bool _objectiveLooked;

    private RectTransform? _banner;
    private TextLabel? _title;
    private TextLabel? _stage;
    private TextLabel? _sub;
    private TextLabel? _countdown;
    private TextLabel? _objective;
    private UiHint? _help;
    private ActivityLeaveButton? _leaveButton;
    /// <summary>
    /// The state of the last frame shown. Hide sets it back to Idle, so a HUD that reappears in a
    /// running round counts that state as new and gives its key hint again.
    /// </summary>
    private ActivityState _shownState = ActivityState.Idle;
    private int _countdownShown = -1;
    // What the shown texts were made from: they are made again only when one of these changes.
    private string? _language;
    private ActivityConfig? _textsConfig;
    private string _goal = string.Empty;
    /// <summary>
    /// State, participant count, player limit, ready count, whole seconds left (0 without a clock)
    /// and whether the round has a time limit.
    /// </summary>
    private (ActivityState, int, int, int, int, bool) _stageKey;
    private (ActivityState, bool, bool, bool, bool, ActivityStopReason) _subKey;
    private bool _keysValid;
    // The language the key hint was written in and when it goes, so that a switch while it shows rewrites it.
    private string? _hintLanguage;
    private float _hintUntil;

    public void Configure(ActivityRunner? runner) => _runner = runner;

    /// <summary>
    /// Keeps the runner while it lives; otherwise looks for one on this object and stores the
    /// result, so a null is looked up again at the next read.
    /// </summary>
    public ActivityRunner? Runner => IsAlive(_runner) ? _runner : _runner = GetComponent<ActivityRunner>();

    /// <summary>
    /// Follows the banner alone, so it is false during results for a player in the ranking even
    /// though the HUD still runs.
    /// </summary>
    public bool IsShown => _banner != null && IsAlive(_banner) && _banner.GameObject.ActiveSelf;
    public string StageText => _stage?.Text ?? string.Empty;
    public string ObjectiveText => _objective != null && _objective.GameObject.ActiveSelf ? _objective.Text : string.Empty;
    public UiHint? Help => _help;
    public string TitleText => _title?.Text ?? string.Empty;
    public string SubText => _sub != null && _sub.GameObject.ActiveSelf ? _sub.Text : string.Empty;
    public string CountdownText => _countdown != null && _countdown.GameObject.ActiveSelf ? _countdown.Text : string.Empty;
    public ActivityLeaveButton? LeaveButton => _leaveButton;
    public float LeaveProgress => _leave.Progress;
    public float CancelProgress => _cancel.Progress;

    protected override void Update()
    {
        var runner = Runner;
        if (runner == null || !runner.IsNetworkSpawned)
        {
            Hide();
            return;
        }
        var state = runner.State;
        bool participant = runner.IsLocalParticipant;
        bool spectator = runner.IsLocalSpectator;
        bool host = ActivityBoard.IsHostPeer(runner);
        bool playing = state is ActivityState.Countdown or ActivityState.Running;
        if (!ActivityHudLines.IsShown(state, participant, spectator, host))
        {
            Hide();
            return;
        }
        // Built only when there is something to show, so the widget fields are null until then;
        // Hide allows for that.
        if (_banner == null) Build();
        RefreshBanner(runner, state, participant, spectator);
        RefreshCountdown(runner, state);
        RefreshObjective(state, participant);
        HandleHolds(runner, state, participant || spectator, host, playing);
        _shownState = state;
    }

    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        // The widgets hang on the shared canvas and not under this object, so they would outlive
        // it. Entries are null if nothing was built, and those already destroyed are skipped.
        foreach (var go in new[] { _banner?.GameObject, _countdown?.GameObject, _objective?.GameObject,
                     _help?.GameObject, _leaveButton?.GameObject })
            if (go != null && IsAlive(go)) Destroy(go);
    }

    /// <summary>
    /// Runs each frame while there is nothing to show, so it has to be cheap and repeatable: a
    /// widget is touched only if it is shown. Both holds are told the key is up, so that a
    /// half-finished hold is not carried into the next showing.
    /// </summary>
    private void Hide()
    {
        SetActive(_banner?.GameObject, false);
        SetActive(_countdown?.GameObject, false);
        SetActive(_objective?.GameObject, false);
        if (_help != null && IsAlive(_help) && _help.IsShown) _help.Hide();
        SetActive(_leaveButton?.GameObject, false);
        _shownState = ActivityState.Idle;
        _leave.Update(false, 0f);
        _cancel.Update(false, 0f);
    }

    // ---------------------------------------------------------------- building

    private void Build()
    {
        var canvas = UiCanvas.GetOrCreate();
        var layer = canvas.Layer(UiLayer.Hud);

        _banner = UiBuilder.FitWidth(UiBuilder.Panel(layer, "ActivityBanner"));
        _banner.GameObject.GetComponent<Image>()!.Sprite = UiSkin.HelpBox;
        canvas.Corner(UiCorner.TopCenter).Add(_banner, BannerOrder);
        _title = Line(_banner, "Title", 18.7f, UiTheme.Accent, bold: true);
        _stage = Line(_banner, "Stage", 30f, UiTheme.Text, bold: true);
        _sub = Line(_banner, "Sub", 18f, UiTheme.TextDim, bold: false);

        _countdown = UiBuilder.OverlayLabel(layer, "Countdown", CountdownSize, TextAnchor.MiddleCenter);
        var countdownRect = UiBuilder.AnchorCenter(_countdown.RectTransform, 400f);
        countdownRect.Pivot = new Vector2(0.5f, 0.5f);
        countdownRect.SizeDelta = new Vector2(400f, CountdownSize * 1.3f);
        _countdown.GameObject.SetActive(false);

        _objective = UiBuilder.OverlayLabel(layer, "Objective", 26f, TextAnchor.MiddleCenter);
        _objective.WordWrap = true;
        var objectiveRect = UiBuilder.AnchorBottomCenter(_objective.RectTransform, ObjectiveWidth, ObjectiveBottom);
        objectiveRect.SizeDelta = new Vector2(ObjectiveWidth, 26f * 2.6f);
        _objective.GameObject.SetActive(false);

        _help = UiBuilder.Hint(layer, "ActivityHelp", HelpWidth);
        canvas.Corner(UiCorner.TopLeft).Add(_help.GetComponent<RectTransform>()!, HelpOrder);
        _help.Hide();

        if (Application.IsMobilePlatform) _leaveButton = BuildLeaveButton(layer);
    }

    private static TextLabel Line(RectTransform banner, string name, float size, Color color, bool bold)
    {
        var text = UiBuilder.Label(banner, name, size, TextAnchor.MiddleCenter);
        text.Color = color;
        text.Bold = bold;
        text.WordWrap = false;
        return text;
    }

    /// <summary>
    /// Lays two images with the same sprite over each other: the button's own icon and a radial
    /// fill on top that grows with the hold. The button gets no click action, since leaving depends
    /// on how long it is pressed.
    /// </summary>
    private static ActivityLeaveButton BuildLeaveButton(RectTransform layer)
    {
        var sprite = ExitIcon;
        var button = UiBuilder.Button(layer, "ActivityLeaveButton", string.Empty, null);
        var rect = UiBuilder.AnchorBottomCenter(button.GetComponent<RectTransform>()!, LeaveButtonSize, LeaveButtonBottom);
        rect.SizeDelta = new Vector2(LeaveButtonSize, LeaveButtonSize);
        (button.GetComponent<LayoutElement>() ?? button.GameObject.AddComponent<LayoutElement>()).MinHeight = LeaveButtonSize;
        var image = button.GetComponent<Image>()!;
        image.Sprite = sprite;
        image.Color = Color.White;
        image.Type = ImageType.Simple;
        button.Transition = Transition.ColorTint;
        button.Colors = new ColorBlock { Pressed = LeavePressedColor };

        var progress = UiBuilder.Stretch(UiBuilder.Create(ActivityLeaveButton.ProgressName, rect));
        progress.OffsetMin = Vector2.Zero;
        progress.OffsetMax = Vector2.Zero;
        var fill = progress.GameObject.AddComponent<Image>();
        fill.Sprite = sprite;
        fill.Color = LeaveProgressColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var leave = button.GameObject.AddComponent<ActivityLeaveButton>();
        button.GameObject.SetActive(false);
        return leave;
    }

    /// <summary>The exit icon of the shared metal button images (made in code on first use).</summary>
    public static Sprite? ExitIcon
    {
        get
        {
            // The images are made in code, so they have to be registered before Load can find the
            // path.
            MetalIcons.EnsureRegistered();
            return Resources.Load<Sprite>(ExitIconPath);
        }
    }

    // ---------------------------------------------------------------- refreshing

    private void RefreshBanner(ActivityRunner runner, ActivityState state, bool participant, bool spectator)
    {
        // A player in the ranking gets no banner during results. The texts below are still brought
        // up to date, so the banner is right when it returns.
        bool cardShows = state == ActivityState.Results && runner.IsLocalInRanking;
        SetActive(_banner!.GameObject, !cardShows);
        var config = runner.Config;
        if (!ReferenceEquals(Loc.Language, _language) || !ReferenceEquals(config, _textsConfig) || !_keysValid)
        {
            _language = Loc.Language;
            _textsConfig = config;
            _keysValid = true;
            _countdownShown = -1;
            Assign(_title, runner.DisplayName.ToUpperInvariant());
            // GoalText already falls back to the rules when no goal is stored; the test here also
            // covers a goal whose key resolves to an empty text. Without a config the runner's
            // rules serve.
            _goal = config != null ? (config.GoalText.Length > 0 ? config.GoalText : config.RulesText) : runner.RulesText;
            _stageKey = default;
            _subKey = default;
            // The emptied label makes the stage line be written again below, even if the new key
            // happens to equal the default one.
            Assign(_stage, string.Empty);
        }
        var rules = runner.Rules;
        float left = runner.TimeLeft;
        // TimeLeft changes from frame to frame, but only its whole number enters the key, and 0
        // where no clock is shown, so the line is not made again each frame.
        bool clock = state == ActivityState.Countdown || (state == ActivityState.Running && rules.MaxDuration > 0f);
        var stageKey = (state, runner.Participants.Count, rules.MaxPlayers, runner.ReadyCount,
            clock ? ActivityHudLines.CountdownNumber(left) : 0, rules.MaxDuration > 0f);
        if (stageKey != _stageKey || _stage!.Text.Length == 0)
        {
            _stageKey = stageKey;
            Assign(_stage, ActivityHudLines.Stage(state, stageKey.Item2, stageKey.Item3, stageKey.Item4, left,
                rules.MaxDuration));
        }
        var subKey = (state, participant, spectator, runner.IsLocalReady, runner.IsLocalEliminated, runner.LastStopReason);
        if (subKey == _subKey && _sub!.Text.Length > 0) return;
        _subKey = subKey;
        // The ready hint names the key that readies, as the player has it bound.
        var actions = ServiceLocator.TryGet<PlayerInputReader>(out var reader) && IsAlive(reader) ? reader.Actions : null;
        string sub = KeyNames.Expand(ActivityHudLines.Sub(state, participant, spectator, subKey.Item4, subKey.Item5, subKey.Item6),
            actions);
        Assign(_sub, sub);
        SetActive(_sub?.GameObject, sub.Length > 0);
    }

    private void RefreshCountdown(ActivityRunner runner, ActivityState state)
    {
        bool show = state == ActivityState.Countdown;
        SetActive(_countdown?.GameObject, show);
        if (!show) return;
        int n = ActivityHudLines.CountdownNumber(runner.TimeLeft);
        // The label keeps its text while hidden, so a number that equals the last one needs no new
        // assignment, even in a later round.
        if (n == _countdownShown) return;
        _countdownShown = n;
        Assign(_countdown, n.ToString(CultureInfo.InvariantCulture));
    }

    private void RefreshObjective(ActivityState state, bool participant)
    {
        bool show = state == ActivityState.Running && participant;
        string text = show ? ObjectiveOf() : string.Empty;
        show &= text.Length > 0;
        if (show) Assign(_objective, text);
        SetActive(_objective?.GameObject, show);
    }

    private string ObjectiveOf()
    {
        // The flag is set whether or not a source is found, so the components are searched only
        // once and one added later is not seen. With several sources the last in the list wins.
        if (!_objectiveLooked)
        {
            _objectiveLooked = true;
            foreach (var c in GameObject.Components)
                if (c is IActivityObjective o) _objectiveSource = o;
        }
        if (_objectiveSource is { HasCurrentObjective: true } source && !string.IsNullOrEmpty(source.CurrentObjective))
            return source.CurrentObjective;
        return _goal;
    }

    private void HandleHolds(ActivityRunner runner, ActivityState state, bool member, bool host, bool playing)
    {
        // Unscaled time keeps the hold at one real second whatever the game's time scale.
        float dt = Time.UnscaledDeltaTime;
        // Without the typing test, deleting text in an input field with Backspace would count
        // towards leaving.
        bool keys = InputSystem.KeyboardPresent && !UiInputFocus.IsTyping;
        bool backspace = keys && InputSystem.GetKey(Key.Backspace);
        bool pressed = backspace;
        if (_leaveButton != null)
        {
            bool visible = member && state is ActivityState.Lobby or ActivityState.Countdown or ActivityState.Running &&
                           !UiInputFocus.IsBlocking;
            SetActive(_leaveButton.GameObject, visible);
            // The key and the button feed one hold, so either can complete it, and pressing both
            // does not make it faster.
            if (visible) pressed |= _leaveButton.Pressed;
        }
        // For someone who neither plays nor watches, the && skips the call, so the hold does not
        // advance.
        if (member && _leave.Update(pressed, dt)) runner.RequestLeave();
        if (_leaveButton != null && _leaveButton.GameObject.ActiveSelf) _leaveButton.SetProgress(_leave.Progress);

        bool cancelKey = host && playing && keys && InputSystem.GetKey(Key.End);
        // The hold is told of a release as soon as any condition fails, not just the key: the end
        // of the round also breaks it off.
        if (!cancelKey) _cancel.Update(false, 0f);
        else if (_cancel.Update(true, dt)) runner.RequestCancelByHost();

        RefreshHint(state, member, host, playing);
    }

    /// <summary>
    /// There is a single help widget, so the first hint that applies wins: leave progress, then
    /// cancel progress, then the key list. The key list comes up when Countdown or Running begins,
    /// and is rewritten when the language changes while it shows.
    /// </summary>
    private void RefreshHint(ActivityState state, bool member, bool host, bool playing)
    {
        var help = _help!;
        if (Application.IsMobilePlatform)
        {
            if (help.IsShown) help.Hide();
            return;
        }
        // The member test is needed because _leave is not updated for others and may still hold
        // old progress.
        if (member && _leave.Progress > 0f)
        {
            help.Show(Loc.T("activity.hud.leaving", ActivityHudLines.Percent(_leave.Progress)), ProgressHintSeconds);
            return;
        }
        if (_cancel.Progress > 0f)
        {
            help.Show(Loc.T("activity.hud.cancelling", ActivityHudLines.Percent(_cancel.Progress)), ProgressHintSeconds);
            return;
        }
        float now = Time.UnscaledTime;
        bool fresh = playing && state != _shownState;
        bool stale = help.IsShown && now < _hintUntil && !ReferenceEquals(_hintLanguage, Loc.Language);
        if (!fresh && !stale) return;
        string text = ActivityHudLines.KeyHint(member, host);
        if (text.Length == 0) return;
        // Only a new state restarts the 8 seconds; a language switch keeps the old end. Shown at
        // 100 the hint ends at 108, and a switch at 103 shows the new text for the remaining 5.
        if (fresh) _hintUntil = now + HelpSeconds;
        _hintLanguage = Loc.Language;
        help.Show(UiHint.AsList(text), _hintUntil - now);
    }

    private static void Assign(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && IsAlive(go) && go.ActiveSelf != active) go.SetActive(active);
    }

    /// <summary>The round on-screen leave button of mobile devices: held by one pointer at a time, it shows the
    /// leave hold's progress as a radial fill over its icon.</summary>
    public sealed class ActivityLeaveButton : Component, IPointerDownHandler, IPointerUpHandler
    {
        public const string ProgressName = "HoldProgress";
        public const int NoPointer = int.MinValue;

        private TextLabel? _label;
        private string _caption = string.Empty;
        private Image? _progress;
        private int _pointerId = NoPointer;
        private bool _found;

        public bool Pressed { get; set; }

        public float Fill => _progress?.FillAmount ?? 0f;

        public string Label => _label?.Text ?? string.Empty;

        protected override void Start() => Find();

        /// <summary>
        /// Runs from Start or from SetProgress, whichever comes first. The caption has to be read
        /// before SetProgress first writes the label, or the percentage would be added to a text
        /// that already has one.
        /// </summary>
        private void Find()
        {
            if (_found) return;
            _found = true;
            _label = GetComponentInChildren<TextLabel>();
            _caption = _label?.Text ?? string.Empty;
            foreach (var child in Transform.Children)
                if (child.GameObject.Name == ProgressName) _progress = child.GameObject.GetComponent<Image>();
        }

        public void SetProgress(float progress)
        {
            Find();
            if (_progress != null) _progress.FillAmount = progress;
            if (_label == null) return;
            // With its radial fill the icon says it all; a plain button writes the percentage after its caption.
            string text = _progress != null ? string.Empty
                : progress > 0f ? _caption + " · " + ActivityHudLines.Percent(progress) + "%" : _caption;
            if (_label.Text != text) _label.Text = text;
        }

        public void OnPointerDown(PointerEventData e) => PointerDown(e.PointerId);

        public void OnPointerUp(PointerEventData e) => PointerUp(e.PointerId);

        public void PointerDown(int pointerId)
        {
            // A second finger is ignored: with pointer 0 down, 1 going down or up changes nothing,
            // and only 0 going up releases.
            if (_pointerId != NoPointer) return;
            _pointerId = pointerId;
            Pressed = true;
        }

        public void PointerUp(int pointerId)
        {
            if (_pointerId == NoPointer || pointerId != _pointerId) return;
            Release();
        }

        /// <summary>
        /// A button hidden while held may get no pointer-up, so it is let go here; otherwise it
        /// would still count as pressed and refuse new pointers when shown again.
        /// </summary>
        protected override void OnDisable() => Release();

        private void Release()
        {
            _pointerId = NoPointer;
            Pressed = false;
            if (_progress != null) _progress.FillAmount = 0f;
        }
    }
}
