using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Networking;

namespace Zelvaran.Vehicles;

/// <summary>The server's drift scoring of one car: a sample every <see cref="VehicleConfig.DriftSampleSeconds"/>
/// of the driver's slide from the car's measured motion, one <see cref="DriftSeries"/> per driver that lives as
/// long as the car, and the car's record with its holder. What it publishes the car carries to everybody.</summary>
public sealed class DriftScoring
{
    private readonly Dictionary<int, DriftSeries> _drivers = new();
    private DriftSeries? _series;
    private int _driver = Vehicle.NoOne;
    private Vector3 _previous;
    private bool _hasPrevious;
    private float _sampleTime;
    private double _publishAt;

    public int Record { get; private set; }
    public string Leader { get; private set; } = "";
    public DriftSeries? Current => _series;

    /// <summary>What to publish after a tick (null: nothing this time).</summary>
    public readonly record struct Published(int Points, int Multiplier, int PersonalBest, bool Full);

    public Published? Tick(float dt, int driver, Engine.Transform car, CarSimulation? simulation, double now, VehicleConfig config)
    {
        var position = car.Position;
        _sampleTime += dt;
        if (_sampleTime < config.DriftSampleSeconds) return null;
        float t = _sampleTime;
        _sampleTime = 0f;
        var velocity = _hasPrevious ? (position - _previous) / t : Vector3.Zero;
        _previous = position;
        _hasPrevious = true;
        if (driver != _driver)
        {
            _series?.Cancel();
            _driver = driver;
            _series = null;
            if (driver != Vehicle.NoOne && !_drivers.TryGetValue(driver, out _series)) _drivers[driver] = _series = new DriftSeries();
            velocity = Vector3.Zero;
        }
        if (_series == null) return new Published(0, 0, 0, Full: false);
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.Length() > DriverPoseRules.PlausibleSpeed(config)) _series.Cancel();
        else
        {
            bool grounded = (simulation?.CountGrounded(config) ?? 0) >= 2 && Vector3.Dot(car.Up, Vector3.UnitY) > 0.7f;
            var flatForward = CarSimulation.FlatForward(car);
            float angle = flatForward == Vector3.Zero || flat.LengthSquared() < 1e-12f ? 0f : CarSimulation.UnsignedAngle(flatForward, flat, 0f);
            _series.Tick(flat.Length(), angle, grounded, t, config);
        }
        if (_series.Best > Record)
        {
            Record = _series.Best;
            Leader = NameOf(driver);
        }
        if (now < _publishAt) return null;
        _publishAt = now + config.DriftSampleSeconds;
        return new Published((int)MathF.Floor(_series.Points), _series.Multiplier, _series.Best, Full: true);
    }

    /// <summary>A knock that loses the series: fast enough, and against something steep (a wall or a car, not the ground).</summary>
    public static bool IsHardKnock(float relativeSpeed, ReadOnlySpan<Engine.ContactPoint> contacts, VehicleConfig config)
    {
        if (!config.DriftEnabled || relativeSpeed < config.DriftCollisionSpeed) return false;
        foreach (var contact in contacts)
            if (MathF.Abs(contact.Normal.Y) < 0.65f) return true;
        return false;
    }

    public void CancelCurrent() => _series?.Cancel();

    public void Restart()
    {
        _hasPrevious = false;
        _sampleTime = 0f;
    }

    internal static string NameOf(int clientId) =>
        ServiceLocator.TryGet<PlayerSession>(out var session) && session != null && session.TryGet(clientId, out var entry) && entry != null
            ? entry.Name
            : "#" + clientId;
}
