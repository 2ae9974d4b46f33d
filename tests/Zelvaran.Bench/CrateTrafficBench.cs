using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>The stress test's 15 networked crates, dropped from 2 to 9 m onto the floor of a dedicated server with
/// two clients. The setup counts, on the clients' sockets, the bytes each client receives per second while the
/// crates fall and bounce, and then while they lie still; the benchmark times a server frame with the crates at
/// rest. First figures on the development machine (short run): 3371 B a second per client while they fall, 19 B
/// while they lie; a frame about 27 µs with about 300 B allocated.</summary>
[MemoryDiagnoser]
[InvocationCount(BenchClients.FramesPerIteration)]
public class CrateTrafficBench
{
    private const int Clients = 2;
    private const int Crates = 15;
    private const float Frame = 0.02f;
    private readonly List<NetManager> _clients = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Vector3> _starts = new();
    private NetworkManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _manager = NetworkManager.Create();
        NetworkPrefabs.EnsureRegistered(_manager);
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        StepUntil(() => _manager.Server.Started);
        var udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        for (int i = 0; i < Clients; i++)
        {
            var client = new NetManager(new EventBasedNetListener()) { UnsyncedEvents = true, EnableStatistics = true };
            client.Start();
            client.Connect("127.0.0.1", udp.Port, "Zelvaran/1");
            _clients.Add(client);
        }
        StepUntil(() => _manager.Server.Clients.Count == Clients);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < Crates; i++)
        {
            var start = new Vector3((i % 5) * 1.5f, 2f + i * 0.5f, (i / 5) * 1.5f);
            var crate = _manager.Prefabs.Instantiate(NetworkPrefabs.StressBox, start, Quaternion.Identity)!;
            _manager.Server.Spawn(crate, null, SceneManager.KeptScene);
            _bodies.Add(crate.GetComponent<Rigidbody>()!);
            _starts.Add(start);
        }
        Run(0.5f);
        Drop();
        long falling = Received(2f);
        long resting = Received(2f);
        Console.WriteLine($"// per client and second, {Crates} crates: {falling / 2} B received while they fall and bounce, " +
                          $"{resting / 2} B while they lie still (UDP payload)");
    }

    private void Drop()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Teleport(_starts[i], Quaternion.Identity);
            _bodies[i].Velocity = Vector3.Zero;
            _bodies[i].AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Bytes one client received in that many real seconds of the server at 50 frames a second.</summary>
    private long Received(float seconds)
    {
        foreach (var c in _clients) c.Statistics.Reset();
        Run(seconds);
        Thread.Sleep(100);
        return _clients.Sum(c => c.Statistics.BytesReceived) / Clients;
    }

    private static void Run(float seconds)
    {
        for (int f = 0; f < (int)(seconds / Frame); f++)
        {
            EngineLoop.Step(Frame);
            Thread.Sleep((int)(Frame * 1000));
        }
    }

    private static void StepUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException();
            EngineLoop.Step(Frame);
            Thread.Sleep(1);
        }
    }

    [IterationSetup]
    public void BeforeIteration() => BenchClients.Breathe(Frame);

    [Benchmark(Description = "server frame with 15 networked crates at rest")]
    public void ServerFrame() => EngineLoop.Step(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        EngineLoop.Shutdown();
    }
}
