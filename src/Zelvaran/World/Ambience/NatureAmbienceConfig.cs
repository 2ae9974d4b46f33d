/*
 * Holds one base volume per nature layer, which NatureWeights scales by daylight and by the
 * ambient volume setting.
 */
namespace Zelvaran.World.Ambience;

/// <summary>The volumes of the five nature layers, loaded from the resources.</summary>
public sealed class NatureAmbienceConfig
{
    public const string ResourcePath = "Nature/NatureAmbienceConfig";

    public string Name { get; init; } = "NatureAmbienceConfig";
    public float WindVolume { get; private set; } = 0.14f;
    public float BirdsVolume { get; private set; } = 0.1f;
    public float WaterVolume { get; private set; } = 0.16f;
    public float NightVolume { get; private set; } = 0.09f;
    public float TownVolume { get; private set; } = 0.07f;

    /// <summary>
    /// Stores the values as given, without clamping; NatureAmbience reads them each frame, so a
    /// change to its instance is heard at the next update.
    /// </summary>
    public void SetVolumes(float wind, float birds, float water, float night, float town)
    {
        WindVolume = wind;
        BirdsVolume = birds;
        WaterVolume = water;
        NightVolume = night;
        TownVolume = town;
    }
}
