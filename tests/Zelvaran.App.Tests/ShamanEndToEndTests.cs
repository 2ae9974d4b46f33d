using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>A dedicated server, three players and one who comes later, shared by the investigation's cases.</summary>
public sealed class ShamanWorld : IDisposable
{
    public static readonly TimeSpan Boot = TimeSpan.FromSeconds(90);

    public ShamanWorld()
    {
        Server = ServerLauncher.Peer(out int port);
        Address = ServerLauncher.Loopback(port);
        try
        {
            A = AppProcess.Peer("--join", Address, "--name", "Айдын");
            B = AppProcess.Peer("--join", Address, "--name", "Белек");
            C = AppProcess.Peer("--join", Address, "--name", "Чечек");
            Late = AppProcess.Peer("--name", "Долаана");
            foreach (var p in Players) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Boot), Dump());
            AId = AvatarWorld.OwnId(A, Boot);
            BId = AvatarWorld.OwnId(B, Boot);
            CId = AvatarWorld.OwnId(C, Boot);
            Assert.True(AId >= 0 && BId >= 0 && CId >= 0, Dump());
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public AppProcess Server { get; }
    public string Address { get; }
    public AppProcess A { get; } = null!;
    public AppProcess B { get; } = null!;
    public AppProcess C { get; } = null!;
    public AppProcess Late { get; } = null!;
    public int AId { get; }
    public int BId { get; }
    public int CId { get; }
    public bool LateJoined { get; set; }

    public AppProcess[] Players => new[] { A, B, C };

    public string Dump() => string.Join("\n----- next process -----\n",
        new[] { Server, A, B, C, Late }.Where(p => p != null).Select(p =>
            string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(80))));

    public void Dispose()
    {
        foreach (var p in new[] { Late, C, B, A, Server })
            p?.Dispose();
    }
}

/// <summary>The shaman investigation between processes over real UDP. The players come in through the bureau's door,
/// ready up in the office and arrive at the location; evidence a tool shows becomes a marker on every peer and a
/// latecomer receives the found list; a strike needs its drum at the hearth, a spectator's is not served, a flood is
/// cut; van equipment pocketed is hidden on every peer, taken out again, never taken out of another player's hand and
/// dropped when its owner leaves; the van
/// drives away only with everybody in it; in a possessed case only the possessed player is told, his fake evidence
/// shows to all, and the vote unmasks him with its scores.</summary>
[TakesAbout(55)]
public sealed class ShamanEndToEndTests : IClassFixture<ShamanWorld>
{
    private const string Id = "shamans";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;
    private readonly ShamanWorld _w;

    public ShamanEndToEndTests(ShamanWorld world) => _w = world;

