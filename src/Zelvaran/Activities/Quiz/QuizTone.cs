namespace Zelvaran.Activities.Quiz;

/// <summary>The judged-answer tone: three equal notes on the clip's own clock, each rising fast and decaying to
/// silence at its end, so one clip rises or falls with the order of its pitches.</summary>
public static class QuizTone
{
    public const int SampleRate = 44100;
    public const float Gain = 0.34f;
    public const float Attack = 18f;
    public const float Decay = 1.4f;

    /// <summary>Samples of a clip lasting <paramref name="seconds"/>, rounded up.</summary>
    public static int SampleCount(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)Math.Ceiling(seconds * (double)SampleRate) : 0;

    /// <summary>The samples of three notes <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> (Hz).</summary>
    public static float[] Samples(float a, float b, float c, float seconds)
    {
        int n = SampleCount(seconds);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double p = t / seconds * 3.0;
            int k = Math.Min((int)p, 2);
            double u = p - k;
            double envelope = Math.Pow(Math.Max(0.0, 1.0 - u), Decay) * Math.Min(u * Attack, 1.0);
            float hz = k == 0 ? a : k == 1 ? b : c;
            samples[i] = (float)(envelope * Math.Sin(2.0 * Math.PI * hz * t) * Gain);
        }
        return samples;
    }
}
