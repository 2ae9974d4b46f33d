using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>Makes one avatar look the same on every peer and keeps its owner honest. The root position travels by
/// the transform synchronization; facing, animation inputs, crouch, emote, seat and ragdoll state with the hips
/// travel as snapshots that the owner sends to the server and the server relays to the others. On the server it
/// checks every position update of a client's avatar, the snapshots themselves and the shoves a client asks it to
/// deliver, and it routes impacts on the avatar to the peer that simulates it.</summary>
public sealed class PlayerNetworkSync : NetworkBehaviour, IPushRouter
{
    public const float TeleportArrivalTolerance = 1.5f;

    /// <summary>Longest time one reported step may use up, s. The owner reports only while it moves, so the gap
    /// after a rest says nothing of how far it may go: it starts from the rest. Ten send intervals cover honest
    /// lag; past them the owner is put back.</summary>
    public const float MaxCheckedStep = 0.5f;

    /// <summary>Metres the reported hips may lie from the server's root. A body flung at the fallen speed limit
    /// (40 m/s) drifts a few metres from the last root update between two updates; anything farther is a lie.</summary>
    public const float MaxHipsDistance = 5f;

    /// <summary>Snapshots per second the server takes from one avatar at most, over a burst of
    /// <see cref="SnapshotBurst"/>: twice the owner's rate, and never below this.</summary>
    public const float MinSnapshotRateLimit = 40f;

    public const float SnapshotBurst = 10f;

    /// <summary>Game seconds between two knock-downs that each earn the check's grace: a real fall lies at least
    /// 1.5 s and blends up for 0.6 s, so a client toggling the flag gets no endless pause.</summary>
    public const float RagdollGraceSpacing = 5f;

    /// <summary>Metres a seated avatar may report itself from its vehicle seat, plus the seat's speed over
    /// <see cref="SeatLagSeconds"/> (the passenger's view of a car lags the server's by a round trip).</summary>
    public const float SeatTolerance = 3f;

    public const float SeatLagSeconds = 0.5f;

    /// <summary>Metres a bench sitter may be from where it stood when seated: a bench is granted within 3.5 m and
    /// the pose sits 0.3 m in front of its point.</summary>
    public const float BenchReach = 3.8f;

    public const string EmoteIndexParameter = "EmoteIndex";
    public const string IsEmotingParameter = "IsEmoting";
    public const string EmoteStartParameter = "EmoteStart";

    /// <summary>Damping of the remote "Speed" parameter when no animation tuning is set.</summary>
    public const float DefaultSpeedDampTime = 0.1f;

    private const double WarningInterval = 10.0;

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

    private bool _serverSeated;
    private float _sendTimer;
    private PlayerSnapshot _remote;
    private bool _hasRemote;
    private bool _remoteEmoting;
    private short _remoteEmoteIndex = -1;
    private PlayerSnapshot _lastServerSnapshot;

    private double _validationGraceUntil = double.NegativeInfinity;
    private double _lastCorrectionTime = double.NegativeInfinity;
    private float _serverPushReadyTime;
    private double _expectedTeleportUntil = double.NegativeInfinity;
    private Vector3 _expectedTeleport;

    // Server-side guards of the snapshots and the seated check.
    private double _lastRagdollGrace = double.NegativeInfinity;
    private double _snapshotTokens = SnapshotBurst;
    private double _snapshotRefillTime = double.NaN;
    private double _nextDropWarning = double.NegativeInfinity;
    private Vector3 _seatedAnchor;
    private Vector3 _lastSeatPosition;
    private double _lastSeatTime = double.NegativeInfinity;
    private float _seatSpeed;

    // ---------------------------------------------------------------- scene references

