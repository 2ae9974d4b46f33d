using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Activities;

/// <summary>The activity views' icons, drawn in code and kept in the resource registry under their paths.</summary>
public static class ActivityIcons
{
    public const string ExitPath = "UI/MetalIcons/Exit";
    public const int Size = 96;

    /// <summary>A brushed-metal disc with a door and an arrow stepping out of it; made once per process (again
    /// after its texture was destroyed).</summary>
    public static Sprite Exit
    {
        get
        {
            if (Resources.Load<Sprite>(ExitPath) is { Texture.IsDestroyed: false } known) return known;
            var sprite = Sprite.Create(DrawExit());
            sprite.Name = ExitPath;
            Resources.Register(ExitPath, sprite);
            return sprite;
        }
    }

    public static Texture2D DrawExit()
    {
        var t = new Texture2D(Size, Size, ExitPath) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        float c = (Size - 1) / 2f;
        float outer = Size / 2f - 1f;
        var rim = new Color(0.30f, 0.31f, 0.33f, 1f);
        var light = new Color(0.86f, 0.87f, 0.89f, 1f);
        var dark = new Color(0.48f, 0.50f, 0.53f, 1f);
        var mark = new Color(0.13f, 0.13f, 0.15f, 1f);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Rows count from the bottom: y/Size is the height on the icon.
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            if (d > outer + 0.5f)
            {
                t.SetPixel(x, y, Color.Clear);
                continue;
            }
            float edge = Math.Clamp(outer + 0.5f - d, 0f, 1f);
            var metal = Color.Lerp(dark, light, y / (float)(Size - 1));
            // Fine horizontal brushing.
            float brush = ((x * 7 + y * 13) % 5) * 0.012f;
            var px = d > outer - Size * 0.06f ? rim : new Color(metal.R + brush, metal.G + brush, metal.B + brush, 1f);
            if (IsMark(x / (float)Size, y / (float)Size)) px = mark;
            t.SetPixel(x, y, px with { A = edge });
        }
        t.Apply();
        return t;
    }

    /// <summary>The door frame on the left and an arrow pointing right, in 0..1 icon coordinates (y up).</summary>
    private static bool IsMark(float u, float v)
    {
        const float w = 0.05f;
        bool frame = v is >= 0.25f and <= 0.75f && ((u >= 0.25f && u <= 0.25f + w) ||
                      (u >= 0.25f && u <= 0.52f && (v <= 0.25f + w || v >= 0.75f - w)) ||
                      (u >= 0.52f - w && u <= 0.52f && (v >= 0.62f || v <= 0.38f)));
        bool shaft = u is >= 0.40f and <= 0.66f && Math.Abs(v - 0.5f) <= w * 0.7f;
        bool head = u is >= 0.64f and <= 0.80f && Math.Abs(v - 0.5f) <= (0.80f - u) * 0.9f;
        return frame || shaft || head;
    }
}
