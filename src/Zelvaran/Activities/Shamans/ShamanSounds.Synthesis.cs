using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's sounds, made from short recipes on first use and kept for the process: tones, filtered
/// noise from fixed seeds, their mix and a limiter, and the eight-second drone loop. No file is read.</summary>
public static partial class ShamanSounds
{
    public const float LimitPeak = 0.95f;
    public const int DroneSamples = 8 * SampleRate;

    private static readonly Dictionary<byte, AudioClip> ClipCache = new();

    /// <summary>The clips made so far, by id.</summary>
    public static IReadOnlyDictionary<byte, AudioClip> Clips => ClipCache;

    /// <summary>The cached clip of the id, made again when it was never made or has been destroyed.</summary>
    public static AudioClip Get(byte sound)
    {
        if (ClipCache.TryGetValue(sound, out var clip) && EngineObject.IsAlive(clip)) return clip;
        clip = Create(sound);
        ClipCache[sound] = clip;
        return clip;
    }

    public static AudioClip Create(byte sound)
    {
        var samples = Limit(Samples(sound));
        var clip = AudioClip.Create("Shaman_" + sound.ToString(System.Globalization.CultureInfo.InvariantCulture), samples.Length, SampleRate);
        clip.SetData(samples);
        return clip;
    }

    /// <summary>The samples of the id's recipe; an id without one of its own sounds like <see cref="Bad"/>.</summary>
    public static float[] Samples(byte sound) => sound switch
    {
        Whistle => Tone(0.7f, t => 900f + 800f * Clamp01(MathF.Sin(MathF.PI * t)), t => 0.35f * MathF.Sin(MathF.PI * t)),
        Creak => Noise(0.5f, 0.08f, t => 0.5f * (1f - t) * (0.5f + 0.5f * MathF.Sin(60f * t)), 3),
        Bell => Tone(1.2f, _ => 1320f, t => 0.45f * MathF.Exp(-4f * t)),
        Drum => Tone(0.45f, t => Lerp(110f, 60f, t), t => 0.8f * MathF.Exp(-7f * t)),
        Laugh => Tone(1.4f, t => 300f + 120f * MathF.Sin(50f * t), t => (1f - t) * (MathF.Sin(30f * t) > 0f ? 0.4f : 0.05f)),
        Good => Tone(0.5f, t => t < 0.5f ? 660f : 990f, t => 0.35f * (1f - t)),
        OffBeat => Mix(
            Tone(0.45f, _ => 187f, t => 0.3f * MathF.Exp(-5f * t)),
            Tone(0.45f, _ => 199f, t => 0.3f * MathF.Exp(-5f * t)),
            Noise(0.45f, 0.6f, t => 0.35f * MathF.Exp(-9f * t), 11)),
        Wasted => Noise(0.4f, 0.55f, t => 0.5f * MathF.Exp(-8f * t), 12),
        LairMoved => Mix(
            Noise(2.4f, 0.04f, t => 0.9f * Sin2(t), 13),
            Tone(2.4f, t => Lerp(190f, 150f, t), t => 0.18f * Sin2(t))),
        Sealed => Mix(
            Tone(2.2f, _ => 220f, t => 0.28f * MathF.Exp(-1.8f * t)),
            Tone(2.2f, _ => 277.2f, t => 0.22f * MathF.Exp(-1.8f * t)),
            Tone(2.2f, _ => 329.6f, t => 0.2f * MathF.Exp(-1.8f * t))),
        Warning => Mix(
            Tone(1.8f, t => 110f + 410f * MathF.Min(t * t, 1f), t => 0.4f * t * t),
            Noise(1.8f, 0.08f, t => 0.7f * t * t, 14)),
        Hunt => Mix(
            Tone(1.4f, t => Lerp(62f, 34f, t), t => 0.9f * MathF.Exp(-3f * t)),
            Noise(0.5f, 0.2f, t => 0.6f * MathF.Exp(-8f * t), 15)),
        Relief => Tone(1.6f, t => Lerp(420f, 210f, t), t => 0.2f * MathF.Sin(MathF.PI * t)),
        Heartbeat => Mix(
            Tone(0.8f, _ => 62f, t => t < 0.18f ? 0.9f * MathF.Sin(MathF.PI * t / 0.18f) : 0f),
            Tone(0.8f, _ => 55f, t => t > 0.3f && t < 0.5f ? 0.65f * MathF.Sin(MathF.PI * (t - 0.3f) / 0.2f) : 0f)),
        Step => Mix(
            Tone(0.2f, t => Lerp(95f, 48f, t), t => 0.9f * MathF.Exp(-16f * t)),
            Noise(0.2f, 0.3f, t => 0.25f * MathF.Exp(-22f * t), 16)),
        Drag => Noise(0.8f, 0.22f, t => 0.45f * MathF.Sin(MathF.PI * t) * (0.55f + 0.45f * MathF.Sin(44f * t)), 17),
        Drone => DroneLoop(),
        _ => Tone(0.5f, t => t < 0.5f ? 300f : 200f, t => 0.35f * (1f - t)),
    };

