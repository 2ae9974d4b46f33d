/*
 * Builds the mesh of a sprite or plain colour and reports the sprite's natural size to the layout.
 * Setters store a value and mark the vertices dirty; OnPopulateMesh then builds the geometry from
 * the current fields, through Sliced, Filled or a single quad. ActiveSprite is the one source for
 * texture, UVs, border and preferred size, so an override sprite changes them together. Angles in
 * the radial fill are in degrees, counterclockwise from the right, with y pointing up.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.UI;

/// <summary>A sprite (or plain colour without one) drawn over the rect: simple, nine-slice or filled, tinted
/// by the colour.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private FillOrigin _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// GlobalVersion is bumped as well as the vertices, because the preferred size depends on the
    /// active sprite and on Type.
    /// </summary>
    public Sprite? Sprite { get => _sprite; set { _sprite = value; SetVerticesDirty(); RectTransform.GlobalVersion++; } }

    /// <summary>Shown instead of the sprite while set (state sprites of buttons).</summary>
    public Sprite? OverrideSprite { get => _overrideSprite; set { _overrideSprite = value; SetVerticesDirty(); RectTransform.GlobalVersion++; } }

    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); RectTransform.GlobalVersion++; } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // NaN and infinities become 0, so they show nothing; 1.5 becomes 1.
            _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            SetVerticesDirty();
        }
    }

    public FillOrigin FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // Zero, negative and non-finite values fall back to 1, as the result is used as a divisor.
        set { _pixelsPerUnitMultiplier = float.IsFinite(value) && value > 0f ? value : 1f; SetVerticesDirty(); }
    }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    private float PixelsPerUnit =>
        (ActiveSprite?.PixelsPerUnit ?? Sprite.ReferencePixelsPerUnit) / Sprite.ReferencePixelsPerUnit * _pixelsPerUnitMultiplier;

    /// <summary>
    /// Nothing to prepare: the sizes are worked out from the sprite each time they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;
    /// <summary>
    /// Negative means no value is set, so another element of the object can supply the flexible
    /// size.
    /// </summary>
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    private Vector2 PreferredSize
    {
        get
        {
            var s = ActiveSprite;
            if (s == null) return Vector2.Zero;
            // A sliced sprite asks just for room for its two borders on each axis, since its
            // centre can stretch to any size; with no border that is zero.
            if (_type == ImageType.Sliced)
                return new Vector2(s.Border.X + s.Border.Z, s.Border.Y + s.Border.W) / PixelsPerUnit;
            return s.Rect.Size / PixelsPerUnit;
        }
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var color = VertexColor;
        var sprite = ActiveSprite;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        // A sliced image without a sprite or border falls through to the single quad. Fit applies
        // to the quad and to the fill, while nine-slice covers the whole rect even with
        // PreserveAspect on.
        switch (_type)
        {
            case ImageType.Sliced when sprite != null && sprite.HasBorder:
                Sliced(mesh, rect, color, sprite);
                break;
            case ImageType.Filled:
                Filled(mesh, Fit(rect, sprite), color, uv);
                break;
            default:
                mesh.AddQuad(Fit(rect, sprite), color, uv);
                break;
        }
    }

    private Rect Fit(Rect rect, Sprite? sprite)
    {
        // Zero heights return early, since both are divisors below.
        if (!_preserveAspect || sprite == null || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        float aspect = sprite.Rect.Width / sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * RectTransform.Pivot.X, rect.Y, w, rect.Height);
        }
        // The rect is narrower than the sprite's shape, so width decides: a 200 by 100 sprite in a
        // 100 by 100 rect becomes 50 high, and a pivot of 0.5 leaves 25 below and above.
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * RectTransform.Pivot.Y, rect.Width, h);
    }

    private void Sliced(UiMesh mesh, Rect rect, Color color, Sprite sprite)
    {
        // Border in canvas units; when the rect is smaller than both borders they shrink in proportion.
        var b = sprite.Border / PixelsPerUnit;
        // Borders of 10 and 10 in a width of 15 give a factor of 0.75, so each takes 7.5 and the
        // centre column has no width. Without it the inner edges would cross and the quads
        // overlap.
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        float[] xs = { rect.XMin, rect.XMin + b.X * sx, rect.XMax - b.Z * sx, rect.XMax };
        float[] ys = { rect.YMin, rect.YMin + b.Y * sy, rect.YMax - b.W * sy, rect.YMax };
        var t = sprite.Texture;
        var r = sprite.Rect;
        // UVs use the unscaled border in texture pixels, so a shrunken corner shows its whole
        // picture squeezed rather than cut off.
        float[] us = { r.XMin / t.Width, (r.XMin + sprite.Border.X) / t.Width, (r.XMax - sprite.Border.Z) / t.Width, r.XMax / t.Width };
        float[] vs = { r.YMin / t.Height, (r.YMin + sprite.Border.Y) / t.Height, (r.YMax - sprite.Border.W) / t.Height, r.YMax / t.Height };
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
            mesh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), color, Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]));
    }

    private void Filled(UiMesh mesh, Rect rect, Color color, Rect uv)
    {
        // The two ends are handled here, so the fan below sweeps more than 0 and less than 360
        // degrees.
        if (_fillAmount <= 0f) return;
        if (_fillAmount >= 1f)
        {
            mesh.AddQuad(rect, color, uv);
            return;
        }
        // A fan from the centre to the rect's edge, through every corner the sweep passes.
        float start = _fillOrigin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        // Negative is clockwise. From the bottom with amount 0.25 the fill runs from -90 to -180,
        // the middle of the left side.
        float sweep = 360f * _fillAmount * (_fillClockwise ? -1f : 1f);
        var center = rect.Center;
        var points = new List<float> { start };
        var corners = new[] { new Vector2(rect.XMax, rect.YMax), new Vector2(rect.XMin, rect.YMax), new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMin) };
        foreach (var c in corners)
        {
            // Taken from the real corner positions, because only a square has its corners at 45
            // degrees.
            float a = MathF.Atan2(c.Y - center.Y, c.X - center.X) * 180f / MathF.PI;
            // Distance along the sweep's direction from the start, 0..360.
            float along = ((_fillClockwise ? start - a : a - start) % 360f + 360f) % 360f;
            // Skipping a corner would let a triangle cut straight across it. In a square, the
            // quarter fill from -90 to -180 passes the corner at -135 (45 along the sweep), giving
            // two triangles. The strict bounds keep a corner from repeating the start or end
            // point.
            if (along > 0f && along < MathF.Abs(sweep)) points.Add(start + (_fillClockwise ? -along : along));
        }
        points.Add(start + sweep);
        // Sorted in the direction of the sweep, so neighbours in the list are neighbours on the
        // edge and each pair forms one triangle with the centre.
        points.Sort((x, y) => _fillClockwise ? y.CompareTo(x) : x.CompareTo(y));
        int ci = mesh.AddVertex(center, color, MapPoint(center, rect, uv));
        int prev = -1;
        foreach (var angle in points)
        {
            var p = EdgePoint(rect, center, angle);
            int vi = mesh.AddVertex(p, color, MapPoint(p, rect, uv));
            if (prev >= 0) mesh.AddTriangle(ci, prev, vi);
            prev = vi;
        }
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the side it meets in x and the one in y. For
    /// a 100 by 50 rect at 45 degrees the distances are about 70.7 and 35.4, so it ends at (25, 25)
    /// from the centre. A direction almost parallel to a side counts as never reaching it, which
    /// avoids dividing by near zero.
    /// </summary>
    private static Vector2 EdgePoint(Rect rect, Vector2 center, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
        return center + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Gives a point the UV of its place in the full rect, so the fill uncovers a still picture
    /// instead of stretching it. An empty rect maps to the UV's lower edge.
    /// </summary>
    private static Vector2 MapPoint(Vector2 p, Rect rect, Rect uv) =>
        new(uv.X + (rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0) * uv.Width,
            uv.Y + (rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0) * uv.Height);
}
