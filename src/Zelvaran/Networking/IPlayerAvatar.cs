using System.Numerics;

namespace Zelvaran.Networking;

/// <summary>A player object as the session, the activities and the world reach it without knowing its class.
/// Server-side users find one through <see cref="PlayerAvatars"/>.</summary>
public interface IPlayerAvatar
{
    /// <summary>Client id of the connection that owns the player object, -1 when none.</summary>
    int ClientId { get; }

    Vector3 Position { get; }

    /// <summary>The synchronized falls counter.</summary>
    int Falls { get; }

    /// <summary>False when the avatar cannot tell.</summary>
    bool IsCrouching { get; }

    bool IsSpectating { get; }

    /// <summary>Server only: clients see the flag through synchronization; elsewhere it only warns.</summary>
    void ServerSetSpectating(bool spectating);

    /// <summary>Server only: moves the player, also when a client owns it.</summary>
    void ServerTeleport(Vector3 position, Quaternion rotation);
}
