/*
 * Pins the arithmetic of ShamanSanityRules with worked numbers: the drain over time, the cost of a
 * scare by distance, the value shown to players and the cap on tea.
 */
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanSanityRulesTests
{
    /// <summary>
    /// The loss is perMinute * seconds / 60: 6 a minute over 10 s takes 1 from 100. The result
    /// stops at 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f, 6f, 99f)]
    [InlineData(0.5f, 60f, 6f, 0f)]
    [InlineData(50f, 0f, 6f, 50f)]
    public void The_location_drains_by_the_minute(float sanity, float seconds, float perMinute, float expected) =>
        Assert.Equal(expected, ShamanSanityRules.Drain(sanity, seconds, perMinute), 4);

    /// <summary>
    /// The loss falls evenly from full to half: at 3 of 6 it is 20 * 0.75 = 15, leaving 85. Just
    /// past the radius it is nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 6f, 20f, 80f)]
    [InlineData(100f, 6f, 6f, 20f, 90f)]
    [InlineData(100f, 3f, 6f, 20f, 85f)]
    [InlineData(100f, 6.01f, 6f, 20f, 100f)]
    [InlineData(5f, 0f, 6f, 20f, 0f)]
    public void A_scare_costs_its_full_loss_at_the_point_and_half_at_the_radius(float sanity, float distance, float radius, float loss, float expected) =>
        Assert.Equal(expected, ShamanSanityRules.Scare(sanity, distance, radius, loss), 4);

    /// <summary>
    /// Rounding up keeps 0.001 at a shown 1, so a shown 0 means hunted. Values outside 0 to 100 are
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(0.001f, 1, false)]
    [InlineData(98.2f, 99, false)]
    [InlineData(99f, 99, false)]
    [InlineData(100f, 100, false)]
    [InlineData(-3f, 0, true)]
    [InlineData(140f, 100, false)]
    public void The_shown_value_is_the_ceiling_and_only_a_true_zero_is_hunted(float exact, byte shown, bool hunted)
    {
        Assert.Equal(shown, ShamanSanityRules.Rounded(exact));
        Assert.Equal(hunted, ShamanSanityRules.IsHunted(exact));
    }

    [Fact]
    public void Tea_never_lifts_above_full() => Assert.Equal(100f, ShamanSanityRules.Tea(95f, 10f));
}
