/*
 * Gives the car scenarios their cars, avatars and server actions by querying the live scene and
 * the network manager. PersonalCars and RideCar wrap vehicles in small views that check the car is
 * still alive before touching it, so a scenario may keep a view after its car is destroyed and
 * then reads neutral values. The members that work on the server do nothing, or answer empty or
 * false, when no server is started in this process. The two check methods only create another
 * check's coroutine and return it for the caller to step.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Vehicles;

namespace Zelvaran.AutoPlay;

/// <summary>The car scenarios' view of the real game in this process.</summary>
public sealed class EngineCarWorld : IAutoTestCarWorld
{
    /// <summary>
    /// One view per car, so a car that is listed again comes back as the same view object.
    /// </summary>
    private readonly Dictionary<PersonalVehicle, PersonalView> _views = new();
    private readonly List<IAutoTestPersonalCar> _personal = new();
    private readonly List<int> _clientIds = new();
    private CarView? _ride;

    public IMechanicService? Mechanic => ServiceLocator.TryGet<IMechanicService>(out var m) ? m : null;

    public IReadOnlyList<IAutoTestPersonalCar> PersonalCars
    {
        get
        {
            // The returned list is shared and refilled on each read; a result kept from an earlier
            // read changes with the next one, so copy it before comparing two moments.
            _personal.Clear();
            foreach (var car in GameObject.FindAll<PersonalVehicle>())
            {
                if (!EngineObject.IsAlive(car)) continue;
                if (!_views.TryGetValue(car, out var view)) _views[car] = view = new PersonalView(car);
                _personal.Add(view);
            }
            return _personal;
        }
    }

    public IAutoTestCar? RideCar()
    {
        // The car found first is kept for as long as it exists, without testing its name or spawn
        // state again. Only when it is gone are the active vehicles searched for another.
        if (_ride != null && _ride.Exists) return _ride;
        foreach (var car in Vehicle.Active)
            if (IsRideCar(car.GameObject.Name, car.IsNetworkSpawned))
                return _ride = new CarView(car);
        return null;
    }

    /// <summary>The ride's car: network-spawned, its name starting with "Priora" in any case.</summary>
    public static bool IsRideCar(string name, bool spawned) => spawned && name.StartsWith("Priora", StringComparison.OrdinalIgnoreCase);

    public int LocalClientId => NetworkManager.Instance?.Client.ClientId ?? -1;

    public IReadOnlyList<int> ServerClientIds
    {
        get
        {
            _clientIds.Clear();
            var server = NetworkManager.Instance?.Server;
            // Sorting makes the order independent of how the server stores its connections: ids 2,
            // 0, 1 are listed as 0, 1, 2. Without a started server the list stays empty.
            if (server is { Started: true }) _clientIds.AddRange(server.Clients.Keys.OrderBy(k => k));
            return _clientIds;
        }
    }

    public bool EveryClientHasAvatar
    {
        get
        {
            var server = NetworkManager.Instance?.Server;
            if (server is not { Started: true }) return false;
            // With no connections the loop finds nothing missing and the answer is true, so true
            // alone does not mean that anyone has joined.
            foreach (var c in server.Clients.Values)
                if (c.FirstObject == null) return false;
            return true;
        }
    }

    public Vector3? FirstSpawnPoint => GameObject.Find("SpawnPoint_0")?.Transform.Position;

    public void ServerTeleport(int clientId, Vector3 position, Quaternion rotation)
    {
        var server = NetworkManager.Instance?.Server;
        if (server is not { Started: true } || !server.TryGetConnection(clientId, out var connection)) return;
        // A connection without a first object, or one whose object has no avatar component, is
        // skipped silently; the caller gets no sign that nothing moved.
        connection.FirstObject?.GetComponent<IPlayerAvatar>()?.ServerTeleport(position, rotation);
    }

    /// <summary>
    /// Inactive children are searched as well, so the seat component is found even while its object
    /// is switched off. No avatar reads as not seated.
    /// </summary>
    public bool OwnSeated =>
        EngineAutoTestWorld.Own()?.GetComponentInChildren<ISeatOccupant>(includeInactive: true) is { IsSeated: true };

    public bool TryRemoteAvatar(int clientId, out Vector3 position, out bool animated)
    {
        position = Vector3.Zero;
        animated = false;
        var client = NetworkManager.Instance?.Client;
        if (client == null) return false;
        foreach (var obj in client.Spawned.Values)
        {
            if (obj == null || !EngineObject.IsAlive(obj) || obj.OwnerId != clientId) continue;
            // Ownership alone does not prove an avatar, since a client can own other objects such
            // as a car; the seat occupant below the object is what tells them apart.
            if (obj.GetComponentInChildren<ISeatOccupant>(includeInactive: true) == null) continue;
            position = obj.Transform.Position;
            // Inactive animators count, so this says that the component is present, not that it is
            // playing.
            animated = obj.GetComponentInChildren<Animator>(includeInactive: true) != null;
            return true;
        }
        return false;
    }

    /// <summary>The host knocks every crowd NPC down and both peers watch them lie until the knock-out ends.</summary>
    public System.Collections.IEnumerator NpcFallCheck(AutoTestContext context) =>
        new AutoPlay.NpcFallCheck(context, AutoTestDriver.Current?.NpcWorld ?? new EngineNpcWorld()).Run();

    public System.Collections.IEnumerator CinemaCheck(AutoTestContext context) => new CinemaPreparationCheck(context).Run();

    /// <summary>
    /// Each property checks the car first, so a view of a destroyed car reports summoner -1, object
    /// id 0, no owner and not spawned.
    /// </summary>
    private sealed class PersonalView(PersonalVehicle car) : IAutoTestPersonalCar
    {
        public int SummonerId => EngineObject.IsAlive(car) ? car.SummonerId : -1;
        public int ObjectId => EngineObject.IsAlive(car) ? car.ObjectId : 0;
        public bool HasOwner => EngineObject.IsAlive(car) && car.NetworkObject is { HasOwner: true };
        public bool IsSpawned => EngineObject.IsAlive(car) && car.IsSpawned;
    }

    /// <summary>
    /// The other members go through Exists. Once the car is gone, directions and rotation fall back
    /// to unit axes and identity instead of zero, so they remain usable in vector maths, and seats
    /// read as taken by no one.
    /// </summary>
    private sealed class CarView(Vehicle car) : IAutoTestCar
    {
        public bool Exists => EngineObject.IsAlive(car) && EngineObject.IsAlive(car.GameObject);
        public bool IsSpawned => Exists && car.IsNetworkSpawned;
        public Vector3 Position => Exists ? car.Transform.Position : Vector3.Zero;
        public Quaternion Rotation => Exists ? car.Transform.Rotation : Quaternion.Identity;
        public Vector3 Right => Exists ? car.Transform.Right : Vector3.UnitX;
        public int SeatCount => Exists ? car.SeatCount : 0;
        public int LocalSeat => Exists ? car.LocalSeat : Vehicle.NoOne;
        public int OccupantOf(int seat) => Exists ? car.OccupantOf(seat) : Vehicle.NoOne;
        /// <summary>
        /// Seats count from 0, so a car with four seats answers for 0 to 3; -1 or 4 gives the zero
        /// vector instead of an index error.
        /// </summary>
        public Vector3 SeatPosition(int seat) => Exists && seat >= 0 && seat < car.SeatCount ? car.Seats[seat].Position : Vector3.Zero;
        public Vector3 SeatForward(int seat) => Exists && seat >= 0 && seat < car.SeatCount ? car.Seats[seat].Forward : Vector3.UnitZ;
        public bool HasOwner => Exists && car.NetworkObject is { HasOwner: true };

        public void Enter()
        {
            var own = EngineAutoTestWorld.Own();
            if (!Exists || own == null) return;
            // The own avatar is passed as the one interacting and the car's position as the point,
            // so boarding runs through the car's normal interaction.
            car.Interact(new InteractionContext(own.GameObject, car.Transform.Position));
        }

        public void RequestExit()
        {
            if (Exists) car.RequestExitForTests();
        }

        public void Drive(Vector2? input, bool handbrake)
        {
            if (!Exists) return;
            // Both values are left on the car and nothing here resets them, so a scenario that
            // stops driving must call Drive again with the values it wants to leave behind.
            car.DriveOverrideForTests = input;
            car.HandbrakeOverrideForTests = handbrake;
        }

        public void ServerResetTo(Vector3 position, Quaternion rotation)
        {
            if (Exists) car.ServerResetTo(position, rotation);
        }
    }
}
