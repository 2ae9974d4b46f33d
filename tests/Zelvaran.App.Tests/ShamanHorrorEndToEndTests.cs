using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>A dedicated server that plays every case in horror, two players and one who comes later, shared by the
/// horror cases; the match is started once by whichever case comes first.</summary>
public sealed class ShamanHorrorWorld : IDisposable
{
    public static readonly TimeSpan Boot = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly object _gate = new();
    private bool _started;

    public ShamanHorrorWorld()
    {
        Server = ServerLauncher.Peer(out int port);
        Address = ServerLauncher.Loopback(port);
        try
        {
            A = AppProcess.Peer("--join", Address, "--name", "Айдын");
            B = AppProcess.Peer("--join", Address, "--name", "Белек");
            Late = AppProcess.Peer("--name", "Долаана");
            foreach (var p in Players) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Boot), Dump());
            AId = AvatarWorld.OwnId(A, Boot);
            BId = AvatarWorld.OwnId(B, Boot);
            Assert.True(AId >= 0 && BId >= 0, Dump());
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
    public AppProcess Late { get; } = null!;
    public int AId { get; }
    public int BId { get; }
    public bool LateJoined { get; set; }

    public AppProcess[] Players => new[] { A, B };

    /// <summary>The server and both players.</summary>
    public AppProcess[] Peers => new[] { Server, A, B };

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Horror forced on the server, both players through the bureau's door, ready, and at the location; then
    /// both stand in the van bay and the spirit is held at the far end of the location.</summary>
    public void EnsureCase()
    {
        lock (_gate)
        {
            if (_started) return;
            Server.Send("horror force on");
            Assert.True(Server.WaitForLine("PEER horror force=True", Wait), Dump());
            Assert.True(Eventually(() => ActivityReport.Of(Server, "shamans") is { State: "Idle" or "Lobby" }), Dump());
            var ids = new[] { AId, BId };
            Assert.True(Retry(() =>
            {
                var r = ActivityReport.Of(Server, "shamans");
                for (int i = 0; i < 2; i++)
                    if (r == null || !r.Participants.Contains(ids[i])) Players[i].Send("shaman door");
            }, () => ActivityReport.Of(Server, "shamans") is { } r && ids.All(r.Participants.Contains)), Dump());
            Assert.True(Retry(() =>
            {
                var r = ActivityReport.Of(Server, "shamans");
                if (r is not { State: "Lobby" }) return;
                for (int i = 0; i < 2; i++) Players[i].Send("activity shamans ready");
            }, () => ActivityReport.Of(Server, "shamans") is { State: "Countdown" or "Running" }), Dump());
            // Every peer has the running horror case with its location's doors all open.
            foreach (var p in Peers)
                Assert.True(Eventually(() => Horror(p) is { } s && s["active"] == "True" && s["shown"] == "1111" && s["leaves"] == "1111"), Dump());
            Server.Send("horror hold 0 0.05 -70");
            Assert.True(Server.WaitForLine("PEER horror hold=", Wait), Dump());
            InBay(AId);
            InBay(BId);
            _started = true;
        }
    }

    /// <summary>Stands the player beside the van inside the bay, out of the spirit's reach.</summary>
    public void InBay(int id) => Tp(id, (id == AId ? "-3" : "3") + " 0.2 1");

    /// <summary>The server stands the player at a point of the van's space; waits until it has done so.</summary>
    public void Tp(int id, string local)
    {
        int before = Server.Lines.Count(l => l.StartsWith("PEER horror tp=", StringComparison.Ordinal));
        Server.Send("horror tp " + I(id) + " " + local);
        Assert.True(Eventually(() => Server.Lines.Count(l => l.StartsWith("PEER horror tp=", StringComparison.Ordinal)) > before), Dump());
    }

    private static int _tag;

    public static Dictionary<string, string>? Horror(AppProcess peer)
    {
        string tag = "x" + I(Interlocked.Increment(ref _tag));
        peer.Send("horror state " + tag);
        if (!peer.WaitForLine("PEER horror tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER horror tag=" + tag + " ")!);
    }

    public static bool Eventually(Func<bool> condition, TimeSpan? timeout = null) => AvatarWorld.Eventually(condition, timeout ?? Wait);

    /// <summary>Sends again every few seconds (a request sent before the client is ready is dropped) until it shows.</summary>
    public static bool Retry(Action send, Func<bool> seen)
    {
        var end = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < end)
        {
            send();
            if (Eventually(seen, TimeSpan.FromSeconds(5))) return true;
        }
        return false;
    }

    public string Dump() => string.Join("\n----- next process -----\n",
        new[] { Server, A, B, Late }.Where(p => p != null).Select(p =>
            string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(80))));

    public void Dispose()
    {
        foreach (var p in new[] { Late, B, A, Server })
            p?.Dispose();
    }
}

