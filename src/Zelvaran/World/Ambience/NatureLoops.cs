using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.World.DayNight;

namespace Zelvaran.World.Ambience;

/// <summary>The five nature layers, made in code since no recordings ship: wind, birdsong, river water, the night's
/// insects and the town's hum. Each is one seamless 8-second loop (every tone has a whole number of cycles in the
/// loop, noise is cross-faded over its seam), normalized to the synth's peak.</summary>
public static class NatureLoops
{
    public const string WindResource = "Nature/wind";
    public const string BirdsResource = "Nature/birds";
    public const string WaterResource = "Nature/river";
    public const string NightResource = "Nature/night";
    public const string TownResource = "Nature/town";

    /// <summary>The resource names in layer order: wind, birds, water, night, town.</summary>
    public static readonly string[] Resources = { WindResource, BirdsResource, WaterResource, NightResource, TownResource };

    private const int Rate = AmbientSynth.SampleRate;
    private const int Length = AmbientSynth.LoopSamples;
    private const float Seconds = AmbientSynth.LoopSeconds;

    public static float[] Wind() => AmbientSynth.WindSamples(11);

    /// <summary>Short falling and rising whistles in small phrases, none across the loop's end.</summary>
    public static float[] Birds()
    {
        var random = new Random(12);
        var s = new float[Length];
        double t = 0.3;
        while (t < Seconds - 1.2)
        {
            int notes = 2 + random.Next(4);
            double f0 = 2600 + 1800 * random.NextDouble();
            for (int n = 0; n < notes; n++)
            {
                double dur = 0.06 + 0.08 * random.NextDouble();
                double sweep = (random.NextDouble() - 0.4) * 1400;
                int a = (int)(t * Rate), b = Math.Min(Length, (int)((t + dur) * Rate));
                double phase = 0;
                for (int i = a; i < b; i++)
                {
                    double u = (i - a) / (double)(b - a);
                    phase += 2 * Math.PI * (f0 + sweep * u) / Rate;
                    double env = Math.Sin(Math.PI * u);
                    s[i] += (float)(Math.Sin(phase) * env * env);
                }
                t += dur + 0.03 + 0.05 * random.NextDouble();
            }
            t += 0.4 + 0.9 * random.NextDouble();
        }
        AmbientSynth.Normalize(s);
        return s;
    }

    /// <summary>Brighter noise than the wind with a babbling flutter: water over stones.</summary>
    public static float[] Water()
    {
        var random = new Random(13);
        int fade = Rate / 4;
        var raw = new float[Length + fade];
        float low = 0f, lower = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float n = 2f * random.NextSingle() - 1f;
            low += (n - low) * 0.25f;
            lower += (low - lower) * 0.08f;
            float t = i / (float)Rate;
            // 3, 5 and 7 cycles per loop keep the flutter seamless.
            float flutter = 0.7f + 0.15f * MathF.Sin(2f * MathF.PI * 3f * t / Seconds)
                + 0.15f * MathF.Sin(2f * MathF.PI * 7f * t / Seconds + 1.3f);
            raw[i] = (low - lower) * flutter + 0.3f * lower;
        }
        var s = CrossFade(raw, fade);
        AmbientSynth.Normalize(s);
        return s;
    }

    /// <summary>Crickets of another seed with a lower, slower second insect under them.</summary>
    public static float[] Night()
    {
        var s = AmbientSynth.CricketSamples(14);
        for (int i = 0; i < Length; i++)
        {
            double t = i / (double)Rate;
            // 3000 Hz and a 4-per-second pulse: whole cycles in 8 s.
            double pulse = Math.Max(0, Math.Sin(2 * Math.PI * 4 * t));
            s[i] += (float)(0.35 * Math.Sin(2 * Math.PI * 3000 * t) * Math.Pow(pulse, 6));
        }
        AmbientSynth.Normalize(s);
        return s;
    }

    /// <summary>A low hum of traffic and voices: mains-like tones and slow rumbling noise.</summary>
    public static float[] Town()
    {
        var random = new Random(15);
        int fade = Rate / 4;
        var raw = new float[Length + fade];
        float v = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float n = 2f * random.NextSingle() - 1f;
            v += (n - v) * 0.01f;
            raw[i] = v;
        }
        var s = CrossFade(raw, fade);
        for (int i = 0; i < Length; i++)
        {
            double t = i / (double)Rate;
            double swell = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 1 * t / Seconds);
            s[i] = (float)((s[i] * 4 + 0.12 * Math.Sin(2 * Math.PI * 100 * t) + 0.06 * Math.Sin(2 * Math.PI * 150 * t)) * swell);
        }
        AmbientSynth.Normalize(s);
        return s;
    }

    public static float[] Samples(int layer) => layer switch
    {
        0 => Wind(),
        1 => Birds(),
        2 => Water(),
        3 => Night(),
        _ => Town(),
    };

    /// <summary>Makes the five clips and the volumes asset and registers them under the names the nature ambience
    /// loads, unless they are there already.</summary>
    public static void Register()
    {
        if (Engine.Resources.Load<NatureAmbienceConfig>(NatureAmbienceConfig.ResourcePath) == null)
            Engine.Resources.Register(NatureAmbienceConfig.ResourcePath, new NatureAmbienceConfig());
        for (int i = 0; i < Resources.Length; i++)
        {
            var existing = Engine.Resources.Load<AudioClip>(Resources[i]);
            if (existing != null && !existing.IsDestroyed) continue;
            Engine.Resources.Register(Resources[i], AmbientSynth.CreateClip(Resources[i], Samples(i)));
        }
    }

    private static float[] CrossFade(float[] raw, int fade)
    {
        var s = new float[Length];
        for (int i = 0; i < Length; i++)
        {
            if (i >= fade) s[i] = raw[i];
            else
            {
                float w = i / (float)fade;
                s[i] = w * raw[i] + (1f - w) * raw[i + Length];
            }
        }
        return s;
    }
}
