namespace Zelvaran.Player;

/// <summary>Which knock-downs count as falls: at most one per <see cref="SnapshotGuard.RagdollGraceSpacing"/> of
/// game time, since a real fall lies and gets up for longer, and a client toggling the flag must not inflate
/// its count.</summary>
public sealed class FallTally
{
    private double _lastCounted = double.NegativeInfinity;

    /// <summary>True when a knock-down at <paramref name="now"/> counts; it then starts the spacing.</summary>
    public bool TryCount(double now)
    {
        if (now < _lastCounted + SnapshotGuard.RagdollGraceSpacing) return false;
        _lastCounted = now;
        return true;
    }
}
