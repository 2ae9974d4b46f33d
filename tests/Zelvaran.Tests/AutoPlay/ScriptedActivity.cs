/*
 * Stands in for a networked activity with plain lists and properties. Tests and partner scripts
 * move the round along with Join, Start, Finish and Close, while the driver under test acts
 * through the Request and Server methods. Those log their name in Requests and then change the
 * same lists and State if the rules allow it. A usual round goes from Idle through Lobby and
 * Running to Results, and Close returns it to Idle.
 */
using Zelvaran.Activities;
using Zelvaran.AutoPlay;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>An activity whose synchronized state the test writes; the local player's requests take effect as
/// a sound server would decide them, unless a fault switch says otherwise.</summary>
internal sealed class ScriptedActivity : IAutoTestActivity
{
    public ScriptedActivity(string id, int localId)
    {
        ActivityId = id;
        LocalClientId = localId;
    }

    public string ActivityId { get; }
    public bool IsNetworkSpawned { get; set; } = true;
    public ActivityState State { get; set; }
    public ActivityStopReason LastStopReason { get; set; }
    public List<int> ParticipantList { get; } = new();
    public List<int> SpectatorList { get; } = new();
    public List<ScoreEntry> RankingList { get; } = new();
    public IReadOnlyList<int> Participants => ParticipantList;
    public IReadOnlyList<int> Spectators => SpectatorList;
    public IReadOnlyList<ScoreEntry> Ranking => RankingList;
    public int RematchVotes { get; set; }
    public int LocalClientId { get; set; }
    public bool IsLocalParticipant => ParticipantList.Contains(LocalClientId);
    public bool IsLocalSpectator => SpectatorList.Contains(LocalClientId);
    public HashSet<int> Eliminated { get; } = new();
    /// <summary>
    /// Elimination counts only while a round runs, so an id left in the set has no effect in the
    /// lobby or the results.
    /// </summary>
    public bool IsLocalEliminated => State == ActivityState.Running && Eliminated.Contains(LocalClientId);
    public HashSet<int> Ready { get; } = new();
    public IActivityProbe? Probe { get; set; }
    public bool HasRoom { get; set; }
    /// <summary>
    /// Names are added before the rules are checked, so a refused request shows up here as well.
    /// </summary>
    public List<string> Requests { get; } = new();

    /// <summary>Fault: a join while the round runs is taken, and the joiner is let in as a spectator as well.</summary>
    public bool AcceptsLateJoin { get; set; }

    /// <summary>Fault: an admitted spectator gets a ranking row.</summary>
    public bool RanksSpectators { get; set; }

    /// <summary>
    /// Joining twice leaves one entry. The first join also opens the lobby, but a later state is
    /// left alone, so a late join does not throw a running round back.
    /// </summary>
    public void Join(int id)
    {
        if (!ParticipantList.Contains(id)) ParticipantList.Add(id);
        if (State == ActivityState.Idle) State = ActivityState.Lobby;
    }

    public void Start()
    {
        State = ActivityState.Running;
        LastStopReason = ActivityStopReason.None;
        RematchVotes = 0;
        RankingList.Clear();
        // Rows are built anew from the present participants, so a player who left last round has
        // no row in a rematch.
        foreach (var p in ParticipantList) RankingList.Add(new ScoreEntry(p, p == 0 ? "AutoHost" : "AutoClient", 0f, 1, false));
    }

    public void Finish()
    {
        State = ActivityState.Results;
        LastStopReason = ActivityStopReason.TimeUp;
    }

    /// <summary>
    /// The ranking and the stop reason stay, so both can still be read after the game has closed.
    /// </summary>
    public void Close()
    {
        State = ActivityState.Idle;
        ParticipantList.Clear();
        SpectatorList.Clear();
        RematchVotes = 0;
    }

    /// <summary>
    /// A spectator is only taken off the list. A participant's row is kept and marked: with rows
    /// for 0 and 1, client 1 leaving still gives two rows, the second with Left set.
    /// </summary>
    public void Leave(int id)
    {
        if (SpectatorList.Remove(id)) return;
        if (!ParticipantList.Remove(id)) return;
        for (int i = 0; i < RankingList.Count; i++)
            if (RankingList[i].ClientId == id) RankingList[i] = RankingList[i] with { Left = true };
    }

    public void RequestJoin()
    {
        Requests.Add("join");
        // The comparison relies on the order of the enum, in which the states before a running
        // round come no later than Countdown.
        if (State <= ActivityState.Countdown || (State == ActivityState.Running && AcceptsLateJoin)) Join(LocalClientId);
    }

    public void RequestSpectate()
    {
        Requests.Add("spectate");
        // A player still in the round is refused unless late joins are accepted, in which case one
        // id may stand in both lists.
        if (State != ActivityState.Running || IsLocalSpectator || (IsLocalParticipant && !AcceptsLateJoin)) return;
        SpectatorList.Add(LocalClientId);
        if (RanksSpectators) RankingList.Add(new ScoreEntry(LocalClientId, "AutoClient", 0f, 2, false));
    }

    public void RequestLeave()
    {
        Requests.Add("leave");
        Leave(LocalClientId);
    }

    public void RequestRematch()
    {
        Requests.Add("rematch");
        // A vote only raises the counter; the next round begins when Start is called.
        if (State == ActivityState.Results && IsLocalParticipant) RematchVotes++;
    }

    public void RequestStartByHost()
    {
        Requests.Add("start");
        // The lobby can be empty, since Leave does not change the state, and then no round starts.
        if (State == ActivityState.Lobby && ParticipantList.Count > 0) Start();
    }

    public void RequestToggleReady()
    {
        Requests.Add("ready");
        if (State is not (ActivityState.Lobby or ActivityState.Countdown) || !IsLocalParticipant) return;
        // Remove returns false if the id was absent, so one call turns ready on and the next turns
        // it off.
        if (!Ready.Remove(LocalClientId)) Ready.Add(LocalClientId);
    }

    public void RequestRoomExit()
    {
        Requests.Add("room-exit");
        // Unlike Leave, this does not mark the ranking row.
        ParticipantList.Remove(LocalClientId);
    }

    public bool ServerFinishNow()
    {
        Requests.Add("finish");
        if (State != ActivityState.Running) return false;
        Finish();
        return true;
    }

    public void ServerCancel()
    {
        Requests.Add("cancel");
        // The reason must be set before Close, which resets State to Idle and would hide that a
        // round was running. Cancelling outside a round keeps the earlier reason.
        if (State == ActivityState.Running) LastStopReason = ActivityStopReason.Cancelled;
        Close();
    }
}
