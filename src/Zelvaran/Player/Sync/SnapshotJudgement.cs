namespace Zelvaran.Player;

/// <summary>What the server made of one snapshot from an avatar's owner.</summary>
public enum SnapshotJudgement
{
    /// <summary>More than the rate allows: dropped.</summary>
    TooFrequent,

    /// <summary>A value that is not a number: dropped, and counted as a violation.</summary>
    NotFinite,

    /// <summary>Out of the world's bounds, a rotation of no unit length, or a speed or facing no body has:
    /// dropped, and counted as a violation.</summary>
    OutOfBounds,

    /// <summary>Kept and relayed.</summary>
    Accepted,

    /// <summary>Kept and relayed; it is the first of a new knock-down.</summary>
    KnockedDown,
}
