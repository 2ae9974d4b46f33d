namespace Zelvaran.Player;

/// <summary>How the server took one position update of a client's avatar.</summary>
public enum MoveVerdict
{
    /// <summary>Not checked (first update, out of order, grace period).</summary>
    Skipped,
    Accepted,

    /// <summary>Shortened; no correction sent (one was sent recently).</summary>
    Clamped,

    /// <summary>Shortened, and the owner is to be put back.</summary>
    Corrected,
}
