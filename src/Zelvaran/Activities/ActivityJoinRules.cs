using Zelvaran.Engine;

namespace Zelvaran.Activities;

/// <summary>The server's rules of signing one player up for one runner's activity, across every runner: nobody
/// signs up for a round that runs, for one he already takes part in, for a full lobby or one coming soon, nor while
/// he watches a round anywhere or plays one elsewhere; a player in another runner's lobby is taken out of it first. A join while the results show waits in the queue this class owns and signs up once the activity takes
/// players again. Refused joins return false and change nothing.</summary>
internal sealed class ActivityJoinRules
{
    private readonly ActivityRunner _runner;
    private readonly ActivityJoinQueue _queue = new();

    public ActivityJoinRules(ActivityRunner runner) => _runner = runner;

    public int QueuedCount => _queue.Count;

    public bool IsQueued(int clientId) => _queue.Contains(clientId);

    /// <summary>A player who leaves or disconnects waits in the queue no more.</summary>
    public void Forget(int clientId) => _queue.Remove(clientId);

    public void Clear() => _queue.Clear();

    public bool ComingSoonBlocked => _runner.ComingSoon && !ActivityRunner.IgnoreComingSoon;

    /// <summary>The first rule a sign-up breaks, in the order the server checks them.</summary>
    public static JoinRefusal CheckSignUp(JoinCase c)
    {
        if (c.ComingSoon) return JoinRefusal.ComingSoon;
        if (c.State > ActivityState.Countdown) return JoinRefusal.NotRecruiting;
        if (c.IsParticipant) return JoinRefusal.AlreadyIn;
        if (c.SpectatingAnywhere) return JoinRefusal.Spectating;
        if (c.PlayingElsewhere) return JoinRefusal.PlayingElsewhere;
        return c.Participants >= c.MaxPlayers ? JoinRefusal.Full : JoinRefusal.None;
    }

    /// <summary>The first rule a queued join breaks, in the order the server checks them. The queue holds as many
    /// players as the activity takes, whoever signed up for the next round already.</summary>
    public static JoinRefusal CheckQueue(JoinCase c)
    {
        if (c.State != ActivityState.Results) return JoinRefusal.NoResults;
        if (c.ComingSoon) return JoinRefusal.ComingSoon;
        if (c.IsParticipant) return JoinRefusal.AlreadyIn;
        if (c.IsQueued) return JoinRefusal.AlreadyQueued;
        if (c.SpectatingAnywhere) return JoinRefusal.Spectating;
        if (c.Queued >= c.MaxPlayers) return JoinRefusal.QueueFull;
        if (!c.Connected) return JoinRefusal.NotConnected;
        return c.PlayingElsewhere ? JoinRefusal.PlayingElsewhere : JoinRefusal.None;
    }

    /// <summary>A join from a menu: queued while the results show, otherwise signed up here once he is out of
    /// every other lobby.</summary>
    public bool JoinFromMenu(ActivityStateMachine machine, int clientId)
    {
        if (machine.State == ActivityState.Results) return Queue(machine, clientId);
        if (CheckSignUp(CaseOf(machine, clientId, _runner.State)) != JoinRefusal.None) return false;
        foreach (var other in ActivityRunner.All.ToArray())
            if (!ReferenceEquals(other, _runner) && other.ServerMachine is { } theirs && theirs.IsParticipant(clientId))
                other.ServerLeave(clientId);
        return _runner.ServerJoin(clientId);
    }

    public bool Queue(ActivityStateMachine machine, int clientId)
    {
        if (CheckQueue(CaseOf(machine, clientId, machine.State)) != JoinRefusal.None) return false;
        _queue.Add(clientId);
        Log.Info(ActivityRunner.LogPrefix + _runner.ActivityId + ": игрок #" + clientId +
                 " в очереди на запись после итогов.");
        return true;
    }

    /// <summary>Once the activity takes players again, the queued players still connected sign up in order.</summary>
    public void Drain()
    {
        if (_runner.State <= ActivityState.Countdown)
            _queue.Drain(_runner.IsConnected, id => _runner.ServerJoinFromMenu(id));
    }

    private JoinCase CaseOf(ActivityStateMachine machine, int clientId, ActivityState state) =>
        new(state, ComingSoonBlocked, machine.IsParticipant(clientId), _queue.Contains(clientId),
            IsSpectatingAnywhere(clientId), IsPlayingElsewhere(clientId), machine.Participants.Count, _queue.Count,
            machine.Rules.MaxPlayers, _runner.IsConnected(clientId));

    /// <summary>He takes part in another runner's round that runs or shows its results.</summary>
    private bool IsPlayingElsewhere(int clientId)
    {
        foreach (var other in ActivityRunner.All)
            if (!ReferenceEquals(other, _runner) && other.ServerMachine is { } theirs && theirs.IsParticipant(clientId) &&
                theirs.State > ActivityState.Countdown) return true;
        return false;
    }

    /// <summary>He takes part in or watches another runner's activity: he may not watch this one.</summary>
    public bool IsBusyElsewhere(int clientId)
    {
        foreach (var other in ActivityRunner.All)
            if (!ReferenceEquals(other, _runner) && other.ServerMachine is { } theirs &&
                (theirs.IsParticipant(clientId) || other.IsSpectator(clientId))) return true;
        return false;
    }

    public static bool IsSpectatingAnywhere(int clientId)
    {
        foreach (var runner in ActivityRunner.All)
            if (runner.ServerMachine != null && runner.IsSpectator(clientId)) return true;
        return false;
    }
}
