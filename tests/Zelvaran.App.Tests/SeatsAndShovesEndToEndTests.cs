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
}
