/*
 * Follows a crowd figure from its raw flags to the body on screen, in steps of a sixtieth of a
 * second. TolobPoseFilter and TolobAnimPlan are first driven alone with made-up speeds and times,
 * so those tests need no scene. The later tests build GameObjects and call TolobView.Show with a
 * position, yaw, sitting and talking flags, frame time and state. Where a real animator is
 * involved, each Show is followed by EngineLoop.Step, since the animator's state is read only
 * after the engine has moved on.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Animation;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The pose filter, the animator's choices, the body's placing and the shared controller, headless.</summary>
public sealed class TolobViewTests : GameTest
{
    /// <summary>
    /// Seconds per step; the loop counts below are lengths of time, so 30 steps are half a second
    /// and 600 are ten seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_one_frame_down_does_not_knock_the_body_over_but_0_18_s_does()
    {
        var f = new TolobPoseFilter();
        // The filter takes its first update unfiltered, so a standing frame has to come first;
        // otherwise the single down frame would count at once.
        f.Update(0f, false, false, Frame);
        f.Update(0f, false, true, Frame);
        // The flag drops again, which must also clear the time already held: the count below
        // expects a full hold, not one frame less.
        f.Update(0f, false, false, Frame);
        Assert.False(f.Down);
        int frames = 0;
        // The bound of 100 turns a filter that never goes down into a failed assertion instead of
        // an endless loop.
        while (!f.Down && frames < 100)
        {
            f.Update(0f, false, true, Frame);
            frames++;
        }
        // A hold of 0.18 s is 10.8 frames, so the flag shows on the 11th. Taking off 0.001 before
        // rounding up keeps a float error on a whole number of frames from adding one more.
        Assert.Equal((int)MathF.Ceiling(TolobPoseFilter.FlagHold / Frame - 1e-3f), frames);
    }

    [Fact]
    public void The_first_frame_takes_the_raw_pose_at_once()
    {
        var f = new TolobPoseFilter();
        f.Update(2f, true, true, Frame);
        Assert.Equal((true, true, true), (f.Moving, f.Squat, f.Down));
    }

    [Fact]
    public void A_walking_squatter_stands_up_but_a_walker_does_not_start_squatting()
    {
        var f = new TolobPoseFilter();
        f.Update(0f, true, false, Frame);
        Assert.True(f.Squat);
        // Half a second is well past the 0.18 s hold, so both the movement and the dropped squat
        // flag have settled.
        for (int i = 0; i < 30; i++) f.Update(1.5f, false, false, Frame); // walks off: the squat flag drops
        Assert.True(f.Moving);
        Assert.False(f.Squat);
        // A full second with the flag up outlasts the hold, so it is the walking that blocks the
        // squat here and not the delay.
        for (int i = 0; i < 60; i++) f.Update(1.5f, true, false, Frame); // flag on while walking
        Assert.False(f.Squat);
        // The flag has not changed since the last loop; only the speed has, so stopping alone lets
        // the squat through.
        for (int i = 0; i < 60; i++) f.Update(0f, true, false, Frame); // stops
        Assert.False(f.Moving);
        Assert.True(f.Squat);
    }

    [Theory]
    [InlineData(true, true)] // running at a steady 3.5 m/s keeps the run
    [InlineData(false, false)] // and does not start it
    public void Running_has_two_thresholds(bool wasRunning, bool running)
    {
        // The seed is fixed so that whatever the plan picks at random is the same on each run.
        var plan = new TolobAnimPlan(new Random(1));
        float now = 0f;
        // The four flags of Step are moving, squatting, talking and down. The captured clock moves
        // on before each call and is kept between calls, so the phases below form one unbroken
        // timeline.
        void Run(float speed, int frames)
        {
            for (int i = 0; i < frames; i++) plan.Step(true, false, false, false, Frame, 0, speed, now += Frame);
        }
        Run(1f, 5);
        // Four seconds at 5 m/s pass the upper threshold; without them the plan has only walked at
        // 1 m/s.
        if (wasRunning) Run(5f, 240);
        Assert.Equal(wasRunning, plan.Running);
        // 3.5 m/s lies between the two thresholds, so the answer depends on what came before. Ten
        // seconds give a wrong slow change time to show.
        Run(3.5f, 600);
        Assert.Equal(running, plan.Running);
        // Walking has no variant of its own and shows 0.
        Assert.Equal(running ? TolobAnimIds.RunChase : 0, plan.ShownVariant);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(6f)]
    public void A_fleeing_npc_runs_the_flee_clip_at_any_speed(float speed)
    {
        var plan = new TolobAnimPlan(new Random(1));
        // Two of the speeds, 0.5 and 1.2 m/s, lie below the 3.5 m/s that does not start a run, so
        // the fleeing state has to choose the clip whatever the speed. One step on a fresh plan is
        // enough.
        plan.Step(true, false, false, false, Frame, TolobView.Fleeing, speed, 1f);
        Assert.Equal(TolobAnimIds.RunFlee, plan.ShownVariant);
        // Down has lasted one frame, or 0.1 s by the clock passed in, and both are shorter than
        // the hold.
        plan.Step(true, false, false, true, Frame, TolobView.Fleeing, speed, 1.1f);
        Assert.Equal(TolobAnimIds.RunFlee, plan.ShownVariant); // down takes 0.18 s to show
    }

    /// <summary>
    /// The rows pin both timed ids, such as 7 and 33, and ids that answer -1. A negative id has to
    /// be answered and not throw, and id 1 gives 0, so 0 and -1 are separate results.
    /// </summary>
    [Theory]
    [InlineData(41, -1f)]
    [InlineData(7, 2.5f)]
    [InlineData(0, -1f)]
    [InlineData(1, 0f)]
    [InlineData(33, 0.85f)]
    [InlineData(52, -1f)]
    [InlineData(-5, -1f)]
    public void Hold_seconds_of_a_clip(int id, float seconds) => Assert.Equal(seconds, TolobAnimIds.SecondsOf(id));

    [Theory]
    [InlineData(TolobAnimIds.Drink, 0)] // a standing occupation stops while talking
    [InlineData(TolobAnimIds.BenchTalk, TolobAnimIds.BenchTalk)] // a bench one stays
    public void Talking_drops_standing_occupations_for_good(int occupation, int whileTalking)
    {
        var plan = new TolobAnimPlan(new Random(3));
        // A length of 0 does not end the clip at once: the bench occupation is still shown at 0.03
        // s.
        plan.SetVariant(occupation, 0f, 0f);
        plan.Step(false, false, false, false, Frame, 0, 0f, 0.01f);
        Assert.Equal(occupation, plan.ShownVariant);
        plan.Step(false, false, true, false, Frame, 0, 0f, 0.02f);
        Assert.Equal(whileTalking, plan.ShownVariant);
        // With the talk over, a dropped occupation must not come back, while the bench one has run
        // on throughout.
        plan.Step(false, false, false, false, Frame, 0, 0f, 0.03f);
        if (whileTalking == 0)
        {
            Assert.NotEqual(occupation, plan.ShownVariant); // idle fidgets, not the drink again
            Assert.Contains(plan.ShownVariant, TolobAnimIds.QuietStand);
        }
        else Assert.Equal(occupation, plan.ShownVariant);
    }

    [Fact]
    public void A_held_clip_ends_then_the_npc_stands_quietly_before_a_fidget()
    {
        var plan = new TolobAnimPlan(new Random(5));
        // The clip starts at 10 s for the length from the table. It is still shown at 11 s and
        // over by 11.6 s, so that length must lie between those two.
        plan.SetVariant(TolobAnimIds.Wave, TolobAnimIds.SecondsOf(TolobAnimIds.Wave), 10f);
        plan.Step(false, false, false, false, Frame, 0, 0f, 11f);
        Assert.Equal(TolobAnimIds.Wave, plan.ShownVariant);
        plan.Step(false, false, false, false, Frame, 0, 0f, 11.6f);
        Assert.Equal(0, plan.ShownVariant);
        // 3.9 s after the clip was seen to be over, the figure must still stand plainly.
        plan.Step(false, false, false, false, Frame, 0, 0f, 11.6f + 3.9f);
        Assert.Equal(0, plan.ShownVariant);
        // Ten seconds on, a fidget must have begun. The squat flag has only just come up in this
        // step, so a clip from either quiet list is accepted.
        plan.Step(false, true, false, false, Frame, 0, 0f, 11.6f + 10.01f);
        Assert.Contains(plan.ShownVariant, TolobAnimIds.QuietStand.Concat(TolobAnimIds.QuietSquat));
    }

    [Fact]
    public void A_body_without_models_squashes_while_sitting_and_the_bubble_follows_talking()
    {
        var root = new GameObject("npc");
        var body = new GameObject(TolobView.BodyName);
        body.Transform.SetParent(root.Transform, false);
        var bubble = new GameObject(TolobView.BubbleName);
        bubble.Transform.SetParent(root.Transform, false);
        // The body has no model children, so sitting is shown by its scale. One second is enough
        // for the eased scale to arrive and stay exactly at the squash.
        for (int i = 0; i < 60; i++) TolobView.Show(root, Vector3.Zero, 0f, true, false, Frame, 0);
        Assert.Equal(new Vector3(1f, TolobView.SittingSquash, 1f), body.Transform.LocalScale);
        Assert.False(bubble.ActiveSelf);
        TolobView.Show(root, Vector3.Zero, 0f, false, true, Frame, 0);
        Assert.True(bubble.ActiveSelf);
        // The height returns at 3 units a second, so one frame adds 3 / 60 = 0.05 and the body
        // does not jump back up.
        Assert.Equal(TolobView.SittingSquash + 3f * Frame, body.Transform.LocalScale.Y, 4);
        TolobView.Show(root, Vector3.Zero, 0f, false, false, Frame, 0);
        Assert.False(bubble.ActiveSelf);
        // A missing root must be tolerated; the check is that this call does not throw.
        TolobView.Show(null, Vector3.Zero, 0f, false, false, Frame, 0);
    }

    [Fact]
    public void Without_an_animator_the_sit_model_shows_and_a_downed_body_lies()
    {
        var root = new GameObject("npc");
        var body = new GameObject(TolobView.BodyName);
        body.Transform.SetParent(root.Transform, false);
        var art = new GameObject(TolobView.StandModelName);
        art.Transform.SetParent(body.Transform, false);
        var sit = new GameObject(TolobView.SitModelName);
        sit.Transform.SetParent(body.Transform, false);
        // One call is enough, because the first frame takes the pose unfiltered.
        TolobView.Show(root, Vector3.Zero, 0f, true, false, Frame, 0);
        Assert.True(sit.ActiveSelf);
        // The sitting flag stays on, so this also shows that the dead state wins over it. Two
        // seconds cover the hold and the easing into the lying pose.
        for (int i = 0; i < 120; i++) TolobView.Show(root, Vector3.Zero, 0f, true, false, Frame, TolobView.Dead);
        Assert.False(sit.ActiveSelf);
        Assert.True(art.ActiveSelf);
        Assert.Equal(TolobView.LyingLift, art.Transform.LocalPosition.Y, 3);
        // A quaternion dot product is the cosine of half the angle between the two, so 0.999
        // allows about 5 degrees.
        Assert.True(Quaternion.Dot(art.Transform.LocalRotation, TolobView.Lying) > 0.999f);
    }

    [Fact]
    public void The_root_eases_towards_the_received_pose()
    {
        var root = new GameObject("npc");
        TolobView.Show(root, new Vector3(10f, 0f, 0f), 90f, false, false, 0.1f, 0);
        // The easing covers 1 - e^(-12 * dt) of what is left. With 0.1 s that is about 0.70, so
        // the first call moves the root about 7 of the 10 metres.
        float f = 1f - MathF.Exp(-1.2f);
        Assert.Equal(10f * f, root.Transform.Position.X, 3);
        for (int i = 0; i < 200; i++) TolobView.Show(root, new Vector3(10f, 0f, 0f), 90f, false, false, 0.1f, 0);
        Assert.Equal(10f, root.Transform.Position.X, 3);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, root.Transform.Rotation).X, 3); // yaw 90 looks along +x

        // The server's version sets the pose in one call with no easing, so the exact values can
        // be compared straight away.
        TolobView.ServerFollow(root, new Vector3(1f, 2f, 3f), 180f);
        Assert.Equal(new Vector3(1f, 2f, 3f), root.Transform.Position);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, root.Transform.Rotation).Z, 3);
        // A position that is not a number is refused and the last good one stays.
        TolobView.ServerFollow(root, new Vector3(float.NaN, 0f, 0f), 0f);
        Assert.Equal(new Vector3(1f, 2f, 3f), root.Transform.Position);
    }

    [Fact]
    public void A_built_body_follows_the_layout_and_lies_when_knocked_out()
    {
        var root = TolobBody.Build("Tolob_0", new Vector3(5f, 0f, 5f), 180f, TolobRole.Wrestler, 1, hittable: true);
        Assert.NotNull(root.GetComponent<TolobNpc>());
        var capsule = root.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 1.8f), (capsule.Radius, capsule.Height));
        // The children are looked up by name and nesting, the art under the body, so renaming or
        // moving one breaks this test.
        var art = root.Transform.Find("Body")!.Find("Art")!;
        Assert.NotNull(root.Transform.Find("Body")!.Find("ArtSit"));
        Assert.NotNull(root.Transform.Find("Bubble"));
        Assert.NotNull(Rig.FindDeep(root.Transform, "Socket_Hand_R"));
        Assert.NotNull(Rig.FindDeep(root.Transform, "Socket_Mouth"));
        var animator = art.GameObject.GetComponent<Animator>()!;
        // The same controller instance is expected, not an equal one: bodies share it.
        Assert.Same(TolobAnimatorSetup.Shared, animator.Controller);
        // A body that cannot be hit is built without the TolobNpc component.
        Assert.Null(TolobBody.Build("Guard", Vector3.Zero, 0f, TolobRole.Classic, 0, hittable: false).GetComponent<TolobNpc>());

        float standingHips = 0f;
        for (int i = 0; i < 30; i++)
        {
            // The root's own position is passed back as the target, so it stays put and the hips'
            // height changes only through the animation.
            TolobView.Show(root, root.Transform.Position, 180f, false, false, Frame, 0);
            EngineLoop.Step(Frame);
            standingHips = animator.HipsPosition.Y;
        }
        Assert.True(standingHips > 0.7f, $"standing hips at {standingHips}");
        // A second and a half has to hold the 0.18 s delay, the fall and the arrival in the lying
        // state.
        for (int i = 0; i < 90; i++)
        {
            TolobView.Show(root, root.Transform.Position, 180f, false, false, Frame, TolobView.KnockedOut);
            EngineLoop.Step(Frame);
        }
        Assert.Equal(1f, animator.GetFloat("Down"));
        Assert.Equal("Lying", animator.GetCurrentStateName());
        Assert.True(animator.HipsPosition.Y < 0.4f, $"lying hips at {animator.HipsPosition.Y}");
        Assert.InRange(animator.HumanScale, 0.5f, 2f);
        // Getting up gets longer, 2.5 s, since the body has to leave both the lying and the
        // getting-up states before the check.
        for (int i = 0; i < 150; i++)
        {
            TolobView.Show(root, root.Transform.Position, 180f, false, false, Frame, 0);
            EngineLoop.Step(Frame);
        }
        Assert.DoesNotContain(animator.GetCurrentStateName(), new[] { "Lying", "GetUp" }); // standing again
        Assert.True(animator.HipsPosition.Y > 0.7f);
    }

    [Fact]
    public void The_shared_controller_holds_every_clip_gesture_and_parameter()
    {
        var c = TolobAnimatorSetup.CreateController();
        var baseLayer = c.Layers[0];
        // A state is looked up by the name in the clip tables, so a table row without its state in
        // the base layer fails here.
        foreach (var clip in TolobAnimIds.StandVariants.Concat(TolobAnimIds.SquatVariants).Concat(TolobAnimIds.BenchVariants)
                     .Concat(TolobAnimIds.MoveVariants))
            Assert.NotNull(baseLayer.FindState(clip.State));
        Assert.NotNull(baseLayer.FindState("Squat"));
        Assert.NotNull(baseLayer.FindState("Lying"));
        var upper = c.Layers[c.LayerIndex(TolobAnimIds.UpperLayer)];
        // Counts the names from both lists that the upper layer really has; a gesture missing
        // there lowers the number and a newly added one raises it.
        Assert.Equal(28, TolobAnimIds.StandGestures.Concat(TolobAnimIds.SquatGestures).Count(g => upper.FindState(g) != null));
        // Pins both ends of the list, which the count alone would not notice if they changed
        // places.
        Assert.Equal("SquatTalk_PalmsUp_Loop", TolobAnimIds.SquatGestures[0]);
        Assert.Equal("SquatTalk_HeadLean", TolobAnimIds.SquatGestures[^1]);
        foreach (var s in new[] { "Talk_Idle_Loop", "SquatTalk_Idle_Loop", "Stand_SpitWalk" }) Assert.NotNull(upper.FindState(s));
        foreach (var p in new[] { "Speed", "Squat", "Talk", "Down", "Dead", "Spit", "Variant", "Phase", "FallTrigger", "SpitTrigger", "SneakHitTrigger" })
            Assert.True(c.ParameterIndex(p) >= 0, p);
    }

    [Fact]
    public void A_talking_body_fades_its_upper_layer_in_and_gestures()
    {
        var root = TolobBody.Build("Talker", Vector3.Zero, 0f, TolobRole.Classic, 0, hittable: false);
        var animator = root.Transform.Find("Body")!.Find("Art")!.GameObject.GetComponent<Animator>()!;
        int upper = animator.GetLayerIndex("Upper");
        var seen = new HashSet<string>();
        // Ten seconds of talk leave time for at least two different gestures; the set keeps each
        // state name once, however long it plays.
        for (int i = 0; i < 600; i++)
        {
            TolobView.Show(root, Vector3.Zero, 0f, false, true, Frame, 0);
            EngineLoop.Step(Frame);
            seen.Add(animator.GetCurrentStateName(upper));
        }
        Assert.Equal(1f, animator.GetLayerWeight(upper));
        Assert.True(seen.Count(s => TolobAnimIds.StandGestures.Contains(s)) >= 2, string.Join(",", seen));
        var anim = root.GetComponent<TolobAnimator>()!;
        // No engine step follows, so the spit must count as running from the very moment it is
        // asked for.
        anim.PlaySpit();
        Assert.True(anim.State.Spitting(Time.TimeSeconds));
    }
}
