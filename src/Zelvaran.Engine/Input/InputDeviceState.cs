/*
 * Holds one snapshot of keyboard, mouse, gamepad, touch and typed text, which the delegates built
 * in InputControlPath index by enum value. Clear returns it to rest before a source polls into it,
 * and CopyTo duplicates it into another instance. The arrays and buffers are reused between
 * frames, so a field added here must be handled in both methods or an old reading lingers.
 */
using System.Numerics;
using System.Text;

namespace Zelvaran.Engine.Input;

/// <summary>What the devices report in one frame; a source fills it, the input system compares it with the
/// previous frame's.</summary>
public sealed class InputDeviceState
{
    /// <summary>
    /// Highest value plus one, not the number of keys, so (int)key stays in range even if Key has
    /// gaps. GamepadButton runs from 0 without gaps, so its length is enough.
    /// </summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    public readonly bool[] Keys = new bool[KeyCount];
    /// <summary>
    /// Left, right and middle, in the order InputControlPath reads them.
    /// </summary>
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];
    public readonly List<TouchPoint> Touches = new();
    public readonly StringBuilder Typed = new();

    public bool HasKeyboard;
    public bool HasMouse;
    public bool HasGamepad;
    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition;
    /// <summary>Movement since the last frame; sources that cannot tell leave it for the system to derive.</summary>
    public Vector2? MouseDelta;
    public Vector2 Scroll;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        Touches.Clear();
        Typed.Clear();
        HasKeyboard = HasMouse = HasGamepad = false;
        MousePosition = Vector2.Zero;
        // Null means "not reported", which differs from a reported zero movement.
        MouseDelta = null;
        Scroll = Vector2.Zero;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }

    /// <summary>
    /// Copies contents rather than references, so clearing or refilling this state afterwards
    /// leaves the arrays and lists of the other untouched.
    /// </summary>
    public void CopyTo(InputDeviceState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.Typed.Clear().Append(Typed);
        other.HasKeyboard = HasKeyboard;
        other.HasMouse = HasMouse;
        other.HasGamepad = HasGamepad;
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.Scroll = Scroll;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
    }
}
