/*
 * Shows the local player's fishing on the HUD and turns presses and holds into requests to the
 * service. Service events drive who holds the primary action, and a message event stores its text
 * with an end time. Update then reads the service's state, passes it to the reeling helper,
 * redraws the panel and touch button, and only after that handles input. A press may end in
 * RequestHook, and a finished reel step in RequestLand. The panel and button are built on demand
 * and rebuilt if they were destroyed, so their fields must be checked for life before use.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Naadym;

/// <summary>The local fisher's display and primary action: waiting, the blinking bite, the reeling bars with their
/// hint and the server's messages in a panel at the bottom centre, and on a touch screen a round button. While he
/// fishes the HUD holds the primary action (whoever held it before gets it back afterwards); a press hooks, a hold
/// reels, and the done reel is reported to the server once. Built on the shared canvas on first need.</summary>
public sealed class FishingHud : Component, IPrimaryActionOverride
{
    public const float PanelWidth = 460f;
    public const float BarHeight = 32f;
    public const float BottomOffset = 150f;
    public const float MessageSeconds = 3f;
    public const float StateFontSize = 28f;
    public const float TouchSize = 160f;
    public const float TouchInset = 36f;
    public const string PanelName = "FishingPanel";
    public const string TouchName = "FishingTouchAction";
    public const string IconPath = "UI/MetalIcons/Fishing";

    private FishingService? _service;
    /// <summary>
    /// The service whose events are attached now. It is kept apart from _service so that the
    /// handlers come off the same object they were put on, even after _service is replaced or
    /// destroyed.
    /// </summary>
    private FishingService? _subscribed;
    private readonly FishingReeling _reeling = new();
    private string _message = string.Empty;
    /// <summary>
    /// Unscaled time at which the message stops showing; negative infinity keeps it off until one
    /// arrives.
    /// </summary>
    private float _messageUntil = float.NegativeInfinity;
    /// <summary>
    /// The holder put aside while this HUD has the primary action; it means something only while
    /// _ownsPrimary is true.
    /// </summary>
    private IPrimaryActionOverride? _previousPrimary;
    private bool _ownsPrimary;

    private RectTransform? _panel;
    private UiHint? _messageHint;
    private UiHint? _stateHint;
    private UiBar? _progress;
    private UiBar? _tension;
    private UiHint? _reelHint;
    private RectTransform? _touchButton;
    private FishingTouchButton? _touch;

    /// <summary>
    /// Detaching comes before the swap: Subscribe does nothing while _subscribed is set, so
    /// otherwise the old service would stay attached and the new one would go unheard. A disabled
    /// HUD only stores the service, and OnEnable attaches it later. Null leaves the HUD without a
    /// service.
    /// </summary>
    public void Configure(FishingService? service)
    {
        Unsubscribe();
        _service = service;
        if (Enabled && GameObject.ActiveInHierarchy) Subscribe();
        RefreshCapture();
    }

    /// <summary>
    /// Reads a destroyed service as null, so callers need only one null check.
    /// </summary>
    private FishingService? Service => _service != null && EngineObject.IsAlive(_service) ? _service : null;

    /// <summary>
    /// True only while the HUD is active and a live, spawned service reports a state other than
    /// none. Waiting for a bite therefore captures the key too.
    /// </summary>
    public bool CapturesPrimaryAction =>
        EngineObject.IsAlive(this) && Enabled && GameObject.ActiveInHierarchy && Service is { IsNetworkSpawned: true } s &&
        s.LocalState != FishingService.StateNone;

    public ReelModel? Reel => _reeling.Reel;
    public FishingReeling Reeling => _reeling;

    /// <summary>The last message shown, kept after it faded.</summary>
    public string LastMessage => _message;

    /// <summary>
    /// During a bite this text includes the colour tag that RefreshView wraps around it.
    /// </summary>
    public string StateText => _stateHint != null && EngineObject.IsAlive(_stateHint) && _stateHint.IsShown ? _stateHint.Text : string.Empty;

    public bool IsPanelShown => _panel != null && EngineObject.IsAlive(_panel) && _panel.GameObject.ActiveSelf;

    /// <summary>
    /// The progress bar stands for both bars, because RefreshView switches them together.
    /// </summary>
    public bool AreBarsShown => _progress != null && EngineObject.IsAlive(_progress) && _progress.GameObject.ActiveSelf && IsPanelShown;

    public FishingTouchButton? TouchActionForTests => _touch;

    protected override void OnEnable()
    {
        Subscribe();
        RefreshCapture();
    }

    /// <summary>
    /// Gives the primary action back and drops a tap in progress, so neither outlasts the HUD being
    /// switched off. The panel and button are only hidden, ready for reuse.
    /// </summary>
    protected override void OnDisable()
    {
        Unsubscribe();
        ReleaseCapture();
        _reeling.DropTap();
        if (_touchButton != null && EngineObject.IsAlive(_touchButton)) _touchButton.GameObject.SetActive(false);
        if (_panel != null && EngineObject.IsAlive(_panel)) _panel.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        ReleaseCapture();
        if (_touchButton != null && EngineObject.IsAlive(_touchButton)) _touchButton.GameObject.Destroy();
        if (_panel != null && EngineObject.IsAlive(_panel)) _panel.GameObject.Destroy();
        _touchButton = null;
        _panel = null;
    }

    /// <summary>
    /// The _subscribed check keeps repeated calls from attaching the handlers twice, which would
    /// run them twice per event.
    /// </summary>
    private void Subscribe()
    {
        var s = Service;
        if (_subscribed != null || s == null) return;
        _subscribed = s;
        s.LocalStateChanged += RefreshCapture;
        s.LocalMessage += OnMessage;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.LocalStateChanged -= RefreshCapture;
        _subscribed.LocalMessage -= OnMessage;
        _subscribed = null;
    }

    /// <summary>
    /// The key is translated on arrival, so a later language change leaves the shown text alone. A
    /// new message replaces the old one and restarts its time.
    /// </summary>
    private void OnMessage(string key)
    {
        _message = Loc.T(key);
        _messageUntil = Time.UnscaledTime + MessageSeconds;
    }

    // ---------------------------------------------------------------- the primary action

    /// <summary>Takes the key while fishing (putting aside whoever held it) and gives it back afterwards.</summary>
    private void RefreshCapture()
    {
        if (!CapturesPrimaryAction)
        {
            ReleaseCapture();
            return;
        }
        if (_ownsPrimary) return;
        // The current holder must be remembered before it is unregistered, since ReleaseCapture
        // has only this reference to restore it from.
        if (ServiceLocator.TryGet<IPrimaryActionOverride>(out var current) && !ReferenceEquals(current, this))
        {
            _previousPrimary = current;
            ServiceLocator.Unregister<IPrimaryActionOverride>();
        }
        if (!ServiceLocator.TryGet<IPrimaryActionOverride>(out _)) ServiceLocator.Register<IPrimaryActionOverride>(this);
        _ownsPrimary = true;
    }

    private void ReleaseCapture()
    {
        if (!_ownsPrimary) return;
        // Restores the earlier holder only if this HUD is still the registered one. If something
        // else has registered since, that one stays and the remembered holder is just forgotten.
        if (ServiceLocator.TryGet<IPrimaryActionOverride>(out var current) && ReferenceEquals(current, this))
        {
            ServiceLocator.Unregister<IPrimaryActionOverride>();
            var previous = _previousPrimary;
            // An engine object destroyed in the meantime is not put back. A holder that is not an
            // engine object has no such check and is registered again.
            bool gone = previous is EngineObject o && !EngineObject.IsAlive(o);
            if (previous != null && !gone) ServiceLocator.Register(previous);
        }
        _previousPrimary = null;
        _ownsPrimary = false;
    }

    // ---------------------------------------------------------------- frames

    protected override void Update()
    {
        var s = Service;
        if (s == null || !s.IsNetworkSpawned)
        {
            if (_panel != null && EngineObject.IsAlive(_panel)) _panel.GameObject.SetActive(false);
            if (_touchButton != null && EngineObject.IsAlive(_touchButton)) _touchButton.GameObject.SetActive(false);
            return;
        }
        byte state = s.LocalState;
        _reeling.Follow(state);
        float now = Time.UnscaledTime;
        RefreshView(s, state, now);
        RefreshTouch(state);
        // While UI focus blocks input the view still refreshes, but presses are ignored and the
        // reel is not stepped.
        if (UiInputFocus.IsBlocking)
        {
            _reeling.DropTap();
            return;
        }
        if (InputSystem.GetMouseButtonDown(MouseButton.Left) || RightTriggerDown()) PressAction();
        if (state == FishingService.StateReeling)
        {
            // Holding can come from a recent tap, the touch button, the left mouse button or the
            // trigger; one is enough.
            bool held = _reeling.IsTapping(now) || (_touch != null && EngineObject.IsAlive(_touch) && _touch.IsHeld) ||
                        InputSystem.GetMouseButton(MouseButton.Left) || InputSystem.RightTrigger > 0.5f;
            // No value means the reel goes on; true or false is the result passed to the service
            // as caught or lost.
            var outcome = _reeling.Step(Time.DeltaTime, held, s.Config, s.LocalDifficulty);
            if (outcome.HasValue) s.RequestLand(outcome.Value);
        }
    }

    private bool _triggerWasDown;

    /// <summary>
    /// Turns the analogue trigger into a single press: readings of 0.3, 0.6 and 0.8 on successive
    /// calls give false, true, false. It must drop to 0.5 or below before it can press again.
    /// </summary>
    private bool RightTriggerDown()
    {
        bool down = InputSystem.RightTrigger > 0.5f;
        bool pressed = down && !_triggerWasDown;
        _triggerWasDown = down;
        return pressed;
    }

    /// <summary>The primary action's press, from the mouse, the trigger or the touch button.</summary>
    public void PressAction()
    {
        var s = Service;
        if (s == null || UiInputFocus.IsBlocking) return;
        // Without a config the tap lasts 0.12 s, the same as the config's own default.
        float tap = s.Config?.ReelTapSeconds ?? 0.12f;
        if (_reeling.Press(s.LocalState, Time.UnscaledTime, tap)) s.RequestHook();
    }

    private void RefreshView(FishingService s, byte state, float now)
    {
        bool reelingView = state == FishingService.StateReeling && _reeling.Reel != null;
        bool message = _message.Length > 0 && now < _messageUntil;
        // A message alone keeps the panel open, so the closing word of a cast stays readable after
        // the state returns to none. One arriving at 20 s shows until just before 23 s.
        if (!reelingView && !message && state != FishingService.StateWaiting && state != FishingService.StateBite)
        {
            if (_panel != null && EngineObject.IsAlive(_panel) && _panel.GameObject.ActiveSelf) _panel.GameObject.SetActive(false);
            return;
        }
        BuildPanel();
        if (!_panel!.GameObject.ActiveSelf) _panel.GameObject.SetActive(true);
        if (message) Show(_messageHint!, _message);
        else _messageHint!.Hide();

        if (state == FishingService.StateBite)
        {
            string text = Loc.T(PlatformCapabilities.IsMobile ? "fishing.bite_mobile" : "fishing.bite");
            // Blinks on a 0.25 s cycle, half in each colour: at 10.30 s the remainder is 0.05,
            // giving the accent, and at 10.20 s it is 0.20, giving the plain text colour.
            var colour = (now % 0.25f) < 0.125f ? UiTheme.Accent : UiTheme.Text;
            // Skips the first character of the hex text and takes the next six, so anything after
            // them, such as alpha, stays out of the tag.
            Show(_stateHint!, "<color=#" + colour.ToHex().Substring(1, 6) + ">" + text + "</color>");
        }
        else if (state == FishingService.StateWaiting) Show(_stateHint!, Loc.T("fishing.waiting"));
        else _stateHint!.Hide();

        SetActive(_progress!.GameObject, reelingView);
        SetActive(_tension!.GameObject, reelingView);
        if (reelingView)
        {
            var reel = _reeling.Reel!;
            _progress.Set(reel.Progress, UiTheme.Accent, Loc.T("fishing.progress"));
            _tension.Set(reel.Tension, reel.Tension > 0.75f ? UiTheme.Danger : UiTheme.TextDim, Loc.T("fishing.tension"));
            Show(_reelHint!, Loc.T(PlatformCapabilities.IsMobile ? "fishing.reel_hint_mobile" : "fishing.reel_hint"));
        }
        else _reelHint!.Hide();
    }

    /// <summary>
    /// Calls the hint only when it is hidden or its text differs, as RefreshView asks for the same
    /// text frame after frame.
    /// </summary>
    private static void Show(UiHint hint, string text)
    {
        if (!hint.IsShown || hint.Text != text) hint.Show(text, 0f);
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active) go.SetActive(active);
    }

    private void BuildPanel()
    {
        if (_panel != null && EngineObject.IsAlive(_panel)) return;
        var hud = UiCanvas.GetOrCreate().Layer(UiLayer.Hud);
        _panel = UiBuilder.Column(hud, PanelName, 8f);
        UiBuilder.AnchorBottomCenter(_panel, PanelWidth, BottomOffset);
        // With the pivot on the bottom edge, the fitted height grows upward and the panel's foot
        // stays at BottomOffset.
        _panel.Pivot = new Vector2(0.5f, 0f);
        _panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _panel.GameObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.LowerCenter;
        _messageHint = UiBuilder.Hint(_panel, "Message", PanelWidth);
        _messageHint.Center();
        _stateHint = UiBuilder.Hint(_panel, "State", PanelWidth);
        _stateHint.Center();
        _stateHint.SetStyle(StateFontSize, true);
        _progress = UiBuilder.Bar(_panel, "Progress", PanelWidth, BarHeight);
        _tension = UiBuilder.Bar(_panel, "Tension", PanelWidth, BarHeight);
        _reelHint = UiBuilder.Hint(_panel, "ReelHint", PanelWidth);
        _reelHint.Center();
    }

    /// <summary>The touch button exists on a touch screen while the HUD holds the key at a bite or while reeling.</summary>
    private void RefreshTouch(byte state)
    {
        // The "or" belongs to the pattern, so the earlier conditions apply to both states. Waiting
        // shows no button although the key is already held.
        bool needed = PlatformCapabilities.IsMobile && CapturesPrimaryAction && !UiInputFocus.IsBlocking &&
                      state is FishingService.StateBite or FishingService.StateReeling;
        if (!needed)
        {
            if (_touchButton != null && EngineObject.IsAlive(_touchButton) && _touchButton.GameObject.ActiveSelf)
                _touchButton.GameObject.SetActive(false);
            return;
        }
        if (_touchButton == null || !EngineObject.IsAlive(_touchButton)) BuildTouch();
        PlaceTouch();
        if (!_touchButton!.GameObject.ActiveSelf) _touchButton.GameObject.SetActive(true);
    }

    private void BuildTouch()
    {
        var canvas = UiCanvas.GetOrCreate();
        _touchButton = UiBuilder.Create(TouchName, canvas.Layer(UiLayer.Hud));
        // Pivot and both anchors share the bottom right corner, so PlaceTouch's offsets are
        // measured from there: negative x goes left, positive y goes up.
        var corner = new Vector2(1f, 0f);
        _touchButton.Pivot = corner;
        _touchButton.AnchorMin = corner;
        _touchButton.AnchorMax = corner;
        _touchButton.SizeDelta = new Vector2(TouchSize, TouchSize);
        var image = _touchButton.GameObject.AddComponent<Image>();
        Zelvaran.Player.MetalIcons.EnsureRegistered();
        image.Sprite = Resources.Load<Sprite>(IconPath);
        image.PreserveAspect = true;
        _touchButton.GameObject.AddComponent<Button>();
        _touch = _touchButton.GameObject.AddComponent<FishingTouchButton>();
        _touch.Pressed += PressAction;
    }

    private void PlaceTouch()
    {
        var canvas = UiCanvas.GetOrCreate();
        // The floor of 0.01 keeps the divisions below from dividing by zero; a missing canvas
        // component counts as scale 1.
        float scale = Math.Max(0.01f, canvas.GetComponent<Canvas>()?.ScaleFactor ?? 1f);
        var safe = SafeArea.Rect;
        float width = Screen.Width;
        // Safe area pixels are divided by the scale to become canvas units. With a screen 2400
        // wide, a safe area at x 100, y 40 and 2200 wide, and scale 2, the right margin is 100
        // pixels or 50 units, giving x = -36 - 50 = -86 and y = 20 + 36 = 56.
        var at = new Vector2(-TouchInset - (width - (safe.X + safe.Width)) / scale, safe.Y / scale + TouchInset);
        if (_touchButton!.AnchoredPosition != at) _touchButton.AnchoredPosition = at;
    }
}
