using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A collider from triangles: the exact surface for fixed world geometry and kinematic bodies, or,
/// with <see cref="Convex"/>, the convex hull of the vertices, which any body can use.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _convex;
    private bool _warnedDynamic;

    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets the triangles in the object's local space (three indices per triangle, clockwise seen from
    /// the side that collides, so the face normal is (b − a) × (c − a)). Indices out of
    /// range, and a count not divisible by three, drop the bad triangles with a warning.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        _vertices = vertices.ToArray();
        var kept = new List<int>(indices.Length);
        int bad = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)_vertices.Length || (uint)b >= (uint)_vertices.Length ||
                (uint)c >= (uint)_vertices.Length || !MathEx.IsFinite(_vertices[a]) ||
                !MathEx.IsFinite(_vertices[b]) || !MathEx.IsFinite(_vertices[c]))
            {
                bad++;
                continue;
            }
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        if (bad > 0 || indices.Length % 3 != 0)
            Log.Warning("MeshCollider " + Name + ": dropped " + (bad + (indices.Length % 3 != 0 ? 1 : 0)) +
                        " invalid triangle(s).");
        _indices = kept.ToArray();
        Changed();
    }

    internal override bool CanBeDynamic => _convex;

    internal override void CreateShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        if (_vertices.Length == 0) return;
        if (_convex)
        {
            base.CreateShapes(p, into);
            return;
        }
        if (Body?.Owner is { IsKinematic: false } && !_warnedDynamic)
        {
            _warnedDynamic = true;
            Log.Warning("MeshCollider " + Name + ": a triangle mesh cannot move by forces; make it convex " +
                        "or the body kinematic. It collides as if the body were kinematic.");
        }
        if (_indices.Length < 3) return;
        var scale = JitterConvert.SafeScale(p.Scale);
        var com = Body?.CenterOfMass ?? Vector3.Zero;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (p.Position + Vector3.Transform(_vertices[i] * scale, p.Rotation) - com).ToJ();
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create(verts, _indices, ignoreDegenerated: true);
        }
        catch (Exception ex)
        {
            Log.Warning("MeshCollider " + Name + ": the mesh was refused (" + ex.Message + ").");
            return;
        }
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }

    internal override bool TryMoveShapes(in ShapePlacement p) => _convex && base.TryMoveShapes(p);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        CreatePrimitiveFrame(scale, out center, out axis);
        var pts = new JVector[_vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (_vertices[i] * scale).ToJ();
        var hull = new PointCloudShape(pts);
        return hull;
    }
}
