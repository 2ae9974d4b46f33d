using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>One car as a peer reports it ("PEER car …").</summary>
public sealed record CarReport(Vector3 Position, Vector3 Velocity, float Up, int Owner, int[] Occupants, int Local,
    bool Kinematic, float Steer, int Doors, float ServerSpeed, bool Authority, bool TransformAuthority, Vector3[] Seats, string Line)
{
    private static Vector3 V(string s)
    {
        var p = s.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    public static CarReport Parse(string line)
    {
        var v = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            if (eq > 0) v[word[..eq]] = word[(eq + 1)..];
        }
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        return new CarReport(V(v["pos"]), V(v["vel"]), F(v["up"]), int.Parse(v["owner"], CultureInfo.InvariantCulture),
            v["occ"].Split('/').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(),
            int.Parse(v["local"], CultureInfo.InvariantCulture), v["kin"] == "True", F(v["steer"]),
            int.Parse(v["doors"], CultureInfo.InvariantCulture), F(v["sspeed"]), v["auth"] == "True", v["ntauth"] == "True", v["seats"].Split(';').Select(V).ToArray(), line);
    }

    public override string ToString() => Line;
}

/// <summary>The town's cars between separate processes over real UDP: a dedicated server and two clients take a
/// sedan, drive it, get out, open its doors and knock each other over, and a third of their calls is hostile.</summary>
[TakesAbout(70)]
public sealed class CarEndToEndTests : IClassFixture<AvatarWorld>
{
    private const string Sedan = "Car_Sedan_1";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private static int _tag;
    private readonly AvatarWorld _w;

    public CarEndToEndTests(AvatarWorld world) => _w = world;

    private static CarReport? Car(AppProcess peer, string name = Sedan)
    {
        string tag = "c" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("car " + tag + " " + name);
        string mark = "PEER car tag=" + tag + " ";
        if (!peer.WaitForLine(mark, TimeSpan.FromSeconds(10))) return null;
        var line = peer.Lines.Last(l => l.StartsWith(mark, StringComparison.Ordinal));
        return line.EndsWith(" none", StringComparison.Ordinal) ? null : CarReport.Parse(line);
    }

    private bool Eventually(Func<CarReport, bool> condition, AppProcess? peer = null, string name = Sedan) =>
        AvatarWorld.Eventually(() => Car(peer ?? _w.Server, name) is { } c && condition(c), Wait);

    private string Dump(string what) => what + "\nserver: " + Car(_w.Server) + "\nA: " + Car(_w.A) + "\nB: " + Car(_w.B) + "\n" + _w.Dump();

    /// <summary>Stands a client beside a seat of the parked car (outside its door) and has it get in.</summary>
    private void GetIn(AppProcess peer, int clientId, int seat)
    {
        var car = Car(_w.Server)!;
        var at = car.Seats[seat];
        // The car's right: from the driver's seat to the front passenger's.
        var across = car.Seats[1] - car.Seats[0];
        var right = Vector3.Normalize(new Vector3(across.X, 0f, across.Z));
        var outward = seat % 2 == 0 ? -right : right;
        _w.Place(clientId, new Vector3(at.X, 0f, at.Z) + outward * 1.6f);
        peer.Send("carenter " + Sedan);
        Assert.True(Eventually(c => c.Occupants[seat] == clientId), Dump("no seat " + seat + " for #" + clientId));
    }

    private void ParkAt(Vector3 at, float yaw = 0f)
    {
        // Whatever an earlier case left held, nobody drives a reset car.
        foreach (var peer in _w.All) peer.Send("cardrive " + Sedan + " off");
        _w.Server.Send("carreset " + Sedan + " " + AvatarWorld.V(at) + " " + yaw.ToString(CultureInfo.InvariantCulture));
        Assert.True(Eventually(c => Vector3.Distance(c.Position, at) < 0.5f && c.Occupants.All(o => o == -1) && c.Owner == -1),
            Dump("no reset"));
        Assert.True(Eventually(c => c.Velocity.Length() < 0.05f), Dump("does not settle"));
    }

