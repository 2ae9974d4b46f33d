namespace Zelvaran.Activities.Rayon;

/// <summary>How often a server steps what nobody watches: every frame while anyone is connected, and while
/// nobody is, a tenth of a second at a time, so an empty server does a fifth of the work for the same walks,
/// timers and routines. The first frame with somebody connected steps what was left over, and every frame after.</summary>
public sealed class UnwatchedTicks
{
    public const float Interval = 0.1f;

    private float _pending;

    /// <summary>Adds this frame's time; true with the time to step now, false while it waits.</summary>
    public bool Take(float dt, bool watched, out float step)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        _pending += dt;
        if (!watched && _pending < Interval)
        {
            step = 0f;
            return false;
        }
        step = _pending;
        _pending = 0f;
        return true;
    }
}
