/*
 * Drives HorrorMode frame by frame against a scripted team, with no scene or engine behind it.
 * Tick gathers frame time into steps, surveys the team on each step, and reports threat changes,
 * movement and the end of the case back through IHorrorStepWorld. Team both answers the survey and
 * records those calls, so a test sets its fields, runs some frames and reads what was recorded.
 * Most of the frame counts stop just short of a limit and then step over it. The last class checks
 * which cases play in horror.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorModeTests
{
    /// <summary>A team the test sets up: how many stand, whether one is outside, whether incense burns at the lair.</summary>
    private sealed class Team : IHorrorStepWorld
    {
        public int Able = 1;
        public bool Exposed;
        public bool Incense;
        public int Surveys;
        public float DoorSeconds;
        public float MovedSeconds;
        public readonly List<HorrorThreat> Changes = new();
        public readonly List<string> Toasts = new();
        /// <summary>
        /// Null until the case ends. End keeps the first outcome, so a later call cannot hide it,
        /// and Run stops on it.
        /// </summary>
        public (byte Outcome, ActivityStopReason Reason)? Ended;

        public int Survey(out bool someoneExposed, out bool incenseValid)
        {
            Surveys++;
            someoneExposed = Exposed;
            incenseValid = Incense;
            return Able;
        }

        public void ThreatChanged(HorrorThreat threat) => Changes.Add(threat);
        public void TickDoors(float seconds) => DoorSeconds += seconds;
        public void MoveSpirit(HorrorThreat threat, bool repelled, float seconds) => MovedSeconds += seconds;
        public void ObserversToast(string key) => Toasts.Add(key);
        public void End(byte outcome, ActivityStopReason reason) => Ended ??= (outcome, reason);
    }

    private static HorrorMode Running()
    {
        var mode = new HorrorMode();
        mode.Begin(true, HorrorTuning.Neutral);
        return mode;
    }

    /// <summary>Runs frames of a given length, the case's elapsed time growing with them; stops once ended.</summary>
    private static float Run(HorrorMode mode, Team team, float frame, int frames, float elapsed = 0f)
    {
        for (int i = 0; i < frames && team.Ended == null; i++)
        {
            elapsed += frame;
            mode.Tick(frame, elapsed, team);
        }
        return elapsed;
    }

    /// <summary>
    /// Four frames of 0.03 s make one step of 0.12 s, so 40 frames give 10 steps and 1.2 s. A frame
    /// of 0.2 s is a single step and is not split. Two frames of 1 s count as 0.3 s each, though
    /// the clock still shows the full 2 s.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 40, 10, 1.2f)]
    [InlineData(0.05f, 20, 10, 1f)]
    [InlineData(0.2f, 5, 5, 1f)]
    [InlineData(1f, 2, 2, 0.6f)]
    public void Frames_gather_into_steps_of_a_tenth_and_a_long_frame_counts_as_0_3_s(float frame, int frames, int steps, float stepped)
    {
        var mode = Running();
        var team = new Team();
        Run(mode, team, frame, frames);
        Assert.Equal(steps, team.Surveys);
        Assert.Equal(stepped, team.DoorSeconds, 3);
        Assert.Equal(stepped, mode.Session!.Time, 3);
        Assert.Equal(frame * frames, mode.Clock, 3);
    }

    [Fact]
    public void Without_a_session_nothing_steps()
    {
        var mode = new HorrorMode();
        mode.Begin(false, HorrorTuning.Neutral);
        var team = new Team();
        Run(mode, team, 0.1f, 50);
        Assert.False(mode.Active);
        Assert.Equal(0, team.Surveys);
    }

    /// <summary>
    /// First 2.8 s down, then one frame with someone up clears the count. Another 2.9 s is not
    /// enough, and the two frames after it pass 3 s with room for rounding.
    /// </summary>
    [Fact]
    public void A_team_all_down_for_3_s_loses_to_the_rampage_and_one_who_gets_up_resets_the_count()
    {
        var mode = Running();
        var team = new Team { Able = 0 };
        Run(mode, team, 0.1f, 28);
        team.Able = 1;
        Run(mode, team, 0.1f, 1);
        Assert.Equal(0f, mode.AllDown);
        team.Able = 0;
        Run(mode, team, 0.1f, 29);
        Assert.Null(team.Ended);
        Run(mode, team, 0.1f, 2);
        Assert.Equal((ShamanActivity.OutcomeRampage, ActivityStopReason.Finished), team.Ended);
    }

    [Fact]
    public void The_case_times_out_at_720_s()
    {
        var mode = Running();
        var team = new Team();
        // 2879 frames of 0.25 s make 719.75 s, one frame short of the limit. The frame length is
        // exact in binary, so the sum does not drift, and the elapsed time is handed to the second
        // run.
        float elapsed = Run(mode, team, 0.25f, 2879);
        Assert.Null(team.Ended);
        Run(mode, team, 0.25f, 2, elapsed);
        Assert.Equal((ShamanActivity.OutcomeTimeout, ActivityStopReason.TimeUp), team.Ended);
    }

    [Fact]
    public void Threat_changes_are_reacted_to_once_each_and_hunts_are_counted()
    {
        var mode = Running();
        var team = new Team { Exposed = true };
        // 25 s of exposure, then enough noise to warn
        Run(mode, team, 0.1f, 251);
        mode.Session!.AddNoise(100f);
        Run(mode, team, 0.1f, 61);
        team.Exposed = false;
        Run(mode, team, 0.1f, 250);
        Run(mode, team, 0.1f, 230);
        // The exact list proves both the order and that no change was reported twice over 792
        // ticks.
        Assert.Equal(new[] { HorrorThreat.Warning, HorrorThreat.Hunting, HorrorThreat.Recovering, HorrorThreat.Watching }, team.Changes);
        Assert.Equal(1, mode.Hunts);
    }

    [Fact]
    public void Incense_held_validly_for_4_s_completes_the_first_seal_step_with_a_toast()
    {
        var mode = Running();
        var team = new Team { Incense = true };
        // Flour and mirror are used before the incense, which then burns for 4.1 s, just over the
        // 4 s needed.
        mode.Session!.Use(ShamanIds.Flour, true);
        mode.Session.Use(ShamanIds.Mirror, true);
        Run(mode, team, 0.1f, 41);
        Assert.Equal(1, mode.Session.SealStep);
        Assert.Equal(new[] { "shaman.horror.incense_done" }, team.Toasts);
    }

    [Fact]
    public void While_the_self_test_drives_only_the_clocks_run_no_survey_move_or_end()
    {
        var mode = Running();
        var team = new Team { Able = 0, Exposed = true };
        mode.ProbeDriving = true;
        // 800 s with the whole team down would normally meet both the rampage and the timeout, so
        // the missing end shows that neither is checked.
        Run(mode, team, 0.1f, 8000);
        Assert.Equal(0, team.Surveys);
        Assert.Equal(0f, team.MovedSeconds);
        Assert.Null(team.Ended);
        Assert.Equal(800f, mode.Clock, 0);
        Assert.Equal(0f, mode.Session!.Time);
        // A new Begin clears the flag, so a self-test cannot leave the next case frozen.
        mode.Begin(true, HorrorTuning.Neutral);
        Assert.False(mode.ProbeDriving);
    }

    /// <summary>
    /// Three seals and a solved case give 3 × 20 + 100 = 160, and two downs take off 10. One seal
    /// with five downs would be 20 - 25 = -5, but the score stops at 0.
    /// </summary>
    [Theory]
    [InlineData(ShamanActivity.OutcomeSolved, 3, 0, 160f)]
    [InlineData(ShamanActivity.OutcomeSolved, 3, 2, 150f)]
    [InlineData(ShamanActivity.OutcomeLeft, 2, 1, 35f)]
    [InlineData(ShamanActivity.OutcomeTimeout, 1, 5, 0f)]
    [InlineData(ShamanActivity.OutcomeRampage, 0, 12, 0f)]
    public void The_score_gives_20_a_seal_100_for_a_solved_case_and_takes_5_a_down(byte outcome, int seals, int downs, float score) =>
        Assert.Equal(score, HorrorMode.Score(outcome, seals, downs));

    /// <summary>
    /// The counters are kept within a byte: 300 downs stay at 255 instead of wrapping round to 44.
    /// </summary>
    [Fact]
    public void Statistics_saturate_at_255()
    {
        Assert.Equal(255, HorrorMode.Bump(255));
        Assert.Equal(8, HorrorMode.Bump(7));
        var mode = Running();
        for (int i = 0; i < 300; i++) mode.CountDown();
        Assert.Equal(255, mode.Downs);
    }
}

public sealed class HorrorFlagTests : GameTest
{
    /// <summary>
    /// The location alone turns horror on for por-bazhyn-2, aal needs the forced flag, and a null
    /// location is answered with false.
    /// </summary>
    [Theory]
    [InlineData("por-bazhyn-2", false, true)]
    [InlineData("aal", false, false)]
    [InlineData("aal", true, true)]
    [InlineData(null, false, false)]
    public void A_case_plays_in_horror_in_the_horror_location_or_when_tests_force_it(string? location, bool forced, bool horror)
    {
        ShamanScenes.RegisterAll();
        Assert.Equal(horror, HorrorMode.EnabledFor(location, forced));
    }
}
