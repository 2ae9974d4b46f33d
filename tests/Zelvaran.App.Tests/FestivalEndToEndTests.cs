using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The festival's two contests between separate processes: a dedicated server and two players sing one
/// song and wrestle one bout, and a player who comes in while they sing watches the same song. Every peer makes the
/// song from the seed alone, the server judges the presses, the ring and the festival standings are the server's.</summary>
[TakesAbout(50)]
public sealed class FestivalEndToEndTests : IClassFixture<AvatarWorld>
{
    private const string Khoomei = "naadym.khoomei";
    private const string Khuresh = "naadym.khuresh";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;
    private readonly AvatarWorld _w;

    public FestivalEndToEndTests(AvatarWorld world) => _w = world;

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string>? Report(AppProcess peer, string command, string mark)
    {
        string tag = "n" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send(command.Replace("{tag}", tag, StringComparison.Ordinal));
        string line = mark + tag + " ";
        if (!peer.WaitForLine(line, TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine(line)!);
    }

    private static Dictionary<string, string>? Song(AppProcess peer, string? at = null) =>
        Report(peer, "khoomei state {tag}" + (at != null ? " " + at : ""), "PEER khoomei tag=");

    private static Dictionary<string, string>? Ring(AppProcess peer) => Report(peer, "naadym state {tag}", "PEER naadym tag=");

    private static string? Board(AppProcess peer)
    {
        string tag = "n" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("naadym board " + tag);
        string mark = "PEER naadym board tag=" + tag + " text=";
        if (!peer.WaitForLine(mark, TimeSpan.FromSeconds(20))) return null;
        return peer.LastLine(mark)![mark.Length..];
    }

    /// <summary>Festival points by name from the server's published table ("name,points,wins,contests" rows).</summary>
    private Dictionary<string, int> Points()
    {
        var rows = Ring(_w.Server)?["rows"] ?? "";
        return rows.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(','))
            .ToDictionary(f => f[0], f => int.Parse(f[1], CultureInfo.InvariantCulture));
    }

    private static int PointsOf(Dictionary<string, int> points, string name) => points.TryGetValue(name, out int p) ? p : 0;

    private int EventsPlayed() => int.Parse(Ring(_w.Server)!["events"], CultureInfo.InvariantCulture);

    /// <summary>Both players sign up and get ready; the round runs on the server.</summary>
    private void BothPlay(string id)
    {
        // An earlier case's round shows its results for a few seconds; nobody signs up for another contest meanwhile.
        Assert.True(Eventually(() => ActivityReport.Of(_w.Server, Khoomei) is { State: "Idle" or "Lobby" } &&
                                     ActivityReport.Of(_w.Server, Khuresh) is { State: "Idle" or "Lobby" }), _w.Dump());
        _w.A.Send("activity " + id + " join");
        _w.B.Send("activity " + id + " join");
        Assert.True(Eventually(() => ActivityReport.Of(_w.Server, id) is { } r && r.Participants.Order().SequenceEqual(new[] { _w.AId, _w.BId }.Order())),
            _w.Dump());
        _w.A.Send("activity " + id + " ready");
        _w.B.Send("activity " + id + " ready");
        Assert.True(Eventually(() => ActivityReport.Of(_w.Server, id) is { State: "Running" }), _w.Dump());
    }

    [Fact]
    public void TwoSingersAndALatecomerMakeOneSongTheServerJudgesAPressAndTheFinishedSongAddsStandings()
    {
        var before = Points();
        int played = EventsPlayed();
        BothPlay(Khoomei);
        var peers = new[] { _w.Server, _w.A, _w.B };
        foreach (var p in peers) Assert.True(Eventually(() => Song(p) is { } s && s["playing"] == "True"), _w.Dump());
        var server = Song(_w.Server)!;
        Assert.NotEqual("0", server["notes"]);
        foreach (var p in new[] { _w.A, _w.B })
        {
            var s = Song(p)!;
            Assert.Equal((server["seed"], server["start"], server["notes"], server["chart"]), (s["seed"], s["start"], s["notes"], s["chart"]));
        }
        // At one song time every peer's field shows the same notes.
        string at = (float.Parse(server["time"], CultureInfo.InvariantCulture) + 5f).ToString("0.00", CultureInfo.InvariantCulture);
        string shown = Song(_w.Server, at)!["at"];
        Assert.NotEqual("", shown);
        foreach (var p in new[] { _w.A, _w.B }) Assert.Equal(shown, Song(p, at)!["at"]);

        // A press timed to Anna's own chart is judged by the server, whose score for her is the total she is told.
        int judged = _w.A.Lines.Count(l => l.StartsWith("PEER khoomei judged ", StringComparison.Ordinal));
        _w.A.Send("khoomei hit");
        Assert.True(Eventually(() => _w.A.Lines.Count(l => l.StartsWith("PEER khoomei judged ", StringComparison.Ordinal)) > judged), _w.Dump());
        var told = ActivityReport.Fields(_w.A.LastLine("PEER khoomei judged ")!);
        int total = int.Parse(told["total"], CultureInfo.InvariantCulture);
        Assert.True(Eventually(() => ActivityReport.Of(_w.Server, Khoomei)!.Rows.Any(r => r.Id == _w.AId && r.Score == total)), _w.Dump());

        // A player who connects while the song runs asks to watch as soon as the world is loaded: the request
        // goes once his copy of the contest is there, and he makes the same song as the singers.
        using (var late = AppProcess.Peer("--join", ServerLauncher.Loopback(_w.Port), "--name", "Вера"))
        {
            Assert.True(late.WaitForLine(ServerLauncher.ClientReady, Wait), string.Join("\n", late.Lines.TakeLast(40)));
            late.Send("activity " + Khoomei + " spectate");
            int idl = AvatarWorld.OwnId(late, Wait);
            Assert.True(Eventually(() => ActivityReport.Of(_w.Server, Khoomei) is { } r && r.Spectators.Contains(idl)),
                _w.Dump() + "\n----- latecomer -----\n" + string.Join("\n", late.Lines.TakeLast(60)));
            var seen = Song(late)!;
            Assert.Equal((server["seed"], server["start"], server["chart"]), (seen["seed"], seen["start"], seen["chart"]));
            Assert.Equal(shown, Song(late, at)!["at"]);
        }

        // Ended early on the server, the song's ranking goes into the festival's standings on every peer.
        _w.Server.Send("activity " + Khoomei + " finish");
        Assert.True(Eventually(() => ActivityReport.Of(_w.Server, Khoomei) is { State: "Results" or "Idle" }), _w.Dump());
        Assert.True(Eventually(() => EventsPlayed() == played + 1), _w.Dump());
        var after = Points();
        Assert.True(PointsOf(after, "Анна") > PointsOf(before, "Анна") && PointsOf(after, "Борис") > PointsOf(before, "Борис"),
            string.Join(";", after));
        string? board = Board(_w.Server);
        foreach (var p in new[] { _w.A, _w.B }) Assert.True(Eventually(() => Board(p) == Board(_w.Server)), board + "\n" + Board(p));
    }

