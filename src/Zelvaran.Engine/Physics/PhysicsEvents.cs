/*
 * Keeps a record for each pair of touching colliders and compares the step it was last seen in
 * with the current one, which tells a new touch from a lasting or an ended one. BeginStep has to
 * run before the trigger reports of a step, because it advances the number that TriggerTouched
 * stamps on a pair. AfterStep then reads the solver's contacts, turns the pairs of both
 * dictionaries into entries of _pending and delivers from that list, so no handler runs while a
 * dictionary is being enumerated. Pairs whose exit was delivered go back to a stack for reuse.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Zelvaran.Engine.Physics3D;

/// <summary>Turns the solver's contacts and the trigger overlaps of each step into enter, stay and exit calls
/// on the components of both objects.</summary>
internal sealed class PhysicsEvents
{
    /// <summary>
    /// A is the collider with the lower Id, and the directional values are stored from A's side, so
    /// B's view is their negation. The objects are noted when the touch begins, so an exit still
    /// goes to them after a collider has moved to another body.
    /// </summary>
    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public GameObject ObjectA = null!;
        public GameObject ObjectB = null!;
        public GameObject? BodyObjectA;
        public GameObject? BodyObjectB;
        /// <summary>
        /// Last step in which the pair touched or was kept as resting. Collect compares it with
        /// _step.
        /// </summary>
        public int SeenStep;
        /// <summary>
        /// Set once an enter has been queued: the next touch is then a stay, and only such a pair
        /// gets an exit.
        /// </summary>
        public bool Entered;
        /// <summary>
        /// Sum over the contact points of the latest gathered step, not over the whole life of the
        /// touch.
        /// </summary>
        public Vector3 ImpulseOnA;
        public Vector3 RelativeVelocityOfB;
        public readonly List<(Vector3 Point, Vector3 NormalTowardsA, float Separation)> Contacts = new();
    }

    private enum Kind { Enter, Stay, Exit }

    private readonly PhysicsWorld _world;
    /// <summary>
    /// Keyed by PairKey with the lower Id first, so one pair of colliders has one entry whichever
    /// way round it is reported.
    /// </summary>
    private readonly Dictionary<long, Pair> _collisions = new();
    private readonly Dictionary<long, Pair> _triggers = new();
    /// <summary>
    /// Scratch list of Collect: the keys to remove once the enumeration is over.
    /// </summary>
    private readonly List<long> _ended = new();
    private readonly List<(Pair Pair, Kind Kind, bool Trigger)> _pending = new();
    private readonly Stack<Pair> _spare = new();
    private int _step;

    public PhysicsEvents(PhysicsWorld world) => _world = world;

    private int _touches;
    /// <summary>
    /// Collider.BodyChanges as of the last full pass. A difference forces a pass even when nothing
    /// is awake, because a pair whose collider has lost its body no longer rests and must end.
    /// </summary>
    private int _bodyChangesSeen = -1;

    public void BeginStep()
    {
        _step++;
        _touches = 0;
    }

    /// <summary>Called from the narrow phase for a trigger pair that overlaps in this step.</summary>
    public void TriggerTouched(Collider a, Collider b)
    {
        // Puts the lower Id first, so reports of (7, 3) and (3, 7) reach the same pair.
        if (b.Id < a.Id) (a, b) = (b, a);
        long key = PhysicsWorld.PairKey(a.Id, b.Id);
        if (!_triggers.TryGetValue(key, out var p))
        {
            p = NewPair(a, b);
            _triggers[key] = p;
        }
        p.SeenStep = _step;
        _touches++;
    }

    /// <summary>
    /// Contacts have to be gathered before Collect runs, since a collision pair not stamped with
    /// this step counts as ended there unless both its bodies sleep.
    /// </summary>
    public void AfterStep()
    {
        // A world at rest has nothing to tell: with no body awake no contact is gathered, with no trigger touched and
        // no collider moved to or off a body every pair kept still rests, and nothing is left to deliver.
        if (_touches == 0 && _pending.Count == 0 && _bodyChangesSeen == Collider.BodyChanges &&
            _world.J.RigidBodies.ActiveCount == 0) return;
        _bodyChangesSeen = Collider.BodyChanges;
        GatherContacts();
        Collect(_collisions, trigger: false);
        Collect(_triggers, trigger: true);
        Dispatch();
    }

    /// <summary>
    /// Resets the state a reused pair carries over. SeenStep becomes -1, which no step number
    /// matches, so Gather sees the first contact as new and fills in the velocities.
    /// </summary>
    private Pair NewPair(Collider a, Collider b)
    {
        var p = _spare.Count > 0 ? _spare.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.ObjectA = a.GameObject;
        p.ObjectB = b.GameObject;
        p.BodyObjectA = a.AttachedRigidbody?.GameObject;
        p.BodyObjectB = b.AttachedRigidbody?.GameObject;
        p.SeenStep = -1;
        p.Entered = false;
        p.Contacts.Clear();
        p.ImpulseOnA = Vector3.Zero;
        p.RelativeVelocityOfB = Vector3.Zero;
        return p;
    }

    private void GatherContacts()
    {
        var bodies = _world.MovingBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // Without shapes it has no contacts.
            if (body.Parked) continue;
            foreach (var arbiter in body.J.Contacts)
            {
                // Two sleeping bodies touch as they did: their pair is kept (see Collect), with no call each step.
                if (!arbiter.Body1.IsActive && !arbiter.Body2.IsActive) continue;
                // Each arbiter is seen from both of its bodies; take it once.
                var other = arbiter.Body1 == body.J ? arbiter.Body2 : arbiter.Body1;
                // With this body second, the arbiter is left to the first body's turn only if that
                // one is a non-static PhysicsBody. A contact whose first body is static is taken
                // here.
                if (arbiter.Body1 != body.J && other.Tag is PhysicsBody { IsStatic: false }) continue;
                Gather(arbiter);
            }
        }
    }

    /// <summary>
    /// Adds one arbiter to its collider pair. Colliders with several shapes can share more than one
    /// arbiter in a step; they all end up in the same pair.
    /// </summary>
    private void Gather(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        var c1 = _world.OwnerOf(cd.Key.Key1);
        var c2 = _world.OwnerOf(cd.Key.Key2);
        if (c1 == null || c2 == null || c1.Body == null || c2.Body == null) return;
        // Lines the colliders up with the arbiter's bodies, because the normal and the relative
        // positions below are given in the order of the bodies, not of the shape keys.
        if (c1.Body.J != arbiter.Body1) (c1, c2) = (c2, c1);
        // Solver normal: pushes the second body along it, the first against it.
        bool firstIsA = c1.Id < c2.Id;
        var a = firstIsA ? c1 : c2;
        var b = firstIsA ? c2 : c1;
        long key = PhysicsWorld.PairKey(a.Id, b.Id);
        if (!_collisions.TryGetValue(key, out var p))
        {
            p = NewPair(a, b);
            _collisions[key] = p;
        }
        // Only the first arbiter of the step clears the old contacts and impulse; later ones add
        // to them. The velocities are those from before the step, so they show the approach and
        // not the solver's response. A collider without a rigidbody counts as standing still.
        if (p.SeenStep != _step)
        {
            p.SeenStep = _step;
            p.Contacts.Clear();
            p.ImpulseOnA = Vector3.Zero;
            var va = a.AttachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero;
            var vb = b.AttachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero;
            p.RelativeVelocityOfB = vb - va;
        }
        var pos1 = arbiter.Body1.Position.ToV();
        var pos2 = arbiter.Body2.Position.ToV();
        for (int i = 0; i < 4; i++)
        {
            // Each of the four contact slots has its own bit in UsageMask, and slots whose bit is
            // clear are skipped.
            uint mask = ContactData.MaskContact0 << i;
            if ((cd.UsageMask & mask) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var n = c.Normal.ToV();
            var p1 = pos1 + c.RelativePosition1.ToV();
            // If c1 has Id 7 and c2 has Id 3, then A is c2 on body 2, and n already points towards
            // A. With the Ids the other way round n has to be negated.
            var p2 = pos2 + c.RelativePosition2.ToV();
            // n pushes body 2: it points from body 1 towards body 2.
            var towardsA = firstIsA ? -n : n;
            // Negative when the bodies overlap: with n = (0, 1, 0), p1 at height 1.00 and p2 at
            // 0.99 the result is -0.01.
            float separation = Vector3.Dot(p2 - p1, n);
            p.Contacts.Add(((p1 + p2) * 0.5f, towardsA, separation));
            p.ImpulseOnA += towardsA * c.Impulse;
        }
    }

    /// <summary>
    /// Returns a reference into the contact data, so the slot is read in place.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Sorts each pair into one of three cases. A pair seen in steps 5 and 6 but not in 7 yields
    /// enter, stay and exit. A pair that merely rests is kept without a call, so it goes on with a
    /// stay, not a new enter, when its bodies wake and still touch.
    /// </summary>
    private void Collect(Dictionary<long, Pair> pairs, bool trigger)
    {
        _ended.Clear();
        foreach (var (key, p) in pairs)
        {
            if (p.SeenStep == _step)
            {
                _pending.Add((p, p.Entered ? Kind.Stay : Kind.Enter, trigger));
                p.Entered = true;
                continue;
            }
            if (Resting(p))
            {
                // The solver skips pairs of sleeping bodies: they still overlap, or still touch.
                p.SeenStep = _step;
                continue;
            }
            _ended.Add(key);
            if (p.Entered) _pending.Add((p, Kind.Exit, trigger));
        }
        foreach (var key in _ended) pairs.Remove(key);
    }

    /// <summary>
    /// A collider without a body cannot rest, so its pair ends at the next pass.
    /// </summary>
    private static bool Resting(Pair p)
    {
        var a = p.A.Body;
        var b = p.B.Body;
        if (a == null || b == null) return false;
        return !a.J.IsActive && !b.J.IsActive;
    }

    private void Dispatch()
    {
        if (_pending.Count == 0) return;
        // Handlers may add or remove colliders: work on what this step produced.
        int count = _pending.Count;
        // Entries added to _pending while handlers run lie beyond count. They survive the
        // RemoveRange below, and the _pending test in AfterStep makes sure the next step delivers
        // them.
        for (int i = 0; i < count; i++)
        {
            var (p, kind, trigger) = _pending[i];
            if (trigger)
            {
                DeliverTrigger(p.ObjectA, p.BodyObjectA, p.B, kind);
                DeliverTrigger(p.ObjectB, p.BodyObjectB, p.A, kind);
            }
            else
            {
                DeliverCollision(p, towardsA: true, kind);
                DeliverCollision(p, towardsA: false, kind);
            }
        }
        // Pairs return to the stack only after all deliveries, because a pair reused earlier could
        // still be needed by a later entry.
        for (int i = 0; i < count; i++)
        {
            var (p, kind, _) = _pending[i];
            if (kind == Kind.Exit) _spare.Push(p);
        }
        _pending.RemoveRange(0, count);
    }

    /// <summary>
    /// The collider's own object hears first, then the object of its body; when both are the same
    /// it is called once.
    /// </summary>
    private static void DeliverTrigger(GameObject self, GameObject? bodyObject, Collider other, Kind kind)
    {
        DeliverTrigger(self, other, kind);
        if (bodyObject != null && bodyObject != self) DeliverTrigger(bodyObject, other, kind);
    }

    private static void DeliverTrigger(GameObject target, Collider other, Kind kind)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        // Handlers may change the component list, so both counts are read again on each turn. An
        // exception is logged per component and does not keep the others from their call.
        for (int i = 0; i < comps.Count && i < target.Components.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter when c is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case Kind.Stay when c is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case Kind.Exit when c is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Write(c.GetType().Name + ": " + ex.GetType().Name + ": " + ex.Message, LogKind.Exception,
                    ex.StackTrace);
            }
        }
    }

    /// <summary>
    /// Asked before a Collision is built, so pairs nobody listens to cost no contact array.
    /// </summary>
    private static bool Wants(GameObject target, Kind kind)
    {
        if (target.IsDestroyed) return false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (kind == Kind.Enter && c is ICollisionEnterHandler) return true;
            if (kind == Kind.Stay && c is ICollisionStayHandler) return true;
            if (kind == Kind.Exit && c is ICollisionExitHandler) return true;
        }
        return false;
    }

    private static void DeliverCollision(Pair p, bool towardsA, Kind kind)
    {
        var self = towardsA ? p.ObjectA : p.ObjectB;
        var bodyObject = towardsA ? p.BodyObjectA : p.BodyObjectB;
        bool wantsSelf = Wants(self, kind);
        bool wantsBody = bodyObject != null && bodyObject != self && Wants(bodyObject, kind);
        if (!wantsSelf && !wantsBody) return;
        var thisCollider = towardsA ? p.A : p.B;
        var other = towardsA ? p.B : p.A;
        // An exit carries no contacts and no impulse, but its relative velocity is still the one
        // from the last step with a gathered contact.
        var contacts = new ContactPoint[kind == Kind.Exit ? 0 : p.Contacts.Count];
        for (int i = 0; i < contacts.Length; i++)
        {
            var (point, n, sep) = p.Contacts[i];
            contacts[i] = new ContactPoint(point, towardsA ? n : -n, sep, thisCollider, other);
        }
        // If A stands still and B falls at 5, A is told (0, -5, 0) and B (0, 5, 0): each side gets
        // the other's velocity relative to its own.
        var relative = towardsA ? p.RelativeVelocityOfB : -p.RelativeVelocityOfB;
        var impulse = kind == Kind.Exit ? Vector3.Zero : towardsA ? p.ImpulseOnA : -p.ImpulseOnA;
        var collision = new Collision(thisCollider, other, relative, impulse, contacts);
        if (wantsSelf) DeliverCollision(self, collision, kind);
        if (wantsBody) DeliverCollision(bodyObject!, collision, kind);
    }

    private static void DeliverCollision(GameObject target, Collision collision, Kind kind)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter when c is ICollisionEnterHandler h: h.OnCollisionEnter(collision); break;
                    case Kind.Stay when c is ICollisionStayHandler h: h.OnCollisionStay(collision); break;
                    case Kind.Exit when c is ICollisionExitHandler h: h.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                Log.Write(c.GetType().Name + ": " + ex.GetType().Name + ": " + ex.Message, LogKind.Exception,
                    ex.StackTrace);
            }
        }
    }

    /// <summary>
    /// Forgets the pairs without exit calls, so colliders that touch afterwards start with an enter
    /// again.
    /// </summary>
    public void Clear()
    {
        _collisions.Clear();
        _triggers.Clear();
        _pending.Clear();
    }
}
