using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Flags = Zelvaran.Player.MobileControlContext.State;
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;

namespace Zelvaran.Player;

/// <summary>The on-screen controls of a mobile device: a floating stick on the left of the screen, look by
/// dragging elsewhere, a tap to interact with what was tapped, and round buttons for the actions. The input
/// reader creates and registers it and merges its values and events into its own.</summary>
public sealed partial class MobileTouchControls : Component
{
    public enum ControlMode
    {
        OnFoot = 0,
        VehicleDriver = 1,
        VehiclePassenger = 2,
        Seated = 3,
    }

    public const float JoystickBaseSize = 260f;
    public const float JoystickHandleSize = 110f;
    public const float MoveRadius = 100f;
    public const float SprintStart = 0.9f;
    public const float SprintStop = 0.8f;
    public const float TapMaxSeconds = 0.3f;
    public const float TapMaxPixels = 30f;
    public const string MetalIconRoot = "UI/MetalIcons/";
    public const string ShoveIconName = "Shove";

    public const string ObjectName = "MobileTouchControls";
    public const string LabelPrefix = "touch.";

    /// <summary>Where the stick's base rests, canvas units from the safe area's lower-left corner.</summary>
    public static readonly Vector2 StickRest = new(170f, 180f);

    private readonly TouchGestures _gestures = new();
    private bool _crouch;
    private bool _interactHeld, _throwHeld, _jumpHeld;
    private ControlMode _mode = ControlMode.OnFoot;
    private Flags _context = Flags.None;
    private bool _extrasOpen;
    private PlayerInputReader? _reader;
    private PlayerSeat? _seat;
    private MobileControlContext? _contextSource;
    private TouchOverlay? _overlay;
    private Rect _lastSafeArea;
    private (int Width, int Height) _lastScreenSize;
    private readonly List<RaycastResult> _raycastResults = new();
    private int _shownPrimary = -1;
    private bool _shownSprint;
    private bool _subscribedLoc;
    private long _processedFrame = -1;

    // ---------------------------------------------------------------- values and events

    // Each value first takes in the frame's touches, so that a reader updated before this component (the
    // camera, the movement) sees this frame's fingers and not the last frame's.
    public Vector2 Move => Fresh()._gestures.Move;
    public Vector2 LookDelta => Fresh()._gestures.LookDelta;
    public bool SprintHeld => Fresh()._gestures.Sprint;
    public bool CrouchHeld => Fresh()._crouch;
    public bool InteractHeld => Fresh()._interactHeld;
    public bool ThrowHeld => Fresh()._throwHeld;
    public bool JumpHeld => Fresh()._jumpHeld;

    /// <summary>The overlay canvas exists and is enabled.</summary>
    public bool ControlsVisible => _overlay != null && IsAlive(_overlay.Canvas) && _overlay.Canvas.Enabled;

    public ControlMode Mode => _mode;
    public Flags Context => _context;
    public bool ExtrasOpen => _extrasOpen;
    public PlayerInputReader? BoundReader => IsAlive(_reader) ? _reader : null;

    /// <summary>The built overlay (none before the component woke).</summary>
    public TouchOverlay? Overlay => _overlay;

    public event Action? JumpPressed;
    public event Action? InteractPressed;
    public event Action? ThrowPressed;
    public event Action? UsePressed;
    public event Action? RagdollPressed;
    public event Action? EmotePressed;
    public event Action? PausePressed;
    public event Action? PhonePressed;
    public event Action? PushPressed;
    public event Action? ToggleViewPressed;

    /// <summary>A short look touch that stayed in place: its end position in screen pixels.</summary>
    public event Action<Vector2>? TapPressed;

    /// <summary>Makes the object "MobileTouchControls", kept across scene loads. Not registered: the reader does that.</summary>
    public static MobileTouchControls Create()
    {
        var go = new GameObject(ObjectName);
        go.KeepAcrossLoads();
        return go.AddComponent<MobileTouchControls>();
    }

    // ---------------------------------------------------------------- life

