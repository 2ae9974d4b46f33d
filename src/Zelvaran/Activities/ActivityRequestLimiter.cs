namespace Zelvaran.Activities;

/// <summary>A token bucket per client: each request takes a token, tokens come back at a steady rate up to the
/// burst. A client that floods ready toggles or joins would otherwise fill every peer's chat with sign-up and
/// countdown lines. <see cref="TryAccept"/> tells, on the first drop of a burst only, that it should be logged.</summary>
public sealed class ActivityRequestLimiter
{
    private readonly ActivityRequestLimitConfig _config;
    private readonly Dictionary<int, Bucket> _buckets = new();

    public ActivityRequestLimiter(ActivityRequestLimitConfig? config = null) => _config = config ?? new ActivityRequestLimitConfig();

    /// <summary>True when the request may be handled; <paramref name="firstDrop"/> is true for the first refused
    /// request since the client last got one through.</summary>
    public bool TryAccept(int clientId, double now, out bool firstDrop)
    {
        firstDrop = false;
        if (!_buckets.TryGetValue(clientId, out var b)) b = new Bucket(_config.Burst, now);
        double elapsed = Math.Max(0, now - b.At);
        b.Tokens = Math.Min(_config.Burst, b.Tokens + elapsed * _config.PerSecond);
        b.At = Math.Max(b.At, now);
        bool accepted = b.Tokens >= 1;
        if (accepted)
        {
            b.Tokens -= 1;
            b.Dropping = false;
        }
        else
        {
            firstDrop = !b.Dropping;
            b.Dropping = true;
        }
        _buckets[clientId] = b;
        return accepted;
    }

    public void Forget(int clientId) => _buckets.Remove(clientId);

    public void Clear() => _buckets.Clear();

    private struct Bucket
    {
        public Bucket(double tokens, double at)
        {
            Tokens = tokens;
            At = at;
            Dropping = false;
        }

        public double Tokens;
        public double At;
        public bool Dropping;
    }
}
