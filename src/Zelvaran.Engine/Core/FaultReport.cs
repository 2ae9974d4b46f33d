namespace Zelvaran.Engine;

/// <summary>Logs a fault that may repeat every frame: the first one at once with its stack, then at most one line
/// per interval saying how many came since, so a broken step neither ends the process nor floods the log.</summary>
internal sealed class FaultReport
{
    /// <summary>Real seconds between two reports of one source.</summary>
    public const double Interval = 10.0;

    private double _nextReport = double.NegativeInfinity;
    private int _since;

    /// <summary>Faults seen in all.</summary>
    public int Count { get; private set; }

    public void Report(string what, Exception ex)
    {
        Count++;
        _since++;
        double now = Time.UnscaledTimeAsDouble;
        if (now < _nextReport) return;
        _nextReport = now + Interval;
        string repeats = _since > 1 ? " (" + _since + " times since the last report)" : string.Empty;
        _since = 0;
        Log.Write(what + " failed" + repeats + ": " + ex.GetType().Name + ": " + ex.Message, LogKind.Error, ex.StackTrace);
    }
}
