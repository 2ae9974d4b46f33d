using System.Net;

namespace Zelvaran.Networking;

/// <summary>Keeps strangers from holding the server's slots: a connection must finish joining (scene loaded,
/// name set) within a deadline, and one address may have only a few connections that have not yet joined.
/// Loopback addresses have no such limit: a machine's own test clients and a player's second window.</summary>
public sealed class JoinGate
{
    private readonly Dictionary<int, (string Host, double Since)> _pending = new();
    private readonly List<int> _overdue = new();

    public JoinGate(float deadlineSeconds, int perAddressLimit)
    {
        DeadlineSeconds = deadlineSeconds;
        PerAddressLimit = perAddressLimit;
    }

    /// <summary>Seconds a connection has to finish joining; 0 or less waits for ever.</summary>
    public float DeadlineSeconds { get; }

    /// <summary>Connections from one address that may be joining at a time; 0 or less admits any number.</summary>
    public int PerAddressLimit { get; }

    /// <summary>Client ids that have not finished joining yet.</summary>
    public IReadOnlyCollection<int> Pending => _pending.Keys;

    /// <summary>A new connection from <paramref name="address"/> (a transport's "host:port" or a bare host) at
    /// <paramref name="now"/>; false when its address already has as many joining as it may, and it is not taken.</summary>
    public bool Admit(int clientId, string? address, double now)
    {
        string host = HostOf(address);
        if (PerAddressLimit > 0 && !NetworkSessionService.IsLoopback(host))
        {
            int joining = 0;
            foreach (var p in _pending.Values)
                if (string.Equals(p.Host, host, StringComparison.OrdinalIgnoreCase)) joining++;
            if (joining >= PerAddressLimit) return false;
        }
        _pending[clientId] = (host, now);
        return true;
    }

    /// <summary>The connection has finished joining: no deadline or address limit holds it any more.</summary>
    public void Joined(int clientId) => _pending.Remove(clientId);

    public void Left(int clientId) => _pending.Remove(clientId);

    public void Clear() => _pending.Clear();

    /// <summary>The joining connections whose deadline has passed at <paramref name="now"/>; they are forgotten
    /// here, and the caller drops them. The list is reused by the next call.</summary>
    public IReadOnlyList<int> TakeOverdue(double now)
    {
        _overdue.Clear();
        if (DeadlineSeconds <= 0f) return _overdue;
        foreach (var (id, p) in _pending)
            if (now - p.Since >= DeadlineSeconds) _overdue.Add(id);
        foreach (var id in _overdue) _pending.Remove(id);
        return _overdue;
    }

    /// <summary>The host part of a transport address: "1.2.3.4:5", "[::1]:5" and "::1" give the address itself.</summary>
    public static string HostOf(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return string.Empty;
        string a = address.Trim();
        if (IPAddress.TryParse(a, out var bare)) return bare.ToString();
        if (IPEndPoint.TryParse(a, out var endPoint)) return endPoint.Address.ToString();
        return a;
    }
}
