using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zelvaran.Engine.Physics3D;

/// <summary>Decides which shape pairs the solver tests and answers: layers, ignored pairs and joined bodies
/// are skipped before the test, triggers are noted and never pushed.</summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public CollisionFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsWorld.OwnerOf(proxyA);
        var b = PhysicsWorld.OwnerOf(proxyB);
        if (a == null || b == null) return true;
        // Two bodies that forces cannot move have nothing to solve (overlapping floors of a town); kinematic
        // bodies in triggers are found after the step instead.
        if (!IsDynamic(a) && !IsDynamic(b)) return false;
        return _world.ShouldCollide(a, b);
    }

    private static bool IsDynamic(Collider c) => c.Body?.Owner is { MovedByCode: false };

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = PhysicsWorld.OwnerOf(shapeA);
        var b = PhysicsWorld.OwnerOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            if (penetration >= 0f) _world.Events.TriggerTouched(a, b);
            return false;
        }
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (a != null && b != null) _world.PrepareContact(shapeA, a, shapeB, b);
        return true;
    }
}
