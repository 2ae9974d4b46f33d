using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Bench;

/// <summary>A dedicated server with eight client-owned avatars standing close together, every one speaking: each
/// sends a 60-byte voice packet 50 times a second, as a speech codec would. The benchmark times one server
/// frame that relays one packet of every speaker to the seven others against an idle frame of the same server;
/// the setup sends one real second over UDP and prints the bytes per second each listener receives against the
/// voice payload it is sent.</summary>
[MemoryDiagnoser]
[InvocationCount(BenchClients.FramesPerIteration)]
public class VoiceRelayBench
{
    private const int Clients = 8;
    private const int PacketsPerSecond = 50;
    private const int PacketBytes = 60;
    private const int AvatarPrefab = 78;

    private readonly List<NetManager> _clients = new();
    private readonly List<(NetworkConnection Conn, NetworkObject Avatar, NetPeer Peer, byte[] Packet)> _speakers = new();
    private readonly NetWriter _body = new();
    private readonly NetWriter _packet = new();
    private NetworkManager _manager = null!;

    private static GameObject BuildAvatar()
    {
        var go = new GameObject("BenchSpeaker");
        go.AddComponent<NetworkObject>();
        var voice = go.AddComponent<PlayerVoice>();
        voice.Config = new VoiceConfig();
        voice.Source = go.AddComponent<AudioSource>();
        return go;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(AvatarPrefab, BuildAvatar);
        var udp = (UdpTransport)((TransportMultiplexer)_manager.Transport).Children[0];
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        StepUntil(() => _manager.Server.Started);
        var connected = BenchClients.ConnectRaw(_manager, udp.Port, Clients);
        for (int i = 0; i < Clients; i++)
        {
            var (conn, client, peer) = connected[i];
            _clients.Add(client);
            // All within a few metres: every speaker reaches the seven others.
            var avatar = _manager.Prefabs.Instantiate(AvatarPrefab, new Vector3(2f * i, 1f, 0f), Quaternion.Identity)!;
            _manager.Server.Spawn(avatar, conn, SceneManager.KeptScene);
            _speakers.Add((conn, avatar, peer, Call(avatar, avatar.GetComponent<PlayerVoice>()!)));
        }
        for (int i = 0; i < 10; i++) EngineLoop.Step(1f / PacketsPerSecond);

        foreach (var c in _clients) c.Statistics.Reset();
        for (int f = 0; f < PacketsPerSecond; f++)
        {
            foreach (var s in _speakers) s.Peer.Send(s.Packet, DeliveryMethod.Unreliable);
            EngineLoop.Step(1f / PacketsPerSecond);
            Thread.Sleep(1000 / PacketsPerSecond);
        }
        Thread.Sleep(200);
        EngineLoop.Step(1f / PacketsPerSecond);
        foreach (var c in _clients) c.PollEvents();
        long down = _clients.Sum(c => c.Statistics.BytesReceived) / Clients;
        long payload = (long)PacketBytes * PacketsPerSecond * (Clients - 1);
        int dropped = _speakers.Sum(s => s.Avatar.GetComponent<PlayerVoice>()!.DroppedPackets);
        int relayed = _speakers.Sum(s => s.Avatar.GetComponent<PlayerVoice>()!.RelayedPackets);
        Console.WriteLine($"// per listener and second: {down} B received (UDP payload) for {payload} B of voice " +
                          $"from 7 speakers, {(double)down / payload:0.00}x; relayed {relayed} calls, dropped {dropped}");
    }

    private byte[] Call(NetworkObject obj, NetworkBehaviour behaviour)
    {
        var voice = new byte[PacketBytes];
        for (int i = 0; i < voice.Length; i++) voice[i] = (byte)(i * 13);
        // Call 0 is the voice's server call.
        return BenchClients.ServerCall(_body, _packet, obj, behaviour, 0, w => NetSerializer<byte[]>.Write(w, voice));
    }

    private static void StepUntil(Func<bool> condition) => BenchClients.StepUntil(condition);

    [Benchmark(Baseline = true, Description = "idle server frame, 8 avatars")]
    public void Idle() => EngineLoop.Step(1f / PacketsPerSecond);

    [Benchmark(Description = "server frame: 8 voice packets, each relayed to 7 listeners")]
    public void Frame()
    {
        foreach (var s in _speakers) _manager.Server.OnData(s.Conn.TransportId, s.Packet);
        EngineLoop.Step(1f / PacketsPerSecond);
    }

    [IterationSetup]
    public void BeforeIteration() => BenchClients.Breathe(1f / PacketsPerSecond);

    [IterationCleanup]
    public void CheckClients() => BenchClients.RequireConnected(_manager, _clients, Clients);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        EngineLoop.Shutdown();
    }
}
