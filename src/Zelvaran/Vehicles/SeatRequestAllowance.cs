using Zelvaran.Core;

namespace Zelvaran.Vehicles;

/// <summary>How often a connection may ask to get in or out of a car: a burst of four, then three a second, well
/// above a driver's retry every half second. Each pair moves ownership and rewrites the occupants for every
/// client, so the rest is dropped (the caller logs that once per burst).</summary>
public sealed class SeatRequestAllowance
{
    public const int Burst = 4;
    public const double PerSecond = 3;

    private readonly Dictionary<int, TokenBucket> _clients = new();

    public bool TryTake(int clientId, double now)
    {
        if (!_clients.TryGetValue(clientId, out var bucket)) _clients[clientId] = bucket = new TokenBucket(Burst);
        return bucket.TryTake(now, PerSecond);
    }

    public void Forget(int clientId) => _clients.Remove(clientId);
}
