/*
 * Holds one activity's phase together with the client ids that have signed up, marked themselves
 * ready or voted for a rematch. Operations check the phase and the lists first, and phase changes
 * go through SetState, which restarts the phase timer, clears lists that end with the old phase
 * and raises the event. Tick has to be fed the elapsed time, since it ends the countdown, a
 * time-limited round and the results. Listeners run inside SetState, so code that follows such a
 * call must read State again instead of assuming it.
 */
namespace Zelvaran.Activities;

/// <summary>The server's rules of one activity: participants, ready marks and rematch votes, moved through
/// idle, lobby, countdown, running and results. It knows nothing of the network; the runner feeds it and mirrors it.
/// Refused operations return false and change nothing. <see cref="StateChanged"/> is raised inside the operation
/// that caused it, so a listener may call back in (a game that finishes inside its start).</summary>
public sealed class ActivityStateMachine
{
    private readonly ActivityRules _rules;
    private readonly List<int> _participants = new();
    /// <summary>
    /// Stays a subset of the participants, as _rematch does: marks and votes are taken from
    /// participants only and Leave removes both. That is why equal counts can stand for "everyone".
    /// </summary>
    private readonly HashSet<int> _ready = new();
    private readonly List<int> _rematch = new();
    /// <summary>
    /// A copy of the votes for RematchOrClose, because SetState empties _rematch as soon as the
    /// results end.
    /// </summary>
    private readonly List<int> _voters = new();

    public ActivityStateMachine(ActivityRules rules) => _rules = rules;

    public event Action<ActivityState, ActivityState>? StateChanged;

    public ActivityState State { get; private set; } = ActivityState.Idle;
    public float TimeInState { get; private set; }

    /// <summary>Why the last round left running; <see cref="ActivityStopReason.None"/> while one runs.</summary>
    public ActivityStopReason LastStopReason { get; set; }

    public ActivityRules Rules => _rules;
    public IReadOnlyList<int> Participants => _participants;
    public IReadOnlyList<int> RematchVoters => _rematch;
    public int ReadyCount => _ready.Count;

    public float StateDuration => State switch
    {
        ActivityState.Countdown => _rules.CountdownTime,
        ActivityState.Running => _rules.MaxDuration,
        ActivityState.Results => _rules.ResultsTime,
        _ => 0f,
    };

    /// <summary>
    /// Zero also stands for "no limit", as in the lobby or in a round whose MaxDuration is 0, so
    /// zero alone does not mean that time has run out.
    /// </summary>
    public float TimeLeft => StateDuration > 0f ? Math.Max(0f, StateDuration - TimeInState) : 0f;

    public bool IsParticipant(int clientId) => _participants.Contains(clientId);
    public bool IsReady(int clientId) => _ready.Contains(clientId);

    public void SetState(ActivityState next)
    {
        // Setting the current state again neither restarts the timer nor raises the event.
        if (next == State) return;
        var previous = State;
        State = next;
        TimeInState = 0f;
        if (previous == ActivityState.Results) _rematch.Clear();
        // Marks survive the step into the countdown but not a fall back to the lobby: if one of
        // three ready players withdraws, all three must mark themselves again.
        if (next is ActivityState.Lobby or ActivityState.Running) _ready.Clear();
        if (next == ActivityState.Running) LastStopReason = ActivityStopReason.None;
        // A listener may change the state in here; a later listener then hears of the inner change
        // before this one.
        StateChanged?.Invoke(previous, next);
        // After the event, so that a listener still sees who took part.
        if (next == ActivityState.Idle && State == ActivityState.Idle)
        {
            // Reached only if no listener has moved the machine out of idle meanwhile; otherwise
            // the lists stay as they are.
            _participants.Clear();
            _ready.Clear();
        }
    }

    public bool Join(int clientId)
    {
        // Tested before the phase, so a refused player never opens a lobby.
        if (_participants.Contains(clientId) || _participants.Count >= _rules.MaxPlayers) return false;
        switch (State)
        {
            case ActivityState.Lobby:
            case ActivityState.Countdown:
                _participants.Add(clientId);
                return true;
            case ActivityState.Idle:
                SetState(ActivityState.Lobby);
                // Opening the lobby ran the listeners, which may have moved the phase on or joined
                // this very player.
                if (State is not (ActivityState.Lobby or ActivityState.Countdown) || _participants.Contains(clientId)) return false;
                _participants.Add(clientId);
                return true;
            default:
                return false;
        }
    }

