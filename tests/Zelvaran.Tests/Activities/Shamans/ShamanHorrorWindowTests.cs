using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror location in a real window (under Xvfb): dark but for the headlamp's pool of light and the van's
/// warm lamp, and the hand mirror held up, showing the spirit's apparition standing behind the player while the same
/// apparition in front of him is not seen. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanHorrorWindowTests : GameTest
{
    private const string LocationId = "por-bazhyn-2";
    private static readonly Color GhostColour = new(0.2f, 1f, 0.35f);

    private static float MeanLuminance(Texture2D t, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = t.Width;
        if (y1 < 0) y1 = t.Height;
        float sum = 0f;
        int n = 0;
        for (int y = y0; y < y1; y += 3)
        for (int x = x0; x < x1; x += 3)
        {
            sum += t.GetPixel(x, y).Luminance;
            n++;
        }
        return sum / Math.Max(1, n);
    }

    private static float Warmth(Texture2D t)
    {
        float sum = 0f;
        for (int y = 0; y < t.Height; y += 3)
        for (int x = 0; x < t.Width; x += 3)
        {
            var p = t.GetPixel(x, y);
            sum += p.R - p.B;
        }
        return sum;
    }

    private static int GhostPixels(Texture2D t, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y += 2)
        for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x1); x += 2)
        {
            var p = t.GetPixel(x, y);
            if (p.G > 0.45f && p.G > p.R * 2f && p.G > p.B * 1.6f) n++;
        }
        return n;
    }

    private sealed class PaleGhosts : IShamanMirrorCatalog
    {
        public Material? MirrorMaterial { get; } = new(Shader.Mirror, "MirrorTemplate") { Color = Color.White };

        public GameObject? NewGhost(byte kind)
        {
            var ghost = new GameObject("Ghost");
            var body = Primitives.Create(PrimitiveType.Capsule, new Material(Shader.Unlit, "GhostBody") { Color = GhostColour }, "Body");
            body.Transform.SetParent(ghost.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            body.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
            return ghost;
        }

        public void ShowAtOnce(GameObject ghost) { }
    }

    [Fact]
    public void The_dark_location_shows_the_headlamp_and_the_van_lamp_and_the_held_mirror_shows_what_the_eye_does_not()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        ShamanScenes.RegisterAll();
        SceneManager.LoadNow(ShamanIds.LocationScene(LocationId), SceneLoadMode.Single);
        EngineLoop.Step(0.02f);
        var location = ShamanLocation.Find(LocationId)!;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.1f;
        sun.Transform.Rotation = MathEx.FromEuler(50f, 30f, 0f);
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        var hearth = location.Hearth!.Position;
        var van = location.Van!;
        // Out on the open ground before the shelter's porch, looking to the hearth.
        camera.Transform.Position = van.Position - van.Forward * 8f + Vector3.UnitY * 1.7f;
        camera.Transform.LookAt(hearth + Vector3.UnitY);
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        var day = TestWindow.Capture("horror-before");

        var lighting = new HorrorLighting();
        lighting.TakeOver(camera, location.Lights, van, new ShamanConfig());
        lighting.Apply(HorrorThreat.Watching);
        var dark = TestWindow.Capture("horror-dark-hearth");
        int w = dark.Width, h = dark.Height;
        Assert.True(MeanLuminance(dark) < 0.6f * MeanLuminance(day), $"dark {MeanLuminance(dark)} day {MeanLuminance(day)}");
        float pool = MeanLuminance(dark, w * 2 / 5, h / 4, w * 3 / 5, h / 2);
        float rim = MeanLuminance(dark, 0, h / 4, w / 6, h / 2);
        Assert.True(pool > 1.3f * rim, $"the headlamp's pool {pool} against the rim {rim}");

        // The van seen from behind its open doors, inside the shelter's bay, with and without its lamp.
        camera.Transform.Position = van.Position - van.Forward * 3.2f + Vector3.UnitY * 1.6f;
        camera.Transform.LookAt(van.Position + Vector3.UnitY * 1.2f);
        lighting.VanLamp!.Enabled = false;
        var unlit = TestWindow.Capture("horror-van-unlit");
        lighting.VanLamp.Enabled = true;
        var lit = TestWindow.Capture("horror-van-lamp");
        Assert.True(Warmth(lit) > Warmth(unlit) + 50f, $"warm lamp {Warmth(lit)} against {Warmth(unlit)}");

        // The mirror held up in the hunt: the spirit before the player is not seen, the one behind him is, in the glass.
        var mirrorProp = location.Props.First(p => p != null && p.ToolId == ShamanIds.Mirror)!;
        var view = new ShamanHorrorAudioTests.FakeView { Threat = HorrorThreat.Hunting, Held = mirrorProp };
        var mirror = mirrorProp.GameObject.AddComponent<ShamanMirrorReflection>();
        mirror.Configure(view, mirrorProp, new PaleGhosts());
        camera.Transform.Position = hearth + new Vector3(0f, 1.7f, 6f);
        camera.Transform.LookAt(hearth + Vector3.UnitY * 1.7f);
        view.Spirit = camera.Transform.Position + camera.Transform.Forward * 4f - Vector3.UnitY * 1.7f;
        var before = TestWindow.Capture("horror-mirror-spirit-ahead");
        Assert.True(mirror.IsRendering);
        Assert.Equal(0, GhostPixels(before, 0, 0, w, h));

        // Behind and to the right, where the glass held to the right of the eyes looks.
        view.Spirit = camera.Transform.TransformPoint(new Vector3(1.1f, -1.7f, -2.4f));
        var behind = TestWindow.Capture("horror-mirror-spirit-behind");
        var glass = mirror.Glass.Renderer!.Transform.TransformPoint(mirror.Glass.Bounds.Center);
        var at = camera.WorldToScreenPoint(glass);
        int cx = (int)at.X, cy = (int)at.Y;
        int inGlass = GhostPixels(behind, cx - w / 8, cy - h / 5, cx + w / 8, cy + h / 5);
        Assert.True(inGlass > 20, $"apparition pixels in the glass: {inGlass} (glass at {at})");
        Assert.Equal(0, GhostPixels(behind, 0, 0, cx - w / 8, h));

        view.Held = null;
        var released = TestWindow.Capture("horror-mirror-let-go");
        Assert.False(mirror.IsRendering);
        Assert.Equal(0, GhostPixels(released, 0, 0, w, h));
        lighting.Restore();
    }
}
