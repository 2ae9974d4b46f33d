/*
 * Runs a headless server and eight UDP clients in one process to measure the log game's traffic
 * and its tick cost. Setup registers the three prefab factories, connects the clients and takes
 * four traffic figures in turn. The later ones are printed with their difference from the first,
 * so the timed game is despawned before the log is spawned. Setup leaves the log round running in
 * _log, and ServerTick carries on from there. The two angle benchmarks read separate LogMotion
 * objects with a fixed clock and need no network.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>A server with the log game and eight connected clients standing on its deck. The benchmarks time the
/// game's server tick with all eight in the round against the rotor's angle read with no events, and the angle
/// with the longest judge list a round can gather (one judge event per global cooldown over three minutes), which
/// must allocate nothing; the setup counts the bytes per second the server's socket sends with no runner, with the
/// timed walk's runner in a round of eight, with the log idle and with the log spinning, over one real second each.</summary>
[MemoryDiagnoser]
public class LogActivityBench
{
    private const int Clients = 8;
    private const int Rate = 50;
    private const int WalkerPrefab = 88;
    private const int LogPrefab = 89;
    private const int TimedPrefab = 90;
    /// <summary>
    /// Motion places the events 2.5 s apart from 1.3 s on, so 72 of them span three minutes: the
    /// last falls at 1.3 + 2.5 * 71 = 178.8 s.
    /// </summary>
    private const int FullJudgeList = 72;

    private readonly List<NetManager> _clients = new();
    private NetworkManager _manager = null!;
    private UdpTransport _udp = null!;
    private LogActivity _log = null!;
    private LogMotion _quiet = null!;
    private LogMotion _judged = null!;
    /// <summary>
    /// Keeps each walker's place on the deck, because the start of the log round moves the players
    /// away and Setup has to put them back.
    /// </summary>
    private readonly List<(BenchWalker Walker, Vector3 At)> _walkers = new();

    private static GameObject BuildWalker()
    {
        var go = new GameObject("BenchWalker");
        go.AddComponent<NetworkObject>();
        go.AddComponent<BenchWalker>();
        return go;
    }

    private static GameObject BuildLog()
    {
        var go = new GameObject("Activity_log");
        go.AddComponent<NetworkObject>();
        var log = go.AddComponent<LogActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        // With no countdown the round begins right after ServerRequestStart; Setup counts on that
        // when it puts the walkers back after a single step.
        runner.Config = new ActivityConfig(minPlayers: 1, maxPlayers: 8, countdownTime: 0f, maxDuration: 0f);
        runner.Activity = log;
        var top = new GameObject("PlatformTop");
        top.Transform.SetParent(go.Transform, false);
        var platform = new GameObject("Platform");
        platform.Transform.SetParent(go.Transform, false);
        var rotorObject = new GameObject("Rotor");
        rotorObject.Transform.SetParent(go.Transform, false);
        var rotor = rotorObject.AddComponent<Rigidbody>();
        rotor.IsKinematic = true;
        rotor.UseGravity = false;
        var variants = new GameObject[3];
        // Variant n carries n axis children numbered from 0: Rotor_1 has axis 0, Rotor_3 has axes
        // 0, 1 and 2. The names use the rig's own prefix constant, so they follow it if it
        // changes.
        for (int n = 1; n <= 3; n++)
        {
            variants[n - 1] = new GameObject("Rotor_" + n);
            variants[n - 1].Transform.SetParent(rotorObject.Transform, false);
            for (int i = 0; i < n; i++) new GameObject(LogRotorRig.AxisPrefix + i).Transform.SetParent(variants[n - 1].Transform, false);
        }
        var level = new LogConfig(escalationEnabled: true);
        log.Configure(level, new[] { level }, variants, rotor, top.Transform, 6f, platform.Transform);
        return go;
    }

    private static GameObject BuildTimed()
    {
        var go = new GameObject("Activity_" + TimedTestActivity.ActivityId);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<TimedTestActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = new ActivityConfig(minPlayers: 1, maxPlayers: 8, countdownTime: 0f, maxDuration: 0f);
        runner.Activity = game;
        return go;
    }

    /// <summary>
    /// Builds a spinning motion whose clock stands still at tick 4600, 4500 ticks after the start
    /// at 100, so repeated reads ask for the same moment. Events alternate by index: 0 goes to the
    /// reversals at 1.3, 1 to the surges at 3.8, 2 to the reversals at 6.3. With 72 events each
    /// list gets 36.
    /// </summary>
    private static LogMotion Motion(int judgeEvents)
    {
        var state = new LogSharedState();
        state.SpinStartTick.Value = 100;
        state.Seed.Value = 4242;
        state.Spinning.Value = true;
        for (int i = 0; i < judgeEvents; i++)
            (i % 2 == 0 ? state.JudgeReversals : state.JudgeSurges).Add(1.3f + 2.5f * i);
        var motion = new LogMotion(state, () => 100u + 90u * Rate, () => true);
        motion.Configure(new LogConfig(), null, 3, 6f);
        // One read ahead of the benchmark, so that any work done only on a first read falls in the
        // setup.
        _ = motion.CurrentAngle;
        return motion;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _quiet = Motion(0);
        _judged = Motion(FullJudgeList);
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(WalkerPrefab, BuildWalker);
        _manager.Prefabs.Register(LogPrefab, BuildLog);
        _manager.Prefabs.Register(TimedPrefab, BuildTimed);
        _udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        _udp.CollectStatistics = true;
        // Port 0 leaves the choice to the system, so _udp.Port is read only after the server
        // reports that it has started.
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => _manager.Server.Started);
        _clients.AddRange(BenchClients.Connect(_udp.Port, Clients));
        BenchLoop.StepUntil(() => _manager.Server.Clients.Count == Clients);
        var conns = _manager.Server.Clients.Values.OrderBy(c => c.ClientId).ToList();
        for (int i = 0; i < Clients; i++)
        {
            // On the deck, round the centre, feet on its top.
            float a = MathF.Tau * i / Clients;
            var at = new Vector3(2.5f * MathF.Cos(a), 0.9f, 2.5f * MathF.Sin(a));
            var walker = _manager.Prefabs.Instantiate(WalkerPrefab, at, Quaternion.Identity)!;
            _manager.Server.Spawn(walker, conns[i], SceneManager.KeptScene);
            _walkers.Add((walker.GetComponent<BenchWalker>()!, at));
        }
        // Lets the spawn traffic pass first, so that the baseline holds what standing walkers cost
        // and not their arrival.
        Settle();
        long none = SentInOneSecond();

        var timedObject = _manager.Prefabs.Instantiate(TimedPrefab, Vector3.Zero, Quaternion.Identity)!;
        _manager.Server.Spawn(timedObject, null, SceneManager.KeptScene);
        var timed = timedObject.GetComponent<ActivityRunner>()!;
        foreach (var c in conns) timed.ServerJoin(c.ClientId);
        timed.ServerRequestStart();
        Settle();
        long timedRound = SentInOneSecond();
        // The timed game has to be gone before the log arrives, or its traffic would be counted in
        // the log's figures.
        timed.ServerCancel();
        _manager.Server.Despawn(timedObject);
        Settle();

        var logObject = _manager.Prefabs.Instantiate(LogPrefab, Vector3.Zero, Quaternion.Identity)!;
        _manager.Server.Spawn(logObject, null, SceneManager.KeptScene);
        _log = logObject.GetComponent<LogActivity>()!;
        var runner = logObject.GetComponent<ActivityRunner>()!;
        Settle();
        long idle = SentInOneSecond();
        foreach (var c in conns) runner.ServerJoin(c.ClientId);
        runner.ServerRequestStart();
        // The runner gathers the players at its origin (it has no arena points); they step back onto the deck.
        EngineLoop.Step(1f / Rate);
        foreach (var (walker, at) in _walkers) walker.Transform.Position = at;
        Settle();
        if (!_log.IsSpinning) throw new InvalidOperationException("the log did not start");
        long spinning = SentInOneSecond();
        Console.WriteLine($"// server socket, bytes per second: no runner {none}; timed walk round of 8 {timedRound} " +
                          $"(+{timedRound - none}); log idle {idle} (+{idle - none}); log spinning with 8 on the deck {spinning} " +
                          $"(+{spinning - none}); on the deck {_log.Remaining.Count}, angle {_log.CurrentAngle:0.0}");
        // Still eight after a minute of ticks: the benchmark times a round in full swing, not an ended one.
        for (int i = 0; i < 3000; i++) _log.ServerTick(1f / Rate);
        if (_log.Remaining.Count != Clients) throw new InvalidOperationException("players left the deck");
    }

    /// <summary>
    /// Runs one second of game time in 50 steps with a 20 ms sleep after each, so the sockets get
    /// real time to deliver what was sent.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < 50; i++)
        {
            EngineLoop.Step(1f / Rate);
            Thread.Sleep(1000 / Rate);
        }
    }

    private long SentInOneSecond()
    {
        _udp.ResetServerStatistics();
        for (int f = 0; f < Rate; f++)
        {
            EngineLoop.Step(1f / Rate);
            Thread.Sleep(1000 / Rate);
        }
        // Leaves time for packets still under way and one more step to handle them before the
        // counter is read; the total therefore covers 51 steps.
        Thread.Sleep(100);
        EngineLoop.Step(1f / Rate);
        return _udp.ServerSent.Bytes;
    }

    [Benchmark(Baseline = true, Description = "rotor angle, no events")]
    public float AngleQuiet() => _quiet.CurrentAngle;

    [Benchmark(Description = "rotor angle, the longest judge list of a round")]
    public float AngleJudged() => _judged.CurrentAngle;

    /// <summary>
    /// Calls the activity's tick directly, so the rest of the engine frame is not timed. The round
    /// carries over from call to call, each moving it on by 20 ms, and returning the count keeps
    /// the result in use.
    /// </summary>
    [Benchmark(Description = "log server tick, 8 players on the deck")]
    public int ServerTick()
    {
        _log.ServerTick(1f / Rate);
        return _log.Remaining.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        EngineLoop.Shutdown();
    }
}
