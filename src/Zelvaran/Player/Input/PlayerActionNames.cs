/*
 * Holds the strings with which PlayerInputActions builds the action map and by which
 * PlayerInputReader and KeyRebinder find it again, so builder and lookups cannot drift apart.
 */
namespace Zelvaran.Player;

/// <summary>Names of the avatar's action map, its control schemes and its thirteen actions.</summary>
public static class PlayerActionNames
{
    public const string Map = "Player";
    public const string KeyboardMouseScheme = "Keyboard&Mouse";
    public const string GamepadScheme = "Gamepad";

    public const string Move = "Move";
    public const string Look = "Look";
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string Interact = "Interact";
    public const string Throw = "Throw";
    public const string Push = "Push";
    public const string Ragdoll = "Ragdoll";
    public const string Emote = "Emote";
    public const string Pause = "Pause";
    public const string ToggleView = "ToggleView";
    public const string PushToTalk = "PushToTalk";

    /// <summary>
    /// The debug overlay walks this list for its pressed-or-not lines, in this order; an action
    /// left out still works but gets no line there.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Move, Look, Jump, Sprint, Crouch, Interact, Throw, Push, Ragdoll, Emote, Pause, ToggleView, PushToTalk,
    };
}
