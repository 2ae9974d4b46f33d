using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Core;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;
using Zelvaran.World.Town;
using Zelvaran.World.Zones;

namespace Zelvaran.Bench;

/// <summary>The zone culling over the whole hub plus 1500 renderers of a slot's content, headless: one frame's
/// batch (1500 renderers) and the full sweep a change of zone makes.</summary>
[MemoryDiagnoser]
public class ZoneVisibilityBench
{
    private ZoneVisibility _visibility = null!;
    private Camera _camera = null!;
    private bool _inOffice;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        var office = WorldSlots.Scenes[0].Origin;
        var mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        for (int i = 0; i < 1500; i++)
        {
            var go = new GameObject("SlotThing");
            go.Transform.Position = office + new Vector3(i % 40, 1f, i / 40);
            go.AddComponent<MeshRenderer>().Mesh = mesh;
        }
        _camera = Camera.Main!;
        _visibility = GameObject.FindFirst<ZoneVisibility>()!;
        EngineLoop.Run(3, 1f / 60f);
        Console.WriteLine("// renderers swept: " + _visibility.RendererCount + ", hidden from the hub: " + _visibility.HiddenCount);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true)]
    public void BatchFrame() => _visibility.Sweep(_camera);

    [Benchmark]
    public void ZoneChange()
    {
        _inOffice = !_inOffice;
        _camera.Transform.Position = _inOffice ? WorldSlots.Scenes[0].Origin + new Vector3(0f, 2f, 0f) : new Vector3(0f, 40f, -120f);
        _visibility.Sweep(_camera);
    }
}

/// <summary>The night lamps' pool of eight moved to the lamps nearest the camera, over every lamp of the town.</summary>
[MemoryDiagnoser]
public class LampPoolBench
{
    private readonly List<int> _picked = new();
    private readonly List<float> _distances = new();
    private Vector3[] _lamps = Array.Empty<Vector3>();
    private int _k;

    [GlobalSetup]
    public void Setup()
    {
        _lamps = TownLamps.All.Select(l => l.LightPoint).ToArray();
        Console.WriteLine("// lamps in town: " + _lamps.Length);
    }

    [Benchmark]
    public int Reassign()
    {
        _k = (_k + 37) % _lamps.Length;
        NearestLamps.Pick(_lamps, _lamps[_k], 8, _picked, _distances);
        return _picked.Count;
    }
}

/// <summary>Frame time of the hub in a window under Xvfb at noon against midnight, with the post pass and sun shadows
/// on and off, printed as ratios to noon with both on ("life-fps [frames]").</summary>
public static class WorldLifeFrames
{
    public static int Measure(int frames)
    {
        Log.WriteToConsole = false;
        var window = new RaylibBackend(1280, 720, "Zelvaran life bench", resizable: false);
        EngineLoop.Initialize(window);
        window.Uncap();
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        var clock = GameObject.FindFirst<DayNightCycle>()!;
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(0f, 9f, -52f);
        camera.Transform.LookAt(new Vector3(0f, 3f, 10f));
        var results = new List<(string Name, double Ms)>();
        var configs = new[] { (12f, true, true), (0f, true, true), (12f, false, true), (0f, false, true), (12f, true, false), (0f, true, false) };
        // Two rounds, the second measured: the first only warms every path up.
        foreach (var (hour, post, shadows) in configs.Concat(configs))
        {
            clock.HourOverride = hour;
            // The default preset either way; only the sun's own switch changes.
            Display.SetQualityLevel(2);
            clock.Sun!.CastShadows = shadows;
            clock.PostFx!.Enabled = post;
            camera.PostProcessing = post;
            EngineLoop.Run(20, 1f / 60f);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) EngineLoop.Step(1f / 60f);
            results.Add(($"{(hour == 12f ? "noon" : "midnight")} post={(post ? "on" : "off")} shadows={(shadows ? "on" : "off")}",
                sw.Elapsed.TotalMilliseconds / frames));
        }
        results.RemoveRange(0, configs.Length);
        double baseMs = results[0].Ms;
        foreach (var (name, ms) in results)
            Console.WriteLine($"{name,-36} {ms / baseMs:0.00} × noon with post and shadows ({ms:0.0} ms here)");
        EngineLoop.Shutdown();
        window.Shutdown();
        return 0;
    }
}
