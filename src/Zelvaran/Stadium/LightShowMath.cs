using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Stadium;

/// <summary>The light show's pure parts: the spectrum's bass, mid and high bands, the colour cycle, a peak
/// normalizer and a beat detector.</summary>
public static class LightShowMath
{
    public const float BassMaxHz = 150f;
    public const float MidMaxHz = 2000f;
    public const float HighMaxHz = 12000f;

    /// <summary>The mean of each band's bins; bin i stands for (rate / 2) / n × (i + 0.5) Hz.</summary>
    public static Vector3 Bands(float[]? spectrum, float sampleRate)
    {
        if (spectrum == null || spectrum.Length == 0 || !(sampleRate > 0f)) return Vector3.Zero;
        int n = spectrum.Length;
        float width = sampleRate / 2f / n;
        float bass = 0f, mid = 0f, high = 0f;
        int nb = 0, nm = 0, nh = 0;
        for (int i = 0; i < n; i++)
        {
            float f = width * (i + 0.5f);
            if (f < BassMaxHz) { bass += spectrum[i]; nb++; }
            else if (f < MidMaxHz) { mid += spectrum[i]; nm++; }
            else if (f < HighMaxHz) { high += spectrum[i]; nh++; }
            else break;
        }
        return new Vector3(nb > 0 ? bass / nb : 0f, nm > 0 ? mid / nm : 0f, nh > 0 ? high / nh : 0f);
    }

    /// <summary>Colours drift slowly round the circle, neighbours spread over half of it, each beat jumps on.</summary>
    public static float Hue(float time, int index, int count, int beatStep)
    {
        float h = time * 0.04f + (count > 0 ? (float)index / count * 0.5f : 0f) + beatStep * 0.13f;
        return Math.Clamp(h - MathF.Floor(h), 0f, 1f);
    }

    public static Color Hsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>Follows a loud passage at once and lets its peak decay by e^−0.25 a second.</summary>
    public sealed class Normalizer
    {
        private float _peak;

        public float Peak => _peak;

        public float Apply(float value, float frameTime)
        {
            _peak = MathF.Max(MathF.Max(value, _peak * MathF.Exp(-0.25f * frameTime)), 0.0001f);
            return Math.Clamp(value / _peak, 0f, 1f);
        }
    }

    /// <summary>A beat is energy well above its running average, at most one every 0.2 s.</summary>
    public sealed class BeatDetector
    {
        public const float Cooldown = 0.2f;
        public const float Ratio = 1.35f;

        private float _average;
        private float _sinceBeat = 10f;

        public bool Update(float energy, float frameTime)
        {
            _sinceBeat += frameTime;
            float k = Math.Clamp(1f - MathF.Exp(-2.5f * frameTime), 0f, 1f);
            float a = _average;
            _average = a + (energy - a) * k;
            if (_sinceBeat < Cooldown || !(energy > a * Ratio + 0.05f)) return false;
            _sinceBeat = 0f;
            return true;
        }
    }
}
