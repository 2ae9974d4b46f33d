using Zelvaran.Activities;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>A game's self-test with a fixed number of scripted steps. On the server each step is run on request;
/// a client's copy follows the server's by time, as synchronized state would.</summary>
internal sealed class StepProbe : IActivityProbe
{
    private readonly int _steps;
    private readonly Func<double>? _clientClock;
    private double _readyAt = -1;

    public StepProbe(int steps, Func<double>? clientClock = null)
    {
        _steps = steps;
        _clientClock = clientClock;
    }

    public int Step { get; private set; }
    public List<int> Asked { get; } = new();
    public bool ProbeReady => true;

    public bool ProbeComplete => CurrentStep >= _steps;

    public string ProbeState => "step=" + CurrentStep;
    public string ProbePosition => "0.00;1.00;0.00";

    private int CurrentStep
    {
        get
        {
            if (_clientClock == null) return Step;
            double now = _clientClock();
            if (_readyAt < 0) _readyAt = now;
            // The host's lead-in, then a step every 2.5 s.
            return Math.Clamp((int)Math.Floor((now - _readyAt - 3.0) / 2.5) + 1, 0, _steps);
        }
    }

    public bool ServerProbeStep(int step)
    {
        Asked.Add(step);
        if (step > _steps) return false;
        Step = step;
        return true;
    }
}
