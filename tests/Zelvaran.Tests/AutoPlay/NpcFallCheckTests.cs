/*
 * Drives NpcFallCheck against a crowd whose state each test writes, so every fall, hit and pose is
 * under its control. Setup joins a DriverHarness, an NpcWorld and a ScriptedCrowd, and the test
 * then changes single NPCs or the world before Drive runs the check to its end. NPCs turn from
 * standing to lying through Fall, called by the test or by Hit once enough blows have landed.
 * Results are read from the hits and teleports that were recorded and from the lines in
 * World.Driver.
 */
using System.Numerics;
using Zelvaran.AutoPlay;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>The NPC fall check against a scripted crowd: who is hit and how often, the two windows of the pose
/// test, and the failures that end it early.</summary>
public sealed class NpcFallCheckTests
{
    private sealed class ScriptedNpc : IAutoTestNpc
    {
        public bool HasActor { get; set; } = true;
        public bool IsHumanoid { get; set; } = true;
        public float Down { get; set; }
        public string BaseState { get; set; } = "Idle";
        public float HipsHeight { get; set; } = 0.95f;
        public float HumanScale { get; set; } = 1f;
        public bool HasTarget { get; set; } = true;
        public bool IsDown { get; set; }
        public int HitsToDown { get; set; } = 5;
        public readonly List<NpcHit> Hits = new();

        public void Hit(NpcHit hit)
        {
            Hits.Add(hit);
            // The blow that reaches the limit is itself recorded first, so a default NPC falls
            // with exactly five entries in Hits. Calling Fall again only writes the same values.
            if (Hits.Count >= HitsToDown) Fall();
        }

        /// <summary>
        /// All four values change together, because the pose test reads several signs of lying. A
        /// test can then spoil just one of them, such as BaseState or HipsHeight, on an NPC that
        /// still counts as down.
        /// </summary>
        public void Fall()
        {
            IsDown = true;
            Down = 1f;
            BaseState = "Lying";
            HipsHeight = 0.15f;
        }
    }

    private sealed class ScriptedCrowd : IAutoTestCrowd
    {
        public Vector3 Position { get; set; } = new(150f, 0f, 280f);
        public List<ScriptedNpc> List { get; } = new();
        public IReadOnlyList<IAutoTestNpc> Npcs => List;
    }

    private sealed class NpcWorld : IAutoTestNpcWorld
    {
        public ScriptedCrowd? Crowd;
        public bool Spawned = true;
        public readonly List<Vector3> Teleports = new();
        /// <summary>
        /// With Spawned off the lookup gives null even though Crowd is still set, which plays a
        /// crowd that has not appeared on the network.
        /// </summary>
        public IAutoTestCrowd? FindCrowd() => Spawned ? Crowd : null;
        public int LocalClientId => 0;
        public void TeleportAvatars(Vector3 position) => Teleports.Add(position);
    }

    /// <summary>
    /// The connected count of 2 stands for the host and one client, which the host's wait for a
    /// client needs. The network is put into the context by hand, since the check is driven here
    /// without a whole run around it.
    /// </summary>
    private static (DriverHarness H, NpcWorld W, ScriptedCrowd C, NpcFallCheck Check) Setup(AutoTestRole role, int npcs = 8)
    {
        var h = new DriverHarness(role);
        h.World.Network!.ConnectedClientCount = 2;
        h.Context.Network = h.World.Network;
        var crowd = new ScriptedCrowd();
        for (int i = 0; i < npcs; i++) crowd.List.Add(new ScriptedNpc());
        var world = new NpcWorld { Crowd = crowd };
        return (h, world, crowd, new NpcFallCheck(h.Context, world));
    }

