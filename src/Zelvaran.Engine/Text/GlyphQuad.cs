using System.Numerics;

namespace Zelvaran.Engine.Text;

/// <summary>One character to draw: the pen point on the baseline (rect space), the face and pixel size of
/// the glyph, its colour and the italic slant. The drawer takes the picture from the size's atlas.</summary>
public record struct GlyphQuad(Vector2 Pen, int Codepoint, FontFace Face, float Size, Color Color, bool Italic);
