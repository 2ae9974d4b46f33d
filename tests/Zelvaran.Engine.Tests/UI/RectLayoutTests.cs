/*
 * Checks how rects are placed and sized: canvas scaling, anchors and offsets, conversion between
 * screen and local points, and the layout groups with their fitters. Rects are built under Root,
 * whose size is in canvas units; ScreenRect gives pixels after scaling, while CanvasRect and Size
 * stay in canvas units. Layout results exist only after a pass, so the group tests call Step or
 * ForceRebuildLayoutImmediate before they read them. Y points up in both spaces, so something
 * nearer the top has the larger Y.
 */
using System.Numerics;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

public sealed class RectLayoutTests : UiTest
{
    /// <summary>
    /// The reference is 1920×1080 and both axes weigh the same in a geometric blend. For 3840×1080
    /// the ratios are 2 and 1, which gives √(2·1) ≈ 1.4142 and not the average 1.5. A screen of
    /// zero size must fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(3840, 1080, 1.4142135f)]
    [InlineData(0, 0, 1f)]
    public void ScalerBlendsWidthAndHeightFromTheReference(int w, int h, float expected)
    {
        SetScreen(w, h);
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The screen stays at 1920×1080, so the scale is 1920/1280 = 1.5 and the root measures
    /// 1280×720 units. Both are read without a step in between, so the new reference has to take
    /// effect at once.
    /// </summary>
    [Fact]
    public void ReferenceChangedAtRunTimeRescales()
    {
        var scaler = Canvas.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        Assert.Equal(1.5f, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, 720), Root.Size);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void AnchorsPlaceRectsInScreenPixels(int w, int h)
    {
        SetScreen(w, h);
        // Both screens are 16:9, so one factor serves both axes. At 1280 it is 2/3, and the
        // corner's left edge lies at 1280 - 324·2/3 = 1064.
        float k = w / 1920f;
        // Top-right corner, 24 in from both edges, 300×100.
        var corner = Rect("corner", Root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-24, -24), new Vector2(300, 100));
        AssertRect(new Rect(w - 324 * k, h - 124 * k, 300 * k, 100 * k), corner.ScreenRect);
        // Stretched across the bottom with offsets 10 left and right, 50 high.
        var bar = Rect("bar", Root, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-20, 50));
        AssertRect(new Rect(10 * k, 0, w - 20 * k, 50 * k), bar.ScreenRect);
        // Centred child of the bar, with a local scale of 2.
        var dot = Rect("dot", bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(10, 10));
        dot.Transform.LocalScale = new Vector3(2, 2, 1);
        // The scale of 2 works around the centre pivot, so 10 units become 20, reaching 10 each
        // way from the bar's centre, which is 25 units up.
        AssertRect(new Rect(w / 2f - 10 * k, 25 * k - 10 * k, 20 * k, 20 * k), dot.ScreenRect);
        // Offsets are in canvas units and measured from the anchors, so the values are the same on
        // both screens.
        Assert.Equal(new Vector2(10, 0), bar.OffsetMin);
        Assert.Equal(new Vector2(-10, 50), bar.OffsetMax);
    }

    [Fact]
    public void ScreenPointsConvertToRectSpaceAndBackThroughRotation()
    {
        var r = Rect("r", Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // After the quarter turn the local X axis points up the screen. The centre is (960, 540),
        // so a point 100 above it is (100, 0) in local space, on the end of the 200 wide rect.
        Assert.True(r.ScreenToLocal(new Vector2(960, 640), out var local));
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        var back = r.LocalToScreenPoint(local);
        // Vector equality is exact, so the rotation's rounding error is removed before comparing.
        Assert.Equal(new Vector2(960, 640), new Vector2(MathF.Round(back.X, 3), MathF.Round(back.Y, 3)));
        // This point is 100 to the right of the centre, along the rect's turned height, which
        // reaches only 50. The next one is 90 up along the width, which reaches 100, and so lies
        // inside.
        Assert.False(r.ContainsScreenPoint(new Vector2(1060, 540)));
        Assert.True(r.ContainsScreenPoint(new Vector2(960, 630)));
    }

    /// <summary>
    /// With anchors in the parent's corners the offsets act as insets: 16 at the sides and 6 at top
    /// and bottom leave 1888×1068. The upper right values are negative because they point inwards.
    /// </summary>
    [Fact]
    public void OffsetsSetTheCornersAgainstTheAnchors()
    {
        var r = RectTransform.Create("r", Root);
        r.Stretch();
        r.OffsetMin = new Vector2(16, 6);
        r.OffsetMax = new Vector2(-16, -6);
        AssertRect(new Rect(16, 6, 1920 - 32, 1080 - 12), r.CanvasRect);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void VerticalGroupStacksControlledChildrenAndFitterSizesThePanel(int w, int h)
    {
        SetScreen(w, h);
        float k = Canvas.ScaleFactor;
        // The pivot is on the top edge, so the panel keeps its top and grows downwards when the
        // fitter sets its height. The starting height of 0 is meant to be replaced.
        var panel = Rect("panel", Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, 200), new Vector2(400, 0));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(20, 20, 18, 14);
        group.Spacing = 8;
        group.ChildAlignment = TextAnchor.UpperCenter;
        group.ChildForceExpandHeight = false;
        var fitter = panel.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var a = RectTransform.Create("a", panel);
        // Only a minimum is given, and it has to count as the preferred height too, or the panel
        // would come out too low.
        a.GameObject.AddComponent<LayoutElement>().MinHeight = 56;
        var b = RectTransform.Create("b", panel);
        var be = b.GameObject.AddComponent<LayoutElement>();
        be.PreferredHeight = 30;
        var hidden = RectTransform.Create("hidden", panel);
        hidden.GameObject.AddComponent<LayoutElement>().MinHeight = 500;
        // An inactive child must add neither its 500 nor another spacing of 8.
        hidden.GameObject.SetActive(false);

        Step();
        // Top padding, first child, spacing, second child and bottom padding make 126.
        Assert.Equal(18 + 56 + 8 + 30 + 14, panel.Size.Y, 3);
        // Panel top at centre + 200 canvas units; children inset by the padding, full inner width.
        float top = h / 2f + 200 * k;
        // The inner width is 400 - 20 - 20 = 360, so the left edge lies 180 units from the centre.
        AssertRect(new Rect(w / 2f - 180 * k, top - (18 + 56) * k, 360 * k, 56 * k), a.ScreenRect, 0.02f);
        AssertRect(new Rect(w / 2f - 180 * k, top - (18 + 56 + 8 + 30) * k, 360 * k, 30 * k), b.ScreenRect, 0.02f);
    }

    [Fact]
    public void HorizontalGroupSharesSurplusByFlexibleWidthAndAlignsFixedChildren()
    {
        var row = Rect("row", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 40));
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        var fixedOne = RectTransform.Create("fixed", row);
        var fe = fixedOne.GameObject.AddComponent<LayoutElement>();
        fe.PreferredWidth = 100;
        fe.PreferredHeight = 20;
        var grow = RectTransform.Create("grow", row);
        var ge = grow.GameObject.AddComponent<LayoutElement>();
        ge.PreferredWidth = 50;
        ge.FlexibleWidth = 1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // The child is 20 high in a row of 40 and aligned to the middle, which leaves 10 below it.
        AssertRect(new Rect(0, 10, 100, 20), fixedOne.CanvasRect);
        // Preferred sizes and spacing use 100 + 10 + 50 = 160 of the 500. The surplus of 340 goes
        // to the one child with a flexible width, 50 + 340 = 390. It states no height, so it is 0
        // high and sits on the middle line at 20.
        AssertRect(new Rect(110, 20, 390, 0), grow.CanvasRect);
        Assert.Equal(160f, g.PreferredWidth, 3);
    }

    [Fact]
    public void GridWithFixedColumnsFillsRowsFromTheUpperLeft()
    {
        var grid = Rect("grid", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 1000));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.Padding = new RectOffset(4, 0, 6, 0);
        // Five cells in three columns make two rows, the second with two cells.
        var cells = Enumerable.Range(0, 5).Select(i => RectTransform.Create("c" + i, grid)).ToList();
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Width is 4 + 3·100 + 2·10 = 324 and height 6 + 2·50 + 5 = 111. The fitter replaces the
        // starting 1000×1000.
        Assert.Equal(new Vector2(4 + 320, 6 + 105), grid.Size);
        AssertRect(new Rect(4, 111 - 6 - 50, 100, 50), cells[0].CanvasRect);
        AssertRect(new Rect(4 + 220, 111 - 6 - 50, 100, 50), cells[2].CanvasRect);
        // The fifth cell is in the second column of the lower row: X is 4 + 100 + 10 = 114, and Y
        // is 111 - 6 - 50 - 5 - 50 = 0.
        AssertRect(new Rect(4 + 110, 0, 100, 50), cells[4].CanvasRect);
    }

    /// <summary>
    /// The height of a wrapped text depends on its width, so the pass has to settle widths before
    /// it asks for heights. The column starts with height 0 and must end at line count times line
    /// height.
    /// </summary>
    [Fact]
    public void WrappedTextGivesItsHeightToTheGroupAfterWidthsAreKnown()
    {
        var col = Rect("col", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 0));
        var g = col.GameObject.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        col.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = RectTransform.Create("label", col).GameObject.AddComponent<TextLabel>();
        label.FontSize = 20;
        label.Text = "один два три четыре пять шесть семь восемь девять десять";
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        float line = TextLayout.LineHeight(label.Font, 20);
        Assert.True(label.Measure().LineCount >= 3);
        Assert.Equal(label.Measure().LineCount * line, col.Size.Y, 2);
        Assert.Equal(200f, label.RectTransform.Size.X, 3);
        // A new text, a narrower column: the remembered sizes are measured again.
        label.Text = "один";
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Assert.Equal(line, col.Size.Y, 2);
        label.Text = "один два три четыре пять";
        // Only the width is changed; the height is carried over and then set by the fitter in the
        // rebuild.
        col.SizeDelta = new Vector2(60, col.SizeDelta.Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Assert.Equal(label.Measure().LineCount * line, col.Size.Y, 2);
        Assert.True(label.Measure().LineCount >= 4);
    }

    [Fact]
    public void SiblingOrderIsLayoutOrder()
    {
        var col = Rect("col", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var g = col.GameObject.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var a = RectTransform.Create("a", col);
        a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 10;
        var b = RectTransform.Create("b", col);
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 10;
        // The second child is moved to the front, so creation order and sibling order differ and
        // the test can tell which of them the group follows.
        b.SetAsFirstSibling();
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.True(b.CanvasRect.Y > a.CanvasRect.Y);
    }

    [Fact]
    public void SafeAreaIsTheScreenUnlessSet()
    {
        AssertRect(new Rect(0, 0, 1920, 1080), SafeArea.Rect);
        // The set rect is 1100 high on a screen of 1080, so it must come back cut to the screen,
        // while the 80 on the left is kept.
        SafeArea.Set(new Rect(80, 0, 1760, 1100));
        AssertRect(new Rect(80, 0, 1760, 1080), SafeArea.Rect);
    }
}
