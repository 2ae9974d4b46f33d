/*
 * Checks how a car's motion becomes engine sound, first as plain sums and then as cues over time.
 * The rule tests hand figures to EngineSoundRules and compare revolutions, layer shares, loudness
 * and the squeal decision. The cue tests keep one EngineCues and one running position; Sample
 * moves the position, fills up the gathering time and applies the result, after which the
 * assertions read the cues. Because a cue depends on the change from one sample to the next, the
 * order of the Sample calls is part of each test.
 */
using System.Numerics;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class EngineSoundRulesTests
{
    [Theory]
    // speed, rpm, idle, mid, high, loudness
    [InlineData(0f, 850f, 1f, 0f, 0f, 0.35f)]
    [InlineData(13f, 2525f, 0f, 0.675f, 0.325f, 0.675f)]
    [InlineData(26f, 4200f, 0f, 0f, 1f, 1f)]
    [InlineData(40f, 4200f, 0f, 0f, 1f, 1f)]
    [InlineData(-5f, 850f, 1f, 0f, 0f, 0.35f)]
    public void Revolutions_layers_and_loudness_follow_the_speed(float speed, float rpm, float idle, float mid, float high, float loud)
    {
        // Worked row: 13 m/s is half of 26, so the revolutions are 850 + 0.5 × 3350 = 2525. That
        // is 325 of the 1000 between 2200 and 3200, hence high 0.325 and mid 0.675, and the
        // loudness is 0.35 + 0.5 × 0.65 = 0.675. Speeds below 0 and above 26 stay at the end
        // values.
        float r = EngineSoundRules.RpmForSpeed(speed, 26f, 850f, 4200f);
        Assert.Equal(rpm, r, 2);
        var layers = EngineSoundRules.LayerVolumes(r, 850f, 2200f, 4200f);
        Assert.Equal(idle, layers.Idle, 3);
        Assert.Equal(mid, layers.Mid, 3);
        Assert.Equal(high, layers.High, 3);
        Assert.Equal(loud, EngineSoundRules.VolumeForSpeed(speed, 26f, 850f, 4200f), 3);
    }

    /// <summary>
    /// The outer turns are midpoints of the given revolutions: (850 + 2200) / 2 = 1525 and (2200 +
    /// 4200) / 2 = 3200. Other revolutions would move every row here.
    /// </summary>
    [Theory]
    // The turns of the cross-fade with the default revolutions: idle alone to 1525, mid alone at 2200, high alone from 3200.
    [InlineData(1525f, 1f, 0f, 0f)]
    [InlineData(1862.5f, 0.5f, 0.5f, 0f)]
    [InlineData(2200f, 0f, 1f, 0f)]
    [InlineData(2700f, 0f, 0.5f, 0.5f)]
    [InlineData(3200f, 0f, 0f, 1f)]
    public void The_layers_cross_fade_at_their_turns(float rpm, float idle, float mid, float high)
    {
        var layers = EngineSoundRules.LayerVolumes(rpm, 850f, 2200f, 4200f);
        Assert.Equal((idle, mid, high), (layers.Idle, layers.Mid, layers.High));
    }

    [Fact]
    public void Degenerate_figures_keep_the_rules_defined()
    {
        // A top speed of 0, or idle and top revolutions that are equal, leave nothing to divide
        // by; the idle figures come back instead of a non-number.
        Assert.Equal(850f, EngineSoundRules.RpmForSpeed(10f, 0f, 850f, 4200f));
        Assert.Equal(0.35f, EngineSoundRules.VolumeForSpeed(10f, 26f, 3000f, 3000f));
        // With equal ends InverseLerp turns into a step: 1 at the end itself, 0 just below it.
        Assert.Equal(1f, EngineSoundRules.InverseLerp(2f, 2f, 2f));
        Assert.Equal(0f, EngineSoundRules.InverseLerp(2f, 2f, 1.9f));
        Assert.Equal((1f, 0f, 0f), EngineSoundRules.LayerVolumes(3000f, 3000f, 3000f, 3000f));
    }

    /// <summary>
    /// Below 0.5 m/s the still time is held against the shut-off time, and reaching it exactly
    /// already silences the engine. At 0.5 m/s the car counts as moving, so 60 still seconds do not
    /// matter. A shut-off time of 0 leaves it heard even after 100 s.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 4.9f, 5f, true)]
    [InlineData(true, 0.4f, 5f, 5f, false)]
    [InlineData(true, 0.5f, 60f, 5f, true)]
    [InlineData(true, 0f, 100f, 0f, true)]
    [InlineData(false, 10f, 0f, 5f, false)]
    public void The_engine_is_heard_while_driven_and_for_its_shut_off_time_after_stopping(bool driven, float speed, float still,
        float shutoff, bool audible) =>
        Assert.Equal(audible, EngineSoundRules.EngineAudible(driven, speed, still, shutoff, 0.5f));

    /// <summary>
    /// The limits are 6 m/s and 15°, and each refused row breaks one condition. An angle of 90° or
    /// 150° is refused although it is over 15°, because the car is then no longer sliding forwards.
    /// </summary>
    [Theory]
    [InlineData(7f, 20f, true, true, true)]
    [InlineData(7f, 90f, true, true, false)]
    [InlineData(7f, 150f, true, true, false)]
    [InlineData(5.9f, 20f, true, true, false)]
    [InlineData(7f, 14f, true, true, false)]
    [InlineData(7f, 20f, false, true, false)]
    [InlineData(7f, 20f, true, false, false)]
    public void A_squeal_wants_a_grounded_driven_sideways_slide(float speed, float angle, bool grounded, bool driver, bool drifting) =>
        Assert.Equal(drifting, EngineSoundRules.IsDrifting(speed, angle, grounded, driver, 6f, 15f));
}

