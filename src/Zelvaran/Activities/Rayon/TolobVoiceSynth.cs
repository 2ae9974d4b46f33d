namespace Zelvaran.Activities.Rayon;

/// <summary>A small formant synthesizer for the district's wordless voices: a sawtooth source with breath noise
/// through three resonant band-passes tuned to a vowel, shaped into syllables, babble, laughs, shouts, grunts and a
/// spit. Every generator draws all its randomness from one generator seeded by its seed, so equal arguments give
/// equal samples.</summary>
public static class TolobVoiceSynth
{
    public const int SampleRate = 22050;
    public const float Peak = 0.8f;
    public const int VowelA = 0, VowelE = 1, VowelO = 2, VowelU = 3, VowelI = 4;
    public const int MinSyllableSamples = 8;

    /// <summary>Formants F1, F2, F3 (Hz) of a, e, o, u, i.</summary>
    public static readonly float[][] Vowels =
    {
        new[] { 800f, 1150f, 2900f },
        new[] { 450f, 1900f, 2600f },
        new[] { 450f, 800f, 2830f },
        new[] { 325f, 700f, 2530f },
        new[] { 300f, 2100f, 2950f },
    };

    private static readonly float[] FormantGain = { 1.0f, 0.7f, 0.35f };
    private static readonly float[] FormantDamping = { 0.16f, 0.12f, 0.1f };

    /// <summary>Seconds to samples, to the nearest integer with halves to even.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate, MidpointRounding.ToEven);

    public static float[] Syllable(float duration, float pitchStart, float pitchEnd, int vowel, float breath, Random random)
    {
        int n = Math.Max(Samples(duration), MinSyllableSamples);
        var f = Vowels[Math.Clamp(vowel, 0, Vowels.Length - 1)];
        Span<float> low = stackalloc float[3];
        Span<float> band = stackalloc float[3];
        Span<float> c = stackalloc float[3];
        for (int k = 0; k < 3; k++) c[k] = 2f * MathF.Sin(MathF.PI * f[k] / SampleRate);
        int burst = Samples(0.018);
        const float fadeIn = 0.015f * SampleRate;
        double phase = 0;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float v = MathF.Sin(38f * t);
            float noise = 2f * (float)random.NextDouble() - 1f;
            float f0 = pitchStart + (pitchEnd - pitchStart) * Math.Clamp(t, 0f, 1f);
            phase += (1f + 0.012f * v) * f0 / SampleRate;
            phase -= Math.Floor(phase);
            float source = (2f * (float)phase - 1f) * 0.9f * (1f - breath) + noise * breath;
            float sum = 0f;
            for (int k = 0; k < 3; k++)
            {
                band[k] += c[k] * (source - low[k] - FormantDamping[k] * band[k]);
                low[k] += c[k] * band[k];
                sum += band[k] * FormantGain[k];
            }
            float envelope = MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)) * MathF.Min(i / fadeIn, 1f);
            float onset = i < burst ? (1f - (float)i / burst) * noise * 0.5f : 0f;
            samples[i] = sum * 0.35f * envelope + onset;
        }
        return samples;
    }

    /// <summary>The units one after the other, each followed by the gap in silence, in an array of the total.</summary>
    public static float[] Join(IReadOnlyList<float[]> units, int total, float gap)
    {
        var result = new float[Math.Max(total, 0)];
        int g = (int)Math.Round(gap, MidpointRounding.ToEven);
        int at = 0;
        foreach (var unit in units)
        {
            int count = Math.Min(unit.Length, result.Length - at);
            if (count <= 0) break;
            Array.Copy(unit, 0, result, at, count);
            at += unit.Length + g;
        }
        return result;
    }

    public static float[] Normalize(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (samples.Length == 0 || !(peak >= 0.0001f)) return samples;
        float k = Peak / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * k, -1f, 1f);
        return samples;
    }

    public static float[] Shout(float pitch, int seed) =>
        Normalize(Syllable(0.32f, 1.7f * pitch, 1.45f * pitch, VowelE, 0.06f, new Random(seed)));

    public static float[] Grunt(float pitch, int seed) =>
        Normalize(Syllable(0.17f, 0.95f * pitch, 0.6f * pitch, VowelO, 0.35f, new Random(seed)));

    public static float[] Laugh(float pitch, int seed)
    {
        var random = new Random(seed);
        var units = new float[4][];
        for (int i = 0; i < 4; i++)
        {
            float p = (1.55f - 0.12f * i) * pitch;
            units[i] = Syllable(0.1f, p, 0.85f * p, VowelA, 0.5f, random);
        }
        return Normalize(JoinAll(units, Samples(0.06)));
    }

    /// <summary>A wordless phrase; with a rise the last syllable is that much higher than the first.</summary>
    public static float[] Babble(int syllables, float pitch, float rise, int seed)
    {
        // Babble never runs longer than the longest phrase the rules give, whatever a caller asks for.
        syllables = Math.Min(syllables, TolobVoiceRules.MaxSyllables);
        var random = new Random(seed);
        int m = syllables >= 2 ? syllables - 1 : 0;
        var units = new float[m + 1][];
        for (int i = 0; i <= m; i++)
        {
            float a = syllables < 2 ? 1f : (float)i / m;
            float r1 = (float)random.NextDouble();
            float r2 = (float)random.NextDouble();
            int vowel = random.Next(5);
            float r3 = (float)random.NextDouble();
            float p = (1f + a * rise) * pitch * (0.94f + 0.12f * r2);
            units[i] = Syllable(0.11f + 0.07f * r1, p, 0.92f * p, vowel, 0.04f + 0.04f * r3, random);
        }
        return Normalize(JoinAll(units, Samples(0.025)));
    }

    public static float[] Spit(int seed)
    {
        var random = new Random(seed);
        int n = Samples(0.22);
        var samples = new float[n];
        float low = 0f, band = 0f;
        for (int i = 0; i < n; i++)
        {
            float s = (float)i / SampleRate;
            float noise = 2f * (float)random.NextDouble() - 1f;
            float h1 = s < 0.012f ? (1f - s / 0.012f) * noise : 0f;
            float centre = 3200f - 2000f * Math.Clamp(s / 0.16f, 0f, 1f);
            float c = 2f * MathF.Sin(MathF.PI * centre / SampleRate);
            band += c * (noise - low - 0.35f * band);
            float h2 = s > 0.02f ? MathF.Exp(-22f * (s - 0.02f)) * band * Math.Clamp((s - 0.02f) / 0.015f, 0f, 1f) : 0f;
            low += c * band;
            samples[i] = 0.8f * h1 + 0.9f * h2;
        }
        return Normalize(samples);
    }

    private static float[] JoinAll(float[][] units, int gap)
    {
        int total = 0;
        foreach (var u in units) total += u.Length + gap;
        return Join(units, total, gap);
    }
}
