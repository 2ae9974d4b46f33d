/*
 * Checks how a crowd walker picks its straight step and how NpcGroundMotion turns a wanted step
 * into a position that real colliders allow. The ground tests build boxes, sync the physics and
 * then call Resolve, Ground or CanWalk with the same body size, mostly through Move and Feet. The
 * walker tests need no colliders, since CrowdWalker works on plain positions. Between them they
 * fix the split of work: the walker decides x and z, and the height comes from the ground.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The walker's straight steps, and the ground motion over real colliders: kerbs, boxes, drops, slopes,
/// props on bodies, the NPC's own colliders and other NPCs.</summary>
public sealed class GroundMotionTests : GameTest
{
    /// <summary>
    /// One body for the whole class: several boxes are sized against these numbers, such as kerbs
    /// of 0.3 m and 0.45 m either side of the 0.35 m step.
    /// </summary>
    private const float Radius = 0.3f, Height = 1.8f, StepHeight = 0.35f;

    /// <summary>
    /// The size is the full extent, so a box centred at y = 0.15 and 0.3 high has its top at 0.3. A
    /// positive roll about Z raises the +X side.
    /// </summary>
    private static GameObject Box(Vector3 centre, Vector3 size, float rollDegrees = 0f)
    {
        var go = new GameObject("Box");
        go.Transform.Position = centre;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Flat ground with its top at y = 0 for x below <paramref name="edge"/>.</summary>
    private static void Floor(float edge = 20f) => Box(new Vector3((edge - 20f) / 2f, -0.5f, 0f), new Vector3(edge + 20f, 1f, 20f));

    private static Vector3 Feet(float x) => new(x, NpcGroundMotion.FeetLift, 0f);

    /// <summary>
    /// Syncs first, because the boxes were made just before and the queries must see them. The
    /// target's height of 5 is deliberately absurd: the result has to take its y from the ground,
    /// not from the request.
    /// </summary>
    private static Vector3 Move(float fromX, float toX, Component? actor = null)
    {
        Physics.SyncTransforms();
        return NpcGroundMotion.Resolve(actor, Feet(fromX), new Vector3(toX, 5f, 0f), Radius, Height, StepHeight);
    }

    /// <summary>
    /// The kerb's top at 0.3 m is under the 0.35 m step, so the whole step to x = 1.2 is granted
    /// and the feet end at 0.3 plus the lift.
    /// </summary>
    [Fact]
    public void A_kerb_below_the_step_is_climbed()
    {
        Floor();
        Box(new Vector3(2f, 0.15f, 0f), new Vector3(2f, 0.3f, 4f)); // from x = 1
        var at = Move(0.8f, 1.2f);
        Assert.Equal(1.2f, at.X, 4);
        Assert.Equal(0.3f + NpcGroundMotion.FeetLift, at.Y, 3);
        Assert.Equal(0.5f, Move(1.2f, 0.5f).X, 4); // and stepped down again
    }

    [Fact]
    public void A_box_above_the_step_stops_the_body_just_short()
    {
        Floor();
        Box(new Vector3(1.5f, 0.225f, 0f), new Vector3(1f, 0.45f, 4f)); // from x = 1
        var at = Move(0.5f, 1.0f);
        // The lifted lower sphere (centre 0.675 m up) meets the box's top edge 0.225 m below its centre.
        float reach = MathF.Sqrt(Radius * Radius - 0.225f * 0.225f);
        // The reach is √(0.09 − 0.050625) ≈ 0.198 m, so of the step to x = 1.0 the body gets to
        // about 0.80 less the gap, and its height stays that of the floor.
        Assert.Equal(1f - reach - NpcGroundMotion.WallGap, at.X, 2);
        Assert.Equal(NpcGroundMotion.FeetLift, at.Y, 3);
    }

    /// <summary>
    /// The floor ends at x = 1 and the lower box carries on from there. With its top 0.4 m down the
    /// step to 1.3 is taken in full; at 0.6 m down it is dropped entirely and the body keeps x =
    /// 0.9 rather than stopping at the edge.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, false)] // more than half a metre down: not walked off
    [InlineData(-0.4f, true)]
    public void An_edge_is_walked_off_only_onto_ground_within_reach(float lowTop, bool walks)
    {
        Floor(1f);
        Box(new Vector3(5f, lowTop - 0.5f, 0f), new Vector3(8f, 1f, 20f)); // from x = 1, lower
        var at = Move(0.9f, 1.3f);
        Assert.Equal(walks ? 1.3f : 0.9f, at.X, 3);
        Assert.Equal(walks ? lowTop + NpcGroundMotion.FeetLift : NpcGroundMotion.FeetLift, at.Y, 3);
    }

    /// <summary>
    /// A roll of d degrees gives the top face a normal with y = cos d: 0.87 at 30, 0.72 at 44 and
    /// 0.64 at 50, so the limit lies between the last two. Under x = 0 the face is at −1 + 0.5 /
    /// cos d, about −0.42, −0.31 and −0.22, near the probe's −0.4 in each case, so it is the slope
    /// that decides and not the distance.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(50f, false)] // normal y 0.64
    public void Only_surfaces_flatter_than_the_limit_are_ground(float degrees, bool ground)
    {
        Box(new Vector3(0f, -1f, 0f), new Vector3(6f, 1f, 6f), degrees);
        Physics.SyncTransforms();
        Assert.Equal(ground, NpcGroundMotion.Ground(null, new Vector3(0f, -0.4f, 0f), StepHeight, out var hit));
        if (ground) Assert.InRange(hit.Y, -1f, 0f);
        else Assert.Equal(Vector3.Zero, hit);
    }

    /// <summary>
    /// Past the floor's end at x = 1 only the rolled box lies below, with a normal y of about 0.57,
    /// so the step finds no ground to end on and the body stays at 0.8.
    /// </summary>
    [Fact]
    public void A_steep_slope_ahead_is_not_walked_onto()
    {
        Floor(1f);
        Box(new Vector3(2.5f, -0.9f, 0f), new Vector3(3f, 2f, 20f), 55f);
        Assert.Equal(0.8f, Move(0.8f, 1.2f).X, 4);
    }

    /// <summary>
    /// Covers a start 3 m above the floor and one beyond its edges. In both the start comes back
    /// exactly, with neither the asked metre along x nor the feet lift applied.
    /// </summary>
    [Fact]
    public void Without_ground_below_the_input_comes_back_unchanged()
    {
        Floor();
        var high = new Vector3(0f, 3f, 0f);
        Assert.Equal(high, NpcGroundMotion.Resolve(null, high, high + Vector3.UnitX, Radius, Height, StepHeight));
        var nothing = new Vector3(100f, 0f, 100f);
        Assert.Equal(nothing, NpcGroundMotion.Resolve(null, nothing, nothing + Vector3.UnitX, Radius, Height, StepHeight));
    }

    /// <summary>
    /// Start and target share x and z, so no step is asked, yet the height still drops from 0.3 to
    /// the ground plus the lift.
    /// </summary>
    [Fact]
    public void Standing_still_settles_on_the_ground()
    {
        Floor();
        Physics.SyncTransforms();
        var at = NpcGroundMotion.Resolve(null, new Vector3(2f, 0.3f, 0f), new Vector3(2f, 9f, 0f), Radius, Height, StepHeight);
        Assert.Equal(new Vector3(2f, NpcGroundMotion.FeetLift, 0f), at);
    }

    [Fact]
    public void Own_colliders_and_other_npcs_never_block_but_props_are_not_ground()
    {
        Floor();
        var self = new GameObject("Self");
        self.Transform.Position = Feet(0f);
        var arm = Box(new Vector3(0.4f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        // Keeps the arm's world pose while making it part of the walker, right in its path at x =
        // 0.4.
        arm.Transform.SetParent(self.Transform, true);
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(1.2f, 0.9f, 0f);
        other.AddComponent<TolobNpc>();
        other.AddComponent<CapsuleCollider>();
        // The way to 1.6 leads through the walker's own arm and through the other NPC's capsule at
        // 1.2, and is still granted in full. The arm counts as its own only for this actor: with a
        // null actor it is solid, as checked below.
        Assert.Equal(1.6f, Move(0f, 1.6f, self.AddComponent<TolobAnimatorStub>()).X, 4);
        Assert.False(NpcGroundMotion.Solid(self.GetComponent<TolobAnimatorStub>(), arm.GetComponent<BoxCollider>()));
        Assert.False(NpcGroundMotion.Solid(null, other.GetComponent<CapsuleCollider>()));
        Assert.True(NpcGroundMotion.Solid(null, arm.GetComponent<BoxCollider>()));

        var crate = Box(new Vector3(3f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f));
        // The rigidbody is what marks the crate as a prop; the boxes without one serve as ground
        // elsewhere in this class.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        Physics.SyncTransforms();
        Assert.True(NpcGroundMotion.Ground(null, new Vector3(3f, 0.2f, 0f), StepHeight, out var g));
        Assert.Equal(0f, g.Y, 3); // the floor under the crate, not the crate
    }

    /// <summary>
    /// The ends of the 6 m walk are both clear of the wall, so testing the end point alone would
    /// let it through; the places between have to be tested too.
    /// </summary>
    [Fact]
    public void A_straight_walk_is_tested_in_segments()
    {
        Floor();
        Box(new Vector3(4f, 1f, 0f), new Vector3(0.2f, 2f, 4f)); // a wall at x = 4
        Physics.SyncTransforms();
        bool Walk(float toX) => NpcGroundMotion.CanWalk(null, Feet(0f), new Vector3(toX, 0f, 0f), Radius, Height, StepHeight);
        Assert.True(Walk(3f));
        Assert.False(Walk(6f));
        Assert.True(NpcGroundMotion.CanWalk(null, new Vector3(200f, 50f, 0f), new Vector3(200.05f, 50f, 0f), Radius, Height,
            StepHeight)); // 0.05 m: true without any ground at all
        Assert.False(NpcGroundMotion.CanWalk(null, new Vector3(200f, 50f, 0f), new Vector3(201f, 50f, 0f), Radius, Height,
            StepHeight));
    }

    /// <summary>
    /// The walker starts 0.05 m from its target, more than the 0.04 m that 0.02 s at 2 m/s covers,
    /// and still counts as arrived. Without a goal it takes the home position exactly, height
    /// included, sits, and turns to FaceYaw or else to the home yaw. With a goal it stays where it
    /// is, keeps yaw 10 and does not sit.
    /// </summary>
    [Theory]
    [InlineData(false, null, 90f)]
    [InlineData(false, 45f, 45f)]
    [InlineData(true, null, 10f)]
    public void A_step_near_the_target_snaps_home_or_waits_at_the_goal(bool withGoal, float? faceYaw, float yaw)
    {
        var home = new Vector3(1f, 0.7f, 1f);
        var w = new CrowdWalker(home, 90f) { FaceYaw = faceYaw };
        var near = new Vector3(1.05f, 0.2f, 1f);
        w.Place(near, 10f);
        if (withGoal) w.Goal = new Vector3(1.05f, 0f, 1.05f);
        w.Step(0.02f, 2f);
        Assert.Equal(withGoal ? near : home, w.Position);
        Assert.Equal(yaw, w.Yaw);
        Assert.Equal(!withGoal, w.IsSitting);
    }

    [Fact]
    public void A_walker_moves_straight_without_overshooting()
    {
        var w = new CrowdWalker(Vector3.Zero, 0f) { Goal = new Vector3(3f, 0f, 4f) };
        w.Position = new Vector3(0f, 0.5f, 0f);
        // Half a second at 2 m/s is 1 m along the direction (3, 4) / 5, hence 0.6 and 0.8, with
        // the height untouched.
        w.Step(0.5f, 2f);
        Assert.Equal(new Vector3(0.6f, 0.5f, 0.8f), w.Position);
        Assert.Equal(MathF.Atan2(3f, 4f) * 180f / MathF.PI, w.Yaw, 3);
        w.Step(100f, 2f); // a large step lands on its target
        Assert.Equal(new Vector3(3f, 0.5f, 4f), w.Position);
        Assert.False(w.IsSitting);
        w.Goal = null;
        w.Step(100f, 2f);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), w.Position); // home reached across, the height left to the ground
        // Going home takes two steps: the long one arrives in x and z, and only this one, starting
        // near, snaps the height and yaw and sits the walker down.
        w.Step(0.02f, 2f);
        Assert.Equal((Vector3.Zero, 0f, true), (w.Position, w.Yaw, w.IsSitting));
        w.Goal = Vector3.Zero;
        Assert.False(w.IsSitting); // a goal set, even at home

        w.FaceYaw = 30f;
        // A new home drops the facing override but doesn't move the walker; it has to walk there.
        w.SetHome(new Vector3(5f, 0f, 0f), 180f);
        Assert.Null(w.FaceYaw);
        Assert.Equal(Vector3.Zero, w.Position);
        // An offset of 5 mm gives no usable direction, so the yaw stays as it was.
        w.Face(new Vector3(0.005f, 0f, 0f));
        Assert.Equal(0f, w.Yaw);
        w.Face(new Vector3(-2f, 0f, 0f));
        Assert.Equal(-90f, w.Yaw, 3);
        Assert.Equal(5f, CrowdWalker.Flat(new Vector3(3f, 100f, 4f)));
    }

    /// <summary>Stands for the NPC's own root component.</summary>
    private sealed class TolobAnimatorStub : Component
    {
    }
}
