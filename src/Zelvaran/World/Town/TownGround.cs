using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>Meshes the ground: every surface of the plan and the bare terrain, split per 64 m block so the
/// renderer can skip what is out of view.</summary>
public static class TownGround
{
    /// <summary>The whole reserved area of the hub, hills included.</summary>
    public static readonly TownRect Extent = new(-1000f, -1000f, 1000f, 1000f);

    public const float DetailStep = 8f;
    public const float OuterStep = 40f;
    public const string TerrainName = "Terrain";

    /// <summary>The log pool's pit: the lawn is cut out here and the pool's rim covers the cut.</summary>
    public static (Vector2 Center, float Radius) PoolHole =>
        (new Vector2(TownLayout.LogPoolCenter.X, TownLayout.LogPoolCenter.Z), TownLayout.LogPitRadius);

    /// <summary>The rim's outer radius: beyond the ragged edge of the cut, which lies within one fine cell
    /// (1 m, so at most 1.42 m) outside the pit.</summary>
    public const float PoolRimOuter = 13f;

    public static SurfacePlan Plan(IReadOnlyList<TownSurface> surfaces)
    {
        // A fine grid round the pool keeps the cut close to its circle.
        var c = PoolHole.Center;
        var fineX = Enumerable.Range(-14, 29).Select(k => c.X + k);
        var fineZ = Enumerable.Range(-14, 29).Select(k => c.Y + k);
        // The squares' slab pattern needs grid lines on the slab joints.
        foreach (var sq in surfaces.Where(x => x.Layer == SurfaceLayer.Square && x.Material == TownMaterials.Paving))
        {
            fineX = fineX.Concat(Steps(sq.Area.MinX, sq.Area.MaxX));
            fineZ = fineZ.Concat(Steps(sq.Area.MinZ, sq.Area.MaxZ));
        }
        return SurfacePlan.Build(surfaces, Extent, TerrainShape.Playable, DetailStep, OuterStep, fineX,
            TerrainShape.ProfileBreaks.Concat(fineZ), new[] { PoolHole });
    }

    public static List<TownMeshPart> Build(SurfacePlan plan)
    {
        var meshes = new Dictionary<(int Owner, int Bx, int Bz), MeshData>();
        var rng = new Random(1207);
        for (int j = 0; j < plan.CellsZ; j++)
        {
            float z0 = plan.Zs[j], z1 = plan.Zs[j + 1];
            for (int i = 0; i < plan.CellsX; i++)
            {
                float x0 = plan.Xs[i], x1 = plan.Xs[i + 1];
                int owner = plan.Owner(i, j);
                if (owner == SurfacePlan.HoleCell) continue;
                var (bx, bz) = SurfacePlan.BlockOf((x0 + x1) / 2f, (z0 + z1) / 2f);
                if (!meshes.TryGetValue((owner, bx, bz), out var mesh))
                    meshes[(owner, bx, bz)] = mesh = new MeshData();
                if (owner >= 0)
                {
                    var color = SurfaceCellColor(plan.Surfaces[owner], (x0 + x1) / 2f, (z0 + z1) / 2f, rng);
                    mesh.AddQuad(new(x0, 0f, z0), new(x0, 0f, z1), new(x1, 0f, z1), new(x1, 0f, z0), color);
                }
                else
                {
                    AddTerrainCell(mesh, x0, z0, x1, z1, rng);
                }
            }
        }

        var parts = new List<TownMeshPart>();
        foreach (var ((owner, bx, bz), mesh) in meshes.OrderBy(k => k.Key.Owner).ThenBy(k => k.Key.Bx).ThenBy(k => k.Key.Bz))
        {
            if (mesh.IsEmpty) continue;
            if (owner < 0)
            {
                parts.Add(new TownMeshPart(TownGroups.Ground, $"{TerrainName}_{bx}_{bz}", TownMaterials.SteppeGrass, mesh));
                continue;
            }
            var s = plan.Surfaces[owner];
            parts.Add(new TownMeshPart(s.Group, $"{s.Name}_{bx}_{bz}", s.Material, mesh));
        }
        return Merge(parts);
    }

