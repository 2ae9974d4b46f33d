/*
 * Computes the picture point by point, with no drawing surface or stored shapes. Paint averages
 * several samples of Scene per pixel, and Scene picks the frame, the land, the sky or the river
 * for a point. Land and its helpers return null where they cover nothing, which lets the next
 * layer behind show through. River calls the same Land and SkyAt at a mirrored height, so a change
 * to the town or hills also changes the reflection. Variation comes from Hash alone, so each run
 * paints the same picture.
 */
using System.Numerics;

namespace Zelvaran.ContentGen;

/// <summary>Paints the town poster: Zelvaran at dusk seen across the river, the obelisk over the roofs, steppe
/// hills with larches behind and the first stars above. Every shape is a formula, supersampled 3 × 3.</summary>
public static class PosterPainter
{
    public const int Width = 512;
    public const int Height = 320;

    /// <summary>
    /// The waterline, in pixels from the top. Since y grows downwards, smaller values are higher up
    /// in the picture.
    /// </summary>
    private const float Horizon = 236f;
    private const int Samples = 3;

    private static readonly Vector3 SkyTop = Rgb(0x14, 0x1f, 0x3d);
    private static readonly Vector3 SkyMid = Rgb(0x5b, 0x3b, 0x6e);
    private static readonly Vector3 SkyLow = Rgb(0xf2, 0x8c, 0x4f);
    private static readonly Vector3 SunCore = Rgb(0xff, 0xe6, 0xa8);
    private static readonly Vector3 FarHill = Rgb(0x6e, 0x48, 0x6c);
    private static readonly Vector3 NearHill = Rgb(0x3a, 0x2c, 0x4c);
    private static readonly Vector3 Larch = Rgb(0x1c, 0x22, 0x2c);
    private static readonly Vector3 House = Rgb(0x26, 0x20, 0x36);
    private static readonly Vector3 HouseLit = Rgb(0x3a, 0x2c, 0x40);
    private static readonly Vector3 Window = Rgb(0xff, 0xc8, 0x6a);
    private static readonly Vector3 Stone = Rgb(0xe0, 0xcc, 0xb0);
    private static readonly Vector3 StoneShade = Rgb(0x8a, 0x70, 0x78);
    private static readonly Vector3 Water = Rgb(0x1a, 0x24, 0x40);
    private static readonly Vector3 Frame = Rgb(0xd9, 0xa4, 0x41);

    private static readonly Vector2 Sun = new(396f, 168f);

