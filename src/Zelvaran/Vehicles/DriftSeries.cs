namespace Zelvaran.Vehicles;

/// <summary>One driver's drift scoring in one car: points gather while the car slides within the angle window,
/// the multiplier grows with the length of the series, and a series is banked once the car has stopped sliding
/// for the grace time. A slide that resumes within it carries the same series on.</summary>
public sealed class DriftSeries
{
    private float _gap;
    private float _time;

    public float Points { get; private set; }
    public int Multiplier { get; private set; } = 1;
    public int Banked { get; private set; }
    public int Best { get; private set; }
    public bool Sliding { get; private set; }

    public void Tick(float speed, float slipAngle, bool grounded, float seconds, VehicleConfig config)
    {
        if (seconds <= 0f || !float.IsFinite(speed) || float.IsNaN(slipAngle))
        {
            Cancel();
            return;
        }
        Sliding = grounded && speed >= config.DriftMinSpeed && slipAngle >= config.DriftMinAngle && slipAngle <= config.DriftMaxAngle;
        if (Sliding)
        {
            _gap = 0f;
            _time += seconds;
            Multiplier = Math.Min(config.DriftMaxMultiplier, (int)MathF.Floor(_time / config.DriftMultiplierSeconds) + 1);
            float speedFactor = Math.Clamp(speed / config.DriftMinSpeed, 1f, 3f);
            float angleFactor = config.DriftMaxAngle > 0f ? Math.Clamp(slipAngle / config.DriftMaxAngle, 0f, 1f) : 0f;
            Points += config.DriftPointsPerSecond * seconds * Multiplier * speedFactor * angleFactor;
            return;
        }
        if (Points <= 0f) return;
        _gap += seconds;
        if (_gap < config.DriftGrace) return;
        int banked = (int)MathF.Floor(Points);
        Banked += banked;
        Best = Math.Max(Best, banked);
        _gap = 0f;
        _time = 0f;
        Points = 0f;
        Multiplier = 1;
    }

    /// <summary>Throws the running series away; what is banked stays.</summary>
    public void Cancel()
    {
        Sliding = false;
        _gap = 0f;
        _time = 0f;
        Points = 0f;
        Multiplier = 1;
    }
}
