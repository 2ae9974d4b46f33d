/*
 * Connects one car's tolobs to the network: the server half drives CarRiders and sends their
 * state, the client half draws what arrived. Configure builds the lists and the riders, so nothing
 * moves before it has run. From then on Update ticks the riders, their Send callback reaches
 * Broadcast, the message lands in OnState, which only stores it in the shown arrays, and Show
 * places the bodies from those each frame. A host does both halves in one Update. One index means
 * the same tolob in the lists, the shown arrays and the message.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Vehicles;

namespace Zelvaran.Activities.Rayon;

/// <summary>The tolobs that belong to one parked car of the district: they hang about near their spots and, when the
/// car stands still with its radio playing, ride it on its free passenger seats and its roof. The server runs them
/// (<see cref="CarRiders"/>) and sends one state message; clients place the bodies, riders on the moving car.</summary>
public sealed class PrioraTolobs : NetworkBehaviour
{
    /// <summary>
    /// On the wire each tolob has one sbyte: a ride point's index from 0 up, or one of these marks.
    /// </summary>
    public const sbyte NotRiding = CarRiders.NotRiding, DownByPunch = CarRiders.DownByPunch, DownByKnife = CarRiders.DownByKnife;
    public const float BroadcastInterval = CarRiders.BroadcastInterval;
    public const float BoardDistance = CarRiders.BoardDistance;

    private TolobCrowdConfig? _config;
    private ICrowdCar? _car;
    private List<GameObject?> _tolobs = new();
    private List<Transform?> _ridePoints = new();
    private int[] _rideSeats = Array.Empty<int>();

    private ObserversRpc<Vector3[], float[], bool[], sbyte[]> _stateRpc = null!;
    private CarRiders? _riders;
    private TolobNpc?[] _npcs = Array.Empty<TolobNpc?>();
    private Vector3[] _shownPositions = Array.Empty<Vector3>();
    private float[] _shownYaws = Array.Empty<float>();
    private bool[] _shownSitting = Array.Empty<bool>();
    private sbyte[] _shownRiding = Array.Empty<sbyte>();
    private byte[] _shownStates = Array.Empty<byte>();
    private bool _subscribed;

    public bool IsNetworkSpawned => NetworkObject is { IsSpawned: true } obj && !obj.IsDestroyed;
    public IReadOnlyList<GameObject?> Tolobs => _tolobs;
    public IReadOnlyList<Transform?> RidePoints => _ridePoints;
    public int RidingCount => _riders?.RidingCount ?? 0;
    public CarRiders? Riders => _riders;
    public IReadOnlyList<sbyte> ShownRiding => _shownRiding;
    public IReadOnlyList<byte> ShownStates => _shownStates;
    public IReadOnlyList<Vector3> ShownPositions => _shownPositions;

    /// <summary>The car as the riders read it (a stand-in in tests).</summary>
    public ICrowdCar? Car => _car;

    public void Configure(TolobCrowdConfig? config, ICrowdCar? car, IReadOnlyList<Transform?>? ridePoints, IReadOnlyList<int>? rideSeats,
        IReadOnlyList<GameObject?>? tolobs)
    {
        // Must come before _npcs is replaced, or the handlers would stay on the old NPCs with
        // nothing left to remove them.
        Unsubscribe();
        _config = config;
        _car = car;
        _ridePoints = ridePoints?.ToList() ?? new List<Transform?>();
        _rideSeats = rideSeats?.ToArray() ?? Array.Empty<int>();
        _tolobs = tolobs?.ToList() ?? new List<GameObject?>();
        int n = _tolobs.Count;
        var homes = new Vector3[n];
        var yaws = new float[n];
        _npcs = new TolobNpc?[n];
        _shownPositions = new Vector3[n];
        _shownYaws = new float[n];
        _shownSitting = new bool[n];
        _shownRiding = new sbyte[n];
        _shownStates = new byte[n];
        for (int i = 0; i < n; i++)
        {
            var body = _tolobs[i];
            bool alive = body != null && IsAlive(body);
            // A missing or destroyed body keeps its slot, at the zero point, so the indices after
            // it still match those in the message.
            homes[i] = alive ? body!.Transform.Position : Vector3.Zero;
            yaws[i] = alive ? CrowdNpcs.YawOf(body!.Transform.Rotation) : 0f;
            _npcs[i] = alive ? body!.GetComponent<TolobNpc>() : null;
            _shownPositions[i] = homes[i];
            _shownYaws[i] = yaws[i];
            _shownSitting[i] = true;
            // Set by hand, since a fresh array holds 0, which would mean riding on the first ride
            // point.
            _shownRiding[i] = NotRiding;
        }
        // Without a config or a car there are no riders: the server then neither ticks nor sends,
        // and hits are dropped.
        _riders = config != null && car != null
            ? new CarRiders(config, car, _ridePoints.Count, PointAt, _rideSeats, homes, yaws, _npcs, Transform.Position)
            : null;
        if (_riders != null) _riders.Send = Broadcast;
        // If the server has yet to start, OnStartServer subscribes instead.
        if (IsServerInitialized) Subscribe();
    }

    /// <summary>
    /// A ride point that is out of range, missing or destroyed gives this object's own position, so
    /// callers need no check of their own.
    /// </summary>
    private Vector3 PointAt(int p) => p >= 0 && p < _ridePoints.Count && _ridePoints[p] is { } t && IsAlive(t.GameObject) ? t.Position : Transform.Position;

    protected override void OnRegisterNetwork() =>
        _stateRpc = AddObserversRpc<Vector3[], float[], bool[], sbyte[]>(OnState, keepLast: true);

    protected override void OnStartServer()
    {
        Subscribe();
        Broadcast(true);
    }

    protected override void OnStopServer() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        // Configure and OnStartServer can both get here; the flag keeps a second call from adding
        // the handler twice and reporting each hit double.
        if (_subscribed) return;
        foreach (var npc in _npcs)
            if (npc != null) npc.ServerHit += OnNpcHit;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        foreach (var npc in _npcs)
            if (npc != null) npc.ServerHit -= OnNpcHit;
        _subscribed = false;
    }

    private void OnNpcHit(TolobNpc npc, NpcHit hit) => _riders?.OnHit(npc);

    protected override void Update()
    {
        if (!IsNetworkSpawned) return;
        float dt = Time.DeltaTime;
        if (IsServerInitialized && _riders != null && _car != null && _car.Exists)
        {
            _riders.Tick(dt);
            // Without a client on this machine Show does not run, so the bodies follow the walkers
            // here; on a host Show places them.
            if (!IsClientInitialized)
                for (int i = 0; i < _tolobs.Count; i++)
                    TolobView.ServerFollow(_tolobs[i], _riders.Walkers[i].Position, _riders.Walkers[i].Yaw);
        }
        if (IsClientInitialized) Show(dt);
    }

    private void Broadcast(bool reliable)
    {
        if (_riders == null || !IsServerInitialized || !IsNetworkSpawned) return;
        _riders.Fill();
        _stateRpc.Send(_riders.Positions, _riders.Yaws, _riders.Sitting, _riders.Wire, reliable ? Channel.Reliable : Channel.Unreliable);
    }

    private void OnState(Vector3[] positions, float[] yaws, bool[] sitting, sbyte[] riding)
    {
        if (!IsClientInitialized) return;
        // Only slots present on both sides are touched: a message of 3 for 5 tolobs leaves the
        // last two as they were shown.
        int n = Math.Min(positions?.Length ?? 0, _tolobs.Count);
        for (int i = 0; i < n; i++)
        {
            // A position or yaw that is not finite keeps the last good one, while a missing
            // sitting entry reads as false and a missing riding entry as not riding.
            if (MathEx.IsFinite(positions![i])) _shownPositions[i] = positions[i];
            if (i < yaws.Length && float.IsFinite(yaws[i])) _shownYaws[i] = yaws[i];
            _shownSitting[i] = i < sitting.Length && sitting[i];
            sbyte r = i < riding.Length ? riding[i] : NotRiding;
            _shownRiding[i] = r;
            _shownStates[i] = r == DownByPunch ? TolobView.KnockedOut : r == DownByKnife ? TolobView.Dead : TolobView.Standing;
        }
    }

    private void Show(float dt)
    {
        for (int i = 0; i < _tolobs.Count; i++)
        {
            var body = _tolobs[i];
            // Lying wins over riding: a downed tolob is placed where the message says, not on the
            // car.
            if (_shownStates[i] != 0)
                TolobView.Show(body, _shownPositions[i], _shownYaws[i], false, false, dt, _shownStates[i]);
            else if (_shownRiding[i] >= 0 && _shownRiding[i] < _ridePoints.Count && body != null && IsAlive(body) && _car != null)
            {
                // Riders follow the moving car exactly instead of trailing the last message.
                var at = PointAt(_shownRiding[i]);
                // Only the car's turn about the vertical is taken, so riders stay upright when it
                // tilts.
                float yaw = CrowdNpcs.YawOf(_car.Rotation);
                body.Transform.Position = at;
                body.Transform.Rotation = TolobView.YawRotation(yaw);
                TolobView.Show(body, at, yaw, true, false, dt, 0);
            }
            else TolobView.Show(body, _shownPositions[i], _shownYaws[i], _shownSitting[i], false, dt, 0);
        }
    }
}
