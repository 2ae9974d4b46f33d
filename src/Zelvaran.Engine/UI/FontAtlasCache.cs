using Zelvaran.Engine.Text;
using RL = Raylib_cs;

namespace Zelvaran.Engine.UI;

/// <summary>Glyph pictures of a face rasterized at one pixel size, so text is crisp at every size the UI uses.
/// Window only: atlases live on the GPU.</summary>
internal sealed class FontAtlas
{
    public RL.Font Font;
    public readonly Dictionary<int, int> IndexOf = new();
    /// <summary>Pixels per font unit the atlas was rasterized at.</summary>
    public float PixelsPerUnit;
}

/// <summary>Makes and keeps one atlas per face and pixel size; they are freed when the window closes.</summary>
internal static unsafe class FontAtlasCache
{
    private const int MaxAtlases = 48;
    private static readonly Dictionary<(FontFace, int), FontAtlas?> Atlases = new();
    private static int[]? _codepoints;

    /// <summary>Latin with its supplements, Cyrillic, general punctuation, arrows and the minus sign.</summary>
    private static int[] Codepoints(FontFace face)
    {
        if (_codepoints != null) return _codepoints.Where(face.HasGlyph).Append('?').Distinct().ToArray();
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x400, 0x4FF);
        Range(0x2010, 0x205E);
        Range(0x2190, 0x21FF);
        Range(0x2212, 0x2212);
        Range(0x2116, 0x2116);
        Range(0x20AC, 0x20BD);
        Range(0x25A0, 0x25CF);
        Range(0x2600, 0x263A);
        Range(0x2713, 0x2717);
        _codepoints = list.ToArray();
        return Codepoints(face);
    }

    public static FontAtlas? Get(FontFace face, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        if (Atlases.TryGetValue((face, pixelSize), out var atlas)) return atlas;
        if (Atlases.Count >= MaxAtlases) Clear();
        atlas = Make(face, pixelSize);
        Atlases[(face, pixelSize)] = atlas;
        return atlas;
    }

    private static FontAtlas? Make(FontFace face, int pixelSize)
    {
        if (!RL.Raylib.IsWindowReady()) return null;
        var cps = Codepoints(face);
        var font = RL.Raylib.LoadFontFromMemory(".ttf", face.Data, pixelSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning("[UI] Не удалось растрировать шрифт " + face.Name + " размером " + pixelSize + ".");
            return null;
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        var atlas = new FontAtlas { Font = font, PixelsPerUnit = pixelSize / (float)(face.Ascender - face.Descender) };
        for (int i = 0; i < font.GlyphCount; i++) atlas.IndexOf[font.Glyphs[i].Value] = i;
        return atlas;
    }

    /// <summary>The atlas size for a font size in screen pixels (the rasterizer sizes by ascent minus descent).</summary>
    public static int PixelSizeFor(FontFace face, float emPixels) =>
        (int)MathF.Round(emPixels * (face.Ascender - face.Descender) / face.UnitsPerEm);

    public static void Clear()
    {
        foreach (var a in Atlases.Values)
            if (a != null && RL.Raylib.IsWindowReady()) RL.Raylib.UnloadFont(a.Font);
        Atlases.Clear();
    }
}
