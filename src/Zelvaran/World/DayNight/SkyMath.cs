using Zelvaran.Engine;

namespace Zelvaran.World.DayNight;

/// <summary>The sky, fog and star look for a daylight and golden value, and how strongly the night lights burn.</summary>
public static class SkyMath
{
    public static float Smooth(float t) => DayWeights.Smooth(t);

    public static SkyState Evaluate(DayCycleConfig c, float daylight, float golden)
    {
        var k = DayWeights.Of(daylight, golden);
        float d = Math.Clamp(daylight, 0f, 1f);
        return new SkyState(
            Lerp(c.SkyNightTint, Lerp(c.SkyDayTint, c.SkyDuskTint, k.Dusk), k.Day),
            Lerp(c.NightExposure, c.DayExposure, Math.Clamp(k.Light, 0f, 1f)),
            Lerp(c.NightAtmosphere, Lerp(c.DayAtmosphere, c.DuskAtmosphere, k.Dusk), k.Day),
            k.Light * c.DaySunSize,
            Lerp(c.NightFog, Lerp(c.DayFog, c.DuskFog, k.Dusk), k.Day),
            Lerp(c.NightFogDensity, Lerp(c.DayFogDensity, c.DuskFogDensity, k.Dusk), k.Day),
            Math.Clamp((c.StarsBelowDaylight - d) / MathF.Max(c.StarsBelowDaylight, 0.01f), 0f, 1f));
    }

    /// <summary>0 by day, rising once daylight falls below the lamps-on threshold, 1 below the lamps-full one.</summary>
    public static float NightFactor(DayCycleConfig c, float daylight)
    {
        float d = Math.Clamp(daylight, 0f, 1f);
        float full = c.LampsFullBelowDaylight;
        float on = MathF.Max(c.LampsOnBelowDaylight, full + 0.01f);
        float t = Math.Clamp((d - on) / (full - on), 0f, 1f);
        return Smooth(t);
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal static Color Lerp(Color a, Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
}
