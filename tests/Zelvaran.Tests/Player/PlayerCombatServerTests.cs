/*
 * Checks the server's half of player fights in one process: tests place avatars, walls and NPCs on
 * a floor, call attacks and revives directly, step the engine, then read back health, fighter
 * state, recorded chat lines and NPC hits. The constructor has to finish first, because the
 * helpers need the registered prefabs, the running server and the chat service. Positions are laid
 * out around the attacker, who usually aims along +Z, and separate groups in one test stand 10 m
 * or more apart so they stay out of each other's reach. Time moves only when the engine is
 * stepped, so cooldowns and down times are counted in 0.02 s steps.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

/// <summary>A server in this process with avatars spawned on it: the server's side of fights, driven by direct
/// server calls the way the owner's requests arrive.</summary>
public sealed class PlayerCombatServerTests : HostTest
{
    /// <summary>
    /// The same object is registered as the ITextChat service, so lines posted by combat can be
    /// read here. xUnit builds a new test class instance for each case, so the list starts empty.
    /// </summary>
    private readonly Chat _chat = new();

    /// <summary>
    /// The floor box is 1 m high and centred at y = -0.5, which puts its top at y = 0, the ground
    /// level that the helpers below count from. It reaches 30 m each way, enough for the groups
    /// placed at x = 10 and x = 20.
    /// </summary>
    public PlayerCombatServerTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        StartServer();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        ServiceLocator.Register<ITextChat>(_chat);
    }

    private sealed class Chat : ITextChat
    {
        public readonly List<(string Key, string?[] Args)> System = new();
#pragma warning disable CS0067
        public event Action<ChatLine>? Received;
#pragma warning restore CS0067
        public IReadOnlyList<ChatLine> History => Array.Empty<ChatLine>();
        public void Send(string? text) { }
        /// <summary>
        /// Null keys and arguments are stored as empty values, so assertions can read the list
        /// without null checks.
        /// </summary>
        public void ServerSystem(string? key, string?[]? args) => System.Add((key ?? "", args ?? Array.Empty<string?>()));
    }

    /// <summary>
    /// Stands in for an NPC by recording the hits it is given. Clearing Hittable makes it refuse to
    /// be a target while it stays registered and in place.
    /// </summary>
    private sealed class Npc : Component, INpcTarget
    {
        public readonly List<NpcHit> Hits = new();
        public bool Hittable = true;
        public bool IsHittable => Hittable;
        public void ServerTakeHit(NpcHit hit) => Hits.Add(hit);
    }

    /// <summary>
    /// Rounds to whole steps, so 0.5 s gives 25 and a quotient that float division leaves just
    /// under a whole number does not lose one. A span of zero runs no step, which the revive test
    /// relies on.
    /// </summary>
    private static void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Round(s / 0.02f); i < n; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>An avatar standing with its feet at the ground point.</summary>
    private PlayerCombat Fighter(float x, float z)
    {
        var obj = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(x, 0.9f, z), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(obj, null, SceneManager.KeptScene));
        // One step runs before the checks, so the avatar has been through an engine update when a
        // test receives it. Time also passes for fighters made earlier.
        EngineLoop.Step(0.02f);
        var combat = obj.GetComponent<PlayerCombat>()!;
        Assert.True(combat.IsNetworkSpawned);
        Assert.NotNull(combat.ServerState);
        return combat;
    }

    /// <summary>A thin wall 3 m high across the north–south line.</summary>
    private static void Wall(float x, float z, float width)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(x, 1.5f, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(width, 3f, 0.1f);
    }

    /// <summary>
    /// The object's origin lies on the ground, so the capsule is raised by 0.9 m, the same height
    /// at which Fighter places an avatar's origin. Registration comes last, once the collider is
    /// there.
    /// </summary>
    private static Npc NpcAt(float x, float z)
    {
        var go = new GameObject("Npc");
        go.Transform.Position = new Vector3(x, 0f, z);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var npc = go.AddComponent<Npc>();
        NpcRegistry.Register(npc);
        return npc;
    }

    /// <summary>
    /// The half second runs after the attack, so by the time this returns a victim knocked out by
    /// it has already spent 0.5 s down. Tests that time a fall have to count that in.
    /// </summary>
    private static void Punch(PlayerCombat attacker, Vector3 aim)
    {
        attacker.ServerAttackForTests(aim);
        // The next attack may come at once.
        Seconds(0.5f);
    }

    /// <summary>Eight sober punches from full health knock out.</summary>
    private static void KnockOut(PlayerCombat attacker)
    {
        // The victim must stand on the attacker's +Z side. Seven punches of 14 leave 2 health and
        // the eighth uses it up.
        for (int i = 0; i < 8; i++) Punch(attacker, Vector3.UnitZ);
    }

    [Fact]
    public void A_fighter_starts_at_full_health_and_a_punch_in_front_takes_fourteen()
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1f);
        Assert.Equal(100f, b.Health);
        Punch(a, Vector3.UnitZ);
        Assert.Equal(86f, b.Health);
        Assert.Equal(100f, a.Health);
    }

    /// <summary>
    /// The columns are the target's x and z, the aim's x, y and z, and whether the punch lands. The
    /// target at (1.2, 1.2) is √2.88 ≈ 1.70 m away, so both that distance and 45° off the aim must
    /// still count as a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, true)] // before him
    [InlineData(0f, -1f, 0f, 0f, 1f, false)] // behind him
    [InlineData(0f, -0.1f, 0f, 0f, 1f, true)] // so close that the way he faces does not matter
    [InlineData(1.2f, 1.2f, 0f, 0f, 1f, true)] // 45° to the right, 1.7 m off
    [InlineData(0f, 1f, 0f, 1f, 0f, false)] // he looks east
    public void A_punch_hits_only_a_player_in_the_cone_before_the_attacker(float bx, float bz, float ax, float ay,
        float az, bool hit)
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(bx, bz);
        Punch(a, new Vector3(ax, ay, az));
        Assert.Equal(hit ? 86f : 100f, b.Health);
    }

    /// <summary>
    /// The near target is about 1.04 m away and the far one 1.53 m, so both are within reach and
    /// distance decides. In the second group both stand √1.25 ≈ 1.12 m away; the test accepts
    /// either as the victim, but not both and not neither.
    /// </summary>
    [Fact]
    public void Of_two_players_in_reach_the_nearer_is_hit_and_of_two_at_equal_distance_exactly_one()
    {
        var a = Fighter(0f, 0f);
        var near = Fighter(0.3f, 1f);
        var far = Fighter(-0.3f, 1.5f);
        Punch(a, Vector3.UnitZ);
        Assert.Equal(86f, near.Health);
        Assert.Equal(100f, far.Health);

        var c = Fighter(10f, 0f);
        var left = Fighter(9.5f, 1f);
        var right = Fighter(10.5f, 1f);
        Punch(c, Vector3.UnitZ);
        Assert.Equal(1, new[] { left.Health, right.Health }.Count(h => h == 86f));
    }

    [Fact]
    public void A_player_behind_a_thin_wall_is_not_hit_and_the_nearest_one_in_sight_is()
    {
        var a = Fighter(0f, 0f);
        Wall(0f, 0.7f, 10f);
        var behind = Fighter(0f, 1.2f);
        Punch(a, Vector3.UnitZ);
        Assert.Equal(100f, behind.Health);

        // Another one in sight a little further off, beside the wall's end, takes the punch.
        var c = Fighter(20f, 0f);
        var walled = Fighter(20.3f, 1.0f);
        // This wall spans x = 20.0 to 20.6. The line from the attacker to the walled player
        // crosses z = 0.6 at x ≈ 20.18 and is blocked, while the line to the open one crosses at x
        // ≈ 19.51 and passes the end. The walled player is nearer, 1.04 m against 1.42 m, so
        // blocked targets must be dropped before the nearest is chosen.
        Wall(20.3f, 0.6f, 0.6f);
        var open = Fighter(19.1f, 1.1f);
        Punch(c, Vector3.UnitZ);
        Assert.Equal(100f, walled.Health);
        Assert.Equal(86f, open.Health);
    }

    /// <summary>
    /// The second punch repeats the first with just the seated flag cleared, which shows that the
    /// flag, not position or aim, prevented the hit.
    /// </summary>
    [Fact]
    public void A_player_the_server_sees_seated_is_never_hit()
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1f);
        b.GetComponent<PlayerNetworkSync>()!.ServerSeated = true;
        Punch(a, Vector3.UnitZ);
        Assert.Equal(100f, b.Health);
        b.GetComponent<PlayerNetworkSync>()!.ServerSeated = false;
        Punch(a, Vector3.UnitZ);
        Assert.Equal(86f, b.Health);
    }

    [Fact]
    public void Eight_punches_knock_out_with_a_chat_line_naming_the_attacker_first_and_a_downed_player_is_not_hit_again()
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1f);
        for (int i = 0; i < 7; i++) Punch(a, Vector3.UnitZ);
        Assert.Equal(2f, b.Health, 3);
        Assert.Empty(_chat.System);
        Punch(a, Vector3.UnitZ);
        Assert.Equal(FighterState.KnockedOut, b.State);
        Assert.Equal(0f, b.Health);
        var line = Assert.Single(_chat.System);
        Assert.Equal("fight.ko", line.Key);
        // The argument order matters to the chat text: attacker first, then victim.
        Assert.Equal(new[] { PlayerCombat.NameOf(a), PlayerCombat.NameOf(b) }, line.Args);
        Assert.StartsWith("#", line.Args[0]);
        // Not hit again while down: the down time runs and nothing else is posted.
        float left = b.DownLeft;
        // Punch itself runs half a second, which is what lets DownLeft fall below the value read
        // before it.
        Punch(a, Vector3.UnitZ);
        Assert.Single(_chat.System);
        Assert.True(b.DownLeft < left);
    }

    [Fact]
    public void Two_stabs_kill_and_the_dead_get_up_after_fifteen_seconds_with_sixty()
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1.8f); // beyond a punch, within a stab
        Punch(a, Vector3.UnitZ);
        Assert.Equal(100f, b.Health);
        a.GiveKnifeForTests();
        a.ServerState!.TryToggleKnife();
        Seconds(0.1f);
        Assert.True(a.KnifeOut);
        a.ServerAttackForTests(Vector3.UnitZ);
        Seconds(0.4f);
        // A stab takes 55, so health stays at 45 after this dropped one. It must not restart the
        // cooldown either: the next attempt comes 0.8 s after the first stab but just 0.4 s after
        // this one, and it has to land.
        a.ServerAttackForTests(Vector3.UnitZ); // within the knife's cooldown: dropped
        Assert.Equal(45f, b.Health);
        Seconds(0.4f);
        a.ServerAttackForTests(Vector3.UnitZ);
        Assert.Equal(FighterState.Dead, b.State);
        Assert.Equal("fight.killed", _chat.System.Single().Key);
        // The two waits bracket the fifteen seconds: still dead at 14.8 s, up again at 15.2 s.
        Seconds(14.8f);
        Assert.Equal(FighterState.Dead, b.State);
        Seconds(0.4f);
        Assert.Equal(FighterState.Fine, b.State);
        Assert.Equal(60f, b.Health);
    }

    /// <summary>
    /// In the first group the NPC is nearer, about 1.12 m against the player's 1.24 m, yet the
    /// player takes the punch, so players come before NPCs whatever the distance.
    /// </summary>
    [Fact]
    public void An_npc_is_hit_only_when_no_player_is_in_reach_and_nothing_stands_between()
    {
        var a = Fighter(0f, 0f);
        var npc = NpcAt(0.5f, 1f);
        var b = Fighter(-0.3f, 1.2f);
        Punch(a, Vector3.UnitZ);
        Assert.Equal(86f, b.Health);
        Assert.Empty(npc.Hits);

        var c = Fighter(10f, 0f);
        var seen = NpcAt(10f, 1.2f);
        Punch(c, Vector3.UnitZ);
        var hit = Assert.Single(seen.Hits);
        Assert.False(hit.Knife);
        Assert.False(hit.Drunk);
        Assert.Equal(c.OwnerId, hit.AttackerId);
        Assert.Equal(PlayerCombat.NameOf(c), hit.AttackerName);

        var d = Fighter(20f, 0f);
        var hidden = NpcAt(20f, 1.2f);
        Wall(20f, 0.6f, 3f);
        Punch(d, Vector3.UnitZ);
        Assert.Empty(hidden.Hits);

        // The list still holds the one hit from before, so a single entry means that the second
        // punch was refused.
        seen.Hittable = false;
        Punch(c, Vector3.UnitZ);
        Assert.Single(seen.Hits);
    }

    /// <summary>
    /// The reviver stands on the victim's z, so the distance column is exactly the gap between
    /// them. The rows put the limit between 3.2 m and 3.3 m and the required time since the fall
    /// between 0.5 s and 2.1 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3.2f, false)] // an instant revive is refused
    [InlineData(2.1f, 3.2f, true)]
    [InlineData(2.1f, 3.3f, false)] // too far
    public void A_revive_needs_a_whole_hold_since_the_fall_and_the_reviver_within_reach(float wait, float distance,
        bool revived)
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1f);
        var reviver = Fighter(distance, 1f);
        KnockOut(a);
        Assert.Equal(FighterState.KnockedOut, b.State);
        // KnockOut has already used 0.5 s of the wait, so that much is taken off; the first row
        // then runs no step at all.
        Seconds(wait - 0.5f);
        reviver.ServerRevive(b.NetworkObject);
        Seconds(0.04f);
        Assert.Equal(revived ? FighterState.Fine : FighterState.KnockedOut, b.State);
        if (revived) Assert.Equal(60f, b.Health);
    }

    [Fact]
    public void A_downed_reviver_and_a_standing_target_change_nothing()
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1f);
        a.ServerRevive(b.NetworkObject);
        Assert.Equal(FighterState.Fine, b.State);
        KnockOut(a);
        // With the half second inside KnockOut, 3 s have passed since the fall, longer than the
        // 2.1 s at which a revive is accepted, so the target staying down is not a matter of
        // waiting too little.
        Seconds(2.5f);
        b.ServerRevive(a.NetworkObject); // a downed player cannot revive
        a.ServerRevive(null);
        Assert.Equal(FighterState.Fine, a.State);
        Assert.Equal(FighterState.KnockedOut, b.State);
    }

    [Fact]
    public void Spirits_knock_down_and_let_go_only_their_own_victims()
    {
        var a = Fighter(0f, 0f);
        // The requested 500 s is cut to 180 s, which is why the remaining time after two steps
        // lies just under 180.
        a.ServerSpiritDown(500f);
        Seconds(0.04f);
        Assert.Equal(FighterState.KnockedOut, a.State);
        Assert.InRange(a.DownLeft, 179f, 180f);
        Assert.Empty(_chat.System);
        a.ServerClearSpiritDown();
        Seconds(0.04f);
        Assert.Equal(FighterState.Fine, a.State);
        Assert.Equal(60f, a.Health);
    }

    [Fact]
    public void The_server_keeps_a_switched_off_fighter_s_timers_running()
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1f);
        KnockOut(a);
        Assert.Equal(FighterState.KnockedOut, b.State);
        // The player spectates: his avatar's combat component is switched off.
        b.Enabled = false;
        // Counting the half second inside KnockOut, 6.7 s of down time pass. He gets up by himself
        // with 40 health, less than the 60 that a revive gives.
        Seconds(6.2f);
        Assert.Equal(FighterState.Fine, b.State);
        Assert.Equal(40f, b.Health);
    }

    [Fact]
    public void A_non_finite_aim_is_dropped_without_a_swing()
    {
        var a = Fighter(0f, 0f);
        var b = Fighter(0f, 1f);
        a.ServerAttackForTests(new Vector3(float.NaN, 0f, 1f));
        a.ServerAttackForTests(new Vector3(0f, 0f, float.PositiveInfinity));
        // Had either counted, its cooldown would drop this one.
        a.ServerAttackForTests(Vector3.UnitZ);
        // No step runs between the attack and this read, so the damage has to be applied within
        // the call itself.
        Assert.Equal(86f, b.Health);
    }
}
