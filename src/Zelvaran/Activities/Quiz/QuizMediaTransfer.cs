namespace Zelvaran.Activities.Quiz;

/// <summary>One question file on its way from the server: one slot per expected chunk, filled as chunks
/// arrive, put together in index order once every slot is filled.</summary>
public sealed class QuizMediaTransfer
{
    public const int ChunkSize = 16384;

    /// <summary>The largest file the server sends.</summary>
    public const int MaxBytes = 2097152;

    /// <summary>The most chunks a file the server may send can take (128): a larger count is no real transfer.</summary>
    public static readonly int MaxChunks = ChunkCount(MaxBytes);

    private readonly byte[]?[] _chunks;
    private int _received;

    public QuizMediaTransfer(int chunkCount)
    {
        _chunks = new byte[]?[Math.Max(1, chunkCount)];
    }

    public int Slots => _chunks.Length;

    public int Received => _received;

    public bool IsComplete => _received == _chunks.Length;

    /// <summary>False for an index outside the slots, a missing chunk or a slot filled already.</summary>
    public bool Add(int index, byte[]? chunk)
    {
        if (index < 0 || index >= _chunks.Length || chunk == null || _chunks[index] != null) return false;
        _chunks[index] = chunk;
        _received++;
        return true;
    }

    /// <summary>The chunks joined in index order, or null while any is missing.</summary>
    public byte[]? Assemble()
    {
        if (!IsComplete) return null;
        long length = 0;
        foreach (var chunk in _chunks) length += chunk!.Length;
        var file = new byte[length];
        int at = 0;
        foreach (var chunk in _chunks)
        {
            Buffer.BlockCopy(chunk!, 0, file, at, chunk!.Length);
            at += chunk.Length;
        }
        return file;
    }

    /// <summary>max(1, ⌈length / 16384⌉).</summary>
    public static int ChunkCount(int length) => length <= 0 ? 1 : (int)(((long)length + ChunkSize - 1) / ChunkSize);

    /// <summary>The bytes from index × 16384 on, at most 16384 of them; empty past the end.</summary>
    public static byte[] Chunk(byte[] file, int index)
    {
        ArgumentNullException.ThrowIfNull(file);
        long start = (long)index * ChunkSize;
        if (index < 0 || start >= file.Length) return Array.Empty<byte>();
        int length = (int)Math.Min(ChunkSize, file.Length - start);
        var chunk = new byte[length];
        Buffer.BlockCopy(file, (int)start, chunk, 0, length);
        return chunk;
    }

    /// <summary>Where a received file of pack <paramref name="packId"/> lies in the cache, or null when the pack id
    /// is blank, holds a character no file name may hold or "..", or the path leaves the pack's cache folder.</summary>
    public static string? CachePath(string? cacheFolder, string? packId, string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(cacheFolder) || string.IsNullOrWhiteSpace(packId)) return null;
        if (packId.Contains("..", StringComparison.Ordinal) || !IsFileName(packId)) return null;
        return QuizMediaLoader.Resolve(Path.Combine(cacheFolder, packId), relativePath);
    }

    /// <summary>What no file name may hold on any system a peer runs: a host may run elsewhere than its clients.</summary>
    private const string BadNameChars = "<>:\"/\\|?*";

    private static bool IsFileName(string name)
    {
        foreach (char c in name)
            if (c < ' ' || BadNameChars.Contains(c)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
