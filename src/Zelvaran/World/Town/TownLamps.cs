/*
 * Builds the list of street lamps once, when the class is first used, and keeps it in All. Plan
 * works line by line: street lamps are spaced along TownLayout.Roads, while the square, park,
 * promenade, bridge and yard lamps come from written-out or derived coordinates. Only the street
 * lamps pass through IsClear; the others are added directly, and several of them stand where it
 * would refuse them. A change in TownLayout can therefore drop a street lamp by itself, but the
 * written-out positions have to be checked by hand.
 */
using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>Where the street lamps stand: both sides of the avenue, one side of the other streets, round the
/// square, along the park paths, the promenade, the bridges and the district lanes. A lamp that would land on
/// a carriageway, in a square, in the avenue's clear band or on a bench is left out.</summary>
public static class TownLamps
{
    public const float AvenueHead = 7.0f;
    public const float StreetHead = 6.5f;
    public const float PathHead = 4.0f;

    /// <summary>Wall lamps over the blocks' entrances.</summary>
    public const float YardHead = 3.6f;
    public const float StreetSpacing = 30f;
    public const float PathSpacing = 20f;
    public const float LaneSpacing = 25f;

    public static IReadOnlyList<TownLamp> All { get; } = Plan();

    private static List<TownLamp> Plan()
    {
        var lamps = new List<TownLamp>();
        for (int k = 0; k <= 26; k++)
        {
            // Runs from -390 to 390 in 30 m steps. The two z values lie 1.5 m outside
            // AvenueClearBand (196 to 214), which has to stay empty.
            float x = -390f + 30f * k;
            lamps.Add(new TownLamp("Avenue", new Vector3(x, 0f, 194.5f), AvenueHead));
            lamps.Add(new TownLamp("Avenue", new Vector3(x, 0f, 215.5f), AvenueHead));
        }

        foreach (var road in TownLayout.Roads)
        {
            // The avenue already has its pairs, and the short exits get none. Both this test and
            // the lane test go by name, so renaming a road can change its lamps.
            if (road == TownLayout.Avenue || road.Name.EndsWith("Exit", StringComparison.Ordinal)) continue;
            bool lane = road.Name.StartsWith("DistrictLane", StringComparison.Ordinal);
            float spacing = lane ? LaneSpacing : StreetSpacing;
            float offset = road.Width / 2f + 1.5f;
            float length = road.Length;
            var dir = Vector2.Normalize(road.To - road.From);
            var side = road.AlongX ? new Vector2(0f, offset) : new Vector2(offset, 0f);
            // Starts half a step in, so a length of 67 with 30 m spacing tries 15 and 45. A
            // refused position is not moved; it leaves a gap.
            for (float d = spacing / 2f; d < length; d += spacing)
            {
                var p = road.From + dir * d + side;
                var foot = new Vector3(p.X, 0f, p.Y);
                if (IsClear(foot)) lamps.Add(new TownLamp(lane ? "Lane" : "Street", foot, StreetHead));
            }
        }

        // These stand 2 m inside the square's edge, where IsClear would refuse them. The z values
        // miss 0 and 30, where the two exit streets meet the square.
        foreach (float z in new[] { -30f, -10f, 10f, 20f })
        {
            lamps.Add(new TownLamp("Square", new Vector3(-48f, 0f, z), StreetHead));
            lamps.Add(new TownLamp("Square", new Vector3(48f, 0f, z), StreetHead));
        }
        foreach (float x in new[] { -30f, 30f })
        {
            lamps.Add(new TownLamp("Square", new Vector3(x, 0f, -38f), StreetHead));
            lamps.Add(new TownLamp("Square", new Vector3(x, 0f, 38f), StreetHead));
        }

        // Park: round the log pool outside its clear air, beside the track, along the walk by the square.
        var pool = TownLayout.LogPoolCenter;
        for (int i = 0; i < 5; i++)
        {
            // Angles count from north, giving 36, 108, 180, 252 and 324 degrees, so the pool's
            // gate, due north, falls midway between two lamps.
            float a = (36f + 72f * i) * MathF.PI / 180f;
            lamps.Add(new TownLamp("Park", pool + new Vector3(MathF.Sin(a) * 17.5f, 0f, MathF.Cos(a) * 17.5f),
                PathHead));
        }
        var track = TownLayout.TrackCenter;
        // 12 + 1.5 + 1.5 = 15 m from the track's centre: half the width, half a lane, then a 1.5 m
        // margin.
        float outer = TownLayout.TrackWidth / 2f + TownLayout.TrackLane / 2f + 1.5f;
        foreach (float x in new[] { -10f, 10f })
        {
            lamps.Add(new TownLamp("Park", track + new Vector3(x, 0f, outer), PathHead));
            lamps.Add(new TownLamp("Park", track + new Vector3(x, 0f, -outer), PathHead));
        }
        foreach (float x in new[] { -60f, -40f, -20f, 20f, 40f, 60f })
            lamps.Add(new TownLamp("Park", new Vector3(x, 0f, -44f), PathHead));

        for (float x = -390f; x <= 390f; x += PathSpacing)
        {
            var foot = new Vector3(x, 0f, -106.5f);
            // Keeps the mouths of both bridges open. With 20 m steps from -390 the nearest lamps
            // are at -10, 10, -110 and -90, so recheck this when the spacing changes.
            if (MathF.Abs(x) < 8f || MathF.Abs(x + 100f) < 3f) continue;
            lamps.Add(new TownLamp("Promenade", foot, PathHead));
        }

        foreach (float z in new[] { -170f, -152f, -134f, -116f })
        {
            lamps.Add(new TownLamp("Bridge", new Vector3(-5.7f, 0f, z), StreetHead));
            lamps.Add(new TownLamp("Bridge", new Vector3(5.7f, 0f, z), StreetHead));
        }
        // Yard lamps on the panel blocks' entrance fronts (south or west walls), one every 25 m.
        foreach (var block in TownLayout.PanelBlocks)
        {
            var f = block.Footprint;
            bool longX = f.SizeX >= f.SizeZ;
            float length = longX ? f.SizeX : f.SizeZ;
            // A 54 m block gets lamps at 12.5 and 37.5 m, a 32 m block just one.
            for (float d = LaneSpacing / 2f; d < length; d += LaneSpacing)
            {
                var foot = longX ? new Vector3(f.MinX + d, 0f, f.MinZ - 0.35f) : new Vector3(f.MinX - 0.35f, 0f, f.MinZ + d);
                lamps.Add(new TownLamp("Yard", foot, YardHead));
            }
        }

        float fy = TownLayout.FootbridgeDeckY;
        lamps.Add(new TownLamp("Footbridge", new Vector3(-100.85f, fy, -128f), PathHead));
        lamps.Add(new TownLamp("Footbridge", new Vector3(-99.15f, fy, -152f), PathHead));
        return lamps;
    }

