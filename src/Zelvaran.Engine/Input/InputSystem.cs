using System.Numerics;

namespace Zelvaran.Engine.Input;

/// <summary>The input of the current frame: keys, mouse, gamepad and touches polled once at the start of each
/// frame, plus the states that code queued (the play driver, tests), which are read by the same paths as real
/// devices from the next frame on. Screen positions are pixels from the bottom-left corner.</summary>
public static class InputSystem
{
    private static InputDeviceState _current = new();
    private static InputDeviceState _previous = new();
    private static readonly List<InputAction> EnabledActions = new();
    private static readonly List<InputRebindOperation> Rebinds = new();
    // Copies of the two lists for the frame's pass, kept between frames: a callback may enable, disable or finish
    // any of them while the pass runs, and a fresh copy each frame would allocate.
    private static readonly List<InputAction> EvaluatedActions = new();
    private static readonly List<InputRebindOperation> UpdatedRebinds = new();
    private static readonly Queue<KeyboardState> QueuedKeyboards = new();
    private static readonly Queue<MouseState> QueuedMice = new();
    private static readonly Queue<TouchPoint[]> QueuedTouches = new();
    private static readonly System.Text.StringBuilder QueuedText = new();
    private static readonly Dictionary<int, Touch> ActiveTouches = new();
    private static readonly List<Touch> FrameTouches = new();
    // The touch pass's own buffers, kept so that a frame allocates nothing.
    private static readonly HashSet<int> SeenTouches = new();
    private static readonly List<int> KnownTouches = new();

    /// <summary>The frame's touches in the order their fingers came down, then by id (ids are unique, so the
    /// order is total).</summary>
    private static readonly Comparison<Touch> ByStart = static (a, b) =>
    {
        int c = a.StartTime.CompareTo(b.StartTime);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };
    private static KeyboardState? _virtualKeyboard;
    private static MouseState? _virtualMouse;
    private static TouchPoint[] _virtualTouches = Array.Empty<TouchPoint>();
    private static string _typed = "";

    /// <summary>Where physical devices are read; the module picks the window's source when a window is open.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>The left mouse button acts as a finger (touch id 0), for testing touch controls on a desktop.</summary>
    public static bool SimulateTouchWithMouse { get; set; }

    public static CursorLockMode CursorLock { get; set; }
    public static bool CursorVisible { get; set; } = true;

    internal static InputDeviceState CurrentState => _current;
    internal static InputDeviceState PreviousState => _previous;

    // ---- devices

    /// <summary>A keyboard exists: the window's, or a virtual one added by queued keyboard states.</summary>
    public static bool KeyboardPresent => _current.HasKeyboard;
    public static bool MousePresent => _current.HasMouse;
    public static bool GamepadPresent => _current.HasGamepad;

