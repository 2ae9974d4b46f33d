/*
 * Runs the night lamps and switched signs through real engine frames, with a clock pinned to a
 * chosen hour. The helpers build a sun and clock, a main camera and a lamp system; each test then
 * steps the loop and reads which pooled lights burn and how strongly the renderers glow. Lamp
 * positions are plain points, and a small pool of lights is moved to the ones nearest the camera.
 * One test leaves the clock out at first, to see it found later.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World.Life;

public class NightLampsTests : GameTest
{
    private DayNightCycle Clock(float hour)
    {
        using var batch = AwakeBatch.Begin();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var clock = new GameObject("Clock").AddComponent<DayNightCycle>();
        clock.Configure(new DayCycleConfig(), sun);
        // The override fixes the hour, so the steps that follow don't shift the expected light
        // levels.
        clock.HourOverride = hour;
        return clock;
    }

    private static Camera CameraAt(Vector3 p)
    {
        // The lamps are never handed a camera by these tests, so it carries the main camera tag
        // for them to find.
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = p;
        return go.AddComponent<Camera>();
    }

    private static NightLamps Lamps(DayNightCycle? clock, IEnumerable<Vector3> positions, IEnumerable<Renderer>? heads = null)
    {
        using var batch = AwakeBatch.Begin();
        var lamps = new GameObject("Lamps").AddComponent<NightLamps>();
        lamps.Configure(clock, positions, heads);
        return lamps;
    }

    [Fact]
    public void By_day_no_light_burns_and_at_night_the_eight_nearest_do()
    {
        // Lamps stand at X = 0, 10 ... 190 and the camera at 95, so the eight nearest are 60 to
        // 130, four on either side.
        var positions = Enumerable.Range(0, 20).Select(i => new Vector3(10f * i, 6.3f, 0f)).ToArray();
        var clock = Clock(12f);
        CameraAt(new Vector3(95f, 50f, 0f));
        var lamps = Lamps(clock, positions);
        EngineLoop.Step(0.02f);
        Assert.Equal(0, lamps.LitCount);
        Assert.Equal(20, lamps.LampCount);
        clock.HourOverride = 0f;
        EngineLoop.Step(0.02f);
        Assert.Equal(8, lamps.LitCount);
        var lit = lamps.Pool.Where(l => l.Enabled).Select(l => l.Transform.Position).ToArray();
        // A light hangs LampDrop below its listed position, so the expected height is 6.3 less
        // that drop.
        Assert.All(lit, p => Assert.Equal(6.3f - NightLamps.LampDrop, p.Y, 3));
        Assert.All(lit, p => Assert.InRange(p.X, 60f, 130f));
        Assert.All(lamps.Pool.Where(l => l.Enabled), l => Assert.Equal(2.4f, l.Intensity, 3));
        Assert.All(lamps.Pool, l => Assert.False(l.CastShadows));
        Assert.Equal("LampLight_0", lamps.Pool[0].GameObject.Name);
    }

    [Fact]
    public void With_fewer_lamps_than_lights_the_rest_stay_off_and_a_tie_goes_to_the_first_listed()
    {
        var clock = Clock(0f);
        CameraAt(Vector3.Zero);
        var positions = new[] { new Vector3(5, 6, 0), new Vector3(-5, 6, 0), new Vector3(0, 6, 50) };
        var lamps = Lamps(clock, positions);
        EngineLoop.Step(0.02f);
        Assert.Equal(3, lamps.LitCount);
        var picked = new List<int>();
        // Lamps 0 and 1 are equally far from the origin; the lower index wins the single place.
        NearestLamps.Pick(positions, Vector3.Zero, 1, picked, new List<float>());
        Assert.Equal(new[] { 0 }, picked);
        // Reversed, the far lamp is index 0 and the tied pair 1 and 2. The result list is reused,
        // so Pick must empty it first or the earlier 0 would still be there.
        NearestLamps.Pick(positions.Reverse().ToArray(), Vector3.Zero, 2, picked, new List<float>());
        Assert.Equal(new[] { 1, 2 }, picked);
    }

    [Fact]
    public void Lamp_heads_glow_with_the_night()
    {
        var clock = Clock(0f);
        var head = new GameObject("Head").AddComponent<MeshRenderer>();
        var lamps = Lamps(clock, new[] { Vector3.Zero }, new[] { head });
        EngineLoop.Step(0.02f);
        Assert.Equal(1f, lamps.GlowFactor, 3);
        // The glow is written to the renderer's overrides, so it is read there and not from the
        // material: 2.5 at full night, 0 at noon.
        Assert.True(head.Overrides.TryGetColor(Shader.EmissionColor, out var e));
        Assert.Equal(2.5f, e.R, 3);
        clock.HourOverride = 12f;
        EngineLoop.Step(0.02f);
        head.Overrides.TryGetColor(Shader.EmissionColor, out e);
        Assert.Equal(0f, e.R, 3);
    }

    [Fact]
    public void Without_a_clock_both_stay_idle_and_search_once_a_second()
    {
        var lamps = Lamps(null, new[] { Vector3.Zero });
        var light = new GameObject("Sign").AddComponent<Light>();
        var sign = light.GameObject.AddComponent<NightSwitchedLight>();
        sign.Configure(null, light, 2f, null, Color.White);
        // 150 steps of 0.02 s make 3 s, so one search a second gives 3, or 4 if one falls on the
        // first frame.
        for (int i = 0; i < 150; i++) EngineLoop.Step(0.02f);
        Assert.Equal(0, lamps.LitCount);
        Assert.InRange(lamps.ClockSearches, 3, 4);
        var clock = Clock(0f);
        // 60 steps make 1.2 s, longer than the search interval, so both components have had a
        // chance to find the new clock.
        for (int i = 0; i < 60; i++) EngineLoop.Step(0.02f);
        Assert.Equal(1, lamps.LitCount);
        Assert.True(sign.IsOn);
        Assert.NotNull(clock);
    }

    /// <summary>
    /// Daytime emission is 12 % of the night value, 2.2 * 0.12 = 0.264, though the light itself is
    /// at 0 and counts as off.
    /// </summary>
    [Theory]
    [InlineData(12f, 0.264f, false)]
    [InlineData(0f, 2.2f, true)]
    public void A_switched_light_keeps_a_faint_glow_by_day(float hour, float emission, bool on)
    {
        var clock = Clock(hour);
        var neon = new GameObject("Neon").AddComponent<MeshRenderer>();
        var light = new GameObject("Sign").AddComponent<Light>();
        var sign = light.GameObject.AddComponent<NightSwitchedLight>();
        sign.Configure(clock, light, 2f, new[] { neon }, Color.White);
        EngineLoop.Step(0.02f);
        neon.Overrides.TryGetColor(Shader.EmissionColor, out var e);
        // Color equality is exact, so the channels are rounded first; alpha is scaled along with
        // the rest.
        Assert.Equal(new Color(emission, emission, emission, emission), new Color(
            MathF.Round(e.R, 3), MathF.Round(e.G, 3), MathF.Round(e.B, 3), MathF.Round(e.A, 3)));
        Assert.Equal(on, sign.IsOn);
        Assert.Equal(on ? 2f : 0f, sign.CurrentIntensity, 3);
    }
}
