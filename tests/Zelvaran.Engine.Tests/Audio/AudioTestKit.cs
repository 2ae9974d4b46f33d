using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>Generated sounds and level measurements shared by the audio tests.</summary>
internal static class AudioTestKit
{
    public static float[] Sine(float frequency, int rate, int samples, float amplitude = 0.5f)
    {
        var s = new float[samples];
        for (int i = 0; i < samples; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * frequency * i / rate);
        return s;
    }

    public static AudioClip SineClip(float frequency = 1000f, int rate = 44100, float seconds = 1f, float amplitude = 0.5f)
    {
        int n = (int)(rate * seconds);
        var clip = AudioClip.Create("sine", n, rate);
        clip.SetData(Sine(frequency, rate, n, amplitude));
        return clip;
    }

    /// <summary>RMS of the left and right channels of interleaved stereo frames.</summary>
    public static (double Left, double Right) Rms(float[] stereo, int frames)
    {
        double l = 0, r = 0;
        for (int i = 0; i < frames; i++)
        {
            l += stereo[2 * i] * stereo[2 * i];
            r += stereo[2 * i + 1] * stereo[2 * i + 1];
        }
        return (Math.Sqrt(l / frames), Math.Sqrt(r / frames));
    }

    /// <summary>What the listener hears over <paramref name="frames"/> frames, after a block that lets changes settle.</summary>
    public static (double Left, double Right) Listen(AudioModule module, int frames = 8192)
    {
        var buffer = new float[frames * 2];
        module.Render(buffer, 2048);
        module.Render(buffer, frames);
        return Rms(buffer, frames);
    }

    /// <summary>The strongest frequency in the first <paramref name="frames"/> (a power of two) of both channels.</summary>
    public static double DominantFrequency(float[] stereo, int frames, int rate)
    {
        var mono = new double[frames];
        for (int i = 0; i < frames; i++) mono[i] = stereo[2 * i] + stereo[2 * i + 1];
        var window = new FftSharp.Windows.Hanning().Create(frames);
        for (int i = 0; i < frames; i++) mono[i] *= window[i];
        var spectrum = FftSharp.FFT.Forward(mono);
        int best = 1;
        for (int k = 1; k < frames / 2; k++)
            if (spectrum[k].Magnitude > spectrum[best].Magnitude) best = k;
        return best * (double)rate / frames;
    }
}
