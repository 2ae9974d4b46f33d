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

    /// <summary>True when a mask hides the whole graphic.</summary>
    public bool IsClippedAway
    {
        get
        {
            if (ClipRect is not { } clip) return false;
            var own = RectTransform.ScreenRect;
            return clip.IsEmpty || own.Intersect(clip).IsEmpty && !(own.IsEmpty && clip.Contains(own.Position));
        }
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
