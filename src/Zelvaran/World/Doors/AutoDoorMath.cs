namespace Zelvaran.World.Doors;

/// <summary>The automatic door's motion and passage rules.</summary>
public static class AutoDoorMath
{
    /// <summary>The open share moved towards 1 (open) or 0 (closed) by one frame, landing exactly on the target.</summary>
    public static float Step(float current, bool open, float openSeconds, float deltaTime)
    {
        float target = open ? 1f : 0f;
        float step = deltaTime / MathF.Max(openSeconds, 0.01f);
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
    }

    public static float Ease(float fraction)
    {
        float f = Math.Clamp(fraction, 0f, 1f);
        return f * f * (3f - 2f * f);
    }

    public static bool BlocksPassage(float fraction, float threshold) => fraction < threshold;
}