    [Fact]
    public void ABoutEndsWhenAWrestlerLeavesTheRingTheOtherIsChampionAndTheBoardAgreesOnEveryPeer()
    {
        var before = Points();
        int played = EventsPlayed();
        BothPlay(Khuresh);
        // The two are called to the ring; on every peer the same pair stands there.
        var peers = new[] { _w.Server, _w.A, _w.B };
        foreach (var p in peers)
            Assert.True(Eventually(() => Ring(p) is { } s && s["stage"] is "1" or "2" &&
                                         new[] { s["a"], s["b"] }.Order().SequenceEqual(new[] { I(_w.AId), I(_w.BId) }.Order())), _w.Dump());
        Assert.True(Eventually(() => Ring(_w.Server) is { } s && s["stage"] == "2"), _w.Dump());

        // Boris is put out of the ring: Anna wins the bout, Boris is out of the contest on every peer.
        _w.Server.Send("naadym out " + I(_w.BId));
        Assert.True(_w.Server.WaitForLine("PEER naadym out=True", Wait), _w.Dump());
        foreach (var p in peers) Assert.True(Eventually(() => Ring(p) is { } s && s["winner"] == I(_w.AId)), _w.Dump());
        foreach (var p in new[] { _w.A, _w.B })
            Assert.True(Eventually(() => ActivityReport.Of(p, Khuresh) is { } r &&
                                         (r.Line.Contains(" eliminated=" + I(_w.BId) + " ", StringComparison.Ordinal) || r.State == "Results")), _w.Dump());

        // With nobody left to fight she is champion: her one win and the champion's point.
        Assert.True(Eventually(() => ActivityReport.Of(_w.Server, Khuresh) is { State: "Results", Stop: "Finished" } r &&
                                     r.Rows.Any(x => x.Id == _w.AId && x.Score == 2 && x.Place == 1)), _w.Dump());
        // First place five festival points, second three; the board reads the same on every peer.
        Assert.True(Eventually(() => EventsPlayed() == played + 1), _w.Dump());
        var after = Points();
        Assert.Equal((5, 3), (PointsOf(after, "Анна") - PointsOf(before, "Анна"), PointsOf(after, "Борис") - PointsOf(before, "Борис")));
        string board = Board(_w.Server)!;
        Assert.Contains("Анна", board, StringComparison.Ordinal);
        foreach (var p in new[] { _w.A, _w.B }) Assert.True(Eventually(() => Board(p) == board), board + "\n" + Board(p));
    }

    [Fact]
    public void AWrestlerKnockedDownInTheFightLosesTheBoutOnEveryPeer()
    {
        BothPlay(Khuresh);
        var peers = new[] { _w.Server, _w.A, _w.B };
        Assert.True(Eventually(() => Ring(_w.Server) is { } s && s["stage"] == "2"), _w.Dump());
        int falls = AvatarWorld.Of(_w.Server, _w.AId).Falls;

        // A blow hard enough to floor Anna, sent to her own machine as any knock is: her fall reaches the server
        // with her avatar's state, and Boris wins.
        _w.Server.Send("impulse 0 40 70 " + I(_w.AId));
        Assert.True(_w.Server.WaitForLine("PEER impulse id=" + I(_w.AId), Wait), _w.Dump());
        Assert.True(Eventually(() => AvatarWorld.Of(_w.Server, _w.AId).Falls > falls), _w.Dump());
        foreach (var p in peers) Assert.True(Eventually(() => Ring(p) is { } s && s["winner"] == I(_w.BId)), _w.Dump());
        Assert.True(Eventually(() => ActivityReport.Of(_w.Server, Khuresh) is { State: "Results", Stop: "Finished" } r &&
                                     r.Rows.Any(x => x.Id == _w.BId && x.Score == 2 && x.Place == 1)), _w.Dump());
    }
}
