using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The ghost orb's picture, drawn in code: a white disc with a soft rim and two dark upright eyes.</summary>
public static class GhostOrbSprite
{
    public const int TextureSize = 96;
    public const string TextureName = "GhostOrb";

    /// <summary>One eye's darkness at (a, b) from its centre: an upright oval.</summary>
    public static float Eye(float a, float b) => Clamp01(1f - MathF.Sqrt(2f * a * a + b * b) / 0.14f);

    /// <summary>The pixel in column <paramref name="column"/> and row <paramref name="row"/> (row 0 at the bottom).</summary>
    public static Color Pixel(int column, int row)
    {
        float u = (column + 0.5f) / TextureSize * 2f - 1f;
        float v = (row + 0.5f) / TextureSize * 2f - 1f;
        float rim = Clamp01((1f - MathF.Sqrt(u * u + v * v)) * 3f);
        float eyes = Clamp01(Eye(u + 0.28f, v - 0.12f) + Eye(u - 0.28f, v - 0.12f));
        float shade = 1f - 0.85f * eyes;
        return new Color(shade, shade, shade, rim * rim);
    }

    public static Texture2D Create()
    {
        var texture = new Texture2D(TextureSize, TextureSize, TextureName)
        {
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        for (int row = 0; row < TextureSize; row++)
        for (int column = 0; column < TextureSize; column++)
            texture.SetPixel(column, row, Pixel(column, row));
        texture.Apply();
        return texture;
    }

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);
}
