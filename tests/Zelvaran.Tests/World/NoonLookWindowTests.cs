using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World;

/// <summary>The town at noon in a real window (under Xvfb) keeps its colour and contrast through the post effects:
/// each settled view is measured with the hub's post volume on and off. A tone curve that works on display values
/// (lifting the shadows, capping white at 0.8) keeps about 0.65 of the plain frame's contrast and 0.6 of its
/// colour; a curve on linear light keeps all the contrast and more than 0.8 of the colour. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class NoonLookWindowTests : GameTest
{
    private const float MinSpreadShare = 0.85f;
    private const float MinMeanSaturationShare = 0.7f;

    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views = TownViews.Overview;

    /// <summary>Mean saturation (HSV) and the luminance spread between the 5th and 95th percentile.</summary>
    private static (float Saturation, float Spread) Measure(Texture2D t)
    {
        var lum = new List<float>();
        float sat = 0f;
        for (int y = 0; y < t.Height; y += 3)
        for (int x = 0; x < t.Width; x += 3)
        {
            var c = t.GetPixel(x, y);
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            sat += max > 0.001f ? (max - min) / max : 0f;
            lum.Add(c.Luminance);
        }
        lum.Sort();
        return (sat / lum.Count, lum[(int)(lum.Count * 0.95f)] - lum[(int)(lum.Count * 0.05f)]);
    }

    [Fact]
    public void Noon_keeps_the_colour_and_contrast_of_the_plain_frame_once_the_post_effects_settle()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        var clock = GameObject.FindFirst<DayNightCycle>()!;
        clock.HourOverride = 12f;
        var camera = Camera.Main!;
        var volume = clock.PostFx!.GetComponent<PostProcessVolume>()!;
        Assert.True(clock.PostFx.IsAcesTonemapped);
        float saturationShare = 0f;
        foreach (var v in Views)
        {
            camera.Transform.Position = v.Eye;
            camera.Transform.LookAt(v.Target);
            volume.Enabled = false;
            for (int i = 0; i < 10; i++) EngineLoop.Step(1f / 60f);
            var plain = Measure(TestWindow.Capture($"noon-{v.Name}-plain"));
            volume.Enabled = true;
            // The hub turns the camera's post pass on within a second; bloom and the clock settle after it.
            for (int i = 0; i < 240; i++) EngineLoop.Step(1f / 60f);
            Assert.True(camera.PostProcessing, "the post pass is on");
            var graded = Measure(TestWindow.Capture($"noon-{v.Name}-graded"));
            Assert.True(graded.Spread >= plain.Spread * MinSpreadShare,
                $"{v.Name}: contrast {graded.Spread:0.000} against {plain.Spread:0.000} without post effects");
            saturationShare += graded.Saturation / plain.Saturation / Views.Length;
        }
        Assert.True(saturationShare >= MinMeanSaturationShare, $"colour kept through the post effects: {saturationShare:0.00}");
    }
}
