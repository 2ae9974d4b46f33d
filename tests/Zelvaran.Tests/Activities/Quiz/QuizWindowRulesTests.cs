/*
 * Checks the static rules behind the quiz windows with plain values, without a host or a scene.
 * PanelFor is fed a phase, the local id, whether he is seated, four turn ids, a finalist flag and
 * a sent flag, in that order, and the tables vary these one group at a time. The remaining tests
 * cover the parsing of typed amounts, the phases in which a question counts as open, and the
 * captions of the score buttons. Since the tables name phases one by one, a new phase needs its
 * own rows.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The contestant's and the presenter's windows as rules: which panel a player gets in each phase and
/// turn, what a typed bid or final bet sends, and when the presenter sees the correct answer.</summary>
public sealed class QuizWindowRulesTests
{
    /// <summary>
    /// Two different non-negative ids; the turn checks only mean something while they differ.
    /// </summary>
    private const int Me = 3;
    private const int Other = 5;

    /// <summary>For each phase: the panel when every turn is the local player's and he has not sent.</summary>
    public static TheoryData<QuizPhase, QuizPanel> PanelsWhenAsked => new()
    {
        { QuizPhase.None, QuizPanel.None },
        { QuizPhase.ChoosingQuestion, QuizPanel.Choose },
        { QuizPhase.CatTransfer, QuizPanel.GiveCat },
        { QuizPhase.Auction, QuizPanel.Auction },
        { QuizPhase.Reading, QuizPanel.None },
        { QuizPhase.Buzzing, QuizPanel.None },
        { QuizPhase.Answering, QuizPanel.Answer },
        { QuizPhase.ShowingAnswer, QuizPanel.None },
        { QuizPhase.FinalThemeRemoval, QuizPanel.RemoveFinalTheme },
        { QuizPhase.FinalBetting, QuizPanel.FinalBet },
        { QuizPhase.FinalReading, QuizPanel.None },
        { QuizPhase.FinalAnswering, QuizPanel.FinalAnswer },
        { QuizPhase.FinalJudging, QuizPanel.None },
        { QuizPhase.Finished, QuizPanel.None },
    };

    /// <summary>
    /// The first call makes every turn the local player's, so only the phase decides the panel. The
    /// later calls keep the phase and take away the seat, the valid id or the turn, and each must
    /// then give None.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelsWhenAsked))]
    public void Each_phase_gives_its_panel_only_to_the_seated_player_whose_turn_it_is(QuizPhase phase, QuizPanel asked)
    {
        Assert.Equal(asked, QuizPlayerUi.PanelFor(phase, Me, true, Me, Me, Me, Me, true, false));
        // A spectator, the presenter or anybody else without a seat, and a negative id, never get one.
        Assert.Equal(QuizPanel.None, QuizPlayerUi.PanelFor(phase, Me, false, Me, Me, Me, Me, true, false));
        // Here the local id equals every turn id, because an unset turn is also -1. Comparing ids
        // alone would open a panel, so a negative id has to be refused in its own right.
        Assert.Equal(QuizPanel.None, QuizPlayerUi.PanelFor(phase, -1, true, -1, -1, -1, -1, true, false));
        // Another player's turn, and not a finalist.
        Assert.Equal(QuizPanel.None, QuizPlayerUi.PanelFor(phase, Me, true, Other, Other, Other, Other, false, false));
    }

    /// <summary>
    /// Choosing, giving the cat, bidding and removing a theme keep their panel after sending; an
    /// auction bid, for instance, may be repeated. The typed answer and the two final entries are
    /// given once, so their panel goes away.
    /// </summary>
    [Theory]
    [InlineData(QuizPhase.ChoosingQuestion, QuizPanel.Choose, QuizPanel.Choose)]
    [InlineData(QuizPhase.CatTransfer, QuizPanel.GiveCat, QuizPanel.GiveCat)]
    [InlineData(QuizPhase.Auction, QuizPanel.Auction, QuizPanel.Auction)]
    [InlineData(QuizPhase.Answering, QuizPanel.Answer, QuizPanel.None)]
    [InlineData(QuizPhase.FinalThemeRemoval, QuizPanel.RemoveFinalTheme, QuizPanel.RemoveFinalTheme)]
    [InlineData(QuizPhase.FinalBetting, QuizPanel.FinalBet, QuizPanel.None)]
    [InlineData(QuizPhase.FinalAnswering, QuizPanel.FinalAnswer, QuizPanel.None)]
    public void Sending_closes_only_the_answer_and_the_final_panels(QuizPhase phase, QuizPanel before, QuizPanel after)
    {
        Assert.Equal(before, QuizPlayerUi.PanelFor(phase, Me, true, Me, Me, Me, Me, true, false));
        Assert.Equal(after, QuizPlayerUi.PanelFor(phase, Me, true, Me, Me, Me, Me, true, true));
    }

    /// <summary>
    /// In each row a 1 marks the turn that belongs to the local player, and the last column does
    /// the same for finalists. The test runs the row as given and then its exact inverse: for
    /// Auction, first only the auction turn is his, then every turn except that one. A panel tied
    /// to the wrong turn fails one of the two.
    /// </summary>
    [Theory]
    [InlineData(QuizPhase.ChoosingQuestion, 1, 0, 0, 0, false)]
    [InlineData(QuizPhase.CatTransfer, 1, 0, 0, 0, false)]
    [InlineData(QuizPhase.Auction, 0, 0, 1, 0, false)]
    [InlineData(QuizPhase.Answering, 0, 1, 0, 0, false)]
    [InlineData(QuizPhase.FinalThemeRemoval, 0, 0, 0, 1, false)]
    [InlineData(QuizPhase.FinalBetting, 0, 0, 0, 0, true)]
    [InlineData(QuizPhase.FinalAnswering, 0, 0, 0, 0, true)]
    public void Each_panel_follows_its_own_turn_and_no_other(QuizPhase phase, int chooser, int answerer, int auction, int final, bool finalist)
    {
        int Id(int mine) => mine == 1 ? Me : Other;
        var panel = QuizPlayerUi.PanelFor(phase, Me, true, Id(chooser), Id(answerer), Id(auction), Id(final), finalist, false);
        Assert.NotEqual(QuizPanel.None, panel);
        // The same phase with every other turn the local player's but this one someone else's.
        var without = QuizPlayerUi.PanelFor(phase, Me, true, chooser == 1 ? Other : Me, answerer == 1 ? Other : Me,
            auction == 1 ? Other : Me, final == 1 ? Other : Me, !finalist, false);
        Assert.Equal(QuizPanel.None, without);
    }

    /// <summary>
    /// Surrounding spaces are accepted, while a fraction, text, zero and a negative number are not.
    /// 99999999999 does not fit an int and must be refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("300", true, 300)]
    [InlineData(" 300 ", true, 300)]
    [InlineData("1", true, 1)]
    [InlineData("0", false, 0)]
    [InlineData("-100", false, -100)]
    [InlineData("", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("12.5", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void A_bid_is_a_whole_number_above_zero(string text, bool sent, int amount)
    {
        Assert.Equal(sent, QuizPlayerUi.TryBid(text, out int parsed));
        // The parsed amount is compared only for accepted input, so the amounts in the refused
        // rows are not checked.
        if (sent) Assert.Equal(amount, parsed);
    }

    /// <summary>
    /// The score is an inclusive limit: with 500, a bet of 500 passes and 501 does not. With a
    /// score of 0 no bet can pass, as it would have to be above 0 and at most 0.
    /// </summary>
    [Theory]
    [InlineData("500", 500, true)]
    [InlineData("1", 500, true)]
    [InlineData("501", 500, false)]
    [InlineData("0", 500, false)]
    [InlineData("-5", 500, false)]
    [InlineData("сто", 500, false)]
    [InlineData("", 500, false)]
    [InlineData("100", 0, false)]
    public void A_final_bet_is_above_zero_and_not_above_the_own_score(string text, int score, bool sent)
    {
        Assert.Equal(sent, QuizPlayerUi.TryFinalBet(text, score, out _));
    }

    /// <summary>
    /// The answer is already open to the presenter during the cat and the auction, before the text
    /// is read, and during final betting. It is closed on the board, while the answer is being
    /// shown to everyone, and during theme removal.
    /// </summary>
    [Theory]
    [InlineData(QuizPhase.None, false)]
    [InlineData(QuizPhase.ChoosingQuestion, false)]
    [InlineData(QuizPhase.CatTransfer, true)]
    [InlineData(QuizPhase.Auction, true)]
    [InlineData(QuizPhase.Reading, true)]
    [InlineData(QuizPhase.Buzzing, true)]
    [InlineData(QuizPhase.Answering, true)]
    [InlineData(QuizPhase.ShowingAnswer, false)]
    [InlineData(QuizPhase.FinalThemeRemoval, false)]
    [InlineData(QuizPhase.FinalBetting, true)]
    [InlineData(QuizPhase.FinalReading, true)]
    [InlineData(QuizPhase.FinalAnswering, true)]
    [InlineData(QuizPhase.FinalJudging, true)]
    [InlineData(QuizPhase.Finished, false)]
    public void The_presenter_sees_the_answer_only_while_a_question_is_open(QuizPhase phase, bool open)
    {
        Assert.Equal(open, QuizPresenterUi.QuestionOpen(phase));
    }

    /// <summary>
    /// The caption uses U+2212 and not the keyboard hyphen, so a comparison with "-100" would fail.
    /// </summary>
    [Fact]
    public void A_score_adjustment_is_a_hundred_either_way_with_a_real_minus_sign()
    {
        Assert.Equal(("\u2212100", "+100", 100), (QuizPresenterUi.MinusCaption, QuizPresenterUi.PlusCaption, QuizPresenterUi.AdjustStep));
    }
}
