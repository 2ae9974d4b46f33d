using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The investigation's screens between separate processes: a host and three players. In the office the host
/// steps the case at its button with E and every player's board follows, with the ready marks; a player's press (and
/// his raw request) changes nothing. Then the possessed case plays: the possessed one sees his hint and plants fake
/// evidence with K, the others vote for him by clicking his row, and every results panel names him.</summary>
public sealed class ShamanScreensEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = "v" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("shamanview state " + tag);
        if (!peer.WaitForLine("PEER shamanview tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        var fields = ActivityReport.Fields(peer.LastLine("PEER shamanview tag=" + tag + " ")!);
        foreach (var key in fields.Keys.ToList()) fields[key] = fields[key] == "-" ? "" : Uri.UnescapeDataString(fields[key]);
        return fields;
    }

    private static bool Sees(AppProcess peer, Func<Dictionary<string, string>, bool> condition) =>
        Eventually(() => State(peer) is { } s && condition(s));

    private static (string At, bool Can)? Button(AppProcess peer, string which)
    {
        string tag = "b" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("shamanview button " + which + " " + tag);
        if (!peer.WaitForLine("PEER shamanview button tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        var f = ActivityReport.Fields(peer.LastLine("PEER shamanview button tag=" + tag + " ")!);
        return (f["at"], f["can"] == "True");
    }

    private static string Aimed(AppProcess peer)
    {
        string tag = "m" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("aimed " + tag);
        return peer.WaitForLine("PEER aimed tag=" + tag + " ", TimeSpan.FromSeconds(20))
            ? ActivityReport.Fields(peer.LastLine("PEER aimed tag=" + tag + " ")!)["focus"]
            : "";
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void TheHostStepsTheCaseEveryBoardFollowsAndThePossessedOneIsVotedOutByClicks()
    {
        using var host = ServerLauncher.Host(out int port, "Хозяин");
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var c = AppProcess.Peer("--join", address, "--name", "<size=500>Кир");
        var all = new[] { host, a, b, c };
        var clients = new[] { a, b, c };
        foreach (var p in clients) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        var ids = new Dictionary<AppProcess, int>();
        foreach (var p in all) ids[p] = AvatarWorld.OwnId(p, Wait);

        // Everybody in the office; the boards show the first aal case, 1 of 3.
        foreach (var p in all) p.Send("shamanview enter");
        Assert.True(Eventually(() => ActivityReport.Of(host, "shamans") is { } r && r.Participants.Length == 4), Dump(all));
        foreach (var p in all)
            Assert.True(Sees(p, s => s["chosen"] == "aal-kitchen" && s["board"].Contains("(1 из 3)", StringComparison.Ordinal) &&
                                     s["board"].Contains("<noparse><</noparse>size=500>Кир", StringComparison.Ordinal)), Dump(all));

        // A player may not press; his raw request changes nothing (his ready request after it is seen first).
        Assert.True(Eventually(() => Button(a, "case") is { Can: false }), Dump(a));
        a.Send("shamanview raw case");
        a.Send("activity shamans ready");
        Assert.True(Eventually(() => ActivityReport.Of(host, "shamans") is { } r && r.Line.Contains("ready=" + ids[a], StringComparison.Ordinal)),
            Dump(all));
        Assert.Equal("aal-kitchen", State(host)!["chosen"]);

        // The host aims at the next-case button and presses E: every board shows the possessed case, 2 of 3, with Anna ready.
        var button = Button(host, "case");
        Assert.True(button is { Can: true }, Dump(host));
        var at = button!.Value.At.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        host.Send("teleport " + F(at[0]) + " ~ " + F(at[2] - 1.6f));
        Assert.True(Eventually(() =>
        {
            host.Send("aim " + F(at[0]) + " " + F(at[1]) + " " + F(at[2]));
            return Aimed(host) == "NextCaseButton";
        }), Dump(host));
        host.Send("hold e 0.15");
        foreach (var p in all)
            Assert.True(Sees(p, s => s["chosen"] == "aal-wind" && s["board"].Contains("(2 из 3)", StringComparison.Ordinal) &&
                                     Count(s["board"], " — готов") == 1), Dump(all));

        // All ready: the case runs; one of the four is possessed and sees his hint.
        foreach (var p in new[] { host, b, c }) p.Send("activity shamans ready");
        foreach (var p in all) Assert.True(Sees(p, s => s["running"] == "True" && s["hud"] == "True"), Dump(all));
        AppProcess? possessed = null;
        Assert.True(Eventually(() =>
        {
            foreach (var p in all)
                if (State(p) is { } s && s["possessed"] == "True" && s["hint"].Length > 0) possessed = p;
            return possessed != null;
        }), Dump(all));
        var others = all.Where(p => p != possessed).ToArray();
        foreach (var p in others) Assert.Equal("False", State(p)!["possessed"]);

        // K plants the fake evidence; the hint changes to the used one.
        possessed!.Send("key k down");
        possessed.Send("key k up");
        Assert.True(Sees(possessed, s => s["fake"] != "255" && s["canplant"] == "False"), Dump(possessed));

        // Everybody into the van and away: the vote opens on every peer but the possessed one's window lists the others.
        // The aal van stands at (2500, 0, 2470) along the z axis; the server stands each player at a spot of his own in it.
        string[] spots = { "2499.5 0.2 2469", "2500.5 0.2 2469", "2499.5 0.2 2471", "2500.5 0.2 2471" };
        for (int i = 0; i < all.Length; i++) host.Send("serverteleport " + ids[all[i]].ToString(CultureInfo.InvariantCulture) + " " + spots[i]);
        Assert.True(Eventually(() =>
        {
            host.Send("shamanview drive");
            return State(host) is { } s && s["voting"] == "True";
        }), Dump(all));
        foreach (var p in others)
        {
            Assert.True(Sees(p, s => s["voteshown"] == "True" && s["rows"].Split(',').Contains(ids[possessed].ToString(CultureInfo.InvariantCulture)) &&
                                     !s["rows"].Split(',').Contains(ids[p].ToString(CultureInfo.InvariantCulture))), Dump(p));
            p.Send("shamanview vote " + ids[possessed].ToString(CultureInfo.InvariantCulture));
            Assert.True(Sees(p, s => s["voteshown"] == "False"), Dump(p));
        }

        // The results on every peer name the possessed one and that the team saw through him.
        string name = possessed == host ? "Хозяин" : possessed == a ? "Анна" : possessed == b ? "Борис" : "<noparse><</noparse>size=500>Кир";
        foreach (var p in all)
            Assert.True(Sees(p, s => s["journal"].Contains("Одержимым был: " + name, StringComparison.Ordinal) &&
                                     s["journal"].Contains("Команда его разгадала", StringComparison.Ordinal)), Dump(all));
    }
}
