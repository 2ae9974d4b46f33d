/*
 * Joins the delivery job's helper objects to the network, the activity runner and the scene. The
 * constructor creates the helpers with a reference back to this component, and through its
 * internal properties they reach each other and the shared network variables. A client's request
 * travels as a server call to a handler, which checks what it must and hands the work to a helper.
 * The runner drives the game through the start, tick and stop methods. Properties such as Van,
 * Cargo and Destination hide the mode: they read the references given to Configure in hub mode and
 * the loaded route scene otherwise.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Vehicles;

namespace Zelvaran.Activities.Delivery;

/// <summary>The delivery job beside its runner: the team takes crates to a recipient in a van, in the hub (hub mode)
/// or along a route scene with gates, a flat tyre and a fallen tree (expedition mode), and shares one score. The
/// server's game, the cargo, the road tasks, pulling, recovery and the self-test are plain classes behind this
/// component; it registers the wire, admits requests and runs each peer's physics-step and late-frame work.</summary>
public sealed class DeliveryActivity : NetworkBehaviour, IActivity, IActivitySceneArena, IActivityDifficulty, IActivityProbe
{
    public const string ActivityId = "delivery";
    public const string LogPrefix = ActivityRunner.LogPrefix;
    public const string MissingPropertyError = LogPrefix + "Не загружено имущество рейса ";
    public const string MissingPartsError = ": у доставки не заданы конфиг, буханка, груз или получатель.";

    /// <summary>The route scenes by level.</summary>
    public static readonly IReadOnlyList<string> RouteScenes = new[] { "Delivery_Mountain", "Delivery_Lake" };

    // Scene references, set by the scene builder through Configure.
    private bool _useLocations;
    /// <summary>
    /// This and the references below serve hub mode, except the config, which both modes use; in
    /// expedition mode the loaded DeliveryLocation supplies the rest.
    /// </summary>
    private DeliveryConfig? _config;
    private Vehicle? _van;
    private Transform? _vanStart;
    /// <summary>
    /// Entries may be null, and they still count in Total and Remaining.
    /// </summary>
    private NetworkedPhysicsProp?[] _cargo = Array.Empty<NetworkedPhysicsProp?>();
    private Transform?[] _cargoStart = Array.Empty<Transform?>();
    private BoxCollider? _destination;

    /// <summary>
    /// Created by the field initialiser, so it already exists when the helpers are constructed.
    /// </summary>
    private readonly DeliverySharedState _shared = new();
    private readonly DeliveryServerGame _game;
    private readonly DeliveryCargo _cargoJob;
    private readonly DeliveryRoadwork _road;
    private readonly DeliveryRoadProps _roadProps;
    private readonly DeliveryPulling _pulling;
    private readonly DeliveryPullRopes _ropes;
    private readonly DeliveryRecovery _recovery;
    private readonly DeliveryProbe _probe;

    /// <summary>
    /// The call handles are null until OnRegisterNetwork fills them, hence the RequireClient test
    /// before each send.
    /// </summary>
    private ServerRpc _loadHeldCargoRpc = null!;
    private ServerRpc _toggleCargoRpc = null!;
    private TargetRpc<string> _cargoFeedbackRpc = null!;
    private ServerRpc<bool> _pullRpc = null!;
    private ServerRpc<bool> _roadWorkRpc = null!;
    private ServerRpc _cycleRouteRpc = null!;
    private ServerRpc _recoveryRpc = null!;

    // A connection's pull requests pass a flood limit of their own: each toggle changes the published pull list.
    private readonly ActivityRequestLimiter _pullLimiter = new(new ActivityRequestLimitConfig(burst: 16, perSecond: 10f));

    private NetworkObject? _networkObject;
    private ActivityRunner? _runner;
    private bool _created;

    public DeliveryActivity()
    {
        // The helpers receive this component half built: Configure has not run, and helpers
        // created further down are still null. Their constructors may keep the reference but must
        // not read the scene or each other through it.
        _game = new DeliveryServerGame(this);
        _cargoJob = new DeliveryCargo(this);
        _road = new DeliveryRoadwork(this);
        _roadProps = new DeliveryRoadProps(this);
        _pulling = new DeliveryPulling(this);
        _ropes = new DeliveryPullRopes(this);
        _recovery = new DeliveryRecovery(this);
        _probe = new DeliveryProbe(this);
    }

    /// <summary>The scene builder's references: the mode, the tuning, and in hub mode the van, its start, the crates,
    /// their starts and the recipient's zone.</summary>
    public void Configure(bool useLocations, DeliveryConfig? config, Vehicle? van = null, Transform? vanStart = null,
        NetworkedPhysicsProp?[]? cargo = null, Transform?[]? cargoStart = null, BoxCollider? destination = null)
    {
        _useLocations = useLocations;
        _config = config;
        _van = van;
        _vanStart = vanStart;
        // Never left null, so hub mode can count and index the crates without a test.
        _cargo = cargo ?? Array.Empty<NetworkedPhysicsProp?>();
        _cargoStart = cargoStart ?? Array.Empty<Transform?>();
        _destination = destination;
        // Before Create has run there is no need to report, because Create does it; a later call
        // has to check the new references itself.
        if (_created) ReportMissingParts();
    }

    /// <summary>A cargo feedback key reached this client.</summary>
    public event Action<string>? CargoFeedbackReceived;

    // ---------------------------------------------------------------- network

    protected override void OnRegisterNetwork()
    {
        // The variables live in a separate holder, so this component registers them one by one; a
        // variable added to the holder needs its own line here.
        Register(_shared.SecuredMask);
        Register(_shared.ProbeLoadOwner);
        Register(_shared.CargoOffsets);
        Register(_shared.CargoAngles);
        Register(_shared.Pullers);
        Register(_shared.ProbeInputWanted);
        Register(_shared.TyreActive);
        Register(_shared.TyreDone);
        Register(_shared.ObstacleActive);
        Register(_shared.ObstacleDone);
        Register(_shared.RoadProgress);
        Register(_shared.RoadHelperCount);
        Register(_shared.ProbeRoadWanted);
        Register(_shared.RouteIndex);
        Register(_shared.PassedGates);
        Register(_shared.ProgressHundreds);
        Register(_shared.SupportProbeDone);
        Register(_shared.Delivered);
        Register(_shared.Broken);
        Register(_shared.Elapsed);
        Register(_shared.TeamScore);
        // Ties each handle to its server handler; the Request methods send through these handles.
        _loadHeldCargoRpc = AddServerRpc(OnLoadHeldCargo);
        _toggleCargoRpc = AddServerRpc(OnToggleCargo);
        _cargoFeedbackRpc = AddTargetRpc<string>(OnCargoFeedback);
        _pullRpc = AddServerRpc<bool>(OnPull);
        _roadWorkRpc = AddServerRpc<bool>(OnRoadWork);
        _cycleRouteRpc = AddServerRpc(OnCycleRoute);
        _recoveryRpc = AddServerRpc(OnRecovery);
    }

    protected override void Start()
    {
        base.Start();
        Create();
    }

    /// <summary>
    /// Start and the network start may come in either order, so both call Create and the flag lets
    /// the first one do the work.
    /// </summary>
    protected override void OnStartNetwork() => Create();

    private void Create()
    {
        if (_created) return;
        _created = true;
        _networkObject = GetComponentInParent<NetworkObject>();
        _runner = GetComponent<ActivityRunner>();
        ReportMissingParts();
    }

    private void ReportMissingParts()
    {
        // Hub mode needs a van, a destination and at least one crate that is not null. Expedition
        // mode needs just the config here, since its parts arrive with the route scene. A gap is
        // logged and nothing is switched off.
        bool hubMissing = !_useLocations && (_van == null || _destination == null || !_cargo.Any(c => c != null));
        if (_config == null || hubMissing) Log.Error(LogPrefix + GameObject.Name + MissingPartsError);
    }

    protected override void OnStopNetwork()
    {
        // Clears what belongs to the ended session but keeps the ropes for a later one; OnDestroy
        // removes them for good.
        _cargoJob.ForgetPeerPoses();
        _ropes.HideAll();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The helpers are not components, so what they created has to be destroyed from here.
        _roadProps.Destroy();
        _cargoJob.DestroyStraps();
        _ropes.Destroy();
    }

    // ---------------------------------------------------------------- the active mode

    public bool UsesLocations => _useLocations;
    /// <summary>
    /// The first read without a config creates a default one and keeps it, after which HasConfig is
    /// true. Read HasConfig first to learn whether one was given.
    /// </summary>
    public DeliveryConfig Config => _config ??= new DeliveryConfig();
    internal bool HasConfig => _config != null;
    internal DeliverySharedState Shared => _shared;
    internal DeliveryServerGame Game => _game;
    internal DeliveryCargo CargoJob => _cargoJob;
    internal DeliveryRoadwork Roadwork => _road;
    internal DeliveryPulling Pulling => _pulling;
    internal DeliveryRecovery Recovery => _recovery;
    internal DeliveryRoadProps RoadProps => _roadProps;
    internal DeliveryPullRopes Ropes => _ropes;
    internal DeliveryProbe Probe => _probe;
    /// <summary>
    /// Looks the runner up on demand, so it also works before Create.
    /// </summary>
    public ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();

    /// <summary>The loaded route of the chosen level; none in hub mode or while its scene is not loaded.</summary>
    public DeliveryLocation? Location => _useLocations ? DeliveryLocation.Find(ArenaScene) : null;

    /// <summary>
    /// Null while the route scene is not loaded and also once the van is destroyed, so one null
    /// test covers both.
    /// </summary>
    public Vehicle? Van => Alive(_useLocations ? Location?.Van : _van);
    public BoxCollider? Destination => Alive(_useLocations ? Location?.Destination : _destination);
    public Transform? ActiveStart => _useLocations ? Location?.VanStart : _vanStart;
    public IReadOnlyList<Transform?>? ActiveCargoStart => _useLocations ? Location?.CargoStart : _cargoStart;

    /// <summary>The active crates; empty when there are none.</summary>
    public IReadOnlyList<NetworkedPhysicsProp?> Cargo =>
        _useLocations ? Location?.Cargo ?? Array.Empty<NetworkedPhysicsProp?>() : _cargo;

    /// <summary>
    /// Tells an unloaded route apart from an empty list of crates, which Cargo alone cannot do; hub
    /// mode always has its array.
    /// </summary>
    internal bool HasCargoArray => !_useLocations || Location != null;

    public bool RouteComplete
    {
        get
        {
            // Hub mode has no gates to pass, so the route counts as complete from the start.
            if (!_useLocations) return true;
            var location = Location;
            // An unloaded route is never complete; a loaded one without gates is complete at once,
            // as 0 >= 0.
            return location != null && _shared.PassedGates.Value >= location.RouteGates.Count;
        }
    }

    /// <summary>
    /// Metres to kilometres: 2400 gives 2.4, and hub mode or an unloaded route gives 0.
    /// </summary>
    public float RouteLengthKm => (Location?.RouteLength ?? 0f) / 1000f;

    /// <summary>
    /// The shared value counts steps of a hundred metres, so 17 reads as 1.7 km. A completed route
    /// shows its full length instead, so the rounding cannot leave it a little short.
    /// </summary>
    public float RouteProgressKm => _useLocations && RouteComplete ? RouteLengthKm : _shared.ProgressHundreds.Value / 10f;

    public int Delivered => _shared.Delivered.Value;
    public int Broken => _shared.Broken.Value;
    public float Elapsed => _shared.Elapsed.Value;
    public float TeamScore => _shared.TeamScore.Value;
    public int RouteIndex => _shared.RouteIndex.Value;
    public int PassedGates => _shared.PassedGates.Value;

    /// <summary>
    /// Six crates with two delivered and one broken leave three. While the route is not loaded the
    /// answer is a fixed 6, matching Total.
    /// </summary>
    public int Remaining => HasCargoArray ? Math.Max(0, Cargo.Count - Delivered - Broken) : 6;

    public float ReceiptSeconds => Config.ReceiptSeconds;

    /// <summary>Crates of the active mode; six while the route is not loaded.</summary>
    public int Total => _useLocations && Location == null ? 6 : Cargo.Count;

    public int SecuredCount => _cargoJob.SecuredCount;
    public bool IsCargoSecured(int index) => DeliveryCargo.IsBit(_shared.SecuredMask.Value, index);
    public bool IsCargoAccepted(int index) => _game.IsAccepted(index);
    public Bounds CargoBay => Config.CargoBay;
    /// <summary>
    /// Finds the network object on first use, so it can be asked before Create; a destroyed object
    /// counts as not spawned.
    /// </summary>
    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;
    public bool LocalHoldsCargo => _cargoJob.LocalHoldsCargo;
    public string CargoFeedback => _cargoJob.Feedback;

    public DeliveryRoadTask RoadTask => _shared.RoadTask;
    public float RoadProgress => _shared.RoadProgress.Value;
    public int RoadHelperCount => _shared.RoadHelperCount.Value;
    public int RequiredRoadHelpers => _road.RequiredHelpers;
    public float RoadWorkSeconds => _road.WorkSeconds;
    public Vector3 ObstaclePoint => _road.ObstaclePoint;
    public Vector3 RoadWorkPoint => _road.WorkPoint;
    public bool TyreActive => _shared.TyreActive.Value;
    public bool TyreDone => _shared.TyreDone.Value;
    public bool ObstacleActive => _shared.ObstacleActive.Value;
    public bool ObstacleDone => _shared.ObstacleDone.Value;
    public int PullerCount => _shared.Pullers.Count;
    public float PullHeartbeat => Config.PullHeartbeat;
    public bool SupportProbeDone => _shared.SupportProbeDone.Value;
    /// <summary>
    /// Follows the context held by the server's game; OnRecovery and CanUseVan take the same
    /// context as the sign that a game runs.
    /// </summary>
    public bool IsRunning => _game.Context != null;

    public bool LocalCanWork => _road.LocalCanWork;
    public bool LocalCanPush => _pulling.LocalCanPush;

    // ---------------------------------------------------------------- IActivity

    public string Id => ActivityId;
    public void ServerStart(ActivityContext context) => _game.Start(context);
    public void ServerTick(float deltaTime) => _game.Tick(deltaTime);

    public void ServerParticipantLeft(int clientId)
    {
        // Pulling and road work are held inputs that end with a release. A player who leaves may
        // never send it, so both are withdrawn for him here.
        _pulling.RemovePuller(clientId);
        _road.RemoveHelper(clientId);
    }

    /// <summary>
    /// The reason makes no difference: every ending stops the game in the same way.
    /// </summary>
    public void ServerStop(ActivityStopReason reason) => _game.Stop();

    // ---------------------------------------------------------------- the route as the level

    public string ArenaScene => _useLocations ? RouteScenes[_shared.RouteIndex.Value <= 0 ? 0 : 1] : string.Empty;
    /// <summary>
    /// The level is the route index itself. ArenaScene reads the same variable, taking the first
    /// scene for 0 or less and the second for anything above, so one change moves both.
    /// </summary>
    public int Difficulty => _shared.RouteIndex.Value;

    /// <summary>
    /// From the countdown on, the route stays fixed, because the round is about to be sent to its
    /// scene. Hub mode has no routes and always answers false.
    /// </summary>
    public bool CanChangeDifficulty =>
        _useLocations && Runner is { } r && (r.State == ActivityState.Idle || r.State == ActivityState.Lobby);

    /// <summary>
    /// Any client may send this; OnCycleRoute accepts it from the host alone.
    /// </summary>
    public void RequestCycleDifficulty() => Send(_cycleRouteRpc);

    // ---------------------------------------------------------------- client requests

    public void RequestLoadHeldCargo() => Send(_loadHeldCargoRpc);
    public void RequestToggleCargo() => Send(_toggleCargoRpc);
    public void RequestRecovery() => Send(_recoveryRpc);

    public void RequestPull(bool held)
    {
        // Both edges are sent, true when the input goes down and false when it is let go, so a
        // caller must report the release too.
        if (!RequireClient()) return;
        _pullRpc.Send(held);
    }

    public void RequestRoadWork(bool held)
    {
        if (!RequireClient()) return;
        _roadWorkRpc.Send(held);
    }

    private void Send(ServerRpc rpc)
    {
        if (!RequireClient()) return;
        rpc.Send();
    }

    // ---------------------------------------------------------------- server calls

    private void OnLoadHeldCargo(NetworkConnection caller)
    {
        if (!IsServerInitialized) return;
        _cargoJob.LoadHeld(caller);
    }

    private void OnToggleCargo(NetworkConnection caller)
    {
        if (!IsServerInitialized) return;
        _cargoJob.Toggle(caller);
    }

    private void OnPull(bool held, NetworkConnection caller)
    {
        if (!IsServerInitialized || caller == null) return;
        // A release counts against the limit just as a press does, and a dropped request is not
        // replayed later. Logging only the drop flagged as first keeps a flood of requests from
        // flooding the log as well.
        if (!_pullLimiter.TryAccept(caller.ClientId, Time.UnscaledTimeAsDouble, out bool firstDrop))
        {
            if (firstDrop)
                Log.Warning(LogPrefix + "Запросы тяги от #" + caller.ClientId.ToString(CultureInfo.InvariantCulture) +
                            " идут слишком часто: лишние отброшены.");
            return;
        }
        _pulling.SetPullRequest(held, caller);
    }

    private void OnRoadWork(bool held, NetworkConnection caller)
    {
        if (!IsServerInitialized) return;
        _road.Request(held, caller);
    }

    private void OnCycleRoute(NetworkConnection caller)
    {
        if (!IsServerInitialized || caller == null) return;
        // The phase is checked again on the server, because it may have moved on since the client
        // sent the request.
        if (Runner is not { } runner || !runner.IsHostCaller(caller) || !CanChangeDifficulty) return;
        // With two routes the index goes 0, 1, 0. This one write changes the level, the wanted
        // arena scene and the Location lookup together.
        _shared.RouteIndex.Value = (_shared.RouteIndex.Value + 1) % RouteScenes.Count;
    }

    private void OnRecovery(NetworkConnection caller)
    {
        if (!IsServerInitialized || caller == null) return;
        // Any participant of the running game may ask, not just the host; without a context there
        // is nothing to recover.
        if (_game.Context is not { } context || !context.Participants.Contains(caller.ClientId)) return;
        _recovery.Recover();
    }

    /// <summary>Server: a feedback key to the one requester.</summary>
    internal void SendCargoFeedback(NetworkConnection caller, string key) => _cargoFeedbackRpc.Send(caller, key);

    private void OnCargoFeedback(string key)
    {
        // The cargo job takes the key first, so a listener that reads CargoFeedback does so after
        // the job has handled it.
        _cargoJob.ReceiveFeedback(key);
        CargoFeedbackReceived?.Invoke(key);
    }

    /// <summary>Server: the caller may use the van: a game runs, the van exists, and he is a participant with an
    /// avatar that does not spectate.</summary>
    internal bool CanUseVan(NetworkConnection? caller, out IPlayerAvatar? avatar)
    {
        // Set first so that every early return leaves it null. For a spectating player the avatar
        // is filled in although the answer is false, so callers must go by the result and not by
        // the avatar.
        avatar = null;
        if (caller == null || caller.FirstObject == null) return false;
        if (_game.Context is not { } context || Van == null) return false;
        if (!context.Participants.Contains(caller.ClientId)) return false;
        if (!context.TryGetAvatar(caller.ClientId, out avatar) || avatar == null) return false;
        return !avatar.IsSpectating;
    }

    // ---------------------------------------------------------------- the self-test

    public bool ProbeReady => _probe.Ready;
    public bool ProbeComplete => _probe.Complete;
    public string ProbeState => _probe.State;
    public string ProbePosition => _probe.Position;
    public bool ServerProbeStep(int step) => _probe.Step(step);
    public bool DoorsSettled => _probe.DoorsSettled;

    // ---------------------------------------------------------------- per step and per frame

    protected override void FixedUpdate()
    {
        // Runs before the spawn test, so the hands are set up even while the object is not on the
        // network.
        _cargoJob.ConfigureHands();
        if (!IsNetworkSpawned) return;
        // Runs on clients as well as on the server, unlike the steps after the next test.
        _road.LimitFlatTyreSpeed();
        if (!IsServerInitialized) return;
        // The order within a server step is fixed: motion is sampled, then the crates' pose is
        // applied, and pulling comes last.
        _cargoJob.SampleMotion();
        _cargoJob.ApplyPose();
        _pulling.Tick();
    }

    protected override void Update()
    {
        if (IsNetworkSpawned && IsClientInitialized) _probe.ClientHeldInputs();
    }

    protected override void LateUpdate()
    {
        _cargoJob.ConfigureHands();
        if (!IsNetworkSpawned) return;
        // No owner and no connection are both -1, so without the >= 0 test a client that has no
        // connection yet would match an unset owner and run the load step.
        if (IsClientInitialized && _shared.ProbeLoadOwner.Value >= 0 && LocalClientId == _shared.ProbeLoadOwner.Value)
            _probe.ClientLoadStep();
        // Drawn on every spawned peer, a server without a client included; what follows is for
        // clients.
        _roadProps.Draw();
        if (!IsClientInitialized) return;
        // The pose comes before the ropes and straps, so that they are drawn after this frame's
        // crate positions are set. A host applies the pose here as well as in its physics step.
        _cargoJob.ApplyPose();
        _ropes.Draw();
        _cargoJob.DrawStraps();
    }

    /// <summary>
    /// Answers -1 when there is no client connection.
    /// </summary>
    internal int LocalClientId => NetworkManager?.Client.Connection?.ClientId ?? -1;

    /// <summary>
    /// A destroyed engine object can still be a non-null reference; turning it into null lets
    /// callers rely on ?. and plain null tests.
    /// </summary>
    internal static T? Alive<T>(T? obj) where T : EngineObject => obj != null && IsAlive(obj) ? obj : null;
}
