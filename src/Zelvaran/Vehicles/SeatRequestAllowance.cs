using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Vehicles;

/// <summary>How often a connection may ask to get in or out: a burst of four, then three a second, well above a
/// driver's retry every half second. Each pair moves ownership and rewrites the occupants for every client, so
/// the rest is dropped, with one log line per burst.</summary>
public sealed class SeatRequestAllowance
{
    public const int Burst = 4;
    public const double PerSecond = 3;

    private readonly Dictionary<int, (TokenBucket Bucket, bool Logged)> _clients = new();

    public bool TryTake(int clientId, double now, string carName)
    {
        if (!_clients.TryGetValue(clientId, out var entry)) entry = (new TokenBucket(Burst), false);
        if (entry.Bucket.TryTake(now, PerSecond))
        {
            _clients[clientId] = (entry.Bucket, false);
            return true;
        }
        if (!entry.Logged) Log.Warning("[Vehicle] " + carName + ": #" + clientId + " просится в машину слишком часто: лишние запросы отброшены.");
        _clients[clientId] = (entry.Bucket, true);
        return false;
    }

    public void Forget(int clientId) => _clients.Remove(clientId);
}
