using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Activities;

/// <summary>What the server does when its state machine changes state: it stops and starts the game's rounds
/// (a round's context is dead once the round is over), ranks them, publishes the state with its shared start
/// tick and length, announces it in the chat and takes players to the arena and back. It is the one writer of
/// the runner's synchronized state, start tick, length and stop reason.</summary>
internal sealed class ActivityRound
{
    private readonly ActivityRunner _runner;
    private readonly SyncVar<ActivityState> _state;
    private readonly SyncVar<uint> _startTick;
    private readonly SyncVar<float> _duration;
    private readonly SyncVar<ActivityStopReason> _stopReason;
    private readonly ScoreBoard _scores;
    private readonly ActivitySpectators _spectators;
    private readonly Action _rebuildRanking;
    private int _round;

    public ActivityRound(ActivityRunner runner, SyncVar<ActivityState> state, SyncVar<uint> startTick, SyncVar<float> duration,
        SyncVar<ActivityStopReason> stopReason, ScoreBoard scores, ActivitySpectators spectators, Action rebuildRanking)
    {
        _runner = runner;
        _state = state;
        _startTick = startTick;
        _duration = duration;
        _stopReason = stopReason;
        _scores = scores;
        _spectators = spectators;
        _rebuildRanking = rebuildRanking;
    }

    /// <summary>Seconds left in the published state at the shared tick <paramref name="now"/>; 0 when the state
    /// has no length.</summary>
    public float TimeLeft(uint now)
    {
        if (_duration.Value <= 0f) return 0f;
        uint start = _startTick.Value;
        float elapsed = now > start ? (float)TimeManager.TicksToSeconds(start, now) : 0f;
        return Math.Max(0f, _duration.Value - elapsed);
    }

    public void OnStateChanged(ActivityStateMachine machine, IActivity? game, ActivityState previous, ActivityState next)
    {
        var arena = _runner.Arena;
        if (previous == ActivityState.Running)
        {
            var reason = machine.LastStopReason;
            _round++;
            try
            {
                game?.ServerStop(reason);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            _stopReason.Value = reason;
            _rebuildRanking();
            _spectators.EndRound();
        }
        if (next == ActivityState.Running)
        {
            _scores.Reset(machine.Participants);
            _rebuildRanking();
        }
        _startTick.Value = _runner.NetworkManager?.TimeManager.Tick ?? 0;
        _duration.Value = machine.StateDuration;
        _state.Value = next;
        Announce(next, machine);
        if (next == ActivityState.Running)
        {
            arena.SendParticipants(machine.Participants);
            int round = ++_round;
            var context = new ActivityContext(machine.Participants, machine.Rules,
                reason => round == _round && _runner.Machine == machine && machine.Finish(reason),
                _scores, _runner.AvatarOf,
                id => round == _round && _runner.ServerEliminate(id));
            try
            {
                game?.ServerStart(context);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        if (next == ActivityState.Idle || (previous == ActivityState.Countdown && next == ActivityState.Lobby))
        {
            arena.ReturnEveryone();
            _spectators.ReleaseAll();
        }
        else if (previous == ActivityState.Results && next == ActivityState.Countdown)
        {
            arena.ReturnNonParticipants(machine.IsParticipant);
            _spectators.ReleaseAll();
        }
    }

    private void Announce(ActivityState next, ActivityStateMachine machine)
    {
        string name = _runner.ChatName;
        switch (next)
        {
            case ActivityState.Countdown:
                ActivityChat.Countdown(name, machine.Rules.CountdownTime, machine.Participants.Count);
                break;
            case ActivityState.Running:
                ActivityChat.Started(name, machine.Participants.Count);
                break;
            case ActivityState.Results:
                ActivityChat.Finished(name, ActivityChat.WinnerNames(_runner.Ranking));
                break;
        }
    }
}
