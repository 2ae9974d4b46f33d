/*
 * Checks the plan that divides the town's ground into a grid of cells, each owned by a surface, by
 * plain terrain or by the pit's hole, and the meshes built from it. The tests share one Plan, made
 * once from TownLayout.Surfaces and only read. OwnerAt turns a map position into an owner's name
 * for the spot checks; the other tests compare grid lines and mesh areas directly.
 */
using System.Numerics;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

public class SurfacePlanTests
{
    private static readonly SurfacePlan Plan = TownGround.Plan(TownLayout.Surfaces);

    private static string? OwnerAt(float x, float z)
    {
        int i = Array.FindLastIndex(Plan.Xs, v => v <= x);
        int j = Array.FindLastIndex(Plan.Zs, v => v <= z);
        if (i >= Plan.CellsX) i = Plan.CellsX - 1;
        if (j >= Plan.CellsZ) j = Plan.CellsZ - 1;
        int owner = Plan.Owner(i, j);
        // The two special values are sorted out first, since only the others are indices into
        // Surfaces.
        return owner switch
        {
            SurfacePlan.TerrainCell => "terrain",
            SurfacePlan.HoleCell => "hole",
            _ => Plan.Surfaces[owner].Name,
        };
    }

    [Theory]
    [InlineData(0f, -30f, "CentralSquare")]
    [InlineData(12f, -30f, "CentralSquare")]
    [InlineData(-9f, -30f, "CentralSquare")]
    [InlineData(30f, 0f, "CentralSquare")]
    [InlineData(-35f, 187f, "AvenueGreen")]
    [InlineData(250f, 350f, "GarageLot")]
    [InlineData(-35f, 205f, "Avenue")]
    [InlineData(289f, 205f, "Avenue")]
    [InlineData(-70f, 205f, "Avenue")]
    [InlineData(-35f, 197f, "Avenue_Sidewalk")]
    [InlineData(-70f, 100f, "WestStreet")]
    [InlineData(-60f, 0f, "WestStreetExit")]
    [InlineData(0f, -60f, "CentralStreet")]
    [InlineData(0f, -104f, "CentralStreet")]
    [InlineData(40f, -104f, "Promenade")]
    [InlineData(0f, -66f, "CentralStreet")]
    [InlineData(30f, -66f, "RiversidePark")]
    [InlineData(-35f, -66f, "hole")]
    [InlineData(0f, -140f, "terrain")]
    [InlineData(0f, -240f, "FestivalGrounds")]
    [InlineData(150f, 280f, "ObeliskPlaza")]
    [InlineData(150f, 224f, "PrioraBay")]
    [InlineData(230f, 110f, "DepotYard")]
    [InlineData(165f, 340f, "SquatYard")]
    [InlineData(110f, 250f, "BenchesCourt")]
    [InlineData(-110f, 108f, "CinemaForecourt")]
    [InlineData(-300f, 300f, "terrain")]
    public void Each_spot_of_the_town_is_owned_by_its_surface(float x, float z, string expected) =>
        Assert.Equal(expected, OwnerAt(x, z));

    [Fact]
    public void The_call_strip_is_square_paving_and_the_vehicle_run_is_avenue_asphalt()
    {
        // Steps of 1 and 2 metres are exact in float, so these loops do reach their upper ends.
        for (float x = -10f; x <= 40f; x += 1f)
        for (float z = -20f; z <= 15f; z += 1f)
            Assert.Equal("CentralSquare", OwnerAt(x, z));
        for (float x = -70f; x <= 290f; x += 2f)
        for (float z = 199.5f; z <= 210.5f; z += 1f)
            Assert.Equal("Avenue", OwnerAt(x, z));
    }

    [Fact]
    public void Grid_lines_fall_on_every_surface_edge_and_block_border()
    {
        foreach (var s in TownLayout.Surfaces)
        {
            Assert.Contains(Plan.Xs, v => MathF.Abs(v - s.Area.MinX) < 1e-3f);
            Assert.Contains(Plan.Xs, v => MathF.Abs(v - s.Area.MaxX) < 1e-3f);
            Assert.Contains(Plan.Zs, v => MathF.Abs(v - s.Area.MinZ) < 1e-3f);
            Assert.Contains(Plan.Zs, v => MathF.Abs(v - s.Area.MaxZ) < 1e-3f);
        }
        // Block borders must match exactly, while the surface edges above may be off by a
        // millimetre.
        for (float b = -960f; b < 1000f; b += SurfacePlan.BlockSize)
        {
            Assert.Contains(b, Plan.Xs);
            Assert.Contains(b, Plan.Zs);
        }
        // Strict order rules out duplicate lines, which would make cells of no width, and the
        // search in OwnerAt depends on it.
        Assert.True(Plan.Xs.Zip(Plan.Xs.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void Ground_meshes_are_flat_at_zero_where_a_surface_owns_them_and_cover_the_map()
    {
        var parts = TownGround.Build(Plan);
        Assert.All(parts.Where(p => p.Group is TownGroups.Roads or TownGroups.Squares), p =>
            Assert.All(p.Mesh.Positions, v => Assert.Equal(0f, v.Y)));
        // Every cell but the pit's is covered exactly once: the areas add up to the map minus the hole.
        double area = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            for (int t = 0; t < m.Indices.Count; t += 3)
            {
                var a = m.Positions[m.Indices[t]];
                var b = m.Positions[m.Indices[t + 1]];
                var c = m.Positions[m.Indices[t + 2]];
                var cross = Vector3.Cross(b - a, c - a);
                // The Y of the cross product gives the area seen from above, so sloped terrain
                // counts only for the map area beneath it.
                area += MathF.Abs(cross.Y) / 2.0;
                // This also rejects upright faces, whose Y is zero and which would add nothing to
                // the area.
                Assert.True(cross.Y > 0f, $"{p.Name} has a face turned down");
            }
        }
        double hole = 0;
        for (int j = 0; j < Plan.CellsZ; j++)
        for (int i = 0; i < Plan.CellsX; i++)
            if (Plan.Owner(i, j) == SurfacePlan.HoleCell)
                hole += (Plan.Xs[i + 1] - Plan.Xs[i]) * (Plan.Zs[j + 1] - Plan.Zs[j]);
        // The map is 2000 m square, 4,000,000 square metres; a gap lowers the sum and an overlap
        // raises it.
        Assert.Equal(2000.0 * 2000.0 - hole, area, 0);
        // The pit is cut out in rectangular cells, so its area is only held between circles of
        // radius 11 and 12.5, about 380 to 491 square metres.
        Assert.InRange(hole, Math.PI * 11 * 11, Math.PI * 12.5 * 12.5);
        Assert.All(parts, p => Assert.Contains(p.Group, TownGroups.Surfaces));
    }
}
