using System.Numerics;

namespace Zelvaran.Engine.Text;

/// <summary>One character to draw: the pen point on the baseline (rect space), the face and pixel size of
/// the glyph, its colour and the italic slant. The drawer takes the picture from the size's atlas.</summary>
public record struct GlyphQuad(Vector2 Pen, int Codepoint, FontFace Face, float Size, Color Color, bool Italic)
{
    // Ink may reach a little past the pen's advance (overhangs, the italic slant).
    private const float Overhang = 0.25f;

    /// <summary>The room the glyph's picture may take in rect space: from the face's descent to its ascent, one
    /// advance wide with some room for overhangs either side.</summary>
    public readonly Rect Extent
    {
        get
        {
            float pad = Size * Overhang;
            return Rect.MinMax(Pen.X - pad, Pen.Y - Face.DescentPerEm * Size,
                Pen.X + Face.Advance(Codepoint) * Size + pad, Pen.Y + Face.AscentPerEm * Size);
        }
    }
}