    public static bool GetKey(Key key) => Read(_current.Keys, (int)key);
    public static bool GetKeyDown(Key key) => Read(_current.Keys, (int)key) && !Read(_previous.Keys, (int)key);
    public static bool GetKeyUp(Key key) => !Read(_current.Keys, (int)key) && Read(_previous.Keys, (int)key);
    public static bool AnyKey => _current.Keys.Any(k => k);
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < _current.Keys.Length; i++)
                if (_current.Keys[i] && !_previous.Keys[i]) return true;
            return false;
        }
    }

    /// <summary>Text typed this frame, in order (control characters excluded).</summary>
    public static string InputString => _typed;

    public static Vector2 MousePosition => _current.MousePosition;
    public static Vector2 MouseDelta => _current.MouseDelta ?? Vector2.Zero;
    /// <summary>Wheel movement this frame in notches (y up is away from the user).</summary>
    public static Vector2 MouseScroll => _current.Scroll;
    public static bool GetMouseButton(MouseButton b) => Read(_current.MouseButtons, (int)b);
    public static bool GetMouseButtonDown(MouseButton b) => Read(_current.MouseButtons, (int)b) && !Read(_previous.MouseButtons, (int)b);
    public static bool GetMouseButtonUp(MouseButton b) => !Read(_current.MouseButtons, (int)b) && Read(_previous.MouseButtons, (int)b);

    public static Vector2 LeftStick => _current.LeftStick;
    public static Vector2 RightStick => _current.RightStick;
    public static float LeftTrigger => _current.LeftTrigger;
    public static float RightTrigger => _current.RightTrigger;
    public static bool GetGamepadButton(GamepadButton b) => Read(_current.GamepadButtons, (int)b);
    public static bool GetGamepadButtonDown(GamepadButton b) => Read(_current.GamepadButtons, (int)b) && !Read(_previous.GamepadButtons, (int)b);

    /// <summary>The touches of this frame, ordered by when they began; ended ones are listed for one frame.</summary>
    public static IReadOnlyList<Touch> Touches => FrameTouches;
    public static int TouchCount => FrameTouches.Count;
    public static Touch GetTouch(int index) => FrameTouches[index];

    private static bool Read(bool[] a, int i) => i >= 0 && i < a.Length && a[i];

    // ---- queued states

    /// <summary>Queues the state of a virtual keyboard (added when there is none); it holds from the next
    /// frame until another state is queued. States queued in one frame are taken one per frame.</summary>
    public static void QueueKeyboardState(KeyboardState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        EnsureModule();
        QueuedKeyboards.Enqueue(state);
    }

    /// <summary>Adds a virtual keyboard with no key held, so that "a keyboard exists" without a window.</summary>
    public static void AddVirtualKeyboard() => QueueKeyboardState(_virtualKeyboard ?? KeyboardState.Empty);

    /// <summary>Queues a virtual mouse state; position and buttons hold until the next state, the wheel
    /// movement counts for one frame.</summary>
    public static void QueueMouseState(MouseState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        EnsureModule();
        QueuedMice.Enqueue(state);
    }

    /// <summary>Queues the fingers a virtual touch screen reports from the next frame on (none lifts them).</summary>
    public static void QueueTouches(params TouchPoint[] touches)
    {
        EnsureModule();
        QueuedTouches.Enqueue(touches ?? Array.Empty<TouchPoint>());
    }

    /// <summary>Queues typed text, seen in <see cref="InputString"/> next frame.</summary>
    public static void QueueText(string text)
    {
        EnsureModule();
        if (!string.IsNullOrEmpty(text)) QueuedText.Append(text);
    }

    // ---- frame

    /// <summary>Makes sure the loop polls input each frame (the module is dropped at engine shutdown).</summary>
    [StartsWithLoop(0)]
    public static void EnsureModule()
    {
        EngineLoop.Join(() => new InputModule());
    }

    /// <summary>Reads the devices and queued states for a new frame, then updates actions and rebindings.</summary>
    internal static void Poll()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        try
        {
            Source?.Poll(_current);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }

        if (QueuedKeyboards.Count > 0) _virtualKeyboard = QueuedKeyboards.Dequeue();
        if (_virtualKeyboard != null)
        {
            _current.HasKeyboard = true;
            foreach (var k in _virtualKeyboard.Held) _current.Keys[(int)k] = true;
        }

        if (QueuedMice.Count > 0) _virtualMouse = QueuedMice.Dequeue();
        if (_virtualMouse != null)
        {
            _current.HasMouse = true;
            _current.MousePosition = _virtualMouse.Position;
            _current.MouseDelta = null;
            _current.Scroll += _virtualMouse.Scroll;
            for (int b = 0; b < 3; b++) _current.MouseButtons[b] |= _virtualMouse.IsHeld((MouseButton)b);
            // The wheel turns once per queued state.
            _virtualMouse = _virtualMouse with { Scroll = Vector2.Zero };
        }
        if (_current.MouseDelta == null)
            _current.MouseDelta = _previous.HasMouse && _current.HasMouse ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;

        if (QueuedTouches.Count > 0) _virtualTouches = QueuedTouches.Dequeue();
        _current.Touches.AddRange(_virtualTouches);
        if (SimulateTouchWithMouse && _current.MouseButtons[0]) _current.Touches.Add(new TouchPoint(0, _current.MousePosition));
        UpdateTouches();

        _current.Typed.Append(QueuedText);
        QueuedText.Clear();
        _typed = _current.Typed.ToString();

        EvaluatedActions.Clear();
        EvaluatedActions.AddRange(EnabledActions);
        foreach (var a in EvaluatedActions) a.Evaluate(_current);
        EvaluatedActions.Clear();
        UpdatedRebinds.Clear();
        UpdatedRebinds.AddRange(Rebinds);
        foreach (var r in UpdatedRebinds) r.Update(_current, _previous);
        UpdatedRebinds.Clear();

        try
        {
            Source?.ApplyCursor(CursorLock, CursorVisible);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private static void UpdateTouches()
    {
        FrameTouches.Clear();
        var seen = SeenTouches;
        seen.Clear();
        foreach (var p in _current.Touches)
        {
            if (!seen.Add(p.Id)) continue;
            if (ActiveTouches.TryGetValue(p.Id, out var t) && t.IsActive)
            {
                var delta = p.Position - t.Position;
                t = t with { Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, Position = p.Position, Delta = delta };
            }
            else
            {
                t = new Touch(p.Id, TouchPhase.Began, p.Position, Vector2.Zero, p.Position, Time.UnscaledTimeAsDouble);
            }
            ActiveTouches[p.Id] = t;
        }
        KnownTouches.Clear();
        foreach (var id in ActiveTouches.Keys) KnownTouches.Add(id);
        foreach (var id in KnownTouches)
        {
            var t = ActiveTouches[id];
            if (seen.Contains(id)) continue;
            if (t.IsActive)
            {
                // A finger lifted while the window lost focus never ended properly: it is cancelled.
                var phase = Application.IsFocused ? TouchPhase.Ended : TouchPhase.Canceled;
                ActiveTouches[id] = t with { Phase = phase, Delta = Vector2.Zero };
            }
            else ActiveTouches.Remove(id);
        }
        foreach (var t in ActiveTouches.Values) FrameTouches.Add(t);
        FrameTouches.Sort(ByStart);
    }

    internal static void Register(InputAction a)
    {
        if (!EnabledActions.Contains(a)) EnabledActions.Add(a);
        EnsureModule();
    }

    internal static void Unregister(InputAction a) => EnabledActions.Remove(a);

    internal static void Register(InputRebindOperation r)
    {
        if (!Rebinds.Contains(r)) Rebinds.Add(r);
        EnsureModule();
    }

    internal static void Unregister(InputRebindOperation r) => Rebinds.Remove(r);

    /// <summary>Forgets every device state, queued state and enabled action (engine shutdown).</summary>
    internal static void Reset()
    {
        _current = new InputDeviceState();
        _previous = new InputDeviceState();
        EnabledActions.Clear();
        Rebinds.Clear();
        QueuedKeyboards.Clear();
        QueuedMice.Clear();
        QueuedTouches.Clear();
        QueuedText.Clear();
        ActiveTouches.Clear();
        FrameTouches.Clear();
        _virtualKeyboard = null;
        _virtualMouse = null;
        _virtualTouches = Array.Empty<TouchPoint>();
        _typed = "";
        Source = null;
        SimulateTouchWithMouse = false;
        CursorLock = CursorLockMode.None;
        CursorVisible = true;
    }
}
