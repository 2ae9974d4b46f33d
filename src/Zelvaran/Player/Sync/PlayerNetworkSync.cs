using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>Makes one avatar look the same on every peer and keeps its owner honest. The root position travels by
/// the transform synchronization; facing, animation inputs, crouch, emote, seat and ragdoll state with the hips
/// travel as snapshots that the owner sends to the server and the server relays to the others. On the server it
/// checks every position update of a client's avatar, the snapshots themselves and the shoves a client asks it to
/// deliver, and it routes impacts on the avatar to the peer that simulates it. The checks and the remote view are
/// plain classes behind it (<see cref="MovementCheck"/>, <see cref="SnapshotGuard"/>, <see cref="PushCheck"/>,
/// <see cref="RemoteAvatarView"/>); this component holds the wire, the scene references and the routing.</summary>
public sealed class PlayerNetworkSync : NetworkBehaviour, IPushRouter
{
    public const float TeleportArrivalTolerance = MovementCheck.TeleportArrivalTolerance;

    /// <summary>Longest time one reported step may use up, s (see <see cref="Zelvaran.Player.MovementCheck"/>).</summary>
    public const float MaxCheckedStep = MovementCheck.MaxCheckedStep;

    public const float MaxHipsDistance = SnapshotGuard.MaxHipsDistance;
    public const float MinSnapshotRateLimit = SnapshotGuard.MinSnapshotRateLimit;
    public const float SnapshotBurst = SnapshotGuard.SnapshotBurst;
    public const float RagdollGraceSpacing = SnapshotGuard.RagdollGraceSpacing;
    public const float SeatTolerance = MovementCheck.SeatTolerance;
    public const float SeatLagSeconds = MovementCheck.SeatLagSeconds;
    public const float BenchReach = MovementCheck.BenchReach;

    public const string EmoteIndexParameter = RemoteAvatarView.EmoteIndexParameter;
    public const string IsEmotingParameter = RemoteAvatarView.IsEmotingParameter;
    public const string EmoteStartParameter = RemoteAvatarView.EmoteStartParameter;

    /// <summary>Damping of the remote "Speed" parameter when no animation tuning is set.</summary>
    public const float DefaultSpeedDampTime = 0.1f;

    /// <summary>Snapshots per second the owner sends when no tuning is set.</summary>
    private const float DefaultSendRate = 20f;

    private readonly MovementCheck _movementCheck = new();
    private readonly SnapshotGuard _snapshotGuard = new();
    private readonly RemoteAvatarView _remoteView = new();
    private readonly PushCheck _pushCheck = new();
    private readonly TokenBucket _positionBucket = new(SnapshotGuard.SnapshotBurst);
    private readonly SnapshotSendRule _sendRule = new();
    private int _observersSeen;

    private RagdollController? _ragdoll;
    private NetworkTransform? _networkTransform;
    private NetworkTransform? _subscribedTransform;
    private Rigidbody? _body;
    private PlayerSeat? _seat;

    private ServerRpc<PlayerSnapshot> _serverReceiveSnapshot = null!;
    private ObserversRpc<PlayerSnapshot> _observersReceiveSnapshot = null!;
    private TargetRpc<Vector3> _targetCorrectPosition = null!;
    private TargetRpc<Vector3> _targetReceiveImpact = null!;
    private ServerRpc<NetworkObject?, Vector3, Vector3> _serverPush = null!;

    private float _sendTimer;
    private bool _ownerDropped;

    // ---------------------------------------------------------------- scene references

    public PlayerNetworkConfig? Config { get; set; }
    public PlayerMovement? Movement { get; set; }
    public PlayerCamera? Camera { get; set; }
    public Animator? Animator { get; set; }

    /// <summary>The emotes whose state the snapshots carry; optional.</summary>
    public PlayerEmotes? Emotes { get; set; }

    /// <summary>The emote shown on this peer from the owner's snapshots, −1 for none.</summary>
    public int RemoteEmote => _remoteView.ShownEmote;

    /// <summary>The model transform that turns horizontally with the look.</summary>
    public Transform? Model { get; set; }

    /// <summary>The animation tuning, for the damping of the remote "Speed" parameter.</summary>
    public PlayerAnimationConfig? AnimationConfig { get; set; }

