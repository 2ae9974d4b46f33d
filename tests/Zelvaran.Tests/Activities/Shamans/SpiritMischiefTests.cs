/*
 * Checks what each spirit action does to props and players once SpiritMischief performs it. Case
 * builds a location with the given props, starts a one-case flow on the fixture and hands back a
 * seeded SpiritMischief working on both. Tests then call Perform, Rampage or the choosing methods
 * directly and read the effects: velocities on the props' bodies, impulses on the avatars, sounds
 * and toasts in the fixture's transcript, and scare positions in the shared list.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class SpiritMischiefTests : GameTest
{
    /// <summary>
    /// Positions passed to the scare callback, in order, so the last entry belongs to the latest
    /// action that scared.
    /// </summary>
    private readonly List<Vector3> _scares = new();

    /// <summary>
    /// The pack holds a single case with one spirit, so the flow has nothing else to pick, and a
    /// zero anger rate keeps anger from rising by the minute.
    /// </summary>
    private static ShamanPack Pack(string? mess, bool possessed = false)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "a", MessCategory = mess, Evidence = new() { "cold", "smoke", "mess" } });
        pack.Cases.Add(new ShamanCase { Id = "k", Title = "Т", Location = "aal", Spirits = new() { "a" }, AngerPerMinute = 0f, Possessed = possessed });
        return pack;
    }

    /// <summary>
    /// Gravity is off so that a velocity read later is exactly what the mischief gave.
    /// </summary>
    private static ShamanProp Prop(string category, Vector3 at, bool heavy = false, string? tool = null)
    {
        var go = new GameObject("Prop_" + category);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().UseGravity = false;
        var prop = go.AddComponent<ShamanProp>();
        prop.Configure(category, category, tool, heavy);
        return prop;
    }

    /// <summary>
    /// Props must be in the location before the flow starts. Players get ids from 10 and all stand
    /// at (3, 0, 4), 5 m from the origin, which keeps the expected directions simple.
    /// </summary>
    private (ShamanCaseFixture Fixture, SpiritMischief Mischief, ShamanLocation Location) Case(string? mess, ShamanProp[] props, int players = 1, bool possessed = false)
    {
        var f = new ShamanCaseFixture(Pack(mess, possessed));
        var location = ShamanCaseFixture.BuildLocation("aal");
        location.Configure("aal", location.Anchors.ToArray(), location.Hearth, location.Center, 20f, null, props);
        for (int i = 0; i < players; i++) f.Add(10 + i, new Vector3(3f, 0f, 4f));
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        Assert.True(f.Flow.IsCaseRunning);
        return (f, new SpiritMischief(f.Flow, f, _scares.Add, 99), location);
    }

    [Fact]
    public void Free_props_of_the_spirits_mess_weigh_double_and_tools_heavy_far_and_absent_props_are_never_chosen()
    {
        var dishes = Prop("dishes", new Vector3(1f, 0f, 0f));
        var toys = Prop("toys", new Vector3(2f, 0f, 0f));
        // One prop for each reason to be passed over: heavy, a tool, 30 m away in a location
        // configured with 20, and null for an absent one.
        var props = new[] { dishes, toys, Prop("stove", new Vector3(1f, 0f, 1f), heavy: true), Prop("drum", Vector3.Zero, tool: "drum"),
            Prop("far", new Vector3(30f, 0f, 0f)), null! };
        var (_, mischief, first) = Case("dishes", props);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            var p = mischief.RandomFreeProp(heavy: false)!;
            counts[p.Category] = counts.GetValueOrDefault(p.Category) + 1;
        }
        Assert.Equal(new[] { "dishes", "toys" }, counts.Keys.Order());
        // Double weight for the spirit's own mess means about 4000 dishes to 2000 toys.
        Assert.InRange(counts["dishes"] / (double)counts["toys"], 1.8, 2.2);
        Assert.Equal("stove", mischief.RandomFreeProp(heavy: true)!.Category);

        // The first location has to be gone, with a step run after the destroy, before a second
        // one with the same id is built.
        EngineObject.Destroy(first.GameObject);
        EngineLoop.Step(0.02f);
        // A mess of "any" favours neither category, so the two props should come out about even.
        var (_, any, _) = Case("any", new[] { Prop("a", Vector3.Zero), Prop("b", Vector3.One) });
        var seen = Enumerable.Range(0, 2000).Select(_ => any.RandomFreeProp(false)!.Category).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        Assert.InRange(seen["a"] / (double)seen["b"], 0.85, 1.15);
    }

    [Fact]
    public void The_possessed_player_is_never_a_target_so_throws_fall_back_to_nudges_and_whistles_to_the_lair()
    {
        var cup = Prop("dishes", new Vector3(1f, 0f, 0f));
        var (f, mischief, _) = Case(null, new[] { cup }, players: 3, possessed: true);
        int possessed = f.Flow.PossessedId;
        // Moving the others 100 m off leaves only the possessed player in the area, so a target
        // found now could only be the wrong one.
        foreach (var (id, avatar) in f.Avatars)
            if (id != possessed) avatar.Position = new Vector3(100f, 0f, 0f);
        Assert.False(mischief.TryRandomParticipantAvatar(out _));
        mischief.Perform(SpiritAction.ThrowLight);
        // A throw at a target would give a speed of 9 along the aim; 1.5 up and 2.5 sideways are
        // the nudge's numbers, which proves the fallback.
        var v = cup.Body!.Velocity;
        Assert.Equal(1.5f, v.Y, 4);
        Assert.Equal(2.5f, new Vector2(v.X, v.Z).Length(), 3);
        Assert.Null(mischief.PushRandomPlayer(6f));
        // Even naming the possessed player as the hunt's target must not make him eligible.
        f.Flow.HuntTarget = possessed;
        Assert.False(mischief.TryRandomParticipantAvatar(out _));
        Assert.Equal(1, mischief.Moved["dishes"]);
    }

    [Fact]
    public void A_throw_flies_at_a_target_and_a_push_sends_him_away_from_the_lair()
    {
        var cup = Prop("dishes", new Vector3(1f, 1f, 0f));
        var (f, mischief, _) = Case(null, new[] { cup });
        mischief.Perform(SpiritAction.ThrowLight);
        // The aim goes to a point 1 m above the player's feet; the throw is 9 along that line plus
        // 2 straight up. The scare belongs to the place the cup left.
        var aim = Vector3.Normalize(new Vector3(3f, 1f, 4f) - new Vector3(1f, 1f, 0f));
        Assert.True(Vector3.Distance(aim * 9f + Vector3.UnitY * 2f, cup.Body!.Velocity) < 1e-3f);
        Assert.Equal(new Vector3(1f, 1f, 0f), _scares[^1]);

        mischief.Perform(SpiritAction.PushPlayer);
        var lair = f.Flow.LairPosition;
        // The direction is flattened to the ground, so the upward part of the impulse is the fixed
        // 18 whatever the lair's height.
        var away = Vector3.Normalize(new Vector3(3f - lair.X, 0f, 4f - lair.Z));
        var impulse = f.Avatars[10].Impulses.Single();
        Assert.True(Vector3.Distance(away * 66f + Vector3.UnitY * 18f, impulse) < 1e-3f);
        Assert.Equal("sound 4", f.Transcript[^1]);
    }

    [Fact]
    public void Lights_out_scares_every_player_in_the_area_once_and_a_creak_sounds_at_the_lair()
    {
        var (f, mischief, _) = Case(null, Array.Empty<ShamanProp>(), players: 3);
        // At 90 m the third player is outside the area, so three players give only two scares.
        f.Avatars[12].Position = new Vector3(90f, 0f, 0f);
        mischief.Perform(SpiritAction.LightsOut);
        Assert.Equal(2, _scares.Count);
        Assert.Equal("sound 0", f.Transcript[^1]);
        mischief.Perform(SpiritAction.Creak);
        Assert.Equal(f.Flow.LairPosition, _scares[^1]);
        Assert.Equal("sound 1", f.Transcript[^1]);
        // Nothing to move: no scare.
        mischief.Perform(SpiritAction.Nudge);
        // Two scares from the lights and one from the creak; the nudge must not add a fourth.
        Assert.Equal(3, _scares.Count);
    }

    [Fact]
    public void Hiding_puts_a_prop_above_an_anchor()
    {
        var cup = Prop("dishes", new Vector3(1f, 0f, 0f));
        var (_, mischief, location) = Case(null, new[] { cup });
        mischief.Perform(SpiritAction.Hide);
        // The prop ends 0.6 m above one of the anchors, whichever is drawn, while the scare sounds
        // where it was before.
        Assert.Contains(location.Anchors, a => Vector3.Distance(a!.Position + new Vector3(0f, 0.6f, 0f), cup.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(1f, 0f, 0f), _scares[^1]);
    }

    [Fact]
    public void Spoiling_throws_the_hearth_clear_and_a_rampage_throws_everything()
    {
        // One prop lies 1 m from the hearth and the other 5 m: spoiling must throw the near one
        // outward and leave the far one at rest.
        var onHearth = Prop("milk", new Vector3(1f, 0f, 0f));
        var away = Prop("dishes", new Vector3(5f, 0f, 0f));
        var (f, mischief, _) = Case(null, new[] { onHearth, away });
        int spoiled = 0;
        mischief.RiteSpoiled += () => spoiled++;
        mischief.Perform(SpiritAction.SpoilRite);
        Assert.Equal(1, spoiled);
        Assert.Equal(new Vector3(4f, 2.5f, 0f), onHearth.Body!.Velocity);
        Assert.Equal(Vector3.Zero, away.Body!.Velocity);
        Assert.Contains("toast shaman.toast.spoiled", f.Transcript);

        mischief.Rampage();
        Assert.Equal(new Vector3(5f, 3.5f, 0f), away.Body.Velocity);
        // Single also proves that spoiling pushed nobody. The rampage push is 80 along (0.6, 0,
        // 0.8) plus 30 up, so (48, 30, 64).
        var push = f.Avatars[10].Impulses.Single();
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(3f, 0f, 4f)) * 80f + Vector3.UnitY * 30f, push) < 1e-3f);
    }
}
