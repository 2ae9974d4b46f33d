using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>Street lamps, benches and road paint. Lamp posts and heads are merged per 64 m block (the heads
/// glow, so they keep their own material); each bench is its own small structure that later seating code
/// can find.</summary>
public static class StreetFurniture
{
    public const float PostThickness = 0.18f;

    public static List<TownStructure> Lamps(IReadOnlyList<TownLamp> lamps)
    {
        var blocks = new Dictionary<(int, int), TownStructure>();
        foreach (var lamp in lamps)
        {
            var key = SurfacePlan.BlockOf(lamp.Foot.X, lamp.Foot.Z);
            if (!blocks.TryGetValue(key, out var s))
                blocks[key] = s = new TownStructure(TownGroups.Lamps, $"Lamps_{key.Item1}_{key.Item2}", Vector3.Zero);
            AddLamp(s, lamp);
        }
        return blocks.Values.ToList();
    }

    private static void AddLamp(TownStructure s, TownLamp lamp)
    {
        var posts = s.Mesh(TownMaterials.Metal, "LampPosts");
        var heads = s.Mesh(TownMaterials.LampGlow, "LampHeads");
        var foot = lamp.Foot;
        float h = lamp.HeadHeight;
        if (lamp.Line == "Yard")
        {
            // A bracket lamp on the wall behind the foot point: no post.
            var wall = WallDirection(foot);
            posts.Beam(foot + wall * 0.35f + new Vector3(0, h + 0.15f, 0), foot + new Vector3(0, h + 0.15f, 0), 0.06f, TownPalette.MetalGrey);
            heads.Box(foot + new Vector3(0, h - 0.05f, 0), new Vector3(0.3f, 0.22f, 0.3f), TownPalette.LampHead, Faces.All);
            return;
        }
        bool tall = h > 5f;
        posts.Frustum(foot, 0.22f, 0.2f, 0.5f, 6, TownPalette.ConcreteDark);
        posts.Frustum(foot + new Vector3(0, 0.5f, 0), 0.1f, 0.07f, h - 0.3f, 6, TownPalette.MetalGrey, capTop: true);
        if (tall)
        {
            // A short arm over the street side; the head hangs at the light point.
            posts.Beam(foot + new Vector3(0, h + 0.1f, 0), foot + new Vector3(0, h + 0.1f, 0) + ArmDirection(foot) * 0.9f,
                0.08f, TownPalette.MetalGrey);
            var head = foot + ArmDirection(foot) * 0.9f + new Vector3(0, h - 0.1f, 0);
            heads.Box(head + new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.18f, 0.3f), TownPalette.LampHead, Faces.All);
        }
        else
        {
            // Park lamps: a lantern on top.
            heads.Frustum(foot + new Vector3(0, h - 0.25f, 0), 0.16f, 0.22f, 0.4f, 6, TownPalette.LampHead, capTop: false, capBottom: true);
            posts.Cone(foot + new Vector3(0, h + 0.15f, 0), 0.28f, 0.25f, 6, TownPalette.MetalGrey, capBottom: true);
        }
        s.Solid(foot + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f));
    }

    // The direction from a wall lamp's point to the block wall it hangs on.
    private static Vector3 WallDirection(Vector3 foot)
    {
        foreach (var b in TownLayout.PanelBlocks)
        {
            var f = b.Footprint;
            if (!f.Expand(1f).Contains(foot.X, foot.Z)) continue;
            return f.SizeX >= f.SizeZ ? Vector3.UnitZ : Vector3.UnitX;
        }
        return Vector3.UnitZ;
    }

    // Arms point from the pavement over the nearest carriageway: towards the closest road centre line.
    private static Vector3 ArmDirection(Vector3 foot)
    {
        Vector3 best = Vector3.UnitX;
        float bestD = float.MaxValue;
        foreach (var r in TownLayout.Roads)
        {
            var area = r.Roadway;
            float d = area.DistanceTo(foot.X, foot.Z);
            if (d >= bestD) continue;
            bestD = d;
            var c = area.Center;
            best = r.AlongX ? new Vector3(0, 0, MathF.Sign(c.Y - foot.Z)) : new Vector3(MathF.Sign(c.X - foot.X), 0, 0);
        }
        if (best.LengthSquared() < 0.5f) best = Vector3.UnitX;
        return best;
    }

    /// <summary>A slatted bench at its place; the sitters face along its yaw.</summary>
    public static TownStructure Bench(TownBench bench, int index)
    {
        var s = new TownStructure(TownGroups.Buildings, $"Bench_{bench.Place}_{index}", bench.Position, bench.Yaw);
        var wood = s.Mesh(TownMaterials.Timber, "Bench");
        float len = MathF.Max(1.8f, bench.Seats * 0.6f);
        var slat = TownPalette.Jitter(TownPalette.Timber, new Random(index * 31 + 7), 0.08f);
        // Local +Z is where the sitters look: the seat's front edge is on +Z, the back rest on −Z.
        for (int i = 0; i < 3; i++)
            wood.Box(new Vector3(0, 0.45f, 0.15f - i * 0.15f), new Vector3(len, 0.04f, 0.12f), slat, Faces.All);
        for (int i = 0; i < 2; i++)
            wood.BoxYaw(new Vector3(0, 0.65f + i * 0.18f, -0.24f), new Vector3(len, 0.12f, 0.04f), 0f, slat, Faces.All);
        foreach (float x in new[] { -len / 2f + 0.15f, len / 2f - 0.15f })
        {
            wood.Box(new Vector3(x, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.45f), TownPalette.MetalGrey, Faces.All);
            wood.Box(new Vector3(x, 0.6f, -0.25f), new Vector3(0.08f, 0.5f, 0.06f), TownPalette.MetalGrey, Faces.All);
        }
        s.Solid(new Vector3(0, 0.24f, 0f), new Vector3(len, 0.48f, 0.5f));
        s.Solid(new Vector3(0, 0.7f, -0.24f), new Vector3(len, 0.5f, 0.08f));
        return s;
    }

    /// <summary>Road paint: dashed centre lines, bay outlines and the zebra crossings where streets meet.</summary>
    public static List<TownMeshPart> Markings()
    {
        var blocks = new Dictionary<(int, int), MeshData>();
        MeshData At(float x, float z)
        {
            var key = SurfacePlan.BlockOf(x, z);
            if (!blocks.TryGetValue(key, out var m)) blocks[key] = m = new MeshData();
            return m;
        }
        const float y = 0.012f;
        void Stripe(float x0, float z0, float x1, float z1)
        {
            var m = At((x0 + x1) / 2f, (z0 + z1) / 2f);
            m.AddQuad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), TownPalette.Marking);
        }

        var roadways = TownLayout.Surfaces.Where(s => s.Layer == SurfaceLayer.Roadway).Select(s => s.Area).ToList();
        foreach (var road in TownLayout.Roads)
        {
            if (road.Width < 8f || road.Length < 30f) continue;
            var dir = Vector2.Normalize(road.To - road.From);
            for (float d = 2f; d + 3f < road.Length; d += 9f)
            {
                var a = road.From + dir * d;
                var b = road.From + dir * (d + 3f);
                // Skip dashes inside a crossing street.
                var mid = (a + b) / 2f;
                if (roadways.Any(r => r != road.Roadway && r.Contains(mid.X, mid.Y) && !road.Roadway.Equals(r))) continue;
                if (road.AlongX) Stripe(MathF.Min(a.X, b.X), a.Y - 0.06f, MathF.Max(a.X, b.X), a.Y + 0.06f);
                else Stripe(a.X - 0.06f, MathF.Min(a.Y, b.Y), a.X + 0.06f, MathF.Max(a.Y, b.Y));
            }
        }

        foreach (var bay in TownLayout.ParkingBays)
        {
            var p = bay.Position;
            bool alongX = MathF.Abs(MathF.Sin(bay.Yaw * MathF.PI / 180f)) > 0.5f;
            // Side lines 2.6 m apart, 5.4 m long, with the car's length along its yaw.
            float halfW = 1.3f, halfL = 2.7f;
            if (alongX)
            {
                Stripe(p.X - halfL, p.Z - halfW - 0.06f, p.X + halfL, p.Z - halfW + 0.06f);
                Stripe(p.X - halfL, p.Z + halfW - 0.06f, p.X + halfL, p.Z + halfW + 0.06f);
            }
            else
            {
                Stripe(p.X - halfW - 0.06f, p.Z - halfL, p.X - halfW + 0.06f, p.Z + halfL);
                Stripe(p.X + halfW - 0.06f, p.Z - halfL, p.X + halfW + 0.06f, p.Z + halfL);
            }
        }

        // Zebra crossings on the avenue and Market Street where a street joins, just outside the junction.
        foreach (var cross in TownLayout.Roads.Where(r => !r.AlongX && r.Width >= 8f))
        {
            foreach (var main in new[] { TownLayout.Avenue, TownLayout.Roads.First(r => r.Name == "MarketStreet") })
            {
                var mr = main.Roadway;
                if (cross.Roadway.MinX >= mr.MaxX || cross.Roadway.MaxX <= mr.MinX) continue;
                if (!(cross.Roadway.MinZ <= mr.MaxZ && cross.Roadway.MaxZ >= mr.MinZ)) continue;
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = side < 0 ? cross.Roadway.MinX - 3f : cross.Roadway.MaxX + 3f;
                    if (main == TownLayout.Avenue && x > -70f && x < 290f) continue; // the test run keeps clear
                    for (float z = mr.MinZ + 0.5f; z + 0.5f <= mr.MaxZ; z += 1.0f)
                        Stripe(x - 1.5f, z, x + 1.5f, z + 0.5f);
                }
            }
        }

        return blocks.Select(kv => new TownMeshPart(TownGroups.Roads, $"RoadMarkings_{kv.Key.Item1}_{kv.Key.Item2}",
            TownMaterials.Markings, kv.Value, Solid: false)).ToList();
    }
}
