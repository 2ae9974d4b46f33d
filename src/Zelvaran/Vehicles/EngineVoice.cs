using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Vehicles;

/// <summary>A car model's six engine recordings, made in code since none ship: three steady four-cylinder loops
/// (idle, middle and high revolutions), a tyre squeal loop, a pull-away from idle and a shift-up dip with its
/// clunk. 22050 Hz mono. The loops hold a whole number of firing periods, so they repeat without a click.</summary>
public static class EngineVoice
{
    public const int SampleRate = 22050;
    public const string Priora = "priora";
    public const string Root = "Engine/";

    public const string Idle = "/idle";
    public const string Mid = "/mid";
    public const string High = "/high";
    public const string Drift = "/drift";
    public const string FirstGear = "/first-gear";
    public const string ShiftUp = "/shift-up";

    /// <summary>The six suffixes in layer order.</summary>
    public static readonly string[] Suffixes = { Idle, Mid, High, Drift, FirstGear, ShiftUp };

    public const float IdleRpm = 850f;
    public const float MidRpm = 2200f;
    public const float HighRpm = 4200f;
    public const float FirstGearSeconds = 1.5f;
    public const float ShiftSeconds = 0.45f;

    private const float Peak = 0.8f;

    public static string PathOf(string voice, string suffix) => Root + voice + suffix;

    /// <summary>A four-stroke four fires twice a revolution.</summary>
    public static float FiringHz(float rpm) => rpm / 30f;

    /// <summary>Makes the Priora's clips and registers them, unless they are there already; another voice has no
    /// recordings and stays silent.</summary>
    public static void EnsureRegistered(string voice)
    {
        if (voice != Priora) return;
        foreach (var suffix in Suffixes)
        {
            string path = PathOf(voice, suffix);
            var existing = Resources.Load<AudioClip>(path);
            if (existing != null && !existing.IsDestroyed) continue;
            var samples = Samples(suffix);
            var clip = AudioClip.Create(path, samples.Length, SampleRate);
            clip.SetData(samples);
            Resources.Register(path, clip);
        }
    }

    public static float[] Samples(string suffix) => suffix switch
    {
        Idle => Steady(IdleRpm, 1),
        Mid => Steady(MidRpm, 2),
        High => Steady(HighRpm, 3),
        Drift => Squeal(),
        FirstGear => PullAway(),
        _ => Shift(),
    };

    /// <summary>Samples in the loop for the revolutions: the even number of firing periods nearest to a second,
    /// so the half-order rumble of the crank closes too.</summary>
    public static int LoopLength(float rpm, out int periods)
    {
        float hz = FiringHz(rpm);
        periods = Math.Max(2, 2 * (int)MathF.Round(hz / 2f));
        return (int)MathF.Round(periods * SampleRate / hz);
    }

    /// <summary>A steady engine: the firing tone with its harmonics and the crank's half order, each firing pulse
    /// roughened by a little noise. Every component closes on the loop's last sample.</summary>
    public static float[] Steady(float rpm, int seed)
    {
        int n = LoopLength(rpm, out int periods);
        var random = new Random(seed);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double phase = (double)i / n * periods; // firing periods so far
            double x = 0;
            for (int k = 1; k <= 6; k++) x += Math.Sin(2 * Math.PI * k * phase) / (k * 1.4);
            x += 0.35 * Math.Sin(Math.PI * phase + 0.7); // half order
            double pulse = Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * phase), 3);
            x += (random.NextDouble() * 2 - 1) * 0.25 * pulse;
            s[i] = (float)x;
        }
        Normalize(s);
        return s;
    }

    /// <summary>A second of tyre squeal: three wavering tones near 1.1 kHz over band-limited noise, cross-faded over
    /// its seam. The wavering closes each second.</summary>
    public static float[] Squeal()
    {
        int n = SampleRate;
        int fade = SampleRate / 8;
        var random = new Random(21);
        var raw = new float[n + fade];
        // Band-limited noise: the difference of two low-passes of white noise.
        float a = 0f, b = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float w = random.NextSingle() * 2f - 1f;
            a += (w - a) * 0.45f;
            b += (a - b) * 0.2f;
            raw[i] = (a - b) * 0.5f;
        }
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = i >= fade ? raw[i] : (i / (float)fade) * raw[i] + (1f - i / (float)fade) * raw[i + n];
        int[] tones = { 1050, 1120, 1310 };
        int[] wobble = { 5, 7, 3 };
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double x = 0;
            for (int k = 0; k < tones.Length; k++)
            {
                // The phase deviation returns to 0 after a whole second: the loop is seamless.
                double deviation = 18.0 / wobble[k] * Math.Sin(2 * Math.PI * wobble[k] * t);
                x += Math.Sin(2 * Math.PI * (tones[k] * t + deviation)) / (k + 1.5);
            }
            s[i] += (float)(x * 0.6);
        }
        Normalize(s);
        return s;
    }

    /// <summary>1.5 s of pulling away: the revolutions rise from idle to 2600, louder as they climb.</summary>
    public static float[] PullAway()
    {
        int n = (int)(FirstGearSeconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        var random = new Random(31);
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            double rpm = IdleRpm + (2600 - IdleRpm) * (1 - Math.Pow(1 - u, 1.6));
            phase += FiringHz((float)rpm) / SampleRate;
            double x = Harmonics(phase);
            x += (random.NextDouble() * 2 - 1) * 0.2 * Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * phase), 3);
            double envelope = Math.Min(1, i / (0.05 * SampleRate)) * Math.Min(1, (n - i) / (0.15 * SampleRate)) * (0.6 + 0.4 * u);
            s[i] = (float)(x * envelope);
        }
        Normalize(s);
        return s;
    }

    /// <summary>A shift up: a clunk of the gearbox, the revolutions dipping from 2600 to 1700 and catching again.</summary>
    public static float[] Shift()
    {
        int n = (int)(ShiftSeconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        var random = new Random(41);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double u = i / (double)n;
            double rpm = 1700 + 900 * Math.Exp(-u * 9);
            phase += FiringHz((float)rpm) / SampleRate;
            double engine = Harmonics(phase) * (0.35 + 0.65 * Math.Min(1, u * 3)) * 0.6;
            double clunk = Math.Exp(-t * 45) * (Math.Sin(2 * Math.PI * 95 * t) * 0.9 + (random.NextDouble() * 2 - 1) * 0.6);
            double envelope = Math.Min(1, (n - i) / (0.08 * SampleRate));
            s[i] = (float)((engine + clunk) * envelope);
        }
        Normalize(s);
        return s;
    }

    private static double Harmonics(double phase)
    {
        double x = 0;
        for (int k = 1; k <= 6; k++) x += Math.Sin(2 * Math.PI * k * phase) / (k * 1.4);
        return x + 0.35 * Math.Sin(Math.PI * phase + 0.7);
    }

    private static void Normalize(float[] s)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = Peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
