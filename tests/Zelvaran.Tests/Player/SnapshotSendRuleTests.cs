/*
 * Checks SnapshotSendRule from three sides. Shows is tested on pairs of snapshots, ShouldSend on a
 * row of due snapshots with their elapsed time, and finally the result is judged by eye-level
 * measures: two remote views follow the same scripted player, one fed every due snapshot and one
 * only those the rule lets through. Both must stay within the rule's own thresholds of each other
 * in every frame.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The owner's snapshots go out when a remote view would show something new, and once a second besides;
/// a view fed only those looks like one fed all twenty a second.</summary>
public class SnapshotSendRuleTests : GameTest
{
    private static readonly PlayerSnapshot Standing =
        new(90f, 0f, 0f, true, false, false, 0, false, false, new Vector3(0f, 1f, 0f), Quaternion.Identity);

    /// <summary>
    /// Each row departs from Standing in one respect, with pairs just under and over a threshold
    /// where there is one. Hips of a standing avatar do not count. NaN must show as a change,
    /// although a plain "difference greater than threshold" is false for it.
    /// </summary>
    public static TheoryData<string, PlayerSnapshot, bool> Changes => new()
    {
        { "the same", Standing, false },
        { "a turn of 0.4°", Standing with { Yaw = 90.4f }, false },
        { "a turn of 0.6°", Standing with { Yaw = 90.6f }, true },
        { "speed +0.04", Standing with { Speed = 0.04f }, false },
        { "speed +0.06", Standing with { Speed = 0.06f }, true },
        { "vertical speed +0.06", Standing with { VerticalSpeed = 0.06f }, true },
        { "off the ground", Standing with { Grounded = false }, true },
        { "crouching", Standing with { Crouching = true }, true },
        { "an emote", Standing with { Emoting = true, EmoteIndex = 2 }, true },
        { "seated", Standing with { Seated = true }, true },
        { "fallen", Standing with { Ragdolled = true }, true },
        { "the root's hips 5 cm on, standing", Standing with { HipsPosition = new Vector3(0.05f, 1f, 0f) }, false },
        { "not a number", Standing with { Speed = float.NaN }, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_a_remote_view_would_show_differently(string what, PlayerSnapshot next, bool shows)
    {
        Assert.True(SnapshotSendRule.Shows(Standing, next) == shows, what);
    }

    /// <summary>
    /// Across north the difference is 0.3° for 359.8 to 0.1 and 1.2° for 359.8 to 1. Plain
    /// subtraction would give 359.7° for the first and send it needlessly.
    /// </summary>
    [Theory]
    [InlineData(359.8f, 0.1f, false)]
    [InlineData(0.1f, 359.8f, false)]
    [InlineData(359.8f, 1f, true)]
    public void Turns_are_measured_the_short_way_round(float from, float to, bool shows) =>
        Assert.Equal(shows, SnapshotSendRule.Shows(Standing with { Yaw = from }, Standing with { Yaw = to }));

    [Theory]
    [InlineData(0.009f, 0f, false)]
    [InlineData(0.02f, 0f, true)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(0f, 2f, true)]
    public void A_fallen_bodys_hips_go_out_when_they_move_a_centimetre_or_turn_a_degree(float moved, float degrees, bool shows)
    {
        // Both snapshots are fallen, so the Ragdolled flag itself is no change and only the hips
        // can decide.
        var down = Standing with { Ragdolled = true };
        var next = down with
        {
            HipsPosition = down.HipsPosition + new Vector3(moved, 0f, 0f),
            HipsRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f),
        };
        Assert.Equal(shows, SnapshotSendRule.Shows(down, next));
    }

    [Fact]
    public void A_standing_avatar_sends_its_change_the_one_after_and_then_one_a_second()
    {
        var rule = new SnapshotSendRule();
        var sent = new List<int>();
        for (int i = 0; i < 60; i++)
            if (rule.ShouldSend(Standing, 0.05f)) sent.Add(i);
        // The first, the one after it, then 1 s (20 due snapshots) apart.
        Assert.Equal(new[] { 0, 1, 21, 41 }, sent);
        // Sixty due less the four sent.
        Assert.Equal(56, rule.Held);
        // A change goes out at once and so does the snapshot after it, even if equal. The third is
        // held again.
        Assert.True(rule.ShouldSend(Standing with { Crouching = true }, 0.05f));
        Assert.True(rule.ShouldSend(Standing with { Crouching = true }, 0.05f));
        Assert.False(rule.ShouldSend(Standing with { Crouching = true }, 0.05f));
        rule.Reset();
        // This same snapshot was held just before, so only the Reset lets it out.
        Assert.True(rule.ShouldSend(Standing with { Crouching = true }, 0.05f));
    }

    /// <summary>The owner's snapshot at <paramref name="t"/> seconds: standing, walking off while turning,
    /// stopping, a jump, a fall onto the ground, lying, getting up.</summary>
    private static PlayerSnapshot Script(float t)
    {
        var s = Standing;
        // Walking turns him 30° a second, or 1.5° per due snapshot, which is over the yaw
        // threshold. So this second holds back next to nothing.
        if (t is >= 1f and < 2f) s = s with { Speed = 4f * MathF.Min(1f, (t - 1f) / 0.3f), Yaw = 90f + 30f * (t - 1f) };
        else if (t is >= 2f and < 3f) s = s with { Speed = 4f * MathF.Max(0f, 1f - (t - 2f) / 0.3f), Yaw = 120f };
        else if (t is >= 3f and < 3.6f) s = s with { Yaw = 120f, Grounded = false, VerticalSpeed = 3f - 9.81f * (t - 3f) };
        else if (t is >= 4f and < 6f)
        {
            // The fall reaches its 0.8 m after about 0.4 s and the turn its 1.5 rad after 0.75 s.
            // From then until 6 s the body lies still and the rule can hold snapshots back.
            float drop = MathF.Min(0.8f, 0.5f * 9.81f * (t - 4f) * (t - 4f));
            var hipsTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Min(1.5f, 2f * (t - 4f)));
            s = s with { Yaw = 120f, Ragdolled = true, HipsPosition = new Vector3(0f, 1f - drop, 0f), HipsRotation = hipsTurn };
        }
        else if (t >= 2f) s = s with { Yaw = 120f };
        return s;
    }

    [Fact]
    public void A_remote_view_of_a_player_who_stops_starts_jumps_and_falls_looks_the_same_within_its_smoothing()
    {
        var every = new Watcher("Every");
        var some = new Watcher("Some");
        var rule = new SnapshotSendRule();
        const float frame = 1f / 60f;
        const float interval = 1f / 20f;
        float timer = 0f;
        int due = 0;
        // Seven seconds at 60 frames, with a snapshot due every third frame, gives the 140.
        for (int f = 0; f < 7 * 60; f++)
        {
            float t = f * frame;
            timer += frame;
            if (timer >= interval)
            {
                // As the owner sends: every due snapshot before, only the rule's now.
                float elapsed = timer;
                // The elapsed time is kept before the timer is cleared, because the rule needs it
                // to count its second.
                timer = 0f;
                var s = Script(t);
                due++;
                every.View.Apply(s, null, null, every.Animator);
                if (rule.ShouldSend(s, elapsed)) some.View.Apply(s, null, null, some.Animator);
            }
            every.Follow(frame);
            some.Follow(frame);
            // No snapshot is due in the first frames, so there is nothing to compare yet.
            if (!every.View.HasSnapshot) continue;
            Assert.True(some.View.HasSnapshot);
            string at = "at " + t.ToString("0.00") + " s";
            // The rotation from one model to the other, as an angle about Y. A small turn the
            // other way can come out near 360, so 359.7 is read as -0.3 below.
            float turn = MathEx.ToEuler(Quaternion.Inverse(every.Model.Rotation) * some.Model.Rotation).Y;
            Assert.True(MathF.Abs(turn > 180f ? turn - 360f : turn) <= SnapshotSendRule.YawDegrees + 0.01f, "facing " + at);
            Assert.True(MathF.Abs(every.Animator.GetFloat(PlayerAnimatorParams.Speed) - some.Animator.GetFloat(PlayerAnimatorParams.Speed))
                        <= SnapshotSendRule.SpeedDelta + 1e-3f, "speed " + at);
            Assert.True(MathF.Abs(every.Animator.GetFloat(PlayerAnimatorParams.VerticalSpeed) - some.Animator.GetFloat(PlayerAnimatorParams.VerticalSpeed))
                        <= SnapshotSendRule.SpeedDelta + 1e-3f, "vertical speed " + at);
            Assert.True(every.Animator.GetBool(PlayerAnimatorParams.IsGrounded) == some.Animator.GetBool(PlayerAnimatorParams.IsGrounded), "ground " + at);
            var a = every.View.Snapshot;
            var b = some.View.Snapshot;
            Assert.True(a.Ragdolled == b.Ragdolled, "fall " + at);
            // Hips are compared only while fallen, since the rule ignores them for a standing
            // avatar.
            if (a.Ragdolled)
                Assert.True(Vector3.Distance(a.HipsPosition, b.HipsPosition) <= SnapshotSendRule.HipsDistance + 1e-4f, "hips " + at);
        }
        // Of the 140 due snapshots, the standing and lying seconds held most back.
        Assert.Equal(due, rule.Sent + rule.Held);
        // The upper bound proves that at least half was saved, the lower that the moving seconds
        // still went out.
        Assert.InRange(rule.Sent, 40, due / 2);
    }

    /// <summary>
    /// One remote avatar with its own model and animator, so that the two views share nothing.
    /// </summary>
    private sealed class Watcher
    {
        public readonly RemoteAvatarView View = new();
        public readonly Transform Model;
        public readonly Animator Animator;

        public Watcher(string name)
        {
            var go = new GameObject(name);
            Model = go.Transform;
            Animator = go.AddComponent<Animator>();
            Animator.Controller = PlayerAnimatorSetup.CreateController();
        }

        /// <summary>
        /// Both watchers use the same smoothing, so a difference between them can only come from
        /// the snapshots they were fed.
        /// </summary>
        public void Follow(float dt) => View.Follow(dt, null, null, Model, Animator, 15f, PlayerNetworkSync.DefaultSpeedDampTime);
    }
}
