/*
 * Pins down the arithmetic behind carrying, throwing and striking with props, and the limits put
 * on reported poses. The functions are called directly with plain numbers, so no engine is
 * started. Several cases take their tuning from a default GrabConfig, so changing those defaults
 * changes the expected values here.
 */
using System.Numerics;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Tests.Interaction;

public class GrabMathTests
{
    /// <summary>
    /// The default impulse works out at 60: a mass of 5 gives 60 / 5 = 12, while a mass of 2 would
    /// give 30 and is capped at 18. A mass of zero or less gives no speed instead of a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 18f)]
    [InlineData(5f, 12f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_throw_leaves_at_impulse_over_mass_capped_at_the_top_speed(float mass, float speed)
    {
        var c = new GrabConfig();
        Assert.Equal(speed, GrabMath.ThrowSpeed(c.ThrowImpulse, mass, c.MaxThrowSpeed), 4);
    }

    /// <summary>
    /// The share is mass over holders, and the results fit a straight line from 1 at no load down
    /// to 0.45 at a share of 40. So 10 alone gives 1 - 0.55 * 10 / 40 = 0.8625, and 80 between two
    /// is already at the floor. No holders or no mass means no slowing.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 0.8625f)]
    [InlineData(80f, 2, 0.45f)]
    [InlineData(200f, 1, 0.45f)]
    [InlineData(10f, 0, 1f)]
    [InlineData(0f, 1, 1f)]
    public void A_load_slows_each_carrier_by_his_share_of_its_mass(float mass, int holders, float multiplier)
    {
        var c = new GrabConfig();
        Assert.Equal(multiplier,
            GrabMath.CarrySpeedMultiplier(GrabMath.MassShare(mass, holders), c.HeavyMass, c.MinSpeedMultiplier), 4);
    }

    /// <summary>
    /// Tension climbs from 0 at a lag of 0.4 to 1 at 0.9, so 0.65 is halfway at 0.5. The multiplier
    /// falls from 1 to 0.1 over the same span: 1 - 0.5 * 0.9 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 0.55f, 0.5f)]
    [InlineData(0.4f, 1f, 0f)]
    [InlineData(0.1f, 1f, 0f)]
    [InlineData(0.9f, 0.1f, 1f)]
    [InlineData(3f, 0.1f, 1f)]
    public void A_lagging_load_slows_further_and_pulls_harder(float lag, float tether, float tension)
    {
        var c = new GrabConfig();
        Assert.Equal(tether, GrabMath.TetherMultiplier(lag, c.TetherStartLag, c.TetherFullLag, c.TetherMinMultiplier), 4);
        Assert.Equal(tension, GrabMath.LeashTension(lag, c.TetherStartLag, c.TetherFullLag), 4);
    }

    [Fact]
    public void A_tether_with_no_span_never_slows_but_pulls_fully_past_its_start()
    {
        // Start and full lag are equal, so the usual ratio would divide by zero; the two functions
        // settle this case in opposite ways.
        Assert.Equal(1f, GrabMath.TetherMultiplier(2f, 1f, 1f, 0.1f));
        Assert.Equal(1f, GrabMath.LeashTension(2f, 1f, 1f));
        Assert.Equal(0f, GrabMath.LeashTension(0.5f, 1f, 1f));
    }

    [Fact]
    public void The_shared_break_distance_is_never_below_the_lone_one()
    {
        // Initialisers run in the order written, so the shared distance is set while the lone one
        // still has its default, and the rule must hold all the same.
        var c = new GrabConfig { SharedBreakDistance = 1f, BreakDistance = 1.5f };
        Assert.Equal(1.5f, c.SharedBreakDistance);
        c.SharedBreakDistance = 2.2f;
        Assert.Equal(2.2f, c.SharedBreakDistance);
    }

    /// <summary>
    /// Direction only decides whether there is a push, not how much. A velocity of (6, 0, 8) has 8
    /// along the target but pushes with its full speed of 10, and along the target direction.
    /// Moving away or sideways, no mass, or no direction gives zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 2f, 0f, 0f, 1f, 20f)]
    [InlineData(0f, 0f, -10f, 2f, 0f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0f, 2f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 10f, 2f, 0f, 0f, 0f, 0f)]
    [InlineData(6f, 0f, 8f, 1f, 0f, 0f, 1f, 10f)]
    public void A_prop_moving_towards_what_it_strikes_pushes_with_its_whole_momentum(float vx, float vy, float vz,
        float mass, float tx, float ty, float tz, float expected)
    {
        var impulse = ImpactMath.ImpactImpulse(new Vector3(vx, vy, vz), mass, new Vector3(tx, ty, tz));
        Assert.Equal(expected, impulse.Length(), 4);
        // Checked only for a real push, since normalising a zero vector gives NaN.
        if (expected > 0f) Assert.Equal(Vector3.UnitZ, Vector3.Normalize(impulse));
    }

    /// <summary>
    /// The limit is 6: nearer points stay as they are, and a point on the anchor itself must not
    /// upset the direction.
    /// </summary>
    [Theory]
    [InlineData(50f, 6f)]
    [InlineData(5f, 5f)]
    [InlineData(0f, 0f)]
    public void A_reported_point_is_pulled_back_to_the_allowed_distance(float distance, float expected)
    {
        var anchor = new Vector3(1f, 2f, 3f);
        var point = anchor + new Vector3(0f, 0f, distance);
        Assert.Equal(expected, Vector3.Distance(anchor, PropPoseRules.ClampNear(point, anchor, 6f)), 4);
    }

    [Fact]
    public void Speeds_are_capped_and_rotations_far_from_unit_are_refused()
    {
        Assert.Equal(27f, PropPoseRules.ClampSpeed(new Vector3(0f, 0f, 100f), 27f).Length(), 4);
        Assert.Equal(5f, PropPoseRules.ClampSpeed(new Vector3(0f, 0f, 5f), 27f).Length(), 4);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        Assert.True(PropPoseRules.TryUnitRotation(CompressedQuaternion.Compress(turn), out var back));
        Assert.Equal(1f, back.Length(), 4);
        // The length is the root of 1.32, about 1.15, too far from 1 to accept; 1.01 below is near
        // enough and comes back as a unit rotation.
        Assert.False(PropPoseRules.TryUnitRotation(new Quaternion(0.7f, 0.7f, 0.5f, 0.3f), out _));
        Assert.False(PropPoseRules.TryUnitRotation(new Quaternion(float.NaN, 0f, 0f, 1f), out _));
        Assert.True(PropPoseRules.TryUnitRotation(new Quaternion(0f, 0f, 0f, 1.01f), out var near));
        Assert.Equal(Quaternion.Identity, near);
    }
}
