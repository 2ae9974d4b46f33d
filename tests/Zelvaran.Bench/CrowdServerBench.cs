using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Bench;

/// <summary>The street crowd's server tick on a flat floor with 8, 16 and 32 NPCs and nobody near (daily life,
/// walking, steering, the snapshot's fill): compare the means per NPC as ratios, and the allocations per tick
/// (expected: none once warm). "crowd-bytes" prints a snapshot's size and the bytes per client per second.</summary>
[MemoryDiagnoser]
public class CrowdServerBench
{
    [Params(8, 16, 32)]
    public int Npcs;

    private CrowdServer _server = null!;
    private readonly QuietLink _link = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var bodies = new List<GameObject?>();
        var combat = new TolobCombatConfig();
        for (int i = 0; i < Npcs; i++)
        {
            float a = i * 2f * MathF.PI / Npcs;
            var body = new GameObject("Tolob_" + i);
            body.Transform.Position = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (6f + Npcs / 8f);
            body.AddComponent<TolobNpc>().Configure(combat, i);
            bodies.Add(body);
        }
        Physics.SyncTransforms();
        var config = new TolobCrowdConfig(minInterval: 1e6f, maxInterval: 1e6f);
        var npcs = new CrowdNpcs(bodies, config);
        _server = new CrowdServer(npcs, config, new TolobReputation(config.Reputation), _link);
        _link.Server = _server;
        _server.Start();
        for (int f = 0; f < 600; f++) Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>The engine's own step, which the crowd's tick below includes: subtract it.</summary>
    [Benchmark(Baseline = true)]
    public void EngineStepOnly() => EngineLoop.Step(1f / 60f);

    [Benchmark]
    public void Tick()
    {
        EngineLoop.Step(1f / 60f);
        _server.Tick(1f / 60f);
    }

    /// <summary>The size of one snapshot's arguments for the town's eight NPCs, and the bytes per client per second
    /// while they walk (10 a second) and at rest (2 a second).</summary>
    public static int Bytes()
    {
        const int n = 8;
        var w = new NetWriter();
        w.Write(123456u);
        w.Write(new Vector3[n]);
        w.Write(new float[n]);
        w.Write(new bool[n]);
        w.Write(new byte[n]);
        w.Write(new byte[n]);
        w.Write(new bool[n]);
        w.Write(new byte[n]);
        Console.WriteLine($"crowd snapshot: {w.Length} B for {n} NPCs ({w.Length / (float)n:0.0} B each); " +
                          $"walking {w.Length * 10} B/s, at rest {w.Length * 2} B/s per client (arguments only)");
        return 0;
    }

    private sealed class QuietLink : ICrowdLink
    {
        private readonly List<int> _none = new();
        private readonly Random _random = new(7);
        public float Now => Time.TimeSeconds;
        public IReadOnlyList<int> Clients => _none;
        public bool IsConnected(int clientId) => false;

        public bool TryGetAvatar(int clientId, out IPlayerAvatar avatar)
        {
            avatar = null!;
            return false;
        }

        public float Roll() => (float)_random.NextDouble();
        public float? Hour => 12f;
        public IReadOnlyList<TolobPlaceMarker> FindMarkers() => Array.Empty<TolobPlaceMarker>();
        public void Intent(int clientId, string key, float seconds) { }
        public void Ask(int clientId, float seconds, TolobEncounter encounter) { }
        public void Outcome(int clientId, SmokeOutcome outcome, TolobEncounter encounter, sbyte reputation) { }
        public void Talk(int asker, TolobEncounter encounter) { }
        public void Spit(int index, Vector3 spot) { }
        public void SneakHit(int index) { }
        public void Snapshot(bool reliable) => Server?.Fill();
        public Vector3 Origin => Vector3.Zero;
        public CrowdServer? Server { get; set; }

    }
}
