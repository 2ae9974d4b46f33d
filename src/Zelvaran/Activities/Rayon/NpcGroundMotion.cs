using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.Rayon;

/// <summary>Turns an NPC's wished-for step into a legal one against the world's colliders: the feet stay on walkable
/// ground, steps up to a given height are climbed, walls stop the body just short, and drops and steep slopes are
/// refused. The body is a vertical capsule standing on its feet point; the NPC's own colliders and other NPCs are
/// never in the way.</summary>
public static class NpcGroundMotion
{
    public const float FeetLift = 0.025f;
    public const float WallGap = 0.03f;
    public const float MinGroundNormalY = 0.7f;
    public const float ClimbSlack = 0.05f;
    public const int MaxHits = 32;

    /// <summary>A straight walk fails once a segment moves less than this share of its length.</summary>
    public const float WalkShare = 0.6f;

    public const float WalkSegment = 0.4f;

    private static readonly RaycastHit[] Hits = new RaycastHit[MaxHits];

    /// <summary>The legal position after trying to move from one point towards another in one frame.</summary>
    public static Vector3 Resolve(Component? actor, Vector3 from, Vector3 desired, float radius, float height, float step)
    {
        if (!Ground(actor, from, step, out var ground)) return from;
        var feet = new Vector3(from.X, ground.Y + FeetLift, from.Z);
        var offset = new Vector3(desired.X - from.X, 0f, desired.Z - from.Z);
        float a = offset.Length();
        var candidate = feet;
        if (a > 0.0001f && float.IsFinite(a))
        {
            var dir = offset / a;
            var low = feet + new Vector3(0f, radius + step, 0f);
            var high = feet + new Vector3(0f, height - radius, 0f);
            int count = Physics.CapsuleCastNonAlloc(low, high, radius, dir, Hits, a + WallGap, Physics.AllLayers,
                QueryTriggers.Ignore);
            for (int i = 0; i < count; i++)
            {
                if (!(Hits[i].Distance > 0f) || !Solid(actor, Hits[i].Collider)) continue;
                a = MathF.Min(a, MathF.Max(Hits[i].Distance - WallGap, 0f));
            }
            candidate = feet + dir * a;
        }
        // Standing on its ground (or stopped at once): the probe below would be the one just made, and either way
        // the answer is the feet.
        if (candidate == from) return feet;
        if (Ground(actor, candidate, step, out var ahead) && ahead.Y <= feet.Y + step + ClimbSlack)
            return new Vector3(candidate.X, ahead.Y + FeetLift, candidate.Z);
        return feet;
    }

    /// <summary>The nearest walkable ground under a point, from a step and a half-metre above it down to a metre
    /// below the step; props and cars on wheels are not ground.</summary>
    public static bool Ground(Component? actor, Vector3 point, float step, out Vector3 ground)
    {
        ground = Vector3.Zero;
        var origin = point + new Vector3(0f, step + 0.5f, 0f);
        int count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, Hits, step + 1f, Physics.AllLayers, QueryTriggers.Ignore);
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            var hit = Hits[i];
            if (hit.Collider == null || !Solid(actor, hit.Collider) || hit.Collider.AttachedRigidbody != null) continue;
            if (hit.Normal.Y < MinGroundNormalY || !(hit.Distance < best)) continue;
            best = hit.Distance;
            ground = hit.Point;
            found = true;
        }
        return found;
    }

    /// <summary>Whether a collider is in this NPC's way: not its own, and not another NPC's.</summary>
    public static bool Solid(Component? actor, Collider? collider)
    {
        if (collider == null) return false;
        var t = collider.Transform;
        if (actor != null && EngineObject.IsAlive(actor) && t.IsChildOf(actor.Transform)) return false;
        return collider.GetComponentInParent<TolobNpc>() == null;
    }

    /// <summary>Whether the NPC could walk straight from one point to another, in segments of 0.4 m.</summary>
    public static bool CanWalk(Component? actor, Vector3 from, Vector3 to, float radius, float height, float step)
    {
        var offset = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float a = offset.Length();
        if (a < 0.1f) return true;
        if (!float.IsFinite(a)) return false;
        var dir = offset / a;
        var current = from;
        float covered = 0f;
        while (covered < a - 0.05f)
        {
            float segment = MathF.Min(WalkSegment, a - covered);
            var next = Resolve(actor, current, current + dir * segment, radius, height, step);
            covered += segment;
            if (CrowdWalker.Flat(next - current) < WalkShare * segment) return false;
            current = next;
        }
        return true;
    }
}
