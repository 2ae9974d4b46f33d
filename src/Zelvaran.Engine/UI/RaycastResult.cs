namespace Zelvaran.Engine.UI;

/// <summary>A graphic under a screen point, with the canvas order and drawing depth that rank it.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int SortingOrder, int Depth)
{
    public GameObject GameObject => Graphic.GameObject;
}
