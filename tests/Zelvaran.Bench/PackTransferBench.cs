/*
 * Times moving one props pack from a host folder to a received folder, with the network and
 * without it. Setup writes the pack once, records its hash and connects a LiteNetLib server and
 * client inside this process. Both benchmarks then pack, chunk and assemble the bundle and end in
 * the same UnpackAndRescan. In OverLoopback the chunks go out through the peer in _toClient, and
 * the receive handler gathers them in _incoming. Network events are raised inside PollEvents, so a
 * waiting loop has to poll both ends or nothing arrives.
 */
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using LiteNetLib.Utils;
using Zelvaran.Data;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>The whole road of a 512 KB props pack from host to client: the host's bundle, its 16384-byte chunks
/// sent reliably over loopback UDP, the client's assembly, unpack into the received folder and registry rescan;
/// against the same road without the network (the baseline), so the ratio is what the wire adds.</summary>
[MemoryDiagnoser]
public class PackTransferBench
{
    private const string Id = "bench.pack";
    private string _root = string.Empty;
    private string _folder = string.Empty;
    private string _received = string.Empty;
    private PackManifest _manifest = null!;
    private string _hash = string.Empty;
    private ContentRegistry _registry = null!;
    private NetManager _server = null!;
    private NetManager _client = null!;
    private NetPeer? _toClient;
    /// <summary>
    /// Assembly of the transfer in progress. OverLoopback clears it before sending, and the first
    /// chunk to arrive creates it from the total that chunk carries.
    /// </summary>
    private ChunkAssembler? _incoming;
    private readonly NetDataWriter _writer = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _root = Path.Combine(Path.GetTempPath(), "zvr-packnet-" + Guid.NewGuid().ToString("N"));
        _folder = Path.Combine(_root, "Host", "props", Id);
        _received = Path.Combine(_root, "Cache", "packs");
        Directory.CreateDirectory(_folder);
        // 524288 - 1024 = 523264 bytes of media, which leaves 1024 bytes under the 512 KB limit
        // for the manifest, props.json and whatever else the bundle holds.
        var payload = new byte[512 * 1024 - 1024];
        new Random(7).NextBytes(payload);
        string manifest = "{\"id\":\"" + Id + "\",\"type\":\"props\",\"files\":[\"props.json\",\"poster.png\",\"chime.wav\"]}";
        File.WriteAllText(Path.Combine(_folder, "manifest.json"), manifest);
        File.WriteAllText(Path.Combine(_folder, "props.json"), "{\"image\":\"poster.png\",\"sound\":\"chime.wav\"}");
        File.WriteAllBytes(Path.Combine(_folder, "poster.png"), payload.AsSpan(0, payload.Length / 2).ToArray());
        File.WriteAllBytes(Path.Combine(_folder, "chime.wav"), payload.AsSpan(payload.Length / 2).ToArray());
        _manifest = PackManifest.Parse(manifest, new List<string>())!;
        _hash = PackHash.Compute(_folder, _manifest)!;
        _registry = new ContentRegistry(new[] { new ContentSource(ContentRegistry.ReceivedName, _received) });

        var serverEvents = new EventBasedNetListener();
        serverEvents.ConnectionRequestEvent += r => r.AcceptIfKey("bench");
        serverEvents.PeerConnectedEvent += p => _toClient = p;
        _server = new NetManager(serverEvents);
        // Port 0 lets the system pick a free port, which the client then reads from LocalPort.
        if (!_server.Start(0)) throw new InvalidOperationException("server did not start");
        var clientEvents = new EventBasedNetListener();
        // The reads must keep the order OverLoopback writes in: pack id, index, total, chunk
        // bytes. The id is read only to move past it.
        clientEvents.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            reader.GetString();
            int index = reader.GetInt();
            int total = reader.GetInt();
            byte[] chunk = reader.GetBytesWithLength();
            // Recycling gives the reader back to its pool, so it comes after the last read.
            reader.Recycle();
            _incoming ??= ChunkAssembler.TryCreate(total, 512 * 1024);
            _incoming?.Add(index, chunk);
        };
        _client = new NetManager(clientEvents);
        _client.Start();
        _client.Connect("127.0.0.1", _server.LocalPort, "bench");
        var end = DateTime.UtcNow.AddSeconds(10);
        while (_toClient == null && DateTime.UtcNow < end)
        {
            _server.PollEvents();
            _client.PollEvents();
            Thread.Sleep(1);
        }
        if (_toClient == null) throw new InvalidOperationException("client did not connect");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Stop();
        _server.Stop();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// A null from Unpack becomes an exception carrying its reason, so a failed transfer stops the
    /// run instead of counting as a fast one.
    /// </summary>
    private int UnpackAndRescan(byte[] bundle)
    {
        if (PackBundle.Unpack(bundle, _received, Id, _hash, 512 * 1024, out string? error) == null)
            throw new InvalidOperationException(error);
        _registry.Rescan();
        return _registry.Packs.Count;
    }

    [Benchmark(Baseline = true)]
    public int InMemory()
    {
        var bundle = PackBundle.Pack(_folder, _manifest, 512 * 1024, out _)!;
        int count = ChunkAssembler.ChunkCount(bundle.Length);
        var assembler = ChunkAssembler.TryCreate(count, 512 * 1024)!;
        for (int i = 0; i < count; i++) assembler.Add(i, ChunkAssembler.Chunk(bundle, i));
        return UnpackAndRescan(assembler.Assemble()!);
    }

    [Benchmark]
    public int OverLoopback()
    {
        var bundle = PackBundle.Pack(_folder, _manifest, 512 * 1024, out _)!;
        int count = ChunkAssembler.ChunkCount(bundle.Length);
        _incoming = null;
        for (int i = 0; i < count; i++)
        {
            _writer.Reset();
            _writer.Put(Id);
            _writer.Put(i);
            _writer.Put(count);
            _writer.PutBytesWithLength(ChunkAssembler.Chunk(bundle, i));
            // A 16384-byte chunk does not fit one datagram. LiteNetLib splits such a message for
            // this delivery method, but refuses it for an unreliable one.
            _toClient!.Send(_writer, DeliveryMethod.ReliableOrdered);
        }
        var end = DateTime.UtcNow.AddSeconds(30);
        // The pattern also holds while _incoming is null, which covers the wait for the first
        // chunk. The loop does not sleep, as a sleep would be added to the measured time.
        while (_incoming is not { IsComplete: true })
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the pack did not arrive");
            _server.PollEvents();
            _client.PollEvents();
        }
        return UnpackAndRescan(_incoming.Assemble()!);
    }
}
