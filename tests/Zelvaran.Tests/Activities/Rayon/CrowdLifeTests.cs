/*
 * Checks what the crowd does apart from its questions: daily schedule, walking, chats, fights,
 * laughter and dancing. Tests build a CrowdFixture, fix chance through the link's RollValue or the
 * encounters' ForcedRoll, then trigger a behaviour by hour, hit, fall, car or direct call. After
 * stepping time they read the per-NPC arrays of CrowdNpcs, the walkers' homes and the state of
 * Server.Life and Server.Mischief. Server.Activities is refreshed by Fill, so tests that read it
 * call Fill first. Many time limits are a rule's duration plus a few ticks of 0.05 s.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The crowd's own life on flat ground: the day-part schedule over the places, steering and giving up a
/// walk, chats, and the mischief and reactions (rings, help, brawls, laughing, dancing).</summary>
public sealed class CrowdLifeTests : GameTest
{
    /// <summary>
    /// Adds a solid obstacle. The sync puts its collider in place right away, so the walkers meet
    /// it from the next tick on.
    /// </summary>
    private static GameObject Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Box");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        Physics.SyncTransforms();
        return go;
    }

    [Fact]
    public void Each_day_part_change_is_counted_once_and_replans_every_npc_within_the_stagger()
    {
        var f = new CrowdFixture();
        f.Link.RollValue = 0.5f; // everybody replans 10 s after a change
        // The first day part the server sees counts as a change too, which is why the counter
        // starts at 1.
        f.Server.Life.HourOverride = 12f;
        f.Tick();
        Assert.Equal(1, f.Server.Life.PartChanges);
        // The 10 s stagger plus four ticks, enough for every NPC to have taken up its new plan.
        f.Run(10.2f);
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(f.Npcs.Squat[i])); // day at the obelisk: squatting
        f.Server.Life.HourOverride = 18f;
        f.Tick();
        Assert.Equal(2, f.Server.Life.PartChanges);
        f.Run(10.2f);
        // Evening with no marker: only the obelisk's standing slot is left.
        Assert.All(Enumerable.Range(0, 8), i =>
        {
            Assert.False(f.Npcs.Squat[i]);
            Assert.Contains(f.Npcs.Activity[i], new[] { TolobAnimIds.Smoke, TolobAnimIds.Phone, TolobAnimIds.LookAround });
            Assert.Equal(f.Npcs.OriginHomes[i], f.Npcs.Walkers[i].Home);
        });
        // Time passing within the same day part must not add to the count.
        f.Run(5f);
        Assert.Equal(2, f.Server.Life.PartChanges);
        // Going back to an earlier part is a change like any other: day, evening, day makes three.
        f.Server.Life.HourOverride = 12f;
        f.Tick();
        Assert.Equal(3, f.Server.Life.PartChanges);
    }

    [Fact]
    public void Npcs_share_two_pub_markers_by_index_and_a_wide_marker_still_bounds_wandering_to_nine_metres()
    {
        var f = new CrowdFixture(count: 5);
        // One marker is wider than the 9 m wandering limit and one is narrower, so the test sees
        // both the capped radius and one taken as it is.
        var first = WorldNewCrowdMarker(new Vector3(40f, 0f, 0f), 20f);
        var second = WorldNewCrowdMarker(new Vector3(-40f, 0f, 0f), 4f);
        f.Link.Markers.Add(first);
        f.Link.Markers.Add(second);
        // The same roll sets the replanning delay, and at 0 all five NPCs move their homes in the
        // single tick below.
        f.Link.RollValue = 0f; // the first evening slot that is open: the pub
        f.Server.Life.HourOverride = 18f;
        f.Tick();
        for (int i = 0; i < 5; i++)
        {
            // Even indices 0, 2 and 4 go to the first pub, odd ones 1 and 3 to the second.
            var marker = i % 2 == 0 ? first : second;
            var home = f.Npcs.Walkers[i].Home;
            // The home spot is spread with the marker's full radius of 20 m; the cap of 9 m
            // applies to wandering around it.
            Assert.Equal(TolobScheduleRules.SpotAround(marker.Transform.Position, i, marker.Radius).X, home.X, 3);
            Assert.Equal(TolobAnimIds.Drink, f.Npcs.Activity[i]);
            Assert.Equal(i % 2 == 0 ? 9f : 4f, f.Server.Life.WanderRadiusOf(i));
            var centre = marker.Transform.Position;
            // At its new home an NPC faces the middle of the marker.
            Assert.Equal(CrowdWalker.YawOf(centre.X - home.X, centre.Z - home.Z), f.Npcs.Walkers[i].HomeYaw, 3);
        }
        // Moving five homes has to produce at least five reliable snapshots.
        Assert.True(f.Link.Reliable >= 5);
    }

    private static TolobPlaceMarker WorldNewCrowdMarker(Vector3 at, float radius) =>
        Zelvaran.Scenes.WorldNewCrowd.Marker(null, "Pub", TolobPlaceKind.Pub, at, radius);

    [Theory]
    [InlineData(0, 1)] // an even seed turns to +x first
    [InlineData(1, -1)]
    public void A_blocked_npc_detours_to_its_own_side_first(int index, int side)
    {
        // Both bodies start at the origin. The tested one is then placed at x = 0 or 30 with a
        // goal 8 m ahead, and the other is taken out of the way.
        var f = new CrowdFixture(count: 2, ring: 0f);
        var walker = f.Npcs.Walkers[index];
        var start = new Vector3(index * 30f, 0f, 0f);
        walker.Place(start, 0f);
        walker.Goal = start + new Vector3(0f, 0f, 8f);
        // The reaction time reaches 60 s ahead, far beyond the 9 s that the two waits below can
        // take together.
        f.Npcs.ReactUntil[index] = Time.TimeSeconds + 60f;
        // The wall covers z from 1.0 to 1.4 m ahead and 0.6 m to either side, straight across the
        // path to the goal.
        Box(start + new Vector3(0f, 1f, 1.2f), new Vector3(1.2f, 2f, 0.4f));
        var other = f.Npcs.Walkers[1 - index];
        other.Place(new Vector3(-50f, 0f, -50f), 0f);
        // The home moves along with the body; otherwise the other NPC would have a walk back
        // towards the test area.
        other.SetHome(other.Position, 0f);
        Assert.True(f.RunUntil(() => f.Server.Life.DetourSideOf(index) != 0, 3f));
        Assert.Equal(side, f.Server.Life.DetourSideOf(index));
        // Past 1.6 m the walker is behind the wall's far face. The sign of its sideways offset
        // then shows which side it went round.
        Assert.True(f.RunUntil(() => walker.Position.Z > 1.6f, 6f)); // round the wall
        Assert.Equal(side, MathF.Sign(walker.Position.X - start.X));
    }

    [Fact]
    public void An_npc_whose_way_home_is_blocked_for_a_second_is_put_at_home()
    {
        var f = new CrowdFixture(count: 1, ring: 0f);
        var walker = f.Npcs.Walkers[0];
        // The home stays at the origin, so the NPC has 10 m to walk and wants to leave at once.
        walker.Place(new Vector3(10f, 0f, 0f), 0f);
        // A closed pen round it.
        Box(new Vector3(10f, 1f, 0.45f), new Vector3(1.2f, 2f, 0.2f));
        // The four walls overlap at the corners and leave a square of about 0.7 m inside, so no
        // detour can lead out.
        Box(new Vector3(10f, 1f, -0.45f), new Vector3(1.2f, 2f, 0.2f));
        Box(new Vector3(10.45f, 1f, 0f), new Vector3(0.2f, 2f, 1.2f));
        Box(new Vector3(9.55f, 1f, 0f), new Vector3(0.2f, 2f, 1.2f));
        // Just short of the one-second limit it must still be in the pen.
        f.Run(0.9f);
        Assert.True(CrowdWalker.Flat(walker.Position - new Vector3(10f, 0f, 0f)) < 1f);
        Assert.True(f.RunUntil(() => walker.IsSitting, 1f));
        // Exact equality, because the NPC is placed on its home point and does not walk there.
        Assert.Equal(walker.Home, walker.Position);
        // The longest blocked time reached the limit of one second, less one tick of tolerance.
        Assert.True(f.Server.Life.MaxStuck >= 0.95f);
    }

    [Fact]
    public void A_chat_pairs_two_npcs_taking_turns_and_ends_when_one_is_hit()
    {
        // A 2 m ring leaves neighbours about 1.5 m apart, near enough to talk.
        var f = new CrowdFixture(ring: 2f);
        f.Link.RollValue = 0f;
        // Clears any walk under way, so all eight are free when the chat partners are picked.
        for (int i = 0; i < 8; i++) f.Npcs.Walkers[i].Goal = null;
        f.Server.Life.ChatNow();
        f.Tick();
        var (a, b) = (f.Server.Life.ChatA, f.Server.Life.ChatB);
        Assert.True(a >= 0 && b >= 0 && a != b);
        f.Tick();
        // Chatting marks whose turn it is to speak, not who takes part: ChatA begins and ChatB
        // takes over within 3.2 s.
        Assert.True(f.Npcs.Chatting[a]);
        Assert.False(f.Npcs.Chatting[b]);
        Assert.True(f.RunUntil(() => f.Npcs.Chatting[b], 3.2f));
        var p = f.AddPlayer(5, new Vector3(0f, 0f, 40f));
        f.Npcs.Npcs[b]!.ServerTakeHit(new NpcHit(5, p.Position, false, false, "x"));
        // The hit lands between ticks, and the next one must dissolve the pair: both indices go
        // back to -1 and neither keeps talking.
        f.Tick();
        Assert.Equal((-1, -1), (f.Server.Life.ChatA, f.Server.Life.ChatB));
        Assert.False(f.Npcs.Chatting[a] || f.Npcs.Chatting[b]);
    }

    [Fact]
    public void A_punch_sets_a_ring_on_the_attacker_that_provokes_first_and_shoves_with_its_weapons()
    {
        // Props have to be set before the fixture is built with this config, since weapons and
        // their shove scales come from them.
        var config = new TolobCrowdConfig();
        config.SetProps(new TolobPropsConfig());
        var f = new CrowdFixture(count: 5, config: config, ring: 1.5f);
        f.Enc.ForcedRoll = 0f; // every neighbour joins and is armed when his role carries a weapon
        var p = f.AddPlayer(3, new Vector3(0f, 0f, 3f));
        f.Npcs.Npcs[0]!.ServerTakeHit(new NpcHit(3, p.Position, false, false, "Вася"));
        // All five except the one who was hit: indices 1 to 4.
        Assert.Equal(4, f.Server.Mischief.RingCount);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, 5).Where(i => f.Npcs.Assist[i] == CrowdNpcs.AssistAttack));
        Assert.Contains(f.Link.Intents, i => i == (3, CrowdEncounters.WarningKey, 1.3f));
        Assert.Equal(TolobWeapon.Bottle, f.Npcs.Weapon[2]); // NPC 2 is a drunkard
        // Activities is a computed output, so it has to be filled again before the provoking pose
        // can be read.
        f.Server.Fill();
        Assert.Equal(TolobAnimIds.Provoke, f.Server.Activities[1]);
        // Still inside the 1.3 s warning, when the ring threatens without touching.
        f.Run(1.2f);
        Assert.Equal(0, f.Server.Mischief.GroupShoves);
        Assert.True(f.RunUntil(() => f.Server.Mischief.GroupShoves >= 1, 1.5f));
        f.Run(2.4f);
        int shoves = f.Server.Mischief.GroupShoves;
        // Four attackers may have shoved once each by now, and the bound of 8 further down allows
        // a second round.
        Assert.InRange(shoves, 1, 4);
        f.Run(1.2f);
        Assert.InRange(f.Server.Mischief.GroupShoves, shoves, 8);
        // The bare-handed push is about 75.8 long, and a weapon multiplies it by its ShoveScale.
        float unarmed = 75f * MathF.Sqrt(1f + 0.15f * 0.15f);
        var scales = Enumerable.Range(1, 4).Select(i => config.Props!.ShoveScale(f.Npcs.Weapon[i])).ToList();
        Assert.NotEmpty(p.Impulses);
        // Every recorded push must match the scale of a weapon held in the ring, within 0.5. The
        // next check asks for at least one above about 79.6, so an unarmed ring would fail.
        Assert.All(p.Impulses, i => Assert.Contains(scales, s => MathF.Abs(i.Length() - unarmed * s) < 0.5f));
        Assert.Contains(p.Impulses, i => i.Length() > unarmed * 1.05f); // a bottle or a stick pushes harder
    }

    [Fact]
    public void A_knocked_out_npc_is_helped_up_and_a_killed_one_never()
    {
        var f = new CrowdFixture(count: 3, ring: 2f);
        f.Enc.ForcedRoll = 0.99f; // nobody joins or flees: they may help
        var p = f.AddPlayer(3, new Vector3(0f, 0f, 20f));
        var npc = f.Npcs.Npcs[0]!;
        while (!npc.IsDown) npc.ServerTakeHit(new NpcHit(3, p.Position, false, false, "Вася"));
        // Single also requires that exactly one NPC comes to help.
        int helper = Enumerable.Range(0, 3).Single(i => f.Npcs.Assist[i] == CrowdNpcs.AssistHelp);
        float downAt = Time.TimeSeconds;
        Assert.True(f.RunUntil(() => !npc.IsDown, 12f));
        float lay = Time.TimeSeconds - downAt;
        // Lying takes at least 6 s even with a helper, and the ceiling of 9 s proves that help
        // arrived before the 12 s were over.
        Assert.InRange(lay, 5.9f, 9f); // not the 12 s alone, never below the 6 s minimum
        // The helper must be released once the other is up, or he would stay tied to a finished
        // job.
        Assert.Equal(CrowdNpcs.AssistNone, f.Npcs.Assist[helper]);

        var dead = f.Npcs.Npcs[1]!;
        f.Run(8f);
        while (!dead.IsDown) dead.ServerTakeHit(new NpcHit(-1, p.Position, true, false, "x"));
        // Knife hits end in death where punches ended in a knockout. The attacker id -1 belongs to
        // no player added here.
        Assert.Equal(NpcRules.Outcome.Dead, dead.Outcome);
        // Calls the group reaction directly for the dead NPC, with player 3 as attacker, to show
        // that it assigns no helper.
        f.Server.Mischief.GroupReact(1, new NpcHit(3, p.Position, true, false, "x"));
        Assert.DoesNotContain(Enumerable.Range(0, 3), i => f.Npcs.Assist[i] == CrowdNpcs.AssistHelp);
    }

    [Fact]
    public void A_brawl_strikes_and_runs_or_gives_up_when_the_victim_is_out_of_reach()
    {
        var f = new CrowdFixture(count: 2, ring: 1.5f);
        f.Link.RollValue = 0f;
        Assert.True(f.Server.Mischief.TryBrawl());
        var (a, v) = (f.Server.Mischief.BrawlAggressor, f.Server.Mischief.BrawlVictim);
        // The aggressor first has to walk up to his victim. The link then reports the strike with
        // the aggressor's index, not the victim's.
        Assert.True(f.RunUntil(() => f.Link.SneakHits.Count == 1, 5f));
        Assert.Equal(a, f.Link.SneakHits[0]);
        Assert.True(f.RunUntil(() => f.Npcs.Npcs[v]!.IsDown, 1f));
        float struck = Time.TimeSeconds;
        Assert.True(f.Npcs.Fleeing[a]);
        Assert.True(f.RunUntil(() => !f.Npcs.Npcs[v]!.IsDown, 8f));
        // With two NPCs the only possible helper is the aggressor, who is running away, and the
        // victim is up again after about 6 s.
        Assert.InRange(Time.TimeSeconds - struck, 5.9f, 6.3f);
        Assert.True(f.RunUntil(() => f.Server.Mischief.BrawlAggressor < 0, 2f));
        // The brawl stays open for roughly one more second after the victim rises before its
        // indices are cleared.
        Assert.InRange(Time.TimeSeconds - struck, 6.9f, 7.2f);

        // The victim is taken far away: after 10 s the aggressor changes his mind.
        f.Run(2f);
        Assert.True(f.Server.Mischief.TryBrawl());
        // Read again, since the second brawl may cast the two in other roles.
        var victim = f.Server.Mischief.BrawlVictim;
        f.Npcs.Walkers[victim].Place(new Vector3(80f, 0f, 0f), 0f);
        // The home goes along with the body, so the victim has no reason to walk back within reach
        // during the wait.
        f.Npcs.Walkers[victim].SetHome(new Vector3(80f, 0f, 0f), 0f);
        float started = Time.TimeSeconds;
        Assert.True(f.RunUntil(() => f.Server.Mischief.BrawlAggressor < 0, 11f));
        Assert.InRange(Time.TimeSeconds - started, 9.9f, 10.2f);
        // Still the strike of the first brawl: giving up must not send another.
        Assert.Single(f.Link.SneakHits);
    }

    [Fact]
    public void A_player_who_falls_twice_in_twelve_seconds_is_laughed_at_once()
    {
        var f = new CrowdFixture(ring: 3f);
        f.Enc.ForcedRoll = 0f;
        var far = f.AddPlayer(4, new Vector3(0f, 0f, 60f));
        // Falls is a running count, so the server needs a tick with the old value before the
        // increase can be seen as a fall.
        f.Tick();
        far.Falls++;
        f.Tick();
        // At 60 m the fall is too far away for anyone to laugh at.
        Assert.DoesNotContain(Enumerable.Range(0, 8), f.Npcs.IsLaughingAt);
        var p = f.AddPlayer(3, new Vector3(0f, 0f, 5f));
        f.Tick();
        p.Falls++;
        f.Tick();
        var laughing = Enumerable.Range(0, 8).Where(f.Npcs.IsLaughingAt).ToList();
        Assert.InRange(laughing.Count, 1, 3); // at most three; those out on a walk do not join
        f.Server.Fill();
        // The pointing laugh is shown by NPCs sitting at their place; one on his feet keeps
        // activity 0 though he counts as laughing.
        Assert.All(laughing, i => Assert.Equal(f.Npcs.Walkers[i].IsSitting ? TolobAnimIds.LaughPoint : 0, f.Server.Activities[i]));
        // This second fall comes about 6 s after the first, inside the 12 s pause, so nobody may
        // react.
        f.Run(6f);
        p.Falls++;
        f.Tick();
        Assert.DoesNotContain(Enumerable.Range(0, 8), f.Npcs.IsLaughingAt);
        // The third fall comes about 12.3 s after the first but only 6.25 s after the second. It
        // is laughed at, so an ignored fall does not restart the pause.
        f.Run(6.2f);
        p.Falls++;
        f.Tick();
        Assert.InRange(Enumerable.Range(0, 8).Count(f.Npcs.IsLaughingAt), 1, 3);
    }

    private sealed class StandInCar : ICrowdCar
    {
        public bool Exists { get; set; } = true;
        public float ServerSpeed { get; set; }
        public Vector3 Position { get; set; }
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
        public bool RadioPlaying { get; set; } = true;
        /// <summary>
        /// No seat is taken, so the car counts as empty whichever seat is asked about.
        /// </summary>
        public int OccupantOf(int seat) => -1;
        public float Load;
        /// <summary>
        /// The load is stored and has no effect on the speed, which stays under the test's control.
        /// </summary>
        public void ServerSetExtraLoad(float kilograms) => Load = kilograms;
    }

    [Fact]
    public void A_slow_car_playing_music_draws_dancers_until_it_drives_off()
    {
        var f = new CrowdFixture();
        // A speed of 0.9 lies just under the limit of 1 at which the dance ends further down.
        var car = new StandInCar { Position = new Vector3(0f, 0.5f, 14f), ServerSpeed = 0.9f };
        // The delegate hands out the same car on every call, so later changes to its speed and
        // radio reach the server.
        f.Server.Mischief.Cars = () => new ICrowdCar[] { car };
        f.Link.RollValue = 0f;
        f.Tick();
        Assert.Same(car, f.Server.Mischief.DanceCar);
        var dancers = Enumerable.Range(0, 8).Where(i => f.Npcs.Dancing[i]).ToList();
        // With a roll of 0 all eight join, even those on the far side of the ring about 20 m away.
        Assert.Equal(8, dancers.Count);
        Assert.All(dancers, i =>
        {
            // Dancers get new homes between 3.4 m and 6.5 m from the car, measured flat, so its
            // height of 0.5 m does not matter.
            Assert.InRange(CrowdWalker.Flat(f.Npcs.Walkers[i].Home - car.Position), 3.4f - 0.01f, 6.5f + 0.01f);
            Assert.Equal(TolobAnimIds.Dance, f.Npcs.Activity[i]);
        });
        car.ServerSpeed = 1f;
        // The end may take up to a second to be noticed, and 1.05 s leaves one tick more.
        Assert.True(f.RunUntil(() => f.Server.Mischief.DanceCar == null, 1.05f));
        Assert.All(Enumerable.Range(0, 8), i =>
        {
            Assert.False(f.Npcs.Dancing[i]);
            // Ending the dance gives everyone his old home back at once; the walk there may still
            // be going on.
            Assert.Equal(f.Npcs.OriginHomes[i], f.Npcs.Walkers[i].Home);
        });
        car.ServerSpeed = 0f;
        car.RadioPlaying = false;
        // Even standing still, a car with its radio off must not start a dance, and 1.1 s is long
        // enough for the server to have looked again.
        f.Run(1.1f);
        Assert.Null(f.Server.Mischief.DanceCar);
    }
}