/// <summary>The horror mode's shelter doors between processes over real UDP, with horror forced on a dedicated server:
/// every peer, the server too, shows the door mask the server publishes and agrees on the threat and the spirit; a hunt
/// shuts the free doors and an occupied one once its doorway is clear; a request from 4.5 m or for an outer door in a
/// hunt changes nothing; a flood of door requests is cut and logged once; a player crouching in the porch's corner in a
/// hunt is told he is hidden; a latecomer sees the phase.</summary>
public sealed class ShamanHorrorEndToEndTests : IClassFixture<ShamanHorrorWorld>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>How long a case's hunt lasts in the server's time: it holds until the phase is frozen, however slow the peers.</summary>
    private const string HuntSeconds = "600";

    private readonly ShamanHorrorWorld _w;

    public ShamanHorrorEndToEndTests(ShamanHorrorWorld world) => _w = world;

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string>? Horror(AppProcess p) => ShamanHorrorWorld.Horror(p);

    private static bool Eventually(Func<bool> c, TimeSpan? t = null) => ShamanHorrorWorld.Eventually(c, t);

    private static uint Mask(Dictionary<string, string> s) => uint.Parse(s["doors"], NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>Every peer shows the four doors so (by index, "1" open), and their leaves stand there.</summary>
    private void AllShow(string doors)
    {
        foreach (var p in _w.Peers)
            Assert.True(Eventually(() => Horror(p) is { } s && s["shown"] == doors && s["leaves"] == "1111"
                                         && (Mask(s) & 0xFu) == Convert.ToUInt32(new string(doors.Reverse().ToArray()), 2)), _w.Dump());
    }

    private void Threat(int threat)
    {
        foreach (var p in _w.Peers)
            Assert.True(Eventually(() => Horror(p) is { } s && s["threat"] == I(threat)), _w.Dump());
    }

    private void Tp(int id, string local) => _w.Tp(id, local);

    private void Send(AppProcess peer, string command, string answer)
    {
        int before = peer.Lines.Count(l => l.StartsWith(answer, StringComparison.Ordinal));
        peer.Send(command);
        Assert.True(Eventually(() => peer.Lines.Count(l => l.StartsWith(answer, StringComparison.Ordinal)) > before), _w.Dump());
    }

    /// <summary>What the door offers on the peer: "PEER horror prompt index=… can=… text=…".</summary>
    private static string? Prompt(AppProcess peer, int door)
    {
        int before = peer.Lines.Count(l => l.StartsWith("PEER horror prompt index=", StringComparison.Ordinal));
        peer.Send("horror prompt " + I(door));
        if (!Eventually(() => peer.Lines.Count(l => l.StartsWith("PEER horror prompt index=", StringComparison.Ordinal)) > before, TimeSpan.FromSeconds(10)))
            return null;
        return peer.Lines.Last(l => l.StartsWith("PEER horror prompt index=", StringComparison.Ordinal));
    }

    private static System.Numerics.Vector3 Point(string s)
    {
        var p = s.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new System.Numerics.Vector3(p[0], p[1], p[2]);
    }

    [Fact]
    public void A_hunt_shuts_the_doors_the_players_may_toggle_an_inner_one_near_it_and_a_flood_is_cut()
    {
        _w.EnsureCase();
        var (server, a) = (_w.Server, _w.A);
        Send(server, "horror freeze off", "PEER horror freeze=False");
        server.Send("horror calm");
        Threat(0);
        AllShow("1111");

        // B stands in the outer doorway on the van's right as the hunt begins: the three free doors shut at once, his once he is in.
        // The hunt outlasts every wait below (its own 24 s of server time may pass before a loaded peer shows the doors).
        Tp(_w.BId, "4 0.2 -5");
        server.Send("horror hunt " + HuntSeconds);
        Threat(2);
        AllShow("0100");
        AvatarWorld.Holds(() => Horror(server) is { } s && s["shown"] == "0100", TimeSpan.FromSeconds(1.5), _w.Dump);
        _w.InBay(_w.BId);
        AllShow("0000");
        // From here the phase holds while the requests are served.
        Send(server, "horror freeze on", "PEER horror freeze=True");
        // The spirit is where the server holds it, on every peer, within a step.
        var spirit = Point(Horror(server)!["spirit"]);
        foreach (var p in _w.Players)
            Assert.True(Eventually(() => Horror(p) is { } s && System.Numerics.Vector3.Distance(Point(s["spirit"]), spirit) < 1f), _w.Dump());

        // From 4.5 m the inner door on the left does not move; an outer door does not open in a hunt, and says why.
        Tp(_w.AId, "-2.6 0.2 -8");
        a.Send("horror door 2");
        AvatarWorld.Holds(() => Horror(server) is { } s && s["shown"] == "0000", TimeSpan.FromSeconds(2), _w.Dump);
        Tp(_w.AId, "-3 0.2 -5");
        // The client has bound the location it shows: the outer door refuses and says it is barred.
        Assert.True(Eventually(() => Prompt(a, 0) is { } line && line.Contains(" can=False ", StringComparison.Ordinal)
                                     && (line.Contains("заперта", StringComparison.Ordinal) || line.Contains("barred", StringComparison.Ordinal))), _w.Dump());
        a.Send("horror door 0");
        AvatarWorld.Holds(() => Horror(server) is { } s && s["shown"] == "0000", TimeSpan.FromSeconds(2), _w.Dump);
        // A metre before it, the inner door on the left opens for him, on every peer.
        Tp(_w.AId, "-2.6 0.2 -4.5");
        Assert.True(Eventually(() => Prompt(a, 2) is { } line && line.Contains(" can=True ", StringComparison.Ordinal)), _w.Dump());
        Assert.True(ShamanHorrorWorld.Retry(() => a.Send("horror door 2"), () => Horror(server) is { } s && s["shown"] == "0010"), _w.Dump());
        AllShow("0010");

        // Forty requests at the inner door on the right in one frame: a few are served, the rest dropped with one line.
        Tp(_w.AId, "2.6 0.2 -4.5");
        int flips = int.Parse(Horror(server)!["flips"], CultureInfo.InvariantCulture);
        a.Send("horror door 3 40");
        Assert.True(server.WaitForLine("запросы игрока #" + I(_w.AId) + " идут слишком часто, лишние отброшены.", Wait), _w.Dump());
        Assert.True(Eventually(() => int.Parse(Horror(server)!["flips"], CultureInfo.InvariantCulture) > flips), _w.Dump());
        AvatarWorld.Holds(() => int.Parse(Horror(server)!["flips"], CultureInfo.InvariantCulture) - flips <= 12, TimeSpan.FromSeconds(2), _w.Dump);
        // Whatever the flood left, every peer shows the server's mask.
        var last = Horror(server)!;
        foreach (var p in _w.Players) Assert.True(Eventually(() => Horror(p) is { } s && s["shown"] == last["shown"] && s["doors"] == last["doors"]), _w.Dump());

        // The hunt's end opens every door again.
        _w.InBay(_w.AId);
        Send(server, "horror freeze off", "PEER horror freeze=False");
        server.Send("horror calm");
        Threat(0);
        AllShow("1111");
    }

    [Fact]
    public void A_player_crouching_in_the_porchs_corner_in_a_hunt_is_hidden_and_a_latecomer_sees_the_hunt()
    {
        _w.EnsureCase();
        var (server, b, late) = (_w.Server, _w.B, _w.Late);
        Send(server, "horror freeze off", "PEER horror freeze=False");
        server.Send("horror calm");
        Threat(0);
        Tp(_w.BId, "-3.55 0.2 -6.05");
        b.Send("key C down");
        server.Send("horror hunt " + HuntSeconds);
        Threat(2);
        Assert.True(Eventually(() => Horror(b) is { } s && s["toasts"].Split(',').Contains("shaman.horror.hidden")), _w.Dump());
        b.Send("key C up");
        Send(server, "horror freeze on", "PEER horror freeze=True");

        // The latecomer, no participant, receives the phase and the doors with the investigation.
        if (!_w.LateJoined)
        {
            late.Send("connect " + _w.Address);
            Assert.True(late.WaitForLine(ServerLauncher.ClientReady, ShamanHorrorWorld.Boot), _w.Dump());
            _w.LateJoined = true;
        }
        var now = Horror(server)!;
        Assert.True(Eventually(() => Horror(late) is { } s && s["active"] == "True" && s["threat"] == "2" && s["doors"] == now["doors"]), _w.Dump());

        _w.InBay(_w.BId);
        Send(server, "horror freeze off", "PEER horror freeze=False");
        server.Send("horror calm");
        Threat(0);
        Assert.True(Eventually(() => Horror(late) is { } s && s["threat"] == "0"), _w.Dump());
    }
}
