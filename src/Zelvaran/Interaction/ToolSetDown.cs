/*
 * Sets a held tool down by testing candidate spots in a fixed order and teleporting its body to
 * the first that passes. SetDown measures the tool's world bounds once, then for each candidate
 * sweeps a sphere from the eye and tests a box at the end point. If all candidates fail, PushOut
 * moves the body step by step from where it already is. The tests share the hit and overlap
 * buffers, so one instance can run only one search at a time.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Interaction;

/// <summary>Finds a free spot near the player for a tool let go from the view: in front first, then turned to
/// the sides and behind, nearer and farther; in a cramped spot it pushes the tool out of what it overlaps.
/// The buffers are reused; a search makes at most 24 sweeps and 24 overlaps and 8 push-out passes.</summary>
public sealed class ToolSetDown
{
    /// <summary>
    /// The order is the preference: all yaws are tried at 0.85 before the nearer ring, and the
    /// farther one comes last.
    /// </summary>
    public static readonly float[] Distances = { 0.85f, 0.55f, 1.1f };
    public static readonly float[] Yaws = { 0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f };
    public const float Drop = 0.35f;
    /// <summary>
    /// Widens the tested boxes and is also added to each push, so the tool ends with a small gap
    /// rather than in contact.
    /// </summary>
    public const float Margin = 0.025f;
    public const int PushOutPasses = 8;

    private const int Layers = ~(1 << Physics.IgnoreRaycastLayer);
    private readonly RaycastHit[] _hits = new RaycastHit[32];
    private readonly Collider[] _overlaps = new Collider[32];

    public static int CandidateCount => Distances.Length * Yaws.Length;

    /// <summary>The candidate centre of that index, in the order they are tried: each distance round all yaws.</summary>
    public static Vector3 Candidate(int index, Vector3 eye, Vector3 flatForward)
    {
        // Index 10 gives 10 / 8 = 1, distance 0.55, and 10 % 8 = 2, yaw -45. The index must stay
        // below CandidateCount.
        float d = Distances[index / Yaws.Length];
        float yaw = Yaws[index % Yaws.Length];
        var direction = Vector3.Transform(flatForward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        return eye + direction * d - Vector3.UnitY * Drop;
    }

    /// <summary>The forward with its vertical part removed, falling back to the holder's forward and then north.</summary>
    public static Vector3 FlatForward(Vector3 holdForward, Vector3 holderForward)
    {
        var flat = new Vector3(holdForward.X, 0f, holdForward.Z);
        // A squared length of 0.01 is a horizontal length of 0.1. Below that the view is almost
        // straight up or down, and its heading is too weak to normalize reliably.
        if (flat.LengthSquared() >= 0.01f) return Vector3.Normalize(flat);
        flat = new Vector3(holderForward.X, 0f, holderForward.Z);
        return flat.LengthSquared() >= 0.01f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>Puts the body at the first free candidate; true when one was free.</summary>
    public bool SetDown(GrabbableProp prop, Rigidbody body, Transform holdOrigin, Transform holder,
        IReadOnlyList<Collider> holderColliders)
    {
        Physics.SyncTransforms();
        var bounds = PropBounds(prop, body);
        // Candidates are centres of the bounds, not body positions. The offset stays valid because
        // the teleport keeps the rotation.
        var offset = bounds.Center - body.Position;
        var half = bounds.Extents + new Vector3(Margin);
        // Half the box's diagonal, so the swept sphere encloses the whole box: half extents of
        // 0.125 each give about 0.217.
        float radius = half.Length();
        var eye = holdOrigin.Position;
        var flat = FlatForward(holdOrigin.Forward, holder.Forward);
        for (int i = 0; i < CandidateCount; i++)
        {
            var centre = Candidate(i, eye, flat);
            // The sweep rejects spots behind an obstacle. It ignores the holder but the box test
            // does not, so a spot overlapping the holder is still refused.
            if (!SweepFree(prop, holder, holderColliders, eye, centre, radius) || !BoxFree(prop, centre, half)) continue;
            body.Teleport(centre - offset, body.Rotation);
            Physics.SyncTransforms();
            return true;
        }
        // The result stays false even when the pushing frees the tool.
        PushOut(prop, body);
        return false;
    }

    private static Bounds PropBounds(GrabbableProp prop, Rigidbody body)
    {
        bool any = false;
        var result = default(Bounds);
        for (int c = 0; c < prop.Colliders.Count; c++)
        {
            var collider = prop.Colliders[c];
            if (!EngineObject.IsAlive(collider) || !collider.IsActiveAndEnabled || collider.IsTrigger) continue;
            var b = collider.Bounds;
            // The first collider replaces the default bounds, which would otherwise stretch the
            // union to the world origin.
            result = any ? result.Encapsulate(b) : b;
            any = true;
        }
        return any ? result : new Bounds(body.Position, new Vector3(0.05f));
    }

    private bool SweepFree(GrabbableProp prop, Transform holder, IReadOnlyList<Collider> holderColliders, Vector3 eye,
        Vector3 centre, float radius)
    {
        var path = centre - eye;
        float length = path.Length();
        // Keeps the division by length below from dividing by zero.
        if (length < 1e-5f) return true;
        int count = Physics.SphereCastNonAlloc(eye, radius, path / length, _hits, length, Layers, QueryTriggers.Ignore);
        bool free = true;
        for (int i = 0; i < count && free; i++)
        {
            var c = _hits[i].Collider;
            if (c == null || Owns(prop, c)) continue;
            // The sweep starts at the holder's eye, so the holder's own colliders would otherwise
            // block every candidate.
            if (c.Transform == holder || c.Transform.IsChildOf(holder) || Contains(holderColliders, c)) continue;
            free = false;
        }
        // Drops the references, so the buffer does not keep colliders reachable between searches.
        Array.Clear(_hits, 0, count);
        return free;
    }

    private bool BoxFree(GrabbableProp prop, Vector3 centre, Vector3 half)
    {
        // Identity fits because the half extents come from world-aligned bounds.
        int count = Physics.OverlapBoxNonAlloc(centre, half, _overlaps, Quaternion.Identity, Layers, QueryTriggers.Ignore);
        bool free = true;
        for (int i = 0; i < count && free; i++)
            if (_overlaps[i] != null && !Owns(prop, _overlaps[i])) free = false;
        Array.Clear(_overlaps, 0, count);
        return free;
    }

    private void PushOut(GrabbableProp prop, Rigidbody body)
    {
        // A push out of one collider can lead into another, so passes repeat until one moves
        // nothing or the limit is reached.
        for (int pass = 0; pass < PushOutPasses; pass++)
        {
            bool moved = false;
            for (int c = 0; c < prop.Colliders.Count; c++)
            {
                var own = prop.Colliders[c];
                if (!EngineObject.IsAlive(own) || !own.IsActiveAndEnabled || own.IsTrigger) continue;
                var b = own.Bounds;
                int count = Physics.OverlapBoxNonAlloc(b.Center, b.Extents + new Vector3(Margin), _overlaps,
                    Quaternion.Identity, Layers, QueryTriggers.Ignore);
                for (int i = 0; i < count; i++)
                {
                    var other = _overlaps[i];
                    if (other == null || Owns(prop, other)) continue;
                    // The widened box also finds neighbours that don't touch the tool; only real
                    // penetration gives a direction and depth to move by.
                    if (!Physics.ComputePenetration(own, own.Transform.Position, own.Transform.Rotation, other,
                            other.Transform.Position, other.Transform.Rotation, out var direction, out float distance))
                        continue;
                    body.Teleport(body.Position + direction * (distance + Margin), body.Rotation);
                    // The remaining overlaps of this collider are tested against its new pose, so
                    // one push is not applied again for a neighbour it already cleared.
                    Physics.SyncTransforms();
                    moved = true;
                }
                Array.Clear(_overlaps, 0, count);
            }
            if (!moved) return;
        }
    }

    private static bool Owns(GrabbableProp prop, Collider c) => c.Transform == prop.Transform || c.Transform.IsChildOf(prop.Transform);

    private static bool Contains(IReadOnlyList<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == c) return true;
        return false;
    }
}
