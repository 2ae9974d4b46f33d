namespace Zelvaran.Activities;

/// <summary>How many requests one connection may send to one runner: a burst that a double press and the play
/// driver's scripted sequences stay within, refilled at a steady rate.</summary>
public sealed record ActivityRequestLimitConfig
{
    public ActivityRequestLimitConfig(int burst = 8, float perSecond = 3f)
    {
        Burst = Math.Max(1, burst);
        PerSecond = float.IsFinite(perSecond) && perSecond > 0f ? perSecond : 3f;
    }

    public int Burst { get; }
    public float PerSecond { get; }
}
