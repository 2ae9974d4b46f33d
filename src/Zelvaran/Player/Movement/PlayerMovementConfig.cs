/*
 * Holds the numbers that tune the avatar's movement, as private fields with working defaults
 * behind properties that can be set only while the object is being built. Setting a value does no
 * checking, so a bad combination is accepted silently until Validate is called. Validate compares
 * related values with one another and logs a warning for each rule broken; it neither throws nor
 * corrects anything, so the tuning stays in use as given. The defaults pass all four checks.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Tuning of the avatar's walking body.</summary>
public sealed class PlayerMovementConfig
{
    /// <summary>
    /// Can be changed at any time, unlike the tuning values. Warnings carry it as their prefix, so
    /// two configs left with the default name can't be told apart in the log.
    /// </summary>
    public string Name { get; set; } = "PlayerMovementConfig";

    private float _walkSpeed = 4.5f;
    private float _sprintSpeed = 7.5f;
    private float _crouchSpeed = 2.2f;
    /// <summary>
    /// SprintStamina has the same three defaults as separate literals, so a change here doesn't
    /// alter them. With these numbers a full bar lasts 2 s and refills in 5 s, and an exhausted
    /// avatar can sprint again after 0.3 * 5 = 1.5 s of recharge.
    /// </summary>
    private float _staminaSeconds = 2f;
    private float _staminaRechargeSeconds = 5f;
    private float _staminaResumeFraction = 0.3f;
    private float _groundAcceleration = 50f;
    private float _airAcceleration = 12f;
    private float _jumpHeight = 1.1f;
    private float _fallGravityMultiplier = 1.8f;
    private float _coyoteTime = 0.12f;
    private float _jumpBufferTime = 0.12f;
    private float _groundIgnoreAfterJump = 0.15f;
    private float _standingHeight = 1.8f;
    private float _crouchHeight = 1.1f;
    private float _radius = 0.35f;
    private float _stepHeight = 0.35f;
    private float _crouchTransitionSpeed = 6f;
    private float _mass = 70f;
    private float _rideSpringStrength = 300f;
    private float _rideSpringDamper = 30f;
    private float _minGroundBodyMass = 10f;
    private float _maxRideAcceleration = 40f;
    private float _fallRescueHeight = -90f;
    private float _groundSnapDistance = 0.3f;
    private float _maxSlopeAngle = 45f;
    private int _groundMask = Physics.AllLayers;
    /// <summary>
    /// Equals NetworkPlayer.DefaultUnstuckCooldown, which is a literal of its own; change both to
    /// keep them the same.
    /// </summary>
    private float _unstuckCooldown = 10f;

    public float WalkSpeed { get => _walkSpeed; init => _walkSpeed = value; }
    public float SprintSpeed { get => _sprintSpeed; init => _sprintSpeed = value; }
    public float CrouchSpeed { get => _crouchSpeed; init => _crouchSpeed = value; }
    public float StaminaSeconds { get => _staminaSeconds; init => _staminaSeconds = value; }
    public float StaminaRechargeSeconds { get => _staminaRechargeSeconds; init => _staminaRechargeSeconds = value; }
    public float StaminaResumeFraction { get => _staminaResumeFraction; init => _staminaResumeFraction = value; }
    public float GroundAcceleration { get => _groundAcceleration; init => _groundAcceleration = value; }
    public float AirAcceleration { get => _airAcceleration; init => _airAcceleration = value; }
    public float JumpHeight { get => _jumpHeight; init => _jumpHeight = value; }
    public float FallGravityMultiplier { get => _fallGravityMultiplier; init => _fallGravityMultiplier = value; }
    public float CoyoteTime { get => _coyoteTime; init => _coyoteTime = value; }
    public float JumpBufferTime { get => _jumpBufferTime; init => _jumpBufferTime = value; }
    public float GroundIgnoreAfterJump { get => _groundIgnoreAfterJump; init => _groundIgnoreAfterJump = value; }
    public float StandingHeight { get => _standingHeight; init => _standingHeight = value; }
    public float CrouchHeight { get => _crouchHeight; init => _crouchHeight = value; }
    public float Radius { get => _radius; init => _radius = value; }
    public float StepHeight { get => _stepHeight; init => _stepHeight = value; }
    public float CrouchTransitionSpeed { get => _crouchTransitionSpeed; init => _crouchTransitionSpeed = value; }
    public float Mass { get => _mass; init => _mass = value; }
    public float RideSpringStrength { get => _rideSpringStrength; init => _rideSpringStrength = value; }
    public float RideSpringDamper { get => _rideSpringDamper; init => _rideSpringDamper = value; }
    public float MinGroundBodyMass { get => _minGroundBodyMass; init => _minGroundBodyMass = value; }
    public float MaxRideAcceleration { get => _maxRideAcceleration; init => _maxRideAcceleration = value; }
    public float FallRescueHeight { get => _fallRescueHeight; init => _fallRescueHeight = value; }
    public float GroundSnapDistance { get => _groundSnapDistance; init => _groundSnapDistance = value; }
    public float MaxSlopeAngle { get => _maxSlopeAngle; init => _maxSlopeAngle = value; }
    public int GroundMask { get => _groundMask; init => _groundMask = value; }
    public float UnstuckCooldown { get => _unstuckCooldown; init => _unstuckCooldown = value; }

    /// <summary>Warns about tunings that cannot work, each message prefixed with the asset's name.</summary>
    public void Validate()
    {
        // Equal heights warn too, since crouching would then lower nothing.
        if (_standingHeight <= _crouchHeight) Warn("Рост в приседе должен быть меньше роста стоя.");
        // The step height is taken off the crouch height before comparing with the diameter. The
        // defaults leave 1.1 - 0.35 = 0.75 against 0.7, so raising the step to 0.45 would leave
        // 0.65 and warn.
        if (_crouchHeight - _stepHeight < 2f * _radius) Warn("В приседе коллайдер короче своего диаметра: уменьшите ступеньку или радиус.");
        // Equal speeds pass here and in the next check.
        if (_walkSpeed > _sprintSpeed) Warn("Бег медленнее ходьбы.");
        if (_crouchSpeed > _walkSpeed) Warn("Присед быстрее ходьбы.");
    }

    private void Warn(string message) => Log.Warning(Name + ": " + message);
}
