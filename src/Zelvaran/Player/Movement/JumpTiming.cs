namespace Zelvaran.Player;

/// <summary>When a jump press counts: a late press within the coyote time after the ground was last under the
/// avatar, an early press kept for the jump buffer until the ground comes. Times are game seconds as doubles,
/// and a window's edge holds with a tolerance far below a physics step: in single precision a day of game time
/// has steps of 8 ms, and a window of exactly six 20 ms steps was lost or kept by the rounding of the start time.</summary>
public sealed class JumpTiming
{
    /// <summary>Seconds by which a window may be overrun and still hold: the rounding of summed step times.</summary>
    public const double EdgeTolerance = 1e-4;

    private double _lastGrounded = double.NegativeInfinity;
    private double _pressed = double.NegativeInfinity;

    /// <summary>Whether <paramref name="now"/> lies within <paramref name="window"/> seconds after
    /// <paramref name="since"/>, the edge included.</summary>
    public static bool Within(double now, double since, float window) => now - since <= window + EdgeTolerance;

    /// <summary>The ground was under the avatar at <paramref name="now"/>.</summary>
    public void Grounded(double now) => _lastGrounded = now;

    /// <summary>The jump key was pressed at <paramref name="now"/>.</summary>
    public void Press(double now) => _pressed = now;

    /// <summary>Forgets a pending press (jumps are off).</summary>
    public void ForgetPress() => _pressed = double.NegativeInfinity;

    /// <summary>Forgets the ground and the press (after a jump or a teleport).</summary>
    public void Reset()
    {
        _lastGrounded = double.NegativeInfinity;
        _pressed = double.NegativeInfinity;
    }

    /// <summary>True when a jump is to start now: on the ground or within the coyote time after it, with a press
    /// within the buffer time. The caller then jumps and calls <see cref="Reset"/>.</summary>
    public bool ShouldJump(bool grounded, double now, float coyoteTime, float bufferTime)
    {
        bool onGround = grounded || Within(now, _lastGrounded, coyoteTime);
        return onGround && Within(now, _pressed, bufferTime);
    }
}
