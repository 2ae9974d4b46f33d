using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

/// <summary>The rate limit with a burst, by one token per message and by many (a byte budget).</summary>
public sealed class TokenBucketTests
{
    [Theory]
    [InlineData(1000.0, 400.0, true, 600.0)]
    [InlineData(1000.0, 1000.0, true, 0.0)]
    [InlineData(1000.0, 1001.0, false, 1000.0)] // refused whole: nothing is taken
    [InlineData(1000.0, 0.0, false, 1000.0)]
    [InlineData(1000.0, double.NaN, false, 1000.0)]
    public void A_take_of_many_tokens_is_whole_or_nothing(double burst, double amount, bool taken, double left)
    {
        var bucket = new TokenBucket(burst);
        Assert.Equal(taken, bucket.TryTake(1.0, 10.0, amount));
        // What is left: the most a second take at the same moment gets.
        Assert.Equal(left > 0, bucket.TryTake(1.0, 10.0, left));
        Assert.False(bucket.TryTake(1.0, 10.0, 1.0));
    }

    [Fact]
    public void Tokens_come_back_at_the_rate_up_to_the_burst_and_a_clock_going_back_refills_nothing()
    {
        var bucket = new TokenBucket(3);
        for (int i = 0; i < 3; i++) Assert.True(bucket.TryTake(10.0, 2.0));
        Assert.False(bucket.TryTake(10.0, 2.0));
        Assert.False(bucket.TryTake(9.0, 2.0));
        Assert.True(bucket.TryTake(10.5, 2.0));
        Assert.False(bucket.TryTake(10.5, 2.0));
        Assert.True(bucket.TryTake(100.0, 2.0, 3.0));
        Assert.False(bucket.TryTake(100.0, 2.0, 1.0));
    }
}
