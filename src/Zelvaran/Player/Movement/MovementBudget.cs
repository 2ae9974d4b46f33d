namespace Zelvaran.Player;

/// <summary>What the server's own clock allows one client's avatar, beside the check of each step: the time its
/// updates may claim, and the path it may cover over about a second.
/// <para>The owner's ticks say how long a step took, but the owner writes them. Every claim is paid from a credit
/// of real seconds that the server's clock refills, up to <see cref="ClockAllowance"/>: an honest owner claims what
/// passed (a burst after a stall pays with the stall), a lying one runs out and is held to the server's time.</para>
/// <para>The slack that lets each step be a little long (uneven ground, lag) must not add up over many steps: the
/// horizontal path and the climb each fill a bucket that empties at the fastest legal speed, and holds that speed
/// over <see cref="Window"/> plus one slack. A step is cut to what is left. A change of the speed class (a rag doll
/// getting up) empties the buckets, so the slower limits start afresh.</para></summary>
public sealed class MovementBudget
{
    /// <summary>Seconds the owner's claimed time may run ahead of the server's: a lagging client's burst after a
    /// 1 s stall, and jitter besides.</summary>
    public const double ClockAllowance = 1.5;

    /// <summary>Seconds of the fastest legal speed the path buckets hold.</summary>
    public const float Window = 1f;

    private double _credit = ClockAllowance;
    private double _lastTime = double.NaN;
    private float _path;
    private float _climb;
    private float _maxSpeed = float.NaN;
    private float _maxUp;

    /// <summary>Brings the budget to <paramref name="realNow"/> under limits of <paramref name="maxSpeed"/> sideways
    /// and <paramref name="maxUp"/> up, m/s: the clock's credit refills, the buckets empty.</summary>
    public void Advance(double realNow, float maxSpeed, float maxUp)
    {
        if (maxSpeed != _maxSpeed)
        {
            // Faster limits keep what was spent (their window is larger); slower ones start afresh.
            if (!(maxSpeed > _maxSpeed))
            {
                _path = 0f;
                _climb = 0f;
            }
            _maxSpeed = maxSpeed;
        }
        _maxUp = maxUp;
        if (double.IsNaN(_lastTime)) _lastTime = realNow;
        double elapsed = realNow - _lastTime;
        if (!(elapsed > 0)) return;
        _lastTime = realNow;
        _credit = Math.Min(ClockAllowance, _credit + elapsed);
        float seconds = (float)Math.Min(elapsed, 1e6);
        _path = MathF.Max(0f, _path - _maxSpeed * seconds);
        _climb = MathF.Max(0f, _climb - _maxUp * seconds);
    }

    /// <summary>The seconds of <paramref name="claimed"/> (already cut to the longest step) that the server's clock
    /// can pay.</summary>
    public float TakeTime(float claimed)
    {
        if (!(claimed > 0f)) return 0f;
        float paid = (float)Math.Min(claimed, _credit);
        _credit = Math.Max(0.0, _credit - claimed);
        return paid;
    }

    /// <summary>Metres of horizontal path and of climb still allowed, <paramref name="slack"/> included.</summary>
    public (float Path, float Climb) Left(float slack) =>
        (MathF.Max(0f, _maxSpeed * Window + slack - _path), MathF.Max(0f, _maxUp * Window + slack - _climb));

    /// <summary>An accepted step of <paramref name="path"/> metres sideways and <paramref name="climb"/> up.</summary>
    public void Spend(float path, float climb)
    {
        if (path > 0f && float.IsFinite(path)) _path += path;
        if (climb > 0f && float.IsFinite(climb)) _climb += climb;
    }
}
