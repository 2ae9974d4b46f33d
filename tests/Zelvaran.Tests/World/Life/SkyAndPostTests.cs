/*
 * Checks the sky and post-processing formulas against the default day cycle settings at noon, at a
 * dusk-weighted half light and at midnight. Both Evaluate methods take the settings, a daylight
 * level from 0 to 1 and a dusk input, and return a set of values without touching a scene. The
 * last test builds the star mesh and checks its size, bounds and repeatability. Changing a default
 * in DayCycleConfig can therefore break the expected numbers here.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World.Life;

public class SkyAndPostTests
{
    /// <summary>
    /// Shared by the tests and never altered; a test that needs another setting creates its own
    /// config.
    /// </summary>
    private static readonly DayCycleConfig C = new();

    /// <summary>
    /// Compares channel by channel to three decimals, because blended floats rarely match exactly.
    /// </summary>
    private static void Close(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void Noon_is_the_day_look()
    {
        var s = SkyMath.Evaluate(C, 1f, 0f);
        Close(new Color(0.5f, 0.5f, 0.5f), s.SkyTint);
        Assert.Equal(1.25f, s.Exposure, 4);
        Assert.Equal(1f, s.Atmosphere, 4);
        Assert.Equal(0.04f, s.SunSize, 4);
        Assert.Equal(0.0011f, s.FogDensity, 6);
        Assert.Equal(0f, s.StarAlpha);
        var p = PostFxMath.Evaluate(C, 1f, 0f);
        Assert.Equal(0.15f, p.BloomIntensity, 4);
        Assert.Equal(0.16f, p.Vignette, 4);
        Assert.Equal(8f, p.Saturation, 3);
        Close(Color.White, p.ColorFilter);
        Assert.Equal(0.55f, p.Exposure, 4);
        Assert.Equal(1f, p.BloomThreshold);
    }

    /// <summary>
    /// The lift is weighted by missing daylight: at 0.5 it adds 1.2 * 0.5 = 0.6 to 0.55. The
    /// default config stays at 0.55 throughout, so it has no lift.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.55f)]
    [InlineData(0.5f, 0.55f + 1.2f * 0.5f)]
    [InlineData(0f, 0.55f + 1.2f)]
    public void A_night_exposure_lift_brightens_the_frame_as_the_light_fades_and_leaves_noon_alone(float daylight, float exposure)
    {
        var lifted = new DayCycleConfig { NightExposureLift = 1.2f };
        Assert.Equal(exposure, PostFxMath.Evaluate(lifted, daylight, 0f).Exposure, 4);
        Assert.Equal(0.55f, PostFxMath.Evaluate(C, daylight, 0f).Exposure, 4);
    }

    [Fact]
    public void Midnight_is_the_night_look()
    {
        var s = SkyMath.Evaluate(C, 0f, 0f);
        Close(new Color(0.12f, 0.17f, 0.34f), s.SkyTint);
        Assert.Equal(0.06f, s.Exposure, 4);
        Assert.Equal(0.4f, s.Atmosphere, 4);
        Assert.Equal(0f, s.SunSize, 4);
        Close(new Color(0.03f, 0.04f, 0.08f), s.Horizon);
        Assert.Equal(0.0016f, s.FogDensity, 6);
        Assert.Equal(1f, s.StarAlpha);
        var p = PostFxMath.Evaluate(C, 0f, 0f);
        Assert.Equal(0.9f, p.BloomIntensity, 4);
        Assert.Equal(0.3f, p.Vignette, 4);
        Assert.Equal(-14f, p.Saturation, 3);
        Close(new Color(0.82f, 0.9f, 1f), p.ColorFilter);
    }

    [Fact]
    public void Six_in_the_morning_is_most_of_the_way_to_the_dusk_midpoint()
    {
        var w = DayWeights.Of(0.5f, 1f);
        Assert.Equal(0.5f, w.Dusk, 4);
        Assert.Equal(0.972f, w.Day, 3);
        var s = SkyMath.Evaluate(C, 0.5f, 1f);
        // The tint blends in two stages: day towards dusk by the dusk weight 0.5, then from night
        // towards that midpoint by the day weight 0.972. Swapping the stages would give another
        // colour.
        var mid = Color.Lerp(C.SkyDayTint, C.SkyDuskTint, 0.5f);
        Assert.Equal(C.SkyNightTint.B + (mid.B - C.SkyNightTint.B) * 0.972f, s.SkyTint.B, 3);
    }

    /// <summary>
    /// The first two rows sit either side of the 0.01 cut on a linear fade: 1 - 0.397 / 0.4 =
    /// 0.0075 and 1 - 0.39 / 0.4 = 0.025.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.397f, false)]
    [InlineData(0.4f, 0.39f, true)]
    [InlineData(0f, 0f, false)]   // no threshold: the divisor is clamped and no star shows
    public void Stars_show_below_their_daylight(float threshold, float daylight, bool visible)
    {
        var config = new DayCycleConfig { StarsBelowDaylight = threshold };
        Assert.Equal(visible, SkyMath.Evaluate(config, daylight, 0f).StarAlpha > 0.01f);
    }

    [Fact]
    public void The_star_dome_has_its_counts_and_is_never_culled()
    {
        var mesh = StarDome.Build(SkyStars.Count, SkyStars.Radius, SkyStars.Seed);
        // Both counts fit 1400 quads, with 4 vertices and 6 indices to a quad.
        Assert.Equal(5600, mesh.VertexCount);
        Assert.Equal(8400, mesh.Triangles.Length);
        // The bounds reach 4400 from the centre on each axis, beyond the farthest vertex at about
        // 4010, so they are set wider than the mesh needs.
        Assert.Equal(new Vector3(8800f), mesh.Bounds.Size);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Length(), 3990f, 4010f));
        // The same seed gives every peer the same sky.
        Assert.Equal(mesh.Vertices, StarDome.Build(SkyStars.Count, SkyStars.Radius, SkyStars.Seed).Vertices);
        Assert.All(mesh.Colors, c => Assert.InRange(c.B, 0.35f, 1f));
    }
}
