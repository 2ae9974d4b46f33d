using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Net;

namespace Zelvaran.Activities;

/// <summary>Who watches one activity on the server: the spectators who asked to (placed at the arena's
/// spectator points and sent back when they stop) and the participants knocked out of the running round, who
/// keep their score row and watch as ghosts. It is the one writer of the runner's two synchronized lists of them.</summary>
internal sealed class ActivitySpectators
{
    private readonly SyncList<int> _spectators;
    private readonly SyncList<int> _eliminated;
    private readonly ArenaPlacement _arena;
    private readonly Func<int, IPlayerAvatar?> _avatarOf;
    private readonly Func<string> _activityId;
    private readonly LogBurst _refusals = new();

    public ActivitySpectators(SyncList<int> spectators, SyncList<int> eliminated, ArenaPlacement arena,
        Func<int, IPlayerAvatar?> avatarOf, Func<string> activityId)
    {
        _spectators = spectators;
        _eliminated = eliminated;
        _arena = arena;
        _avatarOf = avatarOf;
        _activityId = activityId;
    }

    private string Prefix => ActivityRunner.LogPrefix + _activityId();

    public bool IsSpectator(int clientId) => _spectators.Contains(clientId);

    public bool Spectate(int clientId, ActivityStateMachine machine, int maxSpectators, bool busyElsewhere)
    {
        var block = SpectatorRules.Check(machine.State, machine.IsParticipant(clientId), _spectators.Contains(clientId),
            _spectators.Count, maxSpectators, busyElsewhere);
        if (block != SpectateBlock.None)
        {
            // A client can ask again and again: one line per burst of each refusal.
            if (_refusals.TryLog(clientId.ToString(System.Globalization.CultureInfo.InvariantCulture) + block,
                    Time.UnscaledTimeAsDouble, out int held))
                Log.Info(LogBurst.WithHeld(Prefix + ": зритель #" + clientId + " отклонён: " + block + " (зрителей " +
                                           _spectators.Count + "/" + maxSpectators + ", состояние " + machine.State + ").", held));
            return false;
        }
        _spectators.Add(clientId);
        _avatarOf(clientId)?.ServerSetSpectating(true);
        _arena.BringSpectator(clientId);
        Log.Info(Prefix + ": игрок #" + clientId + " смотрит игру.");
        return true;
    }

    public bool StopSpectating(int clientId)
    {
        if (!_spectators.Contains(clientId)) return false;
        _spectators.Remove(clientId);
        bool placed = _arena.IsInArena(clientId);
        bool arriving = _arena.IsArriving(clientId);
        _arena.Forget(clientId);
        _avatarOf(clientId)?.ServerSetSpectating(false);
        if (placed) _arena.SendBack(clientId);
        else if (arriving) _arena.Unload(clientId);
        Log.Info(Prefix + ": игрок #" + clientId + " перестал смотреть.");
        return true;
    }

    /// <summary>Every spectator stops watching, in place.</summary>
    public void ReleaseAll()
    {
        foreach (int id in _spectators) _avatarOf(id)?.ServerSetSpectating(false);
        _spectators.Clear();
    }

    public bool Eliminate(int clientId, ActivityStateMachine? machine)
    {
        if (machine == null || machine.State != ActivityState.Running || !machine.IsParticipant(clientId) ||
            _eliminated.Contains(clientId)) return false;
        _eliminated.Add(clientId);
        _avatarOf(clientId)?.ServerSetSpectating(true);
        Log.Info(Prefix + ": игрок #" + clientId + " выбыл и смотрит игру призраком.");
        return true;
    }

    /// <summary>A participant who leaves is a ghost no more.</summary>
    public void ForgetEliminated(int clientId)
    {
        if (_eliminated.Remove(clientId)) _avatarOf(clientId)?.ServerSetSpectating(false);
    }

    /// <summary>The round is over: its ghosts stand up again.</summary>
    public void EndRound()
    {
        foreach (int id in _eliminated) _avatarOf(id)?.ServerSetSpectating(false);
        _eliminated.Clear();
    }
}
