/*
 * Checks how a TolobNpc takes hits, falls, lies and stands up again, together with the NpcRules
 * functions that turn a seed into a roll, a flee point or a wander point. Tests build an NPC
 * through Npc, pass Punch or Stab values to ServerTakeHit, then read its state, its ServerHit
 * events and the lines collected in _chat. Rising depends on time: a test first moves the engine
 * clock, then calls ServerTick itself, which returns true on the call that stands the NPC up. The
 * expected damage and times rest on the defaults of TolobCombatConfig, so changing those defaults
 * moves the numbers here.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Rayon;

public sealed class TolobNpcTests : GameTest
{
    private readonly RecordingChat _chat = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the chat starts empty and is registered
    /// before an NPC can post to it.
    /// </summary>
    public TolobNpcTests() => ServiceLocator.Register<ITextChat>(_chat);

    /// <summary>
    /// A null config skips Configure altogether and leaves the NPC at zero health. Calling
    /// Configure(null, seed) is a different case, which gives it 100.
    /// </summary>
    private static TolobNpc Npc(TolobCombatConfig? config, int seed = 0, Vector3 at = default)
    {
        var go = new GameObject("tolob");
        go.Transform.Position = at;
        var npc = go.AddComponent<TolobNpc>();
        if (config != null) npc.Configure(config, seed);
        return npc;
    }

    /// <summary>
    /// The 7 is the id AttackerId must report later; the third argument marks a knife and the
    /// fourth a drunk attacker.
    /// </summary>
    private static NpcHit Punch(bool drunk = false, string name = "Vasya") => new(7, Vector3.Zero, false, drunk, name);
    private static NpcHit Stab(bool drunk = false) => new(7, Vector3.Zero, true, drunk, "Vasya");

    /// <summary>
    /// An NPC fights back when its seed's roll is strictly below the chance: seed 0 rolls 0, which
    /// passes at 0.05 but not at 0. Seeds 1 and -1 both roll between 0.761 and 0.762. The extreme
    /// int values check that turning a seed into a roll neither throws nor reaches 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.761f, false)]
    [InlineData(1, 0.762f, true)]
    [InlineData(-1, 0.761f, false)]
    [InlineData(-1, 0.762f, true)]
    [InlineData(0, 0.05f, true)]
    [InlineData(0, 0f, false)]
    [InlineData(int.MaxValue, 1f, true)]
    [InlineData(int.MinValue, 1f, true)]
    public void Fighting_back_is_fixed_per_seed(int seed, float chance, bool fights) =>
        Assert.Equal(fights, NpcRules.FightsBack(seed, chance));

    [Fact]
    public void Different_seeds_decide_differently()
    {
        var rolls = Enumerable.Range(0, 8).Select(s => NpcRules.FightsBack(s, 0.5f)).ToArray();
        Assert.Contains(true, rolls);
        Assert.Contains(false, rolls);
        // Two seeds may share an angle, so five different values out of eight are enough.
        var angles = Enumerable.Range(0, 8).Select(NpcRules.FleeAngle).Distinct().Count();
        Assert.True(angles > 4, $"only {angles} flee angles for 8 seeds");
    }

    [Theory]
    [InlineData(0)] // the threat on the NPC: +z turned by the seed's angle
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-3)]
    public void Fleeing_from_a_threat_on_the_spot_runs_along_z_turned_by_the_seed(int seed)
    {
        var from = new Vector3(3f, 1.5f, -2f);
        // The threat is only about 0.07 away on the ground and 4 above, too near to give a
        // direction, so +z takes its place. Its height must not count: the point keeps the NPC's
        // own Y of 1.5.
        var point = NpcRules.FleePoint(from, from + new Vector3(0.05f, 4f, 0.05f), seed, 9f);
        float angle = NpcRules.FleeAngle(seed);
        Assert.InRange(angle, -60f, 59f);
        var expected = from + new Vector3(MathF.Sin(angle * MathF.PI / 180f), 0f, MathF.Cos(angle * MathF.PI / 180f)) * 9f;
        Assert.Equal(expected.X, point.X, 3);
        Assert.Equal(1.5f, point.Y);
        Assert.Equal(expected.Z, point.Z, 3);
    }

    [Fact]
    public void Fleeing_runs_away_from_a_threat()
    {
        // Straight away from this threat is +z, and seed 0 turns that by -60 degrees: X = 9 ×
        // sin(-60°) ≈ -7.79 and Z = 9 × cos(-60°) = 4.5.
        var point = NpcRules.FleePoint(Vector3.Zero, new Vector3(0f, 0f, -5f), 0, 9f);
        Assert.Equal(-60f, NpcRules.FleeAngle(0));
        Assert.True(point.Z > 4f && point.X < -7f, point.ToString());
        Assert.Equal(9f, point.Length(), 3);
        var npc = Npc(new TolobCombatConfig(), 0, new Vector3(10f, 0f, 0f));
        Assert.Equal(9f, Vector3.Distance(npc.FleePoint(new Vector3(10f, 0f, -1f)), npc.Transform.Position), 3);
        // An NPC without a config falls back to a flee distance of 8, against 9 from the default
        // config.
        Assert.Equal(8f, Vector3.Distance(Npc(null).FleePoint(Vector3.UnitX), Vector3.Zero), 3);
    }

    [Fact]
    public void Wander_points_stay_within_their_ring_and_change_with_the_step()
    {
        var home = new Vector3(5f, 2f, 5f);
        var points = Enumerable.Range(0, 20).Select(step => NpcRules.WanderPoint(home, 3, step, 4f)).ToArray();
        foreach (var p in points)
        {
            Assert.Equal(2f, p.Y);
            // For a radius of 4 the ring runs from 1.4 to 3.974; the 0.001 on each side absorbs
            // float rounding.
            Assert.InRange(Vector3.Distance(p, home), 0.35f * 4f - 1e-3f, 0.9935f * 4f + 1e-3f);
        }
        Assert.True(points.Distinct().Count() > 15);
        Assert.Equal(NpcRules.WanderPoint(home, 3, 4, 4f), points[4]);
    }

    /// <summary>
    /// Health starts at 100 and a punch costs 20, or 30 from a drunk. Five sober punches land
    /// exactly on zero; three drunk ones leave 10 and the fourth takes it.
    /// </summary>
    [Theory]
    [InlineData(false, 5, NpcRules.Outcome.Down)] // five sober punches
    [InlineData(true, 4, NpcRules.Outcome.Down)] // four drunk ones
    public void Punches_knock_out_and_post_the_notice_once(bool drunk, int needed, NpcRules.Outcome outcome)
    {
        var npc = Npc(new TolobCombatConfig(), 2);
        int events = 0;
        npc.ServerHit += (who, _) => { Assert.Same(npc, who); events++; };
        for (int i = 1; i < needed; i++)
        {
            npc.ServerTakeHit(Punch(drunk));
            Assert.False(npc.IsDown);
        }
        Assert.Empty(_chat.Lines);
        // The last punch carries a name equal to the NPC's text key, so both notice arguments read
        // the same and only IsKey tells them apart.
        npc.ServerTakeHit(Punch(drunk, "@npc.tolob"));
        Assert.True(npc.IsDown);
        Assert.False(npc.IsHittable);
        Assert.Equal(outcome, npc.Outcome);
        Assert.Equal((byte)1, npc.ShownState);
        Assert.Equal(needed, events);
        Assert.Equal(7, npc.AttackerId);
        var line = Assert.Single(_chat.Lines);
        Assert.Equal("fight.npcKo", line.Key);
        Assert.Equal(new[] { "@npc.tolob", "@npc.tolob" }, line.Args);
        Assert.Equal(new[] { false, true }, line.IsKey); // a player who calls himself "@npc.tolob" stays named

        npc.ServerTakeHit(Punch());
        Assert.Equal(needed, events); // a hit while down changes nothing and raises no event
        Assert.Single(_chat.Lines);
    }

    [Fact]
    public void Knife_stabs_ignore_drink_and_kill_on_the_second()
    {
        var npc = Npc(new TolobCombatConfig());
        npc.ServerTakeHit(Stab(drunk: true));
        Assert.Equal(45f, npc.Health); // 55, not 82.5
        // A knife hit counts as killing even with 45 health left, while a punch does so only when
        // the outcome is Dead.
        Assert.True(TolobNpc.IsKilling(Stab(), npc.Outcome));
        Assert.False(TolobNpc.IsKilling(Punch(), NpcRules.Outcome.Down));
        Assert.True(TolobNpc.IsKilling(Punch(), NpcRules.Outcome.Dead));
        npc.ServerTakeHit(Stab());
        Assert.Equal((true, NpcRules.Outcome.Dead, (byte)2, 0f), (npc.IsDown, npc.Outcome, npc.ShownState, npc.Health));
        Assert.Equal("fight.npcKilled", Assert.Single(_chat.Lines).Key);

        var other = Npc(new TolobCombatConfig());
        for (int i = 0; i < 3; i++) other.ServerTakeHit(Punch());
        other.ServerTakeHit(Stab()); // 40 left: a stab puts it down at once
        Assert.Equal(NpcRules.Outcome.Dead, other.Outcome);
    }

    [Fact]
    public void Damage_equal_to_the_health_puts_down()
    {
        // Reaching zero is enough to fall: 20 - 20 gives Down, while 20.01 - 20 leaves a sliver
        // and gives Hurt. With a knife the fall becomes Dead, and 10 - 55 is held at 0 instead of
        // going negative.
        Assert.Equal(NpcRules.Outcome.Down, NpcRules.Apply(20f, 20f, false, out var left));
        Assert.Equal(0f, left);
        Assert.Equal(NpcRules.Outcome.Hurt, NpcRules.Apply(20.01f, 20f, false, out _));
        Assert.Equal(NpcRules.Outcome.Dead, NpcRules.Apply(10f, 55f, true, out left));
        Assert.Equal(0f, left);
    }

    [Fact]
    public void Without_a_config_an_npc_cannot_be_hurt()
    {
        var npc = Npc(null);
        int events = 0;
        npc.ServerHit += (_, _) => events++;
        npc.ServerTakeHit(Stab());
        // The stab is dropped before it leaves a trace: no event, no attacker id, no change in
        // health.
        Assert.Equal((0, -1, 0f, false), (events, npc.AttackerId, npc.Health, npc.FightsBack()));
        Assert.Equal((0.5f, 4.5f, 4.5f, 25f), (npc.FightBackChance, npc.FleeSpeed, npc.RunSpeed, npc.MobSeconds));
        Assert.False(npc.FightsBack(TolobTraits.Default));
        npc.Configure(null, 3);
        Assert.Equal(100f, npc.Health);
    }

    /// <summary>
    /// A helped NPC rises at the later of fall + 6 and now + the given delay. Help after 1 s with a
    /// delay of 2 would mean 3 s, so the 6 s minimum holds; help after 8 s means 10 s.
    /// </summary>
    [Fact]
    public void Help_up_never_shortens_below_the_minimum_and_skips_the_dead()
    {
        var config = new TolobCombatConfig();
        var npc = Npc(config);
        for (int i = 0; i < 5; i++) npc.ServerTakeHit(Punch());
        float fell = Time.TimeSeconds;
        Assert.False(npc.ServerTick());
        EngineLoop.Step(1f);
        Assert.True(npc.ServerHelpUp(2f));
        // Stops 0.05 s short of the limit so that the next 0.1 s crosses it. Working from the
        // current time keeps rounding in earlier steps from adding up.
        Step(fell + 6f - Time.TimeSeconds - 0.05f);
        Assert.False(npc.ServerTick());
        EngineLoop.Step(0.1f);
        Assert.True(npc.ServerTick()); // up at fall + 6, the minimum
        Assert.Equal((false, 100f, NpcRules.Outcome.Hurt), (npc.IsDown, npc.Health, npc.Outcome));

        for (int i = 0; i < 5; i++) npc.ServerTakeHit(Punch());
        fell = Time.TimeSeconds;
        Step(8f);
        float helped = Time.TimeSeconds;
        Assert.True(npc.ServerHelpUp(2f));
        Step(helped + 2f - Time.TimeSeconds - 0.05f);
        Assert.False(npc.ServerTick());
        Step(0.1f);
        Assert.True(npc.ServerTick()); // 8 s after the fall: now + 2
        Assert.True(Time.TimeSeconds < fell + 12f);

        npc.ServerTakeHit(Stab());
        npc.ServerTakeHit(Stab());
        Assert.False(npc.ServerHelpUp(0f)); // lying as dead
        // A killed NPC lies for 15 s, pinned here between 14.9 and 15.1.
        Step(14.9f);
        Assert.False(npc.ServerTick());
        Step(0.2f);
        Assert.True(npc.ServerTick());
        Assert.False(npc.ServerHelpUp(0f)); // standing
    }

    [Fact]
    public void A_knock_down_keeps_the_health_until_the_npc_stands_up()
    {
        var npc = Npc(new TolobCombatConfig(), 1);
        int events = 0;
        npc.ServerHit += (_, _) => events++;
        npc.ServerTakeHit(Stab());
        npc.ServerTakeHit(new NpcHit(7, Vector3.Zero, false, false, "x")); // 25 left
        npc.ServerTakeHit(new NpcHit(7, Vector3.Zero, false, false, "x"));
        Assert.Equal(5f, npc.Health);
        // A knock-down is not a hit: it takes no health, raises no ServerHit and posts no notice,
        // yet ShownState is 1 as after a knock-out. A second call is refused while the NPC is
        // down.
        Assert.True(npc.ServerKnockDown(3f));
        Assert.False(npc.ServerKnockDown(3f));
        Assert.Equal((true, 5f, (byte)1), (npc.IsDown, npc.Health, npc.ShownState));
        Assert.Equal(3, events);
        Assert.Empty(_chat.Lines);
        Step(3.05f);
        Assert.True(npc.ServerTick());
        Assert.Equal(100f, npc.Health);
    }

    [Fact]
    public void Traits_move_the_fight_back_chance_within_bounds()
    {
        var npc = Npc(new TolobCombatConfig(fightBackChance: 0.5f), 1); // roll 0.761
        Assert.False(npc.FightsBack());
        Assert.True(npc.FightsBack(new TolobTraits(TolobRole.Wrestler, 0.85f, 0.15f, 0.5f, 1f))); // 0.85
        Assert.False(npc.FightsBack(new TolobTraits(TolobRole.Kid, 0.5f, 0.8f, 0.5f, 1f)));
        var never = Npc(new TolobCombatConfig(fightBackChance: 0f), 0); // roll 0
        Assert.False(never.FightsBack());
        Assert.True(never.FightsBack(new TolobTraits(TolobRole.Kid, 0f, 1f, 0f, 1f))); // held at 0.05
    }

    [Fact]
    public void Enabled_npcs_are_live_targets()
    {
        var npc = Npc(new TolobCombatConfig());
        Assert.Contains(npc, NpcRegistry.Targets);
        npc.Enabled = false;
        Assert.DoesNotContain(npc, NpcRegistry.Targets);
        npc.Enabled = true;
        EngineObject.Destroy(npc.GameObject);
        // Removal is checked after one engine step, not straight after Destroy.
        EngineLoop.Step(0.02f);
        Assert.DoesNotContain(npc, NpcRegistry.Targets);
    }

    /// <summary>
    /// Moves the clock in frames of 0.05 s and then by whatever remains: 0.07 s becomes one full
    /// frame and one of about 0.02. Zero or negative seconds do nothing.
    /// </summary>
    private static void Step(float seconds)
    {
        const float frame = 0.05f;
        float end = Time.TimeSeconds + seconds;
        while (Time.TimeSeconds + frame <= end + 1e-4f) EngineLoop.Step(frame);
        // The 0.0001 tolerance, also used in the loop, stops float drift from dropping a whole
        // frame or adding a tiny extra one.
        if (end - Time.TimeSeconds > 1e-4f) EngineLoop.Step(end - Time.TimeSeconds);
    }
}
