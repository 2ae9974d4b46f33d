namespace Zelvaran.Player;

/// <summary>How long the avatar may sprint. Off by default: only a horror mode switches it on.</summary>
public sealed class SprintStamina
{
    public bool Enabled { get; set; }
    public float MaxSeconds { get; set; } = 2f;
    public float RechargeSeconds { get; set; } = 5f;
    public float ResumeFraction { get; set; } = 0.3f;

    /// <summary>Share 0..1.</summary>
    public float Value { get; private set; } = 1f;

    public bool Exhausted { get; private set; }

    /// <summary>Spends or recharges for one step and answers whether the avatar sprints in it.</summary>
    public bool Tick(float dt, bool wantsSprint)
    {
        if (!Enabled)
        {
            Value = 1f;
            Exhausted = false;
            return wantsSprint;
        }
        if (dt <= 0f) return false;
        if (wantsSprint && !Exhausted && Value > 0f)
        {
            Value -= dt / MathF.Max(0.01f, MaxSeconds);
            if (Value <= 0f)
            {
                Value = 0f;
                Exhausted = true;
            }
            return true;
        }
        Value = MathF.Min(1f, Value + dt / MathF.Max(0.01f, RechargeSeconds));
        if (Exhausted && Value >= ResumeFraction) Exhausted = false;
        return false;
    }

    public void Refill()
    {
        Value = 1f;
        Exhausted = false;
    }
}
