/*
 * Pins down how a rotation is packed into 32 bits: exact words for chosen inputs, the quaternion
 * rebuilt from a word, a random round trip, and input that is no rotation.
 */
using System.Numerics;

namespace Zelvaran.Net.Tests;

public class CompressedQuaternionTests
{
    /// <summary>
    /// The top two bits name the component left out, and the others follow in x, y, z, w order with
    /// ten bits each. In the last row w is left out (binary 11), and 0.1, 0.2 and 0.3 times 511 /
    /// 0.7071 round to 72, 145 and 217. Negatives are two's complement: -0.5 gives -361, stored as
    /// 663.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0xC0000000u)]
    [InlineData(0f, 0f, 0f, -1f, 0xC0000000u)] // the same rotation: the largest component is made positive
    [InlineData(0.5f, -0.5f, 0.5f, -0.5f, 0x2975A697u)] // equal magnitudes: the earliest (x) is left out
    [InlineData(-0.5f, 0.5f, 0.5f, 0.5f, 0x297A5E97u)] // largest negative: the other three are negated
    [InlineData(0.70710677f, 0f, 0f, 0.70710677f, 0x000001FFu)] // 90° about x: w at the top of the range
    [InlineData(0.1f, 0.2f, 0.3f, 0.9273618f, 0xC48244D9u)]
    public void Compress_matches_the_bit_layout(float x, float y, float z, float w, uint expected)
    {
        Assert.Equal(expected, CompressedQuaternion.Compress(new Quaternion(x, y, z, w)).Value);
    }

    [Theory]
    [InlineData(0xC0000000u, 0f, 0f, 0f, 1f)]
    [InlineData(0x000001FFu, 0.70710677f, 0f, 0f, 0.70710677f)]
    [InlineData(0x2975A697u, 0.5f, -0.5f, 0.5f, -0.5f)]
    public void Decompress_rebuilds_the_largest_component_as_positive(uint word, float x, float y, float z, float w)
    {
        var q = new CompressedQuaternion(word).Decompress();
        // Two decimals leave room for the rounding, as one step of a stored component is about
        // 0.7071 / 511 = 0.0014.
        Assert.Equal(x, q.X, 2);
        Assert.Equal(y, q.Y, 2);
        Assert.Equal(z, q.Z, 2);
        Assert.Equal(w, q.W, 2);
    }

    [Fact]
    public void Round_trip_stays_within_the_precision_of_ten_bits()
    {
        // The fixed seed gives the same quaternions on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1),
                (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1)));
            var back = CompressedQuaternion.Compress(q).Decompress();
            // Same rotation up to sign: |dot| near 1.
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{q} -> {back}");
        }
    }

    [Fact]
    public void Degenerate_input_becomes_the_identity()
    {
        // The default quaternion is all zeros, not the identity, and has no length to normalize
        // by; it must still give the identity's word.
        Assert.Equal(0xC0000000u, CompressedQuaternion.Compress(default).Value);
        Assert.Equal(0xC0000000u, CompressedQuaternion.Compress(new Quaternion(float.NaN, 0, 0, 1)).Value);
    }
}
