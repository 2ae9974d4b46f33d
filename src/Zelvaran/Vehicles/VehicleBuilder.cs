using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.Vehicles;

/// <summary>The town's cars made in code: a flat-shaded body and cabin with windows, bumpers and lamps, one body
/// box whose bottom sits at the four spring points, four wheels on pivots, the seats each with its cabin camera
/// anchor, an exit beside each seat, and four doors with handles (the front two seat the player).</summary>
public static class VehicleBuilder
{
    public const float Mass = 1100f;
    public const float WheelRadius = 0.3f;

    /// <summary>The spring points, lowest corners of the body: front pair first.</summary>
    public static readonly IReadOnlyList<Vector3> SuspensionPoints = new Vector3[]
    {
        new(-0.8f, 0f, 1.45f), new(0.8f, 0f, 1.45f), new(-0.8f, 0f, -1.45f), new(0.8f, 0f, -1.45f),
    };

    /// <summary>Where a wheel turns: a wheel's radius above the ground when the springs carry the car at rest.</summary>
    public const float WheelCentreY = -0.06f;

    /// <summary>A kind of car. Every kind drives on the same tuning; a drift car scores its drifts and has the
    /// counter-steer help.</summary>
    public sealed record Kind(string Id, string NameKey, int Seats, Color Paint, bool Pickup, bool DriftCar = false)
    {
        public VehicleConfig Tuning() => new() { DriftEnabled = DriftCar, CounterSteerAssist = DriftCar };
    }

    public static readonly Kind Sedan = new("Sedan", "vehicle.sedan", 5, new Color(0.72f, 0.74f, 0.76f), false);

    public static readonly Kind Pickup = new("Pickup", "vehicle.pickup", 2, new Color(0.25f, 0.38f, 0.55f), true);

    /// <summary>The district's car: every driving value as it comes, with drift scoring and the counter-steer help.</summary>
    public static readonly Kind Priora = new("Priora", "vehicle.priora", 4, new Color(0.38f, 0.07f, 0.1f), false, DriftCar: true);

    private static readonly IReadOnlyList<Vector3> SeatPoints = new Vector3[]
    {
        new(-0.42f, 0.32f, 0.15f), new(0.42f, 0.32f, 0.15f), new(-0.45f, 0.32f, -0.8f), new(0.45f, 0.32f, -0.8f),
        new(0f, 0.32f, -0.8f),
    };

