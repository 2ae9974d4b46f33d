/*
 * Checks which refusal a player gets when he signs up for an activity or queues during its
 * results. Each theory carries only a case name and the expected refusal; SignUp and Queue turn
 * the name into a JoinCase by changing a few values of the shared bases Open and Results. Many
 * cases break two rules at once, which fixes the order of the checks. Open must stay declared
 * above Results, because static fields are initialized in textual order and Results is built from
 * it.
 */
using Zelvaran.Activities;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityJoinRulesTests
{
    /// <summary>A player free to sign up for an open lobby with one place left.</summary>
    private static readonly JoinCase Open = new(ActivityState.Lobby, ComingSoon: false, IsParticipant: false,
        IsQueued: false, SpectatingAnywhere: false, PlayingElsewhere: false, Participants: 2, Queued: 0, MaxPlayers: 3,
        Connected: true);

    /// <summary>The same player asking while this activity shows its results.</summary>
    private static readonly JoinCase Results = Open with { State = ActivityState.Results, Participants = 3 };

    /// <summary>
    /// The names ending in "and full" fix the order: a player already in, spectating or playing
    /// elsewhere hears that, not that there is no room. A name added here needs an arm in SignUp
    /// too, or the case throws.
    /// </summary>
    public static TheoryData<string, JoinRefusal> SignUps => new()
    {
        { "open lobby", JoinRefusal.None },
        { "idle, nobody yet", JoinRefusal.None },
        { "countdown", JoinRefusal.None },
        { "coming soon, even in an open lobby", JoinRefusal.ComingSoon },
        { "running", JoinRefusal.NotRecruiting },
        { "results", JoinRefusal.NotRecruiting },
        { "already in, and full", JoinRefusal.AlreadyIn },
        { "spectating, and full", JoinRefusal.Spectating },
        { "playing elsewhere, and full", JoinRefusal.PlayingElsewhere },
        { "full", JoinRefusal.Full },
        { "over full", JoinRefusal.Full },
        { "not connected", JoinRefusal.None },
    };

    /// <summary>
    /// Each arm copies Open, which has 2 of 3 places taken, so the base itself never changes. The
    /// running and results cases set the participants to 0, so that only the state can cause the
    /// refusal. Four players of three show that full means at or above the limit, not equal to it.
    /// </summary>
    private static JoinCase SignUp(string name) => name switch
    {
        "open lobby" => Open,
        "idle, nobody yet" => Open with { State = ActivityState.Idle, Participants = 0 },
        "countdown" => Open with { State = ActivityState.Countdown },
        "coming soon, even in an open lobby" => Open with { ComingSoon = true, Participants = 0 },
        "running" => Open with { State = ActivityState.Running, Participants = 0 },
        "results" => Open with { State = ActivityState.Results, Participants = 0 },
        "already in, and full" => Open with { IsParticipant = true, Participants = 3 },
        "spectating, and full" => Open with { SpectatingAnywhere = true, Participants = 3 },
        "playing elsewhere, and full" => Open with { PlayingElsewhere = true, Participants = 3 },
        "full" => Open with { Participants = 3 },
        "over full" => Open with { Participants = 4, MaxPlayers = 3 },
        // Only a queued join, signed up later, asks whether he is still connected.
        "not connected" => Open with { Connected = false },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(SignUps))]
    public void A_sign_up_is_refused_for_the_first_rule_it_breaks(string name, JoinRefusal expected) =>
        Assert.Equal(expected, ActivityJoinRules.CheckSignUp(SignUp(name)));

    /// <summary>
    /// The queue has its own limit: Results has 3 participants of 3 and is still accepted, while 3
    /// players queued are refused. Being queued already or spectating is reported before the full
    /// queue, and a lost connection before playing elsewhere.
    /// </summary>
    public static TheoryData<string, JoinRefusal> Queued => new()
    {
        { "results, lobby of the next round full", JoinRefusal.None },
        { "lobby", JoinRefusal.NoResults },
        { "running", JoinRefusal.NoResults },
        { "coming soon", JoinRefusal.ComingSoon },
        { "already in the next round", JoinRefusal.AlreadyIn },
        { "already queued, queue full", JoinRefusal.AlreadyQueued },
        { "spectating, queue full", JoinRefusal.Spectating },
        { "queue full", JoinRefusal.QueueFull },
        { "disconnected, playing elsewhere", JoinRefusal.NotConnected },
        { "playing elsewhere", JoinRefusal.PlayingElsewhere },
        { "one place left in the queue", JoinRefusal.None },
    };

    /// <summary>
    /// MaxPlayers stays 3 from Open and also bounds the queue, so 2 queued leave one place and 3
    /// leave none.
    /// </summary>
    private static JoinCase Queue(string name) => name switch
    {
        "results, lobby of the next round full" => Results,
        "lobby" => Results with { State = ActivityState.Lobby },
        "running" => Results with { State = ActivityState.Running },
        "coming soon" => Results with { ComingSoon = true },
        "already in the next round" => Results with { IsParticipant = true },
        "already queued, queue full" => Results with { IsQueued = true, Queued = 3 },
        "spectating, queue full" => Results with { SpectatingAnywhere = true, Queued = 3 },
        "queue full" => Results with { Queued = 3 },
        "disconnected, playing elsewhere" => Results with { Connected = false, PlayingElsewhere = true },
        "playing elsewhere" => Results with { PlayingElsewhere = true },
        "one place left in the queue" => Results with { Queued = 2 },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Queued))]
    public void A_join_queued_during_the_results_is_refused_for_the_first_rule_it_breaks(string name, JoinRefusal expected) =>
        Assert.Equal(expected, ActivityJoinRules.CheckQueue(Queue(name)));
}
