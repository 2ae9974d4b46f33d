/*
 * Checks how a byte buffer is cut into chunks of 16384 bytes and put back together. The static
 * side computes the chunk count and cuts out one chunk by index; an instance has a fixed number of
 * slots, takes chunks in any order through Add and returns the buffer from Assemble once all slots
 * are filled. TryCreate adds a bound on the number of slots for totals that come from outside.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class ChunkAssemblerTests
{
    /// <summary>
    /// Rounds up, but an empty or negative length still counts as one chunk. The int.MaxValue row
    /// guards against overflow: adding 16383 before dividing would not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(16384, 1)]
    [InlineData(16385, 2)]
    [InlineData(40000, 3)]
    [InlineData(-5, 1)]
    [InlineData(int.MaxValue, 131072)]
    public void ChunkCount(int length, int count)
    {
        Assert.Equal(count, ChunkAssembler.ChunkCount(length));
    }

    [Fact]
    public void ChunksOfFortyThousandBytes()
    {
        var bytes = Enumerable.Range(0, 40000).Select(i => (byte)(i * 7)).ToArray();
        var sizes = Enumerable.Range(0, ChunkAssembler.ChunkCount(bytes.Length))
            .Select(i => ChunkAssembler.Chunk(bytes, i).Length).ToArray();
        // The last chunk carries the rest, 40000 - 2 * 16384 = 7232 bytes.
        Assert.Equal(new[] { 16384, 16384, 7232 }, sizes);
        Assert.Equal(bytes[16384], ChunkAssembler.Chunk(bytes, 1)[0]);
        Assert.Empty(ChunkAssembler.Chunk(Array.Empty<byte>(), 0));
    }

    [Fact]
    public void ChunksAddedInAnyOrderAssembleTheBuffer()
    {
        // The pattern repeats every 251 bytes, which does not divide 16384, so the second chunk
        // starts at value 69 instead of 0 and swapped chunks would show.
        var bytes = Enumerable.Range(0, 40000).Select(i => (byte)(i % 251)).ToArray();
        var a = new ChunkAssembler(3);
        Assert.Null(a.Assemble());
        Assert.True(a.Add(2, ChunkAssembler.Chunk(bytes, 2)));
        Assert.True(a.Add(0, ChunkAssembler.Chunk(bytes, 0)));
        Assert.False(a.IsComplete);
        Assert.Null(a.Assemble());
        Assert.True(a.Add(1, ChunkAssembler.Chunk(bytes, 1)));
        Assert.True(a.IsComplete);
        var first = a.Assemble();
        Assert.Equal(bytes, first);
        // Each call builds a new array, so a caller that changes its result does not affect the
        // next one.
        Assert.NotSame(first, a.Assemble());
    }

    [Fact]
    public void ASlotFilledTwiceIsRefusedAndNotCounted()
    {
        var a = new ChunkAssembler(2);
        Assert.True(a.Add(0, new byte[] { 1 }));
        // The first chunk in a slot stays: the result below is 1, 3 and not 2, 3.
        Assert.False(a.Add(0, new byte[] { 2 }));
        Assert.Equal(1, a.Received);
        a.Add(1, new byte[] { 3 });
        Assert.Equal(new byte[] { 1, 3 }, a.Assemble());
    }

    /// <summary>
    /// A negative length in a row stands for a null chunk. With two slots, index 2 is the first one
    /// out of range, and a refused chunk must leave both counters at zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(2, 10)]
    [InlineData(int.MaxValue, 10)]
    [InlineData(0, -1)]
    [InlineData(0, ChunkAssembler.ChunkSize + 1)]
    public void BadChunksAreRefused(int index, int length)
    {
        var a = new ChunkAssembler(2);
        Assert.False(a.Add(index, length < 0 ? null : new byte[length]));
        Assert.Equal(0, a.Received);
        Assert.Equal(0, a.ReceivedBytes);
    }

    [Fact]
    public void AFullSizeChunkIsTaken()
    {
        var a = new ChunkAssembler(1);
        Assert.True(a.Add(0, new byte[ChunkAssembler.ChunkSize]));
    }

    /// <summary>
    /// The constructor raises a bad total to 1, while TryCreate below returns null for the same 0.
    /// </summary>
    [Fact]
    public void AtLeastOneSlot()
    {
        Assert.Equal(1, new ChunkAssembler(0).Total);
        Assert.Equal(1, new ChunkAssembler(-3).Total);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(36, true)] // ⌈(524288 + 65536) / 16384⌉
    [InlineData(37, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)] // a hostile host's total of 2^31 slots: refused before any slot exists
    [InlineData(int.MinValue, false)]
    public void TotalsAreBoundedByTheTransferLimit(int total, bool allowed)
    {
        var a = ChunkAssembler.TryCreate(total, 512 * 1024);
        Assert.Equal(allowed, a != null);
        if (a != null) Assert.Equal(total, a.Total);
    }

    /// <summary>
    /// Ties the receiver's bound to the sender's count: a bundle of the largest size plus its
    /// header allowance must need exactly MaxChunksFor chunks, or a permitted bundle could be
    /// refused.
    /// </summary>
    [Fact]
    public void AnyBundleWithinTheLimitFitsItsChunkBound()
    {
        long max = 512 * 1024;
        Assert.Equal(ChunkAssembler.ChunkCount((int)(max + PackBundle.HeaderAllowance)), ChunkAssembler.MaxChunksFor(max));
    }
}
