using System.Numerics;
using LiteNetLib;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.Vehicles;

namespace Zelvaran.Bench;

/// <summary>A player object of the delivery benchmarks: where the server last put it, or, while it pushes, at its
/// place behind the van (the way a pushing player's own client keeps him there).</summary>
public sealed class BenchPusher : Component, IPlayerAvatar
{
    public Vehicle? Van;
    public Vector3 Behind;
    public bool Pushing;
    public int ClientId => GetComponent<NetworkObject>()?.OwnerId ?? -1;
    public Vector3 Position => Transform.Position;
    public int Falls => 0;
    public bool IsCrouching => false;
    public bool IsSpectating => false;
    public void ServerSetSpectating(bool spectating) { }
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;

    protected override void Update()
    {
        if (Pushing && Van != null && IsAlive(Van)) Transform.Position = Van.Transform.TransformPoint(Behind);
    }
}

/// <summary>A server in this process running the delivery expedition on the mountain road, as the town builds it
/// (its runner, the route scene at its far slot with the van and its six crates), with four plain UDP clients that
/// count what their sockets receive. Each client has a <see cref="BenchPusher"/> and reports the route scene loaded
/// as a real client does, so it observes the van and the crates; the round has no time limit, so that it runs for
/// the whole benchmark, and starts with the six crates secured in the bay, as every expedition does.</summary>
internal sealed class DeliveryBenchRound
{
    public const int Players = 4;
    public const float Frame = 0.02f;
    private const int PusherPrefab = 96;
    private const int RunnerPrefab = 97;

    /// <summary>Where the four push from, in the van's space: side by side 3 m behind it.</summary>
    public static readonly Vector3[] PushPlaces =
    {
        new(-1.2f, 0f, -3f), new(-0.4f, 0f, -3f), new(0.4f, 0f, -3f), new(1.2f, 0f, -3f),
    };

    public NetworkManager Manager = null!;
    public List<NetManager> Clients = null!;
    public List<NetworkConnection> Connections = null!;
    public readonly List<BenchPusher> Pushers = new();
    public ActivityRunner Runner = null!;
    public DeliveryActivity Job = null!;

    public Vehicle Van => Job.Van ?? throw new InvalidOperationException("the route's van is gone");
    public DeliveryLocation Route => Job.Location ?? throw new InvalidOperationException("the route is not loaded");

    private static GameObject BuildPusher()
    {
        var go = new GameObject("BenchPusher");
        go.AddComponent<NetworkObject>();
        go.AddComponent<BenchPusher>();
        return go;
    }

    private static GameObject BuildRunner()
    {
        var runner = WorldNewDelivery.BuildRunner(null);
        var town = WorldNewDelivery.Config();
        // The town's round, with no countdown and no time limit.
        runner.Config = new ActivityConfig(displayName: town.DisplayNameRaw, minPlayers: 1, maxPlayers: Players,
            countdownTime: 0f, maxDuration: 0f, maxSpectators: town.MaxSpectators, scoreOrder: town.ScoreOrder,
            scoreFormat: town.ScoreFormat);
        return runner.GameObject;
    }

