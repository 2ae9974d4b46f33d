using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

/// <summary>Many renderers of one mesh and material drawn as one instanced draw look as they do drawn one by one:
/// turned, stretched and mirrored, lit and unlit, next to twins with their own overrides, a small group that stays
/// plain and a see-through pane that still blends over them.</summary>
public class InstancingWindowTests : WindowTest
{
    private const int Columns = 8;
    private const int Rows = 6;

    private static readonly Color Green = new(0.2f, 0.8f, 0.2f);
    private static readonly Color Blue = new(0.1f, 0.3f, 0.9f);
    private static readonly Color Pink = new(0.9f, 0.1f, 0.6f);

    private sealed record Scene(List<(MeshRenderer Renderer, Color Expected)> Cubes, MeshRenderer Pane);

    /// <summary>A wall of shapes: most are green spheres, every seventh a blue cube, every eleventh sphere has its own
    /// pink override; each is turned and stretched its own way, and every fifth is mirrored.</summary>
    private static Scene Build(Shader shader)
    {
        MakeCamera(new Vector3(0f, 0f, -9f), fov: 60f);
        MakeSun(new Vector3(-0.4f, -0.6f, 1f));
        var green = new Material(shader) { Color = Green };
        var blue = new Material(shader) { Color = Blue };
        var cubes = new List<(MeshRenderer, Color)>();
        for (int y = 0; y < Rows; y++)
        for (int x = 0; x < Columns; x++)
        {
            int i = y * Columns + x;
            var material = i % 7 == 3 ? blue : green;
            // Stretched spheres show a wrongly turned normal where stretched cubes would not.
            var go = Primitives.Create(material == green ? PrimitiveType.Sphere : PrimitiveType.Cube, material);
            go.Transform.Position = new Vector3((x - (Columns - 1) / 2f) * 1.4f, (y - (Rows - 1) / 2f) * 1.4f, i % 3 * 0.7f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.21f, i * 0.13f);
            float mirror = i % 5 == 0 ? -1f : 1f;
            go.Transform.LocalScale = new Vector3(0.45f * mirror, 0.9f + i % 4 * 0.05f, 0.6f);
            var r = go.GetComponent<MeshRenderer>()!;
            var expected = material.Color;
            if (i % 11 == 5)
            {
                r.Overrides.SetColor(Shader.BaseColor, Pink);
                expected = Pink;
            }
            cubes.Add((r, expected));
        }
        var pane = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Sprite) { Color = new Color(1f, 1f, 1f, 0.5f) });
        pane.Transform.Position = new Vector3(-2.8f, -2.1f, -1.5f);
        pane.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        return new Scene(cubes, pane.GetComponent<MeshRenderer>()!);
    }

    private Texture2D Frame(bool instanced, out int draws, out int instancedDraws, out int instances)
    {
        Instancing.Enabled = instanced;
        DrawFrame();
        var frame = DrawFrame();
        draws = RenderStats.LastDrawCalls;
        instancedDraws = RenderStats.LastInstancedDraws;
        instances = RenderStats.LastInstances;
        return frame;
    }

    private static float DifferingShare(Texture2D a, Texture2D b, float tolerance)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            if (MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))) > tolerance) differ++;
        }
        return differ / (float)(a.Width * a.Height);
    }

    public static TheoryData<string> Shaders => new() { "unlit", "lit" };

    [Theory]
    [MemberData(nameof(Shaders))]
    public void An_instanced_group_draws_the_picture_its_members_draw_one_by_one(string shaderName)
    {
        var scene = Build(shaderName == "lit" ? Shader.Lit : Shader.Unlit);
        int greens = scene.Cubes.Count(c => c.Expected == Green), blues = scene.Cubes.Count(c => c.Expected == Blue);
        Assert.True(greens >= Instancing.MinInstances && blues < Instancing.MinInstances);

        var plain = Frame(false, out int plainDraws, out int plainInstanced, out _);
        // Drawn one by one, alike neighbours find their material values already uploaded.
        Assert.InRange(RenderStats.LastMaterialUploads, 1, RenderStats.LastMaterialValues / 2);
        var grouped = Frame(true, out int groupedDraws, out int groupedInstanced, out int instances);

        Assert.Equal(0, plainInstanced);
        // The green cubes go as one draw; the blue ones are too few and the pink ones have their own values.
        Assert.Equal(1, groupedInstanced);
        Assert.Equal(greens, instances);
        Assert.Equal(plainDraws - greens + 1, groupedDraws);
        // The GPU moves the instances into the world where the CPU handed a whole matrix before: rounding may
        // move an edge pixel, nothing more.
        float share = DifferingShare(plain, grouped, 6f / 255f);
        Assert.True(share <= 0.002f, $"{share:P2} of the pixels differ");

        if (shaderName != "unlit") return;
        // Each shape shows its own colour (in plain view, through the pane at half strength), one by one and grouped.
        AssertColours(scene, plain);
        AssertColours(scene, grouped);
    }

    private static void AssertColours(Scene scene, Texture2D frame)
    {
        var cam = Camera.Main!;
        var pane = scene.Pane.WorldBounds;
        var paneLow = cam.WorldToScreenPoint(pane.Min);
        var paneHigh = cam.WorldToScreenPoint(pane.Max);
        int behind = 0;
        foreach (var (r, expected) in scene.Cubes)
        {
            var s = cam.WorldToScreenPoint(r.Transform.Position);
            var seen = frame.GetPixel((int)s.X, (int)s.Y);
            bool behindPane = s.X > MathF.Min(paneLow.X, paneHigh.X) && s.X < MathF.Max(paneLow.X, paneHigh.X) &&
                              s.Y > MathF.Min(paneLow.Y, paneHigh.Y) && s.Y < MathF.Max(paneLow.Y, paneHigh.Y);
            if (behindPane) behind++;
            LitCubeWindowTests.AssertNear(behindPane ? Color.Lerp(expected, Color.White, 0.5f) : expected, seen, 0.08f);
        }
        Assert.InRange(behind, 1, scene.Cubes.Count / 2);
    }
}
