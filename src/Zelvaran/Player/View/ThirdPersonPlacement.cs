/*
 * Computes a world position for the camera in two passes. Position casts a sphere from the pitch
 * pivot towards the configured shoulder offset and shortens that line on a hit; KeepOverGround
 * then casts a ray down through the result and may change only its height. Both passes skip
 * colliders under a WorldBoundary.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Where the over-the-shoulder camera stands: pulled in before what it bumps into (never the world's
/// boundary walls), and above the ground under it, though never above something over the eyes (an overhang or
/// a ceiling behind the player).</summary>
internal sealed class ThirdPersonPlacement
{
    private const float GroundProbeLift = 0.5f;
    private const float GroundProbeLength = 200f;
    private const float GroundAboveEyes = 0.05f;

    /// <summary>
    /// Shared by both casts, so the sphere cast's distance must be copied out before the ground ray
    /// overwrites the entries. Each cast sees at most eight hits.
    /// </summary>
    private readonly RaycastHit[] _castHits = new RaycastHit[8];

    /// <param name="self">The avatar, whose own colliders are not ground.</param>
    public Vector3 Position(Transform pitchPivot, Transform self, PlayerCameraConfig config)
    {
        var pivot = pitchPivot.Position;
        var desired = pitchPivot.TransformPoint(new Vector3(config.ThirdPersonShoulder, config.ThirdPersonHeight,
            -config.ThirdPersonDistance));
        var offset = desired - pivot;
        float wanted = offset.Length();
        // A zero offset has no direction; dividing by its length would put NaN into the position.
        if (wanted < 1e-5f) return pivot;
        var direction = offset / wanted;

        bool hit = false;
        float hitDistance = 0f;
        int n = Physics.SphereCastNonAlloc(pivot, config.CollisionRadius, direction, _castHits, wanted,
            config.CollisionMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = _castHits[i];
            if (h.Distance <= 0f || IsBoundary(h.Collider)) continue;
            hit = true;
            hitDistance = h.Distance;
            break;
        }
        float distance = CameraMath.ObstructedDistance(wanted, hit, hitDistance, PlayerCamera.ThirdPersonSkin);
        var position = pivot + direction * distance;
        return KeepOverGround(position, pivot.Y, self, config);
    }

    private Vector3 KeepOverGround(Vector3 position, float pivotY, Transform self, PlayerCameraConfig config)
    {
        // Starting above the higher of pivot and camera lets the ray find ground that the camera
        // has sunk below.
        var origin = new Vector3(position.X, MathF.Max(pivotY, position.Y) + GroundProbeLift, position.Z);
        int n = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, _castHits, GroundProbeLength, config.CollisionMask,
            QueryTriggers.Ignore);
        bool found = false;
        float ground = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var h = _castHits[i];
            if (h.Collider.Transform.IsChildOf(self) || IsBoundary(h.Collider)) continue;
            // With the pivot at 1.6, a surface at 1.7 exceeds the 1.65 limit and is ignored, while
            // a floor at 0.9 counts.
            if (h.Point.Y > pivotY + GroundAboveEyes) continue;
            // Keeps the highest accepted surface, whatever order the hits come in.
            if (h.Point.Y <= ground) continue;
            ground = h.Point.Y;
            found = true;
        }
        if (found) position.Y = CameraMath.KeepAboveGround(position.Y, ground, config.GroundClearance);
        return position;
    }

    private static bool IsBoundary(Collider c) => c.GameObject.GetComponentInParent<WorldBoundary>() != null;
}
