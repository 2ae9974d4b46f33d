/*
 * Drives SpiritBrain directly, without a scene, to check how time and events become anger, anger
 * becomes a mood, and the mood sets both the wait between actions and the table an action is drawn
 * from. The brain is built from a config, a spirit, an anger rate per minute and a seed; config
 * and spirit may both be null. Tests that need a certain mood set Anger themselves instead of
 * ticking up to it. Random behaviour is checked by ratios over thousands of seeded draws, and
 * exact boundaries by passing the draw to PickAction.
 */
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class SpiritBrainTests
{
    /// <summary>
    /// Traits left out stay null or false, so each test sets only the one it studies and also
    /// covers a spirit with missing lists.
    /// </summary>
    private static SpiritDefinition Spirit(string[]? favorite = null, string[]? never = null, string? dislikes = null, bool noisy = false) => new()
    {
        Id = "s", FavoriteActions = favorite?.ToList(), NeverActions = never?.ToList(), Dislikes = dislikes, NoiseSensitive = noisy,
    };

    /// <summary>
    /// Each threshold belongs to the mood it opens: 32.9 is still Calm and 33 is already Mischief.
    /// A null config must give the same answers as a default one.
    /// </summary>
    [Theory]
    [InlineData(0f, SpiritMood.Calm)]
    [InlineData(32.9f, SpiritMood.Calm)]
    [InlineData(33f, SpiritMood.Mischief)]
    [InlineData(65.9f, SpiritMood.Mischief)]
    [InlineData(66f, SpiritMood.Angry)]
    [InlineData(99.99f, SpiritMood.Angry)]
    [InlineData(100f, SpiritMood.Rampage)]
    public void The_mood_follows_the_thresholds(float anger, SpiritMood mood)
    {
        Assert.Equal(mood, SpiritBrain.MoodFor(anger, new ShamanConfig()));
        Assert.Equal(mood, SpiritBrain.MoodFor(anger, null));
    }

    /// <summary>
    /// With the thresholds at 33 and 30, an anger of 33.5 is past both. Expecting Mischief means
    /// the lifted angry threshold has to lie above 33.5.
    /// </summary>
    [Fact]
    public void An_angry_threshold_below_the_mischief_one_is_lifted_above_it() =>
        Assert.Equal(SpiritMood.Mischief, SpiritBrain.MoodFor(33.5f, new ShamanConfig(mischiefFrom: 33f, angryFrom: 30f)));

    [Fact]
    public void Anger_rises_by_the_minute_and_reaching_100_rampages_before_any_action()
    {
        // A rate of 60 a minute is 1 a second, so the 30 second tick below gives exactly 30.
        var brain = new SpiritBrain(new ShamanConfig(), null, 60f, 1);
        var actions = new List<SpiritAction>();
        Assert.False(brain.Tick(30f, null));
        Assert.Equal(30f, brain.Anger, 3);
        brain.Anger = 99f;
        actions.Clear();
        // True marks the tick that reaches 100 (99 + 1), and that tick must add no action to the
        // list.
        Assert.True(brain.Tick(1f, actions));
        Assert.Equal(100f, brain.Anger);
        Assert.Empty(actions);
        // Rampage is final: nothing moves any more.
        Assert.False(brain.Tick(10f, actions));
        Assert.False(brain.Apply(SpiritEvent.CorrectStep));
        Assert.False(brain.Raise(-50f));
        Assert.Equal(100f, brain.Anger);
        Assert.Empty(actions);

        // At -5 a minute, 600 seconds would come to -50; anger has to stay at 0. A tick of zero or
        // NaN seconds must also report no rampage.
        var still = new SpiritBrain(new ShamanConfig(), null, -5f, 1);
        still.Tick(600f, null);
        Assert.Equal(0f, still.Anger);
        Assert.False(still.Tick(0f, null));
        Assert.False(still.Tick(float.NaN, null));
    }

    [Fact]
    public void A_long_tick_picks_every_action_that_fell_due()
    {
        // Without jitter each wait is exactly 18 seconds, and the zero anger rate keeps the mood,
        // and so the wait, from changing during the test.
        var brain = new SpiritBrain(new ShamanConfig(intervalJitter: 0f), null, 0f, 3);
        Assert.Equal(18f, brain.UntilMischief);
        var actions = new List<SpiritAction>();
        brain.Tick(17.9f, actions);
        Assert.Empty(actions);
        // The 0.1 s ends the first wait (17.9 + 0.1 = 18) and the other 36 s hold two more, so one
        // call must return three actions rather than one.
        brain.Tick(0.1f + 18f * 2, actions);
        Assert.Equal(3, actions.Count);
        Assert.All(actions, a => Assert.Contains(a, new[] { SpiritAction.Creak, SpiritAction.Nudge, SpiritAction.Whistle }));
    }

    /// <summary>
    /// The base wait halves with each mood. Jitter spreads it by 35% either way, so a calm 18 falls
    /// between 11.7 and 24.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 18f)]
    [InlineData(40f, 9f)]
    [InlineData(70f, 4.5f)]
    public void Intervals_are_the_moods_base_within_the_jitter(float anger, float baseInterval)
    {
        var brain = new SpiritBrain(new ShamanConfig(), null, 0f, 11) { Anger = anger };
        var seen = Enumerable.Range(0, 2000).Select(_ => brain.NextInterval()).ToList();
        Assert.All(seen, i => Assert.InRange(i, baseInterval * 0.65f - 1e-4f, baseInterval * 1.35f + 1e-4f));
        // Staying in range is not enough: the draws must also come near both ends, or a constant
        // wait would pass.
        Assert.True(seen.Min() < baseInterval * 0.7f && seen.Max() > baseInterval * 1.3f);
        // A base of 0.5 with 0.9 jitter could shrink to 0.05, so only the MinInterval floor keeps
        // these waits up.
        var floor = new SpiritBrain(new ShamanConfig(angryInterval: 0.5f, intervalJitter: 0.9f), null, 0f, 2) { Anger = 80f };
        Assert.All(Enumerable.Range(0, 500), _ => Assert.True(floor.NextInterval() >= SpiritBrain.MinInterval));
    }

    /// <summary>
    /// An action that is never drawn gets no key at all, which is why the callers test the keys and
    /// not for a count of zero.
    /// </summary>
    private static Dictionary<SpiritAction, int> Draws(SpiritBrain brain, int n)
    {
        var counts = new Dictionary<SpiritAction, int>();
        for (int i = 0; i < n; i++)
        {
            var a = brain.PickAction();
            counts[a] = counts.GetValueOrDefault(a) + 1;
        }
        return counts;
    }

    [Fact]
    public void Weights_follow_the_tables_favourites_double_and_never_actions_are_never_taken()
    {
        // The calm table weighs creak 4, nudge 3 and whistle 1, so creak should come about four
        // times as often as whistle.
        var plain = Draws(new SpiritBrain(null, null, 0f, 5), 16000);
        Assert.Equal(new[] { SpiritAction.Creak, SpiritAction.Nudge, SpiritAction.Whistle }, plain.Keys.Order());
        Assert.InRange(plain[SpiritAction.Creak] / (double)plain[SpiritAction.Whistle], 3.5, 4.5);

        // Creak drops out and whistle doubles from 1 to 2 while nudge keeps 3, which makes the
        // expected ratio 3 / 2 = 1.5.
        var bent = new SpiritBrain(null, Spirit(new[] { "whistle", "throw-heavy", "dance" }, new[] { "creak" }), 0f, 5);
        var counts = Draws(bent, 16000);
        Assert.False(counts.ContainsKey(SpiritAction.Creak));
        Assert.InRange(counts[SpiritAction.Nudge] / (double)counts[SpiritAction.Whistle], 1.3, 1.7);
        // WeightFor takes the table's weight and bends it by the spirit's lists: zero for a never
        // action, double for a favourite, unchanged otherwise.
        Assert.Equal(0f, bent.WeightFor(SpiritAction.Creak, 4f));
        Assert.Equal(2f, bent.WeightFor(SpiritAction.Whistle, 1f));
        Assert.Equal(6f, bent.WeightFor(SpiritAction.ThrowHeavy, 3f));
        Assert.Equal(3f, bent.WeightFor(SpiritAction.Nudge, 3f));
    }

    /// <summary>
    /// With creak at zero the total is 4 and nudge holds the first 3, so the border lies at 0.75. A
    /// draw of exactly 0 must pass over the weightless first entry instead of stopping there.
    /// </summary>
    [Theory]
    [InlineData(0f, SpiritAction.Nudge)]
    [InlineData(0.74f, SpiritAction.Nudge)]
    [InlineData(0.76f, SpiritAction.Whistle)]
    [InlineData(0.9999999f, SpiritAction.Whistle)]
    public void A_never_action_first_in_its_table_is_not_taken_even_on_a_draw_of_zero(float draw, SpiritAction expected)
    {
        var brain = new SpiritBrain(null, Spirit(never: new[] { "creak" }), 0f, 1);
        Assert.Equal(expected, brain.PickAction(draw));
    }

    /// <summary>
    /// Of a total of 8, creak covers draws up to and including 4 / 8 = 0.5, nudge up to 7 / 8 =
    /// 0.875, and whistle the rest.
    /// </summary>
    [Theory]
    [InlineData(0f, SpiritAction.Creak)]
    [InlineData(0.5f, SpiritAction.Creak)]
    [InlineData(0.51f, SpiritAction.Nudge)]
    [InlineData(0.99f, SpiritAction.Whistle)]
    public void The_walk_takes_the_first_entry_the_draw_runs_out_at(float draw, SpiritAction expected) =>
        Assert.Equal(expected, new SpiritBrain(null, null, 0f, 1).PickAction(draw));

    /// <summary>
    /// A draw of 1 uses up the whole remaining weight of 7, so the walk must end on nudge and not
    /// run on to the weightless last entry.
    /// </summary>
    [Fact]
    public void A_never_action_last_in_its_table_is_not_taken_for_a_draw_at_the_top() =>
        Assert.Equal(SpiritAction.Nudge, new SpiritBrain(null, Spirit(never: new[] { "whistle" }), 0f, 1).PickAction(1f));

    /// <summary>
    /// When every weight is zero there is nothing to draw by, and the first entry is taken although
    /// the spirit lists it as never. At anger 70 another table applies, which holds actions outside
    /// the list.
    /// </summary>
    [Fact]
    public void A_spirit_that_never_does_anything_of_the_table_still_takes_its_first_entry()
    {
        var brain = new SpiritBrain(null, Spirit(never: new[] { "creak", "nudge", "whistle" }), 0f, 9);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(SpiritAction.Creak, brain.PickAction()));
        brain.Anger = 70f;
        var angry = Draws(brain, 2000);
        Assert.Contains(SpiritAction.PushPlayer, angry.Keys);
    }

    [Fact]
    public void Events_change_the_anger_by_the_tuning()
    {
        var brain = new SpiritBrain(new ShamanConfig(), Spirit(dislikes: "bell"), 0f, 1) { Anger = 50f };
        var rows = new (SpiritEvent Event, float Change)[]
        {
            (SpiritEvent.CorrectStep, -10f), (SpiritEvent.WrongStep, 15f), (SpiritEvent.CorrectOffering, -15f),
            (SpiritEvent.DislikedTool, 8f), (SpiritEvent.Noise, 3f),
        };
        // Starting from 50 the anger runs 40, 55, 40, 48, 51; none of these steps reaches 100, so
        // Apply returns false each time.
        foreach (var row in rows)
        {
            float before = brain.Anger;
            Assert.False(brain.Apply(row.Event));
            Assert.Equal(before + row.Change, brain.Anger, 3);
        }
        // A disliked tool counts only for a spirit that has a dislike, and a noise-sensitive
        // spirit takes 12 from a noise instead of 3.
        Assert.Equal(0f, new SpiritBrain(null, Spirit(), 0f, 1).DeltaFor(SpiritEvent.DislikedTool));
        Assert.Equal(0f, new SpiritBrain(null, null, 0f, 1).DeltaFor(SpiritEvent.DislikedTool));
        Assert.Equal(12f, new SpiritBrain(null, Spirit(noisy: true), 0f, 1).DeltaFor(SpiritEvent.Noise));
        Assert.True(brain.Apply(SpiritEvent.WrongRite));
        Assert.Equal(100f, brain.Anger);
        // The offering's -15 must not take a spirit that is already at 0 below it.
        var calm = new SpiritBrain(null, null, 0f, 1);
        calm.Apply(SpiritEvent.CorrectOffering);
        Assert.Equal(0f, calm.Anger);
    }

    [Fact]
    public void The_same_seed_picks_the_same_mischief()
    {
        string Run(int seed)
        {
            // 6 a minute for 600 seconds ends near 60, so each run crosses from calm to mischief
            // at 33 and the comparison covers both tables without a rampage cutting it short.
            var brain = new SpiritBrain(null, Spirit(new[] { "hide" }), 6f, seed);
            var actions = new List<SpiritAction>();
            for (int i = 0; i < 600; i++) brain.Tick(1f, actions);
            return string.Join(",", actions);
        }
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
        Assert.True(SpiritBrain.Contains(new[] { "x", "hide" }, SpiritAction.Hide));
        Assert.False(SpiritBrain.Contains(null, SpiritAction.Hide));
    }
}
