using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>What the avatar's animation and body sounds read of its movement each frame. The movement component
/// answers it in the game; tests put a scripted motion in its place.</summary>
internal interface IAvatarMotion
{
    /// <summary>The movement exists and is enabled (seats and knock-outs switch it off).</summary>
    bool IsActive { get; }

    bool IsGrounded { get; }
    float HorizontalSpeed { get; }
    bool IsCrouching { get; }
    Vector3 Velocity { get; }

    /// <summary>Height of the body's origin above the feet.</summary>
    float RideHeight { get; }
}

/// <summary>The movement component read as an <see cref="IAvatarMotion"/>.</summary>
internal sealed class MovementMotion : IAvatarMotion
{
    public PlayerMovement? Movement;

    public bool IsActive => Movement != null && EngineObject.IsAlive(Movement) && Movement.Enabled;
    public bool IsGrounded => Movement?.IsGrounded ?? false;
    public float HorizontalSpeed => Movement?.HorizontalSpeed ?? 0f;
    public bool IsCrouching => Movement?.IsCrouching ?? false;
    public Vector3 Velocity => Movement?.Velocity ?? Vector3.Zero;
    public float RideHeight => Movement?.RideHeight ?? DefaultRideHeight;

    public const float DefaultRideHeight = 0.9f;

    /// <summary>The scripted motion when one is given, else this adapter over the movement (none without one).</summary>
    public IAvatarMotion? Resolve(PlayerMovement? movement, IAvatarMotion? scripted)
    {
        if (scripted != null) return scripted;
        if (movement == null || !EngineObject.IsAlive(movement)) return null;
        Movement = movement;
        return this;
    }
}
