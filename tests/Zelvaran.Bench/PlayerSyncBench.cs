/*
 * Measures what eight moving avatars cost a server frame. Setup starts the server, connects raw
 * clients, spawns one avatar for each, and prints the traffic of a paced second of real UDP
 * sending. Frame builds the same two messages per avatar but hands them straight to the server's
 * OnData, so the timed part leaves out the clients' sockets; Idle steps the same server with no
 * input. Both share _tick, which carries on from Setup through the iterations. BeforeIteration and
 * CheckClients surround each measured iteration, and PlayerSyncAlternating calls them itself
 * around its own rounds.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Bench;

/// <summary>A dedicated server with eight client-owned avatars, each sending 20 snapshots and 20 position updates a
/// second. The benchmark times one server frame (every avatar's snapshot checked and relayed, every position
/// update checked) against an idle frame of the same server; the setup sends one real second over UDP and prints
/// the bytes per second per client.</summary>
[MemoryDiagnoser]
[InvocationCount(BenchClients.FramesPerIteration)]
public class PlayerSyncBench
{
    private const int Clients = 8;
    /// <summary>
    /// Also sets the step length (1/20 = 0.05 s), the pause between sends (50 ms) and the tick
    /// advance (50 / 20 = 2). These are partly integer divisions: a rate above 50 would make the
    /// tick advance zero.
    /// </summary>
    private const int Rate = 20;
    private const int AvatarPrefab = 77;

    private readonly List<NetManager> _clients = new();
    private readonly List<(NetworkConnection Conn, NetworkObject Avatar, NetPeer Peer)> _avatars = new();
    /// <summary>
    /// Scratch writers reused for each message built here, so messages have to be built one at a
    /// time.
    /// </summary>
    private readonly NetWriter _body = new();
    private readonly NetWriter _packet = new();
    private NetworkManager _manager = null!;
    private UdpTransport _udp = null!;
    private uint _tick = 100;
    private int _frame;

    /// <summary>
    /// Prefab factory run by Instantiate. The body is kinematic so that gravity does not pull the
    /// avatar down in a scene without a floor.
    /// </summary>
    private static GameObject BuildAvatar()
    {
        var go = new GameObject("BenchAvatar");
        go.AddComponent<NetworkObject>();
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<PlayerSeat>();
        var transform = go.AddComponent<NetworkTransform>();
        var sync = go.AddComponent<PlayerNetworkSync>();
        sync.Config = new PlayerNetworkConfig();
        sync.NetworkTransform = transform;
        return go;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(AvatarPrefab, BuildAvatar);
        // Relies on the UDP transport being the multiplexer's first child; another type there
        // fails the cast at once.
        _udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        _udp.CollectStatistics = true;
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        // The server must have started before its port is read for the clients on the next line.
        StepUntil(() => _manager.Server.Started);
        var connected = BenchClients.ConnectRaw(_manager, _udp.Port, Clients);
        for (int i = 0; i < Clients; i++)
        {
            var (conn, client, peer) = connected[i];
            _clients.Add(client);
            var avatar = _manager.Prefabs.Instantiate(AvatarPrefab, new Vector3(3f * i, 1f, 0f), Quaternion.Identity)!;
            _manager.Server.Spawn(avatar, conn, SceneManager.KeptScene);
            _avatars.Add((conn, avatar, peer));
        }
        // Ten frames let the spawn traffic go out before the counters are reset, so it mostly
        // stays out of the printed figures.
        for (int i = 0; i < 10; i++) EngineLoop.Step(1f / Rate);

        // One real second of clients sending over UDP, counted on the clients' sockets.
        foreach (var c in _clients) c.Statistics.Reset();
        for (int f = 0; f < Rate; f++)
        {
            _tick += 50 / Rate;
            foreach (var a in _avatars)
            {
                a.Peer.Send(Position(a.Avatar, _tick, f), DeliveryMethod.Unreliable);
                a.Peer.Send(Snapshot(a.Avatar, f), DeliveryMethod.Unreliable);
            }
            EngineLoop.Step(1f / Rate);
            // Without the pause the 20 frames would run in a burst; with 50 ms after each they
            // spread over about one second.
            Thread.Sleep(1000 / Rate);
        }
        // Gives datagrams still on their way time to arrive before the last step and the reading
        // of the counters.
        Thread.Sleep(200);
        EngineLoop.Step(1f / Rate);
        long down = _clients.Sum(c => c.Statistics.BytesReceived) / Clients;
        long up = _clients.Sum(c => c.Statistics.BytesSent) / Clients;
        // Printed with the traffic and not checked: a count above zero does not fail the run.
        int violations = _avatars.Sum(a => a.Avatar.GetComponent<PlayerNetworkSync>()!.Violations);
        int dropped = _avatars.Sum(a => a.Avatar.GetComponent<PlayerNetworkSync>()!.DroppedSnapshots);
        Console.WriteLine($"// per client and second: {up} B sent, {down} B received (UDP payload); " +
                          $"snapshots alone {PlayerSnapshot.WireSize * Rate} B up and {PlayerSnapshot.WireSize * Rate * (Clients - 1)} B down; " +
                          $"violations {violations}, dropped snapshots {dropped}");
    }

    /// <summary>The owner's position update of frame <paramref name="frame"/>: a walk at 4 m/s along x.</summary>
    private byte[] Position(NetworkObject avatar, uint tick, int frame)
    {
        var transform = avatar.GetComponent<NetworkTransform>()!;
        var start = avatar.GetComponent<PlayerNetworkSync>()!.Transform.Position;
        // The arguments are written as tick, position, rotation, and the receiving call must read
        // them in that order. The position is 4 / 20 = 0.2 m ahead of where the server has the
        // avatar now, so the walk goes on from the last accepted place.
        return Call(avatar, transform, 0, w =>
        {
            NetSerializer<uint>.Write(w, tick);
            NetSerializer<Vector3>.Write(w, start + new Vector3(4f / Rate, 0f, 0f));
            NetSerializer<CompressedQuaternion>.Write(w, CompressedQuaternion.Compress(Quaternion.Identity));
        });
    }

    /// <summary>
    /// The first value cycles through 0 to 359 with the frame, so successive snapshots differ. The
    /// position is the one the server already holds.
    /// </summary>
    private byte[] Snapshot(NetworkObject avatar, int frame)
    {
        var sync = avatar.GetComponent<PlayerNetworkSync>()!;
        var s = new PlayerSnapshot(frame % 360, 4f, 0f, true, false, false, 0, false, false,
            sync.Transform.Position, Quaternion.Identity);
        return Call(avatar, sync, 0, w => PlayerSnapshot.Write(w, s));
    }

    private byte[] Call(NetworkObject obj, NetworkBehaviour behaviour, uint rpc, Action<NetWriter> args) =>
        BenchClients.ServerCall(_body, _packet, obj, behaviour, rpc, args);

    private static void StepUntil(Func<bool> condition) => BenchClients.StepUntil(condition);

    [Benchmark(Baseline = true, Description = "idle server frame, 8 avatars")]
    public void Idle() => EngineLoop.Step(1f / Rate);

    /// <summary>
    /// Building the messages is inside the timed part, so the difference from Idle includes that
    /// cost as well as the checking and relaying.
    /// </summary>
    [Benchmark(Description = "server frame: 8 snapshots and 8 position updates checked and relayed")]
    public void Frame()
    {
        _tick += 50 / Rate;
        _frame++;
        foreach (var a in _avatars)
        {
            // Passing the connection's own transport id makes the message count as sent by the
            // avatar's owner.
            _manager.Server.OnData(a.Conn.TransportId, Position(a.Avatar, _tick, _frame));
            _manager.Server.OnData(a.Conn.TransportId, Snapshot(a.Avatar, _frame));
        }
        EngineLoop.Step(1f / Rate);
    }

    /// <summary>Every measured iteration ends here and fails the run unless all clients are still connected, on
    /// both ends, with their avatars spawned: a server that lost them would time an empty frame.</summary>
    [IterationSetup]
    public void BeforeIteration() => BenchClients.Breathe(1f / Rate);

    /// <summary>
    /// Runs outside the timed part, so the check adds nothing to a frame's figure.
    /// </summary>
    [IterationCleanup]
    public void CheckClients() => BenchClients.RequireConnected(_manager, _clients, Clients);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        EngineLoop.Shutdown();
    }
}
