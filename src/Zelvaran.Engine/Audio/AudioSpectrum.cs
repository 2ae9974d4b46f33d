using System.Numerics;

namespace Zelvaran.Engine.Audio;

/// <summary>The spectrum of what a source plays: the samples just before each voice's cursor, resampled to the
/// output rate (so bin k stands for k × rate / 2 / bins whatever the clip's own rate), mixed, Hann-windowed and
/// transformed. Magnitudes are scaled so that a sine of amplitude a peaks near a.</summary>
internal static class AudioSpectrum
{
    private static double[] _window = Array.Empty<double>();
    private static double _windowGain;
    private static Complex[] _fft = Array.Empty<Complex>();
    private static float[] _mix = Array.Empty<float>();

    public static void Compute(AudioSource source, float[] spectrum)
    {
        int bins = spectrum.Length;
        if (bins < 64 || bins > 8192 || (bins & (bins - 1)) != 0)
            throw new ArgumentException("The spectrum needs a power of two of 64..8192 bins.", nameof(spectrum));
        int n = bins * 2;
        if (_window.Length != n)
        {
            _window = new FftSharp.Windows.Hanning().Create(n);
            _windowGain = 0;
            foreach (double w in _window) _windowGain += w;
            _fft = new Complex[n];
            _mix = new float[n];
        }
        Array.Clear(_mix);
        bool any = false;
        double outRate = AudioSettings.OutputSampleRate;
        foreach (var voice in source.Voices)
        {
            if (!voice.IsSounding) continue;
            double step = voice.Clip.Frequency * source.EffectivePitch / outRate;
            float gain = source.Volume * voice.VolumeScale;
            var feed = voice.Native?.Feed;
            if (feed != null)
            {
                // A stream holds no whole clip: read what it fed the device just before the play position.
                any = true;
                lock (feed.Gate)
                {
                    double played = feed.PlayedSamples();
                    for (int j = 0; j < n; j++) _mix[j] += gain * feed.HistoryAt(played - (n - j) * step);
                }
                continue;
            }
            var data = voice.Clip.Data;
            if (data == null || data.Length == 0) continue;
            any = true;
            double end = voice.Cursor * voice.Clip.Frequency;
            bool wrap = !voice.IsOneShot && source.Loop;
            for (int j = 0; j < n; j++)
                _mix[j] += gain * SampleAt(data, end - (n - 1 - j) * step, wrap);
        }
        if (!any)
        {
            Array.Clear(spectrum);
            return;
        }
        for (int j = 0; j < n; j++) _fft[j] = new Complex(_mix[j] * _window[j], 0);
        FftSharp.FFT.Forward(_fft);
        double scale = 2.0 / _windowGain;
        for (int k = 0; k < bins; k++) spectrum[k] = (float)(_fft[k].Magnitude * scale);
    }

    /// <summary>Linear interpolation between samples; outside a clip that does not loop there is silence.</summary>
    private static float SampleAt(float[] data, double position, bool wrap)
    {
        int length = data.Length;
        if (wrap)
        {
            position %= length;
            if (position < 0) position += length;
        }
        else if (position < 0 || position > length - 1) return 0f;
        int i = (int)position;
        double frac = position - i;
        float a = data[i % length];
        float b = data[(i + 1) % length];
        return (float)(a + (b - a) * frac);
    }
}
