using Zelvaran.Net;

namespace Zelvaran.Activities;

/// <summary>The server's mirroring of a state machine into the runner's synchronized lists. Each list is
/// rewritten only when its content differs, the ready count only when it changed and the ranking only when the
/// board's version moved, and then only in its changed rows, so an idle or steady activity sends nothing. The work lists are reused.</summary>
public sealed class ActivityPublisher
{
    private readonly SyncList<int> _participants;
    private readonly SyncList<int> _readyPlayers;
    private readonly SyncList<int> _rematchVoters;
    private readonly SyncVar<byte> _readyCount;
    private readonly SyncList<ScoreEntry> _ranking;
    private readonly List<int> _readyBuffer = new();
    private readonly List<ScoreEntry> _rankingBuffer = new();
    private int _rankedVersion = -1;
    private int _announcedCount;

    public ActivityPublisher(SyncList<int> participants, SyncList<int> readyPlayers, SyncList<int> rematchVoters,
        SyncVar<byte> readyCount, SyncList<ScoreEntry> ranking)
    {
        _participants = participants;
        _readyPlayers = readyPlayers;
        _rematchVoters = rematchVoters;
        _readyCount = readyCount;
        _ranking = ranking;
    }

    /// <summary>Whether the published ranking has a row of this player.</summary>
    public bool IsRanked(int clientId)
    {
        foreach (var row in _ranking)
            if (row.ClientId == clientId) return true;
        return false;
    }

    /// <summary>A fresh server start: the next board is ranked and the next lobby announced from scratch.</summary>
    public void Reset()
    {
        _rankedVersion = -1;
        _announcedCount = 0;
    }

    /// <summary>Copies the machine's lists, announces a changed sign-up count in the lobby and countdown
    /// through <paramref name="announceSignup"/>, and ranks a running round.</summary>
    public void Republish(ActivityStateMachine machine, ScoreBoard scores, ScoreOrder order, Action<int> announceSignup)
    {
        CopyInto(_participants, machine.Participants);
        AnnounceSignups(machine, announceSignup);
        _readyBuffer.Clear();
        var participants = machine.Participants;
        for (int i = 0; i < participants.Count; i++)
            if (machine.IsReady(participants[i])) _readyBuffer.Add(participants[i]);
        CopyInto(_readyPlayers, _readyBuffer);
        CopyInto(_rematchVoters, machine.RematchVoters);
        byte ready = (byte)Math.Min(255, machine.ReadyCount);
        if (_readyCount.Value != ready) _readyCount.Value = ready;
        if (machine.State == ActivityState.Running) RebuildRanking(scores, order);
    }

    public void RebuildRanking(ScoreBoard scores, ScoreOrder order)
    {
        if (scores.Version == _rankedVersion) return;
        _rankedVersion = scores.Version;
        scores.BuildRanking(order, ActivityRunner.NameOf, _rankingBuffer);
        WriteChangedRows(_ranking, _rankingBuffer);
    }

    /// <summary>Makes <paramref name="target"/> hold <paramref name="rows"/> by writing only the places whose row
    /// differs, then adding or dropping rows at the end: a score change costs its own rows, not the whole table.</summary>
    public static void WriteChangedRows<T>(SyncList<T> target, IReadOnlyList<T> rows)
    {
        var same = EqualityComparer<T>.Default;
        int shared = Math.Min(target.Count, rows.Count);
        for (int i = 0; i < shared; i++)
            if (!same.Equals(target[i], rows[i])) target[i] = rows[i];
        while (target.Count > rows.Count) target.RemoveAt(target.Count - 1);
        for (int i = target.Count; i < rows.Count; i++) target.Add(rows[i]);
    }

    /// <summary>Leaves the list alone when it already holds the same ids in the same places.</summary>
    public static void CopyInto(SyncList<int> target, IReadOnlyList<int> source)
    {
        bool same = target.Count == source.Count;
        for (int i = 0; same && i < source.Count; i++) same = target[i] == source[i];
        if (same) return;
        target.Clear();
        for (int i = 0; i < source.Count; i++) target.Add(source[i]);
    }

    private void AnnounceSignups(ActivityStateMachine machine, Action<int> announce)
    {
        // Outside the lobby and countdown the counter starts over, so the next lobby announces its first sign-up.
        if (machine.State is not (ActivityState.Lobby or ActivityState.Countdown))
        {
            _announcedCount = 0;
            return;
        }
        int count = machine.Participants.Count;
        if (count == _announcedCount) return;
        _announcedCount = count;
        if (count > 0) announce(count);
    }
}
