using Zelvaran.Activities.Rayon;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>An empty server steps its crowd a tenth of a second at a time and a watched one every frame; no time
/// is lost or gained either way, nor at the switch.</summary>
public sealed class UnwatchedTicksTests
{
    [Theory]
    // watched per frame (1 = somebody connected), the frames' steps taken
    [InlineData("1111", "0.02,0.02,0.02,0.02")]
    [InlineData("0000000000", "-,-,-,-,0.1,-,-,-,-,0.1")]
    [InlineData("00011", "-,-,-,0.08,0.02")]
    [InlineData("0000011000", "-,-,-,-,0.1,0.02,0.02,-,-,-")]
    public void Steps_every_frame_while_watched_and_every_tenth_of_a_second_while_not(string watched, string steps)
    {
        var ticks = new UnwatchedTicks();
        var expected = steps.Split(',');
        float total = 0f;
        for (int i = 0; i < watched.Length; i++)
        {
            bool taken = ticks.Take(0.02f, watched[i] == '1', out float step);
            Assert.Equal(expected[i] != "-", taken);
            if (taken) Assert.Equal(float.Parse(expected[i], System.Globalization.CultureInfo.InvariantCulture), step, 4);
            total += step;
        }
        float owed = 0.02f * watched.Length - total;
        Assert.InRange(owed, -1e-4f, UnwatchedTicks.Interval);
    }

    [Fact]
    public void A_bad_frame_time_counts_as_none()
    {
        var ticks = new UnwatchedTicks();
        Assert.True(ticks.Take(float.NaN, true, out float step));
        Assert.Equal(0f, step);
        Assert.True(ticks.Take(-1f, true, out step));
        Assert.Equal(0f, step);
    }
}
