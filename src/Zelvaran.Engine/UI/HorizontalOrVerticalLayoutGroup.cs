/*
 * Lays children out in a row or column in two passes per axis. CalcAlongAxis sums the children's
 * sizes into the group's minimum, preferred and flexible totals; SetChildrenAlongAxis later reads
 * those totals back to share out the real size, so the calculation for an axis must come before
 * its placement. Both passes take child sizes from GetChildSizes and must see the same settings,
 * or the totals won't match the slots. Subclasses supply only the direction, through IsVertical.
 */
namespace Zelvaran.Engine.UI;

/// <summary>Stacks children along one axis with spacing; it may set their sizes (child control) and share
/// the surplus by flexible sizes (force expand gives every child at least 1).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// The setter bumps RectTransform.GlobalVersion even when the value stays the same, as do the
    /// setters below.
    /// </summary>
    public float Spacing { get => _spacing; set { _spacing = value; RectTransform.GlobalVersion++; } }
    private bool _childForceExpandWidth = true;
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; RectTransform.GlobalVersion++; } }
    private bool _childForceExpandHeight = true;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; RectTransform.GlobalVersion++; } }
    private bool _childControlWidth = true;
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; RectTransform.GlobalVersion++; } }
    private bool _childControlHeight = true;
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; RectTransform.GlobalVersion++; } }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call comes before Children is read; the vertical pass has no such step and uses
        // Children as it stands.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    /// <summary>
    /// Without child control the child's own SizeDelta serves as both minimum and preferred size,
    /// so its slot can't shrink. Force expand still lifts flexible to 1 in that case: the slot
    /// grows while the child keeps its size inside it.
    /// </summary>
    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    private void CalcAlongAxis(int axis)
    {
        float padding = PaddingOnAxis(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when this axis is not the stacking one: a column (IsVertical) on axis 0, or a row
        // on axis 1. Sizes across take the largest child, sizes along add up.
        bool across = IsVertical ^ (axis == 1);
        foreach (var child in Children)
        {
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child, one too many. With padding 10, spacing 5 and
        // three children of 20 the sum is 85, and 80 after this step.
        if (!across && Children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        float alignment = AlignmentOnAxis(axis);
        bool across = IsVertical ^ (axis == 1);
        if (across)
        {
            float inner = size - PaddingOnAxis(axis);
            foreach (var child in Children)
            {
                GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // A child fills the inner size if it is flexible, else stops at its preferred
                // size, and in both cases gets at least its minimum. With inner 100, minimum 20
                // and preferred 60 it gets 60, or 100 when flexible. The inner Max keeps the upper
                // bound from falling below the lower one, on which Math.Clamp throws.
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0f ? size : preferred));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float multiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nothing flexible the spare space stays empty and the whole block is aligned in
            // it. Otherwise it is split by weight: size 300, preferred 200 and total flexible 2
            // give 50 per unit of flexible size.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, totalPreferred - PaddingOnAxis(axis));
            else multiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float lerp = 0f;
        float totalMin = GetTotalMinSize(axis);
        // Below the preferred total, all children move from minimum towards preferred by one
        // share: size 150 between totals 100 and 200 gives 0.5, so a child of 40 to 80 gets 60.
        // Below the minimum total the share is 0 and the children run past the edge. The test
        // avoids dividing by zero.
        if (totalMin != totalPreferred) lerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        foreach (var child in Children)
        {
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * multiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children keep the
            // spacing that the totals counted.
            pos += childSize + Spacing;
        }
    }
}
