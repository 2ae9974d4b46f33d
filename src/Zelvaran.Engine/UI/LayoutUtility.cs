/*
 * Answers what minimum, preferred and flexible size an object wants on an axis. The public getters
 * pass a reader for one property to Get, which scans the object's components and lets the highest
 * layout priority decide. Layout groups use IgnoresLayout to leave children out.
 */
namespace Zelvaran.Engine.UI;

/// <summary>Reads the layout sizes of an object from its enabled layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 is width; any other value reads height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.MinHeight, 0f);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.FlexibleHeight, 0f);

    /// <summary>The preferred size is never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), Get(rect, e => e.PreferredWidth, 0f));

    /// <summary>
    /// Minimum and preferred may come from different components: a minimum of 50 on a LayoutElement
    /// raises a group's preferred 30 to 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), Get(rect, e => e.PreferredHeight, 0f));

    /// <summary>
    /// A disabled LayoutElement does not count, and one enabled element that ignores layout is
    /// enough.
    /// </summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.Enabled && le.IgnoreLayout) return true;
        return false;
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || !c.Enabled) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            float v = read(e);
            // Written as a negated test so that NaN is rejected along with negative values. A
            // skipped value does not claim its priority, so a lower one can still supply the size.
            if (!(v >= 0f)) continue;
            // Higher priority replaces the result even with a smaller value; equal priority keeps
            // the larger. Example: 120 and 90 at priority 0 give 120, and a further 80 at priority
            // 1 gives 80.
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                result = v;
            }
            else if (e.LayoutPriority == priority && v > result)
            {
                result = v;
            }
        }
        return result;
    }
}
