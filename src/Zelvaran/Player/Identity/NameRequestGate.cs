namespace Zelvaran.Player;

/// <summary>How often the server serves one avatar's name request: each one renames, logs and restores the
/// profile, so a request within the interval after the last one waits, and only the latest waiting one is served.</summary>
public sealed class NameRequestGate
{
    private readonly double _interval;
    private double _next;
    private (string Name, string Id)? _pending;

    public NameRequestGate(double interval) => _interval = interval;

    public bool HasPending => _pending != null;

    /// <summary>True when the request is to be served now; otherwise it waits in place of any earlier waiting one.</summary>
    public bool Offer(string name, string playerId, double now)
    {
        if (now >= _next) return true;
        _pending = (name, playerId);
        return false;
    }

    /// <summary>Marks a request served at <paramref name="now"/>: the next one is served an interval later.</summary>
    public void Served(double now) => _next = now + _interval;

    /// <summary>The waiting request, once its time has come.</summary>
    public bool TryTakeDue(double now, out string name, out string playerId)
    {
        name = playerId = string.Empty;
        if (_pending is not { } pending || now < _next) return false;
        _pending = null;
        (name, playerId) = pending;
        return true;
    }
}
