using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>A host and one player in separate processes reach the horror mode as players do: the host steps the
/// office's location button with E until the board names a case at "por-bazhyn-2", both get ready, and the case that
/// begins plays in horror on both peers, its objective on both HUDs.</summary>
public sealed class ShamanHorrorLocationEndToEndTests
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

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void TheHostStepsTheLocationToPorBazhyn2AndTheNextCaseBeginsInHorrorOnBoth()
    {
        using var host = ServerLauncher.Host(out int port, "Хозяин");
        using var player = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Анна");
        var both = new[] { host, player };
        Assert.True(player.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(both));
        foreach (var p in both) AvatarWorld.OwnId(p, Wait);

        foreach (var p in both) p.Send("shamanview enter");
        Assert.True(Eventually(() => ActivityReport.Of(host, "shamans") is { } r && r.Participants.Length == 2), Dump(both));
        foreach (var p in both) Assert.True(Sees(p, s => s["chosen"] == "aal-kitchen"), Dump(both));

        // The host aims at the location button and presses E once a step: aal, kyzyl-house, taiga-winter, por-bazhyn,
        // then the first case of por-bazhyn-2, which both boards show.
        var button = Button(host, "location");
        Assert.True(button is { Can: true }, Dump(host));
        var at = button!.Value.At.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        host.Send("teleport " + F(at[0]) + " ~ " + F(at[2] - 1.6f));
        Assert.True(Eventually(() =>
        {
            host.Send("aim " + F(at[0]) + " " + F(at[1]) + " " + F(at[2]));
            return Aimed(host) == "NextLocationButton";
        }), Dump(host));
        foreach (var next in new[] { "kyzyl-toys", "taiga-firewood", "por-river", "por2-shadows" })
        {
            host.Send("hold e 0.15");
            Assert.True(Sees(host, s => s["chosen"] == next), next + "\n" + Dump(host));
        }
        Assert.True(Sees(player, s => s["chosen"] == "por2-shadows" && s["horror"] == "False"), Dump(both));

        // Both ready: the case plays at por-bazhyn-2 in horror on both peers, with the horror objective on both HUDs.
        foreach (var p in both) p.Send("activity shamans ready");
        foreach (var p in both)
            Assert.True(Sees(p, s => s["running"] == "True" && s["case"] == "por2-shadows" && s["horror"] == "True" &&
                                     s["objective"].Length > 0 && s["hud"] == "True"), Dump(both));
        Assert.Contains(host.Lines, l => l.Contains("дело «", StringComparison.Ordinal));
    }
}
