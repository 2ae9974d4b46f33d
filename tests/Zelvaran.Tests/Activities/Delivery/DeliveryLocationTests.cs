/*
 * Checks how a DeliveryLocation is found by scene name and how it measures along its road:
 * distance at a position, total length, distance of the passed gates and the road point of a gate.
 * Most tests share Road, two segments of 100 m and 50 m, so 150 m is its full length. Location
 * turns such points into scene objects, which puts them through the component as well as the
 * static methods.
 */
using System.Numerics;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Delivery;

public sealed class DeliveryLocationTests : GameTest
{
    // An L: 100 m east, then 50 m north, then back over itself 20 m south.
    private static readonly Vector3[] Road = { new(0, 0, 0), new(100, 0, 0), new(100, 0, 50) };

    /// <summary>
    /// The gates are the second and third road points themselves, 100 m and 150 m along by default.
    /// Null for the stored road points leaves each gate to be placed by its sibling index.
    /// </summary>
    private static DeliveryLocation Location(string name, Vector3[] points, float[]? gateDistances = null)
    {
        var go = new GameObject(name);
        var location = go.AddComponent<DeliveryLocation>();
        var parent = new GameObject("RoadPoints");
        parent.Transform.SetParent(go.Transform, false);
        var transforms = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("RoadPoint_" + i);
            p.Transform.SetParent(parent.Transform, false);
            p.Transform.LocalPosition = points[i];
            transforms[i] = p.Transform;
        }
        location.ConfigureRoad(transforms, new[] { transforms[1], transforms[2] }, gateDistances ?? new[] { 100f, 150f }, null, 150f);
        return location;
    }

    [Fact]
    public void FindGivesTheFirstEnabledLocationOfTheSceneByItsExactName()
    {
        var scene = SceneManager.ActiveScene.Name;
        Assert.Null(DeliveryLocation.Find(scene));
        var first = Location("A", Road);
        var second = Location("B", Road);
        Assert.Same(first, DeliveryLocation.Find(scene));
        first.Enabled = false;
        Assert.Same(second, DeliveryLocation.Find(scene));
        first.Enabled = true;
        // Enabling again puts the first location behind the second, so the order of enabling
        // decides, not that of creation.
        Assert.Same(second, DeliveryLocation.Find(scene));
        EngineObject.Destroy(second.GameObject);
        // Destroy takes effect during an engine step, so one must run before the lookup can fall
        // back to the first location.
        EngineLoop.Step(0.02f);
        Assert.Same(first, DeliveryLocation.Find(scene));
        Assert.Null(DeliveryLocation.Find(scene.ToUpperInvariant() + "x"));
        Assert.Null(DeliveryLocation.Find(null));
        Assert.Null(DeliveryLocation.Find(""));
    }

    public static TheoryData<Vector3, float> Along => new()
    {
        { new Vector3(-30, 0, 5), 0f },        // before the first point
        { new Vector3(40, 3, -2), 40f },       // beside the first segment
        { new Vector3(100, 0, 0), 100f },      // the corner
        { new Vector3(130, 0, 20), 120f },     // beside the second segment
        { new Vector3(100, 0, 400), 150f },    // past the last point: the whole length
        { new Vector3(80, 0, 20), 80f },       // 20 m from both segments: the earlier segment wins the tie
    };

    [Theory]
    [MemberData(nameof(Along))]
    public void TheDistanceAlongTheRoadIsThatOfTheNearestPointOfItsPolyline(Vector3 position, float expected)
    {
        // For (130, 0, 20) the first segment's nearest point is the corner, about 36 m away, while
        // the second passes 30 m away at z = 20, giving 100 + 20 = 120.
        Assert.Equal(expected, DeliveryLocation.DistanceAlongRoad(Road, position), 3);
        Assert.Equal(expected, Location("R", Road).DistanceAlongRoad(position), 3);
    }

    [Fact]
    public void ARoadOfFewerThanTwoPointsOrWithARepeatedPointStillMeasures()
    {
        Assert.Equal(0f, DeliveryLocation.DistanceAlongRoad(new[] { new Vector3(5, 0, 5) }, new Vector3(50, 0, 0)));
        Assert.Equal(0f, DeliveryLocation.DistanceAlongRoad(Array.Empty<Vector3>(), Vector3.One));
        var repeated = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 10) };
        // The first segment has no length, and dividing by it would give NaN; the answer must come
        // from the second segment, 4 m along.
        Assert.Equal(4f, DeliveryLocation.DistanceAlongRoad(repeated, new Vector3(1, 0, 4)), 4);
        Assert.Equal(150f, DeliveryLocation.Length(Road), 4);
    }

    /// <summary>
    /// The argument is a count, not an index: 2 reads the second gate's 150 m. Zero, a negative
    /// count and one beyond the two gates all give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 100f)]
    [InlineData(2, 150f)]
    [InlineData(3, 0f)]
    [InlineData(-1, 0f)]
    public void PassedDistanceIsTheLastPassedGatesDistance(int count, float expected) =>
        Assert.Equal(expected, Location("P", Road).PassedDistance(count));

    [Fact]
    public void AGateStandsAtItsStoredRoadPointElseAtItsPlaceAmongItsSiblings()
    {
        var location = Location("G", Road);
        Assert.Equal((1, 2, -1), (location.GateRoadPoint(0), location.GateRoadPoint(1), location.GateRoadPoint(2)));
        var points = location.RoadPoints.ToArray();
        // The only gate is the point with sibling index 2, but 1 is stored for it, so the result
        // of 1 shows that the stored value wins.
        location.ConfigureRoad(points, new[] { points[2] }, new[] { 150f }, new[] { 1 }, 150f);
        Assert.Equal(1, location.GateRoadPoint(0));
    }
}
