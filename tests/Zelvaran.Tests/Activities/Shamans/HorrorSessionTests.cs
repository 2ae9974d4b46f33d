/*
 * Checks the rules of a horror session: pressure, the threat cycle, tool charges, clues, incense
 * and the sealing rhythm. The session has no clock of its own; Tick moves time, pressure and
 * phases, while AddNoise, Calm, Use and HoldIncense act at the current moment. Threat goes from
 * Watching through Warning and Hunting to Recovering and back. The seal needs both clues first,
 * then held incense, three bell beats and four drum beats. The helpers bring a fresh session to a
 * given stage through those same public calls, so a change to one rule can fail many tests here.
 */
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorSessionTests
{
    private static HorrorSession Session(float pressureScale = 1f, float noiseScale = 1f, float huntScale = 1f) =>
        new(new HorrorTuning(pressureScale, noiseScale, huntScale, 1f));

    /// <summary>A session past the 25 s grace, watching, at the given pressure, with nobody exposed meanwhile.</summary>
    private static HorrorSession Aged(float pressure, float noiseScale = 1f, float huntScale = 1f)
    {
        var session = Session(noiseScale: noiseScale, huntScale: huntScale);
        session.Tick(26f, false);
        session.AddNoise(pressure / noiseScale);
        return session;
    }

    private static HorrorSession WithBothClues()
    {
        var session = Session();
        Assert.Equal(HorrorUse.Trace, session.Use(ShamanIds.Flour, true));
        Assert.Equal(HorrorUse.Reflection, session.Use(ShamanIds.Mirror, true));
        // Removes the 8 + 8 pressure made by the two finds. No time has passed, so the session is
        // still at 0 s and inside the 25 s grace.
        session.Calm(100f);
        return session;
    }

    /// <summary>
    /// Completes the incense for step 1, then plays the bell for step 2 and the drum for step 3.
    /// The 1 s tick before each use keeps the beats in rhythm. Steps 1 and 2 come back at zero
    /// pressure, at 0 s and 3 s.
    /// </summary>
    private static HorrorSession AtSealStep(int step)
    {
        var session = WithBothClues();
        Assert.True(session.HoldIncense(4f, true));
        session.Calm(100f);
        for (int s = 1; s < step; s++)
        {
            string tool = s == 1 ? ShamanIds.Bell : ShamanIds.Drum;
            int beats = s == 1 ? 3 : 4;
            for (int b = 0; b < beats; b++)
            {
                session.Tick(1f, false);
                session.Use(tool, true);
            }
        }
        Assert.Equal(step, session.SealStep);
        return session;
    }

    /// <summary>
    /// Dread 0 and 1 share one row of values, 2 is neutral, and anything from 3 up uses the
    /// highest. Noise and chase speed come from the traits alone. At dread 3 the traits give 1.2 *
    /// 2 = 2.4 for pressure and 1.15 * 0.5 = 0.575 for hunts.
    /// </summary>
    [Theory]
    [InlineData(0, 0.85f, 0.9f)]
    [InlineData(1, 0.85f, 0.9f)]
    [InlineData(2, 1f, 1f)]
    [InlineData(3, 1.2f, 1.15f)]
    [InlineData(9, 1.2f, 1.15f)]
    public void Dread_scales_pressure_and_hunts_and_the_spirit_traits_multiply_in(int dread, float pressure, float hunt)
    {
        Assert.Equal(new HorrorTuning(pressure, 1f, hunt, 1f), HorrorTuning.For(null, dread));
        Assert.Equal(new HorrorTuning(pressure, 1f, hunt, 1f), HorrorTuning.For(new SpiritDefinition { Horror = null }, dread));
        var traits = new HorrorTraits { PressureScale = 2f, NoiseScale = 1.5f, HuntScale = 0.5f, ChaseSpeedScale = 1.2f };
        var scaled = HorrorTuning.For(new SpiritDefinition { Horror = traits }, dread);
        Assert.Equal(pressure * 2f, scaled.PressureScale, 5);
        Assert.Equal(1.5f, scaled.NoiseScale);
        Assert.Equal(hunt * 0.5f, scaled.HuntScale, 5);
        Assert.Equal(1.2f, scaled.ChaseSpeedScale);
    }

    /// <summary>
    /// Neither a tick nor a noise may start the warning at 24.9 s, even at full pressure. The tick
    /// that reaches 25 s does, and it uses up none of the new phase.
    /// </summary>
    [Fact]
    public void No_warning_starts_before_25_seconds_however_high_the_pressure()
    {
        var session = Session();
        session.AddNoise(100f);
        session.Tick(24.9f, true);
        Assert.Equal(100f, session.Pressure);
        Assert.Equal(HorrorThreat.Watching, session.Threat);
        session.AddNoise(1f);
        Assert.Equal(HorrorThreat.Watching, session.Threat);
        session.Tick(0.1f, true);
        Assert.Equal(HorrorThreat.Warning, session.Threat);
        Assert.Equal(HorrorSession.WarningSeconds, session.PhaseLeft, 4);
    }

    /// <summary>
    /// The threshold lies above 59: the first noise stays below it, the sheltered tick takes off
    /// 0.06, and 2 more give 60.94, which warns although nobody is exposed.
    /// </summary>
    [Fact]
    public void Noise_warns_without_exposure_but_a_sheltered_tick_never_does()
    {
        var session = Session();
        session.Tick(30f, false);
        session.AddNoise(59f);
        session.Tick(0.1f, false);
        Assert.Equal(HorrorThreat.Watching, session.Threat);
        session.AddNoise(2f);
        Assert.Equal(HorrorThreat.Warning, session.Threat);
    }

    /// <summary>
    /// Exposure adds 0.8 a second times the scale: 10 s at 1.5 turn 10 into 22. Shelter takes 0.6 a
    /// second whatever the scale, so 10 falls to 4, and pressure stops at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 10f, 18f)]
    [InlineData(true, 1.5f, 10f, 22f)]
    [InlineData(false, 1f, 10f, 4f)]
    [InlineData(false, 2f, 10f, 4f)]
    [InlineData(false, 1f, 0f, 0f)]
    public void Outside_raises_pressure_by_the_scale_and_inside_lowers_it_unscaled(bool exposed, float scale, float start, float after10)
    {
        var session = Session(pressureScale: scale);
        session.AddNoise(start);
        session.Tick(10f, exposed);
        Assert.Equal(after10, session.Pressure, 3);
    }

    [Fact]
    public void A_counted_beat_within_2_5_seconds_holds_an_exposed_team_s_pressure_still()
    {
        var session = AtSealStep(1);
        session.AddNoise(20f);
        Assert.Equal(HorrorUse.Beat, session.Use(ShamanIds.Bell, true));
        session.Tick(2.4f, true);
        Assert.True(session.RitualShielded);
        Assert.Equal(20f, session.Pressure, 4);
        // This tick crosses the 2.5 s mark at 2.6 s and still counts in full: 0.8 * 0.2 = 0.16 is
        // added, not just the part after the mark.
        session.Tick(0.2f, true);
        Assert.False(session.RitualShielded);
        Assert.Equal(20f + 0.8f * 0.2f, session.Pressure, 3);
    }

    /// <summary>
    /// The hunt scale stretches the hunt (24 * 1.5 = 36) but not the warning of 6 s or the recovery
    /// of 22 s, which are the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 24f)]
    [InlineData(1.5f, 36f)]
    public void A_hunt_lasts_24_seconds_by_the_scale_and_ends_with_pressure_capped_at_42(float huntScale, float length)
    {
        var session = Aged(100f, huntScale: huntScale);
        Assert.Equal(HorrorThreat.Warning, session.Threat);
        session.Tick(6f, true);
        Assert.Equal(HorrorThreat.Hunting, session.Threat);
        Assert.Equal(length, session.PhaseLeft, 3);
        session.Tick(length - 0.5f, true);
        Assert.Equal(HorrorThreat.Hunting, session.Threat);
        session.Tick(0.5f, true);
        Assert.Equal(HorrorThreat.Recovering, session.Threat);
        Assert.Equal(42f, session.Pressure);
        session.Tick(22f, false);
        Assert.Equal(HorrorThreat.Watching, session.Threat);
    }

    /// <summary>
    /// A phase may be set longer than its normal length, as with 600 s for a hunt. A refused value
    /// returns false and leaves the remaining time alone, so the old length is ticked out instead.
    /// Watching has no phase to set. Stopping 0.25 s short first shows that the phase ends neither
    /// early nor late.
    /// </summary>
    [Theory]
    [InlineData(HorrorThreat.Hunting, 600f, true, HorrorThreat.Recovering)]
    [InlineData(HorrorThreat.Hunting, 0.5f, true, HorrorThreat.Recovering)]
    [InlineData(HorrorThreat.Warning, 100f, true, HorrorThreat.Hunting)]
    [InlineData(HorrorThreat.Hunting, float.NaN, false, HorrorThreat.Recovering)]
    [InlineData(HorrorThreat.Hunting, float.PositiveInfinity, false, HorrorThreat.Recovering)]
    [InlineData(HorrorThreat.Hunting, 0f, false, HorrorThreat.Recovering)]
    [InlineData(HorrorThreat.Hunting, -1f, false, HorrorThreat.Recovering)]
    [InlineData(HorrorThreat.Watching, 100f, false, HorrorThreat.Watching)]
    public void A_phase_set_to_a_length_ends_after_it_and_a_bad_length_or_a_watching_spirit_changes_nothing(
        HorrorThreat threat, float seconds, bool set, HorrorThreat next)
    {
        var session = threat == HorrorThreat.Watching ? Session() : Aged(100f);
        if (threat == HorrorThreat.Hunting) session.Tick(6f, true);
        Assert.Equal(threat, session.Threat);
        float before = session.PhaseLeft;
        Assert.Equal(set, session.SetPhaseLeft(seconds));
        float length = set ? seconds : before;
        Assert.Equal(length, session.PhaseLeft, 3);
        if (threat == HorrorThreat.Watching) return;
        session.Tick(length - 0.25f, true);
        Assert.Equal(threat, session.Threat);
        session.Tick(0.25f, true);
        Assert.Equal(next, session.Threat);
    }

    /// <summary>
    /// 100 s would cover the warning, the hunt and the recovery together. The time left over after
    /// a transition is dropped, so a slow frame cannot skip a hunt.
    /// </summary>
    [Fact]
    public void One_long_tick_makes_one_transition()
    {
        var session = Aged(100f);
        session.Tick(100f, true);
        Assert.Equal(HorrorThreat.Hunting, session.Threat);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Steps_that_are_not_finite_and_positive_change_nothing(float seconds)
    {
        // Starts with both clues, because without them HoldIncense would refuse any step and prove
        // nothing about the bad ones.
        var session = WithBothClues();
        session.AddNoise(30f);
        session.Tick(seconds, true);
        Assert.False(session.HoldIncense(seconds, true));
        Assert.Equal(0f, session.Time);
        Assert.Equal(30f, session.Pressure);
        Assert.Equal(0f, session.IncenseProgress);
    }

    /// <summary>
    /// Noise is doubled by the scale, so 10 gives 20. A negative noise must not work as calm nor a
    /// negative calm as noise, and NaN must not get into the pressure, where it would spoil each
    /// later comparison. The result stays within 0 and 100.
    /// </summary>
    [Fact]
    public void Noise_and_calm_clamp_and_ignore_negative_or_missing_amounts()
    {
        var session = Session(noiseScale: 2f);
        session.AddNoise(10f);
        Assert.Equal(20f, session.Pressure);
        session.AddNoise(-50f);
        session.AddNoise(float.NaN);
        session.Calm(-50f);
        session.Calm(float.NaN);
        Assert.Equal(20f, session.Pressure);
        session.AddNoise(1000f);
        Assert.Equal(100f, session.Pressure);
        session.Calm(1000f);
        Assert.Equal(0f, session.Pressure);
    }

    /// <summary>
    /// The noise column is before scaling: a wasted flour makes 5 * 1.5 = 7.5. Bell and drum give
    /// 12 at the lair or away from it. Incense is held rather than pressed, so outside a hunt a
    /// press does nothing, just like an unknown or missing tool.
    /// </summary>
    [Theory]
    [InlineData(ShamanIds.Flour, true, HorrorUse.Trace, 8f)]
    [InlineData(ShamanIds.Flour, false, HorrorUse.Wasted, 5f)]
    [InlineData(ShamanIds.Mirror, true, HorrorUse.Reflection, 8f)]
    [InlineData(ShamanIds.Mirror, false, HorrorUse.Wasted, 5f)]
    [InlineData(ShamanIds.Bell, true, HorrorUse.Noise, 12f)]
    [InlineData(ShamanIds.Drum, false, HorrorUse.Noise, 12f)]
    [InlineData(ShamanIds.Incense, true, HorrorUse.None, 0f)]
    [InlineData("teapot", true, HorrorUse.None, 0f)]
    [InlineData(null, true, HorrorUse.None, 0f)]
    public void A_press_before_the_seal_gives_its_result_and_noise_by_the_scale(string? tool, bool atLair, HorrorUse result, float noise)
    {
        var session = Session(noiseScale: 1.5f);
        Assert.Equal(result, session.Use(tool, atLair));
        Assert.Equal(noise * 1.5f, session.Pressure, 4);
    }

    [Fact]
    public void Flour_spends_charges_away_from_the_lair_then_is_empty_and_silent_and_after_the_trace_does_nothing()
    {
        var session = Session();
        for (int i = 2; i >= 0; i--)
        {
            Assert.Equal(HorrorUse.Wasted, session.Use(ShamanIds.Flour, false));
            Assert.Equal(i, session.FlourLeft);
        }
        float pressure = session.Pressure;
        // Pressed at the lair on purpose: with no charge left even the right place finds nothing
        // and makes no noise. Flour and mirror keep separate charges, so the mirror still has 3.
        Assert.Equal(HorrorUse.Empty, session.Use(ShamanIds.Flour, true));
        Assert.Equal(pressure, session.Pressure);
        Assert.Equal(0, session.FlourLeft);
        Assert.Equal(3, session.MirrorLeft);

        var found = Session();
        Assert.Equal(HorrorUse.Trace, found.Use(ShamanIds.Flour, true));
        pressure = found.Pressure;
        // With the trace already found, a further press costs neither a charge nor pressure.
        Assert.Equal(HorrorUse.None, found.Use(ShamanIds.Flour, true));
        Assert.Equal(2, found.FlourLeft);
        Assert.Equal(pressure, found.Pressure);
        Assert.True(found.HasTrace);
        Assert.False(found.HasReflection);
    }

    /// <summary>
    /// Flour is down to 0 and mirror to 2. At 24.5 s nothing has returned; at 25 s each tool gains
    /// one.
    /// </summary>
    [Fact]
    public void Charges_come_back_one_per_25_seconds_and_never_past_three()
    {
        var session = Session();
        session.Use(ShamanIds.Flour, false);
        session.Use(ShamanIds.Flour, false);
        session.Use(ShamanIds.Flour, false);
        session.Use(ShamanIds.Mirror, false);
        session.Tick(24.5f, false);
        Assert.Equal(0, session.FlourLeft);
        session.Tick(0.5f, false);
        Assert.Equal((1, 3), (session.FlourLeft, session.MirrorLeft));
        // a long step brings back one charge, not all
        session.Tick(100f, false);
        Assert.Equal(2, session.FlourLeft);
        session.Tick(100f, false);
        session.Tick(100f, false);
        Assert.Equal((3, 3), (session.FlourLeft, session.MirrorLeft));
    }

    /// <summary>
    /// Gaps of 0.75 and 1.375 s keep the rhythm. 0.625 s is too early and makes 14 noise, 1.5 s is
    /// too late and makes 10. After 3.5 s the press opens a new count without a penalty. An off
    /// beat is itself the first beat of the next count: in the last row the beat 1 s after it fits,
    /// though it comes 1.5 s after the opening one. The third beat moves on to step 2 and sets the
    /// count to 0.
    /// </summary>
    [Theory]
    // gaps between the beats of the bell, and the results
    [InlineData(new[] { 1f, 1f }, new[] { HorrorUse.Beat, HorrorUse.Beat, HorrorUse.Beat }, 2, 0, 0f)]
    [InlineData(new[] { 0.75f, 1.375f }, new[] { HorrorUse.Beat, HorrorUse.Beat, HorrorUse.Beat }, 2, 0, 0f)]
    [InlineData(new[] { 0.625f }, new[] { HorrorUse.Beat, HorrorUse.OffBeat }, 1, 1, 14f)]
    [InlineData(new[] { 1.5f }, new[] { HorrorUse.Beat, HorrorUse.OffBeat }, 1, 1, 10f)]
    [InlineData(new[] { 0.5f }, new[] { HorrorUse.Beat, HorrorUse.OffBeat }, 1, 1, 14f)]
    [InlineData(new[] { 2f }, new[] { HorrorUse.Beat, HorrorUse.OffBeat }, 1, 1, 10f)]
    [InlineData(new[] { 1f, 3.5f }, new[] { HorrorUse.Beat, HorrorUse.Beat, HorrorUse.Beat }, 1, 1, 0f)]
    [InlineData(new[] { 0.5f, 1f, 1f }, new[] { HorrorUse.Beat, HorrorUse.OffBeat, HorrorUse.Beat, HorrorUse.Beat }, 2, 0, 14f)]
    public void The_bell_counts_beats_in_rhythm(float[] gaps, HorrorUse[] results, int sealStep, int beats, float noise)
    {
        var session = AtSealStep(1);
        session.Calm(100f);
        Assert.Equal(results[0], session.Use(ShamanIds.Bell, true));
        for (int i = 0; i < gaps.Length; i++)
        {
            session.Tick(gaps[i], false);
            // Zero pressure before each press keeps the measured noise clear of the cap at 100 and
            // of what earlier off beats added.
            session.Calm(100f);
            float before = session.Pressure;
            Assert.Equal(results[i + 1], session.Use(ShamanIds.Bell, true));
            if (results[i + 1] == HorrorUse.OffBeat) Assert.Equal(noise, session.Pressure - before, 3);
        }
        Assert.Equal(sealStep, session.SealStep);
        Assert.Equal(beats, session.Beats);
    }

    /// <summary>
    /// The bell no longer counts at step 2, and the drum counts at the lair alone. Both make the
    /// usual 12, so 24 together, and the count stays at 0.
    /// </summary>
    [Fact]
    public void The_wrong_instrument_or_away_from_the_lair_is_only_noise()
    {
        var session = AtSealStep(2);
        Assert.Equal(HorrorUse.Noise, session.Use(ShamanIds.Bell, true));
        Assert.Equal(HorrorUse.Noise, session.Use(ShamanIds.Drum, false));
        Assert.Equal(24f, session.Pressure, 4);
        Assert.Equal(0, session.Beats);
    }

    [Fact]
    public void The_fourth_drum_beat_seals_and_a_hunt_follows_6_seconds_later_after_which_tools_do_nothing()
    {
        var session = AtSealStep(2);
        for (int i = 0; i < 3; i++)
        {
            session.Tick(1f, false);
            Assert.Equal(HorrorUse.Beat, session.Use(ShamanIds.Drum, true));
        }
        session.Tick(1f, false);
        // About 7 s have passed in this session, so the seal starts its warning inside the 25 s
        // grace and without any pressure. Sheltered ticks do not delay the hunt either.
        Assert.Equal(HorrorUse.Sealed, session.Use(ShamanIds.Drum, true));
        Assert.True(session.Sealed);
        Assert.Equal(HorrorThreat.Warning, session.Threat);
        Assert.Equal(HorrorUse.None, session.Use(ShamanIds.Drum, true));
        Assert.Equal(HorrorUse.None, session.Use(ShamanIds.Bell, false));
        session.Tick(5.5f, false);
        Assert.Equal(HorrorThreat.Warning, session.Threat);
        session.Tick(0.5f, false);
        Assert.Equal(HorrorThreat.Hunting, session.Threat);
    }

    /// <summary>
    /// Repelling works away from the lair too. The first use is at the start of the hunt; 6 s later
    /// the effect is over but the next use is refused. 19 s more end the 24 s hunt, and the forced
    /// warning adds 6, so the second use comes 31 s after the first.
    /// </summary>
    [Fact]
    public void Incense_during_a_hunt_repels_for_5_seconds_at_most_once_per_25_and_other_tools_do_nothing()
    {
        var session = Aged(100f);
        session.Tick(6f, true);
        Assert.Equal(HorrorThreat.Hunting, session.Threat);
        Assert.Equal(HorrorUse.None, session.Use(ShamanIds.Flour, true));
        Assert.Equal(HorrorUse.None, session.Use(ShamanIds.Bell, true));
        Assert.Equal(HorrorUse.Repelled, session.Use(ShamanIds.Incense, false));
        Assert.Equal(5f, session.RepelledLeft);
        session.Tick(4f, true);
        Assert.Equal(1f, session.RepelledLeft, 4);
        session.Tick(2f, true);
        Assert.Equal(0f, session.RepelledLeft);
        Assert.Equal(HorrorUse.None, session.Use(ShamanIds.Incense, false));
        session.Tick(19f, true);
        Assert.Equal(HorrorThreat.Recovering, session.Threat);
        session.BeginWarning();
        session.Tick(6f, true);
        Assert.Equal(HorrorThreat.Hunting, session.Threat);
        Assert.Equal(HorrorUse.Repelled, session.Use(ShamanIds.Incense, false));
    }

    [Fact]
    public void Incense_needs_both_clues_grows_while_valid_and_decays_otherwise_and_never_during_a_hunt()
    {
        var clueless = Session();
        clueless.Use(ShamanIds.Flour, true);
        Assert.False(clueless.HoldIncense(10f, true));
        Assert.Equal(0f, clueless.IncenseProgress);

        // Progress grows by 1 a second and falls by half that: 3 s held and 2 s away leave 2. It
        // stops at 0, and 4 s complete it. HoldIncense returns true on the call that completes it
        // and false again afterwards.
        var session = WithBothClues();
        Assert.False(session.HoldIncense(3f, true));
        Assert.False(session.HoldIncense(2f, false));
        Assert.Equal(2f, session.IncenseProgress, 4);
        Assert.False(session.HoldIncense(100f, false));
        Assert.Equal(0f, session.IncenseProgress);
        Assert.False(session.HoldIncense(3.5f, true));
        Assert.True(session.HoldIncense(0.5f, true));
        Assert.Equal(1, session.SealStep);
        Assert.Equal(10f, session.Pressure, 4);
        Assert.False(session.HoldIncense(1f, true));

        // Has both clues, so the hunt is the one thing left that can refuse the incense.
        var hunted = WithBothClues();
        hunted.Tick(26f, false);
        hunted.AddNoise(100f);
        hunted.Tick(6f, true);
        Assert.Equal(HorrorThreat.Hunting, hunted.Threat);
        Assert.False(hunted.HoldIncense(10f, true));
        Assert.Equal(0f, hunted.IncenseProgress);
    }

    /// <summary>
    /// Finished incense survives the move with its progress of 4, while clues and the beat count go
    /// back to 0 and the charges to 3. Before step 1 is reached, a move also wipes the progress, as
    /// the second session shows.
    /// </summary>
    [Fact]
    public void A_lair_move_after_the_incense_keeps_the_seal_step_and_resets_clues_and_charges()
    {
        var session = AtSealStep(1);
        session.Tick(1f, false);
        session.Use(ShamanIds.Bell, true);
        session.ResetEvidence();
        Assert.Equal((0, 1, 0, 3, 3), (session.Evidence, session.SealStep, session.Beats, session.FlourLeft, session.MirrorLeft));
        Assert.Equal(4f, session.IncenseProgress);
        // the count starts afresh at the new lair: a beat 0.5 s later is a first beat, not an off one
        session.Tick(0.5f, false);
        Assert.Equal(HorrorUse.Beat, session.Use(ShamanIds.Bell, true));

        var early = WithBothClues();
        early.HoldIncense(2f, true);
        early.ResetEvidence();
        Assert.Equal((0, 0f), (early.SealStep, early.IncenseProgress));
    }

    /// <summary>The self-test's thirteen steps, driven on a fresh neutral session, value for value.</summary>
    [Fact]
    public void The_self_test_step_table_holds_value_for_value()
    {
        var s = new HorrorSession();
        s.Tick(26f, true);
        s.AddNoise(100f);
        Assert.Equal((26f, 100f, HorrorThreat.Warning), (s.Time, s.Pressure, s.Threat));

        // The 0.1 s beyond the 6 s warning is not taken from the hunt, which keeps its full 24 s.
        s.Tick(6.1f, true);
        Assert.Equal(HorrorThreat.Hunting, s.Threat);
        Assert.Equal(24f, s.PhaseLeft, 4);

        s.Tick(25f, false);
        Assert.Equal((HorrorThreat.Recovering, 42f), (s.Threat, s.Pressure));
        Assert.Equal(22f, s.PhaseLeft, 4);

        // 42 from the end of the hunt plus 5 for a wasted charge.
        Assert.Equal(HorrorUse.Wasted, s.Use(ShamanIds.Flour, false));
        Assert.Equal((2, 47f), (s.FlourLeft, s.Pressure));

        s.Use(ShamanIds.Flour, true);
        s.Use(ShamanIds.Mirror, true);
        s.Calm(100f);
        Assert.Equal((3, 1, 2, 0f), (s.Evidence, s.FlourLeft, s.MirrorLeft, s.Pressure));

        // A little more than the 4 s needed; pressure was calmed to 0 before, so 10 is the incense
        // alone.
        Assert.True(s.HoldIncense(4.1f, true));
        Assert.Equal((1, 10f), (s.SealStep, s.Pressure));

        for (int i = 0; i < 3; i++)
        {
            s.Tick(1f, false);
            s.Use(ShamanIds.Bell, true);
        }
        Assert.Equal(2, s.SealStep);

        for (int i = 0; i < 4; i++)
        {
            s.Tick(1f, false);
            s.Use(ShamanIds.Drum, true);
        }
        Assert.Equal((3, HorrorThreat.Warning), (s.SealStep, s.Threat));

        // 25 s outlast the 6 s warning but make a single transition, so the hunt has just begun.
        // The same tick returns one charge to each tool: flour 1 to 2, mirror 2 to 3.
        s.Calm(100f);
        s.Tick(25f, false);
        Assert.Equal((HorrorThreat.Hunting, 2, 3), (s.Threat, s.FlourLeft, s.MirrorLeft));

        // Outlasts the 24 s hunt and brings flour to its limit of 3.
        s.Tick(25f, false);
        Assert.Equal((HorrorThreat.Recovering, 3), (s.Threat, s.FlourLeft));
    }
}
