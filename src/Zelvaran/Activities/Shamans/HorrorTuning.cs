namespace Zelvaran.Activities.Shamans;

/// <summary>How strongly one horror case's spirit reacts: pressure growth, noise, hunt length and chase speed.</summary>
public readonly record struct HorrorTuning(float PressureScale, float NoiseScale, float HuntScale, float ChaseSpeedScale)
{
    public static readonly HorrorTuning Neutral = new(1f, 1f, 1f, 1f);

    /// <summary>The case's dread scales pressure and hunts; the spirit's own traits multiply in.</summary>
    public static HorrorTuning For(SpiritDefinition? spirit, int dread)
    {
        float pressure = DreadPressure(dread);
        float hunt = DreadHunt(dread);
        if (spirit?.Horror is not { } traits) return new HorrorTuning(pressure, 1f, hunt, 1f);
        return new HorrorTuning(pressure * traits.PressureScale, traits.NoiseScale, hunt * traits.HuntScale, traits.ChaseSpeedScale);
    }

    public static float DreadPressure(int dread) => dread < 2 ? 0.85f : dread == 2 ? 1f : 1.2f;

    public static float DreadHunt(int dread) => dread < 2 ? 0.9f : dread == 2 ? 1f : 1.15f;
}
