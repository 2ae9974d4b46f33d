/*
 * Decides once, from a fixed random seed, where the trees stand, and turns such a list into
 * mergeable geometry. Plant collects keep-out rectangles, walks a jittered grid in which Density
 * sets the chance of a tree, then adds birch rows along the streets; IsClear vets the spots inside
 * the hub. Build groups spots into one structure per block and lets TreeShapes draw them. The
 * order of random draws is part of the result, so adding or removing one moves the trees after it.
 */
using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>Plants the town's trees in clumps: birches through the park, along the streets' verges and between
/// the houses, larches on the north-west hills and on the scenery hills beyond the walls. Nothing is planted on
/// a street, square, lawn kept open, building or plot, or near the points the game keeps clear.</summary>
public static class TreePlanter
{
    public const float Spacing = 9f;

    /// <summary>
    /// Runs Plant when the type initialises. The layout, house, terrain and lamp types it reads
    /// must not read Spots during their own initialisation, or they would see null.
    /// </summary>
    public static IReadOnlyList<TreeSpot> Spots { get; } = Plant();

    private static IReadOnlyList<TreeSpot> Plant()
    {
        var spots = new List<TreeSpot>();
        var blocked = new List<TownRect>();
        // The park surface is left out so that Density can fill it with trees.
        blocked.AddRange(TownLayout.Surfaces.Where(s => s.Name != "RiversidePark").Select(s => s.Area.Expand(1.5f)));
        blocked.AddRange(TownLayout.Places.Select(p => p.Footprint.Expand(3f)));
        blocked.AddRange(HousePlanner.Plots.Select(p => p.Area.Expand(0.8f)));
        blocked.Add(TownLayout.CentralBridge.Expand(3f));
        blocked.Add(TownLayout.Footbridge.Expand(3f));
        blocked.Add(new TownRect(-8.5f, -90f, 8.5f, -40f));       // the park's benches along Central Street
        blocked.Add(TownRect.FromCenter(35f, -66f, 54f, 32f));   // the track
        blocked.Add(TownLayout.AvenueClearBand.Expand(2f));
        blocked.Add(new TownRect(-400f, -182f, 400f, -158f));    // the south bank's jetties and paths
        var rng = new Random(2026);
        var extent = new TownRect(-620f, -560f, 620f, 640f);
        for (float z = extent.MinZ; z < extent.MaxZ; z += Spacing)
        for (float x = extent.MinX; x < extent.MaxX; x += Spacing)
        {
            // Shifts by up to 3.6 m each way, which hides the grid yet keeps neighbours in a row
            // at least 1.8 m apart.
            float px = x + ((float)rng.NextDouble() - 0.5f) * Spacing * 0.8f;
            float pz = z + ((float)rng.NextDouble() - 0.5f) * Spacing * 0.8f;
            // Roll and seed are drawn before a cell can be rejected, so it uses four draws
            // whatever the outcome, and a new blocked area leaves the other grid trees where they
            // were.
            double roll = rng.NextDouble();
            int seed = rng.Next();
            bool inside = TerrainShape.Playable.Contains(px, pz);
            float density = Density(px, pz, inside);
            if (roll >= density) continue;
            if (inside && !IsClear(px, pz, blocked)) continue;
            // Keeps the river's line open beyond the hub: px is clamped to ±399 so that the river
            // test still applies further out, for z between -185 and -95.
            if (!inside && (TownLayout.RiverRect.Expand(30f).Contains(MathF.Max(-399f, MathF.Min(399f, px)), pz) &&
                            MathF.Abs(pz + 140f) < 45f)) continue;
            float y = TerrainShape.Height(px, pz);
            if (y < TerrainShape.BankEdge + 0.5f) continue;
            bool hills = !inside || TerrainShape.NorthWestHills.Contains(px, pz) || y > 1f;
            // Roll is already below density, so comparing it with a share of density splits the
            // survivors: on flat ground at density 0.55, rolls under 0.0825 become bushes and the
            // rest birches.
            var kind = hills ? (roll < density * 0.75 ? TreeKind.Larch : TreeKind.Birch)
                : roll < density * 0.15 ? TreeKind.Bush : TreeKind.Birch;
            spots.Add(new TreeSpot(new Vector3(px, y, pz), kind, seed));
        }
        // Birch rows on the verges of the town's streets, where nothing else stands.
        foreach (var road in TownLayout.Roads.Where(r => r != TownLayout.Avenue && r.Length > 40f))
        {
            var dir = Vector2.Normalize(road.To - road.From);
            var normal = new Vector2(-dir.Y, dir.X);
            float off = road.Width / 2f + road.Sidewalk + 2.5f;
            // Keeps 6 m from both ends: a 41 m road gets d = 6, 17 and 28.
            for (float d = 6f; d < road.Length - 6f; d += 11f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = road.From + dir * (d + ((float)rng.NextDouble() - 0.5f) * 3f) + normal * off * side;
                    int seed = rng.Next();
                    if (rng.NextDouble() < 0.35) continue;
                    if (!TerrainShape.Playable.Contains(p.X, p.Y) || !IsClear(p.X, p.Y, blocked)) continue;
                    // The distance is squared, so 16 rejects a place within 4 m of a tree from the
                    // grid or an earlier row.
                    if (spots.Any(t => Vector2.DistanceSquared(new(t.Position.X, t.Position.Z), p) < 16f)) continue;
                    spots.Add(new TreeSpot(new Vector3(p.X, TerrainShape.Height(p.X, p.Y), p.Y), TreeKind.Birch, seed));
                }
            }
        }
        return spots;
    }

    // Clumps: a low-frequency field decides where groves are; the park and the verges get more.
    private static float Density(float x, float z, bool inside)
    {
        // The waves keep n between -0.25 and 1.25; the thresholds subtracted below turn its low
        // stretches into clearings.
        float n = 0.5f + 0.5f * MathF.Sin(x * 0.021f + 1.7f) * MathF.Cos(z * 0.017f - 0.6f) +
                  0.25f * MathF.Sin((x + z) * 0.043f);
        if (!inside)
        {
            // Distance past the hub's edge on the worse axis: x 500, z 450 gives max(100, 50) =
            // 100.
            float outside = MathF.Max(MathF.Max(-400f - x, x - 400f), MathF.Max(-320f - z, z - 400f));
            return outside > 200f ? 0f : MathF.Max(0f, n - 0.35f) * 0.8f;
        }
        if (TownLayout.RiversidePark.Contains(x, z)) return 0.55f;
        if (TerrainShape.NorthWestHills.Contains(x, z)) return MathF.Max(0f, n - 0.2f) * 0.7f;
        return MathF.Max(0f, n - 0.45f) * 0.6f;
    }

    /// <summary>
    /// Tests a single point, so the rectangles must already include their margins; a point on an
    /// edge counts as blocked.
    /// </summary>
    public static bool IsClear(float x, float z, IReadOnlyList<TownRect> blocked)
    {
        foreach (var r in blocked)
            if (r.Contains(x, z)) return false;
        var p = new Vector2(x, z);
        var pool = new Vector2(TownLayout.LogPoolCenter.X, TownLayout.LogPoolCenter.Z);
        if (Vector2.Distance(p, pool) < 19.5f) return false;
        if (Vector2.Distance(p, new(TownLayout.GarageLotFreePoint.X, TownLayout.GarageLotFreePoint.Z)) < 32f) return false;
        if (Vector2.Distance(p, new(TownLayout.VehicleCheckSideDrop.X, TownLayout.VehicleCheckSideDrop.Z)) < 20f) return false;
        if (Vector2.Distance(p, new(20f, -50f)) < 5f) return false; // the park's balls
        foreach (var l in TownLamps.All)
            if (Vector2.Distance(p, new(l.Foot.X, l.Foot.Z)) < 3f) return false;
        foreach (var b in TownLayout.Benches)
            if (Vector2.Distance(p, new(b.Position.X, b.Position.Z)) < 3f) return false;
        return true;
    }

    /// <summary>The trees merged per 64 m block; trunks of trees inside the hub get a solid box.</summary>
    public static List<TownStructure> Build(IReadOnlyList<TreeSpot> spots)
    {
        var blocks = new Dictionary<(int, int), TownStructure>();
        foreach (var spot in spots)
        {
            var key = SurfacePlan.BlockOf(spot.Position.X, spot.Position.Z);
            if (!blocks.TryGetValue(key, out var s))
                blocks[key] = s = new TownStructure(TownGroups.Nature, $"Trees_{key.Item1}_{key.Item2}", Vector3.Zero);
            // Mesh returns the same two parts on later calls, so a block's trees gather in one
            // trunk mesh and one crown mesh.
            TreeShapes.Add(s.Mesh(TownMaterials.Bark, "Trunks"), s.Mesh(TownMaterials.Foliage, "Crowns"), spot);
            // The box is centred 1.5 m up, so it reaches from the ground to 3 m.
            if (spot.Kind != TreeKind.Bush && TerrainShape.Playable.Contains(spot.Position.X, spot.Position.Z))
                s.Solid(spot.Position + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f));
        }
        return blocks.Values.ToList();
    }
}
