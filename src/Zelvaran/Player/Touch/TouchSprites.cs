using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Player;

/// <summary>The touch controls' two generated sprites, a soft-edged disc and a thin ring, made once per process
/// and shared by every overlay.</summary>
public static class TouchSprites
{
    public const int Size = 128;
    public const string DiscName = "TouchDisc";
    public const string RingName = "TouchRing";

    private static Sprite? _disc;
    private static Sprite? _ring;

    public static Sprite Disc => Cached(ref _disc, DiscName, DiscAlpha);
    public static Sprite Ring => Cached(ref _ring, RingName, RingAlpha);

    /// <summary>Alpha at distance r (pixels) from the texture's centre.</summary>
    public static float DiscAlpha(float r) => Clamp01(63f - r);

    public static float RingAlpha(float r) => Clamp01(63f - r) * Clamp01(r - 60.5f);

    // A texture freed by an engine restart (between tests) is made again.
    private static Sprite Cached(ref Sprite? slot, string name, Func<float, float> alpha)
    {
        if (slot != null && !slot.Texture.IsDestroyed) return slot;
        var texture = new Texture2D(Size, Size, name) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size * 0.5f, Size * 0.5f));
            pixels[y * Size + x] = new Color(1f, 1f, 1f, alpha(r));
        }
        texture.SetPixels(pixels);
        texture.Apply();
        slot = Sprite.Create(texture);
        slot.Name = name;
        return slot;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