    /// <summary>Damping of the remote "Speed" parameter, seconds, while no animation tuning is set.</summary>
    public float SpeedDampTime { get; set; } = DefaultSpeedDampTime;

    /// <summary>The avatar's ragdoll; impacts on it are offered to this component first.</summary>
    public RagdollController? Ragdoll
    {
        get => _ragdoll;
        set
        {
            if (_ragdoll != null && _ragdoll != value && _ragdoll.ImpactRouter == RouteImpactDelegate) _ragdoll.ImpactRouter = null;
            _ragdoll = value;
            if (value != null) value.ImpactRouter = RouteImpactDelegate;
        }
    }

    /// <summary>The transform synchronization whose received updates the server checks.</summary>
    public NetworkTransform? NetworkTransform
    {
        get => _networkTransform;
        set
        {
            _networkTransform = value;
            if (value != null) value.AcceptRemotePose = AcceptRemotePoseDelegate;
            if (_subscribedTransform != null) SubscribeMovementCheck();
        }
    }

    /// <summary>The pusher's shove tuning the server checks a shove request against; none refuses every request
    /// (an avatar without a push component shoves nothing).</summary>
    public PushValidation.Limits? PushLimits { get; set; }

    /// <summary>Answers whether a collider belongs to a spawned networked prop that no other peer holds.</summary>
    public Func<Collider, bool>? PushableProp { get; set; }

    // ---------------------------------------------------------------- state

    /// <summary>Server: the avatar sits in a seat or vehicle. Leaving it pauses the movement check for the grace
    /// time, since leaving a vehicle moves the avatar far at once.</summary>
    public bool ServerSeated
    {
        get => _movementCheck.Seated;
        set => SetServerSeated(value, Time.TimeAsDouble);
    }

    internal void SetServerSeated(bool seated, double now) =>
        _movementCheck.SetSeated(seated, Transform.Position, now, Config?.GraceAfterRagdoll ?? 1f);

    /// <summary>Server: movement steps that had to be clamped, and reports that were no number at all.</summary>
    public int Violations => _movementCheck.Violations;

    public bool HasRemoteState => _remoteView.HasSnapshot;

    /// <summary>Server: snapshots refused for their rate or their values.</summary>
    public int DroppedSnapshots => _snapshotGuard.Dropped;

    internal PlayerSnapshot LastServerSnapshot => _snapshotGuard.Last;

    /// <summary>Server: the owner has sent at least one snapshot that was kept.</summary>
    internal bool HasServerSnapshot => _snapshotGuard.HasSnapshot;

    internal PlayerSnapshot RemoteSnapshot => _remoteView.Snapshot;

    /// <summary>The owner's (or an unspawned avatar's) crouch from the movement; elsewhere the snapshot's: the
    /// server's last one from the owner where a server runs, else the last one relayed.</summary>
    public bool IsCrouching
    {
        get
        {
            var obj = NetworkObject;
            if (obj == null || !obj.IsSpawned || IsOwner) return Movement != null && Movement.IsCrouching;
            return obj.IsServerInitialized ? _snapshotGuard.Last.Crouching : _remoteView.Snapshot.Crouching;
        }
    }

    private Func<Vector3, bool>? _routeImpact;
    private Func<Vector3, bool> RouteImpactDelegate => _routeImpact ??= RouteImpact;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnRegisterNetwork()
    {
        PlayerSnapshot.RegisterSerializer();
        // Wire order: exactly these five, on every peer.
        _serverReceiveSnapshot = AddServerRpc<PlayerSnapshot>(OnServerReceiveSnapshot, requireOwnership: true);
        _observersReceiveSnapshot = AddObserversRpc<PlayerSnapshot>(ApplySnapshot, excludeOwner: true);
        _targetCorrectPosition = AddTargetRpc<Vector3>(OnTargetCorrectPosition);
        _targetReceiveImpact = AddTargetRpc<Vector3>(OnTargetReceiveImpact);
        _serverPush = AddServerRpc<NetworkObject?, Vector3, Vector3>(OnServerPush, requireOwnership: true);
    }

