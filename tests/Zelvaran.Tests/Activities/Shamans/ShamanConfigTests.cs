/*
 * Checks the config that holds the shaman game's tuning numbers: its defaults, its limits and the
 * order it keeps between related values. Values are given through optional constructor arguments
 * and read back from properties, which may differ from what was passed. The expected arrays match
 * by position, so a new value must go into the same place on both sides.
 */
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanConfigTests
{
    [Fact]
    public void A_fresh_config_reports_its_defaults()
    {
        var c = new ShamanConfig();
        Assert.Equal(new float[] { 12, 28, 70, 38 }, new[] { c.FlashlightIntensity, c.FlashlightRange, c.FlashlightAngle, c.FlashlightInnerAngle });
        Assert.Equal(new float[] { 33, 66 }, new[] { c.MischiefFrom, c.AngryFrom });
        Assert.Equal(new float[] { -10, 15, -15, 50, 8, 3, 4 },
            new[] { c.CorrectStep, c.WrongStep, c.CorrectOffering, c.WrongRite, c.DislikedTool, c.Noise, c.NoiseSensitiveMultiplier });
        Assert.Equal(new[] { 18f, 9f, 4.5f, 0.35f }, new[] { c.CalmInterval, c.MischiefInterval, c.AngryInterval, c.IntervalJitter });
        Assert.Equal(new[] { 1.5f, 5f, 6f, 9f, 5f, 30f },
            new[] { c.SanityDrainPerMinute, c.SanityScare, c.SanityScareRadius, c.HuntInterval, c.HuntAngerPerMinute, c.TeaSanity });
        Assert.Equal(4, c.TeaSips);
        Assert.Equal(new[] { 5.2f, 2.8f, 9f, 18f }, new[] { c.HorrorChaseSpeed, c.HorrorRoamSpeed, c.HorrorAmbushMin, c.HorrorAmbushMax });
    }

    [Fact]
    public void The_derived_values_keep_related_numbers_in_order()
    {
        // Angry must start at least 1 above mischief, so 30 against 33 becomes 34. The ambush
        // maximum follows the same rule, 20 giving 21, while an inner angle wider than the outer
        // one is cut down to it.
        Assert.Equal(34f, new ShamanConfig(angryFrom: 30f, mischiefFrom: 33f).AngryFrom);
        Assert.Equal(70f, new ShamanConfig(flashlightInnerAngle: 90f, flashlightAngle: 70f).FlashlightInnerAngle);
        Assert.Equal(21f, new ShamanConfig(horrorAmbushMin: 20f, horrorAmbushMax: 18f).HorrorAmbushMax);
        Assert.Equal(20f, new ShamanConfig(horrorAmbushMin: 9f, horrorAmbushMax: 20f).HorrorAmbushMax);
    }

    [Fact]
    public void Values_are_held_to_their_limits_and_a_value_that_is_no_number_takes_its_default()
    {
        // A value out of range moves to the nearest limit, but NaN and infinity take the default,
        // so wrongStep returns to 15. The steps combine for angryFrom: NaN becomes 66, and since
        // mischief is held to 99 it is then raised to 100.
        var c = new ShamanConfig(calmInterval: 0f, angryInterval: 0.1f, intervalJitter: 5f, mischiefFrom: 120f, angryFrom: float.NaN,
            teaSips: -3, wrongStep: float.PositiveInfinity, noiseSensitiveMultiplier: 0.5f, sanityScareRadius: 0f, flashlightAngle: 400f);
        Assert.Equal(1f, c.CalmInterval);
        Assert.Equal(0.5f, c.AngryInterval);
        Assert.Equal(0.9f, c.IntervalJitter);
        Assert.Equal(99f, c.MischiefFrom);
        Assert.Equal(100f, c.AngryFrom);
        Assert.Equal(0, c.TeaSips);
        Assert.Equal(15f, c.WrongStep);
        Assert.Equal(1f, c.NoiseSensitiveMultiplier);
        Assert.Equal(1f, c.SanityScareRadius);
        Assert.Equal(179f, c.FlashlightAngle);
        // Anger changes may be of either sign: a config that makes a correct step anger is the author's choice.
        Assert.Equal(5f, new ShamanConfig(correctStep: 5f).CorrectStep);
    }
}
