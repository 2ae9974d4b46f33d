using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>What the server's push check needs of a networked object: its root position and its colliders.</summary>
public sealed record NetworkObjectLike(Vector3 Position, int ColliderCount, Func<int, Collider> ColliderAt)
{
    /// <summary>The object's root position and every collider below it, inactive ones included.</summary>
    public static NetworkObjectLike From(NetworkObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var colliders = obj.GetComponentsInChildren<Collider>(includeInactive: true);
        return new NetworkObjectLike(obj.Transform.Position, colliders.Length, i => colliders[i]);
    }
}
