/*
 * Copies the movement's speed, vertical velocity, grounded and crouch state into the animator's
 * parameters once a frame. Awake checks the references and disables the component if one is
 * missing; Update then resolves the motion source and does nothing while it, the config or a
 * living animator is absent.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;

namespace Zelvaran.Player;

/// <summary>Feeds the avatar's animator from the local movement each frame.</summary>
public sealed class PlayerAnimatorDriver : Component
{
    private readonly MovementMotion _movementMotion = new();
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the avatar counts as airborne until
    /// its first grounded frame.
    /// </summary>
    private float _lastGroundedTime = float.NegativeInfinity;

    public PlayerAnimationConfig? Config { get; set; }
    public PlayerMovement? Movement { get; set; }
    public Animator? Animator { get; set; }

    /// <summary>Optional; found on the same object when not set.</summary>
    public PlayerSeat? Seat { get; set; }

    /// <summary>A scripted motion read in place of the movement.</summary>
    internal IAvatarMotion? MotionForTests { get; set; }

    protected override void Awake()
    {
        Seat ??= GetComponent<PlayerSeat>();
        if (Config == null || (Movement == null && MotionForTests == null) || Animator == null)
        {
            Log.Error("PlayerAnimatorDriver: не заданы ссылки.");
            Enabled = false;
            return;
        }
        Animator.ApplyRootMotion = false;
    }

    protected override void Update()
    {
        var motion = _movementMotion.Resolve(Movement, MotionForTests);
        if (motion == null || Config == null || !EngineObject.IsAlive(Animator)) return;
        float now = Time.TimeSeconds;
        if (motion.IsGrounded) _lastGroundedTime = now;
        Animator.SetFloat(PlayerAnimatorParams.Speed, motion.HorizontalSpeed, Config.SpeedDampTime, Time.DeltaTime);
        Animator.SetFloat(PlayerAnimatorParams.VerticalSpeed, motion.Velocity.Y);
        // With the default grace of 0.12 s, leaving the ground at 5.00 still reads grounded at
        // 5.10 and airborne at 5.13.
        Animator.SetBool(PlayerAnimatorParams.IsGrounded, now - _lastGroundedTime <= Config.AirborneGraceTime);
        // Sitting overrides crouching, so a held crouch does not reach the animator.
        bool seated = Seat != null && EngineObject.IsAlive(Seat) && Seat.IsSeated;
        Animator.SetBool(PlayerAnimatorParams.IsCrouching, !seated && motion.IsCrouching);
    }
}
