/*
 * Brings a player his personal car on a phone call. RequestCar on the client sends _deliver;
 * DeliverRpc on the server checks the caller, looks for a spot, spawns a car or moves the one he
 * has, and sends back a status key and a cooldown, which Reply stores for the phone to read. The
 * server's books are keyed by client id and live from OnStartServer to OnStopServer. When a client
 * leaves, his car passes from _personalCars to _abandonedCars, which Update sweeps. On a host both
 * halves run in the same object.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Vehicles;

/// <summary>The phone mechanic: on the server, the book of every player's personal car, the spot search and the
/// delivery; on each client, the phone's <see cref="IMechanicService"/> with the call's status. When a caller
/// leaves, his car goes as soon as nobody sits in it.</summary>
public sealed class VehicleMechanic : NetworkBehaviour, IMechanicService
{
    public const string LogPrefix = "[Mechanic] ";
    public const float ReplyTimeout = 10f;
    public const float AttemptWindow = 1f;

    public const string Ready = "phone.mechanic.ready";
    public const string Calling = "phone.mechanic.calling";
    public const string Unavailable = "phone.mechanic.unavailable";
    public const string Cooldown = "phone.mechanic.cooldown";
    public const string Retry = "phone.mechanic.retry";
    public const string Occupied = "phone.mechanic.occupied";
    public const string OnFoot = "phone.mechanic.onfoot";
    public const string NoSpace = "phone.mechanic.no_space";
    public const string Delivered = "phone.mechanic.delivered";

    private MechanicConfig? _config;
    /// <summary>
    /// Server time before which a client's next delivery is refused; set only by a successful
    /// delivery.
    /// </summary>
    private readonly Dictionary<int, double> _nextCall = new();
    /// <summary>
    /// Server time before which a further attempt is refused; set by attempts that go on to fail as
    /// well.
    /// </summary>
    private readonly Dictionary<int, double> _nextAttempt = new();
    private readonly Dictionary<int, Vehicle> _personalCars = new();
    private readonly List<Vehicle> _abandonedCars = new();
    private readonly DeliverySearch _search = new();
    /// <summary>
    /// The very server subscribed to, kept so that the handler is removed from it even if
    /// NetworkManager has since become null.
    /// </summary>
    private ServerManager? _subscribedServer;
    private double _sentAt;
    private double _cooldownUntil;

    private ServerRpc _deliver = null!;
    private TargetRpc<string, float> _reply = null!;

    public string StatusKey { get; private set; } = Ready;
    public bool IsPending { get; private set; }
    /// <summary>
    /// Measured on the client's own clock and never below zero; it only drives the phone, since the
    /// server keeps its own deadline.
    /// </summary>
    public float CooldownRemaining => (float)Math.Max(0, _cooldownUntil - Time.UnscaledTimeAsDouble);

    public MechanicConfig? Config => _config;

    /// <summary>Server: the car delivered to a client, if any.</summary>
    public Vehicle? PersonalCarOf(int clientId) => _personalCars.TryGetValue(clientId, out var car) ? car : null;

    public int AbandonedCount => _abandonedCars.Count;

    public void Configure(MechanicConfig config) => _config = config;

    protected override void OnRegisterNetwork()
    {
        _deliver = AddServerRpc(DeliverRpc);
        _reply = AddTargetRpc<string, float>(Reply);
    }

    // ---------------------------------------------------------------- client

    public void RequestCar()
    {
        // One call at a time: IsPending holds off repeats until Reply or the timeout in Update
        // clears it.
        if (!IsClientInitialized || IsPending || CooldownRemaining > 0f) return;
        IsPending = true;
        _sentAt = Time.UnscaledTimeAsDouble;
        StatusKey = Calling;
        _deliver.Send();
    }

    private void Reply(string key, float cooldown)
    {
        // An empty key would leave the phone with nothing to show, so it counts as unavailable.
        StatusKey = string.IsNullOrEmpty(key) ? Unavailable : key;
        IsPending = false;
        // Clamp lets NaN through, hence the finite check first. A cooldown of 5000 becomes 3600, a
        // negative or non-finite one 0.
        _cooldownUntil = Time.UnscaledTimeAsDouble + (float.IsFinite(cooldown) ? Math.Clamp(cooldown, 0f, 3600f) : 0f);
    }

    protected override void OnStartClient()
    {
        // A service registered earlier keeps its place; this one then stays out of the locator.
        if (!ServiceLocator.TryGet<IMechanicService>(out _)) ServiceLocator.Register<IMechanicService>(this);
    }

    protected override void OnStopClient() => Unregister();

    private void Unregister()
    {
        // Removes only its own registration, so stopping this object cannot take away another's
        // service. A second call, from OnDestroy after OnStopClient, finds nothing to do.
        if (ServiceLocator.TryGet<IMechanicService>(out var registered) && ReferenceEquals(registered, this))
            ServiceLocator.Unregister<IMechanicService>();
    }

    protected override void Update()
    {
        // DeliverRpc drops some calls without an answer; without this limit IsPending would stay
        // set and block every later call.
        if (IsClientInitialized && IsPending && Time.UnscaledTimeAsDouble - _sentAt > ReplyTimeout)
        {
            IsPending = false;
            StatusKey = Unavailable;
        }
        if (IsServerInitialized) SweepAbandoned();
    }

    // ---------------------------------------------------------------- server

    protected override void OnStartServer()
    {
        _subscribedServer = NetworkManager?.Server;
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying += OnClientLeaving;
    }

    protected override void OnStopServer()
    {
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _subscribedServer = null;
        // Only the records are dropped here; the cars themselves are not despawned.
        _nextCall.Clear();
        _nextAttempt.Clear();
        _personalCars.Clear();
        _abandonedCars.Clear();
    }

    protected override void OnDestroy()
    {
        Unregister();
        // Covers destruction without a prior OnStopServer; after one, the field is already null.
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _subscribedServer = null;
    }

    private void DeliverRpc(NetworkConnection caller)
    {
        if (caller == null || !caller.IsActive || _config == null) return;
        var player = caller.FirstObject;
        if (player == null) return;
        double now = Time.UnscaledTimeAsDouble;
        int id = caller.ClientId;
        // Sends the seconds left rather than the deadline, because the two clocks need not agree:
        // with next at 100 and now at 97.5 the client gets 2.5 and adds it to its own time.
        if (_nextCall.TryGetValue(id, out double next) && now < next)
        {
            Answer(caller, Cooldown, (float)(next - now));
            return;
        }
        if (_nextAttempt.TryGetValue(id, out double attempt) && now < attempt)
        {
            Answer(caller, Retry, 0f);
            return;
        }
        // Booked before the checks that can fail, so a client gets at most one spot search per
        // AttemptWindow. A Retry answer above does not extend the window.
        _nextAttempt[id] = now + AttemptWindow;
        _personalCars.TryGetValue(id, out var car);
        // The book may still hold a car that was destroyed or despawned; such a car counts as
        // none, and a new one takes over its entry.
        bool alive = car != null && IsAlive(car) && car.IsNetworkSpawned;
        // Anyone in the car blocks the call, not only its owner, as the car would be moved with
        // him inside.
        if (alive && IsOccupied(car!))
        {
            Answer(caller, Occupied, 0f);
            return;
        }
        var avatar = player.GetComponent<IPlayerAvatar>();
        var seat = player.GetComponentInChildren<ISeatOccupant>(includeInactive: true);
        // A player without a seat component counts as being on foot.
        if (avatar == null || seat is { IsSeated: true })
        {
            Answer(caller, OnFoot, 0f);
            return;
        }
        var manager = NetworkManager;
        if (_config.CarTemplate < 0 || manager == null || !manager.Prefabs.Contains(_config.CarTemplate))
        {
            Answer(caller, Unavailable, 0f);
            return;
        }
        if (!_search.TryFind(_config, avatar.Position, player.Transform.Forward, alive ? car!.Transform : null, out var at, out var turn))
        {
            Answer(caller, NoSpace, 0f);
            return;
        }
        if (!alive)
        {
            var made = manager.Prefabs.Instantiate(_config.CarTemplate, at, turn);
            var vehicle = made?.GetComponent<Vehicle>();
            if (made == null || vehicle == null || !manager.Server.Spawn(made, null, GameObject.Scene))
            {
                // A car that could not be spawned must not linger on the server as a loose object.
                // No cooldown has been booked at this point, so the caller may soon try again.
                made?.GameObject.Destroy();
                Answer(caller, Unavailable, 0f);
                return;
            }
            made.GetComponent<PersonalVehicle>()?.Initialize(id);
            _personalCars[id] = vehicle;
            Log.Info(string.Format(LogPrefix + "#{0}: машина пригнана к {1}.", id, at));
        }
        else
        {
            // The living car is moved and not replaced, which keeps one car per client in the
            // book.
            car!.ServerResetTo(at, turn);
            Log.Info(string.Format(LogPrefix + "#{0}: машина перегнана к {1}.", id, at));
        }
        // Reached only on success; each refusal above costs the caller no more than the attempt
        // window.
        _nextCall[id] = now + _config.Cooldown;
        Answer(caller, Delivered, _config.Cooldown);
    }

    private void Answer(NetworkConnection caller, string key, float cooldown) => _reply.Send(caller, key, cooldown);

    /// <summary>The search as a delivery without a car of the caller's would run it.</summary>
    public bool TryFindDelivery(Vector3 player, Vector3 forward, out Vector3 position, out Quaternion rotation) =>
        _search.TryFind(_config, player, forward, null, out position, out rotation);

    public bool TryFindDeliveryForCar(Vector3 player, Vector3 forward, Vehicle? car, out Vector3 position, out Quaternion rotation) =>
        _search.TryFind(_config, player, forward, car?.Transform, out position, out rotation);

    /// <summary>Candidate columns the last search tried.</summary>
    public int LastSearchTried => _search.Tried;

    public static bool IsOccupied(Vehicle car) => car.IsOccupied;

    /// <summary>Ground a car may be left on: under "Roads", "Squares" or "Ground", never under "Buildings" (the
    /// nearer name decides).</summary>
    public static bool OutdoorGround(Collider? collider)
    {
        // Climbs from the collider to the root and stops at the first known name:
        // Roads/Buildings/Step is refused, Buildings/Roads/Step is accepted. No collider, or no
        // known name on the way, gives false.
        for (var at = collider?.Transform; at != null; at = at.Parent)
        {
            string name = at.GameObject.Name;
            if (name == "Buildings") return false;
            if (name is "Roads" or "Squares" or "Ground") return true;
        }
        return false;
    }

    private void OnClientLeaving(NetworkConnection connection)
    {
        // All records under this id go, so a client given the same id later inherits neither
        // cooldown nor car.
        int id = connection.ClientId;
        _nextCall.Remove(id);
        _nextAttempt.Remove(id);
        if (!_personalCars.Remove(id, out var car)) return;
        // An empty car takes this way too; the next sweep removes it.
        if (IsAlive(car)) _abandonedCars.Add(car);
    }

    private void SweepAbandoned()
    {
        // Runs backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (int i = _abandonedCars.Count - 1; i >= 0; i--)
        {
            var car = _abandonedCars[i];
            if (!IsAlive(car) || !car.IsNetworkSpawned)
            {
                _abandonedCars.RemoveAt(i);
                continue;
            }
            // The car stays listed and is looked at again each frame until the last person is out.
            if (IsOccupied(car)) continue;
            _abandonedCars.RemoveAt(i);
            var obj = car.GetComponent<NetworkObject>();
            if (obj != null) NetworkManager?.Server.Despawn(obj);
            Log.Info(LogPrefix + car.GameObject.Name + ": хозяин ушёл, пустая машина убрана.");
        }
    }
}
