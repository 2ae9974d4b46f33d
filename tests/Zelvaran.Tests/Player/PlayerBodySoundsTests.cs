/*
 * Checks when the avatar's body makes a sound and how loud it is, for take-off, landing and
 * knock-down. Most tests fake a flight by changing the scripted grounded flag and the rigid body's
 * velocity together, run frames, and read the Played total and last volume. The component carries
 * flight state from frame to frame, so the order of those changes matters. The library is
 * registered before the component is added, and leaving it out silences the component.
 */
using System.Numerics;
using System.Reflection;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class PlayerBodySoundsTests : GameTest
{
    private const float Dt = 0.02f;

    private static void Frames(int n) => EngineLoop.Run(n, Dt);

    private static void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>
    /// Returns an avatar that has already spent one frame on the ground, so clearing IsGrounded
    /// afterwards counts as leaving it.
    /// </summary>
    private static (PlayerBodySounds Sounds, ScriptedMotion Motion, Rigidbody Body) Avatar(bool gravity = false,
        bool library = true)
    {
        if (library) Resources.Register(Sfx.LibraryResource, SfxLibrary.CreateBuiltIn());
        var motion = new ScriptedMotion();
        var go = new GameObject("Player");
        // High enough that a falling body has room for the two-second fall.
        go.Transform.Position = new Vector3(0f, 100f, 0f);
        PlayerBodySounds sounds;
        Rigidbody body;
        using (AwakeBatch.Begin())
        {
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = gravity;
            // The sounds component subscribes to the knock-down event of the ragdoll on its own
            // object.
            go.AddComponent<RagdollController>();
            sounds = go.AddComponent<PlayerBodySounds>();
            sounds.MotionForTests = motion;
        }
        Frames(1);
        return (sounds, motion, body);
    }

    /// <summary>Leaves the ground at a vertical speed, stays in the air at the given downward speed and lands.</summary>
    private static void Hop(ScriptedMotion motion, Rigidbody body, float takeOff, float airSeconds, float downSpeed)
    {
        // The first airborne frame carries the take-off speed, which decides whether a jump
        // sounds.
        motion.IsGrounded = false;
        body.Velocity = new Vector3(0f, takeOff, 0f);
        Frames(1);
        body.Velocity = new Vector3(0f, -downSpeed, 0f);
        // One airborne frame has already run, so it is subtracted: 0.1 s means 1 + 4 = 5 frames in
        // the air.
        Seconds(airSeconds - Dt);
        motion.IsGrounded = true;
        // The speed is zeroed in the same step as the touch-down, as a real impact would do, so
        // the component has to remember the fall speed from earlier frames.
        body.Velocity = Vector3.Zero;
        Frames(1);
    }

    /// <summary>
    /// Single throws unless exactly one one-shot source exists, so call this after one sound only.
    /// </summary>
    private static float OneShotVolume() =>
        GameObject.FindAll<AudioSource>().Single(s => s.GameObject.Name == Sfx.OneShotObjectName).Volume;

    /// <summary>
    /// Volume rises in a straight line between the limits and is clamped outside them: 7 m/s is
    /// halfway from 2 to 12, so it gives 0.2 + 0.5 * 0.6 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(2f, 0.2f)]
    [InlineData(7f, 0.5f)]
    [InlineData(12f, 0.8f)]
    [InlineData(30f, 0.8f)]
    public void Landing_volume_grows_from_two_to_twelve_metres_a_second(float fallSpeed, float expected)
    {
        Assert.Equal(expected, PlayerBodySounds.LandVolume(fallSpeed), 5);
    }

    [Fact]
    public void A_jump_sounds_at_take_off_and_walking_off_an_edge_does_not()
    {
        var (sounds, motion, body) = Avatar();
        motion.IsGrounded = false;
        body.Velocity = new Vector3(0f, 4.65f, 0f);
        Frames(1);
        Assert.Equal(1, sounds.Played);
        Assert.Equal(0.35f, sounds.LastVolumeForTests, 5);
        Assert.Equal(0.35f, OneShotVolume(), 5);

        // A second avatar with its own counter, so the jump above does not affect its zero.
        var (edge, walking, falling) = Avatar();
        walking.IsGrounded = false;
        falling.Velocity = new Vector3(0f, 1.5f, 0f); // the limit itself is not a jump
        Frames(1);
        falling.Velocity = Vector3.Zero;
        // Staying airborne for ten more frames shows that no take-off sound arrives late.
        Frames(10);
        Assert.Equal(0, edge.Played);
    }

    [Theory]
    [InlineData(0.1f, 5f, false)] // off a ledge: too short in the air
    [InlineData(0.5f, 1.5f, false)] // drifting down slowly
    [InlineData(0.2f, 2f, true)]
    [InlineData(0.5f, 7f, true)]
    public void Landing_sounds_only_after_enough_air_time_and_downward_speed(float air, float speed, bool sounds)
    {
        var (body, motion, rb) = Avatar();
        // A take-off speed of 0 keeps the jump silent, so the count reflects the landing alone.
        Hop(motion, rb, 0f, air, speed);
        Assert.Equal(sounds ? 1 : 0, body.Played);
        if (sounds) Assert.Equal(PlayerBodySounds.LandVolume(speed), body.LastVolumeForTests, 5);
    }

    [Fact]
    public void A_two_second_fall_lands_at_full_volume()
    {
        var (sounds, motion, body) = Avatar(gravity: true);
        motion.IsGrounded = false;
        Seconds(2f);
        // Beyond 12 m/s the landing volume is at its ceiling, which the 0.8 below depends on.
        Assert.True(body.Velocity.Y < -12f);
        // Only the flag changes; the body hits nothing and keeps its speed.
        motion.IsGrounded = true;
        Frames(1);
        Assert.Equal(1, sounds.Played);
        Assert.Equal(0.8f, sounds.LastVolumeForTests, 5);
    }

    [Fact]
    public void A_kinematic_body_or_a_switched_off_movement_plays_nothing_and_forgets_the_flight()
    {
        var (sounds, motion, body) = Avatar();
        motion.IsGrounded = false;
        body.Velocity = new Vector3(0f, -8f, 0f);
        // Half a second at 8 m/s would be enough for an audible landing, so there is a real flight
        // for the kinematic frame to erase.
        Seconds(0.5f);
        body.IsKinematic = true;
        Frames(1);
        body.IsKinematic = false;
        body.Velocity = new Vector3(0f, 5f, 0f);
        Frames(1); // back in control while airborne: the reset counts as grounded, so this is a take-off
        Assert.Equal(1, sounds.Played);
        body.Velocity = Vector3.Zero;
        motion.IsActive = false;
        Frames(1);
        motion.IsActive = true;
        motion.IsGrounded = true;
        Frames(1);
        Assert.Equal(1, sounds.Played);
    }

    /// <summary>The handlers on the ragdoll's knock-down event.</summary>
    private static Delegate[] KnockDownHandlers(RagdollController ragdoll) =>
        ((Delegate?)typeof(RagdollController).GetField(nameof(RagdollController.KnockedDown),
            BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(ragdoll))?.GetInvocationList() ?? Array.Empty<Delegate>();

    [Fact]
    public void A_knock_down_sounds_the_fall_while_the_component_is_enabled()
    {
        var (sounds, _, _) = Avatar();
        var ragdoll = sounds.GetComponent<RagdollController>()!;
        // An event's subscribers cannot be listed from outside its class, so the helper reads the
        // private backing field by reflection. That field is null without subscribers, which the
        // helper turns into an empty array.
        Assert.Contains(KnockDownHandlers(ragdoll), d => d.Target == sounds);
        // Calls the handler directly, which tests the sound without knocking the doll over.
        sounds.OnKnockedDown();
        Assert.Equal(1, sounds.Played);
        Assert.Equal(0.85f, sounds.LastVolumeForTests, 5);
        var source = GameObject.FindAll<AudioSource>().Single(s => s.GameObject.Name == Sfx.OneShotObjectName);
        Assert.Equal(sounds.Transform.Position, source.Transform.Position);
        // Pitch is checked as a range around 1, not as one fixed value.
        Assert.InRange(source.Pitch, 0.94f, 1.06f);
        // A blend of 1 makes the source fully positional, so its place at the avatar matters.
        Assert.Equal(1f, source.SpatialBlend);

        // Disabling must remove the handler, or a switched-off component would still sound on a
        // knock-down.
        sounds.Enabled = false;
        Assert.DoesNotContain(KnockDownHandlers(ragdoll), d => d.Target == sounds);
    }

    [Fact]
    public void A_wired_rag_doll_falling_sounds_once_and_its_limp_body_makes_no_landing()
    {
        Resources.Register(Sfx.LibraryResource, SfxLibrary.CreateBuiltIn());
        PlayerBodySounds sounds;
        RagdollController ragdoll;
        using (AwakeBatch.Begin())
        {
            var floor = new GameObject("Ground");
            // A box 1 m high centred at -0.5 puts the floor's surface at height 0, 3 m below the
            // player's start.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var go = new GameObject("Player");
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            var body = PlayerTemplate.AddBody(go);
            var animator = PlayerTemplate.AddModel(go, bodyParts: false);
            // The ragdoll needs the animator from the previous step, so the model comes first.
            ragdoll = PlayerTemplate.AddRagdoll(go, animator);
            sounds = go.AddComponent<PlayerBodySounds>();
            sounds.MotionForTests = new ScriptedMotion { IsGrounded = false };
        }
        Frames(5); // in the air, falling
        ragdoll.Knockdown(Vector3.Zero);
        // Checked before another frame runs: the sound comes from the event itself, not from a
        // later update.
        Assert.Equal(1, sounds.Played);
        Assert.Equal(0.85f, sounds.LastVolumeForTests, 5);

        // The root body is held kinematic while the doll lies: the flight is forgotten, no landing follows.
        ((ScriptedMotion)sounds.MotionForTests).IsGrounded = true;
        Seconds(1f);
        Assert.Equal(1, sounds.Played);
    }

    [Fact]
    public void Without_a_library_nothing_plays()
    {
        var (sounds, motion, body) = Avatar(library: false);
        // With a library this hop would sound twice, at take-off and at landing, and the
        // knock-down below would add a third.
        Hop(motion, body, 4.65f, 1f, 10f);
        sounds.OnKnockedDown();
        // Played counts sounds that were really started, so missing clips leave it at zero.
        Assert.Equal(0, sounds.Played);
        Assert.Empty(GameObject.FindAll<AudioSource>());
    }
}
