using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A solid box of a structure, in the structure's own frame: centre, size and a yaw about +Y.</summary>
public readonly record struct TownBox(Vector3 Center, Vector3 Size, float Yaw = 0f)
{
    public static TownBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);
}
