/*
 * Keeps a single start time, negative while stopped, and measures it against the time each caller
 * passes in, so Start and HasExpired need the same clock.
 */
namespace Zelvaran.Core;

/// <summary>Times a connection attempt against a limit.</summary>
public sealed class ConnectWatch
{
    private float _startedAt = -1f;

    public bool IsRunning => _startedAt >= 0f;

    public void Start(float now) => _startedAt = now;

    public void Stop() => _startedAt = -1f;

    public bool HasExpired(float now, float limit)
    {
        // Written as a negation so that a NaN limit, like zero or a negative one, never expires.
        if (!(limit > 0f) || !IsRunning) return false;
        return now - _startedAt >= limit;
    }
}