    [Fact]
    public void The_host_moves_everybody_away_downs_each_npc_and_both_windows_hold()
    {
        var (h, w, c, check) = Setup(AutoTestRole.Host);
        c.List[2].Fall(); // already down: never hit again
        c.List[5].HitsToDown = 1000; // stays up
        Assert.True(h.Drive(check.Run()));
        // The crowd stands at (150, 0, 280), so the expected point lies 100 and 70 metres aside
        // and 1 up. Single also proves that the avatars were moved just once.
        Assert.Equal(new Vector3(250f, 1f, 350f), w.Teleports.Single());
        Assert.Empty(c.List[2].Hits);
        // NPC 5 would need 1000 blows, so this count shows where the check gives up on one that
        // stays up.
        Assert.Equal(64, c.List[5].Hits.Count);
        Assert.All(c.List.Where((_, i) => i is not (2 or 5)), n => Assert.Equal(5, n.Hits.Count));
        var hit = c.List[0].Hits[0];
        Assert.Equal((0, new Vector3(250f, 1f, 350f), false, false, "AutoHost"),
            (hit.AttackerId, hit.AttackerPosition, hit.Knife, hit.Drunk, hit.AttackerName));
        // The NPC left standing yields two failures in turn, one for the blows and one for the
        // fall that was waited for. No NPCFALL summary may follow them.
        Assert.Contains("FAIL кулачные удары не повалили NPC", h.World.Driver);
        // NPC 5 never shows "Down": the wait for the fall runs out.
        Assert.Contains("FAIL timeout: клиент не получил падение толпы", h.World.Driver);
        Assert.DoesNotContain(h.World.Driver, l => l.StartsWith("NPCFALL", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pose_is_tested_only_after_two_seconds_and_the_watch_ends_at_three_point_eight()
    {
        var (h, _, c, check) = Setup(AutoTestRole.Client);
        foreach (var n in c.List) n.Fall();
        c.List[3].BaseState = "GetUp"; // standing during the quiet first two seconds only
        // The clock is read before driving, so the offsets below count from the start of the
        // check. NPC 3 lies down soon after 1.5 s, before the pose test begins at 2 s, and its
        // earlier "GetUp" must therefore pass unnoticed.
        double start = h.World.Now;
        h.Each(() =>
        {
            if (h.World.Now - start > 1.5) c.List[3].BaseState = "Lying";
        });
        Assert.True(h.Drive(check.Run()));
        // A watch of 3.8 s with at most 38 samples means about ten a second; the lower bound
        // leaves room for frame steps.
        Assert.InRange(check.Samples, 30, 38);
        Assert.Equal(new[] { "NPCFALL complete samples=" + check.Samples + " actors=8" }, h.World.Driver);
        Assert.Equal(0, h.Context.Failures);

        var (h2, _, c2, check2) = Setup(AutoTestRole.Client);
        foreach (var n in c2.List) n.Fall();
        double start2 = h2.World.Now;
        h2.Each(() =>
        {
            if (h2.World.Now - start2 > 3.0) c2.List[1].HipsHeight = 0.9f; // gets up too soon
        });
        Assert.True(h2.Drive(check2.Run()));
        int fails = h2.World.Driver.Count(l => l == "FAIL NPC визуально встал или повторил падение до окончания нокаута");
        // Rising after 3.0 s falls inside the tested window, so at least one sample must fail. The
        // upper bound of 18 matches the 1.8 s from 2.0 to 3.8 at ten samples a second. The
        // failures do not stop the watch, which still writes its summary.
        Assert.InRange(fails, 1, 18);
        Assert.Contains(h2.World.Driver, l => l.StartsWith("NPCFALL complete", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unspawned_crowd_a_missing_humanoid_or_no_client_ends_the_check()
    {
        var (h, w, _, check) = Setup(AutoTestRole.Client);
        w.Spawned = false;
        Assert.True(h.Drive(check.Run()));
        Assert.Equal(new[] { "FAIL timeout: нет сетевой толпы для проверки падения" }, h.World.Driver);

        var (h2, _, c2, check2) = Setup(AutoTestRole.Host);
        c2.List[4].IsHumanoid = false;
        Assert.True(h2.Drive(check2.Run()));
        Assert.Equal(new[] { "FAIL у NPC нет Humanoid-модели" }, h2.World.Driver);
        // NPC 0 comes before the faulty NPC 4 and is still untouched, so the models must be
        // checked before the first blow.
        Assert.Empty(c2.List[0].Hits);

        var (h3, w3, c3, check3) = Setup(AutoTestRole.Host);
        // One connection is the host alone. The wait for a client must run out before anything is
        // moved or hit.
        h3.World.Network!.ConnectedClientCount = 1;
        Assert.True(h3.Drive(check3.Run()));
        Assert.Equal(new[] { "FAIL timeout: нет клиента для проверки падения" }, h3.World.Driver);
        Assert.Empty(w3.Teleports);
        Assert.Empty(c3.List[0].Hits);
    }
}
