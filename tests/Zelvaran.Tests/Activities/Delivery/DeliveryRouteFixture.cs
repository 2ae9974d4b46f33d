/*
 * Builds in code the small world the delivery's host tests play in. Build lays the road points
 * first, since the gates and their distances are picked from them, then makes the van, crates and
 * destination zone and hands them all to a DeliveryLocation on the root. BuildRunner makes the
 * activity object on its own, without a route. The class keeps only constants and read-only
 * values, and tests work out expected places with Point, so a change to its spacing or to the
 * gates shifts many of their numbers.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Scenes;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>A flat test route: a straight road north from <see cref="Origin"/> with a point every 10 m, six gates at
/// points 3, 7, 11, 15, 19 and 23 (the tyre at gate 2, the tree at gate 3), the van at point 0, the crates at its
/// side and the recipient's box past the last gate; and the delivery's runner object for the hub scene.</summary>
public static class DeliveryRouteFixture
{
    public static readonly Vector3 Origin = new(500f, 0f, 500f);
    /// <summary>
    /// Indices run from 0 to 25, which makes a road of 250 m. The last gate at 230 m leaves room
    /// for the destination box, which begins at 244 m.
    /// </summary>
    public const int Points = 26;
    public const float Spacing = 10f;
    public static readonly int[] GatePoints = { 3, 7, 11, 15, 19, 23 };
    /// <summary>
    /// These sizes decide whether a crate fits the cargo bay, and it must be breakable because
    /// tests break crates on purpose.
    /// </summary>
    public static readonly WorldNewProps.Kind CrateKind = new("DeliveryCrate", WorldNewProps.Shape.Box,
        new Vector3(0.8f, 0.6f, 0.65f), 20f, new Color(0.6f, 0.45f, 0.25f), Breakable: true);

    /// <summary>
    /// Plain arithmetic with no range check; it needs no built scene.
    /// </summary>
    public static Vector3 Point(int i) => Origin + new Vector3(0f, 0f, i * Spacing);

    public static DeliveryLocation Build(string sceneName, int crates = 6)
    {
        var root = new GameObject(sceneName);
        var floor = new GameObject("Floor");
        floor.Transform.SetParent(root.Transform, false);
        // The floor is 1 m thick and centred half a metre down, so its top is at road height. It
        // reaches from 80 m before the start to 320 m along, and 40 m to each side.
        floor.Transform.Position = Origin + new Vector3(0f, -0.5f, 120f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 400f);

        var roadParent = new GameObject("RoadPoints");
        roadParent.Transform.SetParent(root.Transform, false);
        var points = new Transform[Points];
        // The same places as plain vectors, because the static DistanceAlongRoad is used before
        // any location component exists.
        var plain = new Vector3[Points];
        for (int i = 0; i < Points; i++)
        {
            var p = new GameObject("RoadPoint_" + i);
            p.Transform.SetParent(roadParent.Transform, false);
            p.Transform.Position = Point(i);
            points[i] = p.Transform;
            plain[i] = Point(i);
        }
        var gates = GatePoints.Select(i => points[i]).ToArray();
        // Point 3 gives 30 m, point 7 gives 70 m, and so on up to 230 m.
        var distances = GatePoints.Select(i => DeliveryLocation.DistanceAlongRoad(plain, plain[i])).ToArray();

        var start = new GameObject("VanStart");
        start.Transform.SetParent(root.Transform, false);
        start.Transform.Position = Point(0) + new Vector3(0f, 0.5f, 0f);
        var van = VehicleBuilder.Create(VehicleBuilder.Sedan, "DeliveryVan", start.Transform.Position, 0f, root.Transform);

        var cargo = new NetworkedPhysicsProp?[crates];
        var starts = new Transform?[crates];
        for (int i = 0; i < crates; i++)
        {
            // Rows of three, a metre apart, starting 4 m to the right: crate 4 stands at 5 m right
            // and 1.2 m forward.
            var at = Point(0) + new Vector3(4f + (i % 3), 0f, (i / 3) * 1.2f);
            cargo[i] = WorldNewProps.Create(CrateKind, at, root.Transform, i);
            var s = new GameObject("CrateStart_" + i);
            s.Transform.SetParent(root.Transform, false);
            // Read back from the finished crate, so the start agrees with wherever Create placed
            // it.
            s.Transform.Position = cargo[i]!.Transform.Position;
            starts[i] = s.Transform;
        }

        var zone = new GameObject("Destination");
        zone.Transform.SetParent(root.Transform, false);
        zone.Transform.Position = Point(Points - 1) + new Vector3(0f, 1.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        // A trigger lets the van drive into the box instead of hitting it.
        box.IsTrigger = true;
        box.Size = new Vector3(12f, 6f, 12f);

        var location = root.AddComponent<DeliveryLocation>();
        location.Configure(van, start.Transform, cargo, starts, box);
        location.ConfigureRoad(points, gates, distances, GatePoints, DeliveryLocation.DistanceAlongRoad(plain, plain[^1]));
        var spawn = new GameObject("Spawn");
        spawn.Transform.SetParent(root.Transform, false);
        spawn.Transform.Position = Point(0) + new Vector3(-4f, 1f, 0f);
        root.AddComponent<ActivityArena>().Configure(new[] { spawn.Transform });
        return location;
    }

    /// <summary>The delivery's runner object in expedition mode.</summary>
    public static DeliveryActivity BuildRunner(float maxDuration = 900f, DeliveryConfig? config = null)
    {
        var go = new GameObject("Activity_delivery");
        go.AddComponent<NetworkObject>();
        var job = go.AddComponent<DeliveryActivity>();
        job.Configure(true, config ?? new DeliveryConfig());
        var runner = go.AddComponent<ActivityRunner>();
        // One player is enough to start, and the short countdown and results let a test pass
        // through both in a few frames.
        runner.Config = new ActivityConfig(displayName: "Доставка", minPlayers: 1, maxPlayers: 4, countdownTime: 0.1f,
            maxDuration: maxDuration, resultsTime: 0.5f);
        runner.Activity = job;
        go.AddComponent<DeliveryHud>().Configure(job, runner);
        return job;
    }
}
