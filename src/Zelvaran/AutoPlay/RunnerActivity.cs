/*
 * Adapts an ActivityRunner to IAutoTestActivity, so that scenarios can poll and command a game
 * through the interface alone. Members forward to the runner on each access and keep no copy,
 * which lets a wait condition that reads State or Participants again see the runner's present
 * value. The probe and the room are likewise looked up each time.
 */
using Zelvaran.Activities;

namespace Zelvaran.AutoPlay;

/// <summary>A live activity runner as the driver sees it, with the game's probe and room found on its object.</summary>
public sealed class RunnerActivity : IAutoTestActivity
{
    private readonly ActivityRunner _runner;

    public RunnerActivity(ActivityRunner runner) => _runner = runner ?? throw new ArgumentNullException(nameof(runner));

    public ActivityRunner Runner => _runner;

    public string ActivityId => _runner.ActivityId;
    public bool IsNetworkSpawned => _runner.IsNetworkSpawned;
    public ActivityState State => _runner.State;
    public ActivityStopReason LastStopReason => _runner.LastStopReason;
    public IReadOnlyList<int> Participants => _runner.Participants;
    public IReadOnlyList<int> Spectators => _runner.Spectators;
    public int RematchVotes => _runner.RematchVotes;
    public IReadOnlyList<ScoreEntry> Ranking => _runner.Ranking;
    public int LocalClientId => _runner.LocalClientId;
    public bool IsLocalParticipant => _runner.IsLocalParticipant;
    public bool IsLocalSpectator => _runner.IsLocalSpectator;
    public bool IsLocalEliminated => _runner.IsLocalEliminated;

    /// <summary>
    /// The activity itself is preferred when it implements the probe; otherwise a component on the
    /// runner's object is taken, and the result is null when neither exists.
    /// </summary>
    public IActivityProbe? Probe => _runner.Activity as IActivityProbe ?? _runner.GetComponent<IActivityProbe>();

    public bool HasRoom => _runner.GetComponent<ActivityRoom>() != null;

    public void RequestJoin() => _runner.RequestJoin();
    public void RequestSpectate() => _runner.RequestSpectate();
    public void RequestLeave() => _runner.RequestLeave();
    public void RequestRematch() => _runner.RequestRematch();
    public void RequestStartByHost() => _runner.RequestStartByHost();
    public void RequestToggleReady() => _runner.RequestToggleReady();
    /// <summary>
    /// Does nothing when the object has no ActivityRoom; HasRoom tells the two cases apart.
    /// </summary>
    public void RequestRoomExit() => _runner.GetComponent<ActivityRoom>()?.RequestExit();
    public bool ServerFinishNow() => _runner.ServerFinishNow();
    public void ServerCancel() => _runner.ServerCancel();
}
