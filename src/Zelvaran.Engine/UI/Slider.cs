/*
 * Holds a value between two limits and mirrors it in the anchors of a fill and a handle rect.
 * Presses, drags and arrow keys that change the value go through the Value setter, while changes
 * to the limits or to whole-number mode run the stored value through Set again without notifying.
 * Set constrains the value, moves the rects, then raises OnValueChanged if the value differs.
 * Pointer input is read as a 0..1 share of the track, with reversed directions flipped both when
 * reading and when drawing.
 */
using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>A value between a minimum and a maximum set by dragging along the track (horizontal or vertical)
/// or by arrow keys while selected; the fill and handle rects follow it.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// The stored value is clamped again against the new limit, and listeners are not told even if
    /// it moves.
    /// </summary>
    public float MinValue { get => _min; set { if (float.IsFinite(value)) { _min = value; Set(_value, false); } } }
    public float MaxValue { get => _max; set { if (float.IsFinite(value)) { _max = value; Set(_value, false); } } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); } }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal limits leave no range to divide by, so the share is 0.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        // The limits may be given in either order; Math.Clamp throws when its lower bound is above
        // the upper.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateRects();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Assigning the rects or Direction does not move anything by itself, so they are placed here.
    /// </summary>
    protected override void Start() => UpdateRects();

    private void UpdateRects()
    {
        int axis = Direction.Axis();
        float n = NormalizedValue;
        if (Direction.Reversed()) n = 1f - n;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            // The fill grows from the side where the value starts: at share 0.25 it covers 0 to
            // 0.25, or 0.75 to 1 when reversed.
            if (axis == 0) { min.X = Direction.Reversed() ? n : 0f; max.X = Direction.Reversed() ? 1f : n; }
            else { min.Y = Direction.Reversed() ? n : 0f; max.Y = Direction.Reversed() ? 1f : n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            if (axis == 0) min.X = max.X = n;
            else min.Y = max.Y = n;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    /// <summary>The rect the pointer position is read against: the handle's parent, else the fill's, else own.</summary>
    private RectTransform Track => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    private void SetFromPointer(PointerEventData e)
    {
        var track = Track;
        if (!track.ScreenToLocal(e.Position, out var local)) return;
        var r = track.Rect;
        int axis = Direction.Axis();
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0f) return;
        float t = axis == 0 ? (local.X - r.XMin) / size : (local.Y - r.YMin) / size;
        if (Direction.Reversed()) t = 1f - t;
        NormalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == Input.MouseButton.Left && IsInteractable()) SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == Input.MouseButton.Left && IsInteractable()) SetFromPointer(e);
    }

    public override void OnMove(int x, int y)
    {
        int axis = Direction.Axis();
        int step = axis == 0 ? x : y;
        // Arrows across the track, or on a control that is not interactable, move the selection
        // instead.
        if (step == 0 || !IsInteractable())
        {
            base.OnMove(x, y);
            return;
        }
        // On a right-to-left slider the right arrow lowers the value, so the handle moves the way
        // the key points.
        if (Direction.Reversed()) step = -step;
        // A tenth of the range per step, so 5 on a slider from 0 to 50.
        float delta = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        Value = _value + step * delta;
    }
}
