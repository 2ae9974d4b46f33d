using System.Numerics;

namespace Zelvaran.Engine.Input;

/// <summary>A mouse state queued by code: position in screen pixels from the bottom-left, held buttons and
/// the wheel movement of one frame.</summary>
public sealed record MouseState(Vector2 Position, bool Left = false, bool Right = false, bool Middle = false,
    Vector2 Scroll = default)
{
    public bool IsHeld(MouseButton b) => b switch
    {
        MouseButton.Left => Left,
        MouseButton.Right => Right,
        _ => Middle,
    };
}
