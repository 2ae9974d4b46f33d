using Zelvaran.Core;

namespace Zelvaran.Vehicles;

/// <summary>How often a connection may switch a car's radio or change its wave: a burst of eight, then four a
/// second. Each accepted request changes a value every client receives, so the rest is dropped (the radio logs
/// that once per burst). The horn keeps its own cooldown.</summary>
public sealed class RadioRequestAllowance
{
    public const int Burst = 8;
    public const double PerSecond = 4;

    private readonly Dictionary<int, TokenBucket> _clients = new();

    public bool TryTake(int clientId, double now)
    {
        if (!_clients.TryGetValue(clientId, out var bucket)) _clients[clientId] = bucket = new TokenBucket(Burst);
        return bucket.TryTake(now, PerSecond);
    }

    public void Forget(int clientId) => _clients.Remove(clientId);

    public void Clear() => _clients.Clear();
}
