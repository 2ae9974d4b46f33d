using Zelvaran.Data;

namespace Zelvaran.Networking;

/// <summary>What the server remembers of each client's packs: the statuses it reported and the packs already sent
/// to it, so that a client that repeats its request cannot make the host send a pack again and again.</summary>
public sealed class PackServerLedger
{
    private readonly Dictionary<int, Dictionary<string, PackSyncStatus>> _status = new();
    private readonly HashSet<(int Client, string Id, string Hash)> _sent = new();
    private readonly HashSet<(int Client, string Id)> _repeatLogged = new();

    public int ClientCount => _status.Count;

    public void Report(int clientId, string id, PackSyncStatus status)
    {
        if (!_status.TryGetValue(clientId, out var map)) _status[clientId] = map = new Dictionary<string, PackSyncStatus>(StringComparer.Ordinal);
        map[id] = status;
    }

    public PackSyncStatus StatusOf(int clientId, string? id) =>
        id != null && _status.TryGetValue(clientId, out var map) && map.TryGetValue(id, out var s) ? s : PackSyncStatus.Unknown;

    /// <summary>True the first time for a client, id and hash: the caller then answers the request.</summary>
    public bool TryClaimSend(int clientId, string id, string hash) => _sent.Add((clientId, id, hash));

    /// <summary>True only for the first refused repeat of a client and id, so that a flood leaves one log line.</summary>
    public bool ShouldLogRepeat(int clientId, string id) => _repeatLogged.Add((clientId, id));

    public void Forget(int clientId)
    {
        _status.Remove(clientId);
        _sent.RemoveWhere(s => s.Client == clientId);
        _repeatLogged.RemoveWhere(s => s.Client == clientId);
    }

    public void Clear()
    {
        _status.Clear();
        _sent.Clear();
        _repeatLogged.Clear();
    }
}
