namespace Zelvaran.Player;

/// <summary>Names of the animator parameters that the avatar's movement drives, on the owner's machine from the
/// movement itself and on the other peers from the snapshots.</summary>
public static class PlayerAnimatorParams
{
    /// <summary>Horizontal speed in m/s (float, damped).</summary>
    public const string Speed = "Speed";

    /// <summary>Vertical velocity in m/s (float).</summary>
    public const string VerticalSpeed = "VerticalSpeed";

    /// <summary>On the ground, with a short grace after leaving it (bool).</summary>
    public const string IsGrounded = "IsGrounded";

    /// <summary>Crouched and not seated (bool).</summary>
    public const string IsCrouching = "IsCrouching";
}
