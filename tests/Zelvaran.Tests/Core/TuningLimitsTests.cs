/*
 * Checks three kinds of limit plus the ordering of a range through direct static calls, with no
 * engine or shared state.
 */
using System.Numerics;
using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

/// <summary>The limits every tuning value passes as it is set: past a limit lands on it, not a number keeps the
/// default.</summary>
public class TuningLimitsTests
{
    /// <summary>
    /// The limit is 1 and the default 7. Negative infinity still counts as below the limit and
    /// lands on 1, whereas positive infinity has no upper limit to land on and takes the default.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NegativeInfinity, 1f)]
    [InlineData(float.NaN, 7f)]
    [InlineData(float.PositiveInfinity, 7f)]
    public void AtLeastLandsOnItsLimitAndKeepsTheDefaultForNoNumber(float value, float expected) =>
        Assert.Equal(expected, TuningLimits.AtLeast(value, 1f, 7f));

    /// <summary>
    /// Unlike AtLeast, both infinities give the default 0.3 here, not the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-2f, 0.1f)]
    [InlineData(4f, 0.9f)]
    [InlineData(float.NaN, 0.3f)]
    [InlineData(float.PositiveInfinity, 0.3f)]
    [InlineData(float.NegativeInfinity, 0.3f)]
    public void WithinLandsOnTheNearerLimitAndKeepsTheDefaultForNoNumber(float value, float expected) =>
        Assert.Equal(expected, TuningLimits.Within(value, 0.1f, 0.9f, 0.3f));

    [Fact]
    public void APointWithAnyPartNotFiniteKeepsTheDefaultAndARangeTheWrongWayRoundDrawsItsLargerValue()
    {
        var fallback = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(-4f, 0f, 9f), TuningLimits.Finite(new Vector3(-4f, 0f, 9f), fallback));
        // Each vector spoils a different component, and one bad part discards the whole point
        // instead of being patched on its own.
        foreach (var bad in new[] { new Vector3(float.NaN, 0f, 0f), new Vector3(0f, float.PositiveInfinity, 0f), new Vector3(0f, 0f, float.NegativeInfinity) })
            Assert.Equal(fallback, TuningLimits.Finite(bad, fallback));
        Assert.Equal(90f, TuningLimits.Upper(45f, 90f));
        Assert.Equal(90f, TuningLimits.Upper(90f, 45f));
    }
}
