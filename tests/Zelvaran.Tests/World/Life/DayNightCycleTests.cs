/*
 * Checks the day clock in a scene: the hour it keeps, and what it does with the sun, the sky, the
 * fog, the stars, the post effects and two sound loops. MakeClock sets a scene sky and builds a
 * configured clock; a test then usually fixes the hour through HourOverride and steps one frame,
 * because the scene is updated only when the loop runs. The clock writes to shared state, namely
 * RenderSettings and ServiceLocator, and the last test checks that it gives both back.
 * IndoorLighting.Multiplier is shared too and acts on the clock's output.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World.Life;

public class DayNightCycleTests : GameTest
{
    /// <summary>
    /// The sky the scene had before the clock took over, kept so that a test can tell whether it
    /// was put back.
    /// </summary>
    private Material? _sceneSky;

    private DayNightCycle MakeClock(bool withConfig = true, bool withSun = true)
    {
        // Set before the clock is made, so that it finds a scene sky to replace.
        RenderSettings.Skybox = _sceneSky = SkyMaterials.CreateProcedural();
        using var batch = AwakeBatch.Begin();
        var go = new GameObject("DayClock");
        Light? sun = null;
        if (withSun)
        {
            var s = new GameObject("Sun");
            sun = s.AddComponent<Light>();
            sun.Type = LightType.Directional;
        }
        var wind = go.AddComponent<AudioSource>();
        var crickets = new GameObject("Crickets").AddComponent<AudioSource>();
        var clock = go.AddComponent<DayNightCycle>();
        // Passing null for the configuration or the sun builds the broken set-ups that the clock
        // has to refuse.
        clock.Configure(withConfig ? new DayCycleConfig() : null, sun, wind, crickets);
        return clock;
    }

    [Fact]
    public void Offline_the_clock_starts_at_ten_and_an_hour_lasts_a_minute()
    {
        var clock = MakeClock();
        EngineLoop.Step(0.02f);
        Assert.Equal(10f, clock.Hour, 1);
        // 60 × 50 frames of 0.02 s make 60 s, one game hour. The hour is compared to one decimal,
        // which absorbs the rounding of 3000 small steps.
        for (int i = 0; i < 60 * 50; i++) EngineLoop.Step(0.02f);
        Assert.Equal(11f, clock.Hour, 1);
        Assert.Same(clock, ServiceLocator.Get<IWorldClock>());
    }

    [Fact]
    public void Without_configuration_or_sun_it_logs_and_stays_off()
    {
        var clock = MakeClock(withSun: false);
        EngineLoop.Step(0.02f);
        Assert.True(WasLogged("DayNightCycle: не заданы конфиг или солнце.", LogKind.Error));
        Assert.False(clock.Enabled);
        // A clock that switched itself off must not be registered either, or others would read the
        // time from it.
        Assert.False(ServiceLocator.TryGet<IWorldClock>(out _));
        var bare = MakeClock(withConfig: false);
        // Read without a frame in between: a clock with no configuration answers with plain noon,
        // full daylight and lamps off.
        Assert.Equal(12f, bare.Hour);
        Assert.Equal(1f, bare.Daylight);
        Assert.Equal(0f, bare.NightFactor);
    }

    [Theory]
    [InlineData(12f, 1.3f, 1f, 0f)]
    [InlineData(0f, 0.18f, 0.5f, 0.08f)]
    public void The_hour_sets_the_light_and_the_loops(float hour, float intensity, float windShare, float crickets)
    {
        var clock = MakeClock();
        clock.HourOverride = hour;
        EngineLoop.Step(0.02f);
        Assert.Equal(intensity, clock.Sun!.Intensity, 3);
        // The wind's full volume is 0.12, so a share of 0.5 at midnight gives 0.06.
        Assert.Equal(0.12f * windShare, clock.WindSource!.Volume, 3);
        Assert.Equal(crickets, clock.CricketsSource!.Volume, 3);
        Assert.True(clock.WindSource.IsPlaying);
    }

    [Fact]
    public void At_midnight_the_moon_stands_where_the_noon_sun_does()
    {
        var clock = MakeClock();
        clock.HourOverride = 0f;
        EngineLoop.Step(0.02f);
        var moon = clock.Sun!.Transform.Rotation;
        Assert.Equal(new DayCycleConfig().MoonColor, clock.Sun.Color);
        // One light serves as sun and moon. By night it takes the direction the sun has 12 hours
        // away, so hour 0 matches the sun at 12, with the azimuth of 30 the clock uses.
        Assert.True(MathEx.Angle(moon, DayCycleMath.SunRotation(12f, 30f)) < 0.1f);
    }

    [Fact]
    public void The_indoor_multiplier_dims_the_scene_light_but_never_the_sky()
    {
        var clock = MakeClock();
        clock.HourOverride = 12f;
        EngineLoop.Step(0.02f);
        // Taken at full light, as the reference for what may change under the multiplier and what
        // may not.
        float exposure = clock.SkyMaterial!.GetFloat("_Exposure");
        var ambient = RenderSettings.AmbientColor;
        IndoorLighting.Multiplier = 0.3f;
        EngineLoop.Step(0.02f);
        // 1.3 × 0.3 = 0.39. The factor applies to the hour's own value and not to the last
        // frame's, or the light would fade further with each step.
        Assert.Equal(1.3f * 0.3f, clock.Sun!.Intensity, 3);
        Assert.Equal(ambient.R * 0.3f, RenderSettings.AmbientColor.R, 3);
        Assert.Equal(0.3f, RenderSettings.ReflectionIntensity, 3);
        Assert.Equal(exposure, clock.SkyMaterial.GetFloat("_Exposure"));
        // Back at 1 the full intensity returns in one frame; as the multiplier is static, this
        // also leaves it neutral for later tests.
        IndoorLighting.Multiplier = 1f;
        EngineLoop.Step(0.02f);
        Assert.Equal(1.3f, clock.Sun.Intensity, 3);
        Assert.Equal(1f, RenderSettings.ReflectionIntensity);
    }

    /// <summary>
    /// A value of −1 means that no fixed number is given: at 6:00, where day, night and golden
    /// light mix, the expected value comes from SkyMath or PostFxMath instead.
    /// </summary>
    [Theory]
    [InlineData(12f, 1.25f, false, 0.15f)]
    [InlineData(6f, -1f, false, -1f)]
    [InlineData(0f, 0.06f, true, 0.9f)]
    public void Sky_stars_and_post_follow_the_hour(float hour, float exposure, bool stars, float bloom)
    {
        var clock = MakeClock();
        clock.HourOverride = hour;
        EngineLoop.Step(0.02f);
        var sky = clock.SkyMaterial!;
        Assert.Equal("DayNightSky", sky.Name);
        Assert.Same(sky, RenderSettings.Skybox);
        var c = new DayCycleConfig();
        // The 8 and 15 have to match the twilight and golden bands of the default configuration,
        // or the expected values belong to another sky than the clock's.
        float daylight = DayCycleMath.Daylight(hour, 8f), golden = DayCycleMath.Golden(hour, 15f);
        var expected = SkyMath.Evaluate(c, daylight, golden);
        Assert.Equal(exposure < 0 ? expected.Exposure : exposure, sky.GetFloat("_Exposure"), 3);
        Assert.Equal(expected.Horizon, RenderSettings.FogColor);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        Assert.Equal(expected.FogDensity, RenderSettings.FogDensity, 6);
        Assert.Equal(stars, clock.Stars!.Visible);
        Assert.True(clock.PostFx!.IsAcesTonemapped);
        Assert.Equal(bloom < 0 ? PostFxMath.Evaluate(c, daylight, golden).BloomIntensity : bloom, clock.PostFx.BloomIntensity, 3);
    }

    [Fact]
    public void A_scene_with_linear_fog_keeps_its_distances_and_takes_the_colour()
    {
        // Set before the clock exists, since it has to find linear fog in the scene to leave the
        // mode and distances alone. The other tests end up with exponential squared fog.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogEndDistance = 900f;
        var clock = MakeClock();
        clock.HourOverride = 0f;
        EngineLoop.Step(0.02f);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(900f, RenderSettings.FogEndDistance);
        Assert.Equal(new DayCycleConfig().NightFog, RenderSettings.FogColor);
    }

    [Fact]
    public void Destroying_the_clock_puts_the_scene_sky_back_and_unregisters_it()
    {
        var clock = MakeClock();
        var own = _sceneSky;
        EngineLoop.Step(0.02f);
        // Makes sure the clock had really replaced the sky; otherwise finding the old one at the
        // end would prove nothing.
        Assert.NotSame(own, RenderSettings.Skybox);
        EngineObject.Destroy(clock.GameObject);
        // A frame runs after Destroy, so that the clean-up is done before the sky and the service
        // are checked.
        EngineLoop.Step(0.02f);
        Assert.Same(own, RenderSettings.Skybox);
        Assert.False(ServiceLocator.TryGet<IWorldClock>(out _));
    }
}
