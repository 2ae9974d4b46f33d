using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Finds places where an avatar can stand: a free spot at or around a spawn point, a safe spot at a
/// saved place, and whether there is fixed ground right below a point. Ground is the nearest walkable hit below
/// that is not part of this avatar nor of another one; a spot is free when a standing capsule there meets only
/// this avatar's own colliders.</summary>
public sealed class SafeSpotFinder
{
    /// <summary>The spawn search casts from this high above a candidate, this far down.</summary>
    public const float SpotRayLift = 2f;
    public const float SpotRayLength = 5f;

    /// <summary>A spawn spot's foot stands this far above the ground hit.</summary>
    public const float SpotFootLift = 0.08f;

    private readonly Transform _root;
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _overlaps = new Collider[64];

    /// <param name="root">The avatar's root: colliders at or below it are its own.</param>
    public SafeSpotFinder(Transform root) => _root = root;

    /// <summary>The first free spot of the sunflower search around <paramref name="origin"/>.</summary>
    public bool TryFindSpawnSpot(Vector3 origin, PlayerMovementConfig config, out Vector3 foot)
    {
        for (int i = 0; i < SpawnSpotSearch.CandidateCount; i++)
            if (TryFreeSpot(SpawnSpotSearch.Candidate(origin, i), config, out foot)) return true;
        foot = default;
        return false;
    }

    /// <summary>A safe standing spot at a saved place: fixed, not too steep ground right below it, and room to
    /// stand. False for places at or below <paramref name="minY"/>, not finite, or without movement tuning.</summary>
    public bool TryFindSafeProfilePosition(Vector3 position, PlayerMovementConfig? config, float minY, out Vector3 foot)
    {
        foot = default;
        if (!MathEx.IsFinite(position) || position.Y <= minY || config == null) return false;
        Physics.SyncTransforms();
        float length = config.StepHeight + config.StandingHeight / 2f + config.GroundSnapDistance;
        if (!TryGround(position + Vector3.UnitY * config.StepHeight, length, config, fixedOnly: true, out var hit)) return false;
        var spot = hit.Point + Vector3.UnitY * (2f * Physics.DefaultContactOffset);
        if (!IsStandingRoomFree(spot, config)) return false;
        foot = spot;
        return true;
    }

    /// <summary>Whether fixed, walkable ground lies within <paramref name="reach"/> straight below the point.</summary>
    public bool HasFixedGroundBelow(Vector3 position, float reach, PlayerMovementConfig config) =>
        TryGround(position, reach, config, fixedOnly: true, out _);

    private bool TryFreeSpot(Vector3 candidate, PlayerMovementConfig config, out Vector3 foot)
    {
        foot = default;
        if (!TryGround(candidate + Vector3.UnitY * SpotRayLift, SpotRayLength, config, fixedOnly: false, out var hit)) return false;
        foot = hit.Point + Vector3.UnitY * SpotFootLift;
        return IsStandingRoomFree(foot, config);
    }

    /// <summary>The nearest hit straight below that is ground (not an avatar, and with <paramref name="fixedOnly"/>
    /// not a moving body either), if it is walkable. Another avatar is no ground: a spot on someone's head would
    /// otherwise pass, where the standing test should find him in the way.</summary>
    private bool TryGround(Vector3 from, float length, PlayerMovementConfig config, bool fixedOnly, out RaycastHit ground)
    {
        ground = default;
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, _hits, length, config.GroundMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].Collider;
            if (c == null || IsOwnCollider(c) || (fixedOnly && c.AttachedRigidbody != null)) continue;
            if (c.GameObject.GetComponentInParent<NetworkPlayer>() != null) continue;
            ground = _hits[i];
            return ground.Normal.Y >= MathF.Cos(config.MaxSlopeAngle * MathF.PI / 180f);
        }
        return false;
    }

    private bool IsStandingRoomFree(Vector3 foot, PlayerMovementConfig config)
    {
        var bottom = foot + Vector3.UnitY * config.Radius;
        var top = foot + Vector3.UnitY * (config.StandingHeight - config.Radius);
        int n = Physics.OverlapCapsuleNonAlloc(bottom, top, config.Radius, _overlaps, Physics.AllLayers, QueryTriggers.Ignore);
        // A full buffer may hide a stranger behind the avatar's own bones.
        if (n >= _overlaps.Length) return false;
        for (int i = 0; i < n; i++)
            if (_overlaps[i] != null && !IsOwnCollider(_overlaps[i])) return false;
        return true;
    }

    private bool IsOwnCollider(Collider c) => c.Transform == _root || c.Transform.IsChildOf(_root);
}
