using System.Numerics;

namespace Zelvaran.Vehicles;

/// <summary>The river as a rectangle on the ground plan (x, z) with a water surface: who is in it, and where the
/// dry shore begins.</summary>
public static class WaterRescueMath
{
    /// <summary>Inside the rectangle grown by <paramref name="expand"/>; the height does not count.</summary>
    public static bool InsideRiver(Vector3 point, Vector2 min, Vector2 max, float expand) =>
        min.X - expand <= point.X && point.X <= max.X + expand && min.Y - expand <= point.Z && point.Z <= max.Y + expand;

    public static bool IsInWater(Vector3 point, Vector2 min, Vector2 max, float waterY, float margin) =>
        InsideRiver(point, min, max, 0f) && point.Y < waterY + margin;

    /// <summary>At least <paramref name="inset"/> outside the rectangle.</summary>
    public static bool IsDryShore(Vector3 point, Vector2 min, Vector2 max, float inset) =>
        !InsideRiver(point, min, max, inset);
}
