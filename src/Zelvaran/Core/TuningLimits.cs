using System.Numerics;

namespace Zelvaran.Core;

/// <summary>The limits a tuning value passes as it is set, the same as the tuning editor's: a value past a limit
/// lands on it, one that is not a number keeps the default, and nothing is clamped later.</summary>
public static class TuningLimits
{
    /// <summary>At least <paramref name="min"/>; not a number or endlessly large keeps the fallback (endlessly small
    /// lands on the limit).</summary>
    public static float AtLeast(float value, float min, float fallback) =>
        float.IsNaN(value) || float.IsPositiveInfinity(value) ? fallback : MathF.Max(min, value);

    /// <summary>Between the two limits; a value that is not finite keeps the fallback.</summary>
    public static float Within(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    /// <summary>A point or size whose every part is finite, else the fallback.</summary>
    public static Vector3 Finite(Vector3 value, Vector3 fallback) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : fallback;

    /// <summary>The upper end of a range that may have been entered the wrong way round: never below the lower, so
    /// such a range draws its larger value every time.</summary>
    public static float Upper(float lower, float upper) => MathF.Max(lower, upper);
}
