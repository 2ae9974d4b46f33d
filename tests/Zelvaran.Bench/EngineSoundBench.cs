using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Vehicles;

namespace Zelvaran.Bench;

/// <summary>The engine sound's frame for five cars in earshot (allocations: none), and the one-off costs of making
/// a voice's six clips and the radio's beat, to be read against a 60 fps frame of 16.7 ms.</summary>
[MemoryDiagnoser]
public class EngineSoundBench
{
    private readonly EngineMix[] _mixes = Enumerable.Range(0, 5).Select(_ => new EngineMix()).ToArray();
    private readonly VehicleConfig _config = new();
    private float _speed;

    [Benchmark]
    public float MixFiveCars()
    {
        float sum = 0f;
        _speed = (_speed + 0.37f) % 26f;
        for (int i = 0; i < _mixes.Length; i++)
        {
            var input = new EngineInput(true, true, _speed + i, i == 2, i == 3, 0u);
            var levels = _mixes[i].Tick(input, _config, 0.016f, 0.5f, 1f, false, false);
            sum += levels.Idle + levels.Mid + levels.High + levels.Drift;
        }
        return sum;
    }

    [Benchmark]
    public int MakeSixClips()
    {
        int n = 0;
        foreach (var suffix in EngineVoice.Suffixes) n += EngineVoice.Samples(suffix).Length;
        return n;
    }

    [Benchmark]
    public int MakeBeatLoop() => BeatSynth.Loop(92f, 4).Length;
}

/// <summary>A headless frame of five parked Prioras, their engine sound on against the same frame with it switched
/// off: the component's own share of a frame, per car (parked and empty, each mixes to silence; the mix's work is
/// the same at any speed, and a source's distance to the ears is the audio device's, not the component's).</summary>
[MemoryDiagnoser]
public class EngineSoundFrameBench
{
    [Params(true, false)]
    public bool Sound { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var sounds = new List<EngineSound>();
        for (int i = 0; i < 5; i++)
            sounds.Add(VehicleBuilder.Create(VehicleBuilder.Priora, "Priora_" + i, new Vector3(6f * i, 0.5f, 0f), 0f).GetComponent<EngineSound>()!);
        // The first frames make the voice's clips and each car's six sources; the bench times the frames after.
        for (int i = 0; i < 200; i++) EngineLoop.Step(0.02f);
        if (sounds.Any(s => s.GameObject.Transform.Find(EngineSound.SourceNames[0]) == null))
            throw new InvalidOperationException("a car's engine sound made no sources");
        foreach (var s in sounds) s.Enabled = Sound;
        for (int i = 0; i < 10; i++) EngineLoop.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void Frame() => EngineLoop.Step(0.02f);
}

/// <summary>The mechanic's spot search when every one of its 60 columns fails (ground that is no outdoor ground)
/// against a hit on the first column.</summary>
public class MechanicSearchBench
{
    private readonly DeliverySearch _search = new();
    private readonly MechanicConfig _config = new();

    [Params("first-try", "all-fail")]
    public string Ground { get; set; } = "first-try";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var ground = new GameObject(Ground == "first-try" ? "Ground" : "Floor");
        var pad = new GameObject("Pad");
        pad.Transform.SetParent(ground.Transform, false);
        pad.Transform.Position = new Vector3(0f, -0.5f, 0f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        for (int i = 0; i < 3; i++) EngineLoop.Step(0.02f);
        // The two cases must be what they say: every column tried and failed, or the first one taken.
        bool found = Search();
        int expected = Ground == "first-try" ? 1 : _config.SearchRings * DeliverySearch.Directions;
        if (found != (Ground == "first-try") || _search.Tried != expected)
            throw new InvalidOperationException($"the {Ground} search found={found} after {_search.Tried} columns, not {expected}");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public bool Search() => _search.TryFind(_config, new Vector3(0f, 0f, 0f), Vector3.UnitZ, null, out _, out _);
}
