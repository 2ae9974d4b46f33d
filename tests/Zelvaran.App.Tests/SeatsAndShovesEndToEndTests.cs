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
        _w.Aim(_w.B, spot.Pad);
        Press(_w.B, "E");
        Assert.True(AvatarWorld.Eventually(() => OccupantOf(_w.Server, Bench, 1) == _w.BId && OccupantOf(_w.A, Bench, 1) == _w.BId, Wait),
            _w.Dump());
        // Seated, his avatar is where the seat puts it.
        Assert.True(AvatarWorld.Eventually(() =>
            Vector2.Distance(new Vector2(AvatarWorld.Of(_w.Server, _w.BId).Position.X, AvatarWorld.Of(_w.Server, _w.BId).Position.Z),
                new Vector2(spot.Sit.X, spot.Sit.Z)) < 0.5f, Wait), _w.Dump());

        // A, where B stood up from, reaches for the same seat with his hand, then asks the server for it outright.
        _w.Place(_w.AId, Ground(spot.Exit));
        _w.Aim(_w.A, spot.Pad);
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
        _w.Aim(_w.A, bGround + new Vector3(0f, 1.2f, 0f));

        // A plain shove: B staggers back on his feet.
        Press(_w.A, "F");
        Assert.True(BStaggers(), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Flat(AvatarWorld.Own(_w.B).Position, bGround) > 0.3f, Wait), _w.Dump());
        Assert.Equal("Animated", AvatarWorld.Own(_w.B).Ragdoll);

        // Put in front of A again; A shoves with the sprint key held: B falls, for everybody.
        _w.WaitSettled();
        _w.Place(_w.BId, bGround);
        _w.Aim(_w.A, bGround + new Vector3(0f, 1.2f, 0f));
        _w.A.Send("key LeftShift down");
        Press(_w.A, "F");
        _w.A.Send("key LeftShift up");
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Own(_w.B).Ragdoll != "Animated", Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(_w.A, _w.BId).Ragdoll != "Animated", Wait), _w.Dump());

        // One of the crates by the southern gate: the server moves it for A's shove, and B sees it moved.
        var crate = Props(_w.Server, "WoodenCrate").Where(c => MathF.Abs(c.Position.Z + 275f) < 1f).OrderBy(c => c.Name).First();
        _w.Place(_w.AId, new Vector3(crate.Position.X, 0f, crate.Position.Z + 1.2f));
        _w.Aim(_w.A, crate.Position + new Vector3(0f, 0.2f, 0f));
        Press(_w.A, "F");
        Assert.True(AvatarWorld.Eventually(() => Flat(Prop(_w.Server, crate.Name).Position, crate.Position) > 0.2f, Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Flat(Prop(_w.B, crate.Name).Position, crate.Position) > 0.2f, Wait), _w.Dump());
        Assert.Equal(-1, Prop(_w.Server, crate.Name).Owner);
    }
    private sealed record FighterSeen(string State, bool Out);

    private static FighterSeen FighterOf(AppProcess peer, int id)
    {
        string tag = Tag("f");
        peer.Send("fighters " + tag);
        if (!peer.WaitForLine("PEER fighters " + tag + " end", TimeSpan.FromSeconds(10))) throw new InvalidOperationException("no fighters report");
        string mark = "PEER fighter tag=" + tag + " ";
        var v = peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(Fields)
            .Single(f => f["id"] == id.ToString(CultureInfo.InvariantCulture));
        return new FighterSeen(v["state"], v["out"] == "True");
    }

    /// <summary>Both fighters up again (one killed in another case lies 15 s) and both avatars at rest.</summary>
    private void BothUp()
    {
        Assert.True(AvatarWorld.Eventually(() => FighterOf(_w.Server, _w.AId).State == "Fine" && FighterOf(_w.Server, _w.BId).State == "Fine",
            TimeSpan.FromSeconds(30)), _w.Dump());
        _w.Ready();
    }

    /// <summary>The player steps up to a free beer on the kiosk's counter (z −36) and takes it in his hand; gives
    /// the bottle and where he stands.</summary>
    private (PropSeen Bottle, Vector3 Stand) TakeKioskBeer(AppProcess peer, int id, bool last)
    {
        var free = Props(_w.Server, "BeerBottle").Where(b => b.Owner == -1 && MathF.Abs(b.Position.Z + 36f) < 0.5f)
            .OrderBy(b => b.Name).ToList();
        var bottle = last ? free[^1] : free[0];
        var stand = new Vector3(bottle.Position.X, 0f, -34.7f);
        _w.Place(id, stand);
        _w.Aim(peer, bottle.Position, bottle.Name);
        Press(peer, "E");
        Assert.True(AvatarWorld.Eventually(() => Prop(peer, bottle.Name).Held && Prop(_w.Server, bottle.Name).Owner == id, Wait), _w.Dump());
        return (bottle, stand);
    }

    [Fact]
    public void Both_carry_the_sofa_a_lock_ends_both_carries_and_a_killed_holders_bottle_goes_back_to_the_server()
    {
        BothUp();
        var sofa = Props(_w.Server, "Sofa_").Single();
        // Side by side along its long north face, each aiming at his own end of the seat.
        var aEnd = sofa.Position + new Vector3(-0.6f, 0.2f, 0.3f);
        var bEnd = sofa.Position + new Vector3(0.6f, 0.2f, 0.3f);
        _w.Place(_w.AId, new Vector3(aEnd.X, 0f, sofa.Position.Z + 1.2f));
        _w.Place(_w.BId, new Vector3(bEnd.X, 0f, sofa.Position.Z + 1.2f));
        _w.Aim(_w.A, aEnd, sofa.Name);
        _w.Aim(_w.B, bEnd, sofa.Name);
        int logged = _w.Server.Lines.Count;
        Press(_w.A, "E");
        Press(_w.B, "E");
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.A, sofa.Name).Held && Prop(_w.B, sofa.Name).Held, Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.Server, sofa.Name).Carriers == 2, Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => _w.Server.Lines.Skip(logged).Any(l => l.Contains("взялся за " + sofa.Name + ", несут: 2", StringComparison.Ordinal)),
            Wait), _w.Dump());
        // Nobody owns a shared prop: the server moves it for both hands.
        Assert.Equal(-1, Prop(_w.Server, sofa.Name).Owner);

        // The server locks it: both hands let go.
        _w.Server.Send("lock " + sofa.Name + " on");
        Assert.True(_w.Server.WaitForLine("PEER lock on", Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => !Prop(_w.A, sofa.Name).Held && !Prop(_w.B, sofa.Name).Held, Wait), _w.Dump());
        Assert.Equal(0, Prop(_w.Server, sofa.Name).Carriers);
        _w.Server.Send("lock " + sofa.Name + " off");
        Assert.True(_w.Server.WaitForLine("PEER lock off", Wait), _w.Dump());

        // B holds a beer at the kiosk; A, with a knife, stabs him dead: the bottle is the server's again.
        var (bottle, bStand) = TakeKioskBeer(_w.B, _w.BId, last: true);
        _w.Server.Send("giveknife " + _w.AId.ToString(CultureInfo.InvariantCulture));
        Assert.True(_w.Server.WaitForLine("PEER giveknife ok", Wait), _w.Dump());
        var aStand = bStand + new Vector3(0f, 0f, 1.2f);
        _w.Place(_w.AId, aStand);
        Press(_w.A, "Q");
        Assert.True(AvatarWorld.Eventually(() => FighterOf(_w.Server, _w.AId).Out && FighterOf(_w.A, _w.AId).Out, Wait), _w.Dump());
        for (int i = 0; i < 4 && FighterOf(_w.Server, _w.BId).State != "Dead"; i++)
        {
            // A stab pushes him back: he is put before A again.
            if (Flat(AvatarWorld.Of(_w.Server, _w.BId).Position, bStand) > 0.3f) _w.Place(_w.BId, bStand);
            _w.Aim(_w.A, bStand + new Vector3(0f, 1.5f, 0f));
            _w.A.Send("punch");
            Thread.Sleep(900);
        }
        Assert.True(AvatarWorld.Eventually(() => FighterOf(_w.Server, _w.BId).State == "Dead", Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.Server, bottle.Name).Owner == -1 && !Prop(_w.B, bottle.Name).Held, Wait), _w.Dump());
        _w.A.Send("key Q down");
        Thread.Sleep(150);
        _w.A.Send("key Q up");
        Assert.True(AvatarWorld.Eventually(() => !FighterOf(_w.Server, _w.AId).Out, Wait), _w.Dump());
    }
    [Fact]
    public void A_release_pose_50_m_from_the_owner_is_pulled_back_near_his_avatar()
    {
        BothUp();
        var (bottle, stand) = TakeKioskBeer(_w.A, _w.AId, last: false);

        // A modified client hands the bottle back 50 m off, out in the square.
        var far = stand + new Vector3(0f, 1f, 50f);
        _w.A.Send("releaseat " + bottle.Name + " " + AvatarWorld.V(far));
        Assert.True(_w.A.WaitForLine("PEER releaseat sent", Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.Server, bottle.Name).Owner == -1, Wait), _w.Dump());
        // Within the reach of a hand and the slack of a pose (4 m + 2 m) of his avatar, on the server and for B.
        var avatar = AvatarWorld.Of(_w.Server, _w.AId).Position;
        Assert.InRange(Vector3.Distance(Prop(_w.Server, bottle.Name).Position, avatar), 0f, 6.5f);
        Assert.True(AvatarWorld.Eventually(() => Vector3.Distance(Prop(_w.B, bottle.Name).Position, avatar) < 6.5f, Wait), _w.Dump());
        AvatarWorld.Holds(() => Vector3.Distance(Prop(_w.Server, bottle.Name).Position, far) > 40f, TimeSpan.FromSeconds(1), _w.Dump);
        if (Prop(_w.A, bottle.Name).Held) Press(_w.A, "E");
        Assert.True(AvatarWorld.Eventually(() => !Prop(_w.A, bottle.Name).Held, Wait), _w.Dump());
    }
}
