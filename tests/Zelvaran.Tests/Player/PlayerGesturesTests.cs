/*
 * Tests the gestures at two levels. The first tests call the GestureMath functions with plain
 * numbers to fix fade weights, durations and directions; the later ones play gestures on a rig and
 * measure where the bones end up after stepped frames. Avatar builds that rig, and the component
 * finds the head and arm bones on it, by animator mapping or by name. Because a gesture is blended
 * over the running animation by its weight, measurements are taken at chosen moments of the fade.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The gestures laid over the avatar's animation: their weights, the arm's aim and the throw's swing.</summary>
public sealed class PlayerGesturesTests : GameTest
{
    /// <summary>
    /// The weight is the smaller of the two fades. At 2.05 s of 2.2 s, 0.15 s remain and 0.15 / 0.3
    /// = 0.5. In the short gesture, at 0.1 s, the fade-in gives 0.56 and the fade-out 0.33, so 0.33
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.2f, 0f)]
    [InlineData(0.09f, 2.2f, 0.5f)]
    [InlineData(0.18f, 2.2f, 1f)]
    [InlineData(1.5f, 2.2f, 1f)]
    [InlineData(2.05f, 2.2f, 0.5f)]
    [InlineData(2.2f, 2.2f, 0f)]
    [InlineData(0.1f, 0.2f, 0.3333f)] // a gesture too short to reach full weight
    public void The_weight_fades_in_over_0_18_s_and_out_over_the_last_0_3_s(float t, float duration, float weight) =>
        Assert.Equal(weight, GestureMath.Weight(t, duration), 3);

    /// <summary>
    /// A kind that does not exist lasts 0 s.
    /// </summary>
    [Theory]
    [InlineData(GestureKinds.ShakeHead, 1.6f)]
    [InlineData(GestureKinds.Point, 2.2f)]
    [InlineData(GestureKinds.Throw, 1.0f)]
    [InlineData(3, 0f)]
    public void Each_gesture_kind_lasts_its_own_time(int kind, float seconds) =>
        Assert.Equal(seconds, GestureMath.Duration(kind));

    [Theory]
    [InlineData(0f, 0.2f, -0.3f)] // the arm starts low and forward
    [InlineData(0.45f, -0.6f, 1f)] // wound up, up and back at the release
    [InlineData(0.6f, 1f, 0f)] // snapped at the target 0.15 s later
    [InlineData(0.9f, 1f, 0f)]
    public void The_throw_swings_up_and_back_then_snaps_at_the_target(float t, float forward, float up)
    {
        var pointing = Vector3.UnitZ;
        var d = GestureMath.ThrowDirection(t, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, pointing);
        Assert.Equal(1f, d.Length(), 3);
        // The sideways part of 0.2 is expected just in the release row, where the wound-up arm
        // leans to the right. A dot product above 0.99 allows about 8° of deviation.
        var expected = Vector3.Normalize(new Vector3(t >= 0.45f && t < 0.5f ? 0.2f : 0f, up, forward));
        Assert.True(Vector3.Dot(d, expected) > 0.99f, $"t={t}: {d} vs {expected}");
    }

    [Fact]
    public void The_throw_keeps_rising_until_the_release()
    {
        float last = -1f;
        for (float t = 0f; t <= 0.45f; t += 0.05f)
        {
            // The height may stay level but must not drop; the 1e-4 margin absorbs float rounding.
            var d = GestureMath.ThrowDirection(t, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
            Assert.True(d.Y >= last - 1e-4f, $"t={t}");
            last = d.Y;
        }
    }

    /// <summary>
    /// Down and forward are 90° apart, so half the weight has to turn the line by 45°. At weight 0
    /// the rotation must come back exactly unchanged.
    /// </summary>
    [Fact]
    public void Aiming_turns_the_line_to_the_child_onto_the_direction_by_the_weight()
    {
        var down = -Vector3.UnitY;
        var full = GestureMath.Aim(Quaternion.Identity, down, Vector3.UnitZ, 1f);
        Assert.True(Vector3.Dot(Vector3.Transform(down, full), Vector3.UnitZ) > 0.9999f);
        var half = GestureMath.Aim(Quaternion.Identity, down, Vector3.UnitZ, 0.5f);
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(Vector3.Transform(down, half), down)) * 180f / MathF.PI, 1);
        Assert.Equal(Quaternion.Identity, GestureMath.Aim(Quaternion.Identity, down, Vector3.UnitZ, 0f));
    }

    /// <summary>
    /// The target is 5 mm from the shoulder, too near to give a usable direction, so the forward
    /// passed in is returned.
    /// </summary>
    [Fact]
    public void A_target_on_the_shoulder_points_along_the_forward() =>
        Assert.Equal(Vector3.UnitX, GestureMath.PointDirection(Vector3.One, Vector3.One + new Vector3(0.005f, 0f, 0f), Vector3.UnitX));

    private static (GameObject Avatar, PlayerGestures Gestures) Avatar()
    {
        var go = new GameObject("Avatar");
        // The batch delays waking until model and gestures are both added, so the bones are there
        // when the component looks for them.
        using (AwakeBatch.Begin())
        {
            PlayerTemplate.AddModel(go, bodyParts: false);
            go.AddComponent<PlayerGestures>();
        }
        return (go, go.GetComponent<PlayerGestures>()!);
    }

    private static void Frames(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    [Fact]
    public void The_gestures_find_the_rigs_head_and_right_arm_and_the_hand_gives_the_launch_point()
    {
        var (go, g) = Avatar();
        var animator = go.GetComponentInChildren<Animator>()!;
        Assert.Same(animator.GetBoneTransform(HumanBone.Head), g.Head);
        Assert.Same(animator.GetBoneTransform(HumanBone.RightUpperArm), g.UpperArm);
        Assert.Same(animator.GetBoneTransform(HumanBone.RightLowerArm), g.LowerArm);
        Assert.Same(animator.GetBoneTransform(HumanBone.RightHand), g.Hand);
        Assert.Equal(g.Hand!.Position, g.HandPosition);
        IGestureTarget target = g;
        Assert.False(target.IsGesturing);
    }

    [Fact]
    public void Without_an_animator_named_bones_are_found_and_without_a_hand_the_launch_point_is_above_the_root()
    {
        var go = new GameObject("Bare");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        model.AddComponent<Animator>();
        // The name is in capitals and must still be found. There is no hand bone, so the launch
        // point becomes the root's position raised by 0.3 m, from y = 2 to 2.3.
        var head = new GameObject("HEAD");
        head.Transform.SetParent(model.Transform, false);
        var g = go.AddComponent<PlayerGestures>();
        Assert.Same(head.Transform, g.Head);
        Assert.Null(g.Hand);
        Assert.Equal(new Vector3(1f, 2.3f, 3f), g.HandPosition);
    }

    [Fact]
    public void A_point_raises_the_right_arm_towards_the_target_holds_it_and_lowers_it_at_the_end()
    {
        var (go, g) = Avatar();
        // A few frames let the animation pose the rig, so that the rest value is measured on a
        // moving avatar and not on the untouched model.
        Frames(3);
        var target = g.UpperArm!.Position + new Vector3(0f, 0f, 5f);
        // Gives the cosine of the angle between the shoulder-to-hand line and the line to the
        // target: 1 means pointing straight at it, 0 at right angles.
        float Along() => Vector3.Dot(Vector3.Normalize(g.Hand!.Position - g.UpperArm!.Position),
            Vector3.Normalize(target - g.UpperArm.Position));
        float rest = Along();
        g.PlayGesture(GestureKinds.Point, target);
        Assert.True(g.IsGesturing);
        Frames(10); // 0.2 s: past the fade-in
        Assert.True(Along() > 0.98f, "raised: " + Along());
        Frames(70); // 1.6 s: held
        Assert.True(Along() > 0.98f, "held: " + Along());
        // At 2.1 s of 2.2 s the weight is 0.1 / 0.3 ≈ 0.33, so the arm must lie between its rest
        // and the target. Ten more frames reach 2.3 s, past the end.
        Frames(25); // 2.1 s: lowering
        Assert.True(Along() < 0.9f && Along() > rest, "lowering: " + Along());
        Frames(10);
        Assert.False(g.IsGesturing);
        Assert.Equal(-1, g.CurrentKind);
        Assert.True(Along() < 0.3f, $"rest {rest}, after {Along()}");
    }

    [Fact]
    public void A_head_shake_turns_the_head_about_the_up_axis()
    {
        var (_, g) = Avatar();
        Frames(3);
        var rest = g.Head!.Forward;
        g.PlayGesture(GestureKinds.ShakeHead, Vector3.Zero);
        // The fade-in is not complete yet, 0.14 / 0.18 ≈ 0.78, so the limit of 15° is checked at
        // partial weight. The forward's Y must hardly change, which separates a shake from a nod.
        Frames(7); // 0.14 s: sin(11 t) near its peak
        float yaw = MathF.Atan2(g.Head.Forward.X, g.Head.Forward.Z) - MathF.Atan2(rest.X, rest.Z);
        Assert.True(MathF.Abs(yaw * 180f / MathF.PI) > 15f, "turned " + yaw * 180f / MathF.PI);
        Assert.True(MathF.Abs(rest.Y - g.Head.Forward.Y) < 0.02f, $"{rest} {g.Head.Forward}");
    }

    /// <summary>
    /// Unknown kinds are ignored both at rest and during a gesture: the running throw must be
    /// neither replaced nor stopped.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_unknown_kind_changes_nothing(int kind)
    {
        var (_, g) = Avatar();
        g.PlayGesture(kind, Vector3.One);
        Assert.False(g.IsGesturing);
        g.PlayGesture(GestureKinds.Throw, Vector3.One);
        g.PlayGesture(kind, Vector3.One);
        Assert.Equal(GestureKinds.Throw, g.CurrentKind);
    }
}
