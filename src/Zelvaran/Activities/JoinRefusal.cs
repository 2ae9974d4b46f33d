namespace Zelvaran.Activities;

/// <summary>Why a player may not sign up for an activity, or queue for it while its results show.</summary>
public enum JoinRefusal
{
    None = 0,
    ComingSoon = 1,
    /// <summary>The round runs or shows its results: the lobby takes nobody.</summary>
    NotRecruiting = 2,
    AlreadyIn = 3,
    /// <summary>He watches a round, here or at another activity.</summary>
    Spectating = 4,
    /// <summary>He takes part in another activity whose round runs or shows its results.</summary>
    PlayingElsewhere = 5,
    Full = 6,
    /// <summary>A queued join waits for the end of the results; none show.</summary>
    NoResults = 7,
    AlreadyQueued = 8,
    QueueFull = 9,
    NotConnected = 10,
}
