/*
 * Tracks one pointer from its left-button press until that pointer lifts or leaves the button, or
 * the component is disabled, and raises an event at the press.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;

namespace Zelvaran.Activities.Naadym;

/// <summary>The fishing HUD's button on a touch screen: held while the finger that pressed it stays on it.</summary>
public sealed class FishingTouchButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private const int NoPointer = int.MinValue;
    private int _pointerId = NoPointer;

    public bool IsHeld { get; private set; }

    public event Action? Pressed;

    public void OnPointerDown(PointerEventData e)
    {
        // A second finger is ignored while the first holds, so the hold stays with the pointer
        // that began it.
        if (IsHeld || e.Button != MouseButton.Left) return;
        IsHeld = true;
        _pointerId = e.PointerId;
        // Raised last, so handlers already see IsHeld as true.
        Pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (IsHeld && e.PointerId == _pointerId) Release();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (IsHeld && e.PointerId == _pointerId) Release();
    }

    private void Release()
    {
        IsHeld = false;
        _pointerId = NoPointer;
    }

    protected override void OnDisable() => Release();
}
