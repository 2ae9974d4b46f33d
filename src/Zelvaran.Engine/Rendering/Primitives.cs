/*
 * Generates the vertex and triangle data of six basic solids and flat shapes, and can wrap the
 * result in a ready-to-draw object. A request starts with an empty Builder, which one shape
 * routine fills with positions, normals and texture coordinates and then with triangles that index
 * them; the Builder finally turns its lists into a mesh. Vertices must be added before the
 * triangles that use them, because the winding of each triangle is worked out from the stored
 * positions. No state is kept between calls.
 */
using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>The built-in shapes: new meshes on request, and objects that draw them.</summary>
public static class Primitives
{
    /// <summary>
    /// Steps around the Y axis, so each spans 360 / 24 = 15 degrees.
    /// </summary>
    private const int Segments = 24;
    private const int Rings = 16;

    /// <summary>A new mesh of the shape (callers may change it freely).</summary>
    public static Mesh CreateMesh(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube: BuildCube(b); break;
            case PrimitiveType.Sphere: BuildCapsule(b, 0.5f, 0f); break;
            // Total height is two radii plus the middle: 2 × 0.5 + 1 = 2 m.
            case PrimitiveType.Capsule: BuildCapsule(b, 0.5f, 1f); break;
            case PrimitiveType.Cylinder: BuildCylinder(b, 0.5f, 2f); break;
            case PrimitiveType.Quad: BuildQuad(b); break;
            case PrimitiveType.Plane: BuildPlane(b, 10f, 10); break;
        }
        return b.ToMesh(type.ToString());
    }

    /// <summary>An object named after the shape with a renderer of it on the given material (a lit white
    /// one when none is given).</summary>
    public static GameObject Create(PrimitiveType type, Material? material = null, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        // Each call builds its own mesh, so reshaping one object's mesh leaves the other created
        // objects as they were.
        r.Mesh = CreateMesh(type);
        r.SharedMaterial = material ?? new Material(Shader.Lit);
        return go;
    }

    /// <summary>
    /// Gives each face its own four corners, 24 vertices in all, because a corner shared by three
    /// faces could hold only one normal and the edges would shade as if rounded.
    /// </summary>
    private static void BuildCube(Builder b)
    {
        // Each face: normal, and two in-plane axes u (right) and v (up) seen from outside.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (new(0, 0, -1), new(1, 0, 0), new(0, 1, 0)),
            (new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0)),
            (new(1, 0, 0), new(0, 0, 1), new(0, 1, 0)),
            (new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0)),
            (new(0, 1, 0), new(1, 0, 0), new(0, 0, 1)),
            (new(0, -1, 0), new(1, 0, 0), new(0, 0, -1)),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
    }

    private static void BuildQuad(Builder b) =>
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ);

    private static void BuildPlane(Builder b, float size, int cells)
    {
        int start = b.Count;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = x / (float)cells, fz = z / (float)cells;
                b.Vertex(new Vector3((fx - 0.5f) * size, 0, (fz - 0.5f) * size), Vector3.UnitY, new Vector2(fx, fz));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices, so adding cells + 1 moves one row along Z. With
                // 10 cells the first cell uses vertices 0, 11, 12 and 1.
                int i = start + z * (cells + 1) + x;
                b.Face(i, i + cells + 1, i + cells + 2, Vector3.UnitY);
                b.Face(i, i + cells + 2, i + 1, Vector3.UnitY);
            }
    }

    /// <summary>A capsule of the radius whose cylinder part is <paramref name="middle"/> long; 0 makes a sphere.</summary>
    private static void BuildCapsule(Builder b, float radius, float middle)
    {
        // An even count puts ring rings / 2 exactly on the equator, where the capsule is split; 15
        // would become 16.
        int rings = Rings % 2 == 0 ? Rings : Rings + 1;
        int start = b.Count;
        float half = middle * 0.5f;
        // Rings run from the top pole to the bottom; the equator ring is doubled when there is a middle.
        var ringAngles = new List<(float phi, float offset)>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            if (middle > 0f && r == rings / 2)
            {
                // Two rings with the same horizontal normals, one at each end of the middle, make
                // the strip between them a straight wall. With a single ring here the wall would
                // slant in from the ring above.
                ringAngles.Add((phi, half));
                ringAngles.Add((phi, -half));
                continue;
            }
            ringAngles.Add((phi, r < rings / 2 ? half : -half));
        }
        float totalHeight = 2f * radius + middle;
        foreach (var (phi, offset) in ringAngles)
        {
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            // The last column repeats the first one's position with u = 1 instead of 0; otherwise
            // the final segment would squeeze the whole texture backwards into itself.
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                var p = n * radius + new Vector3(0, offset, 0);
                b.Vertex(p, n, new Vector2(s / (float)Segments, (p.Y + totalHeight * 0.5f) / totalHeight));
            }
        }
        int perRing = Segments + 1;
        for (int r = 0; r + 1 < ringAngles.Count; r++)
            for (int s = 0; s < Segments; s++)
            {
                // a lies on the upper ring and c directly below it. At the top pole the upper ring
                // is a single point, so the first triangle has no area and Face drops it; at the
                // bottom pole the second one goes.
                int a = start + r * perRing + s, c = a + perRing;
                b.FaceOutward(a, a + 1, c + 1);
                b.FaceOutward(a, c + 1, c);
            }
    }

    private static void BuildCylinder(Builder b, float radius, float height)
    {
        float h = height * 0.5f;
        int side = b.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float theta = 2f * MathF.PI * s / Segments;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(s / (float)Segments, 1));
            b.Vertex(n * radius - new Vector3(0, h, 0), n, new Vector2(s / (float)Segments, 0));
        }
        for (int s = 0; s < Segments; s++)
        {
            // Side vertices alternate top and bottom, so a and a + 1 are one column and a + 2 and
            // a + 3 the next.
            int a = side + s * 2;
            b.FaceOutward(a, a + 1, a + 3);
            b.FaceOutward(a, a + 3, a + 2);
        }
        foreach (float sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            // Caps get their own rim vertices, since the side's normals point outwards and a cap's
            // point along Y. The rim follows the centre directly, which is what the centre + 1 + s
            // indexing below depends on.
            int centre = b.Vertex(new Vector3(0, sign * h, 0), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                float x = MathF.Sin(theta), z = MathF.Cos(theta);
                b.Vertex(new Vector3(x * radius, sign * h, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int s = 0; s < Segments; s++) b.Face(centre, centre + 1 + s, centre + 2 + s, n);
        }
    }

    /// <summary>Collects vertices and fixes each triangle's winding from the normal it should face.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// These first three lists run in parallel: one index names a vertex in each, so they must
        /// grow together, as Vertex makes them.
        /// </summary>
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Count => _p.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _p.Count - 1;
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = Vertex(a, n, new Vector2(0, 0));
            Vertex(b, n, new Vector2(1, 0));
            Vertex(c, n, new Vector2(1, 1));
            Vertex(d, n, new Vector2(0, 1));
            Face(i, i + 1, i + 2, n);
            Face(i, i + 2, i + 3, n);
        }

        /// <summary>
        /// Callers may pass the corners in either order: if the cross product points away from the
        /// facing direction, two corners are swapped. For the Quad shape the corners give +Z while
        /// the facing is −Z, so 0, 1, 2 is stored as 0, 2, 1.
        /// </summary>
        public void Face(int a, int b, int c, Vector3 facing)
        {
            var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            // A small threshold rather than zero, because the sine of a float pi is about −9e-8
            // and the bottom pole's points do not quite coincide.
            if (cross.LengthSquared() < 1e-14f) return; // degenerate (at a pole)
            if (Vector3.Dot(cross, facing) < 0f) (b, c) = (c, b);
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        /// <summary>
        /// The sum needs no normalising, as Face uses only the sign of its dot product.
        /// </summary>
        public void FaceOutward(int a, int b, int c) => Face(a, b, c, _n[a] + _n[b] + _n[c]);

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            m.SetVertices(_p.ToArray());
            m.Normals = _n.ToArray();
            m.Uv = _uv.ToArray();
            m.SetTriangles(_i.ToArray());
            return m;
        }
    }
}
