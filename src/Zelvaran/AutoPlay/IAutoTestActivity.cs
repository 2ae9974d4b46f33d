using Zelvaran.Activities;

namespace Zelvaran.AutoPlay;

/// <summary>One activity as the play driver reads and drives it: the runner's synchronized state, its requests
/// and server operations, and the game's probe and room beside it.</summary>
public interface IAutoTestActivity
{
    string ActivityId { get; }
    bool IsNetworkSpawned { get; }
    ActivityState State { get; }
    ActivityStopReason LastStopReason { get; }
    IReadOnlyList<int> Participants { get; }
    IReadOnlyList<int> Spectators { get; }
    int RematchVotes { get; }
    IReadOnlyList<ScoreEntry> Ranking { get; }
    int LocalClientId { get; }
    bool IsLocalParticipant { get; }
    bool IsLocalSpectator { get; }

    /// <summary>The local player is out of the running round (a ghost who may judge).</summary>
    bool IsLocalEliminated { get; }

    /// <summary>The game's self-test, when it offers one.</summary>
    IActivityProbe? Probe { get; }

    bool HasRoom { get; }

    void RequestJoin();
    void RequestSpectate();
    void RequestLeave();
    void RequestRematch();
    void RequestStartByHost();
    void RequestToggleReady();

    /// <summary>Leaves the activity's room; nothing without one.</summary>
    void RequestRoomExit();

    bool ServerFinishNow();
    void ServerCancel();
}
