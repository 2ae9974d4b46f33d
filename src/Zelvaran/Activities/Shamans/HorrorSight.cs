using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.Shamans;

/// <summary>The horror mode's physical senses: the line between two points and the cover around a player. Every
/// layer but the see-through one counts; triggers never do. Main thread, server only; buffers are reused.</summary>
public static class HorrorSight
{
    public const float HeavyCoverMass = 10f;

    /// <summary>Clear when nothing lies between, or the first thing hit is the actor (or part of it).</summary>
    public static bool LineClear(Vector3 from, Vector3 to, GameObject? actor, RaycastHit[] buffer)
    {
        var offset = to - from;
        float distance = offset.Length();
        var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
        int count = Physics.RaycastNonAlloc(from, direction, buffer, distance, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
        if (count == 0) return true;
        if (actor == null) return false;
        return buffer[0].Collider != null && buffer[0].Transform.IsChildOf(actor.Transform);
    }

    /// <summary>How many of eight level rays, 1.1 m long, meet a wall or something heavy that is not the actor.</summary>
    public static int CoverRaysAround(Vector3 at, GameObject? actor, RaycastHit[] buffer)
    {
        int covered = 0;
        for (int i = 0; i < HorrorHidingRules.CoverRays; i++)
        {
            float angle = i * MathF.PI / 4f;
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            int count = Physics.RaycastNonAlloc(at, direction, buffer, HorrorHidingRules.CoverReach, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
            for (int h = 0; h < count; h++)
            {
                var collider = buffer[h].Collider;
                if (collider == null) continue;
                if (actor != null && collider.Transform.IsChildOf(actor.Transform)) continue;
                var body = collider.AttachedRigidbody;
                if (body != null && body.Mass < HeavyCoverMass) continue;
                covered++;
                break;
            }
        }
        return covered;
    }
}
