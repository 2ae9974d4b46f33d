/*
 * Builds sound effects as arrays of samples and keeps no state between calls. A public method
 * seeds its own Random when it needs noise, asks the generators for layers, usually adds them with
 * Mix, and passes the result to Finish. Finish has to come last, because layers are summed without
 * a limit and only it sets the loudness and silences the edges. Noisy layers in one sound share a
 * Random, so moving or adding one changes the samples of those drawn after it.
 */
namespace Zelvaran.Core;

/// <summary>The built-in sound effects, made from formulas: no recorded files ship with the game. Every sound is
/// a short mono one-shot at 22050 Hz that starts and ends at silence (no click), and the same call always gives
/// the same samples, so a variant sounds alike on every machine.</summary>
public static class SfxSynth
{
    public const int SampleRate = 22050;

    /// <summary>Variants per footstep surface and per body or impact sound, so repeats are not identical.</summary>
    public const int Variants = 3;

    /// <summary>
    /// At 22050 Hz this is 88 samples, since Length drops the fraction of 88.2.
    /// </summary>
    private const float EdgeFadeSeconds = 0.004f;

    /// <summary>
    /// The last argument of Finish sets how loud surfaces are against each other, from 0.35 on
    /// carpet to 0.65 on wood; a layer's gain only sets its share within the mix.
    /// </summary>
    public static float[] Step(SurfaceKind kind, int variant)
    {
        // The factor 17 keeps the seeds of two surfaces apart while variants stay below 17: grass
        // uses 1017 to 1019, snow 1034 to 1036.
        var r = new Random(1000 + (int)kind * 17 + variant);
        // Variants 0, 1 and 2 give 0.93, 1 and 1.07. A number outside that range is not refused
        // and moves the pitch further.
        float pitch = 1f + (variant - 1) * 0.07f;
        // Concrete has no arm of its own, so it shares the last one with any kind not listed.
        return kind switch
        {
            SurfaceKind.Grass => Finish(Mix(
                Noise(0.15f, r, lowHz: 2200 * pitch, highHz: 250, attack: 0.008f, decay: 0.045f),
                Crackle(0.15f, r, density: 900, lowHz: 3500, decay: 0.05f, gain: 0.6f)), 0.45f),
            SurfaceKind.Snow => Finish(Mix(
                Crackle(0.19f, r, density: 2600, lowHz: 4200 * pitch, decay: 0.07f, gain: 1f),
                Noise(0.19f, r, lowHz: 900, highHz: 120, attack: 0.01f, decay: 0.06f, gain: 0.5f)), 0.5f),
            SurfaceKind.Wood => Finish(Mix(
                Tone(0.12f, 165 * pitch, 165 * pitch, attack: 0.001f, decay: 0.03f),
                Tone(0.12f, 415 * pitch, 400 * pitch, attack: 0.001f, decay: 0.014f, gain: 0.5f),
                Noise(0.12f, r, lowHz: 5000, highHz: 1500, attack: 0.0005f, decay: 0.004f, gain: 0.6f)), 0.65f),
            SurfaceKind.Carpet => Finish(
                Noise(0.09f, r, lowHz: 650 * pitch, highHz: 60, attack: 0.006f, decay: 0.02f), 0.35f),
            // Hard ground: a bright, short scuff over a small heel knock.
            _ => Finish(Mix(
                Noise(0.08f, r, lowHz: 5200 * pitch, highHz: 1400, attack: 0.001f, decay: 0.012f),
                Tone(0.08f, 115 * pitch, 100 * pitch, attack: 0.001f, decay: 0.015f, gain: 0.5f)), 0.6f),
        };
    }

