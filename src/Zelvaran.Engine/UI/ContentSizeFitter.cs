/*
 * Overrides a rect's width, height or both with the minimum or preferred size reported by
 * LayoutUtility, one axis per layout call. Changing a mode or switching the component on or off
 * raises the shared RectTransform version, because the rect's size may no longer hold.
 */
namespace Zelvaran.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to the minimum or preferred size of its layout elements.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    private FitMode _horizontalFit;
    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; RectTransform.GlobalVersion++; } }
    private FitMode _verticalFit;
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; RectTransform.GlobalVersion++; } }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps whatever size the rect already has.
        if (mode == FitMode.Unconstrained) return;
        var rect = RectTransform.Of(GameObject);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => RectTransform.GlobalVersion++;

    protected override void OnDisable() => RectTransform.GlobalVersion++;
}
