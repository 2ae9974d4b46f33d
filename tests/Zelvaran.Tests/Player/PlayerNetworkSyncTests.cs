/*
 * Calls the sync component's methods directly with made-up ticks, poses and times, so limits can
 * be checked on both sides of their edge without a network or running frames. On the server side
 * root moves go through CheckMovement and ServerScreenUpdate, snapshots through
 * ServerAcceptSnapshot and pushes through ServerCheckPush. The observer side is ApplySnapshot
 * followed by ApplyContinuous, and the owner side is Capture and impact routing. The component
 * keeps violations, cooldowns, pauses, the expected teleport and rate buckets between calls, so
 * the order and times of calls within a test matter; xUnit builds a new avatar for each case.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Player;
using static Zelvaran.Player.PlayerNetworkSync;

namespace Zelvaran.Tests.Player;

/// <summary>The component's server checks and observer side, driven directly on an avatar assembled by hand.</summary>
public class PlayerNetworkSyncTests : GameTest
{
    /// <summary>
    /// Base of the server time that cooldowns, pauses and teleport windows are measured on; the
    /// rate limits take a separate clock.
    /// </summary>
    private const double T0 = 100.0;
    private static readonly Vector3 Start = new(0f, 1f, 0f);

    private readonly GameObject _go;
    private readonly PlayerSeat _seat;
    private readonly PlayerNetworkSync _sync;

    public PlayerNetworkSyncTests()
    {
        _go = new GameObject("Avatar");
        _go.AddComponent<NetworkObject>();
        _go.AddComponent<Rigidbody>();
        _seat = _go.AddComponent<PlayerSeat>();
        _sync = _go.AddComponent<PlayerNetworkSync>();
        // The default settings supply the limits that the worked numbers below rely on, such as 9
        // m/s on foot; changing a default means recalculating them.
        _sync.Config = new PlayerNetworkConfig();
        _go.Transform.Position = Start;
    }

    /// <summary>One update of <paramref name="ticks"/> network ticks (50 a second) from <paramref name="from"/>.</summary>
    private MoveVerdict Step(Vector3 from, ref Vector3 to, double now, uint ticks = 5, uint firstTick = 100) =>
        _sync.CheckMovement(firstTick, from, firstTick + ticks, ref to, now);

    /// <summary>
    /// The argument is a copy, so the position the check writes back through ref comes out as
    /// Allowed and the caller's value stays as it was. Each call passes its own earlier tick and
    /// position, so steps need not follow on from each other.
    /// </summary>
    private (MoveVerdict Verdict, Vector3 Allowed) Step(Vector3 from, Vector3 to, double now, uint ticks = 5)
    {
        var v = Step(from, ref to, now, ticks);
        return (v, to);
    }

    /// <summary>
    /// Allows 1 mm for float rounding in clamped positions.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Hips default to the root's starting point, which is within reach, so a test fails only on
    /// the value it changes. Grounded stays true even in a fallen snapshot.
    /// </summary>
    private static PlayerSnapshot Snap(bool ragdolled = false, Vector3? hips = null, float yaw = 0f) =>
        new(yaw, 0f, 0f, true, false, false, 0, ragdolled, false, hips ?? Start, Quaternion.Identity);

    /// <summary>
    /// Two clocks go in: now times the pause after a knock-down, realNow refills the rate limit.
    /// Tests leaving realNow at 0 spend from one burst and must stay below it.
    /// </summary>
    private bool Accept(PlayerSnapshot s, double now, double realNow = 0) => _sync.ServerAcceptSnapshot(ref s, now, realNow);

    // ---------------------------------------------------------------- movement check

    [Fact]
    public void Two_fast_updates_within_the_cooldown_clamp_twice_and_correct_once()
    {
        // 0.1 s between the updates: at most 0.1 × 9 + 0.5 = 1.4 m sideways and up.
        var (v1, a1) = Step(Start, Start + new Vector3(20f, 20f, 0f), T0);
        // Sideways and upward movement are limited separately, so 20 m in both directions is cut
        // to 1.4 m in each, not to 1.4 m along the diagonal.
        Assert.Equal(MoveVerdict.Corrected, v1);
        Near(Start + new Vector3(1.4f, 1.4f, 0f), a1);

        // Comes 0.3 s after the correction, inside the cooldown: the position is still cut back,
        // but the owner is not sent another correction.
        var (v2, a2) = Step(a1, a1 + new Vector3(0f, 0f, -20f), T0 + 0.3);
        Assert.Equal(MoveVerdict.Clamped, v2);
        Near(a1 + new Vector3(0f, 0f, -1.4f), a2);
        Assert.Equal(2, _sync.Violations);
        // The clamped step was counted but not logged, so the one warning still gives a count of
        // 1. The client number reads -1 because the avatar was never spawned for anyone.
        var warning = Assert.Single(Logged, l => l.Kind == LogKind.Warning);
        Assert.StartsWith("[Net] Сервер: игрок клиента #-1 двигался быстрее допустимого — возвращаю на (1.4", warning.Text);
        Assert.EndsWith(". Нарушений: 1.", warning.Text);

        // Once the cooldown has passed the next one is corrected again.
        Assert.Equal(MoveVerdict.Corrected, Step(a2, a2 + new Vector3(30f, 0f, 0f), T0 + 0.5).Verdict);
        // The count jumps from 1 to 3 between the two warnings, since the silent clamp was the
        // second violation.
        Assert.EndsWith(". Нарушений: 3.", Logged[^1].Text);
        // A fall of any depth is no violation.
        Assert.Equal(MoveVerdict.Accepted, Step(a2, a2 - new Vector3(0f, 300f, 0f), T0 + 0.6).Verdict);
        Assert.Equal(3, _sync.Violations);
    }

    [Theory]
    [InlineData(25u, 5f)]     // 0.5 s of ticks: 0.5 × 9 + 0.5
    [InlineData(250u, 5f)]    // 5 s standing still gives no more than half a second's reach
    [InlineData(10u, 2.3f)]   // 0.2 s: 0.2 × 9 + 0.5
    public void A_step_after_a_long_silence_is_granted_at_most_half_a_second(uint ticks, float reach)
    {
        // The server time is the same in each case, so the reach comes from the tick difference
        // alone, at 50 ticks a second and capped at 25.
        var (_, allowed) = Step(Start, Start + new Vector3(20f, 0f, 0f), T0, ticks);
        Near(Start + new Vector3(reach, 0f, 0f), allowed);
    }

    // A tick of 0, one equal to or lower than the last, and one that wrapped round past the counter's end are
    // dropped whole: not applied, not relayed, whatever they claim.
    [Theory]
    [InlineData(10u, 0u, 100f)]
    [InlineData(10u, 10u, 100f)]
    [InlineData(10u, 9u, 100f)]
    [InlineData(4294967290u, 5u, 100f)]
    [InlineData(10u, 10u, 0.1f)]
    [InlineData(0u, 0u, 0.1f)]
    public void Updates_out_of_order_or_without_a_tick_are_dropped(uint previous, uint next, float metres)
    {
        // From 4294967290 to 5 would be 11 ticks if the wrap were followed, but the check compares
        // plain values and sees an older update. The 0.1 m cases show that even a harmless move is
        // dropped.
        var to = Start + new Vector3(metres, 0f, 0f);
        Assert.Equal(MoveVerdict.Dropped, _sync.CheckMovement(previous, Start, next, ref to, T0));
        // Late or repeated packets happen on an honest connection, so they do not count against
        // the player.
        Assert.Equal(0, _sync.Violations);
    }

    // The first update after a spawn or a hand-over has no earlier one: it is measured from the pose the server
    // gave, with half a second's reach (0.5 × 9 + 0.5 = 5 m).
    [Theory]
    [InlineData(1u, 4f, false)]
    [InlineData(7u, 100f, true)]
    [InlineData(4000000000u, 100f, true)]
    public void The_first_update_is_checked_against_the_pose_the_server_gave(uint tick, float metres, bool clamped)
    {
        var to = Start + new Vector3(metres, 0f, 0f);
        // An earlier tick of 0 means there is none, so the tick number says nothing about elapsed
        // time. Tick 1 would otherwise give 0.02 × 9 + 0.5 = 0.68 m and refuse the 4 m case, while
        // tick 4000000000 gains nothing.
        var verdict = _sync.CheckMovement(0, Start, tick, ref to, T0);
        Assert.Equal(clamped ? MoveVerdict.Corrected : MoveVerdict.Accepted, verdict);
        Near(Start + new Vector3(clamped ? 5f : metres, 0f, 0f), to);
        Assert.Equal(clamped ? 1 : 0, _sync.Violations);
    }

    [Fact]
    public void A_knock_down_pauses_the_check_once_and_a_fallen_body_is_still_held_to_the_fallen_limits()
    {
        Assert.True(Accept(Snap(ragdolled: true), T0));
        // The pause lasts about a second from the first fallen snapshot; within it even 100 m goes
        // unchecked, as a thrown body may move fast.
        Assert.Equal(MoveVerdict.Skipped, Step(Start, Start + new Vector3(100f, 0f, 0f), T0 + 0.9).Verdict);

        // Still reporting a fall after the grace: 40 m/s is the limit, 0.1 × 40 + 0.5 = 4.5 m.
        Assert.True(Accept(Snap(ragdolled: true), T0 + 1.05));
        // The repeated fallen snapshot did not start a new pause, as the body was already down; it
        // only keeps the wider fallen limits in force.
        var (v, allowed) = Step(Start, Start + new Vector3(100f, 100f, 0f), T0 + 1.1);
        Assert.Equal(MoveVerdict.Corrected, v);
        Near(Start + new Vector3(4.5f, 4.5f, 0f), allowed);
        Assert.Equal(MoveVerdict.Accepted, Step(Start, Start + new Vector3(4f, 0f, 0f), T0 + 1.2).Verdict);

        // Up again and down once more soon after: no second pause, and the walking limits hold while up.
        Assert.True(Accept(Snap(), T0 + 2));
        // The same 4 m in 0.1 s passed while fallen, but the snapshot just accepted says standing,
        // so the reach is back to 1.4 m.
        Assert.Equal(MoveVerdict.Corrected, Step(Start, Start + new Vector3(4f, 0f, 0f), T0 + 2.1).Verdict);
        Assert.True(Accept(Snap(ragdolled: true), T0 + 3));
        // Only the pause is ruled out here: whether the step is corrected or merely clamped
        // depends on the correction cooldown.
        Assert.NotEqual(MoveVerdict.Skipped, Step(Start, Start + new Vector3(100f, 0f, 0f), T0 + 3.2).Verdict);

        // A knock-down well after the last one pauses the check again.
        Assert.True(Accept(Snap(), T0 + 7));
        // This fall comes 5.5 s after the one at T0 + 3 and 8.5 s after the last pause began, far
        // enough for a new pause. Without that spacing, flipping the flag could keep the check
        // switched off.
        Assert.True(Accept(Snap(ragdolled: true), T0 + 8.5));
        Assert.Equal(MoveVerdict.Skipped, Step(Start, Start + new Vector3(100f, 0f, 0f), T0 + 9).Verdict);
    }

    [Fact]
    public void Leaving_a_seat_pauses_the_check_for_a_second()
    {
        _sync.SetServerSeated(true, T0);
        _sync.SetServerSeated(false, T0);
        // The pause counts from leaving the seat; 0.99 s and 1.01 s stand on either side of its
        // end.
        Assert.Equal(MoveVerdict.Skipped, Step(Start, Start + new Vector3(30f, 0f, 0f), T0 + 0.99).Verdict);
        Assert.Equal(MoveVerdict.Corrected, Step(Start, Start + new Vector3(30f, 0f, 0f), T0 + 1.01).Verdict);
    }

    [Fact]
    public void A_seated_avatar_is_held_to_its_vehicle_seat_however_fast_the_seat_goes()
    {
        var seat = new GameObject("Seat");
        seat.Transform.Position = new Vector3(50f, 0f, 0f);
        _seat.SetRemoteVehicleSeat(seat.Transform);
        _sync.SetServerSeated(true, T0);
        // A seated root rests a little ahead of the seat's origin, and distances are measured from
        // this shifted pose.
        var pose = new Vector3(50f, 0f, PlayerSeat.PoseForwardShift);

        // Far from the last position but at the seat: fine.
        Assert.Equal((MoveVerdict.Accepted, pose), Step(Start, pose, T0));
        // Far from the seat: pulled back to 3 + 0.5 m of it.
        var (v, allowed) = Step(pose, pose + new Vector3(0f, 0f, 20f), T0 + 0.05);
        Assert.Equal(MoveVerdict.Corrected, v);
        Near(pose + new Vector3(0f, 0f, 3.5f), allowed);

        // A car at 60 m/s: the seat's speed widens what counts as near (a passenger's view lags).
        seat.Transform.Position = new Vector3(56f, 0f, 0f);
        // The verdict is ignored: the call lets the check see the seat at 56 m before it finds it
        // at 62 m, 6 m in 0.1 s, or 60 m/s.
        Step(pose, pose, T0 + 0.1);
        seat.Transform.Position = new Vector3(62f, 0f, 0f);
        // 22 m behind the seat, far beyond the 3.5 m allowed at rest, and accepted only because of
        // the seat's speed.
        var lagging = new Vector3(40f, 0f, 0.3f);
        Assert.Equal(MoveVerdict.Accepted, Step(pose, lagging, T0 + 0.2).Verdict);
        Assert.Equal(1, _sync.Violations);
    }

    [Fact]
    public void A_bench_sitter_is_held_near_where_it_sat_down()
    {
        _sync.SetServerSeated(true, T0);
        // Seated with no vehicle seat, so the anchor is the position at sitting down. The bench is
        // √(3² + 2²) ≈ 3.6 m away, more than the 1.4 m a walking step would get.
        var bench = Start + new Vector3(3f, 0f, 2f);
        Assert.Equal(MoveVerdict.Accepted, Step(Start, bench, T0).Verdict);
        var (v, allowed) = Step(bench, Start + new Vector3(10f, 0f, 0f), T0 + 0.1);
        Assert.Equal(MoveVerdict.Corrected, v);
        // Measured from Start, not from the bench, so a sitter cannot creep away by small steps
        // from wherever it was last accepted.
        Near(Start + new Vector3(BenchReach + 0.5f, 0f, 0f), allowed);
    }

    [Fact]
    public void An_expected_teleport_is_accepted_once_near_its_target_and_only_within_its_window()
    {
        var target = new Vector3(200f, -30f, 80f);
        // The window is 15 s, so this expectation lasts until T0 + 15.
        _sync.ExpectTeleport(target, 15f, T0);

        // Elsewhere: checked as usual, and the expectation stays.
        Assert.Equal(MoveVerdict.Corrected, Step(Start, Start + new Vector3(50f, 0f, 0f), T0 + 1).Verdict);
        // Within 0.5 + 1.5 m of the target: accepted.
        var arrival = target + new Vector3(1.9f, 0f, 0f);
        // The arrival comes back unchanged: 1.9 m off is within the 2 m allowance, and the avatar
        // is not pulled onto the exact target.
        Assert.Equal((MoveVerdict.Accepted, arrival), Step(Start, arrival, T0 + 2));
        // The expectation ended: a second jump there is a violation.
        Assert.Equal(MoveVerdict.Corrected, Step(Start, arrival, T0 + 2.1).Verdict);

        _sync.ExpectTeleport(target, 15f, T0 + 10);
        // The second window ran from T0 + 10 to T0 + 25, so 0.1 s later even the exact target is
        // an ordinary jump of over 200 m.
        Assert.Equal(MoveVerdict.Corrected, Step(Start, target, T0 + 25.1).Verdict);
        // Only clamped, as the correction 0.1 s before still holds the cooldown.
        Assert.Equal(MoveVerdict.Clamped, Step(Start, target + new Vector3(2.1f, 0f, 0f), T0 + 25.2).Verdict);
    }

    // ---------------------------------------------------------------- snapshots on the server

    [Fact]
    public void Snapshots_beyond_the_rate_limit_are_dropped_with_one_warning()
    {
        int accepted = 0;
        // With the rate clock standing still nothing refills, so just the burst can pass; the yaw
        // numbers the snapshots.
        for (int i = 0; i < 30; i++)
            if (Accept(Snap(yaw: i), T0, realNow: 5.0)) accepted++;
        Assert.Equal((int)SnapshotBurst, accepted);
        Assert.Equal(20, _sync.DroppedSnapshots);
        // Yaw 9 is the tenth snapshot, the last to pass; the 20 dropped after it left the stored
        // one untouched.
        Assert.Equal(9f, _sync.LastServerSnapshot.Yaw);
        Assert.Single(Logged, l => l.Kind == LogKind.Warning && l.Text.Contains("чаще допустимого", StringComparison.Ordinal));

        // The owner's 20 a second pass for good.
        accepted = 0;
        // A second after the flood the bucket has room again, and 200 snapshots 0.05 s apart,
        // almost 10 s of them, show that a steady rate does not slowly drain it.
        for (int i = 0; i < 200; i++)
            if (Accept(Snap(), T0, realNow: 6.0 + i / 20.0)) accepted++;
        Assert.Equal(200, accepted);
    }

    /// <summary>
    /// Each case spoils one field of a valid snapshot. The last one is finite but has a rotation of
    /// length zero, which has no direction to be scaled to unit length.
    /// </summary>
    public static IEnumerable<object[]> BadSnapshots() => new[]
    {
        new object[] { Snap() with { Yaw = float.NaN } },
        new object[] { Snap() with { Speed = float.PositiveInfinity } },
        new object[] { Snap() with { VerticalSpeed = float.NegativeInfinity } },
        new object[] { Snap(hips: new Vector3(0f, float.NaN, 0f)) },
        new object[] { Snap() with { HipsRotation = new Quaternion(float.NaN, 0f, 0f, 1f) } },
        new object[] { Snap() with { HipsRotation = default } },
    };

    [Theory]
    [MemberData(nameof(BadSnapshots))]
    public void Snapshots_with_values_that_are_not_finite_are_dropped(PlayerSnapshot bad)
    {
        Assert.True(Accept(Snap(yaw: 33f), T0));
        // The bad snapshot also claims a fall, to show it is refused as a whole: neither its bad
        // value nor its valid flag reaches the stored one.
        Assert.False(Accept(bad with { Ragdolled = true }, T0 + 0.1, 0.1));
        Assert.Equal(33f, _sync.LastServerSnapshot.Yaw);
        Assert.False(_sync.LastServerSnapshot.Ragdolled);
        Assert.Equal(1, _sync.DroppedSnapshots);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Net] Сервер: клиент #", StringComparison.Ordinal));
    }

    [Fact]
    public void Hips_far_from_the_root_are_pulled_to_the_limit_and_the_rotation_is_made_whole()
    {
        // Small errors are mended: hips 100 m out are pulled in along the same direction, and a
        // length of 1.01 is scaled back to 1.
        var s = Snap(hips: Start + new Vector3(0f, 0f, 100f)) with { HipsRotation = new Quaternion(0f, 0f, 0f, 1.01f) };
        Assert.True(_sync.ServerAcceptSnapshot(ref s, T0, 0));
        Near(Start + new Vector3(0f, 0f, MaxHipsDistance), s.HipsPosition);
        Assert.Equal(Quaternion.Identity, s.HipsRotation);
        // The caller's snapshot, changed through ref, and the stored one must agree, so that later
        // reads use the mended values.
        Assert.Equal(s, _sync.LastServerSnapshot);

        // A rotation far from unit length is no rotation at all: refused, not mended.
        var stretched = Snap() with { HipsRotation = new Quaternion(0f, 0f, 0f, 3f) };
        Assert.False(_sync.ServerAcceptSnapshot(ref stretched, T0, 0.05));

        // Hips about 4.1 m from the root are inside the limit and must come through exactly, hence
        // plain equality.
        var near = Snap(hips: Start + new Vector3(0.3f, -0.8f, 4f));
        Assert.True(_sync.ServerAcceptSnapshot(ref near, T0, 0.1));
        Assert.Equal(Start + new Vector3(0.3f, -0.8f, 4f), near.HipsPosition);
    }

    // ---------------------------------------------------------------- bounds of what is relayed

    // Snapshots at the hub's edge and a slot's, and values past what a body reaches: the server refuses them
    // (a violation, not relayed), keeps the last good one, and hips at the float range's end cannot overflow.
    [Theory]
    [InlineData(0f, 0f, 0f, 1199f, 1f, 0f, 1f, true)]
    [InlineData(0f, 0f, 0f, 1201f, 1f, 0f, 1f, false)]
    [InlineData(0f, 0f, 0f, 3690f, 50f, -1190f, 1f, true)]
    [InlineData(0f, 0f, 0f, 3710f, 50f, 0f, 1f, false)]
    [InlineData(0f, 0f, 0f, 1e38f, 1e38f, 1e38f, 1f, false)]
    [InlineData(0f, 0f, 0f, float.MaxValue, 0f, 0f, 1f, false)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 1.2f, false)]
    [InlineData(1e30f, 0f, 0f, 0f, 1f, 0f, 1f, false)]
    [InlineData(0f, float.MaxValue, 0f, 0f, 1f, 0f, 1f, false)]
    [InlineData(0f, 0f, -1e30f, 0f, 1f, 0f, 1f, false)]
    [InlineData(350f, 39f, -60f, 0f, 1f, 0f, 1f, true)]
    public void Snapshots_outside_the_world_or_a_bodys_limits_are_refused(float yaw, float speed, float vertical,
        float hx, float hy, float hz, float rotationLength, bool kept)
    {
        // The world bounds are tested on the hips as sent, before they are pulled to the root:
        // 1201 m is refused although the pull would have brought it near, while 1199 m is kept and
        // pulled in.
        var s = new PlayerSnapshot(yaw, speed, vertical, true, false, false, 0, false, false, new Vector3(hx, hy, hz),
            new Quaternion(0f, 0f, 0f, rotationLength));
        // A refusal here counts both as a dropped snapshot and as a violation. The stored snapshot
        // then stays at its default.
        Assert.Equal(kept, Accept(s, T0));
        Assert.Equal(kept ? 0 : 1, _sync.Violations);
        Assert.Equal(kept ? 0 : 1, _sync.DroppedSnapshots);
        // Whatever was kept has its hips within reach of the root.
        Assert.True(Vector3.Distance(_sync.LastServerSnapshot.HipsPosition, kept ? Start : default) <= MaxHipsDistance + 1e-3f);
    }

    // Root updates at the edges of the world, with forged rotations and ticks: dropped before any step check.
    [Theory]
    [InlineData(10u, 15u, 1199f, 1f, 0f, 1f, MoveVerdict.Accepted, 0)]
    [InlineData(10u, 15u, 1201f, 1f, 0f, 1f, MoveVerdict.Dropped, 1)]
    [InlineData(10u, 15u, 2500f, 300f, 0f, 1f, MoveVerdict.Accepted, 0)]
    [InlineData(10u, 15u, 2500f, 700f, 0f, 1f, MoveVerdict.Dropped, 1)]
    [InlineData(10u, 15u, 3e38f, 1f, 0f, 1f, MoveVerdict.Dropped, 1)]
    [InlineData(10u, 15u, 0f, 1f, 0f, 1.22f, MoveVerdict.Dropped, 1)]
    [InlineData(10u, 15u, 0f, 1f, 0f, 0.5f, MoveVerdict.Dropped, 1)]
    [InlineData(10u, 0u, 0f, 1f, 0f, 1f, MoveVerdict.Dropped, 0)]
    [InlineData(10u, 10u, 0f, 1f, 0f, 1f, MoveVerdict.Dropped, 0)]
    [InlineData(4294967295u, 3u, 0f, 1f, 0f, 1f, MoveVerdict.Dropped, 0)]
    [InlineData(0u, 3u, 0f, 1f, 0f, 1f, MoveVerdict.Accepted, 0)]
    public void Root_updates_outside_the_world_with_no_unit_rotation_or_out_of_order_are_dropped(uint previous,
        uint next, float x, float y, float z, float rotationLength, MoveVerdict verdict, int violations)
    {
        // No step limit applies at this stage, so a root 1199 m out is accepted; CheckMovement
        // judges the distance moved.
        var got = _sync.ServerScreenUpdate(previous, next, new Vector3(x, y, z), new Quaternion(0f, 0f, 0f, rotationLength), 0);
        Assert.Equal(verdict, got);
        // A place outside the world or a rotation that is not of unit length is a violation, while
        // a stale tick is merely dropped.
        Assert.Equal(violations, _sync.Violations);
        Assert.Equal(verdict == MoveVerdict.Dropped ? 1 : 0, _sync.DroppedUpdates);
    }

    [Fact]
    public void Root_updates_pass_a_bucket_of_their_own_beside_the_snapshots()
    {
        // A flood at one instant: the burst passes, the rest is dropped, with one warning.
        int passed = 0;
        // The ticks rise by one each time, so ordering cannot drop anything and the bucket alone
        // decides.
        for (uint i = 1; i <= 30; i++)
            if (_sync.ServerScreenUpdate(i, i + 1, Start, Quaternion.Identity, 5.0) == MoveVerdict.Accepted) passed++;
        Assert.Equal((int)SnapshotBurst, passed);
        Assert.Single(Logged, l => l.Kind == LogKind.Warning && l.Text.Contains("чаще допустимого", StringComparison.Ordinal));
        // The snapshots' own bucket is untouched by it.
        Assert.True(Accept(Snap(), T0, 5.0));
        // An honest owner at 20 a second of each never meets either limit.
        double t = 10;
        // Starts 5 s after the flood, with the buckets refilled, and sends one of each kind every
        // 0.05 s for 10 s.
        for (uint i = 100; i < 300; i++, t += 0.05)
        {
            Assert.Equal(MoveVerdict.Accepted, _sync.ServerScreenUpdate(i, i + 1, Start, Quaternion.Identity, t));
            Assert.True(Accept(Snap(), T0, t));
        }
    }

    [Fact]
    public void An_observer_ignores_what_a_server_should_have_refused_with_one_warning_per_few_seconds()
    {
        var ok = Snap(hips: Start + new Vector3(0f, 0f, 1f), yaw: 45f);
        _sync.ApplySnapshot(ok);
        Assert.Equal(45f, _sync.RemoteSnapshot.Yaw);
        // Each entry breaks a different bound: hips position, yaw, speed, rotation length and a
        // finite vertical speed.
        foreach (var bad in new[]
                 {
                     Snap(hips: new Vector3(1e30f, 0f, 0f)), Snap(yaw: 1e30f), ok with { Speed = float.MaxValue },
                     ok with { HipsRotation = new Quaternion(0f, 0f, 0f, 1.2f) }, ok with { VerticalSpeed = float.NaN },
                 })
            _sync.ApplySnapshot(bad);
        // The last good state stays on show whole, so a bad snapshot neither moves nor blanks the
        // avatar.
        Assert.Equal(ok, _sync.RemoteSnapshot);
        // All five are counted although one warning is logged, since no time passes between them.
        Assert.Equal(5, _sync.RefusedRemote);
        Assert.Single(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Net] Аватар клиента #", StringComparison.Ordinal));
    }

    // Root poses another peer's avatar is sent: applied only in the world and with a unit rotation.
    [Theory]
    [InlineData(10f, 1f, 5f, 1f, true)]
    [InlineData(2500f, 100f, 2500f, 1f, true)]
    [InlineData(1250f, 1f, 0f, 1f, false)]
    [InlineData(1e30f, 1f, 0f, 1f, false)]
    [InlineData(0f, float.MaxValue, 0f, 1f, false)]
    [InlineData(0f, 1f, 0f, 1.2f, false)]
    public void An_observer_applies_a_remote_root_only_inside_the_world(float x, float y, float z, float w, bool applied)
    {
        var view = new RemoteAvatarView();
        // Being nearer is not enough: x = 1250 lies past the hub's edge, which is near 1200, and
        // short of the slot around 2500, so it is refused while 2500 passes.
        Assert.Equal(applied, view.AcceptsRoot(new Vector3(x, y, z), new Quaternion(0f, 0f, 0f, w), 4, 0));
        Assert.Equal(applied ? 0 : 1, view.Refused);
    }

    // ---------------------------------------------------------------- pushes on the server

    private static NetworkObjectLike TargetAt(Vector3 position) => new(position, 0, _ => null!);

    [Fact]
    public void A_push_too_soon_after_the_last_accepted_one_or_out_of_reach_is_dropped()
    {
        var limits = PushValidation.Limits.Default;
        var target = TargetAt(Start + new Vector3(0f, 0f, 2f));
        var point = Start + new Vector3(0f, 0f, 1.5f);

        // Stronger than allowed, so the push is accepted but shortened to 80 in its own direction
        // through ref.
        var impulse = new Vector3(0f, 0f, 200f);
        Assert.True(_sync.ServerCheckPush(target, Start, ref impulse, point, 10f, limits));
        Near(new Vector3(0f, 0f, 80f), impulse);

        var weak = new Vector3(0f, 0f, 40f);
        // Only 0.2 s after the accepted push, so the cooldown refuses it.
        Assert.False(_sync.ServerCheckPush(target, Start, ref weak, point, 10.2f, limits));
        // 4 m from the pusher's root (reach 3.45 m), and a point 4 m from the target: dropped, cooldown untouched.
        var far = Start + new Vector3(0f, 0f, 4f);
        // The three refusals below share the time of the accepted push at the end, so time cannot
        // be what separates them from it.
        Assert.False(_sync.ServerCheckPush(TargetAt(far), Start, ref weak, far, 10.31f, limits));
        Assert.False(_sync.ServerCheckPush(TargetAt(Start + new Vector3(0f, 0f, 5.5f)), Start, ref weak, point, 10.31f, limits));
        var bad = new Vector3(float.NaN, 0f, 0f);
        Assert.False(_sync.ServerCheckPush(target, Start, ref bad, point, 10.31f, limits));

        // 0.31 s after the accepted push the cooldown is over. Had a refused attempt restarted it,
        // this push would fail.
        Assert.True(_sync.ServerCheckPush(target, Start, ref weak, point, 10.31f, limits));
        // Below the limit of 80, the impulse passes unchanged.
        Assert.Equal(new Vector3(0f, 0f, 40f), weak);
    }

    // ---------------------------------------------------------------- observers

    private Animator AddAnimator()
    {
        // Declares the parameters the sync writes but adds no clips or states, because the tests
        // read only the values back.
        var controller = new AnimatorController("Test");
        controller.AddParameter(EmoteIndexParameter, AnimatorParameterType.Int);
        controller.AddParameter(IsEmotingParameter, AnimatorParameterType.Bool);
        controller.AddParameter(EmoteStartParameter, AnimatorParameterType.Trigger);
        controller.AddParameter(PlayerAnimatorParams.Speed, AnimatorParameterType.Float);
        controller.AddParameter(PlayerAnimatorParams.VerticalSpeed, AnimatorParameterType.Float);
        controller.AddParameter(PlayerAnimatorParams.IsGrounded, AnimatorParameterType.Bool);
        controller.AddParameter(PlayerAnimatorParams.IsCrouching, AnimatorParameterType.Bool);
        controller.AddLayer("Base");
        var model = new GameObject("Model");
        model.Transform.SetParent(_go.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        _sync.Animator = animator;
        _sync.Model = model.Transform;
        return animator;
    }

    [Fact]
    public void An_emote_starts_once_per_change_and_stops_when_the_snapshots_stop_it()
    {
        var animator = AddAnimator();
        var dancing = Snap() with { Emoting = true, EmoteIndex = 2 };
        _sync.ApplySnapshot(dancing);
        Assert.True(_sync.HasRemoteState);
        Assert.Equal((2, true, true), (animator.GetInteger(EmoteIndexParameter), animator.GetBool(IsEmotingParameter),
            animator.GetBool(EmoteStartParameter)));

        // No animator update runs to use up the trigger, so it is cleared by hand; otherwise the
        // next check would see the old one.
        animator.ResetTrigger(EmoteStartParameter);
        _sync.ApplySnapshot(dancing);
        Assert.False(animator.GetBool(EmoteStartParameter));

        // A new index restarts the emote even though emoting never stopped.
        _sync.ApplySnapshot(dancing with { EmoteIndex = 3 });
        Assert.Equal((3, true), (animator.GetInteger(EmoteIndexParameter), animator.GetBool(EmoteStartParameter)));

        // The trigger set just before is still pending, so the stop has to clear it as well; left
        // set, it would start the emote after it had ended.
        _sync.ApplySnapshot(Snap());
        Assert.Equal((false, false), (animator.GetBool(IsEmotingParameter), animator.GetBool(EmoteStartParameter)));
        // The same emote again after a stop starts anew.
        _sync.ApplySnapshot(dancing with { EmoteIndex = 3 });
        Assert.True(animator.GetBool(EmoteStartParameter));
    }

    /// <summary>
    /// Acts only where the report and the shown body differ, apart from following the hips while
    /// both are down. Results are compared by enum name, so renaming a value breaks these cases at
    /// run time, not at compile time.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "Knockdown")]
    [InlineData(true, false, true, "FollowHips")]
    [InlineData(false, false, true, "GetUp")]
    [InlineData(false, false, false, "None")]
    // Shown in a car seat: stays seated and upright, and a fallen body gets up.
    [InlineData(true, true, false, "None")]
    [InlineData(true, true, true, "GetUp")]
    public void A_remote_ragdoll_follows_the_snapshots_except_in_a_car_seat(bool ragdolled, bool inVehicle, bool fallen,
        string expected) =>
        Assert.Equal(expected, DecideRemoteRagdoll(ragdolled, inVehicle, fallen).ToString());

    [Fact]
    public void A_remote_model_turns_to_the_reported_yaw_or_its_car_seat_and_the_animator_gets_the_movement()
    {
        var animator = AddAnimator();
        _sync.ApplySnapshot(new PlayerSnapshot(90f, 6f, -2f, false, true, false, 0, false, false, Start, Quaternion.Identity));

        // One frame of 0.05 s turns by 1 − e^(−15 × 0.05) ≈ 53 % of the way.
        _sync.ApplyContinuous(0.05f);
        // e^(−0.75) ≈ 0.47, so the model has turned about 47.5 of the 90 degrees.
        float k = 1f - MathF.Exp(-15f * 0.05f);
        Assert.Equal(90f * k, MathEx.ToEuler(_sync.Model!.Rotation).Y, 1);
        float speed = animator.GetFloat(PlayerAnimatorParams.Speed);
        // The animator's speed is smoothed too, so after one frame it lies strictly between 0 and
        // the reported 6.
        Assert.InRange(speed, 0.1f, 5.9f);
        Assert.Equal((-2f, false, true), (animator.GetFloat(PlayerAnimatorParams.VerticalSpeed), animator.GetBool(PlayerAnimatorParams.IsGrounded),
            animator.GetBool(PlayerAnimatorParams.IsCrouching)));
        // Another 2 s leaves e^(−30) of the turn, far below the one decimal compared.
        for (int i = 0; i < 40; i++) _sync.ApplyContinuous(0.05f);
        Assert.Equal(90f, MathEx.ToEuler(_sync.Model.Rotation).Y, 1);
        Assert.Equal(6f, animator.GetFloat(PlayerAnimatorParams.Speed), 1);

        var seat = new GameObject("CarSeat");
        seat.Transform.Rotation = MathEx.FromEuler(0f, 200f, 0f);
        // From here the seat's heading counts, not the 90 degrees still held in the last snapshot.
        _seat.SetRemoteVehicleSeat(seat.Transform);
        for (int i = 0; i < 40; i++) _sync.ApplyContinuous(0.05f);
        Assert.Equal(200f, MathEx.ToEuler(_sync.Model.Rotation).Y, 1);
    }

    [Fact]
    public void A_fallen_remote_body_is_left_to_the_ragdoll()
    {
        AddAnimator();
        var ragdoll = _go.AddComponent<RagdollController>();
        _sync.Ragdoll = ragdoll;
        _sync.ApplySnapshot(Snap(yaw: 90f));
        // Enters the fallen state directly, so the last snapshot still asks for a yaw of 90. A
        // full second would nearly finish that turn, so an unturned model shows it was skipped.
        ragdoll.EnterState(RagdollController.State.Ragdoll);
        _sync.ApplyContinuous(1f);
        Assert.Equal(Quaternion.Identity, _sync.Model!.Rotation);
    }

    // ---------------------------------------------------------------- owner side and routing

    [Fact]
    public void The_capture_takes_the_cameras_yaw_and_without_a_ragdoll_the_root_as_hips()
    {
        var camera = _go.AddComponent<PlayerCamera>();
        camera.SetLook(123f, 10f);
        _sync.Camera = camera;
        var s = _sync.Capture();
        Assert.Equal(123f, s.Yaw, 3);
        Assert.Equal((Start, Quaternion.Identity), (s.HipsPosition, s.HipsRotation));
        // This avatar has no movement component or rag doll, so the capture has to do without them
        // and report the plain defaults.
        Assert.False(s.Seated || s.Ragdolled || s.Emoting || s.Grounded);

        // Shown in somebody's car seat: seated, grounded, still, sitting (crouched), facing the seat.
        var seat = new GameObject("CarSeat");
        seat.Transform.Rotation = MathEx.FromEuler(0f, 45f, 0f);
        // The camera still looks at 123 degrees, so a yaw of 45 afterwards shows that the seat
        // takes precedence.
        _seat.SetRemoteVehicleSeat(seat.Transform);
        s = _sync.Capture();
        Assert.Equal(45f, s.Yaw, 3);
        Assert.True(s.Seated && s.Grounded && s.Crouching);
        Assert.Equal((0f, 0f), (s.Speed, s.VerticalSpeed));
    }

    [Fact]
    public void The_ragdoll_offers_its_impacts_to_the_sync_which_keeps_them_local_off_the_network()
    {
        var ragdoll = _go.AddComponent<RagdollController>();
        _sync.Ragdoll = ragdoll;
        Assert.NotNull(ragdoll.ImpactRouter);
        // False means the sync did not take the impact, so the rag doll deals with it itself.
        Assert.False(ragdoll.ImpactRouter!(new Vector3(0f, 0f, 60f)));
        Assert.False(_sync.RouteImpact(Vector3.One));

        var other = _go.AddComponent<RagdollController>();
        // Assigning another rag doll must also unhook the first, or its impacts would still go
        // through this sync.
        _sync.Ragdoll = other;
        Assert.Null(ragdoll.ImpactRouter);
        Assert.NotNull(other.ImpactRouter);
    }

    [Fact]
    public void An_avatar_off_the_network_routes_no_pushes()
    {
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        box.GameObject.AddComponent<NetworkObject>();
        // The box has a network object and the filter lets everything through, so being off the
        // network is what makes both calls refuse.
        _sync.PushableProp = _ => true;
        Assert.False(_sync.IsRemotelyPushable(box));
        Assert.False(_sync.TryRoute(box, Vector3.One, Vector3.Zero));
    }
}
