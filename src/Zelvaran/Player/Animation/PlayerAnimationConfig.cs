namespace Zelvaran.Player;

/// <summary>Tuning of how the movement feeds the avatar's animator.</summary>
public sealed class PlayerAnimationConfig
{
    public string Name { get; set; } = "PlayerAnimationConfig";

    private float _speedDampTime = 0.1f;
    private float _airborneGraceTime = 0.12f;

    /// <summary>Seconds of damping on the "Speed" parameter.</summary>
    public float SpeedDampTime { get => _speedDampTime; init => _speedDampTime = value; }

    /// <summary>Seconds that "IsGrounded" stays true after the last grounded frame, so stairs do not start the
    /// jump animation.</summary>
    public float AirborneGraceTime { get => _airborneGraceTime; init => _airborneGraceTime = value; }
}
