using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A building or venue of the plan: its ground centre and its size (x, height, z).</summary>
public sealed record TownPlace(string Name, Vector3 Center, Vector3 Size)
{
    public TownRect Footprint => TownRect.FromCenter(Center.X, Center.Z, Size.X, Size.Z);
}
