using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>Stand-ins for the investigation and its ghost models, as the mirror reads them.</summary>
internal sealed class MirrorBenchView : IShamanHorrorView
{
    public ShamanProp? Held { get; set; }
    public HorrorThreat Threat { get; set; } = HorrorThreat.Hunting;
    public Vector3 Spirit { get; set; }
    public bool HorrorViewAlive => true;
    public HorrorThreat HorrorThreatState => Threat;
    public Vector3 HorrorSpiritPosition => Spirit;
    public Vector3 HorrorLairPosition => Vector3.Zero;
    public byte HorrorGhostKind => 1;
    public bool HorrorPropHeldLocally(ShamanProp? prop) => prop != null && ReferenceEquals(prop, Held);
}

internal sealed class MirrorBenchGhosts : IShamanMirrorCatalog
{
    public Material? MirrorMaterial { get; } = new(Shader.Mirror, "MirrorTemplate");
    public GameObject? NewGhost(byte kind) => Primitives.Create(PrimitiveType.Capsule, new Material(Shader.Unlit, "Ghost"), "Ghost");
    public void ShowAtOnce(GameObject ghost) { }
}

/// <summary>"mirror-frames [frames]": the dark horror location drawn in a window (under Xvfb) with the hand mirror held
/// and not held: the frame time of each and their ratio, and the bytes a frame allocates once the mirror is built.</summary>
public static class ShamanMirrorFrames
{
    public static int Measure(int frames)
    {
        Log.WriteToConsole = false;
        var window = new RaylibBackend(1280, 720, "Zelvaran mirror", resizable: false);
        EngineLoop.Initialize(window);
        window.Uncap();
        var (view, prop) = Build();
        var results = new List<string>();
        double held = 0, free = 0;
        for (int round = 0; round < 3; round++)
        {
            foreach (bool hold in new[] { false, true })
            {
                view.Held = hold ? prop : null;
                EngineLoop.Run(30, 1f / 60f);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                EngineLoop.Run(frames, 1f / 60f);
                double ms = sw.Elapsed.TotalMilliseconds / frames;
                long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
                results.Add($"round {round} {(hold ? "held" : "not held")}: {ms:0.00} ms a frame, {perFrame} bytes a frame");
                if (round > 0)
                {
                    if (hold) held += ms;
                    else free += ms;
                }
            }
        }
        EngineLoop.Shutdown();
        foreach (var line in results) Console.WriteLine(line);
        Console.WriteLine($"Mirror held / not held, 1280×720 with its 512² reflection: {held / free:0.00}");
        return 0;
    }

    /// <summary>The dark horror location with its mirror configured and the camera at the hearth.</summary>
    internal static (MirrorBenchView View, ShamanProp Prop) Build()
    {
        ShamanScenes.RegisterAll();
        SceneManager.LoadNow(ShamanIds.LocationScene("por-bazhyn-2"), SceneLoadMode.Single);
        EngineLoop.Step(0.02f);
        var location = ShamanLocation.Find("por-bazhyn-2")!;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        var hearth = location.Hearth!.Position;
        camera.Transform.Position = hearth + new Vector3(0f, 1.7f, 6f);
        camera.Transform.LookAt(hearth + Vector3.UnitY * 1.7f);
        var lighting = new HorrorLighting();
        lighting.TakeOver(camera, location.Lights, location.Van, new ShamanConfig());
        lighting.Apply(HorrorThreat.Hunting);
        var prop = location.Props.First(p => p != null && p.ToolId == ShamanIds.Mirror)!;
        var view = new MirrorBenchView { Spirit = camera.Transform.TransformPoint(new Vector3(1.1f, -1.7f, -2.4f)) };
        prop.GameObject.AddComponent<ShamanMirrorReflection>().Configure(view, prop, new MirrorBenchGhosts());
        return (view, prop);
    }
}

/// <summary>A headless frame of the horror location with the mirror held against not held (the reflection's camera set
/// up, posed and its apparition placed; the drawing itself is the window's, see "mirror-frames"): allocations once
/// built, none. And a frame of the horror mix's rules for eight listeners.</summary>
[MemoryDiagnoser]
public class ShamanMirrorBench
{
    private MirrorBenchView _view = null!;
    private ShamanProp _prop = null!;
    private readonly HorrorMixState[] _mixes = Enumerable.Range(0, 8).Select(_ => new HorrorMixState(() => 0.5f)).ToArray();
    private float _now;

    [Params(false, true)]
    public bool Held { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        (_view, _prop) = ShamanMirrorFrames.Build();
        _view.Held = Held ? _prop : null;
        for (int i = 0; i < 10; i++) EngineLoop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void LocationFrame() => EngineLoop.Step(1f / 60f);

    [Benchmark]
    public float MixEightListeners()
    {
        _now += 1f / 60f;
        float sum = 0f;
        var spirit = new Vector3(MathF.Sin(_now) * 6f, 0f, 4f);
        for (int i = 0; i < _mixes.Length; i++)
        {
            var cues = _mixes[i].Step(new HorrorMixInput(HorrorThreat.Hunting, new Vector3(i, 1.7f, 0f), spirit, Vector3.Zero, _now,
                1f / 60f, 1f / 60f, 1f, 1f));
            sum += cues.DroneVolume + cues.HeartbeatVolume + cues.StepVolume;
        }
        return sum;
    }
}
