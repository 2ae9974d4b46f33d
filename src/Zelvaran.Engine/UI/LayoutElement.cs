/*
 * Holds explicit layout sizes that LayoutUtility reads alongside those of the object's other
 * layout elements. Nothing is computed here: the values are plain storage, and each setter, like
 * enabling and disabling, bumps RectTransform.GlobalVersion so that cached rect sizes and screen
 * mappings are worked out again.
 */
namespace Zelvaran.Engine.UI;

/// <summary>Overrides the sizes a layout reads for this object; a negative value leaves the size to the other
/// elements of the object. Ignoring layout takes the object out of its parent's group.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// -1 fails the v &gt;= 0 test in LayoutUtility.Get, so a fresh element overrides nothing,
    /// whereas 0 is a real size that counts.
    /// </summary>
    private float _minWidth = -1f;
    public float MinWidth { get => _minWidth; set { _minWidth = value; RectTransform.GlobalVersion++; } }
    private float _minHeight = -1f;
    public float MinHeight { get => _minHeight; set { _minHeight = value; RectTransform.GlobalVersion++; } }
    private float _preferredWidth = -1f;
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; RectTransform.GlobalVersion++; } }
    private float _preferredHeight = -1f;
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; RectTransform.GlobalVersion++; } }
    private float _flexibleWidth = -1f;
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; RectTransform.GlobalVersion++; } }
    private float _flexibleHeight = -1f;
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; RectTransform.GlobalVersion++; } }
    private bool _ignoreLayout;
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; RectTransform.GlobalVersion++; } }
    /// <summary>
    /// One above LayoutGroup's 0, so a size set here wins over that of a group on the same object
    /// even when it is smaller.
    /// </summary>
    private int _layoutPriority = 1;
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; RectTransform.GlobalVersion++; } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => RectTransform.GlobalVersion++;

    protected override void OnDisable() => RectTransform.GlobalVersion++;
}
