using System.Diagnostics;

namespace Zelvaran.Engine.Video;

/// <summary>The player's film clock: a position that runs on the engine's unscaled time while playing. The audio
/// thread reads it through a stopwatch taken at the same moments, since it cannot read the frame time.</summary>
internal sealed class VideoClock
{
    private readonly object _gate = new();
    private double _base;
    private double _startedAt;
    private long _startedTicks;
    private bool _running;

    public bool Running
    {
        get { lock (_gate) return _running; }
    }

    public double Now(double frameTime)
    {
        lock (_gate) return _running ? _base + Math.Max(0, frameTime - _startedAt) : _base;
    }

    public double NowFromStopwatch()
    {
        lock (_gate) return _running ? _base + Stopwatch.GetElapsedTime(_startedTicks).TotalSeconds : _base;
    }

    public void Start(double frameTime)
    {
        lock (_gate)
        {
            if (_running) return;
            _running = true;
            _startedAt = frameTime;
            _startedTicks = Stopwatch.GetTimestamp();
        }
    }

    public void Pause(double frameTime)
    {
        lock (_gate)
        {
            if (!_running) return;
            _base += Math.Max(0, frameTime - _startedAt);
            _running = false;
        }
    }

    public void Set(double position, double frameTime)
    {
        lock (_gate)
        {
            _base = position;
            _startedAt = frameTime;
            _startedTicks = Stopwatch.GetTimestamp();
        }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _base = 0;
            _running = false;
        }
    }
}
