/*
 * Gathers a graphic's geometry in three lists, which UiRenderer reads to draw the triangles first
 * and the glyphs over them. Each three entries of Indices name one triangle's corners in Vertices,
 * so the two lists must grow together; glyphs stand apart from both.
 */
using System.Numerics;
using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.UI;

/// <summary>What a graphic draws: coloured, textured triangles and, for texts, glyphs. Later entries draw
/// over earlier ones.</summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<int> Indices = new();
    public readonly List<GlyphQuad> Glyphs = new();

    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Glyphs.Clear();
    }

    public int AddVertex(Vector2 position, Color color, Vector2 uv = default)
    {
        Vertices.Add(new UiVertex(position, color, uv));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A rectangle with its texture window.</summary>
    public void AddQuad(Rect rect, Color color, Rect uv)
    {
        // An empty or inverted rect adds nothing, so a nine-slice with a zero border simply yields
        // fewer quads.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        int i = AddVertex(new Vector2(rect.XMin, rect.YMin), color, new Vector2(uv.XMin, uv.YMin));
        AddVertex(new Vector2(rect.XMin, rect.YMax), color, new Vector2(uv.XMin, uv.YMax));
        AddVertex(new Vector2(rect.XMax, rect.YMax), color, new Vector2(uv.XMax, uv.YMax));
        AddVertex(new Vector2(rect.XMax, rect.YMin), color, new Vector2(uv.XMax, uv.YMin));
        // Both triangles share the lower-left to upper-right diagonal: with four vertices already
        // present, i is 4 and the indices are 4, 5, 6 and 6, 7, 4.
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public UiMesh Clone()
    {
        var m = new UiMesh();
        m.Vertices.AddRange(Vertices);
        m.Indices.AddRange(Indices);
        m.Glyphs.AddRange(Glyphs);
        return m;
    }

    /// <summary>Adds everything of <paramref name="source"/>, moved by <paramref name="offset"/>; with a colour
    /// the copy takes it (its alpha times the source's when <paramref name="keepAlpha"/>).</summary>
    public void Append(UiMesh source, Vector2 offset = default, Color? color = null, bool keepAlpha = true)
    {
        // Taken before the copy, since source indices count from zero: with 4 vertices here,
        // source index 2 becomes 6.
        int n = Vertices.Count;
        foreach (var v in source.Vertices)
            Vertices.Add(v with { Position = v.Position + offset, Color = Recolor(v.Color, color, keepAlpha) });
        foreach (var i in source.Indices) Indices.Add(i + n);
        foreach (var g in source.Glyphs)
            Glyphs.Add(g with { Pen = g.Pen + offset, Color = Recolor(g.Color, color, keepAlpha) });
    }

    /// <summary>
    /// A null colour keeps the original; otherwise alpha 0.5 over an original 0.5 gives 0.25, or
    /// 0.5 without keepAlpha.
    /// </summary>
    private static Color Recolor(Color original, Color? color, bool keepAlpha) =>
        color is not { } c ? original : c with { A = c.A * (keepAlpha ? original.A : 1f) };
}
