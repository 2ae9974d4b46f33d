namespace Zelvaran.Vehicles;

/// <summary>The pure sums of a car's handling: steering, drive, brakes, tyre grip and springs. Angles are in
/// degrees, speeds in m/s, accelerations in m/s² unless a name says otherwise.</summary>
public static class CarMath
{
    /// <summary>The front-wheel angle the driver asks for: wide when slow, narrow at the reference speed.</summary>
    public static float SteerAngle(float speed, float steerInput, VehicleConfig config)
    {
        float reference = config.SteerReferenceSpeed > 0f ? config.SteerReferenceSpeed : config.MaxSpeed;
        float t = Clamp01(MathF.Abs(speed) / reference);
        return Lerp(config.SteerAngleLow, config.SteerAngleHigh, t) * Math.Clamp(steerInput, -1f, 1f);
    }

    /// <summary>The wheel turned toward its target; it comes back toward straight twice as fast as it turns out.</summary>
    public static float SteerStep(float current, float target, VehicleConfig config, float stepSeconds, float speed)
    {
        float rate = Lerp(config.SteerSpeed, config.SteerSpeedHigh, HandlingBlend(speed, config));
        if (MathF.Abs(target) < MathF.Abs(current)) rate *= 2f;
        return MoveTowards(current, target, rate * stepSeconds);
    }

    /// <summary>0..1 weight of the high-speed handling values; always 0 without a reference steering speed.</summary>
    public static float HandlingBlend(float speed, VehicleConfig config)
    {
        if (config.SteerReferenceSpeed <= 0f) return 0f;
        float t = InverseLerp(config.StabilityStartSpeed, config.StabilityFullSpeed, MathF.Abs(speed));
        return t * t * (3f - 2f * t);
    }

    /// <summary>The driver steers into a slide that the car is not already turning out of.</summary>
    public static bool IsCounterSteering(float steerInput, float signedSlip, float yawRate, float speed, VehicleConfig config) =>
        config.CounterSteerAssist && speed >= config.CounterSteerMinSpeed && steerInput * signedSlip > 0f &&
        MathF.Abs(steerInput) > 0.05f && MathF.Abs(signedSlip) >= config.CounterSteerMinSlip && steerInput * yawRate < 0f;

    /// <summary>Yaw acceleration (rad/s²) that takes the slip out over the recovery time.</summary>
    public static float DriftRecoveryYawAcceleration(float slipRadians, float yawRate, VehicleConfig config)
    {
        if (!config.CounterSteerAssist) return 0f;
        float limit = config.DriftRecoveryMaxYawAcceleration;
        return Math.Clamp(config.DriftRecoveryYawDamping * (slipRadians / config.DriftRecoverySeconds - yawRate), -limit, limit);
    }

    /// <summary>Sideways acceleration against the slip, at most the grip.</summary>
    public static float LateralAcceleration(float lateralSpeed, float maxGrip, float stiffness) =>
        -Math.Clamp(lateralSpeed * stiffness, -maxGrip, maxGrip);

    /// <summary>The rear axle's push (signed); pressing back while still rolling forward brakes instead.</summary>
    public static float DriveAcceleration(float speed, float throttle, VehicleConfig config)
    {
        if (throttle > 0.05f) return config.Acceleration * throttle * Clamp01(1f - MathF.Max(0f, speed) / config.MaxSpeed);
        if (speed <= 0.5f && throttle < -0.05f)
            return config.Acceleration * config.ReverseAccelerationMultiplier * throttle *
                   Clamp01(1f - MathF.Max(0f, -speed) / config.MaxReverseSpeed);
        return 0f;
    }

    /// <summary>Extra forward acceleration that cancels the body's own linear damping on the throttle.</summary>
    public static float DriveDampingCompensation(float speed, float throttle, bool handbrake, float bodyDamping,
        float stepSeconds, VehicleConfig config)
    {
        if (speed <= 0f || throttle <= 0.05f || !config.CompensateDriveDamping || handbrake) return 0f;
        float d = MathF.Max(0f, bodyDamping);
        return d * MathF.Min(speed, config.MaxSpeed) / MathF.Max(0.001f, 1f - d * stepSeconds);
    }

    /// <summary>Braking against the motion; it never takes more speed in one step than the car has.</summary>
    public static float BrakeAcceleration(float speed, float throttle, bool handbrake, VehicleConfig config, float stepSeconds)
    {
        float b;
        if (handbrake || (MathF.Abs(speed) > 0.5f && speed * throttle < 0f)) b = config.Braking;
        else if (MathF.Abs(throttle) < 0.05f) b = config.RollingDrag;
        else return 0f;
        if (MathF.Abs(speed) < 0.01f) return 0f;
        float sign = speed < 0f ? -1f : 1f;
        float most = stepSeconds > 0f ? MathF.Min(b, MathF.Abs(speed) / stepSeconds) : b;
        return -sign * most;
    }

    /// <summary>What grip the rear axle has left: thrust eats it, the handbrake takes most of it.</summary>
    public static float RearGrip(float driveAcceleration, bool handbrake, VehicleConfig config, float speed)
    {
        float t = handbrake ? 0f : HandlingBlend(speed, config);
        float grip = Lerp(config.RearGrip, config.RearGripHighSpeed, t);
        float loss = Lerp(config.DriveGripLoss, config.DriveGripLossHighSpeed, t);
        float x = Clamp01(MathF.Abs(driveAcceleration) / grip);
        grip *= MathF.Sqrt(MathF.Max(0.05f, 1f - loss * x * x));
        return handbrake ? grip * config.HandbrakeGripFactor : grip;
    }

    /// <summary>Spring force in newtons for a compression (m) and its speed (m/s); a spring only pushes.</summary>
    public static float SpringForce(float compression, float compressionSpeed, VehicleConfig config) =>
        MathF.Max(0f, config.SpringStiffness * compression + config.SpringDamping * compressionSpeed);

    internal static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    internal static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    internal static float InverseLerp(float a, float b, float x) => a == b ? 0f : Clamp01((x - a) / (b - a));

    internal static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
}
