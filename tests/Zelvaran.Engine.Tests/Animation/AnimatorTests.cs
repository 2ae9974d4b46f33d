/*
 * Runs an animator on a built humanoid rig through the real engine loop and checks its states,
 * parameters and bones. MakeAvatar builds the bones and gives them the state machine of
 * MakeController; a test then sets parameters, lets Frames step the loop and reads state names,
 * bone transforms or counters. A transition shows only after the next step, so a set is followed
 * by frames before its state is checked. Each step is 0.02 s, which turns a duration in seconds
 * into a frame count. Two theories switch the static batch mode and put it back in a finally
 * block.
 */
using System.Numerics;
using Zelvaran.Engine.Animation;

namespace Zelvaran.Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// The frame counts in the tests rest on this step: a 0.2 s fade takes 10 frames and a 0.5 s
    /// motion 25. Changing it means recounting them.
    /// </summary>
    private const float Frame = 1f / 50f;

    /// <summary>Idle ↔ Walk by "Speed", Jump from anywhere on a trigger and back after one play, Lying on "Down",
    /// and a masked "Combat" layer that punches on a trigger.</summary>
    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Test");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Jump", AnimatorParameterType.Trigger);
        c.AddParameter("Down", AnimatorParameterType.Bool);
        c.AddParameter("Punch", AnimatorParameterType.Trigger);
        var baseLayer = c.AddLayer("Base");
        var idle = baseLayer.AddState("Idle", HumanPoses.Idle());
        var walk = baseLayer.AddState("Walk", HumanPoses.Walk());
        var jump = baseLayer.AddState("Jump", HumanPoses.Jump());
        var lying = baseLayer.AddState("Lying", HumanPoses.Lie());
        // The two thresholds leave a gap: at a Speed of 0.4 neither condition holds, so the layer
        // stays in whichever of the two states it is in.
        idle.AddTransition(walk).When("Speed", ConditionMode.Greater, 0.5f).WithDuration(0.2f);
        walk.AddTransition(idle).When("Speed", ConditionMode.Less, 0.3f).WithDuration(0.2f);
        baseLayer.AddAnyStateTransition(jump).When("Jump", ConditionMode.If).WithDuration(0.1f);
        // No condition here: an exit time of 1 lets the jump leave after one full play, whatever
        // the parameters say.
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        baseLayer.AddAnyStateTransition(lying).When("Down", ConditionMode.If).WithDuration(0.1f);
        lying.AddTransition(idle).When("Down", ConditionMode.IfNot).WithDuration(0.3f);

        // The second layer added, so its index is 1. The mask limits it to the upper body, and its
        // weight starts at 1.
        var combat = c.AddLayer("Combat", 1f, HumanBones.UpperBody);
        // A state without a motion, where the layer rests until a punch and to which the punch
        // returns.
        var empty = combat.AddState("Empty");
        var punch = combat.AddState("AttackPunch", HumanPoses.Punch());
        combat.AddAnyStateTransition(punch).When("Punch", ConditionMode.If).WithDuration(0.05f);
        punch.AddTransition(empty).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }

    /// <summary>
    /// Builds the bones before adding the animator to the same object, and leaves out the body
    /// meshes since only transforms are read here. A null position means the origin. Each avatar
    /// gets its own controller, so a test may add states or parameters without touching another
    /// avatar.
    /// </summary>
    private static Animator MakeAvatar(Vector3? at = null)
    {
        var root = new GameObject("Avatar");
        root.Transform.Position = at ?? Vector3.Zero;
        HumanoidRig.Build(root, new HumanoidRigOptions { BodyParts = false });
        var animator = root.AddComponent<Animator>();
        animator.Controller = MakeController();
        return animator;
    }

    private static void Frames(int n) => EngineLoop.Run(n, Frame);

    /// <summary>
    /// Follows the base layer through walk, jump, idle and walk again. The current state's name is
    /// that of the target as soon as a fade begins, which is why Walk is reported while
    /// IsInTransition still holds.
    /// </summary>
    [Fact]
    public void StatesFollowParametersAndTriggersOverFrames()
    {
        var a = MakeAvatar();
        Frames(2);
        Assert.Equal("Idle", a.GetCurrentStateName(0));

        a.SetFloat("Speed", 1.4f);
        Frames(1);
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        Assert.True(a.IsInTransition(0));
        Frames(11); // past the 0.2 s cross-fade
        Assert.False(a.IsInTransition(0));

        a.SetTrigger("Jump");
        Frames(1);
        Assert.Equal("Jump", a.GetCurrentStateName(0));
        Assert.False(a.GetBool("Jump")); // used up by the transition
        // Eleven frames into the jump make 0.22 s of its 0.5 s, so the exit time has not been
        // reached.
        Frames(10);
        Assert.Equal("Jump", a.GetCurrentStateName(0));
        // 28 frames make 0.56 s: past the end of the jump, but still inside the 0.1 s fade, which
        // already reports Idle.
        Frames(17); // the 0.5 s jump has played once
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        // Speed is still high: idle hands over to walking again once the fade is done.
        Frames(8);
        Assert.Equal("Walk", a.GetCurrentStateName(0));

        // A cross-fade runs to its end before the next transition: slowing down mid-fade waits for it.
        a.SetFloat("Speed", 0f);
        // The fade into Walk needs 10 frames and is still running, so the condition for Idle
        // already holds but has to wait. Ten more frames see that fade out and the next one begun.
        Frames(1);
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        Frames(10);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    /// <summary>
    /// Both parameters are set before the first frame, and one step must serve both layers: the
    /// base layer cannot take the punch trigger, so it has to stay set until the combat layer uses
    /// it up.
    /// </summary>
    [Fact]
    public void TriggerWaitsUntilATransitionCanTakeIt()
    {
        var a = MakeAvatar();
        a.SetFloat("Speed", 2f);
        a.SetTrigger("Punch");
        Frames(1);
        // The base layer walks; the combat layer took the punch trigger.
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        Assert.Equal("AttackPunch", a.GetCurrentStateName(a.GetLayerIndex("Combat")));
        Assert.False(a.GetBool("Punch"));
        // 40 frames are 0.8 s, enough for the punch to play once and hand back to Empty.
        Frames(40);
        Assert.Equal("Empty", a.GetCurrentStateName(1));
    }

    /// <summary>
    /// Measures movement as the span between the highest and lowest hip position over 60 frames
    /// (1.2 s), and compares walking with idling, so a hip motion that is merely constant noise
    /// would not pass.
    /// </summary>
    [Fact]
    public void HipsMoveWithTheWalkAndHardlyAtIdle()
    {
        var a = MakeAvatar();
        var hips = a.GetBoneTransform(HumanBone.Hips)!;
        Frames(5);
        var idleTrack = Track(hips, 60);
        a.SetFloat("Speed", 1.4f);
        // Lets the 0.2 s fade finish, so the walk samples hold no trace of the idle pose.
        Frames(20);
        var walkTrack = Track(hips, 60);

        float idleBob = idleTrack.Max(p => p.Y) - idleTrack.Min(p => p.Y);
        float walkBob = walkTrack.Max(p => p.Y) - walkTrack.Min(p => p.Y);
        float walkSway = walkTrack.Max(p => p.X) - walkTrack.Min(p => p.X);
        Assert.True(walkBob > 0.02f, "walk bob " + walkBob);
        Assert.True(walkBob > idleBob * 3f, $"walk {walkBob} vs idle {idleBob}");
        Assert.True(walkSway > 0.01f, "walk sway " + walkSway);
        Assert.Equal(hips.Position, a.HipsPosition);
        // The legs swing: the feet pass each other.
        var left = a.GetBoneTransform(HumanBone.LeftFoot)!;
        var right = a.GetBoneTransform(HumanBone.RightFoot)!;
        var gaps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            // The sign of the gap tells which foot leads. Asking for both more than 0.2 and less
            // than -0.2 proves that they pass each other, not just that they are apart.
            gaps.Add(left.Position.Z - right.Position.Z);
        }
        Assert.True(gaps.Max() > 0.2f && gaps.Min() < -0.2f, $"feet gap {gaps.Min()}..{gaps.Max()}");
    }

    /// <summary>
    /// Steps first and reads afterwards, so each entry is the world position that a finished frame
    /// left behind.
    /// </summary>
    private static List<Vector3> Track(Transform t, int frames)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            list.Add(t.Position);
        }
        return list;
    }

    /// <summary>
    /// Turns the head by 60 degrees in either Update or LateUpdate, to show on which side of the
    /// animator's posing each of them runs.
    /// </summary>
    private sealed class HeadTurner : Component
    {
        public Animator? Animator;
        public bool InLateUpdate = true;
        public Quaternion Turn = MathEx.FromEuler(0, 60, 0);

        protected override void Update()
        {
            if (!InLateUpdate) Head().LocalRotation = Turn;
        }

        protected override void LateUpdate()
        {
            if (InLateUpdate) Head().LocalRotation = Turn;
        }

        private Transform Head() => Animator!.GetBoneTransform(HumanBone.Head)!;
    }

    /// <summary>
    /// The animator poses between Update and LateUpdate. A bone written in LateUpdate therefore
    /// keeps its value to the end of the frame, while one written in Update is overwritten in the
    /// same frame.
    /// </summary>
    [Fact]
    public void BoneOverridesInLateUpdateWinOverTheAnimator()
    {
        var a = MakeAvatar();
        var turner = new GameObject("Turner").AddComponent<HeadTurner>();
        turner.Animator = a;
        var head = a.GetBoneTransform(HumanBone.Head)!;

        Frames(3);
        Assert.True(MathEx.Angle(turner.Turn, head.LocalRotation) < 0.01f);

        // Written in Update, the override is gone once the animator has posed the bones.
        turner.InLateUpdate = false;
        Frames(3);
        Assert.True(MathEx.Angle(turner.Turn, head.LocalRotation) > 30f);
    }

    /// <summary>
    /// Samples the same moment twice, with the combat layer at weight 0 and then at 1. The arm must
    /// differ by more than 40 degrees, while the leg, outside the mask, must stay within 1 degree.
    /// </summary>
    [Fact]
    public void UpperLayerMovesItsBonesByItsWeightOnly()
    {
        var a = MakeAvatar();
        int combat = a.GetLayerIndex("Combat");
        var arm = a.GetBoneTransform(HumanBone.RightUpperArm)!;
        var leg = a.GetBoneTransform(HumanBone.LeftUpperLeg)!;
        a.SetFloat("Speed", 1.4f);
        Frames(30);

        a.SetLayerWeight(combat, 0f);
        // Starts the punch at a normalized time of about 0.64. The second sample uses the same
        // start, so only the layer's weight differs.
        a.Play("AttackPunch", combat, 0.35f / 0.55f);
        Frames(1);
        var armWithoutLayer = arm.LocalRotation;
        var legWithoutLayer = leg.LocalRotation;

        a.SetLayerWeight(combat, 1f);
        a.Play("AttackPunch", combat, 0.35f / 0.55f);
        // Go back one frame of walking so both samples see the same walk phase.
        a.Play("Walk", 0, a.GetCurrentNormalizedTime(0) - Frame / HumanPoses.Walk().Length);
        Frames(1);

        Assert.True(MathEx.Angle(armWithoutLayer, arm.LocalRotation) > 40f, "the punch raises the arm");
        Assert.True(MathEx.Angle(legWithoutLayer, leg.LocalRotation) < 1f, "the legs keep walking");
    }

    /// <summary>
    /// Heights are taken relative to the avatar's own position, since it stands at Y = 1. At a
    /// scale of 0.95 the lying limit is 0.38.
    /// </summary>
    [Fact]
    public void LyingPutsTheHipsNearTheGroundUntilGettingUp()
    {
        var a = MakeAvatar(new Vector3(3, 1, 2));
        Assert.Equal(0.95f, a.HumanScale, 3);
        a.SetBool("Down", true);
        Frames(20);
        Assert.Equal("Lying", a.GetCurrentStateName(0));
        float height = a.HipsPosition.Y - a.Transform.Position.Y;
        Assert.InRange(height, 0f, 0.4f * a.HumanScale);

        a.SetBool("Down", false);
        Frames(30);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.True(a.HipsPosition.Y - a.Transform.Position.Y > 0.9f);
    }

    /// <summary>
    /// The controller has two layers, so indices 5, 7 and 9 do not exist. Setters do nothing,
    /// getters give 0 or an empty string, Play and the cross-fade return false, and the avatar
    /// still idles afterwards.
    /// </summary>
    [Fact]
    public void MissingParametersLayersAndStatesAreIgnored()
    {
        var a = MakeAvatar();
        a.SetFloat("Nope", 3f);
        a.SetTrigger("Nope");
        a.SetLayerWeight(7, 1f);
        Assert.False(a.HasParameter("Nope"));
        Assert.True(a.HasParameter("Speed", AnimatorParameterType.Float));
        Assert.False(a.HasParameter("Speed", AnimatorParameterType.Bool));
        Assert.False(a.HasLayer("Upper"));
        Assert.True(a.HasLayer("Combat"));
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.False(a.Play("Nowhere"));
        Assert.False(a.CrossFadeInFixedTime("Walk", 0.2f, layer: 5));
        Assert.Equal(string.Empty, a.GetCurrentStateName(9));
        Frames(2);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    /// <summary>
    /// A parameter added to a controller already in use appears with its default and leaves the
    /// others as they were. Only assigning another controller resets the values.
    /// </summary>
    [Fact]
    public void ParametersAddedLaterKeepTheValuesAlreadySet()
    {
        var a = MakeAvatar();
        a.SetFloat("Speed", 1.25f);
        a.Controller!.AddParameter("Phase", AnimatorParameterType.Float, 0.5f);
        Assert.Equal(1.25f, a.GetFloat("Speed"));
        Assert.Equal(0.5f, a.GetFloat("Phase"));
        a.Controller = MakeController();
        Assert.Equal(0f, a.GetFloat("Speed")); // another controller starts from its defaults
    }

    /// <summary>
    /// Easing happens inside SetFloat from the time step passed in, so no frame has to run. Thirty
    /// calls cover 0.6 s, six times the damping time, which brings the value to 2 within rounding
    /// to one decimal.
    /// </summary>
    [Fact]
    public void DampedFloatEasesTowardsItsTarget()
    {
        var a = MakeAvatar();
        var values = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            a.SetFloat("Speed", 2f, 0.1f, Frame);
            values.Add(a.GetFloat("Speed"));
        }
        Assert.True(values[0] > 0f && values[0] < 1f, "first step " + values[0]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First), "rises steadily");
        Assert.Equal(2f, values[^1], 1);
        // NaN is not taken over; the last value stays.
        a.SetFloat("Speed", float.NaN);
        Assert.Equal(values[^1], a.GetFloat("Speed"));
    }

    [Fact]
    public void CrossFadeBlendsThePoseOverItsFixedTime()
    {
        var a = MakeAvatar();
        var hips = a.GetBoneTransform(HumanBone.Hips)!;
        Frames(2);
        float standing = hips.LocalPosition.Y;
        a.SetBool("Down", true); // so that lying does not hand back to idle
        a.CrossFadeInFixedTime("Lying", 0.4f);
        var heights = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            Frames(1);
            heights.Add(hips.LocalPosition.Y);
        }
        // Halfway through the fade the hips are about halfway down; at the end they are down.
        float down = heights[^1];
        Assert.True(down < 0.2f);
        // Index 9 is the tenth frame, 0.2 s into the 0.4 s fade. The window of 30 to 70 percent
        // leaves room for any easing and for the motions' own movement.
        Assert.InRange(heights[9], down + (standing - down) * 0.3f, down + (standing - down) * 0.7f);
        Assert.False(a.IsInTransition());
    }

    /// <summary>
    /// Posing is skipped only if batch mode and PosesOnlyForTheEye are both on. The head is turned
    /// by hand beforehand: a posed avatar loses that turn, an unposed one keeps it. Parameters can
    /// be set and read in every case.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void InBatchModeOnlyAnAnimatorWhosePosesOnlyDrawIsLeftUnposed(bool batch, bool onlyForTheEye, bool posed)
    {
        var a = MakeAvatar();
        a.PosesOnlyForTheEye = onlyForTheEye;
        Application.SetBatchModeForTests(batch);
        try
        {
            var head = a.GetBoneTransform(HumanBone.Head)!;
            head.LocalRotation = MathEx.FromEuler(0, 45, 0);
            Frames(3);
            Assert.Equal(posed ? 3 : 0, a.EvaluationCount);
            Assert.Equal(posed, MathEx.Angle(MathEx.FromEuler(0, 45, 0), head.LocalRotation) > 0.01f);
            a.SetFloat("Speed", 1f);
            Assert.Equal(1f, a.GetFloat("Speed"));
        }
        finally
        {
            // Batch mode is static, so leaving it on would carry over into later tests, even after
            // a failed assertion.
            Application.SetBatchModeForTests(false);
        }
    }

    /// <summary>The test controller with its walk a blend by "Speed", so a sample reads a parameter.</summary>
    private static Animator MakeBlendingAvatar(Vector3 at)
    {
        var a = MakeAvatar(at);
        var c = a.Controller!;
        var moving = c.Layers[0].AddState("Moving",
            new BlendTree1D("Moving", "Speed").Add(0.5f, HumanPoses.Walk()).Add(3f, HumanPoses.Run()));
        // The blend is reached from Walk above a Speed of 2. At 2.6 it lies (2.6 - 0.5) / 2.5 =
        // 0.84 of the way from walk to run.
        c.Layers[0].FindState("Walk")!.AddTransition(moving).When("Speed", ConditionMode.Greater, 2f).WithDuration(0.2f);
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// Compares local values, because the two avatars stand 3 units apart, and compares them
    /// exactly: a pose made on demand must equal the one made in the frame, bit for bit.
    /// </summary>
    private static void AssertSamePose(Animator expected, Animator actual)
    {
        foreach (var bone in HumanBones.All)
        {
            var e = expected.GetBoneTransform(bone);
            var g = actual.GetBoneTransform(bone);
            if (e == null) continue;
            Assert.True(e.LocalRotation == g!.LocalRotation && e.LocalPosition == g.LocalPosition,
                bone + ": " + e.LocalRotation + " " + e.LocalPosition + " against " + g.LocalRotation + " " + g.LocalPosition);
        }
    }

    /// <summary>
    /// Drives two equal avatars with one script, the second posing on demand. State and time must
    /// agree in every frame, the bones only after an ask.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnimatorThatPosesOnDemandKeepsItsStatesAndPutsTheSamePoseWhenAsked(bool batch)
    {
        var posed = MakeBlendingAvatar(Vector3.Zero);
        var onDemand = MakeBlendingAvatar(new Vector3(3f, 0f, 0f));
        onDemand.PosesOnDemand = true;
        Application.SetBatchModeForTests(batch);
        try
        {
            // Walking, running, a jump and punches on the masked layer, the pose asked for now and then; between the
            // frame and the ask the parameters change again, which the kept pose must not show.
            var script = new (int Frame, Action<Animator> Set)[]
            {
                (3, x => x.SetFloat("Speed", 1.4f)), (20, x => x.SetFloat("Speed", 2.6f)), (31, x => x.SetTrigger("Punch")),
                (33, x => x.SetTrigger("Jump")), (47, x => x.SetFloat("Speed", 0.8f)), (52, x => x.SetTrigger("Punch")),
                (70, x => x.SetBool("Down", true)),
            };
            var asks = new[] { 12, 25, 34, 49, 53, 80 };
            for (int f = 0; f < 90; f++)
            {
                foreach (var (frame, set) in script)
                    if (frame == f) { set(posed); set(onDemand); }
                Frames(1);
                Assert.Equal(posed.GetCurrentStateName(1), onDemand.GetCurrentStateName(1));
                Assert.Equal(posed.GetCurrentNormalizedTime(0), onDemand.GetCurrentNormalizedTime(0));
                if (Array.IndexOf(asks, f) < 0) continue;
                float speed = posed.GetFloat("Speed");
                // At frame 25 this lifts Speed from 2.6 to 4.3, which would sample a full run.
                // PoseNow must still give the 0.84 blend of the last frame. Speed is then put
                // back, or the two state machines would part in the next one.
                onDemand.SetFloat("Speed", speed + 1.7f);
                onDemand.PoseNow();
                onDemand.SetFloat("Speed", speed);
                AssertSamePose(posed, onDemand);
            }
            Assert.Equal(90, onDemand.EvaluationCount);
            // In batch mode only the six asks pose the bones. Otherwise every frame does, and an
            // ask adds nothing to the count.
            Assert.Equal(batch ? asks.Length : 90, onDemand.PoseCount);
            Assert.Equal(90, posed.PoseCount);
        }
        finally
        {
            Application.SetBatchModeForTests(false);
        }
    }

    /// <summary>
    /// Disabling stops evaluation as well as posing: the counter stands still and the hand-made
    /// turn survives five frames.
    /// </summary>
    [Fact]
    public void DisabledAnimatorLeavesTheBonesAlone()
    {
        var a = MakeAvatar();
        Frames(2);
        int evaluations = a.EvaluationCount;
        a.Enabled = false;
        var head = a.GetBoneTransform(HumanBone.Head)!;
        head.LocalRotation = MathEx.FromEuler(0, 45, 0);
        Frames(5);
        Assert.Equal(evaluations, a.EvaluationCount);
        Assert.True(MathEx.Angle(MathEx.FromEuler(0, 45, 0), head.LocalRotation) < 0.01f);
    }
}
