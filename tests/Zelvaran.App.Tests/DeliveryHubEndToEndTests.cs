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
    private readonly DeliveryHubWorld _w;

    public DeliveryHubEndToEndTests(DeliveryHubWorld world) => _w = world;

    private static Dictionary<string, string>? State(AppProcess peer) => DeliveryPeer.State(peer);
    private static int Int(Dictionary<string, string> s, string key) => DeliveryPeer.Int(s, key);
    private static string I(int v) => DeliveryPeer.I(v);
    private static Vector3 Crate(Dictionary<string, string> s, int i) => DeliveryPeer.Vec(s["crates"].Split(';')[i]);

    private void Place(int client, string where, float arg, float side = 0f) =>
        Assert.True(DeliveryPeer.Do(_w.Server, "delivery place " + I(client) + " " + where + " " +
            arg.ToString(CultureInfo.InvariantCulture) + " " + side.ToString(CultureInfo.InvariantCulture), "PEER delivery place done"), _w.Dump());

    /// <summary>Beside the crate, the own hand takes it (asked again until this peer holds it).</summary>
    private void Grab(AppProcess peer, int client, int crate)
    {
        Place(client, "crate", crate);
        Assert.True(DeliveryPeer.Eventually(() =>
        {
            peer.Send("delivery grab " + I(crate));
            return DeliveryPeer.Sees(peer, s => Int(s, "held") == crate, TimeSpan.FromSeconds(3));
        }), _w.Dump());
    }

    /// <summary>In the zone the held crate is set down, and the server counts it delivered.</summary>
    private void Unload(AppProcess peer, int client, string where, float arg, int delivered)
    {
        Place(client, where, arg);
        Assert.True(DeliveryPeer.Sees(peer, s => Int(s, "held") >= 0 && DeliveryPeer.Vec(s, "me").Z < 111f), _w.Dump());
        Assert.True(DeliveryPeer.Do(peer, "delivery drop", "PEER delivery drop done"), _w.Dump());
        Assert.True(DeliveryPeer.Sees(_w.Server, s => Int(s, "delivered") >= delivered), _w.Dump());
    }

    [Fact]
    public void OneLoadsHisCrateTheOtherPullsTheVanByRopeAndBothUnloadIntoTheZoneForOneScore()
    {
        DeliveryPeer.Start(_w);
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Sees(p, s => s["scene"] == "-" && s["van"] != "-" && s["crates"].Split(';').Length == 2 &&
                                                  Int(s, "delivered") == 0), _w.Dump());

        // A carries crate 0 to the van's back and loads it with F: it sits secured in the bay on every peer.
        Grab(_w.A, _w.AId, 0);
        Place(_w.AId, "behind", 3.2f);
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
        Place(_w.BId, "front", 5f);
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
        Grab(_w.A, _w.AId, 0);
        Unload(_w.A, _w.AId, "behind", 5.5f, 1);
        Grab(_w.B, _w.BId, 1);
        Unload(_w.B, _w.BId, "zone", 0f, 2);

        // One score on both: every peer's results rank the two players alike, above nothing.
        foreach (var p in _w.Peers)
            Assert.True(DeliveryPeer.Eventually(() => DeliveryPeer.Runner(p) is { State: "Results" or "Idle" } r &&
                r.Rows.Length == 2 && r.Rows[0].Score > 0 && r.Rows[0].Score == r.Rows[1].Score &&
                r.Rows.Select(x => x.Id).OrderBy(x => x).SequenceEqual(new[] { _w.AId, _w.BId }.OrderBy(x => x))), _w.Dump());
        Assert.Contains(_w.Server.Lines, l => l.Contains("delivery: довезли 2 из 2, разбито 0", StringComparison.Ordinal));
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
