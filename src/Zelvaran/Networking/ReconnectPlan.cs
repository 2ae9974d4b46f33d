namespace Zelvaran.Networking;

/// <summary>A retry schedule: a number of attempts a fixed delay apart, then a give-up one delay after the
/// last. The clock is the caller's.</summary>
public sealed class ReconnectPlan(int maxAttempts, float delaySeconds)
{
    public const int DefaultAttempts = 4;
    public const float DefaultDelaySeconds = 3f;

    private readonly float _delay = delaySeconds;
    private float _nextAt;

    public int MaxAttempts { get; } = maxAttempts;
    public bool IsRunning { get; private set; }
    public int Attempt { get; private set; }

    public void Start(float now)
    {
        Attempt = 0;
        IsRunning = true;
        _nextAt = now + _delay;
    }

    public void Stop() => IsRunning = false;

    public bool TryNextAttempt(float now)
    {
        if (!IsRunning || Attempt >= MaxAttempts || now < _nextAt) return false;
        Attempt++;
        _nextAt = now + _delay;
        return true;
    }

    public bool ShouldGiveUp(float now) => IsRunning && Attempt >= MaxAttempts && now >= _nextAt;
}
