using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>What a pose or motion from the network may be at most: inside the world's places with a generous
/// margin, a rotation of unit length, speeds and a facing no body of the game reaches. The server refuses
/// anything else from a client, and every peer ignores anything else it is sent.</summary>
public static class RelayBounds
{
    /// <summary>Metres round every place's reservation still taken: a body thrown off a slot's edge or falling
    /// past the rescue height is still somewhere.</summary>
    public const float WorldMargin = 200f;

    /// <summary>Horizontal speed no avatar reaches (the fallen limit is 40 m/s), m/s.</summary>
    public const float MaxSpeed = 100f;

    /// <summary>Vertical speed no avatar reaches (a fall from the top of a slot ends below 100 m/s), m/s.</summary>
    public const float MaxVerticalSpeed = 200f;

    /// <summary>Facings are kept in 0..360; a little past either end is rounding, far past it is a lie.</summary>
    public const float MaxYawMagnitude = 720f;

    /// <summary>How far a decoded rotation's length may be from 1. The compressed form rounds each component to
    /// about 0.0007; a forged word decodes to lengths up to about 1.2.</summary>
    public const float UnitTolerance = 0.02f;

    public static bool InWorld(Vector3 point) => WorldSlots.InWorld(point, WorldMargin);

    public static bool IsUnit(Quaternion q)
    {
        if (!MathEx.IsFinite(q)) return false;
        float length = q.Length();
        return length >= 1f - UnitTolerance && length <= 1f + UnitTolerance;
    }

    /// <summary>A pose a peer may apply: a finite place in the world and a unit rotation.</summary>
    public static bool IsPose(Vector3 position, Quaternion rotation) => InWorld(position) && IsUnit(rotation);

    public static bool IsSpeed(float speed) => MathEx.IsFinite(speed) && MathF.Abs(speed) <= MaxSpeed;

    public static bool IsVerticalSpeed(float speed) => MathEx.IsFinite(speed) && MathF.Abs(speed) <= MaxVerticalSpeed;

    public static bool IsYaw(float yaw) => MathEx.IsFinite(yaw) && MathF.Abs(yaw) <= MaxYawMagnitude;

    /// <summary><paramref name="point"/> pulled to within <paramref name="maxDistance"/> of
    /// <paramref name="anchor"/>. The offset is measured in double precision, so that points near the ends of the
    /// float range neither overflow nor lose their direction.</summary>
    public static Vector3 WithinReach(Vector3 anchor, Vector3 point, float maxDistance)
    {
        double dx = (double)point.X - anchor.X, dy = (double)point.Y - anchor.Y, dz = (double)point.Z - anchor.Z;
        double distance = Math.Sqrt(dx * dx + dy * dy + dz * dz);
        if (!double.IsFinite(distance)) return anchor;
        if (distance <= maxDistance) return point;
        double k = maxDistance / distance;
        return new Vector3((float)(anchor.X + dx * k), (float)(anchor.Y + dy * k), (float)(anchor.Z + dz * k));
    }
}
