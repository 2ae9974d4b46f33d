/*
 * Turns a press of the push key into one delayed shove. TryStartPush opens the gesture and stores
 * the strength and any active override; Update waits for the contact time and then calls Push,
 * which aims afresh from the eyes, so the target is chosen at contact and not at the key press.
 * Push hands the blow to the override, the router or Apply, in that order. Two clocks limit the
 * rate: the gesture clock runs from the key press, the cooldown only from a shove that found a
 * target.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>The push key: the avatar shoves whatever stands before its eyes, a fixed moment into a visible
/// wind-up. A normal shove moves a player aside, a sprinting one knocks him over; a client's shove of a
/// networked object goes to the server through the router.</summary>
public sealed class PlayerPush : Component
{
    public const string MissingReferencesError = "PlayerPush: не заданы ссылки.";
    /// <summary>
    /// Size of the reused hit buffer, so one cast looks at no more than 16 hits.
    /// </summary>
    public const int MaxHits = 16;
    /// <summary>
    /// Least upward part of a surface normal that counts as floor: 0.7 is a slope of about 45
    /// degrees. Steeper surfaces block the shove.
    /// </summary>
    public const float FloorNormalThreshold = 0.7f;

    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    /// <summary>
    /// The reader actually subscribed to, kept apart from Input so that OnDisable detaches from the
    /// same one even if Input was replaced meanwhile.
    /// </summary>
    private PlayerInputReader? _subscribedInput;
    /// <summary>
    /// Set only when Push finds a target of its own. With the default tuning a hit lands 0.18 s
    /// after the key and frees the next shove at about 0.78 s; a miss frees it at 0.64 s.
    /// </summary>
    private float _readyTime;
    private float _gestureReady;
    private float _contactAt;
    private bool _pending;
    private bool _strong;
    /// <summary>
    /// The override that accepted the start, compared at contact so that a shove begun in one
    /// activity does not land in another.
    /// </summary>
    private IPlayerPushOverride? _pendingActivity;

    public PlayerPushConfig? Config { get; set; }
    public PlayerInputReader? Input { get; set; }

    /// <summary>The eyes: the shove starts here and goes along their forward, so the view's pitch counts.</summary>
    public Transform? Origin { get; set; }

    public RagdollController? Ragdoll { get; set; }
    public PropGrabber? Grabber { get; set; }
    public IPushRouter? Router { get; set; }

    public event Action? Started;
    public event Action? Pushed;

    public bool IsWindingUp => _pending;
    /// <summary>
    /// Outlasts IsWindingUp: the gesture goes on after the contact until its full length has
    /// passed.
    /// </summary>
    public bool IsGestureActive => Time.TimeSeconds < _gestureReady;

    protected override void Awake()
    {
        // Only these three are required; a missing Ragdoll, Grabber or Router just switches off
        // the check or route that uses it.
        if (Config != null && Input != null && Origin != null) return;
        Log.Error(MissingReferencesError);
        Enabled = false;
    }

    protected override void OnEnable()
    {
        if (_subscribedInput != null || Input == null) return;
        _subscribedInput = Input;
        Input.PushPressed += OnPushKey;
    }

    protected override void OnDisable()
    {
        // Disabling during the wind-up cancels the shove. The two clocks stay, so disabling and
        // enabling again does not shorten a wait.
        _pending = false;
        _pendingActivity = null;
        if (_subscribedInput == null) return;
        _subscribedInput.PushPressed -= OnPushKey;
        _subscribedInput = null;
    }

    private void OnPushKey() => TryStartPush(Input != null && Input.SprintHeld);

    private bool IsDown => Ragdoll != null && Ragdoll.IsDown;
    private bool IsHolding => Grabber != null && Grabber.IsHolding;

    private static IPlayerPushOverride? Override =>
        ServiceLocator.TryGet<IPlayerPushOverride>(out var found) ? found : null;

    public bool TryStartPush(bool strong)
    {
        float now = Time.TimeSeconds;
        if (_pending || now < _readyTime || now < _gestureReady || IsDown || IsHolding || Config == null) return false;
        var activity = Override;
        // An override that cannot start a timed push is still offered the key at once. If it
        // handles it, no gesture starts and the result is false.
        if (activity != null && !activity.CanStartPush)
        {
            // An override that does not take the key (its game is not in a state to) leaves the ordinary shove.
            if (activity.TryHandlePush(out _)) return false;
            activity = null;
        }
        _pendingActivity = activity;
        _strong = strong;
        _pending = true;
        var animation = Config.Animation;
        // By default 0.64 s times 0.28, about 0.18 s after the key. Without an animation the
        // contact is due at once and the cooldown stands in for the gesture length.
        _contactAt = now + (animation?.ContactSeconds ?? 0f);
        _gestureReady = now + (animation?.Seconds ?? Config.Cooldown);
        Started?.Invoke();
        return true;
    }

    protected override void Update()
    {
        if (!_pending || Time.TimeSeconds < _contactAt) return;
        // Cleared before the checks below, so a start gives at most one attempt, even when that
        // attempt is refused.
        _pending = false;
        var started = _pendingActivity;
        _pendingActivity = null;
        // The override must be the same object and still willing; otherwise the shove is dropped
        // and does not turn into an ordinary one.
        if (started != null && (!ReferenceEquals(Override, started) || !started.CanStartPush)) return;
        Push(_strong);
    }

    public bool Push(bool strong)
    {
        // Checked again because the avatar may have been knocked down or have grabbed something
        // during the wind-up.
        if (Config == null || Origin == null || Time.TimeSeconds < _readyTime || IsDown || IsHolding) return false;
        var activity = Override;
        if (activity != null && activity.TryHandlePush(out bool performed))
        {
            if (performed) Pushed?.Invoke();
            return performed;
        }
        var eye = Origin.Position;
        if (!FindTarget(eye, Origin.Forward, out var hit)) return false;
        _readyTime = Time.TimeSeconds + Config.Cooldown;
        // Pitch helps to choose the target but not the push direction. With a bias of 0.2 and an
        // impulse of 40, about 39 goes forward and 8 upward.
        var direction = Flat(Origin.Forward) + Vector3.UnitY * Config.UpwardBias;
        direction = direction.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(direction);
        var impulse = direction * (strong ? Config.SprintImpulse : Config.Impulse);
        // At distance zero the sphere already touches the collider at its start, so the point is
        // taken from the collider itself.
        var point = hit.Distance <= 0f ? hit.Collider.ClosestPoint(eye) : hit.Point;
        // Applied here only when the router declines; doing both would push the target twice.
        if (Router == null || !Router.TryRoute(hit.Collider, impulse, point)) Apply(hit.Collider, impulse, point);
        Pushed?.Invoke();
        return true;
    }

    /// <summary>Whether a player stands within the shove's reach straight ahead of the body.</summary>
    public bool HasCharacterAhead
    {
        get
        {
            if (Config == null || Origin == null) return false;
            var forward = Flat(Origin.Forward);
            // Cast from the body's position along the level heading, unlike Push, which uses the
            // eyes and their pitch. A nearer prop or wall makes the answer false.
            if (forward == Vector3.Zero || !FindTarget(Transform.Position, forward, out var hit)) return false;
            return hit.Collider.GetComponentInParent<NetworkPlayer>() != null ||
                   hit.Collider.GetComponentInParent<RagdollController>() != null;
        }
    }

    /// <summary>The nearest pushable hit, unless a wall or other steep surface comes first; floors never block.</summary>
    private bool FindTarget(Vector3 origin, Vector3 direction, out RaycastHit target)
    {
        target = default;
        var config = Config!;
        int count = Physics.SphereCastNonAlloc(origin, config.Radius, direction, _hits, config.Range, config.Mask,
            QueryTriggers.Ignore);
        float nearestPushable = float.MaxValue, nearestBlocker = float.MaxValue;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            var hit = _hits[i];
            var collider = hit.Collider;
            // The avatar's own colliders lie within the cast and would otherwise be hit first.
            if (collider == null || collider.Transform == Transform || collider.Transform.IsChildOf(Transform)) continue;
            if (IsPushable(collider))
            {
                if (hit.Distance < nearestPushable)
                {
                    nearestPushable = hit.Distance;
                    target = hit;
                    found = true;
                }
            }
            else if (Vector3.Dot(hit.Normal, Vector3.UnitY) < FloorNormalThreshold && hit.Distance < nearestBlocker)
                nearestBlocker = hit.Distance;
        }
        // Drops the references to colliders, which the buffer would otherwise hold until a later
        // cast overwrites them.
        Array.Clear(_hits, 0, count);
        // A tie goes to the target. A crate at 1.0 m behind a wall at 0.8 m is not pushed, and
        // there is no search for another one.
        return found && nearestPushable <= nearestBlocker;
    }

    /// <summary>
    /// The router is asked last, which lets a body that is kinematic here still count as a target
    /// when the server would push it.
    /// </summary>
    private bool IsPushable(Collider collider) =>
        collider.GetComponentInParent<IImpactReceiver>() != null ||
        collider.AttachedRigidbody is { IsKinematic: false } ||
        Router?.IsRemotelyPushable(collider) == true;

    private static void Apply(Collider collider, Vector3 impulse, Vector3 point)
    {
        // A receiver decides for itself what the impulse does, so it takes precedence over the
        // rigidbody and gets no contact point.
        var receiver = collider.GetComponentInParent<IImpactReceiver>();
        if (receiver != null)
        {
            receiver.ReceiveImpact(impulse);
            return;
        }
        if (collider.AttachedRigidbody is { IsKinematic: false } body) body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
    }

    /// <summary>
    /// Level unit direction, or zero when the vector is almost vertical, where normalizing would
    /// divide by nearly nothing.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(flat);
    }
}