    protected override void Awake()
    {
        InputSystem.EnsureModule();
        UiModule.EnsureModule();
        MetalIcons.EnsureRegistered();
        _overlay = new TouchOverlay(Transform, ActionsOf);
        ApplyMode();
        Loc.Changed += RefreshLabels;
        _subscribedLoc = true;
    }

    protected override void OnDisable() => ReleaseAll();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) ReleaseAll();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ReleaseAll();
    }

    protected override void OnDestroy()
    {
        if (_subscribedLoc) Loc.Changed -= RefreshLabels;
        _subscribedLoc = false;
        Unbind();
    }

    protected override void Update() => Fresh();

    private MobileTouchControls Fresh()
    {
        if (_processedFrame != Time.FrameCount && IsActiveAndEnabled)
        {
            _processedFrame = Time.FrameCount;
            ProcessFrame();
        }
        return this;
    }

    /// <summary>The frame's work: safe area, visibility, binding and the touch list, once per frame.</summary>
    private void ProcessFrame()
    {
        // The look movement is the frame's own: what the last frame gathered is dropped.
        _gestures.EndFrame();
        if (_overlay == null || !IsAlive(_overlay.Canvas)) return;
        ApplySafeArea();
        bool visible = ServiceLocator.TryGet<PlayerInputReader>(out var reader) && IsAlive(reader)
            && SceneNames.IsGameplayActive && !UiInputFocus.IsBlocking;
        var canvas = _overlay.Canvas;
        if (canvas.Enabled != visible)
        {
            canvas.Enabled = visible;
            if (!visible)
            {
                ReleaseAll();
                return;
            }
        }
        if (!visible) return;
        if (!ReferenceEquals(reader, _reader)) Bind(reader!);

        float now = Time.UnscaledTime;
        var touches = InputSystem.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    TouchBegan(t, now);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    _gestures.Moved(t.Id, t.Position, t.Delta, canvas.ScaleFactor,
                        _mode == ControlMode.OnFoot && MobileControlContext.BodyAvailable(_context));
                    break;
                default:
                    var tap = _gestures.Ended(t.Id, t.Position, t.Phase == TouchPhase.Canceled, now);
                    if (tap is { } at) TapPressed?.Invoke(at);
                    break;
            }
        }
        PlaceHandle();
        SyncSprintRing();
    }

    protected override void LateUpdate()
    {
        if (_overlay == null || _gestures.MoveFinger >= 0) return;
        var area = _overlay.SafeArea.Rect;
        _overlay.StickBase.AnchoredPosition = new Vector2(area.XMin, area.YMin) + StickRest;
    }

    private void TouchBegan(Touch t, float now)
    {
        if (IsOverUi(t.Position)) return;
        if (_extrasOpen) SetExtras(false);
        var role = _gestures.Began(t.Id, t.Position, Screen.Width, _mode == ControlMode.Seated, now);
        if (role != TouchGestures.Role.Stick || _overlay == null) return;
        var stick = _overlay.StickBase;
        stick.AnchoredPosition = _overlay.SafeArea.ScreenToLocal(t.Position, out var local) && MathEx.IsFinite(local) ? local : Vector2.Zero;
        _overlay.StickHandle.AnchoredPosition = Vector2.Zero;
        if (!stick.GameObject.ActiveSelf) stick.GameObject.SetActive(true);
    }

    /// <summary>A point over any canvas's hit-testable graphic belongs to the UI; without an event system none does.</summary>
    private bool IsOverUi(Vector2 screenPoint)
    {
        var events = EventSystem.Current;
        if (events == null) return false;
        events.RaycastAll(screenPoint, _raycastResults);
        bool over = _raycastResults.Count > 0;
        _raycastResults.Clear();
        return over;
    }

    private void PlaceHandle()
    {
        if (_overlay != null) _overlay.StickHandle.AnchoredPosition = _gestures.HandleOffset;
    }

    private void ApplySafeArea()
    {
        var size = (Screen.Width, Screen.Height);
        var area = SafeArea.Rect;
        if (size.Width <= 0 || size.Height <= 0 || (size == _lastScreenSize && area == _lastSafeArea)) return;
        var rect = _overlay!.SafeArea;
        rect.AnchorMin = new Vector2(area.XMin / size.Width, area.YMin / size.Height);
        rect.AnchorMax = new Vector2(area.XMax / size.Width, area.YMax / size.Height);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        _lastScreenSize = size;
        _lastSafeArea = area;
    }

    // ---------------------------------------------------------------- binding

    private void Bind(PlayerInputReader reader)
    {
        Unbind();
        ReleaseAll();
        _reader = reader;
        _seat = reader.GetComponentInParent<PlayerSeat>();
        if (_seat != null) _seat.ContextChanged += RefreshControlMode;
        _contextSource = reader.GetComponent<MobileControlContext>() ?? reader.GameObject.AddComponent<MobileControlContext>();
        _contextSource.Bind(reader);
        _contextSource.Changed += ApplyContext;
        ApplyContext(_contextSource.Current);
        RefreshControlMode();
    }

    private void Unbind()
    {
        if (IsAlive(_seat)) _seat.ContextChanged -= RefreshControlMode;
        if (IsAlive(_contextSource)) _contextSource.Changed -= ApplyContext;
        _seat = null;
        _contextSource = null;
        _reader = null;
    }

    /// <summary>The mode from the seat: driving, riding, seated or on foot.</summary>
    public void RefreshControlMode()
    {
        var seat = IsAlive(_seat) ? _seat : null;
        var mode = seat == null ? ControlMode.OnFoot
            : seat.InVehicle ? seat.IsVehicleDriver ? ControlMode.VehicleDriver : ControlMode.VehiclePassenger
            : seat.IsSeated ? ControlMode.Seated
            : ControlMode.OnFoot;
        if (mode == _mode) return;
        _mode = mode;
        ReleaseAll();
        ApplyMode();
    }

    // ---------------------------------------------------------------- buttons

    private (Action? Down, Action? Up) ActionsOf(Sym symbol) => symbol switch
    {
        Sym.Interact or Sym.Exit => (() => { _interactHeld = true; InteractPressed?.Invoke(); }, () => _interactHeld = false),
        Sym.Jump => (() => { _jumpHeld = true; JumpPressed?.Invoke(); }, () => _jumpHeld = false),
        Sym.Brake => (() => _jumpHeld = true, () => _jumpHeld = false),
        Sym.Push => (() => PushPressed?.Invoke(), null),
        Sym.Punch => (() => { _throwHeld = true; ThrowPressed?.Invoke(); }, () => _throwHeld = false),
        Sym.Use => (() => UsePressed?.Invoke(), null),
        Sym.Crouch => (ToggleCrouch, null),
        Sym.More => (() => SetExtras(!_extrasOpen), null),
        Sym.Phone => (() => { PhonePressed?.Invoke(); SetExtras(false); }, null),
        Sym.Emote => (() => { EmotePressed?.Invoke(); SetExtras(false); }, null),
        Sym.View => (() => { ToggleViewPressed?.Invoke(); SetExtras(false); }, null),
        Sym.Ragdoll => (() => { RagdollPressed?.Invoke(); SetExtras(false); }, null),
        Sym.Knife => (() => { UsePressed?.Invoke(); SetExtras(false); }, null),
        Sym.Pause => (() => PausePressed?.Invoke(), null),
        _ => (null, null),
    };

    private void ToggleCrouch()
    {
        _crouch = !_crouch;
        Button(Sym.Crouch)?.SetToggled(_crouch);
    }

    /// <summary>The button with that symbol (the primary button is <c>Punch</c>, the knife button <c>Knife</c>).</summary>
    public TouchButton? Button(Sym symbol) =>
        _overlay != null && _overlay.BySymbol.TryGetValue(symbol, out var b) && IsAlive(b) ? b : null;

    /// <summary>Opens or closes the extra-actions panel.</summary>
    public void SetExtras(bool open)
    {
        _extrasOpen = open;
        if (_overlay == null) return;
        if (_overlay.ViewDock.GameObject.ActiveSelf != open) _overlay.ViewDock.GameObject.SetActive(open);
        Button(Sym.More)?.SetToggled(open);
    }

    /// <summary>Shows what the mode allows: the stick off a seat, the on-foot or vehicle docks, the brake for the driver.</summary>
    private void ApplyMode()
    {
        if (_overlay == null) return;
        SetActive(_overlay.StickBase.GameObject, TouchButtonRules.StickShows(_mode));
        SetExtras(false);
        SetActive(_overlay.OnFootGroup, _mode == ControlMode.OnFoot);
        SetActive(_overlay.VehicleGroup, _mode is ControlMode.VehicleDriver or ControlMode.VehiclePassenger);
        ShowButton(Sym.Brake, TouchButtonRules.ButtonShows(Sym.Brake, _mode, _context));
        ApplyContext(_context);
    }

    /// <summary>Shows the buttons the avatar's situation allows and the primary button's image for its action.</summary>
    public void ApplyContext(Flags flags)
    {
        _context = flags;
        if (!MobileControlContext.BodyAvailable(flags))
        {
            _crouch = false;
            Button(Sym.Crouch)?.SetToggled(false);
            _gestures.Sprint = false;
            SyncSprintRing();
        }
        var primary = MobileControlContext.PrimaryFor(flags);
        ShowButton(Sym.Punch, primary != MobileControlContext.PrimaryAction.None);
        if (primary != MobileControlContext.PrimaryAction.None && (int)primary != _shownPrimary
            && TouchButtonRules.PrimaryImage(primary) is { } image)
            Button(Sym.Punch)?.SetSprite(Resources.Load<Sprite>(MetalIconRoot + image));
        _shownPrimary = (int)primary;
        foreach (var symbol in ContextButtons) ShowButton(symbol, TouchButtonRules.ButtonShows(symbol, _mode, flags));
        Button(Sym.Knife)?.SetToggled((flags & Flags.KnifeOut) != 0);
    }

    private static readonly Sym[] ContextButtons =
        { Sym.Interact, Sym.Push, Sym.Use, Sym.Jump, Sym.Crouch, Sym.Emote, Sym.Ragdoll, Sym.Knife };

    private void ShowButton(Sym symbol, bool show)
    {
        var button = Button(symbol);
        if (button == null) return;
        // Hiding a held button disables it, which lets go of it first.
        SetActive(button.GameObject, show);
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active) go.SetActive(active);
    }

    private void SyncSprintRing()
    {
        bool sprint = _gestures.Sprint;
        if (sprint == _shownSprint || _overlay == null) return;
        _shownSprint = sprint;
        _overlay.StickRing.Color = sprint ? TouchOverlay.SprintRingColor : TouchOverlay.RestRingColor;
    }

    /// <summary>Lets go of every finger and button: nothing held, moved, sprinting or crouched.</summary>
    public void ReleaseAll()
    {
        SetExtras(false);
        if (_overlay != null)
            foreach (var b in _overlay.Buttons)
                if (IsAlive(b)) b.Release();
        _gestures.Release();
        _interactHeld = _throwHeld = _jumpHeld = false;
        _crouch = false;
        Button(Sym.Crouch)?.SetToggled(false);
        PlaceHandle();
        SyncSprintRing();
    }

    // ---------------------------------------------------------------- hub map and language

    /// <summary>Moves the top-left docks right of a hub mini-map that many screen pixels wide (0: no map).</summary>
    public void ReserveMapCorner(float width)
    {
        if (_overlay == null || !IsAlive(_overlay.SafeArea)) return;
        float x = TouchMath.MapCornerX(width, _overlay.Canvas.ScaleFactor);
        _overlay.QuickDock.AnchoredPosition = new Vector2(x, -36f);
        _overlay.ViewDock.AnchoredPosition = new Vector2(x, -164f);
    }

    private void RefreshLabels()
    {
        if (_overlay == null) return;
        foreach (var (label, key) in _overlay.Labels)
            if (IsAlive(label)) label.Text = Loc.T(LabelPrefix + key);
    }
}
