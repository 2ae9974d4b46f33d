using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>Football between separate processes: a dedicated server and two players. Teams agree on every peer;
/// the server alone moves the ball, so a kick that is not a number or from afar changes nothing, a kick beside the
/// ball sends it off, and a ball over the goal line scores everywhere and ends the round at its target.</summary>
public sealed class FootballEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(50))));

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = "b" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("football state " + tag);
        if (!peer.WaitForLine("PEER football tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER football tag=" + tag + " ")!);
    }

    private static float BallX(AppProcess peer) => float.Parse(State(peer)!["ball"].Split(',')[0], CultureInfo.InvariantCulture);

    [Fact]
    public void TwoPlayersAgreeOnTeamsOnlyAKickBesideTheBallMovesItAndAGoalScoresEverywhereAndEndsTheRound()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        var all = new[] { server, a, b };
        foreach (var p in new[] { a, b }) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int ida = AvatarWorld.OwnId(a, Wait), idb = AvatarWorld.OwnId(b, Wait);
        string ia = ida.ToString(CultureInfo.InvariantCulture), ib = idb.ToString(CultureInfo.InvariantCulture);

        server.Send("football goals 1");
        Assert.True(server.WaitForLine("PEER football goals=1", Wait), Dump(server));
        a.Send("activity football join");
        Assert.True(Eventually(() => ActivityReport.Of(server, "football") is { } r && r.Participants.SequenceEqual(new[] { ida })), Dump(all));
        b.Send("activity football join");
        Assert.True(Eventually(() => ActivityReport.Of(server, "football") is { } r && r.Participants.Length == 2), Dump(all));
        a.Send("activity football ready");
        b.Send("activity football ready");
        Assert.True(Eventually(() => ActivityReport.Of(server, "football") is { State: "Running" }), Dump(all));

        // Red is the first to join, blue the second, on every peer.
        string teams = ia + ":0," + ib + ":1";
        if (idb < ida) teams = ib + ":1," + ia + ":0";
        foreach (var p in all) Assert.True(Eventually(() => State(p) is { } s && s["teams"] == teams), Dump(p));

        // Past the kick-off second, with the ball beside Anna: a kick that is not a number does nothing, a real one
        // sends the ball east.
        server.Send("football near " + ia);
        Assert.True(server.WaitForLine("PEER football near=True", Wait), Dump(server));
        // The ball, put down a little above the grass, has come to rest there.
        string? lastBall = null;
        Assert.True(Eventually(() =>
        {
            string? ball = State(server)?["ball"];
            bool still = ball != null && ball == lastBall;
            lastBall = ball;
            return still;
        }), Dump(server));
        float before = BallX(server);
        a.Send("football kick nan 0 1 1");
        a.Send("football kick 1 0 0 nan");
        ServerLauncher.Barrier(a, "Анна", "after-nan", Wait);
        Assert.True(Math.Abs(BallX(server) - before) < 0.3f, Dump(server));
        // The avatar settles on its arena point after the start; a kick once the ball lies beside it sends it east.
        bool kicked = Eventually(() =>
        {
            int placed = server.Lines.Count(l => l.StartsWith("PEER football near=True", StringComparison.Ordinal));
            server.Send("football near " + ia);
            if (!AvatarWorld.Eventually(() => server.Lines.Count(l => l.StartsWith("PEER football near=True", StringComparison.Ordinal)) > placed,
                    TimeSpan.FromSeconds(10))) return false;
            float at = BallX(server);
            a.Send("football kick 1 0 0.3 0.3");
            return AvatarWorld.Eventually(() => BallX(server) > at + 2f, TimeSpan.FromSeconds(5));
        });
        Assert.True(kicked, string.Join("\n", server.Lines.Where(l => l.Contains("near") || l.Contains("[Activity]"))));

        // From afar nothing happens.
        server.Send("football put -255 0.4 30");
        Assert.True(Eventually(() => Math.Abs(BallX(server) + 255f) < 0.2f), Dump(server));
        a.Send("football kick 1 0 0 1");
        ServerLauncher.Barrier(a, "Анна", "after-far", Wait);
        Assert.True(Math.Abs(BallX(server) + 255f) < 0.2f, Dump(server));

        // Over the east goal line inside the mouth: red scores, everybody hears it, the ball is back on the spot,
        // and the target of one goal ends the round.
        server.Send("football put -248.5 0.6 40");
        foreach (var p in new[] { a, b })
            Assert.True(p.WaitForLine("PEER football goal team=0 scorer=Анна red=1 blue=0", Wait), Dump(p));
        foreach (var p in new[] { a, b })
            Assert.True(Eventually(() => p.Lines.Any(l => l.StartsWith("PEER chat System|activity.football.goal|Анна\u001F", StringComparison.Ordinal))), Dump(p));
        Assert.True(Eventually(() => Math.Abs(BallX(server) + 260f) < 0.3f), Dump(server));
        Assert.True(Eventually(() => ActivityReport.Of(server, "football") is { State: "Results", Stop: "Finished" }), Dump(server));
        foreach (var p in all) Assert.True(Eventually(() => State(p) is { } s && s["red"] == "1" && s["blue"] == "0"), Dump(p));
    }
}
