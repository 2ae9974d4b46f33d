using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class TokenBucketTests
{
    // Messages at the given times, rate per second, burst; how many pass.
    [Theory]
    [InlineData(40.0, 10.0, 0.0, 0.0, 20, 10)]      // a burst at one instant: the burst passes
    [InlineData(40.0, 10.0, 0.0, 1.0, 45, 45)]      // 45 in a second at 40/s with 10 at start
    [InlineData(40.0, 10.0, 0.0, 1.0, 100, 50)]     // a flood: rate × time + burst
    [InlineData(40.0, 10.0, 0.0, 10.0, 200, 200)]   // an honest 20/s never touches the limit
    [InlineData(4.0, 4.0, 0.0, 1.0, 20, 7)]      // 4 at once, then one per quarter second
    public void A_bucket_passes_its_burst_and_then_its_rate(double rate, double burst, double from, double to,
        int messages, int passed)
    {
        var bucket = new TokenBucket(burst);
        int n = 0;
        for (int i = 0; i < messages; i++)
        {
            double t = messages == 1 ? from : from + (to - from) * i / (messages - 1);
            if (bucket.TryTake(t, rate)) n++;
        }
        Assert.Equal(passed, n);
    }

    [Fact]
    public void A_clock_that_goes_back_refills_nothing()
    {
        var bucket = new TokenBucket(2);
        Assert.True(bucket.TryTake(100, 1));
        Assert.True(bucket.TryTake(100, 1));
        Assert.False(bucket.TryTake(50, 1));
        Assert.False(bucket.TryTake(100.5, 1));
        Assert.True(bucket.TryTake(101, 1));
    }
}
