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
    public const string HillsName = "Hills";
    public const float HillsBlockSize = 256f;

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

    /// <summary>Ground a box collider sits under: its top is the walked surface at y 0.</summary>
    public const float FloorThickness = 0.5f;

    private sealed class Piece
    {
        public readonly MeshData Mesh = new();
        public readonly MeshData Slopes = new();
        public readonly List<(int I, int J, float Y)> FlatCells = new();
    }

    public static List<TownMeshPart> Build(SurfacePlan plan)
    {
        var pieces = new Dictionary<(string Group, string Name, string Material), Piece>();
        var order = new List<(string Group, string Name, string Material)>();
        var rng = new Random(1207);
        for (int j = 0; j < plan.CellsZ; j++)
        {
            float z0 = plan.Zs[j], z1 = plan.Zs[j + 1];
            for (int i = 0; i < plan.CellsX; i++)
            {
                float x0 = plan.Xs[i], x1 = plan.Xs[i + 1];
                int owner = plan.Owner(i, j);
                if (owner == SurfacePlan.HoleCell) continue;
                float cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f;
                var (bx, bz) = SurfacePlan.BlockOf(cx, cz);
                (string, string, string) key;
                if (owner >= 0)
                    key = (plan.Surfaces[owner].Group, $"{plan.Surfaces[owner].Name}_{bx}_{bz}", plan.Surfaces[owner].Material);
                else if (TerrainShape.Playable.Contains(cx, cz))
                    key = (TownGroups.Ground, $"{TerrainName}_{bx}_{bz}", TownMaterials.SteppeGrass);
                else
                {
                    // The scenery beyond the walls is seen only from afar: bigger pieces, fewer renderers.
                    var (hx, hz) = ((int)MathF.Floor(cx / HillsBlockSize), (int)MathF.Floor(cz / HillsBlockSize));
                    key = (TownGroups.Ground, $"{HillsName}_{hx}_{hz}", TownMaterials.SteppeGrass);
                }
                if (!pieces.TryGetValue(key, out var piece))
                {
                    pieces[key] = piece = new Piece();
                    order.Add(key);
                }
                if (owner >= 0)
                {
                    var color = SurfaceCellColor(plan.Surfaces[owner], (x0 + x1) / 2f, (z0 + z1) / 2f, rng);
                    piece.Mesh.AddQuad(new(x0, 0f, z0), new(x0, 0f, z1), new(x1, 0f, z1), new(x1, 0f, z0), color);
                    piece.FlatCells.Add((i, j, 0f));
                }
                else
                {
                    AddTerrainCell(piece.Mesh, x0, z0, x1, z1, rng);
                    if (LevelOf(x0, z0, x1, z1) is { } level) piece.FlatCells.Add((i, j, level));
                    else AddTerrainCell(piece.Slopes, x0, z0, x1, z1, rng);
                }
            }
        }

        var parts = new List<TownMeshPart>();
        foreach (var key in order)
        {
            var piece = pieces[key];
            if (piece.Mesh.IsEmpty) continue;
            parts.Add(new TownMeshPart(key.Group, key.Name, key.Material, piece.Mesh, Solid: false)
            {
                Boxes = FloorBoxes(plan, piece.FlatCells),
                CollisionMesh = piece.Slopes.IsEmpty ? null : piece.Slopes,
            });
        }
        return parts;
    }

    /// <summary>Flat cells merged into as few boxes as rows allow (runs along x, then equal runs stacked along z),
    /// each 1 mm larger than its cells so neighbours overlap and no ray slips through a seam.</summary>
    public static List<TownBox> FloorBoxes(SurfacePlan plan, List<(int I, int J, float Y)> cells)
    {
        var boxes = new List<TownBox>();
        foreach (var level in cells.GroupBy(c => c.Y))
            boxes.AddRange(FloorBoxes(plan, level.Select(c => (c.I, c.J)).ToList(), level.Key));
        return boxes;
    }

    private static List<TownBox> FloorBoxes(SurfacePlan plan, List<(int I, int J)> cells, float y)
    {
        var boxes = new List<TownBox>();
        var open = new Dictionary<(int I0, int I1), (int J0, int J1)>();
        foreach (var row in cells.GroupBy(c => c.J).OrderBy(g => g.Key))
        {
            int j = row.Key;
            var runs = new List<(int, int)>();
            int? start = null, prev = null;
            foreach (int i in row.Select(c => c.I).OrderBy(i => i))
            {
                if (start == null) start = i;
                else if (i != prev + 1)
                {
                    runs.Add((start.Value, prev!.Value));
                    start = i;
                }
                prev = i;
            }
            if (start != null) runs.Add((start.Value, prev!.Value));
            var next = new Dictionary<(int, int), (int, int)>();
            foreach (var run in runs)
                next[run] = open.TryGetValue(run, out var span) && span.J1 == j - 1 ? (span.J0, j) : (j, j);
            foreach (var (run, span) in open)
                if (!next.TryGetValue(run, out var n) || n.Item1 != span.J0) boxes.Add(Box(plan, run, span, y));
            open = next;
        }
        foreach (var (run, span) in open) boxes.Add(Box(plan, run, span, y));
        return boxes;
    }

    private static TownBox Box(SurfacePlan plan, (int I0, int I1) run, (int J0, int J1) span, float y)
    {
        float x0 = plan.Xs[run.I0], x1 = plan.Xs[run.I1 + 1], z0 = plan.Zs[span.J0], z1 = plan.Zs[span.J1 + 1];
        return new TownBox(new Vector3((x0 + x1) / 2f, y - FloorThickness / 2f, (z0 + z1) / 2f),
            new Vector3(x1 - x0 + 0.002f, FloorThickness, z1 - z0 + 0.002f));
    }

    /// <summary>The cell's height when it is level (the plateau, the river bed), else null.</summary>
    private static float? LevelOf(float x0, float z0, float x1, float z1)
    {
        float y = TerrainShape.Height(x0, z0);
        return TerrainShape.Height(x1, z0) == y && TerrainShape.Height(x0, z1) == y && TerrainShape.Height(x1, z1) == y &&
               TerrainShape.Height((x0 + x1) / 2f, (z0 + z1) / 2f) == y ? y : null;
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
