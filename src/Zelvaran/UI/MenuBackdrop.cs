/*
 * Computes the menu picture pixel by pixel on the processor and copies it into a texture. Render
 * takes all its chance from one seeded generator: the far ridge first, then the near ridge, then
 * the stars, so the order and number of draws are part of the picture. Each pixel takes the first
 * layer that covers it, from front to back, and the stars are blended over the result.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.UI;

/// <summary>The sunset behind the main menu, painted in code: sky bands, two ridges of mountains, the steppe
/// and stars. The same seed always paints the same picture.</summary>
public static class MenuBackdrop
{
    public const int Width = 480;
    public const int Height = 270;
    public const int StarCount = 140;
    public const string TextureName = "MenuBackdrop";

    public static readonly Color SkyTop = new(0.04f, 0.05f, 0.13f, 1f);
    public static readonly Color SkyMiddle = new(0.22f, 0.16f, 0.30f, 1f);
    public static readonly Color Horizon = new(0.92f, 0.50f, 0.22f, 1f);
    public static readonly Color FarMountains = new(0.20f, 0.12f, 0.20f, 1f);
    public static readonly Color NearMountains = new(0.10f, 0.07f, 0.11f, 1f);
    public static readonly Color Steppe = new(0.05f, 0.04f, 0.05f, 1f);

    /// <summary>A ridge's height as a fraction of the picture: a base plus four octaves of sines.</summary>
    public sealed class RidgeLine
    {
        public RidgeLine(float @base, float amplitude, float[] frequencies, float[] phases)
        {
            Base = @base;
            Amplitude = amplitude;
            Frequencies = frequencies;
            Phases = phases;
        }

        public float Base { get; }
        public float Amplitude { get; }
        public float[] Frequencies { get; }
        public float[] Phases { get; }

        /// <summary>
        /// Octave weights 1, 0.5, 0.25 and 0.125 add up to 1.875, and 0.55 times that is about
        /// 1.03, so a four-octave ridge stays within roughly one amplitude of its base. The far
        /// ridge, 0.30 with 0.07, lies between about 0.228 and 0.372.
        /// </summary>
        public float Height(float u)
        {
            float sum = 0f;
            for (int i = 0; i < Frequencies.Length; i++) sum += MathF.Pow(0.5f, i) * MathF.Sin(Frequencies[i] * u + Phases[i]);
            return Base + 0.55f * Amplitude * sum;
        }
    }

    public static RidgeLine Ridge(Random random, float @base, float amplitude)
    {
        var f = new float[4];
        var p = new float[4];
        for (int i = 0; i < 4; i++)
        {
            // Octave frequencies fall in 2 to 5, 5 to 8, 8 to 11 and 11 to 14 radians across the
            // picture. Frequency and phase are drawn in turn; swapping them changes the picture
            // for a given seed.
            f[i] = i * 3 + 2 + (float)random.NextDouble() * 3f;
            p[i] = (float)random.NextDouble() * 2f * MathF.PI;
        }
        return new RidgeLine(@base, amplitude, f, p);
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    private static Color SkyAt(float v)
    {
        // Both branches give SkyMiddle at 0.65, so no seam shows. Below 0.36 the clamp leaves
        // plain Horizon. Halfway between, at 0.505, s is 0.5 and the power lifts the mix to about
        // 0.57.
        if (v > 0.65f) return Color.Lerp(SkyMiddle, SkyTop, Clamp01((v - 0.65f) / 0.35f));
        float s = Clamp01((v - 0.36f) / 0.29f);
        return Color.Lerp(Horizon, SkyMiddle, Clamp01(MathF.Pow(s, 0.8f)));
    }

    /// <summary>The picture's colours, row by row from the bottom.</summary>
    public static Color[] Render(int seed)
    {
        var random = new Random(seed);
        var far = Ridge(random, 0.30f, 0.07f);
        var near = Ridge(random, 0.22f, 0.08f);
        var pixels = new Color[Width * Height];
        var farBase = Horizon * 0.5f;
        for (int row = 0; row < Height; row++)
        {
            float v = row / (float)(Height - 1);
            var sky = SkyAt(v);
            for (int col = 0; col < Width; col++)
            {
                float u = col / (float)(Width - 1);
                Color c;
                // Nearest layer first: the steppe fills the 27 lowest rows, and the near ridge
                // hides the far one wherever they overlap.
                if (v < 0.1f) c = Steppe;
                else if (v < near.Height(u)) c = NearMountains;
                else
                {
                    float h = far.Height(u);
                    if (v < h)
                    {
                        // Runs from 0 at the steppe's edge to 1 at the crest, and the guard avoids
                        // dividing by zero. With h 0.30 and v 0.20, l is 0.5 and the mix is 0.75,
                        // so the foot keeps more of the horizon's glow.
                        float l = h == 0.1f ? 0f : Clamp01((v - 0.1f) / (h - 0.1f));
                        c = Color.Lerp(farBase, FarMountains, Clamp01(0.5f + 0.5f * l));
                    }
                    else c = sky;
                }
                pixels[row * Width + col] = c;
            }
        }
        for (int i = 0; i < StarCount; i++)
        {
            int col = random.Next(0, Width);
            // Rows start at 162, above the far ridge's highest point. Rounding to float can reach
            // exactly 270, one past the last row, hence the test below. Brightness is drawn before
            // that test, so a skipped star still uses three draws and later ones do not shift.
            int row = (int)MathF.Floor(((float)random.NextDouble() * 0.4f + 0.6f) * Height);
            float b = Clamp01((float)random.NextDouble() * 0.5f + 0.5f);
            if (row >= Height) continue;
            int k = row * Width + col;
            pixels[k] = Color.Lerp(pixels[k], Color.White, b);
        }
        return pixels;
    }

    public static Texture2D CreateTexture(int seed)
    {
        // Each call makes a new texture and nothing here keeps it. Clamping stops the bilinear
        // filter from blending opposite edges, such as sky into steppe.
        var texture = new Texture2D(Width, Height, TextureName)
        {
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        texture.SetPixels(Render(seed));
        texture.Apply();
        return texture;
    }
}
