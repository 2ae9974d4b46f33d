/*
 * Computes sound samples from a seed and wraps them in clips. WindSamples and CricketSamples each
 * fill one loop, hide its seam in their own way and finish with Normalize, so both reach the same
 * peak; CreateClip turns the result into a clip. NatureLoops builds its layers on the same
 * constants and helpers.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.World.DayNight;

/// <summary>Two seamless 8-second loops made from formulas: filtered wind noise with slow gusts, and crickets
/// (a high tone chopped into chirps, in trills with gaps).</summary>
public static class AmbientSynth
{
    public const int SampleRate = 22050;
    public const int LoopSeconds = 8;
    public const float WindLowPass = 0.02f;
    public const float GustSpeed = 0.25f;
    public const float CricketFrequency = 4400f;
    public const float ChirpRate = 32f;
    public const float TrillSeconds = 0.25f;
    public const float TrillPeriod = 0.9f;
    public const float Peak = 0.7f;

    public const int LoopSamples = SampleRate * LoopSeconds;
    private const int FadeSamples = SampleRate / 4;

    public static float[] WindSamples(int seed)
    {
        var random = new Random(seed);
        var raw = new float[LoopSamples + FadeSamples];
        float v = 0f;
        // 8 s at 0.25 gusts per second is 2 whole cycles, so the gust curve ends where it began; a
        // fractional count would jump at the seam.
        float gustCycles = LoopSeconds * GustSpeed;
        for (int i = 0; i < raw.Length; i++)
        {
            float n = 2f * random.NextSingle() - 1f;
            v += (n - v) * WindLowPass;
            float t = i / (float)SampleRate;
            raw[i] = v * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * gustCycles * t / LoopSeconds));
        }
        var loop = new float[LoopSamples];
        for (int i = 0; i < LoopSamples; i++)
        {
            if (i >= FadeSamples) loop[i] = raw[i];
            else
            {
                float w = i / (float)FadeSamples;
                // The loop opens with the samples that follow its end: at i = 0, w is 0 and the
                // value is raw[LoopSamples], the direct successor of the loop's last sample. The
                // extra FadeSamples in raw exist for this.
                loop[i] = w * raw[i] + (1f - w) * raw[i + LoopSamples];
            }
        }
        Normalize(loop);
        return loop;
    }

    public static float[] CricketSamples(int seed)
    {
        var random = new Random(seed);
        var samples = new float[LoopSamples];
        double next = 0, start = -1;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)SampleRate;
            if (next <= t)
            {
                start = t;
                // Starts lie 0.9 * (0.7 to 1.3) = 0.63 to 1.17 s apart, longer than a 0.25 s
                // trill, so trills never overlap.
                next = t + TrillPeriod * (0.7 + 0.6 * random.NextDouble());
            }
            // The last 0.25 s stay silent, so the seam joins silence to a first trill that rises
            // from zero.
            if (t > LoopSeconds - TrillSeconds || start < 0 || t - start > TrillSeconds) continue;
            double e = Math.Max(0, Math.Sin(2 * Math.PI * ChirpRate * (t - start)));
            samples[i] = (float)(Math.Sin(2 * Math.PI * CricketFrequency * t) * e * e);
        }
        Normalize(samples);
        return samples;
    }

    /// <summary>Scales the samples so that the loudest one is exactly at <see cref="Peak"/>; silence stays silent.</summary>
    public static void Normalize(float[] samples)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = Peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    public static AudioClip CreateClip(string name, float[] samples)
    {
        var clip = AudioClip.Create(name, Math.Max(1, samples.Length), SampleRate);
        clip.SetData(samples);
        return clip;
    }
}
