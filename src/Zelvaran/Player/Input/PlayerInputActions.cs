/*
 * Builds the action asset from code: one map whose actions each get keyboard-and-mouse and gamepad
 * bindings. Each binding carries its scheme as a group, and PlayerInputReader and KeyRebinder
 * select bindings by that group.
 */
using Zelvaran.Engine.Input;

namespace Zelvaran.Player;

/// <summary>The avatar's default keys and buttons. What a player rebinds is stored as overrides on top of these.</summary>
public static class PlayerInputActions
{
    private const string Kbm = PlayerActionNames.KeyboardMouseScheme;
    private const string Pad = PlayerActionNames.GamepadScheme;

    public static InputActionAsset Create()
    {
        var asset = new InputActionAsset("PlayerControls");
        var map = asset.AddActionMap(PlayerActionNames.Map);

        var move = map.AddAction(PlayerActionNames.Move, InputActionType.Value);
        // KeyRebinder finds these four keys by the part names, so they must match the parts in its
        // rows; the stick below is a plain binding and needs none.
        move.AddCompositeBinding()
            .With("up", "<Keyboard>/w", Kbm)
            .With("down", "<Keyboard>/s", Kbm)
            .With("left", "<Keyboard>/a", Kbm)
            .With("right", "<Keyboard>/d", Kbm);
        move.AddBinding("<Gamepad>/leftStick", Pad);

        var look = map.AddAction(PlayerActionNames.Look, InputActionType.Value);
        look.AddBinding("<Mouse>/delta", Kbm);
        look.AddBinding("<Gamepad>/rightStick", Pad);

        Button(map, PlayerActionNames.Jump, "<Keyboard>/space", "<Gamepad>/buttonSouth");
        Button(map, PlayerActionNames.Sprint, "<Keyboard>/leftShift", "<Gamepad>/leftStickPress");
        // Ctrl stays free: with Ctrl held the view key is ignored, so that Ctrl+V can paste.
        Button(map, PlayerActionNames.Crouch, "<Keyboard>/c", "<Gamepad>/buttonEast");
        Button(map, PlayerActionNames.Interact, "<Keyboard>/e", "<Gamepad>/buttonWest");
        Button(map, PlayerActionNames.Throw, "<Mouse>/leftButton", "<Gamepad>/rightTrigger");
        Button(map, PlayerActionNames.Push, "<Keyboard>/f", "<Gamepad>/rightShoulder");
        Button(map, PlayerActionNames.Ragdoll, "<Keyboard>/r", "<Gamepad>/buttonNorth");
        Button(map, PlayerActionNames.Emote, "<Keyboard>/t", "<Gamepad>/dpad/up");
        // Escape is also the key that cancels a rebinding, and KeyRebinder has no row for Pause.
        Button(map, PlayerActionNames.Pause, "<Keyboard>/escape", "<Gamepad>/start");
        Button(map, PlayerActionNames.ToggleView, "<Keyboard>/v", "<Gamepad>/rightStickPress");
        Button(map, PlayerActionNames.PushToTalk, "<Keyboard>/b", "<Gamepad>/dpad/down");
        return asset;
    }

    /// <summary>
    /// No action type is passed, so these actions take the default of AddAction, whereas Move and
    /// Look ask for Value because they are read as vectors.
    /// </summary>
    private static void Button(InputActionMap map, string name, string key, string pad)
    {
        var action = map.AddAction(name);
        action.AddBinding(key, Kbm);
        action.AddBinding(pad, Pad);
    }
}
