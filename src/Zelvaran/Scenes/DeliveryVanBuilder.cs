/*
 * Assembles the drivable delivery van from boxes, in its own space with x to the right, y up and z
 * forward. Create makes the networked body and its colliders, has BuildLook add the visible shell,
 * then places springs, wheels, seats and exits, and passes them to Vehicle before BuildDoors hangs
 * the doors. Colliders and look are separate sets of boxes with the same measures, so a change of
 * shape must be made in both. Springs, seats and doors are each known by index, and their order in
 * the tables is what ties the parts together.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Vehicles;

namespace Zelvaran.Scenes;

/// <summary>The delivery van, built like the town's cars: a heavy box van with a cab, a middle bench and a cargo bay
/// behind it whose floor a crate posed at a slot centre rests on, four doors (the two front ones seat the player, a
/// side door onto the bench and bay, a rear door onto the bay) and walls that collide as separate boxes, so that a
/// loose crate can lie in the bay.</summary>
public static class DeliveryVanBuilder
{
    public const float Mass = 1800f;
    public const string NameKey = "vehicle.van";

    /// <summary>The bay's floor in the van's space: a crate of 0.6 m height centred at a slot (y 1.25) stands on it.</summary>
    public const float BayFloor = 0.95f;

    /// <summary>
    /// These four bound the shell: 2 m wide and, from Back to Front, 4.5 m long with its middle at
    /// z = 0.15.
    /// </summary>
    public const float HalfWidth = 1.0f;
    public const float Front = 2.4f;
    public const float Back = -2.1f;
    public const float Roof = 2.35f;
    /// <summary>
    /// Written out rather than derived: 1.0 is HalfWidth, 2.25 is half the 4.5 m length, and 1.2 is
    /// about half the height to the top of the roof. Keep them in step with the constants above.
    /// </summary>
    public static readonly Vector3 HitHalfExtents = new(1.0f, 1.2f, 2.25f);
    /// <summary>
    /// Set below the bay's floor, inside the chassis box; a low centre of mass makes a tall van
    /// harder to tip over.
    /// </summary>
    public static readonly Vector3 CenterOfMass = new(0f, 0.55f, 0.1f);

    /// <summary>
    /// Front left, front right, rear left, rear right. Springs, wheels and the front flags all use
    /// this index, and a positive z is what marks a front wheel.
    /// </summary>
    public static readonly IReadOnlyList<Vector3> SpringPoints = new Vector3[]
    {
        new(-0.85f, 0f, 1.55f), new(0.85f, 0f, 1.55f), new(-0.85f, 0f, -1.45f), new(0.85f, 0f, -1.45f),
    };

    /// <summary>
    /// Seats 0 and 1 are the cab's left and right, 2 and 3 the bench's. Create picks the exit side
    /// by this index, so reordering the seats moves their exits.
    /// </summary>
    private static readonly IReadOnlyList<Vector3> SeatPoints = new Vector3[]
    {
        new(-0.45f, 1.0f, 1.3f), new(0.45f, 1.0f, 1.3f), new(-0.45f, 1.0f, 0.45f), new(0.45f, 1.0f, 0.45f),
    };

    /// <summary>The van's springs carry 1800 kg as a car's carry 1100.</summary>
    public static VehicleConfig Tuning() => new()
    {
        SpringStiffness = 49000f,
        SpringDamping = 4100f,
        MaxSpeed = 22f,
        Acceleration = 6f,
    };

    /// <summary>
    /// The yaw is in degrees. The parent is set before the pose, so the pose is applied to a van
    /// already in its place in the hierarchy; without a parent the van is left at the top level.
    /// </summary>
    public static Vehicle Create(string name, Vector3 position, float yaw, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad));
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        var body = go.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Drag = 0f;

        var t = go.Transform;
        float length = Front - Back, midZ = (Front + Back) / 2f;
        // The chassis up to the bay's floor, the walls and roof of the box, the cab's nose.
        Solid(t, "Chassis", new Vector3(0f, BayFloor / 2f, midZ), new Vector3(HalfWidth * 2f, BayFloor, length));
        // Runs the full bay, from z = -2.1 to 0.9, with its outer face flush with HalfWidth: the
        // centre at -0.96 and a thickness of 0.08 give -1.0 to -0.92.
        Solid(t, "WallLeft", new Vector3(-HalfWidth + 0.04f, (BayFloor + Roof) / 2f, (Back + 0.9f) / 2f), new Vector3(0.08f, Roof - BayFloor, 0.9f - Back));
        // Only the rear 0.9 m, from -2.1 to -1.2, is walled on the right. The 2.1 m left open up
        // to z = 0.9 is exactly the side door's length, so -1.2 must change together with the door
        // table. There is no rear wall, as the rear door closes that end.
        Solid(t, "WallRight", new Vector3(HalfWidth - 0.04f, (BayFloor + Roof) / 2f, (Back + -1.2f) / 2f), new Vector3(0.08f, Roof - BayFloor, -1.2f - Back));
        // Rests on top of the walls, from 2.35 to 2.43, so the bay keeps its full inner height of
        // 1.4 m.
        Solid(t, "Roof", new Vector3(0f, Roof + 0.04f, midZ), new Vector3(HalfWidth * 2f, 0.08f, length));
        // Fills z 1.7 to 2.4 up to a height of 1.55, in front of the cab seats at z = 1.3.
        Solid(t, "Nose", new Vector3(0f, BayFloor + 0.3f, 2.05f), new Vector3(HalfWidth * 2f, 0.6f, 0.7f));

        BuildLook(t);
        var springs = new Transform?[SpringPoints.Count];
        for (int i = 0; i < springs.Length; i++) springs[i] = VehicleBuilder.Child(t, "Spring_" + i, SpringPoints[i]);
        var tyre = Paint("VanTyre", new Color(0.08f, 0.08f, 0.09f));
        var rim = Paint("VanRim", new Color(0.55f, 0.55f, 0.57f));
        var wheels = new Transform[SpringPoints.Count];
        for (int i = 0; i < wheels.Length; i++)
        {
            var p = SpringPoints[i];
            // The wheel stands a little outside its spring: 0.85 * 1.08 puts it at x = 0.918.
            var pivot = VehicleBuilder.Child(t, "Wheel_" + i, new Vector3(p.X * 1.08f, VehicleBuilder.WheelCentreY, p.Z));
            // The quarter turn about z lays the cylinder's axis across the van, so that it rolls
            // along z.
            VehicleBuilder.Part(pivot, PrimitiveType.Cylinder, tyre, Vector3.Zero,
                new Vector3(VehicleBuilder.WheelRadius * 2f, 0.12f, VehicleBuilder.WheelRadius * 2f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
            // The sign of x puts the rim bar on the outer face: at -0.12 for left wheels and +0.12
            // for right ones.
            VehicleBuilder.Part(pivot, PrimitiveType.Cube, rim, new Vector3(MathF.Sign(p.X) * 0.12f, 0f, 0f), new Vector3(0.02f, 0.42f, 0.08f));
            wheels[i] = pivot;
        }

        var seats = new Transform[SeatPoints.Count];
        var exits = new Transform?[SeatPoints.Count];
        for (int s = 0; s < seats.Length; s++)
        {
            var seat = VehicleBuilder.Child(t, "Seat_" + s, SeatPoints[s]);
            // A child of the seat, so it follows the seat: the eye point comes out at y = 1.68 in
            // the van's space.
            VehicleBuilder.Child(seat, "CameraAnchor", new Vector3(0f, 0.68f, 0.05f));
            seats[s] = seat;
            // The bench leaves by the side door on the right; the cab by its own doors.
            float side = s == 0 ? -1f : 1f;
            // Exits lie 0.75 m outside the body, at x = -1.75 for seat 0 and 1.75 for the others.
            // Seats 2 and 3 share z = 0.45, so their exit points coincide.
            exits[s] = VehicleBuilder.Child(t, "Exit_" + s, new Vector3(side * (HalfWidth + 0.75f), 0.3f, SeatPoints[s].Z));
        }

        var vehicle = go.AddComponent<Vehicle>();
        vehicle.Configure(new VehicleParts(Tuning(), seats, exits, springs, NameKey, HitHalfExtents, CenterOfMass));
        BuildDoors(go);
        var front = new bool[wheels.Length];
        // Gives true, true, false, false for the present spring points.
        for (int i = 0; i < wheels.Length; i++) front[i] = SpringPoints[i].Z > 0f;
        // The three arrays are parallel, one entry per wheel, with the same radius for all four.
        go.AddComponent<VehicleWheelVisuals>().Configure(wheels, front, Enumerable.Repeat(VehicleBuilder.WheelRadius, wheels.Length).ToArray());
        return vehicle;
    }

    /// <summary>Doors 0 and 1 at the cab, 2 the side door onto bench and bay on the right, 3 the rear door.</summary>
    private static void BuildDoors(GameObject van)
    {
        // Added before the leaves because every handle needs a reference to it, but configured
        // last, once the list of leaves is complete.
        var doors = van.AddComponent<VehicleDoors>();
        var paint = Paint("VanDoor", new Color(0.78f, 0.8f, 0.74f));
        var handleLook = Paint("VanHandle", new Color(0.12f, 0.12f, 0.12f));
        var leaves = new List<VehicleDoors.Leaf>();
        var t = van.Transform;
        // The leaf is 0.1 m lower than the opening: 1.3 m high and centred at y = 1.62, it spans
        // 0.97 to 2.27 and so clears both the bay's floor and the roof.
        float height = Roof - BayFloor - 0.1f;
        float y = BayFloor + height / 2f + 0.02f;
        // Side doors: pivot at the front edge, the leaf running back along z.
        (string Key, float Side, float HingeZ, float Length)[] sides =
        {
            ("vehicle.door.front_left", -1f, 1.9f, 0.95f),
            ("vehicle.door.front_right", 1f, 1.9f, 0.95f),
            ("vehicle.door.side", 1f, 0.9f, 2.1f),
        };
        // The index i goes to the handle and is also the leaf's place in the list, so rows of the
        // table must keep their order.
        for (int i = 0; i < sides.Length; i++)
        {
            var (key, side, hingeZ, length) = sides[i];
            var pivot = VehicleBuilder.Child(t, "DoorPivot_" + i, new Vector3(side * (HalfWidth + 0.03f), y, hingeZ));
            // Shifted back by half its length, so the front edge is on the pivot and turning the
            // pivot swings the leaf like a hinge. The side door covers z = 0.9 to -1.2, the gap
            // beside WallRight.
            var leaf = VehicleBuilder.Child(pivot, "Door_" + i, new Vector3(0f, 0f, -length / 2f));
            var box = leaf.GameObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.07f, height, length);
            VehicleBuilder.Part(leaf, PrimitiveType.Cube, paint, Vector3.Zero, new Vector3(0.07f, height, length));
            // At 0.35 of the length behind the leaf's centre, the handle is 0.85 of the length
            // away from the hinge, on the outer face.
            VehicleBuilder.Part(leaf, PrimitiveType.Cube, handleLook, new Vector3(side * 0.05f, 0f, -length * 0.35f), new Vector3(0.03f, 0.05f, 0.2f));
            leaf.GameObject.AddComponent<VehicleDoorHandle>().Configure(doors, i);
            // A positive turn about y carries a leaf lying along -z towards -x, so the left door
            // opens outwards with +70 and the right ones with -70.
            leaves.Add(new VehicleDoors.Leaf(pivot, box, side < 0f ? 70f : -70f, key));
        }
        // The rear door: hinged at the back's left edge, swinging out behind the van.
        var rearPivot = VehicleBuilder.Child(t, "DoorPivot_3", new Vector3(-HalfWidth, y, Back - 0.03f));
        // The leaf's centre is one HalfWidth from the hinge, so when closed it covers the whole
        // back from x = -1 to 1.
        var rearLeaf = VehicleBuilder.Child(rearPivot, "Door_3", new Vector3(HalfWidth, 0f, 0f));
        var rearBox = rearLeaf.GameObject.AddComponent<BoxCollider>();
        rearBox.Size = new Vector3(HalfWidth * 2f, height, 0.07f);
        VehicleBuilder.Part(rearLeaf, PrimitiveType.Cube, paint, Vector3.Zero, new Vector3(HalfWidth * 2f, height, 0.07f));
        VehicleBuilder.Part(rearLeaf, PrimitiveType.Cube, handleLook, new Vector3(0.7f, 0f, -0.05f), new Vector3(0.2f, 0.05f, 0.03f));
        // The literal 3 must equal this leaf's place in the list, right after the three side
        // doors; a new side door would shift it.
        rearLeaf.GameObject.AddComponent<VehicleDoorHandle>().Configure(doors, 3);
        // Turning by 100 degrees takes the leaf just past square: its free edge goes from x = 1 to
        // about x = -1.35, z = -4.1, leaving the opening clear for loading.
        leaves.Add(new VehicleDoors.Leaf(rearPivot, rearBox, 100f, "vehicle.door.rear"));
        doors.Configure(new VehicleDoorsConfig(), leaves);
    }

    private static void BuildLook(Transform van)
    {
        var body = Paint("VanPaint", new Color(0.78f, 0.8f, 0.74f));
        var trim = Paint("VanTrim", new Color(0.1f, 0.1f, 0.11f));
        // The alpha of 0.35 lets the cab show through, and drawing both faces keeps the windscreen
        // visible from the seats as well.
        var glass = new Material(Shader.Sprite, "VanGlass") { Color = new Color(0.45f, 0.6f, 0.7f, 0.35f), RenderQueue = 3000, DoubleSided = true };
        var floor = Paint("VanBayFloor", new Color(0.36f, 0.28f, 0.2f));
        var head = Paint("VanHeadlamp", new Color(0.95f, 0.93f, 0.8f));
        head.EmissionColor = new Color(0.5f, 0.48f, 0.4f);
        var tail = Paint("VanTaillamp", new Color(0.75f, 0.08f, 0.06f));
        tail.EmissionColor = new Color(0.3f, 0.02f, 0.02f);
        var stripe = Paint("VanStripe", new Color(0.75f, 0.2f, 0.12f));
        var look = VehicleBuilder.Child(van, "Look", Vector3.Zero);
        float length = Front - Back, midZ = (Front + Back) / 2f;
        VehicleBuilder.Part(look, PrimitiveType.Cube, body, new Vector3(0f, 0.55f, midZ), new Vector3(HalfWidth * 2f, 0.8f, length));
        // The plate is 0.02 thick and centred 0.01 below BayFloor, so its top is level with the
        // chassis collider on which the crates rest.
        VehicleBuilder.Part(look, PrimitiveType.Cube, floor, new Vector3(0f, BayFloor - 0.01f, (Back + 0.9f) / 2f), new Vector3(HalfWidth * 1.9f, 0.02f, 0.9f - Back));
        // From here to the nose the boxes repeat the measures given to Solid in Create; if only
        // one set is changed, the van collides where nothing is drawn or the reverse.
        VehicleBuilder.Part(look, PrimitiveType.Cube, body, new Vector3(-HalfWidth + 0.04f, (BayFloor + Roof) / 2f, (Back + 0.9f) / 2f), new Vector3(0.08f, Roof - BayFloor, 0.9f - Back));
        VehicleBuilder.Part(look, PrimitiveType.Cube, body, new Vector3(HalfWidth - 0.04f, (BayFloor + Roof) / 2f, (Back - 1.2f) / 2f), new Vector3(0.08f, Roof - BayFloor, -1.2f - Back));
        VehicleBuilder.Part(look, PrimitiveType.Cube, body, new Vector3(0f, Roof + 0.04f, midZ), new Vector3(HalfWidth * 2f, 0.08f, length));
        VehicleBuilder.Part(look, PrimitiveType.Cube, body, new Vector3(0f, BayFloor + 0.3f, 2.05f), new Vector3(HalfWidth * 2f, 0.6f, 0.7f));
        VehicleBuilder.Part(look, PrimitiveType.Cube, glass, new Vector3(0f, 1.9f, 2.2f), new Vector3(HalfWidth * 1.9f, 0.8f, 0.02f));
        // On the left only, since the side door takes up most of the right flank. It stands 0.01 m
        // proud of the wall.
        VehicleBuilder.Part(look, PrimitiveType.Cube, stripe, new Vector3(-HalfWidth - 0.01f, 1.35f, -0.6f), new Vector3(0.02f, 0.18f, 2.8f));
        VehicleBuilder.Part(look, PrimitiveType.Cube, trim, new Vector3(0f, 0.2f, Front), new Vector3(HalfWidth * 2.05f, 0.22f, 0.12f));
        VehicleBuilder.Part(look, PrimitiveType.Cube, trim, new Vector3(0f, 0.2f, Back), new Vector3(HalfWidth * 2.05f, 0.22f, 0.12f));
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            // The lamps are centred 0.01 m beyond the body's ends, so they show in front of the
            // paint instead of being buried in it.
            VehicleBuilder.Part(look, PrimitiveType.Cube, head, new Vector3(x, 0.7f, Front + 0.01f), new Vector3(0.34f, 0.16f, 0.04f));
            VehicleBuilder.Part(look, PrimitiveType.Cube, tail, new Vector3(x, 0.7f, Back - 0.01f), new Vector3(0.24f, 0.2f, 0.04f));
        }
        // The bench behind the cab.
        VehicleBuilder.Part(look, PrimitiveType.Cube, trim, new Vector3(0f, 1.15f, 0.35f), new Vector3(1.7f, 0.3f, 0.5f));
    }

    /// <summary>
    /// The collider goes on the given object itself, not on a child, so all the shell's boxes sit
    /// beside the van's Rigidbody and their centres are in the van's space.
    /// </summary>
    private static void Solid(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var c = parent.GameObject.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
    }

    /// <summary>
    /// Every call makes a new Material, so vans share none, and the doors can be recoloured apart
    /// from the body although both start with the same colour.
    /// </summary>
    private static Material Paint(string name, Color color) => new(Shader.Lit, name) { Color = color };
}
