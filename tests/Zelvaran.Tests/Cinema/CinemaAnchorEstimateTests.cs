using System.Globalization;
using Zelvaran.Cinema;

namespace Zelvaran.Tests.Cinema;

/// <summary>A host playing on from 100 s re-anchors every 2 s; this client sees each anchor that much late. The film
/// truly stands at 100 + t at the client's moment t (both clocks agree).</summary>
public class CinemaAnchorEstimateTests
{
    private static float[] Floats(string list) =>
        list.Length == 0 ? Array.Empty<float>() : list.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    [Theory]
    // A joiner reads the screen's last anchor, 1.67 s old, then one 0.41 s late among its loading's frames: each
    // fresher refresh says the film stands further on, and the player lands on the last once.
    [InlineData("1.67,0.41,0,0,0", "1,2", 0f)]
    // The frames' jitter moves no player: the earliest of the recent anchors stands.
    [InlineData("0.02,0.03,0.01,0.04,0.02", "", -0.01f)]
    // One anchor held up on the way after fresh ones neither moves the estimate back nor the player.
    [InlineData("0,0,0.5,0", "", 0f)]
    // A delay that lasts longer than the window is taken for the truth, without a landing.
    [InlineData("0,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3,0.3", "", -0.3f)]
    public void TheEarliestRecentAnchorStandsAndAFresherOneLandsThePlayer(string delays, string lands, float error)
    {
        var estimate = new CinemaAnchorEstimate();
        var landed = new List<int>();
        var late = Floats(delays);
        for (int i = 0; i < late.Length; i++)
        {
            float hostTime = 2f * i;
            if (estimate.Take(100f + hostTime, hostTime + late[i], newRun: i == 0, CinemaScreen.SeekEpsilon)) landed.Add(i);
        }
        Assert.Equal(Floats(lands).Select(v => (int)v), landed);
        float now = 2f * late.Length + 1f;
        float expected = CinemaClock.Position(estimate.Position, now - estimate.At, true, 0f);
        Assert.Equal(100f + now + error, expected, 3);
    }

    [Fact]
    public void ACommandBeginsANewRunThatForgetsTheAnchorsBefore()
    {
        var estimate = new CinemaAnchorEstimate();
        estimate.Take(100f, 0.5f, newRun: true, CinemaScreen.SeekEpsilon);
        estimate.Take(102f, 2f, newRun: false, CinemaScreen.SeekEpsilon);
        // A seek to 40 s at the client's 3 s, seen 0.2 s late: an estimate of its own, no landing from the old run.
        Assert.False(estimate.Take(40f, 3.2f, newRun: true, CinemaScreen.SeekEpsilon));
        Assert.Equal(40f, estimate.Position);
        Assert.Equal(3.2f, estimate.At);
        // Its next refresh, on time, is fresher by the 0.2 s: the player lands.
        Assert.True(estimate.Take(42f, 5f, newRun: false, CinemaScreen.SeekEpsilon));
        Assert.Equal(42f + 6f - 5f, CinemaClock.Position(estimate.Position, 6f - estimate.At, true, 0f), 3);
    }
}
