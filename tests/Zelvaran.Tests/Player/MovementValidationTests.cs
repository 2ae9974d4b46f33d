/*
 * Checks how MovementValidation.Clamp limits a reported movement step from a starting position.
 * The Steps table feeds the main theory with a step, an elapsed time, whether a correction is
 * expected and the step that should remain. Two further tests cover positions that are not finite
 * and a negative limit, where scaling a direction could otherwise yield unusable numbers.
 */
using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class MovementValidationTests
{
    /// <summary>
    /// Both limits are speed times time plus slack, so 0.05 s allows 9 × 0.05 + 0.5 = 0.95 m.
    /// </summary>
    private const float Sprint = 9f, Up = 9f, Slack = 0.5f;

    /// <summary>
    /// The sideways limit applies to the length in the X/Z plane, not per axis: (-30, 40) is 50 m
    /// long, so scaling by 0.95 / 50 gives (-0.57, 0.76).
    /// </summary>
    public static IEnumerable<object[]> Steps() => new[]
    {
        // 20 m sideways and 20 m up in one 0.05 s update: back to 0.95 m each way, in the reported direction.
        new object[] { new Vector3(20f, 20f, 0f), 0.05f, true, new Vector3(0.95f, 0.95f, 0f) },
        new object[] { new Vector3(-30f, 0f, 40f), 0.05f, true, new Vector3(-0.57f, 0f, 0.76f) },
        // A fall of any depth passes, its sideways part still limited.
        new object[] { new Vector3(0f, -500f, 0f), 0.05f, false, new Vector3(0f, -500f, 0f) },
        new object[] { new Vector3(5f, -500f, 0f), 0.05f, true, new Vector3(0.95f, -500f, 0f) },
        // Within the limits (exactly at them too) nothing changes.
        new object[] { new Vector3(0.95f, 0.95f, 0f), 0.05f, false, new Vector3(0.95f, 0.95f, 0f) },
        new object[] { new Vector3(3f, 1f, 4f), 1f, false, new Vector3(3f, 1f, 4f) },
        // No time: nothing can be judged.
        new object[] { new Vector3(100f, 100f, 0f), 0f, false, new Vector3(100f, 100f, 0f) },
        new object[] { new Vector3(100f, 100f, 0f), -1f, false, new Vector3(100f, 100f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_is_shortened_to_the_speed_limits_plus_slack(Vector3 step, float dt, bool limited, Vector3 expected)
    {
        var from = new Vector3(10f, 2f, -4f);
        Assert.Equal(limited, MovementValidation.Clamp(from, from + step, dt, Sprint, Up, Slack, out var allowed));
        Assert.True(Vector3.Distance(from + expected, allowed) < 1e-4f, $"allowed {allowed - from}");
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, float.NegativeInfinity)]
    public void A_position_that_is_not_finite_goes_back_to_where_the_avatar_was(float x, float y, float z)
    {
        var from = new Vector3(1f, 2f, 3f);
        Assert.True(MovementValidation.Clamp(from, new Vector3(x, y, z), 0.05f, Sprint, Up, Slack, out var allowed));
        Assert.Equal(from, allowed);
        // At zero time a finite step passes unjudged, but a non-finite position must still be
        // refused.
        Assert.True(MovementValidation.Clamp(from, new Vector3(x, y, z), 0f, Sprint, Up, Slack, out allowed));
        Assert.Equal(from, allowed);
    }

    [Fact]
    public void A_vanishing_sideways_step_over_a_negative_limit_keeps_the_height_only()
    {
        // The limit is -10 × 1 + 0 = -10 m, so even this tiny step exceeds it, and neither its
        // direction nor the negative length may show in the result.
        Assert.True(MovementValidation.Clamp(Vector3.Zero, new Vector3(0.000001f, 0f, 0f), 1f, -10f, Up, 0f, out var allowed));
        Assert.Equal(Vector3.Zero, allowed);
    }
}
