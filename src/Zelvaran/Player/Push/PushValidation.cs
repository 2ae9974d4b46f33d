using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The server's checks of a shove that a client asks it to deliver.</summary>
public static class PushValidation
{
    /// <summary>The pusher's side of a shove: the time has come, the point is finite and within reach of the
    /// pusher's root.</summary>
    public static bool IsPlausible(Vector3 pusherPosition, Vector3 point, float reach, float now, float readyTime)
    {
        if (!(now >= readyTime)) return false;
        if (!MathEx.IsFinite(point)) return false;
        return Vector3.Distance(pusherPosition, point) <= reach;
    }

    /// <summary>The target's side: the point lies within reach of the target (of one of its enabled colliders, or
    /// of its position when it has none).</summary>
    public static bool IsTargetPlausible(NetworkObjectLike target, Vector3 point, float slack)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!MathEx.IsFinite(point)) return false;
        if (target.ColliderCount <= 0) return Vector3.Distance(target.Position, point) <= slack;
        for (int i = 0; i < target.ColliderCount; i++)
        {
            var c = target.ColliderAt(i);
            if (!EngineObject.IsAlive(c) || !c.IsActiveAndEnabled) continue;
            // A collider the physics does not know answers the query point itself; its own position stands in.
            var closest = c.IsRegistered ? c.ClosestPoint(point) : c.Transform.Position;
            if (Vector3.Distance(closest, point) <= slack) return true;
        }
        return false;
    }

    /// <summary>The pusher's shove tuning that the server's check needs: reach, cooldown and the strongest
    /// impulse.</summary>
    public readonly record struct Limits(float Range, float Radius, float Cooldown, float SprintImpulse)
    {
        /// <summary>The shove's defaults: 1.6 m range, 0.35 m radius, 0.6 s cooldown, 80 N·s sprint impulse.</summary>
        public static Limits Default => new(1.6f, 0.35f, 0.6f, 80f);
    }
}
