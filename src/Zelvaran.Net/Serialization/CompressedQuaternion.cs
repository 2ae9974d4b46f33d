using System.Numerics;

namespace Zelvaran.Net;

/// <summary>A rotation in 32 bits: the index of the largest component in bits 31–30 and the other three, in x, y, z,
/// w order, as 10-bit two's-complement numbers scaled by 511 / 0.7071065 in bits 29–20, 19–10 and 9–0. The largest
/// component is made positive before encoding (q and −q are the same rotation) and rebuilt from the others.</summary>
public readonly struct CompressedQuaternion : IEquatable<CompressedQuaternion>
{
    private const double Range = 0.7071065;
    private const double Scale = 511.0;

    public CompressedQuaternion(uint value) => Value = value;

    public uint Value { get; }

    public static CompressedQuaternion Compress(Quaternion q)
    {
        float lengthSq = q.LengthSquared();
        if (!(lengthSq > 1e-12f) || float.IsInfinity(lengthSq)) q = Quaternion.Identity;
        else q = Quaternion.Normalize(q);
        Span<float> c = stackalloc float[] { q.X, q.Y, q.Z, q.W };
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0 ? -1f : 1f;
        uint word = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            double scaled = Math.Round(c[i] * sign * Scale / Range, MidpointRounding.ToEven);
            int n = (int)Math.Clamp(scaled, -512, 511);
            word |= ((uint)n & 0x3FFu) << shift;
            shift -= 10;
        }
        return new CompressedQuaternion(word);
    }

    public Quaternion Decompress()
    {
        int largest = (int)(Value >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            int n = (int)((Value >> shift) & 0x3FFu);
            if (n >= 512) n -= 1024;
            c[i] = (float)(n * Range / Scale);
            sum += c[i] * c[i];
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }

    public bool Equals(CompressedQuaternion other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is CompressedQuaternion o && Equals(o);
    public override int GetHashCode() => (int)Value;
    public override string ToString() => "0x" + Value.ToString("X8");
}
