using static Zelvaran.App.Tests.AutoTestEndToEndTests;

namespace Zelvaran.App.Tests;

/// <summary>The play driver's pair on the delivery expedition, the first of the town's games, and the reconnect on
/// it: its self-test on the mountain road (doors, a client's load, both clients pushing at once, the flat tyre and
/// the fallen tree worked off by both), each side ending on the full result; then the client drops in the middle of
/// a new round and comes back into the world, not into the game, once in the session.</summary>
[TakesAbout(100)]
public sealed class DriverPairDeliveryTests
{
    [Fact]
    public void AHostAndAClientPlayTheDeliveryAndTheReconnectAndLeaveThePlayersFilesAlone() =>
        PlayPair(new[] { "-autotest-games", "delivery" }, p =>
        {
            var (h, c) = (p.H, p.C);
            Assert.Equal(new[] { "delivery" }, p.Played);
            AssertInOrder(h, "GAME begin delivery",
                "PROBE delivery n=1 state=doors=0 settled=1 gates=0 secured=6 pullers=0 support=0 tyre=0/0 obstacle=0/0",
                "PROBE delivery done", "GAME end delivery");
            AssertInOrder(c, "GAME begin delivery", "PROBE delivery done", "GAME end delivery");
            foreach (var side in new[] { h, c })
            {
                int done = side.FindIndex(l => l.StartsWith("PROBE delivery done", StringComparison.Ordinal));
                var last = side.Take(done).Last(l => l.StartsWith("PROBE delivery n=", StringComparison.Ordinal));
                Assert.Contains("support=1 tyre=1/1 obstacle=1/1", last);
            }
            Assert.Contains(p.Host.Lines, l => l.Contains("[DeliverySupportProbe] client-rpc helpers=2/2 secured=6", StringComparison.Ordinal));
            Assert.Contains(p.Host.Lines, l => l.Contains("[DeliveryRoadProbe] tyre=True obstacle=True passed=True", StringComparison.Ordinal));

            AssertInOrder(h, "start role=Host", "READY", "GAMES ", "GAME end delivery",
                "RECONNECT begin " + p.Played[0], "RECONNECT drop participants=", "RECONNECT back participants=", "RECONNECT end", "DONE failures=0");
            AssertInOrder(c, "start role=Client", "READY", "GAME end delivery",
                "RECONNECT begin " + p.Played[0], "RECONNECT drop", "RECONNECT seamless", "RECONNECT back participant=False state=",
                "RECONNECT end", "DONE failures=0");
            Assert.Matches(@"^RECONNECT back participants=[01] session=2 connections=2$", h.Single(l => l.StartsWith("RECONNECT back", StringComparison.Ordinal)));
        });
}

/// <summary>The play driver's pair on the quiz studio's whole cycle (round, rematch, leaver and spectator) and the
/// shaman investigation's self-test: the spirit's three evidence kinds come to light one by one and the true rite's
/// first step is taken, as both sides saw it (the client may start its lines a step late, when its copy of the
/// location loads after the server's); then results, rematch, leaver and spectator. The reconnect is the delivery
/// pair's.</summary>
[TakesAbout(90)]
public sealed class DriverPairQuizAndShamansTests
{
    [Fact]
    public void AHostAndAClientPlayTheQuizAndTheInvestigationAndLeaveThePlayersFilesAlone() =>
        PlayPair(new[] { "-autotest-games", "quiz,shamans", "-autotest-no-reconnect" }, p =>
        {
            var (h, c) = (p.H, p.C);
            Assert.Equal(new[] { "quiz", "shamans" }, p.Played);
            AssertInOrder(h, "GAME begin quiz", "POS quiz round=1", "RANK quiz round=1 ", "POS quiz round=2", "RANK quiz round=2 ", "GAME end quiz");
            AssertInOrder(c, "GAME begin quiz", "POS quiz round=1", "RANK quiz round=1 ", "LEAVE quiz moved=", "RANK quiz round=2 ", "GAME end quiz");

            AssertInOrder(h, "GAME begin shamans", "PROBE shamans n=1 state=case=", "PROBE shamans done", "RANK shamans round=1 ",
                "SPECTATE shamans host-participants=1 host-spectators=1", "RANK shamans round=2 ", "GAME end shamans");
            AssertInOrder(c, "GAME begin shamans", "PROBE shamans done", "RANK shamans round=1 ", "LEAVE shamans moved=",
                "SPECTATE shamans accepted=True participant=False", "RANK shamans round=2 ", "ROOM shamans exit", "GAME end shamans");
            var hostProbes = ProbeStates(h, "shamans");
            var clientProbes = ProbeStates(c, "shamans");
            Assert.Matches(@"^case=\S+ found=3 shown=[23] rite=1 outcome=0 pos=", hostProbes[^1]);
            Assert.Equal(hostProbes[^1], clientProbes[^1]);
            Assert.True(IsSubsequence(clientProbes, hostProbes), p.Both);
            Assert.Equal(h.Single(l => l.StartsWith("RANK shamans round=1", StringComparison.Ordinal)),
                c.Single(l => l.StartsWith("RANK shamans round=1", StringComparison.Ordinal)));

            AssertLeaverMarked(p, "quiz");
            Assert.DoesNotContain(h.Concat(c), l => l.StartsWith("RECONNECT", StringComparison.Ordinal));
        });
}

/// <summary>The play driver's pair on every game of the town that the other pairs leave (the log's and the timed
/// walk's rounds among them): each game's two rounds, the client leaving the second and watching it as a
/// spectator.</summary>
[TakesAbout(190)]
public sealed class DriverPairOtherGamesTests
{
    [Fact]
    public void AHostAndAClientPlayEveryOtherGameAndLeaveThePlayersFilesAlone() =>
        PlayPair(new[] { "-autotest-skip-games", "delivery,quiz,shamans", "-autotest-no-reconnect" }, p =>
        {
            var (h, c) = (p.H, p.C);
            // With two players the log's round ends once the client has left it, so its second round may be skipped.
            Assert.Contains("log", p.Played);
            Assert.Contains("test.timed", p.Played);
            Assert.DoesNotContain("delivery", p.Played);
            Assert.DoesNotContain("quiz", p.Played);
            Assert.DoesNotContain("shamans", p.Played);
            AssertInOrder(h, "start role=Host", "READY", "GAMES ", "GAME begin log", "POS log round=1 who=", "RANK log round=1 ",
                "POS log round=2", "SPECTATE log ", "RANK log round=2 ", "GAME end log",
                "GAME begin test.timed", "POS test.timed round=1 who=",
                "RANK test.timed round=1 reason=TimeUp | ", "POS test.timed round=2",
                "SPECTATE test.timed host-participants=1 host-spectators=1", "RANK test.timed round=2 ", "GAME end test.timed",
                "DONE failures=0");
            AssertInOrder(c, "start role=Client", "READY", "GAME begin log", "POS log round=1 who=", "RANK log round=1 ",
                "POS log round=2", "LEAVE log moved=", "SPECTATE log ", "RANK log round=2 ", "GAME end log",
                "GAME begin test.timed", "POS test.timed round=1 who=",
                "RANK test.timed round=1 reason=TimeUp | ", "POS test.timed round=2", "LEAVE test.timed moved=",
                "SPECTATE test.timed accepted=True participant=False ranking=2", "RANK test.timed round=2 ", "GAME end test.timed",
                "DONE failures=0");
            AssertLeaverMarked(p, "log", "test.timed");
            Assert.DoesNotContain(h.Concat(c), l => l.StartsWith("RECONNECT", StringComparison.Ordinal));
        });
}
