/*
 * Checks the town map built by HubMapBuilder: its grid of road cells, its named places, the routes
 * between them and the drawn picture. The grid tests read one shared map, built on first use and
 * left unchanged by them. Cells are addressed by column and row, or by the single index column +
 * row × columns that HubMapRoute.Nearest returns. The picture test goes through Register and
 * Resources instead, and depends on the batch mode flag.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.UI;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

public class HubMapBuilderTests : GameTest
{
    /// <summary>
    /// Static and lazy, because xUnit makes a new instance of the class for each test and the map
    /// would otherwise be built again each time. Tests must not change it.
    /// </summary>
    private static readonly Lazy<HubMapData> Grid = new(() =>
    {
        var map = new HubMapData();
        map.Define(null, HubMapBuilder.Bounds, HubMapBuilder.CellSize, HubMapBuilder.Columns, HubMapBuilder.Rows,
            HubMapBuilder.Roads(), HubMapBuilder.Places);
        return map;
    });

    /// <summary>
    /// Repeats the grid's layout by hand, with its corner at (−400, −320) and cells of 4 m, so the
    /// lookup does not lean on the code under test. For example (0, 0) gives column 100, row 80.
    /// </summary>
    private static (int X, int Y) CellOf(float x, float z) =>
        ((int)MathF.Floor((x + 400f) / 4f), (int)MathF.Floor((z + 320f) / 4f));

    /// <summary>
    /// The footbridge row at x −100 falls exactly on the edge between columns 74 and 75, whose
    /// centres are at −102 and −98. A road narrower than a cell can miss both centres there, yet
    /// must still be marked.
    /// </summary>
    public static TheoryData<float, float, bool, string> Cells => new()
    {
        { 0f, 0f, true, "the central square" },
        { 0f, 205f, true, "the avenue" },
        { 0f, -140f, true, "the central bridge over the water" },
        { -100f, -140f, true, "the footbridge, narrower than a cell and between two columns of centres" },
        { -100f, -110f, true, "the footbridge's north end" },
        { 30f, -140f, false, "the river beside the bridge" },
        { -110f, 140f, false, "inside the cinema" },
        { 0f, -240f, false, "the festival field (ground, not a road)" },
        { 215f, 112f, true, "the depot's yard" },
        { -300f, 300f, false, "the north-west hills" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_grid_marks_streets_squares_and_bridges_as_road_and_nothing_else(float x, float z, bool road, string what)
    {
        var (cx, cy) = CellOf(x, z);
        Assert.True(road == Grid.Value.IsRoad(cx, cy), what);
    }

    [Fact]
    public void The_grid_covers_the_hub_plan_in_four_metre_cells_from_z_minus_320()
    {
        var map = Grid.Value;
        Assert.Equal((200, 180), (map.Columns, map.Rows));
        // Cell returns a centre, half a cell in from the corner: −400 + 2 and −320 + 2. The last
        // one is −400 + 199 × 4 + 2 = 398.
        Assert.Equal(new Vector2(-398f, -318f), map.Cell(0, 0));
        Assert.Equal(new Vector2(398f, 398f), map.Cell(199, 179));
        // The grid spans 800 m by 720 m, so its middle in z is −320 + 360 = 40 and not 0.
        Assert.Equal(new Vector2(0.5f, 0.5f), map.ToUv(Vector2.Zero with { Y = 40f }));
    }

    [Fact]
    public void Every_place_lies_within_30_m_of_a_road_cell_and_has_its_key()
    {
        var map = Grid.Value;
        Assert.Equal(17, map.Places.Count);
        Assert.Equal(map.Places.Count, map.Places.Select(p => p.Key).Distinct().Count());
        foreach (var place in map.Places)
        {
            int n = HubMapRoute.Nearest(map, place.Position);
            // Splits the index back into column (remainder) and row (quotient).
            float d = Vector2.Distance(map.Cell(n % map.Columns, n / map.Columns), place.Position);
            Assert.True(d <= 30f, $"{place.Key} is {d:0.#} m from the nearest road cell");
        }
    }

    /// <summary>
    /// Floods the roads from the cell nearest the centre and compares the number reached with the
    /// number of road cells. A lone patch of road would leave the two counts unequal.
    /// </summary>
    [Fact]
    public void Every_road_cell_reaches_every_other_through_four_way_neighbours()
    {
        var map = Grid.Value;
        int w = map.Columns, total = HubMapBuilder.RoadCount(map);
        int start = HubMapRoute.Nearest(map, Vector2.Zero);
        var seen = new HashSet<int> { start };
        var queue = new Queue<int>(seen);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            // IsRoad has to refuse columns −1 and 200: the index for column 200 equals that of
            // column 0 in the next row, so the flood would leap across the map. Adding to seen
            // before queueing keeps a cell from being queued twice.
            foreach (var (x, y) in new[] { (c % w + 1, c / w), (c % w - 1, c / w), (c % w, c / w + 1), (c % w, c / w - 1) })
                if (map.IsRoad(x, y) && seen.Add(x + y * w)) queue.Enqueue(x + y * w);
        }
        Assert.Equal(total, seen.Count);
    }

    [Fact]
    public void The_square_the_cinema_the_stadium_and_the_festival_are_joined_by_routes()
    {
        var map = Grid.Value;
        Vector2 At(string key) => map.Places.Single(p => p.Key == key).Position;
        foreach (var key in new[] { "place.cinema", "place.stadium", "place.festival", "place.district", "place.club" })
        {
            var route = HubMapRoute.Find(map, At("place.square"), At(key));
            Assert.True(route.Count > 1, key);
            // Pairs each point with its successor and sums the distances, which gives the length
            // walked along the route.
            float length = route.Zip(route.Skip(1), Vector2.Distance).Sum();
            // No detour longer than three times the straight line.
            Assert.True(length < 3f * Vector2.Distance(At("place.square"), At(key)), $"{key}: {length:0} m");
        }
    }

    [Fact]
    public void The_picture_shows_the_plan_in_its_colours_at_2_px_a_metre_and_registers_only_outside_batch_mode()
    {
        // The batch mode case comes first, since after a successful Register the lookup would find
        // the map and prove nothing.
        Application.SetBatchModeForTests(true);
        HubMapBuilder.Register();
        Assert.Null(Resources.Load<HubMapData>(HubMapData.ResourcePath));
        Application.SetBatchModeForTests(false);
        HubMapBuilder.Register();
        var data = Resources.Load<HubMapData>(HubMapData.ResourcePath)!;
        Assert.NotNull(data);
        Assert.Contains(Logged, l => l.Text.StartsWith("[HubMap] карта собрана: 200×180 клеток", StringComparison.Ordinal));
        var art = data.Art!;
        // 800 m by 720 m at 2 pixels a metre.
        Assert.Equal((1600, 1440), (art.Width, art.Height));
        Color At(float x, float z) => art.GetPixel((int)((x + 400f) * 2f), (int)((z + 320f) * 2f));
        // Adds up the differences of the three colour channels and allows 0.05 in total, which
        // leaves room for rounding to stored pixel values.
        void Near(Vector4 expected, Color got, string what) =>
            Assert.True(MathF.Abs(got.R - expected.X) + MathF.Abs(got.G - expected.Y) + MathF.Abs(got.B - expected.Z) < 0.05f,
                $"{what}: {got}");
        Near(TownPalette.Asphalt, At(-150f, 203f), "the avenue's carriageway");
        Near(TownPalette.Paving, At(20f, -10f), "the central square");
        var river = At(150f, -140f);
        // The river is checked by its tint, clearly more blue than red, and not against one exact
        // colour.
        Assert.True(river.B > river.R + 0.2f && river.B > river.G, $"the middle of the river: {river}");
        Near(TownPalette.Panel, At(105f, 271f), "a panel block's roof");
        Near(TownPalette.RoofGreen, At(-4f, 31f), "the activity house's roof");
        Near(TownPalette.PitchGrass, At(-265f, 36f), "the stadium's pitch");
        Assert.Equal(1f, At(0f, 0f).A);
        Application.SetBatchModeForTests(false);
    }
}
