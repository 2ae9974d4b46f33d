namespace Zelvaran.World.Markers;

/// <summary>How big a place marker is at a viewer's distance: nothing up close, full size from a little farther,
/// growing with distance so that it stays readable, up to a cap.</summary>
public static class PlaceMarkerMath
{
    public static float Visibility(float distance, float hide, float show)
    {
        if (hide == show) return 0f;
        return Math.Clamp((distance - hide) / (show - hide), 0f, 1f);
    }

    public static float Scale(float distance, float hide, float show, float baseDistance, float maxScale)
    {
        float v = Visibility(distance, hide, show);
        float s = baseDistance > 0f ? distance / baseDistance : 1f;
        s = Math.Clamp(s, 1f, MathF.Max(1f, maxScale));
        float scale = v * s;
        return float.IsFinite(scale) ? scale : 0f;
    }
}
