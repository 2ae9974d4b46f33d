using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Zelvaran.Core;
using Zelvaran.Networking;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>A dedicated server's frame over the real town, booted as "-zvr-dedicated" boots it, headless
/// ("town-server [rounds]"): first with nobody connected, then with 8 raw clients whose game avatars stand, and
/// with the same 8 walking (each sending a position update and a snapshot every frame, at 20 frames a second of
/// game time), standing and walking rounds in turn. Every measured round ends with a check that all 8 are
/// connected on both ends and their avatars spawned and owned; the run fails otherwise.</summary>
public static class TownServerFrames
{
    private const int Clients = 8;
    private const int Rate = 20;
    private const float Speed = 4f;
    private const int FramesPerLeg = 20;

    private static readonly NetWriter Body = new();
    private static readonly NetWriter Packet = new();

    public static int Measure(int rounds)
    {
        Log.WriteToConsole = false;
        string data = Path.Combine(Path.GetTempPath(), "zvr-town-server-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, data);
        Application.SetCommandLine(new[] { "bench", DedicatedServer.DedicatedFlag, DedicatedServer.PortFlag, FreePort().ToString() });
        DedicatedServer.ResetForTests();
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        var clients = new List<NetManager>();
        try
        {
            EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
            StepUntil(() => SceneManager.ActiveScene.Name == SceneNames.WorldNew && NetworkManager.Instance is { Server.Started: true },
                TimeSpan.FromSeconds(120));
            var manager = NetworkManager.Instance!;
            // Let the town's own start-up (server-spawned props, first fixed steps) settle.
            for (int i = 0; i < 100; i++) EngineLoop.Step(1f / Rate);

            var empty = new List<double>();
            for (int r = 0; r < rounds; r++) empty.Add(Time(() => EngineLoop.Step(1f / Rate), null));
            // The same empty server with the town's five parked cars switched off, for their share of a frame.
            var cars = GameObject.Find(Zelvaran.World.Town.TownGroups.Cars);
            var noCars = new List<double>();
            if (cars != null)
            {
                cars.SetActive(false);
                for (int r = 0; r < rounds; r++) noCars.Add(Time(() => EngineLoop.Step(1f / Rate), null));
                cars.SetActive(true);
                for (int i = 0; i < 50; i++) EngineLoop.Step(1f / Rate);
            }

            var walkers = Connect(manager, clients);
            void Check() => RequireAll(manager, clients, walkers);
            for (int i = 0; i < 10; i++) EngineLoop.Step(1f / Rate);
            Check();
            uint tick = 100;
            int frame = 0;
            void Walk()
            {
                tick += 50 / Rate;
                frame++;
                float dir = frame / FramesPerLeg % 2 == 0 ? 1f : -1f;
                foreach (var w in walkers)
                {
                    var t = w.Sync.Transform;
                    var next = t.Position + new Vector3(dir * Speed / Rate, 0f, 0f);
                    manager.Server.OnData(w.Conn.TransportId, BenchClients.ServerCall(Body, Packet, w.Avatar, w.NetTransform, 0, x =>
                    {
                        NetSerializer<uint>.Write(x, tick);
                        NetSerializer<Vector3>.Write(x, next);
                        NetSerializer<CompressedQuaternion>.Write(x, CompressedQuaternion.Compress(Quaternion.Identity));
                    }));
                    var s = new PlayerSnapshot(frame % 360, Speed, 0f, true, false, false, 0, false, false, next, Quaternion.Identity);
                    manager.Server.OnData(w.Conn.TransportId, BenchClients.ServerCall(Body, Packet, w.Avatar, w.Sync, 0, x => PlayerSnapshot.Write(x, s)));
                }
                EngineLoop.Step(1f / Rate);
            }

            var standing = new List<double>();
            var walking = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                standing.Add(Time(() => EngineLoop.Step(1f / Rate), Check));
                walking.Add(Time(Walk, Check));
            }
            // Half a leg more, untimed: each avatar must have walked it on the server, or the rounds timed no walk.
            while (frame % FramesPerLeg != 0) Walk();
            var legStart = walkers.Select(w => w.Sync.Transform.Position).ToArray();
            for (int i = 0; i < FramesPerLeg / 2; i++) Walk();
            float moved = walkers.Select((w, i) => Vector3.Distance(w.Sync.Transform.Position, legStart[i])).Min();
            Check();
            int violations = walkers.Sum(w => w.Sync.Violations);
            int dropped = walkers.Sum(w => w.Sync.DroppedSnapshots);
            var rescue = Rescue(manager, rounds, Check);
            double e = Median(empty), st = Median(standing), wa = Median(walking);
            Console.WriteLine($"town: {GameObject.FindAll<Component>().Length} components, {manager.Server.Spawned.Count} spawned objects with the 8 avatars");
            Console.WriteLine($"empty server frame      best {empty.Min():0.0} µs, median {e:0.0} µs");
            if (noCars.Count > 0)
            {
                double nc = Median(noCars);
                Console.WriteLine($"  without the 5 cars    best {noCars.Min():0.0} µs, median {nc:0.0} µs (the cars: {e / nc:0.00} × that)");
            }
            Console.WriteLine($"8 standing avatars      best {standing.Min():0.0} µs, median {st:0.0} µs ({st / e:0.00} × empty)");
            Console.WriteLine($"8 walking avatars       best {walking.Min():0.0} µs, median {wa:0.0} µs ({wa / e:0.00} × empty, {wa / st:0.00} × standing)");
            double rc = Median(rescue.Times);
            Console.WriteLine($"water rescue's check    best {rescue.Times.Min():0.00} µs, median {rc:0.00} µs for {Clients} avatars and {rescue.Cars} cars " +
                              $"({rc / st:0.0000} × the standing frame; at four checks a second, {rc / (Rate / 4) / st:0.00000} of the server's time), " +
                              $"{rescue.Bytes:0.0} B allocated a check");
            Console.WriteLine($"walkers: all {Clients} connected and spawned after every round; each walked {moved:0.00} m on the server in the last half leg of {FramesPerLeg / 2} frames (expected {Speed * FramesPerLeg / 2 / Rate:0.00}); " +
                              $"violations {violations}, dropped snapshots {dropped}");
            return 0;
        }
        finally
        {
            foreach (var c in clients) c.Stop();
            EngineLoop.Shutdown();
            Application.SetCommandLine(Environment.GetCommandLineArgs());
            DedicatedServer.ResetForTests();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The water rescue's check alone, over the 8 avatars standing and the town's cars (topped up to six with
    /// personal cars on the square), nobody in the river; each round 4096 checks, where the rescue checks four times a
    /// second. Fails when a car did not spawn or the check rescued anyone.</summary>
    private static (List<double> Times, int Cars, double Bytes) Rescue(NetworkManager manager, int rounds, Action check)
    {
        const int Cars = 6;
        var rescue = GameObject.FindAll<Zelvaran.Vehicles.WaterRescue>().Single();
        static int Spawned() => Zelvaran.Vehicles.Vehicle.Active.Count(v => v.IsNetworkSpawned);
        for (int k = 0, missing = Cars - Spawned(); k < missing; k++)
        {
            var car = manager.Prefabs.Instantiate(NetworkPrefabs.PersonalCar, new Vector3(6f * k, 0.5f, 0f), Quaternion.Identity)
                      ?? throw new InvalidOperationException("no personal car template");
            if (!manager.Server.Spawn(car, null, rescue.GameObject.Scene)) throw new InvalidOperationException("a personal car did not spawn");
        }
        for (int i = 0; i < 20; i++) EngineLoop.Step(1f / Rate);
        int cars = Spawned();
        if (cars < Cars) throw new InvalidOperationException($"{cars} cars spawned, not {Cars}");
        int rescues = Zelvaran.Vehicles.WaterRescue.Rescues;
        var times = new List<double>();
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            BenchClients.Breathe(1f / Rate);
            long start = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < BenchClients.FramesPerIteration; i++) rescue.Check(manager.Server);
            times.Add(sw.Elapsed.TotalMicroseconds / BenchClients.FramesPerIteration);
            bytes += GC.GetAllocatedBytesForCurrentThread() - start;
            check();
        }
        if (Zelvaran.Vehicles.WaterRescue.Rescues != rescues) throw new InvalidOperationException("the check rescued someone on dry land");
        return (times, cars, (double)bytes / rounds / BenchClients.FramesPerIteration);
    }

    private sealed record Walker(NetworkConnection Conn, NetworkObject Avatar, NetworkTransform NetTransform, PlayerNetworkSync Sync);

    /// <summary>Connects the raw clients and lets each join as a client does: its report that it loaded the town
    /// (on which the town's spawner gives it its avatar at a spawn point) and its player name; a connection that
    /// does neither is dropped at the join deadline.</summary>
    private static List<Walker> Connect(NetworkManager manager, List<NetManager> clients)
    {
        var session = ServiceLocator.Get<PlayerSession>();
        var result = new List<Walker>();
        foreach (var (conn, client, _) in BenchClients.ConnectRaw(manager, manager.Server.Port, Clients))
        {
            clients.Add(client);
            if (!manager.Scenes.OnClientReportedLoaded(conn, SceneNames.WorldNew))
                throw new InvalidOperationException("the town refused the client's loaded report");
            session.Set(conn.ClientId, "Walker" + result.Count, false);
            var avatar = manager.Server.Spawned.Values.FirstOrDefault(o => o.OwnerId == conn.ClientId && o.GetComponent<PlayerNetworkSync>() != null)
                         ?? throw new InvalidOperationException("the town's spawner gave client #" + conn.ClientId + " no avatar");
            result.Add(new Walker(conn, avatar, avatar.GetComponent<NetworkTransform>()!, avatar.GetComponent<PlayerNetworkSync>()!));
        }
        return result;
    }

    /// <summary>The town spawns objects of its own, so the layer's spawned count says nothing of the avatars: each
    /// avatar is checked alive, spawned and owned by its connection, and each socket connected.</summary>
    private static void RequireAll(NetworkManager manager, IReadOnlyList<NetManager> clients, IReadOnlyList<Walker> walkers)
    {
        int onServer = manager.Server.Clients.Count;
        int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
        int spawned = walkers.Count(w => EngineObject.IsAlive(w.Avatar) && w.Avatar.IsSpawned && w.Avatar.OwnerId == w.Conn.ClientId
                                         && manager.Server.Clients.ContainsKey(w.Conn.ClientId));
        if (onServer == Clients && connected == Clients && spawned == Clients) return;
        throw new InvalidOperationException($"The benchmark lost its walkers: {onServer} of {Clients} on the server, " +
                                            $"{connected} connected on the client side, {spawned} avatars spawned and owned.");
    }

    private static double Time(Action frame, Action? check)
    {
        BenchClients.Breathe(1f / Rate);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < BenchClients.FramesPerIteration; i++) frame();
        double us = sw.Elapsed.TotalMicroseconds / BenchClients.FramesPerIteration;
        check?.Invoke();
        return us;
    }

    private static double Median(List<double> x)
    {
        var s = x.OrderBy(v => v).ToList();
        return s[s.Count / 2];
    }

    private static void StepUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the dedicated town did not come up");
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
    }

    private static int FreePort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
