namespace Zelvaran.World.DayNight;

/// <summary>The dusk, day and light weights that the sky and the post effects share.</summary>
public readonly record struct DayWeights(float Dusk, float Day, float Light)
{
    public static float Smooth(float t) => t * t * (3f - 2f * t);

    public static DayWeights Of(float daylight, float golden)
    {
        float d = Math.Clamp(daylight, 0f, 1f), g = Math.Clamp(golden, 0f, 1f);
        float u = Math.Clamp(g * 0.5f * Smooth(Math.Clamp(d + 0.5f * g, 0f, 1f)), 0f, 1f);
        float w = Math.Clamp(Smooth(Math.Clamp(1.8f * d, 0f, 1f)), 0f, 1f);
        return new DayWeights(u, w, Smooth(d));
    }
}