    private static bool Eventually(Func<bool> condition, TimeSpan? timeout = null) => AvatarWorld.Eventually(condition, timeout ?? Wait);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = "h" + I(Interlocked.Increment(ref _tag));
        peer.Send("shaman state " + tag);
        if (!peer.WaitForLine("PEER shaman tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER shaman tag=" + tag + " ")!);
    }

    private static Dictionary<string, string>? Setup(AppProcess server)
    {
        string tag = "u" + I(Interlocked.Increment(ref _tag));
        server.Send("shaman setup " + tag);
        if (!server.WaitForLine("PEER shaman setup tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(server.LastLine("PEER shaman setup tag=" + tag + " ")!);
    }

    private bool Sees(AppProcess peer, Func<Dictionary<string, string>, bool> condition) =>
        Eventually(() => State(peer) is { } s && condition(s));

    private static bool Is(AppProcess peer, string key, string value) => State(peer) is { } s && s[key] == value;

    private static int Toasts(Dictionary<string, string> s, string key) =>
        s["toasts"] == "-" ? 0 : s["toasts"].Split(',').Count(k => k == key);

    private static int ToastsOf(AppProcess peer, string key) => State(peer) is { } s ? Toasts(s, key) : -1;

    private static string[] List(Dictionary<string, string> s, string key) => s[key] == "-" ? Array.Empty<string>() : s[key].Split(',');

    /// <summary>Sends the request again every few seconds (the spirit may push a player out of place, a flood's allowance
    /// comes back slowly) until the outcome shows.</summary>
    private static bool Retry(Action send, Func<bool> seen)
    {
        var end = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < end)
        {
            send();
            if (Eventually(seen, TimeSpan.FromSeconds(5))) return true;
        }
        return false;
    }

    /// <summary>Has the server send the player to the place ("out" of the van, "van 1"), and says where that is; null
    /// when the server has no van to send him by.</summary>
    private static System.Numerics.Vector3? SentTo(AppProcess server, int client, string place)
    {
        int before = server.Lines.Count;
        server.Send("shaman tp " + I(client) + " " + place);
        const string Reply = "PEER shaman tp=";
        if (!server.WaitForLine(Reply, TimeSpan.FromSeconds(10), before)) return null;
        var at = server.Lines.Skip(before).First(l => l.StartsWith(Reply, StringComparison.Ordinal))[Reply.Length..].Split(',');
        if (at.Length != 3) return null;
        var v = at.Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return new System.Numerics.Vector3(v[0], v[1], v[2]);
    }

    private static float Flat(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Turns the peer's view to the point and tells whether it rests on it with that object in focus.</summary>
    private static bool Focused(AppProcess peer, string point, string focus)
    {
        peer.Send("aim " + point);
        string tag = "f" + I(Interlocked.Increment(ref _tag));
        peer.Send("aimed " + tag);
        if (!peer.WaitForLine("PEER aimed tag=" + tag + " ", TimeSpan.FromSeconds(10))) return false;
        string line = peer.Lines.Last(l => l.StartsWith("PEER aimed tag=" + tag + " ", StringComparison.Ordinal));
        return line.Contains(" on=True", StringComparison.Ordinal) && line.EndsWith(" focus=" + focus, StringComparison.Ordinal);
    }

    private ActivityReport? Report(AppProcess peer) => ActivityReport.Of(peer, Id);

    /// <summary>Through the door into the office, every player signed up there, all ready, and everybody at the case's
    /// location; the case index is chosen on the server first.</summary>
    private void StartMatch(int caseIndex)
    {
        var server = _w.Server;
        Assert.True(Eventually(() => Report(server) is { State: "Idle" or "Lobby" }), _w.Dump());
        server.Send("shaman case " + I(caseIndex));
        Assert.True(server.WaitForLine("PEER shaman case=", Wait), _w.Dump());
        var ids = new[] { _w.AId, _w.BId, _w.CId };
        // Through the bureau's door; the office signs up whoever stands in it.
        Assert.True(Retry(() =>
        {
            var r = Report(server);
            for (int i = 0; i < 3; i++)
                if (r == null || !r.Participants.Contains(ids[i])) _w.Players[i].Send("shaman door");
        }, () => Report(server) is { } r && ids.All(r.Participants.Contains)), _w.Dump());
        Assert.True(Retry(() =>
        {
            var r = Report(server);
            if (r is not { State: "Lobby" }) return;
            var ready = ReadyOf(r);
            for (int i = 0; i < 3; i++)
                if (!ready.Contains(ids[i])) _w.Players[i].Send("activity " + Id + " ready");
        }, () => Report(server) is { State: "Countdown" or "Running" }), _w.Dump());
        Assert.True(Eventually(() => Is(server, "running", "True")), _w.Dump());
        // Each player arrives at the location: its copy of the scene is bound and the avatar stands inside the walls.
        foreach (var p in _w.Players)
            Assert.True(Sees(p, s => s["location"] == "aal" && s["dist"] != "-" &&
                                     double.Parse(s["dist"], CultureInfo.InvariantCulture) < 55), _w.Dump());
        Assert.Null(server.LastLine("не загрузилась локация"));
    }

    private static int[] ReadyOf(ActivityReport r)
    {
        var ready = ActivityReport.Fields(r.Line)["ready"];
        return ready.Length == 0 ? Array.Empty<int>() : ready.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    private void WaitForEnd()
    {
        Assert.True(Eventually(() => Report(_w.Server) is { State: "Results" or "Idle" }), _w.Dump());
    }

    private static string ToolFor(string evidence) => evidence switch
    {
        "footprints" => "flour",
        "chime" => "bell",
        "reflection" => "mirror",
        "smoke" => "incense",
        _ => string.Empty,
    };

    [Fact]
    public void A_classic_case_from_the_door_to_the_van_with_markers_strikes_pockets_and_the_drive_away()
    {
        var (server, a, b, c) = (_w.Server, _w.A, _w.B, _w.C);
        StartMatch(0);

        // A tool laid where the spirit leaves what it shows (flour for footprints when the spirit leaves them): the
        // evidence is found and its marker shows on every player's peer.
        var setup = Setup(server)!;
        var evidence = setup["evidence"].Split(',').Select(e => e.Split('@')).ToList();
        var shown = evidence.FirstOrDefault(e => e[0] == "footprints") ?? evidence.First(e => ToolFor(e[0]).Length > 0);
        string mark = shown[0] + "@" + shown[1];
        server.Send("shaman place " + ToolFor(shown[0]) + " anchor " + shown[1]);
        Assert.True(Sees(server, s => List(s, "found").Contains(mark)), _w.Dump());
        foreach (var p in _w.Players)
            Assert.True(Sees(p, s => List(s, "found").Contains(mark) && int.Parse(s["shown"], CultureInfo.InvariantCulture) >= 1), _w.Dump());

        // A latecomer receives the evidence found so far with the investigation.
        var late = _w.Late;
        if (!_w.LateJoined)
        {
            late.Send("connect " + _w.Address);
            Assert.True(late.WaitForLine(ServerLauncher.ClientReady, Wait), _w.Dump());
            _w.LateJoined = true;
        }
        var serverFound = State(server)!["found"];
        Assert.True(Sees(late, s => s["found"] == serverFound), _w.Dump());

        // The drum away from the hearth: the striker alone is asked to bring it.
        server.Send("shaman place drum van");
        Assert.True(server.WaitForLine("PEER shaman place=", Wait), _w.Dump());
        int bBefore = ToastsOf(b, "shaman.toast.bring_drum");
        int aBefore = ToastsOf(a, "shaman.toast.bring_drum");
        Assert.True(Retry(() => a.Send("shaman strike drum"), () => ToastsOf(a, "shaman.toast.bring_drum") > aBefore), _w.Dump());
        AvatarWorld.Holds(() => ToastsOf(b, "shaman.toast.bring_drum") == bBefore, TimeSpan.FromSeconds(2), _w.Dump);

        // A spectator's strike is not served: by the time his own chat line comes back, no toast has come.
        late.Send("activity " + Id + " spectate");
        int lateId = AvatarWorld.OwnId(late, Wait);
        Assert.True(Eventually(() => Report(server) is { } r && r.Spectators.Contains(lateId)), _w.Dump());
        late.Send("shaman strike drum");
        late.Send("say проверка-зрителя");
        Assert.True(late.WaitForLine("проверка-зрителя", Wait), _w.Dump());
        Assert.True(Sees(late, s => Toasts(s, "shaman.toast.bring_drum") == 0), _w.Dump());

        // A flood of strikes is cut to the runner's allowance, logged once.
        int flooded = ToastsOf(a, "shaman.toast.bring_drum");
        a.Send("shaman strike drum 40");
        Assert.True(server.WaitForLine("запросы игрока #" + I(_w.AId) + " идут слишком часто, лишние отброшены.", Wait), _w.Dump());
        Assert.True(Eventually(() => ToastsOf(a, "shaman.toast.bring_drum") > flooded), _w.Dump());
        AvatarWorld.Holds(() => ToastsOf(a, "shaman.toast.bring_drum") - flooded <= 9, TimeSpan.FromSeconds(2), _w.Dump);

        // The thermos pocketed in the van: hidden on every peer; taken out, back on every peer.
        server.Send("shaman tp " + I(_w.BId) + " van 1");
        Assert.True(Retry(() =>
        {
            server.Send("shaman tp " + I(_w.BId) + " van 1");
            b.Send("shaman pocket thermos 1");
        }, () => State(server) is { } s && s["pockets"].StartsWith(I(_w.BId) + ":1:", StringComparison.Ordinal)), _w.Dump());
        foreach (var p in new[] { server, a, b, c })
            Assert.True(Sees(p, s => List(s, "hidden").Contains("thermos")), _w.Dump());
        Assert.True(Retry(() => b.Send("shaman take 1"), () => Is(server, "pockets", "-")), _w.Dump());
        foreach (var p in new[] { server, a, b, c })
            Assert.True(Sees(p, s => !List(s, "hidden").Contains("thermos")), _w.Dump());

        // Out of another player's hand it is not pocketed: with the thermos in Chechek's hand, Belek's request for it
        // is refused, while his next request, for the drum beside it, is served.
        Assert.True(Retry(() =>
        {
            server.Send("shaman place thermos van 2");
            server.Send("shaman tp " + I(_w.CId) + " van 2");
            // The view settles on the thermos (the teleport and the look take some frames), then the interact key.
            if (Eventually(() => State(c) is { } s && s["thermosAt"] != "-" && Focused(c, s["thermosAt"].Replace(',', ' '), "Thermos"),
                    TimeSpan.FromSeconds(15)))
                c.Send("hold E 0.15");
        }, () => Is(server, "thermosOwner", I(_w.CId))), _w.Dump());
        b.Send("shaman pocket thermos 2");
        b.Send("shaman pocket drum 1");
        Assert.True(Eventually(() => State(server) is { } s && List(s, "pockets").Any(e => e.StartsWith(I(_w.BId) + ":1:", StringComparison.Ordinal))),
            _w.Dump());
        Assert.DoesNotContain(List(State(server)!, "pockets"), e => e.StartsWith(I(_w.BId) + ":2:", StringComparison.Ordinal));
        Assert.Equal(I(_w.CId), State(server)!["thermosOwner"]);
        server.Send("shaman place thermos van");
        Assert.True(Retry(() => b.Send("shaman take 1"), () => Is(server, "pockets", "-") && Is(server, "thermosOwner", "-1")), _w.Dump());

        // Pocketed again and its owner leaves the case: it drops out of his pockets into the location.
        Assert.True(Retry(() =>
        {
            server.Send("shaman tp " + I(_w.BId) + " van 1");
            b.Send("shaman pocket thermos 0");
        }, () => State(server) is { } s && s["pockets"] != "-"), _w.Dump());
        b.Send("activity " + Id + " leave");
        Assert.True(Eventually(() => Report(server) is { } r && !r.Participants.Contains(_w.BId)), _w.Dump());
        foreach (var p in new[] { server, a, c })
            Assert.True(Sees(p, s => s["pockets"] == "-" && !List(s, "hidden").Contains("thermos")), _w.Dump());

        // Driving away with one player outside is refused to the driver; with all inside the case ends so. The server
        // moves an avatar through its owner, so the drive is asked for once the server has Chechek where it sent him:
        // asked at once, it met him still in the van, where his peer had last put him, and the case ended.
        int refusals = ToastsOf(a, "shaman.toast.not_all_in_van");
        Assert.True(Retry(() =>
        {
            if (SentTo(server, _w.CId, "out") is { } outside &&
                Eventually(() => Flat(AvatarWorld.Of(server, _w.CId).Position, outside) < 1f, TimeSpan.FromSeconds(15)))
            {
                server.Send("shaman tp " + I(_w.AId) + " van 0");
                a.Send("shaman drive");
            }
        }, () => ToastsOf(a, "shaman.toast.not_all_in_van") > refusals), _w.Dump());
        Assert.Equal("0", State(server)!["outcome"]);
        Assert.True(Retry(() =>
        {
            server.Send("shaman tp " + I(_w.AId) + " van 0");
            server.Send("shaman tp " + I(_w.CId) + " van 2");
            a.Send("shaman drive");
        }, () => Is(server, "outcome", "4")), _w.Dump());
        foreach (var p in new[] { a, c })
            Assert.True(Sees(p, s => s["outcome"] == "4" && Toasts(s, "shaman.toast.drive_away") > 0), _w.Dump());
        WaitForEnd();
    }

    [Fact]
    public void In_a_possessed_case_only_the_possessed_player_is_told_his_fake_shows_to_all_and_the_vote_unmasks_him()
    {
        var server = _w.Server;
        StartMatch(1);
        var setup = Setup(server)!;
        int possessed = int.Parse(setup["possessed"], CultureInfo.InvariantCulture);
        var ids = new[] { _w.AId, _w.BId, _w.CId };
        Assert.Contains(possessed, ids);
        var him = _w.Players[Array.IndexOf(ids, possessed)];
        var others = _w.Players.Where(p => !ReferenceEquals(p, him)).ToArray();
        var otherIds = ids.Where(i => i != possessed).ToArray();

        // Told alone.
        Assert.True(Sees(him, s => s["possessed"] == "True" && Toasts(s, "shaman.toast.you_possessed") > 0), _w.Dump());
        foreach (var p in others)
            AvatarWorld.Holds(() => State(p) is { } s && s["possessed"] == "False" && Toasts(s, "shaman.toast.you_possessed") == 0,
                TimeSpan.FromSeconds(2), _w.Dump);

        // His one fake piece of evidence shows to everybody as found.
        Assert.True(Retry(() => him.Send("shaman fake"), () => State(server) is { } s && s["fake"] != "255"), _w.Dump());
        var onServer = State(server)!;
        string fake = onServer["fake"];
        foreach (var p in _w.Players)
            Assert.True(Sees(p, s => s["fake"] == fake && s["found"] == onServer["found"]), _w.Dump());

        // Everybody in the van, the case ends and the vote opens; both others name him.
        Assert.True(Retry(() =>
        {
            for (int i = 0; i < 3; i++) server.Send("shaman tp " + I(ids[i]) + " van " + I(i));
            others[0].Send("shaman drive");
        }, () => Is(server, "voting", "True")), _w.Dump());
        foreach (var p in _w.Players)
            Assert.True(Sees(p, s => s["voting"] == "True" && Toasts(s, "shaman.toast.vote") > 0), _w.Dump());
        Assert.True(Retry(() =>
        {
            foreach (var p in others) p.Send("shaman vote " + I(possessed));
        }, () => Is(server, "voting", "False")), _w.Dump());
        foreach (var p in _w.Players.Append(server))
            Assert.True(Sees(p, s => s["result"] == "1" && s["reveal"] == I(possessed)), _w.Dump());

        // Unmasked: each of the others earns the team's bonus, he nothing.
        Assert.True(Eventually(() => Report(server) is { State: "Results" or "Idle" } r && r.Rows.Length == 3), _w.Dump());
        var rows = Report(server)!.Rows;
        foreach (int other in otherIds) Assert.Equal(50, rows.Single(r => r.Id == other).Score);
        Assert.Equal(0, rows.Single(r => r.Id == possessed).Score);
    }
}
