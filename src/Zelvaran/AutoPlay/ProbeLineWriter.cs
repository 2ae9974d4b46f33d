using Zelvaran.Activities;

namespace Zelvaran.AutoPlay;

/// <summary>Writes one "PROBE" line for each probe state that holds for a second: states that flicker are the
/// game's business, a held one is what both sides must agree on.</summary>
public sealed class ProbeLineWriter
{
    public const float HoldSeconds = 1f;

    private string? _probeSeen;
    private double _probeSince;
    private bool _probeLogged = true;
    private int _probeCount;

    public int Count => _probeCount;

    /// <summary>True once the current state has been written (and before any state was seen).</summary>
    public bool CurrentLogged => _probeLogged;

    public void Reset()
    {
        _probeSeen = null;
        _probeSince = 0;
        _probeLogged = true;
        _probeCount = 0;
    }

    /// <summary>The line to write in this frame, or none.</summary>
    public string? Tick(string activityId, IActivityProbe probe, double now)
    {
        string s = probe.ProbeState ?? string.Empty;
        if (!string.Equals(s, _probeSeen, StringComparison.Ordinal))
        {
            _probeSeen = s;
            _probeSince = now;
            _probeLogged = false;
            return null;
        }
        if (_probeLogged || now - _probeSince < HoldSeconds) return null;
        _probeLogged = true;
        _probeCount++;
        return AutoTestText.Line("PROBE {0} n={1} state={2} pos={3}", activityId, _probeCount, s, probe.ProbePosition);
    }
}