    public PlayerNetworkConfig? Config { get; set; }
    public PlayerMovement? Movement { get; set; }
    public PlayerCamera? Camera { get; set; }
    public Animator? Animator { get; set; }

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
        get => _serverSeated;
        set => SetServerSeated(value, Time.TimeAsDouble);
    }

    internal void SetServerSeated(bool seated, double now)
    {
        if (_serverSeated == seated) return;
        _serverSeated = seated;
        if (seated)
        {
            _seatedAnchor = Transform.Position;
            _lastSeatTime = double.NegativeInfinity;
            _seatSpeed = 0f;
        }
        else
        {
            _validationGraceUntil = Math.Max(_validationGraceUntil, now + (Config?.GraceAfterRagdoll ?? 1f));
        }
    }

    /// <summary>Server: movement steps that had to be clamped.</summary>
    public int Violations { get; private set; }

    public bool HasRemoteState => _hasRemote;

    /// <summary>Server: snapshots refused for their rate or their values.</summary>
    public int DroppedSnapshots { get; private set; }

    internal PlayerSnapshot LastServerSnapshot => _lastServerSnapshot;
    internal PlayerSnapshot RemoteSnapshot => _remote;

    /// <summary>The owner's (or an unspawned avatar's) crouch from the movement; elsewhere the snapshot's: the
    /// server's last one from the owner where a server runs, else the last one relayed.</summary>
    public bool IsCrouching
    {
        get
        {
            var obj = NetworkObject;
            if (obj == null || !obj.IsSpawned || IsOwner) return Movement != null && Movement.IsCrouching;
            return obj.IsServerInitialized ? _lastServerSnapshot.Crouching : _remote.Crouching;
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
        if (IsOwner)
        {
            SendIfDue(dt);
            return;
        }
        if (_hasRemote) ApplyContinuous(dt);
    }

    // ---------------------------------------------------------------- owner: sending and capture

    private void SendIfDue(float dt)
    {
        _sendTimer += dt;
        float interval = Config?.SendInterval ?? 1f / 20f;
        if (_sendTimer < interval) return;
        // Reset rather than subtract: the rate follows the frame rate and never exceeds the configured one.
        _sendTimer = 0f;
        _serverReceiveSnapshot.Send(Capture(), Channel.Unreliable);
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
        // The emote state comes with the emote component; until then the avatar never emotes.
        return new PlayerSnapshot(yaw, speed, vertical, grounded, crouching, false, 0, ragdolled, seated,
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
    /// dropped, the hips are kept near the root, a knock-down earns the check's grace once and counts a fall.
    /// False when the snapshot must not be relayed.</summary>
    internal bool ServerAcceptSnapshot(ref PlayerSnapshot s, double now, double realNow)
    {
        if (!TakeSnapshotToken(realNow))
        {
            Drop(realNow, "шлёт снимки чаще допустимого — лишние отбрасываю");
            return false;
        }
        if (!IsFinite(s))
        {
            Drop(realNow, "прислал снимок с нечисловыми значениями — отбрасываю");
            return false;
        }

        var root = Transform.Position;
        var offset = s.HipsPosition - root;
        float distance = offset.Length();
        var hips = distance > MaxHipsDistance ? root + offset / distance * MaxHipsDistance : s.HipsPosition;
        s = s with { HipsPosition = hips, HipsRotation = Quaternion.Normalize(s.HipsRotation) };

        if (s.Ragdolled && !_lastServerSnapshot.Ragdolled)
        {
            // One grace per knock-down, and not again soon: a flag that flickers buys no unchecked moves.
            if (now >= _lastRagdollGrace + RagdollGraceSpacing)
            {
                _lastRagdollGrace = now;
                _validationGraceUntil = Math.Max(_validationGraceUntil, now + (Config?.GraceAfterRagdoll ?? 1f));
            }
            // The host's own avatar counts its falls where its ragdoll falls; a client's avatar is counted here,
            // also on a dedicated server where no ragdoll of it ever falls.
            var owner = NetworkObject?.Owner;
            if (owner == null || !owner.IsLocalClient) GetComponent<NetworkPlayer>()?.ServerCountFall();
        }
        _lastServerSnapshot = s;
        return true;
    }

    private bool TakeSnapshotToken(double realNow)
    {
        float rate = MathF.Max(MinSnapshotRateLimit, 2f * (Config?.SendRate ?? 20f));
        if (double.IsNaN(_snapshotRefillTime)) _snapshotRefillTime = realNow;
        double elapsed = realNow - _snapshotRefillTime;
        if (elapsed > 0)
        {
            _snapshotTokens = Math.Min(SnapshotBurst, _snapshotTokens + elapsed * rate);
            _snapshotRefillTime = realNow;
        }
        if (_snapshotTokens < 1.0) return false;
        _snapshotTokens -= 1.0;
        return true;
    }

    private void Drop(double realNow, string what)
    {
        DroppedSnapshots++;
        if (realNow < _nextDropWarning) return;
        _nextDropWarning = realNow + WarningInterval;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Net] Сервер: клиент #{0} {1}.", OwnerId, what));
    }

    private static bool IsFinite(in PlayerSnapshot s) =>
        MathEx.IsFinite(s.Yaw) && MathEx.IsFinite(s.Speed) && MathEx.IsFinite(s.VerticalSpeed)
        && MathEx.IsFinite(s.HipsPosition) && MathEx.IsFinite(s.HipsRotation)
        && s.HipsRotation.LengthSquared() > 1e-6f;

    // ---------------------------------------------------------------- observers: applying snapshots

    /// <summary>What a remote ragdoll does with a snapshot.</summary>
    internal enum RemoteRagdollAction
    {
        None,
        Knockdown,
        FollowHips,
        GetUp,
    }

    /// <summary>A ragdolled snapshot fells a standing body or moves a fallen one's hips; anything else (also a
    /// fall reported from a car seat, where the avatar stays seated and upright) gets a fallen body up.</summary>
    internal static RemoteRagdollAction DecideRemoteRagdoll(bool snapshotRagdolled, bool shownInVehicleSeat, bool fallen)
    {
        if (snapshotRagdolled && !shownInVehicleSeat) return fallen ? RemoteRagdollAction.FollowHips : RemoteRagdollAction.Knockdown;
        return fallen ? RemoteRagdollAction.GetUp : RemoteRagdollAction.None;
    }

    /// <summary>An observer's handling of a relayed snapshot (out of order ones too: the next one overwrites).</summary>
    internal void ApplySnapshot(PlayerSnapshot s)
    {
        _remote = s;
        _hasRemote = true;
        _seat?.ApplyRemoteSeated(s.Seated);

        var ragdoll = _ragdoll;
        if (ragdoll != null && ragdoll.IsRemote)
        {
            switch (DecideRemoteRagdoll(s.Ragdolled, ShownInVehicleSeat, ragdoll.IsRagdolled))
            {
                case RemoteRagdollAction.Knockdown:
                    ragdoll.RemoteKnockdown(s.HipsPosition, s.HipsRotation);
                    break;
                case RemoteRagdollAction.FollowHips:
                    ragdoll.SetRemoteHips(s.HipsPosition, s.HipsRotation);
                    break;
                case RemoteRagdollAction.GetUp:
                    ragdoll.RemoteGetUp();
                    break;
            }
        }

        var animator = Animator;
        if (s.Emoting)
        {
            if (!_remoteEmoting || _remoteEmoteIndex != s.EmoteIndex)
            {
                animator?.SetInteger(EmoteIndexParameter, s.EmoteIndex);
                animator?.SetBool(IsEmotingParameter, true);
                animator?.SetTrigger(EmoteStartParameter);
            }
            _remoteEmoting = true;
            _remoteEmoteIndex = s.EmoteIndex;
        }
        else
        {
            if (_remoteEmoting)
            {
                animator?.SetBool(IsEmotingParameter, false);
                animator?.ResetTrigger(EmoteStartParameter);
            }
            _remoteEmoting = false;
            _remoteEmoteIndex = -1;
        }
    }

    private bool ShownInVehicleSeat => _seat != null && _seat.VehicleSeat != null;

    /// <summary>Each frame on a peer that shows somebody else's avatar: turn the model and feed the animator.</summary>
    internal void ApplyContinuous(float dt)
    {
        if (_ragdoll != null && _ragdoll.IsDown) return;
        var vehicleSeat = _seat?.VehicleSeat;
        float yaw = vehicleSeat != null ? YawOf(vehicleSeat.Rotation) : _remote.Yaw;
        if (Model != null)
        {
            float k = 1f - MathF.Exp(-(Config?.YawLerpSpeed ?? 15f) * MathF.Max(0f, dt));
            Model.Rotation = Quaternion.Slerp(Model.Rotation, MathEx.FromEuler(0f, yaw, 0f), k);
        }
        var animator = Animator;
        if (animator == null) return;
        animator.SetFloat(PlayerAnimatorParams.Speed, _remote.Speed, AnimationConfig?.SpeedDampTime ?? SpeedDampTime, dt);
        animator.SetFloat(PlayerAnimatorParams.VerticalSpeed, _remote.VerticalSpeed);
        animator.SetBool(PlayerAnimatorParams.IsGrounded, _remote.Grounded);
        animator.SetBool(PlayerAnimatorParams.IsCrouching, _remote.Crouching);
    }

    // ---------------------------------------------------------------- server: movement check

    /// <summary>How the server took one position update.</summary>
    internal enum MoveVerdict
    {
        /// <summary>Not checked (first update, out of order, grace period).</summary>
        Skipped,
        Accepted,

        /// <summary>Shortened; no correction sent (one was sent recently).</summary>
        Clamped,

        /// <summary>Shortened, and the owner is to be put back.</summary>
        Corrected,
    }

    private void OnTransformData(in TransformRecord previous, ref TransformRecord next)
    {
        var obj = NetworkObject;
        if (obj == null || !obj.IsServerInitialized) return;
        var owner = obj.Owner;
        // The server's own avatar is simulated here; an avatar without a live owner reports nothing to check.
        if (owner == null || owner.IsLocalClient || !owner.IsActive) return;
        if (Config == null || !Config.ValidateMovement) return;
        var position = next.Position;
        var verdict = CheckMovement(previous.Tick, previous.Position, next.Tick, ref position, Time.TimeAsDouble);
        next.Position = position;
        if (verdict == MoveVerdict.Corrected) _targetCorrectPosition.Send(owner, position);
    }

    /// <summary>The server's check of one reported step from <paramref name="from"/> to <paramref name="to"/>;
    /// <paramref name="to"/> becomes the position the server accepts.</summary>
    internal MoveVerdict CheckMovement(uint previousTick, Vector3 from, uint nextTick, ref Vector3 to, double now)
    {
        var config = Config ?? new PlayerNetworkConfig();
        if (previousTick == 0 || nextTick <= previousTick) return MoveVerdict.Skipped;
        if (_serverSeated) return CheckSeated(ref to, now, config);
        if (now < _validationGraceUntil) return MoveVerdict.Skipped;

        if (now < _expectedTeleportUntil)
        {
            if (Vector3.Distance(to, _expectedTeleport) <= config.SlackDistance + TeleportArrivalTolerance)
            {
                _expectedTeleportUntil = double.NegativeInfinity;
                return MoveVerdict.Accepted;
            }
        }

        float dt = MathF.Min((float)TimeManager.TicksToSeconds(previousTick, nextTick), MaxCheckedStep);
        float maxSpeed, maxUp;
        if (_lastServerSnapshot.Ragdolled)
        {
            maxSpeed = config.RagdollMaxSpeed;
            maxUp = config.RagdollMaxUpSpeed;
        }
        else
        {
            float sprint = Movement?.Config?.SprintSpeed ?? new PlayerMovementConfig().SprintSpeed;
            maxSpeed = sprint * (1f + config.SpeedTolerance);
            maxUp = config.MaxUpSpeed;
        }
        if (!MovementValidation.Clamp(from, to, dt, maxSpeed, maxUp, config.SlackDistance, out var allowed))
            return MoveVerdict.Accepted;
        return Violate(ref to, allowed, now, config);
    }

    /// <summary>A seated avatar goes where its seat goes: it is checked against the seat's pose rather than
    /// against a speed (a car is faster than any runner).</summary>
    private MoveVerdict CheckSeated(ref Vector3 to, double now, PlayerNetworkConfig config)
    {
        var seat = _seat?.VehicleSeat;
        Vector3 anchor;
        float tolerance;
        if (seat != null)
        {
            anchor = seat.Position + seat.Forward * PlayerSeat.PoseForwardShift;
            if (now > _lastSeatTime + 0.02)
            {
                if (!double.IsNegativeInfinity(_lastSeatTime))
                    _seatSpeed = Vector3.Distance(anchor, _lastSeatPosition) / (float)(now - _lastSeatTime);
                _lastSeatPosition = anchor;
                _lastSeatTime = now;
            }
            tolerance = SeatTolerance + _seatSpeed * SeatLagSeconds + config.SlackDistance;
        }
        else
        {
            anchor = _seatedAnchor;
            tolerance = BenchReach + config.SlackDistance;
        }
        var offset = to - anchor;
        float distance = offset.Length();
        if (MathEx.IsFinite(distance) && distance <= tolerance) return MoveVerdict.Accepted;
        var allowed = MathEx.IsFinite(distance) ? anchor + offset / distance * tolerance : anchor;
        return Violate(ref to, allowed, now, config);
    }

    private MoveVerdict Violate(ref Vector3 to, Vector3 allowed, double now, PlayerNetworkConfig config)
    {
        to = allowed;
        Violations++;
        if (now - _lastCorrectionTime < config.CorrectionCooldown) return MoveVerdict.Clamped;
        _lastCorrectionTime = now;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "[Net] Сервер: игрок клиента #{0} двигался быстрее допустимого — возвращаю на {1}. Нарушений: {2}.",
            OwnerId, NetworkPlayer.FormatPlace(allowed), Violations));
        return MoveVerdict.Corrected;
    }

    /// <summary>Server: the owner is about to arrive near <paramref name="position"/>; the arrival is accepted
    /// once until game time + <paramref name="seconds"/>.</summary>
    public void ExpectTeleport(Vector3 position, float seconds) => ExpectTeleport(position, seconds, Time.TimeAsDouble);

    internal void ExpectTeleport(Vector3 position, float seconds, double now)
    {
        _expectedTeleport = position;
        _expectedTeleportUntil = now + seconds;
    }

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
        float now, PushValidation.Limits limits)
    {
        var config = Config ?? new PlayerNetworkConfig();
        float reach = limits.Range + limits.Radius + config.PushReachSlack;
        if (!PushValidation.IsPlausible(pusherRoot, point, reach, now, _serverPushReadyTime)) return false;
        if (!MathEx.IsFinite(impulse)) return false;
        if (!PushValidation.IsTargetPlausible(target, point, reach)) return false;
        _serverPushReadyTime = now + limits.Cooldown * config.PushCooldownTolerance;
        float magnitude = impulse.Length();
        float max = MathF.Max(0f, limits.SprintImpulse);
        if (magnitude > max) impulse = magnitude > 0f ? impulse / magnitude * max : Vector3.Zero;
        return true;
    }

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