    /// <summary>A prop hitting something: light things knock high and short, heavy ones boom low and long.</summary>
    public static float[] Impact(int weight, int variant)
    {
        var r = new Random(2000 + weight * 31 + variant);
        float p = 1f + (variant - 1) * 0.06f;
        // 0 is light and 1 is medium; any other number, negatives included, takes the heavy arm.
        // The sound lengthens with weight: 0.13, 0.24, then 0.48 seconds.
        return weight switch
        {
            0 => Finish(Mix(
                Tone(0.13f, 720 * p, 690 * p, attack: 0.0005f, decay: 0.02f),
                Tone(0.13f, 1180 * p, 1150 * p, attack: 0.0005f, decay: 0.012f, gain: 0.5f),
                Noise(0.13f, r, lowHz: 6000, highHz: 2000, attack: 0.0003f, decay: 0.003f, gain: 0.5f)), 0.55f),
            1 => Finish(Mix(
                Tone(0.24f, 270 * p, 240 * p, attack: 0.001f, decay: 0.045f),
                Tone(0.24f, 530 * p, 500 * p, attack: 0.001f, decay: 0.025f, gain: 0.4f),
                Noise(0.24f, r, lowHz: 1600, highHz: 150, attack: 0.001f, decay: 0.02f, gain: 0.6f)), 0.7f),
            _ => Finish(Mix(
                Tone(0.48f, 90 * p, 70 * p, attack: 0.002f, decay: 0.12f),
                Tone(0.48f, 150 * p, 130 * p, attack: 0.002f, decay: 0.06f, gain: 0.5f),
                Noise(0.48f, r, lowHz: 420, highHz: 30, attack: 0.002f, decay: 0.09f, gain: 0.7f)), 0.8f),
        };
    }

    /// <summary>
    /// The variant changes brightness here, not pitch: the filter ends at 2600, 2800 or 3000 Hz for
    /// variants 0 to 2.
    /// </summary>
    public static float[] Jump(int variant)
    {
        var r = new Random(3000 + variant);
        // A breath of air rising in brightness as the body leaves the ground.
        return Finish(Sweep(0.17f, r, fromHz: 500, toHz: 2600 + variant * 200, attack: 0.05f, decay: 0.06f), 0.35f);
    }

    public static float[] Land(int variant)
    {
        var r = new Random(3100 + variant);
        float p = 1f + (variant - 1) * 0.06f;
        return Finish(Mix(
            Tone(0.16f, 100 * p, 75 * p, attack: 0.001f, decay: 0.035f),
            Noise(0.16f, r, lowHz: 1400, highHz: 80, attack: 0.001f, decay: 0.025f, gain: 0.7f)), 0.65f);
    }

    public static float[] Fall(int variant)
    {
        var r = new Random(3200 + variant);
        float p = 1f + (variant - 1) * 0.05f;
        // The crackle decays slowest, 0.15 seconds against 0.09 for the tone, so loose grains
        // outlast the thud.
        return Finish(Mix(
            Tone(0.42f, 80 * p, 55 * p, attack: 0.002f, decay: 0.09f),
            Noise(0.42f, r, lowHz: 1800, highHz: 120, attack: 0.004f, decay: 0.12f, gain: 0.6f),
            Crackle(0.42f, r, density: 500, lowHz: 3000, decay: 0.15f, gain: 0.4f)), 0.8f);
    }

    public static float[] Punch(int variant)
    {
        var r = new Random(3300 + variant);
        float p = 1f + (variant - 1) * 0.08f;
        // The tone drops a whole octave, 130 to 65 Hz at variant 1, under a noise burst that is
        // gone almost at once.
        return Finish(Mix(
            Tone(0.18f, 130 * p, 65 * p, attack: 0.001f, decay: 0.04f),
            Noise(0.18f, r, lowHz: 7000, highHz: 1800, attack: 0.0005f, decay: 0.008f, gain: 0.8f)), 0.8f);
    }

    public static float[] DoorOpen()
    {
        var r = new Random(4000);
        // A hinge creak: a buzzy tone that wanders upward, then the latch lets go.
        return Finish(Mix(
            Creak(0.6f, r, fromHz: 170, toHz: 260),
            Noise(0.6f, r, lowHz: 6000, highHz: 2500, attack: 0.0005f, decay: 0.004f, gain: 0.5f)), 0.45f);
    }

    public static float[] DoorClose()
    {
        var r = new Random(4100);
        // Drawn before the body noise from the same Random, so moving this line changes both. With
        // its 771 samples of delay it is 7386 long and ends inside the 7938 of the other layers,
        // so it does not lengthen the sound.
        var latch = Delay(Noise(0.3f, r, lowHz: 7000, highHz: 2500, attack: 0.0003f, decay: 0.004f), 0.035f);
        return Finish(Mix(
            Tone(0.36f, 115, 95, attack: 0.001f, decay: 0.06f),
            Noise(0.36f, r, lowHz: 900, highHz: 60, attack: 0.001f, decay: 0.05f, gain: 0.6f),
            Scale(latch, 0.6f)), 0.75f);
    }

