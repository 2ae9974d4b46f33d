/*
 * Checks how the avatar's movement becomes animation, first in isolation and then on a walking
 * player. The tests in the first class mostly write animator parameters by hand, or let a
 * PlayerAnimatorDriver fill them from a ScriptedMotion, and then read back the state, pose or
 * parameter. The second class assembles movement, model, driver and sounds on one avatar and
 * steers it with held keys. Game time advances only through Frames and Seconds, so inputs are set
 * first, frames run next, and assertions come last. References must be filled in inside an
 * AwakeBatch, because the driver checks them as it wakes.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Core;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>A movement whose state the test sets frame by frame.</summary>
internal sealed class ScriptedMotion : IAvatarMotion
{
    /// <summary>
    /// The defaults describe an avatar in control, standing still on the ground, so a test sets
    /// only what differs.
    /// </summary>
    public bool IsActive { get; set; } = true;
    public bool IsGrounded { get; set; } = true;
    public float HorizontalSpeed { get; set; }
    public bool IsCrouching { get; set; }
    /// <summary>
    /// Nothing ties this to HorizontalSpeed; a test that needs both must set both.
    /// </summary>
    public Vector3 Velocity { get; set; }
    public float RideHeight { get; set; } = 0.9f;
}

public sealed class PlayerAnimationTests : GameTest
{
    private const float Dt = 0.02f;

    private static void Frames(int n) => EngineLoop.Run(n, Dt);

    /// <summary>
    /// Rounds before the cast because a float quotient can land just under a whole number: 0.3 /
    /// 0.02 must give 15 frames, not a truncated 14.
    /// </summary>
    private static void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>
    /// Builds the skeleton without body parts, since the tests need only bones and states. No
    /// driver is attached, so parameters stay as the test sets them.
    /// </summary>
    private static Animator Avatar()
    {
        var model = new GameObject("Model");
        HumanoidRig.Build(model, new HumanoidRigOptions { BodyParts = false });
        var animator = model.AddComponent<Animator>();
        animator.Controller = PlayerAnimatorSetup.CreateController();
        return animator;
    }

    /// <summary>
    /// Pairs an avatar with a driver fed by a scripted motion. The driver is never handed the seat;
    /// it has to notice the one on its own object.
    /// </summary>
    private static (PlayerAnimatorDriver Driver, Animator Animator, ScriptedMotion Motion, PlayerSeat Seat) Driven()
    {
        var motion = new ScriptedMotion();
        var animator = Avatar();
        // Switched on beforehand so that a test can see the driver switch it off.
        animator.ApplyRootMotion = true;
        var go = new GameObject("Player");
        PlayerAnimatorDriver driver;
        PlayerSeat seat;
        // Delays waking until the block ends. Without the batch the driver would wake inside
        // AddComponent with empty references and disable itself.
        using (AwakeBatch.Begin())
        {
            seat = go.AddComponent<PlayerSeat>();
            driver = go.AddComponent<PlayerAnimatorDriver>();
            driver.Config = new PlayerAnimationConfig();
            driver.Animator = animator;
            driver.MotionForTests = motion;
        }
        return (driver, animator, motion, seat);
    }

    [Fact]
    public void The_controller_declares_the_driven_and_emote_parameters()
    {
        var c = PlayerAnimatorSetup.CreateController();
        // ToDictionary throws on a repeated name, so a parameter declared twice fails here too.
        var types = c.Parameters.ToDictionary(p => p.Name, p => p.Type);
        // Compares the complete set: a parameter added to or removed from the controller fails the
        // test until this table follows.
        Assert.Equal(new Dictionary<string, AnimatorParameterType>
        {
            ["Speed"] = AnimatorParameterType.Float,
            ["VerticalSpeed"] = AnimatorParameterType.Float,
            ["IsGrounded"] = AnimatorParameterType.Bool,
            ["IsCrouching"] = AnimatorParameterType.Bool,
            ["EmoteIndex"] = AnimatorParameterType.Int,
            ["IsEmoting"] = AnimatorParameterType.Bool,
            ["EmoteStart"] = AnimatorParameterType.Trigger,
            ["AttackPunch"] = AnimatorParameterType.Trigger,
            ["PunchIndex"] = AnimatorParameterType.Int,
            ["AttackStab"] = AnimatorParameterType.Trigger,
            ["GotHit"] = AnimatorParameterType.Trigger,
            ["ShoveTwoHands"] = AnimatorParameterType.Trigger,
        }, types);
        // The other tests use literal names, so these constants are pinned to the same spelling.
        Assert.Equal("Speed", PlayerAnimatorParams.Speed);
        Assert.Equal("VerticalSpeed", PlayerAnimatorParams.VerticalSpeed);
        Assert.Equal("IsGrounded", PlayerAnimatorParams.IsGrounded);
        Assert.Equal("IsCrouching", PlayerAnimatorParams.IsCrouching);
    }

    /// <summary>
    /// Speeds in the grounded rows sit exactly on a gait's threshold, so one clip carries the whole
    /// blend. The last row shows that being airborne wins over crouching. A null gait skips the
    /// blend tree check.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true, 0f, "Locomotion", "Idle")]
    [InlineData(1.4f, false, true, 0f, "Locomotion", "Walk")]
    [InlineData(4.5f, false, true, 0f, "Locomotion", "BriskWalk")]
    [InlineData(7.5f, false, true, 0f, "Locomotion", "Sprint")]
    [InlineData(0f, true, true, 0f, "Crouch", "Crouch")]
    [InlineData(2.2f, true, true, 0f, "Crouch", "CrouchWalk")]
    [InlineData(3f, false, false, -6f, "Fall", null)]
    [InlineData(0f, true, false, -3f, "Fall", null)]
    public void Parameters_lead_the_base_layer_to_the_matching_state_and_gait(float speed, bool crouching,
        bool grounded, float vertical, string state, string? gait)
    {
        var a = Avatar();
        Frames(2);
        a.SetFloat("Speed", speed);
        a.SetFloat("VerticalSpeed", vertical);
        a.SetBool("IsCrouching", crouching);
        a.SetBool("IsGrounded", grounded);
        // One second leaves time for the cross-fade to finish, which the IsInTransition check
        // below requires.
        Seconds(1f);
        Assert.Equal(state, a.GetCurrentStateName());
        Assert.False(a.IsInTransition());
        if (gait == null) return;
        var tree = Assert.IsType<BlendTree1D>(a.Controller!.Layers[0].FindState(state)!.Motion);
        // Weights gives two neighbouring children and the blend t between them; below 0.5 the
        // first is nearer, otherwise the second.
        var (first, second, t) = tree.Weights(speed);
        Assert.Equal(gait, tree.Children[t < 0.5f ? first : second].Motion.Name);
        // A threshold can be the start or the end of a blend segment, so t may be near 0 or near
        // 1. A t of 0.3 would still name the first gait above, but fails here.
        Assert.True(t is < 1e-4f or > 0.9999f, "the speed sits on a gait's own threshold");
    }

    [Fact]
    public void A_walking_avatar_swings_its_legs_while_a_standing_one_keeps_them_still()
    {
        // Returns the range of the left thigh's angle in degrees. Every call builds and destroys
        // its own avatar, so the measurements do not influence each other.
        float LegSwing(float speed)
        {
            var a = Avatar();
            a.SetFloat("Speed", speed);
            // Lets the pose settle first, so that the start-up blend does not count as swing.
            Seconds(0.5f);
            var thigh = a.GetBoneTransform(HumanBone.LeftUpperLeg)!;
            var angles = new List<float>();
            // Samples 60 frames, or 1.2 s, one angle per frame.
            for (int i = 0; i < 60; i++)
            {
                Frames(1);
                // Turns a straight-down vector by the thigh's rotation and measures its tilt in
                // the Y-Z plane. At rest (0, -1, 0) gives atan2(0, 1) = 0 degrees; (0, -0.866,
                // 0.5) gives 30. Sideways tilt in X is not measured as an angle of its own.
                var down = Vector3.Transform(-Vector3.UnitY, thigh.LocalRotation);
                angles.Add(MathF.Atan2(down.Z, -down.Y) * 180f / MathF.PI);
            }
            a.GameObject.Destroy();
            return angles.Max() - angles.Min();
        }

        // Up to 3 degrees is allowed, which leaves room for slight movement in the idle pose.
        Assert.InRange(LegSwing(0f), 0f, 3f);
        Assert.True(LegSwing(4.5f) > 30f, "walking swings the thigh back and forth");
        Assert.True(LegSwing(7.5f) > LegSwing(4.5f), "running swings it further");
    }

    [Fact]
    public void A_jump_rises_falls_after_its_play_and_lands_back_in_locomotion()
    {
        var a = Avatar();
        Frames(2);
        // The grounded flag lingers after take-off: the jump starts on the upward speed alone.
        a.SetFloat("VerticalSpeed", 4.65f);
        Frames(2);
        Assert.Equal("Jump", a.GetCurrentStateName());
        a.SetBool("IsGrounded", false);
        // The speed is still upward, so the change to Fall during the next 0.7 s cannot come from
        // a negative vertical speed.
        a.SetFloat("VerticalSpeed", 0.5f);
        Seconds(0.7f);
        Assert.Equal("Fall", a.GetCurrentStateName());
        a.SetBool("IsGrounded", true);
        a.SetFloat("VerticalSpeed", 0f);
        Seconds(0.3f);
        Assert.Equal("Locomotion", a.GetCurrentStateName());
    }

    [Theory]
    [InlineData(0, "Emote_Dance")]
    [InlineData(1, "Emote_SitIdle")]
    [InlineData(2, "Emote_Talk")]
    [InlineData(3, "Emote_Squat")]
    public void An_emote_plays_its_state_until_it_stops(int index, string state)
    {
        var a = Avatar();
        Frames(2);
        // The index picks the emote, the bool keeps it going and the trigger starts it. All three
        // are set before a frame runs, so the trigger is evaluated with the index already in
        // place.
        a.SetInteger("EmoteIndex", index);
        a.SetBool("IsEmoting", true);
        a.SetTrigger("EmoteStart");
        Seconds(0.5f);
        Assert.Equal(state, a.GetCurrentStateName());
        // Reading the trigger as a bool shows that the transition has consumed it; left set, it
        // could start the emote again.
        Assert.False(a.GetBool("EmoteStart"));

        // Clearing the bool is enough to leave the emote; no trigger is needed.
        a.SetBool("IsEmoting", false);
        Seconds(0.5f);
        Assert.Equal("Locomotion", a.GetCurrentStateName());
    }

    [Fact]
    public void Switching_emotes_moves_to_the_next_state_and_the_seat_pose_lowers_the_hips()
    {
        var a = Avatar();
        var hips = a.GetBoneTransform(HumanBone.Hips)!;
        Seconds(0.5f);
        // Taken after half a second of standing, so the baseline is the animated pose. The height
        // is local, so it reflects the pose and not where the avatar stands.
        float standing = hips.LocalPosition.Y;
        a.SetInteger("EmoteIndex", 0);
        a.SetBool("IsEmoting", true);
        a.SetTrigger("EmoteStart");
        Seconds(0.5f);
        // IsEmoting stays true throughout: a new index with a fresh trigger moves from one emote
        // to the next without stopping first.
        a.SetInteger("EmoteIndex", 1);
        a.SetTrigger("EmoteStart");
        Seconds(0.5f);
        Assert.Equal("Emote_SitIdle", a.GetCurrentStateName());
        Assert.True(hips.LocalPosition.Y < standing - 0.3f, "seated hips sit lower");
    }

    [Fact]
    public void The_driver_damps_speed_passes_vertical_speed_and_switches_root_motion_off()
    {
        var (_, a, motion, _) = Driven();
        Assert.False(a.ApplyRootMotion);
        motion.HorizontalSpeed = 4.5f;
        // The horizontal part of this vector is about 4.61 long, not 4.5. The final check allows
        // only 0.05 of error, so it also proves that Speed follows HorizontalSpeed and not this
        // vector.
        motion.Velocity = new Vector3(3f, -1.25f, 3.5f);
        Frames(1);
        float first = a.GetFloat("Speed");
        // After 0.02 s the value has left zero but is still short of 4.5, which is the damping.
        Assert.InRange(first, 0.01f, 4f);
        // An exact match after a single frame: vertical speed is passed on undamped.
        Assert.Equal(-1.25f, a.GetFloat("VerticalSpeed"));
        Seconds(1f);
        Assert.Equal(4.5f, a.GetFloat("Speed"), 0.05f);
    }

    [Fact]
    public void The_grounded_flag_outlasts_a_short_leave_of_the_ground()
    {
        var (_, a, motion, _) = Driven();
        // The motion leaves the ground before the driver has run a frame on it, so there is no
        // contact to linger from and the flag drops at once.
        motion.IsGrounded = false;
        Frames(1);
        Assert.False(a.GetBool("IsGrounded"));

        motion.IsGrounded = true;
        Frames(1);
        Assert.True(a.GetBool("IsGrounded"));
        motion.IsGrounded = false;
        Frames(5); // 0.1 s: a stair edge
        Assert.True(a.GetBool("IsGrounded"));
        // The delay is only bracketed: the flag must hold at 0.1 s and be gone by 0.14 s.
        Frames(2); // 0.14 s
        Assert.False(a.GetBool("IsGrounded"));
    }

    [Fact]
    public void Crouching_shows_only_while_not_seated()
    {
        var (_, a, motion, seat) = Driven();
        motion.IsCrouching = true;
        Frames(1);
        Assert.True(a.GetBool("IsCrouching"));
        // The motion goes on reporting a crouch; the seat alone makes the driver clear the flag.
        seat.SitLocal(new GameObject("Bench").Transform);
        Frames(1);
        Assert.False(a.GetBool("IsCrouching"));
    }

    [Fact]
    public void The_driver_reads_the_movement_and_its_body()
    {
        var go = new GameObject("Player");
        var animator = Avatar();
        using (AwakeBatch.Begin())
        {
            var body = go.AddComponent<Rigidbody>();
            // Without gravity the vertical speed stays at the 2 m/s set below.
            body.UseGravity = false;
            var movement = go.AddComponent<PlayerMovement>();
            var driver = go.AddComponent<PlayerAnimatorDriver>();
            driver.Config = new PlayerAnimationConfig();
            driver.Movement = movement;
            driver.Animator = animator;
        }
        // Horizontal speed is the length of (3, 4), which is 5; the 2 in Y must show up only in
        // VerticalSpeed.
        go.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 2f, 4f);
        Frames(1);
        Assert.Equal(2f, animator.GetFloat("VerticalSpeed"), 0.01f);
        Seconds(1f);
        Assert.Equal(5f, animator.GetFloat("Speed"), 0.1f);
    }

    [Fact]
    public void A_driver_without_references_reports_them_and_switches_off()
    {
        // No batch here on purpose: the component wakes inside AddComponent while its references
        // are still empty.
        var driver = new GameObject("Player").AddComponent<PlayerAnimatorDriver>();
        Assert.False(driver.Enabled);
        Assert.True(WasLogged("PlayerAnimatorDriver: не заданы ссылки.", LogKind.Error));
        // Runs a frame to show that the switched-off driver causes no exception afterwards.
        Frames(1);
    }
}

/// <summary>The animation and sound components on a real walking avatar, driven by keys.</summary>
public sealed class PlayerAnimationWalkTests : MovementTest
{
    /// <summary>
    /// Kept in a field so that a test can check the last step clip against this library's own set.
    /// </summary>
    private readonly SfxLibrary _library = SfxLibrary.CreateBuiltIn();

    /// <summary>
    /// xUnit creates the class anew for each test, so the library is registered before Walker adds
    /// the sound components.
    /// </summary>
    public PlayerAnimationWalkTests() => Resources.Register(Sfx.LibraryResource, _library);

    private sealed record Rig(PlayerMovement Movement, Animator Animator, PlayerFootsteps Steps, PlayerBodySounds Body);

    private static Rig Walker()
    {
        var m = Standing();
        var go = m.GameObject;
        // The batch is disposed as the method returns, so the components wake with their
        // references already filled in.
        using var batch = AwakeBatch.Begin();
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        // Lowers the model by the ride height, because the player's origin floats that far above
        // the ground.
        model.Transform.LocalPosition = new Vector3(0f, -Ride, 0f);
        HumanoidRig.Build(model, new HumanoidRigOptions { BodyParts = false });
        var animator = model.AddComponent<Animator>();
        animator.Controller = PlayerAnimatorSetup.CreateController();
        var driver = go.AddComponent<PlayerAnimatorDriver>();
        driver.Config = new PlayerAnimationConfig();
        driver.Movement = m;
        driver.Animator = animator;
        var steps = go.AddComponent<PlayerFootsteps>();
        steps.Config = new FootstepConfig();
        steps.Movement = m;
        // Unlike the footsteps it is given no movement, yet the jump test relies on it following
        // the one on this object.
        var body = go.AddComponent<PlayerBodySounds>();
        return new Rig(m, animator, steps, body);
    }

    /// <summary>
    /// Names the gait nearest to the damped Speed, without demanding an exact threshold. Call it
    /// only in a state whose motion is a 1D blend tree; the cast throws otherwise.
    /// </summary>
    private static string Gait(Animator a)
    {
        var tree = (BlendTree1D)a.Controller!.Layers[0].FindState(a.GetCurrentStateName())!.Motion!;
        var (first, second, t) = tree.Weights(a.GetFloat("Speed"));
        return tree.Children[t < 0.5f ? first : second].Motion.Name;
    }

    [Fact]
    public void Walking_sprinting_and_crouching_show_their_gaits_and_sound_their_steps()
    {
        var r = Walker();
        Hold(Key.W);
        Seconds(2f);
        Assert.Equal("Locomotion", r.Animator.GetCurrentStateName());
        Assert.Equal(4.5f, r.Animator.GetFloat("Speed"), 0.1f);
        Assert.Equal("BriskWalk", Gait(r.Animator));
        Assert.True(r.Animator.GetBool("IsGrounded"));
        // About 8.6 m walked after the start-up: six strides of 1.4 m.
        Assert.InRange(r.Steps.StepCount, 5, 7);
        Assert.Contains(r.Steps.LastPlayedForTests!, _library.Steps(SurfaceKind.Concrete));
        Assert.Equal(0.36f, r.Steps.LastVolumeForTests, 4);

        Hold(Key.W, Key.LeftShift);
        Seconds(1f);
        Assert.Equal(7.5f, r.Animator.GetFloat("Speed"), 0.1f);
        Assert.Equal("Sprint", Gait(r.Animator));

        Hold(Key.W, Key.C);
        Seconds(1f);
        Assert.True(r.Movement.IsCrouching);
        Assert.Equal("Crouch", r.Animator.GetCurrentStateName());
        Assert.Equal("CrouchWalk", Gait(r.Animator));
        // Counted after a second of crouching, so the increase comes from crouched steps alone.
        int before = r.Steps.StepCount;
        Seconds(1.5f);
        Assert.True(r.Steps.StepCount > before);
        // Crouched steps play at 0.4 of the walking volume: 0.36 * 0.4 = 0.144.
        Assert.Equal(0.144f, r.Steps.LastVolumeForTests, 4);
        Assert.Equal(0, r.Body.Played);
    }

    [Fact]
    public void A_jump_plays_the_jump_animation_and_sound_and_lands_with_a_thump()
    {
        var r = Walker();
        Hold(Key.Space);
        Frames(2);
        // Holding no keys releases Space, so the avatar does not jump again on landing.
        Hold();
        Frames(3);
        Assert.False(r.Movement.IsGrounded);
        Assert.Equal(1, r.Body.Played);
        Assert.Equal(0.35f, r.Body.LastVolumeForTests, 4);
        Assert.Equal("Jump", r.Animator.GetCurrentStateName());
        Assert.Equal(0, r.Steps.StepCount);

        Seconds(1.5f);
        Assert.True(r.Movement.IsGrounded);
        // Played is a running total: one sound for the take-off and one for the landing.
        Assert.Equal(2, r.Body.Played);
        Assert.InRange(r.Body.LastVolumeForTests, 0.35f, 0.6f); // a landing at about 6 m/s
        Assert.Equal("Locomotion", r.Animator.GetCurrentStateName());
    }
}
