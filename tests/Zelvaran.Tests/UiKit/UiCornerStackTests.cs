/*
 * Checks how panels are ordered, placed and measured in the stacks that a canvas keeps for its
 * corners. Each test gets a stack through UiCanvas.GetOrCreate().Corner, adds panels of a known
 * preferred size and reads back their order, rectangles or the stack's height. Sibling order and
 * parentage are read right after Add, but positions and sizes are read only after EngineLoop.Step
 * has let the layout run.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UiKit;

public class UiCornerStackTests : GameTest
{
    /// <summary>
    /// The fixed preferred size makes the expected heights plain sums, with no text or image size
    /// mixed in.
    /// </summary>
    private static RectTransform Panel(string name, float height)
    {
        var rect = RectTransform.Create(name);
        var e = rect.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = 200f;
        e.PreferredHeight = height;
        return rect;
    }

    private static float Top(RectTransform r) => r.CanvasRect.YMax;

    [Theory]
    [InlineData(UiCorner.TopLeft)]
    [InlineData(UiCorner.TopRight)]
    [InlineData(UiCorner.BottomLeft)]
    [InlineData(UiCorner.BottomRight)]
    [InlineData(UiCorner.TopCenter)]
    public void TheHigherOrderStandsAboveInEveryCorner(UiCorner corner)
    {
        // The low panel is added first, so keeping insertion order would fail; index 0 must go to
        // the highest order in bottom corners too.
        var stack = UiCanvas.GetOrCreate().Corner(corner);
        var low = Panel("Low", 50f);
        var high = Panel("High", 50f);
        stack.Add(low, 60);
        stack.Add(high, 100);
        EngineLoop.Step(0.02f);
        Assert.True(Top(high) > Top(low));
        Assert.Equal(0, high.GetSiblingIndex());
        Assert.Equal(1, low.GetSiblingIndex());
    }

    [Fact]
    public void AddingAPanelAgainWithAnotherOrderMovesIt()
    {
        var stack = UiCanvas.GetOrCreate().Corner(UiCorner.TopRight);
        var a = Panel("A", 40f);
        var b = Panel("B", 40f);
        var c = Panel("C", 40f);
        stack.Add(a, 10);
        stack.Add(b, 20);
        stack.Add(c, 30);
        Assert.Equal(new[] { "C", "B", "A" }, stack.Transform.Children.Select(t => t.GameObject.Name));
        // Adding a known panel again changes its place without a second entry: A goes from order
        // 10 to 40, past C at 30.
        stack.Add(a, 40);
        Assert.Equal(new[] { "A", "C", "B" }, stack.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(40, stack.OrderOf(a));
    }

    [Fact]
    public void APanelsOwnFitterIsSwitchedOffInsideTheStack()
    {
        var stack = UiCanvas.GetOrCreate().Corner(UiCorner.BottomLeft);
        // The panel starts under the Hud layer, so Add has to take it over from another parent.
        var panel = UiBuilder.Panel(UiCanvas.GetOrCreate().Layer(UiLayer.Hud), "Fitted");
        stack.Add(panel, 5);
        Assert.Same(stack.Transform, panel.Transform.Parent);
        Assert.False(panel.GetComponent<ContentSizeFitter>()!.Enabled);
    }

    [Fact]
    public void TheStackIsPlacedInItsCornerWithItsMargin()
    {
        var canvas = UiCanvas.GetOrCreate();
        var stack = canvas.Corner(UiCorner.BottomRight);
        var panel = Panel("P", 100f);
        stack.Add(panel, 1);
        EngineLoop.Step(0.02f);
        var root = canvas.GetComponent<Canvas>()!.RectTransform.Size;
        var r = panel.CanvasRect;
        Assert.Equal(root.X - UiCornerStack.Margin, r.XMax, 2);
        Assert.Equal(UiCornerStack.Margin, r.YMin, 2);
        // The margin lies inside the stack's own rect, so a 100 unit panel gives 100 plus a margin
        // above and below.
        Assert.Equal(100f + 2 * UiCornerStack.Margin, stack.Rect.Size.Y, 2);
    }

    [Fact]
    public void HeightPixelsCountsOnlyShownPanelsInScreenPixels()
    {
        var canvas = UiCanvas.GetOrCreate();
        var stack = canvas.Corner(UiCorner.TopLeft);
        Assert.Equal(0f, stack.HeightPixels);
        var a = Panel("A", 100f);
        var b = Panel("B", 60f);
        stack.Add(a, 2);
        stack.Add(b, 1);
        EngineLoop.Step(0.02f);
        float k = canvas.GetComponent<Canvas>()!.ScaleFactor;
        // Two panels have one gap between them, and the scale factor turns canvas units into
        // screen pixels.
        float expected = (100f + 60f + UiCornerStack.Spacing + 2 * UiCornerStack.Margin) * k;
        Assert.Equal(expected, stack.HeightPixels, 2);
        Assert.Equal(expected, UiCanvas.OccupiedPixels(UiCorner.TopLeft), 2);

        a.GameObject.SetActive(false);
        b.GameObject.SetActive(false);
        // Hidden at once: the stack's rect still has its last laid-out height, the answer must not.
        Assert.True(stack.Rect.Size.Y > 0f);
        Assert.Equal(0f, stack.HeightPixels);
        Assert.Equal(0f, UiCanvas.OccupiedPixels(UiCorner.TopLeft));
    }
}
