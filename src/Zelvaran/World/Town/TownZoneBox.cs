using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A named world box (the hub or a far slot) for the world-bounds list.</summary>
public sealed record TownZoneBox(string Name, Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
