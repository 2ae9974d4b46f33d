/*
 * Checks the plausibility rules for a push, without a network session: the start point against the
 * pusher's root and ready time, and the target against its nearest enabled collider or, without
 * colliders, its position. NetworkObjectLike stands between the rules and the engine, so a target
 * can be built by hand or taken from a real object with From.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class PushValidationTests : GameTest
{
    private const float Reach = 3.45f; // 1.6 range + 0.35 radius + 1.5 slack

    /// <summary>
    /// The rows vary distance and time separately: 3.4 m is inside the 3.45 m reach and 4 m
    /// outside, and a push exactly at the ready time counts.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 1f, 0f, true)]
    [InlineData(4f, 1f, 0f, false)]
    [InlineData(1f, 0.2f, 0.3f, false)]
    [InlineData(1f, 0.3f, 0.3f, true)]
    public void A_push_must_start_within_reach_of_the_root_and_after_the_ready_time(float distance, float now, float ready,
        bool expected)
    {
        var root = new Vector3(5f, 1f, 5f);
        Assert.Equal(expected, PushValidation.IsPlausible(root, root + new Vector3(0f, 0f, distance), Reach, now, ready));
    }

    [Fact]
    public void Points_and_impulses_that_are_not_finite_are_refused()
    {
        Assert.False(PushValidation.IsPlausible(Vector3.Zero, new Vector3(float.NaN, 0f, 0f), Reach, 1f, 0f));
        // Every ordered comparison with NaN is false, so a bare "now < ready" test would let this
        // time through.
        Assert.False(PushValidation.IsPlausible(Vector3.Zero, Vector3.Zero, Reach, float.NaN, 0f));
        Assert.False(MathEx.IsFinite(new Vector3(0f, float.PositiveInfinity, 0f)));
        Assert.True(MathEx.IsFinite(new Vector3(1f, -2f, 3f)));
        var empty = new NetworkObjectLike(Vector3.Zero, 0, _ => null!);
        Assert.False(PushValidation.IsTargetPlausible(empty, new Vector3(0f, float.NaN, 0f), Reach));
    }

    [Fact]
    public void A_target_without_colliders_is_judged_by_its_position()
    {
        // With a count of 0 the collider accessor has nothing to fetch and may return null. The
        // points lie 3 m and 4 m away, either side of the reach.
        var target = new NetworkObjectLike(new Vector3(10f, 0f, 0f), 0, _ => null!);
        Assert.True(PushValidation.IsTargetPlausible(target, new Vector3(7f, 0f, 0f), Reach));
        Assert.False(PushValidation.IsTargetPlausible(target, new Vector3(6f, 0f, 0f), Reach));
    }

    [Fact]
    public void A_target_with_colliders_is_judged_by_its_nearest_enabled_one_and_all_below_it_count()
    {
        var root = new GameObject("Crate");
        root.Transform.Position = new Vector3(20f, 0f, 0f);
        var obj = root.AddComponent<NetworkObject>();
        var near = new GameObject("Near");
        near.Transform.SetParent(root.Transform, false);
        // Ten metres back from the crate at x = 20 puts this box at x = 10, far enough from the
        // root to tell the two apart.
        near.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
        var box = near.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.AddComponent<BoxCollider>();
        // Stays at the root's position, so if inactive colliders counted, the check at x = 20
        // would pass.
        hidden.SetActive(false);

        var like = NetworkObjectLike.From(obj);
        Assert.Equal(root.Transform.Position, like.Position);
        // The count includes the inactive collider; it is sorted out when a point is judged.
        Assert.Equal(2, like.ColliderCount);

        // The near box spans x 9..11; its face is 3 m from x = 6 although its centre is 4 m away.
        Assert.True(PushValidation.IsTargetPlausible(like, new Vector3(6f, 0f, 0f), Reach));
        // From x = 5 the face at x = 9 is 4 m away, beyond 3.45.
        Assert.False(PushValidation.IsTargetPlausible(like, new Vector3(5f, 0f, 0f), Reach));
        // The root's own position counts for nothing once there are colliders; the inactive one neither.
        Assert.False(PushValidation.IsTargetPlausible(like, new Vector3(20f, 0f, 0f), Reach));

        // Switched off after From, so the enabled state must be read at each check and not
        // remembered. Even the box's own centre is refused then.
        box.Enabled = false;
        Assert.False(PushValidation.IsTargetPlausible(like, new Vector3(10f, 0f, 0f), Reach));
    }
}
