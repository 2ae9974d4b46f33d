/*
 * Checks the geometry that UI graphics produce: image fills, sliced borders, texture windows,
 * custom meshes, group alpha, aspect fitting and mask clipping. A typical test builds a rect under
 * the Root of the UiTest base, adds a component, sets its properties and reads Mesh, which has to
 * reflect the values set just before. Positions in a mesh are in canvas units around the rect's
 * pivot with Y pointing up, so a centred 100×100 image spans -50 to 50. Area and MakeImage serve
 * the fill and sprite tests, and MaskedLine prepares the scene for the clipping test.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

public sealed class GraphicTests : UiTest
{
    /// <summary>
    /// Sums half the absolute cross product of two edges for each index triple, so the winding of a
    /// triangle does not matter. Overlapping triangles are counted twice, which means a fill that
    /// covers a region two times gives too large a result. The corners (0,0), (10,0), (0,10) give
    /// |10·10 - 0·0|·0.5 = 50.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        float a = 0f;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var p0 = mesh.Vertices[mesh.Indices[i]].Position;
            var p1 = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var p2 = mesh.Vertices[mesh.Indices[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Anchors and pivot are all at the middle, so the mesh is symmetric about zero and the
    /// expected coordinates are plain half sizes.
    /// </summary>
    private Image MakeImage(Vector2 size)
    {
        var r = Rect("img", Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return r.GameObject.AddComponent<Image>();
    }

    /// <summary>
    /// The partial amounts are multiples of 45°, where the sweep ends on a corner or an edge middle
    /// and the covered area equals the amount. For 0.125 the fill is one triangle with legs of 50
    /// and 50, 1250 of 10000. At other angles the two differ: 0.1 covers 50·50·tan 36°/2, about 908
    /// and not 1000. The amount 1.7 has to be held to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.625f, 0.625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    public void RadialFillAtCornerAnglesCoversItsShareOfASquare(float amount, float share)
    {
        var img = MakeImage(new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Top;
        img.FillAmount = amount;
        Assert.Equal(share * 10000f, Area(img.Mesh), 0);
    }

    /// <summary>
    /// FillMethod is left unset, so this also relies on a filled image being radial by default. The
    /// last vertex is taken as the end of the sweep, so the order in which the fill adds its
    /// vertices matters here; the expected X is about 36.33.
    /// </summary>
    [Fact]
    public void RadialFillEndsOnTheEdgeAtItsAngle()
    {
        var img = MakeImage(new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillOrigin = FillOrigin.Top;
        img.FillAmount = 0.1f;
        // 36° clockwise from the top meets the top edge at 50·tan 36°.
        var end = img.Mesh.Vertices[^1].Position;
        Assert.Equal(50f * MathF.Tan(36f * MathF.PI / 180f), end.X, 3);
        Assert.Equal(50f, end.Y, 3);
    }

    /// <summary>
    /// A quarter from the top fills the upper right quadrant, where X and Y are not negative.
    /// Turning the direction round on the same image must mirror it to the upper left, which also
    /// shows that a changed property reaches the next read of Mesh. The 0.01 slack absorbs rounding
    /// on the axes.
    /// </summary>
    [Fact]
    public void ClockwiseRadialFillFromTheTopStartsOnTheRight()
    {
        var img = MakeImage(new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillOrigin = FillOrigin.Top;
        img.FillAmount = 0.25f;
        Assert.All(img.Mesh.Vertices, v => Assert.True(v.Position.X >= -0.01f && v.Position.Y >= -0.01f));
        img.FillClockwise = false;
        Assert.All(img.Mesh.Vertices, v => Assert.True(v.Position.X <= 0.01f && v.Position.Y >= -0.01f));
    }

    [Fact]
    public void SlicedImageKeepsItsBordersInCanvasUnits()
    {
        var tex = new Texture2D(16, 16);
        var img = MakeImage(new Vector2(200, 60));
        img.Sprite = Sprite.Create(tex, 50f, new Vector4(4, 4, 4, 4));
        img.Type = ImageType.Sliced;
        // Reducing the vertices to their distinct coordinates gives the cut lines of the grid:
        // four per axis bound 3×3 patches.
        var xs = img.Mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = img.Mesh.Vertices.Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        // 4 pixels at 50 pixels per unit (half the reference) are 8 canvas units.
        Assert.Equal(new[] { -100f, -92f, 92f, 100f }, xs);
        Assert.Equal(new[] { -30f, -22f, 22f, 30f }, ys);
        // Nine patches of two triangles each, so the centre patch is drawn too.
        Assert.Equal(9 * 2, img.Mesh.TriangleCount);
        // A sliced image needs room only for its two borders, 8 + 8 = 16. As a simple image it
        // asks for the whole sprite, 16 pixels at 2 canvas units each = 32.
        Assert.Equal(16f, img.PreferredWidth);
        img.Type = ImageType.Simple;
        Assert.Equal(32f, img.PreferredWidth);
    }

    /// <summary>
    /// A 2:1 sprite in a 100×100 rect is limited by the width, so it becomes 100×50 and its edges
    /// lie at ±25 around the centre.
    /// </summary>
    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRect()
    {
        var tex = new Texture2D(20, 10);
        var img = MakeImage(new Vector2(100, 100));
        img.Sprite = Sprite.Create(tex);
        img.PreserveAspect = true;
        var ys = img.Mesh.Vertices.Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new[] { -25f, 25f }, ys);
    }

    [Fact]
    public void RawImageShowsItsTextureWindowAndTurnsWithItsRect()
    {
        var r = Rect("map", Root, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(200, 100));
        var raw = r.GameObject.AddComponent<RawImage>();
        raw.Texture = new Texture2D(8, 8);
        // The window is given as x, y, width and height, so its far corner is 0.25 + 0.5 = 0.75 on
        // both axes.
        raw.UvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);
        var uvs = raw.Mesh.Vertices.Select(v => v.Uv).ToList();
        Assert.Contains(new Vector2(0.25f, 0.25f), uvs);
        Assert.Contains(new Vector2(0.75f, 0.75f), uvs);
        // The pivot is the centre, at (500, 500), so a quarter turn swaps width and height around
        // that point: X runs from 450 to 550 and Y from 400 to 600.
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var s = r.ScreenRect;
        AssertRect(new Rect(450, 400, 100, 200), s, 0.05f);
    }

    /// <summary>
    /// The smallest custom graphic: it fills the mesh it is handed, and each corner has its own
    /// colour so that a vertex can be told by its index.
    /// </summary>
    private sealed class Triangle : Graphic
    {
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            int a = mesh.AddVertex(new Vector2(0, 0), Color.Red);
            int b = mesh.AddVertex(new Vector2(10, 0), Color.Green);
            int c = mesh.AddVertex(new Vector2(0, 10), Color.Blue);
            mesh.AddTriangle(a, b, c);
        }
    }

    private sealed class Broken : Graphic
    {
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            // A vertex is added before the throw, so the test can tell a discarded mesh from one
            // left half filled.
            mesh.AddVertex(Vector2.Zero, Color.White);
            throw new InvalidOperationException("bad mesh");
        }
    }

    [Fact]
    public void GraphicsBuildTheirOwnMeshesAndAFailingOneDrawsNothing()
    {
        var t = RectTransform.Create("tri", Root).GameObject.AddComponent<Triangle>();
        Assert.Equal(1, t.Mesh.TriangleCount);
        Assert.Equal(Color.Green, t.Mesh.Vertices[1].Color);
        var outline = t.GameObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(2, -2);
        // The outline adds four shifted copies to the one original triangle. A shifted copy comes
        // first in the vertex list, so vertex 1 is (10, 0) + (2, -2) = (12, -2).
        Assert.Equal(5, t.Mesh.TriangleCount);
        Assert.Equal(new Vector2(12, -2), t.Mesh.Vertices[1].Position);
        var broken = RectTransform.Create("broken", Root).GameObject.AddComponent<Broken>();
        Assert.Empty(broken.Mesh.Vertices);
    }

    /// <summary>
    /// Nested groups multiply, 0.5 · 0.5 = 0.25, until the inner one ignores its parents and only
    /// its own 0.5 counts. An alpha of NaN must read back as 1, since NaN would otherwise spread
    /// through each product it enters.
    /// </summary>
    [Fact]
    public void CanvasGroupsMultiplyAlphaUnlessAGroupIgnoresItsParents()
    {
        var outer = RectTransform.Create("outer", Root);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = RectTransform.Create("inner", outer);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var img = RectTransform.Create("img", inner).GameObject.AddComponent<Image>();
        Assert.Equal(0.25f, img.GroupAlpha, 5);
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.5f, img.GroupAlpha, 5);
        innerGroup.Alpha = float.NaN;
        Assert.Equal(1f, innerGroup.Alpha);
    }

    /// <summary>
    /// The picture takes the largest size of its ratio that fits in 400×300: ratio 2 is limited by
    /// the width (400×200), ratio 0.5 by the height (150×300). The fitter works during layout, so
    /// the rebuild has to follow each change of ratio before Size is read.
    /// </summary>
    [Fact]
    public void AspectFitterSizesThePictureByItsRatio()
    {
        var box = Rect("box", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        var pic = RectTransform.Create("pic", box);
        var fit = pic.GameObject.AddComponent<AspectRatioFitter>();
        fit.AspectMode = AspectMode.FitInParent;
        fit.AspectRatio = 2f;
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal(new Vector2(400, 200), pic.Size);
        fit.AspectRatio = 0.5f;
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal(new Vector2(150, 300), pic.Size);
    }

    /// <summary>An unwrapped label as wide as its masked viewport, slid sideways by the given offset.</summary>
    private (TextLabel Label, RectTransform View) MaskedLine(string text, float slide)
    {
        var view = Rect("view", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 400), new Vector2(300, 40));
        view.GameObject.AddComponent<RectMask>();
        var r = RectTransform.Create("line", view);
        // Stretching makes the label's rect equal to the viewport, X from 200 to 500 at scale 1.
        // The slide set afterwards then moves the rect without changing its size: -400 puts it at
        // -200 to 100.
        r.Stretch();
        r.AnchoredPosition = new Vector2(slide, 0);
        var label = r.GameObject.AddComponent<TextLabel>();
        label.FontSize = 22;
        // Without wrapping a long text stays on one line and runs out of its own rect, which is
        // what lets glyphs reach the mask when the rect does not.
        label.WordWrap = false;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Text = text;
        return (label, view);
    }

    [Theory]
    // The label's rect left the mask, but the end of its long line still reaches in: cut, not dropped.
    [InlineData(-400f, 120, false)]
    // The whole line lies left of the mask.
    [InlineData(-4000f, 120, true)]
    // A short line whose rect and glyphs lie right of the mask.
    [InlineData(400f, 10, true)]
    // Half in, half out.
    [InlineData(-150f, 10, false)]
    public void AMaskCutsAPartlyVisibleLabelAndDropsOnlyOneWhollyOutside(float slide, int length, bool droppedWhole)
    {
        var (label, view) = MaskedLine(new string('ж', length), slide);
        Assert.Equal(droppedWhole, label.IsClippedAway);
        // A clip rect must be present in all four cases, also when the label is dropped whole; a
        // null would fail the test here.
        var clip = label.ClipRect!.Value;
        AssertRect(view.ScreenRect, clip);
        // Works the answer out again from the glyphs themselves, by mapping each extent to the
        // screen and intersecting it with the clip. The label may be dropped exactly when no glyph
        // touches the mask.
        bool anyGlyphInside = label.Mesh.Glyphs.Any(g => !label.ToScreen(g.Extent).Intersect(clip).IsEmpty);
        Assert.Equal(!droppedWhole, anyGlyphInside);
    }
}
