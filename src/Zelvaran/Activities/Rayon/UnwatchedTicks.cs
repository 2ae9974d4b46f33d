namespace Zelvaran.Activities.Rayon;

/// <summary>How often a server steps what nobody watches: every frame while anyone is connected, and while
/// nobody is, a tenth of a second at a time, so an empty server does a fifth of the work for the same walks,
/// timers and routines. The first frame with somebody connected steps what was left over, and every frame after.</summary>
public sealed class UnwatchedTicks
{
    public const float Interval = 0.1f;

    // Frame times summed in single precision fall a hair short of the tenth they make (five 0.02 s frames give
    // 0.099999994): within this much the tenth counts as reached.
    private const float Rounding = 1e-5f;

    private float _pending;

    /// <summary>Adds this frame's time; true with the time to step now, false while it waits.</summary>
    public bool Take(float dt, bool watched, out float step)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        _pending += dt;
        if (!watched && _pending < Interval - Rounding)
        {
            step = 0f;
            return false;
        }
        step = _pending;
        _pending = 0f;
        return true;
    }
}
