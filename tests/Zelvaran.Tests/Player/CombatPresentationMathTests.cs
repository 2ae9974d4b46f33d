/*
 * Checks the presentation rules as plain calculations, without an engine: each test feeds in
 * numbers or simulated frame times and compares the result. ReviveHold is the one object with
 * state, and it must be stepped once per frame to add up its time. The sway, noise and HUD
 * functions are static, so those tests sample them over many inputs and check their bounds.
 */
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The client side's small rules: the revive hold, drunk sway, the HUD's rounding and the effect
/// formulas.</summary>
public class CombatPresentationMathTests
{
    [Theory]
    [InlineData(1.9f, 0)]
    [InlineData(2.0f, 1)]
    [InlineData(4.1f, 2)]
    [InlineData(6.0f, 3)]
    public void Holding_the_interact_key_over_a_downed_player_asks_once_per_full_hold(float seconds, int requests)
    {
        var hold = new ReviveHold();
        int sent = 0;
        // Rounding keeps float error from dropping a frame. 6.0 s is 300 frames, so three holds of
        // 100 frames must fit with none lost between them.
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
            if (hold.Step(true, 0.02f, 2f)) sent++;
        Assert.Equal(requests, sent);
    }

    [Fact]
    public void Letting_go_starts_the_hold_again()
    {
        var hold = new ReviveHold();
        // 90 frames are 1.8 s, just short of the 2 s hold. Had the release kept that time, the
        // second run would fire after about ten frames; instead it ends at 1.8 / 2 = 0.9.
        for (int i = 0; i < 90; i++) Assert.False(hold.Step(true, 0.02f, 2f));
        Assert.False(hold.Step(false, 0.02f, 2f));
        Assert.Equal(0f, hold.Held);
        for (int i = 0; i < 90; i++) Assert.False(hold.Step(true, 0.02f, 2f));
        Assert.InRange(hold.Progress(2f), 0.89f, 0.91f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    public void Little_drink_neither_wobbles_nor_sways(float drunk)
    {
        for (float t = 0f; t < 10f; t += 0.37f)
        {
            // No tolerance here: at this little drink the sway must be exactly zero, not merely
            // small.
            Assert.Equal(0f, DrunkSway.Wobble(drunk, t));
            Assert.Equal((0f, 0f), DrunkSway.View(drunk, t));
        }
    }

    [Fact]
    public void Full_drink_rolls_the_view_up_to_seven_degrees()
    {
        float most = 0f, wobble = 0f;
        for (float t = 0f; t < 30f; t += 0.01f)
        {
            most = MathF.Max(most, MathF.Abs(DrunkSway.View(1f, t).Roll));
            wobble = MathF.Max(wobble, MathF.Abs(DrunkSway.Wobble(1f, t)));
        }
        // The lower bound proves that the roll really reaches its peak within the 30 s, the upper
        // one that it does not pass it.
        Assert.InRange(most, 6.99f, 7f);
        Assert.InRange(wobble, 6f, 9f);
    }

    /// <summary>
    /// A share of 0.35 is already danger and 0.355 is not, which pins the limit between them.
    /// Rounding up keeps 0.2 health from showing as 0.
    /// </summary>
    [Theory]
    [InlineData(35f, 100f, 35, false)]
    [InlineData(35.5f, 100f, 36, true)]
    [InlineData(36f, 100f, 36, true)]
    [InlineData(0.2f, 100f, 1, false)]
    [InlineData(150f, 100f, 150, true)]
    public void Health_shows_rounded_up_and_turns_to_danger_at_a_third_and_a_bit(float health, float max, int points,
        bool healthy)
    {
        Assert.Equal(points, CombatHud.HealthPoints(health));
        Assert.Equal(healthy, CombatHud.HealthShare(health, max) > CombatHud.LowHealthShare);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 49.5 up to 50, while 50.5 goes down to 50.
    /// </summary>
    [Theory]
    [InlineData(0.06f, 6)]
    [InlineData(0.125f, 12)]
    [InlineData(0.495f, 50)]
    [InlineData(0.505f, 50)]
    [InlineData(1f, 100)]
    public void Percents_round_halves_to_even(float share, int percent) =>
        Assert.Equal(percent, CombatHud.Percent(share));

    /// <summary>
    /// A drink takes precedence over the knife; only without one does the knife, out or away,
    /// decide the hint.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "combat.drink_hint")]
    [InlineData(false, true, true, "combat.knife_hide")]
    [InlineData(false, true, false, "combat.knife_show")]
    [InlineData(false, false, false, "combat.punch_hint")]
    public void The_hint_names_what_the_player_can_do(bool drink, bool knife, bool knifeOut, string key) =>
        Assert.Equal(key, CombatHud.HintKey(drink, knife, knifeOut));

    [Fact]
    public void Noise_is_the_same_each_time_and_stays_within_one()
    {
        float sum = 0f;
        for (int i = 0; i < 5000; i++)
        {
            float v = CombatEffects.Noise(i);
            Assert.InRange(v, -1f, 1f);
            Assert.Equal(v, CombatEffects.Noise(i));
            sum += v;
        }
        Assert.InRange(sum / 5000f, -0.05f, 0.05f);
        Assert.NotEqual(CombatEffects.Noise(1), CombatEffects.Noise(2));
    }

    [Fact]
    public void Made_clips_have_the_length_and_clamp_their_samples()
    {
        // The generator returns 3 for every sample, so a clip full of ones shows the clamp at
        // work.
        var clip = CombatEffects.Make("Loud", 0.1f, (_, _) => 3f);
        Assert.Equal((int)MathF.Ceiling(0.1f * 22050), clip.Samples);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        Assert.All(data, s => Assert.Equal(1f, s));
        Assert.Equal("PunchThump", CombatEffects.Thump.Name);
        Assert.Same(CombatEffects.Thump, CombatEffects.Thump);
        // 0.35 s gives 7717.5 samples, and the ceiling makes that 7718.
        Assert.Equal((int)MathF.Ceiling(0.35f * 22050), CombatEffects.Gulp.Samples);
    }
}
