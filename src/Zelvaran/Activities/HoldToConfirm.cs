namespace Zelvaran.Activities;

/// <summary>A key held for a time fires its action once per continuous hold.</summary>
public sealed class HoldToConfirm
{
    private float _held;
    private bool _fired;

    public HoldToConfirm(float seconds) => Seconds = float.IsFinite(seconds) ? seconds : 0f;

    public float Seconds { get; }

    /// <summary>True on the one update of a hold at which the time is reached. Allocates nothing.</summary>
    public bool Update(bool pressed, float deltaTime)
    {
        if (!pressed)
        {
            _held = 0f;
            _fired = false;
            return false;
        }
        if (_fired) return false;
        if (float.IsFinite(deltaTime) && deltaTime > 0f) _held += deltaTime;
        if (_held < Seconds) return false;
        _fired = true;
        return true;
    }

    public float Progress
    {
        get
        {
            if (Seconds <= 0f) return _held > 0f || _fired ? 1f : 0f;
            return Math.Min(1f, _held / Seconds);
        }
    }
}
