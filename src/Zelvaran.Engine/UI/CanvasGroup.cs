namespace Zelvaran.Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for an object and everything under it; groups above
/// combine unless a group ignores its parents.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    private static IEnumerable<CanvasGroup> Chain(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            yield return g;
            if (g.IgnoreParentGroups) yield break;
        }
    }

    public static float AlphaFor(GameObject go)
    {
        float a = 1f;
        foreach (var g in Chain(go)) a *= g._alpha;
        return a;
    }

    public static bool InteractableFor(GameObject go) => Chain(go).All(g => g.Interactable);

    public static bool BlocksRaycastsFor(GameObject go) => Chain(go).All(g => g.BlocksRaycasts);
}
