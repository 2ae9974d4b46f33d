/*
 * Checks when a canvas is laid out by counting passes with a probe component on a column of three
 * rows. The column settles first, then idle steps must add no pass, then a single change is made
 * and one step must lay out or not as the case says. The position of the last row shows whether
 * the new layout was also applied in that step, and a few more idle steps show that the canvas has
 * come to rest again.
 */
using System.Numerics;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

/// <summary>The UI module lays its canvases out only when something that layout reads changed, and then places the
/// children anew.</summary>
public sealed class LayoutOnChangeTests : UiTest
{
    /// <summary>Counts how often a layout asks it for its sizes.</summary>
    private sealed class Counter : Component, ILayoutElement
    {
        public int Passes;
        public void CalculateLayoutInputHorizontal() => Passes++;
        public void CalculateLayoutInputVertical() { }
        public float MinWidth => -1f;
        public float PreferredWidth => -1f;
        public float FlexibleWidth => -1f;
        public float MinHeight => -1f;
        public float PreferredHeight => -1f;
        public float FlexibleHeight => -1f;
        public int LayoutPriority => -1;
    }

    /// <summary>
    /// Each value but None has its own case in the switch. A new value also needs a data row, and a
    /// place in rowMoves if it shifts the last row.
    /// </summary>
    public enum Change { None, Size, Text, Preferred, Padding, Spacing, ChildAdded, Order, Scale, Hidden, Screen }

    [Theory]
    [InlineData(Change.None, false)]
    [InlineData(Change.Size, true)]
    [InlineData(Change.Text, true)]
    [InlineData(Change.Preferred, true)]
    [InlineData(Change.Padding, true)]
    [InlineData(Change.Spacing, true)]
    [InlineData(Change.ChildAdded, true)]
    [InlineData(Change.Order, true)]
    [InlineData(Change.Scale, true)]
    [InlineData(Change.Hidden, true)]
    [InlineData(Change.Screen, true)]
    public void A_steady_canvas_is_not_laid_out_again_until_something_changes(Change change, bool laysOut)
    {
        // Anchored and pivoted at the top left, so rows stack down from a fixed edge and a wider
        // column leaves their vertical positions alone.
        var column = Rect("Column", Root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero,
            new Vector2(300f, 600f));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // Without this the rows would share out the 600 of height, and a change to one row could
        // be hidden by the stretching of the others.
        group.ChildForceExpandHeight = false;
        var counter = column.GameObject.AddComponent<Counter>();
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var row = RectTransform.Create("Row" + i, column);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40f;
            rows.Add(row);
        }
        var label = RectTransform.Create("Label", rows[0]).GameObject.AddComponent<TextLabel>();
        label.Text = "steady";
        Step(3);
        // Taken only after the settling steps, because before the first layout the row does not
        // yet have its place.
        float lastRowY = rows[2].AnchoredPosition.Y;
        int before = counter.Passes;
        Step(5);
        Assert.Equal(before, counter.Passes);

        switch (change)
        {
            case Change.Size: column.SizeDelta = new Vector2(320f, 600f); break;
            // The label sits inside a row whose LayoutElement fixes the height at 40, so the text
            // asks for a layout but moves no row.
            case Change.Text: label.Text = "changed"; break;
            case Change.Preferred: rows[0].GetComponent<LayoutElement>()!.PreferredHeight = 60f; break;
            // The padding object is changed in place and no property of the group is assigned, so
            // the change has to be noticed from the value itself.
            case Change.Padding: group.Padding.Top = 10; break;
            case Change.Spacing: group.Spacing = 5f; break;
            case Change.ChildAdded:
                var added = RectTransform.Create("Row3", column);
                added.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40f;
                // Moved to the front so that it pushes the last row down; at the end it would
                // leave the other rows where they are.
                added.Transform.SetAsFirstSibling();
                break;
            case Change.Order: rows[2].Transform.SetAsFirstSibling(); break;
            case Change.Scale: rows[0].Transform.LocalScale = new Vector3(2f, 2f, 1f); break;
            case Change.Hidden: rows[0].GameObject.SetActive(false); break;
            case Change.Screen: SetScreen(1280, 720); break;
        }
        Step();
        // Asks only for more passes than before, not for an exact number, since one change may
        // need more than one pass.
        Assert.Equal(laysOut, counter.Passes > before);
        // Whatever moves the last row moved it at once.
        bool rowMoves = change is Change.Preferred or Change.Padding or Change.Spacing or Change.ChildAdded or Change.Order
            or Change.Hidden;
        Assert.Equal(rowMoves, rows[2].AnchoredPosition.Y != lastRowY);
        int after = counter.Passes;
        Step(3);
        Assert.Equal(after, counter.Passes);
    }
}
