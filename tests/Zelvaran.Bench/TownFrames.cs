using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Bench;

/// <summary>A player's frame in the town ("town-fps [frames] [rounds] [--presets] [--shots dir]", under Xvfb): the
/// game booted to its menu, the window set to 1280×720, Play solo pressed, the own avatar with its HUD and the chat,
/// and a second peer joined over UDP (<see cref="TownPlayerFrame"/>). At noon, the avatar is sent to each view in turn
/// (its spawn, first and third person, a street, the river bank), its camera following it, and the frame is timed
/// with every renderer drawing itself, with the static batches drawing, and with the batches and instanced groups
/// drawing, in alternating rounds: the median and the worst frame, wall and processor time, draw calls, material
/// uploads. Then where the batched frame goes (without the sun's shadows, without them and the post pass, side by
/// side). With "--presets" the frame at the spawn in third person is timed at each quality preset and its render
/// scale instead, against High. "--shots" saves the player's picture of each view (of each preset). Every round
/// checks that the player's world is still all there and fails the run otherwise.</summary>
public static class TownFrames
{
    private sealed record View(string Name, Vector3 Feet, float Yaw, float Pitch, bool ThirdPerson);

    private static readonly View[] Views =
    {
        // Play solo puts the player at the spawn row's first marker facing north, the square ahead; the peer
        // stands on the next marker of the row.
        new("first person, spawn", new(0f, 1f, -30f), 0f, 0f, false),
        new("third person, spawn", new(0f, 1f, -30f), 0f, 10f, true),
        new("first person, street", new(-20f, 1f, 78f), 80f, 0f, false),
        new("third person, river", new(-30f, 1f, -104f), 138f, 20f, true),
    };

