/*
 * Turns daylight into a volume per layer: Of gives the time-of-day share, and Volume multiplies it
 * by the configured level and the ambience setting.
 */
namespace Zelvaran.World.Ambience;

/// <summary>How much of each nature layer plays at a share of daylight, 0..1, in layer order.</summary>
public static class NatureWeights
{
    public const int Layers = 5;

    public static float Of(int layer, float day) => layer switch
    {
        0 => 0.4f + 0.6f * Math.Clamp(day, 0f, 1f),
        1 => day,
        2 => 1f,
        3 => 1f - day,
        4 => 1f,
        _ => 0f,
    };

    public static float Volume(NatureAmbienceConfig? config, int layer, float day, float ambience)
    {
        if (config == null) return 0f;
        float configured = layer switch
        {
            0 => config.WindVolume,
            1 => config.BirdsVolume,
            2 => config.WaterVolume,
            3 => config.NightVolume,
            4 => config.TownVolume,
            _ => 0f,
        };
        // With the default volumes, day 0.5 and ambience 1, wind gets 0.7 * 0.14 = 0.098 and night
        // 0.5 * 0.09 = 0.045.
        return Math.Clamp(Of(layer, day), 0f, 1f) * configured * ambience;
    }
}
