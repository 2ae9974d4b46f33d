using System.Globalization;

namespace Zelvaran.Net;

/// <summary>Keeps a line that a remote peer can provoke at will to one per burst: a line of a kind (a kind per
/// connection and refusal, say) is written at most once per <see cref="Interval"/> seconds, and the next one that
/// is written tells how many were held back since. Kinds past <see cref="MaxKinds"/> share one count, so a flood of
/// new kinds cannot grow the table either.</summary>
public sealed class LogBurst
{
    public const double DefaultInterval = 10.0;
    public const int MaxKinds = 256;
    private const string Overflow = "\u0000overflow";

    private readonly Dictionary<string, (double Logged, int Held)> _kinds = new(StringComparer.Ordinal);

    public LogBurst(double interval = DefaultInterval) => Interval = interval > 0 ? interval : DefaultInterval;

    public double Interval { get; }

    /// <summary>True when the line of <paramref name="kind"/> may be written at <paramref name="now"/>;
    /// <paramref name="held"/> is then how many of its kind were held back since the last one written.</summary>
    public bool TryLog(string kind, double now, out int held)
    {
        held = 0;
        if (!_kinds.ContainsKey(kind) && _kinds.Count >= MaxKinds)
        {
            Prune(now);
            if (_kinds.Count >= MaxKinds) kind = Overflow;
        }
        // A clock that went back (another session's) starts the kind afresh.
        if (_kinds.TryGetValue(kind, out var state) && now - state.Logged < Interval && now >= state.Logged)
        {
            _kinds[kind] = (state.Logged, state.Held + 1);
            return false;
        }
        held = state.Held;
        _kinds[kind] = (now, 0);
        return true;
    }

    /// <summary>The line with the count of those held back, when there were any.</summary>
    public static string WithHeld(string text, int held) => held > 0
        ? text + string.Format(CultureInfo.InvariantCulture, " (и ещё {0} таких с прошлой записи)", held)
        : text;

    private void Prune(double now)
    {
        List<string>? stale = null;
        foreach (var (kind, state) in _kinds)
            if (now - state.Logged >= Interval) (stale ??= new List<string>()).Add(kind);
        if (stale != null) foreach (var kind in stale) _kinds.Remove(kind);
    }
}
