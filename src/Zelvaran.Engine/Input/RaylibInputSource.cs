/*
 * Translates Raylib's polled devices into the engine's InputDeviceState and applies the requested
 * cursor mode to the window. InputSystem calls Poll near the start of its frame pass and
 * ApplyCursor at the end, so a cursor change affects the deltas of later polls. The two share the
 * settle counter: ApplyCursor sets it, Poll counts it down. Poll expects a cleared state, because
 * it appends touches and text and leaves the gamepad fields alone when no pad is present. Both do
 * nothing until the window is ready.
 */
using System.Numerics;
using Raylib_cs;

namespace Zelvaran.Engine.Input;

/// <summary>Reads keyboard, mouse, first gamepad and touches from the Raylib window. Only used while a
/// window is open.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Measured on the length of the stick vector, not on each axis.
    /// </summary>
    private const float StickDeadZone = 0.125f;
    private static readonly (Key Key, int Code)[] KeyCodes = BuildKeyCodes();
    /// <summary>
    /// The last applied mode and visibility are remembered so that Raylib is called only on a
    /// change, although ApplyCursor runs every frame.
    /// </summary>
    private CursorLockMode _appliedLock;
    private bool _appliedVisible = true;

    // Locking or freeing the cursor warps it to the window's centre and back; the pointer reports that warp as
    // a movement, which would swing the view, so the next deltas are dropped.
    private const int LockSettlePolls = 2;
    /// <summary>
    /// Polls whose mouse delta is still to be zeroed; a lock change sets it to 2, and two polls
    /// bring it back to 0.
    /// </summary>
    private int _settlePolls;

    private static (Key, int)[] BuildKeyCodes()
    {
        var list = new List<(Key, int)>();
        // The loops rely on each run of Key members being consecutive and in the same order as
        // Raylib's codes: Key.A + 25 pairs with 90, the code of Z. Reordering the enum would
        // silently remap keys.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, 65 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, 48 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, 290 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Numpad0 + i, 320 + i));
        list.AddRange(new (Key, int)[]
        {
            (Key.Space, 32), (Key.Escape, 256), (Key.Enter, 257), (Key.Tab, 258), (Key.Backspace, 259),
            (Key.Insert, 260), (Key.Delete, 261), (Key.RightArrow, 262), (Key.LeftArrow, 263), (Key.DownArrow, 264),
            (Key.UpArrow, 265), (Key.PageUp, 266), (Key.PageDown, 267), (Key.Home, 268), (Key.End, 269),
            (Key.CapsLock, 280), (Key.LeftShift, 340), (Key.LeftCtrl, 341), (Key.LeftAlt, 342),
            (Key.RightShift, 344), (Key.RightCtrl, 345), (Key.RightAlt, 346), (Key.Quote, 39), (Key.Comma, 44),
            (Key.Minus, 45), (Key.Period, 46), (Key.Slash, 47), (Key.Semicolon, 59), (Key.Equals, 61),
            (Key.LeftBracket, 91), (Key.Backslash, 92), (Key.RightBracket, 93), (Key.Backquote, 96),
            (Key.NumpadPeriod, 330), (Key.NumpadDivide, 331), (Key.NumpadMultiply, 332), (Key.NumpadMinus, 333),
            (Key.NumpadPlus, 334), (Key.NumpadEnter, 335),
        });
        return list.ToArray();
    }

    public void Poll(InputDeviceState state)
    {
        if (!Raylib.IsWindowReady()) return;
        int height = Raylib.GetScreenHeight();
        state.HasKeyboard = true;
        state.HasMouse = true;
        foreach (var (key, code) in KeyCodes) state.Keys[(int)key] = Raylib.IsKeyDown((KeyboardKey)code);

        var mouse = Raylib.GetMousePosition();
        // Raylib measures y down from the top, the engine up from the bottom: in a window 720
        // high, y 100 becomes 620. Touches are flipped the same way.
        state.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var delta = Raylib.GetMouseDelta();
        if (_settlePolls > 0)
        {
            _settlePolls--;
            delta = default;
        }
        // A non-null delta, even zero, keeps InputSystem from deriving one from the positions,
        // which would bring the dropped warp back in. Only the sign of y flips, since a difference
        // has no origin.
        state.MouseDelta = new Vector2(delta.X, -delta.Y);
        var wheel = Raylib.GetMouseWheelMoveV();
        state.Scroll = new Vector2(wheel.X, wheel.Y);
        // The indices must match the engine's MouseButton values, by which InputSystem reads this
        // array.
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);

        // Raylib queues typed characters and returns 0 when the queue is empty, so several typed
        // in one frame are all taken, in order.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, which would end
            // this poll before the gamepad and touches are read. A code point above 0xFFFF appends
            // two chars.
            if (ch > 0 && ch <= 0x10FFFF && !(ch >= 0xD800 && ch <= 0xDFFF)) state.Typed.Append(char.ConvertFromUtf32(ch));
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            state.HasGamepad = true;
            // Raylib's stick y is positive downwards; negating it makes up positive, as for the
            // mouse.
            state.LeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            state.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            // Raylib reports triggers from -1 (released) to 1 (fully pulled).
            state.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            // Maps -1 to 0, 0 to 0.5 and 1 to 1.
            state.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            SetPad(state, GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown);
            SetPad(state, GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight);
            SetPad(state, GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft);
            SetPad(state, GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp);
            SetPad(state, GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1);
            SetPad(state, GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1);
            // The triggers are reported twice, as the analogue values above and as buttons here.
            SetPad(state, GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2);
            SetPad(state, GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2);
            SetPad(state, GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft);
            SetPad(state, GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight);
            SetPad(state, GamepadButton.LeftStickPress, Raylib_cs.GamepadButton.LeftThumb);
            SetPad(state, GamepadButton.RightStickPress, Raylib_cs.GamepadButton.RightThumb);
            SetPad(state, GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp);
            SetPad(state, GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown);
            SetPad(state, GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft);
            SetPad(state, GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight);
        }

        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // The id, not the index, identifies a finger: InputSystem matches touches between
            // frames by it, while the index may shift when another finger lifts.
            state.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
        }
    }

    private static void SetPad(InputDeviceState state, GamepadButton ours, Raylib_cs.GamepadButton theirs) =>
        state.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(0, theirs);

    /// <summary>
    /// Below the threshold the stick reads zero, above it the value passes unscaled: (0.1, 0.05),
    /// length about 0.112, is dropped, while (0.1, 0.1), about 0.141, stays as it is.
    /// </summary>
    private static Vector2 DeadZone(Vector2 v) => v.Length() < StickDeadZone ? Vector2.Zero : v;

    public void ApplyCursor(CursorLockMode lockMode, bool visible)
    {
        if (!Raylib.IsWindowReady()) return;
        if (lockMode != _appliedLock)
        {
            // Any mode other than Locked frees the cursor.
            if (lockMode == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _appliedLock = lockMode;
            _settlePolls = LockSettlePolls;
            // DisableCursor also hides the cursor and EnableCursor shows it, so the remembered
            // visibility must follow. After unlocking with visible false, the check below then
            // sees a difference and hides it again.
            _appliedVisible = lockMode != CursorLockMode.Locked;
        }
        // While locked, a visibility request is left unapplied; it takes effect once the lock
        // ends.
        if (lockMode == CursorLockMode.Locked || visible == _appliedVisible) return;
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
        _appliedVisible = visible;
    }
}
