/*
 * Shows the town map through a centre, a zoom and a rotation, and turns pointer input back into
 * map points. Build creates the children once; after that, changes to centre or zoom end in
 * RefreshProjection, which places picture, labels and north mark and has the overlay redraw.
 * Scale, Project and Unproject define the one mapping that drawing and picking share. In mini mode
 * Refresh sets centre, zoom and rotation from the player and a tap only asks to open; in full mode
 * drag, scroll and pinch move the view and a click raises Selected. Drags and pinches leave marks
 * that keep their release from counting as a click.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;

namespace Zelvaran.UI;

/// <summary>One view of the hub map: a clipped rectangle with the town's picture under a centre, scale and
/// rotation, the place labels, a north mark and the markers' overlay. The mini-map follows the player at a fixed
/// range; the full view is dragged, zoomed and clicked to pick a destination.</summary>
public sealed class HubMapViewport : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The limits bind Zoom only; the mini-map's zoom is computed from its range and may lie
    /// outside them.
    /// </summary>
    public const float MinZoom = 1f;
    public const float MaxZoom = 5f;
    public const float ScrollBase = 1.2f;
    /// <summary>
    /// In view units, not metres, so the snap covers less ground the further the map is zoomed in.
    /// </summary>
    public const float SnapDistance = 25f;
    public const float DragClickPause = 0.15f;
    public const float PinchClickPause = 0.3f;
    public const float LabelDrop = 23f;
    public const float NorthInset = 20f;
    public static readonly Color Background = new(0.09f, 0.19f, 0.23f, 1f);
    public static readonly Color LabelColor = new(1f, 0.96f, 0.85f, 1f);
    public static readonly Color LabelShadow = new(0.04f, 0.1f, 0.12f, 1f);
    public static readonly Vector2 LabelShadowOffset = new(1f, -2f);
    public static readonly Color NorthColor = new(1f, 0.84f, 0.48f, 1f);

    private RectTransform? _rect;
    private RectTransform? _art;
    private HubMapOverlay? _overlay;
    /// <summary>
    /// Runs parallel to Data.Places by index, and stays empty on the mini-map.
    /// </summary>
    private readonly List<RectTransform> _labels = new();
    private Vector2 _center;
    private float _zoom = 1f;
    private bool _dragged;
    /// <summary>
    /// The finger distance of the last pinch frame in pixels, 0 while no pinch is under way. Above
    /// 0 it also stops dragging.
    /// </summary>
    private float _pinch;
    /// <summary>
    /// In unscaled time; clicks before this moment are dropped.
    /// </summary>
    private float _ignoreClickUntil;
    private RectTransform? _north;

    public HubMapData? Data { get; private set; }
    public bool IsMini { get; private set; }

    /// <summary>Degrees; 0 puts north up.</summary>
    public float Rotation { get; set; }

    public float ZoomLevel => _zoom;
    public Vector2 Center => _center;
    public HubMapOverlay? Overlay => _overlay;
    public IReadOnlyList<RectTransform> Labels => _labels;
    public RectTransform? Picture => _art;
    public RectTransform? North => _north;

    /// <summary>A map point picked on the full view.</summary>
    public event Action<Vector2>? Selected;

    /// <summary>The mini-map was tapped.</summary>
    public event Action? OpenRequested;

    private RectTransform View => _rect ??= RectTransform.Of(GameObject);

    /// <summary>
    /// Call once per view and before showing it: background and mask are reused if present, but
    /// picture, markers and labels are created anew on each call.
    /// </summary>
    public void Build(HubMapData data, bool mini)
    {
        Data = data;
        IsMini = mini;
        _center = data.Bounds.Center;
        var view = View;
        var background = GameObject.GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        background.Color = Background;
        if (GameObject.GetComponent<RectMask>() == null) GameObject.AddComponent<RectMask>();

        _art = Centered("Illustration", view, data.Bounds.Size);
        var picture = _art.GameObject.AddComponent<RawImage>();
        picture.Texture = data.Art;
        // The picture, overlay and labels all refuse raycasts, so pointer events land on the
        // view's own background.
        picture.RaycastTarget = false;

        var markers = RectTransform.Create("Markers", view);
        markers.Stretch();
        _overlay = markers.GameObject.AddComponent<HubMapOverlay>();
        _overlay.RaycastTarget = false;

        _labels.Clear();
        if (!mini)
            foreach (var place in data.Places)
            {
                var label = Label("Place", view, 20f, new Vector2(220f, 32f), Loc.T(place.Key), LabelColor);
                var shadow = label.GameObject.AddComponent<Shadow>();
                shadow.EffectColor = LabelShadow;
                shadow.EffectDistance = LabelShadowOffset;
                _labels.Add(label.RectTransform);
            }
        _north = Label("North", view, 22f, new Vector2(32f, 32f), "N", NorthColor).RectTransform;
        RefreshProjection();
    }

    private static RectTransform Centered(string name, RectTransform parent, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        // Centred anchors and pivot make AnchoredPosition an offset from the parent's centre,
        // which is just what Project returns.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        return rect;
    }

    private static TextLabel Label(string name, RectTransform parent, float size, Vector2 box, string text, Color color)
    {
        var rect = Centered(name, parent, box);
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.Text = text;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    public void Refresh(Vector2 player, float heading, IReadOnlyList<Vector2> friends, Vector2? car, Vector2? target,
        IReadOnlyList<Vector2> route)
    {
        if (IsMini && Data != null)
        {
            _center = player;
            Rotation = 0f;
            // Scale multiplies this by view width / map width, so the map's width cancels out and
            // the view spans MiniRange metres: 200 units wide at a range of 100 gives 2 units per
            // metre.
            _zoom = Data.Bounds.Width / Data.MiniRange;
        }
        RefreshProjection();
        if (_overlay != null) _overlay.Refresh(this, player, heading, friends, car, target, route);
    }

    /// <summary>The whole map at zoom 1, centred.</summary>
    public void Fit()
    {
        _zoom = 1f;
        if (Data != null) _center = Data.Bounds.Center;
        RefreshProjection();
    }

    /// <summary>
    /// Keeps the zoom and does not clamp; a point off the map stays the centre until the next Pan
    /// or Zoom pulls it back.
    /// </summary>
    public void Recenter(Vector2 point)
    {
        _center = point;
        RefreshProjection();
    }

    public void Zoom(float multiplier)
    {
        // A NaN would pass through Clamp and stay in the zoom for good, so bad multipliers are
        // turned away first.
        if (IsMini || !float.IsFinite(multiplier) || multiplier <= 0f) return;
        _zoom = Math.Clamp(_zoom * multiplier, MinZoom, MaxZoom);
        ClampCenter();
        RefreshProjection();
    }

    /// <summary>View units per metre.</summary>
    public float Scale
    {
        get
        {
            if (Data == null || Data.Bounds.IsEmpty) return 1f;
            var size = View.Rect.Size;
            var b = Data.Bounds;
            // The full view takes the tighter axis so that the whole map fits at zoom 1: 800 by
            // 600 units for 400 by 400 metres gives 1.5, not 2. The mini-map goes by width alone.
            float fit = IsMini ? size.X / b.Width : MathF.Min(size.X / b.Width, size.Y / b.Height);
            return fit * _zoom;
        }
    }

    /// <summary>A map point to a point of the view, measured from its centre.</summary>
    public Vector2 Project(Vector2 point) => Rotate((point - _center) * Scale, Rotation);

    /// <summary>
    /// Undoes Project in reverse order: rotate back, divide by the scale, add the centre. A view
    /// without size has scale 0, and 1 is used instead to avoid dividing by it.
    /// </summary>
    public Vector2 Unproject(Vector2 viewPoint)
    {
        float scale = Scale;
        return _center + Rotate(viewPoint, -Rotation) / (scale > 0f ? scale : 1f);
    }

    /// <summary>
    /// Counter-clockwise for positive degrees with Y up: (0, 1) turned by 90 becomes (-1, 0).
    /// </summary>
    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>
    /// Holds only the centre inside the bounds, so background can still show past the map's edge.
    /// </summary>
    public void ClampCenter()
    {
        if (Data == null) return;
        var b = Data.Bounds;
        _center = new Vector2(Math.Clamp(_center.X, b.XMin, b.XMax), Math.Clamp(_center.Y, b.YMin, b.YMax));
    }

    /// <summary>
    /// Must run after a change to centre, zoom or rotation. Setting Rotation does not call it.
    /// </summary>
    public void RefreshProjection()
    {
        if (Data == null || Data.Art == null || _art == null) return;
        float scale = Scale;
        var b = Data.Bounds;
        _art.SizeDelta = b.Size * scale;
        _art.AnchoredPosition = Project(b.Center);
        _art.Transform.LocalEulerAngles = new Vector3(0f, 0f, Rotation);
        // The drop is added after projection, so a label stays 23 units below its place on screen
        // at any zoom or rotation.
        for (int i = 0; i < _labels.Count && i < Data.Places.Count; i++)
            _labels[i].AnchoredPosition = Project(Data.Places[i].Position) + new Vector2(0f, -LabelDrop);
        if (_north != null)
        {
            var size = View.Rect.Size;
            // The mark moves on a circle inside the shorter side, radius 80 in a 200 by 200 view;
            // its letter stays upright.
            float r = MathF.Min(size.X, size.Y) / 2f - NorthInset;
            _north.AnchoredPosition = Rotate(new Vector2(0f, r), Rotation);
        }
        _overlay?.SetVerticesDirty();
    }

    // ---- Input -----------------------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData e) => _dragged = true;

    public void OnDrag(PointerEventData e)
    {
        if (IsMini || _pinch > 0f) return;
        // The pointer's delta is in screen pixels; dividing by the canvas scale gives view units,
        // so 10 pixels at factor 2 pan by 5.
        float k = View.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        Pan(e.Delta / (k > 0f ? k : 1f));
    }

    /// <summary>Moves the map under the pointer by that many view units, keeping the centre on the map.</summary>
    public void Pan(Vector2 delta)
    {
        float scale = Scale;
        // The centre moves against the drag so that the map follows the pointer: 30 units right at
        // scale 3 shifts it 10 metres left when unrotated.
        _center -= Rotate(delta, -Rotation) / (scale > 0f ? scale : 1f);
        ClampCenter();
        RefreshProjection();
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragged = false;
        // The flag is already down here, so this pause drops a click that arrives just after the
        // drag's end.
        _ignoreClickUntil = Time.UnscaledTime + DragClickPause;
    }

    /// <summary>
    /// One notch up multiplies by 1.2, one down divides by it, and no movement gives 1.
    /// </summary>
    public void OnScroll(PointerEventData e) => Zoom(MathF.Pow(ScrollBase, e.ScrollDelta.Y));

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Right) return;
        if (!View.ScreenToLocal(e.Position, out var local)) return;
        // The local point is relative to the rectangle's origin, while Click expects it from the
        // centre.
        Click(local - View.Rect.Center);
    }

    /// <summary>A click at a point of the view, measured from its centre.</summary>
    public void Click(Vector2 viewPoint)
    {
        if (_dragged || Time.UnscaledTime < _ignoreClickUntil || Data == null) return;
        if (IsMini)
        {
            OpenRequested?.Invoke();
            return;
        }
        var point = Unproject(viewPoint);
        // Tested before snapping, so a click off the map picks nothing even close to a place.
        if (!Data.Contains(point)) return;
        // The first place in list order within reach wins, which need not be the nearest.
        foreach (var place in Data.Places)
            if (Vector2.Distance(Project(place.Position), viewPoint) < SnapDistance)
            {
                point = place.Position;
                break;
            }
        Selected?.Invoke(point);
    }

    /// <summary>Two fingers on the view pinch the zoom, and a click right after is not a pick.</summary>
    protected override void Update()
    {
        if (IsMini) return;
        if (InputSystem.TouchCount >= 2)
        {
            var a = InputSystem.GetTouch(0);
            var b = InputSystem.GetTouch(1);
            if (a.IsActive && b.IsActive && View.ContainsScreenPoint(a.Position) && View.ContainsScreenPoint(b.Position))
            {
                Pinch(Vector2.Distance(a.Position, b.Position));
                return;
            }
        }
        // Reset whenever two fingers are not both on the view; otherwise the next pinch would
        // start with a jump from the old distance.
        _pinch = 0f;
    }

    /// <summary>One frame of a pinch with the fingers that far apart in screen pixels.</summary>
    public void Pinch(float distance)
    {
        // The first frame only records the distance. Later ones zoom by the ratio, so going from
        // 200 to 220 pixels multiplies by 1.1.
        if (distance > 1f && _pinch > 0f) Zoom(distance / _pinch);
        _pinch = distance;
        _ignoreClickUntil = Time.UnscaledTime + PinchClickPause;
    }
}
