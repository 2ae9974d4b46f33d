namespace Zelvaran.Activities;

/// <summary>The limits of one activity, clamped once so that the state machine never sees an impossible pair.</summary>
public readonly struct ActivityRules
{
    public ActivityRules(int minPlayers, int maxPlayers, float countdownTime, float maxDuration, float resultsTime)
    {
        MinPlayers = Math.Max(1, minPlayers);
        MaxPlayers = Math.Max(MinPlayers, maxPlayers);
        CountdownTime = countdownTime;
        MaxDuration = maxDuration;
        ResultsTime = resultsTime;
    }

    public int MinPlayers { get; }
    public int MaxPlayers { get; }
    public float CountdownTime { get; }

    /// <summary>0 or less: no limit.</summary>
    public float MaxDuration { get; }

    public float ResultsTime { get; }
}
