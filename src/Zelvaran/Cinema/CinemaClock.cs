namespace Zelvaran.Cinema;

/// <summary>The shared playback clock: every peer turns a synchronized anchor, the seconds it has counted since it
/// saw that anchor and the playing flag into where the film or track should stand now.</summary>
public static class CinemaClock
{
    /// <summary>How close to the end an item counts as finished.</summary>
    public const float EndMargin = 0.05f;

    /// <summary>An unknown length (0) leaves the position uncapped; a negative time never moves it backwards.</summary>
    public static float Position(float anchor, float secondsSinceAnchor, bool playing, float length)
    {
        float p = anchor + (playing ? MathF.Max(0f, secondsSinceAnchor) : 0f);
        if (length > 0f) p = MathF.Min(p, length);
        return MathF.Max(0f, p);
    }

    public static bool NeedsSeek(float current, float expected, float threshold) => MathF.Abs(current - expected) > threshold;

    public static float Progress(float position, float length) =>
        length > 0f ? Math.Clamp(position / length, 0f, 1f) : 0f;

    /// <summary>An item of unknown length never finishes.</summary>
    public static bool IsFinished(float position, float length) => length > 0f && position >= length - EndMargin;

    public static bool ShouldPlay(bool requested, float expected, float length) => requested && !IsFinished(expected, length);
}
