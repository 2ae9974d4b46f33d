using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>One avatar as a peer reports it ("PEER avatar …").</summary>
public sealed record AvatarReport(int Id, bool Local, Vector3 Position, string Ragdoll, string Grounded, string Speed,
    int Violations, int Falls, string Yaw, string Model, string Line)
{
    public static AvatarReport Parse(string line)
    {
        var v = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            if (eq > 0) v[word[..eq]] = word[(eq + 1)..];
        }
        var p = v["pos"].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new AvatarReport(
            int.Parse(v["id"], CultureInfo.InvariantCulture),
            v["local"] == "True",
            new Vector3(p[0], p[1], p[2]),
            v["ragdoll"],
            v["grounded"],
            v["speed"],
            int.TryParse(v["violations"], CultureInfo.InvariantCulture, out int violations) ? violations : -1,
            int.Parse(v["falls"], CultureInfo.InvariantCulture),
            v["yaw"],
            v["model"],
            line);
    }

    public override string ToString() => Line;
}

/// <summary>A dedicated server (the test peer in its dedicated-server start-up, batch mode) and two test-peer
/// clients in the town, shared by the tests of one class: booting three processes takes longer than a scenario.</summary>
public sealed class AvatarWorld : IDisposable
{
    /// <summary>Ports of these tests; other test runs on the machine may hold some of them.</summary>
    public const int FirstPort = 7971;
    public const int LastPort = 7979;
    public static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    private static int _tag;

    public AvatarWorld()
    {
        Server = StartServer(out int port);
        Port = port;
        try
        {
            string p = port.ToString(CultureInfo.InvariantCulture);
            A = AppProcess.Peer("--join", "127.0.0.1", "--port", p, "--name", "Анна");
            B = AppProcess.Peer("--join", "127.0.0.1", "--port", p, "--name", "Борис");
            Assert.True(A.WaitForLine("mode=Client connected=True scene=WorldNew", Boot), Dump());
            Assert.True(B.WaitForLine("mode=Client connected=True scene=WorldNew", Boot), Dump());
            // Every peer shows both avatars, each client its own as the local one.
            Assert.True(Eventually(() => Avatars(Server).Count == 2 && Avatars(A).Count == 2 && Avatars(B).Count == 2, Boot), Dump());
            AId = Own(A).Id;
            BId = Own(B).Id;
            Assert.NotEqual(AId, BId);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The first port of the range that nothing holds and the server could take; another run that
    /// probed the same port at the same moment makes this one fail to start, and the next port is tried.</summary>
    private static AppProcess StartServer(out int port)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        var failures = new List<string>();
        while (DateTime.UtcNow < end)
        {
            for (port = FirstPort; port <= LastPort; port++)
            {
                if (!IsFree(port)) continue;
                var server = AppProcess.Peer("--dedicated", "--port", port.ToString(CultureInfo.InvariantCulture));
                var started = DateTime.UtcNow;
                while (DateTime.UtcNow - started < Boot && !server.HasExited)
                {
                    if (server.LastLine("[Net] Сцена загружена: WorldNew") != null) return server;
                    if (server.LastLine("Не удалось запустить выделенный сервер") != null) break;
                    Thread.Sleep(100);
                }
                failures.Add(string.Join("\n", server.Lines.TakeLast(20)));
                server.Dispose();
            }
            Thread.Sleep(1000);
        }
        throw new InvalidOperationException("no dedicated server started on ports " + FirstPort + "–" + LastPort + "\n" +
                                            string.Join("\n-----\n", failures.TakeLast(3)));
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, port));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    public int Port { get; }
    public AppProcess Server { get; }
    public AppProcess A { get; } = null!;
    public AppProcess B { get; } = null!;
    public int AId { get; }
    public int BId { get; }

    public AppProcess[] All => new[] { Server, A, B };

