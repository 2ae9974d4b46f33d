using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>One avatar as a peer reports it ("PEER avatar …").</summary>
public sealed record AvatarReport(int Id, bool Local, Vector3 Position, string Ragdoll, string Grounded, int Violations,
    int Falls, string Yaw, string Model, string Line)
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

    /// <summary>Both avatars stand, on the ground, at rest: the start of every scenario.</summary>
    public void WaitSettled()
    {
        foreach (var p in new[] { A, B }) p.Send("release");
        Assert.True(Eventually(() =>
        {
            var a = Own(A);
            var b = Own(B);
            return a.Ragdoll == "Animated" && b.Ragdoll == "Animated" && a.Grounded == "True" && b.Grounded == "True";
        }, TimeSpan.FromSeconds(15)), "the avatars do not settle\n" + Dump());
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
}
