using System.Numerics;

namespace Zelvaran.Player;

/// <summary>The pure blending of the first-person arms: smooth curves for attacks, pose blends, the pull-back
/// from walls and the walking bob.</summary>
public static class FirstPersonViewMath
{
    public static float Smooth(float x)
    {
        x = Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Wind-up weight rising to the wind end, then the strike weight to the strike end, then easing off.</summary>
    public static (float Wind, float Strike) StrikeWeights(float t, float windEnd, float strikeEnd)
    {
        t = Clamp01(t);
        if (t < windEnd) return (Smooth(windEnd > 0f ? t / windEnd : 1f), 0f);
        strikeEnd = MathF.Max(strikeEnd, windEnd + 0.01f);
        if (t < strikeEnd)
        {
            float s = Smooth((t - windEnd) / (strikeEnd - windEnd));
            return (1f - s, s);
        }
        return (0f, 1f - Smooth((t - strikeEnd) / MathF.Max(1f - strikeEnd, 0.01f)));
    }

    public static ArmPose Blend(ArmPose rest, ArmPose wind, ArmPose strike, float windWeight, float strikeWeight) =>
        new(rest.Position + (wind.Position - rest.Position) * windWeight + (strike.Position - rest.Position) * strikeWeight,
            rest.Euler + (wind.Euler - rest.Euler) * windWeight + (strike.Euler - rest.Euler) * strikeWeight);

    public static ArmPose Lerp(ArmPose a, ArmPose b, float t)
    {
        t = Clamp01(t);
        return new ArmPose(a.Position + (b.Position - a.Position) * t, a.Euler + (b.Euler - a.Euler) * t);
    }

    public static float PullBack(float distance, float probe, float max) => Math.Clamp(probe - distance, 0f, MathF.Max(0f, max));

    public static Vector2 Bob(float phase, float speedFactor, float amplitude)
    {
        float f = Clamp01(speedFactor);
        return new Vector2(MathF.Cos(phase / 2f) * amplitude * 0.6f * f, -MathF.Abs(MathF.Sin(phase / 2f)) * amplitude * f);
    }

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);
}
