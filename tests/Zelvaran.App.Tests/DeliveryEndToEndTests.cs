using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>A delivery server and two players, shared by a class's cases; the hub fixture's peers are started with
/// its flag.</summary>
public class DeliveryWorld : IDisposable
{
    public static readonly TimeSpan Boot = TimeSpan.FromSeconds(90);
    public const string AName = "Айдын";
    public const string BName = "Белек";

    public DeliveryWorld() : this(Array.Empty<string>()) { }

    protected DeliveryWorld(string[] options)
    {
        Server = ServerLauncher.PeerWithOptions(out int port, options);
        string address = ServerLauncher.Loopback(port);
        try
        {
            A = AppProcess.Peer(new[] { "--join", address, "--name", AName }.Concat(options).ToArray());
            B = AppProcess.Peer(new[] { "--join", address, "--name", BName }.Concat(options).ToArray());
            foreach (var p in new[] { A, B }) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Boot), Dump());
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
    public AppProcess A { get; } = null!;
    public AppProcess B { get; } = null!;
    public int AId { get; }
    public int BId { get; }
    public AppProcess[] Peers => new[] { Server, A, B };

    /// <summary>Each process's last lines, its reports but the last two left out.</summary>
    public string Dump() => string.Join("\n----- next process -----\n",
        new[] { Server, A, B }.Where(p => p != null).Select(p =>
        {
            var lines = p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).ToList();
            var reports = lines.Where(Report).TakeLast(2).ToHashSet();
            return string.Join("\n", lines.Where(l => !Report(l) || reports.Contains(l)).TakeLast(60));
        }));

    private static bool Report(string line) =>
        line.StartsWith("PEER delivery tag=", StringComparison.Ordinal) || line.StartsWith("PEER activity tag=", StringComparison.Ordinal);

    public void Dispose()
    {
        foreach (var p in new[] { B, A, Server })
            p?.Dispose();
    }
}

/// <summary>What the delivery's cases read of a peer.</summary>
internal static class DeliveryPeer
{
    public const string Id = "delivery";
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;

    public static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static Dictionary<string, string>? State(AppProcess peer)
    {
        string tag = "d" + I(Interlocked.Increment(ref _tag));
        peer.Send("delivery report " + tag);
        if (!peer.WaitForLine("PEER delivery tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER delivery tag=" + tag + " ")!);
    }

    public static bool Eventually(Func<bool> condition, TimeSpan? timeout = null) => AvatarWorld.Eventually(condition, timeout ?? Wait);

    public static bool Sees(AppProcess peer, Func<Dictionary<string, string>, bool> condition, TimeSpan? timeout = null) =>
        Eventually(() => State(peer) is { } s && condition(s), timeout);

    public static int Int(Dictionary<string, string> s, string key) => int.Parse(s[key], CultureInfo.InvariantCulture);

    public static float Float(Dictionary<string, string> s, string key) => float.Parse(s[key], CultureInfo.InvariantCulture);

    public static Vector3 Vec(string text)
    {
        var p = text.Split(',');
        return new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture),
            float.Parse(p[2], CultureInfo.InvariantCulture));
    }

    public static Vector3 Vec(Dictionary<string, string> s, string key) => Vec(s[key]);

    public static ActivityReport? Runner(AppProcess peer) => ActivityReport.Of(peer, Id);

    /// <summary>Sends a server command and waits for its answer line.</summary>
    public static bool Do(AppProcess peer, string command, string answer)
    {
        int before = peer.Lines.Count;
        peer.Send(command);
        return peer.WaitForLine(answer, TimeSpan.FromSeconds(20), before);
    }

    /// <summary>Both players join and ready, and the round runs on every peer.</summary>
    public static void Start(DeliveryWorld w)
    {
        Assert.True(Eventually(() => Runner(w.Server) is { State: "Idle" or "Lobby" }, TimeSpan.FromSeconds(90)), w.Dump());
        foreach (var p in new[] { w.A, w.B }) p.Send("activity " + Id + " join");
        Assert.True(Eventually(() => Runner(w.Server) is { } r && r.Participants.Length == 2), w.Dump());
        foreach (var p in new[] { w.A, w.B }) p.Send("activity " + Id + " ready");
        foreach (var p in w.Peers)
            Assert.True(Eventually(() => Runner(p) is { State: "Running" }, TimeSpan.FromSeconds(90)), w.Dump());
    }
}

