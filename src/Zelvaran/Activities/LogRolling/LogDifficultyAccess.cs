namespace Zelvaran.Activities.LogRolling;

/// <summary>Who may change the log's difficulty level, and when.</summary>
public static class LogDifficultyAccess
{
    /// <summary>Never during the countdown or the round; the host always otherwise; anyone else only while nobody has
    /// joined, or as the first participant.</summary>
    public static bool CanChange(ActivityState state, int clientId, IReadOnlyList<int>? participants, bool host)
    {
        if (state is not (ActivityState.Idle or ActivityState.Lobby or ActivityState.Results)) return false;
        if (clientId < 0) return false;
        if (host) return true;
        return participants != null && (participants.Count == 0 || participants[0] == clientId);
    }
}
