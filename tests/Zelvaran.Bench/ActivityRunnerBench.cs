/*
 * Builds one live server world and measures what the activity runner adds to it in frame time,
 * allocations and bytes sent. Setup adds one layer at a time (clients, walkers, runner, joined
 * players, started round), letting traffic settle before each sample, so a later figure minus the
 * first is the runner's share. The two benchmark methods then step that same running round and
 * differ only in the walkers' Walking flag. Engine state is global and carries over between calls
 * until cleanup shuts it down.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Bench;

/// <summary>A player object that walks by itself at 4 m/s, so that the timed walk scores it every frame.</summary>
public sealed class BenchWalker : Component, IPlayerAvatar
{
    public bool Walking;
    /// <summary>
    /// Looked up on every read, and -1 while the object has no NetworkObject.
    /// </summary>
    public int ClientId => GetComponent<NetworkObject>()?.OwnerId ?? -1;
    public Vector3 Position => Transform.Position;
    public int Falls => 0;
    public bool IsCrouching => false;
    public bool IsSpectating => false;
    public void ServerSetSpectating(bool spectating) { }
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;

    protected override void Update()
    {
        // Scaled by the frame's time, so a 0.02 s frame moves the walker 4 * 0.02 = 0.08 m along
        // X.
        if (Walking) Transform.Position += new Vector3(4f * Time.DeltaTime, 0f, 0f);
    }
}

/// <summary>A server with one timed-walk runner and eight connected clients. The benchmark times a server frame
/// of a running round with all eight walking (scored, ranked and published) against the same round with all eight
/// standing still (scored, nothing to publish); the setup counts
/// the bytes per second the server's socket sends with no runner, with the runner idle, in a steady lobby of
/// eight and during the round, over one real second each.</summary>
[MemoryDiagnoser]
public class ActivityRunnerBench
{
    private const int Clients = 8;
    /// <summary>
    /// Frames per second: 1f / 50 gives 0.02 s of game time and 1000 / 50 a 20 ms sleep. The sleep
    /// is an integer division, so a rate that does not divide 1000 would make the two drift apart.
    /// </summary>
    private const int Rate = 50;
    private const int WalkerPrefab = 78;
    private const int RunnerPrefab = 79;

    private readonly List<NetManager> _clients = new();
    private readonly List<BenchWalker> _walkers = new();
    private NetworkManager _manager = null!;
    private UdpTransport _udp = null!;
    private ActivityRunner _runner = null!;
    /// <summary>
    /// Raised by the list handlers hooked up in Setup and zeroed at the start of each sample.
    /// </summary>
    private int _syncChanges;

    internal static GameObject BuildWalker()
    {
        var go = new GameObject("BenchWalker");
        go.AddComponent<NetworkObject>();
        go.AddComponent<BenchWalker>();
        return go;
    }

    private static GameObject BuildRunner()
    {
        var go = new GameObject("Activity_" + TimedTestActivity.ActivityId);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<TimedTestActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        // No time limit, so that the round runs for the whole benchmark.
        runner.Config = new ActivityConfig(minPlayers: 1, maxPlayers: 8, countdownTime: 0f, maxDuration: 0f);
        runner.Activity = game;
        return go;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(WalkerPrefab, BuildWalker);
        _manager.Prefabs.Register(RunnerPrefab, BuildRunner);
        // Relies on the manager's transport being a multiplexer with UDP as its first child;
        // another arrangement fails on these casts.
        _udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        _udp.CollectStatistics = true;
        // Port 0 lets the system choose a free port, which is why the clients are given _udp.Port
        // once the server has started.
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => _manager.Server.Started);
        _clients.AddRange(BenchClients.Connect(_udp.Port, Clients));
        BenchLoop.StepUntil(() => _manager.Server.Clients.Count == Clients);
        // Sorted by id so that walker i goes to the connection with the i-th lowest id.
        var conns = _manager.Server.Clients.Values.OrderBy(c => c.ClientId).ToList();
        for (int i = 0; i < Clients; i++)
        {
            var walker = _manager.Prefabs.Instantiate(WalkerPrefab, new Vector3(3f * i, 1f, 0f), Quaternion.Identity)!;
            _manager.Server.Spawn(walker, conns[i], SceneManager.KeptScene);
            _walkers.Add(walker.GetComponent<BenchWalker>()!);
        }
        Settle();
        // Taken with clients and walkers already present, so that subtracting it later leaves only
        // what the runner adds.
        long none = SentInOneSecond(out _);

        var runnerObject = _manager.Prefabs.Instantiate(RunnerPrefab, Vector3.Zero, Quaternion.Identity)!;
        _manager.Server.Spawn(runnerObject, null, SceneManager.KeptScene);
        _runner = runnerObject.GetComponent<ActivityRunner>()!;
        // The casts are needed to reach OnChange. One handler call counts as one change, whatever
        // its kind.
        foreach (var list in new[] { _runner.Participants, _runner.ReadyPlayers, _runner.Spectators, _runner.Eliminated, _runner.RematchVoters })
            ((SyncList<int>)list).OnChange += (_, _, _, _, _) => _syncChanges++;
        ((SyncList<ScoreEntry>)_runner.Ranking).OnChange += (_, _, _, _, _) => _syncChanges++;
        Settle();
        long idle = SentInOneSecond(out int idleChanges);

        foreach (var c in conns) _runner.ServerJoin(c.ClientId);
        Settle();
        long lobby = SentInOneSecond(out int lobbyChanges);

        _runner.ServerRequestStart();
        foreach (var w in _walkers) w.Walking = true;
        Settle();
        // With no countdown the round should be running after the settling frames; stopping here
        // keeps lobby traffic from being reported as round traffic.
        if (_runner.State != ActivityState.Running) throw new InvalidOperationException("the round did not start");
        long running = SentInOneSecond(out int roundChanges);
        Console.WriteLine($"// server socket, bytes per second: no runner {none}, runner idle {idle}, steady lobby of 8 {lobby}, " +
                          $"round with 8 walking {running}; added by the runner: idle {idle - none}, lobby {lobby - none}, " +
                          $"round {running - none} (the rest is the transport's own acks and resends); changes written to the " +
                          $"runner's synchronized lists: idle {idleChanges}, lobby {lobbyChanges}, round {roundChanges}; " +
                          $"ranking rows {_runner.Ranking.Count}, top score {_runner.Ranking[0].Score}");
    }

    /// <summary>
    /// Steps 50 frames with a 20 ms sleep after each, so at least a second of real time passes
    /// along with the game time.
    /// </summary>
    private void Settle()
    {
        // Long enough for the transport to settle the acks of what changed before.
        for (int i = 0; i < 50; i++)
        {
            EngineLoop.Step(1f / Rate);
            Thread.Sleep(1000 / Rate);
        }
    }

    /// <summary>
    /// Clears both counters, then steps frames at real pace. The pause and extra step after the
    /// loop belong to the sample too, so both results cover 51 steps.
    /// </summary>
    private long SentInOneSecond(out int syncChanges)
    {
        _udp.ResetServerStatistics();
        _syncChanges = 0;
        for (int f = 0; f < Rate; f++)
        {
            EngineLoop.Step(1f / Rate);
            Thread.Sleep(1000 / Rate);
        }
        Thread.Sleep(100);
        EngineLoop.Step(1f / Rate);
        syncChanges = _syncChanges;
        return _udp.ServerSent.Bytes;
    }

    [Benchmark(Baseline = true, Description = "server frame of a running round, 8 standing still")]
    public void Standing()
    {
        // Set on every call because Setup leaves the walkers walking.
        foreach (var w in _walkers) w.Walking = false;
        EngineLoop.Step(1f / Rate);
    }

    [Benchmark(Description = "server frame of a running round, 8 walking and scored")]
    public void Round()
    {
        foreach (var w in _walkers) w.Walking = true;
        EngineLoop.Step(1f / Rate);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        EngineLoop.Shutdown();
    }
}
