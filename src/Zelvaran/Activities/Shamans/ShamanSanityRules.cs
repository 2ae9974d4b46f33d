namespace Zelvaran.Activities.Shamans;

/// <summary>Sanity's arithmetic: what the location drains, what a scare costs by its distance and what tea gives back;
/// every result stays within 0..100.</summary>
public static class ShamanSanityRules
{
    public const float Full = 100f;

    public static float Drain(float sanity, float deltaSeconds, float perMinute) =>
        Clamp(sanity - deltaSeconds * perMinute / 60f);

    /// <summary>The full loss at the scare's point, half of it at the radius, nothing beyond.</summary>
    public static float Scare(float sanity, float distance, float radius, float loss)
    {
        if (distance > radius) return Clamp(sanity);
        float along = radius > 0f ? Math.Clamp(distance / radius, 0f, 1f) : 0f;
        return Clamp(sanity - (1f - 0.5f * along) * loss);
    }

    public static float Tea(float sanity, float gain) => Clamp(sanity + gain);

    public static bool IsHunted(float sanity) => sanity <= 0f;

    /// <summary>The shown value: the ceiling, so a player shows 1 until he is truly at 0.</summary>
    public static byte Rounded(float value) =>
        float.IsNaN(value) ? (byte)0 : (byte)Math.Clamp(MathF.Ceiling(value), 0f, Full);

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, Full);
}
