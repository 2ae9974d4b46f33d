using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>Seats, shoves and shared props between separate processes over real UDP: a dedicated server and two
/// clients in the town, the clients played with queued keys, the server moving their avatars as the game does.</summary>
public sealed class SeatsAndShovesEndToEndTests : IClassFixture<AvatarWorld>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private const string Bench = "Bench_Square_0";
    private static int _tag;
    private readonly AvatarWorld _w;

    public SeatsAndShovesEndToEndTests(AvatarWorld world) => _w = world;

    private static string Tag(string prefix) => prefix + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string> Fields(string line) =>
        line.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);

    private static Vector3 Point(string text)
    {
        var p = text.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>Who sits on each seat of the bench as the peer sees it (-1 for nobody).</summary>
    private static int OccupantOf(AppProcess peer, string area, int seat)
    {
        string tag = Tag("s");
        peer.Send("seats " + tag);
        if (!peer.WaitForLine("PEER seats " + tag + " end", TimeSpan.FromSeconds(10))) throw new InvalidOperationException("no seats report");
        string mark = "PEER seat tag=" + tag + " ";
        var line = peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(Fields)
            .FirstOrDefault(v => v["area"] == area && v["seat"] == seat.ToString(CultureInfo.InvariantCulture));
        return line == null ? -1 : int.Parse(line["occupant"], CultureInfo.InvariantCulture);
    }

    private sealed record Spot(Vector3 Pad, Vector3 Sit, Vector3 Exit);

    private static Spot SpotOf(AppProcess peer, string area, int seat)
    {
        string tag = Tag("q");
        peer.Send("seatspots " + tag + " " + area);
        Assert.True(peer.WaitForLine("PEER seatspots " + tag + " end", TimeSpan.FromSeconds(10)));
        string mark = "PEER seatspot tag=" + tag + " ";
        var v = peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(Fields)
            .Single(f => f["seat"] == seat.ToString(CultureInfo.InvariantCulture));
        return new Spot(Point(v["pad"]), Point(v["sit"]), Point(v["exit"]));
    }

    private static void Press(AppProcess peer, string key)
    {
        peer.Send("key " + key + " down");
        Thread.Sleep(150);
        peer.Send("key " + key + " up");
    }

    private static Vector3 Ground(Vector3 p) => new(p.X, 0f, p.Z);

    [Fact]
    public void B_sits_A_cannot_take_his_seat_by_hand_or_by_asking_and_B_teleported_away_loses_it()
    {
        _w.Ready();
        var spot = SpotOf(_w.Server, Bench, 1);
        _w.Place(_w.BId, Ground(spot.Exit));
        _w.B.Send("aim " + AvatarWorld.V(spot.Pad));
        Thread.Sleep(300);
        Press(_w.B, "E");
        Assert.True(AvatarWorld.Eventually(() => OccupantOf(_w.Server, Bench, 1) == _w.BId && OccupantOf(_w.A, Bench, 1) == _w.BId, Wait),
            _w.Dump());
        // Seated, his avatar is where the seat puts it.
        Assert.True(AvatarWorld.Eventually(() =>
            Vector2.Distance(new Vector2(AvatarWorld.Of(_w.Server, _w.BId).Position.X, AvatarWorld.Of(_w.Server, _w.BId).Position.Z),
                new Vector2(spot.Sit.X, spot.Sit.Z)) < 0.5f, Wait), _w.Dump());

        // A, where B stood up from, reaches for the same seat with his hand, then asks the server for it outright.
        _w.Place(_w.AId, Ground(spot.Exit));
        _w.A.Send("aim " + AvatarWorld.V(spot.Pad));
        Thread.Sleep(300);
        Press(_w.A, "E");
        _w.A.Send("sit " + Bench + " 1");
        Assert.True(_w.A.WaitForLine("PEER sit sent", Wait), _w.Dump());
        AvatarWorld.Holds(() => OccupantOf(_w.Server, Bench, 1) == _w.BId, TimeSpan.FromSeconds(1.5), _w.Dump);

        // The server moves B 3 m off: the seat is free again within about a second, for everybody.
        var away = Ground(spot.Exit) + new Vector3(3f, 0f, 0f);
        _w.Server.Send("serverteleport " + _w.BId.ToString(CultureInfo.InvariantCulture) + " " + AvatarWorld.V(away + Vector3.UnitY));
        Assert.True(_w.Server.WaitForLine("PEER serverteleport " + _w.BId.ToString(CultureInfo.InvariantCulture), Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => OccupantOf(_w.Server, Bench, 1) == -1, TimeSpan.FromSeconds(2.5)), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => OccupantOf(_w.B, Bench, 1) == -1 && OccupantOf(_w.A, Bench, 1) == -1, Wait), _w.Dump());
        // Standing again, he walks where he was put.
        Assert.True(AvatarWorld.Eventually(() =>
            Vector2.Distance(new Vector2(AvatarWorld.Own(_w.B).Position.X, AvatarWorld.Own(_w.B).Position.Z), new Vector2(away.X, away.Z)) < 0.5f,
            Wait), _w.Dump());
    }
    private sealed record PropSeen(string Name, Vector3 Position, int Owner, int Carriers, bool Held);

    private static List<PropSeen> Props(AppProcess peer, string prefix)
    {
        string tag = Tag("p");
        peer.Send("props " + tag + " " + prefix);
        if (!peer.WaitForLine("PEER props " + tag + " end", TimeSpan.FromSeconds(10))) throw new InvalidOperationException("no props report");
        string mark = "PEER prop tag=" + tag + " ";
        return peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(Fields).Select(v =>
            new PropSeen(v["name"], Point(v["pos"]), int.Parse(v["owner"], CultureInfo.InvariantCulture),
                int.Parse(v["carriers"], CultureInfo.InvariantCulture), v["held"] == "True")).ToList();
    }

    private static PropSeen Prop(AppProcess peer, string name) => Props(peer, name).Single(p => p.Name == name);

    /// <summary>Whether B's own avatar staggers at some look in the next second (a stagger lasts half of one).</summary>
    private bool BStaggers()
    {
        string first = Tag("g");
        for (int i = 0; i < 12; i++)
        {
            _w.B.Send("stagger " + first + "_" + i.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(80);
        }
        Assert.True(_w.B.WaitForLine("PEER stagger tag=" + first + "_11", Wait), _w.Dump());
        return _w.B.Lines.Any(l => l.StartsWith("PEER stagger tag=" + first + "_", StringComparison.Ordinal) && l.EndsWith("now=True", StringComparison.Ordinal));
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_shove_staggers_B_a_sprinting_shove_throws_him_down_and_a_clients_shove_moves_a_crate_on_the_server()
    {
        _w.Ready();
        var aGround = new Vector3(15f, 0f, -15f);
        var bGround = new Vector3(15f, 0f, -14f);
        _w.Place(_w.AId, aGround);
        _w.Place(_w.BId, bGround);
        _w.A.Send("aim " + AvatarWorld.V(bGround + new Vector3(0f, 1.2f, 0f)));
        Thread.Sleep(300);

        // A plain shove: B staggers back on his feet.
        Press(_w.A, "F");
        Assert.True(BStaggers(), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Flat(AvatarWorld.Own(_w.B).Position, bGround) > 0.3f, Wait), _w.Dump());
        Assert.Equal("Animated", AvatarWorld.Own(_w.B).Ragdoll);

        // Put in front of A again; A shoves with the sprint key held: B falls, for everybody.
        _w.WaitSettled();
        _w.Place(_w.BId, bGround);
        _w.A.Send("aim " + AvatarWorld.V(bGround + new Vector3(0f, 1.2f, 0f)));
        Thread.Sleep(300);
        _w.A.Send("key LeftShift down");
        Press(_w.A, "F");
        _w.A.Send("key LeftShift up");
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Own(_w.B).Ragdoll != "Animated", Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(_w.A, _w.BId).Ragdoll != "Animated", Wait), _w.Dump());

        // One of the crates by the southern gate: the server moves it for A's shove, and B sees it moved.
        var crate = Props(_w.Server, "WoodenCrate").Where(c => MathF.Abs(c.Position.Z + 275f) < 1f).OrderBy(c => c.Name).First();
        _w.Place(_w.AId, new Vector3(crate.Position.X, 0f, crate.Position.Z + 1.2f));
        _w.A.Send("aim " + AvatarWorld.V(crate.Position + new Vector3(0f, 0.2f, 0f)));
        Thread.Sleep(300);
        Press(_w.A, "F");
        Assert.True(AvatarWorld.Eventually(() => Flat(Prop(_w.Server, crate.Name).Position, crate.Position) > 0.2f, Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Flat(Prop(_w.B, crate.Name).Position, crate.Position) > 0.2f, Wait), _w.Dump());
        Assert.Equal(-1, Prop(_w.Server, crate.Name).Owner);
    }
}
