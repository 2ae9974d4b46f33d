/*
 * Builds a flat ribbon along a list of points, afresh for each camera that collects it. Collect
 * takes the points from WorldPoints, puts two vertices at each, offset sideways across the view by
 * HalfWidthAt, and joins neighbouring pairs with two triangles that AddFacing turns to the camera.
 * The result goes into one mesh, reused between calls, and is queued as a draw item. WorldBounds
 * uses the same world points, so bounds and ribbon follow the same path.
 */
using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>A polyline drawn as a ribbon turned towards the camera: a width in metres that runs from the
/// start width to the end width, colours likewise, open or closed, its points in world or local space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private Mesh? _mesh;
    /// <summary>
    /// Shared by the lines that have no material of their own, so a change to it shows on all of
    /// them.
    /// </summary>
    private static Material? _defaultMaterial;

    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _points.Length;
        // Growing adds points at zero, shrinking drops the last ones, and a negative count is
        // taken as 0.
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPositions(ReadOnlySpan<Vector3> points) => _points = points.ToArray();

    public void SetPosition(int index, Vector3 point)
    {
        // As uint a negative index becomes huge, so one comparison checks both ends; a point
        // outside the range is ignored.
        if ((uint)index < (uint)_points.Length) _points[index] = point;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_points.Length ? _points[index] : Vector3.Zero;

    /// <summary>The points in world space, the first one repeated at the end of a closed line.</summary>
    public Vector3[] WorldPoints()
    {
        int n = _points.Length;
        if (n == 0) return Array.Empty<Vector3>();
        // Closing takes at least three points, as two would only retrace the same segment. Four
        // points then give five entries, the last equal to the first.
        bool close = Loop && n > 2;
        var w = new Vector3[close ? n + 1 : n];
        var m = Transform.LocalToWorld;
        for (int i = 0; i < n; i++) w[i] = UseWorldSpace ? _points[i] : Vector3.Transform(_points[i], m);
        if (close) w[n] = w[0];
        return w;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var p = WorldPoints();
            if (p.Length == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(p[0], default);
            foreach (var q in p) b = b.Encapsulate(q);
            float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
            // Adding the widest width to the whole size leaves half of it on each side, which is
            // how far the ribbon reaches from its points.
            return new Bounds(b.Center, b.Size + new Vector3(w));
        }
    }

    /// <summary>Half the width at a fraction of the way along the line, in metres.</summary>
    public float HalfWidthAt(float t) => MathF.Max(0f, (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier) * 0.5f;

    internal override void Collect(Camera camera, List<DrawItem> items)
    {
        var p = WorldPoints();
        if (p.Length < 2) return;
        var material = SharedMaterial ?? (_defaultMaterial ??= new Material(Shader.Unlit, "Line") { DoubleSided = true });
        // A custom view may not match the transform, so the eye position is read from the inverted
        // view matrix; if that cannot be inverted, the transform is used.
        var camPos = camera.HasCustomView && Matrix4x4.Invert(camera.WorldToCameraMatrix, out var inv)
            ? inv.Translation
            : camera.Transform.Position;
        int n = p.Length;
        bool closed = Loop && _points.Length > 2;
        var v = new Vector3[n * 2];
        var c = new Color[n * 2];
        var uv = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            // On a closed line p[0] and p[n - 1] are the same point, so the neighbours across the
            // seam are p[n - 2] and p[1], and both ends get one direction. An open end uses itself
            // as the missing neighbour.
            Vector3 prev = i > 0 ? p[i - 1] : closed ? p[n - 2] : p[i];
            Vector3 next = i < n - 1 ? p[i + 1] : closed ? p[1] : p[i];
            var tangent = next - prev;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitX;
            var toCam = camPos - p[i];
            var side = Vector3.Cross(tangent, toCam);
            // The cross product vanishes when the camera looks along the line; world up and then
            // the X axis stand in, so Normalize never gets a zero vector.
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(tangent, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            // Counts points, not distance: five points give 0, 0.25, 0.5, 0.75 and 1 however they
            // are spaced. n is at least 2 here, so the divisor is not zero.
            float t = i / (float)(n - 1);
            side = Vector3.Normalize(side) * HalfWidthAt(t);
            v[i * 2] = p[i] - side;
            v[i * 2 + 1] = p[i] + side;
            c[i * 2] = c[i * 2 + 1] = Color.Lerp(StartColor, EndColor, t);
            uv[i * 2] = new Vector2(t, 0);
            uv[i * 2 + 1] = new Vector2(t, 1);
        }
        var idx = new int[(n - 1) * 6];
        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            // a and b are the two edges at point i, d and e those at the next: for i = 1 they are
            // 2, 3, 4 and 5.
            int a = i * 2, b = a + 1, d = a + 2, e = a + 3;
            k = AddFacing(idx, k, v, a, b, e, camPos);
            k = AddFacing(idx, k, v, a, e, d, camPos);
        }
        _mesh ??= new Mesh("Line " + Name);
        // SetAll keeps these arrays without copying, so each call needs new ones. It also raises
        // the mesh version, which triggers a new upload.
        _mesh.SetAll(v, null, c, uv, idx);
        // The vertices are already in world space, so the matrix must be identity or the transform
        // would apply twice.
        items.Add(new DrawItem(_mesh, 0, Matrix4x4.Identity, material, OverridesOrNull));
    }

    /// <summary>Adds a triangle wound clockwise as the camera sees it.</summary>
    private static int AddFacing(int[] idx, int k, Vector3[] v, int a, int b, int c, Vector3 camPos)
    {
        var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // A negative dot means the normal points away from the camera; swapping two corners
        // reverses it.
        if (Vector3.Dot(normal, camPos - v[a]) < 0f) (b, c) = (c, b);
        idx[k] = a;
        idx[k + 1] = b;
        idx[k + 2] = c;
        return k + 3;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Marks the mesh destroyed, which lets GpuResources.Collect free its GPU copy; the mesh is
        // null if the line was never built.
        _mesh?.Destroy();
    }
}
