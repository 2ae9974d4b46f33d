using Zelvaran.Engine.Audio;

namespace Zelvaran.Activities.Naadym;

/// <summary>The throat-singing sounds, made in code: a short bright hit at 1600 Hz and the drone of a fundamental at
/// 110 Hz with its octave and a slowly wandering overtone whistle.</summary>
public static class KhoomeiSynth
{
    public const int SampleRate = 22050;

    /// <summary>0.1 s of a 1600 Hz tone dying away.</summary>
    public static float[] Hit()
    {
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)SampleRate;
            samples[i] = (float)(Math.Sin(2 * Math.PI * 1600 * t) * Math.Exp(-40 * t) * 0.5);
        }
        return samples;
    }

    /// <summary>The drone for that many seconds (none for a length that is not a positive number).</summary>
    public static float[] Drone(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return Array.Empty<float>();
        int count = (int)Math.Ceiling(seconds * (double)SampleRate);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double u = i / (double)count;
            samples[i] = (float)(0.35 * Math.Sin(2 * Math.PI * 110 * t) + 0.15 * Math.Sin(2 * Math.PI * 220 * t) +
                                 0.08 * Math.Sin(2 * Math.PI * t * (880 + 220 * Math.Sin(2 * Math.PI * u))));
        }
        return samples;
    }

    /// <summary>A mono clip at the synthesizer's rate holding the samples.</summary>
    public static AudioClip Clip(string name, float[] samples)
    {
        var clip = AudioClip.Create(name, Math.Max(1, samples.Length), SampleRate);
        if (samples.Length > 0) clip.SetData(samples);
        return clip;
    }
}
