/*
 * Runs a car that players share: its seats, who simulates it, and the state published to the
 * peers. Interact sends a request; ServerEnter checks it, writes the client into _occupants and
 * gives ownership to whoever takes seat 0, and the list's change handler then seats the local
 * avatar through RefreshLocalSeat. ServerExit, ServerLeash, OnClientLeaving and ServerResetTo undo
 * this through FreeSeat and ReleaseToServer. A physics step measures on the server before it
 * simulates; Update runs the leash and LateUpdate the remote avatars. Configure must come before
 * the server starts the car, as the seat list is sized then.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Vehicles;

/// <summary>What a car is made of, handed over by whoever builds it.</summary>
public sealed record VehicleParts(
    VehicleConfig Config,
    IReadOnlyList<Transform> Seats,
    IReadOnlyList<Transform?> Exits,
    IReadOnlyList<Transform?> Wheels,
    string NameKey,
    Vector3 HitHalfExtents,
    Vector3 CenterOfMass);

/// <summary>A drivable car. Exactly one peer simulates it: its driver's, or the server while nobody drives; every
/// other peer keeps the body still and follows the pose the network delivers. The server keeps the seats: who sits
/// where, the hand-over of the car to its driver and back, and the leash that frees a seat whose occupant is gone.
/// The physics lives in <see cref="CarSimulation"/>, the leash in <see cref="SeatLeash"/>, other peers' avatars
/// in <see cref="RemoteSeats"/>, the exit spot in <see cref="ExitSearch"/>.</summary>
public sealed class Vehicle : NetworkBehaviour, IVehicleHeading, IInteractable, IInteractionFeedback, ICollisionEnterHandler
{
    public const string LogPrefix = "[Vehicle] ";
    /// <summary>
    /// Seconds between updates of the published wheel angle; the limit below it is in degrees, to
    /// either side.
    /// </summary>
    public const float VisualSteerInterval = 0.1f;
    public const float VisualSteerLimit = 60f;

    /// <summary>
    /// Stands both for an empty seat in the occupant list and for a missing seat index, so real
    /// client ids and seats have to be 0 or higher.
    /// </summary>
    public const int NoOne = -1;
    /// <summary>
    /// Configure cuts the seat list to this number, and RemoteSeats and SeatLeash size their arrays
    /// by it, so a seat index stays within them.
    /// </summary>
    public const int MaxSeats = 8;
    public const string DefaultNameKey = "vehicle.priora";
    /// <summary>
    /// Half sizes, measured from the centre: the default box is 1.9 wide, 1.2 high and 4.6 long.
    /// </summary>
    public static readonly Vector3 DefaultHitHalfExtents = new(0.95f, 0.6f, 2.3f);
    public static readonly Vector3 DefaultCenterOfMass = new(0f, 0.3f, 0f);

    /// <summary>
    /// Filled in Awake and emptied in OnDestroy, so it also holds cars that are not spawned on the
    /// network.
    /// </summary>
    private static readonly List<Vehicle> ActiveList = new();

    private readonly SyncVar<int> _driftPoints = new(0);
    private readonly SyncVar<int> _driftMultiplier = new(1);
    private readonly SyncVar<int> _driftPersonalBest = new(0);
    private readonly SyncVar<int> _driftRecord = new(0);
    private readonly SyncVar<string> _driftLeader = new("");
    /// <summary>
    /// Indexed by seat, holding the occupant's client id or NoOne; entry 0 is the driver. The
    /// server writes it and the clients react to its changes.
    /// </summary>
    private readonly SyncList<int> _occupants = new();
    private readonly SyncVar<float> _extraLoad = new(0f);
    private readonly SyncVar<float> _visualSteer = new(0f);
    private readonly SyncVar<float> _engineSpeed = new(0f);
    private readonly SyncVar<bool> _driftSound = new(false);
    private readonly SyncVar<bool> _firstGearSound = new(false);
    private readonly SyncVar<uint> _gearShiftSequence = new(0u);

    private VehicleConfig? _config;
    private Transform[] _seats = Array.Empty<Transform>();
    private Transform?[] _exits = Array.Empty<Transform?>();
    private Transform?[] _wheels = Array.Empty<Transform?>();
    private string _nameKey = DefaultNameKey;
    private Vector3 _hitHalfExtents = DefaultHitHalfExtents;
    private Vector3 _centerOfMass = DefaultCenterOfMass;
    private Rigidbody? _body;
    private CarSimulation? _simulation;
    private bool _externallyPulled;
    private bool _checkedSetup;
    private NetworkTransform? _networkTransform;
    private ServerManager? _subscribedServer;

    private ServerRpc _serverCancelDrift = null!;
    private ServerRpc _serverEnter = null!;
    private ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3> _serverExit = null!;
    private ServerRpc<float> _serverVisualSteer = null!;

    // This peer's own avatar while it sits in this car, and its seat.
    private ISeatOccupant? _local;
    private int _localSeat = NoOne;
    private readonly RemoteSeats _remote = new();
    private readonly SeatLeash _leash = new();
    private readonly ExitSearch _exitSearch = new();
    private readonly SeatRequestAllowance _allowance = new();
    private readonly ServerSpeedometer _speedometer = new();
    private readonly CarImpacts _impacts = new();
    private readonly DriftScoring _drift = new();
    private readonly EngineCues _cues = new();
    private float _visualSendTimer;

    /// <summary>Every live car, in creation order.</summary>
    public static IReadOnlyList<Vehicle> Active => ActiveList;

    public VehicleConfig? Config => _config;
    public IReadOnlyList<Transform> Seats => _seats;
    public int SeatCount => _seats.Length;
    public IReadOnlyList<Transform?> Wheels => _wheels;
    public Vector3 HitHalfExtents => _hitHalfExtents;
    public string NameKey => _nameKey;
    public Rigidbody? Body => _body;
    public CarSimulation? Simulation => _simulation;
    public bool IsNetworkSpawned => IsSpawned;
    public int LocalSeat => _localSeat;

    /// <summary>True where this car is simulated: off the network, on its owner, or on the server while nobody owns it.</summary>
    public bool HasAuthority => !IsSpawned || IsOwner || (IsServerInitialized && !HasOwner);

    public Vector3 Forward => Transform.Forward;

    /// <summary>
    /// The velocity projected on the nose: negative while the car rolls backwards. SlipSpeed does
    /// the same along the right side, so sliding left reads negative.
    /// </summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);
    public float SlipSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, Transform.Right);

    /// <summary>Degrees between the nose and the way the car moves on the ground; 0 below 2 m/s.</summary>
    public float SlipAngle
    {
        get
        {
            if (_body == null) return 0f;
            var v = _body.Velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            // At a crawl the direction of motion is mostly noise. Above the limit a car sliding
            // straight sideways reads 90 and one reversing in line reads 180.
            if (flat.Length() < 2f) return 0f;
            var f = Transform.Forward;
            var nose = new Vector3(f.X, 0f, f.Z);
            // A car standing on its nose or tail has almost no horizontal heading, so no angle can
            // be taken from it.
            if (nose.LengthSquared() < 0.0001f) return 0f;
            return CarSimulation.UnsignedAngle(nose, flat, 0f);
        }
    }

    /// <summary>The front wheels' angle: this peer's own where it simulates, else the server's published one.</summary>
    public float SteerAngle => HasAuthority && _simulation != null ? _simulation.Steer : _visualSteer.Value;

    public float ExtraLoad => _extraLoad.Value;

    /// <summary>Server: the car's horizontal speed as the server measures it from its position, m/s.</summary>
    public float ServerSpeed { get; private set; }
    public bool ExternallyPulled => _externallyPulled;

    /// <summary>When set, replaces the driver's input (x steering, y throttle).</summary>
    public Vector2? DriveOverrideForTests { get; set; }

    /// <summary>The handbrake that goes with <see cref="DriveOverrideForTests"/>.</summary>
    public bool HandbrakeOverrideForTests { get; set; }

    /// <summary>
    /// An index outside the list reads as empty, so this may be asked before the list is filled. A
    /// caller that needs a real free seat must also check the list's length, as NearestFreeSeat
    /// does.
    /// </summary>
    public int OccupantOf(int seat) => seat >= 0 && seat < _occupants.Count ? _occupants[seat] : NoOne;

    public bool HasDriver => OccupantOf(0) != NoOne;

    /// <summary>True while anyone sits in any seat.</summary>
    public bool IsOccupied
    {
        get
        {
            for (int i = 0; i < _occupants.Count; i++)
                if (_occupants[i] != NoOne) return true;
            return false;
        }
    }

    public void Configure(VehicleParts parts)
    {
        _config = parts.Config;
        // Seats past MaxSeats are dropped: with ten given, seats 0 to 7 remain.
        _seats = parts.Seats.Take(MaxSeats).ToArray();
        _exits = parts.Exits.ToArray();
        _wheels = parts.Wheels.ToArray();
        _nameKey = string.IsNullOrEmpty(parts.NameKey) ? DefaultNameKey : parts.NameKey;
        _hitHalfExtents = MathEx.IsFinite(parts.HitHalfExtents) ? parts.HitHalfExtents : DefaultHitHalfExtents;
        _centerOfMass = MathEx.IsFinite(parts.CenterOfMass) ? parts.CenterOfMass : DefaultCenterOfMass;
        // Builds the simulation again, because the one made in Awake may hold the wheels and
        // centre of mass from before these parts were known.
        PreparePhysics();
    }

    protected override void OnRegisterNetwork()
    {
        Register(_driftPoints);
        Register(_driftMultiplier);
        Register(_driftPersonalBest);
        Register(_driftRecord);
        Register(_driftLeader);
        Register(_occupants).OnChange += OnOccupantsChanged;
        Register(_extraLoad);
        Register(_visualSteer);
        Register(_engineSpeed);
        Register(_driftSound);
        Register(_firstGearSound);
        Register(_gearShiftSequence);
        // The two calls that only the driver makes require ownership. Entering and leaving do not:
        // a newcomer does not own the car yet, and a passenger sits in it without owning it.
        _serverCancelDrift = AddServerRpc(ServerCancelDrift, requireOwnership: true);
        _serverEnter = AddServerRpc(ServerEnter);
        _serverExit = AddServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3>(ServerExit);
        _serverVisualSteer = AddServerRpc<float>(ServerVisualSteer, requireOwnership: true);
    }

    protected override void Awake()
    {
        base.Awake();
        ActiveList.Add(this);
        _body = GetComponent<Rigidbody>();
        // A client's world arrives before its cars are spawned: the car waits, still, for the server's word.
        var manager = NetworkManager;
        if (manager != null && manager.IsClientStarted && !manager.IsServerStarted && _body != null) _body.IsKinematic = true;
        PreparePhysics();
    }

    protected override void Start()
    {
        if (_checkedSetup) return;
        _checkedSetup = true;
        if (_config == null || _seats.Length == 0) Log.Error(GameObject.Name + ": у машины не заданы конфиг или места.");
    }

    private void PreparePhysics()
    {
        _body ??= GetComponent<Rigidbody>();
        // Without a body _simulation stays null, and FixedUpdate and PublishVisualSteer then do
        // nothing with it.
        if (_body == null) return;
        _body.CenterOfMass = _centerOfMass;
        _simulation = new CarSimulation(_body, Transform, _wheels);
    }

    protected override void OnDestroy()
    {
        _remote.ReleaseAll();
        ActiveList.Remove(this);
        _occupants.OnChange -= OnOccupantsChanged;
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _subscribedServer = null;
    }

    // ---------------------------------------------------------------- network life

    protected override void OnStartServer()
    {
        _subscribedServer = NetworkManager?.Server;
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying += OnClientLeaving;
        _networkTransform = GetComponent<NetworkTransform>();
        if (_networkTransform != null) _networkTransform.DataReceived += OnPoseReceived;
        // Cleared before filling, so that starting the server side again does not double the list:
        // four seats would otherwise give eight entries. One entry per seat is what lets a seat
        // index be used directly on the list.
        _occupants.Clear();
        for (int i = 0; i < _seats.Length; i++) _occupants.Add(NoOne);
        // Clears the last position and the old strikes, so the first check after a start reads
        // speed 0 and not the way from an earlier place.
        _leash.Restart();
        _speedometer.Restart();
        _cues.Restart();
        PublishCues();
    }

    protected override void OnStopServer()
    {
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _subscribedServer = null;
        if (_networkTransform != null) _networkTransform.DataReceived -= OnPoseReceived;
    }

    protected override void OnStartClient()
    {
        // A pure client moves the body only if it owns the car. A host is left out, since
        // OnOwnershipServer decides for the server's body.
        if (!IsServerInitialized && _body != null) _body.IsKinematic = !IsOwner;
        RefreshLocalSeat();
    }

    protected override void OnStopClient()
    {
        if (_local != null)
        {
            // Unsubscribes while _local is still known, and the exit point is taken from
            // _localSeat before that is reset below.
            _local.ExitRequested -= OnExitRequested;
            _local.SetVehicleContext(false, false);
            if (_local.IsSeated) _local.StandLocal(ExitPoint(_localSeat));
        }
        _local = null;
        _remote.ReleaseAll();
        _localSeat = NoOne;
    }

    protected override void OnOwnershipClient(int previousOwnerId)
    {
        if (!IsServerInitialized && _body != null) _body.IsKinematic = !IsOwner;
    }

    protected override void OnOwnershipServer(int previousOwnerId)
    {
        // With no owner, or with the host's own player driving, the body stays dynamic and this
        // machine simulates it.
        if (_body == null) return;
        // While a remote client drives, the server's copy follows that client's pose.
        _body.IsKinematic = HasOwner && Owner is { IsLocalClient: false };
    }

    // ---------------------------------------------------------------- the physics step

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        // The server's measuring runs even when a remote driver simulates the car, and before the
        // simulation step, so it samples the position the previous step or pose left.
        if (IsServerInitialized && IsSpawned) ServerStep(dt);
        // A kinematic body is skipped even with authority: it is following somebody or waiting,
        // and driving forces have no hold on it.
        if (!HasAuthority || _config == null || _body == null || _body.IsKinematic || _simulation == null) return;
        _simulation.Step(dt, CurrentInput(), _config, _extraLoad.Value, HasDriver, IsOccupied);
    }

    /// <summary>The server's duties each physics step, in order: speed and knocks, the drift series, the engine cues.</summary>
    private void ServerStep(float dt)
    {
        _speedometer.Step(dt, Transform.Position);
        ServerSpeed = _speedometer.Speed;
        // A knock is judged by the speed the car came in with: the car a driver stops dead against a walker
        // reaches the server at rest.
        if (_config != null) _impacts.Step(this, _config, _speedometer.PeakVelocity, _speedometer.PeakSpeed, Time.TimeAsDouble);
        TickDrift(dt);
        TickEngineCues(dt);
    }

    private void TickDrift(float dt)
    {
        if (_config is not { DriftEnabled: true } config) return;
        // No result means there is nothing to publish this step, and the synced values keep what
        // they had.
        if (_drift.Tick(dt, OccupantOf(0), Transform, _simulation, Time.TimeAsDouble, config) is not { } published) return;
        _driftPoints.Value = published.Points;
        // Record and leader are written together when the record differs, so the name shown
        // belongs to the number.
        if (_drift.Record != _driftRecord.Value)
        {
            _driftRecord.Value = _drift.Record;
            _driftLeader.Value = _drift.Leader;
        }
        // Points go out with each result, but the multiplier and personal best only with a full
        // one.
        if (!published.Full) return;
        _driftMultiplier.Value = published.Multiplier;
        _driftPersonalBest.Value = published.PersonalBest;
    }

    public int DriftPoints => _driftPoints.Value;
    public int DriftMultiplier => _driftMultiplier.Value;
    public int DriftPersonalBest => _driftPersonalBest.Value;
    public int DriftRecord => _driftRecord.Value;
    public string DriftLeader => _driftLeader.Value;

    /// <summary>A hard knock against a wall or another car, seen where the car is simulated, loses the running series.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        // Peers that merely follow the car may see contacts too; the authority test leaves the
        // decision to the one that simulates it.
        if (!HasAuthority || !IsSpawned || _config is not { DriftEnabled: true } config) return;
        if (!DriftScoring.IsHardKnock(collision.RelativeVelocity.Length(), collision.Contacts, config)) return;
        // The running series lives in the server's _drift, so an owning client has to ask for the
        // cancel by a call.
        if (IsServerInitialized) _drift.CancelCurrent();
        else if (IsOwner) _serverCancelDrift.Send();
    }

    /// <summary>Ten times a second: the engine speed and the squeal, first-gear and shift cues every peer's engine
    /// sound plays from.</summary>
    private void TickEngineCues(float dt)
    {
        // Gather takes each step's time and says when a sample is due; until then nothing is
        // measured or published.
        if (!_cues.Gather(dt)) return;
        // Grounded needs at least two wheels down and the roof within about 45 degrees of straight
        // up (the cosine of 45 is 0.707). Without a config the count is 0 and the car reads as off
        // the ground.
        bool grounded = _config != null && (_simulation?.CountGrounded(_config) ?? 0) >= 2 && Vector3.Dot(Transform.Up, Vector3.UnitY) > 0.7f;
        _cues.Apply(new EngineCues.Sample(OccupantOf(0), Transform.Position, CarSimulation.FlatForward(Transform), grounded, ServerSpeed), _config);
        PublishCues();
    }

    private void PublishCues()
    {
        _engineSpeed.Value = _cues.EngineSpeed;
        _driftSound.Value = _cues.Drift;
        _firstGearSound.Value = _cues.FirstGear;
        _gearShiftSequence.Value = _cues.ShiftSequence;
    }

    /// <summary>The engine's speed for its pitch: the driver's own forward speed on his peer, the server's elsewhere.</summary>
    public float EngineSpeed => _localSeat == 0 ? MathF.Abs(ForwardSpeed) : _engineSpeed.Value;
    public bool DriftSoundActive => _driftSound.Value;
    public bool FirstGearSoundActive => _firstGearSound.Value;
    public uint GearShiftSequence => _gearShiftSequence.Value;

    protected override void Update()
    {
        if (!IsSpawned) return;
        float dt = Time.DeltaTime;
        if (IsServerInitialized) ServerLeash(dt);
        PublishVisualSteer(dt);
    }

    protected override void LateUpdate()
    {
        if (!IsSpawned) return;
        var manager = NetworkManager;
        // A client looks through the objects it knows, a dedicated server through its own, so
        // occupants are placed in the seats on both. This runs in LateUpdate, after the frame's
        // Update calls.
        var spawned = manager == null ? null : IsClientInitialized ? manager.Client.Spawned : manager.Server.Spawned;
        _remote.Refresh(this, spawned);
    }

    private CarInput CurrentInput()
    {
        // The override wins over the seated driver, but goes through the same clamp.
        if (DriveOverrideForTests is { } drive) return new CarInput(ClampInput(drive), HandbrakeOverrideForTests);
        // With nobody driving here the handbrake is held, unless something tows the car. A seated
        // local driver replaces both values, so the towing flag has no say over his brake.
        var input = new CarInput(Vector2.Zero, !_externallyPulled);
        if (_localSeat == 0 && _local is { IsSeated: true } seat) input = new CarInput(ClampInput(seat.DriveInput), seat.BrakeHeld);
        return input;
    }

    /// <summary>
    /// Each axis is treated alone, and a value that is no number becomes 0, because Math.Clamp
    /// would let NaN through into the physics: (NaN, 1.7) becomes (0, 1).
    /// </summary>
    private static Vector2 ClampInput(Vector2 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, -1f, 1f) : 0f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, -1f, 1f) : 0f);

    // ---------------------------------------------------------------- load and towing

    /// <summary>Server: the mass of what rides on the car (people on the roof, say), in kilograms; never below 0.</summary>
    public void ServerSetExtraLoad(float kilograms)
    {
        // Before the car is spawned the load can be set without the server check; once it is
        // spawned, only the server may. A value that is no finite number leaves the old load, and
        // -50 is stored as 0.
        if (IsSpawned && !RequireServer()) return;
        if (!float.IsFinite(kilograms)) return;
        _extraLoad.Value = MathF.Max(0f, kilograms);
    }

    /// <summary>Server: an empty, unowned car lets go of its parking brake while something tows it.</summary>
    public void ServerSetExternalPull(bool active)
    {
        if (!RequireServer()) return;
        // A request to pull a driven or owned car stores false, so it also ends a pull that was
        // on.
        _externallyPulled = active && !HasOwner && OccupantOf(0) == NoOne;
    }

    // ---------------------------------------------------------------- seats: this peer

    public string DisplayName => Loc.T(_nameKey);

    private static NetworkObject? LocalAvatar => NetworkManager.Instance?.Client.Connection?.FirstObject;

    private static bool LocalCarriesCargo =>
        LocalAvatar?.GetComponentInChildren<PropGrabber>(includeInactive: true)?.Held is { VehicleCargo: true };

    private void OnOccupantsChanged(SyncListOperation op, int index, int was, int now, bool asServer)
    {
        // The server's own notification is ignored: seating the local avatar is the client side's
        // work, and on a host this keeps it from being handled for both sides.
        if (asServer) return;
        RefreshLocalSeat();
    }

    private void RefreshLocalSeat()
    {
        if (!IsClientInitialized) return;
        // A missing or negative client id must not be looked up: -1 would match the first empty
        // seat and put this player into it.
        int me = NetworkManager?.Client.ClientId ?? NoOne;
        int seat = me < 0 ? NoOne : IndexOfOccupant(me);
        // The list changes for other people as well; when this player's seat is the same, his
        // avatar and camera are left alone.
        if (seat == _localSeat) return;
        if (_local != null)
        {
            _local.ExitRequested -= OnExitRequested;
            // He stands up before _localSeat is overwritten, since the exit point belongs to the
            // seat he leaves.
            if (_local.IsSeated) _local.StandLocal(ExitPoint(_localSeat));
        }
        _localSeat = seat;
        // A seat number without a local transform is treated as no seat, so the lookup of
        // _seats[seat] below stays in range.
        if (seat == NoOne || seat >= _seats.Length)
        {
            _local = null;
            _localSeat = NoOne;
            return;
        }
        _local = LocalAvatar?.GetComponentInChildren<ISeatOccupant>(includeInactive: true);
        if (_local == null) return;
        _local.SitLocal(_seats[seat]);
        // Seat 0 gets the driver's controls and a camera that starts outside; the other seats are
        // passengers and start in the cabin.
        _local.SetVehicleContext(true, seat == 0);
        _local.SetChaseCamera(Transform, startInCabin: seat != 0);
        _local.ExitRequested += OnExitRequested;
    }

    private int IndexOfOccupant(int clientId)
    {
        // ServerEnter refuses a client who already has a seat here, so the first match is his only
        // one.
        for (int i = 0; i < _occupants.Count; i++)
            if (_occupants[i] == clientId) return i;
        return NoOne;
    }

    /// <summary>Where the occupant of a seat stands when he gets out.</summary>
    public Vector3 ExitPoint(int seat) =>
        _exitSearch.Find(Transform, seat >= 0 && seat < _exits.Length ? _exits[seat] : null, _hitHalfExtents,
            _config ?? new VehicleConfig());

    private void OnExitRequested() => SendExit();

    /// <summary>The local occupant's exit request, as the exit key sends it.</summary>
    public void RequestExitForTests() => SendExit();

    private void SendExit()
    {
        if (_localSeat == NoOne || !RequireClient(nameof(RequestExitForTests))) return;
        var body = _body;
        var position = body?.Position ?? Transform.Position;
        var rotation = body?.Rotation ?? Transform.Rotation;
        // Passengers send the pose as well, but the server uses it only when the caller sits in
        // seat 0 and owns the car.
        _serverExit.Send(position, CompressedQuaternion.Compress(rotation), body?.Velocity ?? Vector3.Zero,
            body?.AngularVelocity ?? Vector3.Zero);
    }

    private void PublishVisualSteer(float dt)
    {
        if (!HasAuthority || _simulation == null) return;
        _visualSendTimer -= dt;
        if (_visualSendTimer > 0f) return;
        _visualSendTimer = VisualSteerInterval;
        float steer = _simulation.Steer;
        // The server stores its own angle directly. An owner on a client compares with the value
        // the server published, so a steady wheel sends nothing once that value has come back,
        // while a change the server has not shown yet is sent again at the next interval.
        if (IsServerInitialized) _visualSteer.Value = Math.Clamp(steer, -VisualSteerLimit, VisualSteerLimit);
        else if (IsOwner && MathF.Abs(steer - _visualSteer.Value) > 0.01f) _serverVisualSteer.Send(steer);
    }

    // ---------------------------------------------------------------- the car as something to use

    /// <summary>The free seat nearest to a point (the first in seat order on a tie), or -1 when all are taken.</summary>
    public int NearestFreeSeat(Vector3 from)
    {
        int best = NoOne;
        float bestDistance = float.MaxValue;
        for (int s = 0; s < _seats.Length; s++)
        {
            // OccupantOf also answers NoOne past the end of the list, so the length is checked
            // too; otherwise a seat not yet in the list would look free and ServerEnter would
            // write outside it.
            if (OccupantOf(s) != NoOne || s >= _occupants.Count) continue;
            // Squared distances keep the same order without the root: seats 1.5 m and 2 m away
            // compare as 2.25 and 4.
            float d = Vector3.DistanceSquared(_seats[s].Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }
        return best;
    }

    private bool AnySeatFree => NearestFreeSeat(Transform.Position) != NoOne;

    public string Prompt
    {
        get
        {
            if (LocalCarriesCargo) return Loc.T("vehicle.cargo.load_first");
            var avatar = LocalAvatar;
            // The same search as the server's, run from this player's position, so the prompt
            // offers driving when seat 0 is the nearest free one. With none free the result is -1
            // and the text is the passenger's.
            bool drive = avatar != null && NearestFreeSeat(avatar.Transform.Position) == 0;
            return Loc.T(drive ? "vehicle.drive" : "vehicle.ride", DisplayName);
        }
    }

    public bool CanInteract(InteractionContext context)
    {
        if (!IsSpawned || context.Interactor == null || _localSeat != NoOne) return false;
        // The interactor may sit below the avatar's seat component or above it, so both directions
        // are searched.
        var seat = context.Interactor.GetComponentInParent<ISeatOccupant>() ?? context.Interactor.GetComponentInChildren<ISeatOccupant>();
        if (seat == null || seat.IsSeated) return false;
        return !LocalCarriesCargo && AnySeatFree;
    }

    public string UnavailableReason(InteractionContext context)
    {
        if (LocalCarriesCargo) return "vehicle.cargo.load_first";
        return AnySeatFree ? "interaction.unavailable" : "interaction.vehicle_full";
    }

    public bool PreserveHeldItem => LocalCarriesCargo;

    public void Interact(InteractionContext context)
    {
        if (LocalCarriesCargo || !IsSpawned) return;
        // Only asks for a seat, without naming one: the server picks it from where it sees the
        // avatar and repeats the checks itself.
        _serverEnter.Send();
    }

    // ---------------------------------------------------------------- seats: the server

    private static (ISeatOccupant Seat, IPlayerAvatar Avatar)? AvatarOf(NetworkConnection? connection)
    {
        var first = connection?.FirstObject;
        if (first == null) return null;
        var seat = first.GetComponentInChildren<ISeatOccupant>(includeInactive: true);
        var avatar = first.GetComponent<IPlayerAvatar>();
        // Both parts or nothing. ServerEnter refuses a caller without the pair, and the leash
        // frees the seat of an occupant who has lost it.
        return seat != null && avatar != null ? (seat, avatar) : null;
    }

    private void ServerEnter(NetworkConnection caller)
    {
        // Someone already seated is turned away before the allowance is touched, so a doubled
        // request costs him nothing.
        if (caller == null || IndexOfOccupant(caller.ClientId) != NoOne || _config == null) return;
        if (!Allowed(caller)) return;
        if (AvatarOf(caller) is not var (seat, avatar)) return;
        // The server searches its own props here and does not rely on the client's
        // LocalCarriesCargo. The scan covers every prop in the world, so it comes after the
        // allowance.
        if (CarriesCargo(caller.ClientId)) return;
        // The distance is taken to the car's origin, so half its length is added to reach its
        // ends: with an EnterDistance of 3 and the default half length of 2.3 the limit is 5.3 m.
        if (Vector3.Distance(avatar.Position, Transform.Position) > _config.EnterDistance + _hitHalfExtents.Z) return;
        int free = NearestFreeSeat(avatar.Position);
        if (free == NoOne) return;
        // The seat is written before ownership moves, so the car already has its driver when the
        // ownership handlers run.
        _occupants[free] = caller.ClientId;
        seat.ServerSetSeated(true);
        if (free == 0) NetworkObject!.GiveOwnership(caller);
        Log.Info(string.Format(LogPrefix + "{0}: #{1} сел на место {2}.", GameObject.Name, caller.ClientId, free));
    }

    private bool Allowed(NetworkConnection caller)
    {
        // Unscaled time keeps the allowance filling at the same pace when game time is slowed or
        // stopped.
        double now = Time.UnscaledTimeAsDouble;
        if (_allowance.TryTake(caller.ClientId, now)) return true;
        // Refused either way; this only decides whether the refusal is logged, and held carries
        // the number of those kept back.
        if (caller.Refusals.TryLog("vehicle-seat", now, out int held))
            Log.Warning(LogBurst.WithHeld(LogPrefix + GameObject.Name + ": #" + caller.ClientId +
                                         " просится в машину и из неё слишком часто: лишние запросы отброшены.", held));
        return false;
    }

    private static bool CarriesCargo(int clientId)
    {
        foreach (var prop in GameObject.FindAll<NetworkedPhysicsProp>())
            if (prop.IsNetworkSpawned && prop.GetComponent<GrabbableProp>() is { VehicleCargo: true } && prop.ServerIsCarriedBy(clientId))
                return true;
        return false;
    }

    private void ServerExit(Vector3 position, CompressedQuaternion rotation, Vector3 velocity, Vector3 angularVelocity,
        NetworkConnection caller)
    {
        if (caller == null) return;
        int seat = IndexOfOccupant(caller.ClientId);
        if (seat == NoOne) return;
        // Entering and leaving draw on the same allowance. A refused exit changes nothing: the
        // player stays in his seat and has to ask again.
        if (!Allowed(caller)) return;
        FreeSeat(seat);
        // A passenger is done once his seat is free; the car stays with its driver and the pose he
        // sent is not looked at.
        if (seat != 0 || !HasOwner || OwnerId != caller.ClientId) return;
        var config = _config ?? new VehicleConfig();
        // Kept apart because TryExit gets position by reference and may change it, while the
        // fallback below needs the pose the server saw.
        var serverPosition = ServerPose.Position;
        if (DriverPoseRules.TryExit(config, serverPosition, ref position, rotation, out var turn, ref velocity, ref angularVelocity))
        {
            ReleaseToServer(position, turn, velocity, angularVelocity);
            return;
        }
        if (caller.Refusals.TryLog("vehicle-exit", Time.UnscaledTimeAsDouble, out int held))
            Log.Warning(LogBurst.WithHeld(LogPrefix + GameObject.Name + ": #" + caller.ClientId +
                                         " вышел с негодной позой машины — машина остановлена там, где её видел сервер.", held));
        ReleaseToServer(serverPosition, ServerPose.Rotation, Vector3.Zero, Vector3.Zero);
    }

    // The object's pose: the body's after a step where it simulates, the driver's last streamed one where it follows.
    private (Vector3 Position, Quaternion Rotation) ServerPose => (Transform.Position, Transform.Rotation);

    private void ServerVisualSteer(float angle, NetworkConnection caller)
    {
        // Ownership is tested again in the handler, and an angle that is no number leaves the last
        // published one in place.
        if (caller == null || OwnerId != caller.ClientId || !TryVisualSteer(angle, out float kept)) return;
        _visualSteer.Value = kept;
    }

    /// <summary>A driver's reported wheel angle as others are shown it: within ±60°, refused when it is no number.</summary>
    public static bool TryVisualSteer(float angle, out float kept)
    {
        // 75 is kept as 60 and -90 as -60; NaN gives 0 together with false, so the caller knows
        // not to use it.
        kept = float.IsFinite(angle) ? Math.Clamp(angle, -VisualSteerLimit, VisualSteerLimit) : 0f;
        return float.IsFinite(angle);
    }

    private void ServerCancelDrift(NetworkConnection caller)
    {
        if (caller == null || OwnerId != caller.ClientId) return;
        _drift.CancelCurrent();
    }

    private void FreeSeat(int seat)
    {
        int id = OccupantOf(seat);
        // Freeing an empty seat does nothing, so no one is stood up and nothing is logged twice.
        if (id == NoOne) return;
        // The id was read above, before this clears it. A client whose connection or avatar is
        // gone still loses the seat; only the call to his avatar is left out.
        _occupants[seat] = NoOne;
        var connection = NetworkManager?.Server.Clients.TryGetValue(id, out var c) == true ? c : null;
        if (AvatarOf(connection) is var (contract, _)) contract.ServerSetSeated(false);
        Log.Info(string.Format(LogPrefix + "{0}: #{1} вышел с места {2}.", GameObject.Name, id, seat));
    }

    /// <summary>Takes the car back from its driver: the server simulates it from the given pose and speeds.</summary>
    private void ReleaseToServer(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        // Ownership goes first: with no owner HasAuthority turns true on the server, and its next
        // physics step can take over.
        NetworkObject?.RemoveOwnership();
        if (_body == null)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        // Under a remote driver the server's body was kinematic. It is made dynamic before the
        // speeds are set, as a kinematic body does not move by its velocity, and moved before them
        // so that they apply at the new pose.
        _body.IsKinematic = false;
        _body.Teleport(position, rotation);
        _body.Velocity = velocity;
        _body.AngularVelocity = angularVelocity;
    }

    private void OnClientLeaving(NetworkConnection connection)
    {
        int seat = IndexOfOccupant(connection.ClientId);
        if (seat != NoOne) FreeSeat(seat);
        _allowance.Forget(connection.ClientId);
        // Ownership is tested apart from the seat, so a car still owned by the leaving client is
        // taken back even when his seat was freed earlier.
        if (HasOwner && OwnerId == connection.ClientId)
        {
            // A kinematic copy has no velocity of its own to trust, so the speedometer's is used
            // and the car rolls on after its driver drops out.
            var (position, rotation) = ServerPose;
            // The server's copy followed the driver's poses: its own measure is the car's speed.
            var velocity = _body is { IsKinematic: false } b ? b.Velocity : _speedometer.Velocity;
            ReleaseToServer(position, rotation, velocity, _body?.AngularVelocity ?? Vector3.Zero);
        }
    }

    private void ServerLeash(float dt)
    {
        var position = ServerPose.Position;
        // Due also measures the car's speed, which Judge then uses for the distance, so it has to
        // run before the loop. At 10 m/s an occupant may be 4 + 0.8 * 10 = 12 m from his seat.
        if (!_leash.Due(dt, position)) return;
        for (int s = 0; s < _seats.Length; s++)
        {
            int id = OccupantOf(s);
            // Stays null for an occupant whose connection or avatar cannot be found; Judge then
            // frees the seat at once, without waiting for four misses.
            Vector3? avatar = null;
            if (id != NoOne && NetworkManager?.Server.Clients.TryGetValue(id, out var c) == true && AvatarOf(c) is var (_, a))
                avatar = a.Position;
            // Empty seats are judged too, since that clears their strikes and the next occupant
            // starts from zero.
            if (!_leash.Judge(s, id != NoOne, avatar, _seats[s].Position)) continue;
            FreeSeat(s);
            // Losing the driver's seat stops the car where the server sees it. Passengers' seats
            // leave ownership as it was.
            if (s == 0 && HasOwner) ReleaseToServer(position, ServerPose.Rotation, Vector3.Zero, Vector3.Zero);
        }
    }

    /// <summary>The driver's streamed pose, kept within what the car could have travelled since the last one.</summary>
    private void OnPoseReceived(in TransformRecord previous, ref TransformRecord next)
    {
        // TryStreamed gets next by reference, so an accepted pose may come out adjusted; a refused
        // one is marked as dropped.
        if (!DriverPoseRules.TryStreamed(_config ?? new VehicleConfig(), in previous, ref next, Transform.Position))
            next.Dropped = true;
    }

    /// <summary>Server: everybody out, the car at rest at the pose and the server's again.</summary>
    public void ServerResetTo(Vector3 position, Quaternion rotation)
    {
        if (!IsSpawned || !RequireServer()) return;
        // A bad position or rotation refuses the whole reset before anyone is put out of his seat.
        if (!MathEx.IsFinite(position) || !PropPoseRules.TryUnitRotation(rotation, out var turn)) return;
        for (int s = 0; s < _seats.Length; s++)
            if (OccupantOf(s) != NoOne) FreeSeat(s);
        // Seats are freed first and the car is taken back after, the same order as when a driver
        // leaves.
        ReleaseToServer(position, turn, Vector3.Zero, Vector3.Zero);
        _externallyPulled = false;
        GetComponent<VehicleDoors>()?.ServerResetDoors();
        _simulation?.ResetFlipTimer();
        // Otherwise the jump would count as travel at the next check: 100 m in half a second reads
        // as 200 m/s and would allow 164 m from the seat.
        _leash.Restart();
        _speedometer.Restart();
    }

    /// <summary>
    /// Static state outlives the objects in it; clearing the list forgets the cars without
    /// destroying them.
    /// </summary>
    internal static void ResetStatics() => ActiveList.Clear();
}
