namespace Zelvaran.World.DayNight;

/// <summary>The post effects for a daylight and golden value: more bloom and vignette and colder colours at night,
/// warmer and more saturated at dusk.</summary>
public static class PostFxMath
{
    public static float Smooth(float t) => DayWeights.Smooth(t);

    public static PostFxState Evaluate(DayCycleConfig c, float daylight, float golden)
    {
        var k = DayWeights.Of(daylight, golden);
        float s = Math.Clamp(k.Light, 0f, 1f);
        return new PostFxState(
            c.BloomThreshold,
            SkyMath.Lerp(c.BloomNight, c.BloomDay, s),
            c.BloomScatter,
            SkyMath.Lerp(c.VignetteNight, c.VignetteDay, s),
            SkyMath.Lerp(c.SaturationNight, SkyMath.Lerp(c.SaturationDay, c.SaturationDusk, k.Dusk), k.Day),
            SkyMath.Lerp(c.FilterNight, SkyMath.Lerp(c.FilterDay, c.FilterDusk, k.Dusk), k.Day),
            c.PostExposure + c.NightExposureLift * (1f - s));
    }
}
