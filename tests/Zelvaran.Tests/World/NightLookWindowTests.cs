using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World;

/// <summary>The town at midnight in a real window (under Xvfb) is a moonlit evening game's night: the square and
/// the street can be walked and read, darker and colder than noon but far from black. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class NightLookWindowTests : GameTest
{
    /// <summary>A lower frame this bright at midnight shows the paving, the house fronts and the trees (a night
    /// with only the sky's ambient showed about 0.04: the lamps' pools on black).</summary>
    private const float MinMidnight = 0.11f;

    /// <summary>Night stays night: well under noon's brightness.</summary>
    private const float MaxMidnightShareOfNoon = 0.45f;

    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views =
    {
        ("square-walker", new(0f, 1.7f, -30f), new(0f, 1.5f, 10f)),
        TownViews.Overview[0],
        TownViews.Overview[1],
    };

    /// <summary>Mean luminance of the frame's lower two thirds (the ground and the houses, not the sky).</summary>
    private static float LowerMean(Texture2D t)
    {
        float sum = 0f;
        int n = 0;
        // Rows come bottom first.
        for (int y = 0; y < t.Height * 2 / 3; y += 3)
        for (int x = 0; x < t.Width; x += 3)
        {
            sum += t.GetPixel(x, y).Luminance;
            n++;
        }
        return sum / n;
    }

    [Fact]
    public void Midnight_lights_the_square_and_streets_enough_to_walk_and_read_them()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        var clock = GameObject.FindFirst<DayNightCycle>()!;
        var camera = Camera.Main!;
        foreach (var v in Views)
        {
            camera.Transform.Position = v.Eye;
            camera.Transform.LookAt(v.Target);
            clock.HourOverride = 12f;
            for (int i = 0; i < 240; i++) EngineLoop.Step(1f / 60f);
            float noon = LowerMean(TestWindow.Capture($"night-{v.Name}-noon"));
            clock.HourOverride = 0f;
            for (int i = 0; i < 240; i++) EngineLoop.Step(1f / 60f);
            float midnight = LowerMean(TestWindow.Capture($"night-{v.Name}-midnight"));
            Console.WriteLine($"{v.Name}: midnight {midnight:0.000}, noon {noon:0.000}, ratio {midnight / noon:0.00}");
            Assert.True(midnight >= MinMidnight, $"{v.Name} at midnight: mean {midnight:0.000}, too dark to walk");
            Assert.True(midnight <= noon * MaxMidnightShareOfNoon, $"{v.Name} at midnight: {midnight:0.000} against noon's {noon:0.000}");
        }
    }
}
