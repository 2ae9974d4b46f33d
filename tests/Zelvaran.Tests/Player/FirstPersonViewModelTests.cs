/*
 * Tests the first-person arms on two levels. The pure formulas of FirstPersonViewMath are checked
 * against tables. The model itself is built by Arms under a camera and then either run frame by
 * frame with Frames, for anything that eases or takes time, or posed at one moment with
 * EvaluateForTests. SetWanted(true) comes first where the arms must rise, and the frames after it
 * let them settle before anything is measured.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class FirstPersonViewModelTests : GameTest
{
    /// <summary>
    /// One frame is 10 ms, so frame counts in these tests read as hundredths of a second.
    /// </summary>
    private const float Dt = 1f / 100f;

    /// <summary>
    /// The curve is x² × (3 − 2x) on a clamped x: 0.25 gives 0.0625 × 2.5 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(0.25f, 0.15625f)]
    public void Smooth_is_a_clamped_smoothstep(float x, float y) => Assert.Equal(y, FirstPersonViewMath.Smooth(x), 5);

    /// <summary>
    /// The wind-up peaks at 0.28 and the strike at 0.5. Between them one fades into the other, so
    /// 0.39, the midpoint, gives half of each; 0.75 is half-way through the easing off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.14f, 0.5f, 0f)]
    [InlineData(0.28f, 1f, 0f)]
    [InlineData(0.39f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.75f, 0f, 0.5f)]
    [InlineData(1f, 0f, 0f)]
    public void An_attack_winds_up_strikes_and_eases_off(float t, float wind, float strike)
    {
        var (w, s) = FirstPersonViewMath.StrikeWeights(t, 0.28f, 0.5f);
        Assert.Equal(wind, w, 3);
        Assert.Equal(strike, s, 3);
    }

    /// <summary>
    /// The pull is 0.75 minus the distance, held to 0..0.4: a wall at 0.5 gives 0.25, and the limit
    /// is reached at 0.35. A huge distance simply clamps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.4f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.8f, 0f)]
    [InlineData(float.MaxValue, 0f)]
    public void Walls_pull_the_arms_back_up_to_a_limit(float distance, float pull) =>
        Assert.Equal(pull, FirstPersonViewMath.PullBack(distance, 0.75f, 0.4f), 4);

    [Fact]
    public void The_bob_follows_the_phase_and_vanishes_standing_still()
    {
        Assert.Equal(Vector2.Zero, FirstPersonViewMath.Bob(1.3f, 0f, 0.012f));
        // At phase π the sideways part crosses zero while the vertical part stands at minus the
        // full amplitude; at phase 0 the sideways part is 0.6 of it.
        var full = FirstPersonViewMath.Bob(MathF.PI, 4f, 0.012f);
        Assert.Equal(0f, full.X, 4);
        Assert.Equal(-0.012f, full.Y, 4);
        Assert.Equal(0.012f * 0.6f, FirstPersonViewMath.Bob(0f, 1f, 0.012f).X, 5);
    }

    /// <summary>
    /// Places the camera at the origin's x and z, 1.6 m up and looking along +Z, which the wall
    /// test relies on. The default config here includes a shove, since without one PlayShove does
    /// nothing.
    /// </summary>
    private static (FirstPersonViewModel Model, Camera Camera) Arms(FirstPersonViewConfig? config = null)
    {
        var cameraObject = new GameObject("ViewCamera");
        cameraObject.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        var model = FirstPersonTemplate.Build(config ?? new FirstPersonViewConfig { Shove = new ShoveAnimationConfig() });
        model.Transform.SetParent(cameraObject.Transform, false);
        model.Bind(camera, null);
        return (model, camera);
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(Dt);
    }

    [Fact]
    public void A_left_punch_mirrors_the_right_punch_exactly()
    {
        var (model, _) = Arms();
        model.EvaluateForTests(false, FirstPersonViewModel.Action.Punch, true, 0.4f);
        // Read out before the left punch is evaluated, because that call poses the same model
        // again.
        var right = (model.RightArm!.LocalPosition, MathEx.ToEuler(model.RightArm.LocalRotation));
        model.EvaluateForTests(false, FirstPersonViewModel.Action.Punch, false, 0.4f);
        var left = (model.LeftArm!.LocalPosition, MathEx.ToEuler(model.LeftArm.LocalRotation));
        // Mirroring left to right negates x, yaw and roll and keeps y and z. The angles are
        // wrapped since Euler angles come back in 0..360, where −20 appears as 340.
        Assert.Equal(-right.Item1.X, left.Item1.X, 3);
        Assert.Equal(right.Item1.Y, left.Item1.Y, 3);
        Assert.Equal(right.Item1.Z, left.Item1.Z, 3);
        Assert.Equal(MathEx.Wrap360(-right.Item2.Y), left.Item2.Y, 1);
        Assert.Equal(MathEx.Wrap360(-right.Item2.Z), left.Item2.Z, 1);
    }

    [Fact]
    public void Drawing_the_knife_dips_the_arms_and_shows_the_knife_at_the_lowest_point_not_before()
    {
        var (model, _) = Arms();
        model.SetWanted(true);
        Frames(40);
        float rest = model.RightArm!.LocalPosition.Y;
        model.SetKnife(true);
        float lowest = rest;
        bool shownEarly = false;
        // For the first 0.14 s the knife must stay hidden; three frames later, at 0.17 s, it must
        // be out. The swap thus happens while the arms are low.
        for (int i = 0; i < 14; i++)
        {
            Frames(1);
            shownEarly |= model.KnifeShown;
            lowest = MathF.Min(lowest, model.RightArm.LocalPosition.Y);
        }
        Assert.False(shownEarly);
        Frames(3);
        Assert.True(model.KnifeShown);
        Frames(20);
        lowest = MathF.Min(lowest, model.RightArm.LocalPosition.Y);
        Assert.InRange(rest - lowest, 0.22f, 0.27f);
    }

    [Fact]
    public void During_a_shove_the_palms_open_and_the_knife_hides_and_it_returns_afterwards()
    {
        var (model, _) = Arms();
        model.SetWanted(true);
        model.SetKnife(true);
        Frames(50);
        Assert.True(model.KnifeShown);
        model.PlayShove();
        // 0.2 s in, the shove is running; 0.6 s later it is over. The knife comes back without
        // another SetKnife, so the shove only hides it and does not put it away.
        Frames(20);
        Assert.True(model.IsShoving);
        Assert.False(model.KnifeShown);
        var palm = model.RightArm!.Find("Palm")!.GameObject;
        Assert.True(palm.ActiveSelf);
        Assert.False(model.RightArm.Find("Fist")!.GameObject.ActiveSelf);
        Assert.True(palm.GetComponent<MeshRenderer>()!.GetBlendShapeWeight(0) > 50f);
        Frames(60);
        Assert.False(model.IsShoving);
        Assert.True(model.KnifeShown);
        Assert.False(palm.ActiveSelf);
    }

    [Fact]
    public void Without_a_shove_configuration_no_shove_plays()
    {
        var (model, _) = Arms(new FirstPersonViewConfig());
        model.PlayShove();
        Assert.False(model.IsShoving);
    }

    [Theory]
    [InlineData(0.35f, 0.4f)]
    [InlineData(0.8f, 0f)]
    public void A_close_wall_pulls_the_arms_back_and_tilts_them(float wallDistance, float pull)
    {
        var wall = new GameObject("Wall");
        // The box is 0.1 m thick and its centre lies 0.05 m further out, so its near face is
        // exactly wallDistance from the camera.
        wall.Transform.Position = new Vector3(0f, 1.6f, wallDistance + 0.05f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.1f);
        var (model, _) = Arms();
        model.SetWanted(true);
        Frames(16);
        // The pull eases towards its target, hence two decimals after 16 frames and three after
        // ten more.
        Assert.Equal(pull, model.PullBackDistance, 2);
        Frames(10);
        Assert.Equal(pull, model.PullBackDistance, 3);
        model.EvaluateForTests(false, FirstPersonViewModel.Action.None, true, 0f);
        var guard = new FirstPersonViewConfig().Guard;
        // The tilt is 60° per metre of pull, added to the guard's pitch: 0.4 m tilts the arms by
        // 24°.
        var expected = MathEx.FromEuler(guard.Euler + new Vector3(60f * pull, 0f, 0f));
        Assert.True(MathEx.Angle(expected, model.RightArm!.LocalRotation) < 0.5f);
    }

    [Fact]
    public void Unwanted_arms_sink_and_stop_rendering_and_standing_still_they_only_breathe()
    {
        var (model, _) = Arms();
        model.SetWanted(true);
        Frames(40);
        Assert.True(model.Visible);
        var y = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            y.Add(model.RightArm!.LocalPosition.Y);
        }
        // Over 2 s the resting arm moves about 6 to 8 mm from lowest to highest, which is the
        // breathing alone.
        Assert.InRange(y.Max() - y.Min(), 0.006f, 0.0081f);
        // The model counts as visible, yet its renderers are off between frames: they are shown
        // only while the bound camera draws.
        Assert.All(model.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.IsVisible));
        model.SetWanted(false);
        Frames(23);
        Assert.False(model.Visible);
    }
}
