using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;
using Zelvaran.World.Seasons;

namespace Zelvaran.Tests.World;

/// <summary>The town drawn through its static batches looks as it does with every renderer drawing itself, in a
/// real window (under Xvfb), at noon, at night, in winter and with a hidden renderer inside a batch; each pair is
/// taken at one moment of the clock. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class StaticBatchWindowTests : GameTest
{
    // Merged vertices are moved into the world on the CPU rather than the GPU: rounding may move an edge pixel
    // or a coplanar decal's depth, and nothing more.
    private const float ChannelTolerance = 24f / 255f;
    private const float MaxDifferingShare = 0.004f;

    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views =
        [.. TownViews.Overview, ("walker", new(0f, 1.7f, -20f), new(0f, 1.7f, 10f))];

    private DayNightCycle _clock = null!;
    private Camera _camera = null!;

    private void EnterTown()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        _clock = GameObject.FindFirst<DayNightCycle>()!;
        _camera = Camera.Main!;
        Assert.NotEmpty(GameObject.FindAll<StaticBatch>());
        // The batches merge a few a drawn frame, and these frames are drawn only when captured: merge them all.
        Assert.True(StaticBatching.PendingMerges > 0);
        StaticBatching.MergePending();
        Assert.Equal(0, StaticBatching.PendingMerges);
    }

    private void Look(string view, float hour)
    {
        var v = Views.First(x => x.Name == view);
        _camera.Transform.Position = v.Eye;
        _camera.Transform.LookAt(v.Target);
        _clock.HourOverride = hour;
        for (int i = 0; i < 120; i++) EngineLoop.Step(1f / 60f);
    }

    /// <summary>The frame with the batches and without them; time stands still between the two.</summary>
    private static (Texture2D Batched, Texture2D Plain) Pair(string name)
    {
        StaticBatching.Enabled = true;
        for (int i = 0; i < 2; i++) EngineLoop.Step(0f);
        var batched = TestWindow.Capture(name + "-batched");
        int batchedDraws = RenderStats.LastDrawCalls;
        StaticBatching.Enabled = false;
        for (int i = 0; i < 2; i++) EngineLoop.Step(0f);
        var plain = TestWindow.Capture(name + "-plain");
        int plainDraws = RenderStats.LastDrawCalls;
        StaticBatching.Enabled = true;
        Assert.True(batchedDraws < plainDraws, $"{name}: {batchedDraws} draws batched, {plainDraws} without");
        return (batched, plain);
    }

    private static float DifferingShare(Texture2D a, Texture2D b)
    {
        int n = 0, differ = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            n++;
            if (MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))) > ChannelTolerance) differ++;
        }
        return differ / (float)n;
    }

    private static void AssertAlike((Texture2D Batched, Texture2D Plain) pair, string what)
    {
        float share = DifferingShare(pair.Batched, pair.Plain);
        Assert.True(share <= MaxDifferingShare, $"{what}: {share:P2} of the pixels differ");
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(0f, false)]
    [InlineData(12f, true)]
    public void The_batched_town_matches_the_unbatched_one(float hour, bool winter)
    {
        EnterTown();
        var season = GameObject.FindFirst<WorldSeason>()!;
        var summer = GameObject.FindAll<MeshRenderer>().Where(r => r.DrawnByBatch).ToDictionary(r => r, r => r.SharedMaterial);
        season.Apply(winter);
        if (winter)
        {
            // A drawn frame sees the snow dress and lets its renderers out of their summer batches; once they have
            // stayed dressed a while, the next drawn frame puts them in snow batches.
            var dressed = summer.Keys.Where(r => !ReferenceEquals(r.SharedMaterial, summer[r])).ToList();
            Assert.NotEmpty(dressed);
            TestWindow.Capture("batch-winter-dressed");
            Assert.DoesNotContain(dressed, r => r.DrawnByBatch);
            for (int i = 0; i < StaticBatching.SettleFrames; i++) EngineLoop.Step(1f / 60f);
            TestWindow.Capture("batch-winter-settled");
            StaticBatching.MergePending();
            Assert.All(dressed, r => Assert.True(r.DrawnByBatch, r.GameObject.Name + " draws in a snow batch"));
        }
        foreach (var v in Views)
        {
            Look(v.Name, hour);
            var pair = Pair($"batch-{v.Name}-{hour:00}-{(winter ? "winter" : "summer")}");
            AssertAlike(pair, $"{v.Name} at {hour}, {(winter ? "winter" : "summer")}");
        }
        var errors = Logged.Where(l => l.Kind is LogKind.Error or LogKind.Exception).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void A_hidden_renderer_inside_a_batch_stays_hidden_and_shows_again()
    {
        EnterTown();
        Look("street", 12f);
        var shown = TestWindow.Capture("batch-street-shown");
        // The green house in front of the street view: its parts sit in batches.
        var house = GameObject.FindAll<MeshRenderer>()
            .Where(r => r.DrawnByBatch && _camera.WorldToViewportPoint(r.WorldBounds.Center) is { Z: > 0f and < 40f } p &&
                        p.X is > 0.3f and < 0.7f && p.Y is > 0.2f and < 0.6f)
            .OrderByDescending(r => r.WorldBounds.Size.LengthSquared()).First();
        house.Hide("test");
        var hidden = Pair("batch-street-hidden");
        Assert.False(house.DrawnByBatch);
        AssertAlike(hidden, "with a hidden part");
        Assert.True(DifferingShare(shown, hidden.Batched) > 0.002f, $"hiding {house.GameObject.Name} shows in the frame");
        house.Show("test");
        var again = TestWindow.Capture("batch-street-shown-again");
        Assert.True(house.DrawnByBatch);
        Assert.True(DifferingShare(shown, again) <= MaxDifferingShare);
    }
}
