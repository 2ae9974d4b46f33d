using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Bench;

/// <summary>"town-presets [frames] [rounds] [--no-msaa] [--shots dir]": the town's square at noon in a 1280×720
/// window (under Xvfb), from a walker's eye, at each quality preset in turn, rounds alternating; for each the
/// median and the worst of all its frames, wall and processor time, against the High preset. With "--no-msaa"
/// the window has no multisampled screen buffer; with "--shots" each preset's picture is saved.</summary>
public static class TownPresetFrames
{
    public static int Measure(string[] args)
    {
        int frames = args.Length >= 2 && int.TryParse(args[1], out int f) && f > 0 ? f : 120;
        int rounds = args.Length >= 3 && int.TryParse(args[2], out int r) && r > 0 ? r : 3;
        bool msaa = !args.Contains("--no-msaa");
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        Log.WriteToConsole = false;
        var window = new RaylibBackend(1280, 720, "Zelvaran preset bench", resizable: false, multisampled: msaa);
        EngineLoop.Initialize(window);
        window.Uncap();
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        for (int i = 0; i < 5000 && StaticBatching.PendingMerges > 0; i++) EngineLoop.Step(1f / 60f);
        var camera = Camera.Main!;
        camera.Transform.Position = new System.Numerics.Vector3(0f, 1.7f, -20f);
        camera.Transform.LookAt(new System.Numerics.Vector3(0f, 1.7f, 10f));
        for (int i = 0; i < 120; i++) EngineLoop.Step(1f / 60f);
        Console.WriteLine($"renderer: {window.RendererName}; screen buffer {(msaa ? "4× multisampled" : "plain")}");
        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            for (int p = 0; p < Display.Presets.Count; p++)
            {
                Display.SetQualityLevel(p);
                for (int i = 0; i < 30; i++) EngineLoop.Step(1f / 60f);
                string file = Path.Combine(shots, $"square-{Display.Quality.Name}{(msaa ? "" : "-nomsaa")}.png");
                window.RequestCapture(file);
                EngineLoop.Step(0f);
                Console.WriteLine(file);
            }
        }
        var stats = FrameRounds.Run(Display.Presets.Count, p => Display.SetQualityLevel(p), frames, rounds);
        PrintTable(stats);
        EngineLoop.Shutdown();
        window.Shutdown();
        return 0;
    }

    /// <summary>One row a preset: its render scale and shadows, the median and worst frame, wall and processor
    /// time, each median against High's, and what the main thread allocated a frame.</summary>
    internal static void PrintTable(FrameStats[] stats)
    {
        int high = Array.FindIndex(Display.Presets.ToArray(), q => q.Name == "High");
        Console.WriteLine("| Preset | render scale | shadows | median frame ms | fps | worst ms | cpu ms a frame | worst cpu ms | wall / High | cpu / High | KB allocated a frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        for (int p = 0; p < Display.Presets.Count; p++)
        {
            var q = Display.Presets[p];
            var s = stats[p];
            Console.WriteLine($"| {q.Name} | {q.SceneScale:0.00} | {(q.SunShadows ? "yes" : "no")} | {s.MedianWall:0.0} | {1000 / s.MedianWall:0} | {s.WorstWall:0} | " +
                              $"{s.MedianCpu:0.0} | {s.WorstCpu:0} | {s.MedianWall / stats[high].MedianWall:0.00} | {s.MedianCpu / stats[high].MedianCpu:0.00} | {s.KbPerFrame:0.0} |");
        }
    }
}
