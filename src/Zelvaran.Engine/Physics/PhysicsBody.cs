using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Zelvaran.Engine.Physics3D;

/// <summary>One solver body: a <see cref="Rigidbody"/>'s, or the fixed body of one world collider. The
/// solver body sits at the centre of mass, turned like the object; the object origin is found from it.</summary>
internal sealed class PhysicsBody
{
    private static int _nextId;
    private readonly PhysicsWorld _world;
    private readonly List<RigidBodyShape> _shapes = new();

    public PhysicsBody(PhysicsWorld world, Rigidbody? owner, Collider? fixedCollider)
    {
        _world = world;
        Owner = owner;
        Fixed = fixedCollider;
        Transform = owner?.Transform ?? fixedCollider!.Transform;
        J = world.J.CreateRigidBody();
        J.Damping = (0f, 0f);
        J.Tag = this;
        if (owner == null) J.MotionType = MotionType.Static;
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public JRigidBody J { get; }
    public Rigidbody? Owner { get; }
    public Collider? Fixed { get; }
    public Transform Transform { get; }
    public readonly List<Collider> Colliders = new();
    public bool IsStatic => Owner == null;

    /// <summary>False when a collider of the body (a triangle mesh) cannot be moved by forces. Every step asks it of
    /// every body several times; it changes only with the body's colliders, which rebuild the body.</summary>
    public bool CanBeDynamic => _canBeDynamic;

    private bool _canBeDynamic = true;

    private bool AllCollidersCanBeDynamic()
    {
        for (int i = 0; i < Colliders.Count; i++)
            if (!Colliders[i].CanBeDynamic) return false;
        return true;
    }

    /// <summary>Centre of mass in the object's frame (object rotation, metres, no scale).</summary>
    public Vector3 CenterOfMass { get; private set; }

    public int SyncedVersion = int.MinValue;

    /// <summary>Waits in the world's list of moving bodies to sync in the next step.</summary>
    public bool QueuedForSync;

    /// <summary>A kinematic body that touches nothing in the solver (no collider, no joint to a dynamic body) does not
    /// follow its transform every step: its moves are not reported, and its solver pose is brought up to date when
    /// something reads it or it starts to matter (see <see cref="PhysicsWorld.Unpark"/>).</summary>
    public bool Parked;

    /// <summary>A parked body's solver pose, taken from its transform if that moved since.</summary>
    public void CatchUp()
    {
        if (Parked && Transform.Version != SyncedVersion) _world.TakePose(this);
    }

    /// <summary>The body follows its transform again from now on (its pose is taken at once).</summary>
    public void Unpark() => _world.Unpark(this);

    /// <summary>The same for the body and every body joined to it by a solver joint.</summary>
    public void UnparkWithPartners()
    {
        Unpark();
        foreach (var c in J.Constraints)
        {
            var other = c.Body1 == J ? c.Body2 : c.Body1;
            if (other.Tag is PhysicsBody partner) partner.Unpark();
        }
    }

    public Vector3 ObjectPosition => J.Position.ToV() - Vector3.Transform(CenterOfMass, J.Orientation.ToQ());
    public Quaternion Rotation => J.Orientation.ToQ();
    public Vector3 WorldCenterOfMass => J.Position.ToV();

    /// <summary>The same three read by a body's owner, for which a parked body first catches up.</summary>
    public Vector3 CurrentObjectPosition
    {
        get
        {
            CatchUp();
            return ObjectPosition;
        }
    }

    public Quaternion CurrentRotation
    {
        get
        {
            CatchUp();
            return Rotation;
        }
    }

    public Vector3 CurrentWorldCenterOfMass
    {
        get
        {
            CatchUp();
            return WorldCenterOfMass;
        }
    }

    /// <summary>Where a collider's object sits in this body's frame.</summary>
    public ShapePlacement PlacementOf(Collider c)
    {
        var scale = c.Transform.LossyScale;
        if (c.Transform == Transform) return new ShapePlacement(Vector3.Zero, Quaternion.Identity, scale);
        var inv = Quaternion.Inverse(Transform.Rotation);
        var pos = Vector3.Transform(c.Transform.Position - Transform.Position, inv);
        var rot = Quaternion.Normalize(inv * c.Transform.Rotation);
        return new ShapePlacement(pos, rot, scale);
    }

    /// <summary>Makes every shape again from the colliders, and the centre of mass and inertia with them.</summary>
    public void Rebuild()
    {
        _canBeDynamic = AllCollidersCanBeDynamic();
        foreach (var s in _shapes) _world.UnregisterShape(s);
        if (J.Shapes.Count > 0) J.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapes.Clear();

        foreach (var c in Colliders)
        {
            c.Shapes.Clear();
            c.Placement = PlacementOf(c);
            c.SeenVersion = c.Transform.Version;
        }
        // The centre of mass comes first: triangle meshes are baked relative to it.
        var oldCom = CenterOfMass;
        CenterOfMass = Owner is { HasCustomCenterOfMass: true } ? Owner.CustomCenterOfMass : Vector3.Zero;
        foreach (var c in Colliders)
        {
            try
            {
                c.CreateShapes(c.Placement, c.Shapes);
            }
            catch (Exception ex)
            {
                Log.Warning("Collider " + c.Name + ": its shape could not be made (" + ex.Message + ").");
                c.Shapes.Clear();
            }
        }
        if (Owner is { HasCustomCenterOfMass: false }) CenterOfMass = ComputeCenter();
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes)
            {
                if (s is ColliderShape cs) cs.Place(CenterOfMass);
                _shapes.Add(s);
            }
        }
        if (CenterOfMass != Vector3.Zero && HasTriangles())
        {
            // Triangles were baked with the frame before the centre was known; bake them again.
            foreach (var c in Colliders)
            {
                if (c is not MeshCollider { Convex: false }) continue;
                foreach (var s in c.Shapes) _shapes.Remove(s);
                c.Shapes.Clear();
                c.CreateShapes(c.Placement, c.Shapes);
                _shapes.AddRange(c.Shapes);
            }
        }
        if (_shapes.Count > 0) J.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
        ApplyMaterial();
        foreach (var s in _shapes) _world.RegisterShape(s);
        if (IsStatic) _world.Settle(_shapes);
        if (Owner != null)
        {
            // Keep the object where it is: the solver body moves with the centre of mass.
            if (oldCom != CenterOfMass) PullPose();
            UpdateMass();
        }
    }

    /// <summary>The solver keeps one surface per body; it starts new contacts from it before the pair's own
    /// combined values are set, so it carries the first solid collider's material.</summary>
    public void ApplyMaterial()
    {
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            var m = c.Material;
            J.Friction = m.DynamicFriction;
            J.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
            return;
        }
    }

    private bool HasTriangles()
    {
        foreach (var s in _shapes)
            if (s is ColliderTriangle) return true;
        return false;
    }

    private Vector3 ComputeCenter()
    {
        Vector3 sum = Vector3.Zero;
        float volume = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.Place(Vector3.Zero);
                cs.CalculateMassInertia(out _, out var com, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                sum += com.ToV() * m;
                volume += m;
            }
        }
        return volume > 1e-9f ? sum / volume : Vector3.Zero;
    }

    /// <summary>Sets the body's mass with an inertia that follows the solid colliders' shapes.</summary>
    public void UpdateMass()
    {
        if (Owner == null) return;
        float mass = Owner.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.CalculateMassInertia(out var i, out _, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                inertia = JSymmetricMatrix.Add(in inertia, in i);
                volume += m;
            }
        }
        if (volume > 1e-9f)
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, mass / volume);
            // Guard against a flat shape whose inertia cannot be inverted.
            if (!(inertia.Determinant() > 1e-12f))
            {
                var pad = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.01f);
                inertia = JSymmetricMatrix.Add(in inertia, in pad);
            }
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
        }
        try
        {
            J.SetMassInertia(in inertia, mass);
        }
        catch (ArgumentException)
        {
            var fallback = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
            J.SetMassInertia(in fallback, mass);
        }
    }

    /// <summary>Puts the solver body where the object is.</summary>
    public void PullPose()
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (!MathEx.IsFinite(pos) || !JitterConvert.IsUsableRotation(rot)) return;
        // Each setter brings the collision bounds up to date and wakes what it must: a half of the pose that stayed
        // is not set again (one that changed in neither still sets its position, which does both).
        var centre = pos + Vector3.Transform(CenterOfMass, rot);
        // The rotation is written quietly and the position's setter moves the body once for both (each setter
        // puts the body's shapes in the broad phase again and wakes it).
        if (J.Orientation.ToQ() != rot) J.Data.Orientation = rot.ToJ();
        J.Position = centre.ToJ();
        SyncedVersion = Transform.Version;
        foreach (var s in _shapes) s.UpdateWorldBoundingBox();
        if (IsStatic || !J.IsActive) _world.RefreshProxies(_shapes);
    }

    /// <summary>Puts the object where the solver body is.</summary>
    public void PushPose()
    {
        Transform.SetPositionAndRotation(ObjectPosition, Rotation);
        SyncedVersion = Transform.Version;
    }

    /// <summary>Shows a pose on the object without moving the solver body.</summary>
    public void ShowPose(Vector3 objectPosition, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(objectPosition, rotation);
        SyncedVersion = Transform.Version;
    }

    public void RefreshBounds()
    {
        foreach (var s in _shapes) s.UpdateWorldBoundingBox();
        _world.RefreshProxies(_shapes);
    }

    /// <summary>For a fixed body whose shapes joined the broad phase already placed: only a shape whose bounds
    /// changed since (its object moved while the scene woke) is put in the broad phase again. Putting an unmoved
    /// shape in again would only rebuild the tree around it, which for a town of tens of thousands of triangles
    /// is most of its first frame.</summary>
    public void RefreshMovedBounds()
    {
        foreach (var s in _shapes)
        {
            if (s.RigidBody == null) continue;
            var before = s.WorldBoundingBox;
            s.UpdateWorldBoundingBox();
            if (before.Equals(s.WorldBoundingBox)) continue;
            _world.RefreshProxy(s);
        }
    }

    public IReadOnlyList<RigidBodyShape> AllShapes => _shapes;

    public void Destroy()
    {
        foreach (var s in _shapes) _world.UnregisterShape(s);
        _shapes.Clear();
        foreach (var c in Colliders) c.Shapes.Clear();
        _world.J.Remove(J);
    }
}
