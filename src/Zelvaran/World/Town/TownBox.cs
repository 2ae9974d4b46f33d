using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A solid box of a structure, in the structure's own frame: centre, size, a yaw about +Y, and the
/// part (renderer) it belongs to, so what is stood on reports that part's material.</summary>
public readonly record struct TownBox(Vector3 Center, Vector3 Size, float Yaw = 0f, string? Part = null)
{
    public static TownBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);
}
