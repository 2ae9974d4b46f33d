/*
 * Feeds HoldToConfirm a scripted series of pressed flags and frame times, checking the returned
 * fire signal and Progress.
 */
using Zelvaran.Activities;

namespace Zelvaran.Tests.Activities;

public sealed class HoldToConfirmTests
{
    [Fact]
    public void A_hold_fires_once_when_its_time_is_reached_and_again_only_after_a_release()
    {
        var hold = new HoldToConfirm(1f);
        Assert.False(hold.Update(true, 0.4f));
        Assert.Equal(0.4f, hold.Progress, 4);
        Assert.False(hold.Update(true, 0.4f));
        // 0.4 + 0.4 + 0.2 reaches the 1 s hold, so this update fires; the 5 s one after it does
        // not, because the button was not released in between.
        Assert.True(hold.Update(true, 0.2f));
        Assert.Equal(1f, hold.Progress);
        Assert.False(hold.Update(true, 5f));
        Assert.Equal(1f, hold.Progress);

        Assert.False(hold.Update(false, 0f));
        Assert.Equal(0f, hold.Progress);
        Assert.False(hold.Update(true, 0.9f));
        // A release in the middle starts the hold over.
        Assert.False(hold.Update(false, 0.02f));
        // Had the release kept the earlier 0.9 s, the sum would be 1.8 s and this update would
        // fire.
        Assert.False(hold.Update(true, 0.9f));
        Assert.True(hold.Update(true, 0.1f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_hold_without_a_time_fires_on_the_first_pressed_update(float seconds)
    {
        var hold = new HoldToConfirm(seconds);
        Assert.Equal(0f, hold.Progress);
        Assert.True(hold.Update(true, 0f));
        Assert.Equal(1f, hold.Progress);
        Assert.False(hold.Update(true, 0.02f));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.5f)]
    public void Bad_frame_times_add_nothing(float deltaTime)
    {
        var hold = new HoldToConfirm(1f);
        // Were it added, an infinite frame time would complete the hold at once.
        Assert.False(hold.Update(true, deltaTime));
        Assert.Equal(0f, hold.Progress);
    }
}
