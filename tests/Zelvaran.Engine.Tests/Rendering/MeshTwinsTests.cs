using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

/// <summary>Meshes of one content stand for each other, whichever object made them, until one changes; a mesh that
/// changes again and again stays listed once.</summary>
public sealed class MeshTwinsTests : EngineTest
{
    [Fact]
    public void Alike_meshes_share_a_twin_until_one_changes_and_a_gone_twin_hands_over()
    {
        var twins = new MeshTwins();
        var a = Primitives.CreateMesh(PrimitiveType.Cube);
        var b = Primitives.CreateMesh(PrimitiveType.Cube);
        var sphere = Primitives.CreateMesh(PrimitiveType.Sphere);
        Assert.Same(a, twins.Of(a));
        Assert.Same(a, twins.Of(b));
        Assert.Same(sphere, twins.Of(sphere));

        // Same positions, other colours: not alike.
        b.Colors = Enumerable.Repeat(new Color(1f, 0f, 0f), b.VertexCount).ToArray();
        Assert.Same(b, twins.Of(b));
        b.Colors = Array.Empty<Color>();
        Assert.Same(a, twins.Of(b));

        // The twin itself changes: the other no longer matches it.
        a.SetVertices(a.Vertices.Select(v => v * 2f).ToArray());
        Assert.Same(b, twins.Of(b));
        Assert.Same(a, twins.Of(a));

        var c = Primitives.CreateMesh(PrimitiveType.Cube);
        Assert.Same(b, twins.Of(c));
        b.Destroy();
        EngineLoop.Step(0.02f);
        Assert.Same(c, twins.Of(c));
    }

    [Fact]
    public void A_mesh_that_keeps_changing_is_listed_once()
    {
        var twins = new MeshTwins();
        var m = Primitives.CreateMesh(PrimitiveType.Cube);
        var start = m.Vertices;
        for (int i = 0; i < 500; i++)
        {
            m.SetVertices(start.Select(v => v + new Vector3(i * 0.01f, 0f, 0f)).ToArray());
            Assert.Same(m, twins.Of(m));
        }
        Assert.Equal(1, twins.Listed);
    }
}
