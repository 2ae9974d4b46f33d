/*
 * Times three pieces of the hub map separately: route search, world refresh and data build. Setup
 * builds the map data once, prints search figures from it, then starts a server and a client in
 * this process, loads a bare ground scene and spawns the avatars that the refresh reads. The data
 * and the map component stay in fields, so the search and refresh benchmarks reuse them, while the
 * build benchmark makes its own data on each call.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.Town;

namespace Zelvaran.Bench;

/// <summary>The hub map's costs: a route search across the whole hub (the festival to the club, the longest way
/// the town has) against a 60 Hz frame, one world refresh of the map on a host with eight avatars spawned, and
/// building the map's data at start (grid, places and the painted picture). The setup prints the cells a search
/// expands and the route's length, and checks that a refresh after the first allocates nothing.</summary>
[MemoryDiagnoser]
public class HubMapBench
{
    private static readonly Vector2 Festival = new(0f, -205f);
    private static readonly Vector2 Club = new(100f, 324f);

    private HubMapData _data = null!;
    private HubMap _map = null!;
    private NetworkManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _data = HubMapBuilder.Build();
        var route = HubMapRoute.Find(_data, Festival, Club, out int expanded);
        Console.WriteLine($"// route festival to club: {route.Count} cells, {expanded} expanded of {_data.Columns * _data.Rows} "
            + $"({HubMapBuilder.RoadCount(_data)} road)");
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 50; i++) HubMapRoute.Find(_data, Festival, Club);
        // The total is averaged over the 50 searches, then divided by the 16.67 ms of a frame: a 5
        // ms search prints 0.30.
        Console.WriteLine($"// one search: {watch.Elapsed.TotalMilliseconds / 50:0.00} ms, "
            + $"{watch.Elapsed.TotalMilliseconds / 50 / (1000.0 / 60.0):0.00} of a 60 Hz frame");

        Resources.Register(HubMapData.ResourcePath, _data);
        _manager = NetworkManager.Create();
        SceneRegistry.Register(SceneNames.WorldNew, _ =>
        {
            // The box is 1 thick and centred at -0.5, so its top lies at height 0, below the
            // avatars spawned at height 1.
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        });
        NetworkPrefabs.EnsureRegistered(_manager);
        // Port 0 lets the system choose, so the client reads the port only once the server has
        // started.
        if (!_manager.Server.StartConnection(0) || !Until(() => _manager.Server.Started)) throw new InvalidOperationException("no server");
        if (!_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port) || !Until(() => _manager.Client.IsAuthenticated))
            throw new InvalidOperationException("no client");
        _manager.Scenes.LoadGlobalScene(SceneNames.WorldNew);
        Until(() => SceneManager.ActiveScene.Name == SceneNames.WorldNew);
        for (int i = 0; i < 8; i++)
        {
            var avatar = _manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(-20f + 5f * i, 1f, -30f), Quaternion.Identity)!;
            // Only the first avatar belongs to the local connection; the other seven have no
            // owner.
            _manager.Server.Spawn(avatar, i == 0 ? _manager.Server.LocalConnection : null);
        }
        if (!Until(() => ServiceLocator.TryGet<PlayerInputReader>(out _) && _manager.Client.Spawned.Count >= 8))
            throw new InvalidOperationException("no avatars");
        _map = new GameObject("Menus").AddComponent<HubMap>();
        EngineLoop.Step(0.02f);
        _map.SetDestination(Club);
        // This refresh runs before the counter is read, which keeps first-use allocations out of
        // the average.
        _map.RefreshWorld();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _map.RefreshWorld();
        Console.WriteLine($"// refresh with {_map.World.Friends.Count + 1} players: "
            + $"{(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0:0} B a refresh after the first");
    }

    /// <summary>
    /// Steps the engine until the condition holds, since server and client advance only with this
    /// loop; returns false after 20 s of real time.
    /// </summary>
    private static bool Until(Func<bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
        return true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        EngineLoop.Shutdown();
    }

    /// <summary>
    /// Returning the count hands the benchmark a result to consume, so the search can't be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int RouteAcrossTheHub() => HubMapRoute.Find(_data, Festival, Club).Count;

    [Benchmark]
    public int RefreshWithEightPlayers()
    {
        _map.RefreshWorld();
        return _map.World.Friends.Count;
    }

    [Benchmark]
    public HubMapData BuildAtStart() => HubMapBuilder.Build();
}
