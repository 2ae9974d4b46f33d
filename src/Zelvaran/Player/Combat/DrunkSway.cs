namespace Zelvaran.Player;

/// <summary>How drink shows: a sideways stagger of the body and a swaying view, both off at 0.01 or less.</summary>
public static class DrunkSway
{
    public const float Threshold = 0.01f;
    public const float WobbleStrength = 6f;
    public const float PitchDegrees = 2.5f;
    public const float RollDegrees = 7f;

    public static bool IsSwaying(float drunk) => drunk > Threshold;

    /// <summary>The acceleration (m/s²) along the avatar's right at sway time t.</summary>
    public static float Wobble(float drunk, float t) =>
        IsSwaying(drunk) ? (MathF.Sin(0.9f * t) + 0.5f * MathF.Sin(2.3f * t)) * WobbleStrength * drunk : 0f;

    /// <summary>The view's extra pitch and roll in degrees at sway time t.</summary>
    public static (float Pitch, float Roll) View(float drunk, float t) =>
        IsSwaying(drunk)
            ? (drunk * PitchDegrees * MathF.Sin(0.7f * t + 1f), drunk * RollDegrees * MathF.Sin(1.1f * t))
            : (0f, 0f);
}
