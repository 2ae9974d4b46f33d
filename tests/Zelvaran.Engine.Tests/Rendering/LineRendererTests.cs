/*
 * Checks the geometry and colours that line and billboard renderers hand to the renderer, without
 * opening a window. Collect takes a camera and adds draw items to a list, and the tests read the
 * mesh, world matrix and overrides of the single item. Both shapes turn towards the camera, so the
 * result depends on where it stands or looks.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class LineRendererTests : EngineTest
{
    private static Camera MakeCamera()
    {
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void ClosedLocalLineRepeatsItsFirstPointInWorldSpace()
    {
        var go = new GameObject("Strap");
        go.Transform.Position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        // Four points and the closing copy of the first make five. The object stands at x = 10, so
        // local (1, 0, 0) comes out as (11, 0, 0).
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0) });

        var w = line.WorldPoints();
        Assert.Equal(5, w.Length);
        Assert.Equal(new Vector3(10, 0, 0), w[0]);
        Assert.Equal(w[0], w[^1]);
        Assert.Equal(new Vector3(11, 0, 0), w[1]);
    }

    [Fact]
    public void RibbonHasTheWidthInMetresAlongTheLineAndFacesTheCamera()
    {
        var cam = MakeCamera();
        var line = new GameObject("Rope").AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0.04f;
        line.SetPositions(new[] { new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0) });
        var items = new List<DrawItem>();
        line.Collect(cam, items);

        var item = Assert.Single(items);
        var v = item.Mesh.Vertices;
        // Each point of the line gives two neighbouring vertices, one per edge of the ribbon, so
        // point i owns vertices 2i and 2i + 1.
        Assert.Equal(0.2f, Vector3.Distance(v[0], v[1]), 4);
        // The middle point is halfway along the line, so its width is (0.2 + 0.04) / 2 = 0.12.
        Assert.Equal(0.12f, Vector3.Distance(v[2], v[3]), 4);
        Assert.Equal(0.04f, Vector3.Distance(v[4], v[5]), 4);
        // Seen from the camera each triangle is clockwise: its normal points at the camera.
        var tris = item.Mesh.Triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var n = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
            Assert.True(Vector3.Dot(n, cam.Transform.Position - v[tris[t]]) > 0f);
        }
    }

    [Fact]
    public void TooFewPointsDrawNothing()
    {
        var line = new GameObject("Dot").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero });
        var items = new List<DrawItem>();
        line.Collect(MakeCamera(), items);
        // One point makes no segment, so not even an empty draw item may be added.
        Assert.Empty(items);
        line.SetPosition(5, Vector3.One); // out of range: ignored
        // Writing to index 5 must not grow the line to six points.
        Assert.Equal(1, line.PositionCount);
    }
}

/// <summary>
/// Collects one billboard for a camera turned to look along +X, and checks its tint, width and
/// facing.
/// </summary>
public class BillboardTests : EngineTest
{
    [Fact]
    public void BillboardTurnsToTheCameraAndTintsItsMaterial()
    {
        var camGo = new GameObject("Cam");
        camGo.Transform.EulerAngles = new Vector3(0, 90, 0);
        var cam = camGo.AddComponent<Camera>();
        var material = new Material(Shader.Sprite) { Color = new Color(1f, 1f, 1f, 0.5f) };
        var b = new GameObject("Marker").AddComponent<BillboardRenderer>();
        b.SharedMaterial = material;
        b.Color = new Color(1f, 0f, 0f);
        b.Size = new Vector2(2f, 1f);
        var items = new List<DrawItem>();
        b.Collect(cam, items);

        var item = Assert.Single(items);
        // Tint and material colour multiply: opaque red times half-clear white gives red at alpha
        // 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), item.Overrides!.ColorOf(material, Shader.BaseColor));
        // The product goes into the item's overrides, since writing it to the shared material
        // would tint its other users too.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), material.Color);
        // The quad's front (−Z) faces the camera looking along +X: its right runs along −Z, 2 m wide.
        var right = Vector3.TransformNormal(Vector3.UnitX, item.World);
        // TransformNormal ignores the translation, so the length is the unit X axis scaled by the
        // width of 2.
        Assert.Equal(2f, right.Length(), 3);
        // 0.999 allows the axis to be off by about 2.5°.
        Assert.True(Vector3.Dot(Vector3.Normalize(right), -Vector3.UnitZ) > 0.999f);
    }
}
