namespace Zelvaran.Activities;

/// <summary>What the automated play driver reads and drives of a game. The read-only members follow synchronized
/// state, because they are read on joined clients too.</summary>
public interface IActivityProbe
{
    bool ProbeReady { get; }
    bool ProbeComplete { get; }

    /// <summary>One line of key=value pairs.</summary>
    string ProbeState { get; }

    /// <summary>x;y;z with two decimals.</summary>
    string ProbePosition { get; }

    /// <summary>Server only: performs scripted step <paramref name="step"/>; false when there is no such step.</summary>
    bool ServerProbeStep(int step);
}
