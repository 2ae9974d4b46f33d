using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The log-rolling game between separate processes: a dedicated server, three players and one who comes
/// in mid-round. The rotor is never streamed, so every peer must compute the same angle from the published
/// values; the server alone decides who fell, whose judge request counts and whom a shove reaches.</summary>
public sealed class LogEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static string Tag() => "g" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);

    /// <summary>This peer's "PEER log …" fields.</summary>
    private static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = Tag();
        peer.Send("log state " + tag);
        if (!peer.WaitForLine("PEER log tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER log tag=" + tag + " ")!);
    }

    private static bool Sees(AppProcess peer, Func<Dictionary<string, string>, bool> condition) =>
        Eventually(() => State(peer) is { } s && condition(s));

    private static string Angle(AppProcess peer, int ticksAfterStart)
    {
        string tag = Tag();
        peer.Send("log angle " + tag + " " + ticksAfterStart.ToString(CultureInfo.InvariantCulture));
        Assert.True(peer.WaitForLine("PEER log angle tag=" + tag + " ", Wait), Dump(peer));
        var fields = ActivityReport.Fields(peer.LastLine("PEER log angle tag=" + tag + " ")!);
        Assert.Equal("True", fields["spinning"]);
        return fields["start"] + "/" + fields["angle"];
    }

    private static int Own(AppProcess peer)
    {
        int id = AvatarWorld.OwnId(peer, Wait);
        Assert.True(id >= 0, Dump(peer));
        return id;
    }

    private static string? Eliminated(AppProcess peer) =>
        ActivityReport.Of(peer, "log") is { } r ? ActivityReport.Fields(r.Line)["eliminated"] : null;

    private static int Count(AppProcess peer, string text) => peer.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    private static void Barrier(AppProcess peer, string name) => ServerLauncher.Barrier(peer, name, Tag(), Wait);

    [Fact]
    public void PlayersRollTheLogAndEveryPeerTurnsItAlikeWhileTheServerJudgesFallsJudgesAndShoves()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var c = AppProcess.Peer("--join", address, "--name", "Кирилл");
        using var late = AppProcess.Peer("--name", "Вера");
        var all = new[] { server, a, b, c, late };
        foreach (var p in new[] { a, b, c }) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int ida = Own(a), idb = Own(b), idc = Own(c);
        foreach (var p in new[] { server, a, b, c }) Assert.True(Sees(p, s => s["spawned"] == "True"), Dump(all));

        // While nobody has joined anyone may step the level, but a flood of steps is cut at the allowance and
        // logged once.
        c.Send("log cycle 30");
        Barrier(c, "Кирилл");
        string flood = "[Activity] log: запросы игрока #" + idc.ToString(CultureInfo.InvariantCulture) + " идут слишком часто";
        Assert.True(Eventually(() => Count(server, flood) == 1), Dump(server));

        // Once players have joined, only the first of them (or the host, which a dedicated server has not) may.
        a.Send("activity log join");
        Assert.True(Eventually(() => ActivityReport.Of(server, "log") is { } r && r.Participants.SequenceEqual(new[] { ida })), Dump(all));
        b.Send("activity log join");
        Assert.True(Eventually(() => ActivityReport.Of(server, "log")!.Participants.Length == 2), Dump(all));
        string level = State(server)!["difficulty"];
        b.Send("log cycle");
        Barrier(b, "Борис");
        Assert.Equal(level, State(server)!["difficulty"]);
        while (State(server)!["difficulty"] is var now && now != "0")
        {
            a.Send("log cycle");
            Assert.True(Sees(server, s => s["difficulty"] != now), Dump(all));
        }
        foreach (var p in new[] { a, b, c }) Assert.True(Sees(p, s => s["difficulty"] == "0"), Dump(all));
        Assert.Equal(1, Count(server, flood));

        c.Send("activity log join");
        Assert.True(Eventually(() => ActivityReport.Of(server, "log")!.Participants.Length == 3), Dump(all));
        foreach (var p in new[] { a, b, c }) p.Send("activity log ready");
        Assert.True(Sees(server, s => s["spinning"] == "True"), Dump(all));
        // Two players hold themselves above every beam, so that the round goes on however the rotor turns; the
        // third drops into the pit under the deck.
        a.Send("log hover 2");
        b.Send("log hover 2");
        // Only a player who has stood on the deck can fall off it: the third waits until the server sees him there.
        var centre = Zelvaran.Scenes.WorldNewLog.RunnerPosition;
        var deck = new System.Numerics.Vector2(centre.X, centre.Z);
        Assert.True(Eventually(() => AvatarWorld.Avatars(server).FirstOrDefault(v => v.Id == idc) is { } onDeck &&
                                     onDeck.Position.Y > 2f &&
                                     System.Numerics.Vector2.Distance(new(onDeck.Position.X, onDeck.Position.Z), deck) < 5f), Dump(all));
        c.Send("teleport ~ -2 ~");
        late.Send("connect " + address);

        Assert.True(Eventually(() => Eliminated(server) == idc.ToString(CultureInfo.InvariantCulture)), Dump(all));
        Assert.True(server.WaitForLine("[Activity] log: игрок #" + idc.ToString(CultureInfo.InvariantCulture) + " свалился", Wait), Dump(server));
        Assert.True(Sees(c, s => s["feedback"] == "log.out.fall"), Dump(c));
        Assert.True(late.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(late));
        foreach (var p in new[] { server, a, b, late })
            Assert.True(Eventually(() => AvatarWorld.Avatars(p).FirstOrDefault(v => v.Id == idc) is { } ghost &&
                                         ghost.Line.Contains("spectating=True", StringComparison.Ordinal)), Dump(all));

        // A player still on the deck cannot judge, and no judge asks for a kind that does not exist.
        a.Send("log judge 1");
        Barrier(a, "Анна");
        c.Send("log judge 5");
        Barrier(c, "Кирилл");
        Assert.True(State(server) is { } quiet && quiet["reversals"] == "" && quiet["surges"] == "", Dump(server));
        c.Send("log judge 0");
        Assert.True(Sees(server, s => s["reversals"] != ""), Dump(all));
        Assert.True(Sees(c, s => s["feedback"] == "log.judge.reverse.accepted"), Dump(c));
        float asked = float.Parse(State(server)!["reversals"], CultureInfo.InvariantCulture) - 1.3f;
        // His own cooldown runs six seconds of spin time; then his surge is accepted too.
        Assert.True(Sees(server, s => float.Parse(s["spin"], CultureInfo.InvariantCulture) > asked + 6.1f), Dump(all));
        c.Send("log judge 1");
        Assert.True(Sees(server, s => s["surges"] != ""), Dump(all));

        // Every peer, the late one too, computes the same angle at the same ticks from the same published values.
        var published = State(server)!;
        string Values(Dictionary<string, string> s) => s["start"] + "|" + s["dir"] + "|" + s["seed"] + "|" + s["reversals"] + "|" + s["surges"];
        foreach (var p in all) Assert.True(Sees(p, s => Values(s) == Values(published)), Values(published) + "\n" + Dump(all));
        foreach (int ticks in new[] { 60, 200, 600 })
        {
            string expected = Angle(server, ticks);
            foreach (var p in new[] { a, b, c, late }) Assert.Equal(expected, Angle(p, ticks));
        }
        Assert.NotEqual(Angle(server, 60), Angle(server, 600));

        // A shove that is not a number is dropped before it uses up anything; a real one knocks its target down
        // on every peer.
        a.Send("log shove NaN 0 1");
        Barrier(a, "Анна");
        Assert.Equal("", State(server)!["shoves"]);
        var falls = all.Where(p => p != c).ToDictionary(p => p, p => AvatarWorld.Avatars(p).Single(v => v.Id == idb).Falls);
        a.Send("log shoveat " + idb.ToString(CultureInfo.InvariantCulture));
        Assert.True(server.WaitForLine("[Activity] log: игрок #" + ida.ToString(CultureInfo.InvariantCulture) + " толкнул #" +
                                       idb.ToString(CultureInfo.InvariantCulture) + ".", Wait), Dump(all));
        Assert.True(Sees(b, s => s["feedback"] == "log.contact.shove"), Dump(b));
        Assert.True(Sees(a, s => s["feedback"] == "log.shove.hit"), Dump(a));
        foreach (var (p, before) in falls)
            Assert.True(Eventually(() => AvatarWorld.Avatars(p).Single(v => v.Id == idb).Falls > before), Dump(all));
        Assert.True(server.LastLine("[Activity] log: бревно остановлено") == null, Dump(server));
    }
}