    public string Dump() => string.Join("\n----- next process -----\n",
        new[] { Server, A, B }.Where(p => p != null).Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(120))));

    /// <summary>What the peer reports of every avatar it sees, asked now.</summary>
    public static List<AvatarReport> Avatars(AppProcess peer)
    {
        string tag = "t" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("avatars " + tag);
        if (!peer.WaitForLine("PEER avatars " + tag + " end", TimeSpan.FromSeconds(10))) return new List<AvatarReport>();
        string mark = "PEER avatar tag=" + tag + " ";
        return peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(AvatarReport.Parse).ToList();
    }

    public static AvatarReport Own(AppProcess peer) => Avatars(peer).Single(a => a.Local);

    public static AvatarReport Of(AppProcess peer, int id) => Avatars(peer).Single(a => a.Id == id);

    public static bool Eventually(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                if (condition()) return true;
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                // An avatar not (yet) listed: ask again.
            }
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(150);
        }
    }

    /// <summary>The start of every scenario: no key held, both avatars at rest.</summary>
    public void Ready()
    {
        foreach (var p in new[] { A, B }) p.Send("release");
        WaitSettled();
    }

    /// <summary>Both avatars stand on the ground, still (the keys they hold run out first).</summary>
    public void WaitSettled()
    {
        static bool AtRest(AvatarReport r) =>
            r.Ragdoll == "Animated" && r.Grounded == "True" && float.Parse(r.Speed, CultureInfo.InvariantCulture) < 0.05f;
        Assert.True(Eventually(() => AtRest(Own(A)) && AtRest(Own(B)), TimeSpan.FromSeconds(15)), "the avatars do not settle\n" + Dump());
    }

    public void Dispose()
    {
        foreach (var p in new[] { A, B, Server })
        {
            if (p == null) continue;
            try
            {
                p.Send("quit");
            }
            catch (Exception)
            {
                // Gone already.
            }
        }
        foreach (var p in new[] { A, B, Server }) p?.Dispose();
    }
}

