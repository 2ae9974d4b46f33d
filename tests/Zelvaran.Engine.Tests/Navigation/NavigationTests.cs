using System.Numerics;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Tests.PhysicsSuite;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Engine.Tests.NavigationSuite;

public class NavigationTests : EngineTest
{
    private static readonly NavigationSettings Settings = NavigationSettings.Default;

    /// <summary>A tall solid block between two corners of the ground plane.</summary>
    private static BoxCollider Block(float x0, float z0, float x1, float z1, float height = 3f, float bottom = 0f) =>
        PhysicsScene.StaticBox(new Vector3((x0 + x1) / 2f, bottom + height / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, height, z1 - z0));

    private static NavHandle BakeAndAdd(float half = 10f)
    {
        Physics.SyncTransforms();
        var data = NavigationBuilder.Bake(Settings, new Vector3(0f, 2f, 0f), new Vector3(half * 2f, 8f, half * 2f));
        return Nav.Add(data, Vector3.Zero, Quaternion.Identity);
    }

    private static NavPathStatus PathStatus(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        Nav.FindPath(from, to, path);
        return path.Status;
    }

    /// <summary>A wall across x = 0 with a gap of the given width centred on z = 0.</summary>
    private static void WallWithGap(float gap)
    {
        Block(-0.1f, -10f, 0.1f, -gap / 2f);
        Block(-0.1f, gap / 2f, 0.1f, 10f);
    }

