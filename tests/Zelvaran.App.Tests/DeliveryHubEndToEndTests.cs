using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>A delivery server and two players whose town plays the delivery in hub mode on the depot yard.</summary>
public sealed class DeliveryHubWorld : DeliveryWorld
{
    public DeliveryHubWorld() : base(new[] { "--delivery-hub" }) { }
}

/// <summary>The delivery's hub mode between processes over real UDP on a dedicated server: one player loads the crate
/// he carries into the van, the other pulls the van towards himself on a rope that every peer draws, both carry a
/// crate into the recipient's zone, and the one team score stands for both.</summary>
public sealed class DeliveryHubEndToEndTests : IClassFixture<DeliveryHubWorld>
{
    private const string Van = "DeliveryHubVan";
    private const int SideDoorIndex = 2;
    // The middle of the fixture's recipient zone, at the yard's level.
    private static readonly Vector3 Zone = new(247.5f, 0f, 114f);
    private readonly DeliveryHubWorld _w;

    public DeliveryHubEndToEndTests(DeliveryHubWorld world) => _w = world;

    private static Dictionary<string, string>? State(AppProcess peer) => DeliveryPeer.State(peer);
    private static int Int(Dictionary<string, string> s, string key) => DeliveryPeer.Int(s, key);
    private static string I(int v) => DeliveryPeer.I(v);
    private static Vector3 Crate(Dictionary<string, string> s, int i) => DeliveryPeer.Vec(s["crates"].Split(';')[i]);

    private void Place(int client, string where, float arg, float side = 0f) =>
        Assert.True(DeliveryPeer.Do(_w.Server, "delivery place " + I(client) + " " + where + " " +
            arg.ToString(CultureInfo.InvariantCulture) + " " + side.ToString(CultureInfo.InvariantCulture), "PEER delivery place done"), _w.Dump());

