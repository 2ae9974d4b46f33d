namespace Zelvaran.ContentGen;

/// <summary>A short three-note bell chime: each note a few inharmonic partials with their own decay, the way a
/// struck bar rings.</summary>
public static class ChimeSynth
{
    public const int SampleRate = 22050;
    public const float Seconds = 2.6f;

    // E6, G#6, B6 and E7, struck one after another.
    private static readonly (float Hz, float At, float Gain)[] Notes =
    {
        (1318.5f, 0.00f, 0.55f),
        (1661.2f, 0.18f, 0.48f),
        (1975.5f, 0.36f, 0.44f),
        (2637.0f, 0.62f, 0.30f),
    };

    // Partial ratios and relative gains and decays of a small struck bar.
    private static readonly (float Ratio, float Gain, float Decay)[] Partials =
    {
        (1.000f, 1.00f, 2.2f),
        (2.756f, 0.42f, 5.0f),
        (5.404f, 0.20f, 9.0f),
        (0.500f, 0.18f, 1.6f),
    };

    public static float[] Render()
    {
        int count = (int)(Seconds * SampleRate);
        var samples = new float[count];
        foreach (var (hz, at, gain) in Notes)
        {
            int start = (int)(at * SampleRate);
            for (int i = start; i < count; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float attack = Math.Min(1f, t / 0.003f);
                float v = 0f;
                foreach (var (ratio, g, decay) in Partials)
                    v += g * MathF.Exp(-decay * t) * MathF.Sin(2f * MathF.PI * hz * ratio * t);
                samples[i] += gain * attack * v;
            }
        }

        float peak = 0f;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        float scale = peak > 0 ? 0.8f / peak : 1f;
        int fade = SampleRate / 10;
        for (int i = 0; i < count; i++)
        {
            float tail = i >= count - fade ? (count - i) / (float)fade : 1f;
            samples[i] *= scale * tail;
        }
        return samples;
    }
}
