/*
 * Builds the scene of each delivery route in code from a DeliveryRoutePlan. RegisterAll hands two
 * builders to WorldSlotScenes, and a plan is made only when its builder runs. Build extends the
 * route with Laid, then walks it segment by segment: the visible strips gather in shared MeshData
 * buffers that Draw turns into renderers after the loop, while each segment's colliders are made
 * inside it. Facing gives the heading from which Side, Laid and the road points take their
 * directions. The van, crates and trigger box must exist before DeliveryLocation is configured
 * with them.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The two expedition routes, each at its far slot: the road ribbon with its shoulders (6 to 8 m clear on
/// the right for the crates, 6 m on the left for the players) on boxes that collide segment by segment, the ground
/// far below or the lake, the road points with the gates among them, the van at the first point with its crates,
/// the recipient's zone past the last gate, and the arena's spawn and spectator points by the van.</summary>
public static class DeliveryRouteScenes
{
    /// <summary>
    /// Sizes both cargo arrays in Build. The crates stand in rows of three, so six make two rows.
    /// </summary>
    public const int CrateCount = 6;
    public const string TerrainGroup = "Terrain";
    public const string TrackGroup = "Track";
    public const string FloorGroup = "Floor";
    public const float SkirtDepth = 3f;

    /// <summary>
    /// The 0.6 m height is tied to DeliveryVanBuilder.BayFloor: 0.95 plus half of 0.6 gives the
    /// slot centre at 1.25. Change one and the crates sink into the bay's floor or hang above it.
    /// </summary>
    public static readonly WorldNewProps.Kind CrateKind = new("DeliveryCrate", WorldNewProps.Shape.Box,
        new Vector3(0.8f, 0.6f, 0.65f), 20f, new Color(0.62f, 0.45f, 0.25f), Breakable: true);

    private static readonly Vector4 AsphaltColor = new(0.22f, 0.22f, 0.24f, 1f);
    private static readonly Vector4 DirtColor = new(0.52f, 0.42f, 0.30f, 1f);
    private static readonly Vector4 RockColor = new(0.42f, 0.38f, 0.34f, 1f);
    private static readonly Vector4 GrassColor = new(0.62f, 0.60f, 0.33f, 1f);
    private static readonly Vector4 WaterColor = new(0.18f, 0.36f, 0.46f, 1f);
    private static readonly Vector4 RailColor = new(0.8f, 0.8f, 0.78f, 1f);

    /// <summary>
    /// The lambdas ignore their argument and make a fresh plan on every call, so nothing is built
    /// here. The order of RouteScenes matters: index 0 must be the mountain route and index 1 the
    /// lake.
    /// </summary>
    public static void RegisterAll()
    {
        WorldSlotScenes.Register(DeliveryActivity.RouteScenes[0], _ => Build(DeliveryRoutePlan.Mountain()));
        WorldSlotScenes.Register(DeliveryActivity.RouteScenes[1], _ => Build(DeliveryRoutePlan.Lake()));
    }

    /// <summary>A road point's facing: along the road towards the next point (the last one keeps the last segment's).</summary>
    public static Quaternion Facing(IReadOnlyList<Vector3> points, int i)
    {
        // Math.Clamp throws when its upper bound is below its lower one, which is what a list of
        // one point or none would give, so such a list gets the identity facing first.
        if (points.Count < 2) return Quaternion.Identity;
        // With five points, i = 4 is clamped to 3, so the last point looks along the segment from
        // 3 to 4.
        int from = Math.Clamp(i, 0, points.Count - 2);
        var d = points[from + 1] - points[from];
        // Only the heading counts: a climbing road must not tilt the van, spawns or road points
        // that take this rotation. Two points straight above each other have no heading and give
        // identity.
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return Quaternion.Identity;
        // The arguments are x then z because yaw is measured from +z: a road along +z gives 0 and
        // one along +x gives 90 degrees. UnitZ turned by the result therefore points down the
        // road.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    /// <summary>
    /// Everything is placed in the root's space. The groups under the root keep their default pose,
    /// so a local position under a group can be compared directly with one under the root.
    /// </summary>
    public static DeliveryLocation Build(DeliveryRoutePlan plan)
    {
        var root = new GameObject(plan.Scene);
        var t = root.Transform;
        var materials = new TownMaterialSet();
        var track = Group(t, TrackGroup);
        var terrain = Group(t, TerrainGroup);
        var floor = Group(t, FloorGroup);
        var points = plan.Points;
        // Two index schemes run side by side from here: laid[j + 1] is points[j], since the apron
        // comes first. Gates and road points use route indices, the ribbon uses laid ones.
        var laid = Laid(points);

        // The road: asphalt, shoulders and skirts drawn as meshes; each segment collides as one pitched box.
        var road = new MeshData();
        var shoulders = new MeshData();
        var skirts = new MeshData();
        var rails = new MeshData();
        // Segment i runs from laid[i - 1] to laid[i], so the loop starts at 1. With 5 route points
        // there are 7 laid points and 6 segments, the first and last being the aprons.
        for (int i = 1; i < laid.Count; i++)
        {
            var a = laid[i - 1];
            var b = laid[i];
            // The side is taken per point, not per segment, so the end corners of one strip are
            // exactly the start corners of the next and the ribbon has no cracks at a bend.
            var side = Side(laid, i - 1);
            var sideB = Side(laid, i);
            Strip(road, a, b, side, sideB, -DeliveryRoutePlan.RoadHalfWidth, DeliveryRoutePlan.RoadHalfWidth, AsphaltColor, 0.02f);
            Strip(shoulders, a, b, side, sideB, -DeliveryRoutePlan.ShoulderHalfWidth, -DeliveryRoutePlan.RoadHalfWidth, DirtColor, 0f);
            Strip(shoulders, a, b, side, sideB, DeliveryRoutePlan.RoadHalfWidth, DeliveryRoutePlan.ShoulderHalfWidth, DirtColor, 0f);
            Skirt(skirts, a + side * DeliveryRoutePlan.ShoulderHalfWidth, b + sideB * DeliveryRoutePlan.ShoulderHalfWidth, plan.GroundY);
            // The ends are swapped on the left, which flips the cross product in Skirt so that it
            // points away from the road on both sides.
            Skirt(skirts, b - sideB * DeliveryRoutePlan.ShoulderHalfWidth, a - side * DeliveryRoutePlan.ShoulderHalfWidth, plan.GroundY);
            SegmentBox(track, i, a, b, laid);
            if (plan.ByLake)
            {
                // The left rail runs the whole lake route, aprons included, 0.3 m inside the
                // shoulder's edge.
                Rail(rails, track, i, a - side * (DeliveryRoutePlan.ShoulderHalfWidth - 0.3f), b - sideB * (DeliveryRoutePlan.ShoulderHalfWidth - 0.3f));
                // The right rail is for the causeway only. The laid index i is route point i - 1,
                // hence the shift, and the bounds leave out both apron segments, which have no
                // counterpart in the plan: with 7 laid points, i runs from 2 to 5 and the plan is
                // asked about 1 to 4.
                if (i > 1 && i < laid.Count - 1 && plan.OnCauseway(i - 1))
                    Rail(rails, track, i, a + side * (DeliveryRoutePlan.ShoulderHalfWidth - 0.3f), b + sideB * (DeliveryRoutePlan.ShoulderHalfWidth - 0.3f));
            }
        }
        Draw(track, "Road", road, materials.Get(TownMaterials.Asphalt));
        Draw(track, "Shoulders", shoulders, materials.Get(TownMaterials.DirtPath));
        Draw(track, "Embankment", skirts, materials.Get("RockFace"));
        // The mountain route adds no rails, so its buffer is empty and no object is made for it.
        if (!rails.IsEmpty) Draw(track, "GuardRail", rails, materials.Get("GuardRail"));

        BuildGround(terrain, plan, materials);

        // The road points, ordered children of one parent; gates are some of them.
        var roadParent = Group(t, "RoadPoints");
        var roadPoints = new Transform[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var p = new GameObject("RoadPoint_" + i);
            p.Transform.SetParent(roadParent.Transform, false);
            p.Transform.LocalPosition = points[i];
            p.Transform.LocalRotation = Facing(points, i);
            roadPoints[i] = p.Transform;
        }
        // The gates are the road-point transforms themselves, not copies, so moving a road point
        // moves its gate.
        var gates = plan.GatePoints.Select(i => roadPoints[i]).ToArray();
        // Measured along the route points, so the apron before the start is not counted. The array
        // has the same order as gates and GatePoints; DeliveryLocation receives all three as
        // parallel lists.
        var distances = plan.GatePoints.Select(i => DeliveryLocation.DistanceAlongRoad(points, points[i])).ToArray();

        // The van at the first point, its crates on the right shoulder (they start in the bay).
        var start = roadPoints[0];
        var vanStart = new GameObject("VanStart");
        vanStart.Transform.SetParent(t, false);
        // Raised half a metre above the road point, so the van does not begin inside the segment's
        // box.
        vanStart.Transform.LocalPosition = points[0] + new Vector3(0f, 0.5f, 0f);
        vanStart.Transform.LocalRotation = start.LocalRotation;
        // Create takes its yaw in degrees, hence the conversion. It sets the pose through
        // SetPositionAndRotation while given a local position, which agree as long as the root
        // stays unmoved until the van is built.
        var van = DeliveryVanBuilder.Create("DeliveryVan", vanStart.Transform.LocalPosition, Yaw(start.LocalRotation), t);
        var right = Vector3.Transform(Vector3.UnitX, start.LocalRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, start.LocalRotation);
        var cargo = new NetworkedPhysicsProp?[CrateCount];
        var cargoStarts = new Transform?[CrateCount];
        var props = Group(t, "Cargo");
        for (int i = 0; i < CrateCount; i++)
        {
            // The division i / 3 is done on integers before the multiplication, so it gives the
            // row: crate 4 stands 7 m to the right and 1.2 m forward, crate 2 stands 8 m to the
            // right in the first row.
            var at = points[0] + right * (6f + (i % 3)) + forward * (i / 3 * 1.2f);
            cargo[i] = WorldNewProps.Create(CrateKind, at, props.Transform, i);
            cargo[i]!.GameObject.Name = "DeliveryCrate_" + i;
            var s = new GameObject("CrateStart_" + i);
            s.Transform.SetParent(t, false);
            // Read back from the crate rather than from at, so the start mark agrees with where
            // Create really put it.
            s.Transform.LocalPosition = cargo[i]!.Transform.LocalPosition;
            s.Transform.LocalRotation = start.LocalRotation;
            cargoStarts[i] = s.Transform;
        }

        // The recipient's zone on the last stretch, past the last gate.
        var end = points[^1];
        var zone = new GameObject("Recipient");
        zone.Transform.SetParent(t, false);
        // Centred 2 m above the road's end with a height of 6 m, the trigger reaches from 1 m
        // below the road to 5 m above it. It is not turned with the road: its sides follow the
        // axes.
        zone.Transform.LocalPosition = end + new Vector3(0f, 2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(14f, 6f, 14f);
        Marker(zone.Transform, materials);

        var location = root.AddComponent<DeliveryLocation>();
        location.Configure(van, vanStart.Transform, cargo, cargoStarts, box);
        // The gates, their distances and their route indices must stay in one order, and the
        // length is that of the route without its aprons.
        location.ConfigureRoad(roadPoints, gates, distances, plan.GatePoints.ToArray(), DeliveryLocation.Length(points));
        foreach (int g in plan.GatePoints) GatePosts(roadPoints[g], points, g, materials, track.Transform);

        // Four spawn points and four spectator points on the left shoulder by the van.
        var spawns = new Transform?[4];
        var watchers = new Transform?[4];
        for (int k = 0; k < 4; k++)
        {
            // The offsets along the road are -2.25, -0.75, 0.75 and 2.25 m, so the row is centred
            // on the first point. Each spawn stands 1 m up and faces down the road.
            spawns[k] = Point(t, "Spawn_" + k, points[0] - right * 6f + forward * (k * 1.5f - 2.25f) + Vector3.UnitY, start.LocalRotation);
            watchers[k] = Point(t, "Spectator_" + k, points[0] - right * 9.5f + forward * (k * 1.5f - 2.25f) + Vector3.UnitY, start.LocalRotation);
        }
        var arena = root.AddComponent<ActivityArena>();
        arena.Configure(spawns);
        arena.ConfigureSpectators(watchers);
        return location;
    }

    /// <summary>The road as laid: the route's points with an apron before the first and a yard past the last.</summary>
    public static IReadOnlyList<Vector3> Laid(IReadOnlyList<Vector3> points)
    {
        // A new list is filled, so the plan's points stay as they were. At least one point is
        // needed, since the first and last are read without a check.
        var list = new List<Vector3>(points.Count + 2);
        var first = Vector3.Transform(Vector3.UnitZ, Facing(points, 0));
        var last = Vector3.Transform(Vector3.UnitZ, Facing(points, points.Count - 1));
        // Facing is horizontal, so both aprons are level at the height of the point they extend.
        list.Add(points[0] - first * DeliveryRoutePlan.ApronBefore);
        list.AddRange(points);
        list.Add(points[^1] + last * DeliveryRoutePlan.ApronAfter);
        return list;
    }

    /// <summary>
    /// Undoes Facing, in degrees: a rotation that looks along +x gives 90.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }

    /// <summary>The road's right-hand side at a point, horizontal: the average of the segments meeting there.</summary>
    private static Vector3 Side(IReadOnlyList<Vector3> points, int i)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Facing(points, i));
        if (i > 0)
        {
            var before = Vector3.Transform(Vector3.UnitZ, Facing(points, i - 1));
            // Adding two unit headings gives the middle one: +z and +x give a heading of 45
            // degrees. For a road that doubles straight back the sum is close to zero and cannot
            // be normalized, so the outgoing heading is kept.
            var sum = forward + before;
            if (sum.LengthSquared() > 1e-4f) forward = Vector3.Normalize(sum);
        }
        // A quarter turn to the right in the horizontal plane: heading +z gives +x. The result has
        // unit length, so callers can multiply it by a width in metres.
        return new Vector3(forward.Z, 0f, -forward.X);
    }

    /// <summary>
    /// The bounds from and to are signed distances along the side, negative on the left, with from
    /// the smaller. Lift raises the strip above the road line, which is also the top of the
    /// colliders.
    /// </summary>
    private static void Strip(MeshData m, Vector3 a, Vector3 b, Vector3 sideA, Vector3 sideB, float from, float to, Vector4 color, float lift)
    {
        var up = new Vector3(0f, lift, 0f);
        m.AddQuadFacing(a + sideA * from + up, b + sideB * from + up, b + sideB * to + up, a + sideA * to + up, Vector3.UnitY, color);
    }

    /// <summary>
    /// The lower corners keep the x and z of the upper ones, so the bank is a vertical wall down to
    /// groundY whatever the road's height.
    /// </summary>
    private static void Skirt(MeshData m, Vector3 a, Vector3 b, float groundY)
    {
        var outward = Vector3.Cross(Vector3.UnitY, b - a);
        var aLow = new Vector3(a.X, groundY, a.Z);
        var bLow = new Vector3(b.X, groundY, b.Z);
        m.AddQuadFacing(a, b, bLow, aLow, -outward, RockColor);
    }

    private static void SegmentBox(GameObject track, int i, Vector3 a, Vector3 b, IReadOnlyList<Vector3> points)
    {
        var d = b - a;
        float length = d.Length();
        // Points that nearly coincide get no box, since the direction below is divided by the
        // length.
        if (length < 0.01f) return;
        // Overlap more where the road bends, so the outer shoulder has no wedge between boxes.
        var bend = i + 1 < points.Count ? points[i + 1] - b : d;
        // The turn is the horizontal angle to the next segment; the last one has none and compares
        // with itself. The tiny x offset keeps a next segment without horizontal run from
        // normalizing to NaN, and the clamp keeps rounding from taking Acos outside its domain.
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(d.X, 0f, d.Z)),
            Vector3.Normalize(new Vector3(bend.X, 0f, bend.Z) + new Vector3(1e-6f, 0f, 0f))), -1f, 1f));
        // The box is centred, so each end gains half of this: 0.3 m plus the shoulder's half width
        // times tan(turn / 2). A straight road gives 0.6 in all; turns above 1 radian are treated
        // as 1, which stops the tangent from making huge boxes.
        float overlap = 0.6f + 2f * DeliveryRoutePlan.ShoulderHalfWidth * MathF.Tan(Math.Min(turn, 1f) / 2f);
        var go = new GameObject("Segment_" + i);
        go.Transform.SetParent(track.Transform, false);
        var rotation = MathEx.LookRotation(d / length, Vector3.UnitY);
        go.Transform.LocalRotation = rotation;
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        // The box is 1 m thick and moved half of that along its own down direction, so its top
        // face lies on the road line even on a slope.
        go.Transform.LocalPosition = (a + b) / 2f + down * 0.5f;
        go.AddComponent<BoxCollider>().Size = new Vector3(DeliveryRoutePlan.ShoulderHalfWidth * 2f, 1f, length + overlap);
    }

    private static void Rail(MeshData m, GameObject track, int i, Vector3 a, Vector3 b)
    {
        // With a height of 0.5 m the rail spans 0.2 to 0.7 m above the road line.
        var mid = (a + b) / 2f + new Vector3(0f, 0.45f, 0f);
        var d = b - a;
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        var size = new Vector3(0.15f, 0.5f, d.Length() + 0.3f);
        m.BoxYaw(mid, size, yaw, RailColor);
        // On the causeway both rails of a segment get this same name, so a lookup by name cannot
        // tell them apart.
        var go = new GameObject("Rail_" + i);
        go.Transform.SetParent(track.Transform, false);
        go.Transform.LocalPosition = mid;
        go.Transform.LocalRotation = MathEx.LookRotation(d / Math.Max(d.Length(), 0.01f), Vector3.UnitY);
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static void BuildGround(GameObject terrain, DeliveryRoutePlan plan, TownMaterialSet materials)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in plan.Points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) / 2f;
        // Adds 120 m of ground beyond the route's outermost points on each side. Height is left
        // alone because the ground is flat at GroundY.
        var size = max - min + new Vector3(240f, 0f, 240f);
        var ground = new MeshData();
        var y = plan.GroundY;
        ground.AddQuadFacing(new Vector3(centre.X - size.X / 2f, y, centre.Z - size.Z / 2f), new Vector3(centre.X - size.X / 2f, y, centre.Z + size.Z / 2f),
            new Vector3(centre.X + size.X / 2f, y, centre.Z + size.Z / 2f), new Vector3(centre.X + size.X / 2f, y, centre.Z - size.Z / 2f),
            Vector3.UnitY, plan.ByLake ? GrassColor : RockColor);
        var go = Draw(terrain, "Ground", ground, materials.Get(plan.ByLake ? TownMaterials.SteppeGrass : "RockFace"));
        var c = go.AddComponent<BoxCollider>();
        // Two metres thick and centred 1 m down, so its top is level with the drawn ground.
        c.Center = new Vector3(centre.X, y - 1f, centre.Z);
        c.Size = new Vector3(size.X, 2f, size.Z);

        var scenery = new MeshData();
        // A fixed seed gives the same peaks at every build. The draws are taken in order, so an
        // extra one in the loop would change all the peaks after it.
        var rng = new Random(plan.ByLake ? 17 : 5);
        if (plan.ByLake)
        {
            // The water lies 0.6 m above the ground and gets no collider here, so what enters it
            // meets the ground's box below. The centre is one LakeRadius along z, which puts x =
            // 0, z = 0 on the circle of that radius.
            var lakeCentre = new Vector3(0f, y + 0.6f, DeliveryRoutePlan.LakeRadius);
            scenery.Disc(lakeCentre, DeliveryRoutePlan.WaterRadius, 48, WaterColor);
            // The north bay reaching out past the causeway.
            var (from, to) = DeliveryRoutePlan.Causeway;
            // Steps of 5 degrees, each a flat quad. A span that is not a multiple of 5 is
            // overshot: 10 to 22 would end at 25.
            for (float a = from; a < to; a += 5f)
            {
                // Angle 0 points from the centre towards -z and grows towards +x, so P(0,
                // LakeRadius) is at x = 0, z = 0.
                Vector3 P(float deg, float r) => lakeCentre + new Vector3(r * MathF.Sin(deg * MathF.PI / 180f), 0f, -r * MathF.Cos(deg * MathF.PI / 180f));
                scenery.AddQuadFacing(P(a, DeliveryRoutePlan.WaterRadius), P(a + 5f, DeliveryRoutePlan.WaterRadius), P(a + 5f, DeliveryRoutePlan.LakeRadius + 70f),
                    P(a, DeliveryRoutePlan.LakeRadius + 70f), Vector3.UnitY, WaterColor);
            }
            Draw(terrain, "Lake", scenery, materials.Get(TownMaterials.River));
        }
        else
        {
            // Bare peaks round the valley.
            for (int k = 0; k < 10; k++)
            {
                float angle = k * MathF.PI * 2f / 10f;
                // Ten peaks, 36 degrees apart, on an ellipse whose half axes reach 20 m past the
                // ground's edges.
                var at = centre + new Vector3(MathF.Cos(angle) * (size.X / 2f + 20f), 0f, MathF.Sin(angle) * (size.Z / 2f + 20f));
                scenery.Cone(new Vector3(at.X, y, at.Z), 60f + rng.Next(40), 150f + rng.Next(90), 7, RockColor);
            }
            Draw(terrain, "Peaks", scenery, materials.Get("RockFace"));
        }
    }

    private static void GatePosts(Transform gate, IReadOnlyList<Vector3> points, int i, TownMaterialSet materials, Transform parent)
    {
        var m = new MeshData();
        // Uses the same averaged side as the ribbon, so at a bend the posts line up with the
        // shoulder's corners, 0.4 m outside them.
        var side = Side(points, i);
        foreach (float s in new[] { -1f, 1f })
            m.Box(points[i] + side * s * (DeliveryRoutePlan.ShoulderHalfWidth + 0.4f) + new Vector3(0f, 1.2f, 0f), new Vector3(0.25f, 2.4f, 0.25f),
                new Vector4(0.9f, 0.55f, 0.1f, 1f));
        Draw(parent.GameObject, "GatePosts_" + i, m, materials.Get("GatePost"));
    }

    private static void Marker(Transform zone, TownMaterialSet materials)
    {
        var m = new MeshData();
        // The zone's centre is 2 m up, so the plate's middle is 0.05 m above the road's end and
        // its top 0.08 m. Its 14 m sides match the trigger's footprint and must change with it.
        m.Box(new Vector3(0f, -1.95f, 0f), new Vector3(14f, 0.06f, 14f), new Vector4(0.55f, 0.78f, 0.5f, 1f));
        var go = Draw(zone.GameObject, "RecipientPlate", m, materials.Get(TownMaterials.Paving));
        go.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// The mesh is in the parent's space, as the new child keeps a default local pose. The object
    /// is returned so that a caller can add a collider, as BuildGround does.
    /// </summary>
    private static GameObject Draw(GameObject parent, string name, MeshData mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = TownSceneBuilder.ToMesh(mesh, name);
        renderer.SharedMaterial = material;
        return go;
    }

    private static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static Transform Point(Transform parent, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        return go.Transform;
    }
}
