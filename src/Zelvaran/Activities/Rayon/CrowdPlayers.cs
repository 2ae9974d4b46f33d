using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Rayon;

/// <summary>The crowd's view of the players: finding them, who stands by whom, and shoving them.</summary>
public sealed class CrowdPlayers
{
    public const float ShoveLift = 0.15f;

    private readonly ICrowdLink _link;
    private readonly TolobCrowdConfig _config;

    public CrowdPlayers(ICrowdLink link, TolobCrowdConfig config)
    {
        _link = link;
        _config = config;
    }

    public bool TryGet(int clientId, out IPlayerAvatar avatar)
    {
        avatar = null!;
        return clientId >= 0 && _link.TryGetAvatar(clientId, out avatar) && avatar != null;
    }

    /// <summary>Another visible, non-spectating player within the friend distance of the target.</summary>
    public bool FriendNear(int target, Vector3 targetPosition)
    {
        var clients = _link.Clients;
        for (int k = 0; k < clients.Count; k++)
        {
            int id = clients[k];
            if (id == target || !TryGet(id, out var other) || other.IsSpectating) continue;
            if (CrowdWalker.Flat(other.Position - targetPosition) <= _config.FriendDistance) return true;
        }
        return false;
    }

    /// <summary>Pushes a player away from a point: nothing for a spectator, one out of reach or one seated.</summary>
    public bool ShoveFrom(Vector3 from, int clientId, float scale)
    {
        if (!TryGet(clientId, out var avatar) || avatar.IsSpectating) return false;
        var offset = avatar.Position - from;
        offset.Y = 0f;
        if (offset.Length() > _config.ShoveReach) return false;
        if (avatar is not Component body || !EngineObject.IsAlive(body)) return false;
        if (body.GameObject.GetComponent<ISeatOccupant>() is { IsSeated: true }) return false;
        var direction = offset.LengthSquared() <= 0.001f ? Vector3.UnitZ : Vector3.Normalize(offset);
        var receiver = body.GameObject.GetComponentInChildren<IImpactReceiver>(includeInactive: true);
        if (receiver == null) return false;
        receiver.ReceiveImpact((direction + new Vector3(0f, ShoveLift, 0f)) * _config.ShoveImpulse * scale);
        return true;
    }
}
