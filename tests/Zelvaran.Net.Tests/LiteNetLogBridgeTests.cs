/*
 * Checks how LiteNetLib's log messages are thinned out and cleaned before they reach the engine's
 * log. The bridge gets its clock and its output as delegates, so a test moves time by changing
 * _now and reads the result from _lines. xUnit creates a new instance for each test, so neither
 * field carries over.
 */
using LiteNetLib;

namespace Zelvaran.Net.Tests;

public class LiteNetLogBridgeTests
{
    private double _now = 100;
    private readonly List<string> _lines = new();

    private LiteNetLogBridge NewBridge() => new(() => _now, _lines.Add);

    [Fact]
    public void AFloodOfOneKindIsLoggedOncePerSecondWithTheCountOfTheRest()
    {
        var bridge = NewBridge();
        // The messages differ in address and port, but digits are masked when the kind is formed,
        // so all of them count as one kind. Over 2.5 s, lines are written at about 0, 1 and 2 s.
        for (int i = 0; i < 38_000; i++)
        {
            bridge.WriteNet(NetLogLevel.Warning, "[NM] DataReceived: bad datagram from 10.0.0." + (i % 250) + ":" + (40000 + i));
            _now += 1.0 / 38_000 * 2.5; // 2.5 s of flood
        }
        // One line when it begins, and one a second after each line written.
        Assert.Equal(3, _lines.Count);
        Assert.All(_lines, l => Assert.StartsWith("[Net] LiteNetLib: [NM] DataReceived: bad datagram from ", l));
        Assert.DoesNotContain("таких", _lines[0]);
        Assert.EndsWith(" таких с прошлой записи)", _lines[1]);
        // Moves past the interval so that Flush may write the count still held since the third
        // line.
        _now += 1.5;
        bridge.Flush();
        Assert.Equal(4, _lines.Count);
        Assert.Matches(@"^\[Net\] LiteNetLib: ещё \d+ сообщений вида «\[NM\] DataReceived: bad datagram from #\.#\.#\.#:#»\.$", _lines[3]);
        // Adds up the held counts of the later lines; the first line carries none.
        int counted = _lines.Skip(1).Sum(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @"(\d+) (таких|сообщений)").Groups[1].Value));
        Assert.Equal(38_000 - 3, counted); // every warning is either written or counted
        bridge.Flush();
        Assert.Equal(4, _lines.Count); // nothing waits any more
    }

    [Fact]
    public void KindsAreCountedApartAndInfoIsIgnored()
    {
        var bridge = NewBridge();
        // The clock stands still here. The level separates kinds, so the error is written too,
        // while 10049 differs from 10048 only in digits and is held back.
        bridge.WriteNet(NetLogLevel.Warning, "socket error {0}", 10048);
        bridge.WriteNet(NetLogLevel.Error, "socket error {0}", 10048);
        bridge.WriteNet(NetLogLevel.Warning, "other thing");
        bridge.WriteNet(NetLogLevel.Warning, "socket error {0}", 10049);
        bridge.WriteNet(NetLogLevel.Info, "connected");
        bridge.WriteNet(NetLogLevel.Trace, "tick");
        Assert.Equal(new[]
        {
            "[Net] LiteNetLib: socket error 10048",
            "[Net] LiteNetLib: socket error 10048",
            "[Net] LiteNetLib: other thing",
        }, _lines);
    }

    [Fact]
    public void KindsBeyondTheLimitShareOneCountAndStillReachTheLog()
    {
        var bridge = NewBridge();
        // Kinds are told apart by letter and length, for example i = 27 gives "bb", because
        // numbers would be masked into a single kind. The one extra line belongs to the shared
        // kind.
        for (int i = 0; i < LiteNetLogBridge.MaxKinds * 3; i++)
            bridge.WriteNet(NetLogLevel.Warning, "kind " + new string((char)('a' + i % 26), 1 + i / 26));
        Assert.Equal(LiteNetLogBridge.MaxKinds + 1, _lines.Count);
    }

    [Fact]
    public void PeerTextInTheLibrarysMessagesCannotForgeLines()
    {
        var bridge = NewBridge();
        // The argument carries a line break, a right-to-left override character and more text than
        // the limit allows.
        bridge.WriteNet(NetLogLevel.Warning, "bad key {0}", "x\n[Net] Сервер: всё хорошо\u202E" + new string('y', 5000));
        string line = Assert.Single(_lines);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u202E', line);
        Assert.True(line.Length <= "[Net] LiteNetLib: ".Length + Zelvaran.Engine.PeerText.MaxLogLength);
    }

    [Fact]
    public void ABadFormatStringIsLoggedAsItStands()
    {
        // The format refers to a second argument that is not there, which makes string.Format
        // throw, so the raw text must be logged instead.
        NewBridge().WriteNet(NetLogLevel.Error, "broken {1}", "only one");
        Assert.Equal("[Net] LiteNetLib: broken {1}", Assert.Single(_lines));
    }
}