    /// <summary>Where the peer's copy of the car stands once it has stopped: two reports in a row at rest and
    /// within a centimetre of each other.</summary>
    private Vector3 Settled(AppProcess peer)
    {
        Vector3? last = null;
        Vector3 rest = default;
        Assert.True(AvatarWorld.Eventually(() =>
        {
            if (Car(peer) is not { } c || c.Velocity.Length() >= 0.02f)
            {
                last = null;
                return false;
            }
            bool still = last is { } l && Vector3.Distance(l, c.Position) < 0.01f;
            last = rest = c.Position;
            return still;
        }, Wait), Dump("the car does not come to rest"));
        return rest;
    }

    /// <summary>Has the server put a client's avatar on the ground there and waits until it stands still, on its
    /// own peer and where the server has it (it drops from the height it was put at).</summary>
    private void Stand(AppProcess peer, int clientId, Vector3 ground)
    {
        _w.Place(clientId, ground);
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var own = AvatarWorld.Own(peer);
            var seen = AvatarWorld.Of(_w.Server, clientId);
            return own.Grounded == "True" && float.Parse(own.Speed, CultureInfo.InvariantCulture) < 0.05f &&
                   Vector3.Distance(own.Position, seen.Position) < 0.1f;
        }, Wait), Dump("#" + clientId + " does not stand still"));
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Two_players_take_a_sedan_drive_it_get_out_and_lose_it_and_every_peer_sees_the_same_car()
    {
        _w.Ready();
        // The avenue's straight, facing east: nothing but road ahead.
        var bay = new Vector3(-35f, 0.5f, 205f);
        ParkAt(bay, 90f);

        // A takes the wheel and owns the car; B sits beside him.
        GetIn(_w.A, _w.AId, 0);
        Assert.True(Eventually(c => c.Owner == _w.AId && c.Kinematic), Dump("the server's copy does not follow A"));
        Assert.True(Eventually(c => c.Local == 0 && !c.Kinematic, _w.A), Dump("A does not drive"));
        GetIn(_w.B, _w.BId, 1);
        Assert.Equal(_w.AId, Car(_w.Server)!.Owner);
        // Exactly one peer simulates the car, the one whose transform sends its pose.
        foreach (var (peer, simulates) in new[] { (_w.Server, false), (_w.A, true), (_w.B, false) })
        {
            var seen = Car(peer)!;
            Assert.True(seen.Authority == simulates && seen.TransformAuthority == simulates && seen.Kinematic != simulates, seen.Line);
        }

        // B's avatar sits in its seat on every peer.
        foreach (var peer in _w.All)
            Assert.True(AvatarWorld.Eventually(() => Car(peer) is { } c && Flat(AvatarWorld.Of(peer, _w.BId).Position, c.Seats[1]) < 0.6f, Wait),
                Dump("B is not in his seat on a peer"));

        // A drives east and stops; every copy comes to rest where A's did.
        // Braking is judged by where the car comes to rest, so it goes a fixed way first, whatever the load.
        _w.A.Send("cardrive " + Sedan + " 0 0.6 0");
        Assert.True(Eventually(c => c.Velocity.X > 4f && Flat(c.Position, bay) > 6f, _w.A), Dump("A's car does not drive"));
        Assert.True(Eventually(c => c.ServerSpeed > 3f), Dump("the server does not see it move"));
        _w.A.Send("cardrive " + Sedan + " 0 0 1");
        var rest = Settled(_w.A);
        Assert.True(Flat(rest, bay) > 6f, Dump("it rolled back to the bay: " + rest));
        Assert.True(Eventually(c => Vector3.Distance(c.Position, rest) < 0.1f), Dump("the server's copy is elsewhere"));
        Assert.True(Eventually(c => Vector3.Distance(c.Position, rest) < 0.1f, _w.B), Dump("B's copy is elsewhere"));

        // B gets out; A gets out at speed and the car rolls on from his speed onto its parking brake.
        _w.B.Send("carexit " + Sedan);
        Assert.True(Eventually(c => c.Occupants[1] == -1), Dump("B stays in"));
        _w.A.Send("cardrive " + Sedan + " 0 0.6 0");
        // Fast enough that the coast from the throttle's release to the server's hand-over, a second or more under
        // load, leaves it well above a standstill.
        Assert.True(Eventually(c => c.Velocity.X > 7f, _w.A), Dump("A's car does not drive again"));
        _w.A.Send("cardrive " + Sedan + " off");
        _w.A.Send("carexit " + Sedan);
        Assert.True(Eventually(c => c.Owner == -1 && c.Occupants[0] == -1 && !c.Kinematic), Dump("A does not hand the car back"));
        var handedBack = Car(_w.Server)!;
        Assert.True(handedBack.Velocity.X > 1f, "the car stopped dead: " + handedBack);
        Assert.True(Eventually(c => c.Velocity.Length() < 0.05f), Dump("the empty car rolls on"));
        // No tyre stops a car harder than gravity could: from the speed it was handed back at, it rolls at least
        // half the way that would take.
        float leastRoll = 0.5f * handedBack.Velocity.LengthSquared() / (2f * 9.81f);
        Assert.True(Flat(Car(_w.Server)!.Position, handedBack.Position) > leastRoll, Dump("it did not roll on from A's speed: " + handedBack));

        // A, teleported 10 m off a standing car, loses his seat at the leash's fourth check.
        ParkAt(bay, 90f);
        GetIn(_w.A, _w.AId, 0);
        var seat0 = Car(_w.Server)!.Seats[0];
        _w.Server.Send("serverteleport " + _w.AId.ToString(CultureInfo.InvariantCulture) + " " +
                       AvatarWorld.V(new Vector3(seat0.X, 1f, seat0.Z + 10f)));
        Assert.True(Eventually(c => c.Occupants[0] == -1 && c.Owner == -1), Dump("the leash does not free the seat"));

        // A third player who drops out while driving: the car stays where he took it, the server's, its seat free.
        ParkAt(bay, 90f);
        using (var c = AppProcess.Peer("--join", ServerLauncher.Loopback(_w.Port), "--name", "Вова"))
        {
            Assert.True(c.WaitForLine("mode=Client connected=True scene=WorldNew", AvatarWorld.Boot), _w.Dump());
            int cId = AvatarWorld.OwnId(c, AvatarWorld.Boot);
            Assert.True(cId >= 0, "C has no avatar");
            GetIn(c, cId, 0);
            c.Send("cardrive " + Sedan + " 0 0.5 0");
            Assert.True(Eventually(r => r.ServerSpeed > 3f && Flat(r.Position, bay) > 4f), Dump("C does not drive"));
            c.Kill();
            Assert.True(Eventually(r => r.Owner == -1 && r.Occupants[0] == -1 && !r.Kinematic), Dump("the car is not handed back"));
            Assert.True(Eventually(r => r.Velocity.Length() < 0.05f), Dump("the car does not come to rest"));
            Assert.True(Flat(Car(_w.Server)!.Position, bay) > 4f, Dump("it went back to the bay"));
        }
    }

    [Fact]
    public void A_moving_car_knocks_a_player_down_a_door_opens_and_refuses_to_close_into_him_and_hostile_calls_change_nothing()
    {
        _w.Ready();
        var bay = new Vector3(-34f, 0.5f, -30f);
        ParkAt(bay);

        // The empty car, which the server drives, at about 10 m/s into B standing 12 m ahead: B falls on every peer.
        _w.Place(_w.BId, bay + new Vector3(0f, -0.5f, 12f));
        int falls = AvatarWorld.Of(_w.Server, _w.BId).Falls;
        _w.Server.Send("cardrive " + Sedan + " 0 1 0");
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(_w.Server, _w.BId).Falls > falls, Wait), Dump("B is not knocked down"));
        var knocked = DateTime.UtcNow;
        _w.Server.Send("cardrive " + Sedan + " 0 0 1");
        Assert.True(_w.Server.Lines.Any(l => l.Contains("[Vehicle] " + Sedan + ": сбил", StringComparison.Ordinal)), Dump("no knock logged"));
        foreach (var peer in new[] { _w.A, _w.B })
            Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(peer, _w.BId).Ragdoll == "Ragdoll", Wait), Dump("a peer does not see B fall"));
        _w.Server.Send("cardrive " + Sedan + " off");

        // A opens the rear left door; with B standing in its way, closing it is refused.
        ParkAt(bay);
        var car = Car(_w.Server)!;
        _w.Place(_w.AId, car.Position + new Vector3(-2.6f, -0.5f, -0.6f));
        _w.A.Send("cardoor " + Sedan + " 2");
        foreach (var peer in _w.All) Assert.True(Eventually(c => c.Doors == 4, peer), Dump("the door does not open everywhere"));
        Stand(_w.B, _w.BId, car.Position + new Vector3(-1.45f, -0.5f, -0.55f));
        _w.A.Send("cardoor " + Sedan + " 2");
        AvatarWorld.Holds(() => Car(_w.Server)!.Doors == 4, TimeSpan.FromSeconds(2), () => Dump("the door closed into B"));
        Stand(_w.B, _w.BId, car.Position + new Vector3(6f, -0.5f, 0f));
        _w.A.Send("cardoor " + Sedan + " 2");
        Assert.True(Eventually(c => c.Doors == 0), Dump("the door does not close once B has gone"));

        // A drives the sedan at about 10 m/s into B standing 14 m ahead. On A's machine B's avatar stops the car
        // dead, and the server sees it next at rest against him: it judges the knock by the speed the car came in
        // with, and B falls on every peer.
        // (The server counts at most one fall of a player in five seconds.)
        _w.Ready();
        ParkAt(bay);
        GetIn(_w.A, _w.AId, 0);
        _w.Place(_w.BId, bay + new Vector3(0f, -0.5f, 14f));
        Assert.True(AvatarWorld.Eventually(() => DateTime.UtcNow - knocked > TimeSpan.FromSeconds(6), Wait));
        falls = AvatarWorld.Of(_w.Server, _w.BId).Falls;
        int knocks = _w.Server.Lines.Count(l => l.Contains("[Vehicle] " + Sedan + ": сбил", StringComparison.Ordinal));
        _w.A.Send("cardrive " + Sedan + " 0 1 0");
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(_w.Server, _w.BId).Falls > falls, Wait), Dump("B is not knocked down by A's car"));
        _w.A.Send("cardrive " + Sedan + " 0 0 1");
        Assert.True(_w.Server.Lines.Count(l => l.Contains("[Vehicle] " + Sedan + ": сбил", StringComparison.Ordinal)) > knocks, Dump("no knock logged"));
        foreach (var peer in new[] { _w.A, _w.B })
            Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(peer, _w.BId).Ragdoll == "Ragdoll", Wait), Dump("a peer does not see B fall"));
        _w.A.Send("cardrive " + Sedan + " off");
        _w.A.Send("carexit " + Sedan);
        Assert.True(Eventually(c => c.Occupants[0] == -1 && c.Owner == -1), Dump("A does not get out"));

        // Hostile exits, a flood and a steering of infinity: the car stays where it is, whole, at rest.
        foreach (var (offset, speed) in new[] { ("NaN 0 0", "0 0 0"), ("1000 0 0", "0 0 0"), ("0 0 0", "0 0 900") })
        {
            GetIn(_w.A, _w.AId, 0);
            var before = Car(_w.Server)!.Position;
            var o = offset.Split(' ').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            string pose = string.Join(' ', new[] { before.X + o[0], before.Y + o[1], before.Z + o[2] }
                .Select(f => f.ToString(CultureInfo.InvariantCulture)));
            _w.A.Send("carsteer " + Sedan + " Infinity");
            _w.A.Send("carexitraw " + Sedan + " " + pose + " " + speed);
            Assert.True(Eventually(c => c.Owner == -1 && c.Occupants[0] == -1), Dump("a hostile exit kept the seat"));
            var after = Car(_w.Server)!;
            Assert.True(float.IsFinite(after.Position.X) && float.IsFinite(after.Steer) && MathF.Abs(after.Steer) <= 60f, Dump("broken by " + offset));
            if (speed == "0 0 0")
                Assert.True(Vector3.Distance(after.Position, before) < 2f * 26f * 0.5f + 2.5f, Dump("moved by " + offset));
            else Assert.True(after.Velocity.Length() <= 52.5f, Dump("sped by " + speed));
            ParkAt(bay);
        }
        _w.Place(_w.AId, bay + new Vector3(-3f, -0.5f, 0f));
        int enters = _w.Server.Lines.Count(l => l.Contains(Sedan + ": #" + _w.AId.ToString(CultureInfo.InvariantCulture) + " сел", StringComparison.Ordinal));
        _w.A.Send("carflood " + Sedan + " 30");
        // A chat line of A's own back through the server: every request of the flood before it has been handled.
        ServerLauncher.Barrier(_w.A, "Анна", "after-flood", Wait);
        int flooded = _w.Server.Lines.Count(l => l.Contains(Sedan + ": #" + _w.AId.ToString(CultureInfo.InvariantCulture) + " сел", StringComparison.Ordinal));
        Assert.InRange(flooded - enters, 1, 3);
        Assert.True(_w.Server.Lines.Any(l => l.Contains("слишком часто", StringComparison.Ordinal)), Dump("the flood is not logged"));
        Assert.False(_w.Server.HasExited || _w.A.HasExited || _w.B.HasExited, _w.Dump());
    }

    private static (bool Playing, int Wave, int Horns, int Heard)? Radio(AppProcess peer)
    {
        string tag = "r" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("radiostate " + tag + " " + Sedan);
        string mark = "PEER radio tag=" + tag + " ";
        if (!peer.WaitForLine(mark, TimeSpan.FromSeconds(10))) return null;
        var line = peer.Lines.Last(l => l.StartsWith(mark, StringComparison.Ordinal));
        if (line.EndsWith(" none", StringComparison.Ordinal)) return null;
        var v = line.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);
        return (v["playing"] == "True", int.Parse(v["wave"], CultureInfo.InvariantCulture),
            int.Parse(v["horns"], CultureInfo.InvariantCulture), int.Parse(v["heard"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_passengers_radio_and_horn_reach_every_peer_a_bystander_changes_nothing_and_the_river_gives_back_car_and_player()
    {
        _w.Ready();
        var bay = new Vector3(-34f, 0.5f, -30f);
        ParkAt(bay);
        GetIn(_w.A, _w.AId, 1);
        bool was = Radio(_w.Server)!.Value.Playing;
        int horns = Radio(_w.Server)!.Value.Horns;
        int heardB = Radio(_w.B)!.Value.Heard;
        _w.A.Send("radio " + Sedan + " toggle");
        _w.A.Send("radio " + Sedan + " wave");
        _w.A.Send("radio " + Sedan + " horn");
        Assert.True(AvatarWorld.Eventually(() => Radio(_w.Server)!.Value.Horns == horns + 1, Wait), Dump("no horn on the server"));
        // The horn came after the switch and the wave over the same channel: the server has both by now.
        var served = Radio(_w.Server)!.Value;
        Assert.True(served.Playing != was, Dump("the switch did not arrive"));
        foreach (var peer in new[] { _w.A, _w.B })
            Assert.True(AvatarWorld.Eventually(() => Radio(peer) is { } r && r.Playing == served.Playing && r.Wave == served.Wave, Wait),
                Dump("the passenger's radio did not reach a peer: " + Radio(peer)));
        Assert.True(AvatarWorld.Eventually(() => Radio(_w.B)!.Value.Heard > heardB && Radio(_w.A)!.Value.Heard > 0, Wait),
            Dump("the horn was not heard"));

        // B beside the car, not in it: three switches and a wave change nothing. His horn from a seat afterwards
        // comes over the same ordered channel, so once the server has it, it has had his requests before it.
        var now = Radio(_w.Server)!.Value;
        for (int i = 0; i < 3; i++) _w.B.Send("radio " + Sedan + " toggle");
        _w.B.Send("radio " + Sedan + " wave");
        GetIn(_w.B, _w.BId, 2);
        // A's horn holds the car's for 0.8 s: B presses again until the server takes one, as a player would.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            _w.B.Send("radio " + Sedan + " horn");
            return Radio(_w.Server)!.Value.Horns > now.Horns;
        }, Wait), Dump("B's horn did not arrive"));
        var after = Radio(_w.Server)!.Value;
        Assert.Equal((now.Playing, now.Wave), (after.Playing, after.Wave));
        foreach (var peer in new[] { _w.A, _w.B }) peer.Send("carexit " + Sedan);
        Assert.True(Eventually(c => c.Occupants.All(o => o == -1)), Dump("they did not get out"));

        // The car set down in the river comes back to where it last stood dry, upright.
        var dry = new Vector3(-20f, 0.5f, -100f);
        ParkAt(dry);
        Assert.True(AvatarWorld.Eventually(() => Shore(_w.Server) is { } at && Vector3.Distance(at, dry) < 0.5f, Wait),
            Dump("the rescue does not see the car on the shore: " + Shore(_w.Server)));
        _w.Server.Send("carreset " + Sedan + " -20 -4 -140 0");
        Assert.True(Eventually(c => Vector3.Distance(c.Position, dry) < 1.5f && c.Up > 0.95f),
            Dump("the car was not fished out of the river"));
        // A player on the Central Bridge's deck stands above the water and is left there; dropped off its side
        // into the water, he comes back ashore.
        _w.Place(_w.BId, new Vector3(4f, 0f, -100f));
        _w.Place(_w.BId, new Vector3(3f, 0f, -140f));
        AvatarWorld.Holds(() => AvatarWorld.Of(_w.Server, _w.BId).Position.Z < -135f, TimeSpan.FromSeconds(1.5),
            () => Dump("B was taken off the bridge"));
        _w.Server.Send("serverteleport " + _w.BId.ToString(CultureInfo.InvariantCulture) + " 8 -4.5 -140");
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(_w.Server, _w.BId).Position.Z > -118f, Wait), Dump("B stayed in the river"));
    }

    /// <summary>Where the server's water rescue would put the sedan back, asked now; null while it knows no dry place.</summary>
    private static Vector3? Shore(AppProcess server)
    {
        string tag = "s" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        server.Send("carshore " + tag + " " + Sedan);
        string mark = "PEER carshore tag=" + tag + " ";
        if (!server.WaitForLine(mark, TimeSpan.FromSeconds(10))) return null;
        var line = server.Lines.Last(l => l.StartsWith(mark, StringComparison.Ordinal));
        if (line.EndsWith(" none", StringComparison.Ordinal)) return null;
        var p = line[(line.IndexOf("at=", StringComparison.Ordinal) + 3)..].Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>The spawned personal cars the peer has, asked now: object id, the summoner's client id, where.</summary>
    private static List<(int Id, int Summoner, Vector3 Position)>? PersonalCars(AppProcess peer)
    {
        string tag = "p" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("personalcars " + tag);
        if (!peer.WaitForLine("PEER personalcars tag=" + tag + " end", TimeSpan.FromSeconds(10))) return null;
        string mark = "PEER personalcar tag=" + tag + " ";
        return peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(l =>
        {
            var v = l.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);
            var p = v["pos"].Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            return (int.Parse(v["id"], CultureInfo.InvariantCulture), int.Parse(v["summoner"], CultureInfo.InvariantCulture),
                new Vector3(p[0], p[1], p[2]));
        }).ToList();
    }

    /// <summary>The phone mechanic's status on a client, asked now: its status key and the cooldown left.</summary>
    private static (string Status, bool Pending, float Cooldown)? Mechanic(AppProcess peer)
    {
        string tag = "m" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("mechanic " + tag);
        string mark = "PEER mechanic tag=" + tag + " ";
        if (!peer.WaitForLine(mark, TimeSpan.FromSeconds(10))) return null;
        var line = peer.Lines.Last(l => l.StartsWith(mark, StringComparison.Ordinal));
        if (line.EndsWith(" none", StringComparison.Ordinal)) return null;
        var v = line.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);
        return (v["status"], v["pending"] == "True", float.Parse(v["cooldown"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_servers_mechanic_brings_two_callers_their_own_cars_and_takes_away_only_the_leavers_once_nobody_sits_in_it()
    {
        _w.Ready();
        using var c = AppProcess.Peer("--join", ServerLauncher.Loopback(_w.Port), "--name", "Гена");
        Assert.True(c.WaitForLine("mode=Client connected=True scene=WorldNew", AvatarWorld.Boot), _w.Dump());
        int cId = AvatarWorld.OwnId(c, AvatarWorld.Boot);
        Assert.True(cId >= 0, "C has no avatar");
        // The town's mechanic takes calls on a client once its copy has spawned there.
        Assert.True(AvatarWorld.Eventually(() => Mechanic(c) is { Pending: false }, Wait), "C has no mechanic\n" + string.Join("\n", c.Lines.TakeLast(60)));

        // B and C stand on the car-call strip, facing north, each where his own peer and the server have him,
        // and phone the mechanic: each gets a car of his own.
        var callers = new[] { (Peer: _w.B, Id: _w.BId, At: new Vector3(30f, 0f, -8f)), (Peer: c, Id: cId, At: new Vector3(12f, 0f, -8f)) };
        foreach (var caller in callers) Stand(caller.Peer, caller.Id, caller.At);
        foreach (var caller in callers) caller.Peer.Send("mechaniccall");
        foreach (var caller in callers)
            Assert.True(AvatarWorld.Eventually(() => Mechanic(caller.Peer) is { Status: "phone.mechanic.delivered", Pending: false }, Wait),
                "#" + caller.Id + " was not delivered a car: " + Mechanic(caller.Peer) + "\n" + _w.Dump());
        var peers = new[] { _w.Server, _w.A, _w.B, c };
        var seen = new Dictionary<int, (int Id, int Summoner, Vector3 Position)>();
        foreach (var caller in callers)
            Assert.True(AvatarWorld.Eventually(() =>
            {
                if (PersonalCars(_w.Server) is not { } cars || cars.Count(p => p.Summoner == caller.Id) != 1) return false;
                seen[caller.Id] = cars.Single(p => p.Summoner == caller.Id);
                return true;
            }, Wait), "the server has no car of #" + caller.Id + "\n" + _w.Dump());
        foreach (var caller in callers)
        {
            // Within the mechanic's outermost ring of where the caller stood (8 m and five more of 6 m).
            Assert.True(Flat(seen[caller.Id].Position, caller.At) < 8f + 6f * 5f + 1f, "#" + caller.Id + "'s car is far off: " + seen[caller.Id].Position);
            foreach (var peer in peers)
                Assert.True(AvatarWorld.Eventually(() => PersonalCars(peer) is { } cars && cars.Any(p => p.Id == seen[caller.Id].Id && p.Summoner == caller.Id), Wait),
                    "a peer has no car of #" + caller.Id + "\n" + _w.Dump());
        }

        Assert.Equal(2, PersonalCars(_w.Server)!.Count(p => p.Summoner == _w.BId || p.Summoner == cId));

        // B takes the wheel of C's car, and C leaves: the car stays while B drives it, then goes once he gets out,
        // on the server and on every peer still there; B's own stays.
        string cCar = "#" + seen[cId].Id.ToString(CultureInfo.InvariantCulture);
        var seats = Car(_w.Server, cCar)!.Seats;
        var across = seats[1] - seats[0];
        var left = -Vector3.Normalize(new Vector3(across.X, 0f, across.Z));
        _w.Place(_w.BId, new Vector3(seats[0].X, 0f, seats[0].Z) + left * 1.6f);
        _w.B.Send("carenter " + cCar);
        Assert.True(Eventually(r => r.Occupants[0] == _w.BId, _w.Server, cCar), Dump("B does not take the wheel of C's car"));
        c.Send("quit");
        Assert.True(c.WaitForExit(Wait), "C does not quit");
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Avatars(_w.Server) is { Count: > 0 } all && all.All(a => a.Id != cId), Wait),
            "the server keeps the leaver\n" + _w.Dump());
        AvatarWorld.Holds(() => PersonalCars(_w.Server) is { } cars && cars.Any(p => p.Id == seen[cId].Id), TimeSpan.FromSeconds(1.5),
            () => "the leaver's car went with B in it\n" + _w.Dump());
        _w.B.Send("carexit " + cCar);
        foreach (var peer in new[] { _w.Server, _w.A, _w.B })
            Assert.True(AvatarWorld.Eventually(() => PersonalCars(peer) is { } cars && cars.All(p => p.Id != seen[cId].Id), Wait),
                "the leaver's car stays on a peer\n" + _w.Dump());
        Assert.True(_w.Server.Lines.Any(l => l.Contains("[Mechanic] ", StringComparison.Ordinal) && l.Contains("хозяин ушёл", StringComparison.Ordinal)),
            "the removal is not logged\n" + _w.Dump());
        foreach (var peer in new[] { _w.Server, _w.A, _w.B })
            Assert.Contains(PersonalCars(peer)!, p => p.Id == seen[_w.BId].Id && p.Summoner == _w.BId);
    }
}
