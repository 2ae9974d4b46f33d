/*
 * Covers the wrestling bracket, the rule that decides a fight, and the limits of the festival's
 * settings. A bracket is driven by asking for the current match and reporting its winner, or by
 * removing a player who leaves; either can move it on to the next match, round or champion. Since
 * the draw is shuffled by a seed, the tests read the order from Round and name players by their
 * slot in it. The fight rule and the settings are checked on plain values without a bracket.
 */
using Zelvaran.Activities.Naadym;

namespace Zelvaran.Tests.Activities.Naadym;

public sealed class KhureshBracketTests
{
    /// <summary>
    /// Asking for the match does not use it up: until a winner is reported or a player removed, the
    /// same pair comes back.
    /// </summary>
    private static (int A, int B) Match(KhureshBracket bracket)
    {
        Assert.True(bracket.TryGetMatch(out int a, out int b));
        return (a, b);
    }

    [Fact]
    public void FivePlayersFightTwoMatchesAndAByeThenTheWinnersInTheOrderTheyWonThenTheFinal()
    {
        var bracket = new KhureshBracket(new[] { 11, 12, 13, 14, 15 }, 3);
        // Copied at the start, so that the slots below keep meaning the first draw while the
        // bracket moves on.
        var order = bracket.Round.ToArray();
        Assert.Equal(new[] { 11, 12, 13, 14, 15 }, order.OrderBy(x => x));
        Assert.Equal(1, bracket.RoundNumber);

        var first = Match(bracket);
        Assert.Equal((order[0], order[1]), first);
        bracket.ReportWinner(first.B);
        var second = Match(bracket);
        Assert.Equal((order[2], order[3]), second);
        bracket.ReportWinner(second.A);

        // The fifth goes on without a fight; the two winners meet in the order they won, and he waits again.
        Assert.Equal(2, bracket.RoundNumber);
        Assert.Equal((first.B, second.A), Match(bracket));
        // A bye takes a player to the next round but is not counted as a win.
        Assert.Equal(0, bracket.WinsOf(order[4]));
        bracket.ReportWinner(second.A);

        Assert.Equal(3, bracket.RoundNumber);
        // The winner of round two's only fight stands before the player with the bye, who is added
        // last.
        Assert.Equal((second.A, order[4]), Match(bracket));
        bracket.ReportWinner(order[4]);

        Assert.Equal(order[4], bracket.Champion);
        Assert.True(bracket.IsFinished);
        Assert.False(bracket.TryGetMatch(out int a, out int b));
        Assert.Equal((-1, -1), (a, b));
        // The champion needed a single win, having had a bye in both earlier rounds, while the
        // beaten finalist has two.
        Assert.Equal(1, bracket.WinsOf(order[4]));
        Assert.Equal(2, bracket.WinsOf(second.A));
        Assert.Equal(1, bracket.WinsOf(first.B));
        Assert.Equal(0, bracket.WinsOf(99));
    }

    [Fact]
    public void TheDrawDependsOnTheSeedAloneAndEachPlayerAppearsOnce()
    {
        int[] players = { 1, 2, 3, 4, 5, 6, 7, 8 };
        Assert.Equal(new KhureshBracket(players, 9).Round, new KhureshBracket(players, 9).Round);
        // Two seeds may happen to give the same order, so it is enough that one of the seeds 10 to
        // 29 differs from seed 9.
        Assert.Contains(Enumerable.Range(10, 20), seed => !new KhureshBracket(players, seed).Round.SequenceEqual(new KhureshBracket(players, 9).Round));
        // A repeated id is entered once, otherwise a player could be drawn against himself.
        Assert.Equal(new[] { 4, 5 }, new KhureshBracket(new[] { 4, 5, 4 }, 1).Round.OrderBy(x => x));
    }