    public static float[] UiClick() => Finish(Mix(
        Tone(0.045f, 1400, 1400, attack: 0.0008f, decay: 0.01f),
        Tone(0.045f, 2800, 2800, attack: 0.0008f, decay: 0.006f, gain: 0.3f)), 0.45f);

    public static float[] UiHover() => Finish(Tone(0.03f, 2200, 2250, attack: 0.003f, decay: 0.008f), 0.22f);

    public static float[] UiError()
    {
        // Two falling notes, softened triangles: a gentle "no".
        var first = Triangle(0.12f, 440, attack: 0.004f, decay: 0.09f);
        // The delay equals the first note's length, so this note starts just as the first ends and
        // the two do not overlap.
        var second = Delay(Triangle(0.14f, 330, attack: 0.004f, decay: 0.1f), 0.12f);
        return Finish(Mix(first, second), 0.42f);
    }

    // ---- building blocks ----

    private static int Length(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>
    /// Rises in a straight line to 1 over the attack, then falls exponentially. Decay is the time
    /// to drop to about 37 percent, not to silence: with attack 0.01 and decay 0.05 the level is
    /// 0.5 at 0.005 seconds and 0.37 at 0.06. An attack of 0 skips the division and starts at full
    /// level.
    /// </summary>
    private static float Envelope(int i, float attack, float decay)
    {
        float t = i / (float)SampleRate;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    private static float[] Tone(float seconds, float fromHz, float toHz, float attack, float decay, float gain = 1f)
    {
        int n = Length(seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            // Adding up the phase step by step keeps the wave continuous while the frequency
            // glides; computing it from time and the current frequency would bend the glide.
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * k) / SampleRate;
            s[i] = gain * (float)Math.Sin(phase) * Envelope(i, attack, decay);
        }
        return s;
    }

    private static float[] Triangle(float seconds, float hz, float attack, float decay)
    {
        int n = Length(seconds);
        var s = new float[n];
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float ph = (i * hz / SampleRate) % 1f;
            // Folds the phase into a triangle between -1 and 1: phase 0 gives 1, 0.25 gives 0 and
            // 0.5 gives -1.
            float tri = 4f * MathF.Abs(ph - 0.5f) - 1f;
            low += 0.35f * (tri - low); // rounds the corners
            s[i] = low * Envelope(i, attack, decay);
        }
        return s;
    }

