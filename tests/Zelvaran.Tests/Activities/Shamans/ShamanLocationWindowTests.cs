/*
 * Loads each location's scene in a test window, puts a main camera at two places and compares the
 * captured frames. The scenes must be registered before one is loaded, and a few steps run before
 * each capture so that the fog and the view follow the camera. Spread judges each picture alone,
 * and LowerDifference judges the two against each other.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>Each location in a real window (under Xvfb), seen from the van's doors towards the hearth and from the
/// hearth back to the van: the view is no flat fill, and the two views differ. Frames are kept when ZVR_TEST_FRAMES
/// names a folder.</summary>
public sealed class ShamanLocationWindowTests : GameTest
{
    /// <summary>
    /// Takes the luminance of every fourth pixel in both directions, sorts it and subtracts the 5 %
    /// value from the 95 % value. With 1000 samples that is entry 950 less entry 50, so a few stray
    /// bright or dark pixels cannot make a flat picture pass.
    /// </summary>
    private static float Spread(Texture2D t)
    {
        var lum = new List<float>();
        for (int y = 0; y < t.Height; y += 4)
        for (int x = 0; x < t.Width; x += 4) lum.Add(t.GetPixel(x, y).Luminance);
        lum.Sort();
        return lum[(int)(lum.Count * 0.95f)] - lum[(int)(lum.Count * 0.05f)];
    }

    [Theory]
    [InlineData("aal")]
    [InlineData("kyzyl-house")]
    [InlineData("taiga-winter")]
    [InlineData("por-bazhyn")]
    [InlineData("por-bazhyn-2")]
    public void A_location_shows_its_hearth_from_the_van_and_its_van_from_the_hearth(string id)
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        ShamanScenes.RegisterAll();
        SceneManager.LoadNow(ShamanIds.LocationScene(id), SceneLoadMode.Single);
        EngineLoop.Step(0.02f);
        var location = ShamanLocation.Find(id)!;
        Assert.NotNull(location);
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        Assert.Same(camera, Camera.Main);
        var hearth = location.Hearth!.Position;
        // Four metres behind the van's origin and 1.7 m up, at eye height.
        var door = location.Van!.Position - location.Van.Forward * 4f + Vector3.UnitY * 1.7f;

        camera.Transform.Position = door;
        camera.Transform.LookAt(hearth);
        for (int i = 0; i < 5; i++) EngineLoop.Step(1f / 60f);
        Assert.True(location.FogApplied);
        var fromVan = TestWindow.Capture("shaman-" + id + "-van");
        camera.Transform.Position = hearth + new Vector3(0f, 1.7f, 4f);
        camera.Transform.LookAt(location.Van.Position + Vector3.UnitY);
        for (int i = 0; i < 5; i++) EngineLoop.Step(1f / 60f);
        var fromHearth = TestWindow.Capture("shaman-" + id + "-hearth");
        Assert.True(Spread(fromVan) > 0.05f, id + ": the view from the van is a flat fill");
        Assert.True(Spread(fromHearth) > 0.05f, id + ": the view from the hearth is a flat fill");
        Assert.True(TestWindow.LowerDifference(fromVan, fromHearth) > 0.01f, id + ": both views look alike");
    }
}
