namespace Zelvaran.Player;

/// <summary>Whether one client's violations have gone on too long to be lag: <see cref="Limit"/> of them within
/// <see cref="Span"/> seconds of real time. An honest client meets a few after a lag spike or a correction, never
/// this many.</summary>
public sealed class ViolationBurst
{
    public const int Limit = 50;
    public const double Span = 10.0;

    private readonly double[] _times = new double[Limit];
    private int _next;
    private int _count;

    /// <summary>True once the violations have been sustained; stays true.</summary>
    public bool Sustained { get; private set; }

    /// <summary>One violation at <paramref name="realNow"/>; true when it is the one that makes them sustained.</summary>
    public bool Record(double realNow)
    {
        if (Sustained) return false;
        _times[_next] = realNow;
        _next = (_next + 1) % Limit;
        if (_count < Limit) _count++;
        if (_count < Limit) return false;
        // With the ring full, the slot to be written next holds the oldest of the last Limit times.
        double oldest = _times[_next];
        if (realNow - oldest > Span) return false;
        Sustained = true;
        return true;
    }
}
