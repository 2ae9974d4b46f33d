using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A flat-shaded, vertex-coloured triangle mesh being built in world or object space. Every triangle
/// has its own three vertices and a face normal, which gives the town its faceted look. Front faces wind
/// clockwise seen from outside, in this left-handed frame: the normal is (b − a) × (c − a).</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();

    /// <summary>Linear RGBA per vertex.</summary>
    public List<Vector4> Colors { get; } = new();

    public List<int> Indices { get; } = new();

    /// <summary>Applied to every point added; set through <see cref="With"/> to build a part in its own frame.</summary>
    public Matrix4x4 Transform { get; private set; } = Matrix4x4.Identity;

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;
    public bool IsEmpty => Indices.Count == 0;

    /// <summary>Adds points in the frame <paramref name="local"/> (applied before the current frame) until the
    /// returned scope ends.</summary>
    public FrameScope With(Matrix4x4 local)
    {
        var previous = Transform;
        Transform = local * previous;
        return new FrameScope(this, previous);
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector4 color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-10f) return; // degenerate slivers draw nothing and upset colliders
        n /= len;
        int i = Positions.Count;
        Positions.Add(a);
        Positions.Add(b);
        Positions.Add(c);
        Normals.Add(n);
        Normals.Add(n);
        Normals.Add(n);
        Colors.Add(color);
        Colors.Add(color);
        Colors.Add(color);
        Indices.Add(i);
        Indices.Add(i + 1);
        Indices.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>A triangle turned, if need be, so its front faces along <paramref name="facing"/> (in the current
    /// frame's space).</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Vector4 color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c, color);
    }

    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Vector4 color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), facing) < 0f)
            (b, d) = (d, b);
        AddQuad(a, b, c, d, color);
    }

    /// <summary>Appends another mesh's triangles through the current frame.</summary>
    public void Append(MeshData other)
    {
        for (int t = 0; t < other.Indices.Count; t += 3)
        {
            AddTriangle(other.Positions[other.Indices[t]], other.Positions[other.Indices[t + 1]],
                other.Positions[other.Indices[t + 2]], other.Colors[other.Indices[t]]);
        }
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Restores the previous frame when disposed.</summary>
    public readonly struct FrameScope : IDisposable
    {
        private readonly MeshData _mesh;
        private readonly Matrix4x4 _previous;

        internal FrameScope(MeshData mesh, Matrix4x4 previous)
        {
            _mesh = mesh;
            _previous = previous;
        }

        public void Dispose() => _mesh.Transform = _previous;
    }
}