    // Several surfaces share a name (a street's two sidewalks, the district walks): one object per name and block.
    private static List<TownMeshPart> Merge(List<TownMeshPart> parts)
    {
        var byKey = new Dictionary<(string, string, string), TownMeshPart>();
        var result = new List<TownMeshPart>();
        foreach (var p in parts)
        {
            var key = (p.Group, p.Name, p.Material);
            if (byKey.TryGetValue(key, out var existing))
            {
                existing.Mesh.Append(p.Mesh);
                continue;
            }
            byKey[key] = p;
            result.Add(p);
        }
        return result;
    }

    private static IEnumerable<float> Steps(float from, float to)
    {
        for (float v = MathF.Ceiling(from / SlabSize) * SlabSize; v < to; v += SlabSize) yield return v;
    }

    private static void AddTerrainCell(MeshData mesh, float x0, float z0, float x1, float z1, Random rng)
    {
        var a = P(x0, z0);
        var b = P(x0, z1);
        var c = P(x1, z1);
        var d = P(x1, z0);
        // Split along the diagonal that follows the ground's fold better.
        if (MathF.Abs(a.Y - c.Y) <= MathF.Abs(b.Y - d.Y))
        {
            mesh.AddTriangle(a, b, c, TerrainColor((a + b + c) / 3f, rng));
            mesh.AddTriangle(a, c, d, TerrainColor((a + c + d) / 3f, rng));
        }
        else
        {
            mesh.AddTriangle(a, b, d, TerrainColor((a + b + d) / 3f, rng));
            mesh.AddTriangle(b, c, d, TerrainColor((b + c + d) / 3f, rng));
        }
    }

    private static Vector3 P(float x, float z) => new(x, TerrainShape.Height(x, z), z);

    /// <summary>Dry steppe on the plateau and the hills, darker earth down the banks, wet sand at the water and
    /// silt under it.</summary>
    public static Vector4 TerrainColor(Vector3 p, Random rng)
    {
        Vector4 c;
        if (p.Y < TerrainShape.WaterLevel - 0.1f) c = TownPalette.Mix(TownPalette.Dirt, TownPalette.Water, 0.5f);
        else if (p.Y < TerrainShape.BankEdge + 0.2f) c = TownPalette.Sand;
        else if (p.Y < -0.2f) c = TownPalette.Mix(TownPalette.SteppeGrass, TownPalette.Dirt, MathF.Min(1f, -p.Y / 2f));
        else
        {
            float n = MathF.Sin(p.X * 0.031f) * MathF.Cos(p.Z * 0.027f) + 0.5f * MathF.Sin(p.X * 0.11f + p.Z * 0.07f);
            c = TownPalette.Mix(TownPalette.SteppeGrass, TownPalette.LawnGrass, 0.25f + 0.15f * n);
            if (p.Y > 20f) c = TownPalette.Mix(c, TownPalette.Dirt, MathF.Min(0.35f, (p.Y - 20f) / 60f));
        }
        return TownPalette.Jitter(c, rng, 0.05f);
    }

    /// <summary>Squares get a two-tone 4 m slab pattern; other surfaces only a faint variation.</summary>
    private static Vector4 SurfaceCellColor(TownSurface s, float x, float z, Random rng)
    {
        var c = SurfaceColor(s.Material);
        if (s.Layer == SurfaceLayer.Square && s.Material == TownMaterials.Paving)
        {
            int k = (int)MathF.Floor(x / SlabSize) + (int)MathF.Floor(z / SlabSize);
            if ((k & 1) != 0) c *= new Vector4(0.9f, 0.9f, 0.92f, 1f);
            return TownPalette.Jitter(c, rng, 0.02f);
        }
        return TownPalette.Jitter(c, rng, 0.015f);
    }

    public const float SlabSize = 4f;

    public static Vector4 SurfaceColor(string material) => material switch
    {
        TownMaterials.Asphalt => TownPalette.Asphalt,
        TownMaterials.Paving => TownPalette.Paving,
        TownMaterials.LawnGrass => TownPalette.LawnGrass,
        TownMaterials.SteppeGrass => TownPalette.SteppeGrass,
        TownMaterials.DirtPath => TownPalette.Dirt,
        TownMaterials.WoodDeck => TownPalette.Timber,
        TownMaterials.RingSand => TownPalette.Sand,
        TownMaterials.PitchGrass => TownPalette.PitchGrass,
        _ => TownPalette.Concrete,
    };
}
