using System.Numerics;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

/// <summary>The town's geometry that the menu makes ahead on a thread of its own is the geometry a build makes on
/// the spot, and it is handed to one build only.</summary>
public class TownGeometryTests
{
    [Fact]
    public void GeometryMadeAheadOnAnotherThreadIsTheGeometryMadeHereAndIsTakenOnce()
    {
        TownPrebuild.Start();
        Assert.True(TownPrebuild.IsPending);
        var ahead = TownPrebuild.Take();
        Assert.False(TownPrebuild.IsPending);
        var here = TownGeometry.Make();

        Assert.NotEmpty(here.Surfaces);
        Assert.NotEmpty(here.Structures);
        Assert.NotEmpty(here.WinterOnly);
        Assert.Equal(Describe(here.Surfaces), Describe(ahead.Surfaces));
        foreach (var (a, b) in new[] { (ahead.Structures, here.Structures), (ahead.WinterOnly, here.WinterOnly) })
        {
            Assert.Equal(b.Select(s => (s.Group, s.Name, s.Origin, s.Yaw)), a.Select(s => (s.Group, s.Name, s.Origin, s.Yaw)));
            for (int i = 0; i < b.Count; i++)
            {
                Assert.Equal(Describe(b[i].Parts), Describe(a[i].Parts));
                Assert.Equal(b[i].Colliders, a[i].Colliders);
                Assert.Equal(b[i].Cylinders, a[i].Cylinders);
                Assert.Equal(b[i].Anchors, a[i].Anchors);
            }
        }
        // Every part that draws has its renderer mesh made with it, from its own triangles.
        var drawn = ahead.Surfaces.Concat(ahead.Structures.Concat(ahead.WinterOnly).SelectMany(s => s.Parts))
            .Where(p => !p.Mesh.IsEmpty).ToList();
        Assert.Equal(drawn.Count, ahead.Meshes.Count);
        Assert.All(drawn, p =>
        {
            var mesh = ahead.Meshes[p];
            Assert.Equal((p.Name, p.Mesh.VertexCount), (mesh.Name, mesh.VertexCount));
            Assert.Equal(p.Mesh.Indices, mesh.GetTriangles(0));
        });
        // Nothing is left made ahead: the next build makes its own, not a copy handed twice.
        Assert.NotSame(ahead, TownPrebuild.Take());
    }

    /// <summary>A start-up while the geometry is still being made (a game that left the menu for no town) stops that
    /// make before it returns, so that it neither runs nor allocates beside the next game.</summary>
    [Fact]
    public void AStartUpStopsAMakeStillUnderWayBeforeItReturns()
    {
        TownPrebuild.Start();
        var making = TownPrebuild.Making!;
        TownPrebuild.ResetStatics();

        Assert.False(TownPrebuild.IsPending);
        Assert.True(making.IsCompleted);
        Assert.True(making.IsCanceled, making.Status.ToString());
    }

    /// <summary>Every part's names, material, boxes and a fingerprint of each mesh's every vertex.</summary>
    private static List<string> Describe(IEnumerable<TownMeshPart> parts) =>
        parts.Select(p => $"{p.Group}/{p.Name}/{p.Material}/{p.Solid} mesh {Fingerprint(p.Mesh)} " +
                          $"collides {(p.CollisionMesh == null ? "-" : Fingerprint(p.CollisionMesh))} " +
                          string.Join(";", p.Boxes)).ToList();

    private static string Fingerprint(MeshData m)
    {
        var hash = new HashCode();
        foreach (var v in m.Positions) hash.Add(v);
        foreach (var v in m.Normals) hash.Add(v);
        foreach (var c in m.Colors) hash.Add(c);
        foreach (int i in m.Indices) hash.Add(i);
        return $"{m.VertexCount}v {m.TriangleCount}t #{hash.ToHashCode():x8}";
    }
}
