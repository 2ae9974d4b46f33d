using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The return to spawn (the pause menu's unstuck button) and the check of a saved place: the owner's
/// and the server's cooldowns, and the search for a free standing spot at or around the avatar's spawn point.</summary>
internal sealed class SpawnReturn
{
    private readonly Component _root;
    private readonly AvatarParts _parts;
    private readonly AvatarTeleporter _teleporter;
    private readonly Action<Vector3, Quaternion> _serverTeleport;
    private double _unstuckReady;
    private double _unstuckServerReady;

    /// <param name="serverTeleport">The avatar's server teleport, which a networked return goes through.</param>
    public SpawnReturn(Component root, AvatarParts parts, AvatarTeleporter teleporter, Action<Vector3, Quaternion> serverTeleport)
    {
        _root = root;
        _parts = parts;
        _teleporter = teleporter;
        _serverTeleport = serverTeleport;
    }

    private float Cooldown => _parts.Movement?.Config?.UnstuckCooldown ?? NetworkPlayer.DefaultUnstuckCooldown;

    /// <summary>The local avatar, out of its cooldown, in a scene with a spawn point.</summary>
    public bool CanRequest(bool isLocal, double realNow) =>
        isLocal && realNow >= _unstuckReady && PlayerSpawnPoints.InScene(_root.GameObject.Scene).Count > 0;

    /// <summary>The owner's request: starts the cooldown and gets a fallen body up; false when it may not be made.</summary>
    public bool TryBeginRequest(bool isLocal, double realNow)
    {
        if (!CanRequest(isLocal, realNow)) return false;
        _unstuckReady = realNow + Cooldown;
        _parts.GetUpNow();
        return true;
    }

    /// <summary>The server's own cooldown holds against a client that skips its own.</summary>
    public void ServerRequest(double realNow, int ownerId)
    {
        if (realNow < _unstuckServerReady) return;
        _unstuckServerReady = realNow + Cooldown;
        ReturnToSpawn(networked: true, ownerId);
    }

    /// <summary>Sends the avatar to the first free spot at or around its spawn point; nothing when none is free.</summary>
    public void ReturnToSpawn(bool networked, int ownerId)
    {
        var point = PlayerSpawnPoints.Pick(PlayerSpawnPoints.InScene(_root.GameObject.Scene), Math.Max(0, ownerId));
        if (point == null) return;
        if (!_parts.SpotFinder.TryFindSpawnSpot(point.Transform.Position, _parts.MovementConfigOrDefault, out var foot)) return;
        if (networked) _serverTeleport(foot, point.Transform.Rotation);
        else _teleporter.TeleportLocal(foot, point.Transform.Rotation);
    }

    public bool TryFindSafeProfilePosition(Vector3 position, out Vector3 foot) =>
        _parts.SpotFinder.TryFindSafeProfilePosition(position, _parts.Movement?.Config, NetworkPlayer.MinSavedPlaceY, out foot);
}
