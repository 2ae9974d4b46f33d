using System.Numerics;

namespace Zelvaran.Player;

/// <summary>The touch controls' pure rules: the stick's clamp and automatic sprint, its screen zone, the tap
/// limits and where the top-left docks go beside the hub map.</summary>
public static class TouchMath
{
    /// <summary>Touches left of this share of the screen width may drive the stick.</summary>
    public const float StickZoneShare = 0.45f;

    /// <summary>Canvas units between the docks and the hub map's edge, and the docks' own corner inset.</summary>
    public const float MapGap = 20f;
    public const float CornerInset = 36f;

    /// <summary>The offset itself when its length is at most the radius, else scaled to that length.</summary>
    public static Vector2 Clamp(Vector2 offset, float radius)
    {
        float sq = offset.LengthSquared();
        if (sq <= radius * radius) return offset;
        return offset * (radius / MathF.Sqrt(sq));
    }

    /// <summary>Sprinting keeps on down to <paramref name="stop"/> and starts only at <paramref name="start"/>,
    /// so a thumb resting near the edge does not flicker between walk and run.</summary>
    public static bool AutoSprint(Vector2 move, bool running, float start, float stop)
    {
        float sq = move.LengthSquared();
        return running ? sq >= stop * stop : sq >= start * start;
    }

    public static bool InStickZone(float screenX, float screenWidth) => screenX < StickZoneShare * screenWidth;

    /// <summary>A look touch is a tap when it was short and stayed near where it began (screen pixels, so the
    /// limit is the same for every canvas scale).</summary>
    public static bool IsTap(float seconds, Vector2 began, Vector2 ended) =>
        seconds >= 0f && seconds <= MobileTouchControls.TapMaxSeconds
        && Vector2.DistanceSquared(began, ended) <= MobileTouchControls.TapMaxPixels * MobileTouchControls.TapMaxPixels;

    /// <summary>The stick's handle offset in canvas units for a finger at a screen position.</summary>
    public static Vector2 StickOffset(Vector2 finger, Vector2 centre, float canvasScale)
    {
        float scale = canvasScale > 0f && float.IsFinite(canvasScale) ? canvasScale : 1f;
        return Clamp((finger - centre) / scale, MobileTouchControls.MoveRadius);
    }

    /// <summary>The x of the top-left docks: beside a hub map of that many screen pixels, else at the corner.</summary>
    public static float MapCornerX(float mapWidthPixels, float canvasScale)
    {
        float scale = canvasScale > 0f && float.IsFinite(canvasScale) ? canvasScale : 1f;
        return mapWidthPixels > 0f && float.IsFinite(mapWidthPixels) ? mapWidthPixels / scale + MapGap : CornerInset;
    }
}
