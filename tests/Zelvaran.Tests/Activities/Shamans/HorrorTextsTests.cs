/*
 * Checks the texts a player reads in the horror mode, built from shared state and from the summary
 * of a finished round. Tests write values into ShamanSharedState and compare whole strings, in
 * which texts such as "search 0/0" stand beside bare keys in square brackets. HorrorLairHint turns
 * positions into a sector and a distance band, which HorrorTexts puts into the hint and the
 * journal. HorrorTexts.Summary packs the published values into a HorrorSummary, from which
 * HorrorResultText derives the reason, tip, score and result text. The text table has to be loaded
 * before any of these texts is built, which the constructor does.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror mode's objective, lair hint, journal block and result text, from values a test writes.</summary>
public sealed class HorrorTextsTests : GameTest
{
    public HorrorTextsTests() => ShamanTextTable.Use(DataDir);

    /// <summary>
    /// The seal value picks bell (1), drum (2) or extract (3). At seal 0 the clue value decides: 3
    /// moves on to incense, while 0 and 1 keep the search. Seal 3 wins even with no clues. The
    /// numbers are beats and incense as a share of 4 seconds: 2 gives 50, 0.5 gives 12.5 shown as
    /// 12, and 1.5 gives 37.5 shown as 38, so halves go to the even number.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0f, "search 0/0")]
    [InlineData(1, 0, 0, 0f, "search 0/0")]
    [InlineData(3, 0, 0, 2f, "incense 0/50")]
    [InlineData(3, 0, 0, 0.5f, "incense 0/12")]
    [InlineData(3, 0, 0, 1.5f, "incense 0/38")]
    [InlineData(3, 1, 2, 0f, "bell 2/0")]
    [InlineData(3, 2, 3, 4f, "drum 3/100")]
    [InlineData(3, 3, 0, 0f, "extract 0/0")]
    [InlineData(0, 3, 0, 0f, "extract 0/0")]
    public void The_objective_follows_clues_and_seal_with_beats_and_incense_percent(byte clues, byte seal, byte beats, float incense,
        string expected)
    {
        var state = new ShamanSharedState();
        state.HorrorClues.Value = clues;
        state.HorrorSeal.Value = seal;
        state.HorrorBeats.Value = beats;
        state.HorrorIncense.Value = incense;
        Assert.Equal(expected, HorrorTexts.Objective(state));
    }

    /// <summary>
    /// Sectors are 45 degrees wide and start behind the van. Facing +Z, a lair at -Z is 0, halfway
    /// to -X is 1, -X is 2, straight ahead is 4 and +X is 6. Height is ignored. When no direction
    /// can be told, because the forward vector is vertical, zero or NaN, or the lair is right above
    /// the van, the sector is 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int> Sectors => new()
    {
        { Vector3.UnitZ, new Vector3(0f, 5f, -10f), 0 },
        { Vector3.UnitZ, new Vector3(0f, 0f, 10f), 4 },
        { Vector3.UnitZ, new Vector3(-10f, 0f, 0f), 2 },
        { Vector3.UnitZ, new Vector3(10f, 0f, 0f), 6 },
        { Vector3.UnitZ, new Vector3(-10f, 0f, -10f), 1 },
        { Vector3.UnitX, new Vector3(-10f, 0f, 0f), 0 },
        { Vector3.UnitY, new Vector3(10f, 0f, 10f), 0 },
        { Vector3.Zero, new Vector3(10f, 0f, 10f), 0 },
        { Vector3.UnitZ, new Vector3(0f, 7f, 0f), 0 },
        { new Vector3(float.NaN, 0f, 1f), new Vector3(10f, 0f, 10f), 0 },
    };

    [Theory]
    [MemberData(nameof(Sectors))]
    public void The_sector_counts_from_behind_the_van(Vector3 forward, Vector3 lair, int expected) =>
        Assert.Equal(expected, HorrorLairHint.Sector(Vector3.Zero, forward, lair));

    /// <summary>
    /// Each limit belongs to the band above it: 11.9 is band 0 but 12 is already band 1, and from
    /// 45 on the band stays 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(11.9f, 0)]
    [InlineData(12f, 1)]
    [InlineData(24.99f, 1)]
    [InlineData(25f, 2)]
    [InlineData(45f, 3)]
    [InlineData(500f, 3)]
    public void Bands_are_below_12_25_and_45_metres(float distance, int band) => Assert.Equal(band, HorrorLairHint.Band(distance));

    [Fact]
    public void The_hint_names_direction_and_band_and_goes_once_the_clues_are_found()
    {
        var root = new GameObject("Location");
        var location = root.AddComponent<ShamanLocation>();
        var state = new ShamanSharedState();
        state.HorrorLair.Value = new Vector3(0f, 0f, -30f);
        Assert.Equal("", HorrorTexts.LairHint(state, null));
        // A location whose van is not configured yet gives no hint, just like a missing location,
        // since the direction is measured from the van.
        Assert.Equal("", HorrorTexts.LairHint(state, location));
        Assert.Equal("", HorrorTexts.HintLine(state, location));

        var van = new GameObject("Van");
        location.ConfigureVan(van.Transform, 2.4f, 2.4f, 4.8f);
        // The lair is 30 m from the van, between 25 and 45, hence band 2, and it lies behind the
        // van, hence direction 0.
        Assert.Equal("where [shaman.horror.dir.0] [shaman.horror.band.2]", HorrorTexts.LairHint(state, location));
        // HintLine puts the line break in front itself and returns an empty string without one
        // when there is no hint, so the journal gets no blank line.
        Assert.Equal("\nwhere [shaman.horror.dir.0] [shaman.horror.band.2]", HorrorTexts.HintLine(state, location));

        state.HorrorClues.Value = 3;
        Assert.Equal("", HorrorTexts.HintLine(state, location));
        state.HorrorClues.Value = 1;
        state.HorrorSeal.Value = 3;
        // The clues alone would still allow the hint here; the finished seal is what hides it.
        Assert.Equal("", HorrorTexts.HintLine(state, location));

        state.HorrorSeal.Value = 0;
        // Threat 9 is above the highest level with a text, and the journal falls back to threat_3.
        state.HorrorThreat.Value = 9;
        Assert.Equal("<b>[shaman.horror.title]</b>\nsearch 0/0\nwhere [shaman.horror.dir.0] [shaman.horror.band.2]\n" +
                     "[shaman.horror.threat_3]\n[shaman.horror.controls]\n[shaman.journal.expand]", HorrorTexts.Journal(state, location));
    }

    /// <summary>
    /// Negative seconds are shown as zero, and minutes run on past an hour: 3600 gives 60:00, not
    /// 1:00:00.
    /// </summary>
    [Theory]
    [InlineData(-5, "0:00")]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(125, "2:05")]
    [InlineData(3600, "60:00")]
    public void Time_is_minutes_and_two_digit_seconds(int seconds, string expected) => Assert.Equal(expected, HorrorResultText.Time(seconds));

    /// <summary>
    /// A solved round gets no tip, whatever the misses. Otherwise two off-beats give the rhythm
    /// tip, and two wasted uses give the probe tip even with three downs. One of each is too few,
    /// which leaves the van tip after a down and the pace tip without one. Outcomes without a
    /// reason of their own, such as 0 and 9, read as running out of time.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5, 0, null, "shaman.horror.why_solved")]
    [InlineData(4, 2, 0, 0, "shaman.horror.tip_rhythm", "shaman.horror.why_left")]
    [InlineData(2, 1, 2, 3, "shaman.horror.tip_probe", "shaman.horror.why_down")]
    [InlineData(3, 1, 1, 0, "shaman.horror.tip_pace", "shaman.horror.why_time")]
    [InlineData(0, 0, 0, 1, "shaman.horror.tip_van", "shaman.horror.why_time")]
    [InlineData(9, 0, 0, 1, "shaman.horror.tip_van", "shaman.horror.why_time")]
    public void Why_and_tip_keys(byte outcome, int offBeats, int wasted, int downs, string? tip, string why)
    {
        var summary = new HorrorSummary(outcome, 0, 0, downs, 0, offBeats, wasted, 0);
        Assert.Equal(tip, HorrorResultText.TipKey(summary));
        Assert.Equal(why, HorrorResultText.WhyKey(outcome));
    }

    /// <summary>
    /// A seal is worth 20, the solve 100, and a down costs 5. Three seals, solved, with two downs:
    /// 60 + 100 - 10 = 150; the same without the solve is 50. The score stops at zero, as in 20 -
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 160)]
    [InlineData(1, 3, 2, 150)]
    [InlineData(3, 3, 2, 50)]
    [InlineData(2, 0, 4, 0)]
    [InlineData(4, 1, 100, 0)]
    public void The_score_counts_seals_the_solve_and_downs(byte outcome, int seals, int downs, int score) =>
        Assert.Equal(score, HorrorResultText.Score(new HorrorSummary(outcome, seals, 0, downs, 0, 0, 0, 0)));

    [Fact]
    public void The_result_text_has_title_why_stats_spirit_and_tip()
    {
        var left = new HorrorSummary(ShamanActivity.OutcomeLeft, 2, 1, 0, 3, 2, 0, 125);
        // The stats line has its own order: seals, hunts, lair moves, downs, time. Lair moves come
        // before downs here, although the summary holds them the other way round.
        Assert.Equal("<b>[shaman.horror.left]</b>\nwhy_left 2\n\nstats 2 1 3 0 2:05\nspirit Обжора: жадный\n\n<i>[shaman.horror.tip_rhythm]</i>",
            HorrorResultText.Build(left, "Обжора", "жадный"));
        var won = new HorrorSummary(ShamanActivity.OutcomeSolved, 3, 2, 1, 0, 0, 0, 61);
        // A missing trait leaves the spirit line ending at the colon, and a solved round ends
        // without a tip.
        Assert.Equal("<b>[shaman.horror.win]</b>\nwhy_solved 3\n\nstats 3 2 0 1 1:01\nspirit Обжора:",
            HorrorResultText.Build(won, "Обжора", null));
        // An empty spirit name drops the whole spirit line, even when a trait is given. The
        // default summary has outcome 0 and gets the lost title.
        Assert.Equal("<b>[shaman.horror.lost]</b>\nwhy_time 0\n\nstats 0 0 0 0 0:00\n\n<i>[shaman.horror.tip_pace]</i>",
            HorrorResultText.Build(default, "", "x"));
    }

    [Fact]
    public void The_summary_packs_the_published_values_in_order()
    {
        var state = new ShamanSharedState();
        state.Outcome.Value = 2;
        state.HorrorSeal.Value = 1;
        state.StatHunts.Value = 2;
        state.StatDowns.Value = 3;
        state.StatLairMoves.Value = 4;
        state.StatOffBeats.Value = 5;
        state.StatWasted.Value = 6;
        state.StatSeconds.Value = 700;
        // The positional order is outcome, seals, hunts, downs, lair moves, off-beats, wasted,
        // seconds. The other tests build summaries by position too, so a changed order would shift
        // their numbers without a compile error. Seconds must hold more than a byte, as 700 does.
        Assert.Equal(new HorrorSummary(2, 1, 2, 3, 4, 5, 6, 700), HorrorTexts.Summary(state));
    }
}
