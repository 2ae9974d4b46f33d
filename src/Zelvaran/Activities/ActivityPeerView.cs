using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Activities;

/// <summary>What every peer with a client does for one runner after the frame's updates: it hands the local
/// ghost the players he may follow, and it logs each state it sees the round reach.</summary>
public sealed class ActivityPeerView
{
    private readonly List<int> _feedBuffer = new();
    private ActivityState _seenState = ActivityState.Idle;

    /// <summary>Returns the change this peer saw in this frame, if any.</summary>
    public (ActivityState Old, ActivityState New)? Update(ActivityRunner runner)
    {
        bool clientRuns = runner.IsNetworkSpawned && runner.LocalClientId >= 0;
        if (clientRuns && runner.State == ActivityState.Running && runner.IsLocalGhost)
        {
            _feedBuffer.Clear();
            foreach (int id in runner.Participants)
                if (!runner.IsEliminated(id)) _feedBuffer.Add(id);
            SpectateFeed.Set(runner, _feedBuffer);
        }
        else
        {
            // Only while this runner owns the feed: another runner's spectator keeps his.
            SpectateFeed.Clear(runner);
        }

        if (!clientRuns)
        {
            _seenState = ActivityState.Idle;
            return null;
        }
        var state = runner.State;
        if (state == _seenState) return null;
        var old = _seenState;
        _seenState = state;
        string line = ActivityRunner.LogPrefix + runner.ActivityId + ": " + old + " → " + state;
        if (old == ActivityState.Running) line += " (" + runner.LastStopReason + ")";
        Log.Info(line);
        if (state == ActivityState.Results)
            Log.Info(ActivityRunner.LogPrefix + runner.ActivityId + ": итоги\n" +
                     RankingText.DescribeRanking(runner.Ranking, runner.ScoreFormat));
        return (old, state);
    }
}
