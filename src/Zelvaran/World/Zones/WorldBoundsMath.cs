using System.Numerics;

namespace Zelvaran.World.Zones;

/// <summary>Containment rules of the world's zones.</summary>
public static class WorldBoundsMath
{
    /// <summary>Inside the zone grown by <paramref name="slack"/> on every side (bounds included; a negative slack
    /// shrinks it).</summary>
    public static bool Contains(WorldZone? zone, Vector3 p, float slack)
    {
        if (zone == null) return false;
        var min = zone.Min - new Vector3(slack);
        var max = zone.Max + new Vector3(slack);
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>The first zone in list order that holds the point.</summary>
    public static WorldZone? Find(IReadOnlyList<WorldZone>? zones, Vector3 p, float slack)
    {
        if (zones == null) return null;
        for (int i = 0; i < zones.Count; i++)
            if (Contains(zones[i], p, slack)) return zones[i];
        return null;
    }

    /// <summary>True only when there are zones and none holds the point; with no zones nothing is outside.</summary>
    public static bool IsOutside(IReadOnlyList<WorldZone>? zones, Vector3 p, float slack) =>
        zones is { Count: > 0 } && Find(zones, p, slack) == null;

    /// <summary>At least <paramref name="inset"/> inside some zone on every axis.</summary>
    public static bool IsSafe(IReadOnlyList<WorldZone>? zones, Vector3 p, float inset) => Find(zones, p, -inset) != null;
}