    /// <summary>
    /// Band-limited noise. The names refer to the filters, not the band's edges: lowHz is the
    /// low-pass cutoff, so the upper edge, and highHz is the high-pass cutoff, so the lower edge.
    /// Swapping them leaves little sound before Finish scales it up.
    /// </summary>
    private static float[] Noise(float seconds, Random r, float lowHz, float highHz, float attack, float decay,
        float gain = 1f)
    {
        int n = Length(seconds);
        var s = new float[n];
        float a = Coefficient(lowHz);
        float b = Coefficient(highHz);
        float lp1 = 0, lp = 0, hpLow = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(r.NextDouble() * 2 - 1);
            // Two low-pass stages: one alone leaves soft sounds too hissy.
            lp1 += a * (x - lp1);
            lp += a * (lp1 - lp);
            // Tracks the slow part of the signal; subtracting it below is what makes the
            // high-pass.
            hpLow += b * (lp - hpLow);
            s[i] = gain * (lp - hpLow) * Envelope(i, attack, decay);
        }
        return s;
    }

    /// <summary>Many tiny grains: the crunch of snow, the rustle of grass and cloth.</summary>
    private static float[] Crackle(float seconds, Random r, float density, float lowHz, float decay, float gain)
    {
        int n = Length(seconds);
        var s = new float[n];
        float a = Coefficient(lowHz);
        float lp = 0;
        // Chance that a grain starts on a given sample: a density of 900 gives about 0.041.
        float p = density / SampleRate;
        float grain = 0;
        for (int i = 0; i < n; i++)
        {
            // A new grain replaces what is left of the last one, so grains do not pile up and the
            // strength stays within 1.
            if (r.NextDouble() < p) grain = (float)(0.5 + r.NextDouble() * 0.5) * (r.Next(2) == 0 ? -1 : 1);
            // Halves a grain in about 3.5 samples, which keeps it a tick rather than a hiss.
            grain *= 0.82f;
            float x = grain * (float)(r.NextDouble() * 2 - 1);
            lp += a * (x - lp);
            s[i] = gain * lp * Envelope(i, 0.002f, decay);
        }
        return s;
    }

    private static float[] Sweep(float seconds, Random r, float fromHz, float toHz, float attack, float decay)
    {
        int n = Length(seconds);
        var s = new float[n];
        float lp = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            // The cutoff moves with every sample, so the coefficient cannot be computed once
            // before the loop as in Noise.
            float a = Coefficient(fromHz + (toHz - fromHz) * i / n);
            float x = (float)(r.NextDouble() * 2 - 1);
            lp += a * (x - lp);
            lp2 += a * (lp - lp2);
            float t = i / (float)SampleRate;
            float hump = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
            s[i] = lp2 * hump;
        }
        return s;
    }

    private static float[] Creak(float seconds, Random r, float fromHz, float toHz)
    {
        int n = Length(seconds);
        var s = new float[n];
        double phase = 0;
        float jitter = 0;
        float lp = 0;
        float a = Coefficient(1800);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            // A random walk with a slight pull back to zero, so the pitch wanders without drifting
            // away for good.
            jitter += 0.002f * ((float)r.NextDouble() * 2 - 1) - 0.001f * jitter;
            float hz = (fromHz + (toHz - fromHz) * k) * (1 + jitter + 0.02f * MathF.Sin(k * 40f));
            // Phase counts whole cycles here, not radians as in Tone, so its fraction maps
            // straight to a saw from -1 to 1.
            phase += hz / SampleRate;
            float saw = (float)(phase % 1.0) * 2f - 1f;
            lp += a * (saw - lp);
            // The half sine is zero at the start and nearly zero at the end; the second factor
            // wavers between 0.4 and 1.
            float swell = MathF.Sin(MathF.PI * k) * (0.7f + 0.3f * MathF.Sin(k * 23f));
            s[i] = lp * swell;
        }
        return s;
    }

    /// <summary>
    /// Smoothing factor of a one-pole low-pass: 2200 Hz gives about 0.47, 250 Hz about 0.07. The
    /// clamp keeps it above 0, where the filter would stand still, and at most 1, where input
    /// passes unchanged.
    /// </summary>
    private static float Coefficient(float hz) =>
        Math.Clamp(1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate), 0.0001f, 1f);

    private static float[] Delay(float[] s, float seconds)
    {
        int d = Length(seconds);
        var o = new float[s.Length + d];
        Array.Copy(s, 0, o, d, s.Length);
        return o;
    }

    /// <summary>
    /// Changes the given array in place and returns it, so the caller must not need the unscaled
    /// samples afterwards.
    /// </summary>
    private static float[] Scale(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    private static float[] Mix(params float[][] parts)
    {
        // The longest part sets the length; shorter ones add nothing past their end. At least one
        // part is required, as Max throws on an empty list.
        int n = parts.Max(p => p.Length);
        var o = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) o[i] += p[i];
        return o;
    }

    /// <summary>Scales to the peak and fades both edges to exact silence.</summary>
    private static float[] Finish(float[] s, float peak)
    {
        float max = 0;
        foreach (float x in s) max = MathF.Max(max, MathF.Abs(x));
        // An all-zero buffer stays silent instead of dividing by zero.
        float g = max > 0 ? peak / max : 0;
        // Half the length is the cap, so the two fades of a very short sound do not overlap.
        int fade = Math.Min(s.Length / 2, Length(EdgeFadeSeconds));
        for (int i = 0; i < s.Length; i++)
        {
            float edge = 1f;
            if (i < fade) edge = i / (float)fade;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) edge = MathF.Min(edge, fromEnd / (float)fade);
            // The fade comes after scaling, so a sound whose loudest sample lies within the first
            // 88 ends up below the requested peak.
            s[i] *= g * edge;
        }
        return s;
    }
}
