using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;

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
/// other peer keeps the body still and follows the pose the network delivers. The physics lives in
/// <see cref="CarSimulation"/>.</summary>
public sealed class Vehicle : NetworkBehaviour, IVehicleHeading
{
    public const int NoOne = -1;
    public const int MaxSeats = 8;
    public const string DefaultNameKey = "vehicle.priora";
    public static readonly Vector3 DefaultHitHalfExtents = new(0.95f, 0.6f, 2.3f);
    public static readonly Vector3 DefaultCenterOfMass = new(0f, 0.3f, 0f);

    private static readonly List<Vehicle> ActiveList = new();

    private readonly SyncVar<int> _driftPoints = new(0);
    private readonly SyncVar<int> _driftMultiplier = new(1);
    private readonly SyncVar<int> _driftPersonalBest = new(0);
    private readonly SyncVar<int> _driftRecord = new(0);
    private readonly SyncVar<string> _driftLeader = new("");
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

    // This peer's own avatar while it sits in this car, and its seat.
    private ISeatOccupant? _local { get; set; }
    private int _localSeat = NoOne;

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
            if (flat.Length() < 2f) return 0f;
            var f = Transform.Forward;
            var nose = new Vector3(f.X, 0f, f.Z);
            if (nose.LengthSquared() < 0.0001f) return 0f;
            return CarSimulation.UnsignedAngle(nose, flat, 0f);
        }
    }

    /// <summary>The front wheels' angle: this peer's own where it simulates, else the server's published one.</summary>
    public float SteerAngle => HasAuthority && _simulation != null ? _simulation.Steer : _visualSteer.Value;

    public float ExtraLoad => _extraLoad.Value;
    public bool ExternallyPulled => _externallyPulled;

    /// <summary>When set, replaces the driver's input (x steering, y throttle).</summary>
    public Vector2? DriveOverrideForTests { get; set; }

    /// <summary>The handbrake that goes with <see cref="DriveOverrideForTests"/>.</summary>
    public bool HandbrakeOverrideForTests { get; set; }

    public int OccupantOf(int seat) => seat >= 0 && seat < _occupants.Count ? _occupants[seat] : NoOne;

    public bool HasDriver => OccupantOf(0) != NoOne;

    public void Configure(VehicleParts parts)
    {
        _config = parts.Config;
        _seats = parts.Seats.Take(MaxSeats).ToArray();
        _exits = parts.Exits.ToArray();
        _wheels = parts.Wheels.ToArray();
        _nameKey = string.IsNullOrEmpty(parts.NameKey) ? DefaultNameKey : parts.NameKey;
        _hitHalfExtents = MathEx.IsFinite(parts.HitHalfExtents) ? parts.HitHalfExtents : DefaultHitHalfExtents;
        _centerOfMass = MathEx.IsFinite(parts.CenterOfMass) ? parts.CenterOfMass : DefaultCenterOfMass;
        PreparePhysics();
    }

    protected override void OnRegisterNetwork()
    {
        Register(_driftPoints);
        Register(_driftMultiplier);
        Register(_driftPersonalBest);
        Register(_driftRecord);
        Register(_driftLeader);
        Register(_occupants);
        Register(_extraLoad);
        Register(_visualSteer);
        Register(_engineSpeed);
        Register(_driftSound);
        Register(_firstGearSound);
        Register(_gearShiftSequence);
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
        if (_body == null) return;
        _body.CenterOfMass = _centerOfMass;
        _simulation = new CarSimulation(_body, Transform, _wheels);
    }

    protected override void OnDestroy() => ActiveList.Remove(this);

    // ---------------------------------------------------------------- who simulates

    protected override void OnStartClient()
    {
        if (!IsServerInitialized && _body != null) _body.IsKinematic = !IsOwner;
    }

    protected override void OnOwnershipClient(int previousOwnerId)
    {
        if (!IsServerInitialized && _body != null) _body.IsKinematic = !IsOwner;
    }

    protected override void OnOwnershipServer(int previousOwnerId)
    {
        if (_body == null) return;
        // While a remote client drives, the server's copy follows that client's pose.
        _body.IsKinematic = HasOwner && Owner is { IsLocalClient: false };
    }

    // ---------------------------------------------------------------- the physics step

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (!HasAuthority || _config == null || _body == null || _body.IsKinematic || _simulation == null) return;
        _simulation.Step(dt, CurrentInput(), _config, _extraLoad.Value, HasDriver);
    }

    private CarInput CurrentInput()
    {
        if (DriveOverrideForTests is { } drive) return new CarInput(ClampInput(drive), HandbrakeOverrideForTests);
        var input = new CarInput(Vector2.Zero, !_externallyPulled);
        if (_localSeat == 0 && _local is { IsSeated: true } seat) input = new CarInput(ClampInput(seat.DriveInput), seat.BrakeHeld);
        return input;
    }

    private static Vector2 ClampInput(Vector2 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, -1f, 1f) : 0f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, -1f, 1f) : 0f);

    // ---------------------------------------------------------------- load and towing

    /// <summary>Server: the mass of what rides on the car (people on the roof, say), in kilograms; never below 0.</summary>
    public void ServerSetExtraLoad(float kilograms)
    {
        if (IsSpawned && !RequireServer()) return;
        if (!float.IsFinite(kilograms)) return;
        _extraLoad.Value = MathF.Max(0f, kilograms);
    }

    /// <summary>Server: an empty, unowned car lets go of its parking brake while something tows it.</summary>
    public void ServerSetExternalPull(bool active)
    {
        if (!RequireServer()) return;
        _externallyPulled = active && !HasOwner && OccupantOf(0) == NoOne;
    }

    internal static void ResetStatics() => ActiveList.Clear();
}
