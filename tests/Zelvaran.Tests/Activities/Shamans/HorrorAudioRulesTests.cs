/*
 * Checks the horror mix's sound at two levels. The first tests call HorrorAudioRules with fixed
 * numbers; the later ones drive a HorrorMixState one frame at a time and look at the cues it
 * returns. Run wraps that state: it holds the inputs a test may change between frames, advances
 * its own clock and logs the sounding cues to Heard, from which the tests read times and volumes.
 * The state has to be bound to a threat and a spirit position before it is stepped, because it
 * judges stings and movement against what it saw last.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror mix's rules and its memory from frame to frame: heartbeat pace and loudness by threat and
/// distance, the stings, the drone's fade, and steps and drags only from a moving spirit.</summary>
public sealed class HorrorAudioRulesTests
{
    /// <summary>
    /// The expected values lie on straight lines. The lair's pace runs from 0.6 s at 3 m towards
    /// 1.15 s at 9 m, so 6 m gives 0.6 + 0.55 × 3/6 = 0.875. The spirit's runs from 0.38 s at 3 m
    /// towards 0.95 s at 14 m, so 8 m gives 0.38 + 0.57 × 5/11 = 0.639, which wins over the lair's
    /// 0.875 in the first warning row. An interval of 0 means no heartbeat, not a very fast one.
    /// </summary>
    [Theory]
    // Watching: the lair alone sets the pace, full speed within 3 m, none from 9 m.
    [InlineData(HorrorThreat.Watching, 2f, 50f, 0.6f)]
    [InlineData(HorrorThreat.Watching, 6f, 1f, 0.875f)]
    [InlineData(HorrorThreat.Watching, 8.99f, 50f, 1.149f)]
    [InlineData(HorrorThreat.Watching, 9f, 1f, 0f)]
    [InlineData(HorrorThreat.Recovering, 3f, 1f, 0.6f)]
    // Hunting: the spirit alone, 0.38 s at 3 m, none from 14 m even beside the lair.
    [InlineData(HorrorThreat.Hunting, 1f, 3f, 0.38f)]
    [InlineData(HorrorThreat.Hunting, 50f, 8.5f, 0.665f)]
    [InlineData(HorrorThreat.Hunting, 1f, 14f, 0f)]
    [InlineData(HorrorThreat.Hunting, 50f, 20f, 0f)]
    // Warning: the quicker of both.
    [InlineData(HorrorThreat.Warning, 6f, 8f, 0.6390909f)]
    [InlineData(HorrorThreat.Warning, 2f, 13f, 0.6f)]
    [InlineData(HorrorThreat.Warning, 20f, 3f, 0.38f)]
    [InlineData(HorrorThreat.Warning, 4f, 30f, 0.6916667f)]
    [InlineData(HorrorThreat.Warning, 30f, 30f, 0f)]
    // A byte beyond the four states counts as watching.
    [InlineData((HorrorThreat)9, 2f, 3f, 0.6f)]
    public void The_heartbeat_quickens_near_the_lair_unless_hunted_and_near_a_warning_or_hunting_spirit(
        HorrorThreat threat, float lair, float spirit, float interval)
    {
        Assert.Equal(interval, HorrorAudioRules.HeartbeatInterval(threat, lair, spirit), 3);
    }

    /// <summary>
    /// 8.5 m is halfway between 3 and 14, hence (1 + 0.35) / 2 = 0.675; outside that span the
    /// volume stays at its end value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(8.5f, 0.675f)]
    [InlineData(14f, 0.35f)]
    [InlineData(40f, 0.35f)]
    public void The_heartbeat_is_full_within_three_metres_and_a_third_from_fourteen(float distance, float volume)
    {
        Assert.Equal(volume, HorrorAudioRules.HeartbeatVolume(distance), 4);
    }

    /// <summary>
    /// The last row uses a value beyond the four states: it must give no sting rather than throw.
    /// </summary>
    [Theory]
    [InlineData(HorrorThreat.Watching, HorrorThreat.Warning, ShamanSounds.Warning)]
    [InlineData(HorrorThreat.Warning, HorrorThreat.Hunting, ShamanSounds.Hunt)]
    [InlineData(HorrorThreat.Hunting, HorrorThreat.Recovering, ShamanSounds.Relief)]
    [InlineData(HorrorThreat.Recovering, HorrorThreat.Watching, HorrorAudioRules.NoSting)]
    [InlineData(HorrorThreat.Hunting, HorrorThreat.Hunting, HorrorAudioRules.NoSting)]
    [InlineData(HorrorThreat.Watching, (HorrorThreat)4, HorrorAudioRules.NoSting)]
    public void A_change_of_threat_stings_by_its_new_state_and_a_return_to_watching_is_silent(HorrorThreat from, HorrorThreat to, byte sting)
    {
        Assert.Equal(sting, HorrorAudioRules.StingFor((byte)from, (byte)to));
    }

    [Fact]
    public void Levels_delays_and_the_reach_of_drags()
    {
        // 7 is no known state and gets watching's 0.22, as with the heartbeat.
        Assert.Equal(new[] { 0.22f, 0.55f, 0.95f, 0.35f, 0.22f },
            new[] { 0, 1, 2, 3, 7 }.Select(t => HorrorAudioRules.AmbientLevel((HorrorThreat)t)));
        // The delay is 3.5 + 4 × the random number, so it stays within 3.5 to 7.5 s.
        Assert.Equal(3.5f, HorrorAudioRules.RoamCueDelay(0f));
        Assert.Equal(5.5f, HorrorAudioRules.RoamCueDelay(0.5f));
        Assert.Equal(7.5f, HorrorAudioRules.RoamCueDelay(1f));
        Assert.True(HorrorAudioRules.RoamAudible(23.9f));
        Assert.False(HorrorAudioRules.RoamAudible(24f));
    }

    // ------------------------------------------------------------------ the mix's memory

    private const float Frame = 1f / 60f;

    private sealed class Run
    {
        /// <summary>
        /// The fixed random number makes the delay between drags 3.5 + 4 × 0.5 = 5.5 s, which lets
        /// the tests check exact gaps.
        /// </summary>
        public readonly HorrorMixState Mix = new(() => 0.5f);
        public float Now;
        public HorrorThreat Threat;
        public Vector3 Spirit = new(0f, 0f, 30f);
        public Vector3 Lair = new(0f, 0f, 60f);
        public float Effects = 1f;
        public float Ambient = 1f;
        public readonly List<(float At, string Kind, float Volume)> Heard = new();

        /// <summary>
        /// An object initializer runs after this constructor, so this Bind sees the default spirit
        /// 30 m away. A test that sets Spirit in an initializer must bind again, or the first step
        /// takes the difference for movement.
        /// </summary>
        public Run(HorrorThreat threat)
        {
            Threat = threat;
            Mix.Bind(threat, Spirit);
        }

        /// <summary>
        /// The listener stands at the origin, so a position's length is its distance. The clock
        /// moves first, so a logged time is the end of its frame, and dt serves as both the game
        /// step and the real step.
        /// </summary>
        public HorrorMixCues Step(float dt = Frame)
        {
            Now += dt;
            var cues = Mix.Step(new HorrorMixInput(Threat, Vector3.Zero, Spirit, Lair, Now, dt, dt, Effects, Ambient));
            if (cues.HasSting) Heard.Add((Now, "sting" + cues.Sting, cues.StingVolume));
            if (cues.HeartbeatVolume > 0f) Heard.Add((Now, "heart", cues.HeartbeatVolume));
            if (cues.StepVolume > 0f) Heard.Add((Now, "step", cues.StepVolume));
            if (cues.DragVolume > 0f) Heard.Add((Now, "drag", cues.DragVolume));
            return cues;
        }

        /// <summary>
        /// The callback runs before the step, so a move made in it is seen in the same frame.
        /// </summary>
        public void For(float seconds, Action? eachFrame = null)
        {
            for (float t = 0f; t < seconds; t += Frame)
            {
                eachFrame?.Invoke();
                Step();
            }
        }

        public List<float> Times(string kind) => Heard.Where(h => h.Kind == kind).Select(h => h.At).ToList();
    }

    /// <summary>
    /// Fewer than two times give an empty list, on which Assert.All passes; callers therefore check
    /// the count first.
    /// </summary>
    private static List<float> Gaps(List<float> times) => times.Zip(times.Skip(1), (a, b) => b - a).ToList();

    /// <summary>
    /// The volume is the distance rule times 0.7. In the warning row the two dangers split the
    /// work: the spirit at 8 m sets the pace, while the lair at 6 m, being nearer, sets the volume,
    /// (1 - 0.65 × 3/11) × 0.7 = 0.5759.
    /// </summary>
    [Theory]
    [InlineData(HorrorThreat.Watching, 2f, 50f, 0.6f, 0.7f)]
    [InlineData(HorrorThreat.Hunting, 50f, 3f, 0.38f, 0.7f)]
    [InlineData(HorrorThreat.Warning, 6f, 8f, 0.639f, 0.5759091f)]
    public void Beats_come_at_the_interval_and_at_the_volume_of_the_nearer_danger(HorrorThreat threat, float lair, float spirit,
        float interval, float volume)
    {
        var run = new Run(threat) { Lair = new Vector3(0f, 0f, lair), Spirit = new Vector3(0f, 0f, spirit) };
        run.Mix.Bind(threat, run.Spirit);
        run.For(4f);
        var beats = run.Times("heart");
        Assert.True(beats.Count >= 5, $"{beats.Count} beats");
        // The first beat waits for the timer's first run-down; after that the pace holds to within a frame.
        Assert.All(Gaps(beats), g => Assert.InRange(g, interval - 0.001f, interval + Frame + 0.001f));
        Assert.All(run.Heard.Where(h => h.Kind == "heart"), h => Assert.Equal(volume, h.Volume, 3));
    }

    [Fact]
    public void Far_from_both_the_heart_is_quiet_and_resumes_a_fifth_of_a_second_after_the_danger_comes_near()
    {
        // The lair at 1 m would beat at full speed while watching; in a hunt it must not count.
        var run = new Run(HorrorThreat.Hunting) { Spirit = new Vector3(0f, 0f, 14f), Lair = new Vector3(0f, 0f, 1f) };
        run.Mix.Bind(HorrorThreat.Hunting, run.Spirit);
        run.For(2f);
        Assert.Empty(run.Times("heart"));
        // While no danger is in range the timer is held at the resume value, which is why the
        // first beat comes 0.2 s after the approach.
        Assert.Equal(HorrorMixState.HeartbeatResume, run.Mix.HeartTimer);

        run.Spirit = new Vector3(0f, 0f, 3f);
        float near = run.Now;
        run.For(0.5f);
        var beats = run.Times("heart");
        Assert.NotEmpty(beats);
        Assert.InRange(beats[0] - near, 0.2f - 0.001f, 0.2f + Frame + 0.001f);
    }

    [Fact]
    public void Hunt_relief_and_watch_sting_twice_and_the_drone_falls_from_recovery_to_watching_at_point_four_a_second()
    {
        var run = new Run(HorrorThreat.Hunting);
        // Binding plays no sting, and the drone starts silent.
        run.Step();
        Assert.DoesNotContain(run.Heard, h => h.Kind.StartsWith("sting"));
        // Rising at 0.4 a second, the drone needs about 2.4 s to reach 0.95, so 3 s is enough.
        run.For(3f);
        Assert.Equal(0.95f, run.Mix.Level, 4);

        run.Threat = HorrorThreat.Recovering;
        run.Effects = 0.5f;
        run.Step();
        // The sting is the last entry because a still spirit at 30 m and a lair at 60 m add no
        // heartbeat, step or drag after it. Its 0.4 is 0.8 at the halved effects volume.
        Assert.Equal(("sting" + ShamanSounds.Relief, 0.4f), (run.Heard[^1].Kind, run.Heard[^1].Volume));
        run.For(3f);
        Assert.Equal(0.35f, run.Mix.Level, 4);

        int stings = run.Heard.Count(h => h.Kind.StartsWith("sting"));
        run.Threat = HorrorThreat.Watching;
        var first = run.Step(0.1f);
        Assert.Equal(stings, run.Heard.Count(h => h.Kind.StartsWith("sting")));
        Assert.Equal(0.35f - 0.04f, run.Mix.Level, 4);
        Assert.Equal(0.31f * HorrorMixState.DroneGain, first.DroneVolume, 4);
        run.Step(0.1f);
        Assert.Equal(0.27f, run.Mix.Level, 4);
        // The fall stops at its target: 0.27 goes to 0.23, then to 0.22 and not 0.19.
        run.Step(0.1f);
        run.Step(0.1f);
        Assert.Equal(0.22f, run.Mix.Level, 4);
        run.Ambient = 0.5f;
        // One half is the ambient volume, the other the drone's gain.
        Assert.Equal(0.22f * 0.5f * 0.5f, run.Step().DroneVolume, 4);
    }

    [Fact]
    public void The_drone_fades_on_real_time_whatever_the_game_speed()
    {
        var mix = new HorrorMixState();
        mix.Bind(HorrorThreat.Watching, Vector3.Zero);
        // The game step is 0 and the real step 0.5 s, so the level can reach 0.4 × 0.5 = 0.2 only
        // by real time.
        var cues = mix.Step(new HorrorMixInput(HorrorThreat.Hunting, Vector3.Zero, Vector3.Zero, Vector3.Zero, 1f, 0f, 0.5f, 1f, 1f));
        Assert.Equal(0.2f, mix.Level, 4);
        Assert.Equal(0.1f, cues.DroneVolume, 4);
    }

    [Theory]
    [InlineData(HorrorThreat.Hunting, true, "step", 0.42f)]
    [InlineData(HorrorThreat.Watching, true, "drag", 5.5f)]
    [InlineData(HorrorThreat.Recovering, true, "drag", 5.5f)]
    [InlineData(HorrorThreat.Warning, true, null, 0f)]
    [InlineData(HorrorThreat.Hunting, false, null, 0f)]
    [InlineData(HorrorThreat.Watching, false, null, 0f)]
    [InlineData(HorrorThreat.Recovering, false, null, 0f)]
    public void A_moving_spirit_steps_in_a_hunt_and_drags_between_hunts_a_still_one_and_a_warning_are_silent(
        HorrorThreat threat, bool moving, string? kind, float gap)
    {
        var run = new Run(threat) { Spirit = new Vector3(0f, 0f, 10f) };
        run.Mix.Bind(threat, run.Spirit);
        // A moving spirit walks 1.2 m a second, 2 cm a frame: below the 5 cm a frame takes, so moves are seen every
        // third frame and the spirit counts as moving through the window between them.
        int frame = 0;
        // In 12 s the spirit drifts 14.4 m sideways and ends about 17.5 m away, still within the
        // 24 m reach of drags.
        run.For(12f, () =>
        {
            if (moving && ++frame % 3 == 0) run.Spirit += new Vector3(0.06f, 0f, 0f);
        });
        var steps = run.Times("step");
        var drags = run.Times("drag");
        if (kind == null)
        {
            Assert.Empty(steps);
            Assert.Empty(drags);
            return;
        }
        var heard = kind == "step" ? steps : drags;
        Assert.Empty(kind == "step" ? drags : steps);
        Assert.True(heard.Count >= 2, $"{heard.Count} {kind}s");
        // The first one plays at once: the timers start run down.
        Assert.True(heard[0] < 0.1f, $"first {kind} at {heard[0]}");
        Assert.All(Gaps(heard), g => Assert.InRange(g, gap - 0.001f, gap + Frame + 0.001f));
        Assert.All(run.Heard.Where(h => h.Kind == kind), h => Assert.Equal(kind == "step" ? 0.9f : 0.5f, h.Volume, 4));
    }

    [Fact]
    public void A_spirit_that_stops_goes_quiet_after_the_moved_window_and_a_drag_beyond_reach_is_not_heard()
    {
        var run = new Run(HorrorThreat.Hunting) { Spirit = new Vector3(0f, 0f, 5f) };
        run.Mix.Bind(HorrorThreat.Hunting, run.Spirit);
        run.Spirit += new Vector3(1f, 0f, 0f);
        run.Step();
        Assert.True(run.Mix.SpiritMoving(run.Now));
        // The move was seen one step earlier, so these checks fall about 0.3 s and 0.45 s after
        // it, and the moved window must end between them.
        run.For(0.3f);
        Assert.True(run.Mix.SpiritMoving(run.Now));
        run.For(0.15f);
        Assert.False(run.Mix.SpiritMoving(run.Now));
        int steps = run.Times("step").Count;
        run.For(2f);
        Assert.Equal(steps, run.Times("step").Count);

        var far = new Run(HorrorThreat.Watching) { Spirit = new Vector3(0f, 0f, 24.5f) };
        far.Mix.Bind(HorrorThreat.Watching, far.Spirit);
        // Sideways moves only add to the starting 24.5 m, so the spirit never comes within reach.
        // It does count as moving, and 10 s outlasts the 5.5 s delay, so the silence comes from
        // distance alone.
        far.For(10f, () => far.Spirit += new Vector3(0.1f, 0f, 0f));
        Assert.Empty(far.Times("drag"));
    }
}
