using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zelvaran.Engine.Physics3D;

/// <summary>One triangle of a mesh collider, baked into its body's frame.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    /// <summary>How far outside its edges, as a share of the triangle, a ray still counts as hitting it, so a ray
    /// down an edge that two triangles share hits one of them.</summary>
    private const float EdgeTolerance = 1e-5f;

    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>Only the front face answers, edges and corners included.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA];
        var e1 = Mesh.Vertices[tri.IndexB] - a;
        var e2 = Mesh.Vertices[tri.IndexC] - a;
        var n = tri.Normal;
        if (JVector.Dot(direction, n) >= 0f) return false;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-20f) return false;
        float inv = 1f / det;
        var t = origin - a;
        float u = JVector.Dot(t, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(t, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float l = JVector.Dot(e2, q) * inv;
        if (!(l >= 0f)) return false;
        lambda = l;
        normal = JVector.Normalize(n);
        return true;
    }
}
