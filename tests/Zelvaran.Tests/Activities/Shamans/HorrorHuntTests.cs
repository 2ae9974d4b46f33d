/*
 * Exercises the horror hunt through a started shaman case: what the spirit hears, where it roams,
 * where its lair moves, how a prop's knock reaches it and which trick it plays. The setups share
 * an order: build a pack and a location, add a player in the van, set whether horror is forced,
 * then call ServerStarted and Start. Only after Start do they overwrite the spirit's kind,
 * position or lair, so the distances in the assertions are plain coordinates from the origin.
 * Results are read from the hunt's memory, the case state, body velocities and the fixture's
 * transcript of sounds, toasts and lures.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorHuntTests : GameTest
{
    /// <summary>
    /// Starts a horror case with the spirit at the origin. With a null kind the value left by Start
    /// stands; a test that depends on hearing range must pass one, since the reach differs by kind.
    /// </summary>
    private static ShamanCaseFixture Started(byte? kind = null)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
        var f = new ShamanCaseFixture(pack);
        ShamanCaseFixture.BuildLocation("aal");
        f.Add(10, ShamanCaseFixture.InVan);
        f.Flow.Horror.Forced = true;
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        // Written after Start so that the test's kind replaces whatever the start left in the
        // state.
        if (kind is { } k) f.State.SpectralKind.Value = k;
        f.Flow.Horror.Hunt.Place(Vector3.Zero);
        return f;
    }

    /// <summary>
    /// A kind-0 spirit reaches 14 m per unit of strength in the open, so 13.9 m is heard at
    /// strength 1 and 14.1 m is not, while strength 2 stretches the reach to 28 m and takes in 20
    /// m.
    /// </summary>
    [Theory]
    [InlineData(13.9f, 1f, true)]
    [InlineData(14.1f, 1f, false)]
    [InlineData(20f, 2f, true)]
    public void A_kind_0_spirit_hears_an_impact_within_its_range_and_remembers_it_0_8_m_off(float away, float strength, bool heard)
    {
        var f = Started(kind: 0);
        var at = new Vector3(0f, 0f, -away);
        f.Flow.Horror.Hunt.Hear(HorrorHunt.ImpactId, at, strength);
        Assert.Equal(heard, f.Flow.Horror.Hunt.Memory.TryGet(HorrorHunt.ImpactId, out var record));
        if (!heard) return;
        // The remembered point is deliberately inexact: it lies 0.8 m from the true one. The score
        // stays 1 even in the strength 2 row, and the record runs out 6 s after the mode's clock
        // at the time of hearing.
        Assert.Equal(0.8f, Vector3.Distance(record.Position, at), 3);
        Assert.Equal(1f, record.Score);
        Assert.Equal(f.Flow.Horror.Mode.Clock + 6f, record.Until, 3);
    }

    /// <summary>
    /// Behind the wall the reach at strength 1 falls from 14 m to 14 × 0.45 = 6.3 m, so the two
    /// noises at 6.2 m and 6.4 m sit on either side of the limit.
    /// </summary>
    [Fact]
    public void A_wall_cuts_the_hearing_to_0_45_and_a_noise_in_the_van_is_not_heard()
    {
        var f = Started(kind: 0);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -3f);
        // The box spans z from -3.15 to -2.85 and is 6 m wide, so it stands across the straight
        // line from the spirit to both noises.
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.3f);
        Physics.SyncTransforms();
        f.Flow.Horror.Hunt.Hear(HorrorHunt.ImpactId, new Vector3(0f, 0f, -6.2f), 1f);
        Assert.True(f.Flow.Horror.Hunt.Memory.HasObservation);
        // Without this the first noise would still be in memory and the check after the second one
        // would fail.
        f.Flow.Horror.Hunt.Memory.Clear();
        f.Flow.Horror.Hunt.Hear(HorrorHunt.ImpactId, new Vector3(0f, 0f, -6.4f), 1f);
        Assert.False(f.Flow.Horror.Hunt.Memory.HasObservation);

        // Strength 2 carries 28 m in the open, and the spirit is brought up towards the van, so
        // the silence is put down to the van and not to a weak noise.
        f.Flow.Horror.Hunt.Place(new Vector3(0f, 0f, 27f));
        f.Flow.Horror.Hunt.Hear(HorrorHunt.ImpactId, ShamanCaseFixture.InVan, 2f);
        Assert.False(f.Flow.Horror.Hunt.Memory.HasObservation);
    }

    /// <summary>
    /// Walks the spirit for 10 s in steps of 0.1 s, checking its pace and its distance from the
    /// lair at every step, then checks that relocating without a quarry and a warning both leave it
    /// in place.
    /// </summary>
    [Fact]
    public void Between_hunts_the_spirit_roams_about_its_lair_at_roaming_speed()
    {
        var ground = new GameObject("Ground");
        // A box 1 m high centred at -0.5 has its top at y = 0, the height the spirit walks on. It
        // has to exist and be synced before the bake, which builds the walkable area from it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        Physics.SyncTransforms();
        Nav.Add(NavigationBuilder.Bake(NavigationSettings.Default, new Vector3(0f, 2f, 0f), new Vector3(100f, 8f, 100f)), Vector3.Zero, Quaternion.Identity);
        var f = Started();
        var hunt = f.Flow.Horror.Hunt;
        var lair = f.State.HorrorLair.Value;
        hunt.Place(lair);
        var start = lair;
        float farthest = 0f;
        for (int i = 0; i < 100; i++)
        {
            var before = f.State.HorrorPosition.Value;
            hunt.Move(HorrorThreat.Watching, false, 0.1f);
            var after = f.State.HorrorPosition.Value;
            // Height is left out, so only level movement counts: 0.28 m in 0.1 s is 2.8 m/s, with
            // a sliver added for rounding.
            Assert.True(Vector3.Distance(new Vector3(before.X, 0f, before.Z), new Vector3(after.X, 0f, after.Z)) <= 0.2801f);
            Assert.True(Vector3.Distance(after, lair) <= HorrorHunt.LairRoamRadius + 1f, after.ToString());
            farthest = MathF.Max(farthest, Vector3.Distance(after, start));
        }
        // Staying near the lair would also pass for a spirit that never moved, so the run must
        // also show a roam point and an excursion of more than 1 m.
        Assert.True(hunt.HasRoamPoint);
        Assert.True(farthest > 1f, "the spirit never left its lair");

        // with nobody able (the fixture's avatars are no fighters) the ambush placement leaves it where it is
        var waiting = f.State.HorrorPosition.Value;
        hunt.Relocate();
        Assert.Equal(waiting, f.State.HorrorPosition.Value);
        // The position is unchanged, yet the roam point is dropped, so Relocate has an effect even
        // when it finds nowhere to go.
        Assert.False(hunt.HasRoamPoint);

        // a warning holds it still
        var held = f.State.HorrorPosition.Value;
        hunt.Move(HorrorThreat.Warning, false, 0.1f);
        Assert.Equal(held, f.State.HorrorPosition.Value);
    }
}

/// <summary>
/// Covers the lair's move after a hunt, using anchors laid along the x axis so that an anchor's x
/// is its distance from the lair.
/// </summary>
public sealed class HorrorLairMoveTests : GameTest
{
    /// <summary>A horror case whose lair is anchor 0 at the origin, with further anchors at the given distances.</summary>
    private static ShamanCaseFixture WithAnchors(params float[] distances)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
        var f = new ShamanCaseFixture(pack);
        var root = new GameObject("Location_aal");
        // Slot 0 is the lair's own anchor at the origin, so distances[i - 1] belongs to anchor i,
        // and an empty list gives a location with a single anchor.
        var points = new Transform?[distances.Length + 1];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("Anchor" + i);
            p.Transform.Position = new Vector3(i == 0 ? 0f : distances[i - 1], 0f, 0f);
            points[i] = p.Transform;
        }
        var van = new GameObject("Van");
        van.Transform.Position = new Vector3(0f, 0f, 30f);
        var location = root.AddComponent<ShamanLocation>();
        location.Configure("aal", points, new GameObject("Hearth").Transform, root.Transform, 100f, null, null);
        location.ConfigureVan(van.Transform, 2.4f, 2.4f, 4.8f);
        f.Add(10, ShamanCaseFixture.InVan);
        f.Flow.Horror.Forced = true;
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        // The anchor index and the lair position are two separate values and must be set together;
        // otherwise the move would start from a different anchor than the one the distances are
        // measured from.
        f.Flow.Horror.LairAnchor = 0;
        f.State.HorrorLair.Value = Vector3.Zero;
        return f;
    }

    /// <summary>
    /// The anchor 3 m away is passed over while a farther one exists. With 3, 20 and 80 the lair
    /// goes to 20, with 3 and 80 it goes to 80, and with 3 alone it settles for 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, 20f, 80f }, 20f)]
    [InlineData(new[] { 3f, 80f }, 80f)]
    [InlineData(new[] { 3f }, 3f)]
    public void After_a_hunt_the_lair_moves_to_a_near_far_anchor_first_then_a_farther_one_then_any(float[] distances, float movedTo)
    {
        var f = WithAnchors(distances);
        var session = f.Flow.Horror.Mode.Session!;
        // Using flour and adding a found mark gives the move something to wipe: afterwards the
        // evidence is 0, the flour is back at 3 and the list of found marks is empty.
        session.Use(ShamanIds.Flour, true);
        f.State.Found.Add(new ShamanEvidenceMark(0, 0));
        f.Flow.Horror.MoveLair();
        Assert.Equal(new Vector3(movedTo, 0f, 0f), f.State.HorrorLair.Value);
        Assert.Equal((0, 3, 1), (session.Evidence, session.FlourLeft, (int)f.Flow.Horror.Mode.LairMoves));
        Assert.Empty(f.State.Found);
        Assert.Contains("toast shaman.horror.lair_moved", f.Transcript);
        Assert.Contains("sound " + ShamanSounds.LairMoved, f.Transcript);
    }

    [Fact]
    public void With_one_anchor_the_lair_stays()
    {
        var f = WithAnchors();
        // Horror must be shown to be running first, or the unmoved lair would prove nothing about
        // the missing second anchor.
        Assert.True(f.Flow.Horror.Active);
        f.Flow.Horror.MoveLair();
        Assert.Equal(Vector3.Zero, f.State.HorrorLair.Value);
        Assert.Equal(0, f.Flow.Horror.Mode.LairMoves);
    }
}

/// <summary>
/// Follows a prop's knock from its impulse to the spirit's memory, through ReportImpact instead of
/// calling Hear directly.
/// </summary>
public sealed class HorrorImpactTests : GameTest
{
    /// <summary>
    /// The impulse must exceed 1.5, so exactly 1.5 is dropped. Above that the strength is impulse /
    /// 6: 3 gives 0.5, and 30 would give 5 but is held at 2. Without horror even 30 goes unheard.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f, false, 0f)]
    [InlineData(true, 3f, true, 0.5f)]
    [InlineData(true, 30f, true, 2f)]
    [InlineData(false, 30f, false, 0f)]
    public void A_prop_s_knock_above_1_5_is_heard_at_impulse_over_6_in_horror_only(bool horror, float impulse, bool heard, float strength)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
        var f = new ShamanCaseFixture(pack);
        ShamanCaseFixture.BuildLocation("aal");
        f.Add(10, ShamanCaseFixture.InVan);
        f.Flow.Horror.Forced = horror;
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        f.State.SpectralKind.Value = 0;
        f.Flow.Horror.Hunt.Place(Vector3.Zero);
        // 14 m × strength is the reach of a kind-0 spirit in the open: just inside it
        var at = new Vector3(0f, 0f, -(14f * MathF.Max(strength, 0.4f) - 0.9f));
        f.Flow.Horror.ReportImpact(at, impulse);
        Assert.Equal(heard, f.Flow.Horror.Hunt.Memory.TryGet(HorrorHunt.ImpactId, out _));
        if (!heard) return;
        f.Flow.Horror.Hunt.Memory.Clear();
        // Moving 1.8 m farther puts the same knock 0.9 m beyond the reach, 7.9 m against 7 m for
        // strength 0.5. Hearing one and missing the other pins the strength from both sides.
        f.Flow.Horror.ReportImpact(at - new Vector3(0f, 0f, 1.8f), impulse);
        Assert.False(f.Flow.Horror.Hunt.Memory.HasObservation);
    }
}

/// <summary>
/// Checks the tricks of a chase by kind, calling PlayTrick directly and advancing only the mode's
/// clock between calls, so that the cooldowns alone decide when a trick comes.
/// </summary>
public sealed class HorrorTrickTests : GameTest
{
    /// <summary>
    /// The loop covers 11 s and calls PlayTrick before the first tick, so an Albys whistles at
    /// about 0, 5 and 10 s, which makes three.
    /// </summary>
    [Theory]
    [InlineData((byte)FolkloreSpirit.Albys, 3)]
    [InlineData((byte)FolkloreSpirit.Shulbus, 0)]
    public void An_albys_whistles_beside_itself_every_5_s_of_a_chase_and_a_shulbus_never(byte kind, int whistles)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        Physics.SyncTransforms();
        Nav.Add(NavigationBuilder.Bake(NavigationSettings.Default, new Vector3(0f, 2f, 0f), new Vector3(40f, 8f, 40f)), Vector3.Zero, Quaternion.Identity);
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
        var f = new ShamanCaseFixture(pack);
        ShamanCaseFixture.BuildLocation("aal");
        f.Add(10, ShamanCaseFixture.InVan);
        f.Flow.Horror.Forced = true;
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        f.State.SpectralKind.Value = kind;
        f.Flow.Horror.Hunt.Place(Vector3.Zero);
        var mode = f.Flow.Horror.Mode;
        mode.ProbeDriving = true; // only the clocks run
        // Drops the lines written while the case started, since the whole transcript is compared
        // below.
        f.Transcript.Clear();
        for (int step = 0; step < 110; step++)
        {
            f.Flow.Horror.Hunt.PlayTrick(new Vector3(0f, 0f, 5f));
            // The world may be null here because with ProbeDriving set the tick does not call it.
            mode.Tick(0.1f, 0f, null!);
        }
        Assert.Equal(whistles, f.Transcript.Count(l => l == "sound " + ShamanSounds.Whistle));
        // each whistle comes with the lure call at the same point, 4 m along x from the spirit, on the ground
        Assert.Equal(Enumerable.Range(0, whistles).SelectMany(_ => new[] { "sound " + ShamanSounds.Whistle, "lure 4.0;0.0;0.0" }), f.Transcript);
    }

    /// <summary>
    /// Starts a case with a Buk at the origin and the given loose props. Their order is kept, which
    /// matters because the trick takes the first suitable prop in the list.
    /// </summary>
    private static (ShamanCaseFixture F, HorrorModeLoop Loop) BukCase(params (Vector3 At, bool Kinematic)[] props)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "buk", Spirits = new() { "glutton" } });
        var f = new ShamanCaseFixture(pack);
        var location = ShamanCaseFixture.BuildLocation("buk");
        var made = props.Select((p, i) =>
        {
            var go = new GameObject("Loose" + i);
            go.Transform.Position = p.At;
            var body = go.AddComponent<Rigidbody>();
            // Without gravity a prop's velocity holds only what the trick gave it.
            body.UseGravity = false;
            body.IsKinematic = p.Kinematic;
            var prop = go.AddComponent<ShamanProp>();
            prop.Configure("junk", "other", null, false);
            return (ShamanProp?)prop;
        }).ToArray();
        // The location is configured a second time, with its own anchors, hearth and centre passed
        // back in, to add the props before the case starts.
        location.Configure("buk", location.Anchors.ToArray(), location.Hearth, location.Center, 20f, null, made);
        f.Add(10, ShamanCaseFixture.InVan);
        f.Flow.Horror.Forced = true;
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        f.State.SpectralKind.Value = (byte)FolkloreSpirit.Buk;
        f.Flow.Horror.Hunt.Place(Vector3.Zero);
        f.Flow.Horror.Mode.ProbeDriving = true; // only the clocks run
        f.Transcript.Clear();
        return (f, new HorrorModeLoop(f));
    }

    private sealed class HorrorModeLoop(ShamanCaseFixture f)
    {
        public void Run(float seconds, Vector3 target)
        {
            // The margin of 1 ms keeps rounding in the summed time from adding a step: 0.1 s is
            // one step and 8.8 s is 88.
            for (float t = 0f; t < seconds - 1e-3f; t += 0.1f)
            {
                f.Flow.Horror.Hunt.PlayTrick(target);
                f.Flow.Horror.Mode.Tick(0.1f, 0f, null!);
            }
        }
    }

    [Fact]
    public void A_buk_hurls_the_first_loose_prop_within_4_m_at_its_quarry_once_every_9_s_never_a_kinematic_or_a_farther_one()
    {
        var target = new Vector3(0f, 0f, 10f);
        // Prop 0 is near but kinematic, prop 1 is loose but 4.5 m away, and props 2 and 3 both
        // qualify. Prop 3 is nearer, at 2 m against 3 m, yet prop 2 goes because it comes first.
        var (f, loop) = BukCase((new Vector3(1f, 0.5f, 0f), true), (new Vector3(4.5f, 0f, 0f), false), (new Vector3(-3f, 0f, 0f), false),
            (new Vector3(0f, 0f, 2f), false));
        var bodies = f.Flow.Location!.Props.Select(p => p!.Body!).ToArray();
        loop.Run(0.1f, target);
        // The throw is 1.2 along the line to the quarry plus 0.3 upwards. From (-3, 0, 0) to (0,
        // 0, 10) that comes to about (0.345, 0.3, 1.149).
        var expected = Vector3.Normalize(target - new Vector3(-3f, 0f, 0f)) * 1.2f + Vector3.UnitY * 0.3f;
        Assert.Equal(expected.X, bodies[2].Velocity.X, 3);
        Assert.Equal(expected.Y, bodies[2].Velocity.Y, 3);
        Assert.Equal(expected.Z, bodies[2].Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, bodies[0].Velocity);
        Assert.Equal(Vector3.Zero, bodies[1].Velocity);
        Assert.Equal(Vector3.Zero, bodies[3].Velocity);
        Assert.Equal(new[] { "sound " + ShamanSounds.Creak }, f.Transcript);

        // the next trick is 9 s on; then the same first loose prop in reach goes again
        loop.Run(8.8f, target);
        Assert.Single(f.Transcript);
        loop.Run(0.3f, target);
        Assert.Equal(2, f.Transcript.Count);
        Assert.DoesNotContain(f.Transcript, l => l.StartsWith("lure", StringComparison.Ordinal));
    }
}
