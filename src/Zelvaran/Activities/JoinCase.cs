namespace Zelvaran.Activities;

/// <summary>What the join rules weigh for one player and one activity on the server.</summary>
/// <param name="State">The activity's state: as published for a sign-up, the machine's for a queued join.</param>
/// <param name="ComingSoon">The activity is announced as coming soon and no override lets players in.</param>
/// <param name="SpectatingAnywhere">He watches a round of any activity.</param>
/// <param name="PlayingElsewhere">He takes part in another activity past its countdown.</param>
internal readonly record struct JoinCase(
    ActivityState State,
    bool ComingSoon,
    bool IsParticipant,
    bool IsQueued,
    bool SpectatingAnywhere,
    bool PlayingElsewhere,
    int Participants,
    int Queued,
    int MaxPlayers,
    bool Connected);