    [Theory]
    [InlineData(1.2f, NavPathStatus.Complete)]
    [InlineData(0.5f, NavPathStatus.Partial)]
    public void A_doorway_passes_and_a_gap_the_radius_closes_does_not(float gap, NavPathStatus status)
    {
        PhysicsScene.Ground();
        WallWithGap(gap);
        BakeAndAdd();
        Assert.Equal(status, PathStatus(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f)));
    }

    [Fact]
    public void An_obstacle_over_the_doorway_blocks_the_path_while_enabled()
    {
        PhysicsScene.Ground();
        WallWithGap(1.2f);
        BakeAndAdd();
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0f, 1.1f, 0f);
        var obstacle = door.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(0.2f, 2.2f, 1.2f);
        var from = new Vector3(-4f, 0f, 0f);
        var to = new Vector3(4f, 0f, 0f);
        Assert.NotEqual(NavPathStatus.Complete, PathStatus(from, to));
        obstacle.Enabled = false;
        Assert.Equal(NavPathStatus.Complete, PathStatus(from, to));
        obstacle.Enabled = true;
        Assert.NotEqual(NavPathStatus.Complete, PathStatus(from, to));
    }

    public enum Apart { IntoAPen, OutOfAPen, DoorShut, DoorShutThenOpened, DoorOpenedThenShut, GoalOffTheGrid }

    /// <summary>Each path runs along z = 0 from one x to another over a 20 m grid, with the goal out of the start's
    /// reach (a closed pen about the origin, a shut door's obstacle in a doorway across x = 0, a goal beyond the grid)
    /// or, once the door is opened, within it. A partial path ends at the start's cell nearest the goal, found without
    /// flooding the start's region: the search expands about the cells of the path itself, where it used to expand every
    /// cell it could reach (some 6,000 outside the pen, 3,000 on one side of the door).</summary>
    [Theory]
    [InlineData(Apart.IntoAPen, -6f, -0.8f, NavPathStatus.Partial, -2.4f, -1.9f)]
    [InlineData(Apart.OutOfAPen, 0f, -6f, NavPathStatus.Partial, -1.4f, -0.8f)]
    [InlineData(Apart.DoorShut, -4f, 4f, NavPathStatus.Partial, -0.9f, -0.3f)]
    [InlineData(Apart.DoorShutThenOpened, -4f, 4f, NavPathStatus.Complete, 3.99f, 4.01f)]
    [InlineData(Apart.DoorOpenedThenShut, -4f, 4f, NavPathStatus.Partial, -0.9f, -0.3f)]
    [InlineData(Apart.GoalOffTheGrid, -4f, 30f, NavPathStatus.Partial, 9.3f, 10f)]
    public void A_goal_out_of_reach_gives_a_partial_path_to_the_nearest_reachable_cell_without_flooding(
        Apart scene, float fromX, float toX, NavPathStatus status, float endMinX, float endMaxX)
    {
        PhysicsScene.Ground();
        NavObstacle? door = null;
        if (scene is Apart.IntoAPen or Apart.OutOfAPen)
        {
            Block(-1.6f, -1.6f, 1.6f, -1.4f);
            Block(-1.6f, 1.4f, 1.6f, 1.6f);
            Block(-1.6f, -1.4f, -1.4f, 1.4f);
            Block(1.4f, -1.4f, 1.6f, 1.4f);
        }
        else if (scene != Apart.GoalOffTheGrid)
        {
            WallWithGap(1.2f);
            var go = new GameObject("Door");
            go.Transform.Position = new Vector3(0f, 1.1f, 0f);
            door = go.AddComponent<NavObstacle>();
            door.Size = new Vector3(0.2f, 2.2f, 1.2f);
        }
        BakeAndAdd();
        var from = new Vector3(fromX, 0f, 0f);
        var to = new Vector3(toX, 0f, 0f);
        var path = new NavPath();
        if (scene == Apart.DoorShutThenOpened)
        {
            Assert.True(Nav.FindPath(from, to, path));
            door!.Enabled = false;
        }
        else if (scene == Apart.DoorOpenedThenShut)
        {
            door!.Enabled = false;
            Assert.True(Nav.FindPath(from, to, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            door.Enabled = true;
        }

        // The regions follow the door, labelled again once, at the first query after it changed.
        var instance = NavigationModule.Current!.Instances[0];
        int labelled = instance.Labellings;
        Assert.Equal(status == NavPathStatus.Complete, Nav.Reachable(from, to));
        Assert.True(Nav.FindPath(from, to, path));
        Assert.Equal(labelled + (scene is Apart.DoorShutThenOpened or Apart.DoorOpenedThenShut ? 1 : 0), instance.Labellings);
        string corners = string.Join(" ", path.Corners);
        Assert.Equal(status, path.Status);
        Assert.True(Vector3.Distance(path.Corners[0], from) < 0.3f, corners);
        var end = path.Corners[^1];
        Assert.True(end.X >= endMinX && end.X <= endMaxX, $"the path ends at x = {end.X}, not in [{endMinX}, {endMaxX}]: {corners}");
        Assert.InRange(end.Z, -0.2f, 0.2f);
        Assert.InRange(Nav.LastExpanded, 1, 80);
    }

    /// <summary>Three cells in a row, a and b linked both ways and c linked to b with no link back: a path runs from
    /// c to a, so the three share a region though a flood from a along its own links never reaches c.</summary>
    [Fact]
    public void A_link_with_none_back_still_joins_its_cells_into_one_region()
    {
        int layers = Settings.MaxSurfaces;
        var heights = Enumerable.Repeat(float.NaN, 3 * layers).ToArray();
        var links = Enumerable.Repeat(NavigationData.NoLink, 3 * layers * 8).ToArray();
        for (int x = 0; x < 3; x++) heights[x * layers] = 0f;
        links[0 * layers * 8 + 0] = 0; // a → b
        links[1 * layers * 8 + 1] = 0; // b → a
        links[2 * layers * 8 + 1] = 0; // c → b
        var data = new NavigationData(Settings, Vector2.Zero, 3, 1, heights, links);
        Nav.Add(data, Vector3.Zero, Quaternion.Identity);
        var a = new Vector3(0.125f, 0f, 0.125f);
        var c = new Vector3(0.625f, 0f, 0.125f);
        Assert.True(Nav.Reachable(c, a));
        Assert.Equal(NavPathStatus.Complete, PathStatus(c, a));
        Assert.Equal(NavPathStatus.Partial, PathStatus(a, c));
    }

    [Theory]
    // along the box's long axis, across it, covered
    [InlineData(0f, 0f, true)]
    [InlineData(0.85f, 0.1f, true)]
    [InlineData(-0.85f, -0.1f, true)]
    [InlineData(1.75f, 0f, false)]
    [InlineData(-1.75f, 0f, false)]
    [InlineData(0f, 0.9f, false)]
    [InlineData(0f, -0.9f, false)]
    public void A_turned_obstacle_on_a_turned_grid_at_a_slot_covers_its_footprint_grown_by_the_radius_and_no_more(float along, float across, bool covered)
    {
        PhysicsScene.Ground(4f);
        Physics.SyncTransforms();
        var data = NavigationBuilder.Bake(Settings, new Vector3(0f, 2f, 0f), new Vector3(8f, 8f, 8f));
        Nav.Add(data, new Vector3(100f, 5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var centre = new Vector3(100.5f, 5f, 0.5f);
        var box = new GameObject("Door");
        box.Transform.Position = centre + Vector3.UnitY * 1.1f;
        box.Transform.Rotation = turn;
        // 0.4 across, 2 along: grown by the 0.3 m radius, 0.5 and 1.3 to either side; probes stay 0.4 m off that edge.
        box.AddComponent<NavObstacle>().Size = new Vector3(0.4f, 2.2f, 2f);
        var at = centre + Vector3.Transform(new Vector3(across, 0f, along), turn);
        // Covered cells are closed: the nearest open point lies off the probe by more than a cell.
        bool open = Nav.SampleNearest(at, 0.2f, out var nearest) && Vector3.Distance(new Vector3(nearest.X, at.Y, nearest.Z), at) < 0.2f;
        Assert.Equal(!covered, open);
    }

    [Theory]
    [InlineData(0.4f, NavPathStatus.Complete)]
    [InlineData(0.5f, NavPathStatus.Partial)]
    public void A_step_up_to_0_45_m_is_climbed(float height, NavPathStatus status)
    {
        PhysicsScene.Ground();
        Block(2f, -3f, 6f, 3f, height);
        BakeAndAdd();
        Assert.Equal(status, PathStatus(new Vector3(-4f, 0f, 0f), new Vector3(4f, height, 0f)));
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    public void A_slope_up_to_45_degrees_is_walkable(float degrees, bool walkable)
    {
        var ramp = PhysicsScene.StaticBox(new Vector3(0f, 3f, 0f), new Vector3(4f, 0.2f, 4f), "Ramp");
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        BakeAndAdd();
        // the ramp's top surface through its centre
        var top = new Vector3(0f, 3f, 0f) + Vector3.Transform(new Vector3(0f, 0.1f, 0f), ramp.Transform.Rotation);
        Assert.Equal(walkable, Nav.SampleNearest(top, 0.4f, out var at));
        if (walkable) Assert.True(Vector3.Distance(top, at) < 0.4f);
    }

    [Theory]
    [InlineData(1.7f, false)]
    [InlineData(1.9f, true)]
    public void An_overhang_lower_than_the_agent_closes_the_floor_under_it_and_its_top_is_an_upper_floor(float clearance, bool open)
    {
        PhysicsScene.Ground();
        Block(-3f, -3f, 3f, 3f, 0.3f, clearance);
        BakeAndAdd();
        Assert.Equal(open, Nav.SampleNearest(new Vector3(0f, 0.1f, 0f), 0.3f, out var floor));
        if (open) Assert.Equal(0f, floor.Y, 2);
        float upper = clearance + 0.3f;
        Assert.True(Nav.SampleNearest(new Vector3(0.1f, upper + 0.2f, 0.1f), 0.4f, out var roof));
        Assert.Equal(upper, roof.Y, 2);
    }

    [Fact]
    public void A_floor_under_a_wall_standing_on_it_is_not_walkable()
    {
        PhysicsScene.Ground();
        Block(-1f, -1f, 1f, 1f, 1f);
        BakeAndAdd();
        Assert.False(Nav.SampleNearest(new Vector3(0f, 0f, 0f), 0.4f, out _));
        Assert.True(Nav.SampleNearest(new Vector3(0f, 1f, 0f), 0.4f, out var top));
        Assert.Equal(1f, top.Y, 2);
    }

    [Fact]
    public void An_L_corridor_is_walked_with_its_corners_at_the_inner_bend()
    {
        PhysicsScene.Ground();
        // corridor: x -8..3 along z -1..1, then z -1..8 along x 1..3
        Block(-8f, 1f, 1f, 8f);
        Block(3f, -3f, 6f, 8f);
        Block(-8f, -3f, 3f, -1f);
        BakeAndAdd();
        var path = new NavPath();
        Assert.True(Nav.FindPath(new Vector3(-7f, 0f, 0f), new Vector3(2f, 0f, 7f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        string corners = string.Join(" ", path.Corners);
        // the straight legs need no corner; the bend takes one or two cells that hug the inner corner
        Assert.InRange(path.Corners.Count, 3, 4);
        Assert.True(Vector3.Distance(path.Corners[0], new Vector3(-7f, 0f, 0f)) < 0.3f, corners);
        for (int i = 1; i < path.Corners.Count - 1; i++)
            Assert.True(Vector3.Distance(path.Corners[i], new Vector3(1f, 0f, 1f)) < 0.8f, corners);
        Assert.True(Vector3.Distance(path.Corners[^1], new Vector3(2f, 0f, 7f)) < 0.3f, corners);
    }

    [Fact]
    public void Two_instances_at_two_slots_answer_each_at_its_own_place_and_a_removed_one_no_more()
    {
        PhysicsScene.Ground(4f);
        Physics.SyncTransforms();
        var data = NavigationBuilder.Bake(Settings, new Vector3(0f, 2f, 0f), new Vector3(8f, 8f, 8f));
        var home = Nav.Add(data, Vector3.Zero, Quaternion.Identity);
        var slot = Nav.Add(data, new Vector3(100f, 5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.True(home.Valid && slot.Valid);
        Assert.True(Nav.SampleNearest(new Vector3(101f, 5.2f, 1f), 0.4f, out var there));
        Assert.Equal(5f, there.Y, 2);
        var path = new NavPath();
        Assert.True(Nav.FindPath(new Vector3(98f, 5f, -2f), new Vector3(102f, 5f, 2f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.Corners.Count);
        Assert.False(Nav.SampleNearest(new Vector3(50f, 0f, 0f), 2f, out _));

        slot.Remove();
        Assert.False(slot.Valid);
        Assert.True(home.Valid);
        Assert.False(Nav.SampleNearest(new Vector3(101f, 5.2f, 1f), 0.4f, out _));
        Assert.False(Nav.FindPath(new Vector3(98f, 5f, -2f), new Vector3(102f, 5f, 2f), path));
        Assert.Equal(NavPathStatus.None, path.Status);
        Assert.True(Nav.SampleNearest(new Vector3(1f, 0.2f, 1f), 0.4f, out _));
    }

    [Fact]
    public void A_start_off_every_grid_finds_no_path()
    {
        var path = new NavPath();
        Assert.False(Nav.FindPath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.None, path.Status);
        Assert.False(Nav.SampleNearest(Vector3.Zero, 5f, out _));
    }
}
