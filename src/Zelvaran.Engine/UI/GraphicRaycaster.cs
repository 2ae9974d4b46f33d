using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>Lets pointers hit the raycast-target graphics of its canvas (those not clipped by a mask and not
/// under a canvas group that lets rays through).</summary>
public sealed class GraphicRaycaster : Component
{
    private readonly List<Graphic> _graphics = new();

    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) return;
        _graphics.Clear();
        canvas.CollectGraphics(_graphics);
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || !CanvasGroup.BlocksRaycastsFor(g.GameObject)) continue;
            if (!g.Raycast(screenPoint)) continue;
            results.Add(new RaycastResult(g, canvas, canvas.SortingOrder, i));
        }
    }
}
