namespace Zelvaran.Engine.UI;

/// <summary>Clips everything under this object to its rect, both when drawing and for pointer hits.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected override void Awake() => _ = RectTransform;
}