    /// <summary>Rows top first, three bytes per pixel.</summary>
    public static byte[] Paint()
    {
        var rgb = new byte[Width * Height * 3];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector3 sum = Vector3.Zero;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                    sum += Scene(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                Vector3 c = sum / (Samples * Samples);
                int i = (y * Width + x) * 3;
                rgb[i] = ToByte(c.X);
                rgb[i + 1] = ToByte(c.Y);
                rgb[i + 2] = ToByte(c.Z);
            }
        }
        return rgb;
    }

    private static Vector3 Scene(float x, float y)
    {
        if (InFrame(x, y)) return Frame;
        if (y < Horizon) return Land(x, y) ?? SkyAt(x, y);
        return River(x, y);
    }

    /// <summary>
    /// The band lies between 3 and 6 pixels from the nearest edge, so the scene also shows in the
    /// thin strip outside it.
    /// </summary>
    private static bool InFrame(float x, float y)
    {
        float d = MathF.Min(MathF.Min(x, Width - x), MathF.Min(y, Height - y));
        return d < 6f && d > 3f;
    }

    private static Vector3 SkyAt(float x, float y)
    {
        float t = Math.Clamp(y / Horizon, 0f, 1f);
        Vector3 sky = t < 0.55f
            ? Vector3.Lerp(SkyTop, SkyMid, Smooth(t / 0.55f))
            : Vector3.Lerp(SkyMid, SkyLow, Smooth((t - 0.55f) / 0.45f));
        float d = Vector2.Distance(new Vector2(x, y), Sun);
        // The disc is solid up to 19 pixels from its centre and blends into the sky by 22. Only
        // points further out get the glow and the stars.
        if (d < 22f) return Vector3.Lerp(SunCore, sky, Smooth(Math.Clamp((d - 19f) / 3f, 0f, 1f)));
        sky += new Vector3(0.45f, 0.25f, 0.08f) * MathF.Exp(-d / 70f);
        float star = Star(x, y);
        // Stars fade with the square of the height left above the horizon: halfway down, at y =
        // 118, they have a quarter of their strength.
        if (star > 0f) sky = Vector3.Lerp(sky, Vector3.One, star * (1f - t) * (1f - t));
        return sky;
    }

    /// <summary>Fixed star positions on a coarse grid, one candidate per cell.</summary>
    private static float Star(float x, float y)
    {
        if (y > 150f) return 0f;
        int cx = (int)(x / 16f), cy = (int)(y / 16f);
        uint h = Hash((uint)cx, (uint)cy);
        // Three of the eight possible values pass, so roughly three cells in eight hold a star.
        if ((h & 7) > 2) return 0f;
        // The centre lies 2 to 14 pixels into its 16-pixel cell and the radius is at most 1.65, so
        // a star never crosses into the next cell and checking one cell is enough.
        float px = cx * 16f + 2f + (h >> 8 & 0xF) * 0.8f;
        float py = cy * 16f + 2f + (h >> 12 & 0xF) * 0.8f;
        float r = 0.6f + (h >> 16 & 3) * 0.35f;
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(px, py));
        return d < r ? 1f : 0f;
    }

    /// <summary>
    /// Layers are tested from front to back and the first hit wins: town, near hill, larches, far
    /// hill. Null means open sky.
    /// </summary>
    private static Vector3? Land(float x, float y)
    {
        Vector3? town = Town(x, y);
        if (town.HasValue) return town;
        float near = NearHillTop(x);
        if (y > near) return Vector3.Lerp(NearHill, Larch, Math.Clamp((y - near) / 40f, 0f, 1f));
        Vector3? tree = Larches(x, y);
        if (tree.HasValue) return tree;
        float far = 176f + 16f * MathF.Sin(x * 0.011f + 0.6f) + 7f * MathF.Sin(x * 0.037f + 2.1f);
        if (y > far)
        {
            float haze = Math.Clamp((y - far) / 50f, 0f, 1f);
            return Vector3.Lerp(Vector3.Lerp(FarHill, SkyLow, 0.25f), FarHill, haze);
        }
        return null;
    }

    private static float NearHillTop(float x) =>
        203f + 11f * MathF.Sin(x * 0.019f + 2.3f) + 5f * MathF.Sin(x * 0.053f);

    private static Vector3? Larches(float x, float y)
    {
        for (int i = 0; i < 14; i++)
        {
            uint h = Hash((uint)i, 77u);
            float tx = 10f + i * 37f + (h & 15);
            if (tx > 200f && tx < 300f) continue; // leave the obelisk clear
            // The base is sunk 2 pixels below the ridge. Land tests the hill before the trees, so
            // the slope hides the foot and no gap shows.
            float baseY = NearHillTop(tx) + 2f;
            float height = 18f + (h >> 4 & 15);
            float top = baseY - height;
            if (y < top || y > baseY) continue;
            // A triangle with its tip at the top: the half width grows from 0 to between 4.5 and
            // 7.5 pixels at the base.
            float half = (y - top) / height * (4.5f + (h >> 8 & 3));
            if (MathF.Abs(x - tx) < half) return Larch;
        }
        return null;
    }

    /// <summary>
    /// The obelisk is tested first and so stands in front of the houses. The rest is a row of
    /// 24-pixel columns from x = 40 to 472, and the column number seeds the height and roof shape,
    /// so all points of a house agree.
    /// </summary>
    private static Vector3? Town(float x, float y)
    {
        Vector3? obelisk = Obelisk(x, y);
        if (obelisk.HasValue) return obelisk;
        if (x < 40f || x > 472f) return null;
        int column = (int)((x - 40f) / 24f);
        uint h = Hash((uint)column, 9u);
        // Gives a wall top between y = 191 and 222, before the extra 10 pixels of a taller block.
        float top = Horizon - 14f - (h & 31);
        if (column % 5 == 2) top -= 10f; // a taller block now and then
        bool gable = (h >> 5 & 1) == 1;
        float left = 40f + column * 24f;
        float local = x - left;
        if (local < 1.5f) return null; // a sliver of sky between houses
        // The gable peaks 8 pixels above the wall top at the middle of the column, local = 12, and
        // slopes down to both sides. With a flat roof both heights are equal, so the HouseLit case
        // below applies to gables only.
        float roof = gable ? top - 8f + MathF.Abs(local - 12f) * 0.7f : top;
        if (y < roof) return null;
        if (y < top) return HouseLit;
        // Windows: a grid, some lit.
        float wx = (local - 4f) % 7f, wy = (y - top - 4f) % 9f;
        // The lower bounds matter: a remainder keeps the sign of its left operand, so points left
        // of or above the grid would otherwise pass the window size tests.
        if (local > 4f && local < 21f && y > top + 4f && y < Horizon - 6f && wx < 3.5f && wy < 4.5f)
        {
            uint w = Hash((uint)(x / 7f) + (uint)column * 31u, (uint)((y - top) / 9f));
            if ((w & 3) != 0) return Window;
        }
        return House;
    }

    /// <summary>
    /// Three stacked parts, split by height: the tip from y = 108 to 120, the shaft, and the plinth
    /// over the last 8 pixels down to 232. Tip and shaft are both 5 pixels in half width at y =
    /// 120, so they join without a step.
    /// </summary>
    private static Vector3? Obelisk(float x, float y)
    {
        const float cx = 256f, baseY = 232f, topY = 120f;
        if (y < topY - 12f || y > baseY) return null;
        if (y > baseY - 8f)
            return MathF.Abs(x - cx) < 14f ? (x < cx ? StoneShade : Stone) : null; // plinth
        if (y < topY)
        {
            float half = (y - (topY - 12f)) / 12f * 5f; // pyramidion
            return MathF.Abs(x - cx) < half ? (x < cx ? StoneShade : Stone) : null;
        }
        float w = 5f + (y - topY) / (baseY - topY) * 3.5f;
        if (MathF.Abs(x - cx) > w) return null;
        // The right side is the lit one because the sun stands to the right, at x = 396.
        return x < cx - w * 0.2f ? StoneShade : Stone;
    }

    private static Vector3 River(float x, float y)
    {
        float depth = (y - Horizon) / (Height - Horizon);
        // The reflection is squeezed by 1.6: a point 10 pixels below the waterline shows what is
        // 16 pixels above it. The bottom edge reaches up to about y = 102, just above the
        // obelisk's tip.
        float mirrorY = Horizon - (y - Horizon) * 1.6f;
        float ripple = MathF.Sin(y * 1.7f + MathF.Sin(x * 0.05f) * 2f) * 2.5f;
        Vector3 reflected = Land(x + ripple, mirrorY) ?? SkyAt(x + ripple, mirrorY);
        // Plain water colour takes over with depth, from 25% at the far bank to 80% at the bottom
        // edge.
        Vector3 water = Vector3.Lerp(reflected * 0.8f, Water, 0.25f + 0.55f * depth);
        // The sun's path on the water.
        float path = MathF.Exp(-MathF.Abs(x - Sun.X + ripple * 3f) / (10f + depth * 30f));
        if (MathF.Sin(y * 2.3f + x * 0.02f) > 0.2f) water += new Vector3(0.8f, 0.5f, 0.2f) * path * (1f - depth);
        if (y < Horizon + 2f) water = Vector3.Lerp(water, Larch, 0.6f); // the far bank
        return water;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// Mixes two numbers into repeatable bits, relying on unsigned overflow wrapping round. Callers
    /// take separate bit groups for separate traits; changing a constant rearranges stars, larches,
    /// houses and windows together.
    /// </summary>
    private static uint Hash(uint a, uint b)
    {
        uint h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0xC2B2AE3Du;
        h ^= h >> 13;
        return h;
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// The clamp is needed because the sun's glow and its path on the water can push a channel
    /// above 1, which would otherwise wrap to a dark value.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
