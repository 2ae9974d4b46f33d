using System.Diagnostics;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Bench;

/// <summary>The hub's frame in a 1280×720 window under Xvfb at noon, from a walker's eye and from a third-person
/// camera behind it, with every renderer drawing itself, with the static batches drawing, and with the batches and
/// instanced groups drawing, in one run ("town-fps [frames]"): frame time and draw calls as ratios of plain to
/// batched and instanced.</summary>
public static class TownFrames
{
    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views =
    {
        ("first person, square", new(0f, 1.7f, -20f), new(0f, 1.7f, 10f)),
        ("third person, square", new(0f, 4f, -26f), new(0f, 1.5f, -16f)),
        ("first person, street", new(-20f, 1.7f, 78f), new(60f, 1.7f, 92f)),
        ("overview, river", new(-30f, 12f, -100f), new(10f, -2f, -145f)),
    };

    public static int Measure(int frames)
    {
        Log.WriteToConsole = false;
        var window = new RaylibBackend(1280, 720, "Zelvaran town bench", resizable: false);
        EngineLoop.Initialize(window);
        window.Uncap();
        GameScenes.RegisterAll();
        var build = Stopwatch.StartNew();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        double buildMs = build.Elapsed.TotalMilliseconds;
        var batches = GameObject.FindAll<StaticBatch>();
        Console.WriteLine($"town build {buildMs:0} ms here; {batches.Length} batches over {batches.Sum(b => b.SourceCount)} renderers");
        var clock = GameObject.FindFirst<DayNightCycle>()!;
        clock.HourOverride = 12f;
        // The first drawn frames merge the batches' meshes, a few a frame.
        int merges = StaticBatching.Rebuilds;
        var first = Stopwatch.StartNew();
        EngineLoop.Step(1f / 60f);
        double firstMs = first.Elapsed.TotalMilliseconds;
        int firstMerges = StaticBatching.Rebuilds - merges;
        int spread = 1;
        double worst = 0, total = firstMs;
        while (StaticBatching.PendingMerges > 0 && spread < 5000)
        {
            var frame = Stopwatch.StartNew();
            EngineLoop.Step(1f / 60f);
            double ms = frame.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            total += ms;
            spread++;
        }
        var next = Stopwatch.StartNew();
        EngineLoop.Step(1f / 60f);
        Console.WriteLine($"first frame {firstMs:0} ms with {firstMerges} merges; {StaticBatching.Rebuilds - merges} merges over {spread} frames " +
                          $"({total:0} ms, the worst after the first {worst:0} ms), the next {next.Elapsed.TotalMilliseconds:0} ms");
        var camera = Camera.Main!;
        foreach (var (name, eye, target) in Views)
        {
            camera.Transform.Position = eye;
            camera.Transform.LookAt(target);
            // The machine is shared: rounds alternate, and each mode keeps its best round.
            Sample off = new(double.MaxValue, double.MaxValue, 0, 0, 0, 0, 0, 0), batched = off, on = off;
            for (int round = 0; round < Rounds; round++)
            {
                off = Best(off, Run(false, false, frames));
                batched = Best(batched, Run(true, false, frames));
                on = Best(on, Run(true, true, frames));
            }
            Console.WriteLine($"{name,-22} wall {off.Ms / on.Ms:0.00}× ({off.Ms:0.0} → {on.Ms:0.0} ms, batched only {batched.Ms:0.0}), " +
                              $"cpu {off.CpuMs / on.CpuMs:0.00}× ({off.CpuMs:0.0} → {on.CpuMs:0.0} ms), " +
                              $"draws {off.Draws} → {batched.Draws} batched → {on.Draws} instanced ({(double)off.Draws / Math.Max(1, on.Draws):0.0}×; " +
                              $"{on.Instanced} instanced draws of {on.Instances}), shadow draws {off.Shadows} → {on.Shadows}, " +
                              $"material values uploaded {off.Uploads} of {off.Values} → {on.Uploads} of {on.Values}");
        }
        if (Environment.GetEnvironmentVariable("ZVR_TOWN_DUMP") == "1")
            foreach (var g in GameObject.FindAll<MeshRenderer>().Where(r => r.IsVisible && r.GetComponent<StaticBatch>() == null)
                         .GroupBy(r => (RootName(r.Transform), r.HasOverrides, r.SharedMaterial?.Shader.Kind)).OrderByDescending(g => g.Count()).Take(25))
                Console.WriteLine($"  unbatched {g.Key}: {g.Count()} e.g. {g.First().GameObject.Name}");
        // Where the batched frame goes: without the sun's shadow map, and without the post pass as well.
        camera.Transform.Position = Views[0].Eye;
        camera.Transform.LookAt(Views[0].Target);
        var full = Run(true, true, frames);
        clock.Sun!.CastShadows = false;
        var noShadows = Run(true, true, frames);
        clock.PostFx!.Enabled = false;
        camera.PostProcessing = false;
        var bare = Run(true, true, frames);
        Console.WriteLine($"batched square frame cpu {full.CpuMs:0} ms: {noShadows.CpuMs / full.CpuMs:0.00} of it without sun shadows, " +
                          $"{bare.CpuMs / full.CpuMs:0.00} without shadows and post effects");
        Console.WriteLine($"batched renderers drawn by their batch now: {GameObject.FindAll<StaticBatch>().Sum(b => b.InCount)}");
        EngineLoop.Shutdown();
        window.Shutdown();
        return 0;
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
        foreach (var (name, eye, target) in new[] { Views[0], Views[2], Views[3] })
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

    private const int Rounds = 3;

    private static string RootName(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t.GameObject.Name;
    }

    private readonly record struct Sample(double Ms, double CpuMs, int Draws, int Shadows, int Instanced, int Instances, int Uploads, int Values);

    private static Sample Best(Sample a, Sample b) =>
        new(Math.Min(a.Ms, b.Ms), Math.Min(a.CpuMs, b.CpuMs), b.Draws, b.Shadows, b.Instanced, b.Instances, b.Uploads, b.Values);

    private static Sample Run(bool batched, bool instanced, int frames)
    {
        StaticBatching.Enabled = batched;
        Instancing.Enabled = instanced;
        EngineLoop.Run(10, 1f / 60f);
        int rebuilds = StaticBatching.Rebuilds;
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) EngineLoop.Step(1f / 60f);
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        if (StaticBatching.Rebuilds != rebuilds) Console.WriteLine($"  {StaticBatching.Rebuilds - rebuilds} batch merges while measured");
        return new Sample(ms, cpuMs, RenderStats.LastDrawCalls, RenderStats.LastShadowDrawCalls, RenderStats.LastInstancedDraws,
            RenderStats.LastInstances, RenderStats.LastMaterialUploads, RenderStats.LastMaterialValues);
    }
}
