namespace Zelvaran.Engine;

/// <summary>Something a routine can wait for.</summary>
public abstract class WaitInstruction
{
    public abstract bool KeepWaiting { get; }

    /// <summary>Called when the routine yields this instruction.</summary>
    internal virtual void Begin() { }
}

/// <summary>Waits the given seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    private double _until;
    internal override void Begin() => _until = Time.TimeAsDouble + seconds;
    public override bool KeepWaiting => Time.TimeAsDouble < _until;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsUnscaled(float seconds) : WaitInstruction
{
    private double _until;
    internal override void Begin() => _until = Time.UnscaledTimeAsDouble + seconds;
    public override bool KeepWaiting => Time.UnscaledTimeAsDouble < _until;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => condition();
}
