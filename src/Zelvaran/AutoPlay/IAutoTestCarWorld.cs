using System.Numerics;
using Zelvaran.Core;

namespace Zelvaran.AutoPlay;

/// <summary>A personal car as the play driver sees it.</summary>
public interface IAutoTestPersonalCar
{
    int SummonerId { get; }
    int ObjectId { get; }

    /// <summary>Some connection owns it (the server's cars have none).</summary>
    bool HasOwner { get; }

    /// <summary>The object still exists and is spawned.</summary>
    bool IsSpawned { get; }
}

/// <summary>A car seen by the ride scenario.</summary>
public interface IAutoTestCar
{
    bool Exists { get; }
    bool IsSpawned { get; }
    Vector3 Position { get; }
    Quaternion Rotation { get; }
    Vector3 Right { get; }
    int SeatCount { get; }
    int LocalSeat { get; }
    int OccupantOf(int seat);
    Vector3 SeatPosition(int seat);
    Vector3 SeatForward(int seat);
    bool HasOwner { get; }

    /// <summary>Asks the server to seat the own avatar, as the interaction key does.</summary>
    void Enter();

    void RequestExit();
    void Drive(Vector2? input, bool handbrake);
    void ServerResetTo(Vector3 position, Quaternion rotation);
}

/// <summary>What the car scenarios read and do beyond the driver core's view: the phone mechanic, the personal
/// cars, the ride's car, the avatars the server knows and its teleports, and the world checks before a ride.</summary>
public interface IAutoTestCarWorld
{
    IMechanicService? Mechanic { get; }

    /// <summary>Every personal car present, in no particular order.</summary>
    IReadOnlyList<IAutoTestPersonalCar> PersonalCars { get; }

    /// <summary>The first network-spawned car whose name starts with "Priora" (case ignored), or none.</summary>
    IAutoTestCar? RideCar();

    int LocalClientId { get; }

    /// <summary>Server: the client ids of every connection, in id order.</summary>
    IReadOnlyList<int> ServerClientIds { get; }

    /// <summary>Server: every connection has its first object.</summary>
    bool EveryClientHasAvatar { get; }

    /// <summary>The scene object "SpawnPoint_0", if any.</summary>
    Vector3? FirstSpawnPoint { get; }

    /// <summary>Server: moves a client's avatar.</summary>
    void ServerTeleport(int clientId, Vector3 position, Quaternion rotation);

    /// <summary>The own avatar is seated (its seat contract says so).</summary>
    bool OwnSeated { get; }

    /// <summary>Another client's avatar on this peer: its position, and whether it has its animation component.</summary>
    bool TryRemoteAvatar(int clientId, out Vector3 position, out bool animated);

    /// <summary>The NPC fall check before a ride.</summary>
    System.Collections.IEnumerator NpcFallCheck(AutoTestContext context);

    /// <summary>The cinema preparation check before a ride.</summary>
    System.Collections.IEnumerator CinemaCheck(AutoTestContext context);
}