    /// <summary>Beside the crate and turned towards where he will carry it (a turn with a crate in hand swings it out
    /// of reach), the own hand takes it, asked again until this peer holds it.</summary>
    private void Grab(AppProcess peer, int client, int crate, Vector3 towards)
    {
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(client, "crate", crate);
            return DeliveryPeer.Sees(peer, s => Horizontal(DeliveryPeer.Vec(s, "me") - Crate(s, crate)) < 2f, TimeSpan.FromSeconds(5));
        }), _w.Dump());
        var me = DeliveryPeer.Vec(State(peer)!, "me");
        peer.Send("aim " + V(new Vector3(towards.X, me.Y + 1.5f, towards.Z)));
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            peer.Send("delivery grab " + I(crate));
            return DeliveryPeer.Sees(peer, s => Int(s, "held") == crate, TimeSpan.FromSeconds(3));
        }), _w.Dump());
    }

    /// <summary>Walks the peer's player with the crate in his hands to the point, as a player does: a few steps at a
    /// time (forwards, or backwards facing where he came from), until he stands within a metre of it still holding
    /// the crate.</summary>
    private void CarryTo(AppProcess peer, int client, int crate, Func<Vector3> target, bool backwards = false, Func<bool>? arrived = null)
    {
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            var s = State(peer);
            if (s == null) return false;
            var me = DeliveryPeer.Vec(s, "me");
            // Knocked out of his hands on the way (caught on a door frame, a bump under load): he goes back to it,
            // picks it up turned towards the target and carries it on forwards, unless it fell where it was going.
            if (Int(s, "held") < 0)
            {
                if (arrived?.Invoke() == true) return true;
                Grab(peer, client, crate, target());
                backwards = false;
                return false;
            }
            var to = target();
            if (Horizontal(to - me) < 1f) return true;
            if (!backwards) peer.Send("aim " + V(new Vector3(to.X, me.Y + 1.5f, to.Z)));
            peer.Send("hold " + (backwards ? "S " : "W ") + (Horizontal(to - me) > 3f ? "0.5" : "0.2"));
            Thread.Sleep(300);
            return false;
        }), _w.Dump());
        peer.Send("release");
    }

    /// <summary>In the zone the held crate is set down, and the server counts it delivered.</summary>
    private void Unload(AppProcess peer, int client, int crate, Func<Vector3> target, int delivered, bool backwards = false)
    {
        bool Counted() => State(_w.Server) is { } s && Int(s, "delivered") >= delivered;
        CarryTo(peer, client, crate, target, backwards, Counted);
        // Set down, or already fallen into the zone on the last step and counted there.
        if (!Counted()) Assert.True(DeliveryPeer.Do(peer, "delivery drop", "PEER delivery drop "), _w.Dump());
        Assert.True(DeliveryPeer.Sees(_w.Server, s => Int(s, "delivered") >= delivered), _w.Dump());
    }

    /// <summary>A point that far behind the van as the server has it now.</summary>
    private Vector3 BehindVan(float distance)
    {
        var s = State(_w.Server)!;
        return DeliveryPeer.Vec(s, "van") - DeliveryPeer.Vec(s, "fwd") * distance;
    }

    private static string V(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0:0.00} {1:0.00} {2:0.00}", v.X, v.Y, v.Z);

    [Fact]
    public void OneLoadsHisCrateTheOtherPullsTheVanByRopeAndBothUnloadIntoTheZoneForOneScore()
    {
        DeliveryPeer.Start(_w);
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => s["scene"] == "-" && s["van"] != "-" && s["crates"].Split(';').Length == 2 &&
                                                  Int(s, "delivered") == 0), _w.Dump());

        // A carries crate 0 to the van's back and loads it with F: it sits secured in the bay on every peer.
        Grab(_w.A, _w.AId, 0, BehindVan(3.4f));
        CarryTo(_w.A, _w.AId, 0, () => BehindVan(3.4f));
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            _w.A.Send("hold F 0.2");
            return DeliveryPeer.Sees(_w.Server, s => Int(s, "secured") == 1, TimeSpan.FromSeconds(3));
        }), _w.Dump());
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => Int(s, "secured") == 1 && Vector3.Distance(Crate(s, 0), DeliveryPeer.Vec(s, "van")) < 2.5f), _w.Dump());
        Assert.True(DeliveryPeer.Sees(_w.A, s => Int(s, "held") == -1), _w.Dump());

        // B, 5 m before the van, holds H: a rope runs from the van to him on every peer and the van comes his way.
        var start = DeliveryPeer.Vec(State(_w.Server)!, "van");
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(_w.BId, "front", 5f);
            return DeliveryPeer.Sees(_w.B, s => Horizontal(DeliveryPeer.Vec(s, "me") - start) is > 4f and < 6f, TimeSpan.FromSeconds(5));
        }), _w.Dump());
        var b = DeliveryPeer.Vec(State(_w.B)!, "me");
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            _w.B.Send("hold H 2");
            return DeliveryPeer.Sees(_w.Server, s => Int(s, "pullers") == 1, TimeSpan.FromSeconds(3));
        }), _w.Dump());
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Eventually(() =>
            {
                _w.B.Send("hold H 2");
                return DeliveryPeer.Sees(p, s => Int(s, "pullers") == 1 && (p == _w.Server || Int(s, "ropes") == 1), TimeSpan.FromSeconds(3));
            }), _w.Dump());
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Eventually(() =>
            {
                _w.B.Send("hold H 2");
                return DeliveryPeer.Sees(p, s => Horizontal(b - DeliveryPeer.Vec(s, "van")) < Horizontal(b - start) - 0.5f, TimeSpan.FromSeconds(3));
            }), _w.Dump());
        _w.B.Send("release");
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => Int(s, "pullers") == 0 && Int(s, "ropes") == 0), _w.Dump());

        // K releases the crate; A takes it out of the bay and sets it down in the zone behind the van; B carries
        // crate 1 into the zone from where it lay. The last one ends the round.
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            _w.A.Send("hold K 0.2");
            return DeliveryPeer.Sees(_w.Server, s => Int(s, "secured") == 0, TimeSpan.FromSeconds(3));
        }), _w.Dump());
        // A opens the side door from beside the van behind it, out of its swing, and waits until it stands open
        // (a toggle from too far or within the door's cooldown is refused: he asks again while it stays shut). Then he
        // reaches in from the doorway, takes the crate and backs away into the zone by the van's right side; B carries
        // crate 1 in from where it lay.
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(_w.AId, "front", -1.9f, 1.8f);
            return DeliveryPeer.Sees(_w.A, s => Horizontal(DeliveryPeer.Vec(s, "me") - DeliveryPeer.Vec(State(_w.Server)!, "van")) < 3f,
                TimeSpan.FromSeconds(5));
        }), _w.Dump());
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            if (State(_w.Server) is not { } s) return false;
            if (SideDoor(s) == 0f) _w.A.Send("cardoor " + Van + " " + I(SideDoorIndex));
            return DeliveryPeer.Sees(_w.Server, t => MathF.Abs(SideDoor(t)) >= 69.5f, TimeSpan.FromSeconds(3));
        }), _w.Dump());
        var vanNow = State(_w.Server)!;
        var vanAt = DeliveryPeer.Vec(vanNow, "van");
        var crateAt = Crate(vanNow, 0);
        float along = Vector3.Dot(crateAt - vanAt, DeliveryPeer.Vec(vanNow, "fwd"));
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            Place(_w.AId, "front", along, 1.8f);
            return DeliveryPeer.Sees(_w.A, s => Horizontal(DeliveryPeer.Vec(s, "me") - crateAt) < 2.5f, TimeSpan.FromSeconds(5));
        }), _w.Dump());
        var me = DeliveryPeer.Vec(State(_w.A)!, "me");
        _w.A.Send("aim " + V(new Vector3(crateAt.X, me.Y + 1.5f, crateAt.Z)));
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            _w.A.Send("delivery grab 0");
            return DeliveryPeer.Sees(_w.A, s => Int(s, "held") == 0, TimeSpan.FromSeconds(3));
        }), _w.Dump());
        var outside = me + new Vector3(3.8f, 0f, 0f);
        Unload(_w.A, _w.AId, 0, () => outside, 1, backwards: true);
        Grab(_w.B, _w.BId, 1, Zone);
        Unload(_w.B, _w.BId, 1, () => Zone + new Vector3(0.8f, 0f, 0f), 2);

        // One score on both: every peer's results rank the two players alike, above nothing.
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Eventually(() => DeliveryPeer.Runner(p) is { State: "Results" or "Idle" } r &&
                r.Rows.Length == 2 && r.Rows[0].Score > 0 && r.Rows[0].Score == r.Rows[1].Score &&
                r.Rows.Select(x => x.Id).OrderBy(x => x).SequenceEqual(new[] { _w.AId, _w.BId }.OrderBy(x => x))), _w.Dump());
        Assert.Contains(_w.Server.Lines, l => l.Contains("delivery: довезли 2 из 2, разбито 0", StringComparison.Ordinal));
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>The angle the van's side door stands at on that peer.</summary>
    private static float SideDoor(Dictionary<string, string> s) =>
        float.Parse(s["doors"].Split('/')[SideDoorIndex], CultureInfo.InvariantCulture);
}
