/*
 * Checks the limiter that lets one line per kind through in each interval and reports how many
 * were held back. Times are passed in as plain numbers, so no clock is involved.
 */
using Zelvaran.Net;

namespace Zelvaran.Net.Tests;

public class LogBurstTests
{
    // Times of one kind's lines; which are written and the count each written one carries.
    [Theory]
    [InlineData(new[] { 0.0, 1.0, 2.0, 9.9, 10.0, 10.5, 25.0 }, new[] { 0, -1, -1, -1, 3, -1, 1 })]
    [InlineData(new[] { 0.0, 20.0, 40.0 }, new[] { 0, 0, 0 })]
    public void A_kind_is_written_once_per_interval_with_the_count_held_back(double[] times, int[] written)
    {
        // With an interval of 10, the lines at 1, 2 and 9.9 are held and the one at 10.0 reports
        // 3. An expected value of -1 means not written.
        var burst = new LogBurst(10);
        for (int i = 0; i < times.Length; i++)
        {
            bool wrote = burst.TryLog("kind", times[i], out int held);
            Assert.Equal(written[i] >= 0, wrote);
            if (wrote) Assert.Equal(written[i], held);
        }
    }

    [Fact]
    public void Kinds_are_apart_and_a_flood_of_new_kinds_shares_one_line()
    {
        var burst = new LogBurst(10);
        Assert.True(burst.TryLog("a", 0, out _));
        Assert.True(burst.TryLog("b", 0, out _));
        Assert.False(burst.TryLog("a", 1, out _));
        int lines = 0;
        // New kinds beyond MaxKinds fall into one shared kind, which bounds the lines however many
        // names arrive.
        for (int i = 0; i < 100_000; i++)
            if (burst.TryLog("kind " + i, 2, out _)) lines++;
        Assert.True(lines <= LogBurst.MaxKinds + 1, lines + " lines");
        Assert.Equal("x (и ещё 3 таких с прошлой записи)", LogBurst.WithHeld("x", 3));
        Assert.Equal("x", LogBurst.WithHeld("x", 0));
    }
}
