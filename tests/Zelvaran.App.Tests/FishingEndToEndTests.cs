using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>Festival fishing between separate processes: a dedicated server and two players at jetty 0. The server
/// alone decides the spot, the bite and the hook, and a land reported sooner than any fish can be reeled in snaps.</summary>
public sealed class FishingEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal) &&
                                                     !l.StartsWith("PEER fish tag=", StringComparison.Ordinal)).TakeLast(80))));

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = "f" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("fish state " + tag);
        if (!peer.WaitForLine("PEER fish tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER fish tag=" + tag + " ")!);
    }

    private static bool InState(AppProcess peer, string state) => Eventually(() => State(peer) is { } s && s["state"] == state);

    private static int Count(AppProcess peer, string text) => peer.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void TwoPlayersAtAJettyOneCastsTheOtherIsRefusedAForgedLandSnapsAndAnHonestCatchIsAnnouncedToAll()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        var all = new[] { server, a, b };
        foreach (var p in new[] { a, b }) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int ida = AvatarWorld.OwnId(a, Wait), idb = AvatarWorld.OwnId(b, Wait);
        Assert.True(Eventually(() => State(a) is { } s && s["spawned"] == "True"), Dump(all));
        string ia = ida.ToString(CultureInfo.InvariantCulture), ib = idb.ToString(CultureInfo.InvariantCulture);
        server.Send("fish place " + ia + " 0");
        // Two bodies in one place would push each other off the jetty: Boris stands a step further back.
        server.Send("fish place " + ib + " 0 2.5");
        Assert.True(Eventually(() => Count(server, "PEER fish placed=True") == 2), Dump(server));

        // One line per spot: the second cast there gets no answer at all.
        // The server judges the cast by where it has Anna, which her own peer reports back after the placing: on a
        // loaded machine that can come after her first cast, so she casts again, as a player would.
        var castAgain = DateTime.UtcNow;
        Assert.True(Eventually(() =>
        {
            if (State(a) is { } s && s["state"] == "1") return true;
            if (DateTime.UtcNow >= castAgain)
            {
                a.Send("fish cast 0");
                castAgain = DateTime.UtcNow.AddSeconds(1);
            }
            return false;
        }), Dump(all));
        b.Send("fish cast 0");
        ServerLauncher.Barrier(b, "Борис", "after-cast", Wait);
        Assert.Equal("0", State(b)!["state"]);

        // A land the instant the fish is hooked is faster than any reel: the line snaps and nothing is announced.
        server.Send("fish bite " + ia);
        Assert.True(InState(a, "2"), Dump(all));
        a.Send("fish hook");
        Assert.True(InState(a, "3"), Dump(all));
        a.Send("fish land true");
        Assert.True(a.WaitForLine("PEER fish message=fishing.snapped", Wait), Dump(all));
        Assert.True(Eventually(() => Count(server, "леска оборвана") == 1), Dump(server));

        // An honest catch, reported after the slowest fish's reel: the chat names her and the weight has a point.
        a.Send("fish cast 0");
        Assert.True(InState(a, "1"), Dump(all));
        server.Send("fish bite " + ia);
        Assert.True(InState(a, "2"), Dump(all));
        a.Send("fish hook");
        Assert.True(InState(a, "3"), Dump(all));
        var hooked = DateTime.UtcNow;
        // No reel lands a taimen in less than 6.5 s of the server's hook.
        while (DateTime.UtcNow - hooked < TimeSpan.FromSeconds(7)) Thread.Sleep(100);
        a.Send("fish land true");
        Assert.True(a.WaitForLine("PEER fish message=fishing.caught_self", Wait), Dump(all));
        // The name stands as written, the fish's name is a key of its own, the weight carries a point.
        foreach (var p in new[] { a, b })
            Assert.True(Eventually(() => p.Lines.Any(l => System.Text.RegularExpressions.Regex.IsMatch(l,
                @"^PEER chat System\|fishing\.caught\|Анна\u001F\u001Efish\.[a-z]+\u001F\d+\.\d$"))), Dump(p));
        Assert.Equal(1, Count(server, "леска оборвана"));
    }
}