    [Theory]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 7 }, 7)]
    public void OnePlayerIsChampionAtOnceAndNoPlayersMakeNoChampion(int[] players, int champion)
    {
        // An empty bracket is finished too, with -1 for the champion, so IsFinished alone does not
        // mean that somebody won.
        var bracket = new KhureshBracket(players, 1);
        Assert.Equal(champion, bracket.Champion);
        Assert.True(bracket.IsFinished);
        Assert.False(bracket.TryGetMatch(out _, out _));
    }

    [Fact]
    public void TwoPlayersMakeOneFinalAndAWinnerFromOutsideItIsIgnored()
    {
        var bracket = new KhureshBracket(new[] { 1, 2 }, 5);
        var (a, b) = Match(bracket);
        // An id outside the current pair must leave the match open, not pass the win to anybody.
        bracket.ReportWinner(42);
        Assert.Equal((a, b), Match(bracket));
        bracket.ReportWinner(b);
        Assert.Equal(b, bracket.Champion);
        Assert.Equal(1, bracket.WinsOf(b));
        // Once there is a champion, a late report cannot replace him.
        bracket.ReportWinner(a);
        Assert.Equal(b, bracket.Champion);
    }

    [Fact]
    public void AFighterWhoLeavesDuringHisMatchGivesItToHisOpponentWithAWin()
    {
        var bracket = new KhureshBracket(new[] { 1, 2, 3, 4 }, 2);
        var (a, b) = Match(bracket);
        bracket.Remove(a);
        // A forfeit counts as a win, unlike a bye, because the match had already been called.
        Assert.Equal(1, bracket.WinsOf(b));
        var order = bracket.Round;
        Assert.Equal((order[2], order[3]), Match(bracket));
    }

    [Fact]
    public void APlayerWhoLeavesBeforeHisFirstFightIsStruckAndHisOpponentGetsAByeInstead()
    {
        var bracket = new KhureshBracket(new[] { 1, 2, 3, 4 }, 2);
        var order = bracket.Round.ToArray();
        // His match has not come up yet, so it is dissolved and nobody gets a win for it.
        bracket.Remove(order[3]);
        var first = Match(bracket);
        bracket.ReportWinner(first.A);
        // order[2] is now the odd one out and goes on without a win: round two is the final.
        Assert.Equal(2, bracket.RoundNumber);
        Assert.Equal((first.A, order[2]), Match(bracket));
        Assert.Equal(0, bracket.WinsOf(order[2]));
    }

    [Fact]
    public void APlayerWhoAlreadyWentOnAndLeavesIsStruckFromTheWinnersAndTheLastOneLeftIsChampion()
    {
        var bracket = new KhureshBracket(new[] { 1, 2, 3, 4 }, 8);
        var order = bracket.Round.ToArray();
        bracket.ReportWinner(order[0]);
        // He had won already, so he is taken out of the next round's entrants and his beaten
        // opponent does not come back.
        bracket.Remove(order[0]);
        // The second match still runs; its winner is then the only one left.
        Assert.Equal((order[2], order[3]), Match(bracket));
        bracket.ReportWinner(order[3]);
        Assert.Equal(order[3], bracket.Champion);
        // Leaving after the end does not take the title away.
        bracket.Remove(order[3]);
        Assert.Equal(order[3], bracket.Champion);
    }

    [Fact]
    public void ALoserWhoLeavesChangesNothing()
    {
        var bracket = new KhureshBracket(new[] { 1, 2, 3, 4 }, 4);
        var order = bracket.Round.ToArray();
        bracket.ReportWinner(order[0]);
        bracket.Remove(order[1]);
        Assert.Equal((order[2], order[3]), Match(bracket));
        Assert.Equal(1, bracket.RoundNumber);
    }

    /// <summary>
    /// The result is 0 when A wins, 1 when B wins and -1 while the fight goes on. A fall or an exit
    /// by one side decides at once, even if he is nearer: B out at 0.5 loses to A at 3. If both
    /// have failed, or time is up with neither failing, the smaller distance wins; equal distances
    /// go to A, and a distance that is not a number loses to a real one.
    /// </summary>
    [Theory]
    // fellA, outA, dA, fellB, outB, dB, timeUp, result
    [InlineData(false, false, 1f, true, false, 1f, false, 0)]
    [InlineData(false, false, 3f, false, true, 0.5f, false, 0)]
    [InlineData(true, false, 0f, false, false, 3f, false, 1)]
    [InlineData(false, true, 5f, false, false, 3f, true, 1)]
    [InlineData(true, true, 4.5f, true, false, 2f, false, 1)]
    [InlineData(true, false, 1f, true, false, 2f, false, 0)]
    [InlineData(false, false, 2f, false, false, 2f, true, 0)]
    [InlineData(false, false, 2.5f, false, false, 2f, true, 1)]
    [InlineData(false, false, float.NaN, false, false, 2f, true, 1)]
    [InlineData(false, false, 1f, false, false, 3f, false, -1)]
    public void AFightIsDecidedByFallsRingExitsAndThenNearnessToTheCentre(bool fellA, bool outA, float dA, bool fellB, bool outB,
        float dB, bool timeUp, int result) =>
        Assert.Equal(result, KhureshRules.Decide(fellA, outA, dA, fellB, outB, dB, timeUp));

    [Fact]
    public void AConfigValueBelowItsLimitIsRaisedAndOneThatIsNotANumberTakesItsDefault()
    {
        // The match and the pause are raised to their lowest values, 5 and 0.5 seconds. NaN and
        // infinity cannot be compared usefully with a limit, so they give the defaults 3 and 4.
        var c = new NaadymConfig(matchSeconds: 1f, introSeconds: float.NaN, pauseSeconds: 0.1f, ringRadius: float.PositiveInfinity);
        Assert.Equal((5f, 3f, 0.5f, 4f), (c.MatchSeconds, c.IntroSeconds, c.PauseSeconds, c.RingRadius));
        var d = new NaadymConfig();
        Assert.Equal((45f, 3f, 3f, 4f), (d.MatchSeconds, d.IntroSeconds, d.PauseSeconds, d.RingRadius));
    }
}