    /// <summary>Engine, server, clients and avatars up, the round running with every client in the route's scene.</summary>
    public static DeliveryBenchRound Start()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        DeliveryRouteScenes.RegisterAll();
        var r = new DeliveryBenchRound { Manager = NetworkManager.Create() };
        r.Manager.Prefabs.Register(PusherPrefab, BuildPusher);
        r.Manager.Prefabs.Register(RunnerPrefab, BuildRunner);
        r.Clients = BenchClients.Host(r.Manager, Players, ownClient: false);
        r.Connections = r.Manager.Server.Clients.Values.OrderBy(c => c.ClientId).ToList();
        for (int i = 0; i < Players; i++)
        {
            var avatar = r.Manager.Prefabs.Instantiate(PusherPrefab, new Vector3(3f * i, 1f, 0f), Quaternion.Identity)!;
            r.Manager.Server.Spawn(avatar, r.Connections[i], SceneManager.KeptScene);
            var pusher = avatar.GetComponent<BenchPusher>()!;
            pusher.Behind = PushPlaces[i];
            r.Pushers.Add(pusher);
        }
        var runnerObject = r.Manager.Prefabs.Instantiate(RunnerPrefab, WorldNewDelivery.RunnerPosition, Quaternion.Identity)!;
        r.Manager.Server.Spawn(runnerObject, null, SceneManager.KeptScene);
        r.Runner = runnerObject.GetComponent<ActivityRunner>()!;
        r.Job = runnerObject.GetComponent<DeliveryActivity>()!;
        // Idle, the runner keeps its route loaded on the server, van and crates spawned.
        if (!CinemaScreenBytes.RunUntil(() => r.Job.Location is { } l && l.Van is { IsSpawned: true } && l.Cargo.All(c => c is { IsSpawned: true }), 30))
            throw new InvalidOperationException("the route did not load on the server");

        foreach (var c in r.Connections)
            if (!r.Runner.ServerJoin(c.ClientId)) throw new InvalidOperationException("client #" + c.ClientId + " could not join");
        if (!r.Runner.ServerRequestStart()) throw new InvalidOperationException("the round did not start");
        // Each client is asked to load the route and reports it loaded; the runner then puts it by the van.
        string scene = r.Job.ArenaScene;
        if (!CinemaScreenBytes.RunUntil(() => r.Connections.All(c => c.PendingScenes.Contains(scene)), 10))
            throw new InvalidOperationException("the clients were not sent to " + scene);
        foreach (var c in r.Connections)
            if (!r.Manager.Scenes.OnClientReportedLoaded(c, scene)) throw new InvalidOperationException("the server refused the loaded report of #" + c.ClientId);
        if (!CinemaScreenBytes.RunUntil(() => r.Runner.State == ActivityState.Running && r.Job.IsRunning &&
                                              r.Connections.All(c => c.HasScene(scene) && r.Runner.Arena.IsInArena(c.ClientId)), 20))
            throw new InvalidOperationException("the round did not run with all four in " + scene);
        foreach (var p in r.Pushers) p.Van = r.Van;
        CinemaScreenBytes.RunFor(1);
        r.Require(DeliveryRouteScenes.CrateCount);
        return r;
    }

    /// <summary>The round still runs with all four connected on both ends, nothing broken, and that many crates
    /// alive, every one of them secured.</summary>
    public void Require(int crates)
    {
        int connected = Clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
        int onServer = Manager.Server.Clients.Count;
        int alive = 0, secured = 0;
        for (int i = 0; i < Job.Cargo.Count; i++)
        {
            if (Job.Cargo[i] is not { } crate || !EngineObject.IsAlive(crate)) continue;
            alive++;
            if (Job.IsCargoSecured(i)) secured++;
        }
        if (connected != Players || onServer != Players || !Job.IsRunning || Runner.State != ActivityState.Running ||
            alive != crates || secured != crates || Job.Broken != 0)
            throw new InvalidOperationException($"The benchmark lost its round: {onServer} of {Players} on the server, {connected} " +
                                                $"connected, round {Runner.State}, {secured} of {alive} crates secured ({crates} expected), " +
                                                $"{Job.Broken} broken.");
    }

    /// <summary>The van back at its start at rest, its motion samples afresh (as after the game's own recovery).</summary>
    public void ResetVan()
    {
        var start = Route.VanStart ?? throw new InvalidOperationException("the route has no van start");
        Van.ServerResetTo(start.Position, start.Rotation);
        Job.CargoJob.ForgetMotion();
    }

    public void Stop()
    {
        foreach (var c in Clients) c.Stop();
        Manager.Server.StopConnection(true);
        EngineLoop.Shutdown();
    }
}
