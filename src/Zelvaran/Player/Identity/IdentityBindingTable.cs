namespace Zelvaran.Player;

/// <summary>The server's map of which connection presented which player id, so that one id cannot take over a
/// profile that another connected client plays: an id is bound to the first connection that presents it and is
/// free again once that connection has gone.</summary>
public sealed class IdentityBindingTable
{
    private readonly Dictionary<string, int> _bindings = new(StringComparer.Ordinal);
    private readonly List<string> _pruneBuffer = new();

    public int Count => _bindings.Count;

    public bool TryGet(string playerId, out int clientId) => _bindings.TryGetValue(playerId, out clientId);

    public void Bind(string playerId, int clientId) => _bindings[playerId] = clientId;

    /// <summary>Frees the id when it is bound to that client (and only then).</summary>
    public void Release(string playerId, int clientId)
    {
        if (_bindings.TryGetValue(playerId, out int bound) && bound == clientId) _bindings.Remove(playerId);
    }

    public void Clear()
    {
        _bindings.Clear();
        _pruneBuffer.Clear();
    }

    /// <summary>Forgets every binding of a client that is no longer connected.</summary>
    public void Prune(Func<int, bool> isConnected)
    {
        _pruneBuffer.Clear();
        foreach (var pair in _bindings)
            if (!isConnected(pair.Value)) _pruneBuffer.Add(pair.Key);
        foreach (var key in _pruneBuffer) _bindings.Remove(key);
        _pruneBuffer.Clear();
    }

    /// <summary>Whether <paramref name="ownerId"/> may use the id it presented over the connection address: a valid
    /// id, not bound to another connection, and a platform id only over that platform's own connection with the
    /// same number. Over the direct route anybody could type somebody else's number and take over their profile.</summary>
    public IdentityCheck Judge(string playerId, int ownerId, string address)
    {
        bool boundToOther = playerId.Length > 0 && _bindings.TryGetValue(playerId, out int boundTo) && boundTo != ownerId;
        var result = IdentityValidation.Check(playerId, boundToOther, address);
        if (result == IdentityCheck.Accept && IdentityValidation.IsSteamClaim(playerId) && !IdentityValidation.IsSteamAddress(address))
            result = IdentityCheck.SteamMismatch;
        return result;
    }

    /// <summary>Binds an accepted id to its owner, freeing the id the owner used before, if any.</summary>
    public void Accept(string playerId, int ownerId, string? previousId)
    {
        if (!string.IsNullOrEmpty(previousId) && previousId != playerId) Release(previousId, ownerId);
        _bindings[playerId] = ownerId;
    }
}
