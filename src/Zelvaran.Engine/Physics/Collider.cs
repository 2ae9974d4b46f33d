using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A shape that takes part in physics. It belongs to the nearest body among its object and the
/// object's parents; without one it is fixed world geometry that follows its object when code moves it.</summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsBody? Body
    {
        get => _body;
        set
        {
            if (_body == value) return;
            _body = value;
            BodyChanges++;
        }
    }

    private PhysicsBody? _body;

    /// <summary>Counts every collider's move to, off or between bodies, for passes that may skip a world at rest.</summary>
    internal static int BodyChanges { get; private set; }
    internal readonly List<RigidBodyShape> Shapes = new();
    internal ShapePlacement Placement;
    internal int SeenVersion = int.MinValue;

    /// <summary>A trigger reports what enters and leaves it but does not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>The surface; <see cref="PhysicsMaterial.Default"/> when none was given.</summary>
    public PhysicsMaterial Material
    {
        get => _material ?? PhysicsMaterial.Default;
        set
        {
            _material = value;
            Body?.ApplyMaterial();
        }
    }

    /// <summary>The body this collider moves with; null for fixed world geometry.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>Whether the collider is in the physics world now (enabled on an active object).</summary>
    public bool IsRegistered => Body != null;

    /// <summary>The corners of <see cref="Bounds"/>.</summary>
    public (Vector3 Min, Vector3 Max) WorldBox => PhysicsWorld.BoxOf(this);

    /// <summary>The axis-aligned box around the collider in world space, as the physics world sees it; a
    /// collider outside the physics world has an empty box at its object's position.</summary>
    public Bounds Bounds
    {
        get
        {
            var (min, max) = PhysicsWorld.BoxOf(this);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point of the collider nearest to a world point; the point itself when it lies inside.
    /// A collider outside the physics world answers the point unchanged.</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsWorld.ClosestPoint(this, position);

    protected override void OnEnable() => PhysicsModule.Ensure().World.AddCollider(this);

    protected override void OnDisable() => PhysicsModule.Current?.World.RemoveCollider(this);

    protected override void OnDestroy() => PhysicsModule.Current?.World.ForgetCollider(this);

    /// <summary>Called by the shape properties of the concrete colliders.</summary>
    protected void Changed() => PhysicsModule.Current?.World.RebuildCollider(this);

    /// <summary>Makes this collider's solver shapes for its placement in the body's frame.</summary>
    internal virtual void CreateShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        var shape = new ColliderShape(this, CreatePrimitive(JitterConvert.SafeScale(p.Scale), out _, out _));
        PlacePrimitive(shape, p);
        into.Add(shape);
    }

    /// <summary>Moves the shapes after the collider's object moved within its body; false when they must be
    /// made again (the scale changed, or the shape cannot move).</summary>
    internal virtual bool TryMoveShapes(in ShapePlacement p)
    {
        if (p.Scale != Placement.Scale) return false;
        foreach (var s in Shapes)
            if (s is ColliderShape cs) PlacePrimitive(cs, p);
        return true;
    }

    private void PlacePrimitive(ColliderShape shape, in ShapePlacement p)
    {
        CreatePrimitiveFrame(JitterConvert.SafeScale(p.Scale), out var center, out var axis);
        shape.LocalPosition = p.Position + Vector3.Transform(center, p.Rotation);
        shape.LocalRotation = p.Rotation * axis;
    }

    /// <summary>Sets a shape's size along one measure: non-finite values are refused, the sign is dropped, and the
    /// shape is rebuilt only when the value changes.</summary>
    protected void SetDimension(ref float field, float value)
    {
        if (!float.IsFinite(value)) return;
        value = MathF.Abs(value);
        if (value == field) return;
        field = value;
        Changed();
    }

    /// <summary>Sets a local point of the shape (its centre), refusing non-finite values.</summary>
    protected void SetPoint(ref Vector3 field, Vector3 value)
    {
        if (!MathEx.IsFinite(value) || value == field) return;
        field = value;
        Changed();
    }

    /// <summary>The primitive at the given world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion axis);

    /// <summary>The scaled centre and the turn of the primitive within the collider's object.</summary>
    internal virtual void CreatePrimitiveFrame(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        center = Vector3.Zero;
        axis = Quaternion.Identity;
    }

    /// <summary>Whether this collider can be part of a body that the solver moves by forces.</summary>
    internal virtual bool CanBeDynamic => true;
}
