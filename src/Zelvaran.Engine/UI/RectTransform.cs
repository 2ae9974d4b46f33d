using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>The rectangle of a UI object inside its parent's: anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect), the pivot's offset from the anchor point and the size beyond the anchors'
/// span. Units are canvas units, y up. The object's transform adds its local scale and its rotation about
/// the screen normal (degrees, counter-clockwise).</summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Bumped whenever any rect anywhere changes, so cached meshes know to rebuild.</summary>
    internal static int GlobalVersion;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
        if (field == value) return;
        field = value;
        GlobalVersion++;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The rect in its own space: the origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    // Sizes and screen mappings are asked for many times per frame (layout, drawing, hit tests) and change
    // rarely; they are kept until any rect, this transform (or a parent's) or the screen changes.
    private (int Rects, int Transform, int Width, int Height) _stamp = (-1, -1, -1, -1);
    private Vector2 _cachedSize;
    private Matrix3x2 _cachedToScreen;
    private bool _sizeCached;
    private bool _toScreenCached;

    private void Validate()
    {
        var now = (GlobalVersion, Transform.Version, Screen.Width, Screen.Height);
        if (now == _stamp) return;
        _stamp = now;
        _sizeCached = _toScreenCached = false;
    }

    public Vector2 Size
    {
        get
        {
            Validate();
            if (_sizeCached) return _cachedSize;
            _cachedSize = ComputeSize();
            _sizeCached = true;
            return _cachedSize;
        }
    }

    private Vector2 ComputeSize()
    {
        {
            if (OwnCanvas is { } c) return c.RootSize;
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    private Canvas? OwnCanvas
    {
        get
        {
            var c = GameObject.GetComponent<Canvas>();
            return c != null && c.IsRootCanvas ? c : null;
        }
    }

    /// <summary>Maps this rect's space into its parent rect's space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var parent = ParentRect;
            Vector2 anchorPoint = Vector2.Zero;
            if (parent != null)
            {
                var pr = parent.Rect;
                // The pivot's place between the anchors is where the anchored position counts from.
                var reference = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
                anchorPoint = pr.Min + pr.Size * reference;
            }
            var s = Transform.LocalScale;
            float angle = Transform.LocalEulerAngles.Z;
            var m = Matrix3x2.CreateScale(s.X, s.Y);
            if (angle != 0f) m *= Matrix3x2.CreateRotation(angle * MathF.PI / 180f);
            return m * Matrix3x2.CreateTranslation(anchorPoint + _anchoredPosition);
        }
    }

    /// <summary>Maps this rect's space to screen pixels (y up) through its overlay canvas; for a rect without
    /// a canvas the root is taken as drawn at the screen origin.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Validate();
            if (_toScreenCached) return _cachedToScreen;
            _cachedToScreen = ComputeToScreen();
            _toScreenCached = true;
            return _cachedToScreen;
        }
    }

    private Matrix3x2 ComputeToScreen()
    {
        {
            if (OwnCanvas is { } c) return c.RootToScreen;
            var parent = ParentRect;
            return parent == null ? LocalMatrix : LocalMatrix * parent.LocalToScreen;
        }
    }

    /// <summary>Maps screen pixels to this rect's space; false when the mapping collapses (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv))
        {
            local = Vector2.Zero;
            return false;
        }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var r = Rect;
        var m = LocalToScreen;
        return new[]
        {
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        };
    }

    /// <summary>The screen-pixel bounds of the rect (exact unless rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = GetScreenCorners();
            float x0 = c.Min(p => p.X), y0 = c.Min(p => p.Y), x1 = c.Max(p => p.X), y1 = c.Max(p => p.Y);
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The bounds of the rect in canvas units from the canvas's lower-left corner.</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = ScreenRect;
            float k = Canvas?.ScaleFactor ?? 1f;
            var origin = Canvas?.ScreenOrigin ?? Vector2.Zero;
            return new Rect((s.X - origin.X) / k, (s.Y - origin.Y) / k, s.Width / k, s.Height / k);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors on both axes from 0 to 1 with zero offsets: the rect fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
    }

    public void SetSiblingIndex(int index)
    {
        Transform.SetSiblingIndex(index);
        GlobalVersion++;
    }

    public int GetSiblingIndex() => Transform.GetSiblingIndex();
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A new object with a rect under <paramref name="parent"/>, keeping its local placement values.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The rect of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    protected override void OnEnable()
    {
        Transform.IsRect = true;
        GlobalVersion++;
    }
    protected override void OnDisable() => GlobalVersion++;
}
