namespace Zelvaran.Activities.LogRolling;

/// <summary>The log's own seeded generator (SplitMix64): the runtime's seeded random is no promise across
/// versions, and peers that drew different reversal times would disagree about the log's angle.</summary>
public struct ReversalGenerator
{
    private ulong _state;

    public ReversalGenerator(int seed)
    {
        _state = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
    }

    /// <summary>The next double in [0, 1), from the top 53 bits of the next value.</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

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
