/*
 * Tests when footsteps sound, which clip they take and how loud they are, with a scripted motion
 * in place of real movement. Walker creates the component with its config and motion; a test then
 * sets a speed, runs frames and reads the step count, last clip and last volume. Steps come from
 * distance covered, so the frame counts follow from speed times 0.02 s. Settings and sound
 * libraries are registered before the walker is made, because the component chooses between
 * library clips and its own synthesized thuds when it wakes.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class PlayerFootstepsTests : GameTest
{
    /// <summary>
    /// The distances worked out in the tests depend on this value: at 7 m/s a frame covers 0.14 m,
    /// so ten frames make one 1.4 m stride.
    /// </summary>
    private const float Dt = 0.02f;

    private static void Frames(int n) => EngineLoop.Run(n, Dt);

    private static (PlayerFootsteps Steps, ScriptedMotion Motion) Walker(FootstepConfig? config = null)
    {
        var motion = new ScriptedMotion();
        PlayerFootsteps steps;
        // The batch holds back Awake until the config and motion are set. Without it the component
        // would wake with neither, report an error and switch itself off, as the last test shows.
        using (AwakeBatch.Begin())
        {
            steps = new GameObject("Player").AddComponent<PlayerFootsteps>();
            steps.Config = config ?? new FootstepConfig();
            steps.MotionForTests = motion;
        }
        return (steps, motion);
    }

    /// <summary>
    /// At 0.6 m/s a frame adds 0.012 m, which places the stride between 1.392 m and 1.404 m. After
    /// 217 frames the total is 2.604 m, still short of a second stride. The shuffling walker covers
    /// 12 m in its 30 s, so its silence comes from the minimum speed and not from too short a way.
    /// </summary>
    [Fact]
    public void Walking_a_stride_at_a_slow_walk_gives_one_step_and_standing_below_the_minimum_none()
    {
        var (steps, motion) = Walker();
        motion.HorizontalSpeed = 0.6f;
        Frames(116); // 1.392 m
        Assert.Equal(0, steps.StepCount);
        Frames(1); // 1.404 m
        Assert.Equal(1, steps.StepCount);
        Frames(100); // 1.2 m more: the remainder carries over, no second step yet
        Assert.Equal(1, steps.StepCount);

        var (still, shuffling) = Walker();
        shuffling.HorizontalSpeed = 0.4f;
        Frames(1500); // 30 s
        Assert.Equal(0, still.StepCount);
    }

    /// <summary>
    /// Each row turns off one condition. At 4.5 m/s for 2 s the way is 9 m, several strides, so
    /// zero steps cannot be put down to distance.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void No_steps_in_the_air_with_the_movement_off_or_the_config_disabled(bool grounded, bool active, bool enabled)
    {
        var (steps, motion) = Walker(new FootstepConfig { Enabled = enabled });
        motion.IsGrounded = grounded;
        motion.IsActive = active;
        motion.HorizontalSpeed = 4.5f;
        Frames(100);
        Assert.Equal(0, steps.StepCount);
    }

    [Fact]
    public void Without_a_library_four_thuds_alternate_never_twice_in_a_row()
    {
        var (steps, motion) = Walker();
        var clips = steps.SynthesizedClipsForTests;
        Assert.Equal(new[] { "FootstepThud_1", "FootstepThud_2", "FootstepThud_3", "FootstepThud_4" },
            clips.Select(c => c.Name));
        motion.HorizontalSpeed = 7f; // one step every 10 frames
        var played = new List<int>();
        // Sixty steps need about 600 frames; the limit of 700 ends the loop if steps fail to come.
        // Frames run one at a time so that the clip is read after each step and none is missed.
        for (int i = 0; i < 700 && played.Count < 60; i++)
        {
            int before = steps.StepCount;
            Frames(1);
            if (steps.StepCount != before) played.Add(steps.LastClipForTests);
        }
        Assert.Equal(60, played.Count);
        Assert.All(played, i => Assert.InRange(i, 0, 3));
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        // More than two different clips are required, since a plain back-and-forth between two
        // would also pass the check for repeats.
        Assert.True(played.Distinct().Count() > 2, "the thuds vary");
        Assert.Equal(0.12f, steps.LastVolumeForTests, 5);
    }

    /// <summary>
    /// Crouching multiplies the base volume of 0.12 by 0.4, giving 0.048, and an effects volume of
    /// 0.5 halves that to 0.024.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.12f)]
    [InlineData(true, 1f, 0.048f)]
    [InlineData(true, 0.5f, 0.024f)]
    public void Step_volume_follows_crouching_and_the_effects_volume(bool crouching, float effects, float expected)
    {
        var settings = new SettingsService(null);
        settings.Apply(new GameSettings { EffectsVolume = effects });
        ServiceLocator.Register(settings);
        var (steps, motion) = Walker();
        motion.HorizontalSpeed = 2.2f;
        motion.IsCrouching = crouching;
        Frames(40);
        Assert.True(steps.StepCount > 0);
        Assert.Equal(expected, steps.LastVolumeForTests, 5);
    }

    [Fact]
    public void With_a_library_steps_take_its_clips_louder_and_without_one_for_the_surface_still_count()
    {
        var library = SfxLibrary.CreateBuiltIn();
        Resources.Register(Sfx.LibraryResource, library);
        var (steps, motion) = Walker();
        Assert.Empty(steps.SynthesizedClipsForTests);
        motion.HorizontalSpeed = 7f;
        int last = -1;
        for (int i = 0; i < 30; i++)
        {
            Frames(10);
            Assert.Equal(i + 1, steps.StepCount);
            // No ground under the avatar: concrete, whose list has three clips.
            Assert.InRange(steps.LastClipForTests, 0, library.Steps(SurfaceKind.Concrete).Count - 1);
            Assert.NotEqual(last, steps.LastClipForTests);
            last = steps.LastClipForTests;
        }
        Assert.Equal(0.36f, steps.LastVolumeForTests, 5);

        // The engine is restarted and the Sfx statics are reset so that the second walker finds
        // the empty library and not the one used above. Its 50 frames cover 7 m, five steps, which
        // are counted although no clip is found, leaving volume 0 and clip -1.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        Sfx.ResetStatics();
        var empty = new SfxLibrary();
        Resources.Register(Sfx.LibraryResource, empty);
        var (silent, walking) = Walker();
        walking.HorizontalSpeed = 7f;
        Frames(50);
        Assert.Equal(5, silent.StepCount);
        Assert.Equal(0f, silent.LastVolumeForTests);
        Assert.Equal(-1, silent.LastClipForTests);
    }

    /// <summary>
    /// The surface is told from the ground object's name, which need not be the name of the kind: a
    /// parquet floor counts as wood and pavement as concrete.
    /// </summary>
    [Theory]
    [InlineData("Grass", SurfaceKind.Grass)]
    [InlineData("Parquet floor", SurfaceKind.Wood)]
    [InlineData("Pavement", SurfaceKind.Concrete)]
    public void Steps_take_the_clips_of_the_ground_under_the_floating_body(string ground,
        SurfaceKind kind)
    {
        var library = SfxLibrary.CreateBuiltIn();
        Resources.Register(Sfx.LibraryResource, library);
        var floor = new GameObject(ground);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var (steps, motion) = Walker();
        // The avatar's floating capsule, one step height above the ground, as the movement shapes it.
        steps.Transform.Position = new Vector3(0f, 0.9f, 0f);
        var capsule = steps.GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.45f;
        // The capsule's lower end is at 0.9 + 0.175 - 0.725 = 0.35 m, so it does not touch the
        // floor. The search for ground has to reach across that gap or the steps would fall back
        // to concrete.
        capsule.Center = new Vector3(0f, 0.175f, 0f);
        motion.HorizontalSpeed = 7f;
        for (int i = 0; i < 6; i++)
        {
            Frames(10);
            Assert.Contains(steps.LastPlayedForTests!, library.Steps(kind));
        }
    }

    [Fact]
    public void The_source_is_positional_and_quiet_until_a_step_and_the_thuds_go_with_the_component()
    {
        var (steps, _) = Walker();
        var source = steps.GetComponent<AudioSource>()!;
        Assert.Same(source, steps.Source);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.False(source.PlayOnAwake);
        // The clips are copied to a list first, so they can still be checked once the component
        // that made them is gone.
        var clips = steps.SynthesizedClipsForTests.ToList();

        steps.GameObject.Destroy();
        Frames(1);
        Assert.All(clips, c => Assert.False(EngineObject.IsAlive(c)));
    }

    /// <summary>
    /// No batch is used here, so Awake runs inside AddComponent with nothing set, and the component
    /// is already off when the call returns.
    /// </summary>
    [Fact]
    public void Footsteps_without_config_or_movement_report_it_and_switch_off()
    {
        var steps = new GameObject("Player").AddComponent<PlayerFootsteps>();
        Assert.False(steps.Enabled);
        Assert.True(WasLogged("PlayerFootsteps: не заданы ссылки.", LogKind.Error));
    }
}
