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
    public static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    private static int _tag;

    public AvatarWorld()
    {
        Server = ServerLauncher.Peer(out int port);
        Port = port;
        try
        {
            A = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Анна");
            B = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Борис");
            Assert.True(A.WaitForLine("mode=Client connected=True scene=WorldNew", Boot), Dump());
            Assert.True(B.WaitForLine("mode=Client connected=True scene=WorldNew", Boot), Dump());
            // Every peer shows both avatars, each client its own as the local one (asked again while a loaded
            // machine keeps a peer from answering in time).
            int a = -1, b = -1;
            Assert.True(Eventually(() => Avatars(Server).Count == 2 && Avatars(A).Count == 2 && Avatars(B).Count == 2 &&
                                         (a = Own(A).Id) >= 0 && (b = Own(B).Id) >= 0, Boot), Dump());
            AId = a;
            BId = b;
            Assert.NotEqual(AId, BId);
        }
        catch
        {
            Dispose();
            throw;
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
        new[] { Server, A, B }.Where(p => p != null).Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal) &&
                                                                        !l.StartsWith("PEER avatars ", StringComparison.Ordinal)).TakeLast(120))));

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

    /// <summary>The client id of the peer's own avatar once it has spawned there, −1 when it does not in time.</summary>
    public static int OwnId(AppProcess peer, TimeSpan timeout)
    {
        int id = -1;
        Eventually(() => Avatars(peer).FirstOrDefault(a => a.Local) is { } own && (id = own.Id) >= 0, timeout);
        return id;
    }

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

    /// <summary>Asserts that the condition holds at every look for the whole time; fails at the first look that
    /// it does not. For what must not happen, and for a rest that must last.</summary>
    public static void Holds(Func<bool> condition, TimeSpan duration, Func<string> explain)
    {
        var end = DateTime.UtcNow + duration;
        do
        {
            Assert.True(condition(), explain());
        }
        while (DateTime.UtcNow < end);
    }

    /// <summary>The server moves a client's avatar to stand at the point, as the game does; waits until it stands there.</summary>
    public void Place(int clientId, Vector3 ground)
    {
        Server.Send("serverteleport " + clientId.ToString(CultureInfo.InvariantCulture) + " " + V(ground + new Vector3(0f, 1f, 0f)));
        Assert.True(Eventually(() =>
        {
            var a = Of(Server, clientId);
            return Vector2.Distance(new Vector2(a.Position.X, a.Position.Z), new Vector2(ground.X, ground.Z)) < 0.3f;
        }, TimeSpan.FromSeconds(20)), Dump());
    }

    /// <summary>Turns the peer's view to the point and waits until its view looks there and, when a name is
    /// given, its interactor has that object in focus: only then does a key press act on it.</summary>
    public void Aim(AppProcess peer, Vector3 point, string? focus = null) =>
        Assert.True(TryAim(peer, point, focus, TimeSpan.FromSeconds(20)),
            "the view does not settle on " + V(point) + (focus != null ? " (" + focus + ")" : "") + "\n" + Dump());

    /// <summary>As <see cref="Aim"/>, false when the view has not settled on it within the time.</summary>
    public bool TryAim(AppProcess peer, Vector3 point, string? focus, TimeSpan timeout)
    {
        peer.Send("aim " + V(point));
        return Eventually(() =>
        {
            string tag = "a" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
            peer.Send("aimed " + tag);
            if (!peer.WaitForLine("PEER aimed tag=" + tag + " ", TimeSpan.FromSeconds(10))) return false;
            string line = peer.Lines.Last(l => l.StartsWith("PEER aimed tag=" + tag + " ", StringComparison.Ordinal));
            return line.Contains(" on=True", StringComparison.Ordinal) &&
                   (focus == null || line.EndsWith(" focus=" + focus, StringComparison.Ordinal));
        }, timeout);
    }

    /// <summary>A point as a command's three numbers.</summary>
    public static string V(Vector3 v) =>
        string.Join(' ', new[] { v.X, v.Y, v.Z }.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture)));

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
        // Mid-walk (both a metre out, with more than half the keys' time to go) each sees the other close behind
        // where it is: the root position travels at 20 Hz with interpolation, so a walker is seen a few tenths
        // of a second late.
        Assert.True(AvatarWorld.Eventually(() => Flat(Own(_w.A).Position, a0.Position) > 1f && Flat(Own(_w.B).Position, b0.Position) > 1f, Wait),
            "A and B do not walk\n" + _w.Dump());
        var aSelf = Own(_w.A);
        var aSeenByB = Of(_w.B, _w.AId);
        Assert.True(float.Parse(aSelf.Speed, CultureInfo.InvariantCulture) > 1f, "A is no longer walking\n" + aSelf + "\n" + _w.Dump());
        Assert.True(Flat(aSeenByB.Position, aSelf.Position) < 2.5f, aSelf + "\n" + aSeenByB + "\n" + _w.Dump());
        var bSelf = Own(_w.B);
        var bSeenByA = Of(_w.A, _w.BId);
        Assert.True(float.Parse(bSelf.Speed, CultureInfo.InvariantCulture) > 1f, "B is no longer walking\n" + bSelf + "\n" + _w.Dump());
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
        // Each walked along its own view: W forwards, S backwards (yaw 0 faces +z, 90 faces +x).
        AssertAlong(legA, Forward(a0), 1f, a0, a1);
        AssertAlong(legB, Forward(b0), -1f, b0, b1);

        // Second leg: A turns about a quarter with the mouse and walks on along its new view; the path bends.
        float yaw0 = Yaw(a1);
        _w.A.Send("look 1000 0");
        Assert.True(AvatarWorld.Eventually(() => Math.Abs(Delta(Yaw(Own(_w.A)), yaw0)) > 80f, Wait),
            "the mouse does not turn A\n" + _w.Dump());
        var turned = Own(_w.A);
        _w.A.Send("hold W 1.2");
        // Settled only counts once the walk has begun.
        Assert.True(AvatarWorld.Eventually(() => Flat(Own(_w.A).Position, turned.Position) > 0.5f, Wait), "A does not walk on\n" + _w.Dump());
        _w.WaitSettled();
        var a2 = Own(_w.A);
        var leg2 = a2.Position - a1.Position;
        Assert.True(new Vector2(leg2.X, leg2.Z).Length() > 2f, "second leg " + leg2 + "\n" + _w.Dump());
        AssertAlong(leg2, Forward(turned), 1f, turned, a2);

        // At rest every peer shows each avatar where its owner has it.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var a = Own(_w.A).Position;
            var b = Own(_w.B).Position;
            return Vector3.Distance(Of(_w.B, _w.AId).Position, a) < 0.3f && Vector3.Distance(Of(_w.Server, _w.AId).Position, a) < 0.3f &&
                   Vector3.Distance(Of(_w.A, _w.BId).Position, b) < 0.3f && Vector3.Distance(Of(_w.Server, _w.BId).Position, b) < 0.3f;
        }, Wait), _w.Dump());
    }

    private static float Yaw(AvatarReport r) => float.Parse(r.Yaw, CultureInfo.InvariantCulture);

    private static Vector2 Forward(AvatarReport r)
    {
        float yaw = Yaw(r) * MathF.PI / 180f;
        return new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
    }

    /// <summary>The horizontal step points along the direction (sign 1) or against it (sign -1), within 25°.</summary>
    private void AssertAlong(Vector3 step, Vector2 direction, float sign, AvatarReport from, AvatarReport to)
    {
        var flat = Vector2.Normalize(new Vector2(step.X, step.Z));
        Assert.True(sign * Vector2.Dot(flat, direction) > 0.9f, "step " + step + " from\n" + from + "\nto\n" + to + "\n" + _w.Dump());
    }

    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    [Fact]
    public void ASprintAndAJumpAreSeenByTheOtherClientAndPassTheServersCheck()
    {
        _w.Ready();
        var start = Own(_w.A);
        int violations = Of(_w.Server, _w.AId).Violations;

        // 1.5 s of sprint (7.5 m/s) covers more than a walk (4.5 m/s) ever could in that time.
        _w.A.Send("hold LeftShift 1.5");
        _w.A.Send("hold W 1.5");
        Assert.True(AvatarWorld.Eventually(() => Flat(Own(_w.A).Position, start.Position) > 0.5f, Wait), "A does not sprint\n" + _w.Dump());
        _w.WaitSettled();
        var sprinted = Own(_w.A);
        Assert.True(Flat(sprinted.Position, start.Position) > 1.5f * 4.5f + 0.5f, start + "\n" + sprinted + "\n" + _w.Dump());

        // A jump of about 1.1 m: the owner rises, and the other client sees it rise too.
        float ground = sprinted.Position.Y;
        _w.A.Send("hold Space 0.2");
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.AId).Position.Y > ground + 0.4f, Wait), "B does not see A jump\n" + _w.Dump());
        _w.WaitSettled();
        Assert.True(Math.Abs(Own(_w.A).Position.Y - ground) < 0.2f, _w.Dump());

        // Neither is more than the server's limits allow.
        var onServer = Of(_w.Server, _w.AId);
        Assert.True(onServer.Violations == violations, "before " + violations + ", now " + onServer + "\n" + _w.Dump());
    }

    [Fact]
    public void TheOtherClientTurnsAnAvatarsModelToItsOwnersView()
    {
        _w.Ready();
        float yaw0 = Yaw(Own(_w.A));
        // 500 pixels to the left at 0.09° a pixel: 45° the other way.
        _w.A.Send("look -500 0");
        Assert.True(AvatarWorld.Eventually(() => Math.Abs(Delta(Yaw(Own(_w.A)), yaw0) + 45f) < 1f, Wait),
            "the mouse does not turn A\n" + _w.Dump());
        // The other client turns A's model to the yaw A looks at (it travels in A's snapshots).
        Assert.True(AvatarWorld.Eventually(() =>
            Math.Abs(Delta(float.Parse(Of(_w.B, _w.AId).Model, CultureInfo.InvariantCulture), Yaw(Own(_w.A)))) < 5f, Wait), _w.Dump());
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

    [Fact]
    public void AWalkingClientThatJumpsItsAvatarFarAwayIsPutBackByTheServer()
    {
        _w.Ready();
        int violations = Of(_w.Server, _w.AId).Violations;
        string warning = "[Net] Сервер: игрок клиента #" + _w.AId.ToString(CultureInfo.InvariantCulture) + " двигался быстрее допустимого — возвращаю на";
        int warnings = _w.Server.Lines.Count(l => l.Contains(warning, StringComparison.Ordinal));

        // While it walks (its position goes out 20 times a second) the client puts itself 20 m sideways at once.
        _w.A.Send("hold W 2");
        Assert.True(AvatarWorld.Eventually(() => float.Parse(Own(_w.A).Speed, CultureInfo.InvariantCulture) > 2f, Wait),
            "A does not walk\n" + _w.Dump());
        var before = Own(_w.A);
        _w.A.Send("cheat 20 0 0");
        var target = before.Position + new Vector3(20f, 0f, 0f);
        Assert.True(AvatarWorld.Eventually(() => _w.Server.Lines.Count(l => l.Contains(warning, StringComparison.Ordinal)) > warnings, Wait),
            "no correction\n" + _w.Dump());
        Assert.True(Of(_w.Server, _w.AId).Violations > violations, _w.Dump());

        // The owner is put back (walking 2 s covers 9 m at most, so far from the place it jumped to), and at
        // rest the server and the other client hold it where its owner has it, not at the far place.
        Assert.True(AvatarWorld.Eventually(() => Flat(Own(_w.A).Position, target) > 12f, Wait),
            before + "\n" + Own(_w.A) + "\n" + _w.Dump());
        _w.WaitSettled();
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var a = Own(_w.A).Position;
            return Flat(a, target) > 12f && Vector3.Distance(Of(_w.Server, _w.AId).Position, a) < 0.3f &&
                   Vector3.Distance(Of(_w.B, _w.AId).Position, a) < 0.3f;
        }, Wait), _w.Dump());
    }

    [Fact]
    public void AClientAtRestThatJumpsItsAvatarFarAwayIsPutBackByTheServer()
    {
        _w.Ready();
        // A client that has stood still for a while sends nothing; its next update must not buy it a long jump.
        // Three seconds at rest is long enough that a reach counted from the gap (even at a walk) would take
        // it the whole 20 m.
        var before = Own(_w.A);
        AvatarWorld.Holds(() => Flat(Own(_w.A).Position, before.Position) < 0.1f, TimeSpan.FromSeconds(3),
            () => "A does not stay at rest\n" + _w.Dump());
        int violations = Of(_w.Server, _w.AId).Violations;
        _w.A.Send("cheat 20 0 0");
        var target = before.Position + new Vector3(20f, 0f, 0f);
        Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.AId).Violations > violations, Wait),
            "a jump of 20 m from rest passes the server's check: " + Of(_w.Server, _w.AId) + "\n" + _w.Dump());
        // Put back: the first update after a rest is granted at most half a second's reach (5 m), nowhere near 20.
        Assert.True(AvatarWorld.Eventually(() => Flat(Own(_w.A).Position, target) > 14f, Wait),
            before + "\n" + Own(_w.A) + "\n" + _w.Dump());
        Assert.True(AvatarWorld.Eventually(() =>
            Flat(Of(_w.Server, _w.AId).Position, target) > 14f && Flat(Of(_w.B, _w.AId).Position, target) > 14f, Wait), _w.Dump());
    }

    [Fact]
    public void TheRagdollKeyAndAnImpactKnockAnAvatarDownEveryPeerSeesItAndItGetsUp()
    {
        _w.Ready();
        int falls = Of(_w.Server, _w.AId).Falls;

        // The ragdoll key on A's own machine.
        _w.A.Send("hold R 0.3");
        var sinceFirstFall = System.Diagnostics.Stopwatch.StartNew();
        AssertKnockedDownAndUp(falls + 1);

        // A client's copy of the world never decides an impact, not even on its own avatar: B's impulse on A
        // and A's on itself are dropped.
        _w.WaitSettled();
        string aId = _w.AId.ToString(CultureInfo.InvariantCulture);
        _w.B.Send("impulse 0 0 80 " + aId);
        _w.A.Send("impulse 0 0 80");
        Assert.True(_w.B.WaitForLine("PEER impulse id=" + aId, Wait), _w.Dump());
        Assert.True(_w.A.WaitForLine("PEER impulse id=" + aId, Wait), _w.Dump());
        // For a second after, A stays up at every look and the server counts no fall.
        AvatarWorld.Holds(() => Own(_w.A).Ragdoll == "Animated" && Of(_w.Server, _w.AId).Falls == falls + 1, TimeSpan.FromSeconds(1),
            () => Own(_w.A) + "\n" + _w.Dump());

        // The server counts one fall per 5 s at most, so the second one comes later than that.
        var spacing = TimeSpan.FromSeconds(Zelvaran.Player.PlayerNetworkSync.RagdollGraceSpacing + 1);
        if (sinceFirstFall.Elapsed < spacing) Thread.Sleep(spacing - sinceFirstFall.Elapsed);
        // The server's impulse of 80 N·s (above the 55 N·s threshold) is sent to the owner, which falls.
        _w.Server.Send("impulse 0 0 80 " + _w.AId.ToString(CultureInfo.InvariantCulture));
        Assert.True(_w.Server.WaitForLine("PEER impulse id=" + _w.AId.ToString(CultureInfo.InvariantCulture), Wait), _w.Dump());
        AssertKnockedDownAndUp(falls + 2);
    }

    private void AssertKnockedDownAndUp(int falls)
    {
        Assert.True(AvatarWorld.Eventually(() => Own(_w.A).Ragdoll == "Ragdoll", Wait), "A does not fall\n" + _w.Dump());
        // The other client shows it lying (its ragdoll in remote mode follows the owner's hips).
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.AId).Ragdoll == "Ragdoll", Wait), "B does not see A fall\n" + _w.Dump());
        // The owner's root follows the lying body, and the others see it there.
        Assert.True(AvatarWorld.Eventually(() => Vector3.Distance(Of(_w.B, _w.AId).Position, Own(_w.A).Position) < 1f, Wait), _w.Dump());
        // The server counts the fall from the snapshot's flag, and every client's list shows it.
        Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.AId).Falls == falls, Wait), "the server does not count the fall\n" + _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.AId).Falls == falls, Wait), _w.Dump());
        // Lying still it gets up after 1.5 to 6 s, and the others see it stand again.
        Assert.True(AvatarWorld.Eventually(() => Own(_w.A).Ragdoll == "Animated", TimeSpan.FromSeconds(12)), "A does not get up\n" + _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.AId).Ragdoll == "Animated", Wait), "B does not see A get up\n" + _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Own(_w.A).Grounded == "True", Wait), _w.Dump());
    }
}
