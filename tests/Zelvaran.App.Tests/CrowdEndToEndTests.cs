using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The district's street crowd between separate processes: a dedicated server runs it whole and three
/// clients show it. They see the same NPCs; a triggered approach asks the nearest client, whose answers are settled
/// by the server (2 with roll 0 an escort and +2, 1 with roll 0.9 a calm end, silence a warning and a shove that
/// every peer sees him fall from); another client's answer, a raw byte 7 and a player in an activity's lobby change
/// nothing; a stab brings the chase; a latecomer is shown the crowd at once.</summary>
[TakesAbout(40)]
public sealed class CrowdEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = "c" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        try
        {
            peer.Send("crowd state " + tag);
        }
        catch (IOException)
        {
            return null; // the process has ended: the wait runs out and the dump shows why
        }
        if (!peer.WaitForLine("PEER crowd tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER crowd tag=" + tag + " ")!);
    }

    private static bool Sees(AppProcess peer, Func<Dictionary<string, string>, bool> condition) =>
        Eventually(() => State(peer) is { } s && condition(s));

    private static (float X, float Z)[] Positions(Dictionary<string, string> s) => s["pos"].Split(',').Select(p =>
    {
        var xz = p.Split(':');
        return (float.Parse(xz[0], CultureInfo.InvariantCulture), float.Parse(xz[1], CultureInfo.InvariantCulture));
    }).ToArray();

    private static bool Same((float X, float Z)[] a, (float X, float Z)[] b) =>
        a.Length == 8 && b.Length == 8 && a.Zip(b).All(p => MathF.Abs(p.First.X - p.Second.X) < 3f && MathF.Abs(p.First.Z - p.Second.Z) < 3f);

    private static float Rep(AppProcess server, int id)
    {
        string tag = "PEER crowd rep=";
        int before = server.Lines.Count(l => l.StartsWith(tag, StringComparison.Ordinal));
        server.Send("crowd rep " + id.ToString(CultureInfo.InvariantCulture));
        Assert.True(AvatarWorld.Eventually(() => server.Lines.Count(l => l.StartsWith(tag, StringComparison.Ordinal)) > before, Wait));
        return float.Parse(server.LastLine(tag)![tag.Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>Moves a player the way the game does (a client's own jump there would be put back).</summary>
    private static void Put(AppProcess server, int id, string at)
    {
        server.Send("serverteleport " + Id(id) + " " + at);
        var xyz = at.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(Eventually(() => AvatarWorld.Of(server, id) is { } p && MathF.Abs(p.Position.X - xyz[0]) < 1f &&
                                     MathF.Abs(p.Position.Z - xyz[2]) < 1f), "not moved to " + at + "\n" + Dump(server));
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits until the server's crowd leaves, puts its NPCs at their obelisk homes at once (some walk as far
    /// as the pub, which would keep the crowd's centre far from the next one it approaches) and waits until it is at
    /// rest.</summary>
    private static void Idle(AppProcess server, params AppProcess[] all)
    {
        Assert.True(Sees(server, s => s["server"] is "0" or "4"), Dump(all));
        server.Send("crowd settle");
        Assert.True(Sees(server, s => s["server"] == "0"), Dump(all));
    }

    [Fact]
    public void The_server_runs_the_crowd_and_its_clients_see_it_ask_answer_shove_and_chase()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var late = AppProcess.Peer("--name", "Вера");
        var all = new[] { server, a, b, late };
        foreach (var p in new[] { a, b }) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int ida = AvatarWorld.OwnId(a, Wait), idb = AvatarWorld.OwnId(b, Wait);
        Assert.True(ida >= 0 && idb >= 0, Dump(all));
        // Anna stands 5 m from the nearest NPC; Boris 19 m off, beyond the trigger radius.
        Put(server, ida, "150 1 291");
        Put(server, idb, "150 1 305");
        foreach (var p in new[] { server, a, b }) Assert.True(Sees(p, s => s["spawned"] == "True"), Dump(all));
        foreach (var p in new[] { a, b }) Assert.True(Sees(p, s => s["received"] == "True"), Dump(all));
        // Both clients show the NPCs where the server's walkers are (the states are asked one after the other, while
        // the NPCs walk about: within 3 m of each other, less than the 4.6 m between neighbours on the ring).
        string seen = "";
        foreach (var client in new[] { a, b })
            Assert.True(Eventually(() =>
            {
                if (State(server) is not { } s || State(client) is not { } sc) return false;
                seen = s["pos"] + " / " + sc["pos"];
                return Same(Positions(s), Positions(sc));
            }), seen + "\n" + Dump(all));

        // The latecomer is shown the crowd at once.
        late.Send("connect " + address);
        Assert.True(late.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(late));
        Assert.True(Sees(late, s => s["received"] == "True" && Positions(s).Length == 8), Dump(late));
        Put(server, AvatarWorld.OwnId(late, Wait), "110 1 320");

        server.Send("crowd settle");
        // An approach asks Anna; Boris's answer, a raw 7 and then her "2" with roll 0: an escort and +2.
        server.Send("crowd trigger 0");
        Assert.True(Sees(a, s => float.Parse(s["ask"], CultureInfo.InvariantCulture) > 0f), Dump(all));
        Assert.True(Sees(server, s => s["server"] == "2" && s["target"] == Id(ida)), Dump(all));
        // Had the server taken either, the outcome would be no escort: a refusal or no answer.
        b.Send("crowd choose 1");
        Assert.True(b.WaitForLine("PEER crowd chose=1", Wait), Dump(all));
        a.Send("crowd choose 7");
        Assert.True(a.WaitForLine("PEER crowd chose=7", Wait), Dump(all));
        a.Send("crowd choose 2");
        Assert.True(Sees(a, s => s["outcomes"] == "Escort" && s["rep"] == "2"), Dump(all));
        Assert.Equal("3", State(server)!["server"]);
        Assert.Equal(2f, Rep(server, ida), 1);
        Assert.Equal("-", State(b)!["outcomes"]);

        // She runs far off: the escort ends and the crowd walks home.
        Put(server, ida, "150 1 345");
        Idle(server, all);
        Put(server, ida, "150 1 291");

        // "1" with roll 0.9 at +2: the crowd leaves calmly, +0.25.
        server.Send("crowd trigger 0.9");
        Assert.True(Sees(a, s => float.Parse(s["ask"], CultureInfo.InvariantCulture) > 0f), Dump(all));
        float before = Rep(server, ida); // +2 drifting back towards 0 by 0.4 a minute
        a.Send("crowd choose 1");
        Assert.True(Sees(a, s => s["outcomes"] == "Escort,LostInterest" && s["rep"] == "2"), Dump(all));
        Assert.InRange(Rep(server, ida) - before, 0.15f, 0.25f);
        Idle(server, all);

        // Silence: the warning, then the shove; every peer sees her fall.
        int falls = AvatarWorld.Of(b, ida).Falls;
        server.Send("crowd trigger");
        Assert.True(Sees(a, s => float.Parse(s["ask"], CultureInfo.InvariantCulture) > 0f), Dump(all));
        Assert.True(Sees(a, s => s["intent"] == "tolobs.intent.warning"), Dump(all));
        Assert.True(Sees(a, s => s["outcomes"] == "Escort,LostInterest,Shoved"), Dump(all));
        foreach (var p in new[] { a, b, late })
            Assert.True(Eventually(() => AvatarWorld.Of(p, ida).Falls > falls), Dump(all));
        Idle(server, all);

        // Boris waits in the squat yard's lobby nearer than Anna: he is passed over.
        b.Send("activity rayon.squat join");
        Assert.True(Eventually(() => ActivityReport.Of(server, "rayon.squat") is { } r && r.Participants.Contains(idb)), Dump(all));
        Put(server, idb, "150 1 288.5");
        server.Send("crowd trigger 0");
        Assert.True(Sees(server, s => s["server"] is "1" or "2" && s["target"] == Id(ida)), Dump(all));
        Assert.True(Sees(a, s => float.Parse(s["ask"], CultureInfo.InvariantCulture) > 0f), Dump(all));
        Assert.Equal("0.0", State(b)!["ask"]);

        // A stab by Anna: the chase.
        server.Send("crowd hit 3 " + Id(ida) + " knife");
        Assert.True(Sees(server, s => s["server"] == "5"), Dump(all));
        Assert.True(Sees(a, s => s["intent"] == "tolobs.intent.chase"), Dump(all));
        Assert.True(Rep(server, ida) < 0f);
    }
}
