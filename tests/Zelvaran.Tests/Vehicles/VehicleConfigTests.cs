/*
 * Pins the defaults and limits of a car's tuning and what the three builder kinds make of it. The
 * limits apply as a value is set, so each check builds a config with one value and reads the same
 * property back.
 */
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class VehicleConfigTests
{
    [Fact]
    public void A_fresh_tuning_has_the_extras_off_and_the_handling_blend_switched_off()
    {
        var c = new VehicleConfig();
        Assert.False(c.DriftEnabled);
        Assert.False(c.CompensateDriveDamping);
        Assert.False(c.CounterSteerAssist);
        Assert.Equal(0f, c.SteerReferenceSpeed);
        Assert.Equal(26f, c.MaxSpeed);
        Assert.Equal("priora", c.EngineVoice);
    }

    /// <summary>
    /// Zero or less reads as 5. This matters because the sound rules take a shut-off time of 0 as
    /// no shut-off, and a parked engine would then idle on.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-3f, 5f)]
    [InlineData(7f, 7f)]
    public void The_engine_shutoff_reads_five_seconds_when_stored_as_nothing(float stored, float read) =>
        Assert.Equal(read, new VehicleConfig { EngineStillShutoffSeconds = stored }.EngineStillShutoffSeconds);

    /// <summary>
    /// Each row holds a setter, a getter, the value given and the value expected. Infinity is still
    /// ordered, so it lands on the maximum; a non-number cannot be compared and leaves the default,
    /// such as 26 for the top speed. The last row lies within its limits and passes unchanged.
    /// </summary>
    public static TheoryData<Func<float, VehicleConfig>, Func<VehicleConfig, float>, float, float> Limits => new()
    {
        // The editor's limits: below the minimum lands on it, above a maximum on that, not-a-number keeps the default.
        { v => new VehicleConfig { MaxSpeed = v }, c => c.MaxSpeed, 0.2f, 1f },
        { v => new VehicleConfig { MaxSpeed = v }, c => c.MaxSpeed, float.NaN, 26f },
        { v => new VehicleConfig { DriftMinAngle = v }, c => c.DriftMinAngle, 70f, 60f },
        { v => new VehicleConfig { DriftMaxAngle = v }, c => c.DriftMaxAngle, 10f, 30f },
        { v => new VehicleConfig { HandbrakeGripFactor = v }, c => c.HandbrakeGripFactor, 0f, 0.05f },
        { v => new VehicleConfig { DriveGripLoss = v }, c => c.DriveGripLoss, 2f, 1.5f },
        { v => new VehicleConfig { SuspensionLength = v }, c => c.SuspensionLength, -1f, 0.05f },
        { v => new VehicleConfig { SteerAngleLow = v }, c => c.SteerAngleLow, 80f, 50f },
        { v => new VehicleConfig { RollingDrag = v }, c => c.RollingDrag, float.PositiveInfinity, 2f },
        { v => new VehicleConfig { Braking = v }, c => c.Braking, 20f, 20f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Values_pass_the_editors_limits(Func<float, VehicleConfig> make, Func<VehicleConfig, float> read,
        float given, float kept) =>
        Assert.Equal(kept, read(make(given)));

    [Fact]
    public void Every_kind_drives_on_the_same_tuning_and_only_the_priora_scores_drifts_with_the_counter_steer_help()
    {
        foreach (var kind in new[] { VehicleBuilder.Sedan, VehicleBuilder.Pickup, VehicleBuilder.Priora })
        {
            var c = kind.Tuning();
            // Both extras are off in a fresh tuning, so the Priora has to switch them on itself.
            bool drift = kind == VehicleBuilder.Priora;
            Assert.Equal((drift, drift), (c.DriftEnabled, c.CounterSteerAssist));
            Assert.Equal((26f, 8f, 9f), (c.MaxSpeed, c.Acceleration, c.RearGrip));
            // Each call must build a new object: with a shared one, changing the tuning of one car
            // would change the others of its kind.
            Assert.NotSame(c, kind.Tuning());
        }
    }
}
