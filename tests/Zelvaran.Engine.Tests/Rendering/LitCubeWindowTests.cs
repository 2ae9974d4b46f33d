/*
 * Draws small scenes in a window and reads pixels back to check lighting, vertex colours,
 * highlights, shadows and render scale. Each test sets up a camera and shapes, calls DrawFrame,
 * and compares pixels with colours worked out by hand or with other pixels. Px and At turn a world
 * point into its pixel through the same camera, and AssertNear compares colours within a
 * tolerance. The quality level is static, so the tests that change it put level 2 back in a
 * finally block.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class LitCubeWindowTests : WindowTest
{
    [Fact]
    public void LitCubeShowsItsColourAndIsBrighterOnTheSunFacingSide()
    {
        MakeCamera(new Vector3(0, 0, -3));
        // Light travels towards −X: it falls on faces that look towards +X, the right of the screen.
        MakeSun(new Vector3(-1, 0, 0));
        // Ambient 0.2 plus cos 45° ≈ 0.707 makes 0.907 on the lit face: red is 1 × 0.907 and green
        // 0.2 × 0.907 ≈ 0.181. The shaded face keeps the ambient part, 0.2 and 0.04.
        RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        var material = new Material(Shader.Lit) { Color = new Color(1f, 0.2f, 0.2f) };
        var cube = Primitives.Create(PrimitiveType.Cube, material);
        // Turned 45° so the camera sees one face turned to the sun and one turned away.
        cube.Transform.EulerAngles = new Vector3(0, 45, 0);

        var frame = DrawFrame();
        // The turned cube has an upright edge at the centre column, so 25 pixels to either side
        // lands on one face each.
        var lit = frame.GetPixel(Width / 2 + 25, Height / 2);
        var shaded = frame.GetPixel(Width / 2 - 25, Height / 2);
        var corner = frame.GetPixel(4, 4);

        // Lit face: colour × (ambient + sun × cos 45°); shaded face: colour × ambient.
        AssertNear(new Color(0.907f, 0.181f, 0.181f), lit);
        AssertNear(new Color(0.2f, 0.04f, 0.04f), shaded);
        Assert.True(lit.Luminance > shaded.Luminance * 3f, $"lit {lit} vs shaded {shaded}");
        AssertNear(Color.Black, corner);
    }

    [Fact]
    public void VertexColoursTintTheMesh()
    {
        MakeCamera(new Vector3(0, 0, -2));
        var mesh = Primitives.CreateMesh(PrimitiveType.Quad);
        // Mesh and material colours multiply: (0, 1, 0) × (1, 1, 0.5) = (0, 1, 0). If the vertex
        // colours were ignored, the red of the material would show.
        mesh.Colors = Enumerable.Repeat(new Color(0f, 1f, 0f), mesh.VertexCount).ToArray();
        var go = new GameObject("Quad");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Shader.Unlit) { Color = new Color(1f, 1f, 0.5f) };

        var frame = DrawFrame();

        AssertNear(new Color(0f, 1f, 0f), frame.GetPixel(Width / 2, Height / 2));
    }

    [Fact]
    public void SmoothSurfacesCatchAHighlightThatMatteOnesDoNot()
    {
        MakeCamera(new Vector3(0, 0, -4));
        // The light travels mostly along +Z, as the camera looks, so the sides of the spheres that
        // it sees are lit.
        MakeSun(Vector3.Normalize(new Vector3(0.3f, -0.3f, 1f)));
        var matte = Primitives.Create(PrimitiveType.Sphere, new Material(Shader.Lit) { Color = new Color(0.5f, 0.2f, 0.2f) });
        matte.Transform.Position = new Vector3(-0.8f, 0, 0);
        var shiny = new Material(Shader.Lit) { Color = new Color(0.5f, 0.2f, 0.2f) };
        // Smoothness is the one material value in which the two spheres differ, so a brighter peak
        // on the right must come from the highlight.
        shiny.SetFloat(Shader.Smoothness, 0.9f);
        Primitives.Create(PrimitiveType.Sphere, shiny).Transform.Position = new Vector3(0.8f, 0, 0);

        var frame = DrawFrame();
        // Takes the peak over a range of columns, so the test need not know where the highlight
        // falls. x1 is exclusive, and the two halves share no column.
        float Brightest(int x0, int x1)
        {
            float best = 0f;
            for (int y = 0; y < Height; y++)
                for (int x = x0; x < x1; x++) best = MathF.Max(best, frame.GetPixel(x, y).Luminance);
            return best;
        }
        float left = Brightest(0, Width / 2), right = Brightest(Width / 2, Width);
        Assert.True(right > left + 0.15f, $"shiny {right} vs matte {left}");
    }

    [Fact]
    public void SunShadowsFallOnTheGroundAtTheTopQualityOnly()
    {
        var cam = MakeCamera(new Vector3(0, 6, -6));
        cam.Transform.LookAt(Vector3.Zero);
        // Practically straight down, so the shadow lies right below the box.
        var sun = MakeSun(new Vector3(0, -1, 0.0001f));
        sun.CastShadows = true;
        RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        var ground = Primitives.Create(PrimitiveType.Plane, new Material(Shader.Lit));
        var box = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit) { Color = Color.Red });
        box.Transform.Position = new Vector3(0, 2f, 0);
        ground.Transform.Position = Vector3.Zero;
        // The box reaches 1.75 to each side in x and 0.5 in z, so x = 1.5 is under it and x = 3.5
        // in the open. The camera looks in below the box's front edge, so this pixel shows ground
        // and not the box.
        var under = new Vector3(1.5f, 0, -0.2f);
        var open = new Vector3(3.5f, 0, -0.2f);
        box.Transform.LocalScale = new Vector3(3.5f, 0.5f, 1f);
        try
        {
            Display.SetQualityLevel(Display.Presets.Count - 1);
            var frame = DrawFrame();
            float shaded = At(frame, cam, under), lit = At(frame, cam, open);
            // In shadow the ambient 0.2 remains, against ambient plus nearly the whole sun in the
            // open, so half leaves a wide margin.
            Assert.True(shaded < lit * 0.5f, $"under the box {shaded}, in the open {lit}");

            Display.SetQualityLevel(1);
            frame = DrawFrame();
            // Compared with the open ground of the earlier frame: without shadows the spot under
            // the box must be about as bright.
            Assert.True(At(frame, cam, under) > lit * 0.9f, "no shadows below the top preset");
        }
        finally
        {
            // A failed assertion throws, so the level is put back here and not after the last
            // check.
            Display.SetQualityLevel(2);
        }
    }

    [Fact]
    public void A_preset_below_full_render_scale_draws_the_same_scene_smaller_and_scales_it_up_the_right_way_round()
    {
        var cam = MakeCamera(new Vector3(0, 0, -5));
        cam.Transform.LookAt(Vector3.Zero);
        MakeSun(new Vector3(0.3f, -0.5f, 1f));
        RenderSettings.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        // A red block in the left half and a green one in the right: a flipped or shifted picture shows at once.
        var left = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit) { Color = Color.Red });
        left.Transform.Position = new Vector3(-1.2f, 0.6f, 0);
        var right = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit) { Color = Color.Green });
        right.Transform.Position = new Vector3(1.2f, -0.6f, 0);
        try
        {
            Display.SetQualityLevel(2);
            var full = DrawFrame();
            // Looks the preset up by its scale and not by a fixed index; First throws if no preset
            // draws below full size.
            int low = Enumerable.Range(0, Display.Presets.Count).First(i => Display.Presets[i].SceneScale < 1f);
            Display.SetQualityLevel(low);
            var scaled = DrawFrame();
            // The blocks sit at opposite heights as well as sides, so a picture turned upside down
            // fails too. The third point is above both blocks and compares the background.
            foreach (var p in new[] { left.Transform.Position, right.Transform.Position, new Vector3(0, 1.6f, 0) })
            {
                var s = cam.WorldToScreenPoint(p);
                // One screen position serves both frames, so the scaled picture must fill the
                // window at the same size. The wider tolerance leaves room for the blur of scaling
                // up.
                AssertNear(full.GetPixel((int)s.X, (int)s.Y), scaled.GetPixel((int)s.X, (int)s.Y), 0.08f);
            }
        }
        finally
        {
            Display.SetQualityLevel(2);
        }
    }

    [Fact]
    public void PointAndSpotLightsLightWithinTheirRangeAndCone()
    {
        // The small z offset keeps the view off the exact vertical, where a Y up axis could not
        // settle which way the picture is turned.
        var cam = MakeCamera(new Vector3(0, 8, -0.01f));
        cam.Transform.LookAt(Vector3.Zero);
        // With black ambient and no sun, light on the ground can come from the two lamps alone.
        RenderSettings.AmbientColor = Color.Black;
        Primitives.Create(PrimitiveType.Plane, new Material(Shader.Lit));
        // The lamps stand 5 m apart. The point light reaches 2 m, and the ground below it is about
        // 5.4 m from the spot, past its range of 5, so neither disturbs the other's readings.
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(-2.5f, 1f, 0);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.5f, 0f);
        point.Range = 2f;
        point.Intensity = 2f;
        var spotGo = new GameObject("Spot");
        spotGo.Transform.Position = new Vector3(2.5f, 2f, 0);
        // The spot shines along its forward axis, here straight down. Z is the up hint because Y
        // would be parallel to that direction.
        spotGo.Transform.Rotation = MathEx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var spot = spotGo.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Range = 5f;
        spot.SpotAngle = 40f;
        spot.Intensity = 2f;

        var frame = DrawFrame();
        var underLamp = Px(frame, cam, new Vector3(-2.5f, 0, 0));
        // The lamp is 1 m up and this point 2.5 m to the side, about 2.7 m away and so past the
        // range of 2.
        var outOfReach = Px(frame, cam, new Vector3(-2.5f, 0, 2.5f));
        var inCone = Px(frame, cam, new Vector3(2.5f, 0, 0));
        var outsideCone = Px(frame, cam, new Vector3(2.5f, 0, 1.6f)); // 39° off the axis, past the 20° half-angle

        // Halfway through its range the light keeps (1 − ½)² of its strength: colour × 2 × 0.25.
        AssertNear(new Color(0.5f, 0.25f, 0f), underLamp);
        Assert.True(outOfReach.Luminance < 0.02f, "beyond the range " + outOfReach.ToHex());
        Assert.True(inCone.Luminance > 0.4f, "in the cone " + inCone.ToHex());
        Assert.True(outsideCone.Luminance < 0.02f, "outside the cone " + outsideCone.ToHex());
    }

    /// <summary>
    /// The pixel is found from the projection alone, with no test for depth or cover, so the point
    /// must be in front of the camera, inside the frame and not hidden by another shape.
    /// </summary>
    private static Color Px(Texture2D frame, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return frame.GetPixel((int)s.X, (int)s.Y);
    }

    private static float At(Texture2D frame, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return frame.GetPixel((int)s.X, (int)s.Y).Luminance;
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The default of 0.06 is about 15
    /// steps of 255, and a NaN channel fails because its comparison is false. Internal because the
    /// instancing window tests use it too.
    /// </summary>
    internal static void AssertNear(Color expected, Color actual, float tolerance = 0.06f)
    {
        bool near = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"expected about {expected.ToHex()}, got {actual.ToHex()}");
    }
}
