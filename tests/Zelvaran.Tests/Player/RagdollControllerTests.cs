/*
 * Drives the rag doll controller through its three states, Animated, Ragdoll and GettingUp, in a
 * real physics scene stepped at a fixed 0.02 s. Dummy builds a body with as many neighbours as a
 * test needs, and impulses, key presses, landings, collisions or remote reports then knock it
 * over. State changes happen inside the call that causes them, so many checks follow without a
 * frame, while settling and blending need stepping. The tests also cover what must be handed back
 * afterwards: the model's parent, the capsule, the movement and the camera view.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class RagdollControllerTests : GameTest
{
    /// <summary>
    /// Fifty steps make a second; the time limits and the smoothing sum further down are worked out
    /// from this.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Counts the falls of every body made by Dummy in the running test, as each one adds to the
    /// same field.
    /// </summary>
    private int _falls;

    /// <summary>An avatar body on flat ground with a rag doll and nothing else: no movement, input or camera.</summary>
    private RagdollController Dummy(Vector3? at = null, bool withCamera = false, bool ground = true, bool withInput = false,
        bool withMovement = false)
    {
        // Holds back the components' awakening until the method returns, so the references
        // assigned after AddComponent are in place when the controller checks them.
        using var batch = AwakeBatch.Begin();
        if (ground)
        {
            var floor = new GameObject("Ground");
            // The box is 1 m thick, so its top lies at y = 0 and a root at 0.9 stands with its
            // feet on it.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }
        var go = new GameObject("Dummy");
        go.Transform.Position = at ?? new Vector3(0f, 0.9f, 0f);
        var body = PlayerTemplate.AddBody(go);
        var animator = PlayerTemplate.AddModel(go, bodyParts: false);
        var ragdoll = PlayerTemplate.AddRagdoll(go, animator);
        if (withCamera) ragdoll.Camera = go.AddComponent<PlayerCamera>();
        // Movement reads the input component, so asking for movement brings the input along.
        if (withInput || withMovement)
        {
            var input = go.AddComponent<PlayerInputReader>();
            input.Actions = PlayerInputActions.Create();
            ragdoll.Input = input;
            if (withMovement)
            {
                var yaw = new GameObject("Yaw");
                yaw.Transform.SetParent(go.Transform, false);
                var movement = go.AddComponent<PlayerMovement>();
                movement.Config = new PlayerMovementConfig();
                movement.Input = input;
                movement.ViewReference = yaw.Transform;
                ragdoll.Movement = movement;
            }
        }
        ragdoll.KnockedDown += () => _falls++;
        return ragdoll;
    }

    private static void Frames(int count) => EngineLoop.Run(count, Step);

    /// <summary>
    /// Rounded before the cast because a float quotient can land just under a whole number, and
    /// truncation would then lose a frame.
    /// </summary>
    private static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Steps until the state changes; returns the seconds it took (or the limit).</summary>
    private static float Until(RagdollController r, RagdollController.State leaving, float limit)
    {
        // A body already in another state gives 0. On reaching the limit the state is unchanged,
        // so the caller has to check it as well as the time.
        float t = 0f;
        while (r.CurrentState == leaving && t < limit)
        {
            Frames(1);
            t += Step;
        }
        return t;
    }

    private static Rigidbody RootBody(RagdollController r) => r.GetComponent<Rigidbody>()!;

    [Fact]
    public void TheRigGetsSixteenNonPhysicalPartsOfSeventyKilogramsJoinedToTheirParents()
    {
        var r = Dummy();
        Frames(1);
        var bones = r.Model!.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.Equal(16, bones.Length);
        Assert.Equal(70f, bones.Sum(b => b.Mass), 3);
        // While the animation drives the bones, their bodies are kinematic and their colliders
        // off, so the parts do not disturb the standing avatar's capsule.
        Assert.All(bones, b => Assert.True(b.IsKinematic));
        var colliders = r.Model.GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        Assert.Equal(16, colliders.Length);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        // Neighbouring parts overlap at the joints and would push each other apart if they could
        // collide.
        Assert.True(Physics.GetIgnoreCollision(colliders[0], colliders[^1]));

        var rig = r.Animator!.Rig!;
        var elbow = rig.GetBone(HumanBone.LeftLowerArm)!.GameObject.GetComponent<CharacterJoint>()!;
        Assert.Same(rig.GetBone(HumanBone.LeftUpperArm)!.GameObject.GetComponent<Rigidbody>(), elbow.ConnectedBody);
        // Shoulders and neck have no body: the arms and head hang from the chest.
        var chest = rig.GetBone(HumanBone.Chest)!.GameObject.GetComponent<Rigidbody>();
        Assert.Same(chest, rig.GetBone(HumanBone.RightUpperArm)!.GameObject.GetComponent<CharacterJoint>()!.ConnectedBody);
        Assert.Same(chest, rig.GetBone(HumanBone.Head)!.GameObject.GetComponent<CharacterJoint>()!.ConnectedBody);
        // The hips are the root of the joint tree: sixteen parts, but fifteen joints.
        Assert.Null(rig.Hips!.GameObject.GetComponent<CharacterJoint>());
        Assert.Equal(0.9f, r.RideHeight, 5);
    }

    [Fact]
    public void ADummyKnockedOverFallsLiesUntilSettledAndBlendsBackIntoTheAnimation()
    {
        var r = Dummy();
        Frames(5);
        // Where each joint's pivot sits in the parent part's frame: the joints must keep it there.
        var joints = r.Model!.GameObject.GetComponentsInChildren<CharacterJoint>()
            .Select(j => (Joint: j, Local: j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))))
            .ToArray();
        Assert.Equal(15, joints.Length);
        // Sixty is above the threshold of 55. The fall starts within this call, so the checks that
        // follow need no frame.
        r.ReceiveImpact(new Vector3(0f, 0f, 60f));

        Assert.Equal(RagdollController.State.Ragdoll, r.CurrentState);
        Assert.Equal(1, _falls);
        var root = RootBody(r);
        // The doll takes over: root body, capsule and animator all stand back, or two systems
        // would move the same avatar.
        Assert.True(root.IsKinematic);
        Assert.False(r.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(r.Animator!.Enabled);
        // The model leaves the root for the fall; as its child it would be carried along each time
        // the root is set to the hips.
        Assert.Null(r.Model!.Parent);
        Assert.All(r.Bones, b => Assert.False(b.IsKinematic));
        // The impulse is shared as one speed over the whole 70 kg, so each part starts at 60 / 70,
        // about 0.857 m/s, and the joints are not torn at the first step.
        Assert.All(r.Bones, b => Assert.Equal(60f / 70f, b.Velocity.Z, 3));

        float lowest = float.MaxValue;
        float lay = 0f;
        // The 7 s limit lies above the longest time allowed below, so a body that does not settle
        // fails a check instead of looping for ever.
        while (r.CurrentState == RagdollController.State.Ragdoll && lay < 7f)
        {
            Frames(1);
            lay += Step;
            lowest = MathF.Min(lowest, r.HipsPosition.Y);
            foreach (var (joint, local) in joints)
            {
                float gap = Vector3.Distance(joint.ConnectedBody!.Transform.TransformPoint(local),
                    joint.Transform.TransformPoint(joint.Anchor));
                // A joint is solved in steps and may give a little, so up to 6 cm of drift is
                // accepted.
                Assert.True(gap < 0.06f, joint.Name + " came apart by " + gap);
            }
            // The root follows the body, so the camera and the networked position go with it.
            if (r.IsRagdolled) Assert.Equal(r.HipsPosition, r.Transform.Position);
        }
        Assert.True(lowest < 0.5f, "the hips never came down: " + lowest);
        Assert.InRange(lay, 1.5f, 6.05f);
        Assert.Equal(RagdollController.State.GettingUp, r.CurrentState);

        // Stood where the hips lay, on the ground.
        Assert.Equal(r.Transform, r.Model.Parent);
        // The model's origin is at the feet, so it goes back 0.9 m below the root, the ride
        // height.
        Assert.Equal(new Vector3(0f, -0.9f, 0f), r.Model.LocalPosition);
        Assert.Equal(0.9f, r.Transform.Position.Y, 2);
        Assert.False(root.IsKinematic);
        Assert.Equal(RigidbodyInterpolation.Interpolate, root.Interpolation);
        Assert.True(r.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(r.Animator.Enabled);
        Assert.All(r.Bones, b => Assert.True(b.IsKinematic));
        // The blend starts from the lying pose, not from the standing one.
        var lyingHips = r.HipsPosition;
        Assert.True(lyingHips.Y < 0.5f, "hips at " + lyingHips);

        float blend = 0f;
        // The rig's hips are 0.95 m above the feet. With the root at 0.9 the feet are at 0, so the
        // standing hips are at 0.95.
        float standingY = r.Transform.Position.Y - 0.9f + 0.95f;
        while (r.CurrentState == RagdollController.State.GettingUp && blend < 2f)
        {
            Frames(1);
            blend += Step;
            // The weight comes from the controller's own state time over a 0.6 s blend. From hips
            // at 0.2, for instance, a weight of 0.5 would give 0.2 + 0.75 × 0.5 = 0.575.
            float w = RagdollMath.GetUpBlendWeight(r.StateTime, 0.6f);
            float expected = lyingHips.Y + (standingY - lyingHips.Y) * w;
            // The frame that ends the blend may already be in Animated, where this easing no
            // longer applies.
            if (r.CurrentState == RagdollController.State.GettingUp)
                Assert.True(MathF.Abs(expected - r.HipsPosition.Y) < 0.03f, $"hips at {r.HipsPosition.Y}, eased {expected}");
        }
        // The 0.6 s blend is thirty steps; the margin allows for a step or two at either end.
        Assert.InRange(blend, 0.55f, 0.65f);
        Assert.Equal(RagdollController.State.Animated, r.CurrentState);
        // Back in the animated pose: the hips at the rig's height above the root's feet.
        Assert.Equal(r.Transform.Position.Y - 0.9f + 0.95f, r.HipsPosition.Y, 2);
        Assert.Equal(1, _falls);
    }

    [Fact]
    public void KnockedDownFiresOncePerFallAndABodyThatIsDownIgnoresImpulsesAndFalls()
    {
        var r = Dummy();
        Frames(2);
        // A zero push still knocks the body over: Knockdown has no threshold, unlike
        // ReceiveImpact.
        r.Knockdown(Vector3.Zero);
        Frames(3);
        var hips = r.Bones.First(b => b.Transform == r.Animator!.Rig!.Hips);
        var before = hips.Velocity;
        // Far above the threshold, so it is the state that refuses it and not its size. An
        // unchanged velocity shows that nothing was added to the lying body.
        r.ReceiveImpact(new Vector3(500f, 0f, 0f));
        r.Knockdown(new Vector3(20f, 0f, 0f));
        Assert.Equal(before, hips.Velocity);
        Assert.Equal(1, _falls);

        r.GetUpNow();
        Assert.Equal(RagdollController.State.GettingUp, r.CurrentState);
        // Getting up still counts as down for impulses; the same push works again once the blend
        // has ended.
        r.ReceiveImpact(new Vector3(500f, 0f, 0f));
        Assert.Equal(1, _falls);
        Until(r, RagdollController.State.GettingUp, 2f);

        r.ReceiveImpact(new Vector3(500f, 0f, 0f));
        Assert.Equal(2, _falls);
        Assert.Equal(RagdollController.State.Ragdoll, r.CurrentState);
    }

    [Theory]
    [InlineData(55f, 1f, true)]      // the threshold itself counts
    [InlineData(54.9f, 1f, false)]
    [InlineData(27.5f, 0.5f, true)]  // a drunk avatar falls at half the impulse
    [InlineData(27.4f, 0.5f, false)]
    public void AnImpulseAtTheThresholdKnocksOverAndAWeakerOneShovesAtTheLeastSpeed(float impulse, float scale, bool falls)
    {
        var r = Dummy();
        Frames(5);
        // The scale multiplies the threshold: 55 × 0.5 = 27.5, which the third row meets exactly
        // and the fourth misses by 0.1.
        r.ImpactThresholdScale = scale;
        r.ReceiveImpact(new Vector3(0f, 0f, impulse));
        Assert.Equal(falls, r.IsRagdolled);
        Assert.Equal(falls ? 1 : 0, _falls);
        // A fall leaves the root kinematic, so the speed below is checked for a shove alone.
        if (falls) return;
        var v = RootBody(r).Velocity;
        // Both weaker rows, 54.9 and 27.4, end at the same 4 m/s along the push, so this speed is
        // a lower bound and not a share of the impulse.
        Assert.Equal(4f, new Vector2(v.X, v.Z).Length(), 3);
        Assert.Equal(4f, v.Z, 3);
    }

    private static void Press(Key key)
    {
        // Press and release are both queued before stepping, so the key is not left held and the
        // next call counts as a new press.
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
    }

    [Fact]
    public void TheRagdollKeyThrowsTheAvatarForwardOnceWhileItStands()
    {
        var r = Dummy(withInput: true);
        // Without a camera the avatar's own forward counts: turned to face +X.
        r.Transform.Rotation = MathEx.FromEuler(0f, 90f, 0f);
        // Keeps physics from turning the capsule in the frames before the press, so its forward
        // stays +X.
        r.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        Frames(3);
        var given = new List<Vector3>();
        // Read inside the event, at the moment of the fall, before gravity and the joints change
        // the velocities in the next step.
        r.KnockedDown += () => given.AddRange(r.Bones.Select(b => b.Velocity));
        Press(Key.R);
        Assert.Equal(1, _falls);
        Assert.All(given, v =>
        {
            Assert.Equal(1.5f, v.X, 2);
            Assert.Equal(0f, v.Z, 2);
        });
        // The avatar is down by now, so a second press must neither throw it again nor raise the
        // event.
        Press(Key.R);
        Assert.Equal(1, _falls);
    }

    [Fact]
    public void AWeakShoveStaggersTheWalkingAvatarAndAFallStopsItsMovementUntilItStands()
    {
        var r = Dummy(withMovement: true);
        // Gives the ground check time to find the floor before the shove.
        Seconds(0.5f);
        var movement = r.Movement!;
        Assert.True(movement.IsGrounded);
        // Thirty is below 55, so the avatar stays up and staggers instead; the stagger must be
        // over within 0.6 s.
        r.ReceiveImpact(new Vector3(30f, 0f, 0f));
        Assert.True(movement.IsStaggered);
        Seconds(0.6f);
        Assert.False(movement.IsStaggered);
        Assert.Equal(0, _falls);

        r.ReceiveImpact(new Vector3(80f, 0f, 0f));
        Assert.False(movement.Enabled);
        r.GetUpNow();
        // Movement returns as soon as getting up begins, not when the blend has finished.
        Assert.True(movement.Enabled);
    }

    /// <summary>
    /// In free fall at 9.81 m/s² these drops would end at about 5.4 and 10.8 m/s, either side of
    /// the limit of 10.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(6f, true)]
    public void OnlyALandingFasterThanTheHardLandingSpeedKnocksOver(float drop, bool falls)
    {
        var r = Dummy(new Vector3(0f, 0.9f + drop, 0f), withMovement: true);
        // Only the landing rule may knock it over here, not the touch of the floor.
        r.Config = new RagdollConfig { HitImpactSpeed = 1000f };
        float fastest = 0f;
        // Up to 3 s of falling, cut short at the first knockdown so the speed recorded is that of
        // the landing.
        for (int i = 0; i < 150 && _falls == 0; i++)
        {
            Frames(1);
            fastest = MathF.Max(fastest, -RootBody(r).Velocity.Y);
        }
        // The comparison binds tighter than the equality, so this reads falls == (fastest > 10).
        // It proves that the drop really reached the speed its row is meant to test.
        Assert.True(falls == fastest > 10f, "fell at " + fastest);
        Assert.Equal(falls ? 1 : 0, _falls);
        Assert.Equal(falls, r.IsDown);
    }

    [Fact]
    public void AHoldDownKeepsASettledBodyDownUntilItsTime()
    {
        var r = Dummy();
        Frames(2);
        // A moment on the game clock, not a duration. Ten seconds lies beyond the 6 s or so in
        // which a body gets up by itself.
        r.HoldDownUntil = 10f;
        r.Knockdown(Vector3.Zero);
        while (Time.TimeSeconds < 9.9f) Frames(1);
        Assert.Equal(RagdollController.State.Ragdoll, r.CurrentState);
        // Ten frames are 0.2 s, enough to pass the ten-second mark but too short for the 0.6 s
        // blend to finish.
        Frames(10);
        Assert.Equal(RagdollController.State.GettingUp, r.CurrentState);
    }

    [Fact]
    public void GetUpNowEndsAHoldDown()
    {
        var r = Dummy();
        Frames(2);
        r.HoldDownUntil = 1000f;
        r.Knockdown(Vector3.Zero);
        Frames(10);
        r.GetUpNow();
        // Cleared as well as ignored, so an old hold does not carry over to the next fall.
        Assert.Equal(0f, r.HoldDownUntil);
        Assert.Equal(RagdollController.State.GettingUp, r.CurrentState);
    }

    [Fact]
    public void ATeleportOrASeatStandsTheBodyUpAtOnceWithoutABlend()
    {
        var r = Dummy();
        Frames(2);
        r.HoldDownUntil = 1000f;
        r.Knockdown(Vector3.Zero);
        Frames(20);
        // Called on a lying body held down for 1000 s: it must end the fall and the hold in one
        // step, as a blend would start from a pose at the old place.
        r.PrepareForTeleport();
        Assert.Equal(RagdollController.State.Animated, r.CurrentState);
        Assert.Equal(0f, r.HoldDownUntil);
        Assert.Equal(r.Transform, r.Model!.Parent);
        Assert.False(RootBody(r).IsKinematic);

        r.Knockdown(Vector3.Zero);
        Frames(20);
        r.GetUpNow();
        Assert.Equal(RagdollController.State.GettingUp, r.CurrentState);
        // Here the body is in the middle of getting up, so the running blend must be cut off too.
        r.PrepareForSeat();
        Assert.Equal(RagdollController.State.Animated, r.CurrentState);
        Assert.Equal(2, _falls);
    }

    [Fact]
    public void ARemoteBodyNeverReactsLocallyAndItsHipsFollowTheOwnersPose()
    {
        var r = Dummy();
        r.SetRemote(true);
        Frames(2);
        // Set by hand to give the root the state it has on a remote peer; the last check expects
        // it to be kept.
        RootBody(r).IsKinematic = true;
        r.ReceiveImpact(new Vector3(0f, 0f, 500f));
        // Both ways in are tried, as either could start a fall that the owner knows nothing of.
        r.ReceiveImpactLocal(new Vector3(0f, 0f, 500f));
        Assert.Equal(RagdollController.State.Animated, r.CurrentState);
        r.GetUpNow();
        Assert.Equal(RagdollController.State.Animated, r.CurrentState);

        var lying = MathEx.FromEuler(90f, 0f, 0f);
        // The first pose is taken over at once, without smoothing, so the fall starts where the
        // owner's does.
        r.RemoteKnockdown(new Vector3(1f, 0.2f, 2f), lying);
        Assert.True(r.IsRagdolled);
        Assert.Equal(1, _falls);
        Assert.True(Vector3.Distance(new Vector3(1f, 0.2f, 2f), r.HipsPosition) < 1e-4f);
        var hips = r.Bones.First(b => b.Transform == r.Animator!.Rig!.Hips);
        // The hips are led by the reported poses and so must be kinematic; the other parts stay
        // simulated and hang from them.
        Assert.True(hips.IsKinematic);
        Assert.False(r.Bones.First(b => b != hips).IsKinematic);

        // A fallen body ignores another fall report; the owner's newer poses come as targets.
        r.RemoteKnockdown(new Vector3(-3f, 0.2f, 2f), lying);
        Assert.Equal(1, _falls);
        r.SetRemoteHips(new Vector3(3f, 0.2f, 2f), lying);
        // Thirty steps leave e^(-12) of the 2 m between the poses, far below the 2 cm allowed.
        Frames(30);
        Assert.True(Vector3.Distance(new Vector3(3f, 0.2f, 2f), r.HipsPosition) < 0.02f, "hips at " + r.HipsPosition);
        r.SetRemoteHips(new Vector3(3f, 0.2f, 5f), lying);
        Frames(1);
        // One step covers 1 − e^(−20 × 0.02) of the way.
        float covered = 1f - MathF.Exp(-20f * Step);
        // Covered is 1 - e^(-0.4), about 0.33, so one step moves the hips about 0.99 m of the 3 m.
        Assert.Equal(3f * covered, hips.Position.Z - 2f, 3);

        // The root is not pulled along on a remote peer: the owner's root position comes over the network.
        Assert.NotEqual(r.HipsPosition, r.Transform.Position);
        r.RemoteGetUp();
        Assert.Equal(RagdollController.State.GettingUp, r.CurrentState);
        Assert.True(r.GetComponent<CapsuleCollider>()!.Enabled);
        // An owner's root turns dynamic on getting up; a remote one stays kinematic, or local
        // physics would work against the positions from the network.
        Assert.True(RootBody(r).IsKinematic);
    }

    [Fact]
    public void AnImpulseTheRouterTakesIsNotAppliedHere()
    {
        var r = Dummy();
        Frames(2);
        var routed = new List<Vector3>();
        bool take = true;
        // Returning true means that the impulse has been dealt with elsewhere; false leaves it to
        // this body.
        r.ImpactRouter = i =>
        {
            routed.Add(i);
            return take;
        };
        r.ReceiveImpact(new Vector3(0f, 0f, 80f));
        Assert.Equal(RagdollController.State.Animated, r.CurrentState);
        take = false;
        r.ReceiveImpact(new Vector3(0f, 0f, 80f));
        Assert.Equal(RagdollController.State.Ragdoll, r.CurrentState);
        // The router is asked for each impulse, the one it declined included.
        Assert.Equal(2, routed.Count);
    }

    /// <summary>
    /// The wall's near face is at x = 1.75. In 25 steps even the slower row could cover 3 m, so
    /// both reach it and the speed alone decides.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(6f, false)]
    public void RunningIntoTheFixedWorldTooFastKnocksOver(float speed, bool falls)
    {
        var r = Dummy(new Vector3(0f, 5f, 0f), ground: false);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(2f, 5f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4f, 4f);
        var root = RootBody(r);
        // With no gravity and no ground, a hard landing cannot cause the fall in place of the
        // wall.
        root.UseGravity = false;
        Frames(1);
        root.Velocity = new Vector3(speed, 0f, 0f);
        Frames(25);
        Assert.Equal(falls, _falls == 1);
    }

    [Fact]
    public void AFallenAvatarIsShownInThirdPersonAndGetsItsViewBack()
    {
        var r = Dummy(withCamera: true);
        Frames(2);
        var camera = r.Camera!;
        Assert.False(camera.IsThirdPerson);
        r.Knockdown(Vector3.Zero);
        // The camera switches within the knockdown call and stops driving the body's visibility,
        // or the first-person view could hide the fallen body.
        Assert.True(camera.IsThirdPerson);
        Assert.False(camera.DriveBodyVisual);
        Frames(5);
        r.GetUpNow();
        // The own view is back when getting up starts, without waiting for the blend.
        Assert.False(camera.IsThirdPerson);
        Assert.True(camera.DriveBodyVisual);
    }

    [Fact]
    public void AnAvatarThatDiesWhileLyingTakesItsDetachedModelWithIt()
    {
        var r = Dummy();
        Frames(2);
        r.Knockdown(Vector3.Zero);
        // Taken while the avatar is still alive. The model is outside its hierarchy during the
        // fall, so destroying the avatar does not reach it by itself.
        var model = r.Model!.GameObject;
        Frames(5);
        r.GameObject.Destroy();
        Frames(2);
        Assert.True(model.IsDestroyed);
    }

    [Fact]
    public void TheTemplateAvatarWiredToItsDollFallsInThirdPersonAndStandsUpWalkingInItsOwnView()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        GameObject avatar;
        RagdollController r;
        // The references are wired by hand inside the batch, before the controller awakes and
        // checks them.
        using (AwakeBatch.Begin())
        {
            avatar = PlayerTemplate.Build();
            avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
            var model = avatar.Transform.Find(PlayerTemplate.ModelName)!;
            r = avatar.GetComponent<RagdollController>()!;
            r.Config = new RagdollConfig();
            r.Animator = model.GameObject.GetComponent<Animator>();
            r.Model = model;
            r.Movement = avatar.GetComponent<PlayerMovement>();
            r.Input = avatar.GetComponent<PlayerInputReader>();
            r.Camera = avatar.GetComponent<PlayerCamera>();
        }
        Seconds(0.5f);
        Assert.True(r.Enabled);
        Assert.True(r.Movement!.IsGrounded);
        var view = r.Camera!;
        Assert.False(view.IsThirdPerson);

        r.ReceiveImpact(new Vector3(0f, 0f, 80f));
        Assert.True(r.IsRagdolled);
        Assert.True(view.IsThirdPerson);
        Assert.False(r.Movement.Enabled);
        Seconds(0.5f);
        // The root goes with the lying body, so the view follows it.
        Assert.True(r.Transform.Position.Z > 0.3f, "root at " + r.Transform.Position);

        // Counted from half a second into the fall, which is why the lower bound is less than for
        // the dummy that is timed from the start.
        float lay = Until(r, RagdollController.State.Ragdoll, 7f);
        Assert.InRange(lay, 0.9f, 6.1f);
        Until(r, RagdollController.State.GettingUp, 2f);
        Assert.Equal(RagdollController.State.Animated, r.CurrentState);
        Assert.False(view.IsThirdPerson);
        Assert.True(view.DriveBodyVisual);
        Assert.True(r.Movement.Enabled);
        Seconds(0.5f);
        Assert.True(r.Movement.IsGrounded);
        Assert.Equal(0.9f, r.Transform.Position.Y, 1);
        // Guards the whole cycle: an error from any component would fail the test even if the
        // states came out right.
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void MissingReferencesOrAMissingDollDisableTheComponentWithAnError()
    {
        RagdollController bare;
        using (AwakeBatch.Begin())
        {
            var go = new GameObject("Bare");
            go.AddComponent<Rigidbody>();
            go.AddComponent<CapsuleCollider>();
            bare = go.AddComponent<RagdollController>();
            // A configuration alone is not enough: without an animator and a model the controller
            // reports the error and switches itself off.
            bare.Config = new RagdollConfig();
        }
        Assert.True(WasLogged(RagdollController.MissingReferencesError, LogKind.Error));
        Assert.False(bare.Enabled);

        RagdollController undressed;
        using (AwakeBatch.Begin())
        {
            var go = new GameObject("NoDoll");
            go.AddComponent<Rigidbody>();
            go.AddComponent<CapsuleCollider>();
            var model = new GameObject("Model");
            model.Transform.SetParent(go.Transform, false);
            // A complete skeleton with animator and model, but no rigid bodies on its bones, so
            // the first check passes and the one for the doll fails.
            var rig = HumanoidRig.Build(model, new HumanoidRigOptions { BodyParts = false });
            var animator = model.AddComponent<Animator>();
            animator.Rig = rig;
            undressed = go.AddComponent<RagdollController>();
            undressed.Config = new RagdollConfig();
            undressed.Animator = animator;
            undressed.Model = model.Transform;
        }
        Assert.True(WasLogged("RagdollController: на модели нет рэгдолла (Rigidbody на тазе).", LogKind.Error));
        Assert.False(undressed.Enabled);
        // Other code may still call a disabled component, so both calls must do nothing and not
        // throw.
        undressed.Knockdown(Vector3.Zero);
        undressed.ReceiveImpact(new Vector3(100f, 0f, 0f));
        Assert.Equal(RagdollController.State.Animated, undressed.CurrentState);
    }

    /// <summary>A body whose animator poses on demand (a dedicated server's avatar) falls from the same pose as one
    /// posed every frame, and every part's body starts where its bone is, after the rag doll walked off while the
    /// animated bones' bodies were parked; it gets up, walks on and falls again the same way.</summary>
    [Fact]
    public void ABodyPosedOnDemandFallsFromTheAnimatedPoseWithItsPartsWhereTheBonesAre()
    {
        // The switch is static and would leak into other tests, so the finally block puts it back
        // even when a check fails.
        Application.SetBatchModeForTests(true);
        try
        {
            var posed = Dummy(new Vector3(0f, 0.9f, 0f));
            // Uses the first body's floor, which reaches 20 m each way, and stands 4 m aside so
            // the two dolls do not touch.
            var onDemand = Dummy(new Vector3(4f, 0.9f, 0f), ground: false);
            onDemand.Animator!.PosesOnDemand = true;
            // The second round falls after a full cycle, which shows that getting up has parked
            // the bodies again.
            for (int round = 0; round < 2; round++)
            {
                // Both animators get the same speed, so after equal steps their poses can be
                // compared bone by bone.
                foreach (var r in new[] { posed, onDemand }) r.Animator!.SetFloat(PlayerAnimatorParams.Speed, 3f);
                for (int i = 0; i < 40; i++)
                {
                    // Walking: the roots move on, and with them every part of the doll.
                    foreach (var r in new[] { posed, onDemand })
                        RootBody(r).Teleport(r.Transform.Position + new Vector3(0f, 0f, 0.08f), Quaternion.Identity);
                    Frames(1);
                }
                Assert.All(onDemand.Bones, b => Assert.True(b.Body!.Parked, b.Name + " moves its body every step"));
                posed.Knockdown(Vector3.Zero);
                onDemand.Knockdown(Vector3.Zero);
                foreach (var bone in HumanBones.All)
                {
                    // Local rotations are compared, as the roots stand 4 m apart.
                    var a = posed.Animator!.GetBoneTransform(bone);
                    var b = onDemand.Animator!.GetBoneTransform(bone);
                    // Not every human bone has to exist in this rig; those it lacks are skipped.
                    if (a == null) continue;
                    Assert.True(a.LocalRotation == b!.LocalRotation, bone + ": " + a.LocalRotation + " against " + b.LocalRotation);
                }
                Assert.All(onDemand.Bones, b => Assert.True(Vector3.Distance(b.Body!.ObjectPosition, b.Transform.Position) < 1e-4f,
                    b.Name + " starts at " + b.Body.ObjectPosition + ", its bone at " + b.Transform.Position));
                foreach (var r in new[] { posed, onDemand }) r.GetUpNow();
                // One second outlasts the 0.6 s blend, so the next round starts from Animated.
                Seconds(1f);
                Assert.Equal(RagdollController.State.Animated, onDemand.CurrentState);
            }
        }
        finally
        {
            Application.SetBatchModeForTests(false);
        }
    }
}
