namespace Zelvaran.Engine.Text;

/// <summary>The result of setting a text: glyph pens, the widest line and the total height.</summary>
public sealed class TextLayoutResult
{
    public readonly List<GlyphQuad> Glyphs = new();
    public float Width;
    public float Height;
    public int LineCount;
}
