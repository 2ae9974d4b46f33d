namespace Zelvaran.Activities.Football;

/// <summary>What the mouse asks of the ball in one frame.</summary>
public enum FootballPress
{
    None = 0,
    Kick = 1,
    Pass = 2,
}

/// <summary>The local player's kick charge: the left button held and released is a kick whose charge grows with
/// the hold, full at <see cref="FullChargeSeconds"/>; the right button passes and cancels a charge. A button that
/// went down while the game could not take it starts nothing.</summary>
public sealed class FootballKickInput
{
    public const float FullChargeSeconds = 0.8f;

    private float _chargeStart = -1f;

    /// <summary>Unscaled time when the kick button went down; −1 while not charging.</summary>
    public float ChargeStart => _chargeStart;

    public bool IsCharging => _chargeStart >= 0f;

    /// <summary>The charge held until <paramref name="now"/>, 0 … 1.</summary>
    public float ChargeAt(float now) => _chargeStart < 0f ? 0f : Math.Clamp((now - _chargeStart) / FullChargeSeconds, 0f, 1f);

    /// <summary>One frame: <paramref name="usable"/> is false without a mouse, outside a running game of one's own
    /// or while a window holds the input. Returns the request to send and its charge.</summary>
    public FootballPress Step(bool usable, bool leftDown, bool leftUp, bool rightDown, float now, out float charge)
    {
        charge = 0f;
        if (!usable)
        {
            _chargeStart = -1f;
            return FootballPress.None;
        }
        if (rightDown)
        {
            _chargeStart = -1f;
            return FootballPress.Pass;
        }
        if (leftDown) _chargeStart = now;
        if (leftUp && _chargeStart >= 0f)
        {
            charge = ChargeAt(now);
            _chargeStart = -1f;
            return FootballPress.Kick;
        }
        return FootballPress.None;
    }

    public void Cancel() => _chargeStart = -1f;
}
