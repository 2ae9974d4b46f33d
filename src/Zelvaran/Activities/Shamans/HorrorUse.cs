namespace Zelvaran.Activities.Shamans;

/// <summary>What one press of a van tool did in a horror case.</summary>
public enum HorrorUse : byte
{
    None = 0,
    Trace = 1,
    Reflection = 2,
    /// <summary>Kept for the wire's numbering; the incense step reports through its hold instead.</summary>
    Incense = 3,
    Beat = 4,
    Sealed = 5,
    Repelled = 6,
    Noise = 7,
    Wasted = 8,
    Empty = 9,
    OffBeat = 10,
}
