using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>Props between separate processes over real UDP: a dedicated server and two clients in the town,
/// the clients played with queued keys, the server moving their avatars as the game does.</summary>
public sealed class PropsEndToEndTests : IClassFixture<AvatarWorld>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private static int _tag;
    private readonly AvatarWorld _w;

    public PropsEndToEndTests(AvatarWorld world) => _w = world;

    private sealed record PropReport(string Name, Vector3 Position, bool Broken, int Owner, bool Held);

    private static List<PropReport> Props(AppProcess peer, string prefix)
    {
        string tag = "p" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("props " + tag + " " + prefix);
        if (!peer.WaitForLine("PEER props " + tag + " end", TimeSpan.FromSeconds(10))) return new List<PropReport>();
        string mark = "PEER prop tag=" + tag + " ";
        return peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(l =>
        {
            var v = l.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);
            var p = v["pos"].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            return new PropReport(v["name"], new Vector3(p[0], p[1], p[2]), v["broken"] == "True",
                int.Parse(v["owner"], CultureInfo.InvariantCulture), v["held"] == "True");
        }).ToList();
    }

    private static PropReport Prop(AppProcess peer, string name) => Props(peer, name).Single(p => p.Name == name);

    private static void PressInteract(AppProcess peer)
    {
        peer.Send("key E down");
        Thread.Sleep(150);
        peer.Send("key E up");
    }

    [Fact]
    public void A_carries_and_throws_a_bottle_B_sees_it_break_and_it_stands_whole_at_home_again()
    {
        _w.Ready();
        // The kiosk's bottles stand on its counter at z −36, from x 38.4 on; A stands north of the first.
        const string first = "BeerBottle_0";
        var home = Prop(_w.Server, first).Position;
        _w.Place(_w.AId, new Vector3(home.X, 0f, -34.7f));
        _w.Aim(_w.A, home, first);
        PressInteract(_w.A);
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.A, first).Held && Prop(_w.Server, first).Owner == _w.AId, Wait),
            _w.Dump());

        // Lifted from the counter before the throw.
        _w.Aim(_w.A, home + new Vector3(0f, 0.6f, 0f));
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.A, first) is { Held: true } held && held.Position.Y > home.Y + 0.1f, Wait),
            _w.Dump());
        // Thrown at the kiosk wall behind the counter: it shatters for everybody.
        _w.A.Send("click");
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.B, first).Broken, Wait), _w.Dump());
        Assert.True(Prop(_w.Server, first).Broken);
        Assert.False(Prop(_w.A, first).Held);
        // Ten seconds after the break it is back, whole, where it stood.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var b = Prop(_w.B, first);
            return !b.Broken && Vector3.Distance(b.Position, home) < 0.1f;
        }, TimeSpan.FromSeconds(25)), _w.Dump());
    }

    [Fact]
    public void Bs_grab_of_As_bottle_is_denied()
    {
        _w.Ready();
        const string second = "BeerBottle_1";
        // A takes the next bottle; B, beside him, reaches for the same one and his hand lets go.
        var next = Prop(_w.Server, second).Position;
        _w.Place(_w.AId, new Vector3(next.X, 0f, -34.7f));
        _w.Place(_w.BId, new Vector3(next.X + 0.9f, 0f, -34.7f));
        _w.Aim(_w.A, next, second);
        PressInteract(_w.A);
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.Server, second).Owner == _w.AId, Wait), _w.Dump());
        // B reaches for it where A holds it: once A's hold has reached B's view, not where it stood a moment before.
        var held = Vector3.Zero;
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var inHand = Prop(_w.A, second);
            held = Prop(_w.B, second).Position;
            return inHand.Held && Vector3.Distance(inHand.Position, held) < 0.15f;
        }, Wait), _w.Dump());
        // A bottle in another's hand is a slim mark from the side: B looks at its middle, then a little above and
        // below, until his hands have it in focus (only then does his press act on it).
        Assert.True(new[] { 0f, 0.05f, -0.04f, 0.1f }.Any(dy => _w.TryAim(_w.B, held + new Vector3(0f, dy, 0f), second, TimeSpan.FromSeconds(6))),
            "B's view does not settle on A's bottle\n" + _w.Dump());
        PressInteract(_w.B);
        AvatarWorld.Holds(() => !Prop(_w.B, second).Held, TimeSpan.FromSeconds(1), _w.Dump);
        Assert.Equal(_w.AId, Prop(_w.Server, second).Owner);
        Assert.True(Prop(_w.A, second).Held);
        _w.A.Send("key E down");
        Thread.Sleep(150);
        _w.A.Send("key E up");
        Assert.True(AvatarWorld.Eventually(() => Prop(_w.Server, second).Owner == -1, Wait), _w.Dump());
    }
}
