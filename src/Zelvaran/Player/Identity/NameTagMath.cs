namespace Zelvaran.Player;

/// <summary>When a name tag shows and how strongly, from the camera's distance to the head.</summary>
public static class NameTagMath
{
    /// <summary>Full opacity up to <paramref name="fullDistance"/>, none at <paramref name="hideDistance"/>.</summary>
    public static float Alpha(float distance, float fullDistance, float hideDistance)
    {
        float span = hideDistance - fullDistance;
        if (!float.IsFinite(distance)) return 0f;
        if (span <= 0f) return distance <= fullDistance ? 1f : 0f;
        return 1f - Math.Clamp((distance - fullDistance) / span, 0f, 1f);
    }

    /// <summary>A head beyond the hide distance or at or behind the camera's plane shows no tag.</summary>
    public static bool Visible(float distance, float depth, float hideDistance) =>
        float.IsFinite(distance) && float.IsFinite(depth) && distance <= hideDistance && depth > 0f;
}
