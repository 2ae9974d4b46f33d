using System.Numerics;
using Zelvaran.ContentGen;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;
using Zelvaran.World.Packs;

namespace Zelvaran.Tests.World.Packs;

/// <summary>The pack wall on the square in a real window (under Xvfb) with the shipped poster and its caption, and
/// the pack message at the bottom of the screen. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class PackWallWindowTests : GameTest
{
    private static float Spread(Texture2D t, int x0, int y0, int x1, int y1)
    {
        var values = new List<float>();
        for (int y = y0; y < y1; y += 3)
        for (int x = x0; x < x1; x += 3)
            values.Add(t.GetPixel(x, y).Luminance);
        float mean = values.Average();
        return MathF.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
    }

    [Fact]
    public void TheWallShowsThePosterAndCaptionAndTheMessageSitsAtTheBottom()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        var wall = GameObject.FindFirst<PackWall>()!;
        var camera = Camera.Main!;
        var centre = WorldNewPacks.WallPosition + new Vector3(0f, 1.7f, 0f);
        camera.Transform.Position = centre + new Vector3(5.5f, 0.3f, 0f);
        camera.Transform.LookAt(centre);
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!wall.IsImageShown && DateTime.UtcNow < end) EngineLoop.Step(1f / 30f);
        for (int i = 0; i < 10; i++) EngineLoop.Step(1f / 30f);

        Assert.True(wall.IsImageShown, wall.Error);
        Assert.Equal(PosterPack.Id, wall.ShownPackId);
        Assert.Equal(PosterPack.Caption, wall.CaptionText);
        var shot = TestWindow.Capture("pack-wall");
        // The painted poster fills the middle of the view: far more variety than a plain board.
        int w = shot.Width, h = shot.Height;
        float poster = Spread(shot, w * 2 / 5, h * 3 / 5, w * 3 / 5, h * 4 / 5);
        Assert.True(poster > 0.03f, "poster spread " + poster);

        var sync = GameObject.FindFirst<PackSessionSync>()!;
        sync.ShowMessage("Пак «<b>user.square</b>» получен от хоста");
        var withMessage = TestWindow.Capture("pack-message");
        // The box sits centred, 60 px (in window pixels) above the bottom: it changes the bottom band there.
        int changed = 0;
        for (int y = 0; y < h / 6; y += 2)
        for (int x = w / 2 - 100; x < w / 2 + 100; x += 2)
            if (MathF.Abs(withMessage.GetPixel(x, y).Luminance - shot.GetPixel(x, y).Luminance) > 0.1f) changed++;
        Assert.True(changed > 200, "changed pixels near the bottom: " + changed);
        Assert.Equal("Пак «<b>user.square</b>» получен от хоста", sync.LastMessage);
    }
}
