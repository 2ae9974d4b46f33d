/*
 * Builds the town's structures, houses and tree spots in memory and checks that they fit the plan
 * in TownLayout. The list of structures is built once and shared by the tests, which only read it.
 * WorldBox brings a collider from its structure's frame into the world, and the road, log pool and
 * doorway tests compare the result with plan rectangles or points. Houses are built again plot by
 * plot, because their parts are measured in the plot's own frame.
 */
using System.Numerics;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

public class TownStructureTests
{
    /// <summary>
    /// Kept as a list so that the structures are built once, although xUnit makes a new instance of
    /// this class for each test.
    /// </summary>
    private static readonly List<TownStructure> All = TownBuild.Structures().ToList();

    /// <summary>
    /// Returns the upright, axis-aligned box around a collider that may be turned twice, by its own
    /// yaw and by its structure's. Around a turned collider it is larger than the solid: a 2 × 2 m
    /// plan turned by 45° gives about 2.83 × 2.83 m. The checks therefore lean towards reporting an
    /// overlap.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(TownStructure s, TownBox b)
    {
        // Vectors are multiplied from the left here, so the leftmost matrix acts first: the box
        // turns about its own centre, moves to its place in the structure, then goes into the
        // world. Another order would swing the box around the wrong point.
        var frame = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Yaw * MathF.PI / 180f)) *
                    Matrix4x4.CreateTranslation(b.Center) * MeshShapes.Frame(s.Origin, s.Yaw);
        // The limits start inside out, so the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var h = b.Size / 2f;
        foreach (float x in new[] { -h.X, h.X })
        foreach (float y in new[] { -h.Y, h.Y })
        foreach (float z in new[] { -h.Z, h.Z })
        {
            var p = Vector3.Transform(new Vector3(x, y, z), frame);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Sharing an edge is no overlap, so a wall may stand right at the kerb. Height is ignored, and
    /// the caller has to drop boxes that lie too low to matter.
    /// </summary>
    private static bool OverlapsPlan(TownRect r, (Vector3 Min, Vector3 Max) box) =>
        box.Min.X < r.MaxX && box.Max.X > r.MinX && box.Min.Z < r.MaxZ && box.Max.Z > r.MinZ;

    [Fact]
    public void Nothing_solid_stands_on_a_carriageway_the_clear_band_or_the_call_strip()
    {
        var roadways = TownLayout.Surfaces.Where(s => s.Layer == SurfaceLayer.Roadway && s.Group == TownGroups.Roads)
            .Select(s => (s.Name, s.Area)).ToList();
        roadways.Add(("avenue clear band", TownLayout.AvenueClearBand));
        roadways.Add(("car-call strip", TownLayout.CarCallStrip));
        // Structures of the Roads group are left out, so their own colliders may stand on a
        // carriageway.
        foreach (var s in All.Where(s => s.Group != TownGroups.Roads))
        {
            foreach (var b in s.Colliders)
            {
                var box = WorldBox(s, b);
                if (box.Max.Y <= 0.001f) continue; // floors below the surface
                foreach (var (name, area) in roadways)
                    Assert.False(OverlapsPlan(area, box), $"{s.Name} has a solid box {box} on {name}");
            }
        }
    }

    [Fact]
    public void The_log_pools_clear_air_holds_nothing_above_two_metres()
    {
        var c = new Vector2(TownLayout.LogPoolCenter.X, TownLayout.LogPoolCenter.Z);
        foreach (var s in All)
        foreach (var b in s.Colliders)
        {
            var box = WorldBox(s, b);
            if (box.Max.Y <= 2f) continue;
            // dx and dz are the gaps from the pool's centre to the box, zero where the centre lies
            // within its span. With c.X = 0, a box from 10 to 14 gives dx = 10; with dz = 12 the
            // sum is 244, over 225, and it passes.
            float dx = MathF.Max(0f, MathF.Max(box.Min.X - c.X, c.X - box.Max.X));
            float dz = MathF.Max(0f, MathF.Max(box.Min.Z - c.Y, c.Y - box.Max.Z));
            Assert.True(dx * dx + dz * dz > 15f * 15f, $"{s.Name} reaches above 2 m within 15 m of the log pool");
        }
    }

    [Fact]
    public void Houses_stay_inside_their_plots_and_keep_their_roofs_apart_for_the_winter_look()
    {
        foreach (var plot in HousePlanner.Plots)
        {
            var s = WoodenHouse.Build(plot);
            Assert.Equal(plot.Name, s.Name);
            // Single fails on a missing roof and on a second one alike. With the sheet metal on no
            // other part, the roof can be changed without touching the walls.
            var roof = s.Parts.Single(p => p.Name == "Roof");
            Assert.Equal(TownMaterials.SheetMetal, roof.Material);
            Assert.DoesNotContain(s.Parts.Where(p => p.Name != "Roof"), p => p.Material == TownMaterials.SheetMetal);
            foreach (var part in s.Parts)
            {
                // Mesh bounds are local to the house, whose origin is the middle of its plot, so
                // half the front and half the depth are the limits, with 0.1 m to spare.
                var (min, max) = part.Mesh.Bounds();
                Assert.True(min.X >= -HousePlanner.PlotFront / 2f - 0.1f && max.X <= HousePlanner.PlotFront / 2f + 0.1f &&
                            min.Z >= -HousePlanner.PlotDepth / 2f - 0.1f && max.Z <= HousePlanner.PlotDepth / 2f + 0.1f,
                    $"{plot.Name}'s {part.Name} spills out of its plot: {min} … {max}");
                Assert.True(min.Y >= -0.01f, $"{plot.Name}'s {part.Name} goes under the ground");
            }
            // The front door side: the plot's street lies along local +Z.
            var front = s.ToWorld(new Vector3(0, 0, HousePlanner.PlotDepth / 2f + 2f));
            // The probe stands 2 m in front of the plot's edge and must come within 3 m of a
            // road's corridor.
            Assert.True(TownLayout.Roads.Any(r => r.Corridor.Expand(3f).Contains(front.X, front.Z)), $"{plot.Name} turns its back on the street");
        }
    }

    [Fact]
    public void Houses_differ_but_the_same_plot_always_builds_the_same_house()
    {
        var plots = HousePlanner.Plots;
        var a = WoodenHouse.Build(plots[0]);
        var again = WoodenHouse.Build(plots[0]);
        Assert.Equal(a.Parts.Sum(p => p.Mesh.VertexCount), again.Parts.Sum(p => p.Mesh.VertexCount));
        Assert.Equal(a.Parts[0].Mesh.Positions, again.Parts[0].Mesh.Positions);
        // The height of the roof's top stands for the shape of the house: the first twenty plots
        // must give at least six different heights.
        var shapes = plots.Take(20).Select(p => WoodenHouse.Build(p).Parts.Single(x => x.Name == "Roof").Mesh.Bounds().Max.Y).Distinct().Count();
        Assert.True(shapes > 5, "the houses all look alike");
    }

    [Fact]
    public void Doorways_of_the_entered_buildings_are_open_where_the_doors_slide()
    {
        foreach (var door in TownLayout.Doors.Where(d => d.Place is "TvCentre" or "Cinema" or "Grocery" or "Pub" or "DepotOffice"))
        {
            // The depot office has its door in the warehouse's structure; the other places share
            // their structure's name.
            var s = All.Single(x => x.Name == (door.Place == "DepotOffice" ? "DepotWarehouse" : door.Place));
            // Probes a single point 1.2 m above the door's centre, so a floor or sill below it
            // does not count as a wall.
            var centre = door.Center + new Vector3(0, 1.2f, 0);
            foreach (var b in s.Colliders)
            {
                var (min, max) = WorldBox(s, b);
                bool inside = centre.X > min.X && centre.X < max.X && centre.Y > min.Y && centre.Y < max.Y && centre.Z > min.Z && centre.Z < max.Z;
                Assert.False(inside, $"{door.Place}'s doorway at {door.Center} is walled up");
            }
        }
    }

    [Fact]
    public void Trees_keep_off_streets_buildings_and_the_points_kept_clear()
    {
        var spots = TreePlanter.Spots;
        Assert.Contains(spots, t => t.Kind == TreeKind.Birch && TownLayout.RiversidePark.Contains(t.Position.X, t.Position.Z));
        Assert.Contains(spots, t => t.Kind == TreeKind.Larch && TerrainShape.NorthWestHills.Contains(t.Position.X, t.Position.Z));
        foreach (var t in spots.Where(t => TerrainShape.Playable.Contains(t.Position.X, t.Position.Z)))
        {
            float x = t.Position.X, z = t.Position.Z;
            // The riverside park is a surface too, but birches are expected there, so it alone is
            // exempt.
            Assert.DoesNotContain(TownLayout.Surfaces, s => s.Name != "RiversidePark" && s.Area.Contains(x, z));
            Assert.DoesNotContain(TownLayout.Places, p => p.Footprint.Contains(x, z));
            Assert.False(TownLayout.AvenueGreen.Expand(5f).Contains(x, z), $"tree at {t.Position} on the avenue green");
            // The heights must be equal to the last bit, so a tree's Y has to come from
            // TerrainShape.Height at its own spot.
            Assert.Equal(TerrainShape.Height(x, z), t.Position.Y);
        }
    }
}
