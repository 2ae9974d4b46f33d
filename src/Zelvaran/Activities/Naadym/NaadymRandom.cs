namespace Zelvaran.Activities.Naadym;

/// <summary>The festival's own seeded generator (SplitMix64). The runtime's seeded random is no promise across
/// versions, and every peer must draw the same song chart from the same seed.</summary>
public struct NaadymRandom
{
    private ulong _state;

    public NaadymRandom(int seed)
    {
        _state = unchecked((ulong)(uint)seed * 0xD1B54A32D192ED03UL + 0x8CB92BA72F3D8DD7UL);
    }

    /// <summary>A double in [0, 1), from the top 53 bits of the next value.</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A whole number in 0 … bound − 1; 0 for a bound below 2. Drawn by rejection, so no value is favoured.</summary>
    public int NextBelow(int bound)
    {
        if (bound <= 1)
        {
            Next();
            return 0;
        }
        ulong n = (ulong)bound;
        ulong limit = ulong.MaxValue - ulong.MaxValue % n;
        ulong v;
        do v = Next();
        while (v >= limit);
        return (int)(v % n);
    }

    /// <summary>A whole number from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive.</summary>
    public int NextRange(int min, int max) => max <= min ? min : min + NextBelow(max - min);

    private ulong Next()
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
