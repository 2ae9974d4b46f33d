/*
 * Tests the two pure parts of the throat-singing game: KhoomeiChart, which turns a seed into timed
 * notes on lanes, and KhoomeiJudge, which scores a press by its distance from a note. Peers
 * generate the chart for themselves, so the same seed must give the same notes. Inputs that cannot
 * make a chart must give an empty one.
 */
using Zelvaran.Activities.Naadym;

namespace Zelvaran.Tests.Activities.Naadym;

public sealed class KhoomeiChartTests
{
    private const float Song = 60f, StartBpm = 70f, EndBpm = 110f, LeadIn = 3f, Allowance = 0.15f;

    private static List<KhoomeiChart.Note> Song60(int seed) => KhoomeiChart.Generate(seed, Song, StartBpm, EndBpm, LeadIn);

    /// <summary>The generator is the game's own, so these charts are what every peer of any build draws.</summary>
    [Theory]
    [InlineData(1, "3@1 3.833@1 4.247@0 5.071@0 5.888@2")]
    [InlineData(424242, "3@0 3.833@0 4.66@0 5.071@1 5.888@0")]
    public void TheFirstNotesOfASeedArePinned(int seed, string first)
    {
        var notes = Song60(seed);
        Assert.Equal(first, string.Join(" ", notes.Take(5)));
    }

    [Fact]
    public void OneSeedGivesOneChartAndAnotherSeedAnother()
    {
        var a = Song60(77);
        Assert.Equal(a, Song60(77));
        Assert.NotEqual(a, Song60(78));

        Assert.Equal(3f, a[0].Time);
        Assert.True(a[^1].Time < Song);
        for (int i = 1; i < a.Count; i++)
        {
            Assert.True(a[i].Time > a[i - 1].Time);
            Assert.InRange(a[i].Lane, 0, KhoomeiChart.Lanes - 1);
            // A note keeps its lane or steps to a neighbour, wrapping from the last lane to the first.
            int step = (a[i].Lane - a[i - 1].Lane + 3) % 3;
            Assert.Contains(step, new[] { 0, 1, 2 });
            // Never faster than half a beat at the end tempo, never slower than a beat at the start tempo.
            float gap = a[i].Time - a[i - 1].Time;
            // From 30 / 110 = 0.273 s to 60 / 70 = 0.857 s, with a little room for float rounding.
            Assert.InRange(gap, 30f / EndBpm - 1e-4f, 60f / StartBpm + 1e-4f);
        }
    }

    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(61f, 60f)]
    [InlineData(3f, 0f)]
    [InlineData(3f, float.NaN)]
    [InlineData(float.PositiveInfinity, 60f)]
    public void ALeadInNotBelowTheSongOrASongThatIsNotANumberGivesNoNotes(float leadIn, float seconds) =>
        Assert.Empty(KhoomeiChart.Generate(5, seconds, StartBpm, EndBpm, leadIn));

    /// <summary>
    /// A beat lasts 60 / tempo seconds, so a tempo of zero has no finite beat and a negative one
    /// would step backwards. From 70 to -110 the tempo crosses zero at about 23 s, so checking the
    /// start alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 70f)]
    [InlineData(70f, -110f)]
    [InlineData(float.NaN, 110f)]
    public void ATempoThatCouldNeverMoveOnGivesNoNotesInsteadOfAHang(float start, float end) =>
        Assert.Empty(KhoomeiChart.Generate(5, Song, start, end, LeadIn));

    [Fact]
    public void TheIntoFormReusesTheCallersList()
    {
        // The old note at 99 s must be gone afterwards, so the list is cleared and not added to.
        var list = new List<KhoomeiChart.Note> { new(99f, 1) };
        KhoomeiChart.Generate(1, Song, StartBpm, EndBpm, LeadIn, list);
        Assert.Equal(Song60(1), list);
    }

    /// <summary>
    /// The limits are 0.09 s for 3 points and 0.18 s for 1, each widened by the allowance: 0.24 and
    /// 0.33 with 0.15. A negative allowance counts as zero, and early and late presses are treated
    /// alike.
    /// </summary>
    [Theory]
    // note, press, allowance, points
    [InlineData(0f, 0.24f, Allowance, 3)]
    [InlineData(0f, -0.24f, Allowance, 3)]
    [InlineData(12.5f, 12.74f, Allowance, 3)]
    [InlineData(0f, 0.25f, Allowance, 1)]
    [InlineData(0f, 0.33f, Allowance, 1)]
    [InlineData(12.5f, 12.17f, Allowance, 1)]
    [InlineData(0f, 0.34f, Allowance, 0)]
    [InlineData(0f, -0.5f, Allowance, 0)]
    [InlineData(0f, 0.09f, -1f, 3)]
    [InlineData(0f, 0.1f, -1f, 1)]
    [InlineData(0f, 0.18f, -1f, 1)]
    [InlineData(0f, 0.19f, -1f, 0)]
    public void APressEarnsByItsDistanceFromTheNoteWithBothBoundsInclusive(float note, float press, float allowance, int points) =>
        Assert.Equal(points, KhoomeiJudge.Points(note, press, allowance));

    /// <summary>
    /// There is no lower bound, so a note five seconds ahead is still playable; it expires after
    /// 0.18 s plus the allowance, which again is not taken below zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 10.33f, Allowance, true)]
    [InlineData(10f, 10.34f, Allowance, false)]
    [InlineData(10f, 5f, Allowance, true)]
    [InlineData(10f, 10.18f, -0.5f, true)]
    [InlineData(10f, 10.2f, -0.5f, false)]
    public void ANoteStaysPlayableUntilTheGoodWindowAndAllowancePass(float note, float time, float allowance, bool playable) =>
        Assert.Equal(playable, KhoomeiJudge.StillPlayable(note, time, allowance));
}
