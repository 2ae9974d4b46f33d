using System.Numerics;
using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.Rendering;

/// <summary>A text in the world, in its object's XY plane and read from −Z (like a quad), or turned to the
/// camera. A font size of 10 sets the em at 1 m. Rich text (&lt;b&gt;, &lt;i&gt;, &lt;color&gt;, &lt;size&gt;),
/// nine alignments in a rectangle centred on the object, word wrap, and automatic sizing between a minimum
/// and a maximum; the measured bounds are known headless too.</summary>
public sealed class WorldText : Renderer
{
    public const float MetresPerFontUnit = 0.1f;

    private string _text = string.Empty;
    private FontAsset? _font;
    private float _fontSize = 10f;
    private bool _autoSize;
    private float _fontSizeMin = 1f;
    private float _fontSizeMax = 72f;
    private Vector2 _rectSize = new(20f, 5f);
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _rich = true;
    private bool _bold;
    private bool _italic;
    private Color _color = Color.White;
    private bool _dirty = true;
    private TextLayoutResult? _layout;
    private float _effectiveSize;
    private Bounds _bounds;
    private readonly Dictionary<FontFace, Mesh> _meshes = new();
    private bool _meshesDirty = true;

    public string Text { get => _text; set => Set(ref _text, value ?? string.Empty); }
    public FontAsset Font { get => _font ?? FontAsset.Default; set => Set(ref _font, value); }
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, float.IsFinite(value) ? MathF.Max(0f, value) : 10f); }
    public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }
    public float FontSizeMin { get => _fontSizeMin; set => Set(ref _fontSizeMin, float.IsFinite(value) ? MathF.Max(0f, value) : 1f); }
    public float FontSizeMax { get => _fontSizeMax; set => Set(ref _fontSizeMax, float.IsFinite(value) ? MathF.Max(0f, value) : 72f); }

    /// <summary>Width and height in metres of the rectangle the text is set in (centred on the object).</summary>
    public Vector2 RectSize { get => _rectSize; set => Set(ref _rectSize, Vector2.Max(value, Vector2.Zero)); }

    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool WordWrap { get => _wrap; set => Set(ref _wrap, value); }
    public bool RichText { get => _rich; set => Set(ref _rich, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    public bool Italic { get => _italic; set => Set(ref _italic, value); }
    public Color Color { get => _color; set => Set(ref _color, value); }

    /// <summary>Turns the text to face each camera that draws it (a billboard), instead of the object's rotation.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>The font size used after automatic sizing.</summary>
    public float EffectiveFontSize
    {
        get
        {
            Refresh();
            return _effectiveSize;
        }
    }

    /// <summary>The box the set text takes, in the object's local space (metres, z = 0).</summary>
    public Bounds TextBounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    public int LineCount
    {
        get
        {
            Refresh();
            return _layout?.LineCount ?? 0;
        }
    }

    /// <summary>Sets the layout again now (it happens by itself when something is read or drawn).</summary>
    public void ForceUpdate()
    {
        _dirty = true;
        Refresh();
    }

    public override Bounds WorldBounds => TextBounds.Transformed(Transform.LocalToWorld);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    private Rect LocalRect => new(-_rectSize.X * 0.5f, -_rectSize.Y * 0.5f, _rectSize.X, _rectSize.Y);

    private TextSettings Settings(float size) =>
        new(Font, size * MetresPerFontUnit, _bold, _italic, _rich, _wrap, _alignment, _color);

    private void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        _meshesDirty = true;
        var rect = LocalRect;
        float size = _fontSize;
        if (_autoSize) size = FitSize(rect);
        _effectiveSize = size;
        _layout = TextLayout.Layout(_text, Settings(size), rect);
        float h = _alignment.Horizontal(), v = _alignment.VerticalFromTop();
        float x0 = rect.XMin + (rect.Width - _layout.Width) * h;
        float top = rect.YMax - (rect.Height - _layout.Height) * v;
        _bounds = _layout.LineCount == 0
            ? new Bounds(new Vector3(x0, top, 0), Vector3.Zero)
            : Bounds.FromMinMax(new Vector3(x0, top - _layout.Height, 0), new Vector3(x0 + _layout.Width, top, 0));
    }

    /// <summary>The largest size between the bounds at which the text fits its rectangle (the minimum when none does).</summary>
    private float FitSize(Rect rect)
    {
        float lo = MathF.Min(_fontSizeMin, _fontSizeMax), hi = MathF.Max(_fontSizeMin, _fontSizeMax);
        if (Fits(hi, rect)) return hi;
        for (int i = 0; i < 24 && hi - lo > 0.01f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, rect)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(float size, Rect rect)
    {
        var r = TextLayout.Layout(_text, Settings(size), rect, emitGlyphs: false);
        return r.Height <= rect.Height + 1e-4f && r.Width <= rect.Width + 1e-4f;
    }

    internal override void Collect(Camera camera, List<DrawItem> items)
    {
        Refresh();
        if (_layout == null || _layout.Glyphs.Count == 0) return;
        if (_meshesDirty) BuildMeshes();
        var world = Transform.LocalToWorld;
        if (FaceCamera)
        {
            var rot = camera.HasCustomView && Matrix4x4.Invert(camera.WorldToCameraMatrix, out var inv)
                ? Quaternion.CreateFromRotationMatrix(inv)
                : camera.Transform.Rotation;
            world = Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) *
                    Matrix4x4.CreateTranslation(Transform.Position);
        }
        foreach (var (face, mesh) in _meshes)
        {
            var atlas = GlyphAtlas.For(face);
            var material = SharedMaterial ?? atlas.Material;
            if (material == null || mesh.VertexCount == 0) continue;
            MaterialOverrides? o = null;
            if (SharedMaterial != null)
            {
                o = new MaterialOverrides();
                o.SetTexture(Shader.BaseMap, atlas.Texture);
            }
            items.Add(new DrawItem(mesh, 0, world, material, o));
        }
    }

    private void BuildMeshes()
    {
        _meshesDirty = false;
        var byFace = new Dictionary<FontFace, List<GlyphQuad>>();
        foreach (var g in _layout!.Glyphs)
        {
            if (!byFace.TryGetValue(g.Face, out var list)) byFace[g.Face] = list = new List<GlyphQuad>();
            list.Add(g);
        }
        foreach (var mesh in _meshes.Values) mesh.Clear();
        bool missing = false;
        foreach (var (face, glyphs) in byFace)
        {
            var atlas = GlyphAtlas.For(face);
            foreach (var g in glyphs) atlas.TryGet(g.Codepoint, out _); // note glyphs the atlas lacks
            atlas.EnsureBuilt();
            var v = new List<Vector3>();
            var c = new List<Color>();
            var uv = new List<Vector2>();
            var idx = new List<int>();
            float em = atlas.EmPerPixel;
            foreach (var g in glyphs)
            {
                if (!atlas.TryGet(g.Codepoint, out var gl))
                {
                    missing |= face.HasGlyph(g.Codepoint);
                    continue;
                }
                float k = em * g.Size;
                float left = g.Pen.X + gl.Left * k, top = g.Pen.Y + gl.Top * k;
                float right = left + gl.Width * k, bottom = top - gl.Height * k;
                float slant = g.Italic ? 0.2f : 0f;
                float sTop = (top - g.Pen.Y) * slant, sBottom = (bottom - g.Pen.Y) * slant;
                int i0 = v.Count;
                v.Add(new Vector3(left + sBottom, bottom, 0));
                v.Add(new Vector3(right + sBottom, bottom, 0));
                v.Add(new Vector3(right + sTop, top, 0));
                v.Add(new Vector3(left + sTop, top, 0));
                uv.Add(gl.Uv0);
                uv.Add(new Vector2(gl.Uv1.X, gl.Uv0.Y));
                uv.Add(gl.Uv1);
                uv.Add(new Vector2(gl.Uv0.X, gl.Uv1.Y));
                for (int q = 0; q < 4; q++) c.Add(g.Color);
                // Clockwise seen from −Z, the side a text is read from.
                idx.AddRange(new[] { i0, i0 + 3, i0 + 2, i0, i0 + 2, i0 + 1 });
            }
            if (!_meshes.TryGetValue(face, out var mesh)) _meshes[face] = mesh = new Mesh("Text " + Name);
            mesh.SetAll(v.ToArray(), null, c.ToArray(), uv.ToArray(), idx.ToArray());
        }
        // New glyphs were added to an atlas that builds in a window: set the meshes again next time.
        if (missing && !EngineLoop.IsHeadless) _meshesDirty = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var m in _meshes.Values) m.Destroy();
        _meshes.Clear();
    }
}
