using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>A corner of the screen in which HUD panels stand one under another, the highest order on top, so
/// panels of unrelated owners never overlap.</summary>
public sealed class UiCornerStack : Component
{
    public const float Margin = 24f;
    public const float Spacing = 8f;

    private readonly Dictionary<RectTransform, int> _orders = new();
    private RectTransform? _rect;
    private Canvas? _canvas;

    public static UiCornerStack Create(RectTransform parent, UiCorner corner)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = RectTransform.Create(corner.ToString(), parent);
        float x = corner == UiCorner.TopCenter ? 0.5f : corner is UiCorner.TopRight or UiCorner.BottomRight ? 1f : 0f;
        float y = corner is UiCorner.TopLeft or UiCorner.TopRight or UiCorner.TopCenter ? 1f : 0f;
        var point = new Vector2(x, y);
        rect.Pivot = point;
        rect.AnchorMin = point;
        rect.AnchorMax = point;
        rect.AnchoredPosition = Vector2.Zero;

        var layout = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        int m = (int)Margin;
        layout.Padding = new RectOffset(m, m, m, m);
        layout.Spacing = Spacing;
        layout.ChildAlignment = corner switch
        {
            UiCorner.TopLeft => TextAnchor.UpperLeft,
            UiCorner.TopRight => TextAnchor.UpperRight,
            UiCorner.BottomLeft => TextAnchor.LowerLeft,
            UiCorner.BottomRight => TextAnchor.LowerRight,
            _ => TextAnchor.UpperCenter,
        };
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        var fitter = rect.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        var stack = rect.GameObject.AddComponent<UiCornerStack>();
        stack._rect = rect;
        stack._canvas = parent.Canvas;
        return stack;
    }

    /// <summary>Puts a panel into the stack (or moves it to a new order when it is there already).</summary>
    public void Add(RectTransform panel, int order)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var rect = Rect;
        panel.Transform.SetParent(rect.Transform, false);
        _orders[panel] = order;
        // The stack's layout sizes its panels; a fitter of their own would fight it.
        var fitter = panel.GameObject.GetComponent<ContentSizeFitter>();
        if (fitter != null) fitter.Enabled = false;

        foreach (var gone in _orders.Keys.Where(k => !IsAlive(k) || k.Transform.Parent != rect.Transform).ToList())
            _orders.Remove(gone);
        var ordered = new List<RectTransform>();
        foreach (var child in rect.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } r && _orders.ContainsKey(r)) ordered.Add(r);
        // Highest first: the layout places children from the top down, so it stands topmost in every corner.
        ordered.Sort((a, b) => _orders[b].CompareTo(_orders[a]));
        for (int i = 0; i < ordered.Count; i++) ordered[i].SetSiblingIndex(i);
    }

    /// <summary>The order a panel was added with, or null.</summary>
    public int? OrderOf(RectTransform panel) => _orders.TryGetValue(panel, out var o) ? o : null;

    public RectTransform Rect => _rect ??= RectTransform.Of(GameObject);

    /// <summary>Screen pixels the stack covers; nothing when all its panels are hidden, whatever its last layout.</summary>
    public float HeightPixels
    {
        get
        {
            bool any = false;
            foreach (var child in Rect.Transform.Children)
                if (child.GameObject.ActiveSelf) { any = true; break; }
            if (!any) return 0f;
            float k = IsAlive(_canvas) ? _canvas.ScaleFactor : 1f;
            return Rect.Size.Y * k;
        }
    }
}
