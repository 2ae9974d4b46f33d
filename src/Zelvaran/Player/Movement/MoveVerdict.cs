namespace Zelvaran.Player;

/// <summary>How the server took one position update of a client's avatar.</summary>
public enum MoveVerdict
{
    /// <summary>Not checked (grace period).</summary>
    Skipped,
    Accepted,

    /// <summary>Shortened; no correction sent (one was sent recently).</summary>
    Clamped,

    /// <summary>Shortened, and the owner is to be put back.</summary>
    Corrected,

    /// <summary>Refused: neither applied nor relayed (out of order, outside the world, no unit rotation, or
    /// more than the sender's rate).</summary>
    Dropped,
}
