using System.Numerics;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A joint between this object's body and a connected body (or a fixed world point) whose motions
/// are all free and held only by drives: a spring on each of this body's local axes pulling the anchor towards
/// the connected anchor, and a rotation spring that keeps the turn between the bodies they had when the joint
/// started. The drives act as implicit springs in the physics step, so stiff springs on light bodies stay
/// stable, and each respects its force limit.</summary>
public sealed class ConfigurableJoint : Component, IJointDrive
{
    private Rigidbody? _connected;
    private bool _enableCollision;
    private PhysicsBody? _ignoredA;
    private PhysicsBody? _ignoredB;
    private bool _hasStartTurn;
    private Quaternion _startTurn = Quaternion.Identity;

    /// <summary>The other body; null ties the anchor to the fixed world point <see cref="ConnectedAnchor"/>.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value) return;
            _connected = value;
            _hasStartTurn = false;
        }
    }

    /// <summary>The anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The anchor in the connected body's local space, or a world point without one.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>Whether the joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            UpdateIgnore();
        }
    }

    public JointDrive XDrive { get; set; }
    public JointDrive YDrive { get; set; }
    public JointDrive ZDrive { get; set; }

    /// <summary>Turns this body back towards its starting turn relative to the connected body.</summary>
    public JointDrive RotationDrive { get; set; }

    /// <summary>The body this joint moves: the one on its own object.</summary>
    public Rigidbody? Body => GameObject.GetComponent<Rigidbody>();

    /// <summary>The world points of both anchors as the physics step sees them.</summary>
    public (Vector3 Anchor, Vector3 Connected) WorldAnchors
    {
        get
        {
            var a = Body;
            return (a == null ? Transform.TransformPoint(Anchor) : AnchorOf(a, Anchor), ConnectedPoint());
        }
    }

    protected override void OnEnable()
    {
        _hasStartTurn = false;
        PhysicsModule.Ensure().World.AddDrive(this);
    }

    protected override void OnDisable()
    {
        PhysicsModule.Current?.World.RemoveDrive(this);
        Unignore();
    }

    bool IJointDrive.Involves(Rigidbody body) => body == _connected || body.GameObject == GameObject;

    void IJointDrive.BodyRemoved()
    {
        Unignore();
        _hasStartTurn = false;
    }

    private static Vector3 AnchorOf(Rigidbody rb, Vector3 local) =>
        rb.Position + Vector3.Transform(local * rb.Transform.LossyScale, rb.Rotation);

    private Vector3 ConnectedPoint() => _connected is { Body: not null } b ? AnchorOf(b, ConnectedAnchor) : ConnectedAnchor;

    void IJointDrive.Apply(float dt)
    {
        var a = Body;
        if (a?.Body == null || a.IsKinematic) return;
        var b = _connected is { Body: not null } c && EngineObject.IsAlive(c) ? c : null;
        UpdateIgnore();
        bool bDynamic = b is { IsKinematic: false };

        var rot = a.Rotation;
        if (!_hasStartTurn)
        {
            _startTurn = b == null ? rot : Quaternion.Inverse(b.Rotation) * rot;
            _hasStartTurn = true;
        }

        var pa = AnchorOf(a, Anchor);
        var pb = ConnectedPoint();
        var ra = pa - a.WorldCenterOfMass;
        var rbArm = b == null ? Vector3.Zero : pb - b.WorldCenterOfMass;

        DriveAxis(a, b, bDynamic, Vector3.Transform(Vector3.UnitX, rot), XDrive, pa, pb, ra, rbArm, dt);
        DriveAxis(a, b, bDynamic, Vector3.Transform(Vector3.UnitY, rot), YDrive, pa, pb, ra, rbArm, dt);
        DriveAxis(a, b, bDynamic, Vector3.Transform(Vector3.UnitZ, rot), ZDrive, pa, pb, ra, rbArm, dt);

        var drive = RotationDrive.Sanitized();
        if (!drive.IsActive) return;
        var target = b == null ? _startTurn : b.Rotation * _startTurn;
        var dq = target * Quaternion.Inverse(rot);
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = v.Length();
        var n = sin > 1e-6f ? v / sin : Vector3.UnitY;
        float angle = sin > 1e-6f ? 2f * MathF.Atan2(sin, dq.W) : 0f;
        // Spring along the error axis, damping on all three.
        var (p1, p2) = Perpendiculars(n);
        TurnAxis(a, b, bDynamic, n, -angle, drive, dt);
        TurnAxis(a, b, bDynamic, p1, 0f, drive, dt);
        TurnAxis(a, b, bDynamic, p2, 0f, drive, dt);
    }

    private static (Vector3, Vector3) Perpendiculars(Vector3 n)
    {
        var t = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var p1 = Vector3.Normalize(Vector3.Cross(n, t));
        return (p1, Vector3.Cross(n, p1));
    }

    private static void DriveAxis(Rigidbody a, Rigidbody? b, bool bDynamic, Vector3 axis, JointDrive drive, Vector3 pa,
        Vector3 pb, Vector3 ra, Vector3 rb, float dt)
    {
        drive = drive.Sanitized();
        if (!drive.IsActive) return;
        float x = Vector3.Dot(pa - pb, axis);
        float v = Vector3.Dot(a.GetPointVelocity(pa) - (b?.GetPointVelocity(pb) ?? Vector3.Zero), axis);
        // Count the gravity the step will add, so a held load settles at m g / k and not lower.
        var g = PhysicsModule.Current?.World.Gravity ?? Vector3.Zero;
        float gravity = (a.UseGravity ? 1f : 0f) - (bDynamic && b!.UseGravity ? 1f : 0f);
        v += Vector3.Dot(g, axis) * gravity * dt;
        var ca = Vector3.Cross(ra, axis);
        float inv = 1f / a.Mass + Vector3.Dot(ca, a.ApplyInverseInertia(ca));
        if (bDynamic)
        {
            var cb = Vector3.Cross(rb, axis);
            inv += 1f / b!.Mass + Vector3.Dot(cb, b.ApplyInverseInertia(cb));
        }
        if (!(inv > 0f)) return;
        float impulse = SpringImpulse(1f / inv, x, v, drive, dt);
        var j = axis * impulse;
        a.AddForceAtPosition(j, pa, ForceMode.Impulse);
        if (bDynamic) b!.AddForceAtPosition(-j, pb, ForceMode.Impulse);
    }

    private static void TurnAxis(Rigidbody a, Rigidbody? b, bool bDynamic, Vector3 axis, float x, JointDrive drive, float dt)
    {
        float v = Vector3.Dot(a.AngularVelocity - (b?.AngularVelocity ?? Vector3.Zero), axis);
        float inv = Vector3.Dot(axis, a.ApplyInverseInertia(axis));
        if (bDynamic) inv += Vector3.Dot(axis, b!.ApplyInverseInertia(axis));
        if (!(inv > 0f)) return;
        float impulse = SpringImpulse(1f / inv, x, v, drive, dt);
        a.AddTorque(axis * impulse, ForceMode.Impulse);
        if (bDynamic) b!.AddTorque(-axis * impulse, ForceMode.Impulse);
    }

    /// <summary>The impulse of an implicit spring-damper on a point of effective mass m at offset x moving at v.</summary>
    internal static float SpringImpulse(float m, float x, float v, JointDrive drive, float dt)
    {
        float vNext = (m * v - dt * drive.Spring * x) / (m + dt * (drive.Spring * dt + drive.Damper));
        float impulse = m * (vNext - v);
        float limit = drive.MaximumForce * dt;
        return Math.Clamp(impulse, -limit, limit);
    }

    private void UpdateIgnore()
    {
        var a = Body?.Body;
        var b = _connected?.Body;
        bool want = !_enableCollision && a != null && b != null && IsActiveAndEnabled;
        if (want && _ignoredA == a && _ignoredB == b) return;
        Unignore();
        if (!want) return;
        _ignoredA = a;
        _ignoredB = b;
        PhysicsModule.Current?.World.IgnoreBodies(a!, b!, true);
    }

    private void Unignore()
    {
        if (_ignoredA != null && _ignoredB != null) PhysicsModule.Current?.World.IgnoreBodies(_ignoredA, _ignoredB, false);
        _ignoredA = _ignoredB = null;
    }
}
