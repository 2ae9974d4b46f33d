using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Scenes;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The two route scenes as the world plan asks: their roads, gates, clearances and ravines, the van and its
/// crates, the recipient past the last gate, the arena by the van, and a road that carries a car everywhere.</summary>
public sealed class DeliveryRouteScenesTests : GameTest
{
    public static TheoryData<string> Routes => new() { "Delivery_Mountain", "Delivery_Lake" };

    private static DeliveryRoutePlan Plan(string scene) =>
        scene == "Delivery_Mountain" ? DeliveryRoutePlan.Mountain() : DeliveryRoutePlan.Lake();

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheRoadIsAsLongAndAsHighAsPlannedWithPointsAtMostFifteenMetresApartAndSixGates(string scene)
    {
        var plan = Plan(scene);
        var (minLength, maxLength, top) = plan.ByLake ? (1150f, 1250f, 20f) : (850f, 950f, 120f);
        Assert.InRange(plan.Length, minLength, maxLength);
        for (int i = 1; i < plan.Points.Count; i++) Assert.InRange(Vector3.Distance(plan.Points[i - 1], plan.Points[i]), 1f, 15f);
        Assert.Equal(0f, plan.Points[0].Y, 3);
        // Level where the van stands driverless at the start.
        Assert.All(plan.Points.Take(3), p => Assert.Equal(0f, p.Y, 3));
        Assert.Equal(top, plan.Points.Max(p => p.Y), 0);
        Assert.True(plan.Points.Min(p => p.Y) > -0.01f);
        Assert.Equal(6, plan.GatePoints.Count);
        Assert.True(plan.GatePoints.Zip(plan.GatePoints.Skip(1)).All(pair => pair.First < pair.Second));
        Assert.True(plan.GatePoints[^1] < plan.Points.Count - 1, "the recipient stands past the last gate");
        // Within the slot's reservation and its heights.
        Assert.All(plan.Points, p => Assert.True(MathF.Abs(p.X) < 900f && MathF.Abs(p.Z) < 900f && p.Y > -40f && p.Y < 250f));
        Assert.True(plan.GroundY >= -40f);
        // The two task gates have a straight road 5 m before them.
        var config = new DeliveryConfig();
        foreach (float fraction in new[] { config.TyreGateFraction, config.ObstacleGateFraction })
        {
            int g = plan.GatePoints[DeliveryRules.RoadGate(6, fraction)];
            var before = Vector3.Normalize(plan.Points[g] - plan.Points[g - 1]);
            var after = Vector3.Normalize(plan.Points[g + 1] - plan.Points[g]);
            Assert.True(Vector3.Dot(before, after) > 0.995f, "gate at point " + g);
        }
        // The self-test puts the van at one gate after another: each such move, from the start on, is far enough to
        // count as a jump of the van and not as a hard stop that breaks a crate.
        var previous = plan.Points[0];
        foreach (int g in plan.GatePoints)
        {
            var d = plan.Points[g] - previous;
            Assert.True(new Vector2(d.X, d.Z).Length() > 60f, "gate at point " + g);
            previous = plan.Points[g];
        }
        // Mountain: a fall off the road ends at least 24 m below it.
        if (!plan.ByLake) Assert.All(plan.Points, p => Assert.True(p.Y - plan.GroundY >= 24f));
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheSceneHoldsTheRouteTheVanCratesRecipientAndArenaUnderItsOwnGroups(string scene)
    {
        var plan = Plan(scene);
        var location = DeliveryRouteScenes.Build(plan);
        var root = location.GameObject;
        Assert.Equal(scene, root.Name);
        Assert.NotNull(root.Transform.Find("Track"));
        Assert.NotNull(root.Transform.Find("Terrain"));
        foreach (string banned in new[] { "Roads", "Squares", "Ground" })
            Assert.DoesNotContain(root.GetComponentsInChildren<Transform>(true), t => t.GameObject.Name == banned);

        var roadParent = root.Transform.Find("RoadPoints")!;
        Assert.Equal(plan.Points.Count, roadParent.ChildCount);
        Assert.Equal(6, location.RouteGates.Count);
        for (int g = 0; g < 6; g++)
        {
            Assert.Same(roadParent.GetChild(plan.GatePoints[g]), location.RouteGates[g]);
            Assert.Equal(plan.GatePoints[g], location.GateRoadPoint(g));
            Assert.Equal(location.DistanceAlongRoad(location.RouteGates[g].Position), location.PassedDistance(g + 1), 2);
        }
        Assert.Equal(plan.Length, location.RouteLength, 1);
        Assert.True(location.DistanceAlongRoad(location.Destination!.Transform.Position) > location.PassedDistance(6));

        var van = location.Van!;
        Assert.True(Vector3.Distance(van.Transform.Position, plan.Points[0]) < 1f);
        Assert.Equal(4, van.SeatCount);
        Assert.Equal(1800f, van.Body!.Mass);
        Assert.Equal(4, van.GetComponent<VehicleDoors>()!.Count);
        Assert.Equal(6, location.Cargo.Count);
        Assert.Equal(6, location.CargoStart.Count);
        Assert.All(location.Cargo, c => Assert.True(c!.GetComponent<BoxCollider>()!.Size == new Vector3(0.8f, 0.6f, 0.65f)));

        var arena = root.GetComponent<ActivityArena>()!;
        Assert.Equal(4, arena.SpawnPoints.Count);
        Assert.Equal(4, arena.SpectatorPoints.Count);
        Assert.All(arena.SpawnPoints, p => Assert.InRange(Vector3.Distance(p!.Position, van.Transform.Position), 2f, 10f));
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheRoadAndItsShouldersCarryAWheelEverywhereAlongTheRoute(string scene)
    {
        var plan = Plan(scene);
        var location = DeliveryRouteScenes.Build(plan);
        // Only the road answers the rays: the van and the crates go.
        EngineObject.Destroy(location.Van!.GameObject);
        foreach (var crate in location.Cargo) EngineObject.Destroy(crate!.GameObject);
        EngineLoop.Step(0.02f);
        // As a load puts it: at its slot, after it was built round its own origin.
        var origin = new Vector3(0f, 0f, -2500f);
        location.Transform.Position = origin;
        EngineLoop.Step(0.02f);
        // The laid road: an apron behind the van's start and a yard past the recipient as well.
        var laid = DeliveryRouteScenes.Laid(plan.Points);
        for (int i = 0; i < laid.Count - 1; i++)
        {
            var a = laid[i];
            var b = laid[i + 1];
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a));
            foreach (float t in new[] { 0f, 0.5f })
            foreach (float side in new[] { -11f, -6f, -3f, 0f, 3f, 6f, 8f, 11f })
            {
                var p = Vector3.Lerp(a, b, t) + right * side + origin;
                Assert.True(Physics.Raycast(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 6f),
                    scene + ": no road under point " + i + " at " + side + " m");
                Assert.True(MathF.Abs(hit.Point.Y - p.Y) < 0.8f, scene + ": the road at point " + i + ", " + side + " m stands at " + hit.Point.Y + " for " + p.Y);
            }
        }
    }

    [Fact]
    public void BothRoutesAreRegisteredAtTheirSlots()
    {
        GameScenes.RegisterAll();
        Assert.True(WorldSlots.TryGet("Delivery_Mountain", out var mountain));
        Assert.Equal(new Vector3(0f, 0f, -2500f), mountain.Origin);
        Assert.True(WorldSlots.TryGet("Delivery_Lake", out var lake));
        Assert.Equal(new Vector3(2500f, 0f, -2500f), lake.Origin);
        Assert.True(SceneRegistry.Contains("Delivery_Mountain"));
        Assert.True(SceneRegistry.Contains("Delivery_Lake"));
    }
}
