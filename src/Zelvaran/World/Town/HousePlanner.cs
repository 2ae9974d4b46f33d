namespace Zelvaran.World.Town;

/// <summary>Lays the wooden houses' plots along Market Street and River Road, and along the north-south streets
/// between them, leaving out every stretch where a street, square, lawn, venue or reserved lot already is.</summary>
public static class HousePlanner
{
    public const float PlotFront = 12f;
    public const float PlotDepth = 10f;
    public const float PlotGap = 2f;

    /// <summary>How far plots keep from anything else of the plan.</summary>
    public const float Clearance = 1f;

    public static IReadOnlyList<TownRect> Reserved { get; } = BuildReserved();

    public static IReadOnlyList<HousePlot> Plots { get; } = Plan();

    private static List<TownRect> BuildReserved()
    {
        var list = new List<TownRect>();
        list.AddRange(TownLayout.Surfaces.Select(s => s.Area));
        list.AddRange(TownLayout.Places.Select(p => p.Footprint.Expand(2f)));
        list.Add(TownLayout.AvenueClearBand);
        list.Add(TownLayout.CarCallStrip);
        list.Add(TownLayout.CentralBridge);
        list.Add(TownLayout.Footbridge);
        list.Add(TownLayout.RiverRect.Expand(20f));
        list.Add(TownLayout.DepotYard.Expand(2f));
        list.AddRange(TownLamps.All.Select(l => TownRect.FromCenter(l.Foot.X, l.Foot.Z, 1f, 1f)));
        return list;
    }

    private static IReadOnlyList<HousePlot> Plan()
    {
        var plots = new List<HousePlot>();
        var reserved = BuildReserved();
        var market = TownLayout.Roads.First(r => r.Name == "MarketStreet");
        var river = TownLayout.Roads.First(r => r.Name == "RiverRoad");
        AlongStreet(plots, reserved, "Market_N", market.Corridor.MaxZ, +1, -300f, 300f);
        AlongStreet(plots, reserved, "Market_S", market.Corridor.MinZ, -1, -300f, 300f);
        AlongStreet(plots, reserved, "River_N", river.Corridor.MaxZ, +1, -396f, 396f);
        // The avenue's west half, outside its clear band; the district owns the east half.
        // Rows start behind the avenue's lamp lines (z 194.5 and 215.5).
        AlongStreet(plots, reserved, "Avenue_N", 216.5f, +1, -396f, 60f);
        AlongStreet(plots, reserved, "Avenue_S", 193.5f, -1, -396f, 60f);
        // The north-south streets between the river road and Market Street get their own rows.
        foreach (var name in new[] { "WestStreet", "EastStreet", "StadiumRoad", "DepotRoad" })
        {
            var road = TownLayout.Roads.First(r => r.Name == name);
            string tag = name.Replace("Street", "").Replace("Road", "");
            AlongStreetZ(plots, reserved, tag + "_W", road.Corridor.MinX, -1, -86f, 80f);
            AlongStreetZ(plots, reserved, tag + "_E", road.Corridor.MaxX, +1, -86f, 80f);
        }
        return plots;
    }

    // side +1 puts the plot east of the edge (its door faces west to the street), −1 west of it.
    private static void AlongStreetZ(List<HousePlot> plots, List<TownRect> reserved, string prefix, float edgeX, int side,
        float fromZ, float toZ)
    {
        float streetYaw = side > 0 ? 270f : 90f;
        int k = 0;
        for (float z = fromZ; z + PlotFront <= toZ; z += PlotFront + PlotGap)
        {
            float x0 = side > 0 ? edgeX + Clearance : edgeX - Clearance - PlotDepth;
            var area = new TownRect(x0, z, x0 + PlotDepth, z + PlotFront);
            if (!IsFree(area, reserved) || plots.Any(p => p.Area.Expand(PlotGap / 2f).Overlaps(area))) continue;
            int seed = (int)((uint)(prefix[0] * 7919 + prefix[^1] * 104729 + (int)MathF.Round(z) * 31337 + (int)edgeX * 17) & 0x7fffffff);
            plots.Add(new HousePlot($"House_{prefix}_{k++}", area, streetYaw, seed));
        }
    }

    // side +1 puts the plot north of the edge (its door faces south to the street), −1 south of it.
    private static void AlongStreet(List<HousePlot> plots, List<TownRect> reserved, string prefix, float edgeZ,
        int side, float fromX, float toX)
    {
        float streetYaw = side > 0 ? 180f : 0f;
        int k = 0;
        for (float x = fromX; x + PlotFront <= toX; x += PlotFront + PlotGap)
        {
            float z0 = side > 0 ? edgeZ + Clearance : edgeZ - Clearance - PlotDepth;
            var area = new TownRect(x, z0, x + PlotFront, z0 + PlotDepth);
            if (!IsFree(area, reserved) || plots.Any(p => p.Area.Expand(PlotGap / 2f).Overlaps(area))) continue;
            // A fixed hash (not HashCode, which changes per process) so every peer builds the same houses.
            int seed = (int)((uint)(prefix[0] * 7919 + prefix[^1] * 104729 + (int)MathF.Round(x) * 31337) & 0x7fffffff);
            plots.Add(new HousePlot($"House_{prefix}_{k++}", area, streetYaw, seed));
        }
    }

    public static bool IsFree(TownRect area, IReadOnlyList<TownRect> reserved)
    {
        var grown = area.Expand(Clearance - 0.01f);
        foreach (var r in reserved)
            if (r.Overlaps(grown)) return false;
        // Houses stand only on the flat plateau.
        foreach (var (x, z) in new[] { (area.MinX, area.MinZ), (area.MaxX, area.MinZ), (area.MinX, area.MaxZ),
                     (area.MaxX, area.MaxZ), (area.Center.X, area.Center.Y) })
            if (TerrainShape.Height(x, z) != 0f) return false;
        return true;
    }
}
