/*
 * Lets a hand take, carry, set down and throw one prop at a time. Grab checks CanGrab, then either
 * fixes the prop in view or ties it by a joint to a separate kinematic hand body. While it is
 * held, FixedUpdate moves that hand, measures how far the prop trails and lets go when it trails
 * too far, and LateUpdate re-places a tool in view. Release undoes what Grab set up, but
 * collisions with the holder come back later, through a queue that FixedUpdate works off. Throw is
 * a Release followed by a push.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Interaction;

/// <summary>A hand that holds one prop: an ordinary prop hangs on a spring joint from a kinematic hand body that
/// follows the hold point, so light props follow and heavy ones sag and lag; a tool is held fixed in view and
/// set down at a free spot when let go. The avatar carries one; the server makes more as proxy hands.</summary>
public sealed class PropGrabber : Component
{
    public const string MissingReferencesError = "PropGrabber: не заданы ссылки.";
    public const string HandSuffix = "_GrabHand";
    public const float ReleasedToolAngularDamping = 1f;
    public static readonly Vector3 InViewOffset = new(0.3f, -0.28f, 0.6f);

    private readonly List<Collider> _ownColliders = new();
    /// <summary>
    /// Prop colliders that still ignore the holder, each with the game time in seconds from which
    /// RestoreDueCollisions may make them collide again.
    /// </summary>
    private readonly List<(Collider Collider, float Time)> _pendingCollisionRestore = new();
    private readonly ToolSetDown _setDown = new();
    private Rigidbody? _hand;
    private ConfigurableJoint? _joint;
    private float _savedAngularDamping;
    /// <summary>
    /// Metres on the horizontal plane between the hold point and the grabbed spot, measured each
    /// physics step for a jointed prop and zero for one in view.
    /// </summary>
    private float _horizontalLag;
    private bool _inView;
    /// <summary>
    /// Guards EnsureHand, because Grab or CreateProxy can need the hand before Start has run.
    /// </summary>
    private bool _started;

    public GrabConfig? Config { get; set; }

    /// <summary>Where the hold point is measured from: the eyes, tilted with the camera.</summary>
    public Transform? HoldOrigin { get; set; }

    /// <summary>The holder's colliders that a held prop must not collide with; empty means the grabber's own.</summary>
    public List<Collider> OwnColliders => _ownColliders;

    public GrabbableProp? Held { get; private set; }
    public bool IsHolding => Held != null;
    public bool IsHoldingInView => Held != null && _inView;
    /// <summary>
    /// Horizontal vector from the grabbed spot towards the hold point; it is not normalized, its
    /// length being the lag.
    /// </summary>
    public Vector3 LeashDirection { get; private set; }
    public Rigidbody? Hand => _hand;
    internal float HorizontalLag => _horizontalLag;
    internal IReadOnlyList<(Collider Collider, float Time)> PendingCollisionRestores => _pendingCollisionRestore;

    /// <summary>
    /// The height offset runs along world up, so tilting the view does not swing it. Eyes at (0,
    /// 1.6, 0) facing +Z, with distance 1.5 and offset -0.2, give (0, 1.4, 1.5).
    /// </summary>
    public Vector3 HoldPoint
    {
        get
        {
            if (HoldOrigin == null || Config == null) return Transform.Position;
            return HoldOrigin.Position + HoldOrigin.Forward * Config.HoldDistance +
                   Vector3.UnitY * Config.HoldHeightOffset;
        }
    }

    protected override void Start()
    {
        if (Config == null || HoldOrigin == null)
        {
            Log.Error(MissingReferencesError);
            Enabled = false;
            return;
        }
        EnsureHand();
    }

    /// <summary>
    /// Runs once, for whichever caller comes first. Own colliders must be listed before that,
    /// otherwise those on this very object are taken, without its children.
    /// </summary>
    private void EnsureHand()
    {
        if (_started) return;
        _started = true;
        if (_ownColliders.Count == 0) _ownColliders.AddRange(GameObject.GetComponents<Collider>());
        var handObject = new GameObject(GameObject.Name + HandSuffix);
        handObject.Transform.Position = HoldPoint;
        _hand = handObject.AddComponent<Rigidbody>();
        // Kinematic, so the joint's spring pulls the prop to the hand and the prop's weight cannot
        // drag the hand away.
        _hand.IsKinematic = true;
        _hand.UseGravity = false;
        _hand.Interpolation = RigidbodyInterpolation.Interpolate;
    }

    protected override void OnDisable() => Release();

    /// <summary>
    /// The hand body is an unparented object, so it would outlive the grabber if it were not
    /// destroyed here.
    /// </summary>
    protected override void OnDestroy()
    {
        Release();
        if (_hand != null && EngineObject.IsAlive(_hand.GameObject)) _hand.GameObject.Destroy();
    }

    /// <summary>A proxy hand for the server: holds with the carrier's tuning, from its own transform, and keeps
    /// the carried prop from colliding with the carrier's body.</summary>
    public static PropGrabber CreateProxy(string name, GrabConfig config, IReadOnlyList<Collider>? ownColliders)
    {
        var go = new GameObject(name);
        // Stays inactive until the config and hold origin are set, because Start disables a
        // grabber that lacks either.
        go.SetActive(false);
        var grabber = go.AddComponent<PropGrabber>();
        grabber.Config = config;
        grabber.HoldOrigin = go.Transform;
        if (ownColliders != null) grabber._ownColliders.AddRange(ownColliders);
        go.SetActive(true);
        grabber.EnsureHand();
        return grabber;
    }

    /// <summary>
    /// Moves the hold origin itself; the hand body follows in the next physics step. A non-finite
    /// pose is ignored and the last one stays.
    /// </summary>
    public void SetHoldPose(Vector3 position, Quaternion rotation)
    {
        if (HoldOrigin == null || !MathEx.IsFinite(position) || !MathEx.IsFinite(rotation)) return;
        HoldOrigin.SetPositionAndRotation(position, rotation);
    }

    public bool CanGrab(GrabbableProp? prop)
    {
        if (prop == null || !EngineObject.IsAlive(prop) || prop == Held || !prop.PickupAllowed || !IsActiveAndEnabled)
            return false;
        // With MaxHolders 2, a prop that already has two carriers is refused.
        if (prop.CarrierCount >= prop.MaxHolders) return false;
        if (Held == null) return true;
        // A tool in view is swapped for another single-hand tool; nothing else is taken while hands are full.
        return _inView && prop.HeldInViewAlone;
    }

    public bool Grab(GrabbableProp prop, Vector3 grabPoint)
    {
        if (!CanGrab(prop) || Config == null) return false;
        EnsureHand();
        // CanGrab lets a full hand through only for a tool swap, so the old tool is set down
        // before the new one takes its place.
        if (Held != null) Release();
        Held = prop;
        prop.AddHolder(this);
        var body = prop.Body;
        // Read before the joint branch overwrites it with the held value, so that Release has
        // something to put back.
        _savedAngularDamping = body?.AngularDrag ?? 0f;
        if (prop.HeldInViewAlone)
        {
            _inView = true;
            SetCollidersEnabled(prop, false);
            PlaceInView();
            return true;
        }
        // Brings the hand to the present hold point first, or the spring would start by pulling
        // towards wherever the hand was last. Only its position changes afterwards, so the prop
        // does not turn with the view.
        if (_hand != null) _hand.Teleport(HoldPoint, Quaternion.Identity);
        if (body != null)
        {
            if (!MathEx.IsFinite(grabPoint)) grabPoint = body.Position;
            _joint = prop.GameObject.AddComponent<ConfigurableJoint>();
            // Anchored in the prop's own space at the touched spot, so the prop is pulled by that
            // spot and not by its centre.
            _joint.Anchor = prop.Transform.InverseTransformPoint(grabPoint);
            _joint.ConnectedAnchor = Vector3.Zero;
            var drive = new JointDrive(Config.HoldSpring, Config.HoldDamper, Config.MaxHoldForce);
            _joint.XDrive = drive;
            _joint.YDrive = drive;
            _joint.ZDrive = drive;
            _joint.RotationDrive = new JointDrive(Config.RotationSpring, Config.RotationDamper);
            _joint.EnableCollision = false;
            _joint.ConnectedBody = _hand;
            body.AngularDrag = Config.HeldAngularDamping;
            // A sleeping body might not react to the new joint.
            body.WakeUp();
        }
        SetSelfCollision(prop, ignore: true);
        return true;
    }

    /// <summary>
    /// Does nothing with empty hands, so OnDisable, OnDestroy and a swap may all call it. The prop
    /// may already be destroyed, hence the repeated alive checks; the hand's own state is cleared
    /// either way.
    /// </summary>
    public void Release()
    {
        var prop = Held;
        if (prop == null) return;
        if (_joint != null)
        {
            if (EngineObject.IsAlive(_joint))
            {
                // Off at once: the joint goes only at the end of the frame, and a throw made from the input pass
                // would otherwise be dragged back towards the hand by its drive in this frame's physics steps.
                _joint.Enabled = false;
                _joint.Destroy();
            }
            _joint = null;
        }
        bool wasInView = _inView;
        var body = EngineObject.IsAlive(prop) ? prop.Body : null;
        if (wasInView)
        {
            _inView = false;
            if (EngineObject.IsAlive(prop)) SetCollidersEnabled(prop, true);
            if (body != null)
            {
                _setDown.SetDown(prop, body, HoldOrigin ?? Transform, Transform, _ownColliders);
                // Grab skips this for a tool in view, whose colliders were off. It is needed now
                // that they are on again beside the holder, and the queue below ends it.
                SetSelfCollision(prop, ignore: true);
                body.IsKinematic = false;
                // The tool starts from rest, without any motion left from being carried.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        if (EngineObject.IsAlive(prop)) prop.RemoveHolder(this);
        // Damping returns only once nobody holds the prop. A saved 0.05 comes back as 0.05 for a
        // jointed prop but as 1 for a tool, while a tool's saved 2 stays 2.
        if (EngineObject.IsAlive(prop) && prop.Holders.Count == 0 && body != null)
            body.AngularDrag = wasInView ? MathF.Max(_savedAngularDamping, ReleasedToolAngularDamping) : _savedAngularDamping;
        if (EngineObject.IsAlive(prop) && Config != null)
        {
            // The prop gets time to clear the holder's body: released at 10.0 s with a delay of
            // 0.5, it collides again from the first physics step at or after 10.5 s.
            float due = Time.TimeSeconds + Config.SelfCollisionDelay;
            for (int i = 0; i < prop.Colliders.Count; i++) _pendingCollisionRestore.Add((prop.Colliders[i], due));
        }
        Held = null;
        _horizontalLag = 0f;
        LeashDirection = Vector3.Zero;
    }

    /// <summary>
    /// Releases first, so the joint no longer pulls and a tool is already set down at rest, then
    /// adds the speed. VelocityChange ignores mass, which is why the mass goes into ThrowSpeed
    /// instead.
    /// </summary>
    public void Throw()
    {
        var prop = Held;
        if (prop == null || Config == null) return;
        var forward = (HoldOrigin ?? Transform).Forward;
        Release();
        var body = EngineObject.IsAlive(prop) ? prop.Body : null;
        if (body == null) return;
        var velocityChange = forward * GrabMath.ThrowSpeed(Config.ThrowImpulse, body.Mass, Config.MaxThrowSpeed);
        body.AddForce(velocityChange, ForceMode.VelocityChange);
        prop.NotifyThrown(velocityChange);
    }

    /// <summary>
    /// Multiplies a factor for this carrier's share of the mass by one for the lag, so 0.8 and 0.5
    /// give 0.4. Empty hands give 1, and a prop without a body counts as weighing 0.
    /// </summary>
    public float CarrySpeedMultiplier
    {
        get
        {
            var prop = Held;
            if (prop == null || Config == null) return 1f;
            float mass = prop.Body?.Mass ?? 0f;
            return GrabMath.CarrySpeedMultiplier(GrabMath.MassShare(mass, prop.CarrierCount), Config.HeavyMass,
                       Config.MinSpeedMultiplier) *
                   GrabMath.TetherMultiplier(_horizontalLag, Config.TetherStartLag, Config.TetherFullLag,
                       Config.TetherMinMultiplier);
        }
    }

    public float LeashTension
    {
        get
        {
            var prop = Held;
            if (prop == null || Config == null || prop.CarrierCount <= 1) return 0f;
            return GrabMath.LeashTension(_horizontalLag, Config.TetherStartLag, Config.TetherFullLag);
        }
    }

    protected override void FixedUpdate()
    {
        // Comes before the check for a held prop, because restores fall due mostly after the hands
        // are empty.
        RestoreDueCollisions();
        var prop = Held;
        if (prop == null || Config == null) return;
        if (!EngineObject.IsAlive(prop))
        {
            Held = null;
            _inView = false;
            _joint = null;
            return;
        }
        var hold = HoldPoint;
        _hand?.MovePosition(hold);
        if (_inView || _joint == null)
        {
            _horizontalLag = 0f;
            LeashDirection = Vector3.Zero;
            return;
        }
        var anchor = _joint.WorldAnchors.Anchor;
        var lag = hold - anchor;
        // Sag is left out of the lag but counts towards the break distance. A spot 0.4 m below and
        // 0.3 m behind the hold point has a lag of 0.3 but a distance of 0.5.
        lag.Y = 0f;
        LeashDirection = lag;
        _horizontalLag = lag.Length();
        float breakDistance = prop.CarrierCount < 2 ? Config.BreakDistance : Config.SharedBreakDistance;
        // In a shared carry through the server, the server's proxy hand decides about dropping.
        if (prop.IsCarriedViaServer) return;
        if (Vector3.Distance(anchor, hold) > breakDistance) Release();
    }

    /// <summary>
    /// Placed after the frame's updates, so the tool keeps up with a view that moved during them.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_inView && Held != null) PlaceInView();
    }

    /// <summary>
    /// The offset is in the origin's local space: an unrotated, unscaled origin at (0, 1.6, 0) puts
    /// the tool at (0.3, 1.32, 0.6). The body is made kinematic so that gravity does not pull it
    /// between placements.
    /// </summary>
    private void PlaceInView()
    {
        var prop = Held;
        var origin = HoldOrigin;
        if (prop == null || origin == null) return;
        var position = origin.TransformPoint(InViewOffset);
        var body = prop.Body;
        if (body != null)
        {
            body.IsKinematic = true;
            body.Teleport(position, origin.Rotation);
        }
        else prop.Transform.SetPositionAndRotation(position, origin.Rotation);
    }

    private void RestoreDueCollisions()
    {
        float now = Time.TimeSeconds;
        // Backwards, so that RemoveAt does not shift entries still to be visited.
        for (int i = _pendingCollisionRestore.Count - 1; i >= 0; i--)
        {
            var (collider, due) = _pendingCollisionRestore[i];
            if (due > now) continue;
            _pendingCollisionRestore.RemoveAt(i);
            if (!EngineObject.IsAlive(collider)) continue;
            // Grabbed again before the delay ran out: this entry is dropped, and the next Release
            // queues a new one.
            if (Held != null && Held.Colliders.Contains(collider)) continue;
            foreach (var own in _ownColliders)
                if (EngineObject.IsAlive(own)) Physics.IgnoreCollision(collider, own, false);
        }
    }

    /// <summary>
    /// Covers each pairing of a prop collider with an own collider, so 3 and 2 make 6 pairs;
    /// destroyed ones are skipped.
    /// </summary>
    private void SetSelfCollision(GrabbableProp prop, bool ignore)
    {
        for (int c = 0; c < prop.Colliders.Count; c++)
        {
            var collider = prop.Colliders[c];
            if (!EngineObject.IsAlive(collider)) continue;
            foreach (var own in _ownColliders)
                if (EngineObject.IsAlive(own)) Physics.IgnoreCollision(collider, own, ignore);
        }
    }

    private static void SetCollidersEnabled(GrabbableProp prop, bool on)
    {
        for (int c = 0; c < prop.Colliders.Count; c++)
            if (EngineObject.IsAlive(prop.Colliders[c])) prop.Colliders[c].Enabled = on;
    }
}
