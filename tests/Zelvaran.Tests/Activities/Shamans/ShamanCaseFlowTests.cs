/*
 * Checks the rules of a case from choice to finish by ticking ShamanCaseFlow through
 * ShamanCaseFixture, with no host or real time. Pack supplies four cases over three locations, and
 * Started builds the usual scene, adds players and starts a match. Tests then tick the flow, set
 * the anger directly or end the case, and read the published state, the finish reasons and the
 * transcript. Much of what is checked is order and edges: what is written before the finish, and
 * which side of a time limit a tick falls on.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanCaseFlowTests : GameTest
{
    /// <summary>
    /// The arguments shape k1 alone. k1 and k3 share "aal", k2 has its own location, and k4 lies at
    /// the one the fixture calls unavailable; the button test depends on this layout. k3 has a time
    /// limit of zero.
    /// </summary>
    private static ShamanPack Pack(float anger = 5f, float limit = 20f, bool possessed = false)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "a", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Spirits.Add(new SpiritDefinition { Id = "b", Evidence = new() { "footprints", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "k1", Title = "Первое", Location = "aal", Spirits = new() { "a", "b" }, AngerPerMinute = anger, TimeLimitMinutes = limit, Possessed = possessed });
        pack.Cases.Add(new ShamanCase { Id = "k2", Title = "Второе", Location = "por-bazhyn", Spirits = new() { "a" } });
        pack.Cases.Add(new ShamanCase { Id = "k3", Title = "Третье", Location = "aal", Spirits = new() { "b" }, TimeLimitMinutes = 0f });
        pack.Cases.Add(new ShamanCase { Id = "k4", Title = "Четвёртое", Location = "taiga-winter", Spirits = new() { "b" } });
        return pack;
    }

    /// <summary>
    /// Players get the ids 10, 11 and so on, and stand in the van. ServerStarted has to come before
    /// Start, because it chooses the case that Start begins. Pass location: false to leave the
    /// match waiting for its place.
    /// </summary>
    private static ShamanCaseFixture Started(ShamanPack? pack, int players = 2, ShamanConfig? config = null, bool location = true)
    {
        var f = new ShamanCaseFixture(pack, config);
        if (location) ShamanCaseFixture.BuildLocation("aal");
        for (int i = 0; i < players; i++) f.Add(10 + i, ShamanCaseFixture.InVan);
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        return f;
    }

    /// <summary>
    /// Compares the transcript as a whole, so an extra call at the start of a case would fail here.
    /// </summary>
    [Fact]
    public void The_first_case_is_chosen_when_the_server_starts_and_a_match_begins_it_at_its_location()
    {
        var f = Started(Pack(), players: 2);
        Assert.Equal(("k1", "k1"), (f.State.CaseId.Value, f.State.ChosenCaseId.Value));
        Assert.True(f.Flow.IsCaseRunning);
        Assert.Equal("aal", f.Flow.Location!.LocationId);
        Assert.Equal(4, f.State.TeaLeft.Value);
        Assert.Equal(-1, f.Flow.PossessedId);
        Assert.Equal(new[] { "sanity 10,11", "pockets clear" }, f.Transcript);
        // The spirit is drawn from two suspects, so the log line is matched around its name.
        Assert.Contains(Logged, l => l.Text.StartsWith("[Activity] shamans: дело «Первое», дух — ", StringComparison.Ordinal) &&
                                     l.Text.EndsWith(", игроков 2.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fifty ticks of 0.1 s make about 5 s of waiting, well inside the limit that the next test
    /// measures.
    /// </summary>
    [Fact]
    public void A_location_that_loads_late_starts_the_case_in_the_first_tick_after_it_is_bound()
    {
        var f = Started(Pack(), location: false);
        Assert.True(f.Flow.AwaitingLocation);
        for (int i = 0; i < 50; i++) f.Flow.Tick(0.1f);
        Assert.False(f.Flow.IsCaseRunning);
        ShamanCaseFixture.BuildLocation("aal");
        f.Flow.Tick(0.1f);
        Assert.False(f.Flow.AwaitingLocation);
        Assert.True(f.Flow.IsCaseRunning);
        Assert.Empty(f.Finishes);
    }

    /// <summary>
    /// Whole-second ticks add up to exactly 20, which is not yet too late; the extra hundredth goes
    /// past it and cancels.
    /// </summary>
    [Fact]
    public void A_location_that_never_loads_cancels_the_match_once_twenty_seconds_have_passed()
    {
        var f = Started(Pack(), location: false);
        for (int i = 0; i < 20; i++) f.Flow.Tick(1f);
        Assert.Empty(f.Finishes);
        f.Flow.Tick(0.01f);
        Assert.Equal(new[] { ActivityStopReason.Cancelled }, f.Finishes);
        Assert.True(WasLogged("[Activity] shamans: не загрузилась локация «aal».", LogKind.Error));
    }

    /// <summary>
    /// Two separate matches: one has no pack, the other has a pack but a location without a single
    /// anchor.
    /// </summary>
    [Fact]
    public void Without_a_pack_or_anchors_the_match_is_cancelled_with_the_messages()
    {
        var f = Started(null);
        Assert.Equal(new[] { ActivityStopReason.Cancelled }, f.Finishes);
        Assert.True(WasLogged("[Activity] shamans: пак дел не загрузился или нет точек улик: нет пака типа shamans", LogKind.Error));

        var bare = new ShamanCaseFixture(Pack());
        bare.Add(1, Vector3.Zero);
        var empty = ShamanCaseFixture.BuildLocation("por-bazhyn", anchors: 0);
        Assert.NotNull(empty);
        bare.Flow.ServerStarted();
        // ServerStarted has chosen k1, so index 1 is picked afterwards to reach k2, the case at
        // the bare location.
        bare.Flow.Choose(1);
        bare.Flow.Start(bare.Context());
        Assert.Equal(new[] { ActivityStopReason.Cancelled }, bare.Finishes);
    }

    /// <summary>
    /// The pack loads and the location is there, so the failure comes from setting up the case. The
    /// suspects are changed before Started, which begins the match at once.
    /// </summary>
    [Fact]
    public void A_case_whose_suspects_are_all_missing_is_cancelled_with_the_set_up_message()
    {
        var pack = Pack();
        pack.Cases[0].Spirits = new() { "zz" };
        var f = Started(pack);
        Assert.Equal(new[] { ActivityStopReason.Cancelled }, f.Finishes);
        Assert.True(WasLogged("[Activity] shamans: в деле «k1» нет существующих духов", LogKind.Error));
    }

    /// <summary>
    /// At 50 a minute anger reaches 100 after 120 s, inside the 130 s allowed, and the limit of
    /// zero keeps a timeout from coming first.
    /// </summary>
    [Fact]
    public void Anger_reaching_100_rampages_before_any_mischief_and_scores_nothing()
    {
        var f = Started(Pack(anger: 50f, limit: 0f));
        f.Flow.QuietForTests = true;
        Assert.True(f.RunUntil(() => f.Finishes.Count > 0, 130f, 0.5f));
        Assert.Equal(ShamanActivity.OutcomeRampage, f.State.Outcome.Value);
        Assert.Equal(100f, f.State.Anger.Value);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Equal(0f, f.Scores.Get(10));
        int rampage = f.Transcript.IndexOf("rampage");
        // The rampage effects must come directly before the finish. The last line is written by
        // the stop that the finish sets off.
        Assert.True(rampage >= 0 && f.Transcript[rampage + 1] == "finish Finished");
        Assert.Equal("clear possessed", f.Transcript[^1]);
    }

    /// <summary>
    /// Half a minute is 30 s; with ticks of 0.5 s the end may come up to one tick late, hence the
    /// range.
    /// </summary>
    [Fact]
    public void The_time_limit_ends_the_case_and_a_limit_of_zero_never_does()
    {
        var f = Started(Pack(anger: 0f, limit: 0.5f));
        Assert.True(f.RunUntil(() => f.Finishes.Count > 0, 40f, 0.5f));
        Assert.Equal(ShamanActivity.OutcomeTimeout, f.State.Outcome.Value);
        Assert.Equal(new[] { ActivityStopReason.TimeUp }, f.Finishes);
        Assert.InRange(f.Flow.Elapsed, 30f, 30.5f);

        // The next match plays the next case of the same location, which has no limit.
        Assert.Equal("k3", f.State.ChosenCaseId.Value);
        // The same fixture is used again, so the old reason has to go or the wait would end at
        // once.
        f.Finishes.Clear();
        f.Flow.Start(f.Context());
        Assert.Equal("k3", f.State.CaseId.Value);
        // 200 s is more than six times the limit that ended the first match.
        Assert.False(f.RunUntil(() => f.Finishes.Count > 0, 200f, 1f));
    }

    /// <summary>
    /// The rate of anger is zero, so the value set by hand is the one that gets published.
    /// </summary>
    [Fact]
    public void Anger_is_published_to_one_decimal_and_exactly_once_the_case_ends()
    {
        var f = Started(Pack(anger: 0f));
        f.Flow.QuietForTests = true;
        f.Flow.Brain!.Anger = 33.25f;
        f.Flow.Tick(0.01f);
        // A half goes to the even digit: 33.25 gives 33.2, while 33.35 below gives 33.4.
        Assert.Equal(33.2f, f.State.Anger.Value);
        f.Flow.Brain.Anger = 33.35f;
        f.Flow.Tick(0.01f);
        Assert.Equal(33.4f, f.State.Anger.Value, 4);
        f.Flow.Brain.Anger = 12.34f;
        f.Flow.End(ShamanActivity.OutcomeSolved, ActivityStopReason.Finished);
        // The end publishes the value unrounded.
        Assert.Equal(12.34f, f.State.Anger.Value);
    }

    /// <summary>
    /// The score is 200 less the anger rounded to a whole number, with halves going to the even
    /// one: 12.5 becomes 12 and gives 188, 13.5 becomes 14 and gives 186. The other outcomes
    /// checked score zero at any of these values.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 188f)]
    [InlineData(13.5f, 186f)]
    [InlineData(0f, 200f)]
    [InlineData(100f, 100f)]
    public void A_solved_case_scores_100_and_the_calm_left(float anger, float score)
    {
        Assert.Equal(score, ShamanCaseFlow.ScoreFor(ShamanActivity.OutcomeSolved, anger));
        foreach (byte other in new[] { ShamanActivity.OutcomeRampage, ShamanActivity.OutcomeTimeout, ShamanActivity.OutcomeLeft })
            Assert.Equal(0f, ShamanCaseFlow.ScoreFor(other, anger));
    }

    /// <summary>
    /// The second End asks for a different outcome, so a repeat that got through would show in the
    /// outcome, the scores or the finish list.
    /// </summary>
    [Fact]
    public void A_solved_case_scores_everybody_and_a_second_end_changes_nothing()
    {
        var f = Started(Pack(anger: 0f), players: 2);
        f.Flow.Brain!.Anger = 12.5f;
        f.Flow.End(ShamanActivity.OutcomeSolved, ActivityStopReason.Finished);
        f.Flow.End(ShamanActivity.OutcomeRampage, ActivityStopReason.Finished);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Equal((188f, 188f), (f.Scores.Get(10), f.Scores.Get(11)));
        Assert.Equal(ShamanActivity.OutcomeSolved, f.State.Outcome.Value);
        Assert.Equal(f.Flow.Setup!.SpiritId, f.State.RevealedSpirit.Value);
        // The printed anger of 12.5 may be rounded either way, so both texts are accepted.
        Assert.True(WasLogged("[Activity] shamans: итог — 1, злость 12, 0 с.", LogKind.Log) ||
                    WasLogged("[Activity] shamans: итог — 1, злость 13, 0 с.", LogKind.Log));
    }

    /// <summary>
    /// Player 12 stands 20 m from the van, and the refusal goes to the one who asked.
    /// </summary>
    [Fact]
    public void Driving_away_needs_everybody_in_the_van()
    {
        var f = Started(Pack(anger: 0f), players: 3);
        f.Avatars[12].Position = new Vector3(0f, 0f, 10f);
        f.Flow.DriveAway(10);
        Assert.Equal("toast 10 shaman.toast.not_all_in_van", f.Transcript[^1]);
        Assert.True(f.Flow.IsCaseRunning);
        // 99 is not a participant, so his request adds no line and the last one is still the
        // earlier refusal.
        f.Flow.DriveAway(99);
        Assert.Equal("toast 10 shaman.toast.not_all_in_van", f.Transcript[^1]);

        f.Avatars[12].Position = ShamanCaseFixture.InVan;
        // Player 11 still takes part but has no avatar now, and someone without an avatar does not
        // hold up the others.
        f.Avatars.Remove(11);
        f.Flow.DriveAway(12);
        Assert.Equal(ShamanActivity.OutcomeLeft, f.State.Outcome.Value);
        Assert.Contains("toast shaman.toast.drive_away", f.Transcript);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
    }

    /// <summary>
    /// Ending such a case opens a vote first; the finish and its reason wait until the vote is
    /// over.
    /// </summary>
    [Fact]
    public void The_possessed_player_is_told_alone_and_the_vote_holds_the_finish_for_twenty_seconds()
    {
        var f = Started(Pack(anger: 0f, possessed: true), players: 3);
        int possessed = f.Flow.PossessedId;
        Assert.Contains(possessed, f.Participants);
        Assert.Equal(new[] { "possessed " + possessed + " True" }, f.Transcript.Where(t => t.StartsWith("possessed", StringComparison.Ordinal)));
        f.Flow.End(ShamanActivity.OutcomeLeft, ActivityStopReason.Finished);
        Assert.True(f.State.Voting.Value);
        Assert.Equal("toast shaman.toast.vote", f.Transcript[^1]);
        // Nothing may finish in the first 19.8 s, and the finish must come within the next half
        // second, which brackets the 20 s without relying on exact float sums.
        Assert.False(f.RunUntil(() => f.Finishes.Count > 0, 19.8f, 0.2f));
        Assert.True(f.RunUntil(() => f.Finishes.Count > 0, 0.5f, 0.2f));
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Equal(possessed, f.State.PossessedReveal.Value);
    }

    /// <summary>
    /// The flow hears of the leave while the player is still in the list, and he is removed
    /// afterwards. With him gone there is nobody to vote on, so End finishes at once.
    /// </summary>
    [Fact]
    public void A_possessed_player_who_left_leaves_no_vote()
    {
        var f = Started(Pack(anger: 0f, possessed: true), players: 3);
        int possessed = f.Flow.PossessedId;
        f.Flow.ParticipantLeft(possessed);
        f.Participants.Remove(possessed);
        f.Flow.End(ShamanActivity.OutcomeLeft, ActivityStopReason.Finished);
        Assert.False(f.State.Voting.Value);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Contains("pockets drop " + possessed, f.Transcript);
        Assert.Contains("forget sanity " + possessed, f.Transcript);
    }

    /// <summary>
    /// ServerStarted is not called, so no case is chosen when the first button is pressed.
    /// </summary>
    [Fact]
    public void Case_buttons_step_through_cases_and_available_locations_only_between_matches()
    {
        var f = new ShamanCaseFixture(Pack());
        // Nothing was chosen yet: the first press loads the pack and takes its first case.
        f.Flow.NextCase();
        Assert.Equal(1, f.Loads);
        Assert.Equal("k1", f.State.ChosenCaseId.Value);
        f.Flow.NextCase();
        // Stepping by case stays at the location, so k2 at another place is skipped and k3 follows
        // k1.
        Assert.Equal("k3", f.State.ChosenCaseId.Value);
        f.Flow.NextLocation();
        Assert.Equal("k2", f.State.ChosenCaseId.Value);
        // taiga-winter has no scene here: the button passes it by.
        f.Flow.NextLocation();
        // k4 cannot be played here, so the step goes round to the first case at "aal".
        Assert.Equal("k1", f.State.ChosenCaseId.Value);
        Assert.Equal(1, f.Loads);
        ShamanCaseFixture.BuildLocation("aal");
        f.Add(1, Vector3.Zero);
        f.Flow.Start(f.Context());
        f.Flow.NextCase();
        Assert.Equal("k1", f.State.ChosenCaseId.Value);
        // The buttons shared one load and Start made a second, so a match reads the pack afresh.
        // The press during the match changed nothing.
        Assert.Equal(2, f.Loads);
    }

    /// <summary>
    /// The fixture passes null on, so these numbers come from the flow's own defaults.
    /// </summary>
    [Fact]
    public void Without_a_tuning_asset_every_rule_reads_the_defaults()
    {
        var f = Started(Pack(), config: null);
        Assert.Equal(4, f.State.TeaLeft.Value);
        Assert.Equal(18f, f.Flow.Config.CalmInterval);
        f.Flow.Tick(1f);
        Assert.True(f.Flow.IsCaseRunning);
    }

    /// <summary>
    /// Compares the spirit, the lair and the whole transcript, so a random choice not drawn from
    /// the seed would be likely to show up here.
    /// </summary>
    [Fact]
    public void The_same_seeds_give_the_same_transcript()
    {
        string Run(int seed)
        {
            var f = new ShamanCaseFixture(Pack(anger: 30f, limit: 0f)) { Seed = seed };
            var location = ShamanCaseFixture.BuildLocation("aal");
            f.Add(1, Vector3.Zero);
            f.Add(2, Vector3.Zero);
            f.Flow.ServerStarted();
            f.Flow.Start(f.Context());
            // At 30 a minute time alone brings anger to 100 in 200 s, so 400 s is enough for the
            // run to end.
            f.RunUntil(() => f.Finishes.Count > 0, 400f, 0.5f);
            string text = f.Flow.Setup!.SpiritId + "|" + f.Flow.Setup.LairAnchor + "|" + string.Join(",", f.Transcript);
            // The location is removed and the engine stepped once, so that the next run finds its
            // own "aal" and not this one.
            EngineObject.Destroy(location.GameObject);
            EngineLoop.Step(0.02f);
            return text;
        }
        string first = Run(5);
        Assert.Equal(first, Run(5));
        Assert.NotEqual(first, Run(6));
        Assert.Contains("perform ", first);
        // Effects, finish and the clean-up by Stop must close the transcript in this order.
        Assert.EndsWith("rampage,finish Finished,pockets clear,clear possessed", first);
    }
}
