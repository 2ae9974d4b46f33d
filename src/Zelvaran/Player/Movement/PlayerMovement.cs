using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>Moves the local avatar as a dynamic capsule that floats a step height above the ground on a damped
/// spring. Walking, sprinting and crouching follow the view's heading; jumps forgive a late press (coyote time)
/// and an early one (the jump buffer). Light loose bodies and held props are not ground, so the avatar neither
/// stands on a cup nor lifts itself on the prop it carries. Runs only on the owner's machine.</summary>
public sealed class PlayerMovement : Component
{
    public const float CrouchEpsilon = 0.01f;
    public const float ProbeRadiusFactor = 0.9f;
    public const float CeilingProbeRadiusFactor = 0.95f;
    public const string MaterialName = "PlayerFrictionless";
    public const string MissingReferencesError = "PlayerMovement: не заданы конфиг или ввод.";

    /// <summary>The point is raised this much before the ray down, so ground just above it is found too.</summary>
    public const float GroundedRayLift = 1f;

    public const float GroundedRayLength = 8f;

    /// <summary>Clearance above the ground for a placed body, so it does not start inside it.</summary>
    public const float GroundedClearance = 0.05f;

    private const float DefaultStandingHeight = 1.8f;
    private const float HeightTolerance = 1e-5f;
    private const float DefaultMinGroundBodyMass = 10f;

    private Rigidbody? _rb;
    private CapsuleCollider? _collider;
    private PhysicsMaterial? _frictionless;
    private RaycastHit _groundHit;
    private readonly RaycastHit[] _groundHits = new RaycastHit[8];
    private Vector3 _lastSafePosition;
    private bool _hasSafePosition;
    private float _groundDistance;
    private readonly JumpTiming _jumpTiming = new();
    private float _groundIgnoreUntil = float.NegativeInfinity;
    private float _staggerUntil = float.NegativeInfinity;
    private Vector3 _leashAway;
    private float _leashTension;
    private bool _ready;
    private PlayerInputReader? _subscribedInput;

    public PlayerMovementConfig? Config { get; set; }
    public PlayerInputReader? Input { get; set; }

    /// <summary>The heading source (the camera's yaw pivot); the avatar's own transform when unset.</summary>
    public Transform? ViewReference { get; set; }

    /// <summary>An optional unit capsule mesh that is scaled with the height.</summary>
    public Transform? Visual { get; set; }

    public bool IsGrounded { get; private set; }
    public SprintStamina Stamina { get; } = new();

    private bool _jumpEnabled = true;

    /// <summary>False refuses jumps and drops a pending press.</summary>
    public bool JumpEnabled
    {
        get => _jumpEnabled;
        set
        {
            _jumpEnabled = value;
            if (!value) _jumpTiming.ForgetPress();
        }
    }

    /// <summary>Factor on the target speed (a carried prop slows the avatar).</summary>
    public float SpeedMultiplier { get; set; } = 1f;

    /// <summary>Crouches as if the key were held.</summary>
    internal bool ForceCrouchForTests { get; set; }

    public Vector3 Velocity => IsAlive(_rb) ? _rb.Velocity : Vector3.Zero;
    public float HorizontalSpeed => new Vector2(Velocity.X, Velocity.Z).Length();
    public float CurrentHeight { get; private set; } = DefaultStandingHeight;
    public bool IsCrouching => CurrentHeight < StandingHeight - CrouchEpsilon;
    public float RideHeight => StandingHeight / 2f;
    public bool IsStaggered => Time.TimeSeconds < _staggerUntil;

    private float StandingHeight => Config?.StandingHeight ?? DefaultStandingHeight;

    /// <summary>The collider the last ground probe stood on; none while airborne.</summary>
    internal Collider? GroundCollider => IsGrounded ? _groundHit.Collider : null;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _collider = GetComponent<CapsuleCollider>() ?? GameObject.AddComponent<CapsuleCollider>();
        if (Config == null || Input == null)
        {
            Log.Error(MissingReferencesError);
            Enabled = false;
            return;
        }

