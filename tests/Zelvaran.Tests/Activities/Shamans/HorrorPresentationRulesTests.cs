/*
 * Checks the pure rules that decide whether the spirit is drawn, which point its model heads for,
 * and how the model moves and turns towards that point. SpiritVisible combines the state of the
 * case, the viewer's role, a glimpse deadline and the threat, and uses WarningFlicker during a
 * warning. Target, Follow and Facing are tested apart from it. Clock and step length are passed
 * in, so each result depends on the arguments alone.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorPresentationRulesTests
{
    [Theory]
    // horror, ended, participant, now, glimpse until, threat → shown
    [InlineData(true, false, true, 10f, 11f, HorrorThreat.Watching, true)]
    [InlineData(true, false, true, 11.5f, 11f, HorrorThreat.Watching, false)]
    [InlineData(true, false, true, 10f, 0f, HorrorThreat.Hunting, true)]
    [InlineData(true, false, true, 10f, 0f, HorrorThreat.Recovering, false)]
    [InlineData(true, false, false, 10f, 11f, HorrorThreat.Hunting, false)]
    [InlineData(false, false, true, 10f, 11f, HorrorThreat.Hunting, false)]
    [InlineData(true, true, true, 10f, 11f, HorrorThreat.Hunting, false)]
    public void The_spirit_shows_to_a_participant_in_a_glimpse_or_a_hunt_and_never_to_a_spectator(bool horror, bool ended,
        bool participant, float now, float glimpse, HorrorThreat threat, bool shown) =>
        Assert.Equal(shown, HorrorPresentationRules.SpiritVisible(horror, ended, participant, now, glimpse, threat));

    /// <summary>
    /// Samples one 0.7 s cycle in 7000 steps of 0.1 ms and turns the share of lit samples back into
    /// seconds. The glimpse deadline of 0 has passed at every sample, so visibility has to come
    /// from the flicker itself.
    /// </summary>
    [Fact]
    public void The_warning_flicker_shows_about_0_26_s_of_every_0_7_s()
    {
        int on = 0, n = 7000;
        for (int i = 0; i < n; i++)
        {
            float t = i * 0.7f / n;
            bool flicker = HorrorPresentationRules.WarningFlicker(t);
            Assert.Equal(flicker, HorrorPresentationRules.SpiritVisible(true, false, true, t, 0f, HorrorThreat.Warning));
            if (flicker) on++;
        }
        Assert.InRange(on * 0.7f / n, 0.25f, 0.27f);
        Assert.False(HorrorPresentationRules.WarningFlicker(0f));
        // PI / 18 is about 0.175 s, a quarter of the way into the cycle.
        Assert.True(HorrorPresentationRules.WarningFlicker(MathF.PI / 18f));
    }

    [Theory]
    [InlineData(HorrorThreat.Watching, false)]
    [InlineData(HorrorThreat.Warning, true)]
    [InlineData(HorrorThreat.Hunting, true)]
    [InlineData(HorrorThreat.Recovering, false)]
    public void The_model_follows_the_spirit_in_a_warning_or_a_hunt_and_drifts_to_the_lair_otherwise(HorrorThreat threat, bool spirit)
    {
        var s = new Vector3(1f, 0f, 2f);
        var lair = new Vector3(-5f, 0f, 9f);
        Assert.Equal(spirit ? s : lair, HorrorPresentationRules.Target(threat, s, lair));
    }

    [Fact]
    public void Close_by_it_glides_with_a_bob_and_beyond_4_m_it_catches_up_at_60_a_second()
    {
        // At 3 m the 0.02 s step covers 0.24 of the way, which matches a rate of 12 a second: 0.72
        // m. The bob of 0.035 is scaled by the same 0.24, so it belongs to the goal and not to the
        // finished position.
        var near = HorrorPresentationRules.Follow(Vector3.Zero, new Vector3(3f, 0f, 0f), MathF.PI / 4f, 0.02f);
        Assert.Equal(3f * 0.24f, near.X, 4);
        Assert.Equal(0.035f * 0.24f, near.Y, 4);
        // At 10 m the share is 60 * 0.01 = 0.6, so 6 m, without a bob. A 0.05 s step would give 3,
        // and the share is capped at 1 so the model lands on the goal instead of passing it.
        var far = HorrorPresentationRules.Follow(Vector3.Zero, new Vector3(10f, 0f, 0f), MathF.PI / 4f, 0.01f);
        Assert.Equal(6f, far.X, 4);
        Assert.Equal(0f, far.Y);
        Assert.Equal(new Vector3(10f, 0f, 0f), HorrorPresentationRules.Follow(Vector3.Zero, new Vector3(10f, 0f, 0f), 0f, 0.05f));
        // Height is ignored: 3 m up but about 7 mm aside gives no direction to face. The turn is
        // checked by rotating +Z, the model's forward axis, within a tolerance for rounding.
        Assert.False(HorrorPresentationRules.Facing(Vector3.Zero, new Vector3(0.005f, 3f, 0.005f), out _));
        Assert.True(HorrorPresentationRules.Facing(Vector3.Zero, new Vector3(-1f, 0f, 0f), out var turn));
        Assert.True(Vector3.Distance(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, turn)) < 1e-4f);
    }
}
