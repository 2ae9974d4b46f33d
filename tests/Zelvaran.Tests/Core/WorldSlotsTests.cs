/*
 * Checks the fixed table that gives each place its own origin in one shared world. Lookups go by
 * exact name and yield a slot with an origin and a zone; Zones, Scenes, Hub and All are views of
 * the same places. The remaining tests guard the geometry: reservations that keep their distance,
 * and InWorld, which accepts a point inside some reservation widened by a margin.
 */
using System.Numerics;
using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class WorldSlotsTests
{
    /// <summary>
    /// These pairs pin the layout itself. Origins are multiples of 2500 in X and Z at height 0, and
    /// moving one shifts everything placed relative to it.
    /// </summary>
    [Theory]
    [InlineData("ShamanOffice", 2500f, 0f)]
    [InlineData("ShamanLocation_aal", 2500f, 2500f)]
    [InlineData("ShamanLocation_kyzyl-house", 0f, 2500f)]
    [InlineData("ShamanLocation_taiga-winter", -2500f, 2500f)]
    [InlineData("ShamanLocation_por-bazhyn", -2500f, 0f)]
    [InlineData("ShamanLocation_por-bazhyn-2", -2500f, -2500f)]
    [InlineData("Delivery_Mountain", 0f, -2500f)]
    [InlineData("Delivery_Lake", 2500f, -2500f)]
    [InlineData("Reserve1", 5000f, -2500f)]
    [InlineData("Reserve3", 5000f, 2500f)]
    [InlineData("Reserve6", -5000f, 2500f)]
    [InlineData("Reserve7", 0f, 5000f)]
    [InlineData("Reserve8", 0f, -5000f)]
    [InlineData("Hub", 0f, 0f)]
    public void EachPlaceStandsAtItsOrigin(string name, float x, float z)
    {
        Assert.True(WorldSlots.TryGet(name, out var slot));
        Assert.Equal(new Vector3(x, 0f, z), slot.Origin);
        Assert.Equal(new Vector3(x, 0f, z), WorldSlots.OriginOf(name));
    }

    /// <summary>
    /// OriginOf returns zero both for the hub and for an unknown name, so only TryGet can tell them
    /// apart. Names are case-sensitive: "shamanoffice" has no slot.
    /// </summary>
    [Theory]
    [InlineData("WorldNew")]
    [InlineData("MainMenu")]
    [InlineData("shamanoffice")]
    [InlineData(null)]
    public void SceneWithoutSlotStandsAtWorldOrigin(string? name)
    {
        Assert.False(WorldSlots.TryGet(name, out _));
        Assert.Equal(Vector3.Zero, WorldSlots.OriginOf(name));
    }

    [Fact]
    public void ReservationsKeepTheirGapsAndNamesAreUnique()
    {
        Assert.Equal(WorldSlots.All.Count, WorldSlots.All.Select(s => s.Name).Distinct().Count());
        foreach (var a in WorldSlots.All)
        {
            // The larger of the two axis distances counts, since squares are apart as soon as one
            // axis separates them. ShamanOffice and Delivery_Lake share X = 2500 and differ by
            // 2500 in Z, so their gap is 2500 - 2 * 1000 = 500, exactly the minimum.
            foreach (var b in WorldSlots.All.Where(b => !ReferenceEquals(a, b)))
            {
                // Squares of ±1000 on a 2500 m grid leave at least 500 m between any two.
                float gap = MathF.Max(MathF.Abs(a.Origin.X - b.Origin.X), MathF.Abs(a.Origin.Z - b.Origin.Z))
                    - 2 * WorldSlots.ReservationHalfWidth;
                Assert.True(gap >= 500f, $"{a.Name} and {b.Name} are {gap} m apart");
            }
        }
    }

    [Fact]
    public void ZonesListTheHubThenTheScenesThenTheReservesInTableOrder()
    {
        Assert.Equal(new[] { "Hub", "ShamanOffice", "ShamanLocation_aal", "ShamanLocation_kyzyl-house",
            "ShamanLocation_taiga-winter", "ShamanLocation_por-bazhyn", "ShamanLocation_por-bazhyn-2",
            "Delivery_Mountain", "Delivery_Lake", "Reserve1", "Reserve2", "Reserve3", "Reserve4", "Reserve5", "Reserve6",
            "Reserve7", "Reserve8" }, WorldSlots.Zones.Select(z => z.Name));
        // The hub's zone is set by hand and is not symmetric in Z. The office's follows from its
        // origin, 2500 - 1000 = 1500 to 2500 + 1000 = 3500 in X, with heights from -80 to 400.
        Assert.Equal(new Vector3(-400f, -12f, -320f), WorldSlots.Hub.ZoneMin);
        Assert.Equal(new Vector3(400f, 60f, 400f), WorldSlots.Hub.ZoneMax);
        var office = WorldSlots.Scenes[0];
        Assert.Equal(new Vector3(1500f, -80f, -1000f), office.ZoneMin);
        Assert.Equal(new Vector3(3500f, 400f, 1000f), office.ZoneMax);
    }

    // Points at and just past the hub's edge and a slot's edge, with and without a margin.
    [Theory]
    [InlineData(1000f, 0f, 0f, 0f, true)]
    [InlineData(1000.5f, 0f, 0f, 0f, false)]
    [InlineData(1000.5f, 0f, 0f, 1f, true)]
    [InlineData(0f, -80f, 0f, 0f, true)]
    [InlineData(0f, -81f, 0f, 0f, false)]
    [InlineData(0f, -250f, 0f, 200f, true)]
    [InlineData(0f, 401f, 0f, 0f, false)]
    [InlineData(1250f, 0f, 0f, 0f, false)] // the gap between the hub and the office
    [InlineData(1250f, 0f, 0f, 250f, true)]
    [InlineData(3500f, 399f, 1000f, 0f, true)] // the office's far corner
    [InlineData(3500.1f, 399f, 1000f, 0f, false)]
    [InlineData(-6000f, 0f, 2500f, 0f, true)] // a reserve's edge
    [InlineData(-6000f, 0f, 3600f, 0f, false)]
    [InlineData(1e30f, 0f, 0f, 200f, false)]
    [InlineData(float.MaxValue, 0f, 0f, 200f, false)]
    [InlineData(float.NaN, 0f, 0f, 200f, false)]
    [InlineData(0f, float.PositiveInfinity, 0f, 200f, false)]
    public void InWorldHoldsEveryPlaceAndNothingElse(float x, float y, float z, float margin, bool inside)
    {
        // The hub counts out to its full reservation of 1000, not just to its zone edge at 400.
        // The margin widens height too: y = -250 passes with 200 because -80 - 200 = -280. Edges
        // are inclusive, so x = 1250 passes with 250. Huge, infinite and NaN coordinates must come
        // out as outside.
        Assert.Equal(inside, WorldSlots.InWorld(new Vector3(x, y, z), margin));
    }
}
