/*
 * Covers what GroundedTrail keeps of the positions given to Add and how IsNear searches them.
 * Points too near the latest one, or not finite, are dropped; a full trail loses its oldest point.
 * Each test builds its own trail, so none depends on another.
 */
using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class GroundedTrailTests
{
    [Fact]
    public void Positions_closer_than_the_spacing_to_the_latest_are_not_kept()
    {
        var trail = new GroundedTrail(capacity: 8, spacing: 0.5f);
        trail.Add(Vector3.Zero);
        trail.Add(new Vector3(0.3f, 0f, 0f));
        // The 0.3 step is under the spacing of 0.5, and NaN and infinity are dropped too. Rejected
        // points must not become Latest: 0.6 is kept because it is measured from zero, not from
        // 0.3.
        trail.Add(new Vector3(float.NaN, 0f, 0f));
        trail.Add(new Vector3(float.PositiveInfinity, 0f, 0f));
        Assert.Equal(1, trail.Count);
        trail.Add(new Vector3(0.6f, 0f, 0f));
        Assert.Equal(2, trail.Count);
        Assert.Equal(new Vector3(0.6f, 0f, 0f), trail.Latest);
    }

    [Fact]
    public void A_full_trail_forgets_its_oldest_place()
    {
        var trail = new GroundedTrail(capacity: 3, spacing: 0.5f);
        // Points 0 to 4 lie one unit apart, so the spacing rejects none. Three slots leave 2, 3
        // and 4, and 1 is then a full unit from its nearest neighbour.
        for (int i = 0; i < 5; i++) trail.Add(new Vector3(i, 0f, 0f));
        Assert.Equal(3, trail.Count);
        Assert.False(trail.IsNear(new Vector3(1f, 0f, 0f), 0.1f));
        Assert.True(trail.IsNear(new Vector3(2f, 0f, 0f), 0.1f));
        Assert.True(trail.IsNear(new Vector3(4f, 0f, 0f), 0.1f));
        trail.Clear();
        Assert.False(trail.IsNear(new Vector3(4f, 0f, 0f), 10f));
    }

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1.6f, false)]
    [InlineData(float.NaN, false)]
    public void A_point_is_near_within_the_distance(float dx, bool near)
    {
        var trail = new GroundedTrail();
        trail.Add(new Vector3(10f, 1f, 10f));
        Assert.Equal(near, trail.IsNear(new Vector3(10f + dx, 1f, 10f), 1.5f));
    }
}
