/*
 * Checks mesh data on the CPU: the built-in primitives, the validation of triangles and vertices,
 * recalculated normals, sub-meshes, the change counter and blend shapes. Most tests start from
 * `Primitives.CreateMesh`, change the mesh and read its arrays back. Refused input shows as a
 * false result or unchanged data, not as an exception, so the tests check what the mesh still
 * holds afterwards.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class MeshTests : EngineTest
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    public void PrimitivesHaveTheirSizeAndFaceOutwardWithClockwiseFronts(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Primitives.CreateMesh(type);
        var size = mesh.Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.Triangles;
        Assert.NotEmpty(tris);
        // One normal per vertex, so the loop below can index both arrays with the same triangle
        // entries.
        Assert.Equal(v.Length, n.Length);
        for (int t = 0; t < tris.Length; t += 3)
        {
            // The cross product of two edges points to the side the winding faces. For (0,0,0),
            // (0,1,0), (1,0,0) it is (0,0,−1), the side from which those corners run clockwise.
            var face = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
            var expected = n[tris[t]] + n[tris[t + 1]] + n[tris[t + 2]];
            // Above zero means less than 90° between the face and the sum of its corner normals,
            // which leaves room for smooth shading on curved shapes. A triangle without area gives
            // 0 and fails as well.
            Assert.True(Vector3.Dot(face, expected) > 0f, $"{type} triangle {t / 3} winds the wrong way");
        }
    }

    [Fact]
    public void QuadFacesACameraLookingAlongPlusZ()
    {
        var n = Primitives.CreateMesh(PrimitiveType.Quad).Normals;
        Assert.All(n, normal => Assert.Equal(-Vector3.UnitZ, normal));
    }

    /// <summary>
    /// Two indices do not make a triangle. With three vertices the valid indices are 0 to 2, so 3
    /// and −1 both fall outside.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "not whole triangles")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void BadTriangleListsAreRefusedAndTheOldOnesKept(int[] indices, string message)
    {
        var logged = new List<string>();
        // The reason for a refusal is only reported through the log, so the messages are collected
        // to be checked at the end.
        Log.MessageReceived += (m, _, _) => logged.Add(m);
        var mesh = new Mesh("m") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        Assert.True(mesh.SetTriangles(new[] { 0, 1, 2 }));

        Assert.False(mesh.SetTriangles(indices));

        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        Assert.Contains(logged, l => l.Contains(message));
    }

    [Fact]
    public void ShrinkingTheVerticesDropsTrianglesAndAttributesThatNoLongerFit()
    {
        var mesh = Primitives.CreateMesh(PrimitiveType.Quad);
        // Two vertices cannot carry the quad's triangles, and its normals and texture coordinates
        // no longer match the count, so all three are emptied.
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX });
        Assert.Empty(mesh.Triangles);
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.Uv);
    }

    [Fact]
    public void SixteenBitMeshesRefuseMoreThan65535Vertices()
    {
        // One vertex over the limit, the smallest array that must be refused.
        var big = new Vector3[Mesh.MaxVerticesFor16BitIndices + 1];
        var mesh = new Mesh("big");
        mesh.SetVertices(big);
        // The array is refused as a whole, not cut down to the limit.
        Assert.Equal(0, mesh.VertexCount);

        mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(big);
        Assert.Equal(big.Length, mesh.VertexCount);
        mesh.IndexFormat = IndexFormat.UInt16;
        // Switching back is refused while the mesh holds more vertices than 16-bit indices can
        // reach.
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
    }

    [Fact]
    public void RecalculatedNormalsFollowTheWinding()
    {
        var mesh = new Mesh("tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        mesh.SetTriangles(new[] { 0, 1, 2 });
        mesh.RecalculateNormals();
        // Clockwise seen from −Z: the front looks towards −Z.
        Assert.All(mesh.Normals, normal => Assert.Equal(-Vector3.UnitZ, normal));
        // The corners span 0 to 1 in X and Y and lie flat in Z: centre (0.5, 0.5, 0), size (1, 1,
        // 0).
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), mesh.Bounds);
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTriangles()
    {
        var mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        var all = mesh.Triangles;
        // Raised before index 1 is used, since an index equal to the count is refused, as the last
        // assertion shows with 2.
        mesh.SubMeshCount = 2;
        // The first six indices are two whole triangles. `Triangles` joins the parts in sub-mesh
        // order, so the split adds up to the old list.
        mesh.SetTriangles(all[..6], 0);
        mesh.SetTriangles(all[6..], 1);
        Assert.Equal(all[..6], mesh.GetTriangles(0));
        Assert.Equal(all[6..], mesh.GetTriangles(1));
        Assert.Equal(all, mesh.Triangles);
        Assert.False(mesh.SetTriangles(all, 2));
    }

    [Fact]
    public void ChangesBumpTheVersionSoTheGpuCopyIsRefreshed()
    {
        var mesh = Primitives.CreateMesh(PrimitiveType.Quad);
        int v0 = mesh.Version;
        mesh.Colors = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        Assert.NotEqual(v0, mesh.Version);
        // Another array length is refused and changes nothing seen.
        mesh.Colors = new[] { Color.Blue };
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
    }
}

/// <summary>
/// Covers blend shapes through the renderer: weights belong to the `MeshRenderer`, shapes to the
/// mesh. `DrawnMesh` is the shared mesh itself while the weight is zero and a separate, deformed
/// one otherwise.
/// </summary>
public class BlendShapeTests : EngineTest
{
    [Fact]
    public void BlendShapeMovesTheDrawnMeshByItsWeightOnly()
    {
        var closed = Primitives.CreateMesh(PrimitiveType.Quad);
        var open = Primitives.CreateMesh(PrimitiveType.Quad);
        // The target is the quad at double size, so each vertex moves by its own rest position:
        // weight 50 gives 1.5 times the rest position, weight 100 gives 2 times.
        open.Vertices = open.Vertices.Select(v => v * 2f).ToArray();
        Assert.True(closed.AddBlendShapeTowards("Open", open));
        Assert.Equal(0, closed.GetBlendShapeIndex("Open"));

        var r = new GameObject("Palm").AddComponent<MeshRenderer>();
        r.Mesh = closed;
        Assert.Same(closed, r.DrawnMesh);
        r.SetBlendShapeWeight(0, 50f);
        var half = r.DrawnMesh!.Vertices;
        var rest = closed.Vertices;
        for (int i = 0; i < rest.Length; i++) Assert.Equal(rest[i] * 1.5f, half[i]);
        // Out of range on purpose: the weight is held at 100, so the shape stops at its target.
        r.SetBlendShapeWeight(0, 250f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        Assert.Equal(rest[0] * 2f, r.DrawnMesh!.Vertices[0]);
        Assert.Equal(rest, closed.Vertices); // the shared mesh itself never changes
        r.SetBlendShapeWeight(0, 0f);
        Assert.Same(closed, r.DrawnMesh);
    }

    [Fact]
    public void ShapesThatDoNotMatchAreRefused()
    {
        var m = Primitives.CreateMesh(PrimitiveType.Quad);
        // A shape needs one offset per vertex; three do not fit the quad, and neither does a
        // cube's vertex count.
        Assert.False(m.AddBlendShape("bad", new System.Numerics.Vector3[3]));
        Assert.False(m.AddBlendShapeTowards("bad", Primitives.CreateMesh(PrimitiveType.Cube)));
        Assert.Equal(0, m.BlendShapeCount);
        var r = new GameObject("x").AddComponent<MeshRenderer>();
        r.Mesh = m;
        r.SetBlendShapeWeight(0, 50f); // no such shape: ignored
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
    }
}
