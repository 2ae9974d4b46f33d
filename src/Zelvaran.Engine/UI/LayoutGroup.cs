/*
 * Gives layout groups their shared base: the list of children to place, the sizes reported for
 * each axis, and the arithmetic for padding, alignment and placement. LayoutRebuilder drives it in
 * a fixed order: horizontal input, horizontal placement, vertical input, vertical placement.
 * Inputs run from the deepest rects upwards, so the children's sizes are ready before a group sums
 * them. Subclasses store their totals with SetLayoutInputForAxis and position children with
 * SetChildAlongAxis.
 */
using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>Places the active children of its rect (those not ignoring layout) inside its padding, and tells
/// its own parent how large it wants to be.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Index 0 is the horizontal axis and 1 the vertical, in this array and the two below.
    /// </summary>
    private readonly float[] _min = new float[2];
    private readonly float[] _preferred = new float[2];
    private readonly float[] _flexible = new float[2];
    /// <summary>
    /// Refilled only in CalculateLayoutInputHorizontal; the later passes reuse it, so an override
    /// of that method must call the base before reading the list.
    /// </summary>
    protected readonly List<RectTransform> Children = new();

    private RectOffset _padding = new();
    public RectOffset Padding { get => _padding; set { _padding = value; RectTransform.GlobalVersion++; } }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; RectTransform.GlobalVersion++; } }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public float MinWidth => _min[0];
    public float PreferredWidth => _preferred[0];
    public float FlexibleWidth => _flexible[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _preferred[1];
    public float FlexibleHeight => _flexible[1];
    public int LayoutPriority => 0;

    /// <summary>
    /// Reading the property adds a RectTransform when the object has none.
    /// </summary>
    protected override void Awake() => _ = RectTransform;

    public virtual void CalculateLayoutInputHorizontal()
    {
        Children.Clear();
        foreach (var t in Transform.Children)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            // GetComponent is used instead of RectTransform.Of, so a child without a rect is
            // skipped and not given one.
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r == null || LayoutUtility.IgnoresLayout(r)) continue;
            Children.Add(r);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _min[axis] = min;
        _preferred[axis] = preferred;
        _flexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => _min[axis];
    protected float GetTotalPreferredSize(int axis) => _preferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _flexible[axis];

    /// <summary>0 puts children at the start (left, top), 1 at the end.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();

    protected float PaddingOnAxis(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Where content of the given size starts, measured from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Example on the horizontal axis: width 200, content 100 and padding of 10 on both sides
        // leave a surplus of 80; centred (0.5), the content starts at 10 + 40 = 50. Content that
        // is too large makes the surplus negative, which moves a centred or end-aligned start back
        // past the padding.
        float required = requiredSpaceWithoutPadding + PaddingOnAxis(axis);
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left or top edge, anchoring it there, and sets its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Both anchors meet at the parent's top-left corner, so the size delta is the child's
        // whole size. This covers both axes even when only one is being placed.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        var sizeDelta = child.SizeDelta;
        float s = size ?? (axis == 0 ? sizeDelta.X : sizeDelta.Y);
        if (size is { } v)
        {
            if (axis == 0) sizeDelta.X = v;
            else sizeDelta.Y = v;
            child.SizeDelta = sizeDelta;
        }
        var p = child.AnchoredPosition;
        // The anchored position locates the pivot, not the edge. With pos 10, size 40 and pivot
        // 0.5, X becomes 10 + 20 = 30; Y becomes -10 - 20 = -30, because y points up while pos
        // counts down from the top.
        if (axis == 0) p.X = pos + s * child.Pivot.X;
        else p.Y = -pos - s * (1f - child.Pivot.Y);
        child.AnchoredPosition = p;
    }

    protected override void OnEnable() => RectTransform.GlobalVersion++;

    protected override void OnDisable() => RectTransform.GlobalVersion++;
}
