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
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static void Control(RectTransform r, bool horizontal)
    {
        // A rect sizes itself before its group places the children inside it.
        var comps = r.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController s && comps[i].Enabled)
            {
                if (horizontal) s.SetLayoutHorizontal();
                else s.SetLayoutVertical();
            }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController g and not ILayoutSelfController && comps[i].Enabled)
            {
                if (horizontal) g.SetLayoutHorizontal();
                else g.SetLayoutVertical();
            }
    }

    private static void ForEach<T>(RectTransform r, Action<T> call) where T : class
    {
        var comps = r.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].Enabled) call(t);
    }
}
