using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>Fights between separate processes over real UDP: a dedicated server and two clients in the town, the
/// attacker playing with queued keys, the server moving both avatars where the game would.</summary>
public sealed class CombatEndToEndTests : IClassFixture<AvatarWorld>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private static readonly Vector3 AGround = new(15f, 0f, -15f);
    private static readonly Vector3 BGround = new(15f, 0f, -14f);
    private static int _tag;
    private readonly AvatarWorld _w;

    public CombatEndToEndTests(AvatarWorld world) => _w = world;

    private sealed record Fighter(int Id, string State, float Health, Vector2 Hips, float Drunk, bool Knife, bool Out, int Swings);

    private static Fighter Of(AppProcess peer, int id)
    {
        string tag = "f" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("fighters " + tag);
        if (!peer.WaitForLine("PEER fighters " + tag + " end", TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("no fighters report");
        string mark = "PEER fighter tag=" + tag + " ";
        return peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(l =>
        {
            var v = l.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);
            return new Fighter(int.Parse(v["id"], CultureInfo.InvariantCulture), v["state"],
                float.Parse(v["health"], CultureInfo.InvariantCulture), Pair(v["hips"]),
                float.Parse(v["drunk"], CultureInfo.InvariantCulture), v["knife"] == "True", v["out"] == "True",
                int.Parse(v["swings"], CultureInfo.InvariantCulture));
        }).Single(f => f.Id == id);
    }

    private static Vector2 Pair(string text)
    {
        var p = text.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Vector2(p[0], p[1]);
    }

    private static string V(Vector3 v) =>
        string.Join(' ', new[] { v.X, v.Y, v.Z }.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture)));

    private void Place(int clientId, Vector3 ground)
    {
        // One who just got up finishes standing first: a body still lying is not carried by a teleport.
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Of(_w.B, clientId).Ragdoll == "Animated" &&
                                                 AvatarWorld.Of(_w.A, clientId).Ragdoll == "Animated", Wait), _w.Dump());
        _w.Server.Send("serverteleport " + clientId.ToString(CultureInfo.InvariantCulture) + " " + V(ground + new Vector3(0f, 1f, 0f)));
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var a = AvatarWorld.Of(_w.Server, clientId);
            return Vector2.Distance(new Vector2(a.Position.X, a.Position.Z), new Vector2(ground.X, ground.Z)) < 0.3f;
        }, Wait), _w.Dump());
    }

    /// <summary>A punches until the server shows B down; each press waits out the punch's cooldown.</summary>
    private void PunchOut()
    {
        for (int i = 0; i < 12 && Of(_w.Server, _w.BId).State == "Fine"; i++)
        {
            // Each hit pushes him back a little: he is put in front of A again.
            var b = AvatarWorld.Of(_w.Server, _w.BId).Position;
            if (Vector2.Distance(new Vector2(b.X, b.Z), new Vector2(BGround.X, BGround.Z)) > 0.3f) Place(_w.BId, BGround);
            _w.A.Send("punch");
            Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.BId).Health <= 100f - 14f * (i + 1) + 0.5f ||
                                                     Of(_w.Server, _w.BId).State != "Fine", TimeSpan.FromSeconds(5)),
                _w.Dump());
            Thread.Sleep(500);
        }
        Assert.Equal("KnockedOut", Of(_w.Server, _w.BId).State);
    }

    private static int ChatLines(AppProcess peer, string first, string second, params string[] words) =>
        peer.Lines.Count(l => l.StartsWith("PEER chat System", StringComparison.Ordinal) && l.Contains(first) &&
                              (words.Length == 0 || words.Any(w => l.Contains(w, StringComparison.Ordinal))) &&
                              l.Contains(second) && l.IndexOf(first, StringComparison.Ordinal) < l.IndexOf(second, StringComparison.Ordinal));

    [Fact]
    public void A_punches_B_out_for_both_to_see_an_instant_revive_is_refused_B_gets_up_alone_or_by_As_held_key_and_a_wall_stops_a_punch()
    {
        _w.Ready();
        Place(_w.AId, AGround);
        Place(_w.BId, BGround);
        _w.Aim(_w.A, BGround + new Vector3(0f, 1.5f, 0f));

        // A lands a punch: the server, B himself and A see the same health.
        _w.A.Send("punch");
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.BId).Health == 86f, Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Of(_w.A, _w.BId).Health == 86f, Wait), _w.Dump());
        Thread.Sleep(500);

        PunchOut();
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.BId).State == "KnockedOut" && Of(_w.A, _w.BId).State == "KnockedOut", Wait),
            _w.Dump());
        // The knock-out line names the attacker first, on both clients.
        Assert.True(AvatarWorld.Eventually(() => ChatLines(_w.A, "Анна", "Борис", "|fight.ko|") == 1 && ChatLines(_w.B, "Анна", "Борис", "|fight.ko|") == 1, Wait),
            _w.Dump());

        // A revive asked at once is no honest hold: refused.
        _w.A.Send("revive " + _w.BId.ToString(CultureInfo.InvariantCulture));
        Assert.True(_w.A.WaitForLine("PEER revive sent", Wait), _w.Dump());
        ServerLauncher.Barrier(_w.A, "Анна", "после-поднять", Wait);
        Assert.Equal("KnockedOut", Of(_w.Server, _w.BId).State);

        // Left alone he gets up after 6 s with 40.
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.BId) is { State: "Fine", Health: >= 40f and < 41f }, Wait), _w.Dump());

        // Down again; this time A holds E beside him for 2 s and he is up sooner, with 60.
        Place(_w.BId, BGround);
        PunchOut();
        // The last blow threw him: once he lies still, A steps beside him.
        var lying = Of(_w.A, _w.BId).Hips;
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var was = lying;
            lying = Of(_w.A, _w.BId).Hips;
            return Vector2.Distance(was, lying) < 0.03f;
        }, Wait), _w.Dump());
        Place(_w.AId, new Vector3(lying.X, 0f, lying.Y - 0.9f));
        _w.A.Send("hold E 2.6");
        Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.BId).State == "Fine", TimeSpan.FromSeconds(8)), _w.Dump());
        // Getting up alone would give 40; a revive gives 60 (and regeneration waits 4 s after either).
        Assert.InRange(Of(_w.Server, _w.BId).Health, 60f, 61f);

        // A wall the server knows of between them: the punch swings but lands on nobody.
        Place(_w.AId, AGround);
        Place(_w.BId, BGround);
        _w.Aim(_w.A, BGround + new Vector3(0f, 1.5f, 0f));
        _w.Server.Send("wall 15 -14.5");
        Assert.True(_w.Server.WaitForLine("PEER wall", Wait), _w.Dump());
        float before = Of(_w.Server, _w.BId).Health;
        for (int i = 0; i < 3; i++)
        {
            _w.A.Send("punch");
            Thread.Sleep(500);
        }
        Assert.True(Of(_w.Server, _w.BId).Health >= before, _w.Dump());
    }

    private sealed record Bottle(string Name, Vector3 Position, bool Held);

    private static List<Bottle> Bottles(AppProcess peer)
    {
        string tag = "b" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("props " + tag + " VodkaBottle");
        if (!peer.WaitForLine("PEER props " + tag + " end", TimeSpan.FromSeconds(10))) return new List<Bottle>();
        string mark = "PEER prop tag=" + tag + " ";
        return peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(l =>
        {
            var v = l.Split(' ').Select(x => x.Split('=')).Where(x => x.Length == 2).ToDictionary(x => x[0], x => x[1]);
            var p = v["pos"].Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            return new Bottle(v["name"], new Vector3(p[0], p[1], p[2]), v["held"] == "True");
        }).ToList();
    }

    private static void Press(AppProcess peer, string key)
    {
        peer.Send("key " + key + " down");
        Thread.Sleep(150);
        peer.Send("key " + key + " up");
    }

    [Fact]
    public void Two_presses_within_the_cooldown_show_two_swings_on_the_attackers_screen_one_on_the_others_and_land_one_hit()
    {
        _w.Ready();
        Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.AId).State == "Fine" && Of(_w.Server, _w.BId).State == "Fine",
            TimeSpan.FromSeconds(40)), _w.Dump());
        // B strikes A this time (the other cases need B's health), with his fists, clear of the wall another case
        // may have put up between the usual two places.
        if (Of(_w.Server, _w.BId).Out)
        {
            Press(_w.B, "Q");
            Assert.True(AvatarWorld.Eventually(() => !Of(_w.Server, _w.BId).Out, Wait), _w.Dump());
        }
        var aside = new Vector3(10f, 0f, 0f);
        Place(_w.BId, AGround + aside);
        Place(_w.AId, BGround + aside);
        _w.Aim(_w.B, BGround + aside + new Vector3(0f, 1.5f, 0f));
        int onB = Of(_w.B, _w.BId).Swings, onA = Of(_w.A, _w.BId).Swings;
        float before = Of(_w.Server, _w.AId).Health;

        _w.B.Send("punchtwice");
        Assert.True(_w.B.WaitForLine("PEER punchtwice done", Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.BId).Swings == onB + 2 && Of(_w.A, _w.BId).Swings == onA + 1 &&
                                                 Of(_w.Server, _w.AId).Health < before - 10f, Wait), _w.Dump());
        // One punch's 14 (his health may have been growing back until the hit); the second press fell within the
        // server's cooldown: no second swing for the others and no second hit.
        Assert.InRange(Of(_w.Server, _w.AId).Health, before - 14.5f, before - 12f);
        AvatarWorld.Holds(() => Of(_w.A, _w.BId).Swings == onA + 1 && Of(_w.Server, _w.AId).Health >= before - 14.5f,
            TimeSpan.FromSeconds(1), _w.Dump);
    }

    [Fact]
    public void A_bottle_not_in_hand_is_not_drunk_A_drinks_a_held_vodka_draws_the_knife_with_Q_and_stabs_B_dead()
    {
        _w.Ready();
        Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.AId).State == "Fine" && Of(_w.Server, _w.BId).State == "Fine",
            TimeSpan.FromSeconds(30)), _w.Dump());
        // One of the kiosk's two vodkas, on its counter at z −36.
        var vodka = Bottles(_w.Server).Where(b => MathF.Abs(b.Position.Z + 36f) < 0.5f).OrderBy(b => b.Name).First();
        float drunkBefore = Of(_w.Server, _w.BId).Drunk;
        _w.B.Send("drinkof " + vodka.Name);
        Assert.True(_w.B.WaitForLine("PEER drinkof sent", Wait), _w.Dump());
        ServerLauncher.Barrier(_w.B, "Борис", "после-выпить", Wait);
        Assert.Equal(drunkBefore, Of(_w.Server, _w.BId).Drunk);

        var stand = new Vector3(vodka.Position.X, 0f, -34.7f);
        Place(_w.AId, stand);
        _w.Aim(_w.A, vodka.Position, vodka.Name);
        Press(_w.A, "E");
        Assert.True(AvatarWorld.Eventually(() => Bottles(_w.A).Single(b => b.Name == vodka.Name).Held, Wait), _w.Dump());
        Press(_w.A, "Q");
        Assert.True(AvatarWorld.Eventually(() => Of(_w.A, _w.AId) is { Knife: true, Drunk: > 0.4f }, Wait), _w.Dump());
        // The bottle goes back where it stood, out of his hands.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var b = Bottles(_w.Server).Single(x => x.Name == vodka.Name);
            return Vector3.Distance(b.Position, vodka.Position) < 0.15f;
        }, Wait), _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => !Bottles(_w.A).Single(b => b.Name == vodka.Name).Held, Wait), _w.Dump());

        Press(_w.A, "Q");
        Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.AId).Out && Of(_w.B, _w.AId).Out, Wait), _w.Dump());

        // B stands before him, away from the counter; two stabs kill.
        var bStand = stand + new Vector3(0f, 0f, 1.2f);
        Place(_w.BId, bStand);
        _w.Aim(_w.A, bStand + new Vector3(0f, 1.5f, 0f));
        _w.A.Send("punch");
        Assert.True(AvatarWorld.Eventually(() => Of(_w.Server, _w.BId).Health < 50f, Wait), _w.Dump());
        Thread.Sleep(800);
        Place(_w.BId, bStand);
        _w.A.Send("punch");
        Assert.True(AvatarWorld.Eventually(() => Of(_w.B, _w.BId).State == "Dead" && Of(_w.A, _w.BId).State == "Dead", Wait),
            _w.Dump());
        Assert.True(AvatarWorld.Eventually(() => ChatLines(_w.A, "Анна", "Борис", "|fight.killed|") == 1 &&
                                                 ChatLines(_w.B, "Анна", "Борис", "|fight.killed|") == 1, Wait), _w.Dump());
    }
}
