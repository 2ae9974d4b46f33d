using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>The screen glow's colours: for each texel of a 64 × 40 glow around the picture, its opacity
/// (falloff) and the colour taken from the nearest edge of a 16 × 16 sample of the picture with its black bars
/// trimmed, moved smoothly from frame to frame; and the average colour of the glow outside the picture for the
/// light in front of the screen.</summary>
public sealed class AmbilightGlow
{
    public const int Sample = 16;
    public const float BlackBar = 0.04f;
    public const float Smoothing = 6f;
    public const float Reach = 3.2f;
    public const float MaxAlpha = 0.8f;
    public const int GlowWidth = 64;
    public const int GlowHeight = 40;
    public const int MaxTrim = 7;
    public const float EdgeFalloff = 0.7992f;

    private readonly Color[] _target = new Color[GlowWidth * GlowHeight];
    private readonly Color[] _current = new Color[GlowWidth * GlowHeight];
    private readonly float[] _falloff = new float[GlowWidth * GlowHeight];
    private Color _targetAverage;
    private Color _currentAverage;

    public float ReachX { get; private set; } = Reach;
    public float ReachY { get; private set; } = Reach;
    public Color[] Current => _current;
    public Color[] Target => _target;
    public float[] Falloff => _falloff;
    public Color CurrentAverage => _currentAverage;
    public Color TargetAverage => _targetAverage;
    public bool IsGlowing => _currentAverage.A > 0.05f;

    /// <summary>3.2 world units in the picture's own units, its glow quad's scale, and the falloff table.</summary>
    public (float X, float Y) Layout(float worldScaleX, float worldScaleY)
    {
        ReachX = Reach / MathF.Max(MathF.Abs(worldScaleX), 0.1f);
        ReachY = Reach / MathF.Max(MathF.Abs(worldScaleY), 0.1f);
        Array.Clear(_target);
        Array.Clear(_current);
        for (int y = 0; y < GlowHeight; y++)
        {
            for (int x = 0; x < GlowWidth; x++)
            {
                var (u, v) = PictureUv(x, y);
                float dx = MathF.Max(0f, MathF.Max(-u, u - 1f)), dy = MathF.Max(0f, MathF.Max(-v, v - 1f));
                float d = MathF.Sqrt((dx / ReachX) * (dx / ReachX) + (dy / ReachY) * (dy / ReachY));
                float f = 1f - MathF.Min(d, 1f);
                _falloff[y * GlowWidth + x] = MaxAlpha * f * f;
            }
        }
        return (2f * ReachX + 1f, 2f * ReachY + 1f);
    }

    private (float U, float V) PictureUv(int x, int y) =>
        (((x + 0.5f) / GlowWidth - 0.5f) * (2f * ReachX + 1f) + 0.5f, ((y + 0.5f) / GlowHeight - 0.5f) * (2f * ReachY + 1f) + 0.5f);

    /// <summary>Nothing to show: the glow fades out.</summary>
    public void ClearTargets()
    {
        Array.Clear(_target);
        _targetAverage = default;
    }

    /// <summary>False when neither the glow nor its target shows anything (the frame's work can be skipped).</summary>
    public bool Smooth(float dt)
    {
        if (_currentAverage.A < 0.002f && _targetAverage.A < 0.002f) return false;
        float k = Math.Clamp(1f - MathF.Exp(-Smoothing * dt), 0f, 1f);
        for (int i = 0; i < _current.Length; i++) _current[i] = Color.Lerp(_current[i], _target[i], k);
        _currentAverage = Color.Lerp(_currentAverage, _targetAverage, k);
        return true;
    }

    /// <summary>Brightness of a block of the sample: the largest of its mean red, green and blue.</summary>
    public static float Brightness(byte[] rgba, int x0, int x1, int y0, int y1)
    {
        long r = 0, g = 0, b = 0;
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Sample + x) * 4;
                r += rgba[i];
                g += rgba[i + 1];
                b += rgba[i + 2];
                count++;
            }
        }
        count = Math.Max(count, 1);
        return MathF.Max(r, MathF.Max(g, b)) / count / 255f;
    }

    /// <summary>The picture's area inside black bars, at most seven pixels trimmed from each side.</summary>
    public static (int Left, int Right, int First, int Last) Trim(byte[] rgba)
    {
        int left = 0, right = Sample;
        while (left < MaxTrim && Brightness(rgba, left, left + 1, 0, Sample) < BlackBar) left++;
        while (right > Sample - MaxTrim && Brightness(rgba, right - 1, right, 0, Sample) < BlackBar) right--;
        int first = 0, last = Sample;
        while (first < MaxTrim && Brightness(rgba, left, right, first, first + 1) < BlackBar) first++;
        while (last > Sample - MaxTrim && Brightness(rgba, left, right, last - 1, last) < BlackBar) last--;
        return (left, right, first, last);
    }

    public static Color Bilinear(byte[] rgba, float sx, float sy)
    {
        float x = Math.Clamp(sx - 0.5f, 0f, Sample - 1), y = Math.Clamp(sy - 0.5f, 0f, Sample - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, Sample - 1), y1 = Math.Min(y0 + 1, Sample - 1);
        float fx = Math.Clamp(x - x0, 0f, 1f), fy = Math.Clamp(y - y0, 0f, 1f);
        var bottom = Color.Lerp(Pixel(rgba, x0, y0), Pixel(rgba, x1, y0), fx);
        var top = Color.Lerp(Pixel(rgba, x0, y1), Pixel(rgba, x1, y1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    private static Color Pixel(byte[] rgba, int x, int y)
    {
        int i = (y * Sample + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    /// <summary>New target colours from a 16 × 16 RGBA sample; a sample of the wrong size changes nothing.</summary>
    public bool TakeSample(byte[]? rgba)
    {
        if (rgba == null || rgba.Length < Sample * Sample * 4) return false;
        var (left, right, first, last) = Trim(rgba);
        float r = 0f, g = 0f, b = 0f, a = 0f;
        int count = 0;
        for (int y = 0; y < GlowHeight; y++)
        {
            for (int x = 0; x < GlowWidth; x++)
            {
                int i = y * GlowWidth + x;
                float f = _falloff[i];
                if (f <= 0f)
                {
                    _target[i] = Color.Clear;
                    continue;
                }
                var (u, v) = PictureUv(x, y);
                u = Math.Clamp(u, 0f, 1f);
                v = Math.Clamp(v, 0f, 1f);
                var c = Bilinear(rgba, left + 0.5f + (right - left - 1) * u, first + 0.5f + (last - first - 1) * v);
                float bright = 1.8f * MathF.Max(c.R, MathF.Max(c.G, c.B));
                _target[i] = new Color(c.R, c.G, c.B, Math.Clamp(f * bright, 0f, 1f));
                if (f >= EdgeFalloff) continue;
                r += c.R;
                g += c.G;
                b += c.B;
                a += Math.Clamp(bright, 0f, 1f);
                count++;
            }
        }
        _targetAverage = count > 0 ? new Color(r / count, g / count, b / count, a / count) : default;
        return true;
    }
}
