/*
 * Runs the avatar's shove on the template avatar by stepping the engine 0.02 s at a time.
 * TryStartPush plays the whole gesture, so its effect shows only after enough steps to reach
 * contact, while Push strikes within the call. The constructor leaves a settled avatar behind, and
 * tests then add targets and step once or more before shoving. Receiver records the impulses that
 * land and Override stands in for an activity that may claim the key. The two tests of
 * ShoveAnimationConfig work on plain numbers and need no stepping.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>A whole avatar at the origin facing north over a floor shoves what stands before it.</summary>
public class PlayerPushTests : GameTest
{
    private readonly GameObject _avatar;
    private readonly PlayerPush _push;

    public PlayerPushTests()
    {
        var floor = new GameObject("Floor");
        // A box 1 m thick centred at -0.5 has its top at y = 0, the ground height the other
        // positions count from.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        _avatar = PlayerTemplate.Build();
        _avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        _push = _avatar.GetComponent<PlayerPush>()!;
        Steps(3);
    }

    private static void Steps(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// Rounds before the cast because a float quotient can land just under a whole number, and
    /// truncation would then lose a step. Seconds(0.04f) gives 2 steps.
    /// </summary>
    private static void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    private sealed class Receiver : Component, IImpactReceiver
    {
        public readonly List<Vector3> Impulses = new();
        public void ReceiveImpact(Vector3 impulse) => Impulses.Add(impulse);
    }

    /// <summary>
    /// The capsule is centred on the given point, so y = 0.9 makes it span 0 to 1.8, and a target
    /// at z = 1 has its near surface at z = 0.65. It gets no Rigidbody: the tests read the recorded
    /// impulse instead of motion.
    /// </summary>
    private static Receiver Target(Vector3 at)
    {
        var go = new GameObject("Target");
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        return go.AddComponent<Receiver>();
    }

    private sealed class Override : IPlayerPushOverride
    {
        public bool CanStart;
        public bool Declines;
        public int Handled;
        public bool CanStartPush => CanStart;

        public bool TryHandlePush(out bool performed)
        {
            Handled++;
            performed = false;
            // True, meaning the press was taken, only while both flags are false. With CanStart or
            // Declines set it returns false, yet the call is still counted in Handled.
            return !CanStart && !Declines;
        }
    }

    /// <summary>
    /// The times are fractions of the gesture. The wind-up peaks at 0.16, the contact weight is
    /// full from 0.28 to 0.38, and the rows between are midpoints: 0.22 lies halfway from 0.16 to
    /// 0.28, and 0.69 halfway from 0.38 to 1, so the weights there are 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.08f, 0.5f, 0f)]
    [InlineData(0.16f, 1f, 0f)]
    [InlineData(0.22f, 0.5f, 0.5f)]
    [InlineData(0.28f, 0f, 1f)]
    [InlineData(0.38f, 0f, 1f)]
    [InlineData(0.69f, 0f, 0.5f)]
    [InlineData(1f, 0f, 0f)]
    public void The_shove_winds_up_reaches_contact_holds_it_and_lets_go(float t, float prepare, float contact)
    {
        new ShoveAnimationConfig().Weights(t, out float p, out float c);
        Assert.Equal(prepare, p, 3);
        Assert.Equal(contact, c, 3);
    }

    [Fact]
    public void The_contact_comes_after_the_wind_up_whatever_the_fractions_say()
    {
        // Both raw values lie before the wind-up's peak at 0.16. The contact is raised to 0.17,
        // and the hold, which may not end before the contact, is raised to the same value.
        var config = new ShoveAnimationConfig { RawContactFraction = 0.1f, RawHoldFraction = 0.05f };
        Assert.Equal(0.17f, config.ContactFraction, 4);
        Assert.Equal(0.17f, config.HoldFraction, 4);
        // Contact fraction 0.28 of a gesture of 0.64 s gives 0.1792 s.
        Assert.Equal(0.1792f, new ShoveAnimationConfig().ContactSeconds, 4);
        // Mirroring flips the sign of the first, fifth and sixth values and keeps the other three.
        var pose = new ArmPose(0.2f, -0.2f, 0.1f, -4f, 10f, 12f).Mirrored;
        Assert.Equal(new ArmPose(-0.2f, -0.2f, 0.1f, -4f, -10f, -12f), pose);
    }

    [Theory]
    [InlineData(false, 0.64f)]
    [InlineData(true, 0.8f)]
    public void Only_a_shove_that_hits_starts_the_cooldown(bool target, float nextAfter)
    {
        // In steps of 0.02 s: the gesture ends at 0.64 s; a hit at contact (0.1792 s, seen at 0.18 s) holds the
        // next shove until 0.78 s, first allowed on the step after.
        if (target) Target(new Vector3(0f, 0.9f, 1f));
        Steps(1);
        Assert.True(_push.TryStartPush(false));
        Assert.True(_push.IsWindingUp);
        Assert.False(_push.TryStartPush(false));
        // Without a target this runs 30 steps to 0.60 s, where a shove is refused, and the 2 steps
        // below reach 0.64 s, where it is allowed. With a target the same checks fall at 0.76 s
        // and 0.80 s. The refused calls must not delay the next shove.
        Seconds(nextAfter - 0.04f);
        Assert.False(_push.TryStartPush(false));
        Seconds(0.04f);
        Assert.True(_push.TryStartPush(false));
    }

    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, 80f)]
    public void A_shove_pushes_forward_and_a_little_up_with_its_strength(bool strong, float strength)
    {
        var target = Target(new Vector3(0f, 0.9f, 1f));
        Steps(1);
        int pushed = 0;
        _push.Pushed += () => pushed++;
        Assert.True(_push.TryStartPush(strong));
        // Five steps reach 0.10 s, before contact at 0.1792 s, so nothing may have landed. The six
        // below reach 0.22 s, past contact but well before a second shove could start.
        Steps(5);
        Assert.Empty(target.Impulses);
        Steps(6);
        var impulse = Assert.Single(target.Impulses);
        Assert.Equal(strength, impulse.Length(), 2);
        // Only the upward share of the direction is compared: 0.2 / sqrt(1.04), about 0.196.
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 0.2f, 1f)).Y, Vector3.Normalize(impulse).Y, 3);
        Assert.Equal(1, pushed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_sprinting_shove_fells_another_avatar_and_a_normal_one_does_not(bool strong, bool fallen)
    {
        var victim = PlayerTemplate.Build();
        victim.Transform.Position = new Vector3(0f, 0.9f, 1.1f);
        Steps(3);
        // Calls Push directly, so there is no wind-up to wait for. The two steps after it give the
        // victim's ragdoll time to react.
        Assert.True(_push.Push(strong));
        Steps(2);
        Assert.Equal(fallen, victim.GetComponent<RagdollController>()!.IsRagdolled);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_wall_before_the_target_blocks_the_shove_and_a_floor_does_not(bool wall, bool pushed)
    {
        var target = Target(new Vector3(0f, 0.9f, 1.4f));
        if (wall)
        {
            var w = new GameObject("Wall");
            // The wall fills z = 0.65 to 0.75, while the target's near surface is at 1.4 - 0.35 =
            // 1.05, so the wall is met first.
            w.Transform.Position = new Vector3(0f, 1f, 0.7f);
            w.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 0.1f);
        }
        // Looking down a little, the shove's sphere also sweeps the floor.
        _avatar.GetComponent<PlayerCamera>()!.SetLook(0f, 20f);
        Steps(2);
        // The impulses are read with no step in between: Push delivers its hit, and reports it,
        // before it returns.
        Assert.Equal(pushed, _push.Push(false));
        Assert.Equal(pushed ? 1 : 0, target.Impulses.Count);
    }

    [Fact]
    public void A_shove_from_inside_the_target_pushes_it_at_its_closest_point()
    {
        var go = new GameObject("Crate");
        // The box reaches 0.25 m to either side of its centre, so with the centre 0.1 m ahead the
        // shove's origin lies inside it.
        go.Transform.Position = _push.Origin!.Position + new Vector3(0f, 0f, 0.1f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 5f;
        Steps(1);
        Assert.True(_push.Push(false));
        Steps(2);
        Assert.True(body.Velocity.Z > 1f, "pushed: " + body.Velocity);
    }

    [Fact]
    public void While_holding_a_prop_the_key_does_nothing()
    {
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0.3f, 1.4f, 1.4f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>().Mass = 2f;
        var prop = go.AddComponent<GrabbableProp>();
        Steps(1);
        // The grab point is read after the step, since the crate may have moved from where it was
        // placed.
        Assert.True(_avatar.GetComponent<PropGrabber>()!.Grab(prop, go.Transform.Position));
        Assert.False(_push.TryStartPush(false));
        Assert.False(_push.Push(false));
    }

    [Fact]
    public void An_activity_that_cannot_start_a_shove_gets_the_key_and_no_shove_happens()
    {
        var target = Target(new Vector3(0f, 0.9f, 1f));
        var activity = new Override();
        ServiceLocator.Register<IPlayerPushOverride>(activity);
        Steps(1);
        // Neither flag is set, so the activity takes the press: the shove is refused and the
        // activity has been asked once.
        Assert.False(_push.TryStartPush(false));
        Assert.Equal(1, activity.Handled);

        // Allowed at the start but no longer at contact: dropped without effect.
        activity.CanStart = true;
        Assert.True(_push.TryStartPush(false));
        activity.CanStart = false;
        // Twelve steps are 0.24 s, past the contact at 0.1792 s, so an impulse would have landed
        // by now if the shove had not been dropped.
        Steps(12);
        Assert.Empty(target.Impulses);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_press_the_activity_does_not_take_is_an_ordinary_shove(bool declines, bool shoved)
    {
        var target = Target(new Vector3(0f, 0.9f, 1f));
        var activity = new Override { Declines = declines };
        ServiceLocator.Register<IPlayerPushOverride>(activity);
        Steps(1);
        Assert.Equal(shoved, _push.TryStartPush(false));
        Steps(12);
        // Only a lower bound, so how often the activity is asked during one shove stays open.
        Assert.True(activity.Handled >= 1);
        Assert.Equal(shoved ? 1 : 0, target.Impulses.Count);
    }

    [Fact]
    public void A_player_straight_ahead_is_reported_and_the_server_gets_the_shoves_tuning()
    {
        Assert.False(_push.HasCharacterAhead);
        var other = PlayerTemplate.Build();
        other.Transform.Position = new Vector3(0f, 0.9f, 1.2f);
        Steps(2);
        Assert.True(_push.HasCharacterAhead);
        Assert.Equal(PushValidation.Limits.Default, _avatar.GetComponent<PlayerNetworkSync>()!.PushLimits);
        Assert.Same(_avatar.GetComponent<PlayerNetworkSync>(), _push.Router);
        // Being on this list is what turns the shove off when the avatar sits down.
        Assert.Contains(_push, _avatar.GetComponent<PlayerSeat>()!.DisableWhileSeated);
    }
}
