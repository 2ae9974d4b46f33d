/*
 * Feeds frame times and byte counts to a NetworkStatsWindow and checks the rates in Last once
 * AddFrame reports a full window.
 */
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class NetworkStatsWindowTests
{
    [Fact]
    public void SixtyFramesOfASixtiethCloseAOneSecondWindow()
    {
        var w = new NetworkStatsWindow(1f);
        w.AddReceived(2048, 512);
        bool rolled = false;
        // Sixty float sixtieths need not add up to exactly 1, so the loop only demands a roll
        // within 60 frames.
        for (int i = 0; i < 60 && !rolled; i++) rolled = w.AddFrame(1f / 60f);
        Assert.True(rolled);
        Assert.Equal(60f, w.Last.AverageFps, 1);
        Assert.Equal(60f, w.Last.WorstFps, 1);
        Assert.Equal(2.0f, w.Last.ServerKilobytesPerSecond, 2);
        Assert.Equal(0.5f, w.Last.ClientKilobytesPerSecond, 2);
    }

    [Fact]
    public void ALongFrameSetsTheWorstRateAndCountersStartAgain()
    {
        var w = new NetworkStatsWindow(1f);
        Assert.False(w.AddFrame(0.25f));
        Assert.False(w.AddFrame(0.5f));
        Assert.True(w.AddFrame(0.25f));
        // The longest frame took 0.5 s, so the worst rate is 1 / 0.5 = 2.
        Assert.Equal(2f, w.Last.WorstFps, 3);
        Assert.Equal(0f, w.Last.ServerKilobytesPerSecond);
        w.AddReceived(1024, 0);
        Assert.True(w.AddFrame(1f));
        Assert.Equal(1f, w.Last.WorstFps, 3);
        Assert.Equal(1f, w.Last.ServerKilobytesPerSecond, 3);
        Assert.Equal(1f, w.Last.AverageFps, 3);
    }
}
