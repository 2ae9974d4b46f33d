using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>A server with eight connected clients and two activities: four players stand on one activity's
/// sign-up pad, the other four are on their way into the other's room. It times a server frame with the pad's zone
/// and the room polling (the zone every 0.25 s over all eight, the room's arrivals every frame and its occupants
/// every 0.25 s) against the same frame with both switched off. These raw clients never load a scene, so the four
/// stay arriving (they are sent in again before each iteration, their load time-out being 20 s) and the room has
/// no occupant to poll.</summary>
[MemoryDiagnoser]
public class ActivitySpacesBench
{
    private const int Clients = 8;
    private const int Rate = 50;
    private const int WalkerPrefab = 81;
    private const int ZoneRunnerPrefab = 82;
    private const int RoomRunnerPrefab = 83;
    private const string RoomScene = "SpacesBenchRoom";

    /// <summary>Frames in one measured call: about 10 s of game time, inside the arrivals' 20-second time-out.</summary>
    private const int FramesPerCall = 512;

    private readonly List<NetManager> _clients = new();
    private readonly List<int> _guests = new();
    private NetworkManager _manager = null!;
    private ActivityZone _zone = null!;
    private ActivityRoom _room = null!;
    private ActivityRunner _padRunner = null!;

    private static GameObject BuildWalker()
    {
        var go = new GameObject("BenchWalker");
        go.AddComponent<NetworkObject>();
        go.AddComponent<BenchWalker>();
        return go;
    }

    private static ActivityRunner Runner(GameObject go)
    {
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<TimedTestActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        // Eight to start: the lobby never counts down.
        runner.Config = new ActivityConfig(minPlayers: 8, maxPlayers: 8);
        runner.Activity = game;
        return runner;
    }

    private static GameObject BuildZoneRunner()
    {
        var go = new GameObject("Activity_pad");
        var runner = Runner(go);
        var pad = new GameObject("Zone");
        pad.Transform.SetParent(go.Transform, false);
        var box = pad.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 2.5f, 6f);
        box.Center = new Vector3(0f, 1.25f, 0f);
        pad.AddComponent<ActivityZone>().Configure(runner);
        return go;
    }

    private static GameObject BuildRoomRunner()
    {
        var go = new GameObject("Activity_room");
        Runner(go);
        go.AddComponent<ActivityRoom>().Configure(RoomScene, 20f);
        return go;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        WorldSlotScenes.Register(RoomScene, WorldSlots.Reserves[7], _ =>
        {
            var root = new GameObject(RoomScene);
            var arena = new GameObject("Arena");
            arena.Transform.SetParent(root.Transform, false);
            arena.AddComponent<ActivityArena>();
        });
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(WalkerPrefab, BuildWalker);
        _manager.Prefabs.Register(ZoneRunnerPrefab, BuildZoneRunner);
        _manager.Prefabs.Register(RoomRunnerPrefab, BuildRoomRunner);
        var udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => _manager.Server.Started);
        _clients.AddRange(BenchClients.Connect(udp.Port, Clients));
        BenchLoop.StepUntil(() => _manager.Server.Clients.Count == Clients);
        var conns = _manager.Server.Clients.Values.OrderBy(c => c.ClientId).ToList();
        for (int i = 0; i < Clients; i++)
        {
            // The first four on the pad, 1 m apart; the others in the town, where the room takes them from.
            var at = i < 4 ? new Vector3(-1.5f + i, 1f, 0f) : new Vector3(20f + 3f * i, 1f, 20f);
            var walker = _manager.Prefabs.Instantiate(WalkerPrefab, at, Quaternion.Identity)!;
            _manager.Server.Spawn(walker, conns[i], SceneManager.KeptScene);
            if (i >= 4) _guests.Add(conns[i].ClientId);
        }
        var pad = _manager.Prefabs.Instantiate(ZoneRunnerPrefab, Vector3.Zero, Quaternion.Identity)!;
        _manager.Server.Spawn(pad, null, SceneManager.KeptScene);
        var room = _manager.Prefabs.Instantiate(RoomRunnerPrefab, new Vector3(40f, 0f, 0f), Quaternion.Identity)!;
        _manager.Server.Spawn(room, null, SceneManager.KeptScene);
        _padRunner = pad.GetComponent<ActivityRunner>()!;
        _zone = pad.GetComponentInChildren<ActivityZone>()!;
        _room = room.GetComponent<ActivityRoom>()!;
        BenchLoop.StepUntil(() => _padRunner.Participants.Count == 4);
        SendGuests();
        if (_room.ServerArriving.Count != 4) throw new InvalidOperationException("the room took nobody in");
    }

    private void SendGuests()
    {
        foreach (int id in _guests)
            if (!_room.ServerArriving.Contains(id)) _room.ServerEnter(id);
    }

    private void Run(bool polled)
    {
        _zone.Enabled = polled;
        _room.Enabled = polled;
        for (int i = 0; i < FramesPerCall; i++) EngineLoop.Step(1f / Rate);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerCall, Description = "server frame, 8 avatars, zone and room off")]
    public void Off() => Run(false);

    [Benchmark(OperationsPerInvoke = FramesPerCall, Description = "server frame, 8 avatars, 4 on the pad polled, 4 arriving at the room")]
    public void Polled() => Run(true);

    [IterationSetup]
    public void BeforeIteration()
    {
        BenchClients.Breathe(1f / Rate);
        SendGuests();
    }

    [IterationCleanup]
    public void CheckClients()
    {
        BenchClients.RequireConnected(_manager, _clients, Clients);
        if (_padRunner.Participants.Count != 4) throw new InvalidOperationException("the pad lost its players");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        EngineLoop.Shutdown();
    }
}
