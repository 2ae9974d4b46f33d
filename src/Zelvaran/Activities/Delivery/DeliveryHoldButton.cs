using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;

namespace Zelvaran.Activities.Delivery;

/// <summary>Tells whether a finger or the primary mouse button holds an on-screen button: the pointer that pressed
/// it, until that same pointer lifts or leaves.</summary>
public sealed class DeliveryHoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private int _pointerId;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld || e.Button != MouseButton.Left) return;
        IsHeld = true;
        _pointerId = e.PointerId;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (IsHeld && e.PointerId == _pointerId) IsHeld = false;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (IsHeld && e.PointerId == _pointerId) IsHeld = false;
    }

    protected override void OnDisable() => IsHeld = false;
}
