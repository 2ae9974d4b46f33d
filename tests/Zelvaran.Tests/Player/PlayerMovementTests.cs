/*
 * Checks the physics-driven walking of the player avatar: a body floating on a spring above the
 * ground, with gaits, jumps, crouching, slopes, stamina and teleports. MovementTest lays the floor
 * and offers helpers that build boxes and avatars, queue held keys and step time;
 * PlayerMovementTests uses them and compares speeds, heights and ground contacts with values
 * worked out from the tuning. Most tests begin with Standing(), which lets the avatar settle
 * first. Queued keys stay down until another state is queued, and nothing moves until frames are
 * stepped, so the order of Hold, Frames and the checks is part of each test.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>A flat floor with its top at y = 0 and a hand-built avatar on it, stepped one fixed step per frame.</summary>
public abstract class MovementTest : GameTest
{
    /// <summary>
    /// One frame is one physics step, so frame counts convert directly to time: 10 frames are 0.2
    /// s.
    /// </summary>
    protected const float Step = 0.02f;
    /// <summary>
    /// Height of the avatar's origin above the ground, half of the standing height of 1.8.
    /// </summary>
    protected const float Ride = 0.9f;

    /// <summary>
    /// A 1 m thick slab centred at -0.5; it reaches 30 m to each side, so points farther out have
    /// no ground below them.
    /// </summary>
    protected MovementTest() => Floor = StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), "Floor");

    protected BoxCollider Floor { get; }

    protected static void Frames(int count) => EngineLoop.Run(count, Step);

    /// <summary>
    /// Rounds instead of truncating, because a float quotient can land just under a whole number;
    /// 0.5 s gives 25 frames.
    /// </summary>
    protected static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Holds these keys from the next frame on (none lets everything go).</summary>
    protected static void Hold(params Key[] keys) => InputSystem.QueueKeyboardState(new KeyboardState(keys));

    /// <summary>
    /// Without a Rigidbody the box stays where it is put and can serve as floor, ledge or ceiling.
    /// </summary>
    protected static BoxCollider StaticBox(Vector3 center, Vector3 size, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    protected static Rigidbody LooseBox(Vector3 center, Vector3 size, float mass, string name = "Loose")
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>An avatar whose origin starts at <paramref name="position"/>; its view looks along +Z.</summary>
    protected static PlayerMovement Avatar(Vector3 position, PlayerMovementConfig? config = null, bool wire = true)
    {
        // The batch ends when the method returns, so the components wake with config, input and
        // view already in place, and the caller gets an avatar that is awake.
        using var batch = AwakeBatch.Begin();
        var go = new GameObject("Avatar");
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<CapsuleCollider>();
        var input = go.AddComponent<PlayerInputReader>();
        input.Actions = PlayerInputActions.Create();
        // An unrotated child stands in for the camera's heading; tests turn it to change which way
        // W leads.
        var yaw = new GameObject("Yaw");
        yaw.Transform.SetParent(go.Transform, false);
        var movement = go.AddComponent<PlayerMovement>();
        // Left unwired, the movement has neither config nor input, which is the case where it
        // reports an error and switches itself off.
        if (wire)
        {
            movement.Config = config ?? new PlayerMovementConfig();
            movement.Input = input;
        }
        movement.ViewReference = yaw.Transform;
        return movement;
    }

    /// <summary>An avatar that has settled on the floor.</summary>
    protected static PlayerMovement Standing(Vector3? at = null, PlayerMovementConfig? config = null)
    {
        // Starts at ride height and waits 25 frames, enough for the spring to come to rest.
        var m = Avatar(at ?? new Vector3(0f, Ride, 0f), config);
        Seconds(0.5f);
        return m;
    }

    protected static Rigidbody BodyOf(PlayerMovement m) => m.GetComponent<Rigidbody>()!;
}

/// <summary>
/// The test framework makes a new instance for each test case, so each one gets its own floor from
/// the base constructor.
/// </summary>
public class PlayerMovementTests : MovementTest
{
    // ------------------------------------------------------------------ waking

    [Fact]
    public void WakingSetsUpAFrictionlessUprightBody()
    {
        var m = Avatar(new Vector3(0f, Ride, 0f));
        var rb = BodyOf(m);
        var capsule = m.GetComponent<CapsuleCollider>()!;

        Assert.Equal(70f, rb.Mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.Constraints);
        Assert.Equal(RigidbodyInterpolation.Interpolate, rb.Interpolation);
        Assert.Equal(CollisionDetectionMode.Continuous, rb.CollisionDetection);
        Assert.True(rb.UseGravity);

        var material = capsule.Material;
        Assert.Equal("PlayerFrictionless", material.Name);
        Assert.Equal(0f, material.StaticFriction);
        Assert.Equal(0f, material.DynamicFriction);
        Assert.Equal(0f, material.Bounciness);
        // With Minimum the zero decides the pair, where averaging would let a rough floor or wall
        // slow the avatar.
        Assert.Equal(PhysicsMaterialCombine.Minimum, material.FrictionCombine);
        Assert.Equal(PhysicsMaterialCombine.Minimum, material.BounceCombine);

        Assert.Equal(0.35f, capsule.Radius);
        // The capsule leaves out the step height at the bottom: 1.8 - 0.35 = 1.45, and its centre
        // moves up by half of that, 0.175. It spans -0.55 to 0.9 around the origin, so at ride
        // height its bottom hangs 0.35 m above the floor.
        Assert.Equal(1.45f, capsule.Height, 4);
        Assert.Equal(0.175f, capsule.Center.Y, 4);
        Assert.Equal(1.8f, m.CurrentHeight);
        Assert.Equal(0.9f, m.RideHeight);

        // The material goes with the component; the capsule it leaves behind gets the default surface again.
        m.Destroy();
        // Destruction takes effect during the frame, so the capsule's material is checked after
        // it.
        Frames(1);
        Assert.Same(PhysicsMaterial.Default, capsule.Material);
    }

    [Fact]
    public void WithoutConfigOrInputItReportsAndStaysOff()
    {
        var m = Avatar(new Vector3(0f, 3f, 0f), wire: false);
        Assert.True(WasLogged("PlayerMovement: не заданы конфиг или ввод.", LogKind.Error));
        Assert.False(m.Enabled);

        // Switched on anyway (the local form enables its components), it leaves the body to plain physics.
        m.Enabled = true;
        // 0.3 s of free fall gives about -2.9 m/s; being faster than -2 shows that no spring or
        // other force holds the body.
        Seconds(0.3f);
        Assert.False(m.IsGrounded);
        Assert.True(BodyOf(m).Velocity.Y < -2f);
    }

    // ------------------------------------------------------------------ riding

    [Fact]
    public void TheTemplateAvatarStandsOnItsSpringAndWalksWhereItsViewLooks()
    {
        // The avatar is built inside the scene's load, the way a level would hold it, and starts
        // 0.6 m above its ride height.
        SceneRegistry.Register("MovementPlain", _ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            var go = PlayerTemplate.Build();
            go.GetComponent<Zelvaran.Net.NetworkObject>()!.IsNetworked = false;
            go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        });
        SceneManager.LoadNow("MovementPlain", SceneLoadMode.Single);
        var m = GameObject.FindFirst<PlayerMovement>()!;
        Seconds(1f);
        Assert.True(m.Enabled);
        Assert.True(m.IsGrounded);
        Assert.InRange(m.Transform.Position.Y, Ride - 0.05f, Ride);

        Hold(Key.W);
        Seconds(1f);
        Assert.Equal(4.5f, m.HorizontalSpeed, 1);
        // Flattened and normalised, so the dot product of 1 below compares direction alone and
        // ignores any pitch of the view.
        var heading = Vector3.Normalize(m.ViewReference!.Forward with { Y = 0f });
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(m.Velocity with { Y = 0f }), heading), 2);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }


    [Fact]
    public void TheSpringHoldsTheBodyAtRideHeightAboveTheFloor()
    {
        // Starts 0.2 m too high, so the spring has to bring the body to rest rather than find it
        // there.
        var m = Avatar(new Vector3(0f, 1.1f, 0f));
        Seconds(1f);
        Assert.True(m.IsGrounded);
        // The spring sags under gravity by g / strength.
        Assert.InRange(BodyOf(m).Position.Y, Ride - 0.05f, Ride);
        Assert.InRange(MathF.Abs(m.Velocity.Y), 0f, 0.05f);
        Assert.True(m.TryGetLastSafePosition(out var safe));
        Assert.Equal(BodyOf(m).Position.Y, safe.Y, 1);
        // The ground is reported as the very collider the avatar stands on, which other tests use
        // to tell floor, ledge and crate apart.
        Assert.Same(Floor, m.GroundCollider);
    }

    [Fact]
    public void FallingAirborneBodiesGetTheExtraFallGravity()
    {
        var m = Avatar(new Vector3(0f, 30f, 0f));
        // Skips the first steps so that the speed is measured while the fall is already under way.
        Frames(2);
        float v0 = m.Velocity.Y;
        Frames(10);
        Assert.False(m.IsGrounded);
        // Mean acceleration over 10 steps, or 0.2 s. Expected is 9.81 × 1.8, about 17.7 m/s²
        // downwards, and from 30 m up the floor is far out of reach.
        float a = (m.Velocity.Y - v0) / (10 * Step);
        Assert.InRange(a, -9.81f * 1.8f - 0.3f, -9.81f * 1.8f + 0.3f);
    }

    [Fact]
    public void ALightLooseBodyIsNotGroundButAHeavyCrateIs()
    {
        // A cup-like box lower than the capsule's bottom: the avatar floats over it on the floor's spring.
        var cup = LooseBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), 2f, "Cup");
        // The cup's top is at 0.2 and the capsule's bottom at about 0.35, so the two do not touch
        // and the probe has to look past the cup to the floor.
        var m = Standing();
        Assert.True(m.IsGrounded);
        Assert.Same(Floor, m.GroundCollider);
        Assert.InRange(BodyOf(m).Position.Y, Ride - 0.05f, Ride);
        Assert.InRange(cup.Position.Y, 0.09f, 0.11f);

        // A 50 kg crate is ground: the avatar rides on top of it.
        var crate = LooseBox(new Vector3(3f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), 50f, "Crate");
        // The crate's top is at 0.5, so the expected origin is 0.5 + 0.9 = 1.4, less a little sag.
        var onCrate = Standing(new Vector3(3f, 0.5f + Ride, 0f));
        Assert.True(onCrate.IsGrounded);
        Assert.Same(crate.GetComponent<BoxCollider>(), onCrate.GroundCollider);
        Assert.InRange(BodyOf(onCrate).Position.Y, 0.5f + Ride - 0.06f, 0.5f + Ride);
        // Standing on a body is not a safe place to come back to.
        Assert.False(onCrate.TryGetLastSafePosition(out _));
    }

    [Fact]
    public void TheSpringCarriesTheAvatarUpAStepAndOverLowLightClutter()
    {
        StaticBox(new Vector3(0f, 0.15f, 6f), new Vector3(4f, 0.3f, 4f), "Step");
        var cup = LooseBox(new Vector3(0f, 0.1f, 2f), new Vector3(0.2f, 0.2f, 0.2f), 1f, "Cup");
        var m = Standing();
        // The step's top at 0.3 is lower than the capsule's clearance of 0.35, so its front edge
        // does not block the way and the spring does the lifting. At 4.5 m/s, 1.6 s covers about 7
        // m, which ends on the step between z = 4 and z = 8.
        Hold(Key.W);
        Seconds(1.6f); // past the cup and onto the step
        Assert.InRange(BodyOf(m).Position.Z, 5f, 8f);
        Assert.True(m.IsGrounded);
        Assert.InRange(BodyOf(m).Position.Y, 0.3f + Ride - 0.06f, 0.3f + Ride + 0.02f);
        Assert.Equal(4.5f, m.HorizontalSpeed, 1);
        // The capsule's bottom rides above the cup, so it was neither pushed nor climbed on.
        Assert.InRange(cup.Position.Z, 1.99f, 2.01f);
    }

    [Fact]
    public void TheAvatarPushesTheBodyItStandsOnDownWithItsWeight()
    {
        var crate = LooseBox(new Vector3(0f, 5f, 0f), new Vector3(1f, 0.5f, 1f), 50f, "Crate");
        // With gravity off, the avatar is the one thing that can set the crate moving.
        crate.UseGravity = false;
        var m = Avatar(new Vector3(0f, 5.25f + Ride, 0f));
        // Kept to 0.2 s, since the crate gives way under the avatar and keeps sinking.
        Frames(10);
        Assert.True(m.IsGrounded);
        Assert.True(crate.Velocity.Y < -0.2f, "crate velocity " + crate.Velocity.Y);

        // Without the avatar on it the crate does not move.
        var alone = LooseBox(new Vector3(10f, 5f, 0f), new Vector3(1f, 0.5f, 1f), 50f, "Alone");
        alone.UseGravity = false;
        // A control: a crate without gravity and without a rider must stay at rest, or the speed
        // above would prove nothing.
        Frames(5);
        Assert.Equal(0f, alone.Velocity.Y, 3);
    }

    [Fact]
    public void AHeldPropIsNotGround()
    {
        var crate = LooseBox(new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), 50f, "Crate");
        var crateCollider = crate.GetComponent<BoxCollider>()!;
        // The holder is someone other than the avatar under test, so being held by anybody rules
        // the prop out as ground.
        crate.GameObject.AddComponent<GrabbableProp>().AddHolder(new GameObject("Hands").AddComponent<PropGrabber>());
        var m = Avatar(new Vector3(0f, 0.5f + Ride, 0f));
        Seconds(0.6f);
        // The same crate, when not held, counts as ground at 50 kg. Here the avatar sinks until
        // its capsule touches the top, with the origin near 0.5 + 0.55 = 1.05 instead of 1.4.
        Assert.NotSame(crateCollider, m.GroundCollider);
        // Above a 0.5 m prop the floor is out of the probe's reach: nothing holds the avatar up there.
        Assert.True(BodyOf(m).Position.Y < 0.5f + Ride - 0.1f);
    }

    // ------------------------------------------------------------------ walking

    [Theory]
    [InlineData(4.5f, Key.W)]
    [InlineData(7.5f, Key.W, Key.LeftShift)]
    [InlineData(2.2f, Key.W, Key.C)]
    [InlineData(2.2f, Key.W, Key.C, Key.LeftShift)] // crouching never sprints
    [InlineData(4.5f, Key.W, Key.D)] // a diagonal is not faster
    [InlineData(7.5f, Key.S, Key.A, Key.LeftShift)]
    public void WalkingReachesTheSpeedOfItsGait(float speed, params Key[] keys)
    {
        // The key sets pair up the rules: unnormalised, W with D would give about 6.4 instead of
        // 4.5, and crouch decides the speed even with sprint held.
        var m = Standing();
        Hold(keys);
        Seconds(1f);
        Assert.Equal(speed, m.HorizontalSpeed, 1);
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void WalkingFollowsTheViewHeading()
    {
        var m = Standing();
        m.ViewReference!.Rotation = MathEx.FromEuler(new Vector3(0f, 90f, 0f));
        // Taken while the view is turned; the view stays still afterwards, so it remains valid for
        // the D part below.
        var right = m.ViewReference.Right;
        Hold(Key.W);
        Seconds(0.8f);
        var v = Vector3.Normalize(m.Velocity with { Y = 0f });
        Assert.Equal(1f, Vector3.Dot(v, Vector3.Normalize(m.ViewReference.Forward with { Y = 0f })), 2);

        // W is released by the same call, so the velocity has to turn a quarter circle and lose
        // its forward part.
        Hold(Key.D);
        Seconds(0.8f);
        v = Vector3.Normalize(m.Velocity with { Y = 0f });
        Assert.Equal(1f, Vector3.Dot(v, right), 2);
    }

    [Fact]
    public void LookingStraightDownStillWalksWhereTheHeadPoints()
    {
        var m = Standing();
        // Yaw 90 then pitch 90 down: the forward is straight down and the top of the head points along the yaw.
        m.ViewReference!.Rotation = MathEx.FromEuler(new Vector3(90f, 90f, 0f));
        // The flattened forward has almost no length here and could not be normalised to a
        // heading, which is why the movement has to fall back on the view's up direction.
        var head = Vector3.Normalize(m.ViewReference.Up with { Y = 0f });
        Hold(Key.W);
        Seconds(0.8f);
        Assert.Equal(4.5f, m.HorizontalSpeed, 1);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(m.Velocity with { Y = 0f }), head), 2);
    }

    [Fact]
    public void SpeedMultiplierScalesTheTarget()
    {
        var m = Standing();
        m.SpeedMultiplier = 0.5f;
        Hold(Key.W);
        Seconds(1f);
        // Half of the walking speed: 4.5 × 0.5 = 2.25.
        Assert.Equal(2.25f, m.HorizontalSpeed, 1);
    }

    [Fact]
    public void TheLeashHoldsBackOnlyTheMotionAwayFromTheProp()
    {
        var m = Standing();
        // The direction is +Z, the way W leads, and a strength of 1 cancels motion along it
        // entirely. Were the 5 in Y kept, the normalised direction would be mostly vertical and
        // would barely hold the walk back.
        m.SetLeash(new Vector3(0f, 5f, 1f), 1f); // the vertical part is dropped
        Hold(Key.W);
        Seconds(0.6f);
        Assert.InRange(m.HorizontalSpeed, 0f, 0.05f);

        Hold(Key.S);
        Seconds(0.6f);
        Assert.Equal(4.5f, m.HorizontalSpeed, 1);

        // Strength 0 lifts the hold, so the same direction is free again.
        m.SetLeash(new Vector3(0f, 0f, 1f), 0f);
        Hold(Key.W);
        Seconds(1f);
        Assert.Equal(4.5f, m.HorizontalSpeed, 1);
    }

    [Fact]
    public void AStaggeredAvatarSteersWithTheAirsGrip()
    {
        var m = Standing();
        // Order matters for this check: the shorter call comes second, where a plain assignment
        // would end the stagger after 0.1 s.
        m.Stagger(1f);
        m.Stagger(0.1f); // a shorter stagger does not cut the longer one
        Assert.True(m.IsStaggered);
        Hold(Key.W);
        Frames(6);
        // Air acceleration of 12 m/s² over six steps gives 12 × 0.12 = 1.44 m/s, well short of
        // walking speed.
        Assert.Equal(12f * 6 * Step, m.HorizontalSpeed, 1);

        Seconds(1f);
        Assert.False(m.IsStaggered);
        var fresh = Standing(new Vector3(5f, Ride, 0f));
        Hold(Key.W);
        Frames(6);
        Assert.Equal(4.5f, fresh.HorizontalSpeed, 1); // the ground's grip reaches it at once
    }

    // ------------------------------------------------------------------ jumping

    [Fact]
    public void AJumpPressOnTheGroundJumpsAtTheJumpVelocityAndKeepsTheHorizontalMotion()
    {
        var m = Standing();
        Hold(Key.D);
        Seconds(0.6f);
        // Measured before the jump, to be compared with the speed just after take-off.
        float sideways = m.Velocity.X;
        // D stays in the list, because a state with Space alone would release it and brake the
        // sideways motion.
        Hold(Key.D, Key.Space);
        Frames(2);
        Assert.False(m.IsGrounded);
        Assert.InRange(m.Velocity.Y, 4.3f, 4.7f);
        Assert.Equal(sideways, m.Velocity.X, 0);
        Hold(Key.D);
        Seconds(0.3f);
        Assert.True(BodyOf(m).Position.Y > Ride + 0.7f);
    }

    [Fact]
    public void NoGroundIsProbedForAMomentAfterAJump()
    {
        // A tiny hop stays within the probe's reach, so only the pause keeps the spring from pulling it back.
        var m = Standing(config: new PlayerMovementConfig { JumpHeight = 0.01f });
        // Puts in a jump press directly, without going through the keyboard and the reader.
        m.PressJumpForTests();
        Frames(1);
        Assert.False(m.IsGrounded);
        // Starts at 1 because the step that made the jump has already run.
        int airborneSteps = 1;
        // The limit of 50 ends the loop if the ground is not found again; the range check then
        // fails.
        while (!m.IsGrounded && airborneSteps < 50)
        {
            Frames(1);
            airborneSteps++;
        }
        // In steps of 0.02 s this accepts 8 or 9 airborne steps, 0.16 s or 0.18 s.
        Assert.InRange(airborneSteps * Step, 0.15f, 0.19f);
    }

    [Fact]
    public void AJumpPressedJustBeforeLandingJumpsOnLanding()
    {
        var m = Avatar(new Vector3(0f, Ride + 1.5f, 0f));
        // Wait until the probe is about to reach the floor, then press.
        int guard = 0;
        while (BodyOf(m).Position.Y > Ride + 0.3f + 0.35f && guard++ < 200) Frames(1);
        // The origin is now just under 1.55, still in the air, so the press below has to be
        // remembered until the probe finds the floor.
        Assert.False(m.IsGrounded);
        m.PressJumpForTests();
        guard = 0;
        bool jumped = false;
        // Allows 0.2 s for the landing. An upward speed above 4 is near the jump velocity and more
        // than the spring gives while settling.
        for (int i = 0; i < 10 && !jumped; i++)
        {
            Frames(1);
            jumped = m.Velocity.Y > 4f;
        }
        Assert.True(jumped);
    }

    [Fact]
    public void AJumpPressedTooLongBeforeLandingIsForgotten()
    {
        var m = Avatar(new Vector3(0f, Ride + 3f, 0f));
        Frames(2);
        // Falling 3 m at about 17.7 m/s² takes nearly 0.6 s, so this press comes about half a
        // second too early.
        m.PressJumpForTests();
        Seconds(1.5f);
        Assert.True(m.IsGrounded);
        Assert.True(m.Velocity.Y < 1f);
    }

    [Theory]
    [InlineData(0.06f, true)]
    [InlineData(0.08f, true)]
    [InlineData(0.3f, false)]
    public void AJumpStillWorksForAMomentAfterTheGroundIsGone(float after, bool jumps)
    {
        var ledge = StaticBox(new Vector3(20f, 4.5f, 0f), new Vector3(2f, 1f, 2f), "Ledge");
        var m = Standing(new Vector3(20f, 5f + Ride, 0f));
        Assert.Same(ledge, m.GroundCollider);
        // Removing the ledge ends the ground contact at a known step, which walking off an edge
        // would not.
        ledge.GameObject.SetActive(false);
        // These waits are 3, 4 and 15 steps; the press is handled one step later.
        Seconds(after);
        Assert.False(m.IsGrounded);
        m.PressJumpForTests();
        Frames(1);
        Assert.Equal(jumps, m.Velocity.Y > 3f);
    }

    /// <summary>
    /// Pins the limit to a single step: a press handled in step 6 without ground, 0.12 s, still
    /// jumps, while one in step 7, 0.14 s, comes too late.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void AJumpPressedExactlyAtTheEndOfTheCoyoteTimeStillJumps(int stepsWithoutGround, bool jumps)
    {
        var ledge = StaticBox(new Vector3(20f, 4.5f, 0f), new Vector3(2f, 1f, 2f), "Ledge");
        var m = Standing(new Vector3(20f, 5f + Ride, 0f));
        Assert.True(m.IsGrounded);
        ledge.GameObject.SetActive(false);
        // The press is looked at in the next physics step: that step is the last one counted.
        Frames(stepsWithoutGround - 1);
        Assert.False(m.IsGrounded);
        m.PressJumpForTests();
        Frames(1);
        Assert.Equal(jumps, m.Velocity.Y > 3f);
    }

    [Fact]
    public void WalkingOffAnEdgeStillAllowsALateJump()
    {
        StaticBox(new Vector3(0f, 4.5f, 0f), new Vector3(2f, 1f, 2f), "Ledge");
        var m = Standing(new Vector3(0f, 5f + Ride, 0f));
        Hold(Key.W);
        // Stops the walk after 200 frames if the edge is not reached; the check below then reports
        // it.
        int guard = 0;
        while (m.IsGrounded && guard++ < 200) Frames(1);
        Assert.False(m.IsGrounded);
        // Three steps after losing the ground, which is inside the time a late jump is allowed.
        Seconds(0.06f);
        m.PressJumpForTests();
        Frames(1);
        Assert.True(m.Velocity.Y > 3f);
        Assert.True(BodyOf(m).Position.Z > 1f + 0.3f); // it had left the ledge behind
    }

    [Fact]
    public void APressWhileJumpsAreOffNeverJumpsLater()
    {
        var m = Standing();
        m.JumpEnabled = false;
        // This press must be discarded outright; if it were kept pending, switching jumps back on
        // would release it.
        m.PressJumpForTests();
        Frames(1);
        Assert.True(m.Velocity.Y < 1f);
        m.JumpEnabled = true;
        Frames(3);
        Assert.True(m.Velocity.Y < 1f);

        // A pending press made just before the switch is dropped as well.
        m.PressJumpForTests();
        // Both switches happen without a step between them, so setting the property to false has
        // to clear the press itself rather than leave it to the next physics step.
        m.JumpEnabled = false;
        m.JumpEnabled = true;
        Frames(2);
        Assert.True(m.Velocity.Y < 1f);

        // A real key press afterwards still jumps, so the switch has left nothing blocked behind.
        Hold(Key.Space);
        Frames(2);
        Assert.True(m.Velocity.Y > 4f);
    }

    [Fact]
    public void ADisabledMovementIgnoresTheJumpKey()
    {
        var m = Standing();
        m.Enabled = false;
        Hold(Key.Space);
        Frames(2);
        // Lets go of Space before switching on, so that a jump afterwards could come from nothing
        // but the press made while disabled.
        Hold();
        m.Enabled = true;
        Frames(2);
        Assert.True(m.Velocity.Y < 3f); // the spring lifts it off the floor again, but nothing jumps
    }

    // ------------------------------------------------------------------ crouching

    [Fact]
    public void CrouchingShrinksTheCapsuleFromTheTopAtTheTransitionSpeed()
    {
        var m = Standing();
        var capsule = m.GetComponent<CapsuleCollider>()!;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(m.Transform, false);
        // Assigned after waking, so the movement has to read it while resizing instead of keeping
        // an earlier value.
        m.Visual = visual.Transform;

        Hold(Key.C);
        Frames(3); // three steps crouching at 6 m/s
        // Three steps of 6 × 0.02 = 0.12 m each: 1.8 - 0.36 = 1.44.
        Assert.Equal(1.8f - 3 * 6f * Step, m.CurrentHeight, 3);
        Assert.True(m.IsCrouching);
        Seconds(0.3f);
        Assert.Equal(1.1f, m.CurrentHeight, 4);
        Assert.Equal(0.75f, capsule.Height, 4);
        // The height is 1.1 - 0.35 = 0.75, so the capsule spans -0.55 to 0.2. The bottom is where
        // it was when standing and the top has come down from 0.9.
        Assert.Equal(-0.175f, capsule.Center.Y, 4);
        // Width is twice the radius, 0.7, and the Y scale is half of the height, 0.55.
        Assert.Equal(new Vector3(0.7f, 0.55f, 0.7f), visual.Transform.LocalScale);
        // Moved down by half of the lost height, 0.7 / 2. The lower end stays at -0.35 - 0.55 =
        // -0.9, so the feet do not leave the floor.
        Assert.Equal(-0.35f, visual.Transform.LocalPosition.Y, 4);
        Assert.True(m.IsGrounded);
        Assert.InRange(BodyOf(m).Position.Y, Ride - 0.05f, Ride); // the origin keeps riding at the same height

        Hold();
        Seconds(0.4f);
        // Compared without tolerance: the height must stop exactly at its target and not swing
        // past it or end just short.
        Assert.Equal(1.8f, m.CurrentHeight);
        Assert.False(m.IsCrouching);
        Assert.Equal(1.45f, capsule.Height, 4);
    }

    [Fact]
    public void ACrouchUnderALowCeilingIsKeptUntilThereIsHeadroom()
    {
        var m = Standing();
        m.ForceCrouchForTests = true;
        Seconds(0.3f);
        Assert.Equal(1.1f, m.CurrentHeight, 4);

        // The underside is at 1.4, above the crouched head at about 1.1 but below the standing one
        // at about 1.8. It is placed after crouching so that it does not start inside the avatar.
        var ceiling = StaticBox(new Vector3(0f, 1.4f + 0.25f, 0f), new Vector3(4f, 0.5f, 4f), "Ceiling");
        Frames(1);
        m.ForceCrouchForTests = false;
        Seconds(0.5f);
        Assert.Equal(1.1f, m.CurrentHeight, 4);
        Assert.True(m.IsCrouching);

        // The crouch key is long released, so the avatar rises by itself as soon as the space is
        // free.
        ceiling.GameObject.SetActive(false);
        Seconds(0.3f);
        Assert.Equal(1.8f, m.CurrentHeight);
    }

    // ------------------------------------------------------------------ slopes

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void SteepRampsAreNotGround(float degrees, bool grounded)
    {
        var ramp = StaticBox(new Vector3(0f, 0f, 20f), new Vector3(6f, 1f, 12f), "Ramp");
        ramp.Transform.Rotation = MathEx.FromEuler(new Vector3(-degrees, 0f, 0f));
        // Start just above the ramp's surface over its middle.
        float surface = 0.5f / MathF.Cos(degrees * MathF.PI / 180f);
        // Half of the 1 m thickness, divided by the cosine, is the height of the tilted top above
        // its centre: about 0.58 at 30° and 1.0 at 60°.
        var m = Avatar(new Vector3(0f, surface + Ride, 20f));
        // Few steps, so the answer comes before the avatar slides or falls away from the middle of
        // the ramp.
        Frames(3);
        Assert.Equal(grounded, m.IsGrounded);
    }

    // ------------------------------------------------------------------ stamina

    [Fact]
    public void WithStaminaSprintRunsOutAndTheConfigDurationsWin()
    {
        var m = Standing(config: new PlayerMovementConfig { StaminaSeconds = 1f, StaminaRechargeSeconds = 2f });
        m.Stamina.Enabled = true;
        m.Stamina.MaxSeconds = 10f; // the config's value is copied over every step

        Hold(Key.W, Key.LeftShift);
        // 0.6 s of the 1 s supply is used here; the next 0.6 s brings the total to 1.2 s and runs
        // it out.
        Seconds(0.6f);
        Assert.Equal(7.5f, m.HorizontalSpeed, 1);
        Seconds(0.6f);
        Assert.True(m.Stamina.Exhausted);
        Assert.Equal(1f, m.Stamina.MaxSeconds);
        Seconds(0.2f);
        Assert.True(m.Stamina.Exhausted);
        // Sprint is still held, but an exhausted avatar falls back to walking speed.
        Assert.Equal(4.5f, m.HorizontalSpeed, 1);

        // Standing still recharges; the share of 0.3 of a 2 s recharge comes back in 0.6 s.
        Hold(Key.LeftShift);
        // 0.7 s leaves a small margin over the 0.6 s needed to sprint again.
        Seconds(0.7f);
        Assert.False(m.Stamina.Exhausted);

        // Crouching with sprint held recharges too.
        float before = m.Stamina.Value;
        Hold(Key.W, Key.LeftShift, Key.C);
        Seconds(0.3f);
        Assert.True(m.Stamina.Value > before);
        Assert.Equal(2.2f, m.HorizontalSpeed, 1);
    }

    // ------------------------------------------------------------------ placing and teleports

    [Fact]
    public void GroundedPositionStandsOverTheFirstRealGroundBelow()
    {
        var m = Standing();
        StaticBox(new Vector3(10f, 1f, 0f), new Vector3(2f, 2f, 2f), "Table");
        LooseBox(new Vector3(20f, 0.1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), 1f, "Cup");
        Frames(1);

        // The point lies inside the table, whose top is at 2. The search starts somewhat above the
        // given point, otherwise it would miss that top and return the wrong height.
        var onTable = m.GroundedPosition(new Vector3(10f, 1.5f, 0f)); // the table top is within the lift
        // Top of the table, plus ride height, plus a gap of 0.05: 2 + 0.9 + 0.05 = 2.95.
        Assert.Equal(new Vector3(10f, 2f + Ride + 0.05f, 0f), onTable);
        var overCup = m.GroundedPosition(new Vector3(20f, 0.5f, 0f));
        // The light cup, with its top at 0.2, is passed over just as it is when walking, so the
        // height is taken from the floor.
        Assert.Equal(Ride + 0.05f, overCup.Y, 3);
        // Its own capsule is never the ground under it.
        var here = m.GroundedPosition(BodyOf(m).Position);
        Assert.Equal(Ride + 0.05f, here.Y, 3);
        var void_ = m.GroundedPosition(new Vector3(100f, -20f, 0f));
        // With nothing below, the given point is raised by the ride height alone, -20 + 0.9,
        // without the 0.05 gap.
        Assert.Equal(new Vector3(100f, -20f + Ride, 0f), void_);
    }

    [Fact]
    public void ResetAfterTeleportForgetsTheGroundAndThePendingJump()
    {
        var m = Standing();
        Assert.True(m.TryGetLastSafePosition(out _));
        m.PressJumpForTests();
        // Called with the press still pending and no step in between, so the checks below see the
        // effect of the reset itself.
        m.ResetAfterTeleport();
        Assert.False(m.IsGrounded);
        Assert.False(m.TryGetLastSafePosition(out _));
        Assert.Null(m.GroundCollider);
        // One step is enough to find the floor and record a safe position again.
        Frames(1);
        Assert.True(m.IsGrounded);
        Assert.True(m.Velocity.Y < 1f); // the press made before the reset is gone
        Assert.True(m.TryGetLastSafePosition(out _));

        // Moved up into the air, the last ground contact no longer lends a late jump.
        BodyOf(m).Position = new Vector3(5f, 10f, 0f);
        // The avatar was grounded in the last step, well within the time for a late jump, so
        // without this reset the press below would jump in mid-air.
        m.ResetAfterTeleport();
        m.PressJumpForTests();
        Frames(1);
        Assert.False(m.IsGrounded);
        Assert.True(m.Velocity.Y < 1f);
    }

    // ------------------------------------------------------------------ config

    [Theory]
    [InlineData(1.1f, 1.1f, 0.35f, 0.35f, 4.5f, 7.5f, 2.2f, "Рост в приседе должен быть меньше роста стоя.")]
    [InlineData(1.8f, 1.0f, 0.35f, 0.35f, 4.5f, 7.5f, 2.2f, "В приседе коллайдер короче своего диаметра: уменьшите ступеньку или радиус.")]
    [InlineData(1.8f, 1.1f, 0.35f, 0.35f, 8f, 7.5f, 2.2f, "Бег медленнее ходьбы.")]
    [InlineData(1.8f, 1.1f, 0.35f, 0.35f, 4.5f, 7.5f, 5f, "Присед быстрее ходьбы.")]
    public void ValidateWarnsAboutEachUnworkableTuning(float standing, float crouch, float step, float radius,
        float walk, float sprint, float crouchSpeed, string message)
    {
        // Each data row breaks one rule and the message names it. The second is the least obvious:
        // a crouch of 1.0 less a step of 0.35 leaves 0.65, under the capsule's diameter of 0.7,
        // while a crouch of 1.1 leaves 0.75 and fits.
        var config = new PlayerMovementConfig
        {
            Name = "Tuning",
            StandingHeight = standing,
            CrouchHeight = crouch,
            StepHeight = step,
            Radius = radius,
            WalkSpeed = walk,
            SprintSpeed = sprint,
            CrouchSpeed = crouchSpeed,
        };
        config.Validate();
        var warnings = Logged.Where(l => l.Kind == LogKind.Warning).Select(l => l.Text).ToList();
        // Comparing the full list means one bad value must give exactly one warning, with the
        // config's name in front.
        Assert.Equal(new[] { "Tuning: " + message }, warnings);
    }

    [Fact]
    public void TheDefaultTuningIsValid()
    {
        // The counterpart to the rows above: warnings on the default values would make the real
        // ones easy to overlook.
        new PlayerMovementConfig().Validate();
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Warning);
    }
}
