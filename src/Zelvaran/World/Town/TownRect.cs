using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>An axis-aligned rectangle of the ground plan: x east, z north, in metres.</summary>
public readonly record struct TownRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static TownRect FromCenter(float x, float z, float sizeX, float sizeZ) =>
        new(x - sizeX / 2f, z - sizeZ / 2f, x + sizeX / 2f, z + sizeZ / 2f);

    public float SizeX => MaxX - MinX;
    public float SizeZ => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) / 2f, (MinZ + MaxZ) / 2f);
    public bool IsEmpty => SizeX <= 0f || SizeZ <= 0f;

    /// <summary>Edges included, so a point on a shared border belongs to both sides.</summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>True when the interiors overlap (touching edges do not count).</summary>
    public bool Overlaps(TownRect other) =>
        MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;

    public TownRect Expand(float margin) => new(MinX - margin, MinZ - margin, MaxX + margin, MaxZ + margin);

    public float DistanceTo(float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(MinX - x, x - MaxX));
        float dz = MathF.Max(0f, MathF.Max(MinZ - z, z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
