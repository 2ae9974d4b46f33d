using System.Numerics;
using Zelvaran.Engine.Text;
using RL = Raylib_cs;

namespace Zelvaran.Engine.Rendering;

/// <summary>One face's glyphs rasterised into a texture for texts drawn in the world, made on first use
/// in a window (headless, texts measure from the face and draw nothing). Glyphs the atlas lacks are added
/// by building it again.</summary>
internal sealed unsafe class GlyphAtlas
{
    public const int PixelSize = 48;
    private const int Padding = 2;

    private static readonly Dictionary<FontFace, GlyphAtlas> ByFace = new();

    private readonly FontFace _face;
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, (Vector2 Uv0, Vector2 Uv1, float Left, float Top, float Width, float Height)> _glyphs = new();
    private bool _dirty = true;

    private GlyphAtlas(FontFace face)
    {
        _face = face;
        foreach (var cp in DefaultCodepoints())
            if (face.HasGlyph(cp)) _codepoints.Add(cp);
    }

    public Texture2D? Texture { get; private set; }
    public Material? Material { get; private set; }

    public static GlyphAtlas For(FontFace face)
    {
        if (!ByFace.TryGetValue(face, out var a)) ByFace[face] = a = new GlyphAtlas(face);
        return a;
    }

    private static IEnumerable<int> DefaultCodepoints()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 160; c < 256; c++) yield return c;
        for (int c = 0x400; c < 0x460; c++) yield return c;
        foreach (int c in "«»‹›—–·×°←↑→↓−…№€’‘“”•✓") yield return c;
    }

    /// <summary>Asks for a glyph; false until the atlas has been built with it.</summary>
    public bool TryGet(int codepoint, out (Vector2 Uv0, Vector2 Uv1, float Left, float Top, float Width, float Height) glyph)
    {
        if (!_glyphs.TryGetValue(codepoint, out glyph))
        {
            if (_face.HasGlyph(codepoint) && _codepoints.Add(codepoint)) _dirty = true;
            return false;
        }
        return true;
    }

    /// <summary>Font units (per em) of one atlas pixel: the rasteriser scales to the line's full height.</summary>
    public float EmPerPixel => (float)(_face.Ascender - _face.Descender) / PixelSize / _face.UnitsPerEm;

    /// <summary>Builds (again) when glyphs were added; only in a window.</summary>
    public void EnsureBuilt()
    {
        if (!_dirty || EngineLoop.IsHeadless) return;
        _dirty = false;
        var cps = _codepoints.ToArray();
        RL.GlyphInfo* glyphs;
        fixed (byte* data = _face.Data)
        fixed (int* cp = cps)
            glyphs = RL.Raylib.LoadFontData(data, _face.Data.Length, PixelSize, cp, cps.Length, RL.FontType.Default);
        if (glyphs == null)
        {
            Log.Warning("[Render] Шрифт " + _face.Name + " не растеризуется.");
            return;
        }
        RL.Rectangle* recs = null;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, PixelSize, Padding, 0);
        try
        {
            RL.Raylib.ImageFormat(ref atlas, RL.PixelFormat.UncompressedR8G8B8A8);
            int w = atlas.Width, h = atlas.Height;
            var tex = Texture ?? new Texture2D(w, h, "Glyphs " + _face.Name) { WrapMode = TextureWrapMode.Clamp };
            if (tex.Width != w || tex.Height != h) tex.Resize(w, h);
            var src = new ReadOnlySpan<byte>(atlas.Data, w * h * 4);
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(tex.RawPixels.AsSpan(y * w * 4, w * 4));
            // The atlas is white with the coverage in alpha.
            var px = tex.RawPixels;
            for (int i = 0; i < px.Length; i += 4) px[i] = px[i + 1] = px[i + 2] = 255;
            tex.Apply();
            Texture = tex;
            Material ??= new Material(Shader.Sprite, "Glyphs " + _face.Name) { MainTexture = tex };
            float ascentPx = (float)_face.Ascender / (_face.Ascender - _face.Descender) * PixelSize;
            _glyphs.Clear();
            for (int i = 0; i < cps.Length; i++)
            {
                var r = recs[i];
                var g = glyphs[i];
                var uv0 = new Vector2(r.X / w, 1f - (r.Y + r.Height) / h);
                var uv1 = new Vector2((r.X + r.Width) / w, 1f - r.Y / h);
                _glyphs[g.Value] = (uv0, uv1, g.OffsetX, ascentPx - g.OffsetY, r.Width, r.Height);
            }
        }
        finally
        {
            RL.Raylib.UnloadImage(atlas);
            if (recs != null) RL.Raylib.MemFree(recs);
            RL.Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}