    protected override void Awake()
    {
        base.Awake();
        _body = GetComponent<Rigidbody>();
        _seat = GetComponent<PlayerSeat>();
        _networkTransform ??= GetComponent<NetworkTransform>();
        if (_networkTransform != null) _networkTransform.AcceptRemotePose = AcceptRemotePoseDelegate;
        if (_ragdoll != null) _ragdoll.ImpactRouter = RouteImpactDelegate;
    }

    protected override void OnStartServer() => SubscribeMovementCheck();

    protected override void OnStopServer()
    {
        if (_subscribedTransform != null) _subscribedTransform.DataReceived -= OnTransformData;
        _subscribedTransform = null;
    }

    protected override void OnDestroy()
    {
        OnStopServer();
        if (_ragdoll != null && _ragdoll.ImpactRouter == RouteImpactDelegate) _ragdoll.ImpactRouter = null;
    }

    private void SubscribeMovementCheck()
    {
        if (_subscribedTransform != null) _subscribedTransform.DataReceived -= OnTransformData;
        _subscribedTransform = _networkTransform ?? GetComponent<NetworkTransform>();
        if (_subscribedTransform != null) _subscribedTransform.DataReceived += OnTransformData;
    }

    protected override void Update()
    {
        if (!IsSpawned) return;
        float dt = Time.DeltaTime;
        if (IsServerInitialized) ServerBringNewcomersUpToDate();
        if (IsOwner)
        {
            SendIfDue(dt);
            return;
        }
        if (_movementCheck.ViolationsSustained) DropViolatingOwner();
        if (_remoteView.HasSnapshot) ApplyContinuous(dt);
    }

