using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>The spectral catalog made in code: the four ghost models and the effect materials with their small
/// textures (a soft puff, flour grain, a sole print, a spark) and the mirror glass's template.</summary>
public static class ShamanSpectralContent
{
    public const int TextureSize = 64;

    public static ShamanSpectralCatalog Build()
    {
        var catalog = new ShamanSpectralCatalog
        {
            Smoke = new Material(Shader.ParticleUnlit, "SP_Smoke") { MainTexture = Puff(), Color = Color.White },
            Powder = new Material(Shader.Sprite, "SP_Powder") { MainTexture = Flour(), Color = new Color(0.96f, 0.95f, 0.9f), DoubleSided = true },
            Sole = new Material(Shader.Sprite, "SP_Sole") { MainTexture = SolePrint(), Color = new Color(0.97f, 0.96f, 0.92f), DoubleSided = true, RenderQueue = 1 },
            Spark = new Material(Shader.Additive, "SP_Spark") { MainTexture = SparkDot(), Color = Color.White, DoubleSided = true },
            Mirror = new Material(Shader.Mirror, "SP_MirrorTemplate") { Color = new Color(0.92f, 0.96f, 1f) },
        };
        ShamanGhostModels.Fill(catalog);
        return catalog;
    }

    /// <summary>A soft, uneven puff: a round falloff broken by a little fixed noise.</summary>
    public static Texture2D Puff() => Paint("SP_SmokePuff", (x, y) =>
    {
        float d = Radius(x, y);
        float noise = 0.75f + 0.25f * Hash(x / 6, y / 6);
        float a = Smooth(1f - d) * noise;
        return new Color(1f, 1f, 1f, a * a);
    });

    /// <summary>Flour thrown on a floor: dense grains in the middle thinning to the torn edge.</summary>
    public static Texture2D Flour() => Paint("SP_FlourGrain", (x, y) =>
    {
        float dx = (x + 0.5f) / TextureSize * 2f - 1f, dy = (y + 0.5f) / TextureSize * 2f - 1f;
        float edge = Smooth(1f - MathF.Max(MathF.Abs(dx) * 1.05f, MathF.Abs(dy) * 1.02f) + 0.15f * (Hash(x / 8, y / 8) - 0.5f));
        float grain = Hash(x, y) > 0.45f ? 1f : 0.35f;
        return new Color(1f, 1f, 1f, Math.Clamp(edge * grain * 0.9f, 0f, 1f));
    });

    /// <summary>A shoe's print, toe up: a ball and a heel joined by a narrow waist, with tread lines.</summary>
    public static Texture2D SolePrint() => Paint("SP_SolePrint", (x, y) =>
    {
        float u = (x + 0.5f) / TextureSize, v = (y + 0.5f) / TextureSize;
        float half = v > 0.55f ? 0.3f * MathF.Sqrt(MathF.Max(0f, 1f - Sq((v - 0.7f) / 0.27f)))
            : v > 0.35f ? 0.17f
            : 0.22f * MathF.Sqrt(MathF.Max(0f, 1f - Sq((v - 0.2f) / 0.17f)));
        float inside = half - MathF.Abs(u - 0.5f);
        if (inside <= 0f) return Color.Clear;
        float tread = ((int)(v * 22f) & 1) == 0 ? 1f : 0.45f;
        float a = Math.Clamp(inside * 30f, 0f, 1f) * tread * (0.7f + 0.3f * Hash(x / 3, y / 3));
        return new Color(1f, 1f, 1f, a * 0.9f);
    });

    /// <summary>A glow brightest along its middle line with a hot core: a ring drawn with it glows all round, a spark
    /// drawn with it is a soft streaked point.</summary>
    public static Texture2D SparkDot() => Paint("SP_SparkDot", (x, y) =>
    {
        float dx = (x + 0.5f) / TextureSize * 2f - 1f, dy = (y + 0.5f) / TextureSize * 2f - 1f;
        float band = MathF.Pow(Smooth(1f - MathF.Abs(dy)), 1.5f) * (0.55f + 0.45f * Smooth(1f - MathF.Abs(dx)));
        float core = Smooth(1f - Radius(x, y) * 2.2f);
        return new Color(1f, 1f, 1f, Math.Clamp(band + core, 0f, 1f));
    });

    private static Texture2D Paint(string name, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(TextureSize, TextureSize, name) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
                t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    private static float Radius(int x, int y)
    {
        float dx = (x + 0.5f) / TextureSize * 2f - 1f, dy = (y + 0.5f) / TextureSize * 2f - 1f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static float Sq(float x) => x * x;

    /// <summary>A fixed pseudo-random value in 0..1 for a cell, the same on every run.</summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
