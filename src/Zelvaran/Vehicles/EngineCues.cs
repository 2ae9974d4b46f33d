using System.Numerics;

namespace Zelvaran.Vehicles;

/// <summary>The server's engine cues of one car, ten times a second from its measured motion: the engine speed, a
/// tyre squeal, a first-gear pull-away and a counter that rises with every shift out of first gear. Only the
/// server sees every car move the same way, so it decides and the car publishes.</summary>
public sealed class EngineCues
{
    public const float Interval = 0.1f;

    private float _timer;
    private Vector3 _previousPosition;
    private bool _hasPrevious;
    private float _previousForwardSpeed;
    private int _driver = Vehicle.NoOne;
    private bool _armed;

    public bool Drift { get; private set; }
    public bool FirstGear { get; private set; }
    public uint ShiftSequence { get; private set; }
    public float EngineSpeed { get; private set; }

    /// <summary>One sample of the car as the server sees it.</summary>
    public readonly record struct Sample(int Driver, Vector3 Position, Vector3 FlatForward, bool Grounded, float ServerSpeed);

    public void Restart()
    {
        _timer = 0f;
        _hasPrevious = false;
        _previousForwardSpeed = 0f;
        _driver = Vehicle.NoOne;
        _armed = false;
        Drift = false;
        FirstGear = false;
        ShiftSequence = 0;
        EngineSpeed = 0f;
    }

    private float _gathered;

    /// <summary>Gathers a physics step; true when a sample is due (the car then hands it to <see cref="Apply"/>
    /// and publishes the cues).</summary>
    public bool Gather(float dt)
    {
        _timer += dt;
        if (_timer < Interval) return false;
        _gathered = _timer;
        _timer = 0f;
        return true;
    }

    /// <summary>Works the cues out from the sample over the time gathered; without a tuning only the engine speed.</summary>
    public void Apply(in Sample s, VehicleConfig? config)
    {
        float t = _gathered > 0f ? _gathered : Interval;
        EngineSpeed = s.ServerSpeed;
        if (config == null) return;

        var velocity = _hasPrevious ? (s.Position - _previousPosition) / t : Vector3.Zero;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float e = flat.Length();
        float f = Vector3.Dot(flat, s.FlatForward);
        float alpha = (f - _previousForwardSpeed) / t;
        bool valid = _hasPrevious && s.Driver == _driver && e <= 2f * config.MaxSpeed;
        bool driven = s.Driver != Vehicle.NoOne;

        if (valid && driven)
        {
            if (e <= config.FirstGearStartSpeed) _armed = true;
            if (FirstGear && EngineSoundRules.ShouldShiftUp(FirstGear, f, alpha, s.Grounded, true, config.FirstGearEndSpeed))
                ShiftSequence++;
            FirstGear = EngineSoundRules.FirstGearActive(f, alpha, s.Grounded, true, FirstGear, _armed,
                config.FirstGearEndSpeed, config.FirstGearMinAcceleration);
            if (FirstGear) _armed = false;
            float angle = s.FlatForward == Vector3.Zero || e < 1e-6f ? 0f : CarSimulation.UnsignedAngle(s.FlatForward, flat, 0f);
            Drift = EngineSoundRules.IsDrifting(e, angle, s.Grounded, true, config.DriftMinSpeed, config.DriftMinAngle);
        }
        else
        {
            Drift = false;
            FirstGear = false;
            _armed = e <= config.FirstGearStartSpeed;
        }
        _previousForwardSpeed = f;
        _driver = s.Driver;
        _previousPosition = s.Position;
        _hasPrevious = true;
    }
}
