using Zelvaran.Engine.Audio;

namespace Zelvaran.Vehicles;

/// <summary>The car radio's own sounds made in code: a short drum-and-bass loop of whole bars, and the horn's two
/// square tones. 22050 Hz mono, single precision throughout.</summary>
public static class BeatSynth
{
    public const int SampleRate = 22050;
    public const int HornSamples = 11025;

    /// <summary>The bass note of each eighth of a bar in Hz; 0 rests.</summary>
    public static ReadOnlySpan<float> Bass => new float[] { 55f, 0f, 55f, 65.4f, 0f, 49f, 0f, 55f };

    /// <summary>The PCG hash of n scaled to [−1, 1).</summary>
    public static float Noise(int index)
    {
        unchecked
        {
            uint s = (uint)index * 747796405u + 2891336453u;
            uint w = (s ^ (s >> (int)((s >> 28) + 4u))) * 277803737u;
            w ^= w >> 22;
            return w / 4294967296f * 2f - 1f;
        }
    }

    /// <summary>Kick on beats 0 and 2 and a short one on the second eighth of beat 1, snare on 1 and 3, a hat every
    /// eighth and a bass line; the loop holds a whole number of bars and repeats seamlessly.</summary>
    public static float[] Loop(float bpm, int bars)
    {
        if (!float.IsFinite(bpm) || bpm <= 0f || bars <= 0) return Array.Empty<float>();
        float b = 60f / bpm;
        float h = b / 2f;
        int n = (int)MathF.Ceiling(b * (4 * bars) * SampleRate);
        var samples = new float[n];
        var bass = Bass;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float d = t % b;
            float e = t % h;
            int beat = (int)MathF.Floor(t / b) % 4;
            int eighth = (int)MathF.Floor(t / h) % 8;
            float s = 0f;
            if (beat is 0 or 2 || (beat is 1 or 3 && eighth == 3 && e < 0.15f))
            {
                float g = beat is 0 or 2 ? d : e;
                s = MathF.Sin(2f * MathF.PI * g * (50f + 90f * MathF.Exp(-30f * g))) * MathF.Exp(-9f * g) * 0.6f;
            }
            if (beat is 1 or 3) s += MathF.Exp(-22f * d) * Noise(i) * 0.28f;
            s += MathF.Exp(-90f * e) * Noise(7 * i + 3) * 0.08f;
            float f = bass[eighth];
            if (f > 0f) s += MathF.Exp(-3f * e) * MathF.Min(200f * e, 1f) * MathF.Sin(2f * MathF.PI * f * t) * 0.32f;
            samples[i] = Math.Clamp(s, -1f, 1f);
        }
        return samples;
    }

    /// <summary>Half a second of two square tones, 400 and 500 Hz, with a quick attack and release.</summary>
    public static float[] Horn()
    {
        var samples = new float[HornSamples];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float s = (MathF.Sin(2513.2742f * t) >= 0f ? 0.2f : -0.2f) + (MathF.Sin(3141.5928f * t) >= 0f ? 0.2f : -0.2f);
            samples[i] = s * MathF.Min(60f * t, 1f) * MathF.Min(40f * (0.5f - t), 1f);
        }
        return samples;
    }

    /// <summary>A mono, non-streamed clip of 22050 Hz holding the samples.</summary>
    public static AudioClip Clip(string name, float[] samples)
    {
        var clip = AudioClip.Create(name, Math.Max(1, samples.Length), SampleRate);
        clip.SetData(samples);
        return clip;
    }
}
