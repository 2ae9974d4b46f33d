using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>How a client's shove of a networked object reaches the server, which checks and delivers it.</summary>
public interface IPushRouter
{
    /// <summary>The collider belongs to a networked object that the server would push for this client.</summary>
    bool IsRemotelyPushable(Collider target);

    /// <summary>Sends the shove to the server; false when the pusher should apply it locally.</summary>
    bool TryRoute(Collider target, Vector3 impulse, Vector3 point);
}
