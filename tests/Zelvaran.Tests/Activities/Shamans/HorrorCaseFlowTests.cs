/*
 * Runs horror cases through the server's case flow and checks how they begin and end, with the
 * outcome and score of each ending. Started builds two locations and three participants, chooses a
 * case and starts it; the tests then either let the fixture's time run or drive the horror session
 * by hand. A session driven by hand moves apart from the flow, so those tests call Mode.Sync
 * before they drive away with progress made. Results are read from the shared state, the scores
 * and the fixture's transcript.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorCaseFlowTests : GameTest
{
    /// <summary>
    /// Case 0 asks for a possessed player, so the check for PossessedId -1 shows that horror
    /// overrides the case's own setting. Case 1 is set at the other location, which is not
    /// configured for horror.
    /// </summary>
    private static ShamanPack Pack()
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "por-bazhyn-2", Spirits = new() { "glutton" }, Possessed = true, TimeLimitMinutes = 30f });
        pack.Cases.Add(new ShamanCase { Id = "light", Title = "Светлое", Location = "aal", Spirits = new() { "glutton" } });
        return pack;
    }

    /// <summary>
    /// The locations, the players 10 to 12 and the Forced flag are in place before Start, since the
    /// tests read the chosen mode straight after it. The horrorScene flag reaches por-bazhyn-2
    /// alone.
    /// </summary>
    private static ShamanCaseFixture Started(int caseIndex, bool horrorScene, bool forced = false)
    {
        var f = new ShamanCaseFixture(Pack());
        ShamanCaseFixture.BuildLocation("por-bazhyn-2").ConfigureHorror(horrorScene);
        ShamanCaseFixture.BuildLocation("aal");
        for (int i = 0; i < 3; i++) f.Add(10 + i, ShamanCaseFixture.InVan);
        f.Flow.Horror.Forced = forced;
        f.Flow.ServerStarted();
        f.Flow.Choose(caseIndex);
        f.Flow.Start(f.Context());
        return f;
    }

    /// <summary>
    /// The second row has a horror location in the scene, but the case is played at the other one,
    /// so it stays ordinary; the third shows that forcing needs no horror location.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(1, true, false, false)]
    [InlineData(1, true, true, true)]
    public void A_case_begins_in_horror_at_a_horror_location_or_when_forced(int caseIndex, bool horrorScene, bool forced, bool horror)
    {
        var f = Started(caseIndex, horrorScene, forced);
        Assert.True(f.Flow.IsCaseRunning);
        Assert.Equal(horror, f.State.HorrorActive.Value);
        Assert.Equal(horror, f.Flow.Horror.Active);
        if (!horror) return;
        // no possessed player in horror, the spirit waits at its lair, its look is the glutton's
        Assert.Equal(-1, f.Flow.PossessedId);
        Assert.Equal(f.Flow.LairPosition, f.State.HorrorLair.Value);
        Assert.Equal(f.Flow.LairPosition, f.State.HorrorPosition.Value);
        Assert.Equal((byte)ShamanGhostKind.Warden, f.State.SpectralKind.Value);
        Assert.Equal(1u, f.State.SpectralRevision.Value);
        Assert.Equal(3, f.State.HorrorFlour.Value);
    }

    [Fact]
    public void With_nobody_able_the_horror_case_is_lost_to_the_rampage_at_3_s_with_no_score()
    {
        // the fixture's avatars are no fighters: nobody counts as able
        var f = Started(0, true);
        // The limit lies just past 3 s, so a loss that came late would fail here; the range below
        // also rejects an early one.
        Assert.True(f.RunUntil(() => !f.Flow.IsCaseRunning, 3.05f));
        Assert.InRange(f.Flow.Elapsed, 3f, 3.25f);
        Assert.Equal(ShamanActivity.OutcomeRampage, f.State.Outcome.Value);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Equal(0f, f.Scores.Get(10));
        Assert.DoesNotContain(f.Transcript, l => l.StartsWith("perform", StringComparison.Ordinal) || l == "rampage");
    }

    [Fact]
    public void Driving_away_is_refused_in_a_hunt_and_solves_a_sealed_case_for_160()
    {
        var f = Started(0, true);
        var s = f.Flow.Horror.Mode.Session!;
        // The session is ticked directly to skip the wait: 26 s, a noise of 100, then 6.1 s more
        // bring it to a hunt.
        s.Tick(26f, true);
        s.AddNoise(100f);
        s.Tick(6.1f, true);
        Assert.Equal(HorrorThreat.Hunting, s.Threat);
        f.Flow.DriveAway(10);
        Assert.Contains("toast 10 shaman.horror.busy", f.Transcript);
        Assert.True(f.Flow.IsCaseRunning);

        // These 25 s let the hunt run out before the rite starts. The rite then goes flour,
        // mirror, over 4 s of incense, three bell beats and four drum beats.
        s.Tick(25f, false);
        s.Use(ShamanIds.Flour, true);
        s.Use(ShamanIds.Mirror, true);
        s.HoldIncense(4.1f, true);
        foreach (var (tool, beats) in new[] { (ShamanIds.Bell, 3), (ShamanIds.Drum, 4) })
            for (int i = 0; i < beats; i++)
            {
                // Time has to pass between beats, so each one comes a second after the last.
                s.Tick(1f, false);
                s.Use(tool, true);
            }
        Assert.True(s.Sealed);
        // The rite was done on the session alone; this carries the seal into the shared state
        // before the van leaves.
        f.Flow.Horror.Mode.Sync(f.State, f.Flow.Elapsed);
        f.Flow.DriveAway(10);
        Assert.Equal(ShamanActivity.OutcomeSolved, f.State.Outcome.Value);
        // One player drove, yet the three of them score alike.
        Assert.Equal((160f, 160f, 160f), (f.Scores.Get(10), f.Scores.Get(11), f.Scores.Get(12)));
    }

    [Fact]
    public void Driving_away_before_the_seal_leaves_with_20_a_seal_step_and_tea_calms_the_spirit()
    {
        var f = Started(0, true);
        var s = f.Flow.Horror.Mode.Session!;
        // A noise of 30 followed by tea leaves a pressure of 18, and the shared Anger value must
        // show the same number without a Sync from the test.
        s.AddNoise(30f);
        f.Flow.Horror.Tea();
        Assert.Equal(18f, s.Pressure, 3);
        Assert.Equal(18f, f.State.Anger.Value, 3);
        s.Use(ShamanIds.Flour, true);
        s.Use(ShamanIds.Mirror, true);
        // Flour, mirror and incense together earn the single 20 checked below, not 20 apiece.
        s.HoldIncense(4f, true);
        f.Flow.Horror.Mode.Sync(f.State, f.Flow.Elapsed);
        // Player 11 drives and player 10's score is checked, so leaving must pay more than the
        // driver.
        f.Flow.DriveAway(11);
        Assert.Equal(ShamanActivity.OutcomeLeft, f.State.Outcome.Value);
        Assert.Equal(20f, f.Scores.Get(10));
    }
}
