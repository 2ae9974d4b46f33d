using System.Diagnostics;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.UI;

namespace Zelvaran.World.Town;

/// <summary>Makes the hub map's data from the town's plan at start: the road grid, the places and the picture,
/// painted in code from the same plan and palette the scene is built from, so it needs no drawing device and is
/// the same on every machine.</summary>
public static class HubMapBuilder
{
    public const float CellSize = 4f;
    public const int Columns = 200;
    public const int Rows = 180;
    public const float PixelsPerMetre = 2f;
    public const int ArtWidth = 1600;
    public const int ArtHeight = 1440;

    /// <summary>The hub zone's plan: 800 × 720 m, row 0 at z −320.</summary>
    public static readonly Rect Bounds = new(-400f, -320f, 800f, 720f);

    /// <summary>The places the map labels, in the order it lists them.</summary>
    public static readonly IReadOnlyList<HubMapData.Place> Places = new HubMapData.Place[]
    {
        new("place.square", new(0f, 0f)),
        new("place.house", new(0f, 29f)),
        new("place.studio", new(-40f, 54f)),
        new("place.office", new(40f, 60f)),
        new("place.cinema", new(-110f, 118f)),
        new("place.stadium", new(-230f, 40f)),
        new("place.depot", new(215f, 112f)),
        new("place.park", new(0f, -60f)),
        new("place.logpool", new(-35f, -52f)),
        new("place.track", new(35f, -54f)),
        new("place.bridge", new(0f, -140f)),
        new("place.festival", new(0f, -205f)),
        new("place.jetties", new(0f, -165f)),
        new("place.district", new(150f, 265f)),
        new("place.club", new(100f, 324f)),
        new("place.pub", new(201f, 248f)),
        new("place.squatyard", new(165f, 326f)),
    };

    /// <summary>Builds the map and registers it for the map window, outside batch mode and once: a dedicated
    /// server has no map.</summary>
    public static void Register()
    {
        if (Application.IsBatchMode || Resources.Load<HubMapData>(HubMapData.ResourcePath) != null) return;
        var watch = Stopwatch.StartNew();
        var data = Build();
        Resources.Register(HubMapData.ResourcePath, data);
        Log.Info($"[HubMap] карта собрана: {Columns}×{Rows} клеток, дорог {RoadCount(data)}, картинка {ArtWidth}×{ArtHeight}, "
            + $"{watch.ElapsedMilliseconds} мс");
    }

    public static HubMapData Build()
    {
        var data = new HubMapData();
        data.Define(PaintArt(), Bounds, CellSize, Columns, Rows, Roads(), Places);
        return data;
    }

    public static int RoadCount(HubMapData data)
    {
        int n = 0;
        for (int y = 0; y < data.Rows; y++)
        for (int x = 0; x < data.Columns; x++)
            if (data.IsRoad(x, y)) n++;
        return n;
    }

    /// <summary>A cell is road when its centre lies on a street, sidewalk, square or yard, or on a bridge, or when
    /// one of the narrow ways crosses it (<see cref="NarrowWays"/>).</summary>
    public static byte[] Roads()
    {
        var walkable = TownLayout.Surfaces.Where(s => s.Group is TownGroups.Roads or TownGroups.Squares).Select(s => s.Area)
            .Append(TownLayout.CentralBridge).Append(TownLayout.Footbridge).ToArray();
        var roads = NarrowWays();
        for (int y = 0; y < Rows; y++)
        for (int x = 0; x < Columns; x++)
        {
            float cx = Bounds.XMin + (x + 0.5f) * CellSize, cz = Bounds.YMin + (y + 0.5f) * CellSize;
            foreach (var area in walkable)
                if (area.Contains(cx, cz))
                {
                    roads[x + y * Columns] = 1;
                    break;
                }
        }
        return roads;
    }

    /// <summary>The cells that the park's and the festival's paths, the park's track and the footbridge cross. They
    /// are narrower than a cell (2 to 3 m against 4) and run across the grid, so a test of cell centres alone would
    /// leave them as islands joined only at corners, or miss the footbridge, which falls between two columns of
    /// centres: a cell counts when 3 of 25 points spread over it lie on the way, which is enough to join a 3 m path
    /// that crosses the grid at a slant through four-way neighbours.</summary>
    public static byte[] NarrowWays()
    {
        var roads = new byte[Columns * Rows];
        foreach (var mesh in PathMeshes()) MarkTriangles(roads, mesh);
        var f = TownLayout.Footbridge;
        var deck = new MeshData();
        deck.AddQuad(new(f.MinX, 0f, f.MinZ), new(f.MinX, 0f, f.MaxZ), new(f.MaxX, 0f, f.MaxZ), new(f.MaxX, 0f, f.MinZ), Vector4.One);
        MarkTriangles(roads, deck);
        return roads;
    }

