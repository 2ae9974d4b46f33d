using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

/// <summary>The sun's shadows in a real window: a shadow starts at the foot of what casts it, and a face the sun
/// grazes is lit all over instead of striped by its own shadow.</summary>
public class SunShadowWindowTests : WindowTest
{
    private static GameObject Box(Vector3 centre, Vector3 size, Color colour)
    {
        var box = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit) { Color = colour });
        box.Transform.Position = centre;
        box.Transform.LocalScale = size;
        return box;
    }

    private static float Brightness(Texture2D frame, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        int x = (int)MathF.Round(s.X), y = (int)MathF.Round(s.Y);
        Assert.True(s.Z > 0f && x >= 0 && x < frame.Width && y >= 0 && y < frame.Height, world + " is out of the view");
        return frame.GetPixel(x, y).Luminance;
    }

    [Fact]
    public void AShadowStartsAtTheFootOfAPostAndAGrazedWallIsLitAllOver()
    {
        Assert.True(Display.Quality.SunShadows, "the default quality draws sun shadows");
        // Light travels towards −X and down at 35°: the post's shadow falls towards −X along the ground.
        var sun = MakeSun(Vector3.Normalize(new Vector3(-1f, -0.7f, 0f)));
        sun.CastShadows = true;
        RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        Box(new Vector3(0f, -0.05f, 0f), new Vector3(30f, 0.1f, 30f), new Color(0.8f, 0.8f, 0.8f));
        Box(new Vector3(0f, 1f, 0f), new Vector3(0.3f, 2f, 0.3f), new Color(0.8f, 0.3f, 0.3f));
        // A wall along X that the sun grazes (about 15° off its face), beside the post.
        var wall = Box(new Vector3(3.5f, 1f, 3f), new Vector3(5f, 2f, 0.2f), new Color(0.3f, 0.5f, 0.8f));
        wall.Transform.EulerAngles = new Vector3(0f, -20f, 0f);
        var camera = MakeCamera(new Vector3(0.5f, 2.4f, -3.5f));
        camera.Transform.LookAt(new Vector3(1f, 0.5f, 1f));

        var frame = DrawFrame();
        frame = DrawFrame();

        float lit = Brightness(frame, camera, new Vector3(1.2f, 0f, -0.8f));
        // 8 cm off the post's shaded face, and half a metre on: both inside its shadow.
        float atFoot = Brightness(frame, camera, new Vector3(-0.23f, 0f, 0f));
        float further = Brightness(frame, camera, new Vector3(-0.7f, 0f, 0f));
        Assert.True(atFoot < lit * 0.6f, $"the ground at the post's foot is lit: {atFoot} against {lit}");
        Assert.True(further < lit * 0.6f, $"the ground in the post's shadow is lit: {further} against {lit}");

        // The wall's sun side faces −Z, the camera: sample a grid over it, clear of its edges.
        var samples = new List<float>();
        for (int i = 0; i < 9; i++)
        for (int j = 0; j < 4; j++)
        {
            var local = new Vector3(-0.4f + 0.1f * i, -0.3f + 0.2f * j, -0.51f);
            samples.Add(Brightness(frame, camera, wall.Transform.TransformPoint(local)));
        }
        float brightest = samples.Max();
        Assert.True(samples.All(b => b > brightest * 0.85f), "the grazed wall is striped: " + string.Join(", ", samples.Select(b => b.ToString("0.00"))));
    }
}
