using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.UI;

/// <summary>Something drawn on a canvas: it fills a mesh in its rect's space. Subclasses override
/// <see cref="OnPopulateMesh"/> to build their own triangles. A raycast target catches pointer events.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private readonly UiMesh _mesh = new();
    private bool _dirty = true;
    private int _builtVersion = -1;
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);
    public Canvas? Canvas => RectTransform.Canvas;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A multiplier that controls (button states) put over the colour.</summary>
    public Color TintColor
    {
        get => _tint;
        set
        {
            if (_tint == value) return;
            _tint = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Shortcut for the colour's alpha.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the mesh samples; none draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    protected override void Awake() => _ = RectTransform;

    public void SetVerticesDirty() => _dirty = true;

    /// <summary>The mesh in rect space, rebuilt when the graphic or any rect changed.</summary>
    public UiMesh Mesh
    {
        get
        {
            if (_dirty || _builtVersion != RectTransform.GlobalVersion) Rebuild();
            return _mesh;
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        _builtVersion = RectTransform.GlobalVersion;
        _mesh.Clear();
        try
        {
            OnPopulateMesh(_mesh);
            var comps = GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IMeshModifier m && comps[i].Enabled) m.ModifyMesh(_mesh);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            _mesh.Clear();
        }
        _drawn = DrawnBounds(_mesh);
    }

    private Rect? _drawn;

    /// <summary>What the mesh draws, in rect space: its triangles and the room of its glyphs; null when it draws
    /// nothing. It may reach past the rect (an unwrapped line, an outline, a shadow).</summary>
    public Rect? DrawnRect
    {
        get
        {
            _ = Mesh;
            return _drawn;
        }
    }

    private static Rect? DrawnBounds(UiMesh mesh)
    {
        if (mesh.Vertices.Count == 0 && mesh.Glyphs.Count == 0) return null;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        foreach (var g in mesh.Glyphs)
        {
            var e = g.Extent;
            min = Vector2.Min(min, e.Min);
            max = Vector2.Max(max, e.Max);
        }
        return float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y)
            ? Rect.MinMax(min.X, min.Y, max.X, max.Y)
            : null;
    }

    /// <summary>The colour of the vertices: the colour under the tint.</summary>
    protected Color VertexColor => _color * _tint;

    /// <summary>Default mesh: the rect in the vertex colour.</summary>
    protected virtual void OnPopulateMesh(UiMesh mesh) => mesh.AddQuad(RectTransform.Rect, VertexColor, new Rect(0, 0, 1, 1));

    /// <summary>The alpha of the canvas groups above (and on) this object.</summary>
    public float GroupAlpha => CanvasGroup.AlphaFor(GameObject);

    /// <summary>The screen rect that clipping masks above this graphic leave; null when nothing clips.</summary>
    public Rect? ClipRect
    {
        get
        {
            Rect? clip = null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var mask = t.GameObject.GetComponent<RectMask>();
                if (mask == null || !mask.IsActiveAndEnabled) continue;
                var r = mask.RectTransform.ScreenRect;
                clip = clip is { } c ? c.Intersect(r) : r;
            }
            return clip;
        }
    }

    /// <summary>True when a mask hides the whole graphic: neither its rect nor anything it draws meets the
    /// mask's rect. A graphic partly inside is cut by the mask, never dropped whole.</summary>
    public bool IsClippedAway
    {
        get
        {
            if (ClipRect is not { } clip) return false;
            if (clip.IsEmpty) return true;
            var own = RectTransform.ScreenRect;
            if (!own.Intersect(clip).IsEmpty || own.IsEmpty && clip.Contains(own.Position)) return false;
            return DrawnRect is not { } drawn || ToScreen(drawn).Intersect(clip).IsEmpty;
        }
    }

    /// <summary>Screen bounds of a rect-space rect.</summary>
    public Rect ToScreen(Rect local)
    {
        var m = RectTransform.LocalToScreen;
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var c = Vector2.Transform(local.Max, m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Whether a pointer at this screen point hits the graphic (masks included).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        // Most graphics miss the point; the masks above are only looked up for those that hit.
        if (!RectTransform.ContainsScreenPoint(screenPoint)) return false;
        return ClipRect is not { } clip || clip.Contains(screenPoint);
    }

    // Layout inputs that pictures and texts share; see ILayoutElement on the subclasses.
    protected override void OnEnable() => SetVerticesDirty();
}
