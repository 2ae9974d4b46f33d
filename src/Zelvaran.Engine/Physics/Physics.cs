using System.Numerics;

namespace Zelvaran.Engine.Physics3D;

/// <summary>The physics world's settings and queries. Queries take a layer mask (bit n = layer n) and say
/// whether triggers count; the ones that fill a caller's buffer return the nearest hits first and, when more
/// are hit than fit, the nearest that fit. Rays that start inside a collider do not report that collider;
/// sweeps that start touching one report it at distance 0. A zero-length direction hits nothing.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The layer that queries made with <see cref="DefaultRaycastLayers"/> skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>How far apart two shapes may be and still count as touching, metres.</summary>
    public const float DefaultContactOffset = 0.01f;

    private static PhysicsWorld World => PhysicsModule.Ensure().World;

    /// <summary>The world gravity, m/s²; (0, −9.81, 0) at start.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.SetLayersCollide(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && !World.LayersCollide(layerA, layerB);

    /// <summary>Stops (or restores) collisions between two colliders; it lasts until undone or a collider is destroyed.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null) return;
        World.IgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        a != null && b != null && World.IsIgnored(a, b);

    /// <summary>Brings the physics world up to date with transforms that code moved since the last step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    // ---- rays -----------------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.RaycastClosest(origin, direction, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.RaycastClosest(origin, direction, maxDistance, layerMask, triggers, out _);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.RaycastClosest(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, out hit);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, results);

    /// <summary>Every collider along the ray into the buffer, nearest first; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, results);

    // ---- sweeps ---------------------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.SweepClosest(QueryShape.Sphere(origin, radius), direction, maxDistance, layerMask, triggers, out hit);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Sweep(QueryShape.Sphere(origin, radius), direction, maxDistance, layerMask, triggers, results);

    /// <summary>A capsule between the centres of its two cap spheres, swept along a direction.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.SweepClosest(QueryShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, triggers,
            out hit);

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Sweep(QueryShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, triggers, results);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit,
        Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.SweepClosest(QueryShape.Box(center, halfExtents, orientation), direction, maxDistance, layerMask,
            triggers, out hit);

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results,
        Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Sweep(QueryShape.Box(center, halfExtents, orientation), direction, maxDistance, layerMask, triggers,
            results);

    // ---- overlaps -------------------------------------------------------------------------------------

    /// <summary>The colliders touching a sphere into the buffer, nearest to its centre first.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Overlap(QueryShape.Sphere(position, radius), layerMask, triggers, results);

    public static int OverlapCapsuleNonAlloc(Vector3 point1, Vector3 point2, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Overlap(QueryShape.Capsule(point1, point2, radius), layerMask, triggers, results);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.Overlap(QueryShape.Box(center, halfExtents, orientation), layerMask, triggers, results);

    /// <summary>Every collider touching a box, in a new array (for results too many for a buffer).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        World.OverlapAll(QueryShape.Box(center, halfExtents, orientation), layerMask, triggers);

    public static bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        World.AnyOverlap(QueryShape.Capsule(point1, point2, radius), layerMask, triggers);

    // ---- pairs ----------------------------------------------------------------------------------------

    /// <summary>Whether two colliders at the given poses (of their objects) overlap, and the shortest move of
    /// the first along <paramref name="direction"/> by <paramref name="distance"/> that separates them.</summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance) =>
        PhysicsWorld.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB,
            out direction, out distance);
}