/// <summary>The delivery expedition between processes over real UDP on a dedicated server: two players drive the
/// mountain road's van past its first gate, push it, pump its flat tyre together and see it come back with its crates
/// and both of them after it went down into a ravine; a player's route change and a flood of pull toggles change
/// nothing.</summary>
[TakesAbout(50)]
public sealed class DeliveryEndToEndTests : IClassFixture<DeliveryWorld>
{
    private const string Van = "DeliveryVan";
    private readonly DeliveryWorld _w;

    public DeliveryEndToEndTests(DeliveryWorld world) => _w = world;

    private static Dictionary<string, string>? State(AppProcess peer) => DeliveryPeer.State(peer);
    private static int Int(Dictionary<string, string> s, string key) => DeliveryPeer.Int(s, key);
    private static float Float(Dictionary<string, string> s, string key) => DeliveryPeer.Float(s, key);
    private static string I(int v) => DeliveryPeer.I(v);
    private static bool TyreDone(Dictionary<string, string> s) => s["tyre"].EndsWith("/1", StringComparison.Ordinal);

    /// <summary>The round runs on the mountain road, loaded on every peer with the van at rest at its start.</summary>
    private void Running()
    {
        if (DeliveryPeer.Runner(_w.Server) is { State: "Idle" or "Results" }) DeliveryPeer.Start(_w);
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => s["state"] == "Running" && s["loaded"] == "1" && s["scene"] == "Delivery_Mountain",
                TimeSpan.FromSeconds(90)), _w.Dump());
        // Both have arrived on the road by the van.
        foreach (var p in new[] { _w.A, _w.B })
            Assert.True(DeliveryPeer.Sees(p, s => s["me"] != "-" && Vector3.Distance(DeliveryPeer.Vec(s, "me"), DeliveryPeer.Vec(s, "van")) < 30f,
                TimeSpan.FromSeconds(90)), _w.Dump());
    }

    private void Place(int client, string where, float arg, float side = 0f) =>
        Assert.True(DeliveryPeer.Do(_w.Server, "delivery place " + I(client) + " " + where + " " +
            arg.ToString(CultureInfo.InvariantCulture) + " " + side.ToString(CultureInfo.InvariantCulture), "PEER delivery place done"), _w.Dump());

    /// <summary>Drives with the throttle below a walking van's pace (so that no stop is hard enough to break a crate)
    /// until the server has the van past the first gate and a hundred metres along the road.</summary>
    private void DriveToFirstGate()
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        bool throttle = false;
        while (DateTime.UtcNow < end)
        {
            var s = State(_w.Server);
            if (s == null) continue;
            if (Int(s, "gates") >= 1 && Int(s, "progress") >= 1) break;
            bool want = Float(s, "sspeed") < 4f;
            if (want != throttle) _w.A.Send("cardrive " + Van + " 0 " + (want ? "0.5" : "0") + " 0");
            throttle = want;
        }
        _w.A.Send("cardrive " + Van + " 0 0 0");
        Assert.True(DeliveryPeer.Sees(_w.Server, s => Int(s, "gates") >= 1 && Int(s, "progress") >= 1 && Float(s, "sspeed") < 0.5f), _w.Dump());
        _w.A.Send("cardrive " + Van + " off");
    }

    [Fact]
    public void TwoPlayersDriveThePushAndPumpTheTyreAndARavineBringsTheVanBack()
    {
        Running();
        var start = DeliveryPeer.Vec(State(_w.Server)!, "van");

        // Pushed from behind at the start, the van goes forward on every peer.
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            foreach (var (id, side) in new[] { (_w.AId, -0.7f), (_w.BId, 0.7f) }) Place(id, "behind", 3f, side);
            foreach (var p in new[] { _w.A, _w.B })
            {
                p.Send("hold H 1.5");
                p.Send("hold W 1.5");
            }
            return DeliveryPeer.Sees(_w.Server, s => Int(s, "pullers") >= 1, TimeSpan.FromSeconds(3));
        }), _w.Dump());
        Vector3 forward = DeliveryPeer.Vec(State(_w.Server)!, "fwd");
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => Vector3.Dot(DeliveryPeer.Vec(s, "van") - start, forward) > 0.5f), _w.Dump());
        foreach (var p in new[] { _w.A, _w.B }) p.Send("release");
        Assert.True(DeliveryPeer.Sees(_w.Server, s => Int(s, "pullers") == 0), _w.Dump());

        // In the van, one drives and one rides past the first gate; every peer sees the gate and the progress.
        // Each gets in at his door: the nearest free seat to a player is his.
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(_w.AId, "front", 1.3f, -1.9f);
            return DeliveryPeer.Sees(_w.A, s => s["me"] != "-" && Vector3.Distance(DeliveryPeer.Vec(s, "me"), DeliveryPeer.Vec(s, "van")) < 3f,
                TimeSpan.FromSeconds(5));
        }), _w.Dump());
        _w.A.Send("carenter " + Van);
        Assert.True(DeliveryPeer.Sees(_w.Server, s => s["seats"].Split('/')[0] == I(_w.AId)), _w.Dump());
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(_w.BId, "front", 1.3f, 1.9f);
            return DeliveryPeer.Sees(_w.B, s => s["me"] != "-" && Vector3.Distance(DeliveryPeer.Vec(s, "me"), DeliveryPeer.Vec(s, "van")) < 3f,
                TimeSpan.FromSeconds(5));
        }), _w.Dump());
        _w.B.Send("carenter " + Van);
        Assert.True(DeliveryPeer.Sees(_w.Server, s => s["seats"].Split('/').Contains(I(_w.BId))), _w.Dump());
        DriveToFirstGate();
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => Int(s, "gates") >= 1 && Int(s, "progress") >= 1 && s["secured"] == "6"), _w.Dump());
        foreach (var p in new[] { _w.A, _w.B }) p.Send("carexit " + Van);
        Assert.True(DeliveryPeer.Sees(_w.Server, s => s["seats"].Split('/').All(o => o == "-1")), _w.Dump());

        // Both pump at the flat tyre's work point until it is done, which every peer sees, with the pump put away.
        // The server puts the van on at the next gates (steering the hairpins is no test peer's job): the second counts;
        // at the third the tyre goes flat and holds it.
        Assert.True(DeliveryPeer.Do(_w.Server, "delivery vanat 31", "PEER delivery vanat done"), _w.Dump());
        Assert.True(DeliveryPeer.Sees(_w.Server, s => Int(s, "gates") == 2 && s["tyre"] == "0/0"), _w.Dump());
        var gates = State(_w.Server)!;
        Assert.True(DeliveryPeer.Do(_w.Server, "delivery vanat 53", "PEER delivery vanat done"), _w.Dump());
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => s["tyre"] == "1/0" && s["pump"] == "1"), _w.Dump());
        Assert.True(DeliveryPeer.Sees(_w.Server, s => Float(s, "sspeed") < 0.5f), _w.Dump());
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        bool worked = false;
        while (DateTime.UtcNow < end && !worked)
        {
            Place(_w.AId, "work", -0.7f);
            Place(_w.BId, "work", 0.7f);
            foreach (var p in new[] { _w.A, _w.B }) p.Send("hold E 3");
            worked = DeliveryPeer.Sees(_w.Server, s => Float(s, "road") > 0f || TyreDone(s), TimeSpan.FromSeconds(4));
        }
        Assert.True(worked, _w.Dump());
        foreach (var p in new[] { _w.A, _w.B })
            Assert.True(DeliveryPeer.Sees(p, s => Float(s, "road") > 0f || TyreDone(s)), _w.Dump());
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            foreach (var p in new[] { _w.A, _w.B }) p.Send("hold E 3");
            return DeliveryPeer.Sees(_w.Server, TyreDone, TimeSpan.FromSeconds(3));
        }, TimeSpan.FromSeconds(120)), _w.Dump());
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => TyreDone(s) && s["pump"] == "0" && Int(s, "gates") >= 3), _w.Dump());
        foreach (var p in new[] { _w.A, _w.B }) p.Send("release");

        // Over a ravine the van falls; the server brings it back onto the road upright with its six crates in the bay
        // and both players beside it, as every peer sees.
        Assert.True(DeliveryPeer.Do(_w.Server, "delivery ravine", "PEER delivery ravine "), _w.Dump());
        Assert.DoesNotContain("PEER delivery ravine none", _w.Server.Lines);
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s =>
            {
                var van = DeliveryPeer.Vec(s, "van");
                return Float(s, "up") > 0.9f && s["secured"] == "6" &&
                       s["crates"].Split(';').All(c => c != "-" && Vector3.Distance(DeliveryPeer.Vec(c), van) < 3f) &&
                       (s["me"] == "-" || Vector3.Distance(DeliveryPeer.Vec(s, "me"), van) < 10f);
            }), _w.Dump());
        var after = State(_w.Server)!;
        Assert.True(Int(after, "gates") >= Int(gates, "gates") && Int(after, "progress") >= Int(gates, "progress"), _w.Dump());
    }

    [Fact]
    public void APlayersRouteChangeAndAFloodOfPullTogglesChangeNothing()
    {
        var server = _w.Server;
        if (DeliveryPeer.Runner(server) is { State: "Running" or "Countdown" })
        {
            server.Send("activity " + DeliveryPeer.Id + " finish");
            Assert.True(DeliveryPeer.Eventually(() => DeliveryPeer.Runner(server) is { State: "Idle" or "Lobby" }, TimeSpan.FromSeconds(90)), _w.Dump());
        }
        foreach (var p in new[] { _w.A, _w.B }) p.Send("activity " + DeliveryPeer.Id + " join");
        Assert.True(DeliveryPeer.Eventually(() => DeliveryPeer.Runner(server) is { State: "Lobby" } r && r.Participants.Length == 2), _w.Dump());
        // Neither player hosts the dedicated server: each one's route change is refused, the mountain road stays.
        foreach (var (p, name) in new[] { (_w.A, DeliveryWorld.AName), (_w.B, DeliveryWorld.BName) })
        {
            p.Send("delivery cycle");
            ServerLauncher.Barrier(p, name, "route-" + name, DeliveryPeer.Wait);
        }
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => s["state"] == "Lobby" && s["route"] == "0" && s["scene"] == "Delivery_Mountain"), _w.Dump());
        foreach (var p in new[] { _w.A, _w.B }) p.Send("activity " + DeliveryPeer.Id + " ready");
        Assert.True(DeliveryPeer.Eventually(() => DeliveryPeer.Runner(server) is { State: "Countdown" or "Running" }), _w.Dump());
        Running();

        // Behind the van a flood of held and released pull requests passes its allowance, ends with a release and
        // leaves nobody pulling; the server says so once; a player's held key afterwards still pushes.
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(_w.AId, "behind", 3f);
            return DeliveryPeer.Sees(_w.A, s => Vector3.Distance(DeliveryPeer.Vec(s, "me"), DeliveryPeer.Vec(s, "van")) < 4.4f, TimeSpan.FromSeconds(5));
        }), _w.Dump());
        string flood = "Запросы тяги от #" + I(_w.AId);
        int before = server.Lines.Count(l => l.Contains(flood, StringComparison.Ordinal));
        _w.A.Send("delivery pullflood 41");
        Assert.True(DeliveryPeer.Eventually(() => server.Lines.Count(l => l.Contains(flood, StringComparison.Ordinal)) == before + 1), _w.Dump());
        ServerLauncher.Barrier(_w.A, DeliveryWorld.AName, "flood-done", DeliveryPeer.Wait);
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => Int(s, "pullers") == 0), _w.Dump());
        Assert.Equal(before + 1, server.Lines.Count(l => l.Contains(flood, StringComparison.Ordinal)));
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(_w.AId, "behind", 3f);
            _w.A.Send("hold H 1.5");
            return DeliveryPeer.Sees(server, s => Int(s, "pullers") == 1, TimeSpan.FromSeconds(3));
        }), _w.Dump());
        _w.A.Send("release");
    }
}
