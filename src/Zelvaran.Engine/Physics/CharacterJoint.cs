using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A limb joint for rag dolls: a ball socket at the anchor whose twist axis may swing within a cone
/// and turn about itself within a range. The connected body is the parent limb; without one the limb hangs
/// from the world point where the anchor was when the joint started.</summary>
public sealed class CharacterJoint : Component, IJointDrive
{
    private Rigidbody? _connected;
    private Vector3 _axis = Vector3.UnitX;
    private float _swingLimit = 45f;
    private float _twistLow = -30f;
    private float _twistHigh = 30f;
    private bool _enableCollision;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private Jitter2.Dynamics.RigidBody? _bodyA;
    private Jitter2.Dynamics.RigidBody? _bodyB;
    private PhysicsBody? _ignoredA;
    private PhysicsBody? _ignoredB;
    private bool _dirty = true;

    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; _dirty = true; }
    }

    /// <summary>The socket in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The twist axis in this object's local space (the limb's length).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!MathEx.IsFinite(value) || value.LengthSquared() < 1e-10f) return;
            _axis = Vector3.Normalize(value);
            _dirty = true;
        }
    }

    /// <summary>Half-angle of the cone the axis may swing in, degrees (0..180).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set { if (float.IsFinite(value)) { _swingLimit = Math.Clamp(value, 0f, 180f); _dirty = true; } }
    }

    /// <summary>Lowest and highest twist about the axis, degrees (−180..180).</summary>
    public float LowTwistLimit
    {
        get => _twistLow;
        set { if (float.IsFinite(value)) { _twistLow = Math.Clamp(value, -180f, 180f); _dirty = true; } }
    }

    public float HighTwistLimit
    {
        get => _twistHigh;
        set { if (float.IsFinite(value)) { _twistHigh = Math.Clamp(value, -180f, 180f); _dirty = true; } }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; _dirty = true; }
    }

    // Asked for every step: the component found last, while it lives.
    private Rigidbody? _body;

    public Rigidbody? Body => _body is { IsDestroyed: false } ? _body : _body = GameObject.GetComponent<Rigidbody>();

    /// <summary>Whether the joint's constraints are in the physics world now.</summary>
    public bool IsConnected => _socket != null;

    protected override void OnEnable()
    {
        _dirty = true;
        PhysicsModule.Ensure().World.AddDrive(this);
    }

    protected override void OnDisable()
    {
        PhysicsModule.Current?.World.RemoveDrive(this);
        Release();
    }

    bool IJointDrive.Involves(Rigidbody body) => body == _connected || body.GameObject == GameObject;

    void IJointDrive.BodyRemoved()
    {
        Release();
        _dirty = true;
    }

    void IJointDrive.Apply(float dt)
    {
        var a = Body?.Body;
        var b = _connected is { Body: not null } c && EngineObject.IsAlive(c) ? c.Body : null;
        if (a == null)
        {
            Release();
            return;
        }
        var world = PhysicsModule.Current?.World;
        if (world == null) return;
        var jb = b?.J ?? world.J.NullBody;
        if (!_dirty && _socket != null && _bodyA == a.J && _bodyB == jb) return;
        Release();
        Build(world, a, b, jb);
        _dirty = false;
    }

    private void Build(PhysicsWorld world, PhysicsBody a, PhysicsBody? b, Jitter2.Dynamics.RigidBody jb)
    {
        // The solver holds the socket in both bodies' frames, taken from where they are now.
        a.CatchUp();
        b?.CatchUp();
        var rb = Body!;
        var anchor = rb.Position + Vector3.Transform(Anchor * rb.Transform.LossyScale, rb.Rotation);
        var axis = Vector3.Normalize(Vector3.Transform(_axis, rb.Rotation));
        try
        {
            _socket = world.J.CreateConstraint<BallSocket>(a.J, jb);
            _socket.Initialize(anchor.ToJ());
            _cone = world.J.CreateConstraint<ConeLimit>(a.J, jb);
            _cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, MathF.Max(_swingLimit, 0.01f)));
            _twist = world.J.CreateConstraint<TwistAngle>(a.J, jb);
            float low = MathF.Min(_twistLow, _twistHigh), high = MathF.Max(_twistLow, _twistHigh);
            _twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(low, high));
        }
        catch (Exception ex)
        {
            Log.Warning("CharacterJoint " + Name + ": could not be made (" + ex.Message + ").");
            Release();
            return;
        }
        _bodyA = a.J;
        _bodyB = jb;
        // A body joined to a dynamic one moves it: neither stays parked.
        if (b != null && (a.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic || b.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic))
        {
            a.Unpark();
            b.Unpark();
        }
        if (!_enableCollision && b != null)
        {
            _ignoredA = a;
            _ignoredB = b;
            world.IgnoreBodies(a, b, true);
        }
    }

    private void Release()
    {
        var world = PhysicsModule.Current?.World;
        if (world != null)
        {
            foreach (Constraint? c in new Constraint?[] { _socket, _cone, _twist })
                if (c is { IsValid: true }) world.J.Remove(c);
            if (_ignoredA != null && _ignoredB != null) world.IgnoreBodies(_ignoredA, _ignoredB, false);
        }
        _socket = null;
        _cone = null;
        _twist = null;
        _bodyA = _bodyB = null;
        _ignoredA = _ignoredB = null;
    }
}
