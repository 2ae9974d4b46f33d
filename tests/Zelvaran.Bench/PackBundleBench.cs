/*
 * Times the steps a content pack goes through, from folder to bundle to unpacked copy. Setup
 * writes a small pack to a temporary folder and prepares its manifest, bundle, hash and file map
 * in that order, since the map is read from the bundle. Each benchmark then starts from a prepared
 * value, so one step is timed without those before it. HashFolder and Bundle start from the
 * folder, while HashReadBundle and ReadBundle start from memory.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Zelvaran.Data;

namespace Zelvaran.Bench;

/// <summary>Cost of hashing, bundling, reading and unpacking a pack, against the floor of one SHA-256 pass over the
/// same bytes in memory (the ratio column); run at 1 MB to read the cost per megabyte, and at the 512 KB transfer
/// limit.</summary>
[MemoryDiagnoser]
public class PackBundleBench
{
    private string _root = string.Empty;
    private string _folder = string.Empty;
    private string _received = string.Empty;
    private PackManifest _manifest = null!;
    private byte[] _payload = Array.Empty<byte>();
    private byte[] _bundle = Array.Empty<byte>();
    private string _hash = string.Empty;
    private Dictionary<string, byte[]> _map = new();

    [Params(512, 1024)]
    public int SizeKb;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "zvr-packbench-" + Guid.NewGuid().ToString("N"));
        _folder = Path.Combine(_root, "Mods", "props", "bench.pack");
        _received = Path.Combine(_root, "Cache", "packs");
        Directory.CreateDirectory(_folder);
        // One kilobyte short of the nominal size, to leave room for the JSON files and the
        // bundle's own bytes: 512 KB gives 523,264 bytes, split evenly between the two binary
        // files. The fixed seed repeats the same content on each run.
        _payload = new byte[SizeKb * 1024 - 1024];
        new Random(5).NextBytes(_payload);
        string manifest = "{\"id\":\"bench.pack\",\"type\":\"props\",\"files\":[\"props.json\",\"poster.png\",\"chime.wav\"]}";
        File.WriteAllText(Path.Combine(_folder, "manifest.json"), manifest);
        File.WriteAllText(Path.Combine(_folder, "props.json"), "{\"image\":\"poster.png\",\"sound\":\"chime.wav\"}");
        File.WriteAllBytes(Path.Combine(_folder, "poster.png"), _payload.AsSpan(0, _payload.Length / 2).ToArray());
        File.WriteAllBytes(Path.Combine(_folder, "chime.wav"), _payload.AsSpan(_payload.Length / 2).ToArray());
        _manifest = PackManifest.Parse(manifest, new List<string>())!;
        // The size limit is set far above these packs, so it does not cut in here or in the
        // benchmarks.
        _bundle = PackBundle.Pack(_folder, _manifest, long.MaxValue / 4, out _)!;
        _hash = PackHash.Compute(_folder, _manifest)!;
        _map = PackBundle.Read(_bundle, long.MaxValue / 4, out _)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Covers the two binary files' bytes only, without the JSON files or any disk access.
    /// </summary>
    [Benchmark(Baseline = true)]
    public byte[] Sha256InMemory() => SHA256.HashData(_payload);

    [Benchmark]
    public string? HashFolder() => PackHash.Compute(_folder, _manifest);

    [Benchmark]
    public string HashReadBundle() => PackHash.Compute(_map);

    [Benchmark]
    public byte[]? Bundle() => PackBundle.Pack(_folder, _manifest, long.MaxValue / 4, out _);

    [Benchmark]
    public int ReadBundle() => PackBundle.Read(_bundle, long.MaxValue / 4, out _)!.Count;

    /// <summary>
    /// Cuts the bundle and puts it together again in index order, from 0 to count - 1, with a new
    /// assembler on each call.
    /// </summary>
    [Benchmark]
    public int CutAndAssembleChunks()
    {
        int count = ChunkAssembler.ChunkCount(_bundle.Length);
        var assembler = ChunkAssembler.TryCreate(count, long.MaxValue / 4)!;
        for (int i = 0; i < count; i++) assembler.Add(i, ChunkAssembler.Chunk(_bundle, i));
        return assembler.Assemble()!.Length;
    }

    [Benchmark]
    public string? Unpack() => PackBundle.Unpack(_bundle, _received, "bench.pack", _hash, long.MaxValue / 4, out _);
}
