using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Bench;

/// <summary>What hostile traffic costs a dedicated server per datagram, against an honest client's. The benchmarks
/// time one server frame of 50 ms against an idle one: with an honest client's pair of a position update and a
/// snapshot, and with a hostile client's forty (random ticks, huge and non-finite values), of which the buckets
/// take their rate and the checks refuse the rest; (frame − idle) / datagrams is the cost of one. The setup also
/// sends garbage from a stranger (no connection key) and hostile datagrams over real UDP and prints the process's
/// processor time per datagram on all threads, the network library's receive thread included.</summary>
[MemoryDiagnoser]
public class HostileTrafficBench
{
    private const int AvatarPrefab = 78;
    private const int Burst = 40;
    private const uint HonestClock = uint.MaxValue / 2;

    private readonly NetWriter _body = new();
    private readonly NetWriter _packet = new();
    private readonly Random _random = new(5);
    private NetworkManager _manager = null!;
    private UdpTransport _udp = null!;
    private NetManager _client = null!;
    private NetPeer _peer = null!;
    private NetworkConnection _conn = null!;
    private NetworkObject _avatar = null!;
    private uint _tick = 100;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(AvatarPrefab, () =>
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
        });
        _udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => _manager.Server.Started);
        _client = new NetManager(new EventBasedNetListener()) { UnsyncedEvents = true };
        _client.Start();
        _peer = _client.Connect("127.0.0.1", _udp.Port, "Zelvaran/1");
        BenchLoop.StepUntil(() => _manager.Server.Clients.Count == 1);
        _conn = _manager.Server.Clients.Values.Single();
        _avatar = _manager.Prefabs.Instantiate(AvatarPrefab, new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        _manager.Server.Spawn(_avatar, _conn, SceneManager.KeptScene);
        for (int i = 0; i < 10; i++) EngineLoop.Step(0.05f);

        const int n = 20000;
        double hostile = CpuPerDatagram(n, () =>
        {
            for (int i = 0; i < n; i++) _peer.Send(i % 2 == 0 ? HostilePosition() : HostileSnapshot(), DeliveryMethod.Unreliable);
        });
        double garbage = CpuPerDatagram(n, () =>
        {
            using var stranger = new UdpClient();
            var bytes = new byte[64];
            var to = new IPEndPoint(IPAddress.Loopback, _udp.Port);
            for (int i = 0; i < n; i++)
            {
                _random.NextBytes(bytes);
                stranger.Send(bytes, _random.Next(1, bytes.Length), to);
            }
        });
        _tick = HonestClock;
        var sync = _avatar.GetComponent<PlayerNetworkSync>()!;
        Console.WriteLine($"// processor time per datagram, all threads: garbage from a stranger {garbage:F1} µs, " +
                          $"hostile from a connected client {hostile:F1} µs; " +
                          $"server alive {_manager.Server.Started}, client still connected {_manager.Server.Clients.Count == 1}, " +
                          $"dropped updates {sync.DroppedUpdates}, dropped snapshots {sync.DroppedSnapshots}");
    }

    /// <summary>Sends the datagrams, lets the server take them in, and divides the processor time the whole
    /// process spent by their number, µs.</summary>
    private double CpuPerDatagram(int count, Action send)
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var before = self.TotalProcessorTime;
        send();
        var end = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < end)
        {
            EngineLoop.Step(0.02f);
            Thread.Sleep(2);
        }
        self.Refresh();
        var idle = TimeSpan.Zero;
        // The same wait without traffic, taken off: the loop and the sockets cost something at rest too.
        var restStart = self.TotalProcessorTime;
        end = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < end)
        {
            EngineLoop.Step(0.02f);
            Thread.Sleep(2);
        }
        self.Refresh();
        idle = self.TotalProcessorTime - restStart;
        return Math.Max(0, (restStart - before - idle).TotalMilliseconds) * 1000.0 / count;
    }

    private float Huge() => _random.Next(4) switch { 0 => float.MaxValue, 1 => -1e30f, 2 => float.NaN, _ => 1e38f };

    private byte[] HostilePosition() => Call(_avatar.GetComponent<NetworkTransform>()!, w =>
    {
        // Random ticks, all below the honest clock the setup leaves (the first that lands later would freeze it).
        NetSerializer<uint>.Write(w, (uint)_random.NextInt64(0, HonestClock));
        NetSerializer<Vector3>.Write(w, new Vector3(Huge(), Huge(), Huge()));
        NetSerializer<CompressedQuaternion>.Write(w, new CompressedQuaternion((uint)_random.NextInt64(0, uint.MaxValue)));
    });

    private byte[] HostileSnapshot() => Call(_avatar.GetComponent<PlayerNetworkSync>()!, w => PlayerSnapshot.Write(w,
        new PlayerSnapshot(Huge(), Huge(), Huge(), true, false, false, 0, _random.Next(2) == 0, false,
            new Vector3(Huge(), Huge(), Huge()), new Quaternion(0f, 0f, 0f, 1f))));

    private byte[] HonestPosition()
    {
        var at = _avatar.Transform.Position;
        return Call(_avatar.GetComponent<NetworkTransform>()!, w =>
        {
            NetSerializer<uint>.Write(w, _tick);
            NetSerializer<Vector3>.Write(w, new Vector3(MathF.Sin(_tick * 0.01f) * 3f, 1f, at.Z));
            NetSerializer<CompressedQuaternion>.Write(w, CompressedQuaternion.Compress(Quaternion.Identity));
        });
    }

    private byte[] HonestSnapshot() => Call(_avatar.GetComponent<PlayerNetworkSync>()!, w => PlayerSnapshot.Write(w,
        new PlayerSnapshot(_frame % 360, 4f, 0f, true, false, false, 0, false, false, _avatar.Transform.Position,
            Quaternion.Identity)));

    private byte[] Call(NetworkBehaviour behaviour, Action<NetWriter> args)
    {
        int index = 0;
        for (int i = 0; i < _avatar.Behaviours.Count; i++)
            if (_avatar.Behaviours[i] == behaviour) index = i;
        _body.Reset();
        _body.WriteUInt32((uint)_avatar.ObjectId);
        _body.WriteUInt32((uint)index);
        _body.WriteUInt32(0);
        args(_body);
        _packet.Reset();
        _packet.WriteByte(21); // a client's server call
        _packet.WriteBytes(_body.Span);
        return _packet.ToArray();
    }

    [Benchmark(Baseline = true, Description = "idle server frame")]
    public void Idle() => EngineLoop.Step(0.05f);

    [Benchmark(Description = "frame with an honest client's 2 datagrams")]
    public void Honest()
    {
        _tick += 2;
        _frame++;
        _manager.Server.OnData(_conn.TransportId, HonestPosition());
        _manager.Server.OnData(_conn.TransportId, HonestSnapshot());
        EngineLoop.Step(0.05f);
    }

    [Benchmark(Description = "frame with a hostile client's 40 datagrams")]
    public void Hostile()
    {
        for (int i = 0; i < Burst / 2; i++)
        {
            _manager.Server.OnData(_conn.TransportId, HostilePosition());
            _manager.Server.OnData(_conn.TransportId, HostileSnapshot());
        }
        EngineLoop.Step(0.05f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Stop();
        EngineLoop.Shutdown();
    }
}