    /// <summary>Server: the owner kept breaking the movement rules; its connection is closed once, with one line.
    /// Done from the frame, never from inside the handler of the owner's own update.</summary>
    private void DropViolatingOwner()
    {
        var obj = NetworkObject;
        var owner = obj?.Owner;
        var manager = NetworkManager;
        if (_ownerDropped || obj == null || !obj.IsServerInitialized || owner == null || owner.IsLocalClient
            || !owner.IsActive || manager == null)
            return;
        _ownerDropped = true;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[Net] Сервер: клиент #{0} нарушил правила движения {1} раз за {2} с — отключаю. Нарушений всего: {3}.",
            owner.ClientId, ViolationBurst.Limit, ViolationBurst.Span, Violations));
        manager.Server.Kick(owner);
    }

    // ---------------------------------------------------------------- owner: sending and capture

    private void SendIfDue(float dt)
    {
        _sendTimer += dt;
        float interval = Config?.SendInterval ?? 1f / DefaultSendRate;
        if (_sendTimer < interval) return;
        float elapsed = _sendTimer;
        // Reset rather than subtract: the rate follows the frame rate and never exceeds the configured one.
        _sendTimer = 0f;
        var snapshot = Capture();
        if (_sendRule.ShouldSend(snapshot, elapsed)) _serverReceiveSnapshot.Send(snapshot, Channel.Unreliable);
    }

    /// <summary>Owner: the snapshots that went out and those held back as showing nothing new.</summary>
    public int SnapshotsSent => _sendRule.Sent;
    public int SnapshotsHeld => _sendRule.Held;

    protected override void OnOwnershipClient(int previousOwnerId) => _sendRule.Reset();

    /// <summary>Server: a standing avatar sends a snapshot only once a second, so a connection that was just sent
    /// the avatar (a late joiner, a reconnect) gets the last one at once instead of up to a second later.</summary>
    private void ServerBringNewcomersUpToDate()
    {
        var obj = NetworkObject;
        if (obj == null || obj.ObserversAdded == _observersSeen) return;
        _observersSeen = obj.ObserversAdded;
        if (_snapshotGuard.HasSnapshot) _observersReceiveSnapshot.Send(_snapshotGuard.Last, Channel.Reliable);
    }

    /// <summary>The owner's view of its avatar as the others must see it.</summary>
    public PlayerSnapshot Capture()
    {
        var seat = _seat;
        bool seated = seat != null && seat.IsSeated;
        var vehicleSeat = seat?.VehicleSeat;
        float yaw = vehicleSeat != null ? YawOf(vehicleSeat.Rotation)
            : Camera != null ? Camera.Yaw
            : Model != null ? YawOf(Model.Rotation) : 0f;
        var movement = Movement;
        float speed = seated || movement == null ? 0f : movement.HorizontalSpeed;
        float vertical = seated || movement == null ? 0f : movement.Velocity.Y;
        bool grounded = seated || (movement != null && movement.IsGrounded);
        // Shown only in somebody else's car seat: the crouch is the sitting pose there.
        bool crouching = (movement != null && movement.IsCrouching) || (seated && !seat!.UsesPose);
        var ragdoll = _ragdoll;
        bool ragdolled = ragdoll != null && ragdoll.IsRagdolled;
        var hipsPosition = ragdoll != null ? ragdoll.HipsPosition : Transform.Position;
        var hipsRotation = ragdoll != null ? ragdoll.HipsRotation : Quaternion.Identity;
        var emotes = Emotes;
        bool emoting = emotes != null && EngineObject.IsAlive(emotes) && emotes.IsEmoting
                       && PlayerEmoteIds.IsValid(emotes.CurrentEmote);
        byte emoteIndex = emoting ? (byte)emotes!.CurrentEmote : (byte)0;
        return new PlayerSnapshot(yaw, speed, vertical, grounded, crouching, emoting, emoteIndex, ragdolled, seated,
            hipsPosition, hipsRotation);
    }

    private static float YawOf(Quaternion rotation) => MathEx.ToEuler(rotation).Y;

    // ---------------------------------------------------------------- server: relay

    private void OnServerReceiveSnapshot(PlayerSnapshot snapshot, NetworkConnection caller)
    {
        if (!ServerAcceptSnapshot(ref snapshot, Time.TimeAsDouble, Time.UnscaledTimeAsDouble)) return;
        _observersReceiveSnapshot.Send(snapshot, Channel.Unreliable);
    }

    /// <summary>The server's judgement of one snapshot from the owner: too many are dropped, non-finite ones are
    /// dropped and count as violations, the hips are kept near the root, a knock-down earns the check's grace
    /// once and counts a fall. False when the snapshot must not be relayed.</summary>
    internal bool ServerAcceptSnapshot(ref PlayerSnapshot s, double now, double realNow)
    {
        var judgement = _snapshotGuard.Judge(ref s, Transform.Position, Config?.SendRate ?? DefaultSendRate, realNow, OwnerId);
        switch (judgement)
        {
            case SnapshotJudgement.TooFrequent:
                return false;
            case SnapshotJudgement.NotFinite:
            case SnapshotJudgement.OutOfBounds:
                _movementCheck.CountViolation(realNow);
                return false;
            case SnapshotJudgement.KnockedDown:
                if (_snapshotGuard.TryTakeGrace(now)) _movementCheck.Grace(now + (Config?.GraceAfterRagdoll ?? 1f));
                // The host's own avatar counts its falls where its ragdoll falls; a client's avatar is counted
                // here, also on a dedicated server where no ragdoll of it ever falls.
                var owner = NetworkObject?.Owner;
                if (owner == null || !owner.IsLocalClient) GetComponent<NetworkPlayer>()?.ServerCountFall();
                return true;
            default:
                return true;
        }
    }

    // ---------------------------------------------------------------- observers: applying snapshots

    /// <summary>A ragdolled snapshot fells a standing body or moves a fallen one's hips; anything else (also a
    /// fall reported from a car seat, where the avatar stays seated and upright) gets a fallen body up.</summary>
    internal static RemoteRagdollAction DecideRemoteRagdoll(bool snapshotRagdolled, bool shownInVehicleSeat, bool fallen) =>
        RemoteAvatarView.DecideRagdoll(snapshotRagdolled, shownInVehicleSeat, fallen);

    /// <summary>An observer's handling of a relayed snapshot (out of order ones too: the next one overwrites).</summary>
    internal void ApplySnapshot(PlayerSnapshot s)
    {
        if (!_remoteView.Accepts(s, OwnerId, Time.UnscaledTimeAsDouble)) return;
        _remoteView.Apply(s, _seat, _ragdoll, Animator);
    }

    /// <summary>Peer: remote snapshots and root poses refused for being out of the world or of a body's limits.</summary>
    public int RefusedRemote => _remoteView.Refused;

    private Func<Vector3, Quaternion, bool>? _acceptRemotePose;
    private Func<Vector3, Quaternion, bool> AcceptRemotePoseDelegate =>
        _acceptRemotePose ??= (p, r) => _remoteView.AcceptsRoot(p, r, OwnerId, Time.UnscaledTimeAsDouble);

    /// <summary>Each frame on a peer that shows somebody else's avatar: turn the model and feed the animator.</summary>
    internal void ApplyContinuous(float dt) =>
        _remoteView.Follow(dt, _seat, _ragdoll, Model, Animator, Config?.YawLerpSpeed ?? 15f,
            AnimationConfig?.SpeedDampTime ?? SpeedDampTime);

    // ---------------------------------------------------------------- server: movement check

    private void OnTransformData(in TransformRecord previous, ref TransformRecord next)
    {
        var obj = NetworkObject;
        if (obj == null || !obj.IsServerInitialized) return;
        var owner = obj.Owner;
        // The server's own avatar is simulated here; an avatar without a live owner reports nothing to check.
        if (owner == null || owner.IsLocalClient || !owner.IsActive) return;
        var position = next.Position;
        var verdict = ServerScreenUpdate(previous.Tick, next.Tick, position, next.Rotation, Time.UnscaledTimeAsDouble);
        if (verdict == MoveVerdict.Dropped)
        {
            next.Dropped = true;
            return;
        }
        if (Config == null || !Config.ValidateMovement) return;
        // Before the first update the server's own copy is where the avatar was spawned or handed over.
        var from = previous.Tick == 0 ? Transform.Position : previous.Position;
        verdict = CheckMovement(previous.Tick, from, next.Tick, ref position, Time.TimeAsDouble, Time.UnscaledTimeAsDouble);
        if (verdict == MoveVerdict.Dropped)
        {
            next.Dropped = true;
            return;
        }
        next.Position = position;
        if (verdict == MoveVerdict.Corrected) _targetCorrectPosition.Send(owner, position);
    }

    /// <summary>What every update of a client's avatar passes first: its own rate limit (by the snapshots' rule,
    /// in a bucket of its own, since an honest owner sends both streams at full rate), a later tick, a place in
    /// the world and a unit rotation. <paramref name="realNow"/> is unscaled time.</summary>
    internal MoveVerdict ServerScreenUpdate(uint previousTick, uint nextTick, Vector3 position, Quaternion rotation,
        double realNow)
    {
        float rate = SnapshotGuard.RateLimit(_networkTransform?.SendRate ?? DefaultSendRate);
        if (!_positionBucket.TryTake(realNow, rate))
            return _movementCheck.Drop(realNow, OwnerId, "шлёт обновления положения чаще допустимого", false);
        return _movementCheck.Screen(previousTick, nextTick, position, rotation, realNow, OwnerId);
    }

    /// <summary>Server: updates of the root refused unapplied (rate, order, bounds, rotation).</summary>
    public int DroppedUpdates => _movementCheck.Dropped;

    /// <summary>The server's check of one reported step from <paramref name="from"/> to <paramref name="to"/>;
    /// <paramref name="to"/> becomes the position the server accepts.</summary>
    internal MoveVerdict CheckMovement(uint previousTick, Vector3 from, uint nextTick, ref Vector3 to, double now) =>
        CheckMovement(previousTick, from, nextTick, ref to, now, now);

    /// <summary>The same, with <paramref name="realNow"/> the server's real clock apart from game time.</summary>
    internal MoveVerdict CheckMovement(uint previousTick, Vector3 from, uint nextTick, ref Vector3 to, double now,
        double realNow)
    {
        float sprint = Movement?.Config?.SprintSpeed ?? new PlayerMovementConfig().SprintSpeed;
        var limits = new MovementCheck.Limits(Config ?? new PlayerNetworkConfig(), _snapshotGuard.Last.Ragdolled, sprint);
        return _movementCheck.Check(previousTick, from, nextTick, ref to, now, realNow, limits, _seat?.VehicleSeat, OwnerId);
    }

    /// <summary>Server: the owner is about to arrive near <paramref name="position"/>; the arrival is accepted
    /// once until game time + <paramref name="seconds"/>.</summary>
    public void ExpectTeleport(Vector3 position, float seconds) => ExpectTeleport(position, seconds, Time.TimeAsDouble);

    internal void ExpectTeleport(Vector3 position, float seconds, double now) => _movementCheck.ExpectTeleport(position, seconds, now);

    private void OnTargetCorrectPosition(Vector3 position)
    {
        if (!MathEx.IsFinite(position)) return;
        Transform.Position = position;
        if (_body == null || _body.IsKinematic) return;
        _body.Position = position;
        var v = _body.Velocity;
        _body.Velocity = new Vector3(0f, v.Y, 0f);
    }

    // ---------------------------------------------------------------- impacts

    /// <summary>Offered every impact on the avatar's ragdoll first; true when it was dealt with elsewhere (sent to
    /// the owner or dropped), false when the ragdoll applies it itself.</summary>
    public bool RouteImpact(Vector3 impulse)
    {
        var obj = NetworkObject;
        if (obj == null || !obj.IsSpawned) return false;
        bool isServer = obj.IsServerInitialized && NetworkManager?.Server.Started == true;
        var owner = obj.Owner;
        bool ownerValid = owner != null && owner.IsActive;
        switch (ImpactRouting.Decide(true, isServer, obj.IsOwner, ownerValid))
        {
            case ImpactRoute.Local:
                return false;
            case ImpactRoute.SendToOwner:
                _targetReceiveImpact.Send(owner!, impulse);
                return true;
            default:
                return true;
        }
    }

    private void OnTargetReceiveImpact(Vector3 impulse)
    {
        if (!MathEx.IsFinite(impulse)) return;
        _ragdoll?.ReceiveImpactLocal(impulse);
    }

    // ---------------------------------------------------------------- pushes

    /// <summary>A client without a server asks the server to deliver its shoves of networked objects.</summary>
    private bool RoutesPushes =>
        IsSpawned && IsClientInitialized && NetworkManager?.Server.Started != true;

    public bool IsRemotelyPushable(Collider target)
    {
        if (!RoutesPushes || !EngineObject.IsAlive(target)) return false;
        return PushableProp?.Invoke(target) == true;
    }

    public bool TryRoute(Collider target, Vector3 impulse, Vector3 point)
    {
        if (!RoutesPushes || !EngineObject.IsAlive(target)) return false;
        var obj = target.GetComponentInParent<NetworkObject>();
        if (obj == null || !obj.IsSpawned || obj == NetworkObject) return false;
        _serverPush.Send(obj, impulse, point);
        return true;
    }

    private void OnServerPush(NetworkObject? target, Vector3 impulse, Vector3 point, NetworkConnection caller)
    {
        if (!EngineObject.IsAlive(target) || !target.IsSpawned || target == NetworkObject) return;
        if (PushLimits is not { } limits) return;
        if (!MathEx.IsFinite(impulse) || !MathEx.IsFinite(point)) return;
        if (!ServerCheckPush(NetworkObjectLike.From(target), Transform.Position, ref impulse, point, Time.TimeSeconds, limits))
            return;
        DeliverPush(target, impulse, point);
    }

    /// <summary>The server's judgement of a shove: reach from the pusher's root, cooldown, finite values, a point
    /// on the target. On success the impulse is capped at the strongest shove and the cooldown starts.</summary>
    internal bool ServerCheckPush(NetworkObjectLike target, Vector3 pusherRoot, ref Vector3 impulse, Vector3 point,
        float now, PushValidation.Limits limits) =>
        _pushCheck.Check(target, pusherRoot, ref impulse, point, now, limits, Config ?? new PlayerNetworkConfig());

    private static void DeliverPush(NetworkObject target, Vector3 impulse, Vector3 point)
    {
        var receiver = target.GetComponentInChildren<IImpactReceiver>(includeInactive: false);
        if (receiver != null)
        {
            // An avatar's ragdoll routes it on to the avatar's owner.
            receiver.ReceiveImpact(impulse);
            return;
        }
        var body = target.GetComponent<Rigidbody>();
        if (body != null && !body.IsKinematic) body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
    }
}
