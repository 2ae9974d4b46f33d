/*
 * Checks how ActivityConfig turns its raw settings into the ActivityRules a round is played by,
 * and how its texts are resolved. Counts and times are corrected on the way instead of being
 * rejected, so the tests pass impossible values and read back what they became. The text tests
 * first write a one-line language table with UseTable.
 */
using Zelvaran.Activities;
using Zelvaran.Core;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityContractsTests : GameTest
{
    /// <summary>
    /// The table holds just the given line, so any other key counts as missing. Folder must point
    /// at the new directory before Reload reads it.
    /// </summary>
    private void UseTable(string ru)
    {
        string dir = Path.Combine(DataDir, "loc");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "ru.lang"), ru + "\n");
        Loc.Folder = dir;
        Loc.Reload();
    }

    /// <summary>
    /// The minimum is raised to 1, the maximum is capped at 8 and never falls below the minimum: 5
    /// and 3 become 5 and 5, -4 and 12 become 1 and 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(5, 3, 5, 5)]
    [InlineData(2, 6, 2, 6)]
    [InlineData(-4, 12, 1, 8)]
    public void ConfigLimitsBecomeRulesThatNeverAllowAnImpossiblePair(int min, int max, int rulesMin, int rulesMax)
    {
        var rules = new ActivityConfig(minPlayers: min, maxPlayers: max).ToRules();
        Assert.Equal((rulesMin, rulesMax), (rules.MinPlayers, rules.MaxPlayers));
    }

    /// <summary>
    /// The rules repeat the lower bounds but not the cap of 8: a maximum of 9 passes here.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(5, 3, 5, 5)]
    [InlineData(-2, 9, 1, 9)]
    public void RulesClampTheirOwnPlayerCounts(int min, int max, int rulesMin, int rulesMax)
    {
        var rules = new ActivityRules(min, max, 2.5f, 0f, 6f);
        Assert.Equal((rulesMin, rulesMax, 2.5f, 0f, 6f),
            (rules.MinPlayers, rules.MaxPlayers, rules.CountdownTime, rules.MaxDuration, rules.ResultsTime));
    }

    [Fact]
    public void ANewConfigHasTheDefaults()
    {
        var c = new ActivityConfig();
        var r = c.ToRules();
        Assert.Equal("Активность", c.DisplayNameRaw);
        Assert.Equal((1, 4, 5f, 60f, 6f), (r.MinPlayers, r.MaxPlayers, r.CountdownTime, r.MaxDuration, r.ResultsTime));
        Assert.Equal((8, false, ScoreOrder.HigherWins, ScoreFormat.Points), (c.MaxSpectators, c.ComingSoon, c.ScoreOrder, c.ScoreFormat));
    }

    /// <summary>
    /// For the duration, zero has a meaning of its own: the round has no time limit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-3f)]
    public void ATimeThatIsNotAFiniteLengthBecomesZero(float seconds)
    {
        var r = new ActivityConfig(countdownTime: seconds, maxDuration: seconds, resultsTime: seconds).ToRules();
        Assert.Equal((0f, 0f, 0f), (r.CountdownTime, r.MaxDuration, r.ResultsTime));
    }

    /// <summary>
    /// The mark counts only as the first character. Alone it gives an empty text, and a missing key
    /// is shown in square brackets.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("@", "")]
    [InlineData("Пешая прогулка", "Пешая прогулка")]
    [InlineData("walk @activity.test.name", "walk @activity.test.name")]
    [InlineData("@activity.test.name", "Тестовая")]
    [InlineData("@no.such.key", "[no.such.key]")]
    public void ResolveLooksUpOnlyATextThatStartsWithTheMark(string? text, string expected)
    {
        UseTable("activity.test.name = Тестовая");
        Assert.Equal(expected, ActivityConfig.Resolve(text));
    }

    [Fact]
    public void AnEmptyGoalTakesTheLocalizedRulesText()
    {
        UseTable("r = Идите");
        // An explicit null name becomes an empty string; the default name applies only when the
        // argument is omitted.
        var c = new ActivityConfig(displayName: null, rulesText: "@r");
        Assert.Equal("Идите", c.GoalText);
        Assert.Equal(string.Empty, c.DisplayNameRaw);
        Assert.Equal("Цель", new ActivityConfig(rulesText: "@r", goalText: "Цель").GoalText);
    }
}
