/*
 * Scrolls a content rect by changing its anchored position and measures the result in the view's
 * own space. Wheel and drag handlers move the content and then call Refresh, which clamps it and
 * updates the vertical scrollbar. The scrollbar works the other way through OnVerticalBar, which
 * sets the normalized position. Enabled instances register in a static set so that RefreshAll can
 * bring them all up to date.
 */
using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>
/// Read by ClampOffset, which returns no correction for Unrestricted.
/// </summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content stays inside the viewport's ends.</summary>
    Clamped,
}

public enum ScrollbarVisibility
{
    /// <summary>
    /// Leaves the scrollbar's active state alone. As the first member it is also the default of
    /// VerticalScrollbarVisibility.
    /// </summary>
    Permanent,
    /// <summary>The scrollbar hides while the content fits the viewport.</summary>
    AutoHide,
}

/// <summary>A viewport onto a larger content rect, moved by dragging, the wheel or its scrollbar. Positions
/// are normalized: vertical 1 is the top, 0 the bottom.</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private static readonly OrderedSet<ScrollRect> Active = new();
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Scrollbar? _verticalBar;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Clamped;
    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 1f;
    public ScrollbarVisibility VerticalScrollbarVisibility { get; set; }
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set
        {
            // The old bar is detached first, so a replaced bar no longer moves this content. Null
            // just detaches. The new bar takes on size and value at the next Refresh.
            _verticalBar?.OnValueChanged.RemoveListener(OnVerticalBar);
            _verticalBar = value;
            _verticalBar?.OnValueChanged.AddListener(OnVerticalBar);
        }
    }

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    private void OnVerticalBar(float v) => VerticalNormalizedPosition = v;

    protected override void OnEnable() => Active.Add(this);
    protected override void OnDisable() => Active.Remove(this);

    /// <summary>Content and view bounds in the view's space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        // Content corners travel through screen pixels into the view's space, so differing parents
        // and scales are accounted for. Opposite corners are enough, and Min and Max order them if
        // the mapping flips an axis. Fails without content or when the view's mapping cannot be
        // inverted.
        view = ViewRect.Rect;
        content = Rect.Zero;
        if (Content == null) return false;
        var corners = Content.GetScreenCorners();
        if (!ViewRect.ScreenToLocal(corners[0], out var a) || !ViewRect.ScreenToLocal(corners[2], out var b)) return false;
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    /// <summary>How far the content must move to sit inside the view (a smaller content keeps to its pivot side).</summary>
    private Vector2 ClampOffset(Rect view, Rect content)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted || Content == null) return offset;
        var min = content.Min;
        var max = content.Max;
        for (int axis = 0; axis < 2; axis++)
        {
            float vMin = axis == 0 ? view.XMin : view.YMin, vMax = axis == 0 ? view.XMax : view.YMax;
            float cMin = axis == 0 ? min.X : min.Y, cMax = axis == 0 ? max.X : max.Y;
            float excess = (vMax - vMin) - (cMax - cMin);
            // Content smaller than the view is widened to the view's size around its pivot, so the
            // test below aligns it. With view 0..100, content 0..60 and pivot 1, the range becomes
            // -40..60 and the offset 40, putting the content at 40..100, against the top.
            if (excess > 0f)
            {
                float pivot = axis == 0 ? Content.Pivot.X : Content.Pivot.Y;
                cMin -= excess * pivot;
                cMax += excess * (1f - pivot);
            }
            // For larger content, only a gap at an end is closed: content 20..320 in view 0..100
            // moves by -20.
            float o = cMin > vMin ? vMin - cMin : cMax < vMax ? vMax - cMax : 0f;
            if (axis == 0) offset.X = o;
            else offset.Y = o;
        }
        return offset;
    }

    private void MoveContent(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) return;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        Content.AnchoredPosition += delta;
    }

    /// <summary>Keeps the content inside, follows it with the scrollbars and hides them when nothing scrolls.</summary>
    internal void Refresh()
    {
        if (!Bounds(out var view, out var content)) return;
        var before = Content!.AnchoredPosition;
        var clamp = ClampOffset(view, content);
        if (clamp != Vector2.Zero)
        {
            if (!Horizontal) clamp.X = 0f;
            if (!Vertical) clamp.Y = 0f;
            Content.AnchoredPosition += clamp;
            // The move made both rects stale, so they are read again before the bar is sized.
            Bounds(out view, out content);
        }
        UpdateBar(_verticalBar, VerticalScrollbarVisibility, view.Height, content.Height, VerticalNormalizedPosition);
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private static void UpdateBar(Scrollbar? bar, ScrollbarVisibility visibility, float view, float content, float value)
    {
        if (bar == null) return;
        // The small tolerance keeps rounding from showing a bar for content that just fits.
        bool needed = content > view + 0.01f;
        if (visibility == ScrollbarVisibility.AutoHide && bar.GameObject.ActiveSelf != needed) bar.GameObject.SetActive(needed);
        // The handle takes the visible share: view 100 over content 400 gives 0.25. Empty content
        // gives 1 and avoids dividing by zero.
        bar.Size = content > 0f ? Math.Clamp(view / content, 0f, 1f) : 1f;
        // The bar's change event leads back to OnVerticalBar, so the value is set without
        // notifying; otherwise following the content would move it again.
        bar.SetValueWithoutNotify(value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is set on its own, so listeners can be called twice for one assignment.
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0f;
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float vSize = axis == 0 ? view.Width : view.Height, cSize = axis == 0 ? content.Width : content.Height;
        // Nothing to scroll, and the division below would be by zero or nearly so. The answer is
        // then 1 if the content starts below the view's lower edge, or left of its left edge, and
        // 0 otherwise.
        if (cSize <= vSize + 0.001f) return vMin > cMin ? 1f : 0f;
        // The share of the hidden length lying before the view: view 0..100 and content -150..150
        // give 150 / 200 = 0.75.
        return Math.Clamp((vMin - cMin) / (cSize - vSize), 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value) || !Bounds(out var view, out var content)) return;
        value = Math.Clamp(value, 0f, 1f);
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float vSize = axis == 0 ? view.Width : view.Height, cSize = axis == 0 ? content.Width : content.Height;
        // Inverse of GetNormalized: 0.75 with view 0..100 and content size 300 wants the content's
        // lower edge at -150. For content smaller than the view the difference is negative, so 1
        // aligns its upper end with the view's and 0 its lower end.
        float wantedMin = vMin - value * (cSize - vSize);
        float delta = wantedMin - cMin;
        // Ignores moves too small to matter, which also spares listeners an event when the
        // position is already reached.
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content!.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Shows the top of the content.</summary>
    public void ScrollToTop() => VerticalNormalizedPosition = 1f;

    public void OnScroll(PointerEventData e)
    {
        // A local copy, so swapping axes below leaves the event's own delta as it was. The unused
        // axis may keep its value, since MoveContent zeroes it.
        var d = e.ScrollDelta;
        // The wheel moves a vertical list even when the wheel turned sideways, and the other way round.
        if (Vertical && !Horizontal && d.Y == 0f) d.Y = d.X;
        if (Horizontal && !Vertical && d.X == 0f) d.X = d.Y;
        // Turning the wheel away from the user shows what lies above: the content moves down.
        MoveContent(new Vector2(d.X * ScrollSensitivity, -d.Y * ScrollSensitivity));
        Refresh();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || e.Button != Input.MouseButton.Left) return;
        // Both start values stay fixed for the whole drag; OnDrag works out each position from
        // them.
        _dragStartContent = Content.AnchoredPosition;
        ViewRect.ScreenToLocal(e.Position, out _dragStartPointer);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content == null || e.Button != Input.MouseButton.Left) return;
        // The pointer is measured in the view's space, not the content's, because the content
        // moves during the drag.
        if (!ViewRect.ScreenToLocal(e.Position, out var now)) return;
        var d = now - _dragStartPointer;
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        // Set from the start and not added up, so clamping causes no drift. If the content stops
        // after 50 while the pointer goes to 80, it stays put until the pointer is back under 50.
        Content.AnchoredPosition = _dragStartContent + d;
        Refresh();
    }

    public void OnEndDrag(PointerEventData e) => Refresh();

    internal static void RefreshAll()
    {
        // Iterates a snapshot because a refresh runs listeners and may switch a scrollbar's object
        // on or off, which can change the set. The check then skips those disabled earlier in the
        // same loop.
        foreach (var s in Active.Snapshot())
            if (s.IsActiveAndEnabled) s.Refresh();
    }

    /// <summary>
    /// Empties the registry without disabling anything; a scroll rect is refreshed by RefreshAll
    /// again only after its next OnEnable.
    /// </summary>
    internal static void Reset() => Active.Clear();
}