/// <summary>The avatar between separate processes over real UDP: a dedicated server and two clients played with
/// queued keys and mouse moves, each seeing the other.</summary>
public partial class AvatarEndToEndTests : IClassFixture<AvatarWorld>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);
    private readonly AvatarWorld _w;

    public AvatarEndToEndTests(AvatarWorld world) => _w = world;

    private static List<AvatarReport> Avatars(AppProcess p) => AvatarWorld.Avatars(p);

    private static AvatarReport Own(AppProcess p) => AvatarWorld.Own(p);

    private static AvatarReport Of(AppProcess p, int id) => AvatarWorld.Of(p, id);

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void EveryPeerListsBothAvatarsAndEachClientOwnsOne()
    {
        var server = Avatars(_w.Server);
        Assert.Equal(new[] { _w.AId, _w.BId }.OrderBy(i => i), server.Select(a => a.Id).OrderBy(i => i));
        // A dedicated server shows nobody's avatar as its own.
        Assert.All(server, a => Assert.False(a.Local, a.Line));
        foreach (var (peer, own, other) in new[] { (_w.A, _w.AId, _w.BId), (_w.B, _w.BId, _w.AId) })
        {
            var seen = Avatars(peer);
            Assert.True(seen.Single(a => a.Id == own).Local, _w.Dump());
            Assert.False(seen.Single(a => a.Id == other).Local, _w.Dump());
        }
    }

    [Fact]
    public void TwoClientsWalkScriptedPathsAndEachSeesTheOtherFollow()
    {
        _w.Ready();
        var a0 = Own(_w.A);
        var b0 = Own(_w.B);
        int aViolations = Of(_w.Server, _w.AId).Violations;
        int bViolations = Of(_w.Server, _w.BId).Violations;

        // First leg: both walk at once, one forwards, the other backwards.
        _w.A.Send("hold W 1.6");
        _w.B.Send("hold S 1.6");
        Thread.Sleep(900);
        // Mid-walk each sees the other close behind where it is: the root position travels at 20 Hz with
        // interpolation, so a walker is seen a few tenths of a second late.
        var aSelf = Own(_w.A);
        var aSeenByB = Of(_w.B, _w.AId);
        Assert.True(Flat(aSelf.Position, a0.Position) > 1f, "A does not walk\n" + aSelf + "\n" + _w.Dump());
        Assert.True(Flat(aSeenByB.Position, aSelf.Position) < 2.5f, aSelf + "\n" + aSeenByB + "\n" + _w.Dump());
        var bSelf = Own(_w.B);
        var bSeenByA = Of(_w.A, _w.BId);
        Assert.True(Flat(bSelf.Position, b0.Position) > 1f, "B does not walk\n" + bSelf + "\n" + _w.Dump());
        Assert.True(Flat(bSeenByA.Position, bSelf.Position) < 2.5f, bSelf + "\n" + bSeenByA + "\n" + _w.Dump());
        _w.WaitSettled();

        var a1 = Own(_w.A);
        var b1 = Own(_w.B);
        var legA = a1.Position - a0.Position;
        var legB = b1.Position - b0.Position;
        // 1.6 s at walking speed (4.5 m/s) after the start-up; never faster than the check allows.
        foreach (var (leg, who, violations) in new[] { (legA, a1, aViolations), (legB, b1, bViolations) })
        {
            float d = new Vector2(leg.X, leg.Z).Length();
            Assert.InRange(d, 3f, 1.6f * 7.5f * 1.2f + 0.5f);
            // An honest walk never trips the server's movement check.
            var onServer = Of(_w.Server, who.Id);
            Assert.True(onServer.Violations == violations, "before " + violations + ", now " + onServer + "\n" + _w.Dump());
        }
        // Forwards and backwards from the same view yaw: the two legs point apart.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(legA.X, legA.Z)), Vector2.Normalize(new Vector2(legB.X, legB.Z))) < -0.8f,
            "legs " + legA + " and " + legB + "\n" + _w.Dump());

        // Second leg: A turns about a quarter with the mouse and walks on; the path bends.
        float yaw0 = float.Parse(a1.Yaw, CultureInfo.InvariantCulture);
        _w.A.Send("look 1000 0");
        Assert.True(AvatarWorld.Eventually(() =>
            Math.Abs(Delta(float.Parse(Own(_w.A).Yaw, CultureInfo.InvariantCulture), yaw0)) > 45f, Wait), "the mouse does not turn A\n" + _w.Dump());
        _w.A.Send("hold W 1.2");
        Thread.Sleep(1300);
        _w.WaitSettled();
        var a2 = Own(_w.A);
        var leg2 = a2.Position - a1.Position;
        float cos = Vector2.Dot(Vector2.Normalize(new Vector2(legA.X, legA.Z)), Vector2.Normalize(new Vector2(leg2.X, leg2.Z)));
        Assert.True(new Vector2(leg2.X, leg2.Z).Length() > 2f && cos < 0.7f, "second leg " + leg2 + " after " + legA + "\n" + _w.Dump());

        // At rest every peer shows each avatar where its owner has it.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var a = Own(_w.A).Position;
            var b = Own(_w.B).Position;
            return Vector3.Distance(Of(_w.B, _w.AId).Position, a) < 0.3f && Vector3.Distance(Of(_w.Server, _w.AId).Position, a) < 0.3f &&
                   Vector3.Distance(Of(_w.A, _w.BId).Position, b) < 0.3f && Vector3.Distance(Of(_w.Server, _w.BId).Position, b) < 0.3f;
        }, Wait), _w.Dump());
    }

    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    [Fact]
    public void AClientThatFallsBelowTheWorldIsRescuedBackUp()
    {
        _w.Ready();
        var before = Own(_w.A);
        int violations = Of(_w.Server, _w.AId).Violations;

        // Straight down under the rescue height (-90 m): falling is never limited, so the server accepts it.
        _w.A.Send("teleport ~ -100 ~");
        Assert.True(_w.A.WaitForLine("[Player] Провалился ниже мира (", Wait), _w.Dump());
        // The server brings it back to where it last stood safely, and every peer sees it there.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var self = Own(_w.A);
            return self.Position.Y > before.Position.Y - 1f && Flat(self.Position, before.Position) < 3f;
        }, Wait), before + "\n" + Own(_w.A) + "\n" + _w.Dump());
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var a = Own(_w.A).Position;
            return Vector3.Distance(Of(_w.Server, _w.AId).Position, a) < 0.5f && Vector3.Distance(Of(_w.B, _w.AId).Position, a) < 0.5f;
        }, Wait), _w.Dump());
        _w.WaitSettled();
        // The rise of 100 m at once was the server's own teleport, expected by its check: no violation.
        var after = Of(_w.Server, _w.AId);
        Assert.True(after.Violations == violations, "before " + violations + ", now " + after + "\n" + _w.Dump());
    }
}