    /// <summary>True when a street lamp may stand at the foot point.</summary>
    public static bool IsClear(Vector3 foot)
    {
        float x = foot.X, z = foot.Z;
        if (TownLayout.AvenueClearBand.Contains(x, z) || TownLayout.CarCallStrip.Contains(x, z)) return false;
        // The plateau is exactly 0, so any slope or river bank rules the point out.
        if (TerrainShape.Height(x, z) != 0f) return false;
        foreach (var s in TownLayout.Surfaces)
        {
            // Sidewalk and Field surfaces are not tested, so lamps may stand on pavements and
            // lawns.
            if (s.Layer == SurfaceLayer.Roadway && s.Area.Expand(0.3f).Contains(x, z)) return false;
            if (s.Layer == SurfaceLayer.Square && s.Area.Contains(x, z)) return false;
        }
        foreach (var p in TownLayout.Places)
            if (p.Footprint.Expand(0.5f).Contains(x, z)) return false;
        foreach (var b in TownLayout.Benches)
            if (Vector2.Distance(new(b.Position.X, b.Position.Z), new(x, z)) < 2.5f) return false;
        foreach (var bay in TownLayout.ParkingBays)
            if (Vector2.Distance(new(bay.Position.X, bay.Position.Z), new(x, z)) < 3.5f) return false;
        return true;
    }
}
