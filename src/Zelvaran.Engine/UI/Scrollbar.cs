/*
 * Keeps a scroll position and a visible share, both held to 0..1, and places the handle by writing
 * its anchors as fractions of the parent. Every change of position goes through Set, which moves
 * the handle before listeners are told. A drag starts by storing where the handle was gripped, and
 * each drag step uses that grip to turn the pointer back into a position.
 */
namespace Zelvaran.Engine.UI;

/// <summary>A handle that shows and sets a scroll position (0..1) with a size that is the visible share.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private float _grabOffset;

    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value { get => _value; set => Set(value, true); }

    public float Size
    {
        get => _size;
        set
        {
            // A non-finite size counts as everything visible, so the handle fills the track.
            _size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        bool changed = value != _value;
        _value = value;
        UpdateHandle();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void UpdateHandle()
    {
        if (HandleRect == null) return;
        int axis = Direction.Axis();
        float v = Direction.Reversed() ? 1f - _value : _value;
        // The handle travels only over the part it does not cover: value 0.5 with size 0.2 gives
        // start 0.4 and anchors 0.4 to 0.6.
        float start = v * (1f - _size);
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (axis == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    private float PointerShare(PointerEventData e)
    {
        var area = HandleRect?.ParentRect ?? RectTransform;
        if (!area.ScreenToLocal(e.Position, out var local)) return _value;
        var r = area.Rect;
        int axis = Direction.Axis();
        float size = axis == 0 ? r.Width : r.Height;
        return size <= 0f ? 0f : (axis == 0 ? local.X - r.XMin : local.Y - r.YMin) / size;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        float share = PointerShare(e);
        float v = Direction.Reversed() ? 1f - _value : _value;
        float start = v * (1f - _size);
        // A grip outside the handle counts as its middle, so the next drag step centres the handle
        // on the pointer.
        _grabOffset = share >= start && share <= start + _size ? share - start : _size * 0.5f;
    }

    public void OnDrag(PointerEventData e)
    {
        // A full-size handle has no travel, and the division below would be by zero.
        if (!IsInteractable() || _size >= 1f) return;
        float start = PointerShare(e) - _grabOffset;
        float v = start / (1f - _size);
        Value = Direction.Reversed() ? 1f - v : v;
    }

    protected override void Start() => UpdateHandle();
}
