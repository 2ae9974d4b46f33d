using System.Numerics;
using Zelvaran.Engine.Input;

namespace Zelvaran.Engine.UI;

/// <summary>One pointer's event: its id (mouse buttons -1 left, -2 right, -3 middle; touches their finger id),
/// the button, screen positions (pixels, y up) and what it pressed, hovers and drags.</summary>
public sealed class PointerEventData
{
    public const int LeftMouseId = -1;
    public const int RightMouseId = -2;
    public const int MiddleMouseId = -3;

    public int PointerId { get; internal set; }
    public MouseButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public double ClickTime { get; internal set; }
    public int ClickCount { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public RaycastResult? CurrentRaycast { get; internal set; }
    public bool IsTouch => PointerId >= 0;

    /// <summary>Set by a handler so the event system takes no further default action.</summary>
    public bool Used { get; set; }
}
