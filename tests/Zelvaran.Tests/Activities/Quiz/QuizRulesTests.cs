/*
 * Checks the quiz's timing rules and the configuration they are made from. ReadTime is tried on
 * texts of chosen lengths, including a null text and bounds given in the wrong order. The other
 * tests go through QuizConfig.ToRules: its defaults must equal those of a plain QuizRules, each
 * configured value must arrive unchanged, and the result must share no state with the
 * configuration.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizRulesTests
{
    /// <summary>
    /// Reading takes 0.06 s per character, held between 2 and 8 s. 20 characters give 1.2 and are
    /// raised to 2, 34 give 2.04, and 134 give 8.04 and are cut to 8. A length of -1 stands for a
    /// null text.
    /// </summary>
    [Theory]
    [InlineData(-1, 2f)]
    [InlineData(0, 2f)]
    [InlineData(20, 2f)]
    [InlineData(34, 2.04f)]
    [InlineData(100, 6f)]
    [InlineData(134, 8f)]
    [InlineData(200, 8f)]
    public void Reading_time_grows_with_the_text_between_its_bounds(int length, float expected)
    {
        string? text = length < 0 ? null : new string('а', length);
        Assert.Equal(expected, new QuizRules().ReadTime(text), 4);
    }

    /// <summary>
    /// With the bounds crossed, 10 characters give 0.6, below the minimum, so 5. 200 give 12, which
    /// passes the minimum and is cut to 3. Math.Clamp would throw on such bounds.
    /// </summary>
    [Theory]
    [InlineData(10, 5f)]
    [InlineData(200, 3f)]
    public void A_minimum_above_the_maximum_is_tested_first(int length, float expected)
    {
        var rules = new QuizRules { ReadMin = 5f, ReadMax = 3f };
        Assert.Equal(expected, rules.ReadTime(new string('б', length)), 4);
    }

    [Fact]
    public void Configuration_defaults_match_the_rules_defaults()
    {
        var made = new QuizConfig().ToRules();
        var plain = new QuizRules();
        // Reflection walks the properties, so a new rule whose default differs from the configured
        // one fails here without the test being edited.
        foreach (var property in typeof(QuizRules).GetProperties())
            Assert.Equal(property.GetValue(plain), property.GetValue(made));
        var config = new QuizConfig();
        Assert.Equal(new[] { 660f, 880f, 1100f }, config.CorrectTones);
        Assert.Equal(new[] { 240f, 190f, 145f }, config.WrongTones);
        Assert.Equal(0.42f, config.ResultSoundSeconds);
        Assert.Equal(0.6f, config.ResultSoundVolume);
    }

    [Fact]
    public void Rules_copy_every_configured_value_and_stay_detached()
    {
        var tones = new[] { 1f, 2f, 3f };
        // The numbers all differ, so two values swapped on their way into the rules cannot go
        // unnoticed.
        var config = new QuizConfig(correctTones: tones, mode: QuizMode.Host, readSecondsPerChar: 0.1f, readMin: 1f,
            readMax: 9f, buzzTime: 7f, answerTime: 14f, falseStartLockout: 0.5f, showAnswerTime: 4f, chooseTime: 29f,
            catTransferTime: 13f, auctionTurnTime: 12f, finalRemoveTime: 11f, finalBetTime: 39f, finalAnswerTime: 38f,
            finalJudgeTime: 59f, fuzzyFraction: 0.3f, fuzzyMinLength: 5);
        var rules = config.ToRules();
        Assert.Equal(QuizMode.Host, rules.Mode);
        Assert.Equal(new object[] { 0.1f, 1f, 9f, 7f, 14f, 0.5f, 4f, 29f, 13f, 12f, 11f, 39f, 38f, 59f, 0.3f, 5 },
            new object[] { rules.ReadSecondsPerChar, rules.ReadMin, rules.ReadMax, rules.BuzzTime, rules.AnswerTime,
                rules.FalseStartLockout, rules.ShowAnswerTime, rules.ChooseTime, rules.CatTransferTime, rules.AuctionTurnTime,
                rules.FinalRemoveTime, rules.FinalBetTime, rules.FinalAnswerTime, rules.FinalJudgeTime, rules.FuzzyFraction,
                rules.FuzzyMinLength });

        // Changes the made rules and the caller's array, then asks again: neither change may reach
        // the configuration.
        rules.Mode = QuizMode.Auto;
        rules.BuzzTime = 1f;
        tones[0] = 99f;
        var again = config.ToRules();
        Assert.NotSame(rules, again);
        Assert.Equal(QuizMode.Host, again.Mode);
        Assert.Equal(7f, again.BuzzTime);
        Assert.Equal(1f, config.CorrectTones[0]);
    }

    [Fact]
    public void Nothing_clamps_the_configured_values()
    {
        // A negative time, a fraction above 1 and a zero length pass through as given, so code
        // using the rules cannot count on sensible ranges.
        var rules = new QuizConfig(buzzTime: -5f, fuzzyFraction: 3f, fuzzyMinLength: 0).ToRules();
        Assert.Equal(-5f, rules.BuzzTime);
        Assert.Equal(3f, rules.FuzzyFraction);
        Assert.Equal(0, rules.FuzzyMinLength);
    }
}
