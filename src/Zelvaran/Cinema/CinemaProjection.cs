using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>The screen's two geometric rules: the quad narrowed to the picture's aspect inside its frame, and the
/// largest video texture a picture may get.</summary>
public static class CinemaProjection
{
    /// <summary>A limit below this still gets a usable texture.</summary>
    public const int MinTextureLimit = 64;

    /// <summary>The picture touches the frame on two opposite sides; an aspect that is not a positive finite number
    /// leaves the frame as it is.</summary>
    public static Vector3 FitScale(Vector3 frame, float aspect)
    {
        if (!(aspect > 0f) || !MathEx.IsFinite(aspect)) return frame;
        float w = MathF.Abs(frame.X);
        float h = MathF.Abs(frame.Y);
        if (aspect < w / MathF.Max(h, 0.001f)) w = h * aspect;
        else h = w / aspect;
        return new Vector3(frame.X < 0f ? -w : w, frame.Y < 0f ? -h : h, frame.Z);
    }

    /// <summary>Never larger than the picture; halves round to the even neighbour.</summary>
    public static (int Width, int Height) TextureSize(int width, int height, int limit)
    {
        int longest = Math.Max(1, Math.Max(width, height));
        double scale = Math.Min(1.0, Math.Max(limit, MinTextureLimit) / (double)longest);
        int w = Math.Max(1, (int)Math.Round(scale * width, MidpointRounding.ToEven));
        int h = Math.Max(1, (int)Math.Round(scale * height, MidpointRounding.ToEven));
        return (w, h);
    }

    /// <summary>The pixel aspect the fit uses: a ratio that is not positive and finite (an unknown or 0:1 aspect)
    /// counts as square pixels, so a film is never left unfitted on a one-pixel texture.</summary>
    public static float PixelAspect(int numerator, int denominator)
    {
        if (denominator == 0) return 1f;
        float aspect = numerator / (float)denominator;
        return aspect > 0f && MathEx.IsFinite(aspect) ? aspect : 1f;
    }
}
