/*
 * Times one frame of a server that receives a snapshot from each client and passes it on to the
 * others. Setup connects real UDP clients, spawns one avatar with a Relay for each, and stores one
 * ready-made packet per client in _inbound. Frame hands those packets straight to the server and
 * steps the engine; Relay's server call forwards each snapshot through its observers call, and the
 * results leave by the UDP socket. Setup also runs Frame for a second to count traffic, which
 * works only once the avatars are spawned and the packets built.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>A dedicated server relaying one 34-byte avatar snapshot per client per frame (20 frames a second) to the
/// other seven of eight connected clients. The benchmark times one server frame; the setup also measures the bytes
/// the server puts on the wire in one such second against the snapshots alone and prints the ratio.</summary>
[MemoryDiagnoser]
[InvocationCount(BenchClients.FramesPerIteration)]
public class NetworkRelayBench
{
    private const int Clients = 8;
    private const int Rate = 20;
    /// <summary>
    /// Must match what Snapshot.Write puts out: three floats (12), six bytes (6), a vector (12) and
    /// a fixed 32-bit rotation (4) make 34. The overhead ratios are computed from it.
    /// </summary>
    private const int SnapshotSize = 34;

    private readonly struct Snapshot
    {
        public readonly float Yaw, Speed, VerticalSpeed;
        public readonly byte Flags0, Flags1, Flags2, Emote, Flags3, Flags4;
        public readonly Vector3 Hips;
        public readonly CompressedQuaternion HipsRotation;

        public Snapshot(float yaw, Vector3 hips)
        {
            Yaw = yaw;
            Speed = 3.5f;
            VerticalSpeed = 0f;
            Flags0 = 1;
            Flags1 = Flags2 = Emote = Flags3 = Flags4 = 0;
            Hips = hips;
            HipsRotation = CompressedQuaternion.Compress(Quaternion.Identity);
        }

        public static void Write(NetWriter w, Snapshot s)
        {
            w.WriteSingle(s.Yaw);
            w.WriteSingle(s.Speed);
            w.WriteSingle(s.VerticalSpeed);
            w.WriteByte(s.Flags0);
            w.WriteByte(s.Flags1);
            w.WriteByte(s.Flags2);
            w.WriteByte(s.Emote);
            w.WriteByte(s.Flags3);
            w.WriteByte(s.Flags4);
            w.WriteVector3(s.Hips);
            w.WriteFixedUInt32(s.HipsRotation.Value);
        }

        /// <summary>
        /// Has to consume the fields in the order Write puts them, even those it drops, or the
        /// reader would stand at the wrong byte. Only yaw and hips are kept; the constructor fills
        /// the rest with the same constants as before, so a relayed snapshot equals the one
        /// received.
        /// </summary>
        public static Snapshot Read(NetReader r)
        {
            float yaw = r.ReadSingle();
            r.ReadSingle();
            r.ReadSingle();
            for (int i = 0; i < 6; i++) r.ReadByte();
            var hips = r.ReadVector3();
            r.ReadFixedUInt32();
            return new Snapshot(yaw, hips);
        }
    }

    private sealed class Relay : NetworkBehaviour
    {
        private ObserversRpc<Snapshot> _observers = null!;

        protected override void OnRegisterNetwork()
        {
            // The lambda reads _observers when a call arrives, not here, so it may be registered
            // before the next line assigns the field. Leaving out the owner is what makes 8
            // snapshots in become 8 * 7 = 56 out.
            AddServerRpc<Snapshot>((s, _) => _observers.Send(s, Channel.Unreliable), requireOwnership: true);
            _observers = AddObserversRpc<Snapshot>(_ => { }, excludeOwner: true);
        }
    }

    private readonly List<NetManager> _clients = new();
    private readonly List<(int TransportId, byte[] Packet)> _inbound = new();
    private NetworkManager _manager = null!;
    private UdpTransport _udp = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        NetSerializer<Snapshot>.Register(Snapshot.Write, Snapshot.Read);
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(1, () =>
        {
            var go = new GameObject("BenchAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<Relay>();
            return go;
        });
        _udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        _udp.CollectStatistics = true;
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => _manager.Server.Started);
        ushort port = _udp.Port;
        for (int i = 0; i < Clients; i++)
        {
            // Unsynced events are raised on the library's own threads, so nothing has to poll
            // these clients while the server steps.
            var client = new NetManager(new EventBasedNetListener()) { UnsyncedEvents = true, EnableStatistics = true };
            client.Start();
            client.Connect("127.0.0.1", port, "Zelvaran/1");
            _clients.Add(client);
        }
        BenchLoop.StepUntil(() => _manager.Server.Clients.Count == Clients);
        var write = new NetWriter();
        // The packet is stored with the transport id of the connection that owns the avatar,
        // because Relay's server call requires ownership. The outer writer is shared by the loop
        // and must be reset before each packet.
        foreach (var conn in _manager.Server.Clients.Values)
        {
            var avatar = _manager.Prefabs.Instantiate(1, Vector3.Zero, Quaternion.Identity)!;
            _manager.Server.Spawn(avatar, conn, SceneManager.KeptScene);
            var body = new NetWriter();
            body.WriteUInt32((uint)avatar.ObjectId);
            body.WriteUInt32(0);
            body.WriteUInt32(0);
            Snapshot.Write(body, new Snapshot(90f, new Vector3(1, 1, 1)));
            write.Reset();
            write.WriteByte(21); // a client's server call
            write.WriteBytes(body.Span);
            _inbound.Add((conn.TransportId, write.ToArray()));
        }
        // Half a second of game time for the spawns to go out, so that they are not counted as
        // relay traffic.
        for (int i = 0; i < 10; i++) EngineLoop.Step(0.05f);

        // One second of relaying, counted on the server's socket.
        _udp.ResetServerStatistics();
        foreach (var c in _clients) c.Statistics.Reset();
        // Real frame spacing, so that the transport cannot merge several frames' packets into one.
        for (int f = 0; f < Rate; f++)
        {
            Frame();
            Thread.Sleep(1000 / Rate);
        }
        // Packets still under way need time to reach the clients before their counters are read.
        Thread.Sleep(200);
        var (bytes, packets) = _udp.ServerSent;
        Console.WriteLine($"// clients received {_clients.Sum(c => c.Statistics.BytesReceived)} B in {_clients.Sum(c => c.Statistics.PacketsReceived)} packets; server clients {_manager.Server.Clients.Count}, spawned {_manager.Server.Spawned.Count}");
        // The snapshots alone: 34 * 8 * 7 * 20 = 38,080 bytes in the second.
        long payload = (long)SnapshotSize * Clients * (Clients - 1) * Rate;
        long wire = bytes + packets * 28; // IPv4 and UDP headers
        Console.WriteLine($"// relay: {payload} B/s of snapshots; server sends {bytes} B/s of UDP payload in {packets} packets, " +
                          $"{wire} B/s with IP and UDP headers; overhead ratio {(double)bytes / payload:0.00} (payload), " +
                          $"{(double)wire / payload:0.00} (wire)");
    }

    /// <summary>
    /// The packets enter through OnData, so reading them from the socket is not part of the time;
    /// sending the relayed ones is driven by the engine step. The same packets are replayed on each
    /// call.
    /// </summary>
    [Benchmark(Description = "server frame: 8 snapshots in, 56 out")]
    public void Frame()
    {
        foreach (var (id, packet) in _inbound) _manager.Server.OnData(id, packet);
        EngineLoop.Step(1f / Rate);
    }

    /// <summary>A frame of a server whose clients dropped measures nothing: every measured iteration ends here and
    /// fails the run unless all clients are still connected, on both ends, with their avatars spawned.</summary>
    [IterationSetup]
    public void BeforeIteration() => BenchClients.Breathe(1f / Rate);

    [IterationCleanup]
    public void CheckClients() => BenchClients.RequireConnected(_manager, _clients, Clients);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        EngineLoop.Shutdown();
    }
}
