using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class FallTallyTests
{
    // Knock-down times (game seconds) and how many of them count.
    [Theory]
    [InlineData(new[] { 10.0 }, 1)]
    [InlineData(new[] { 10.0, 10.12, 10.36 }, 1)] // a flag toggled three times in 0.36 s
    [InlineData(new[] { 10.0, 14.99 }, 1)]
    [InlineData(new[] { 10.0, 15.0 }, 2)]
    [InlineData(new[] { 10.0, 14.0, 16.0 }, 2)] // the spacing runs from the last fall that counted
    [InlineData(new[] { 10.0, 15.0, 20.0, 25.0 }, 4)]
    [InlineData(new[] { 0.0, 4.0, 8.0, 12.0 }, 2)]
    public void At_most_one_fall_counts_per_spacing(double[] times, int counted)
    {
        var tally = new FallTally();
        Assert.Equal(counted, times.Count(tally.TryCount));
    }
}