/// <summary>The server's cues from a scripted motion: a sample every tenth of a second.</summary>
public class EngineCueTests
{
    private static readonly VehicleConfig Config = new();
    private readonly EngineCues _cues = new();
    /// <summary>
    /// Runs on from sample to sample. The slip reaches the cues only through this position, so
    /// sideways motion has to be worked out from two successive places.
    /// </summary>
    private Vector3 _at;

    /// <summary>One publication after moving along +Z (the car's nose) at the speed, sideways at the slip.</summary>
    private void Sample(float speed, int driver = 7, float slip = 0f, bool grounded = true, Vector3? forward = null)
    {
        _at += new Vector3(slip, 0f, speed) * EngineCues.Interval;
        // Half an interval is not enough and the second half makes the sample due, so each call
        // here applies exactly one sample.
        Assert.False(_cues.Gather(EngineCues.Interval / 2f));
        Assert.True(_cues.Gather(EngineCues.Interval / 2f));
        _cues.Apply(new EngineCues.Sample(driver, _at, forward ?? Vector3.UnitZ, grounded, speed), Config);
    }

    [Fact]
    public void Pulling_away_from_below_two_metres_a_second_plays_first_gear_up_to_twelve_then_shifts_once()
    {
        Sample(0f);
        Sample(0.5f);
        Assert.True(_cues.FirstGear);
        float v = 0.5f;
        while (v < 11.9f)
        {
            v += 0.3f; // 3 m/s²
            Sample(v);
            Assert.True(_cues.FirstGear || v >= 12f, "at " + v);
        }
        Assert.Equal(0u, _cues.ShiftSequence);
        Sample(12.2f);
        Assert.Equal(1u, _cues.ShiftSequence);
        Assert.False(_cues.FirstGear);
        // Gaining speed beyond 12 m/s adds no further shift: one pull-away counts the sequence up
        // once.
        Sample(14f);
        Sample(16f);
        Assert.Equal(1u, _cues.ShiftSequence);
        // Not armed again until the car has been below 2 m/s.
        Sample(6f);
        Sample(3f);
        Sample(5f);
        Assert.False(_cues.FirstGear);
        Sample(1.5f);
        Sample(3f);
        Assert.True(_cues.FirstGear);
    }

    [Fact]
    public void A_gentle_start_is_no_pull_away_and_slowing_by_more_than_half_a_metre_a_second_squared_ends_it()
    {
        Sample(0f);
        Sample(0.04f); // 0.4 m/s²
        Assert.False(_cues.FirstGear);
        // From 0.04 to 1 m/s in a tenth is 9.6 m/s². The car is still below 2 m/s, so the gentle
        // start before it has not used up the pull-away.
        Sample(1f);
        Assert.True(_cues.FirstGear);
        Sample(0.96f); // −0.4 m/s²: keeps on
        Assert.True(_cues.FirstGear);
        Sample(0.9f); // −0.6 m/s²
        Assert.False(_cues.FirstGear);
    }

    [Fact]
    public void A_driver_change_or_a_teleport_makes_the_sample_invalid_and_an_empty_car_never_cues()
    {
        Sample(0f);
        // 3 m/s sideways against 7 m/s forwards is a slide of about 23°, enough for a squeal.
        Sample(7f, slip: 3f);
        Assert.True(_cues.Drift);
        // The same slide under a new driver is quiet for one sample, then squeals again once two
        // samples in a row have the same driver.
        Sample(7f, driver: 8, slip: 3f);
        Assert.False(_cues.Drift);
        Sample(7f, driver: 8, slip: 3f);
        Assert.True(_cues.Drift);
        // 60 m in a tenth: a teleport, no cues for that sample.
        Sample(600f, driver: 8);
        Assert.False(_cues.Drift);
        Assert.False(_cues.FirstGear);

        // A second instance brings fresh cues and a fresh position. From i = 12 it slides at about
        // 22° with at least 6 m/s forwards, so the missing driver is what keeps it quiet.
        var empty = new EngineCueTests();
        for (int i = 0; i < 40; i++) empty.Sample(i * 0.5f, driver: Vehicle.NoOne, slip: i * 0.2f);
        Assert.False(empty._cues.Drift || empty._cues.FirstGear);
        Assert.Equal(0u, empty._cues.ShiftSequence);
    }

    [Theory]
    // forward speed, sideways speed, squeal
    [InlineData(7f, 2.55f, true)] // 20° forward slide
    [InlineData(-7f, 4f, false)] // reversing, tail sliding: beyond 90°
    [InlineData(0f, 7f, false)] // 90° exactly
    [InlineData(7f, 1f, false)] // 8°
    public void Only_a_forward_slide_squeals(float forward, float sideways, bool squeal)
    {
        // Gives the next sample a place to be measured from.
        Sample(0f);
        Sample(forward, slip: sideways);
        Assert.Equal(squeal, _cues.Drift);
        Sample(forward, slip: sideways, grounded: false);
        Assert.False(_cues.Drift);
    }

    [Fact]
    public void The_engine_speed_is_the_servers_measured_one_even_without_a_tuning()
    {
        Assert.True(_cues.Gather(0.1f));
        _cues.Apply(new EngineCues.Sample(3, Vector3.Zero, Vector3.UnitZ, true, 9.5f), null);
        Assert.Equal(9.5f, _cues.EngineSpeed);
        Assert.False(_cues.Drift);
    }
}
