using System.Numerics;

namespace Zelvaran.Engine.Input;

/// <summary>One readable control of a device (a key, a mouse button, a stick), named by a control path such
/// as "&lt;Keyboard&gt;/space". Buttons read as (0..1, 0); sticks and pointer deltas as two floats.</summary>
public sealed class InputControl
{
    private readonly Func<InputDeviceState, Vector2> _read;

    internal InputControl(string path, InputDeviceKind device, string displayName, bool isVector,
        Func<InputDeviceState, Vector2> read)
    {
        Path = path;
        Device = device;
        DisplayName = displayName;
        IsVector = isVector;
        _read = read;
    }

    /// <summary>The canonical path, e.g. "&lt;Mouse&gt;/leftButton".</summary>
    public string Path { get; }
    public InputDeviceKind Device { get; }
    public string DisplayName { get; }
    public bool IsVector { get; }

    public Vector2 ReadVector(InputDeviceState state) => _read(state);

    /// <summary>How far the control is actuated: a button's value or a vector's length.</summary>
    public float Magnitude(InputDeviceState state)
    {
        var v = _read(state);
        return IsVector ? v.Length() : MathF.Abs(v.X);
    }

    public override string ToString() => Path;
}
