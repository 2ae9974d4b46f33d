using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Vehicles;

namespace Zelvaran.Activities.Delivery;

/// <summary>One expedition route inside its scene: the van and its start, the crates and theirs, the recipient's zone,
/// the road's centre line, the gates with their along-road distances and road-point indices, and the road's length.
/// Every enabled route is listed, so the activity finds the loaded one by its scene's name.</summary>
public sealed class DeliveryLocation : Component
{
    private static readonly List<DeliveryLocation> LoadedList = new();

    private Vehicle? _van;
    private Transform? _vanStart;
    private NetworkedPhysicsProp?[] _cargo = Array.Empty<NetworkedPhysicsProp?>();
    private Transform?[] _cargoStart = Array.Empty<Transform?>();
    private BoxCollider? _destination;
    private Transform[] _roadPoints = Array.Empty<Transform>();
    private Transform[] _routeGates = Array.Empty<Transform>();
    private float[] _gateDistances = Array.Empty<float>();
    private int[] _gateRoadPoints = Array.Empty<int>();
    private float _routeLength;

    /// <summary>Every enabled route, in order of enabling.</summary>
    public static IReadOnlyList<DeliveryLocation> Loaded => LoadedList;

    public Vehicle? Van => _van;
    public Transform? VanStart => _vanStart;
    public IReadOnlyList<NetworkedPhysicsProp?> Cargo => _cargo;
    public IReadOnlyList<Transform?> CargoStart => _cargoStart;
    public BoxCollider? Destination => _destination;
    public IReadOnlyList<Transform> RoadPoints => _roadPoints;
    public IReadOnlyList<Transform> RouteGates => _routeGates;
    public IReadOnlyList<float> GateDistances => _gateDistances;
    public float RouteLength => _routeLength;

    /// <summary>The route's property: van, start pose, crates with their start poses and the recipient's zone.</summary>
    public void Configure(Vehicle? van, Transform? vanStart, NetworkedPhysicsProp?[]? cargo, Transform?[]? cargoStart,
        BoxCollider? destination)
    {
        _van = van;
        _vanStart = vanStart;
        _cargo = cargo ?? Array.Empty<NetworkedPhysicsProp?>();
        _cargoStart = cargoStart ?? Array.Empty<Transform?>();
        _destination = destination;
    }

    /// <summary>The road: its points in driving order and the gates, each standing at the road point of the same
    /// index in <paramref name="gateRoadPoints"/>, with the along-road distances the scene's builder measured.</summary>
    public void ConfigureRoad(Transform[]? roadPoints, Transform[]? routeGates, float[]? gateDistances, int[]? gateRoadPoints,
        float routeLength)
    {
        _roadPoints = roadPoints ?? Array.Empty<Transform>();
        _routeGates = routeGates ?? Array.Empty<Transform>();
        _gateDistances = gateDistances ?? Array.Empty<float>();
        _gateRoadPoints = gateRoadPoints ?? Array.Empty<int>();
        _routeLength = float.IsFinite(routeLength) ? Math.Max(0f, routeLength) : 0f;
    }

    /// <summary>The first enabled, living route whose object lies in a scene of exactly that name.</summary>
    public static DeliveryLocation? Find(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return null;
        foreach (var location in LoadedList)
            if (IsAlive(location) && string.Equals(location.GameObject.Scene.Name, sceneName, StringComparison.Ordinal))
                return location;
        return null;
    }

    public static void ResetStatics() => LoadedList.Clear();

    /// <summary>The along-road distance the van has covered once it passed <paramref name="count"/> gates.</summary>
    public float PassedDistance(int count) => count > 0 && count <= _gateDistances.Length ? _gateDistances[count - 1] : 0f;

    /// <summary>The road point index at which gate <paramref name="gate"/> stands; its place among its siblings when
    /// the builder stored none.</summary>
    public int GateRoadPoint(int gate)
    {
        if (gate < 0 || gate >= _routeGates.Length) return -1;
        if (gate < _gateRoadPoints.Length) return _gateRoadPoints[gate];
        return _routeGates[gate].GetSiblingIndex();
    }

    /// <summary>The along-road distance of the polyline point nearest to the position.</summary>
    public float DistanceAlongRoad(Vector3 position)
    {
        if (_roadPoints.Length < 2) return 0f;
        float sum = 0f;
        float best = float.PositiveInfinity;
        float result = 0f;
        for (int i = 1; i < _roadPoints.Length; i++)
        {
            var start = _roadPoints[i - 1].Position;
            Step(start, _roadPoints[i].Position, position, ref sum, ref best, ref result);
        }
        return result;
    }

    /// <summary>The same measure over plain points, for a scene's builder that computes its gate distances.</summary>
    public static float DistanceAlongRoad(IReadOnlyList<Vector3> points, Vector3 position)
    {
        if (points == null || points.Count < 2) return 0f;
        float sum = 0f;
        float best = float.PositiveInfinity;
        float result = 0f;
        for (int i = 1; i < points.Count; i++) Step(points[i - 1], points[i], position, ref sum, ref best, ref result);
        return result;
    }

    /// <summary>The whole polyline's length.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    // One segment: a strictly nearer segment wins, so on a tie the earlier one stays.
    private static void Step(Vector3 start, Vector3 end, Vector3 position, ref float sum, ref float best, ref float result)
    {
        var v = end - start;
        float length = v.Length();
        float t = length <= 0f ? 0f : Math.Clamp(Vector3.Dot(position - start, v) / (length * length), 0f, 1f);
        float squared = Vector3.DistanceSquared(position, start + v * t);
        if (squared < best)
        {
            best = squared;
            result = sum + length * t;
        }
        sum += length;
    }

    protected override void OnEnable()
    {
        if (!LoadedList.Contains(this)) LoadedList.Add(this);
    }

    protected override void OnDisable() => LoadedList.Remove(this);

    protected override void OnDestroy() => LoadedList.Remove(this);
}
