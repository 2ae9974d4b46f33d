namespace Zelvaran.World.Town;

/// <summary>The ground cut into cells on a grid whose lines include every surface edge, the river's bends and
/// the 64 m blocks, so each cell lies wholly inside or outside any rectangle. Each flat cell belongs to the
/// topmost surface over it (none = bare terrain); sloped cells are always terrain. Surfaces thus never overlap
/// and never z-fight, and the ground and the surfaces meet without gaps.</summary>
public sealed class SurfacePlan
{
    public const float BlockSize = 64f;

    private readonly int[] _owner;

    private SurfacePlan(float[] xs, float[] zs, IReadOnlyList<TownSurface> surfaces, int[] owner)
    {
        Xs = xs;
        Zs = zs;
        Surfaces = surfaces;
        _owner = owner;
    }

    public float[] Xs { get; }
    public float[] Zs { get; }
    public IReadOnlyList<TownSurface> Surfaces { get; }
    public int CellsX => Xs.Length - 1;
    public int CellsZ => Zs.Length - 1;

    public const int TerrainCell = -1;

    /// <summary>A cell cut out for a pit: it gets no ground at all.</summary>
    public const int HoleCell = -2;

    /// <summary>Index into <see cref="Surfaces"/> of the cell's owner, <see cref="TerrainCell"/> or
    /// <see cref="HoleCell"/>.</summary>
    public int Owner(int i, int j) => _owner[j * CellsX + i];

    public static SurfacePlan Build(IReadOnlyList<TownSurface> surfaces, TownRect extent, TownRect detail,
        float detailStep, float outerStep, IEnumerable<float>? extraX = null, IEnumerable<float>? extraZ = null,
        IReadOnlyList<(System.Numerics.Vector2 Center, float Radius)>? holes = null)
    {
        var xs = Breaks(extent.MinX, extent.MaxX, detail.MinX, detail.MaxX, detailStep, outerStep,
            surfaces.SelectMany(s => new[] { s.Area.MinX, s.Area.MaxX }).Concat(extraX ?? Array.Empty<float>()));
        var zs = Breaks(extent.MinZ, extent.MaxZ, detail.MinZ, detail.MaxZ, detailStep, outerStep,
            surfaces.SelectMany(s => new[] { s.Area.MinZ, s.Area.MaxZ }).Concat(extraZ ?? Array.Empty<float>()));
        holes ??= Array.Empty<(System.Numerics.Vector2, float)>();

        // Highest layer first; among equals the earlier surface wins.
        var order = Enumerable.Range(0, surfaces.Count)
            .OrderByDescending(i => (int)surfaces[i].Layer).ThenBy(i => i).ToArray();
        int cx = xs.Length - 1, cz = zs.Length - 1;
        var owner = new int[cx * cz];
        for (int j = 0; j < cz; j++)
        {
            float z0 = zs[j], z1 = zs[j + 1], zc = (z0 + z1) / 2f;
            // Only surfaces crossing this row are tested.
            var row = order.Where(k => surfaces[k].Area.MinZ <= zc && surfaces[k].Area.MaxZ >= zc).ToArray();
            for (int i = 0; i < cx; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1], xc = (x0 + x1) / 2f;
                int found = TerrainCell;
                if (InHole(holes, x0, z0, x1, z1)) found = HoleCell;
                else if (IsFlat(x0, z0, x1, z1))
                {
                    foreach (int k in row)
                    {
                        if (surfaces[k].Area.Contains(xc, zc))
                        {
                            found = k;
                            break;
                        }
                    }
                }
                owner[j * cx + i] = found;
            }
        }
        return new SurfacePlan(xs, zs, surfaces, owner);
    }

    // A cell touching the circle at all is cut, so the pit's own rim can cover the ragged edge from outside.
    private static bool InHole(IReadOnlyList<(System.Numerics.Vector2 Center, float Radius)> holes, float x0, float z0,
        float x1, float z1)
    {
        foreach (var (c, r) in holes)
        {
            float dx = MathF.Max(0f, MathF.Max(x0 - c.X, c.X - x1));
            float dz = MathF.Max(0f, MathF.Max(z0 - c.Y, c.Y - z1));
            if (dx * dx + dz * dz < r * r) return true;
        }
        return false;
    }

    private static bool IsFlat(float x0, float z0, float x1, float z1) =>
        TerrainShape.Height(x0, z0) == 0f && TerrainShape.Height(x1, z0) == 0f &&
        TerrainShape.Height(x0, z1) == 0f && TerrainShape.Height(x1, z1) == 0f &&
        TerrainShape.Height((x0 + x1) / 2f, (z0 + z1) / 2f) == 0f;

    private static float[] Breaks(float min, float max, float dMin, float dMax, float detailStep, float outerStep,
        IEnumerable<float> edges)
    {
        var set = new SortedSet<float> { min, max };
        for (float v = dMin; v <= dMax + 1e-3f; v += detailStep) set.Add(MathF.Round(v, 3));
        for (float v = dMin - outerStep; v > min; v -= outerStep) set.Add(MathF.Round(v, 3));
        for (float v = dMax + outerStep; v < max; v += outerStep) set.Add(MathF.Round(v, 3));
        for (float v = MathF.Ceiling(min / BlockSize) * BlockSize; v < max; v += BlockSize) set.Add(v);
        foreach (float e in edges)
            if (e > min && e < max) set.Add(MathF.Round(e, 3));
        // Lines within a millimetre are one line.
        var list = new List<float>();
        foreach (float v in set)
            if (list.Count == 0 || v - list[^1] > 1e-3f) list.Add(v);
        return list.ToArray();
    }

    public static (int X, int Z) BlockOf(float x, float z) =>
        ((int)MathF.Floor(x / BlockSize), (int)MathF.Floor(z / BlockSize));
}
