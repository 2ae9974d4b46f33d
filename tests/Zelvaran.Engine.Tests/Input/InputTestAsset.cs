/*
 * Supplies the setup shared by the input tests: an asset with one player map, and a gamepad source
 * that a test controls through its fields. Each call to Create builds a new asset, so binding
 * overrides applied to one don't appear in another. It is returned without being enabled, and
 * callers enable it once their callbacks are attached. Tests address bindings by index, so the
 * order in which they are added here matters.
 */
using Zelvaran.Engine.Input;

namespace Zelvaran.Engine.Tests.Input;

/// <summary>A small player map like the game's: a WASD/stick move, a pointer/stick look and a few buttons.</summary>
internal static class InputTestAsset
{
    public const string Kbm = "Keyboard&Mouse";
    public const string Pad = "Gamepad";

    public static InputActionAsset Create()
    {
        var asset = new InputActionAsset("Test");
        var map = asset.AddActionMap("Player");
        var move = map.AddAction("Move", InputActionType.Value);
        // The parts take consecutive indexes in this order. The rebinding test expects down right
        // after up, and the display test expects W/S/A/D.
        move.AddCompositeBinding("2DVector")
            .With("up", "<Keyboard>/w", Kbm)
            .With("down", "<Keyboard>/s", Kbm)
            .With("left", "<Keyboard>/a", Kbm)
            .With("right", "<Keyboard>/d", Kbm);
        move.AddBinding("<Gamepad>/leftStick", Pad);
        map.AddAction("Look", InputActionType.Value)
            .AddBinding("<Mouse>/delta", Kbm)
            .AddBinding("<Gamepad>/rightStick", Pad);
        // Tests count on the keyboard binding being index 0 and the gamepad one index 1.
        map.AddAction("Jump").AddBinding("<Keyboard>/space", Kbm).AddBinding("<Gamepad>/buttonSouth", Pad);
        map.AddAction("Throw").AddBinding("<Mouse>/leftButton", Kbm);
        map.AddAction("Ragdoll").AddBinding("<Gamepad>/buttonNorth", Pad);
        map.AddAction("Push").AddBinding("<Keyboard>/f", Kbm);
        return asset;
    }
}

/// <summary>A device source that reports a gamepad with the given stick and buttons.</summary>
internal sealed class GamepadSource : IInputSource
{
    public System.Numerics.Vector2 LeftStick;
    public System.Numerics.Vector2 RightStick;
    public readonly HashSet<GamepadButton> Held = new();

    /// <summary>
    /// Reads the fields anew on each poll, so a test moves a stick or holds a button by changing
    /// them between two engine steps.
    /// </summary>
    public void Poll(InputDeviceState state)
    {
        state.HasGamepad = true;
        state.LeftStick = LeftStick;
        state.RightStick = RightStick;
        foreach (var b in Held) state.GamepadButtons[(int)b] = true;
    }

    public void ApplyCursor(CursorLockMode lockMode, bool visible) { }
}
