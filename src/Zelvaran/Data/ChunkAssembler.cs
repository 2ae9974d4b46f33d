namespace Zelvaran.Data;

/// <summary>Cuts a buffer into fixed-size chunks for the network and puts received chunks back together, one
/// slot per expected chunk.</summary>
public sealed class ChunkAssembler
{
    public const int ChunkSize = 16384;

    private readonly byte[]?[] _slots;
    private long _bytes;

    public ChunkAssembler(int total)
    {
        _slots = new byte[]?[Math.Max(1, total)];
    }

    public int Total => _slots.Length;

    public int Received { get; private set; }

    public bool IsComplete => Received == Total;

    /// <summary>Bytes held in the filled slots.</summary>
    public long ReceivedBytes => _bytes;

    /// <summary>max(1, ⌈length / 16384⌉).</summary>
    public static int ChunkCount(int length) => length <= 0 ? 1 : (int)((length + (long)ChunkSize - 1) / ChunkSize);

    /// <summary>The greatest number of chunks a bundle of up to <paramref name="maxBytes"/> file bytes can take:
    /// the bundle reader allows 65536 bytes of headers on top of the files.</summary>
    public static int MaxChunksFor(long maxBytes)
    {
        long bound = Math.Max(0, maxBytes) + PackBundle.HeaderAllowance;
        long count = (bound + ChunkSize - 1) / ChunkSize;
        return (int)Math.Clamp(count, 1, int.MaxValue);
    }

    /// <summary>A new array with the bytes of chunk <paramref name="index"/>; an empty buffer gives one empty chunk.</summary>
    public static byte[] Chunk(byte[] bytes, int index)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        long start = (long)index * ChunkSize;
        if (index < 0 || start > bytes.Length) return Array.Empty<byte>();
        int length = (int)Math.Min(ChunkSize, bytes.Length - start);
        var chunk = new byte[length];
        Buffer.BlockCopy(bytes, (int)start, chunk, 0, length);
        return chunk;
    }

    /// <summary>An assembler for a transfer announced by a peer, or null when its total could not belong to a
    /// bundle within <paramref name="maxBytes"/>: the slots are allocated up front, so a peer's total of 2^31
    /// must never reach the constructor.</summary>
    public static ChunkAssembler? TryCreate(int total, long maxBytes)
    {
        if (total < 1 || total > MaxChunksFor(maxBytes)) return null;
        return new ChunkAssembler(total);
    }

    /// <summary>False for an index out of range, a missing chunk, a chunk longer than <see cref="ChunkSize"/>
    /// (no sender cuts one, so it is hostile) or a slot already filled.</summary>
    public bool Add(int index, byte[]? chunk)
    {
        if (index < 0 || index >= _slots.Length || chunk == null || chunk.Length > ChunkSize || _slots[index] != null)
            return false;
        _slots[index] = chunk;
        Received++;
        _bytes += chunk.Length;
        return true;
    }

    /// <summary>Whether chunk <paramref name="index"/> has come already (false for an index out of range).</summary>
    public bool Has(int index) => index >= 0 && index < _slots.Length && _slots[index] != null;

    /// <summary>Null until every slot is filled, then the slots in index order (a new buffer each call).</summary>
    public byte[]? Assemble()
    {
        if (!IsComplete) return null;
        var result = new byte[_bytes];
        int offset = 0;
        foreach (var slot in _slots)
        {
            Buffer.BlockCopy(slot!, 0, result, offset, slot!.Length);
            offset += slot.Length;
        }
        return result;
    }
}
