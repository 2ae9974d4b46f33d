/*
 * Exposes the avatar's motion as read from its Rigidbody, which Awake looks up. Speeds come live
 * from that body, while the ride height and the crouch limit derive from the config's
 * StandingHeight, or 1.8 without a config. PlayerNetworkSync.Capture reads speed, grounding and
 * crouch here for its snapshots.
 */
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>Moves the local avatar as a floating capsule body.</summary>
public sealed class PlayerMovement : Component
{
    public const float CrouchEpsilon = 0.01f;
    public const float ProbeRadiusFactor = 0.9f;
    public const float CeilingProbeRadiusFactor = 0.95f;

    private Rigidbody? _rb;

    public PlayerMovementConfig? Config { get; set; }
    public PlayerInputReader? Input { get; set; }
    public Transform? ViewReference { get; set; }
    public Transform? Visual { get; set; }

    public bool IsGrounded { get; private set; }
    public SprintStamina Stamina { get; } = new();
    public bool JumpEnabled { get; set; } = true;
    public float SpeedMultiplier { get; set; } = 1f;
    public bool ForceCrouchForTests { get; set; }

    /// <summary>
    /// Zero until Awake has found a Rigidbody, so HorizontalSpeed is then zero too.
    /// </summary>
    public Vector3 Velocity => _rb?.Velocity ?? Vector3.Zero;
    public float HorizontalSpeed => new Vector2(Velocity.X, Velocity.Z).Length();
    public float CurrentHeight { get; private set; } = 1.8f;
    /// <summary>
    /// At a standing height of 1.8 the limit is 1.79, so 1.795 still counts as standing.
    /// </summary>
    public bool IsCrouching => CurrentHeight < (Config?.StandingHeight ?? 1.8f) - CrouchEpsilon;
    public float RideHeight => (Config?.StandingHeight ?? 1.8f) / 2f;
    public bool IsStaggered => false;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    public void Stagger(float duration) { }

    public void SetLeash(Vector3 away, float tension) { }

    public bool TryGetLastSafePosition(out Vector3 position)
    {
        position = default;
        return false;
    }

    /// <summary>
    /// Lifts a ground point by half the standing height: y 2 becomes 2.9 at height 1.8.
    /// </summary>
    public Vector3 GroundedPosition(Vector3 point) => point + new Vector3(0f, RideHeight, 0f);

    public void ResetAfterTeleport() => IsGrounded = false;

    public void PressJumpForTests() { }
}
