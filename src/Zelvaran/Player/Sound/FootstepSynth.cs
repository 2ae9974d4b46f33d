using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Player;

/// <summary>Step sounds made in code for when no sound library exists: a soft low-passed noise burst with a heel
/// strike followed by a quieter toe strike.</summary>
public static class FootstepSynth
{
    public const int SampleRate = 22050;
    public const float Duration = 0.12f;
    public const int SampleCount = 2646;
    public const float LowPass = 0.12f;
    public const float Attack = 0.003f;
    public const float HeelDecay = 60f;
    public const float ToeDelay = 0.045f;
    public const float ToeLevel = 0.45f;
    public const float ToeDecay = 90f;
    public const float Peak = 0.6f;

    public const string ClipPrefix = "FootstepThud_";

    /// <summary>A mono clip of one thud; the same seed always gives the same samples.</summary>
    public static AudioClip CreateThud(int seed)
    {
        var samples = CreateThudSamples(seed);
        var clip = AudioClip.Create(ClipPrefix + seed, samples.Length, SampleRate);
        clip.SetData(samples);
        return clip;
    }

    public static float[] CreateThudSamples(int seed)
    {
        var random = new Random(seed);
        var samples = new float[SampleCount];
        float low = 0f;
        float max = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            low += (noise - low) * LowPass;
            float heel = Envelope(t, HeelDecay);
            float toe = t < ToeDelay ? 0f : ToeLevel * Envelope(t - ToeDelay, ToeDecay);
            float s = low * (heel + toe);
            samples[i] = s;
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float gain = Peak / max;
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        return samples;
    }

    /// <summary>A strike's level at t seconds after it: a 3 ms linear rise under an exponential decay.</summary>
    public static float Envelope(float t, float decay) => MathF.Exp(-decay * t) * Math.Clamp(t / Attack, 0f, 1f);
}
