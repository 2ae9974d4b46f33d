namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's own seeded generator (SplitMix64), so a seed draws the same case and the same sound on
/// every peer and every runtime version; the runtime's seeded random makes no such promise.</summary>
public struct ShamanRandom
{
    private ulong _state;

    public ShamanRandom(int seed)
    {
        _state = unchecked((ulong)(uint)seed * 0xD1B54A32D192ED03UL + 0x8CB92BA72F3D8DD7UL);
    }

    /// <summary>A uniform integer from 0 to <paramref name="bound"/> − 1; 0 for a bound of 1 or less.</summary>
    public int Next(int bound)
    {
        if (bound <= 1)
        {
            NextUInt64();
            return 0;
        }
        // Multiply-shift over the top 32 bits: no modulo bias worth speaking of for bounds this small.
        return (int)(((NextUInt64() >> 32) * (ulong)bound) >> 32);
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (float)((NextUInt64() >> 40) * (1.0 / (1UL << 24)));

    public ulong NextUInt64()
    {
        unchecked
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
