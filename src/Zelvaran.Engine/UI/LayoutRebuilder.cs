namespace Zelvaran.Engine.UI;

/// <summary>Runs the layout of a rect and everything under it: widths bottom-up then top-down, then heights
/// the same way. The UI module runs it for every canvas each frame; code that needs sizes at once (right
/// after building a window) forces it.</summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Order = new();

    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.GameObject.ActiveInHierarchy) return;
        Order.Clear();
        Collect(root.Transform);
        try
        {
            for (int i = Order.Count - 1; i >= 0; i--) ForEach<ILayoutElement>(Order[i], e => e.CalculateLayoutInputHorizontal());
            foreach (var r in Order) Control(r, horizontal: true);
            for (int i = Order.Count - 1; i >= 0; i--) ForEach<ILayoutElement>(Order[i], e => e.CalculateLayoutInputVertical());
            foreach (var r in Order) Control(r, horizontal: false);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            Order.Clear();
        }
    }

    private static void Collect(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var r = t.GameObject.GetComponent<RectTransform>();
        if (r != null) Order.Add(r);
        foreach (var c in t.Children) Collect(c);
    }

    private static void Control(RectTransform r, bool horizontal)
    {
        // A rect sizes itself before its group places the children inside it.
        foreach (var c in r.GameObject.Components)
            if (c is ILayoutSelfController s && c.Enabled)
            {
                if (horizontal) s.SetLayoutHorizontal();
                else s.SetLayoutVertical();
            }
        foreach (var c in r.GameObject.Components)
            if (c is ILayoutController g and not ILayoutSelfController && c.Enabled)
            {
                if (horizontal) g.SetLayoutHorizontal();
                else g.SetLayoutVertical();
            }
    }

    private static void ForEach<T>(RectTransform r, Action<T> call) where T : class
    {
        foreach (var c in r.GameObject.Components)
            if (c is T t && c.Enabled) call(t);
    }
}
