/*
 * Checks which zone holds a point and where a client that left the zones is sent back to. Zones
 * are axis-aligned boxes searched in list order, and a slack widens or shrinks them. SafePoints
 * keeps one position per client id: Check stores the position when it lies well inside a zone, and
 * returns the stored one when the client is outside. The last test checks the order of the slot
 * registry.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.World.Zones;

namespace Zelvaran.Tests.World.Life;

public class WorldBoundsMathTests
{
    private static readonly WorldZone Hub = new("Hub", new Vector3(-400, -12, -320), new Vector3(400, 60, 400));
    private static readonly WorldZone Office = new("ShamanOffice", new Vector3(1500, -80, -1000), new Vector3(3500, 400, 1000));
    private static readonly IReadOnlyList<WorldZone> Zones = new[] { Hub, Office };

    /// <summary>
    /// Slack is added to both ends of an axis: the 400 edge becomes 404 with slack 4 and 397 with
    /// slack -3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(400, 0, 0, 0, true)]        // bounds included
    [InlineData(403.9f, 0, 0, 4, true)]
    [InlineData(404.1f, 0, 0, 4, false)]
    [InlineData(398, 0, 0, -3, false)]      // a negative slack shrinks the box
    [InlineData(396, 0, 0, -3, true)]
    public void Containment_with_slack(float x, float y, float z, float slack, bool inside) =>
        Assert.Equal(inside, WorldBoundsMath.Contains(Hub, new Vector3(x, y, z), slack));

    [Fact]
    public void Find_takes_the_first_zone_in_list_order_and_nothing_is_outside_without_zones()
    {
        var overlap = new WorldZone("Overlap", new Vector3(-10), new Vector3(10));
        Assert.Same(Hub, WorldBoundsMath.Find(new[] { Hub, overlap }, Vector3.Zero, 0));
        Assert.Same(overlap, WorldBoundsMath.Find(new[] { overlap, Hub }, Vector3.Zero, 0));
        Assert.Null(WorldBoundsMath.Find(null, Vector3.Zero, 0));
        Assert.False(WorldBoundsMath.IsOutside(Array.Empty<WorldZone>(), new Vector3(1e6f), 0));
        Assert.False(WorldBoundsMath.IsOutside(null, new Vector3(1e6f), 0));
        // X = 1000 lies in the gap between the boxes: Hub ends at 404 with slack, and Office
        // starts at 1496.
        Assert.True(WorldBoundsMath.IsOutside(Zones, new Vector3(1000, 0, 0), 4));
        Assert.Same(Office, WorldBoundsMath.Find(Zones, new Vector3(2500, 0, 0), 0));
    }

    [Fact]
    public void A_client_far_outside_goes_back_to_its_last_safe_point()
    {
        var points = new SafePoints();
        // The last two arguments are the slack of 4 before a client counts as outside and the
        // margin of 3 a point needs to be stored.
        Assert.Null(points.Check(1, new Vector3(0, 1, 0), Zones, 4, 3));
        Assert.True(points.TryGet(1, out var stored));
        Assert.Equal(new Vector3(0, 1, 0), stored);
        // Within the margin the point is not moved on.
        Assert.Null(points.Check(1, new Vector3(399, 1, 0), Zones, 4, 3));
        Assert.Equal(new Vector3(0, 1, 0), points.TryGet(1, out var still) ? still : default);
        // Between 397 and 404 a client is neither stored nor moved, which keeps the return point
        // away from the edge.
        Assert.Null(points.Check(1, new Vector3(403.9f, 1, 0), Zones, 4, 3));
        Assert.Equal(new Vector3(0, 1, 0), points.Check(1, new Vector3(404.1f, 1, 0), Zones, 4, 3));
        // Again at the next check while still out.
        Assert.Equal(new Vector3(0, 1, 0), points.Check(1, new Vector3(404.1f, 1, 0), Zones, 4, 3));
    }

    [Fact]
    public void No_safe_point_means_no_move_and_a_point_outside_the_zones_is_not_used()
    {
        var points = new SafePoints();
        // Only 2 m above the floor: never safe.
        Assert.Null(points.Check(2, new Vector3(0, -10, 0), Zones, 4, 3));
        Assert.False(points.TryGet(2, out _));
        // Now the client is outside, but nothing was stored for it, so there is nowhere to send
        // it.
        Assert.Null(points.Check(2, new Vector3(0, -100, 0), Zones, 4, 3));
        // The point is stored while Office is listed. The next call passes Hub alone, and a stored
        // point that no current zone holds must not be returned.
        points.Check(3, new Vector3(2500, 0, 0), Zones, 4, 3);
        Assert.Null(points.Check(3, new Vector3(0, -100, 0), new[] { Hub }, 4, 3));
    }

    [Fact]
    public void A_forgotten_client_has_no_point_left()
    {
        var points = new SafePoints();
        points.Check(4, Vector3.Zero, Zones, 4, 3);
        points.Check(5, Vector3.Zero, Zones, 4, 3);
        points.Forget(4);
        Assert.False(points.TryGet(4, out _));
        Assert.True(points.TryGet(5, out _));
        // Being outside stores nothing, so a forgotten client gets no move until it has stood
        // inside again.
        Assert.Null(points.Check(4, new Vector3(0, -100, 0), Zones, 4, 3));
        points.Clear();
        Assert.Equal(0, points.Count);
    }

    [Fact]
    public void The_slot_registry_gives_the_hub_then_the_scenes_in_table_order()
    {
        var names = WorldSlots.Zones.Select(z => z.Name).ToArray();
        Assert.Equal("Hub", names[0]);
        Assert.Equal("ShamanOffice", names[1]);
        // The hub takes index 0 and shifts the scenes by one, so index Scenes.Count is the last
        // scene; the reserve slots come after it.
        Assert.Equal("Delivery_Lake", names[WorldSlots.Scenes.Count]);
        Assert.Equal("Reserve8", names[^1]);
    }
}
