namespace Zelvaran.Cinema;

/// <summary>The tomato's splat: a thump falling from 180 to 60 Hz under a short burst of noise, the same on every
/// run.</summary>
public static class SplatSound
{
    public const string ClipName = "TomatoSplat";
    public const int Samples = 4410;
    public const int Frequency = 22050;
    public const int Seed = 5;
    public const float Volume = 0.8f;

    public static float[] Make()
    {
        var random = new Random(Seed);
        var data = new float[Samples];
        for (int i = 0; i < Samples; i++)
        {
            float p = i / (float)Samples;
            float r = (float)random.NextDouble();
            data[i] = 0.4f * MathF.Exp(-6f * p) * MathF.Sin(2f * MathF.PI * (180f - 120f * p) * i / Frequency)
                      + 0.5f * MathF.Exp(-9f * p) * (2f * r - 1f);
        }
        return data;
    }
}