    public bool Leave(int clientId)
    {
        if (!_participants.Remove(clientId)) return false;
        _ready.Remove(clientId);
        _rematch.Remove(clientId);
        switch (State)
        {
            case ActivityState.Running when _participants.Count == 0:
                LastStopReason = ActivityStopReason.AllPlayersLeft;
                SetState(ActivityState.Results);
                break;
            // Must stand before the MinPlayers case, which an empty list would usually match too,
            // leaving an empty lobby open.
            case ActivityState.Countdown when _participants.Count == 0:
                SetState(ActivityState.Idle);
                break;
            case ActivityState.Countdown when _participants.Count < _rules.MinPlayers:
                SetState(ActivityState.Lobby);
                break;
            case ActivityState.Lobby when _participants.Count == 0:
                SetState(ActivityState.Idle);
                break;
        }
        return true;
    }

    public bool SetReady(int clientId, bool ready)
    {
        if (!_participants.Contains(clientId) || State is not (ActivityState.Lobby or ActivityState.Countdown)) return false;
        if (ready)
        {
            _ready.Add(clientId);
            // With three participants and MinPlayers 2, two marks are not enough; the third starts
            // the countdown. RequestStart needs no marks.
            if (State == ActivityState.Lobby && _ready.Count == _participants.Count && _ready.Count >= _rules.MinPlayers)
                SetState(ActivityState.Countdown);
        }
        else
        {
            _ready.Remove(clientId);
            if (State == ActivityState.Countdown) SetState(ActivityState.Lobby);
        }
        return true;
    }

    public bool RequestStart()
    {
        if (State != ActivityState.Lobby || _participants.Count < _rules.MinPlayers) return false;
        SetState(ActivityState.Countdown);
        return true;
    }

    public bool VoteRematch(int clientId)
    {
        if (State != ActivityState.Results || !_participants.Contains(clientId) || _rematch.Contains(clientId)) return false;
        _rematch.Add(clientId);
        return true;
    }

    public bool Finish(ActivityStopReason reason)
    {
        if (State != ActivityState.Running) return false;
        // Stored before the change, so listeners can already read why the round ended.
        LastStopReason = reason;
        SetState(ActivityState.Results);
        return true;
    }

    public void Cancel()
    {
        if (State == ActivityState.Idle) return;
        if (State == ActivityState.Running) LastStopReason = ActivityStopReason.Cancelled;
        SetState(ActivityState.Idle);
    }

    public void Tick(float deltaTime)
    {
        if (State == ActivityState.Idle) return;
        // A broken frame time must neither stall a timer nor run it backwards.
        if (float.IsFinite(deltaTime) && deltaTime > 0f) TimeInState += deltaTime;
        // At most one timed step happens per call, and the new phase starts from zero: a 10 s
        // frame in a 3 s countdown starts the round with its full time.
        switch (State)
        {
            case ActivityState.Results:
                if (TimeInState >= _rules.ResultsTime || (_rematch.Count > 0 && _rematch.Count == _participants.Count))
                    RematchOrClose();
                break;
            case ActivityState.Running:
                if (_rules.MaxDuration > 0f && TimeInState >= _rules.MaxDuration)
                {
                    LastStopReason = ActivityStopReason.TimeUp;
                    SetState(ActivityState.Results);
                }
                break;
            case ActivityState.Countdown:
                if (TimeInState >= _rules.CountdownTime) SetState(ActivityState.Running);
                break;
        }
    }

    private void RematchOrClose()
    {
        _voters.Clear();
        _voters.AddRange(_rematch);
        // With MinPlayers 2, participants 1, 2, 3 and votes from 1 and 3, player 2 is dropped and
        // the others go straight to the countdown.
        if (_voters.Count > 0 && _voters.Count >= _rules.MinPlayers)
        {
            _participants.RemoveAll(id => !_voters.Contains(id));
            _ready.Clear();
            foreach (int id in _voters) _ready.Add(id);
            SetState(ActivityState.Countdown);
            return;
        }
        // Too few votes close the activity, which clears the lists; the first Join then opens a
        // new lobby, where the voters wait already marked. Being fewer than MinPlayers, they
        // cannot start the countdown by themselves.
        SetState(ActivityState.Idle);
        foreach (int id in _voters) Join(id);
        foreach (int id in _voters) SetReady(id, true);
    }
}
