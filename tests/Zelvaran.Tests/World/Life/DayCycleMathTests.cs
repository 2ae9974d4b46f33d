/*
 * Checks the pure functions behind the day cycle, from elapsed time to hour, sun elevation,
 * daylight, golden light and lamp factor. No scene or engine loop is needed, since each function
 * depends only on its arguments. The expected values sit at the edges and middles of the blending
 * bands, where a wrong sign or width shows first.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World.Life;

public class DayCycleMathTests
{
    private static readonly DayCycleConfig Defaults = new();

    /// <summary>
    /// The hour is the start plus elapsed × 24 / day length, wrapped to 0…24: 60 s of a 1440 s day
    /// is 1 hour. A day length of zero or less cannot be divided by and leaves the clock at its
    /// start, so 30 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1440f, 10f, 10f)]
    [InlineData(60, 1440f, 10f, 11f)]        // one game hour a real minute
    [InlineData(14 * 60, 1440f, 10f, 0f)]    // 14 minutes from 10:00: midnight, 24 wraps to 0
    [InlineData(15 * 60, 1440f, 10f, 1f)]
    [InlineData(1000, 0f, 30f, 6f)]          // no day length: the start hour, wrapped
    [InlineData(5, -3f, 25f, 1f)]
    public void Hour_runs_from_the_start_and_wraps(double elapsed, float dayLength, float start, float expected) =>
        Assert.Equal(expected, DayCycleMath.HourAt(elapsed, dayLength, start), 3);

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(18f, 0f)]
    [InlineData(12f, 90f)]
    [InlineData(0f, -90f)]
    public void Elevation_follows_the_day(float hour, float degrees) =>
        Assert.Equal(degrees, DayCycleMath.SunElevation(hour), 3);

    /// <summary>
    /// Daylight runs from 0 at −8° to 1 at 8°, with 0.5 on the horizon. The sun climbs faster near
    /// sunrise than an even 15° an hour, which would give only 5.25° at 6.35; 90° × sin((hour − 6)
    /// × 15°) gives 8.2°.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.5f)]
    [InlineData(18f, 0.5f)]
    [InlineData(12f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(6.35f, 1f)]   // elevation above 8°
    [InlineData(5.6f, 0f)]    // below −8°
    public void Daylight_blends_through_twilight(float hour, float expected) =>
        Assert.Equal(expected, DayCycleMath.Daylight(hour, Defaults.TwilightDegrees), 3);

    [Theory]
    [InlineData(6f, 1f)]
    [InlineData(18f, 1f)]
    [InlineData(6.65f, 0f)]  // 15° up
    [InlineData(12f, 0f)]
    public void Golden_is_at_the_horizon(float hour, float expected) =>
        Assert.Equal(expected, DayCycleMath.Golden(hour, Defaults.GoldenDegrees), 3);

    [Fact]
    public void No_twilight_band_is_a_hard_switch_and_no_golden_band_is_never_golden()
    {
        // A band of zero width must not be divided by, so daylight jumps from 0 to 1 as the sun
        // crosses the horizon.
        Assert.Equal(1f, DayCycleMath.Daylight(6.01f, 0f));
        Assert.Equal(0f, DayCycleMath.Daylight(5.99f, 0f));
        Assert.Equal(0f, DayCycleMath.Golden(6f, 0f));
    }

    [Fact]
    public void The_noon_sun_shines_down_and_the_azimuth_turns_its_path()
    {
        // Light shines along its own +Z, so turning that axis gives the direction of the rays.
        var down = Vector3.Transform(Vector3.UnitZ, DayCycleMath.SunRotation(12f, 0f));
        Assert.True(down.Y < -0.99f, "noon light points down: " + down);
        var morning = Vector3.Transform(Vector3.UnitZ, DayCycleMath.SunRotation(8f, 0f));
        var turned = Vector3.Transform(Vector3.UnitZ, DayCycleMath.SunRotation(8f, 30f));
        // The azimuth turns the rays around the vertical: their height stays the same and only the
        // compass direction changes.
        Assert.Equal(morning.Y, turned.Y, 3);
        Assert.True(Vector3.Distance(morning, turned) > 0.1f);
    }

    /// <summary>
    /// Lamps are fully lit at a daylight of 0.05 and out at 0.75; 0.4 lies midway and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, 0f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.4f, 0.5f)]
    public void Night_factor_lights_the_lamps_below_their_threshold(float daylight, float expected) =>
        Assert.Equal(expected, SkyMath.NightFactor(Defaults, daylight), 2);
}
