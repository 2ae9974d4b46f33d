using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>A log house on its fenced plot: stone plinth, log walls, carved window frames with shutters, a
/// sheet-metal gable roof facing the street, a porch, and beds and a shed in the garden behind. The plot's
/// seed picks sizes and colours, so neighbours differ but every peer builds the same street.</summary>
public static class WoodenHouse
{
    public const float FenceHeight = 1.3f;

    private static readonly Vector4[] Roofs = { TownPalette.RoofGreen, TownPalette.RoofRed, TownPalette.RoofBlue };

    private static readonly Vector4[] Paints =
    {
        TownPalette.Timber, TownPalette.Timber, TownPalette.TimberDark, TownPalette.Rgb(0.36f, 0.46f, 0.52f),
        TownPalette.Rgb(0.42f, 0.52f, 0.36f), TownPalette.Rgb(0.70f, 0.60f, 0.36f),
    };

    public static TownStructure Build(HousePlot plot)
    {
        var rng = new Random(plot.Seed);
        var c = plot.Area.Center;
        var s = new TownStructure(TownGroups.Buildings, plot.Name, new Vector3(c.X, 0f, c.Y), plot.StreetYaw);
        // Plot frame: +Z towards the street; the plot runs x ±6 (frontage) and z ±5 (depth).
        float hw = HousePlanner.PlotFront / 2f, hd = HousePlanner.PlotDepth / 2f;

        var (w, d, wallH, rise, side, hx, hz, paint, frame, roofColor) = Draw(rng, hw, hd);
        const float plinth = 0.5f;
        var body = new Vector3(hx, 0f, hz);
        var logLine = paint * new Vector4(0.72f, 0.72f, 0.72f, 1f);
        var shutter = frame == TownPalette.FrameWhite ? TownPalette.FrameBlue : TownPalette.FrameWhite;

        var walls = s.Mesh(TownMaterials.Timber, "Walls");
        walls.Box(body + new Vector3(0, plinth / 2f, 0), new Vector3(w + 0.1f, plinth, d + 0.1f),
            TownPalette.Jitter(TownPalette.ConcreteDark, rng, 0.1f));
        walls.Box(body + new Vector3(0, plinth + wallH / 2f, 0), new Vector3(w, wallH, d), paint);
        // Log courses: thin darker seams every 0.3 m, and log ends standing out at the corners.
        for (float y = plinth + 0.3f; y < plinth + wallH - 0.1f; y += 0.3f)
        {
            walls.Box(body + new Vector3(0, y, 0), new Vector3(w + 0.04f, 0.04f, d + 0.04f), logLine, Faces.PosX | Faces.NegX | Faces.PosZ | Faces.NegZ);
        }
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            walls.Box(body + new Vector3(sx * (w / 2f + 0.05f), plinth + wallH / 2f, sz * (d / 2f + 0.05f)),
                new Vector3(0.22f, wallH, 0.22f), logLine);

        float sill = plinth + 1.0f;
        float winH = 1.15f, winW = 0.85f;
        int front = w > 6.6f ? 3 : 2;
        walls.WindowRow(body + new Vector3(0, sill + winH / 2f, d / 2f), 0f, w, front, winW, winH, frame,
            TownPalette.Glass, shutter, carved: true);
        walls.WindowRow(body + new Vector3(0, sill + winH / 2f, -d / 2f), 180f, w, 2, winW, winH, frame, TownPalette.Glass);

        // The door is on a side wall near the front, under a small porch roof.
        float sideYaw = side > 0 ? 90f : 270f;
        float doorZ = d / 2f - 1.3f;
        var doorFoot = body + new Vector3(side * w / 2f, plinth + 0.1f, doorZ);
        walls.Door(doorFoot, sideYaw, 0.95f, 2.0f, TownPalette.Jitter(TownPalette.TimberDark, rng, 0.1f), frame);
        // Side windows: one behind the door.
        walls.Window(body + new Vector3(side * w / 2f, sill + winH / 2f, -d / 4f), sideYaw, winW, winH, frame, TownPalette.Glass, shutter, true);
        walls.Window(body + new Vector3(-side * w / 2f, sill + winH / 2f, 0f), side > 0 ? 270f : 90f, winW, winH, frame, TownPalette.Glass, shutter, true);

        var porch = body + new Vector3(side * (w / 2f + 0.8f), 0f, doorZ);
        walls.Box(porch + new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.6f, 1.8f), TownPalette.Jitter(TownPalette.Timber, rng, 0.1f));
        walls.Box(porch + new Vector3(side * 1.0f, 0.15f, 0), new Vector3(0.5f, 0.3f, 1.4f), TownPalette.TimberDark);
        foreach (float pz in new[] { -0.8f, 0.8f })
            walls.Box(porch + new Vector3(side * 0.7f, 1.6f, pz), new Vector3(0.12f, 2.0f, 0.12f), frame);
        s.Solid(porch + new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.6f, 1.8f));

        var roof = s.Mesh(TownMaterials.SheetMetal, "Roof");
        using (roof.With(Frame(body + new Vector3(0, plinth + wallH, 0), 0f)))
            roof.GableRoof(w, d, rise, 0.45f, roofColor, paint);
        using (roof.With(Frame(porch + new Vector3(0, 2.6f, 0), 0f)))
            roof.GableRoof(1.7f, 1.9f, 0.5f, 0.15f, roofColor, paint);
        // Attic window in the street gable and a brick chimney.
        walls.Window(body + new Vector3(0, plinth + wallH + rise * 0.38f, d / 2f), 0f, 0.6f, 0.7f, frame, TownPalette.Glass);
        float chx = (float)(rng.NextDouble() - 0.5) * w * 0.3f;
        roof.Box(body + new Vector3(chx, plinth + wallH + rise * 0.75f, -d * 0.15f), new Vector3(0.5f, rise * 0.9f, 0.5f),
            TownPalette.Jitter(TownPalette.Brick, rng, 0.1f));

        s.Solid(body + new Vector3(0, (plinth + wallH) / 2f, 0), new Vector3(w + 0.1f, plinth + wallH, d + 0.1f));
        s.Solid(body + new Vector3(0, plinth + wallH + rise / 2f, 0), new Vector3(w * 0.6f, rise, d));

        BuildFence(s, rng, hw, hd, hx);
        BuildGarden(s, rng, hw, hd, hz - d / 2f);
        return s;
    }

    /// <summary>Where the house's body stands on its plot and what colour its roof is, as the map paints it:
    /// its four corners on the ground plan (x, z) and the roof colour. Drawn from the plot's seed as the house is.</summary>
    public static (Vector2[] Corners, Vector4 Roof) Footprint(HousePlot plot)
    {
        var rng = new Random(plot.Seed);
        var (w, d, _, _, _, hx, hz, _, _, roof) = Draw(rng, HousePlanner.PlotFront / 2f, HousePlanner.PlotDepth / 2f);
        var c = plot.Area.Center;
        var frame = Frame(new Vector3(c.X, 0f, c.Y), plot.StreetYaw);
        var corners = new Vector2[4];
        int i = 0;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var p = Vector3.Transform(new Vector3(hx + sx * w / 2f, 0f, hz + sz * d / 2f), frame);
            corners[i++] = new Vector2(p.X, p.Z);
        }
        return (corners, roof);
    }

    /// <summary>The seed's first draws: the body's size and place on the plot and its colours, in the order the
    /// house has always taken them.</summary>
    private static (float W, float D, float WallH, float Rise, int Side, float Hx, float Hz, Vector4 Paint, Vector4 Frame,
        Vector4 Roof) Draw(Random rng, float hw, float hd)
    {
        float w = 5.6f + (float)rng.NextDouble() * 2.2f;
        float d = 5.2f + (float)rng.NextDouble() * 1.6f;
        float wallH = 2.7f + (float)rng.NextDouble() * 0.5f;
        float rise = 1.7f + (float)rng.NextDouble() * 0.8f;
        // The door and porch are on one side wall; the house moves over so the porch still fits in the plot.
        int side = rng.NextDouble() < 0.5 ? 1 : -1;
        float room = hw - 0.2f;
        float shiftMin = MathF.Max(0f, w / 2f + 2.1f - room), shiftMax = MathF.Max(shiftMin, room - (w / 2f + 0.3f));
        float hx = -side * (shiftMin + (float)rng.NextDouble() * (shiftMax - shiftMin) * 0.6f);
        float hz = hd - 1.6f - d / 2f;
        var paint = TownPalette.Jitter(Paints[rng.Next(Paints.Length)], rng, 0.08f);
        var frame = rng.NextDouble() < 0.5 ? TownPalette.FrameWhite : TownPalette.FrameBlue;
        var roofColor = TownPalette.Jitter(Roofs[rng.Next(Roofs.Length)], rng, 0.1f);
        return (w, d, wallH, rise, side, hx, hz, paint, frame, roofColor);
    }

    private static void BuildFence(TownStructure s, Random rng, float hw, float hd, float houseX)
    {
        var fence = s.Mesh(TownMaterials.Timber, "Fence");
        var col = TownPalette.Jitter(TownPalette.Fence, rng, 0.12f);
        var post = col * new Vector4(0.8f, 0.8f, 0.8f, 1f);
        const float t = 0.06f;
        float gateX = houseX > 0 ? -hw + 2.2f : hw - 2.2f; // the gate sits on the side away from the house
        const float gateHalf = 0.8f;

        void Run(Vector3 a, Vector3 b)
        {
            var mid = (a + b) / 2f;
            var len = Vector3.Distance(a, b);
            if (len < 0.05f) return;
            bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
            var size = alongX ? new Vector3(len, FenceHeight - 0.15f, t) : new Vector3(t, FenceHeight - 0.15f, len);
            fence.Box(mid + new Vector3(0, 0.15f + (FenceHeight - 0.15f) / 2f, 0), size, col, Faces.All);
            s.Solid(mid + new Vector3(0, FenceHeight / 2f, 0), alongX ? new Vector3(len, FenceHeight, 0.12f) : new Vector3(0.12f, FenceHeight, len));
            int posts = Math.Max(1, (int)(len / 2.4f));
            for (int i = 0; i <= posts; i++)
            {
                var p = Vector3.Lerp(a, b, i / (float)posts);
                fence.Box(p + new Vector3(0, (FenceHeight + 0.15f) / 2f, 0), new Vector3(0.12f, FenceHeight + 0.15f, 0.12f), post, Faces.NoBottom);
            }
        }

        Run(new Vector3(-hw, 0, hd), new Vector3(gateX - gateHalf, 0, hd));
        Run(new Vector3(gateX + gateHalf, 0, hd), new Vector3(hw, 0, hd));
        Run(new Vector3(hw, 0, hd), new Vector3(hw, 0, -hd));
        Run(new Vector3(hw, 0, -hd), new Vector3(-hw, 0, -hd));
        Run(new Vector3(-hw, 0, -hd), new Vector3(-hw, 0, hd));
        // An open gate leaf turned into the yard.
        fence.BoxYaw(new Vector3(gateX - gateHalf + 0.05f, 0.75f, hd - 0.8f), new Vector3(1.5f, 1.1f, t), 90f, col, Faces.All);
    }

    private static void BuildGarden(TownStructure s, Random rng, float hw, float hd, float houseBack)
    {
        var soil = s.Mesh(TownMaterials.Garden, "Garden");
        float depth = houseBack + hd - 0.8f;
        if (depth < 1.2f) return;
        int beds = 2 + rng.Next(2);
        float bedW = (2f * hw - 2f) / beds;
        float zc = -hd + 0.4f + depth / 2f;
        for (int i = 0; i < beds; i++)
        {
            float x = -hw + 1f + bedW * (i + 0.5f);
            soil.Box(new Vector3(x, 0.08f, zc - 0.2f), new Vector3(bedW - 0.6f, 0.16f, depth - 0.9f),
                TownPalette.Jitter(TownPalette.Garden, rng, 0.1f));
            // Rows of greens on the bed.
            for (float rz = zc - depth / 2f + 0.7f; rz < zc + depth / 2f - 0.9f; rz += 0.6f)
                soil.Box(new Vector3(x, 0.2f, rz), new Vector3(bedW - 0.9f, 0.1f, 0.18f),
                    TownPalette.Jitter(TownPalette.LawnGrass, rng, 0.15f));
        }
        if (rng.NextDouble() < 0.6)
        {
            // A small shed in a back corner.
            var walls = s.Mesh(TownMaterials.Timber, "Walls");
            float sx = (rng.NextDouble() < 0.5 ? -1 : 1) * (hw - 1.4f);
            var shed = new Vector3(sx, 0, -hd + 1.2f);
            walls.Box(shed + new Vector3(0, 1.0f, 0), new Vector3(2.0f, 2.0f, 1.8f), TownPalette.Jitter(TownPalette.TimberDark, rng, 0.1f));
            var roof = s.Mesh(TownMaterials.SheetMetal, "Roof");
            using (roof.With(Frame(shed + new Vector3(0, 2.0f, 0), 90f)))
                roof.GableRoof(1.8f, 2.0f, 0.6f, 0.15f, TownPalette.MetalGrey, TownPalette.TimberDark);
            s.Solid(shed + new Vector3(0, 1.0f, 0), new Vector3(2.0f, 2.0f, 1.8f));
        }
    }
}