    /// <summary>A car standing at the pose (its origin, the spring points' height), ready to be a network scene object.</summary>
    public static Vehicle Create(Kind kind, string name, Vector3 position, float yaw, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad));
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        var body = go.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Drag = 0f;
        var half = Vehicle.DefaultHitHalfExtents;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, half.Y, 0f);
        box.Size = half * 2f;

        BuildLook(go.Transform, kind);
        var springs = new Transform?[SuspensionPoints.Count];
        for (int i = 0; i < springs.Length; i++) springs[i] = Child(go.Transform, "Spring_" + i, SuspensionPoints[i]);
        var wheels = new Transform[SuspensionPoints.Count];
        var tyre = Paint("CarTyre", new Color(0.08f, 0.08f, 0.09f));
        var rim = Paint("CarRim", new Color(0.6f, 0.6f, 0.62f));
        for (int i = 0; i < wheels.Length; i++)
        {
            var p = SuspensionPoints[i];
            var pivot = Child(go.Transform, "Wheel_" + i, new Vector3(p.X * 1.06f, WheelCentreY, p.Z));
            Part(pivot, PrimitiveType.Cylinder, tyre, Vector3.Zero, new Vector3(WheelRadius * 2f, 0.11f, WheelRadius * 2f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
            // A spoke shows the roll.
            Part(pivot, PrimitiveType.Cube, rim, new Vector3(MathF.Sign(p.X) * 0.115f, 0f, 0f), new Vector3(0.02f, 0.42f, 0.08f));
            wheels[i] = pivot;
        }

        int seatCount = Math.Min(kind.Seats, SeatPoints.Count);
        var seats = new Transform[seatCount];
        var exits = new Transform?[seatCount];
        for (int s = 0; s < seatCount; s++)
        {
            var seat = Child(go.Transform, "Seat_" + s, SeatPoints[s]);
            Child(seat, "CameraAnchor", new Vector3(0f, 0.68f, 0.05f));
            seats[s] = seat;
            float side = SeatPoints[s].X < 0f ? -1f : SeatPoints[s].X > 0f ? 1f : -1f;
            exits[s] = Child(go.Transform, "Exit_" + s, new Vector3(side * (half.X + 0.75f), 0.3f, SeatPoints[s].Z));
        }

        var vehicle = go.AddComponent<Vehicle>();
        vehicle.Configure(new VehicleParts(kind.Tuning(), seats, exits, springs, kind.NameKey, half, Vehicle.DefaultCenterOfMass));
        BuildDoors(go, kind, half);
        var front = new bool[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) front[i] = SuspensionPoints[i].Z > 0f;
        go.AddComponent<VehicleWheelVisuals>().Configure(wheels, front, Enumerable.Repeat(WheelRadius, wheels.Length).ToArray());
        go.AddComponent<EngineSound>();
        BuildRadio(go, vehicle);
        go.AddComponent<VehicleHud>().Configure(vehicle);
        return vehicle;
    }

    public const float MusicMinDistance = 2f;
    public const float MusicMaxDistance = 25f;
    public const float HornMinDistance = 5f;
    public const float HornMaxDistance = 120f;

    /// <summary>The radio, its music from the dashboard and its horn from the nose, both positional.</summary>
    private static void BuildRadio(GameObject car, Vehicle vehicle)
    {
        var music = Source(car.Transform, "RadioMusic", new Vector3(0f, 0.8f, 0.6f), MusicMinDistance, MusicMaxDistance);
        var horn = Source(car.Transform, "Horn", new Vector3(0f, 0.5f, 2.1f), HornMinDistance, HornMaxDistance);
        car.AddComponent<CarRadio>().Configure(vehicle, music, horn);
    }

    private static AudioSource Source(Transform car, string name, Vector3 at, float min, float max)
    {
        var source = Child(car, name, at).GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = min;
        source.MaxDistance = max;
        return source;
    }

    /// <summary>The four doors, front pair first: each turns outward about its front edge. A pickup's cab is an
    /// extended one, its rear doors short ones onto the space behind the seats.</summary>
    private static void BuildDoors(GameObject car, Kind kind, Vector3 half)
    {
        var doors = car.AddComponent<VehicleDoors>();
        var paint = Paint("CarDoor_" + kind.Id, kind.Paint * 0.92f);
        var handleLook = Paint("CarHandle", new Color(0.12f, 0.12f, 0.12f));
        var leaves = new List<VehicleDoors.Leaf>();
        var specs = new List<(string Name, float Side, float HingeZ, float Length)>
        {
            ("vehicle.door.front_left", -1f, 0.85f, 1.05f), ("vehicle.door.front_right", 1f, 0.85f, 1.05f),
        };
        float rearLength = kind.Pickup ? 0.42f : 0.95f;
        specs.Add(("vehicle.door.rear_left", -1f, -0.22f, rearLength));
        specs.Add(("vehicle.door.rear_right", 1f, -0.22f, rearLength));
        for (int i = 0; i < specs.Count; i++)
        {
            var (nameKey, side, hingeZ, length) = specs[i];
            var pivot = Child(car.Transform, "DoorPivot_" + i, new Vector3(side * (half.X + 0.04f), 0.62f, hingeZ));
            var leaf = Child(pivot, "Door_" + i, new Vector3(0f, 0f, -length / 2f));
            var box = leaf.GameObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.07f, 0.86f, length);
            Part(leaf, PrimitiveType.Cube, paint, Vector3.Zero, new Vector3(0.07f, 0.6f, length));
            Part(leaf, PrimitiveType.Cube, handleLook, new Vector3(side * 0.05f, 0.12f, -length * 0.3f), new Vector3(0.03f, 0.05f, 0.2f));
            leaf.GameObject.AddComponent<VehicleDoorHandle>().Configure(doors, i);
            // Left doors swing their free end to the left (−X), right ones to the right.
            leaves.Add(new VehicleDoors.Leaf(pivot, box, side < 0f ? 70f : -70f, nameKey));
        }
        doors.Configure(new VehicleDoorsConfig(), leaves);
    }

    private static void BuildLook(Transform car, Kind kind)
    {
        var paint = Paint("CarPaint_" + kind.Id, kind.Paint);
        // Tinted, see-through glass, so that the cabin view looks out.
        var glass = new Material(Shader.Sprite, "CarGlass") { Color = new Color(0.45f, 0.6f, 0.7f, 0.3f), RenderQueue = 3000, DoubleSided = true };
        var trim = Paint("CarTrim", new Color(0.1f, 0.1f, 0.11f));
        var head = Paint("CarHeadlamp", new Color(0.95f, 0.93f, 0.8f));
        head.EmissionColor = new Color(0.5f, 0.48f, 0.4f);
        var tail = Paint("CarTaillamp", new Color(0.75f, 0.08f, 0.06f));
        tail.EmissionColor = new Color(0.3f, 0.02f, 0.02f);
        var look = Child(car, "Look", Vector3.Zero);

        // Lower body from the spring points up, then the cabin: a pickup's cabin sits forward of an open bed.
        Part(look, PrimitiveType.Cube, paint, new Vector3(0f, 0.32f, 0f), new Vector3(1.86f, 0.64f, 4.5f));
        float cabinZ = kind.Pickup ? 0.2f : -0.3f;
        float cabinLength = kind.Pickup ? 1.8f : 2.4f;
        // The cabin is hollow: a roof on four pillars, glass between them.
        float front = cabinZ + cabinLength / 2f, back = cabinZ - cabinLength / 2f;
        Part(look, PrimitiveType.Cube, paint, new Vector3(0f, 1.17f, cabinZ), new Vector3(1.62f, 0.06f, cabinLength - 0.1f));
        foreach (float x in new[] { -0.78f, 0.78f })
        foreach (float z in new[] { front - 0.12f, back + 0.08f })
            Part(look, PrimitiveType.Cube, paint, new Vector3(x, 0.9f, z), new Vector3(0.07f, 0.52f, 0.08f));
        foreach (float x in new[] { -0.79f, 0.79f })
            Part(look, PrimitiveType.Cube, glass, new Vector3(x, 0.9f, cabinZ), new Vector3(0.02f, 0.5f, cabinLength - 0.25f));
        Part(look, PrimitiveType.Cube, glass, new Vector3(0f, 0.9f, front - 0.12f), new Vector3(1.5f, 0.5f, 0.02f));
        Part(look, PrimitiveType.Cube, glass, new Vector3(0f, 0.9f, back + 0.08f), new Vector3(1.5f, 0.5f, 0.02f));
        if (kind.Pickup)
        {
            // The bed's walls.
            Part(look, PrimitiveType.Cube, paint, new Vector3(-0.9f, 0.8f, -1.5f), new Vector3(0.06f, 0.35f, 1.45f));
            Part(look, PrimitiveType.Cube, paint, new Vector3(0.9f, 0.8f, -1.5f), new Vector3(0.06f, 0.35f, 1.45f));
            Part(look, PrimitiveType.Cube, paint, new Vector3(0f, 0.8f, -2.22f), new Vector3(1.86f, 0.35f, 0.06f));
        }
        Part(look, PrimitiveType.Cube, trim, new Vector3(0f, 0.18f, 2.28f), new Vector3(1.9f, 0.2f, 0.12f));
        Part(look, PrimitiveType.Cube, trim, new Vector3(0f, 0.18f, -2.28f), new Vector3(1.9f, 0.2f, 0.12f));
        foreach (float x in new[] { -0.68f, 0.68f })
        {
            Part(look, PrimitiveType.Cube, head, new Vector3(x, 0.45f, 2.26f), new Vector3(0.36f, 0.14f, 0.04f));
            Part(look, PrimitiveType.Cube, tail, new Vector3(x, 0.45f, -2.26f), new Vector3(0.3f, 0.14f, 0.04f));
        }
    }

    private static Material Paint(string name, Color color) => new(Shader.Lit, name) { Color = color };

    internal static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    internal static GameObject Part(Transform parent, PrimitiveType type, Material material, Vector3 localPosition,
        Vector3 scale, Quaternion? rotation = null)
    {
        var go = Primitives.Create(type, material, "Part");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale;
        return go;
    }
}
