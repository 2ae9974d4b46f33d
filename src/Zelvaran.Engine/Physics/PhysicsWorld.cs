using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Zelvaran.Engine.Physics3D;

/// <summary>The physics scene: the solver world, the bodies and colliders registered in it, the layer matrix
/// and ignored pairs, and the step that keeps objects and bodies in agreement.</summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    private readonly Dictionary<ulong, Collider> _owners = new();
    // Sets: a scene of thousands of fixed colliders is registered and removed one by one.
    private readonly HashSet<PhysicsBody> _bodies = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly HashSet<Collider> _colliders = new();
    private readonly HashSet<long> _ignoredColliders = new();
    private readonly Dictionary<long, int> _ignoredBodies = new();
    private readonly uint[] _layerMasks = new uint[32];
    private readonly List<IJointDrive> _drives = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private readonly List<Collider> _moves = new();
    // Bodies that can move (of a Rigidbody) in the order they joined; fixed bodies are synced only when the
    // transform of their collider reports a move.
    private readonly List<PhysicsBody> _movingBodies = new();
    private readonly List<Transform> _movedFixed = new();
    private readonly List<Transform> _movedFixedTaken = new();
    // The transforms of moving bodies and of their colliders report their moves here, so a step syncs only the
    // bodies that code (or their own last step) moved; bodies joined or rebuilt since are synced once besides.
    private readonly List<Transform> _movedMoving = new();
    private readonly List<Transform> _movedMovingTaken = new();
    private readonly List<PhysicsBody> _bodiesToSync = new();
    // Fixed bodies registered while a scene's colliders wake, whose broad-phase bounds are brought up to date in
    // one pass before anything queries or steps.
    private readonly List<PhysicsBody> _pendingBounds = new();

    public PhysicsWorld()
    {
        J = new JWorld();
        J.Gravity = new JVector(0f, -9.81f, 0f);
        J.SubstepCount = 1;
        J.SolverIterations = (8, 4);
        var filter = new CollisionFilter(this);
        J.BroadPhaseFilter = filter;
        J.NarrowPhaseFilter = filter;
        // Pairs of two fixed shapes are never even recorded as candidates.
        J.DynamicTree.Filter = static (a, b) => JWorld.DefaultDynamicTreeFilter(a, b) && !(IsFixed(a) && IsFixed(b));
        Events = new PhysicsEvents(this);
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    public JWorld J { get; }
    public PhysicsEvents Events { get; }
    public IReadOnlyCollection<PhysicsBody> Bodies => _bodies;
    public IReadOnlyCollection<Collider> Colliders => _colliders;

    /// <summary>The bodies of rigidbodies (dynamic or kinematic), in the order they joined.</summary>
    public IReadOnlyList<PhysicsBody> MovingBodies => _movingBodies;
    public int StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => J.Gravity.ToV();
        set
        {
            if (MathEx.IsFinite(value)) J.Gravity = value.ToJ();
        }
    }

    // ---- owners of solver shapes ------------------------------------------------------------------------

    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };

    private static bool IsFixed(IDynamicTreeProxy p) =>
        p is RigidBodyShape { RigidBody.Tag: PhysicsBody { IsStatic: true } };

    public Collider? OwnerOf(ulong shapeId) => _owners.GetValueOrDefault(shapeId);

    public void RegisterShape(RigidBodyShape s)
    {
        var owner = OwnerOf(s);
        if (owner != null) _owners[s.ShapeId] = owner;
    }

    public void UnregisterShape(RigidBodyShape s) => _owners.Remove(s.ShapeId);

    /// <summary>Tells the broad phase that shapes of a sleeping or fixed body moved; walked by index, so that it
    /// allocates nothing.</summary>
    public void RefreshProxies(IReadOnlyList<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.RigidBody == null) continue;
            s.UpdateWorldBoundingBox();
            RefreshProxy(s);
        }
    }

    /// <summary>Puts one shape, its bounds already updated, in the broad phase again.</summary>
    public void RefreshProxy(RigidBodyShape s)
    {
        if (s.RigidBody == null) return;
        J.DynamicTree.Update(s);
        if (s.RigidBody.Tag is PhysicsBody { IsStatic: true }) Settle(s);
    }

    /// <summary>Fixed shapes rest in the broad phase: moving bodies still find them, but pairs of two fixed
    /// shapes (a town of overlapping floors) are never enumerated.</summary>
    public void Settle(IReadOnlyList<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) Settle(shapes[i]);
    }

    private void Settle(RigidBodyShape s)
    {
        if (J.DynamicTree.IsActive(s)) J.DynamicTree.DeactivateProxy(s);
    }

    // ---- registration -----------------------------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        if (c.Body != null || !c.IsActiveAndEnabled) return;
        var rb = FindBodyFor(c);
        PhysicsBody body;
        if (rb?.Body != null)
        {
            body = rb.Body;
            // Its shapes are made where the body is: a parked body takes its pose first.
            body.Unpark();
        }
        else
        {
            body = new PhysicsBody(this, null, c);
            _bodies.Add(body);
        }
        body.Colliders.Add(c);
        c.Body = body;
        _colliders.Add(c);
        if (body.IsStatic)
        {
            c.Transform.ReportMovesTo(_movedFixed);
            body.PullPose();
        }
        else WatchMoving(c.Transform, body);
        body.Rebuild();
        if (!body.IsStatic) body.Owner!.ApplyMotionType();
        else if (World.InBulkWake) _pendingBounds.Add(body);
        else body.RefreshBounds();
    }

    /// <summary>Brings the broad phase up to date with the fixed bodies registered in bulk: those that moved
    /// after their shapes were made.</summary>
    public void FlushPendingBounds()
    {
        if (_pendingBounds.Count == 0) return;
        foreach (var body in _pendingBounds)
            if (body.Colliders.Count > 0) body.RefreshMovedBounds();
        _pendingBounds.Clear();
    }

    public void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        body.Colliders.Remove(c);
        c.Body = null;
        _colliders.Remove(c);
        if (body.IsStatic)
        {
            body.Destroy();
            _bodies.Remove(body);
            c.Shapes.Clear();
        }
        else
        {
            body.Rebuild();
            c.Shapes.Clear();
            body.Owner!.ApplyMotionType();
        }
    }

    public void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        if (_ignoredColliders.Count == 0) return;
        _ignoredColliders.RemoveWhere(k => (int)(k >> 32) == c.Id || (int)k == c.Id);
    }

    public void RebuildCollider(Collider c) => c.Body?.Rebuild();

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null || !rb.IsActiveAndEnabled) return;
        var body = new PhysicsBody(this, rb, null);
        rb.Body = body;
        _bodies.Add(body);
        _movingBodies.Add(body);
        // Parents before children: writing a parent's pose moves its children's transforms, which then
        // write their own poses over it.
        rb.Depth = DepthOf(rb.Transform);
        int at = _rigidbodies.Count;
        while (at > 0 && _rigidbodies[at - 1].Depth > rb.Depth) at--;
        _rigidbodies.Insert(at, rb);
        // Colliders below that now belong to this body move over to it.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.Body == null || c.Body == body || FindBodyFor(c) != rb) continue;
            DetachForMove(c);
            body.Colliders.Add(c);
            c.Body = body;
        }
        WatchMoving(rb.Transform, body);
        foreach (var c in body.Colliders) WatchMoving(c.Transform, body);
        body.PullPose();
        body.Rebuild();
        body.PullPose();
        rb.ApplyAllSettings();
        rb.PreviousPosition = rb.CurrentPosition = body.ObjectPosition;
        rb.PreviousRotation = rb.CurrentRotation = body.Rotation;
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        RemoveDrivesOf(rb);
        rb.Body = null;
        var moved = body.Colliders.ToArray();
        body.Colliders.Clear();
        body.Destroy();
        _bodies.Remove(body);
        _movingBodies.Remove(body);
        _rigidbodies.Remove(rb);
        foreach (var c in moved)
        {
            c.Body = null;
            _colliders.Remove(c);
            AddCollider(c);
        }
    }

    /// <summary>From now on moves of <paramref name="t"/> sync <paramref name="body"/>; it is synced in the next
    /// step in any case, for what moved before.</summary>
    private void WatchMoving(Transform t, PhysicsBody body)
    {
        t.ReportMovesTo(_movedMoving);
        QueueSync(body);
    }

    private void QueueSync(PhysicsBody body)
    {
        if (body.IsStatic || body.QueuedForSync) return;
        body.QueuedForSync = true;
        _bodiesToSync.Add(body);
    }

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private void DetachForMove(Collider c)
    {
        var old = c.Body!;
        old.Colliders.Remove(c);
        c.Body = null;
        if (old.IsStatic)
        {
            old.Destroy();
            _bodies.Remove(old);
        }
        else old.Rebuild();
    }

    /// <summary>The nearest registered body among the collider's object and its parents.</summary>
    private static Rigidbody? FindBodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb) return rb;
        }
        return null;
    }

    // ---- filters ----------------------------------------------------------------------------------------

    public static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool ShouldCollide(Collider a, Collider b)
    {
        if (a.Body == b.Body) return false;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (_ignoredColliders.Count > 0 && _ignoredColliders.Contains(PairKey(a.Id, b.Id))) return false;
        if (_ignoredBodies.Count > 0 && a.Body != null && b.Body != null &&
            _ignoredBodies.ContainsKey(PairKey(a.Body.Id, b.Body.Id))) return false;
        return true;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        long key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (_ignoredColliders.Add(key)) DropContacts(a, b);
        }
        else _ignoredColliders.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => _ignoredColliders.Contains(PairKey(a.Id, b.Id));

    /// <summary>Joined bodies may ask not to collide; counted, as several joints may join one pair.</summary>
    public void IgnoreBodies(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        long key = PairKey(a.Id, b.Id);
        int n = _ignoredBodies.GetValueOrDefault(key);
        n += ignore ? 1 : -1;
        if (n <= 0) _ignoredBodies.Remove(key);
        else
        {
            _ignoredBodies[key] = n;
            foreach (var ca in a.Colliders)
                foreach (var cb in b.Colliders)
                    DropContacts(ca, cb);
        }
    }

    /// <summary>Ends the solver's contacts between two colliders at once, so an ignore acts in the next step.</summary>
    private void DropContacts(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                ulong x = Math.Min(sa.ShapeId, sb.ShapeId), y = Math.Max(sa.ShapeId, sb.ShapeId);
                if (J.GetArbiter(x, y, out var arbiter)) J.Remove(arbiter);
            }
        }
    }

    /// <summary>Makes the solver's record of a touching pair before its first contact is added, with the
    /// friction and bounce of the two colliders' materials, so even the first contact of the pair uses them.</summary>
    public void PrepareContact(RigidBodyShape shapeA, Collider a, RigidBodyShape shapeB, Collider b)
    {
        if (shapeA.RigidBody == null || shapeB.RigidBody == null) return;
        bool aFirst = shapeA.ShapeId < shapeB.ShapeId;
        ulong id0 = aFirst ? shapeA.ShapeId : shapeB.ShapeId;
        ulong id1 = aFirst ? shapeB.ShapeId : shapeA.ShapeId;
        if (J.GetArbiter(id0, id1, out _)) return;
        var body0 = aFirst ? shapeA.RigidBody : shapeB.RigidBody;
        var body1 = aFirst ? shapeB.RigidBody : shapeA.RigidBody;
        J.GetOrCreateArbiter(id0, id1, body0, body1, out var arbiter);
        ref var cd = ref arbiter.Handle.Data;
        var ma = a.Material;
        var mb = b.Material;
        cd.Friction = PhysicsMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
        cd.Restitution = Math.Clamp(
            PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0f, 1f);
    }

    // ---- joints ----------------------------------------------------------------------------------------

    public void AddDrive(IJointDrive d)
    {
        if (!_drives.Contains(d)) _drives.Add(d);
    }

    public void RemoveDrive(IJointDrive d) => _drives.Remove(d);

    private void RemoveDrivesOf(Rigidbody rb)
    {
        for (int i = _drives.Count - 1; i >= 0; i--)
            if (_drives[i].Involves(rb)) _drives[i].BodyRemoved();
    }

    // ---- the step ---------------------------------------------------------------------------------------

    /// <summary>Brings bodies and colliders up to date with transforms that code moved.</summary>
    public void SyncTransforms()
    {
        FlushPendingBounds();
        if (_movedMoving.Count > 0)
        {
            _movedMovingTaken.AddRange(_movedMoving);
            _movedMoving.Clear();
            foreach (var t in _movedMovingTaken)
            {
                t.TakenFromMovedSink();
                var comps = t.GameObject.Components;
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is Rigidbody { Body: { } own }) QueueSync(own);
                    else if (comps[k] is Collider { Body: { } of }) QueueSync(of);
                }
            }
            _movedMovingTaken.Clear();
        }
        if (_bodiesToSync.Count > 0)
        {
            // In the order the bodies joined, as a walk over all of them would take them.
            if (_bodiesToSync.Count > 1) _bodiesToSync.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            for (int i = 0; i < _bodiesToSync.Count; i++)
            {
                var body = _bodiesToSync[i];
                body.QueuedForSync = false;
                if (body.Owner?.Body == body) SyncBody(body);
            }
            _bodiesToSync.Clear();
        }
        if (_movedFixed.Count > 0)
        {
            // Syncing may move transforms again (a collider taken over by a body); those wait for the next sync.
            _movedFixedTaken.AddRange(_movedFixed);
            _movedFixed.Clear();
            foreach (var t in _movedFixedTaken) t.TakenFromMovedSink();
            foreach (var t in _movedFixedTaken)
            {
                var comps = t.GameObject.Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Collider { Body: { IsStatic: true } fixedBody }) SyncBody(fixedBody);
            }
            _movedFixedTaken.Clear();
        }
        if (_moves.Count == 0) return;
        foreach (var c in _moves)
        {
            RemoveCollider(c);
            AddCollider(c);
        }
        _moves.Clear();
    }

    private void SyncBody(PhysicsBody body)
    {
        if (body.Parked) return;
        if (CanPark(body))
        {
            Park(body);
            return;
        }
        // A version adds up the transform's chain: read once for the body and its colliders on the same object.
        int bodyVersion = body.Transform.Version;
        if (bodyVersion != body.SyncedVersion) TakePose(body);
        bool rebuild = false, moved = false;
        var colliders = body.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            int version = c.Transform == body.Transform ? bodyVersion : c.Transform.Version;
            if (version == c.SeenVersion) continue;
            c.SeenVersion = version;
            if (FindBodyFor(c) != body.Owner)
            {
                // Re-parented under another body, or out from under its own.
                _moves.Add(c);
                continue;
            }
            var p = body.PlacementOf(c);
            if (SamePlacement(p, c.Placement)) continue;
            if (!c.TryMoveShapes(p))
            {
                rebuild = true;
                continue;
            }
            c.Placement = p;
            foreach (var s in c.Shapes)
                if (s is ColliderShape cs) cs.Place(body.CenterOfMass);
            moved = true;
        }
        if (rebuild)
        {
            body.Rebuild();
            body.RefreshBounds();
        }
        else if (moved) body.RefreshBounds();
    }

    /// <summary>Puts the solver body where its object is, as the body's last pose before and after the step.</summary>
    internal void TakePose(PhysicsBody body)
    {
        body.PullPose();
        if (body.Owner is not { } rb) return;
        rb.PreviousPosition = rb.CurrentPosition = body.ObjectPosition;
        rb.PreviousRotation = rb.CurrentRotation = body.Rotation;
        rb.HasMoveTarget = rb.HasRotateTarget = false;
    }

    /// <summary>A kinematic body without colliders and without a solver joint to a dynamic body (the bones of an
    /// animated rag doll) touches nothing in the solver: where it is changes no step. It is parked rather than moved
    /// each step its transform moved; an interpolated one is not, as interpolation shows its last steps' poses.</summary>
    private static bool CanPark(PhysicsBody body)
    {
        var rb = body.Owner;
        if (rb == null || !rb.IsKinematic || rb.Interpolation == RigidbodyInterpolation.Interpolate || rb.HasMoveTarget ||
            rb.HasRotateTarget || body.Colliders.Count > 0) return false;
        foreach (var c in body.J.Constraints)
            if ((c.Body1 == body.J ? c.Body2 : c.Body1).MotionType == MotionType.Dynamic) return false;
        return true;
    }

    private static void Park(PhysicsBody body)
    {
        body.Parked = true;
        body.Transform.StopReportingMoves();
        // What the steps' passes would set on a kinematic body that does not move: they pass a parked one by.
        var rb = body.Owner!;
        var j = body.J;
        rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
        if (j.Velocity != JVector.Zero) j.Velocity = JVector.Zero;
        if (j.AngularVelocity != JVector.Zero) j.AngularVelocity = JVector.Zero;
        rb.VelocityBeforeStep = Vector3.Zero;
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
    }

    /// <summary>A parked body takes its pose and follows its transform again: it is given a collider, becomes dynamic
    /// or joined to a dynamic body, or is moved by the step. It parks again at a later sync if it still may.</summary>
    public void Unpark(PhysicsBody body)
    {
        if (!body.Parked) return;
        body.CatchUp();
        body.Parked = false;
        WatchMoving(body.Transform, body);
    }

    private static bool SamePlacement(in ShapePlacement a, in ShapePlacement b) =>
        Vector3.DistanceSquared(a.Position, b.Position) < 1e-10f &&
        MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-7f &&
        Vector3.DistanceSquared(a.Scale, b.Scale) < 1e-12f;

    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        SyncTransforms();
        PreStep(dt);
        StepCount++;
        Events.BeginStep();
        try
        {
            SolverStartingForTests?.Invoke();
            if (SolverAtRest(dt))
            {
                // The broad phase takes its step all the same: its pruning and gradual rebuild go on as they would.
                J.DynamicTree.Update(false, dt);
                SolverStepsSkipped++;
            }
            else
            {
                J.Step(dt, multiThread: false);
                _lastSolverDt = dt;
            }
        }
        catch (Exception ex)
        {
            // The solver gave up half way (a body thrown to where its numbers overflow, say). The game goes on:
            // the bodies it left unusable go back to their last good pose, the rest keep what they got.
            int reset = ResetUnusableBodies();
            _stepFaults.Report("Physics step (" + reset + " bodies with invalid state reset to their last valid pose)", ex);
        }
        PostStep();
        DetectKinematicTriggers();
        Events.AfterStep();
    }

    private readonly FaultReport _stepFaults = new();
    private float _lastSolverDt = float.NaN;
    private int _continuousBodies;

    /// <summary>Steps in which the solver found the world at rest and was not stepped.</summary>
    internal int SolverStepsSkipped { get; private set; }

    /// <summary>A world at rest needs no solver step: with no island awake or woken since the last step (a body
    /// moved, pushed, given a velocity, joined or released wakes its island at once), no body, contact or joint
    /// awake, no candidate pair in the broad phase and no body swept for fast motion, the step would find, solve
    /// and move nothing. Only with the step length the solver last stepped with.</summary>
    private bool SolverAtRest(float dt)
    {
        if (dt != _lastSolverDt || _continuousBodies != 0) return false;
        if (J.Islands.ActiveCount != 0 || J.RigidBodies.ActiveCount != 0) return false;
        var raw = J.RawData;
        if (raw.ActiveRigidBodies.Length != 0 || raw.ActiveContacts.Length != 0 || raw.ActiveConstraints.Length != 0 ||
            raw.ActiveSmallConstraints.Length != 0) return false;
        return J.DynamicTree.Proxies.ActiveCount == 0 && J.DynamicTree.HashSetInfo.Count == 0;
    }

    /// <summary>Runs inside the solver's step, where a fault of the physics library would arise.</summary>
    internal Action? SolverStartingForTests { get; set; }

    /// <summary>Solver steps that threw and were recovered from.</summary>
    internal int StepFaults => _stepFaults.Count;

    /// <summary>Puts every dynamic body whose pose or motion is not a number back at its last valid pose, at
    /// rest; one without any valid pose is put to sleep. Answers how many were touched.</summary>
    private int ResetUnusableBodies()
    {
        int count = 0;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            var j = body.J;
            if (MathEx.IsFinite(body.WorldCenterOfMass) && JitterConvert.IsUsableRotation(body.Rotation) &&
                MathEx.IsFinite(j.Velocity.ToV()) && MathEx.IsFinite(j.AngularVelocity.ToV())) continue;
            count++;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            if (MathEx.IsFinite(rb.CurrentPosition) && JitterConvert.IsUsableRotation(rb.CurrentRotation))
            {
                j.Orientation = rb.CurrentRotation.ToJ();
                j.Position = (rb.CurrentPosition + Vector3.Transform(body.CenterOfMass, rb.CurrentRotation)).ToJ();
                body.PushPose();
            }
            else if (MathEx.IsFinite(body.Transform.Position) && JitterConvert.IsUsableRotation(body.Transform.Rotation))
            {
                body.PullPose();
            }
            else
            {
                j.Position = JVector.Zero;
                j.Orientation = JQuaternion.Identity;
                j.SetActivationState(false);
            }
        }
        return count;
    }

    private void PreStep(float dt)
    {
        for (int i = 0; i < _drives.Count; i++) _drives[i].Apply(dt);
        _continuousBodies = 0;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            // Still, and swept by nothing: it has no shape.
            if (body.Parked && !body.J.EnableCcd) continue;
            var j = body.J;
            rb.VelocityBeforeStep = j.Velocity.ToV();
            // The solver sweeps every body that asks for continuous detection, awake or not: a resting body asks
            // only once it moves again (it starts from rest, so its first step needs no sweep).
            bool ccd = rb.CollisionDetection == CollisionDetectionMode.Continuous && j.IsActive;
            if (j.EnableCcd != ccd) j.EnableCcd = ccd;
            if (ccd) _continuousBodies++;
            if (rb.IsKinematic || !body.CanBeDynamic)
            {
                PrepareKinematicMove(rb, body, dt);
                continue;
            }
            if (!j.IsActive && rb.PendingForce == Vector3.Zero && rb.PendingTorque == Vector3.Zero &&
                rb.PendingAngularAcceleration == Vector3.Zero) continue;
            var v = j.Velocity.ToV();
            var w = j.AngularVelocity.ToV();
            var v0 = v;
            var w0 = w;
            if (rb.PendingForce != Vector3.Zero) v += rb.PendingForce / rb.Mass * dt;
            if (rb.PendingTorque != Vector3.Zero) w += rb.ApplyInverseInertia(rb.PendingTorque) * dt;
            if (rb.PendingAngularAcceleration != Vector3.Zero) w += rb.PendingAngularAcceleration * dt;
            rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            if (rb.Drag > 0f) v *= MathF.Max(0f, 1f - rb.Drag * dt);
            if (rb.AngularDrag > 0f) w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            // Writing a velocity keeps a body awake: leave resting bodies alone so they can sleep.
            if (Vector3.DistanceSquared(v, v0) > 1e-12f) j.Velocity = v.ToJ();
            if (Vector3.DistanceSquared(w, w0) > 1e-12f) j.AngularVelocity = w.ToJ();
        }
    }

    private static void PrepareKinematicMove(Rigidbody rb, PhysicsBody body, float dt)
    {
        var j = body.J;
        if (!rb.HasMoveTarget && !rb.HasRotateTarget)
        {
            rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            if (j.Velocity != JVector.Zero) j.Velocity = JVector.Zero;
            if (j.AngularVelocity != JVector.Zero) j.AngularVelocity = JVector.Zero;
            return;
        }
        var rot = body.Rotation;
        var targetRot = rb.HasRotateTarget ? rb.MoveTargetRotation : rot;
        var targetPos = rb.HasMoveTarget ? rb.MoveTargetPosition : body.ObjectPosition;
        var targetCom = targetPos + Vector3.Transform(body.CenterOfMass, targetRot);
        rb.KinematicVelocity = (targetCom - body.WorldCenterOfMass) / dt;
        j.Velocity = rb.KinematicVelocity.ToJ();
        var dq = targetRot * Quaternion.Inverse(rot);
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = axis.Length();
        var omega = sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, dq.W) / dt) : Vector3.Zero;
        rb.KinematicAngularVelocity = omega;
        j.AngularVelocity = omega.ToJ();
        j.SetActivationState(true);
    }

    private void PostStep()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            if (body.Parked) continue;
            var j = body.J;
            bool moving = rb.HasMoveTarget || rb.HasRotateTarget;
            if (moving)
            {
                // Land exactly on the asked pose, and stop: a kinematic move lasts one step.
                var targetRot = rb.HasRotateTarget ? rb.MoveTargetRotation : body.Rotation;
                var targetPos = rb.HasMoveTarget ? rb.MoveTargetPosition : body.ObjectPosition;
                var targetCom = targetPos + Vector3.Transform(body.CenterOfMass, targetRot);
                if (Vector3.DistanceSquared(targetCom, body.WorldCenterOfMass) > 1e-8f) j.Position = targetCom.ToJ();
                if (MathF.Abs(Quaternion.Dot(targetRot, body.Rotation)) < 1f - 1e-8f) j.Orientation = targetRot.ToJ();
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                rb.HasMoveTarget = rb.HasRotateTarget = false;
            }
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            if (rb.MovedByCode && !moving)
            {
                // The transform owns a kinematic body's pose: a parent that just moved carries it along, and
                // the next step takes the new pose.
                continue;
            }
            if (!j.IsActive && !moving)
            {
                // A resting dynamic body whose parent body just moved was carried along: put it back.
                if (body.Transform.Version != body.SyncedVersion) body.PushPose();
                continue;
            }
            if (!MathEx.IsFinite(body.WorldCenterOfMass) || !JitterConvert.IsUsableRotation(body.Rotation) ||
                !MathEx.IsFinite(j.Velocity.ToV()) || !MathEx.IsFinite(j.AngularVelocity.ToV()))
            {
                // The solver blew up on this body (bad masses or forces): put it back where it last was good.
                Log.Warning("Rigidbody " + rb.Name + ": its motion became invalid; it was stopped at its last pose.");
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                body.PullPose();
                continue;
            }
            rb.CurrentPosition = body.ObjectPosition;
            rb.CurrentRotation = body.Rotation;
            body.PushPose();
        }
    }

    /// <summary>The solver tests no pair without a dynamic body, yet a kinematic body entering a trigger (a remote
    /// avatar walking into a zone) must be reported: those pairs are tested here after the step.</summary>
    private void DetectKinematicTriggers()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb.MovedByCode || rb.Body!.Parked) continue;
            var body = rb.Body!;
            foreach (var c in body.Colliders)
            {
                foreach (var shape in c.Shapes)
                {
                    var box = shape.WorldBoundingBox;
                    _triggerCandidates.Clear();
                    var sink = new CandidateSink { List = _triggerCandidates };
                    J.DynamicTree.Query(ref sink, in box);
                    for (int k = 0; k < _triggerCandidates.Count; k++)
                    {
                        if (_triggerCandidates[k] is not RigidBodyShape other) continue;
                        var oc = OwnerOf(other);
                        if (oc?.Body == null || oc.Body == body || (!c.IsTrigger && !oc.IsTrigger)) continue;
                        // Pairs with a dynamic body are the solver's own.
                        if (oc.Body.Owner is { MovedByCode: false }) continue;
                        if (!ShouldCollide(c, oc) || !ShapesOverlap(shape, other)) continue;
                        Events.TriggerTouched(c, oc);
                    }
                }
            }
        }
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody == null || b.RigidBody == null) return false;
        var oa = a.RigidBody.Orientation;
        var ob = b.RigidBody.Orientation;
        var pa = a.RigidBody.Position;
        var pb = b.RigidBody.Position;
        return Jitter2.Collision.NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Shows interpolating bodies between their last two steps; <paramref name="alpha"/> 0 is the older.</summary>
    public void ShowInterpolated(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        // Bodies that code moved since the last step keep what the code set; the step will take it.
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var body = _rigidbodies[i].Body!;
            // A parked body is not shown between steps: its transform leads.
            _rigidbodies[i].MovedByCodeSinceStep = body.Parked || body.Transform.Version != body.SyncedVersion;
        }
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.MovedByCodeSinceStep) continue;
            var body = rb.Body!;
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate)
            {
                // Carried along by an interpolating parent: show its own pose again.
                if (!rb.MovedByCode && body.Transform.Version != body.SyncedVersion)
                    body.ShowPose(rb.CurrentPosition, rb.CurrentRotation);
                continue;
            }
            var pos = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha);
            var rot = Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha);
            body.ShowPose(pos, rot);
        }
    }

    public void Dispose()
    {
        _drives.Clear();
        _bodies.Clear();
        _movingBodies.Clear();
        _movedFixed.Clear();
        _movedMoving.Clear();
        _bodiesToSync.Clear();
        _pendingBounds.Clear();
        _rigidbodies.Clear();
        _colliders.Clear();
        _owners.Clear();
        J.Dispose();
    }
}
