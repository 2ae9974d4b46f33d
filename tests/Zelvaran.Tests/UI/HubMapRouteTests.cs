/*
 * Checks the route search on road grids: HubMapRoute.Find starts and ends at the road cells
 * nearest the two points and returns the cell centres between them, stepping four ways, or an
 * empty list where no chain joins them. Grid turns a text picture into a map with its corner at
 * the origin, and a cell's index is x + y * columns. Fixed tables pin down ties, edges and maps
 * without roads. The seeded test compares route lengths with BreadthFirstSteps, a separate search
 * kept simple enough to trust as the measure.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class HubMapRouteTests
{
    /// <summary>A map of 1 m cells from a picture drawn in text: '#' is road, row 0 the last line (south).</summary>
    private static HubMapData Grid(params string[] lines)
    {
        int rows = lines.Length, columns = lines[0].Length;
        var roads = new byte[columns * rows];
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < columns; x++)
            roads[x + y * columns] = lines[rows - 1 - y][x] == '#' ? (byte)1 : (byte)0;
        var map = new HubMapData();
        map.Define(null, new Rect(0f, 0f, columns, rows), 1f, columns, rows, roads, null);
        return map;
    }

    /// <summary>
    /// Centre of a cell of 1 m: C(2, 1) is (2.5, 1.5).
    /// </summary>
    private static Vector2 C(float x, float y) => new(x + 0.5f, y + 0.5f);

    /// <summary>
    /// Columns are the case's name, the picture, start, finish and the expected points. In "round
    /// the block" the cells (1, 0) and (1, 1) are no road, so the way from (0, 0) to (2, 0) climbs
    /// to row 2 and comes down again: seven points instead of three.
    /// </summary>
    public static TheoryData<string, string[], Vector2, Vector2, Vector2[]> Routes => new()
    {
        { "no road cell at all", new[] { "...", "..." }, C(0, 0), C(2, 1), Array.Empty<Vector2>() },
        { "both ends nearest one cell give that cell", new[] { "#..", "..." }, new(0.2f, 0.3f), new(2.9f, 1.9f), new[] { C(0, 1) } },
        { "two areas no four-way chain joins", new[] { "#.#", ".#." }, C(0, 1), C(2, 1), Array.Empty<Vector2>() },
        { "diagonal neighbours do not join", new[] { "#.", ".#" }, C(0, 1), C(1, 0), Array.Empty<Vector2>() },
        { "a straight street", new[] { "####" }, C(0, 0), C(3, 0), new[] { C(0, 0), C(1, 0), C(2, 0), C(3, 0) } },
        { "round the block, not through it", new[] { "###", "#.#", "#.#" }, C(0, 0), C(2, 0),
            new[] { C(0, 0), C(0, 1), C(0, 2), C(1, 2), C(2, 2), C(2, 1), C(2, 0) } },
        // Two equal ways round a square: the tie goes the lower index's way, along row 0 first.
        { "equal ways: row-major order decides", new[] { "##", "##" }, C(0, 0), C(1, 1), new[] { C(0, 0), C(1, 0), C(1, 1) } },
        { "ends far off the road join their nearest cells", new[] { "...", "###", "..." }, new(-50f, 1.5f), new(50f, 1.5f),
            new[] { C(0, 1), C(1, 1), C(2, 1) } },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Routes_on_small_grids(string what, string[] grid, Vector2 start, Vector2 finish, Vector2[] expected)
    {
        // Exact comparison works here because cell centres end in .5, which a float holds without
        // rounding.
        Assert.True(expected.SequenceEqual(HubMapRoute.Find(Grid(grid), start, finish)), what);
    }

    /// <summary>
    /// On this grid of three columns, (1, 1) is equally far from the centres of cells 0, 1, 3 and
    /// 4, and the lowest index wins. At x = 1.01 cells 1 and 4 tie and give 1; at y = 1.01 cells 3
    /// and 4 tie and give 3.
    /// </summary>
    [Theory]
    // Between the centres of (0,0) and (1,0), and of (0,0) and (0,1): the first in row-major order wins.
    [InlineData(1.0f, 0.5f, 0)]
    [InlineData(0.5f, 1.0f, 0)]
    // Between (1,0) and (0,1): index 1 comes before index 3.
    [InlineData(1.0f, 1.0f, 0)]
    [InlineData(1.01f, 1.0f, 1)]
    [InlineData(1.0f, 1.01f, 3)]
    public void A_point_halfway_between_cells_goes_to_the_first_in_row_major_order(float x, float y, int cell)
    {
        Assert.Equal(cell, HubMapRoute.Nearest(Grid("###", "###"), new Vector2(x, y)));
    }

    [Fact]
    public void Nearest_on_a_map_without_roads_is_minus_one_and_a_non_finite_point_still_finds_a_cell()
    {
        Assert.Equal(-1, HubMapRoute.Nearest(Grid("...", "..."), Vector2.Zero));
        // Distances from a NaN point are NaN, and "less than" is false for NaN, so a plain search
        // for the closest would find nothing. The one road cell, index 1, must still come back.
        Assert.Equal(1, HubMapRoute.Nearest(Grid(".#."), new Vector2(float.NaN, 0f)));
    }

    /// <summary>
    /// x and y have to be checked apart: (3, 0) would become index 3, which is the road cell (0, 1)
    /// of the next row.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IsRoad_is_false_outside_the_grid_on_every_side(int x, int y)
    {
        Assert.False(Grid("###", "###").IsRoad(x, y));
    }

    /// <summary>
    /// The arguments are cell indices: at width 5, index 7 is (2, 1) and 13 is (3, 2), so the
    /// result is 1 + 1 = 2. Indices 4 and 5 are neighbours as numbers but lie at (4, 0) and (0, 1),
    /// 5 steps apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0)]
    [InlineData(0, 4, 5, 4)]
    [InlineData(4, 5, 5, 5)]
    [InlineData(24, 0, 5, 8)]
    [InlineData(7, 13, 5, 2)]
    public void Estimate_is_the_manhattan_distance_in_cells(int a, int b, int width, int expected)
    {
        Assert.Equal(expected, HubMapRoute.Estimate(a, b, width));
    }

    [Fact]
    public void A_road_list_of_the_wrong_size_leaves_a_map_without_roads()
    {
        var map = new HubMapData();
        // Three bytes for nine cells: the mismatch must make even cell (0, 0), marked 1 in the
        // list, count as no road.
        map.Define(null, new Rect(0f, 0f, 3f, 3f), 1f, 3, 3, new byte[] { 1, 1, 1 }, null);
        Assert.False(map.IsRoad(0, 0));
        Assert.Empty(HubMapRoute.Find(map, Vector2.Zero, Vector2.One));
    }

    [Fact]
    public void On_seeded_random_grids_the_route_is_a_chain_of_road_neighbours_as_short_as_a_breadth_first_search()
    {
        for (int seed = 0; seed < 60; seed++)
        {
            // One seeded generator draws the size, density, cells and both ends in turn, so a
            // failing seed can be repeated. Adding or moving a draw changes the grids that follow
            // it.
            var random = new Random(seed);
            int columns = 5 + random.Next(30), rows = 5 + random.Next(30);
            double density = 0.45 + 0.4 * random.NextDouble();
            var lines = Enumerable.Range(0, rows)
                .Select(_ => new string(Enumerable.Range(0, columns).Select(_ => random.NextDouble() < density ? '#' : '.').ToArray()))
                .ToArray();
            var map = Grid(lines);
            var start = new Vector2(random.NextSingle() * columns, random.NextSingle() * rows);
            var finish = new Vector2(random.NextSingle() * columns, random.NextSingle() * rows);
            var route = HubMapRoute.Find(map, start, finish);
            int s = HubMapRoute.Nearest(map, start), g = HubMapRoute.Nearest(map, finish);
            int steps = BreadthFirstSteps(map, s, g);
            // A route of n steps has n + 1 points; when both ends share a cell that is 0 steps and
            // one point. A negative count means no way, and the route must then be empty.
            Assert.True(steps < 0 ? route.Count == 0 : route.Count == steps + 1, $"seed {seed}: {route.Count} points, {steps} steps");
            if (route.Count == 0) continue;
            Assert.Equal(map.Cell(s % columns, s / columns), route[0]);
            Assert.Equal(map.Cell(g % columns, g / columns), route[^1]);
            for (int i = 0; i < route.Count; i++)
            {
                Assert.True(map.IsRoad((int)route[i].X, (int)route[i].Y), $"seed {seed}: off the road at {route[i]}");
                // Neighbouring centres are 1 m apart; a diagonal step would give 1.41 and a
                // repeated cell 0.
                if (i > 0) Assert.Equal(1f, Vector2.Distance(route[i - 1], route[i]), 4);
            }
        }
    }

    /// <summary>
    /// Returns the fewest four-way steps from cell s to cell g, or -1 when there is no way or
    /// either index is negative. Cells leave the queue in order of distance, so the first count a
    /// cell gets is its shortest, and the dictionary also serves as the visited set.
    /// </summary>
    private static int BreadthFirstSteps(HubMapData map, int s, int g)
    {
        if (s < 0 || g < 0) return -1;
        int w = map.Columns;
        var steps = new Dictionary<int, int> { [s] = 0 };
        var queue = new Queue<int>();
        queue.Enqueue(s);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (c == g) return steps[c];
            // At a side of the grid x becomes -1 or w. IsRoad refuses those before the index is
            // computed, so the search can't wrap into another row.
            foreach (var (x, y) in new[] { (c % w + 1, c / w), (c % w - 1, c / w), (c % w, c / w + 1), (c % w, c / w - 1) })
            {
                if (!map.IsRoad(x, y) || steps.ContainsKey(x + y * w)) continue;
                steps[x + y * w] = steps[c] + 1;
                queue.Enqueue(x + y * w);
            }
        }
        return -1;
    }
}