    /// <summary>Samples for a duration: ceil of the product in single precision, so 1.2 s is 26461.</summary>
    public static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    /// <summary>A sine whose frequency and loudness follow normalized time; the phase steps before each sample.</summary>
    public static float[] Tone(float seconds, Func<float, float> frequency, Func<float, float> envelope)
    {
        int n = SampleCount(seconds);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            phase += 2.0 * Math.PI * frequency(t) / SampleRate;
            samples[i] = (float)Math.Sin(phase) * envelope(t);
        }
        return samples;
    }

    /// <summary>Seeded white noise through a one-pole low-pass, shaped by the envelope.</summary>
    public static float[] Noise(float seconds, float lowPass, Func<float, float> envelope, int seed)
    {
        int n = SampleCount(seconds);
        var samples = new float[n];
        var random = new ShamanRandom(seed);
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float r = random.NextFloat();
            y += (2f * r - 1f - y) * lowPass;
            samples[i] = 4f * y * envelope(t);
        }
        return samples;
    }

    /// <summary>The parts added sample by sample, as long as the longest; nothing is scaled.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int length = 0;
        foreach (var part in parts) length = Math.Max(length, part.Length);
        var result = new float[length];
        foreach (var part in parts)
            for (int i = 0; i < part.Length; i++) result[i] += part[i];
        return result;
    }

    /// <summary>A sound louder than 0.95 is scaled down in place to peak at 0.95; a quieter one is left alone.</summary>
    public static float[] Limit(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= LimitPeak) return samples;
        float scale = LimitPeak / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
        return samples;
    }

    /// <summary>Eight seconds of low hum and filtered noise under two whole swells, so the loop joins without a seam.</summary>
    public static float[] DroneLoop()
    {
        var samples = new float[DroneSamples];
        var random = new ShamanRandom(18);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            double s = i / (double)SampleRate;
            y += (2f * random.NextFloat() - 1f - y) * 0.015f;
            float g = (float)(0.55 + 0.45 * Math.Sin(0.5 * Math.PI * s));
            float hum = (float)(0.22 * Math.Sin(2.0 * Math.PI * 55.0 * s) + 0.12 * Math.Sin(2.0 * Math.PI * 82.5 * s));
            samples[i] = g * hum + g * 9f * y;
        }
        return samples;
    }

    /// <summary>Plays the id once at a place, at the effects volume times <paramref name="volume"/>.</summary>
    public static void PlayAt(byte sound, System.Numerics.Vector3 position, float volume = 1f) =>
        Zelvaran.Core.Sfx.PlayAt(Get(sound), position, volume);

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    private static float Lerp(float a, float b, float x) => a + (b - a) * Clamp01(x);

    private static float Sin2(float t)
    {
        float s = MathF.Sin(MathF.PI * t);
        return s * s;
    }
}
