/*
 * Checks the limits that display settings keep, the reset of scene-wide render state on an engine
 * restart, and the rules for software renderers and render scale. Display and RenderSettings are
 * static, so a changed value outlives the test that set it. DisplayTests therefore resets Display
 * in Dispose, while the restart test shuts the engine down and initializes it again before reading
 * the values.
 */
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class DisplayTests : EngineTest
{
    public override void Dispose()
    {
        Display.Reset();
        base.Dispose();
    }

    [Fact]
    public void ResolutionsFitTheDisplayAndEndWithItsOwn()
    {
        var list = Display.Resolutions;
        var native = Display.CurrentResolution;
        Assert.Equal(native, list[^1]);
        Assert.All(list, r => Assert.True(r.Width <= native.Width && r.Height <= native.Height));
        // Compares width and height alone, so two entries of the same size would fail even if they
        // differed in something else.
        Assert.Equal(list.Count, list.Select(r => (r.Width, r.Height)).Distinct().Count());
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(639, 720, false)]
    [InlineData(1280, 300, false)]
    [InlineData(100000, 720, false)]
    public void SetResolutionRefusesSizesOutOfReach(int w, int h, bool ok)
    {
        // Each refused row breaks one limit: 639 is too narrow, 300 too low and 100000 wider than
        // the display. A refusal must also leave the window mode as it was.
        Assert.Equal(ok, Display.SetResolution(w, h, FullScreenMode.FullScreenWindow));
        if (ok)
        {
            Assert.Equal(new Resolution(w, h), Display.WindowSize);
            Assert.Equal(FullScreenMode.FullScreenWindow, Display.FullScreenMode);
        }
        else Assert.Equal(FullScreenMode.Windowed, Display.FullScreenMode);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 3)]
    public void QualityLevelsAreClampedToThePresets(int asked, int got)
    {
        // There are four presets, numbered 0 to 3, so −3 becomes 0 and 9 becomes 3.
        Display.SetQualityLevel(asked);
        Assert.Equal(got, Display.QualityLevel);
        Assert.Equal(Display.QualityNames[got], Display.Quality.Name);
    }

    [Fact]
    public void FrameRateCapAndVSyncKeepSaneValues()
    {
        // Zero is stored as −1, the same value the cap has after an engine restart.
        Display.TargetFrameRate = 0;
        Assert.Equal(-1, Display.TargetFrameRate);
        Display.TargetFrameRate = 144;
        Assert.Equal(144, Display.TargetFrameRate);
        Display.VSyncCount = 4;
        Assert.Equal(1, Display.VSyncCount);
    }
}

public class RenderStateResetTests : EngineTest
{
    [Fact]
    public void ShuttingTheEngineDownPutsSceneWideRenderStateBack()
    {
        // The values set here differ from the ones expected after the restart; otherwise the
        // checks would pass without any reset.
        RenderSettings.Fog = true;
        RenderSettings.AmbientColor = Color.Red;
        RenderSettings.Skybox = SkyMaterials.CreateProcedural();
        Display.SetQualityLevel(0);
        Display.TargetFrameRate = 30;

        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());

        Assert.False(RenderSettings.Fog);
        Assert.NotEqual(Color.Red, RenderSettings.AmbientColor);
        Assert.Null(RenderSettings.Skybox);
        Assert.Equal(2, Display.QualityLevel);
        Assert.Equal(-1, Display.TargetFrameRate);
    }
}

/// <summary>
/// Needs no running engine, as the tests call a static check, build a preset or read the preset
/// table.
/// </summary>
public class RenderScaleTests
{
    /// <summary>
    /// The Radeon row names LLVM yet is a graphics card, so finding "LLVM" in the name is not
    /// enough to call a renderer software. An empty or missing name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_renderer_that_draws_on_the_processor_is_told_by_its_name(string? renderer, bool software) =>
        Assert.Equal(software, Zelvaran.Engine.Rendering.GlRenderer.IsSoftware(renderer));

    /// <summary>
    /// NaN needs its own handling because Math.Clamp hands it back unchanged; here it must become
    /// full scale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_stays_between_a_half_and_one(float asked, float kept) =>
        Assert.Equal(kept, new Zelvaran.Engine.Rendering.QualityPreset("x", 4, false, 1f, false, asked).SceneScale);

    [Fact]
    public void The_cheaper_presets_draw_the_scene_smaller_and_the_top_ones_at_full_size()
    {
        // The order matters as well as the values: index 2, the level in force after a restart, is
        // the first at full scale.
        var scales = Zelvaran.Engine.Rendering.Display.Presets.Select(p => p.SceneScale).ToArray();
        Assert.Equal(new[] { 0.5f, 0.75f, 1f, 1f }, scales);
    }
}
