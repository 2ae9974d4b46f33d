/*
 * Drives ActivityStateMachine directly, without a scene or a network. Each test builds a machine
 * from chosen rules, joins participants by plain integer ids and moves time only through Tick.
 * Machine connects what it builds to the _changes list, and Running takes a machine through
 * joining, the start request and the countdown into a round. The path under test goes from Idle
 * through Lobby, Countdown and Running to Results, and from there to Countdown, Lobby or Idle by
 * the rematch votes. xUnit creates a new instance for each test case, so _changes starts empty.
 */
using Zelvaran.Activities;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityStateMachineTests
{
    /// <summary>
    /// Machines built in the same test write into this one list, so it has to be read before a
    /// second machine moves if the transitions of one alone matter.
    /// </summary>
    private readonly List<(ActivityState From, ActivityState To)> _changes = new();

    private ActivityStateMachine Machine(int min = 1, int max = 4, float countdown = 5f, float duration = 60f, float results = 6f)
    {
        var m = new ActivityStateMachine(new ActivityRules(min, max, countdown, duration, results));
        // Subscribed before a test can add its own handler, and handlers run in subscription
        // order. A transition is therefore recorded before a test's handler can cause the next
        // one, which keeps nested transitions in their true order.
        m.StateChanged += (a, b) => _changes.Add((a, b));
        return m;
    }

    /// <summary>
    /// The number of ids must lie between the machine's minimum and maximum, or an assert in here
    /// fails. RequestStart takes the place of ready marks, and the extra 0.01 s steps clearly past
    /// the end of the countdown.
    /// </summary>
    private static ActivityStateMachine Running(ActivityStateMachine m, params int[] ids)
    {
        foreach (int id in ids) Assert.True(m.Join(id));
        Assert.True(m.RequestStart());
        m.Tick(m.Rules.CountdownTime + 0.01f);
        Assert.Equal(ActivityState.Running, m.State);
        return m;
    }

    [Fact]
    public void TheFirstJoinOpensTheLobbyBeforeTheJoinerIsListed()
    {
        var m = Machine();
        // Stays -1 if the event never fires, so the 0 expected below proves both that it fired and
        // that the list was still empty then.
        int seenDuringEvent = -1;
        m.StateChanged += (_, _) => seenDuringEvent = m.Participants.Count;
        Assert.True(m.Join(7));
        Assert.Equal(ActivityState.Lobby, m.State);
        Assert.Equal(0, seenDuringEvent);
        Assert.Equal(new[] { 7 }, m.Participants);
        Assert.False(m.Join(7));
    }

    [Fact]
    public void JoinsAreRefusedWhenFullRunningOrShowingResults()
    {
        var m = Machine(max: 2);
        Assert.True(m.Join(1));
        Assert.True(m.Join(2));
        Assert.False(m.Join(3));
        // This machine has room for four and holds one, so the two refusals below come from the
        // state and not from a full list.
        var r = Running(Machine(), 1);
        Assert.False(r.Join(2));
        r.Finish(ActivityStopReason.Finished);
        Assert.False(r.Join(2));
    }

    /// <summary>
    /// One ready mark meets a minimum of one, and the countdown begins inside SetReady, with
    /// neither a start request nor a tick.
    /// </summary>
    [Fact]
    public void ASingleReadyPlayerStartsTheCountdownWithMinimumOne()
    {
        var m = Machine();
        m.Join(1);
        Assert.True(m.SetReady(1, true));
        Assert.Equal(ActivityState.Countdown, m.State);
    }

    [Fact]
    public void AJoinDuringTheCountdownNeitherRestartsItNorIsReadyAndAnUnreadyReturnsToTheLobby()
    {
        var m = Machine();
        m.Join(1);
        m.SetReady(1, true);
        m.Tick(2f);
        Assert.True(m.Join(2));
        Assert.Equal(ActivityState.Countdown, m.State);
        Assert.Equal(2f, m.TimeInState);
        Assert.False(m.IsReady(2));
        // Player 2 was never ready, yet the call is accepted and stops the countdown. It also
        // wipes the mark of player 1, hence the ready count of 0.
        Assert.True(m.SetReady(2, false));
        Assert.Equal(ActivityState.Lobby, m.State);
        Assert.Equal(0, m.ReadyCount);
    }

    /// <summary>
    /// Whoever remains after the leave is measured against the minimum: 2 - 1 = 1 is below 2 and
    /// falls back to the lobby, 3 - 1 = 2 still suffices and the countdown goes on, 1 - 1 = 0
    /// empties the activity and it goes idle.
    /// </summary>
    [Theory]
    // participants, minimum, who leaves, expected state
    [InlineData(2, 2, 1, ActivityState.Lobby)]
    [InlineData(3, 2, 1, ActivityState.Countdown)]
    [InlineData(1, 1, 1, ActivityState.Idle)]
    public void ALeaveDuringTheCountdown(int count, int min, int leaver, ActivityState expected)
    {
        var m = Machine(min: min);
        for (int id = 1; id <= count; id++) m.Join(id);
        Assert.True(m.RequestStart());
        Assert.True(m.Leave(leaver));
        Assert.Equal(expected, m.State);
    }

    [Fact]
    public void LeavesInEachOtherState()
    {
        var lobby = Machine();
        lobby.Join(1);
        Assert.False(lobby.Leave(9));
        Assert.True(lobby.Leave(1));
        Assert.Equal(ActivityState.Idle, lobby.State);

        var running = Running(Machine(), 1, 2);
        running.Leave(1);
        Assert.Equal(ActivityState.Running, running.State);
        running.Leave(2);
        Assert.Equal((ActivityState.Results, ActivityStopReason.AllPlayersLeft), (running.State, running.LastStopReason));

        // Unlike a running round, the results outlive their last participant: 5 s of the 6 s keep
        // the state, and 5 + 1.5 = 6.5 s end it, with no votes to lead anywhere but Idle.
        var results = Running(Machine(results: 6f), 1);
        results.Finish(ActivityStopReason.Finished);
        results.Leave(1);
        Assert.Equal(ActivityState.Results, results.State);
        results.Tick(5f);
        Assert.Equal(ActivityState.Results, results.State);
        results.Tick(1.5f);
        Assert.Equal(ActivityState.Idle, results.State);
    }

    [Fact]
    public void ARoundWithoutALimitEndsOnlyByFinishLeaveOrCancel()
    {
        // A duration of 0 means no limit, not a round that ends at once, so TimeLeft reads 0
        // throughout and cannot be taken as a sign that time is up.
        var m = Running(Machine(duration: 0f), 1);
        m.Tick(10_000f);
        Assert.Equal(ActivityState.Running, m.State);
        Assert.Equal(0f, m.TimeLeft);
        Assert.True(m.Finish(ActivityStopReason.Finished));
        // The first reason wins: a second Finish finds the round already over, is refused and
        // leaves the stored reason alone.
        Assert.False(m.Finish(ActivityStopReason.TimeUp));
        Assert.Equal(ActivityStopReason.Finished, m.LastStopReason);
    }

    [Fact]
    public void TheRoundTakesTheReasonTheGameGives()
    {
        var m = Running(Machine(), 1);
        Assert.True(m.Finish(ActivityStopReason.Cancelled));
        Assert.Equal(ActivityStopReason.Cancelled, m.LastStopReason);
    }

    [Fact]
    public void ZeroTimesMoveOnAtTheFirstTick()
    {
        // Zero countdown and results times do not skip their states. Each state is entered and
        // left only by a Tick, and even a tick of 0 s is enough because elapsed 0 reaches the
        // limit of 0.
        var m = Machine(countdown: 0f, results: 0f, duration: 0f);
        m.Join(1);
        m.SetReady(1, true);
        Assert.Equal(ActivityState.Countdown, m.State);
        m.Tick(0f);
        Assert.Equal(ActivityState.Running, m.State);
        m.Finish(ActivityStopReason.Finished);
        m.Tick(0f);
        Assert.Equal(ActivityState.Idle, m.State);
    }

    [Fact]
    public void TheTimeLimitEndsTheRoundAsTimeUpAndTheReasonClearsWhenTheNextRoundRuns()
    {
        var m = Running(Machine(duration: 3f, results: 1f), 1);
        Assert.Equal(ActivityStopReason.None, m.LastStopReason);
        m.Tick(1f);
        Assert.Equal(2f, m.TimeLeft, 3);
        // 1 + 2 = 3 s meets the limit exactly, so reaching it ends the round without having to
        // pass it.
        m.Tick(2f);
        Assert.Equal((ActivityState.Results, ActivityStopReason.TimeUp), (m.State, m.LastStopReason));
        // The only participant has voted, so the next tick moves on well before the results time
        // of 1 s is over.
        m.VoteRematch(1);
        m.Tick(0.01f);
        Assert.Equal(ActivityState.Countdown, m.State);
        Assert.Equal(ActivityStopReason.TimeUp, m.LastStopReason);
        // The old reason lasts through the countdown and clears on entering Running. The 10 s
        // exceed the 5 s countdown by more than the 3 s round, yet the round still runs: surplus
        // time is not carried into the next state.
        m.Tick(10f);
        Assert.Equal((ActivityState.Running, ActivityStopReason.None), (m.State, m.LastStopReason));
    }

    /// <summary>
    /// Only voters stay, and they count as ready. Two voters reach the minimum of 2 and go to the
    /// countdown, one voter waits in the lobby, none closes the activity. Votes cast as 3, 1 still
    /// give participants 1, 3, the order in which they joined.
    /// </summary>
    [Theory]
    // voters (of participants 1, 2, 3), minimum, expected state, expected participants, expected ready
    [InlineData(new[] { 3, 1 }, 2, ActivityState.Countdown, new[] { 1, 3 }, new[] { 1, 3 })]
    [InlineData(new[] { 2 }, 2, ActivityState.Lobby, new[] { 2 }, new[] { 2 })]
    [InlineData(new int[0], 1, ActivityState.Idle, new int[0], new int[0])]
    public void TheEndOfTheResultsStartsARematchOrCloses(int[] voters, int min, ActivityState state, int[] participants, int[] ready)
    {
        var m = Machine(min: min, results: 6f);
        Running(m, 1, 2, 3).Finish(ActivityStopReason.Finished);
        foreach (int v in voters) Assert.True(m.VoteRematch(v));
        // The length check keeps the row without voters from indexing an empty array; for the
        // others a repeated vote must be refused.
        Assert.False(voters.Length > 0 && m.VoteRematch(voters[0]));
        m.Tick(6f);
        Assert.Equal(state, m.State);
        Assert.Equal(participants, m.Participants);
        Assert.Equal(ready, participants.Where(m.IsReady).ToArray());
        Assert.Empty(m.RematchVoters);
    }

    [Fact]
    public void WhenEverybodyVotedTheRematchDoesNotWaitForTheResultsTime()
    {
        var m = Machine(min: 2, results: 60f);
        Running(m, 1, 2, 3).Finish(ActivityStopReason.Finished);
        m.VoteRematch(2);
        m.VoteRematch(1);
        // Two votes of three satisfy the minimum of 2, but an early rematch needs the votes of all
        // participants, so this tick changes nothing.
        m.Tick(0.01f);
        Assert.Equal(ActivityState.Results, m.State);
        m.VoteRematch(3);
        m.Tick(0.01f);
        Assert.Equal(ActivityState.Countdown, m.State);
        Assert.Equal(new[] { 1, 2, 3 }, m.Participants);
    }

    [Fact]
    public void VotesCountOnlyForParticipantsDuringTheResults()
    {
        var m = Machine();
        m.Join(1);
        Assert.False(m.VoteRematch(1));
        var r = Running(Machine(), 1);
        r.Finish(ActivityStopReason.Finished);
        Assert.False(r.VoteRematch(5));
    }

    [Fact]
    public void CancelGoesIdleFromAnyStateAndMarksOnlyARunningRound()
    {
        var idle = Machine();
        idle.Cancel();
        // Checked before another machine moves, since the later ones write to the same list.
        // Cancelling an idle machine raises no event.
        Assert.Empty(_changes);

        var running = Running(Machine(), 1);
        running.Cancel();
        Assert.Equal((ActivityState.Idle, ActivityStopReason.Cancelled), (running.State, running.LastStopReason));
        Assert.Empty(running.Participants);

        var results = Running(Machine(), 1);
        results.Finish(ActivityStopReason.Finished);
        // The round was already over, so cancelling the results keeps Finished as the reason
        // instead of overwriting it.
        results.Cancel();
        Assert.Equal((ActivityState.Idle, ActivityStopReason.Finished), (results.State, results.LastStopReason));
    }

    [Fact]
    public void AStartRequestNeedsTheLobbyAndTheMinimumButNoReadyMarks()
    {
        // The three refusals have different causes: nobody has joined, one participant is below
        // the minimum of 2, and the countdown has already begun.
        var m = Machine(min: 2);
        Assert.False(m.RequestStart());
        m.Join(1);
        Assert.False(m.RequestStart());
        m.Join(2);
        Assert.True(m.RequestStart());
        Assert.False(m.RequestStart());
    }

    [Fact]
    public void ReadyMarksAreRefusedOutsideTheLobbyAndCountdown()
    {
        var m = Running(Machine(), 1);
        Assert.False(m.SetReady(1, true));
        Assert.False(Machine().SetReady(1, true));
    }

    [Fact]
    public void AListenerSeesTheOldParticipantsWhenTheActivityGoesIdle()
    {
        var m = Machine();
        m.Join(1);
        m.Join(2);
        int seen = -1;
        // The handler runs inside Cancel, so the count of 2 shows that the list is emptied only
        // after listeners were told. A listener can still read who took part.
        m.StateChanged += (_, next) => { if (next == ActivityState.Idle) seen = m.Participants.Count; };
        m.Cancel();
        Assert.Equal(2, seen);
        Assert.Empty(m.Participants);
    }

    [Fact]
    public void AFinishInsideTheStartOfTheRoundLeavesTheResults()
    {
        var m = Machine();
        // Finish is called from within the event that announces Running. When the handler returns,
        // the outer Tick must not put Running back over Results.
        m.StateChanged += (_, next) => { if (next == ActivityState.Running) m.Finish(ActivityStopReason.Finished); };
        m.Join(1);
        m.SetReady(1, true);
        m.Tick(10f);
        Assert.Equal((ActivityState.Results, ActivityStopReason.Finished), (m.State, m.LastStopReason));
        // Skip(2) drops Idle to Lobby and Lobby to Countdown, leaving the two transitions of the
        // nested call.
        Assert.Equal(new[] { (ActivityState.Countdown, ActivityState.Running), (ActivityState.Running, ActivityState.Results) },
            _changes.Skip(2).ToArray());
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a plain test for negative
    /// values lets it through, and once added it would make the clock NaN for good.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void ABrokenFrameTimeDoesNotMoveTheClock(float dt)
    {
        var m = Running(Machine(duration: 5f), 1);
        m.Tick(dt);
        Assert.Equal(0f, m.TimeInState);
    }
}
