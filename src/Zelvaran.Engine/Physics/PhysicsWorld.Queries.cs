/*
 * Answers ray, sweep and overlap queries against the colliders of the world, and computes closest
 * points, boxes and penetration for single colliders. The world queries share one path: the
 * dynamic tree yields candidate shapes, Accept filters their owners by layer and trigger rule, and
 * an exact shape test decides. RaycastClosest is the exception, since it leaves the whole search
 * to the tree. Results collect in lists that belong to the world and are overwritten by the next
 * query, so each public method copies out what it returns. FlushPendingBounds is called before
 * each search of the tree.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Zelvaran.Engine.Physics3D;

internal sealed partial class PhysicsWorld
{
    /// <summary>Sweeps farther than this are cut, so the candidate box stays finite.</summary>
    private const float MaxSweepDistance = 100000f;

    /// <summary>
    /// Scratch lists reused from query to query to save allocations. Each gathering method clears
    /// the ones it fills, so a query must not start while another is still reading them.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<(Collider Collider, float Distance)> _found = new();

    /// <summary>
    /// Holds a reference to the list, so items added through any copy of the struct still land in
    /// _candidates.
    /// </summary>
    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// A mask has one bit per layer: a collider on layer 3 passes if bit 8 is set. Triggers are
    /// dropped only under QueryTriggers.Ignore.
    /// </summary>
    private static bool Accept(Collider? c, int mask, QueryTriggers triggers) =>
        c != null && c.Body != null && (mask & (1 << c.GameObject.Layer)) != 0 &&
        !(triggers == QueryTriggers.Ignore && c.IsTrigger);

    // ---- rays -----------------------------------------------------------------------------------------

    private DynamicTree.RayCastFilterPre? _rayPre;
    /// <summary>
    /// Both filters are created once and kept. They read the mask and trigger rule from the fields
    /// below, which therefore have to be set before each cast.
    /// </summary>
    private DynamicTree.RayCastFilterPost? _rayPost;
    private int _rayMask;
    private QueryTriggers _rayTriggers;

    /// <summary>
    /// Returns false for input that is not finite, a direction shorter than 1e-6 or a distance that
    /// is not positive; written as !(maxDistance &gt; 0f), the test also catches NaN. An infinite
    /// distance is allowed.
    /// </summary>
    public bool RaycastClosest(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers,
        out RaycastHit hit)
    {
        hit = default;
        if (!MathEx.IsFinite(origin) || !MathEx.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-6f) return false;
        // With a direction of length 1, lambda is a distance in world units: for (0, 0, 5) a
        // surface 3 away gives 3, not 0.6.
        var d = direction / len;
        // The tree's own nearest-hit search prunes by distance as it goes: much cheaper than gathering all hits.
        _rayPre ??= proxy => Accept(OwnerOf(proxy), _rayMask, _rayTriggers);
        // A lambda of zero means the ray starts inside the shape, which does not count as a hit.
        _rayPost ??= result => result.Lambda > 0f;
        _rayMask = mask;
        _rayTriggers = triggers;
        // One float step above maxDistance, so a hit at exactly that distance still lies below the
        // limit.
        float limit = float.IsFinite(maxDistance) ? MathF.BitIncrement(maxDistance) : float.MaxValue;
        FlushPendingBounds();
        if (!J.DynamicTree.RayCast(origin.ToJ(), d.ToJ(), limit, _rayPre, _rayPost, out var proxy, out var n,
                out float lambda)) return false;
        var owner = OwnerOf(proxy);
        if (owner == null) return false;
        var normal = n.ToV();
        // A normal too short to normalize is replaced by the reversed ray, and one pointing along
        // the ray is flipped, so the result faces the origin: for a ray going down, (0, -1, 0)
        // becomes (0, 1, 0).
        if (normal.LengthSquared() < 1e-12f) normal = -d;
        else if (Vector3.Dot(normal, d) > 0f) normal = -normal;
        hit = new RaycastHit { Collider = owner, Point = origin + d * lambda, Normal = Vector3.Normalize(normal), Distance = lambda };
        return true;
    }

    /// <summary>
    /// Fills results with the nearest hits first and returns how many were written. If the array is
    /// too short the farthest are left out, and entries past the count keep their old values.
    /// </summary>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers,
        RaycastHit[] results)
    {
        if (results == null || results.Length == 0) return 0;
        if (!GatherRay(origin, direction, maxDistance, mask, triggers)) return 0;
        return CopyHits(results);
    }

    private bool GatherRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers)
    {
        _hits.Clear();
        if (!MathEx.IsFinite(origin) || !MathEx.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-6f) return false;
        var d = direction / len;
        var o = origin.ToJ();
        var jd = d.ToJ();
        _candidates.Clear();
        var sink = new CandidateSink { List = _candidates };
        FlushPendingBounds();
        // This search knows no maximum distance, so candidates may lie too far away; the lambda
        // test in the loop drops them.
        J.DynamicTree.Query(ref sink, in o, in jd);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape) continue;
            var owner = OwnerOf(shape);
            if (!Accept(owner, mask, triggers)) continue;
            if (!shape.RayCast(in o, in jd, out var n, out float lambda)) continue;
            // A ray that starts inside a shape does not see it: only surfaces entered from outside count.
            if (!(lambda > 0f) || lambda > maxDistance) continue;
            var normal = n.ToV();
            if (normal.LengthSquared() < 1e-12f) normal = -d;
            else if (Vector3.Dot(normal, d) > 0f) normal = -normal;
            AddHit(owner!, origin + d * lambda, Vector3.Normalize(normal), lambda);
        }
        SortHits();
        return _hits.Count > 0;
    }

    // ---- sweeps ---------------------------------------------------------------------------------------

    public bool SweepClosest(in QueryShape q, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers,
        out RaycastHit hit)
    {
        hit = default;
        if (!GatherSweep(q, direction, maxDistance, mask, triggers)) return false;
        hit = _hits[0];
        return true;
    }

    /// <summary>
    /// Same contract as Raycast: nearest first, cut to the length of the array, 0 for a null or
    /// empty one.
    /// </summary>
    public int Sweep(in QueryShape q, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers,
        RaycastHit[] results)
    {
        if (results == null || results.Length == 0) return 0;
        if (!GatherSweep(q, direction, maxDistance, mask, triggers)) return 0;
        return CopyHits(results);
    }

    /// <summary>
    /// Leaves at most one hit per collider in _hits, nearest first, and returns whether there is
    /// any. SweepClosest relies on both when it reads _hits[0].
    /// </summary>
    private bool GatherSweep(in QueryShape q, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers)
    {
        _hits.Clear();
        if (!q.IsValid || !MathEx.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-6f) return false;
        var d = direction / len;
        float dist = MathF.Min(maxDistance, MaxSweepDistance);
        q.Bounds(out var min, out var max);
        // Encloses the shape at the start and at the end of its path: bounds from -1 to 1 on x,
        // moved 5 along x, give a box from -1 to 6.
        var box = new JBoundingBox(Vector3.Min(min, min + d * dist).ToJ(), Vector3.Max(max, max + d * dist).ToJ());
        _candidates.Clear();
        var sink = new CandidateSink { List = _candidates };
        FlushPendingBounds();
        J.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape) continue;
            var owner = OwnerOf(shape);
            if (!Accept(owner, mask, triggers)) continue;
            // A shape that already overlaps at the start is reported at distance 0, with the
            // query's centre as the point and the reversed direction as the normal, and is not
            // swept. Sorting then puts it ahead of the hits farther on.
            if (Overlaps(q, shape))
            {
                AddHit(owner!, q.Center, -d, 0f);
                continue;
            }
            if (!SweepOne(q, shape, d, out var point, out var n, out float lambda)) continue;
            if (!(lambda >= 0f) || lambda > dist) continue;
            if (n.LengthSquared() < 1e-12f) n = -d;
            else if (Vector3.Dot(n, d) > 0f) n = -n;
            AddHit(owner!, point, Vector3.Normalize(n), lambda);
        }
        SortHits();
        return _hits.Count > 0;
    }

    /// <summary>
    /// Moves the query shape along d against one shape. As d has length 1, lambda is the distance
    /// travelled until contact.
    /// </summary>
    private static bool SweepOne(in QueryShape q, RigidBodyShape shape, Vector3 d, out Vector3 point, out Vector3 normal,
        out float lambda)
    {
        var ori = q.Rotation.ToJ();
        var pos = q.Center.ToJ();
        var sweep = d.ToJ();
        bool hit;
        JVector pB, n;
        switch (q.Kind)
        {
            case QueryShape.ShapeKind.Sphere:
                // The lower bound of 1e-5 keeps a radius of zero from producing a shape without
                // extent; the box case does the same for each half extent.
                var s = SupportPrimitives.CreateSphere(MathF.Max(q.Radius, 1e-5f));
                hit = shape.Sweep(in s, in ori, in pos, in sweep, out _, out pB, out n, out lambda);
                break;
            case QueryShape.ShapeKind.Capsule:
                var c = SupportPrimitives.CreateCapsule(MathF.Max(q.Radius, 1e-5f), q.HalfLength);
                hit = shape.Sweep(in c, in ori, in pos, in sweep, out _, out pB, out n, out lambda);
                break;
            default:
                var b = SupportPrimitives.CreateBox(Vector3.Max(q.HalfExtents, new Vector3(1e-5f)).ToJ());
                hit = shape.Sweep(in b, in ori, in pos, in sweep, out _, out pB, out n, out lambda);
                break;
        }
        point = pB.ToV();
        normal = n.ToV();
        return hit;
    }

    // ---- overlaps -------------------------------------------------------------------------------------

    public int Overlap(in QueryShape q, int mask, QueryTriggers triggers, Collider[] results)
    {
        if (results == null || results.Length == 0) return 0;
        GatherOverlap(q, mask, triggers, sort: true);
        int n = Math.Min(results.Length, _found.Count);
        for (int i = 0; i < n; i++) results[i] = _found[i].Collider;
        return n;
    }

    /// <summary>
    /// Returns a new array of exactly the found size, which is empty when the query shape is not
    /// valid.
    /// </summary>
    public Collider[] OverlapAll(in QueryShape q, int mask, QueryTriggers triggers)
    {
        GatherOverlap(q, mask, triggers, sort: true);
        var all = new Collider[_found.Count];
        for (int i = 0; i < all.Length; i++) all[i] = _found[i].Collider;
        return all;
    }

    /// <summary>
    /// Needs no order, so the gathering skips the closest-point search for each collider.
    /// </summary>
    public bool AnyOverlap(in QueryShape q, int mask, QueryTriggers triggers)
    {
        GatherOverlap(q, mask, triggers, sort: false);
        return _found.Count > 0;
    }

    /// <summary>
    /// Lists each overlapping collider once in _found, sorted by the distance from the query's
    /// centre to the collider's closest point if asked. An invalid query shape leaves the list
    /// empty.
    /// </summary>
    private void GatherOverlap(in QueryShape q, int mask, QueryTriggers triggers, bool sort)
    {
        _found.Clear();
        if (!q.IsValid) return;
        q.Bounds(out var min, out var max);
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _candidates.Clear();
        var sink = new CandidateSink { List = _candidates };
        FlushPendingBounds();
        J.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape) continue;
            var owner = OwnerOf(shape);
            // Found comes before the exact test, so once one shape of a collider overlaps, its
            // other shapes cost no further narrow-phase work.
            if (!Accept(owner, mask, triggers) || Found(owner!)) continue;
            if (!Overlaps(q, shape)) continue;
            float distance = sort ? Vector3.Distance(ClosestPoint(owner!, q.Center), q.Center) : 0f;
            _found.Add((owner!, distance));
        }
        if (!sort) return;
        // Insertion sort in place: 3, 1, 2 becomes 1, 3, 2 and then 1, 2, 3. The strict comparison
        // keeps colliders at equal distance in the order they were found.
        for (int i = 1; i < _found.Count; i++)
        {
            var item = _found[i];
            int k = i - 1;
            while (k >= 0 && _found[k].Distance > item.Distance)
            {
                _found[k + 1] = _found[k];
                k--;
            }
            _found[k + 1] = item;
        }
    }

    private bool Found(Collider c)
    {
        for (int i = 0; i < _found.Count; i++)
            if (_found[i].Collider == c) return true;
        return false;
    }

    /// <summary>
    /// The exact test. The target shape is posed by its body's orientation and position, so a shape
    /// without a body overlaps nothing.
    /// </summary>
    private static bool Overlaps(in QueryShape q, RigidBodyShape shape)
    {
        if (shape.RigidBody == null) return false;
        var ori = q.Rotation.ToJ();
        var pos = q.Center.ToJ();
        var bodyOri = shape.RigidBody.Orientation;
        var bodyPos = shape.RigidBody.Position;
        switch (q.Kind)
        {
            case QueryShape.ShapeKind.Sphere:
                var s = SupportPrimitives.CreateSphere(MathF.Max(q.Radius, 1e-5f));
                return NarrowPhase.Overlap(in s, in shape, in ori, in bodyOri, in pos, in bodyPos);
            case QueryShape.ShapeKind.Capsule:
                var c = SupportPrimitives.CreateCapsule(MathF.Max(q.Radius, 1e-5f), q.HalfLength);
                return NarrowPhase.Overlap(in c, in shape, in ori, in bodyOri, in pos, in bodyPos);
            default:
                var b = SupportPrimitives.CreateBox(Vector3.Max(q.HalfExtents, new Vector3(1e-5f)).ToJ());
                return NarrowPhase.Overlap(in b, in shape, in ori, in bodyOri, in pos, in bodyPos);
        }
    }

    // ---- hit lists ------------------------------------------------------------------------------------

    private void AddHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].Collider != c) continue;
            // One hit per collider (a mesh answers with its nearest triangle).
            if (distance < _hits[i].Distance)
                _hits[i] = new RaycastHit { Collider = c, Point = point, Normal = normal, Distance = distance };
            return;
        }
        _hits.Add(new RaycastHit { Collider = c, Point = point, Normal = normal, Distance = distance });
    }

    /// <summary>
    /// The same insertion sort as in GatherOverlap. CopyHits and SweepClosest depend on it having
    /// run.
    /// </summary>
    private void SortHits()
    {
        for (int i = 1; i < _hits.Count; i++)
        {
            var item = _hits[i];
            int k = i - 1;
            while (k >= 0 && _hits[k].Distance > item.Distance)
            {
                _hits[k + 1] = _hits[k];
                k--;
            }
            _hits[k + 1] = item;
        }
    }

    private int CopyHits(RaycastHit[] results)
    {
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    // ---- single colliders -----------------------------------------------------------------------------

    /// <summary>Metres from a body beyond which no closest point is searched: the solver's arithmetic overflows
    /// on points that far off (a support map then meets a value that is not a number), and no world is that large.</summary>
    public const float MaxClosestPointReach = 1e6f;

    /// <summary>
    /// Hands back the given point when there is nothing to search: no body, no shapes, a point that
    /// is not finite or is too far off, or one inside a solid shape. A caller can therefore read a
    /// distance of 0 as inside, but also as not searched.
    /// </summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        if (c.Body == null || c.Shapes.Count == 0 || !MathEx.IsFinite(point)) return point;
        var near = c.Shapes[0].RigidBody?.Position.ToV() ?? c.Transform.Position;
        // Written as a negated <= so that a distance that comes out as NaN is refused as well.
        if (!(Vector3.Distance(point, near) <= MaxClosestPointReach)) return point;
        var best = point;
        float bestDistance = float.PositiveInfinity;
        var p = SupportPrimitives.CreatePoint();
        var ori = JQuaternion.Identity;
        var pos = point.ToJ();
        foreach (var s in c.Shapes)
        {
            if (s.RigidBody == null) continue;
            var shape = s;
            var bodyOri = s.RigidBody.Orientation;
            var bodyPos = s.RigidBody.Position;
            // False means the point and the shape overlap. For a ColliderShape the point is inside
            // and is the answer itself; other shapes are passed over and the search goes on.
            if (!NarrowPhase.Distance(in p, in shape, in ori, in bodyOri, in pos, in bodyPos, out _,
                    out var pB, out _, out float distance))
            {
                if (s is ColliderShape) return point; // inside a solid shape
                continue;
            }
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = pB.ToV();
            }
        }
        return best;
    }

    /// <summary>
    /// World box around all shapes of the collider. Without shapes it shrinks to the transform's
    /// position, so callers do not get the inverted start values used below.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) BoxOf(Collider c)
    {
        if (c.Shapes.Count == 0)
        {
            var p = c.Transform.Position;
            return (p, p);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in c.Shapes)
        {
            var b = s.WorldBoundingBox;
            min = Vector3.Min(min, b.Min.ToV());
            max = Vector3.Max(max, b.Max.ToV());
        }
        return (min, max);
    }

    /// <summary>
    /// Tests the two colliders at the given poses, not where they stand now. On success direction
    /// is the way A has to move to leave B, and distance is how far.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b,
        Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (a == null || b == null || a.Body == null || b.Body == null) return false;
        if (!MathEx.IsFinite(positionA) || !MathEx.IsFinite(positionB) ||
            !JitterConvert.IsUsableRotation(rotationA) || !JitterConvert.IsUsableRotation(rotationB)) return false;
        PoseFor(a, positionA, Quaternion.Normalize(rotationA), out var oriA, out var posA);
        PoseFor(b, positionB, Quaternion.Normalize(rotationB), out var oriB, out var posB);
        bool any = false;
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                var x = sa;
                var y = sb;
                if (!NarrowPhase.MprEpa(in x, in y, in oriA, in oriB, in posA, in posB, out _, out _,
                        out var normal, out float penetration)) continue;
                // Keeps the deepest pair of shapes only: depths of 0.1, 0.3 and 0.2 give 0.3 with
                // that pair's direction, not a sum.
                if (!(penetration > 0f) || penetration <= distance) continue;
                any = true;
                distance = penetration;
                // The solver's normal points from the first shape into the second: A leaves against it.
                direction = -normal.ToV();
            }
        }
        if (any && direction.LengthSquared() > 1e-12f) direction = Vector3.Normalize(direction);
        return any;
    }

    /// <summary>The solver-body pose a collider's shapes would have if its object stood at the given pose.</summary>
    private static void PoseFor(Collider c, Vector3 position, Quaternion rotation, out JQuaternion ori, out JVector pos)
    {
        var body = c.Body!;
        var p = c.Placement;
        // Undoes the collider's placement on its body object, then adds the centre of mass, where
        // the solver body has its origin. Unrotated, with the collider at (10, 0, 0), a placement
        // of (2, 0, 0) and a centre of mass of (0, 1, 0), the body object stands at (8, 0, 0) and
        // pos is (8, 1, 0).
        var bodyObjectRot = Quaternion.Normalize(rotation * Quaternion.Inverse(p.Rotation));
        var bodyObjectPos = position - Vector3.Transform(p.Position, bodyObjectRot);
        ori = bodyObjectRot.ToJ();
        pos = (bodyObjectPos + Vector3.Transform(body.CenterOfMass, bodyObjectRot)).ToJ();
    }
}