    /// <summary>The bare town's fixed cameras of "town-shots".</summary>
    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] ShotViews =
    {
        ("first person, square", new(0f, 1.7f, -20f), new(0f, 1.7f, 10f)),
        ("first person, street", new(-20f, 1.7f, 78f), new(60f, 1.7f, 92f)),
        ("overview, river", new(-30f, 12f, -100f), new(10f, -2f, -145f)),
    };

    private static readonly string[] ModeNames = { "plain", "batched", "instanced" };

    public static int Measure(string[] args)
    {
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        var plain = args.Where((a, i) => i > 0 && i != shotsAt + 1 && !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int frames = plain.Length >= 1 && int.TryParse(plain[0], out int f) && f > 0 ? f : 60;
        int rounds = plain.Length >= 2 && int.TryParse(plain[1], out int r) && r > 0 ? r : 3;
        bool presets = args.Contains("--presets");
        Log.WriteToConsole = false;
        int high = Array.FindIndex(Display.Presets.ToArray(), q => q.Name == "High");
        TownPlayerFrame? town = null;
        try
        {
            town = TownPlayerFrame.Start("Zelvaran town bench", high);
            var batches = GameObject.FindAll<StaticBatch>();
            Console.WriteLine($"renderer: {town.Window.RendererName}; window {Screen.Width}×{Screen.Height}, preset {Display.Quality.Name}; " +
                              $"{batches.Length} batches over {batches.Sum(b => b.SourceCount)} renderers");
            var (spread, merges, worstMerge) = town.MergeSpread;
            Console.WriteLine($"after the avatar came: {merges} batch merges over {spread} more frames (the worst {worstMerge:0} ms)");
            Console.WriteLine($"{frames} frames a mode a round, {rounds} rounds; the own avatar with its HUD and the chat, one peer joined");
            if (presets) Presets(town, frames, rounds, shots);
            else Batching(town, frames, rounds, shots);
            Console.WriteLine($"batched renderers drawn by their batch now: {GameObject.FindAll<StaticBatch>().Sum(b => b.InCount)}");
            return 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or TimeoutException)
        {
            Console.WriteLine("town-fps failed: " + ex.Message);
            return 1;
        }
        finally
        {
            town?.Dispose();
        }
    }

    /// <summary>The player's picture of a view, a second after it was taken up.</summary>
    private static void Shot(TownPlayerFrame town, string dir, string name)
    {
        Directory.CreateDirectory(dir);
        for (int i = 0; i < 60; i++)
        {
            town.BetweenFrames();
            EngineLoop.Step(1f / 60f);
        }
        string file = Path.Combine(dir, "player-" + name.Replace(", ", "-").Replace(' ', '-') + ".png");
        town.Window.RequestCapture(file);
        EngineLoop.Step(1f / 60f);
        Console.WriteLine(file);
    }

    private static void Batching(TownPlayerFrame town, int frames, int rounds, string? shots)
    {
        foreach (var view in Views)
        {
            town.Place(view.Feet, view.Yaw, view.Pitch, view.ThirdPerson);
            if (shots != null) Shot(town, shots, view.Name);
            var draws = new DrawSample[ModeNames.Length];
            int rebuilds = 0, timedFrom = 0;
            // Switching the batches off or on merges them again in the next frame, one of the settling frames.
            var stats = FrameRounds.Run(ModeNames.Length, m =>
            {
                StaticBatching.Enabled = m >= 1;
                Instancing.Enabled = m >= 2;
            }, frames, rounds, town.BetweenFrames, _ => timedFrom = StaticBatching.Rebuilds, m =>
            {
                rebuilds += StaticBatching.Rebuilds - timedFrom;
                draws[m] = DrawSample.Last();
                town.Check($"{view.Name}, {ModeNames[m]}");
            });
            if (rebuilds > 0) Console.WriteLine($"  {rebuilds} batch merges while measured");
            var (off, batched, on) = (stats[0], stats[1], stats[2]);
            var (d0, d1, d2) = (draws[0], draws[1], draws[2]);
            var (peerM, peerDeg) = town.PeerFromCamera();
            Console.WriteLine($"{view.Name,-22} wall {off.MedianWall / on.MedianWall:0.00}× ({off.MedianWall:0.0} → {on.MedianWall:0.0} ms median, batched only {batched.MedianWall:0.0}; " +
                              $"worst {off.WorstWall:0} → {on.WorstWall:0}), cpu {off.MedianCpu / on.MedianCpu:0.00}× ({off.MedianCpu:0.0} → {on.MedianCpu:0.0} ms, worst {off.WorstCpu:0} → {on.WorstCpu:0}), " +
                              $"draws {d0.Draws} → {d1.Draws} batched → {d2.Draws} instanced ({(double)d0.Draws / Math.Max(1, d2.Draws):0.0}×; " +
                              $"{d2.Instanced} instanced draws of {d2.Instances}), shadow draws {d0.Shadows} → {d2.Shadows}, " +
                              $"material values uploaded {d0.Uploads} of {d0.Values} → {d2.Uploads} of {d2.Values}, " +
                              $"{on.KbPerFrame:0.0} KB allocated a frame; the peer's avatar {peerM:0} m away, {peerDeg:0}° off the view's axis");
        }
        if (Environment.GetEnvironmentVariable("ZVR_TOWN_DUMP") == "1")
            foreach (var g in GameObject.FindAll<MeshRenderer>().Where(r => r.IsVisible && r.GetComponent<StaticBatch>() == null)
                         .GroupBy(r => (RootName(r.Transform), r.HasOverrides, r.SharedMaterial?.Shader.Kind)).OrderByDescending(g => g.Count()).Take(25))
                Console.WriteLine($"  unbatched {g.Key}: {g.Count()} e.g. {g.First().GameObject.Name}");
        // Where the batched frame goes: without the sun's shadow map, and without the post pass as well.
        var first = Views[0];
        town.Place(first.Feet, first.Yaw, first.Pitch, first.ThirdPerson);
        StaticBatching.Enabled = true;
        Instancing.Enabled = true;
        var camera = Camera.Main!;
        var parts = FrameRounds.Run(3, m =>
        {
            town.Clock.Sun!.CastShadows = m == 0;
            town.Clock.PostFx!.Enabled = m < 2;
            camera.PostProcessing = m < 2;
        }, frames, rounds, town.BetweenFrames, afterRound: _ => town.Check(first.Name + ", without parts"));
        town.Clock.Sun!.CastShadows = true;
        town.Clock.PostFx!.Enabled = true;
        camera.PostProcessing = true;
        Console.WriteLine($"batched frame at the spawn, cpu {parts[0].MedianCpu:0} ms median: {parts[1].MedianCpu / parts[0].MedianCpu:0.00} of it without sun shadows, " +
                          $"{parts[2].MedianCpu / parts[0].MedianCpu:0.00} without shadows and post effects");
    }

    private static void Presets(TownPlayerFrame town, int frames, int rounds, string? shots)
    {
        var view = Views[1];
        town.Place(view.Feet, view.Yaw, view.Pitch, view.ThirdPerson);
        StaticBatching.Enabled = true;
        Instancing.Enabled = true;
        if (shots != null)
            for (int p = 0; p < Display.Presets.Count; p++)
            {
                Display.SetQualityLevel(p);
                Shot(town, shots, view.Name + " " + Display.Quality.Name);
            }
        var stats = FrameRounds.Run(Display.Presets.Count, p => Display.SetQualityLevel(p), frames, rounds, town.BetweenFrames,
            afterRound: p => town.Check($"{view.Name}, {Display.Presets[p].Name}"));
        var (peerM, peerDeg) = town.PeerFromCamera();
        Console.WriteLine($"{view.Name}: the peer's avatar {peerM:0} m away, {peerDeg:0}° off the view's axis");
        TownPresetFrames.PrintTable(stats);
    }

    /// <summary>Saves the square, a street and the river at noon with every renderer drawing itself and with the
    /// batches and instanced groups ("town-shots dir": name-plain.png and name-batched.png for each view).</summary>
    public static int Shots(string dir)
    {
        Log.WriteToConsole = false;
        Directory.CreateDirectory(dir);
        var window = new RaylibBackend(1280, 720, "Zelvaran town shots", resizable: false);
        EngineLoop.Initialize(window);
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        for (int i = 0; i < 5000 && StaticBatching.PendingMerges > 0; i++) EngineLoop.Step(1f / 60f);
        var camera = Camera.Main!;
        foreach (var (name, eye, target) in ShotViews)
        {
            camera.Transform.Position = eye;
            camera.Transform.LookAt(target);
            // Post effects settle before the pair; time stands still between its halves.
            for (int i = 0; i < 240; i++) EngineLoop.Step(1f / 60f);
            foreach (bool on in new[] { false, true })
            {
                StaticBatching.Enabled = on;
                Instancing.Enabled = on;
                for (int i = 0; i < 3; i++) EngineLoop.Step(0f);
                string file = Path.Combine(dir, name.Replace(", ", "-").Replace(' ', '-') + (on ? "-batched.png" : "-plain.png"));
                window.RequestCapture(file);
                EngineLoop.Step(0f);
                Console.WriteLine($"{file}: {RenderStats.LastDrawCalls} draws");
            }
        }
        EngineLoop.Shutdown();
        window.Shutdown();
        return 0;
    }

    private static string RootName(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t.GameObject.Name;
    }

    private readonly record struct DrawSample(int Draws, int Shadows, int Instanced, int Instances, int Uploads, int Values)
    {
        public static DrawSample Last() => new(RenderStats.LastDrawCalls, RenderStats.LastShadowDrawCalls, RenderStats.LastInstancedDraws,
            RenderStats.LastInstances, RenderStats.LastMaterialUploads, RenderStats.LastMaterialValues);
    }
}
