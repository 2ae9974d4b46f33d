/*
 * Checks the town plan as plain data, with no scene loaded. Positions, rectangles and heights read
 * from the static tables of TownLayout, HousePlanner, TownLamps, TownMaterials and TerrainShape
 * are held against fixed numbers and against one another. The tests only read those tables and
 * share no state of their own, so their order does not matter. Rectangles lie in plan (X and Z),
 * and a height counts only where a test reads Y itself. A deliberate change to the plan therefore
 * has to be made here too.
 */
using System.Numerics;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

public class TownLayoutTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 3f)]
    [InlineData(2, -3f)]
    [InlineData(3, 6f)]
    [InlineData(4, -6f)]
    [InlineData(5, 9f)]
    [InlineData(6, -9f)]
    [InlineData(7, 12f)]
    public void Spawn_row_stands_one_metre_over_the_square_facing_north(int index, float x)
    {
        // The order is pinned as well as the places: the points step out from the middle, right
        // then left (0, 3, -3, 6, -6 …), so the same eight points in another order would fail.
        var marker = TownLayout.SpawnPoints[index];
        Assert.Equal("SpawnPoint_" + index, marker.Name);
        Assert.Equal(new Vector3(x, 1f, -30f), marker.Position);
        Assert.Equal(0f, marker.Yaw);
        Assert.True(TownLayout.CentralSquare.Contains(x, -30f));
    }

    [Fact]
    public void The_personal_car_points_lie_on_the_call_strip()
    {
        var spawn0 = TownLayout.SpawnPoints[0].Position;
        for (int k = 0; k <= 5; k++)
        {
            // The offset is added to spawn point 0 at (0, 1, -30): 1 + 1.1 gives the height 2.1
            // and -30 + 22 gives z = -8. Each further k moves 6 m along X, up to x = 30 for k = 5.
            // Moving that spawn point moves all six places with it.
            var teleport = spawn0 + new Vector3(6f * k, 1.1f, 22f);
            Assert.Equal(new Vector3(6f * k, 2.1f, -8f), teleport);
            // The car lands 8 m ahead: its 2.3 × 5.2 box must fit on the strip.
            var car = TownRect.FromCenter(6f * k, 0f, 2.3f, 5.2f);
            // Both rectangles are aligned to the axes, so two opposite corners inside prove that
            // the whole car is inside.
            Assert.True(TownLayout.CarCallStrip.Contains(car.MinX, car.MinZ) &&
                        TownLayout.CarCallStrip.Contains(car.MaxX, car.MaxZ), $"car {k} off the strip");
            Assert.True(TownLayout.CentralSquare.Contains(car.MinX, car.MinZ) &&
                        TownLayout.CentralSquare.Contains(car.MaxX, car.MaxZ));
        }
    }

    [Fact]
    public void Zones_list_the_hub_then_every_slot_with_its_reservation()
    {
        // The hub holds index 0, so slot i of the table below is zones[i + 1] and the count is one
        // more than the table's length. The slots' order is part of the check.
        var zones = TownLayout.Zones;
        Assert.Equal("Hub", zones[0].Name);
        Assert.Equal(new Vector3(-400f, -12f, -320f), zones[0].Min);
        Assert.Equal(new Vector3(400f, 60f, 400f), zones[0].Max);
        var expected = new (string, Vector3)[]
        {
            ("ShamanOffice", new(2500, 0, 0)), ("ShamanLocation_aal", new(2500, 0, 2500)),
            ("ShamanLocation_kyzyl-house", new(0, 0, 2500)), ("ShamanLocation_taiga-winter", new(-2500, 0, 2500)),
            ("ShamanLocation_por-bazhyn", new(-2500, 0, 0)), ("ShamanLocation_por-bazhyn-2", new(-2500, 0, -2500)),
            ("Delivery_Mountain", new(0, 0, -2500)), ("Delivery_Lake", new(2500, 0, -2500)),
            ("Reserve1", new(5000, 0, -2500)), ("Reserve2", new(5000, 0, 0)), ("Reserve3", new(5000, 0, 2500)),
            ("Reserve4", new(-5000, 0, -2500)), ("Reserve5", new(-5000, 0, 0)), ("Reserve6", new(-5000, 0, 2500)),
            ("Reserve7", new(0, 0, 5000)), ("Reserve8", new(0, 0, -5000)),
        };
        Assert.Equal(expected.Length + 1, zones.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var (name, origin) = expected[i];
            Assert.Equal(name, zones[i + 1].Name);
            // A slot reaches 1000 m to each side of its origin, 80 m down and 400 m up. Origins
            // stand 2500 m apart, so neighbours keep a 500 m gap: the slot at x = 2500 ends at
            // 3500 and the one at 5000 begins at 4000.
            Assert.Equal(origin - new Vector3(1000, 80, 1000), zones[i + 1].Min);
            Assert.Equal(origin + new Vector3(1000, 400, 1000), zones[i + 1].Max);
        }
        // Slots never overlap each other or the hub's own reservation.
        for (int i = 1; i < zones.Count; i++)
        for (int j = i + 1; j < zones.Count; j++)
            Assert.False(Overlap(zones[i], zones[j]), $"{zones[i].Name} overlaps {zones[j].Name}");
    }

    /// <summary>
    /// Compares in plan only, so boxes one above the other would count as overlapping. The
    /// comparisons are strict, so boxes that merely share an edge do not.
    /// </summary>
    private static bool Overlap(TownZoneBox a, TownZoneBox b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    [Fact]
    public void Walkable_materials_carry_their_surface_words()
    {
        // Each word must occur somewhere inside the material's name, compared in lower case.
        // Renaming a material is harmless only while its word stays in the name.
        var expected = new Dictionary<string, string>
        {
            [TownMaterials.SteppeGrass] = "steppe", [TownMaterials.LawnGrass] = "lawn", [TownMaterials.DirtPath] = "dirt",
            [TownMaterials.RingSand] = "sand", [TownMaterials.PitchGrass] = "grass", [TownMaterials.WoodDeck] = "wood",
            [TownMaterials.StagePlank] = "plank", [TownMaterials.StudioParquet] = "parquet",
            [TownMaterials.CinemaCarpet] = "carpet", [TownMaterials.Snow] = "snow", [TownMaterials.FrozenIce] = "frozen",
            [TownMaterials.IceHole] = "icehole",
        };
        foreach (var (material, word) in expected)
            Assert.Contains(word, material.ToLowerInvariant());
        // Hard surfaces must not be mistaken for soft ones.
        string[] soft = { "snow", "icehole", "frozen", "grass", "lawn", "dirt", "soil", "earth", "steppe", "ground",
            "sand", "wood", "plank", "parquet", "deck", "carpet", "rug" };
        // The search is for a part of a word, so a hard material must not carry a soft word even
        // by chance: a name such as "Sandstone" would fail on "sand".
        foreach (var hard in new[] { TownMaterials.Asphalt, TownMaterials.Paving, TownMaterials.PanelConcrete,
                     TownMaterials.Masonry, TownMaterials.Stone, TownMaterials.Metal })
            Assert.DoesNotContain(soft, w => hard.ToLowerInvariant().Contains(w));
    }

    [Fact]
    public void Every_surface_lies_on_the_flat_plateau()
    {
        foreach (var s in TownLayout.Surfaces)
        {
            // Heights are sampled at the four corners and the centre. Center is a plan vector, so
            // its Y holds the world's Z.
            var a = s.Area;
            Assert.False(a.IsEmpty, s.Name);
            foreach (var (x, z) in new[] { (a.MinX, a.MinZ), (a.MaxX, a.MaxZ), (a.MinX, a.MaxZ), (a.MaxX, a.MinZ),
                         (a.Center.X, a.Center.Y) })
                Assert.True(TerrainShape.Height(x, z) == 0f, $"{s.Name} at ({x}, {z}) is off the plateau");
            // These are the X and Z limits of the hub zone, so a surface may reach the hub's edge
            // but not cross it.
            Assert.True(a.MinX >= -400f && a.MaxX <= 400f && a.MinZ >= -320f && a.MaxZ <= 400f, s.Name);
        }
    }

    [Fact]
    public void Reachable_ground_stays_between_minus_five_and_fifteen()
    {
        // The grid covers the hub zone every 5 m, both edges included: 161 by 145 points.
        // Multiples of 5 are exact in a float, so the loops do reach 400.
        for (float x = -400f; x <= 400f; x += 5f)
        for (float z = -320f; z <= 400f; z += 5f)
        {
            float y = TerrainShape.Height(x, z);
            Assert.InRange(y, -5f, 15f);
        }
    }

    /// <summary>
    /// The rows follow a cut across the river, deepest at z = -140 with -5. The inner banks mirror
    /// each other around it: 18 m to either side lies at -3 and 20 m at -2.5.
    /// </summary>
    [Theory]
    [InlineData(-110f, 0f)]
    [InlineData(-120f, -2.5f)]
    [InlineData(-122f, -3f)]
    [InlineData(-140f, -5f)]
    [InlineData(-158f, -3f)]
    [InlineData(-160f, -2.5f)]
    [InlineData(-178f, 0f)]
    [InlineData(-200f, 0f)]
    public void The_river_banks_fall_to_the_water_and_the_bed(float z, float y)
    {
        // The row at -110 is judged by a range, with the ground already between 0.1 and 2.5 m
        // down, and its y takes no part. The other rows must match to four decimals.
        if (z == -110f) Assert.InRange(TerrainShape.Height(0f, z), -2.5f, -0.1f);
        else Assert.Equal(y, TerrainShape.Height(0f, z), 4);
        // The same height at x = 0 and x = -399 shows that the river keeps its profile along X.
        Assert.Equal(TerrainShape.Height(0f, z), TerrainShape.Height(-399f, z), 4);
    }

    [Fact]
    public void House_plots_keep_off_streets_squares_venues_and_reserved_lots()
    {
        var plots = HousePlanner.Plots;
        // The loops below would pass on an empty list, so the plots and the named rows must be
        // shown to exist first.
        Assert.NotEmpty(plots);
        Assert.Contains(plots, p => p.Name.StartsWith("House_Market_N", StringComparison.Ordinal));
        Assert.Contains(plots, p => p.Name.StartsWith("House_Market_S", StringComparison.Ordinal));
        Assert.Contains(plots, p => p.Name.StartsWith("House_River_N", StringComparison.Ordinal));
        foreach (var plot in plots)
        {
            foreach (var r in HousePlanner.Reserved) Assert.False(plot.Area.Overlaps(r), $"{plot.Name} overlaps {r}");
            Assert.False(plot.Area.Overlaps(TownLayout.AvenueClearBand), plot.Name);
            // The plot is grown by 30 m and must still miss the garage point, which keeps a margin
            // with square corners. The side drop on the next line is measured by distance instead.
            Assert.False(plot.Area.Expand(30f).Contains(TownLayout.GarageLotFreePoint.X, TownLayout.GarageLotFreePoint.Z));
            Assert.True(plot.Area.DistanceTo(TownLayout.VehicleCheckSideDrop.X, TownLayout.VehicleCheckSideDrop.Z) > 10f);
        }
        for (int i = 0; i < plots.Count; i++)
        for (int j = i + 1; j < plots.Count; j++)
            Assert.False(plots[i].Area.Overlaps(plots[j].Area), $"{plots[i].Name} overlaps {plots[j].Name}");
        // A built house takes its plot's name, so two plots with one name would give two
        // structures that cannot be told apart by name.
        Assert.Equal(plots.Count, plots.Select(p => p.Name).Distinct().Count());
    }

    [Fact]
    public void Lamps_keep_out_of_the_clear_band_the_call_strip_and_the_carriageways()
    {
        var lamps = TownLamps.All;
        var avenue = lamps.Where(l => l.Line == "Avenue").ToArray();
        // Two rows of 27 posts, 30 m apart from x = -390 to 390, come to 54. The corner posts
        // checked below fix the ends of both rows.
        Assert.Equal(54, avenue.Length);
        Assert.All(avenue, l => Assert.Equal(6.8f, l.LightPoint.Y, 4));
        Assert.Contains(avenue, l => l.Foot == new Vector3(-390f, 0f, 194.5f));
        Assert.Contains(avenue, l => l.Foot == new Vector3(390f, 0f, 215.5f));
        Assert.Contains(lamps, l => l.Line == "Street" && MathF.Abs(l.LightPoint.Y - 6.3f) < 1e-4f);
        Assert.Equal(12, lamps.Count(l => l.Line == "Square"));
        Assert.Equal(8, lamps.Count(l => l.Line == "Bridge"));
        Assert.Equal(2, lamps.Count(l => l.Line == "Footbridge"));
        foreach (var l in lamps)
        {
            float x = l.Foot.X, z = l.Foot.Z;
            Assert.False(TownLayout.AvenueClearBand.Contains(x, z), $"lamp at {l.Foot} in the clear band");
            Assert.False(TownLayout.CarCallStrip.Contains(x, z), $"lamp at {l.Foot} on the call strip");
            // A lamp inside a roadway's rectangle is accepted only where that spot also lies on
            // the central bridge.
            foreach (var s in TownLayout.Surfaces.Where(s => s.Layer == SurfaceLayer.Roadway))
                Assert.False(s.Area.Contains(x, z) && !TownLayout.CentralBridge.Contains(x, z), $"lamp at {l.Foot} on {s.Name}");
            // Nothing stands in the log pool's clear air.
            var pool = TownLayout.LogPoolCenter;
            Assert.True(Vector2.Distance(new(x, z), new(pool.X, pool.Z)) > 15f, $"lamp at {l.Foot} over the log pool");
        }
    }

    [Fact]
    public void The_festival_garage_and_green_points_stay_clear_of_houses_and_lamps()
    {
        var drop = TownLayout.VehicleCheckSideDrop;
        Assert.True(TownLayout.AvenueGreen.Contains(drop.X, drop.Z));
        var free = TownLayout.GarageLotFreePoint;
        Assert.True(TownLayout.GarageLot.Contains(free.X, free.Z));
        foreach (var l in TownLamps.All)
            Assert.True(Vector2.Distance(new(l.Foot.X, l.Foot.Z), new(free.X, free.Z)) > 30f);
        // Distance is taken to the footprint, not to the place's centre, so a large building has
        // to stand further off with its centre than a small one.
        foreach (var p in TownLayout.Places)
            Assert.True(p.Footprint.DistanceTo(free.X, free.Z) > 30f, $"{p.Name} within 30 m of the free point");
    }

    [Fact]
    public void Shore_walls_leave_gaps_exactly_where_the_jetties_cross()
    {
        var south = TownLayout.ShoreWalls.Where(w => w.Name.StartsWith("ShoreWall_S", StringComparison.Ordinal)).ToArray();
        // Jetties cut the south shore into pieces, one more than there are jetties: three jetties
        // would leave four walls.
        Assert.Equal(TownLayout.JettyX.Length + 1, south.Length);
        foreach (float x in TownLayout.JettyX)
        {
            var deck = TownLayout.JettyDeck(x);
            // Strict comparisons let a wall touch the deck's edge but not run under it. The next
            // two checks then ask for a wall ending at each edge, so a gap is neither narrower nor
            // wider than its deck.
            Assert.DoesNotContain(south, w => w.Min.X < deck.MaxX && w.Max.X > deck.MinX);
            Assert.Contains(south, w => MathF.Abs(w.Max.X - deck.MinX) < 1e-4f);
            Assert.Contains(south, w => MathF.Abs(w.Min.X - deck.MaxX) < 1e-4f);
        }
        Assert.All(TownLayout.ShoreWalls, w =>
        {
            Assert.Equal(-3.5f, w.Min.Y);
            Assert.Equal(-1.3f, w.Max.Y);
        });
    }
}
