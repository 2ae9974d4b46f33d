/*
 * Checks the camera's projection maths and view culling against points whose answers can be worked
 * out by hand, without drawing a frame. An unturned camera looks along +Z. Screen points are in
 * pixels with y upwards, and their Z is the depth in front of the camera, negative behind it. The
 * later tests cover the choice of main camera, a slanted near plane, the layer mask, and the six
 * frustum planes taken from the view-projection matrix.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class CameraMathTests : EngineTest
{
    /// <summary>
    /// The tag makes the camera a candidate for Camera.Main, which the main camera test relies on.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void WorldToScreenPutsPlusXOnTheRightAndReportsDepth()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        // The camera stands at z = −10, so the origin has depth 10 and z = −12 lies 2 behind it,
        // giving −2.
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -12));

        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y, "screen y grows upwards");
        Assert.Equal(-2f, behind.Z, 4);
    }

    [Fact]
    public void TurnedCameraSeesWhatIsAheadOfIt()
    {
        // Yaw 90° turns +Z towards +X.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        var ahead = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.Equal(Screen.Width / 2f, ahead.X, 2);
        Assert.Equal(5f, ahead.Z, 4);
        // Facing +X, world −Z is on the right.
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 0, -1)).X > ahead.X);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(1500f, 900f)]
    [InlineData(960f, 540f)]
    public void ScreenPointRaysPassThroughWhatProjectsThere(float x, float y)
    {
        var cam = MakeCamera(new Vector3(1, 2, -5), new Vector3(10, 20, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // The distance 7 is arbitrary: a point anywhere along the ray in front of the camera must
        // project back to the same pixel.
        var point = ray.GetPoint(7f);
        var back = cam.WorldToScreenPoint(point);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);

        // Here z is the depth along the view axis, not the distance along the ray, so it must come
        // back as 4 even for a pixel far from the centre.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, 4f));
        Assert.Equal(4f, cam.WorldToScreenPoint(world).Z, 3);
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledTaggedOne()
    {
        Assert.Null(Camera.Main);
        var untagged = new GameObject("a").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        // Disabling the first camera must hand the role to the second at once; the untagged camera
        // is older than both but never qualifies.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        Assert.NotSame(untagged, Camera.Main);
    }

    [Fact]
    public void ObliqueNearPlaneClipsAtTheGivenPlane()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Keep what lies beyond z = 3 in camera space: plane z − 3 = 0.
        var plane = new Vector4(0, 0.3f, 1, -3);
        // The camera is unturned at the origin, so camera space and world space agree and the
        // world points below can be tested against the same plane.
        cam.ProjectionMatrix = cam.CalculateObliqueMatrix(plane);

        // The points satisfy 0.3y + z = 3, so the plane leans with y: for (0.5, −10, 6) the sum is
        // −3 + 6 = 3.
        foreach (var p in new[] { new Vector3(0, 0, 3), new Vector3(0.5f, -10f, 6f), new Vector3(-1, 1, 2.7f) })
        {
            Assert.Equal(0f, Vector3.Dot(p, new Vector3(plane.X, plane.Y, plane.Z)) + plane.W, 3);
            var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjection);
            // Clip depth runs from −1 to 1, so a point on the new near plane must land at −1.
            Assert.Equal(-1f, clip.Z / clip.W, 3);
        }
        var beyond = Vector4.Transform(new Vector4(0, 0, 5, 1), cam.ViewProjection);
        Assert.InRange(beyond.Z / beyond.W, -1f, 1f);
    }

    [Fact]
    public void CullingMaskSelectsRenderLayers()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.CullingMask = ~(1 << 31);
        Assert.True(cam.SeesLayer(0));
        Assert.False(cam.SeesLayer(31));
        // C# masks an int shift count to five bits, so 1 << 32 equals 1 << 0. Without a range
        // check layer 32 would pass as layer 0, whose bit is set here.
        Assert.False(cam.SeesLayer(32));
    }
}

/// <summary>
/// Culls boxes against the planes of a default camera at the origin. The planes come from the
/// view-projection matrix, so boxes are given in world space, and one that is partly inside must
/// count as seen.
/// </summary>
public class FrustumTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(0f, 0f, 2000f, false)] // beyond the far plane
    [InlineData(100f, 0f, 10f, false)] // far to the right
    [InlineData(6.5f, 0f, 10f, true)] // straddles the right edge
    public void BoxesOutsideTheViewAreSkipped(float x, float y, float z, bool seen)
    {
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        Frustum.Set(cam.ViewProjection, planes);
        var box = new Bounds(new System.Numerics.Vector3(x, y, z), new System.Numerics.Vector3(2f));
        Assert.Equal(seen, Frustum.Overlaps(planes, box));
    }
}
