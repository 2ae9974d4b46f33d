namespace Zelvaran.Activities.Shamans;

/// <summary>The spectral cues the horror mode's server sends, each a burst on the peers that see the case.</summary>
public static class HorrorCues
{
    /// <summary>The flour's trace found, at the lair.</summary>
    public const byte Trace = 0;

    /// <summary>The mirror's reflection caught, a metre above the lair.</summary>
    public const byte Reflection = 1;

    /// <summary>The spirit repelled, or a beat missed, above the tool's user.</summary>
    public const byte Repelled = 2;

    /// <summary>The lair sealed: the spirit extracted, at the lair.</summary>
    public const byte Sealed = 3;

    /// <summary>A player knocked down, above where the spirit last knew him.</summary>
    public const byte Down = 4;
}
