namespace Zelvaran.Networking;

/// <summary>The players of the current session in order of arrival. Every peer keeps its own copy, filled
/// from the networked players' synchronized names and falls, so no list travels over the network.</summary>
public sealed class PlayerSession
{
    private readonly List<PlayerSessionEntry> _players = new();

    public event Action? Changed;

    public IReadOnlyList<PlayerSessionEntry> Players => _players;

    public bool TryGet(int clientId, out PlayerSessionEntry? entry)
    {
        entry = _players.Find(p => p.ClientId == clientId);
        return entry != null;
    }

    public void Set(int clientId, string name, bool isLocal)
    {
        name ??= string.Empty;
        if (!TryGet(clientId, out var entry))
        {
            _players.Add(new PlayerSessionEntry(clientId, name, isLocal));
            Changed?.Invoke();
            return;
        }
        if (string.Equals(entry!.Name, name, StringComparison.Ordinal)) return;
        entry.Name = name;
        Changed?.Invoke();
    }

    public void SetFalls(int clientId, int falls)
    {
        if (!TryGet(clientId, out var entry) || entry!.Falls == falls) return;
        entry.Falls = falls;
        Changed?.Invoke();
    }

    /// <summary>The player who fell most (the earliest on a tie), or none when nobody has fallen.</summary>
    public PlayerSessionEntry? MostFalls()
    {
        PlayerSessionEntry? best = null;
        foreach (var p in _players)
            if (p.Falls > 0 && (best == null || p.Falls > best.Falls)) best = p;
        return best;
    }

    public void Remove(int clientId)
    {
        if (_players.RemoveAll(p => p.ClientId == clientId) > 0) Changed?.Invoke();
    }

    /// <summary>Drops the remote players the test says are gone; this peer's own entry always stays.</summary>
    public int Prune(Func<int, bool> isConnected)
    {
        int removed = _players.RemoveAll(p => !p.IsLocal && !isConnected(p.ClientId));
        if (removed > 0) Changed?.Invoke();
        return removed;
    }

    public void Clear()
    {
        if (_players.Count == 0) return;
        _players.Clear();
        Changed?.Invoke();
    }
}
