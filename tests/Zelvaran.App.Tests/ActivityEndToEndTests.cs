using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>What a peer reports of one activity runner ("PEER activity …").</summary>
public sealed class ActivityReport
{
    private static int _tag;
    private readonly Dictionary<string, string> _v;

    private ActivityReport(string line)
    {
        Line = line;
        _v = Fields(line);
    }

    /// <summary>The "key=value" words of a report line.</summary>
    internal static Dictionary<string, string> Fields(string line)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            if (eq > 0) fields[word[..eq]] = word[(eq + 1)..];
        }
        return fields;
    }

    public string Line { get; }
    public bool Spawned => _v["spawned"] == "True";
    public string State => _v["state"];
    public string Stop => _v["stop"];
    public int Local => int.Parse(_v["local"], CultureInfo.InvariantCulture);
    public int[] Participants => Ids("participants");
    public int[] Spectators => Ids("spectators");
    public int[] Feed => Ids("feed");
    public string Ranking => _v["ranking"];
    public double Left => double.Parse(_v["left"], CultureInfo.InvariantCulture);
    public double MachineLeft => double.Parse(_v["machineLeft"], CultureInfo.InvariantCulture);
    public double At => double.Parse(_v["at"], CultureInfo.InvariantCulture);

    /// <summary>Ranking rows as (client id, score, place, left).</summary>
    public (int Id, int Score, int Place, bool Left)[] Rows => Ranking.Length == 0
        ? Array.Empty<(int, int, int, bool)>()
        : Ranking.Split(';').Select(r => r.Split(':')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture),
            int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture), p[3] == "L")).ToArray();

    private int[] Ids(string key) => _v[key].Length == 0
        ? Array.Empty<int>()
        : _v[key].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    public override string ToString() => Line;

    public static ActivityReport? Of(AppProcess peer, string id = "test.timed")
    {
        string tag = "a" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("activity " + id + " report " + tag);
        if (!peer.WaitForLine("PEER activity tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return new ActivityReport(peer.LastLine("PEER activity tag=" + tag + " ")!);
    }
}

/// <summary>The timed walk between separate processes: a dedicated server, players who sign up, walk and are
/// ranked alike everywhere, a spectator, a rematch, a player whose process dies, and the host-only requests on a
/// dedicated server and on a host.</summary>
[TakesAbout(65)]
public sealed class ActivityEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const string Id = "test.timed";

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(80))));

    private static bool Eventually(Func<bool> condition, TimeSpan? timeout = null) =>
        AvatarWorld.Eventually(condition, timeout ?? Wait);

    private static bool Sees(AppProcess peer, Func<ActivityReport, bool> condition) =>
        Eventually(() => ActivityReport.Of(peer) is { } r && condition(r));

    /// <summary>The peer's own avatar's client id, once its avatar has spawned there.</summary>
    private static int Own(AppProcess peer)
    {
        int id = -1;
        Assert.True(Eventually(() =>
        {
            var own = AvatarWorld.Avatars(peer).FirstOrDefault(a => a.Local);
            if (own != null) id = own.Id;
            return own != null;
        }), Dump(peer));
        return id;
    }

    private static void Barrier(AppProcess peer, string name, string mark) => ServerLauncher.Barrier(peer, name, mark, Wait);

    [Fact]
    public void A_round_on_a_dedicated_server_is_signed_up_walked_ranked_watched_and_rematched_alike_on_every_peer()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var k = AppProcess.Peer("--join", address, "--name", "Кирилл");
        // Boots now, joins mid-round.
        using var c = AppProcess.Peer("--name", "Вера");
        var all = new[] { server, a, b, k, c };
        foreach (var p in new[] { a, b, k })
            Assert.True(p.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(all));
        int ida = Own(a), idb = Own(b), idk = Own(k);
        foreach (var p in new[] { a, b, k }) Assert.True(Sees(p, r => r.Spawned), Dump(all));

        a.Send("activity " + Id + " join");
        Assert.True(Sees(a, r => r.State == "Lobby" && r.Participants.SequenceEqual(new[] { ida })), Dump(all));
        // Nobody starts a round by request on a dedicated server.
        a.Send("activity " + Id + " start");
        Barrier(a, "Анна", "после-старта");
        Assert.Equal("Lobby", ActivityReport.Of(server)!.State);

        b.Send("activity " + Id + " join");
        k.Send("activity " + Id + " join");
        Assert.True(Sees(server, r => r.Participants.Length == 3), Dump(all));
        foreach (var p in new[] { a, b, k }) p.Send("activity " + Id + " ready");
        Assert.True(a.WaitForLine("[Activity] " + Id + ": Countdown → Running", Wait), Dump(all));

        // They stand 2 m apart on the start line facing along it, so they step off it sideways, not into each other.
        a.Send("hold A 3");
        b.Send("hold A 1");
        Assert.True(Sees(server, r => r.Rows.Length == 3 && r.Rows[0].Id == ida && r.Rows[0].Score > r.Rows[1].Score &&
                                      r.Rows[1].Id == idb && r.Rows[1].Score > 0), Dump(all));

        // A player whose process dies is marked as left and ranked last.
        k.Kill();
        Assert.True(Sees(server, r => r.Participants.SequenceEqual(new[] { ida, idb }) && r.Rows[2] is { Left: true } row && row.Id == idk),
            Dump(all));
        a.Send("activity " + Id + " cancel");
        Barrier(a, "Анна", "после-отмены");
        Assert.Equal("Running", ActivityReport.Of(server)!.State);

        // A player who connects mid-round sees the round as it is, with the server's time left.
        c.Send("connect " + address);
        Assert.True(c.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(all));
        Assert.True(Sees(c, r => r.State == "Running" && r.Ranking == ActivityReport.Of(server)!.Ranking), Dump(all));
        // Both read the same clock: the difference of their readings is the time between them, once the new
        // client's estimate of the server's ticks has settled over its first moments.
        string clocks = "";
        Assert.True(Eventually(() =>
        {
            var s = ActivityReport.Of(server)!;
            var cr = ActivityReport.Of(c)!;
            double expected = s.MachineLeft - (cr.At - s.At);
            clocks = "client " + cr.Left + " s left, expected " + expected;
            return Math.Abs(cr.Left - expected) <= 0.3;
        }), clocks + "\n" + Dump(all));

        // He watches: everybody sees him spectating, and his feed lists the players.
        int idc = Own(c);
        c.Send("activity " + Id + " spectate");
        Assert.True(Sees(c, r => r.Spectators.SequenceEqual(new[] { idc }) && r.Feed.SequenceEqual(new[] { ida, idb })), Dump(all));
        foreach (var p in new[] { server, a, b, c })
            Assert.True(Eventually(() => AvatarWorld.Of(p, idc).Line.Contains("spectating=True", StringComparison.Ordinal)), Dump(p));

        server.Send("activity " + Id + " finish");
        Assert.True(Sees(a, r => r.State == "Results"), Dump(all));
        var ra = ActivityReport.Of(a)!;
        var rb = ActivityReport.Of(b)!;
        Assert.Equal(ra.Ranking, rb.Ranking);
        Assert.Equal(new[] { ida, idb, idk }, ra.Rows.Select(r => r.Id));
        Assert.Equal(new[] { 1, 2, 3 }, ra.Rows.Select(r => r.Place));
        Assert.Equal("TimeUp", ra.Stop);

        // One vote: the next round holds only the voter.
        a.Send("activity " + Id + " rematch");
        Assert.True(Sees(server, r => r.State == "Running" && r.Participants.SequenceEqual(new[] { ida })), Dump(all));
        Assert.True(Sees(b, r => r.State == "Running" && r.Rows.Select(x => x.Id).SequenceEqual(new[] { ida }) && r.Spectators.Length == 0),
            Dump(all));
        a.Send("activity " + Id + " cancel");
        Barrier(a, "Анна", "после-второй-отмены");
        Assert.Equal("Running", ActivityReport.Of(server)!.State);

        foreach (var p in new[] { a, b })
        {
            foreach (var key in new[] { "activity.chat.signup", "activity.chat.countdown", "activity.chat.started", "activity.chat.results" })
                Assert.True(p.WaitForLine("PEER chat System|" + key + "|", Wait), key + "\n" + Dump(p));
            Assert.True(p.WaitForLine("PEER chat System|activity.chat.results|\u001Eactivity.test_timed.name\u001FАнна", Wait), Dump(p));
            foreach (var line in new[] { "Idle → Lobby", "Countdown → Running", "Running → Results (TimeUp)", "Results → Countdown" })
                Assert.True(p.WaitForLine("[Activity] " + Id + ": " + line, Wait), line + "\n" + Dump(p));
        }
    }

    /// <summary>Where a spectator's orb stands from a player as one peer sees them: flat distance and height.</summary>
    private static (float Flat, float Up) OrbFrom(AppProcess peer, int spectator, int player)
    {
        var all = ExtrasWorld.Extras(peer);
        var orb = all.Single(x => x.Id == spectator)["orb"];
        if (orb == "none") return (float.NaN, float.NaN);
        var d = all.Single(x => x.Id == spectator).Vector("orb") - all.Single(x => x.Id == player).Vector("pos");
        return (new Vector2(d.X, d.Z).Length(), d.Y);
    }

    private static bool Circles((float Flat, float Up) o) => o.Flat is > 1.2f and < 1.8f && o.Up is > 1.8f and < 2.6f;

    private static string Chase(AppProcess peer) => ExtrasWorld.Own(peer)["chase"];

    [Fact]
    public void A_spectator_of_the_round_follows_its_players_through_the_feed_the_round_publishes()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var c = AppProcess.Peer("--join", address, "--name", "Вера");
        var all = new[] { server, a, b, c };
        foreach (var p in new[] { a, b, c })
            Assert.True(p.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(all));
        int ida = Own(a), idb = Own(b), idc = Own(c);
        foreach (var p in new[] { a, b, c }) Assert.True(Sees(p, r => r.Spawned), Dump(all));

        // Nothing of the test peer's own feed or spectating: the round alone sets both.
        a.Send("activity " + Id + " join");
        Assert.True(Sees(server, r => r.Participants.SequenceEqual(new[] { ida })), Dump(all));
        b.Send("activity " + Id + " join");
        Assert.True(Sees(server, r => r.Participants.SequenceEqual(new[] { ida, idb })), Dump(all));
        foreach (var p in new[] { a, b }) p.Send("activity " + Id + " ready");
        Assert.True(c.WaitForLine("[Activity] " + Id + ": Countdown → Running", Wait), Dump(all));
        c.Send("activity " + Id + " spectate");
        Assert.True(Sees(c, r => r.Spectators.SequenceEqual(new[] { idc }) && r.Feed.SequenceEqual(new[] { ida, idb })), Dump(all));

        // His camera chases the first player of the feed, and that player sees the orb circle him.
        Assert.True(Eventually(() => ExtrasWorld.Own(c) is { } own && own.Is("ghost") && own["chase"] == ida.ToString(CultureInfo.InvariantCulture)),
            Dump(all));
        Assert.True(Eventually(() => ExtrasWorld.Of(a, idc) is { } ghost && ghost.Is("spectating") && ghost["body"] == "hidden" &&
                                     ghost.Int("synctarget") == ida), Dump(all));
        Assert.True(Eventually(() => Circles(OrbFrom(a, idc, ida))), Dump(all));

        // The player walks off; on the spectator's screen the orb keeps circling him where he now is.
        var before = ExtrasWorld.Of(c, ida).Vector("pos");
        a.Send("hold A 2");
        Assert.True(Eventually(() => Vector3.Distance(ExtrasWorld.Of(c, ida).Vector("pos"), before) > 2f && Circles(OrbFrom(c, idc, ida))),
            Dump(all));
        Assert.Equal(ida.ToString(CultureInfo.InvariantCulture), Chase(c));

        // E steps to the next player of the feed, Q back.
        c.Send("hold E 0.1");
        Assert.True(Eventually(() => Chase(c) == idb.ToString(CultureInfo.InvariantCulture)), Dump(all));
        Assert.True(Eventually(() => ExtrasWorld.Of(b, idc).Int("synctarget") == idb && Circles(OrbFrom(b, idc, idb))), Dump(all));
        c.Send("hold Q 0.1");
        Assert.True(Eventually(() => Chase(c) == ida.ToString(CultureInfo.InvariantCulture)), Dump(all));

        // The watched player leaves the round: the feed drops him and the camera goes on to the one still playing.
        a.Send("activity " + Id + " leave");
        Assert.True(Sees(c, r => r.State == "Running" && r.Feed.SequenceEqual(new[] { idb })), Dump(all));
        Assert.True(Eventually(() => Chase(c) == idb.ToString(CultureInfo.InvariantCulture)), Dump(all));
        Assert.True(Eventually(() => ExtrasWorld.Of(server, idc).Int("synctarget") == idb), Dump(all));

        // The round ends: the feed is taken down, and the camera chases nobody.
        server.Send("activity " + Id + " finish");
        Assert.True(Sees(c, r => r.State == "Results" && r.Feed.Length == 0), Dump(all));
        Assert.True(Eventually(() => Chase(c) == "-"), Dump(all));
    }

    [Fact]
    public void On_a_host_its_own_player_cancels_and_starts_while_a_remote_players_requests_are_refused()
    {
        using var host = ServerLauncher.Host(out int port, "Хозяин");
        using var remote = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Гость");
        Assert.True(remote.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(host, remote));
        Assert.True(Sees(remote, r => r.Spawned), Dump(host, remote));

        remote.Send("activity " + Id + " join");
        Assert.True(Sees(host, r => r.State == "Lobby"), Dump(host, remote));
        remote.Send("activity " + Id + " start");
        Barrier(remote, "Гость", "старт-гостя");
        Assert.Equal("Lobby", ActivityReport.Of(host)!.State);
        host.Send("activity " + Id + " start");
        Assert.True(Sees(remote, r => r.State is "Countdown" or "Running"), Dump(host, remote));
        Assert.True(Sees(host, r => r.State == "Running"), Dump(host, remote));

        remote.Send("activity " + Id + " cancel");
        Barrier(remote, "Гость", "отмена-гостя");
        Assert.Equal("Running", ActivityReport.Of(host)!.State);
        host.Send("activity " + Id + " cancel");
        Assert.True(Sees(remote, r => r.State == "Idle" && r.Stop == "Cancelled"), Dump(host, remote));
        Assert.True(remote.WaitForLine("[Activity] " + Id + ": Running → Idle (Cancelled)", Wait), Dump(remote));
    }
}