    /// <summary>The park's and the festival's paths and the park's track, as the scene lays them.</summary>
    private static IEnumerable<MeshData> PathMeshes() => ParkBuilder.Paths().Append(FestivalBuilder.Paths())
        .Where(p => p.Group is TownGroups.Roads or TownGroups.Squares).Select(p => p.Mesh);

    private const int Samples = 5;
    private const int MinSamples = 3;

    /// <summary>Marks every cell of which at least 3 points of a 5 × 5 pattern lie in the mesh's triangles, seen
    /// from above.</summary>
    private static void MarkTriangles(byte[] roads, MeshData mesh)
    {
        var covered = new Dictionary<int, int>();
        for (int t = 0; t + 2 < mesh.Indices.Count; t += 3)
        {
            var a = Flat(mesh.Positions[mesh.Indices[t]]);
            var b = Flat(mesh.Positions[mesh.Indices[t + 1]]);
            var c = Flat(mesh.Positions[mesh.Indices[t + 2]]);
            var min = Vector2.Min(a, Vector2.Min(b, c));
            var max = Vector2.Max(a, Vector2.Max(b, c));
            int x0 = Math.Max(0, (int)MathF.Floor((min.X - Bounds.XMin) / CellSize));
            int x1 = Math.Min(Columns - 1, (int)MathF.Floor((max.X - Bounds.XMin) / CellSize));
            int y0 = Math.Max(0, (int)MathF.Floor((min.Y - Bounds.YMin) / CellSize));
            int y1 = Math.Min(Rows - 1, (int)MathF.Floor((max.Y - Bounds.YMin) / CellSize));
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2(Bounds.XMin + (x + (sx + 0.5f) / Samples) * CellSize,
                    Bounds.YMin + (y + (sy + 0.5f) / Samples) * CellSize);
                if (!InTriangle(p, a, b, c)) continue;
                int key = ((x + y * Columns) * Samples + sy) * Samples + sx;
                covered[key] = x + y * Columns;
            }
        }
        var counts = new Dictionary<int, int>();
        foreach (int cell in covered.Values) counts[cell] = counts.GetValueOrDefault(cell) + 1;
        foreach (var (cell, n) in counts)
            if (n >= MinSamples) roads[cell] = 1;

        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    // ---- The picture ---------------------------------------------------------------------------------------

    private static readonly Vector4 Outline = TownPalette.Rgb(0.10f, 0.11f, 0.12f);
    private static readonly Vector4 Shore = TownPalette.Mix(TownPalette.Sand, TownPalette.Dirt, 0.45f);

