namespace Zelvaran.Engine.Input;

public enum InputDeviceKind
{
    Keyboard,
    Mouse,
    Gamepad,
    Touchscreen,
    Pen,
}

public static class InputDeviceKindExtensions
{
    /// <summary>Pointer devices move a screen position (mouse, pen, touch screen) rather than a stick.</summary>
    public static bool IsPointer(this InputDeviceKind kind) =>
        kind is InputDeviceKind.Mouse or InputDeviceKind.Pen or InputDeviceKind.Touchscreen;
}
