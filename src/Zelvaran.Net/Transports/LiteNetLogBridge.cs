using System.Diagnostics;
using System.Globalization;
using System.Text;
using LiteNetLib;
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Sends LiteNetLib's own diagnostics (socket errors such as a port already in use) to the engine's log
/// instead of standard output, so they reach the player log with everything else. Strangers can make the library
/// warn once per datagram they send, so each kind of message is logged at most once per second; the rest are
/// counted and summed up in the next line of that kind, or by <see cref="Flush"/>.</summary>
internal sealed class LiteNetLogBridge : INetLogger
{
    public const double SummaryIntervalSeconds = 1.0;

    /// <summary>Kinds kept apart; past this, further kinds share one count per level.</summary>
    public const int MaxKinds = 64;

    private const int KindLength = 64;
    private const string Prefix = "[Net] LiteNetLib: ";

    public static readonly LiteNetLogBridge Shared = new();

    private readonly object _gate = new();
    private readonly Func<double> _clock;
    private readonly Action<string> _warn;
    private readonly Dictionary<string, KindState> _kinds = new(StringComparer.Ordinal);

    private sealed class KindState(string label)
    {
        public readonly string Label = label;
        public double LastLogged = double.NegativeInfinity;
        public int Suppressed;
    }

    public LiteNetLogBridge()
        : this(() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, Log.Warning)
    {
    }

    /// <summary>With a clock in seconds and a sink for the lines (tests).</summary>
    internal LiteNetLogBridge(Func<double> clock, Action<string> warn)
    {
        _clock = clock;
        _warn = warn;
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        // The layer reports the failure itself (a start that returns false); this is the detail behind it.
        if (level is not (NetLogLevel.Error or NetLogLevel.Warning)) return;
        str ??= string.Empty;
        int suppressed;
        lock (_gate)
        {
            var kind = KindOf(level, str);
            double now = _clock();
            if (now - kind.LastLogged < SummaryIntervalSeconds)
            {
                kind.Suppressed++;
                return;
            }
            suppressed = kind.Suppressed;
            kind.Suppressed = 0;
            kind.LastLogged = now;
        }
        string text;
        try
        {
            text = args == null || args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }
        // The library's messages can carry what a stranger sent; they enter the log as peer text.
        text = Prefix + PeerText.ForLog(text);
        if (suppressed > 0)
            text += string.Format(CultureInfo.InvariantCulture, " (и ещё {0} таких с прошлой записи)", suppressed);
        _warn(text);
    }

    /// <summary>Writes the counts that waited at least a second for a next line of their kind. The transport calls
    /// it once per frame, so a flood that stops is still summed up.</summary>
    public void Flush()
    {
        List<(string Label, int Count)>? due = null;
        lock (_gate)
        {
            if (_kinds.Count == 0) return;
            double now = _clock();
            foreach (var kind in _kinds.Values)
            {
                if (kind.Suppressed == 0 || now - kind.LastLogged < SummaryIntervalSeconds) continue;
                (due ??= new List<(string, int)>()).Add((kind.Label, kind.Suppressed));
                kind.Suppressed = 0;
                kind.LastLogged = now;
            }
        }
        if (due == null) return;
        foreach (var (label, count) in due)
            _warn(Prefix + string.Format(CultureInfo.InvariantCulture, "ещё {0} сообщений вида «{1}».", count, label));
    }

    /// <summary>Messages that differ only in numbers (ports, sizes, counts) are one kind.</summary>
    private KindState KindOf(NetLogLevel level, string str)
    {
        var sb = new StringBuilder(KindLength + 8).Append(level).Append(':');
        bool inNumber = false;
        foreach (char c in str)
        {
            if (sb.Length >= KindLength) break;
            if (char.IsAsciiDigit(c))
            {
                if (!inNumber) sb.Append('#');
                inNumber = true;
                continue;
            }
            inNumber = false;
            sb.Append(c);
        }
        string key = sb.ToString();
        if (_kinds.TryGetValue(key, out var kind)) return kind;
        if (_kinds.Count >= MaxKinds)
        {
            key = level + ":*";
            if (_kinds.TryGetValue(key, out kind)) return kind;
        }
        kind = new KindState(PeerText.ForLog(key[(key.IndexOf(':') + 1)..]));
        _kinds[key] = kind;
        return kind;
    }
}
