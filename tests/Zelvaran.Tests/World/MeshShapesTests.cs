/*
 * Checks the geometry that shape calls add to a MeshData: winding, normals, extents, triangle
 * counts and the transform applied to new points. Each test fills a fresh mesh and reads back its
 * lists, so nothing passes between tests. Behind them stands one convention: Cross(b - a, c - a)
 * points out of the visible side of triangle a, b, c. AssertFacesPointAwayFrom applies it to
 * closed shapes, while flat and sloped ones are judged by their normals.
 */
using System.Numerics;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

public class MeshShapesTests
{
    private static readonly Vector4 White = Vector4.One;

    private static void AssertFacesPointAwayFrom(MeshData m, Vector3 inside)
    {
        // An empty mesh would skip the loop below and pass with nothing checked.
        Assert.False(m.IsEmpty);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            var winding = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            // A positive dot product means outwards only while the inside point lies behind every
            // face, as it does within a convex shape.
            Assert.True(Vector3.Dot(winding, centre - inside) > 0f, $"triangle {t / 3} at {centre} faces inwards");
            Assert.True(Vector3.Dot(Vector3.Normalize(winding), m.Normals[m.Indices[t]]) > 0.999f);
        }
    }

    [Fact]
    public void An_upward_quad_winds_clockwise_seen_from_above()
    {
        var m = new MeshData();
        // South-west, north-west, north-east, south-east: clockwise on the north-up map.
        m.AddQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), White);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(2, m.TriangleCount);
    }

    /// <summary>
    /// Each name needs its case in the switch below; without one the mesh stays empty and the
    /// helper's first assertion fails.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "turned box", "beam", "cylinder", "cone", "blob" };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards(string shape)
    {
        var m = new MeshData();
        var c = new Vector3(3, 2, -5);
        switch (shape)
        {
            case "box": m.Box(c, new(2, 1, 4), White, MeshShapes.Faces.All); break;
            case "turned box": m.BoxYaw(c, new(2, 1, 4), 33f, White, MeshShapes.Faces.All); break;
            // The ends come to (2, 1, -5.5) and (4, 3, -4.5), so their midpoint c lies inside the
            // beam.
            case "beam": m.Beam(c - new Vector3(1, 1, 0.5f), c + new Vector3(1, 1, 0.5f), 0.2f, White); break;
            case "cylinder": m.Cylinder(c - new Vector3(0, 1, 0), 1.5f, 2f, 9, White, true, true); break;
            case "cone": m.Cone(c - new Vector3(0, 1, 0), 1.5f, 2f, 7, White, capBottom: true); break;
            case "blob": m.Blob(c, new(2, 1.5f, 2), White, new Random(3)); break;
        }
        AssertFacesPointAwayFrom(m, c);
    }

    [Fact]
    public void A_frame_moves_and_turns_points_and_is_restored()
    {
        var m = new MeshData();
        using (m.With(MeshShapes.Frame(new Vector3(10, 0, 0), 90f)))
            m.AddQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), White);
        m.AddTriangle(new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), White);
        // Local +Z turned by yaw 90 points east, local +X south.
        AssertNear(new Vector3(11, 0, 0), m.Positions[1]);
        // Corner (1, 0, 1) turns to (1, 0, -1) and then moves 10 east: the turn comes before the
        // move.
        AssertNear(new Vector3(11, 0, -1), m.Positions[2]);
        // Index 6 is the later triangle's first corner because the quad stores six positions,
        // three for each of its triangles.
        Assert.Equal(Vector3.Zero, m.Positions[6]);
        Assert.Equal(Matrix4x4.Identity, m.Transform);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Degenerate_triangles_are_dropped()
    {
        var m = new MeshData();
        // Three points on one line give a zero cross product, and normalising that would store
        // NaN.
        m.AddTriangle(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), White);
        m.Cone(Vector3.Zero, 1f, 1f, 6, White);
        // These are the cone's six sides; the flat triangle above must add none.
        Assert.Equal(6, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.False(float.IsNaN(n.X)));
    }

    [Theory]
    [InlineData(6f, 4f)]
    [InlineData(4f, 9f)]
    public void Roofs_cover_their_walls_and_face_up(float width, float depth)
    {
        foreach (bool hip in new[] { false, true })
        {
            var m = new MeshData();
            if (hip) m.HipRoof(width, depth, 2f, 0.4f, White);
            else m.GableRoof(width, depth, 2f, 0.4f, White, White);
            var (min, max) = m.Bounds();
            Assert.True(min.X <= -width / 2f && max.X >= width / 2f, "roof narrower than the walls");
            Assert.True(min.Z <= -depth / 2f && max.Z >= depth / 2f, "roof shorter than the walls");
            Assert.Equal(2f, max.Y, 3);
            // Every sloped face (not gable ends or undersides) faces up.
            int upward = 0;
            foreach (var n in m.Normals) if (n.Y > 0.2f) upward++;
            // Twelve is two slopes of two triangles with three corners each, counted by stored
            // normals rather than faces.
            Assert.True(upward >= 12, "expected the roof slopes to face up");
        }
    }

    [Fact]
    public void A_ribbon_follows_the_ground_and_faces_up_in_either_direction()
    {
        foreach (var pts in new[] { new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10) },
                     new[] { new Vector2(10, 10), new Vector2(10, 0), new Vector2(0, 0) } })
        {
            var m = new MeshData();
            m.Ribbon(pts, 3f, (x, z) => x * 0.1f, 0.02f, White);
            Assert.Equal(4, m.TriangleCount);
            // The path runs both ways because reversing it swaps the ribbon's left and right
            // edges, which would flip the winding. On this 0.1 slope the true normal has Y of
            // about 0.995.
            Assert.All(m.Normals, n => Assert.True(n.Y > 0.9f));
            foreach (var p in m.Positions) Assert.Equal(p.X * 0.1f + 0.02f, p.Y, 4);
        }
    }
}
