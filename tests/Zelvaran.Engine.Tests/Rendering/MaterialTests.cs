/*
 * Checks material values, per-renderer overrides, shader lookup, renderer visibility, hex colour
 * parsing and the fog formula by reading results on the CPU, without drawing a frame. Each test
 * builds its own materials and renderers. The fog test works on the static `RenderSettings`
 * instead, so it resets them before it starts and again when it ends.
 */
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class MaterialTests : EngineTest
{
    [Fact]
    public void OverridesChangeOneRendererAndNotTheSharedMaterial()
    {
        var shared = new Material(Shader.Lit) { Color = Color.White };
        var a = Primitives.Create(PrimitiveType.Cube, shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, shared).GetComponent<MeshRenderer>()!;

        // Set by the name "_Color" and read back below through `Shader.BaseColor`, so both must
        // lead to the same slot.
        a.Overrides.SetColor("_Color", Color.Red);
        a.Overrides.SetColor(Shader.EmissionColor, Color.Blue);

        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Red, a.Overrides.ColorOf(shared, Shader.BaseColor));
        Assert.Equal(Color.Blue, a.Overrides.ColorOf(shared, Shader.EmissionColor));
        Assert.False(b.HasOverrides);
        a.Overrides.Clear();
        Assert.False(a.HasOverrides);
    }

    [Fact]
    public void OldAndNewPropertyNamesShareTheirSlot()
    {
        var m = new Material(Shader.Unlit);
        var tex = new Texture2D(2, 2);
        m.SetColor("_Color", Color.Green);
        m.SetTexture("_MainTex", tex);
        Assert.Equal(Color.Green, m.GetColor("_BaseColor"));
        Assert.Same(tex, m.MainTexture);
        Assert.True(m.HasProperty("_MainTex"));
        // The answer depends on the shader: this one has no base map, while the unlit material
        // above accepts a texture.
        Assert.False(Shader.UnlitColor.HasProperty("_BaseMap"));
        Assert.True(Shader.ProceduralSky.HasProperty("_SunSize"));
    }

    [Fact]
    public void CopyIsIndependentOfItsSource()
    {
        var m = new Material(Shader.Lit) { Color = Color.Red };
        m.SetFloat(Shader.Dissolve, 0.5f);
        // Copied after the dissolve value is set, so the copy carries 0.5; the colour change that
        // follows must stay in the copy.
        var copy = new Material(m);
        copy.Color = Color.Blue;
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(0.5f, copy.GetFloat(Shader.Dissolve));
    }

    [Fact]
    public void ShadersAreFoundByName()
    {
        Assert.Same(Shader.Sprite, Shader.Find("Zelvaran/Sprite"));
        Assert.Null(Shader.Find("nothing"));
        Assert.Null(Shader.Find(null));
    }

    [Fact]
    public void HidingReasonsAreKeptApart()
    {
        var r = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        r.Hide("spectator");
        r.Hide("first-person");
        // One of two reasons is withdrawn, so the renderer stays hidden. It shows only when no
        // reason is left and `Enabled` is true.
        r.Show("spectator");
        Assert.False(r.IsVisible);
        r.Show("first-person");
        Assert.True(r.IsVisible);
        r.Enabled = false;
        Assert.False(r.IsVisible);
    }

    /// <summary>
    /// The "#", the letter case and surrounding spaces do not matter. Eight digits carry alpha
    /// last: 80 hex is 128, and 128 / 255 ≈ 0.502.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 0.502f)]
    [InlineData(" #0000FF ", 0f, 0f, 1f, 1f)]
    public void HexColoursParse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    /// <summary>
    /// Missing text, five digits and non-hex digits give false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    public void BadHexColoursAreRefused(string? text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void FogFactorFollowsTheMode()
    {
        RenderSettings.Reset();
        // The factor is the share of the object's own colour that remains, so 1 means no fog even
        // at 1000 units.
        Assert.Equal(1f, RenderSettings.FogFactor(1000f));
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 30f;
        Assert.Equal(1f, RenderSettings.FogFactor(5f));
        // (30 − 20) / (30 − 10) = 0.5; distances before the start or past the end are held at 1
        // and 0.
        Assert.Equal(0.5f, RenderSettings.FogFactor(20f), 4);
        Assert.Equal(0f, RenderSettings.FogFactor(40f));
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.1f;
        // Density times distance is 0.1 · 10 = 1, squared 1, which leaves e^−1 ≈ 0.368.
        Assert.Equal(MathF.Exp(-1f), RenderSettings.FogFactor(10f), 4);
        RenderSettings.Reset();
    }
}