        var config = Config;
        _rb.Mass = config.Mass;
        _rb.Constraints = RigidbodyConstraints.FreezeRotation;
        _rb.Interpolation = RigidbodyInterpolation.Interpolate;
        _rb.CollisionDetection = CollisionDetectionMode.Continuous;
        _rb.UseGravity = true;
        // The turn is frozen, so where the mass sits changes nothing; at the origin the body's position survives
        // the physics step's round trip exactly, whatever the capsule's shape.
        _rb.CenterOfMass = Vector3.Zero;

        // Without friction the capsule slides off walls instead of sticking to them; the minimum rule keeps any
        // surface from adding friction back.
        _frictionless = new PhysicsMaterial(MaterialName)
        {
            StaticFriction = 0f,
            DynamicFriction = 0f,
            Bounciness = 0f,
            FrictionCombine = PhysicsMaterialCombine.Minimum,
            BounceCombine = PhysicsMaterialCombine.Minimum,
        };
        _collider.Material = _frictionless;

        CurrentHeight = config.StandingHeight;
        ApplyShape();
        _ready = true;
    }

    protected override void OnEnable()
    {
        if (!_ready || Input == null || _subscribedInput != null) return;
        _subscribedInput = Input;
        _subscribedInput.JumpPressed += OnJumpPressed;
    }

    protected override void OnDisable()
    {
        if (_subscribedInput == null) return;
        _subscribedInput.JumpPressed -= OnJumpPressed;
        _subscribedInput = null;
    }

    protected override void OnDestroy()
    {
        if (_frictionless == null) return;
        if (IsAlive(_collider) && _collider.Material == _frictionless) _collider.Material = PhysicsMaterial.Default;
        _frictionless = null;
    }

    private void OnJumpPressed()
    {
        if (_jumpEnabled) _jumpTiming.Press(Time.TimeAsDouble);
    }

    /// <summary>The same as pressing the jump key.</summary>
    internal void PressJumpForTests() => OnJumpPressed();

    /// <summary>Keeps the avatar off balance for a while: it steers with the air's grip only.</summary>
    public void Stagger(float duration)
    {
        if (!float.IsFinite(duration)) return;
        _staggerUntil = MathF.Max(_staggerUntil, Time.TimeSeconds + duration);
    }

    /// <summary>The carried prop's pull: motion away from it along the flat direction is held back by the tension.</summary>
    public void SetLeash(Vector3 away, float tension)
    {
        if (!MathEx.IsFinite(away) || !float.IsFinite(tension))
        {
            _leashAway = Vector3.Zero;
            _leashTension = 0f;
            return;
        }
        _leashAway = away with { Y = 0f };
        _leashTension = tension;
    }

    public bool TryGetLastSafePosition(out Vector3 position)
    {
        position = _lastSafePosition;
        return _hasSafePosition;
    }

    /// <summary>Where the body's origin would stand above a point: over the first ground below it (searched from a
    /// metre above), or at ride height over the point itself when there is none.</summary>
    public Vector3 GroundedPosition(Vector3 point)
    {
        float ride = RideHeight;
        int mask = Config?.GroundMask ?? Physics.AllLayers;
        var origin = point + new Vector3(0f, GroundedRayLift, 0f);
        int count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, _groundHits, GroundedRayLength, mask,
            QueryTriggers.Ignore);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            var hit = _groundHits[i];
            if (hit.Collider == null || hit.Collider.Transform.IsChildOf(Transform)) continue;
            if (IsLightLooseBody(hit.Rigidbody) || IsHeldProp(hit.Collider)) continue;
            if (best < 0 || hit.Distance < _groundHits[best].Distance) best = i;
        }
        var result = best >= 0
            ? _groundHits[best].Point + new Vector3(0f, ride + GroundedClearance, 0f)
            : point + new Vector3(0f, ride, 0f);
        ClearHits(count);
        return result;
    }

    /// <summary>Forgets the ground and everything learnt on it after the avatar was moved elsewhere.</summary>
    public void ResetAfterTeleport()
    {
        IsGrounded = false;
        _hasSafePosition = false;
        _groundIgnoreUntil = float.NegativeInfinity;
        _groundHit = default;
        _groundDistance = 0f;
        _jumpTiming.Reset();
    }

    protected override void FixedUpdate()
    {
        if (!_ready || Config == null || Input == null || !IsAlive(_rb) || !IsAlive(_collider)) return;
        var config = Config;
        float dt = Time.DeltaTime;
        float now = Time.TimeSeconds;

        UpdateCrouch(config, dt);
        ProbeGround(config, now);
        if (IsGrounded) ApplyRideSpring(config);
        Steer(config, dt, now);
        TryJump(config, Time.TimeAsDouble);
        if (!IsGrounded && _rb.Velocity.Y < 0f)
            _rb.AddForce(Physics.Gravity * (config.FallGravityMultiplier - 1f), ForceMode.Acceleration);
    }

    private void UpdateCrouch(PlayerMovementConfig config, float dt)
    {
        bool crouchHeld = ForceCrouchForTests || Input!.CrouchHeld;
        float target = crouchHeld ? config.CrouchHeight : config.StandingHeight;
        if (CurrentHeight < target && !HasHeadroom(config)) target = CurrentHeight;
        float next = MoveTowards(CurrentHeight, target, config.CrouchTransitionSpeed * dt);
        if (MathF.Abs(next - CurrentHeight) <= HeightTolerance) return;
        CurrentHeight = next;
        ApplyShape();
    }

    private bool HasHeadroom(PlayerMovementConfig config)
    {
        float r = config.Radius * CeilingProbeRadiusFactor;
        float distance = config.StandingHeight / 2f - r;
        int count = Physics.SphereCastNonAlloc(_rb!.Position, r, Vector3.UnitY, _groundHits, distance,
            config.GroundMask, QueryTriggers.Ignore);
        bool blocked = false;
        for (int i = 0; i < count && !blocked; i++)
        {
            // The sweep starts inside the avatar's own capsule, which it reports at distance 0.
            var c = _groundHits[i].Collider;
            if (c != null && c.AttachedRigidbody != _rb) blocked = true;
        }
        ClearHits(count);
        return !blocked;
    }

    private void ProbeGround(PlayerMovementConfig config, float now)
    {
        IsGrounded = false;
        if (now < _groundIgnoreUntil) return;
        float r = config.Radius * ProbeRadiusFactor;
        float reach = config.StandingHeight / 2f + config.GroundSnapDistance - r;
        int count = Physics.SphereCastNonAlloc(_rb!.Position, r, -Vector3.UnitY, _groundHits, reach,
            config.GroundMask, QueryTriggers.Ignore);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            var hit = _groundHits[i];
            if (!(hit.Distance > 0f) || hit.Collider == null) continue;
            var body = hit.Rigidbody;
            if (body == _rb || IsHeldProp(hit.Collider) || IsLightLooseBody(body, config)) continue;
            if (best < 0 || hit.Distance < _groundHits[best].Distance) best = i;
        }
        if (best < 0)
        {
            _groundHit = default;
            ClearHits(count);
            return;
        }
        _groundHit = _groundHits[best];
        ClearHits(count);
        _groundDistance = r + _groundHit.Distance;
        IsGrounded = MovementMath.IsWalkable(_groundHit.Normal, config.MaxSlopeAngle);
        if (!IsGrounded) return;
        _jumpTiming.Grounded(Time.TimeAsDouble);
        if (_groundHit.Rigidbody == null)
        {
            _lastSafePosition = _rb.Position;
            _hasSafePosition = true;
        }
    }

    private void ApplyRideSpring(PlayerMovementConfig config)
    {
        var down = -Vector3.UnitY;
        var ground = _groundHit.Rigidbody;
        float v = Vector3.Dot(_rb!.Velocity, down);
        if (ground != null) v -= Vector3.Dot(ground.GetPointVelocity(_groundHit.Point), down);
        float a = MovementMath.SpringAcceleration(_groundDistance, config.StandingHeight / 2f, v,
            config.RideSpringStrength, config.RideSpringDamper, config.MaxRideAcceleration);
        _rb.AddForce(down * a, ForceMode.Acceleration);
        // What the avatar stands on carries its weight.
        if (ground != null && !ground.IsKinematic)
            ground.AddForceAtPosition(Vector3.UnitY * (a * _rb.Mass), _groundHit.Point, ForceMode.Force);
    }

    private void Steer(PlayerMovementConfig config, float dt, float now)
    {
        var view = ViewReference != null && IsAlive(ViewReference.GameObject) ? ViewReference : Transform;
        var heading = view.Forward with { Y = 0f };
        // Looking straight up or down the forward vector has no flat part; the top of the head points ahead then.
        if (heading.LengthSquared() < 1e-4f) heading = view.Up with { Y = 0f };
        heading = heading.Length() > 1e-5f ? Vector3.Normalize(heading) : Vector3.Zero;
        var right = Vector3.Cross(Vector3.UnitY, heading);

        var move = Input!.Move;
        if (!float.IsFinite(move.X) || !float.IsFinite(move.Y)) move = Vector2.Zero;
        var wanted = right * move.X + heading * move.Y;
        if (wanted.LengthSquared() > 1f) wanted = Vector3.Normalize(wanted);
        wanted = MovementMath.ApplyLeash(wanted, _leashAway, _leashTension);

        Stamina.MaxSeconds = config.StaminaSeconds;
        Stamina.RechargeSeconds = config.StaminaRechargeSeconds;
        Stamina.ResumeFraction = config.StaminaResumeFraction;
        bool crouched = IsCrouching;
        bool wantsSprint = Input.SprintHeld && !crouched && wanted.LengthSquared() > 0.01f;
        bool sprinting = Stamina.Tick(dt, wantsSprint);

        float speed = crouched ? config.CrouchSpeed : sprinting ? config.SprintSpeed : config.WalkSpeed;
        float multiplier = float.IsFinite(SpeedMultiplier) ? SpeedMultiplier : 1f;
        var target = wanted * (speed * multiplier);
        float cap = !IsGrounded || now < _staggerUntil ? config.AirAcceleration : config.GroundAcceleration;
        var current = _rb!.Velocity with { Y = 0f };
        _rb.AddForce(MovementMath.MoveAcceleration(current, target, cap, dt), ForceMode.Acceleration);
    }

    private void TryJump(PlayerMovementConfig config, double now)
    {
        if (!_jumpEnabled)
        {
            _jumpTiming.ForgetPress();
            return;
        }
        if (!_jumpTiming.ShouldJump(IsGrounded, now, config.CoyoteTime, config.JumpBufferTime)) return;
        var v = _rb!.Velocity;
        _rb.Velocity = v with { Y = MovementMath.JumpVelocity(config.JumpHeight, -Physics.Gravity.Y) };
        _jumpTiming.Reset();
        IsGrounded = false;
        _groundIgnoreUntil = (float)(now + config.GroundIgnoreAfterJump);
    }

    private void ApplyShape()
    {
        var config = Config;
        if (config == null || !IsAlive(_collider)) return;
        var (height, centerY) = MovementMath.CapsuleShape(CurrentHeight, config.StandingHeight, config.StepHeight,
            config.Radius);
        _collider.Radius = config.Radius;
        _collider.Height = height;
        _collider.Center = new Vector3(0f, centerY, 0f);
        var visual = Visual;
        if (visual != null && IsAlive(visual.GameObject))
        {
            var (scale, y) = MovementMath.VisualShape(CurrentHeight, config.StandingHeight, config.Radius);
            visual.LocalScale = scale;
            visual.LocalPosition = new Vector3(0f, y, 0f);
        }
    }

    private bool IsLightLooseBody(Rigidbody? body) =>
        IsLightLooseBody(body, Config);

    private static bool IsLightLooseBody(Rigidbody? body, PlayerMovementConfig? config)
    {
        float min = config?.MinGroundBodyMass ?? DefaultMinGroundBodyMass;
        return body != null && !body.IsKinematic && body.Mass < min;
    }

    // A prop in somebody's hands is never ground to stand on.
    private static bool IsHeldProp(Collider collider) => GrabbableProp.IsHeldCollider(collider);

    // The buffer is reused; dropping the collider references lets destroyed props go.
    private void ClearHits(int count)
    {
        for (int i = 0; i < count && i < _groundHits.Length; i++) _groundHits[i] = default;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

}
