namespace Zelvaran.Core;

/// <summary>A rate limit with a short burst: tokens refill at a rate up to the burst, and each accepted message
/// takes one. Time is whatever clock the caller passes (unscaled seconds for network input).</summary>
public sealed class TokenBucket
{
    private double _tokens;
    private double _refillTime = double.NaN;

    public TokenBucket(double burst)
    {
        Burst = burst > 1 ? burst : 1;
        _tokens = Burst;
    }

    public double Burst { get; }

    /// <summary>Takes one token at <paramref name="now"/> with the bucket refilling at <paramref name="rate"/> per
    /// second; false when none is left. A clock that goes back refills nothing.</summary>
    public bool TryTake(double now, double rate) => TryTake(now, rate, 1.0);

    /// <summary>Takes <paramref name="amount"/> tokens at once (a byte budget takes a message's length); false,
    /// taking nothing, when fewer are left.</summary>
    public bool TryTake(double now, double rate, double amount)
    {
        if (double.IsNaN(_refillTime)) _refillTime = now;
        double elapsed = now - _refillTime;
        if (elapsed > 0 && rate > 0)
        {
            _tokens = Math.Min(Burst, _tokens + elapsed * rate);
            _refillTime = now;
        }
        if (!(amount > 0) || _tokens < amount) return false;
        _tokens -= amount;
        return true;
    }
}
