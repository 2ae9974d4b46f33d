/*
 * Draws real frames through the `WindowTest` helpers and checks single pixels, covering fog,
 * overrides, render textures, sky, particles, post-processing, camera callbacks, mirrored views
 * and read-back. A test sets up a scene and a camera, calls `DrawFrame`, then finds the pixel to
 * check with `Project` or by a fixed place in the picture. `Project` uses the main camera as it
 * stands at the time of the call, so a frame must be checked before that camera changes. Cameras
 * drawn on demand are disabled and rendered from `RenderOnUpdate` during the frame, or by a direct
 * `Render` call.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class SceneWindowTests : WindowTest
{
    /// <summary>
    /// Returns the renderer rather than the object, since the tests go on to change overrides,
    /// shadow casting and visibility; the object is still reachable through it.
    /// </summary>
    private static MeshRenderer Cube(Material m, Vector3 position, float scale = 1f)
    {
        var go = Primitives.Create(PrimitiveType.Cube, m);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void FogTurnsAFarObjectTowardsTheFogColour()
    {
        MakeCamera(Vector3.Zero, fov: 40f);
        var white = new Material(Shader.Unlit) { Color = Color.White };
        Cube(white, new Vector3(-0.6f, 0, 3f), 0.5f);
        Cube(white, new Vector3(6f, 0, 30f), 5f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0f, 0f, 1f);
        RenderSettings.FogStartDistance = 2f;
        RenderSettings.FogEndDistance = 42f;

        var frame = DrawFrame();
        // The points lie on the faces turned to the camera: 3 − 0.25 = 2.75 for the near cube and
        // 30 − 2.5 = 27.5 for the far one.
        var nearPx = Project(new Vector3(-0.6f, 0, 2.75f), frame);
        var farPx = Project(new Vector3(6f, 0, 27.5f), frame);

        // Near cube: ~2.9 m, 2 % fogged. Far cube: ~28 m, about 65 % fogged.
        float nearFog = 1f - RenderSettings.FogFactor(2.9f);
        // The distance is measured along the line of sight, √(6² + 27.5²) ≈ 28.15, not as depth.
        // The fogged share is (28.2 − 2) / (42 − 2) ≈ 0.655.
        float farFog = 1f - RenderSettings.FogFactor(28.2f);
        // White fading to pure blue loses red and green by the fogged share and keeps blue at 1;
        // the far cube comes to about (0.35, 0.35, 1).
        LitCubeWindowTests.AssertNear(new Color(1 - nearFog, 1 - nearFog, 1f), nearPx, 0.08f);
        LitCubeWindowTests.AssertNear(new Color(1 - farFog, 1 - farFog, 1f), farPx, 0.08f);
        Assert.True(farPx.R < nearPx.R - 0.4f, $"far {farPx} should be much bluer than near {nearPx}");

        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.05f;
        frame = DrawFrame();
        // (0.05 · 28.2)² ≈ 1.99 and e^−1.99 ≈ 0.14, so about 86 % is fog. The linear distances set
        // above play no part in this mode.
        float expFog = 1f - RenderSettings.FogFactor(28.2f);
        LitCubeWindowTests.AssertNear(new Color(1 - expFog, 1 - expFog, 1f), Project(new Vector3(6f, 0, 27.5f), frame), 0.08f);
    }

    [Fact]
    public void OverrideColoursOneRendererAndNotItsTwin()
    {
        MakeCamera(new Vector3(0, 0, -4));
        var shared = new Material(Shader.Unlit) { Color = new Color(0.2f, 0.8f, 0.2f) };
        var left = Cube(shared, new Vector3(-1, 0, 0));
        var right = Cube(shared, new Vector3(1, 0, 0));
        left.Overrides.SetColor(Shader.BaseColor, new Color(0.9f, 0.1f, 0.6f));

        var frame = DrawFrame();

        // The cubes are one unit wide and centred on z = 0, so the faces seen from z = −4 lie at z
        // = −0.5.
        LitCubeWindowTests.AssertNear(new Color(0.9f, 0.1f, 0.6f), Project(new Vector3(-1, 0, -0.5f), frame));
        LitCubeWindowTests.AssertNear(new Color(0.2f, 0.8f, 0.2f), Project(new Vector3(1, 0, -0.5f), frame));
        Assert.Equal(new Color(0.2f, 0.8f, 0.2f), shared.Color);

        // A body that only casts shadows is not seen itself; hidden for a reason, it is not drawn either.
        left.ShadowCasting = ShadowCastingMode.ShadowsOnly;
        right.Hide("spectating");
        frame = DrawFrame();
        // Black is the background, which shows where neither cube is drawn.
        LitCubeWindowTests.AssertNear(Color.Black, Project(new Vector3(-1, 0, -0.5f), frame));
        LitCubeWindowTests.AssertNear(Color.Black, Project(new Vector3(1, 0, -0.5f), frame));
    }

    [Fact]
    public void RenderTextureShowsWhatTheSecondCameraSees()
    {
        // A second camera, on its own layer, looks at a red cube the main camera cannot see.
        const int hiddenLayer = 31;
        // The steps are linked: the second camera fills this texture, the quad's material shows
        // it, and the main camera draws the quad.
        var rt = new RenderTexture(64, 64);
        var second = new GameObject("Mirror camera");
        second.Transform.Position = new Vector3(50, 0, -3);
        var cam2 = second.AddComponent<Camera>();
        cam2.ClearFlags = CameraClearFlags.SolidColor;
        cam2.BackgroundColor = new Color(0f, 0f, 0.5f);
        // Layer 31 is the sign bit of the int mask. The shift gives a negative number with just
        // that bit set, and the complement used for the main camera has the other 31 bits.
        cam2.CullingMask = 1 << hiddenLayer;
        cam2.TargetTexture = rt;
        cam2.Enabled = false; // drawn on demand only
        var red = Cube(new Material(Shader.Unlit) { Color = Color.Red }, new Vector3(50, 0, 0));
        red.GameObject.Layer = hiddenLayer;
        // Placed up and to the right of the red cube, so a picture flipped either way would put it
        // in the wrong corner.
        var green = Cube(new Material(Shader.Unlit) { Color = Color.Green }, new Vector3(51, 1, 0), 0.5f);
        green.GameObject.Layer = hiddenLayer;

        var main = MakeCamera(new Vector3(0, 0, -2));
        // Keeps the main camera from drawing the cubes directly, so red or green on the screen can
        // only have come through the texture.
        main.CullingMask = ~(1 << hiddenLayer);
        var screen = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit) { MainTexture = rt });
        screen.Transform.LocalScale = new Vector3(2, 2, 1);
        // Render on demand from a component's update, like a mirror does.
        var trigger = new GameObject("Trigger").AddComponent<RenderOnUpdate>();
        // The component's update runs inside `DrawFrame`, before the main camera's picture is
        // finished, so the texture is filled in the same frame that shows it.
        trigger.Target = cam2;

        var frame = DrawFrame();

        // The quad's centre shows the red cube seen by the second camera; its corner shows that camera's background.
        LitCubeWindowTests.AssertNear(Color.Red, Project(new Vector3(0, 0, 0), frame));
        // The quad is scaled to 2 units and spans −1 to 1, so 0.9 is close to its corner.
        LitCubeWindowTests.AssertNear(new Color(0f, 0f, 0.5f), Project(new Vector3(0.9f, 0.9f, 0), frame));
        var readBack = Window.ReadPixels(rt)!;
        Assert.Equal(64, readBack.Width);
        LitCubeWindowTests.AssertNear(Color.Red, readBack.GetPixel(32, 32));
        // Up and right in the second camera's view stay up and right on the quad.
        LitCubeWindowTests.AssertNear(Color.Green, Project(new Vector3(0.58f, 0.58f, 0), frame));
    }

    [Fact]
    public void SkyIsBlueAboveTheHorizonWithTheSunDiscAndGroundBelow()
    {
        var cam = MakeCamera(Vector3.Zero, fov: 90f);
        cam.ClearFlags = CameraClearFlags.Skybox;
        RenderSettings.Skybox = SkyMaterials.CreateProcedural();
        // Sun low ahead and up: light travels back and down towards the camera.
        MakeSun(new Vector3(0, -0.3f, -1f));

        var frame = DrawFrame();
        // Pixel rows count from the bottom, so `Height - 3` is near the top of the picture and row
        // 3 near the ground.
        var high = frame.GetPixel(Width / 2, Height - 3);
        var low = frame.GetPixel(Width / 2, 3);
        // The sun appears opposite to the direction its light travels, hence (0, 0.3, 1). The
        // camera is at the origin, so the factor 100 only moves the point along the same line of
        // sight and does not change the pixel.
        var sunPx = Project(new Vector3(0, 0.3f, 1f) * 100f, frame);

        Assert.True(high.B > high.R + 0.1f, "sky above is blue: " + high.ToHex());
        Assert.True(low.Luminance < high.Luminance, $"ground {low.ToHex()} darker than sky {high.ToHex()}");
        Assert.True(sunPx.Luminance > 0.95f, "sun disc " + sunPx.ToHex());
    }

    [Fact]
    public void ParticlesDrawAsBillboardsFacingTheCamera()
    {
        MakeCamera(new Vector3(0, 0, -5));
        var go = new GameObject("Sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Point;
        // With no speed and a point shape the particle stays at the origin, in the middle of the
        // picture, even if frames advance it.
        ps.StartSpeed = 0f;
        ps.StartSize = 1.5f;
        ps.StartLifetime = 10f;
        ps.StartColor = new Color(1f, 0.6f, 0.2f);
        ps.SharedMaterial = new Material(Shader.Additive);
        ps.Emit(1);

        var frame = DrawFrame();
        var centre = frame.GetPixel(Width / 2, Height / 2);
        // The soft dot is brightest in its middle and fades out towards its rim.
        LitCubeWindowTests.AssertNear(new Color(1f, 0.6f, 0.2f), centre, 0.1f);
        // A size of 1.5 reaches 0.75 from the centre, so 0.6 is still on the billboard, four
        // fifths of the way out, where the dot must already have faded below half.
        var rim = Project(new Vector3(0.6f, 0, 0), frame);
        Assert.True(rim.Luminance < centre.Luminance * 0.5f, $"rim {rim.ToHex()} centre {centre.ToHex()}");
    }

    [Fact]
    public void PostPassAppliesSaturationExposureAndVignetteKeepingThePictureUpright()
    {
        var cam = MakeCamera(new Vector3(0, 0, -2));
        var red = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit) { Color = new Color(0.6f, 0.1f, 0.1f) });
        // Large enough to fill the view, so the corner pixels read for the vignette show the same
        // red as the reference pixel.
        red.Transform.LocalScale = new Vector3(10, 10, 1);
        var green = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit) { Color = new Color(0.1f, 0.5f, 0.1f) });
        // A little nearer to the camera than the red quad, so it is drawn in front, and above the
        // centre, so a picture turned upside down by the extra pass would be noticed.
        green.Transform.Position = new Vector3(0, 0.6f, -0.1f);
        green.Transform.LocalScale = new Vector3(0.5f, 0.3f, 1);
        var profile = new PostProcessProfile { Saturation = -100f };
        new GameObject("Volume").AddComponent<PostProcessVolume>().Profile = profile;

        // Post-processing stays off until the camera asks for it.
        var before = DrawFrame().GetPixel(Width / 2, Height / 4);
        // The volume with its grey profile already exists here; red shows that the profile alone
        // has no effect while the camera's flag is off.
        LitCubeWindowTests.AssertNear(new Color(0.6f, 0.1f, 0.1f), before);

        cam.PostProcessing = true;
        var grey = DrawFrame();
        var g = grey.GetPixel(Width / 2, Height / 4);
        float luma = new Color(0.6f, 0.1f, 0.1f).Luminance;
        // Full desaturation must keep the brightness, so the expected grey has the luminance of
        // the red in all three channels.
        LitCubeWindowTests.AssertNear(new Color(luma, luma, luma), g);
        var top = grey.GetPixel(Width / 2, (int)cam.WorldToScreenPoint(new Vector3(0, 0.6f, 0)).Y);
        Assert.True(top.Luminance > g.Luminance + 0.1f, "the green patch stays above the centre");

        profile.Saturation = 0f;
        profile.PostExposure = 1f;
        // One step of exposure doubles the light: 0.6 becomes 1.2 and is cut to 1, while 0.1
        // becomes 0.2.
        LitCubeWindowTests.AssertNear(new Color(1f, 0.2f, 0.2f), DrawFrame().GetPixel(Width / 2, Height / 4));

        // Put back to 0 so that the darkening measured next comes from the vignette alone.
        profile.PostExposure = 0f;
        profile.VignetteIntensity = 1f;
        var v = DrawFrame();
        // Both pixels lie on the same red quad and are compared within one frame, so only their
        // distance from the centre can explain the difference.
        Assert.True(v.GetPixel(2, 2).Luminance < v.GetPixel(Width / 2, Height / 4).Luminance * 0.6f, "corners darken");
    }

    [Fact]
    public void RendererSwitchedOnInTheBeginCallbackShowsToOneCameraOnly()
    {
        var main = MakeCamera(new Vector3(0, 0, -3));
        // Both cameras stand at the same place and would see the same cube, so the difference
        // between their pictures can only come from the callbacks.
        var rt = new RenderTexture(32, 32);
        var otherGo = new GameObject("Other");
        otherGo.Transform.Position = new Vector3(0, 0, -3);
        var other = otherGo.AddComponent<Camera>();
        other.TargetTexture = rt;
        other.ClearFlags = CameraClearFlags.SolidColor;
        other.BackgroundColor = Color.Black;
        var arms = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Unlit) { Color = Color.Green }).GetComponent<MeshRenderer>()!;
        arms.Enabled = false;
        var seen = new List<string>();
        void Begin(Camera c)
        {
            seen.Add("begin " + c.Name);
            // Takes effect for the camera about to be drawn, so the renderers must be collected
            // after this callback, not once for the whole frame.
            arms.Enabled = c == main;
        }
        void End(Camera c)
        {
            seen.Add("end " + c.Name);
            // Hides the cube again after each camera, so it is not left on for the next camera or
            // after the frame.
            arms.Enabled = false;
        }
        RenderPipeline.BeginCameraRendering += Begin;
        RenderPipeline.EndCameraRendering += End;
        try
        {
            var frame = DrawFrame();
            LitCubeWindowTests.AssertNear(Color.Green, frame.GetPixel(Width / 2, Height / 2));
            LitCubeWindowTests.AssertNear(Color.Black, Window.ReadPixels(rt)!.GetPixel(16, 16));
            // Each camera gets one pair, and a pair closes before the next opens. The camera that
            // draws into a texture comes before the one that draws to the screen.
            Assert.Equal(new[] { "begin Other", "end Other", "begin Camera", "end Camera" }, seen);
            Assert.False(arms.Enabled);
        }
        finally
        {
            // The events are static: a handler left behind would keep running in later tests, so
            // both are removed even after a failed assertion.
            RenderPipeline.BeginCameraRendering -= Begin;
            RenderPipeline.EndCameraRendering -= End;
        }
    }

    [Fact]
    public void MirroredViewWithInvertedCullingShowsFrontFacesSwappedLeftToRight()
    {
        var cam = MakeCamera(new Vector3(0, 0, -4));
        MakeSun(new Vector3(0, 0, 1)); // lights the faces turned to the camera
        // Kept low so that faces the sun does not reach stay below the 0.2 checked for the inner
        // face.
        RenderSettings.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
        Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit) { Color = Color.White });
        var marker = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Unlit) { Color = Color.Red });
        marker.Transform.Position = new Vector3(1.5f, 0, 0);
        marker.Transform.LocalScale = new Vector3(0.4f);

        // With the row vectors of System.Numerics the left factor applies first, so world X is
        // negated before the normal view transform. This also reverses the winding on screen, and
        // front faces would be culled without `InvertCulling`.
        cam.WorldToCameraMatrix = System.Numerics.Matrix4x4.CreateScale(-1, 1, 1) * cam.WorldToCameraMatrix;
        cam.InvertCulling = true;
        var mirrored = DrawFrame();
        // Only the culling changes between the two frames; the matrix stays mirrored.
        cam.InvertCulling = false;
        var inside = DrawFrame();

        Assert.True(mirrored.GetPixel(Width / 2, Height / 2).Luminance > 0.8f, "front face, lit");
        Assert.True(inside.GetPixel(Width / 2, Height / 2).Luminance < 0.2f, "without the swap the far inner face shows");
        // The marker on the +X side is seen on the left, where the mirrored camera projects it.
        var at = cam.WorldToScreenPoint(marker.Transform.Position);
        // The camera still holds the mirrored matrix, so the marker at x = 1.5 is projected as if
        // it were at −1.5, left of the middle.
        Assert.True(at.X < Width / 2f);
        LitCubeWindowTests.AssertNear(Color.Red, mirrored.GetPixel((int)at.X, (int)at.Y));
    }

    [Fact]
    public void CpuTextureUpdatesReachTheScreenAndSmallTargetsReadBack()
    {
        MakeCamera(new Vector3(0, 0, -1));
        // Point filtering keeps the colour of each texel unmixed, so one green texel can be told
        // from its blue neighbours.
        var tex = new Texture2D(4, 4) { FilterMode = FilterMode.Point };
        tex.Fill(Color.Red);
        tex.Apply();
        var quad = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit) { MainTexture = tex });
        LitCubeWindowTests.AssertNear(Color.Red, DrawFrame().GetPixel(Width / 2, Height / 2));

        // The texture has already been drawn once, so this checks that a later `Apply` refreshes
        // the copy on the GPU and not just the first one.
        tex.Fill(Color.Blue);
        tex.SetPixel(3, 3, Color.Green); // top-right texel
        tex.Apply();
        var frame = DrawFrame();
        LitCubeWindowTests.AssertNear(Color.Blue, frame.GetPixel(Width / 2 - 10, Height / 2 - 10));
        // The quad spans −0.5 to 0.5 with four texels a side, so the last texel covers 0.25 to 0.5
        // on both axes and 0.4 lies inside it.
        LitCubeWindowTests.AssertNear(Color.Green, Project(new Vector3(0.4f, 0.4f, 0), frame));

        // A 16 × 16 target seen by a second camera, read back on the CPU.
        var small = new RenderTexture(16, 16);
        var go = new GameObject("Probe");
        go.Transform.Position = new Vector3(0, 0, -1);
        var probe = go.AddComponent<Camera>();
        probe.TargetTexture = small;
        probe.Enabled = false;
        // Rendered directly, without `DrawFrame`, and read back right after, so the result must
        // not depend on a frame passing in between.
        probe.Render();
        var pixels = Window.ReadPixels(small)!;
        Assert.Equal((16, 16), (pixels.Width, pixels.Height));
        LitCubeWindowTests.AssertNear(Color.Blue, pixels.GetPixel(4, 4));
        // Green must be at the upper right here as well, so the read-back counts its rows from the
        // bottom like the screen does.
        LitCubeWindowTests.AssertNear(Color.Green, pixels.GetPixel(13, 13), 0.1f);
    }

    [Fact]
    public void MirrorGlassShowsTheReflectionTextureWhereItsMatrixProjectsIt()
    {
        const int onlyReflection = 31;
        var main = MakeCamera(new Vector3(0, 0, -3));
        // The main camera cannot see the cube itself, so red on the screen has to come from the
        // glass.
        main.CullingMask = ~(1 << onlyReflection);
        var rt = new RenderTexture(Width, Height);
        var reflGo = new GameObject("Reflection");
        // Same position as the main camera and a texture of the same size as the picture, so a
        // point should appear in the glass at the very pixel where the main camera would see it
        // directly.
        reflGo.Transform.Position = main.Transform.Position;
        var refl = reflGo.AddComponent<Camera>();
        refl.TargetTexture = rt;
        refl.ClearFlags = CameraClearFlags.SolidColor;
        refl.BackgroundColor = new Color(0f, 0.3f, 0f);
        refl.CullingMask = 1 << onlyReflection;
        refl.Enabled = false;
        var cube = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Unlit) { Color = Color.Red });
        cube.Transform.Position = new Vector3(0.8f, 0.3f, 2f);
        cube.Transform.LocalScale = new Vector3(0.6f);
        cube.Layer = onlyReflection;

        var glassMaterial = new Material(Shader.Mirror);
        glassMaterial.SetTexture(Shader.ReflectionTex, rt);
        var glass = Primitives.Create(PrimitiveType.Quad, glassMaterial);
        glass.Transform.LocalScale = new Vector3(3, 2, 1);
        var trigger = new GameObject("Trigger").AddComponent<RenderOnUpdate>();
        trigger.Target = refl;
        // Runs straight after the render, so the matrix on the glass belongs to the same camera
        // pose as the picture in the texture; if one lagged behind, the reflection would slide.
        trigger.After = () => glassMaterial.SetMatrix(Shader.ReflectionVP, refl.ViewProjection);

        var frame = DrawFrame();
        // The cube is behind the glass. The line from z = −3 to z = 2 crosses the glass at three
        // fifths, near (0.48, 0.18), well inside its 3 × 2 area.
        LitCubeWindowTests.AssertNear(Color.Red, Project(cube.Transform.Position, frame));
        LitCubeWindowTests.AssertNear(new Color(0f, 0.3f, 0f), Project(new Vector3(-0.8f, -0.5f, 0), frame));
        LitCubeWindowTests.AssertNear(Color.Black, Project(new Vector3(0, 1.5f, 0), frame)); // beside the glass
    }

    [Fact]
    public void BlitScalesIntoASmallTargetAndTheReadBackArrivesNextFrame()
    {
        MakeCamera(Vector3.Zero);
        var picture = new Texture2D(64, 36);
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 64; x++)
                picture.SetPixel(x, y, y >= 18 ? Color.Red : x < 32 ? Color.Blue : Color.Green);
        picture.Apply();
        var sample = new RenderTexture(16, 16);
        GpuReadbackResult? got = null;
        Assert.True(GpuReadback.IsSupported);

        Assert.True(Graphics.Blit(picture, sample));
        Assert.True(GpuReadback.Request(sample, r => got = r));
        // `Request` only queues the read-back; the callback must not run before the next frame.
        Assert.Null(got);
        DrawFrame();

        Assert.NotNull(got);
        Assert.False(got!.HasError);
        Assert.Equal((16, 16, 16 * 16 * 4), (got.Width, got.Height, got.Data.Length));
        // Rows are stored one after another from the bottom, four bytes a pixel with red, green
        // and blue first. `At(8, 13)` starts at byte (13 · 16 + 8) · 4 = 864.
        Color At(int x, int y) => Color.FromBytes(got.Data[(y * 16 + x) * 4], got.Data[(y * 16 + x) * 4 + 1], got.Data[(y * 16 + x) * 4 + 2]);
        // Row 13 of 16 matches source row 30 of 36, in the red half. Row 3 matches row 7 or 8 in
        // the lower half, where column 3 is source column 14, blue, and column 12 is column 50,
        // green.
        LitCubeWindowTests.AssertNear(Color.Red, At(8, 13));
        LitCubeWindowTests.AssertNear(Color.Blue, At(3, 3));
        LitCubeWindowTests.AssertNear(Color.Green, At(12, 3));
    }

    /// <summary>
    /// Renders a camera on demand in the update phase, then runs `After`, which can rely on that
    /// render having been made. Both fields are optional, and a null one is skipped.
    /// </summary>
    private sealed class RenderOnUpdate : Component
    {
        public Camera? Target;
        public Action? After;

        protected override void Update()
        {
            Target?.Render();
            After?.Invoke();
        }
    }

    /// <summary>
    /// Gives the colour in `frame` at the pixel where the main camera sees `world`. It needs a main
    /// camera and a point inside the picture, cuts the position down to whole pixels, and makes no
    /// test of whether something nearer covers the point, so callers pick points on visible
    /// surfaces.
    /// </summary>
    private static Color Project(Vector3 world, Texture2D frame)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return frame.GetPixel((int)s.X, (int)s.Y);
    }
}