    public static Texture2D PaintArt()
    {
        var art = new Texture2D(ArtWidth, ArtHeight, "HubMapArt") { WrapMode = TextureWrapMode.Clamp };
        var p = new HubMapPainter(art, Bounds.XMin, Bounds.YMin, PixelsPerMetre);
        p.Fill(Ground);
        foreach (var s in TownLayout.Surfaces.Where(s => s.Group != TownGroups.Buildings).OrderBy(s => s.Layer))
            p.Rect(s.Area, SurfaceColor(s.Material));
        foreach (var mesh in PathMeshes())
            for (int t = 0; t + 2 < mesh.Indices.Count; t += 3)
            {
                var corners = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] }
                    .Select(i => new Vector2(mesh.Positions[i].X, mesh.Positions[i].Z)).ToArray();
                p.Polygon(corners, mesh.Colors.Count > mesh.Indices[t] ? mesh.Colors[mesh.Indices[t]] : TownPalette.Dirt);
            }
        PaintMarkings(p);
        PaintRiver(p);
        PaintVenues(p);
        PaintHouses(p);
        PaintBuildings(p);
        PaintTrees(p);
        art.Apply();
        return art;
    }

    /// <summary>The steppe with a faint grain, the hills a little darker as they rise, and the river's banks
    /// sloping down into the water.</summary>
    private static Vector4 Ground(float x, float z)
    {
        float river = TerrainShape.River(z);
        if (TownLayout.RiverRect.Contains(x, z)) return TownPalette.Mix(TownPalette.Water, TownPalette.Rgb(0.12f, 0.28f, 0.38f),
            1f - MathF.Abs(z + 140f) / 20f);
        float grain = Hash(MathF.Floor(x / 3f), MathF.Floor(z / 3f)) * 0.06f - 0.03f;
        var ground = TownPalette.SteppeGrass * (1f + grain);
        float height = TerrainShape.Height(x, z) - river;
        if (height > 0.5f) ground = TownPalette.Mix(ground, TownPalette.Rgb(0.50f, 0.50f, 0.28f), MathF.Min(1f, height / 25f));
        if (river < -0.3f) ground = TownPalette.Mix(ground, Shore, MathF.Min(1f, -river / 2f));
        return ground with { W = 1f };
    }

    private static float Hash(float x, float z)
    {
        uint h = (uint)(int)x * 73856093u ^ (uint)(int)z * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    private static Vector4 SurfaceColor(string material) => material switch
    {
        TownMaterials.Asphalt => TownPalette.Asphalt,
        TownMaterials.Paving => TownPalette.Paving,
        TownMaterials.LawnGrass => TownPalette.LawnGrass,
        TownMaterials.SteppeGrass => TownPalette.Mix(TownPalette.SteppeGrass, TownPalette.Sand, 0.2f),
        TownMaterials.DirtPath => TownPalette.Dirt,
        TownMaterials.WoodDeck => TownPalette.Timber,
        TownMaterials.PitchGrass => TownPalette.PitchGrass,
        _ => TownPalette.Paving,
    };

    /// <summary>Dashed centre lines on the wider streets.</summary>
    private static void PaintMarkings(HubMapPainter p)
    {
        var line = TownPalette.Mix(TownPalette.Asphalt, TownPalette.Marking, 0.7f);
        foreach (var road in TownLayout.Roads)
        {
            if (road.Width < 8f) continue;
            var r = road.Roadway;
            if (road.AlongX)
                for (float x = r.MinX + 2f; x + 3f <= r.MaxX; x += 8f)
                    p.Rect(new TownRect(x, road.From.Y - 0.25f, x + 3f, road.From.Y + 0.25f), line);
            else
                for (float z = r.MinZ + 2f; z + 3f <= r.MaxZ; z += 8f)
                    p.Rect(new TownRect(road.From.X - 0.25f, z, road.From.X + 0.25f, z + 3f), line);
        }
    }

    private static void PaintRiver(HubMapPainter p)
    {
        var bridge = TownLayout.CentralBridge;
        p.Rect(bridge.Expand(0.6f), Outline);
        p.Rect(bridge, TownPalette.Paving);
        p.Rect(new TownRect(bridge.MinX + 2.5f, bridge.MinZ, bridge.MaxX - 2.5f, bridge.MaxZ), TownPalette.Asphalt);
        p.Rect(TownLayout.Footbridge.Expand(0.5f), Outline);
        p.Rect(TownLayout.Footbridge, TownPalette.Timber);
        foreach (float x in TownLayout.JettyX)
        {
            p.Rect(TownLayout.JettyDeck(x).Expand(0.4f), Outline);
            p.Rect(TownLayout.JettyDeck(x), TownPalette.Timber);
        }
    }

    /// <summary>The open-air places: the stadium's stands and pitch, the log pool, the track, the fountain and
    /// the festival's ring, stage and yurts.</summary>
    private static void PaintVenues(HubMapPainter p)
    {
        var stadium = TownLayout.Stadium.Footprint;
        p.Rect(stadium, TownPalette.Concrete);
        p.Frame(stadium, 5f, TownPalette.RoofBlue);
        p.Frame(stadium, 0.8f, Outline);
        p.Rect(TownLayout.StadiumPitch, TownPalette.PitchGrass);
        p.Frame(TownLayout.StadiumPitch, 0.4f, TownPalette.Marking);
        var pitch = TownLayout.StadiumPitch.Center;
        p.Rect(new TownRect(pitch.X - 0.2f, TownLayout.StadiumPitch.MinZ, pitch.X + 0.2f, TownLayout.StadiumPitch.MaxZ), TownPalette.Marking);
        p.Ring(pitch, 3f, 0.4f, TownPalette.Marking);

        var pool = new Vector2(TownLayout.LogPoolCenter.X, TownLayout.LogPoolCenter.Z);
        p.Disc(pool, TownLayout.LogFenceRadius + 0.5f, TownPalette.Fence);
        p.Disc(pool, TownLayout.LogPitRadius, TownPalette.Water);
        p.Rect(TownRect.FromCenter(pool.X, pool.Y, 16f, 1.6f), TownPalette.Timber);

        var fountain = new Vector2(TownLayout.FountainCenter.X, TownLayout.FountainCenter.Z);
        p.Disc(fountain, TownLayout.FountainRadius + 0.6f, TownPalette.Stone);
        p.Disc(fountain, TownLayout.FountainRadius, TownPalette.Water);

        foreach (var (centre, radius, _) in SquareBuilder.FlowerBeds)
        {
            p.Disc(new Vector2(centre.X, centre.Z), radius, TownPalette.Stone);
            p.Disc(new Vector2(centre.X, centre.Z), radius - 0.4f, TownPalette.Mix(TownPalette.Garden, TownPalette.LawnGrass, 0.4f));
        }

        var ring = new Vector2(TownLayout.WrestlingRing.X, TownLayout.WrestlingRing.Z);
        p.Disc(ring, TownLayout.RingSandRadius, TownPalette.Sand);
        p.Ring(ring, TownLayout.RingRopeRadius + 0.3f, 0.3f, TownPalette.Red);
        var stage = new Vector2(TownLayout.SingingStage.X, TownLayout.SingingStage.Z);
        p.Disc(stage, TownLayout.SingingStageRadius + 0.4f, Outline);
        p.Disc(stage, TownLayout.SingingStageRadius, TownPalette.Timber);
        foreach (var yurt in TownLayout.Yurts)
        {
            var c = new Vector2(yurt.X, yurt.Z);
            p.Disc(c, TownLayout.YurtDiameter / 2f + 0.4f, Outline);
            p.Disc(c, TownLayout.YurtDiameter / 2f, TownPalette.Felt);
            p.Disc(c, 0.9f, TownPalette.YurtDoor);
        }
    }

    private static void PaintHouses(HubMapPainter p)
    {
        foreach (var plot in HousePlanner.Plots)
        {
            p.Rect(plot.Area, TownPalette.Mix(TownPalette.LawnGrass, TownPalette.Garden, 0.15f));
            p.Frame(plot.Area, 0.4f, TownPalette.Fence);
            var (corners, roof) = WoodenHouse.Footprint(plot);
            p.Polygon(corners, roof);
            p.PolygonFrame(corners, 0.6f, Outline);
        }
    }

    private static void PaintBuildings(HubMapPainter p)
    {
        foreach (var place in TownLayout.Places)
        {
            if (place == TownLayout.Stadium) continue;
            var f = place.Footprint;
            p.Rect(f, RoofOf(place));
            // A lighter ridge band gives the flat footprints a little depth.
            p.Rect(f.Expand(-MathF.Min(f.SizeX, f.SizeZ) * 0.3f), TownPalette.Mix(RoofOf(place), TownPalette.Marking, 0.12f));
            p.Frame(f, 0.8f, Outline);
        }
    }

    private static Vector4 RoofOf(TownPlace place) => place.Name switch
    {
        "ActivityHouse" => TownPalette.RoofGreen,
        "TvCentre" => TownPalette.Concrete,
        "ShamanBureau" => TownPalette.RoofBlue,
        "Grocery" => TownPalette.RoofRed,
        "Kiosk" => TownPalette.RoofBlue,
        "Cinema" => TownPalette.Rgb(0.30f, 0.22f, 0.34f),
        "DepotWarehouse" => TownPalette.MetalGrey,
        "Pub" => TownPalette.RoofRed,
        "Club" => TownPalette.ConcreteDark,
        "Obelisk" => TownPalette.Stone,
        "GarageRow" => TownPalette.MetalGrey,
        _ => TownPalette.Panel,
    };

    private static void PaintTrees(HubMapPainter p)
    {
        var shadow = TownPalette.Rgb(0.16f, 0.20f, 0.10f);
        foreach (var tree in TreePlanter.Spots)
        {
            var c = new Vector2(tree.Position.X, tree.Position.Z);
            if (!Bounds.Contains(c)) continue;
            var (radius, leaves) = tree.Kind switch
            {
                TreeKind.Larch => (2.2f, TownPalette.LarchNeedles),
                TreeKind.Bush => (1.2f, TownPalette.Mix(TownPalette.LarchNeedles, TownPalette.BirchLeaves, 0.5f)),
                _ => (2.4f, TownPalette.BirchLeaves),
            };
            p.Disc(c + new Vector2(0.5f, -0.5f), radius, shadow);
            p.Disc(c, radius, leaves);
            p.Disc(c + new Vector2(-radius * 0.3f, radius * 0.3f), radius * 0.45f, TownPalette.Mix(leaves, TownPalette.Marking, 0.15f));
        }
    }
}
