/*
 * Checks the car's handling formulas as plain functions of speed, input, step length and
 * configuration, with no engine or physics world running. Three shared configurations switch the
 * optional parts: the defaults, one with high-speed handling and one with counter-steer help.
 * Tests of optional parts also run the defaults, where the result must be zero or false. The
 * expected numbers come from the default configuration, so changing a default there means working
 * these rows out again.
 */
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class CarMathTests
{
    /// <summary>
    /// These are shared by all rows and tests, so nothing may change them; the variants differ from
    /// the defaults only in the values named.
    /// </summary>
    private static readonly VehicleConfig Defaults = new();
    private static readonly VehicleConfig Blended = new() { SteerReferenceSpeed = 20f, SteerSpeedHigh = 60f, RearGripHighSpeed = 5f };
    private static readonly VehicleConfig Assisted = new() { CounterSteerAssist = true };

    /// <summary>
    /// The angle goes linearly from 34 degrees at rest to 11 at 26 m/s: at 13 m/s it is (34 + 11) /
    /// 2 = 22.5. The sign of the speed does not matter, and beyond 26 m/s or an input of 1 the
    /// values are clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 34f)]
    [InlineData(26f, 1f, 11f)]
    [InlineData(-26f, 1f, 11f)]
    [InlineData(13f, -1f, -22.5f)]
    [InlineData(40f, 3f, 11f)]
    public void The_wheels_turn_wide_when_slow_and_narrow_at_speed(float speed, float input, float degrees) =>
        Assert.Equal(degrees, CarMath.SteerAngle(speed, input, Defaults), 3);

    /// <summary>
    /// The change is rate times step, stopped at the target: 220 * 0.1 = 22 outward, 22 - 440 *
    /// 0.01 = 17.6 on the way back, and 60 * 0.1 = 6 at full blend.
    /// </summary>
    [Theory]
    [InlineData(0f, 34f, 0.1f, 0f, 22f)]      // out at 220°/s
    [InlineData(0f, 34f, 0.1f, 25f, 22f)]     // at any speed without a reference speed
    [InlineData(22f, 0f, 0.01f, 0f, 17.6f)]   // back toward straight at 440°/s
    [InlineData(10f, 11f, 0.1f, 0f, 11f)]     // lands on the target
    [InlineData(0f, 34f, 0.1f, 27.78f, 6f)]   // full blend: the slow rate of the high-speed handling
    public void The_wheel_turns_at_its_rate_and_comes_back_twice_as_fast(float current, float target, float dt,
        float speed, float expected)
    {
        // The speed picks the configuration: the 27.78 row needs the blended one, while the 25 row
        // must show that speed alone changes nothing in the defaults.
        var config = speed > 27f ? Blended : Defaults;
        Assert.Equal(expected, CarMath.SteerStep(current, target, config, dt, speed), 3);
    }

    /// <summary>
    /// Drive uses up part of the grip of 9, and the handbrake then scales what is left: 0.15 *
    /// 4.8374 = 0.7256.
    /// </summary>
    [Theory]
    [InlineData(8f, false, 0f, 4.8374f)]     // a full-throttle start leaves about 4.8 of 9
    [InlineData(8f, true, 0f, 0.72561f)]     // the handbrake leaves 15 % of that
    [InlineData(0f, false, 0f, 9f)]
    [InlineData(0f, false, 30f, 9f)]        // without a reference speed grip does not depend on speed
    public void Thrust_and_the_handbrake_eat_the_rear_grip(float drive, bool handbrake, float speed, float grip) =>
        Assert.Equal(grip, CarMath.RearGrip(drive, handbrake, Defaults, speed), 3);

    /// <summary>
    /// At 30 m/s the blend is already 1, and with no drive or handbrake the configured 5 comes
    /// through whole.
    /// </summary>
    [Fact]
    public void At_full_blend_the_rear_axle_takes_its_high_speed_grip() =>
        Assert.Equal(5f, CarMath.RearGrip(0f, false, Blended, 30f), 3);

    /// <summary>
    /// Full braking is 14 and rolling drag 2, against the motion. The cap is speed over step
    /// length: 0.02 / 0.02 = 1, below the drag of 2, so the car just stops. Without that cap it
    /// would jitter around zero.
    /// </summary>
    [Theory]
    [InlineData(3f, -1f, false, 0.02f, -14f)]   // throttle against the motion brakes
    [InlineData(-3f, 1f, false, 0.02f, 14f)]
    [InlineData(5f, 0f, true, 0.02f, -14f)]
    [InlineData(5f, 0f, false, 0.02f, -2f)]     // rolling drag with no throttle
    [InlineData(0.02f, 0f, false, 0.02f, -1f)]  // never more than the speed there is in a step
    [InlineData(0.1f, -1f, true, 0f, -14f)]     // no step length: the full deceleration
    [InlineData(0.005f, 0f, true, 0.02f, 0f)]   // standing
    [InlineData(0.4f, -1f, false, 0.02f, 0f)]   // slow and reversing: the drive takes over
    [InlineData(5f, 0.5f, false, 0.02f, 0f)]
    public void Braking_opposes_the_motion_and_never_reverses_the_car_in_a_step(float speed, float throttle,
        bool handbrake, float dt, float expected)
    {
        float b = CarMath.BrakeAcceleration(speed, throttle, handbrake, Defaults, dt);
        Assert.Equal(expected, b, 4);
        // The speed after the step may be zero or keep its sign; the small tolerance admits a
        // float remainder from stopping exactly. A zero step moves nothing, so it is left out.
        if (dt > 0f) Assert.True(MathF.Sign(speed + b * dt) != -MathF.Sign(speed) || MathF.Abs(speed + b * dt) < 1e-5f);
    }

    /// <summary>
    /// Thrust falls linearly to zero at top speed: 8 * (1 - 13 / 26) = 4 forward, and 4.8 * (1 - 3
    /// / 6) = 2.4 in reverse. A throttle of 0.04 counts as none. At 3 m/s forward, reverse throttle
    /// gives no drive, so it does not add to the braking.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 8f)]
    [InlineData(13f, 1f, 4f)]
    [InlineData(26f, 1f, 0f)]
    [InlineData(0f, 0.04f, 0f)]
    [InlineData(3f, -1f, 0f)]        // still rolling forward: that is braking
    [InlineData(0.4f, -1f, -4.8f)]   // reverse below 0.5 m/s
    [InlineData(0f, -1f, -4.8f)]
    [InlineData(-3f, -1f, -2.4f)]
    [InlineData(-6f, -1f, 0f)]
    public void The_rear_axle_pushes_up_to_top_speed_and_reverses_only_below_half_a_metre_a_second(float speed,
        float throttle, float acceleration) =>
        Assert.Equal(acceleration, CarMath.DriveAcceleration(speed, throttle, Defaults), 3);

    /// <summary>
    /// The response is 9 times the slip speed, cut at the grip: 0.5 gives 4.5, while 2 would give
    /// 18 and is held to 11. The sign is opposite to the slip.
    /// </summary>
    [Theory]
    [InlineData(1f, 9f, -9f)]
    [InlineData(0.5f, 9f, -4.5f)]
    [InlineData(-2f, 11f, 11f)]
    public void Sideways_grip_opposes_the_slip_up_to_its_limit(float lateral, float grip, float expected) =>
        Assert.Equal(expected, CarMath.LateralAcceleration(lateral, grip, 9f), 4);

    /// <summary>
    /// The rows fit 30000 per metre plus 2500 per m/s: 3000 + 0.4 * 2500 = 4000. At -5 m/s the sum
    /// is -9500, which is cut to 0 so that the wheel cannot pull the car down.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 3000f)]
    [InlineData(0.1f, 0.4f, 4000f)]
    [InlineData(0.1f, -5f, 0f)]   // a spring only pushes
    public void A_spring_pushes_with_its_compression_and_speed(float c, float speed, float newtons) =>
        Assert.Equal(newtons, CarMath.SpringForce(c, speed, Defaults), 2);

    /// <summary>
    /// 22.22 m/s is 80 km/h, the middle of the range, hence 0.5; outside the range the blend stays
    /// at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(16f, 0f)]
    [InlineData(22.222223f, 0.5f)]
    [InlineData(30f, 1f)]
    public void The_handling_blend_eases_in_between_60_and_100_kmh(float speed, float blend)
    {
        Assert.Equal(blend, CarMath.HandlingBlend(speed, Blended), 3);
        Assert.Equal(0f, CarMath.HandlingBlend(speed, Defaults));
    }

    /// <summary>
    /// The first row meets every condition, and each later one breaks a single condition, so a
    /// failing row names the check at fault.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20f, -0.2f, 10f, true)]    // steering into the slide
    [InlineData(-0.5f, 20f, -0.2f, 10f, false)]  // steering with it
    [InlineData(0.5f, 20f, 0.2f, 10f, false)]    // already turning out of it
    [InlineData(0.04f, 20f, -0.2f, 10f, false)]  // barely touching the wheel
    [InlineData(0.5f, 7f, -0.2f, 10f, false)]    // too little slip
    [InlineData(0.5f, 20f, -0.2f, 4f, false)]    // too slow
    public void Counter_steer_is_steering_into_a_slide_that_is_not_already_ending(float input, float slip, float yaw,
        float speed, bool counter)
    {
        Assert.Equal(counter, CarMath.IsCounterSteering(input, slip, yaw, speed, Assisted));
        // The same inputs must give false without the assist, whatever the row expects.
        Assert.False(CarMath.IsCounterSteering(input, slip, yaw, speed, Defaults));
    }

    /// <summary>
    /// The help is 10 times the slip, held to 12 either way: 0.3 gives 3, while 2 would give 20 and
    /// is cut.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 3f)]
    [InlineData(2f, 0f, 12f)]
    [InlineData(-2f, 0f, -12f)]
    public void The_slide_help_turns_the_slip_out_within_its_limit(float slip, float yaw, float expected)
    {
        Assert.Equal(expected, CarMath.DriftRecoveryYawAcceleration(slip, yaw, Assisted), 3);
        Assert.Equal(0f, CarMath.DriftRecoveryYawAcceleration(slip, yaw, Defaults));
    }

    [Fact]
    public void The_damping_compensation_works_only_on_the_throttle_of_a_car_that_asks_for_it()
    {
        var compensating = new VehicleConfig { CompensateDriveDamping = true };
        // The divisor makes up for damping that also acts on the added speed: 1 / 0.998 = 1.002,
        // and (10 + 1.002 * 0.02) * 0.998 comes back to 10.
        Assert.Equal(0.1f * 10f / (1f - 0.1f * 0.02f), CarMath.DriveDampingCompensation(10f, 1f, false, 0.1f, 0.02f, compensating), 4);
        // At 40 m/s the speed is held to 26, where the drive ends, so the compensation cannot push
        // the car beyond its top speed.
        Assert.Equal(0.1f * 26f / (1f - 0.1f * 0.02f), CarMath.DriveDampingCompensation(40f, 1f, false, 0.1f, 0.02f, compensating), 4);
        Assert.Equal(0f, CarMath.DriveDampingCompensation(10f, 1f, true, 0.1f, 0.02f, compensating));
        Assert.Equal(0f, CarMath.DriveDampingCompensation(10f, 1f, false, 0.1f, 0.02f, Defaults));
        Assert.Equal(0f, CarMath.DriveDampingCompensation(-1f, 1f, false, 0.1f, 0.02f, compensating));
    }
}
