/*
 * Builds byte blocks from an index and a size alone, and folds blocks into the same running sum
 * that Probe keeps of the chunks it receives.
 */
namespace Zelvaran.Net.TestPeer;

/// <summary>Deterministic payloads both sides can rebuild and check.</summary>
public static class TestData
{
    public static byte[] Chunk(int index, int size)
    {
        var data = new byte[size];
        // Each index seeds its own sequence: index 0 starts from 12345, and larger results are cut
        // to their low 32 bits.
        uint x = (uint)(index * 2654435761u + 12345);
        for (int i = 0; i < size; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            data[i] = (byte)x;
        }
        return data;
    }

    public static long Checksum(IEnumerable<byte[]> chunks)
    {
        long sum = 0;
        foreach (var c in chunks)
            foreach (byte b in c)
                sum = (sum * 31 + b) % 1_000_000_007;
        return sum;
    }
}
