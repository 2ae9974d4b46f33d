using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The squat contest between separate processes: a dedicated server, four players and a latecomer. They squat (C held)
/// on their cardboards; the server alone judges who stood up, who fell and who left his cardboard, and every peer
/// hears the same outs (stood, fell, left the cardboard); a tough punched five times lies on every peer and on a
/// latecomer's at once, and the last one squatting is champion with his time plus 10.</summary>
public sealed class SquatEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = "s" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("squat state " + tag);
        if (!peer.WaitForLine("PEER squat tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER squat tag=" + tag + " ")!);
    }

    private static bool Sees(AppProcess peer, Func<Dictionary<string, string>, bool> condition) =>
        Eventually(() => State(peer) is { } s && condition(s));

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void PlayersSquatTheServerJudgesStandingAndLeavingEveryPeerHearsTheOutsAndSeesAPunchedToughLie()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var c = AppProcess.Peer("--join", address, "--name", "Кирилл");
        using var d = AppProcess.Peer("--join", address, "--name", "Дина");
        using var late = AppProcess.Peer("--name", "Вера");
        var all = new[] { server, a, b, c, d, late };
        var players = new[] { a, b, c, d };
        foreach (var p in players) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int ida = AvatarWorld.OwnId(a, Wait), idb = AvatarWorld.OwnId(b, Wait), idc = AvatarWorld.OwnId(c, Wait),
            idd = AvatarWorld.OwnId(d, Wait);
        foreach (var p in players.Append(server)) Assert.True(Sees(p, s => s["spawned"] == "True"), Dump(all));
        server.Send("squat quiet on");

        foreach (var p in players)
        {
            p.Send("activity rayon.squat join");
            p.Send("key c down");
        }
        Assert.True(Eventually(() => ActivityReport.Of(server, "rayon.squat") is { } r && r.Participants.Length == 4), Dump(all));
        foreach (var p in players) p.Send("activity rayon.squat ready");
        Assert.True(Sees(server, s => s["phase"] == "2" && double.Parse(s["elapsed"], CultureInfo.InvariantCulture) > 1.5), Dump(all));
        Assert.Equal("-", State(server)!["outs"]);

        // A punched tough lies on every peer, and stands where the server's agent is.
        server.Send("tolob hit 2 5");
        foreach (var p in players) Assert.True(Sees(p, s => s["states"].Split(',')[2] == "1"), Dump(all));
        Assert.True(server.WaitForLine("PEER tolob hit=True down=True", Wait), Dump(server));
        // A latecomer gets the toughs' last message with the object: the lying one lies there at once.
        late.Send("connect " + address);
        Assert.True(late.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(late));
        Assert.True(Sees(late, s => s["spawned"] == "True" && s["states"].Split(',')[2] == "1"), Dump(late));

        // Anna stands up: out for standing, heard on every player's peer.
        a.Send("key c up");
        foreach (var p in players) Assert.True(Sees(p, s => s["outs"].Contains(Id(ida) + ":Stood", StringComparison.Ordinal)), Dump(all));
        Assert.True(server.WaitForLine("[Activity] rayon.squat: #" + Id(ida) + " выбыл (Stood)", Wait), Dump(server));

        // Dina throws herself down (the rag-doll fall): out for falling.
        d.Send("hold r 0.2");
        foreach (var p in players) Assert.True(Sees(p, s => s["outs"].Contains(Id(idd) + ":Fell", StringComparison.Ordinal)), Dump(all));

        // Boris crouch-walks off his cardboard: out for leaving it; Kirill is left and is the champion.
        b.Send("hold w 1.5");
        foreach (var p in players)
            Assert.True(Sees(p, s => s["outs"].Contains(Id(idb) + ":LeftCardboard", StringComparison.Ordinal)), Dump(all));
        Assert.True(server.WaitForLine("[Activity] rayon.squat: чемпион двора — #" + Id(idc) + ".", Wait), Dump(server));
        Assert.True(Eventually(() => ActivityReport.Of(server, "rayon.squat") is { } r && r.State != "Running"), Dump(all));
        // The champion holds his time plus 10: the one who went out in the same tick as the round's end is 10 behind.
        var rows = ActivityReport.Of(server, "rayon.squat")!.Rows;
        var champion = rows.Single(r => r.Id == idc);
        Assert.Equal(1, champion.Place);
        Assert.InRange(champion.Score - rows.Single(r => r.Id == idb).Score, 9, 11);
        Assert.DoesNotContain(State(c)!["outs"], Id(idc) + ":");
    }
}
