using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A body that the physics step moves: dynamic (forces, gravity and contacts move it) or kinematic
/// (code moves it, and it pushes dynamic bodies). The colliders on its object and below it, up to the next
/// body, move with it. Angular quantities are in radians per second.</summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _customCom;

    internal PhysicsBody? Body;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal bool HasRotateTarget;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal Vector3 VelocityBeforeStep;
    internal Vector3 KinematicVelocity;
    internal Vector3 KinematicAngularVelocity;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal Vector3 CurrentPosition;
    internal Quaternion CurrentRotation = Quaternion.Identity;
    internal bool HasCustomCenterOfMass;
    internal int Depth;
    internal bool MovedByCodeSinceStep;

    /// <summary>Mass in kilograms; values that are not positive and finite are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            _mass = MathF.Max(value, 1e-5f);
            Body?.UpdateMass();
        }
    }

    /// <summary>Linear damping per second: each step the velocity is scaled by 1 − drag × step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
    }

    /// <summary>Angular damping per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.J.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraints();
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body != null) Body.J.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Centre of mass in the object's local frame (unscaled). By default the volume centre of the
    /// solid colliders; setting it fixes it there.</summary>
    public Vector3 CenterOfMass
    {
        get => Body?.CenterOfMass ?? _customCom;
        set
        {
            if (!MathEx.IsFinite(value)) return;
            _customCom = value;
            HasCustomCenterOfMass = true;
            Body?.Rebuild();
        }
    }

    internal Vector3 CustomCenterOfMass => _customCom;

    public Vector3 WorldCenterOfMass => Body?.CurrentWorldCenterOfMass ?? Transform.TransformPoint(_customCom);

    /// <summary>The body's pose in the physics world. Setting it moves body and object together (a teleport).</summary>
    public Vector3 Position
    {
        get => Body?.CurrentObjectPosition ?? Transform.Position;
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => Body?.CurrentRotation ?? Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>Linear velocity of the centre of mass, m/s. Kinematic bodies report the speed of their last move.</summary>
    public Vector3 Velocity
    {
        get => Body == null ? Vector3.Zero : MovedByCode ? KinematicVelocity : Body.J.Velocity.ToV();
        set
        {
            if (Body == null || _isKinematic || !MathEx.IsFinite(value)) return;
            Body.J.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.J.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body == null ? Vector3.Zero : MovedByCode ? KinematicAngularVelocity : Body.J.AngularVelocity.ToV();
        set
        {
            if (Body == null || _isKinematic || !MathEx.IsFinite(value)) return;
            Body.J.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.J.SetActivationState(true);
        }
    }

    public bool IsSleeping => Body != null && !Body.J.IsActive;

    /// <summary>Kinematic, or held so by a collider that cannot move by forces.</summary>
    internal bool MovedByCode => _isKinematic || Body is { CanBeDynamic: false };

    public void WakeUp() => Body?.J.SetActivationState(true);

    /// <summary>Puts a dynamic body that touches no other moving body to sleep at once, where it is: no velocity, no
    /// forces waiting, and no solver work until something wakes it (a moving body's touch, a force, a velocity or
    /// <see cref="WakeUp"/>). False, and nothing changes, for a body in contact with another dynamic body (that one
    /// may still be moving) or one moved by code.</summary>
    public bool Sleep()
    {
        if (Body == null || MovedByCode) return false;
        var j = Body.J;
        var island = j.Island;
        if (island == null || island.Bodies.Count != 1) return false;
        PendingForce = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
        j.World.ForceSleepIsland(island);
        return !j.IsActive;
    }

    /// <summary>Velocity of the body's material at a world point (linear plus the turn about the centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - Body.WorldCenterOfMass);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !MathEx.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: Body.J.Velocity = (Velocity + force / _mass).ToJ(); break;
            case ForceMode.VelocityChange: Body.J.Velocity = (Velocity + force).ToJ(); break;
        }
        Body.J.SetActivationState(true);
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !MathEx.IsFinite(force) || !MathEx.IsFinite(position)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - Body.WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: AddAngularImpulse(torque); break;
            case ForceMode.VelocityChange: AddAngularImpulse(torque * _mass); break;
        }
    }

    /// <summary>A torque about the world axes. <see cref="ForceMode.Acceleration"/> and
    /// <see cref="ForceMode.VelocityChange"/> ignore the body's inertia (rad/s² and rad/s).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic || !MathEx.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AddAngularImpulse(torque); break;
            case ForceMode.VelocityChange: Body.J.AngularVelocity = (AngularVelocity + torque).ToJ(); break;
        }
        Body.J.SetActivationState(true);
    }

    private void AddAngularImpulse(Vector3 impulse)
    {
        var j = impulse.ToJ();
        var dw = JVector.Transform(in j, in Body!.J.Data.InverseInertiaWorld);
        Body.J.AngularVelocity = (AngularVelocity + dw.ToV()).ToJ();
    }

    /// <summary>Inverse inertia in world space applied to a vector (rad/s per N·m·s).</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body == null) return Vector3.Zero;
        var j = v.ToJ();
        return JVector.Transform(in j, in Body.J.Data.InverseInertiaWorld).ToV();
    }

    /// <summary>Moves a kinematic body to a position during the next physics step, pushing what is in the way.
    /// A dynamic body is simply teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathEx.IsFinite(position)) return;
        if (Body == null || !_isKinematic)
        {
            Teleport(position, Rotation);
            return;
        }
        // The step moves it from its pose: a parked body takes its pose now and follows its transform again.
        Body.Unpark();
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to a rotation during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterConvert.IsUsableRotation(rotation)) return;
        rotation = Quaternion.Normalize(rotation);
        if (Body == null || !_isKinematic)
        {
            Teleport(Position, rotation);
            return;
        }
        Body.Unpark();
        HasRotateTarget = true;
        MoveTargetRotation = rotation;
    }

    /// <summary>Sets the pose of object and body together at once, with no sweep in between.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!MathEx.IsFinite(position) || !JitterConvert.IsUsableRotation(rotation)) return;
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        HasMoveTarget = false;
        HasRotateTarget = false;
        if (Body == null) return;
        Body.PullPose();
        PreviousPosition = CurrentPosition = position;
        PreviousRotation = CurrentRotation = rotation;
    }

    protected override void OnEnable() => PhysicsModule.Ensure().World.AddRigidbody(this);

    protected override void OnDisable() => PhysicsModule.Current?.World.RemoveRigidbody(this);

    internal void ApplyMotionType()
    {
        if (Body == null) return;
        var j = Body.J;
        var wanted = _isKinematic || !Body.CanBeDynamic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType == wanted) return;
        // A dynamic body starts from where its object stands, and so does every body joined to it.
        if (wanted == MotionType.Dynamic) Body.UnparkWithPartners();
        j.MotionType = wanted;
        if (wanted == MotionType.Kinematic)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else j.SetActivationState(true);
        PendingForce = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
        HasMoveTarget = HasRotateTarget = false;
        KinematicVelocity = KinematicAngularVelocity = Vector3.Zero;
    }

    internal void ApplyConstraints()
    {
        if (Body == null) return;
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        Body.J.AllowedMotion = axes;
    }

    internal void ApplyAllSettings()
    {
        if (Body == null) return;
        Body.J.AffectedByGravity = _useGravity;
        Body.J.EnableCcd = _collisionDetection == CollisionDetectionMode.Continuous;
        ApplyConstraints();
        ApplyMotionType();
    }
}
