namespace Zelvaran.Engine.UI;

/// <summary>Sizes a layout may give an object. Widths are worked out first for the whole tree, then heights,
/// so a wrapped text knows its width before it is asked for its height.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among the elements of one object the highest priority that sets a value (≥ 0) wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rect sizes and positions: groups place their children, fitters size their own rect.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that sizes its own rect; it runs before the object's group places the children.</summary>
public interface ILayoutSelfController : ILayoutController { }
