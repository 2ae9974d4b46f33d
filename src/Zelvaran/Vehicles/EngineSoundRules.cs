namespace Zelvaran.Vehicles;

/// <summary>The engine sound's pure rules: revolutions and loudness by speed, the three layers' cross-fade, when the
/// engine is heard at all, and the conditions under which the server raises a car's squeal, first-gear and
/// shift cues. Speeds in m/s, angles in degrees.</summary>
public static class EngineSoundRules
{
    public const float QuietLoudness = 0.35f;

    public static float InverseLerp(float from, float to, float value)
    {
        if (MathF.Abs(to - from) < 0.00001f) return value >= to ? 1f : 0f;
        return Math.Clamp((value - from) / (to - from), 0f, 1f);
    }

    /// <summary>Share of the top speed, 0..1; 0 for a top speed of nothing.</summary>
    public static float SpeedShare(float speed, float maxSpeed) =>
        maxSpeed <= 0.01f ? 0f : Math.Clamp(MathF.Max(speed, 0f) / maxSpeed, 0f, 1f);

    public static float RpmForSpeed(float speed, float maxSpeed, float idleRpm, float topRpm) =>
        idleRpm + (topRpm - idleRpm) * SpeedShare(speed, maxSpeed);

    /// <summary>0.35 at rest rising linearly to 1 at top speed.</summary>
    public static float VolumeForSpeed(float speed, float maxSpeed, float idleRpm, float topRpm)
    {
        if (idleRpm == topRpm) return QuietLoudness;
        float n = (RpmForSpeed(speed, maxSpeed, idleRpm, topRpm) - idleRpm) / (topRpm - idleRpm);
        if (n < 0f) return QuietLoudness;
        if (n > 1f) return 1f;
        return QuietLoudness + (1f - QuietLoudness) * n;
    }

    /// <summary>The idle layer alone up to halfway to mid, idle into mid up to mid, mid into high up to halfway to
    /// high, the high layer alone above.</summary>
    public static (float Idle, float Mid, float High) LayerVolumes(float rpm, float idleRpm, float midRpm, float highRpm)
    {
        float low = (idleRpm + midRpm) / 2f;
        float top = (midRpm + highRpm) / 2f;
        if (rpm <= low) return (1f, 0f, 0f);
        if (rpm >= top) return (0f, 0f, 1f);
        if (rpm < midRpm)
        {
            float b = InverseLerp(low, midRpm, rpm);
            return (1f - b, b, 0f);
        }
        float a = MathF.Abs(top - midRpm) < 0.00001f ? 0f : InverseLerp(midRpm, top, rpm);
        return (0f, 1f - a, a);
    }

    /// <summary>A driven engine sounds while it moves, and for a while after it stops (a shut-off of 0 or less:
    /// never stops).</summary>
    public static bool EngineAudible(bool driven, float forwardSpeed, float stillTime, float shutoffSeconds, float speedEpsilon) =>
        driven && (MathF.Abs(forwardSpeed) >= speedEpsilon || shutoffSeconds <= 0f || stillTime < shutoffSeconds);

    /// <summary>Sliding sideways, not backwards: the angle between heading and travel below 90°.</summary>
    public static bool IsDrifting(float speed, float angle, bool grounded, bool hasDriver, float minSpeed, float minAngle) =>
        angle < 90f && angle >= minAngle && speed >= minSpeed && grounded && hasDriver;

    public static bool FirstGearActive(float forwardSpeed, float acceleration, bool grounded, bool driver, bool wasActive,
        bool armed, float endSpeed, float minAcceleration) =>
        forwardSpeed > 0f && grounded && driver && forwardSpeed < endSpeed &&
        (wasActive ? acceleration >= -minAcceleration : armed && acceleration >= minAcceleration);

    public static bool ShouldShiftUp(bool wasFirstGear, float forwardSpeed, float acceleration, bool grounded, bool hasDriver,
        float endSpeed) =>
        acceleration > 0f && forwardSpeed >= endSpeed && wasFirstGear && grounded && hasDriver;
}
