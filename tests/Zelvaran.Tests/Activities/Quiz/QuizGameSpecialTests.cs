/*
 * Drives QuizGame through its cat and auction questions, checking who answers, for what stake and
 * who chooses next. Chosen starts a seeded game and opens cell 0, 0; Auction builds on it and sets
 * scores once the auction is open. From there the tests call GiveCat, Bid, AllIn, Pass or
 * PlayerLeft and let TickUntil run the clock to the phase they need. Where the order of phases
 * matters, a GameRecorder is attached after the setup, so its log holds just the changes under
 * test.
 */
using Zelvaran.Activities.Quiz;
using static Zelvaran.Tests.Activities.Quiz.QuizPacks;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizGameSpecialTests
{
    private const int A = 11, B = 22, C = 33;

    /// <summary>
    /// Stops early once the phase is reached, and moves no time if it is already current. The cap
    /// of 60000 steps of 0.02 s is 1200 s of game time, so a phase that is not reached fails the
    /// assert instead of hanging the run.
    /// </summary>
    private static void TickUntil(QuizGame game, QuizPhase phase)
    {
        for (int i = 0; i < 60000 && game.Phase != phase; i++) game.Tick(0.02f);
        Assert.Equal(phase, game.Phase);
    }

    /// <summary>
    /// An empty player list becomes seats A, B, C in that order. The extra Q(100) leaves one cell
    /// unplayed after the question under test, and the fixed seed makes random draws repeatable.
    /// </summary>
    private static QuizGame Chosen(QuizQuestion question, int chooser, params int[] players)
    {
        var game = new QuizGame(Board(question, Q(100)), null, players.Length == 0 ? new[] { A, B, C } : players, null, 9);
        game.Start(chooser);
        Assert.True(game.ChooseQuestion(chooser, 0, 0));
        return game;
    }

    private static QuizGame Auction(int price = 300, int chooser = B, params (int Id, int Score)[] scores)
    {
        var game = Chosen(Q(price, QuizQuestionType.Auction), chooser);
        Assert.Equal(QuizPhase.Auction, game.Phase);
        // Scores change only after the auction has opened, so the bid limits the tests expect
        // depend on the score at the time of the bid. Players not listed stay at 0.
        foreach (var (id, score) in scores) game.AdjustScore(id, score);
        return game;
    }

    [Fact]
    public void A_cat_is_handed_on_never_to_the_chooser_and_answered_for_its_cat_price()
    {
        var game = Chosen(Q(100, QuizQuestionType.Cat, catPrice: 400), A);
        var log = new GameRecorder(game);
        Assert.Equal(QuizPhase.CatTransfer, game.Phase);
        Assert.Equal(15f, game.PhaseDuration);
        // Three refusals, one per rule: the chooser as receiver, a giver who is not the chooser,
        // and an id with no seat. None of them uses up the transfer.
        Assert.False(game.GiveCat(A, A));
        Assert.False(game.GiveCat(B, C));
        Assert.False(game.GiveCat(A, 99));
        Assert.True(game.GiveCat(A, C));
        Assert.Equal(C, game.AnswererId);
        Assert.Equal(400, game.Stake);
        Assert.Equal(QuizPhase.Reading, game.Phase);
        TickUntil(game, QuizPhase.Answering);
        Assert.False(game.Buzz(B));
        game.SubmitAnswer(C, "ответ");
        Assert.Equal(new QuizAnswerResult(C, true, 400, 400, QuizQuestionType.Cat, false), log.Judged.Single());
        // The right answer moves the choice from A to C, although A opened the cell.
        Assert.Equal(C, game.ChooserId);
    }

    [Fact]
    public void A_wrong_cat_answer_costs_the_cat_price_and_nobody_buzzes_after_it()
    {
        var game = Chosen(Q(100, QuizQuestionType.Cat, catPrice: 400), A);
        game.GiveCat(A, B);
        TickUntil(game, QuizPhase.Answering);
        game.SubmitAnswer(B, "не то");
        Assert.Equal(-400, game.Score(B));
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
        Assert.Equal(A, game.ChooserId);
    }

    [Fact]
    public void A_lone_player_answers_his_own_cat()
    {
        // With A as the only seat there is nobody to hand the cat to, so the transfer phase is
        // skipped and the stake is the cat price at once.
        var game = Chosen(Q(100, QuizQuestionType.Cat, catPrice: 250), A, A);
        Assert.Equal(QuizPhase.Reading, game.Phase);
        Assert.Equal(A, game.AnswererId);
        Assert.Equal(250, game.Stake);
    }

    [Fact]
    public void A_cat_not_handed_on_in_time_goes_to_some_other_player()
    {
        var receivers = new HashSet<int>();
        // One seed would show just one receiver. Over thirty seeds the set must come out as
        // exactly B and C, which also proves that A was not drawn.
        for (int seed = 1; seed <= 30; seed++)
        {
            var game = new QuizGame(Board(Q(100, QuizQuestionType.Cat, catPrice: 1), Q(1)), null, new[] { A, B, C }, null, seed);
            game.Start(A);
            game.ChooseQuestion(A, 0, 0);
            TickUntil(game, QuizPhase.Reading);
            receivers.Add(game.AnswererId);
        }
        Assert.Equal(new[] { B, C }, receivers.OrderBy(x => x));
    }

    [Fact]
    public void The_chooser_leaving_during_a_cat_hands_it_to_the_lowest_score_or_the_last_player()
    {
        var game = Chosen(Q(100, QuizQuestionType.Cat, catPrice: 300), A);
        // B at 50 leaves C, at 0, as the lowest score among those who remain. The 5 s tick takes
        // the timer to 10 s, so the 15 s seen later can only come from a restart.
        game.AdjustScore(B, 50);
        game.Tick(5f);
        var log = new GameRecorder(game);
        game.PlayerLeft(A);
        Assert.Equal(C, game.ChooserId);
        Assert.Equal(new[] { (QuizPhase.CatTransfer, QuizPhase.CatTransfer) }, log.Phases);
        Assert.Equal(15f, game.PhaseTimeLeft);
        // Only B is left, so the cat goes to B without a further transfer phase, still for 300.
        game.PlayerLeft(C);
        Assert.Equal(B, game.ChooserId);
        Assert.Equal(QuizPhase.Reading, game.Phase);
        Assert.Equal(B, game.AnswererId);
        Assert.Equal(300, game.Stake);
    }

    [Fact]
    public void The_auction_runs_in_seat_order_from_the_chooser_and_the_last_bidder_standing_wins()
    {
        var game = Auction(300, B, (B, 1000), (C, 1000), (A, 1000));
        // The seats are A, B, C, so starting from B the turns run B, C, A. C's first bid is
        // refused because it comes out of turn.
        Assert.Equal(B, game.AuctionTurnId);
        Assert.False(game.Bid(C, 400));
        Assert.True(game.Bid(B, 400));
        Assert.Equal(C, game.AuctionTurnId);
        Assert.True(game.Pass(C));
        Assert.Equal(A, game.AuctionTurnId);
        Assert.True(game.Pass(A));
        Assert.Equal(QuizPhase.Reading, game.Phase);
        Assert.Equal(B, game.AnswererId);
        Assert.Equal(400, game.Stake);
        // Only the turn is cleared when the auction closes; the bid and the leader stay readable
        // while the question is read.
        Assert.Equal(-1, game.AuctionTurnId);
        Assert.Equal(400, game.AuctionBid);
        Assert.Equal(B, game.AuctionLeaderId);
    }

    [Fact]
    public void Everybody_passing_leaves_the_chooser_to_answer_for_the_price()
    {
        // Scores are all 0 here, so the chooser answers for 300 without having the points to cover
        // it.
        var game = Auction(300, B);
        game.Pass(B);
        game.Pass(C);
        game.Pass(A);
        Assert.Equal(QuizPhase.Reading, game.Phase);
        Assert.Equal(B, game.AnswererId);
        Assert.Equal(300, game.Stake);
    }

    [Fact]
    public void A_turn_not_taken_in_time_is_a_pass()
    {
        var game = Auction(300, B);
        var log = new GameRecorder(game);
        TickUntil(game, QuizPhase.Reading);
        // B, C and A time out in turn. The first two time-outs re-enter Auction for the next
        // bidder, and the third closes it.
        Assert.Equal(new[] { (QuizPhase.Auction, QuizPhase.Auction), (QuizPhase.Auction, QuizPhase.Auction), (QuizPhase.Auction, QuizPhase.Reading) },
            log.Phases);
        Assert.Equal(B, game.AnswererId);
    }

    [Fact]
    public void All_in_bids_the_larger_of_score_and_price_and_a_bid_must_exceed_it()
    {
        var game = Auction(300, B, (B, 100), (C, 1000));
        // B has 100, below the price of 300, so a plain bid of 100 is refused while all-in bids
        // max(100, 300) = 300.
        Assert.False(game.Bid(B, 100));
        Assert.True(game.AllIn(B));
        Assert.Equal(300, game.AuctionBid);
        // C must go above 300 and stay within a score of 1000, so 300 and 1001 fail and 301 is
        // taken.
        Assert.False(game.Bid(C, 300));
        Assert.False(game.Bid(C, 1001));
        Assert.True(game.Bid(C, 301));
        // A's all-in would be max(0, 300) = 300, which does not beat 301. The refusal leaves the
        // turn with A, who has to pass; B fails the same way below.
        Assert.False(game.AllIn(A));
        Assert.Equal(A, game.AuctionTurnId);
        Assert.False(game.AllIn(A));
        game.Pass(A);
        Assert.Equal(B, game.AuctionTurnId);
        Assert.False(game.AllIn(B));
        game.Pass(B);
        Assert.Equal(C, game.AnswererId);
        Assert.Equal(301, game.Stake);
    }

    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, -500)]
    public void The_auction_winner_answers_for_his_bid_and_chooses_when_right(bool right, int delta)
    {
        var game = Auction(300, B, (A, 1000));
        game.Pass(B);
        game.Pass(C);
        // B and C have already passed, so this bid ends the auction at once. A then finishes on
        // 1500 or 500, and a wrong answer leaves B as chooser.
        game.Bid(A, 500);
        Assert.Equal(A, game.AnswererId);
        TickUntil(game, QuizPhase.Answering);
        game.SubmitAnswer(A, right ? "ответ" : "нет");
        Assert.Equal(1000 + delta, game.Score(A));
        Assert.Equal(right ? A : B, game.ChooserId);
    }

    [Fact]
    public void The_leader_leaving_resets_the_bid_so_the_price_may_be_bid_again()
    {
        var game = Auction(300, B, (B, 1000), (C, 1000), (A, 1000));
        game.Bid(B, 500);
        Assert.Equal(C, game.AuctionTurnId);
        game.PlayerLeft(B);
        Assert.Equal(0, game.AuctionBid);
        Assert.Equal(-1, game.AuctionLeaderId);
        Assert.Equal(C, game.AuctionTurnId);
        Assert.Equal(QuizPhase.Auction, game.Phase);
        // With the leader's 500 gone there is no bid to exceed, so a bid equal to the price is
        // enough again.
        Assert.True(game.Bid(C, 300));
    }

    [Fact]
    public void The_bidder_on_turn_leaving_moves_the_turn_on()
    {
        var game = Auction(300, B, (B, 1000), (C, 1000), (A, 1000));
        game.Bid(B, 400);
        var log = new GameRecorder(game);
        game.PlayerLeft(C);
        Assert.Equal(A, game.AuctionTurnId);
        Assert.Equal(new[] { (QuizPhase.Auction, QuizPhase.Auction) }, log.Phases);
        // A's departure leaves the leader B alone, which closes the auction at B's standing bid of
        // 400.
        game.PlayerLeft(A);
        Assert.Equal(QuizPhase.Reading, game.Phase);
        Assert.Equal(B, game.AnswererId);
        Assert.Equal(400, game.Stake);
    }

    [Fact]
    public void A_waiting_bidder_leaving_keeps_the_turn_and_its_timer()
    {
        var game = Auction(300, B, (B, 1000), (C, 1000), (A, 1000));
        game.Tick(4f);
        var log = new GameRecorder(game);
        game.PlayerLeft(A);
        Assert.Empty(log.Phases);
        Assert.Equal(B, game.AuctionTurnId);
        // 4 s of the 15 s turn have passed, and a restart would show 15 here.
        Assert.Equal(11f, game.PhaseTimeLeft, 3);
    }
}
