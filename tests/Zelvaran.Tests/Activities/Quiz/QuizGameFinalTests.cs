/*
 * Tests the final round of the quiz rules on the game object alone, with time moved on by Tick.
 * AtFinal plays a one-question board to get there with chosen scores, and Betting goes on to the
 * point where bets are open. From there the tests follow the phases in order: striking themes,
 * betting, reading, answering, judging where a host presides, and showing the answer. They check
 * scores, turn order, time-outs and what happens when players leave midway.
 */
using Zelvaran.Activities.Quiz;
using static Zelvaran.Tests.Activities.Quiz.QuizPacks;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizGameFinalTests
{
    /// <summary>
    /// The ids differ from the seat numbers 0 to 2, so mixing up the two would fail a test.
    /// </summary>
    private const int A = 11, B = 22, C = 33;

    /// <summary>
    /// Stops on entering the phase, or at once if the game is already in it. The limit of 60000
    /// steps is 1200 seconds of game time, so a phase that is not reached fails the assertion
    /// instead of hanging.
    /// </summary>
    private static void TickUntil(QuizGame game, QuizPhase phase)
    {
        for (int i = 0; i < 60000 && game.Phase != phase; i++) game.Tick(0.02f);
        Assert.Equal(phase, game.Phase);
    }

    /// <summary>A one-question board played out by time-outs after the scores are set, then the final.</summary>
    private static QuizGame AtFinal(QuizRules? rules, string[] themes, params (int Id, int Score)[] scores)
    {
        // The order of scores sets the seats, and the first player listed is the one who chooses.
        var game = new QuizGame(Pack(Round("Р", Theme("Т", Q(100))), Final(themes)), rules, scores.Select(s => s.Id), null, 4);
        game.Start(scores[0].Id);
        // Scores are set before the question is played, so they stand when the finalists are
        // picked. Nobody buzzes, so the time-outs leave them unchanged.
        foreach (var (id, score) in scores) game.AdjustScore(id, score);
        game.ChooseQuestion(scores[0].Id, 0, 0);
        TickUntil(game, QuizPhase.ShowingAnswer);
        // Three seconds in one step end the display of the answer and move the game on to the
        // final or to its end.
        game.Tick(3f);
        return game;
    }

    /// <summary>
    /// With a single theme there is nothing to strike, so the final opens with betting. At least
    /// one score must be positive, or the assertion fails.
    /// </summary>
    private static QuizGame Betting(QuizRules? rules, params (int Id, int Score)[] scores)
    {
        var game = AtFinal(rules, new[] { "Одна" }, scores);
        Assert.Equal(QuizPhase.FinalBetting, game.Phase);
        return game;
    }

    /// <summary>
    /// B and C tie at 200 and B sits first, so the order is B, C, A. Five themes need four strikes,
    /// which brings the turn back to B.
    /// </summary>
    [Fact]
    public void Finalists_strike_themes_lowest_score_first_ties_by_seat_round_and_round()
    {
        var game = AtFinal(null, new[] { "1", "2", "3", "4", "5" }, (A, 500), (B, 200), (C, 200));
        Assert.Equal(QuizPhase.FinalThemeRemoval, game.Phase);
        Assert.Equal(1, game.RoundIndex);
        // No theme is set until a single one is left.
        Assert.Equal(-1, game.ThemeIndex);
        Assert.Equal(new[] { A, B, C }, game.Finalists);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, game.FinalThemesLeft);
        var turns = new List<int>();
        while (game.Phase == QuizPhase.FinalThemeRemoval)
        {
            turns.Add(game.FinalTurnId);
            int notOnTurn = game.Finalists.First(id => id != game.FinalTurnId);
            // The theme is valid here, so only the wrong player can be the cause of the refusal.
            Assert.False(game.RemoveFinalTheme(notOnTurn, game.FinalThemesLeft[0]));
            Assert.True(game.RemoveFinalTheme(game.FinalTurnId, game.FinalThemesLeft[0]));
        }
        Assert.Equal(new[] { B, C, A, B }, turns);
        Assert.Equal(QuizPhase.FinalBetting, game.Phase);
        // The first remaining theme is struck each time, so the last index, 4, is left over.
        Assert.Equal(4, game.ThemeIndex);
        Assert.Equal(0, game.QuestionIndex);
        Assert.Equal(-1, game.FinalTurnId);
    }

    [Fact]
    public void Striking_refuses_other_players_and_struck_themes_and_times_out_to_a_random_theme()
    {
        var game = AtFinal(null, new[] { "1", "2", "3" }, (A, 500), (B, 200));
        Assert.Equal(B, game.FinalTurnId);
        Assert.False(game.RemoveFinalTheme(A, 0));
        // Three themes have the indexes 0 to 2, so 3 is out of range.
        Assert.False(game.RemoveFinalTheme(B, 3));
        Assert.True(game.RemoveFinalTheme(B, 1));
        Assert.False(game.RemoveFinalTheme(A, 1));
        Assert.Equal(new[] { 0, 2 }, game.FinalThemesLeft);
        // A lets his turn run out; one of the two themes goes, and the single one left opens the
        // betting.
        TickUntil(game, QuizPhase.FinalBetting);
        Assert.Single(game.FinalThemesLeft);
    }

    /// <summary>
    /// Zero is not enough: only B with 300 qualifies, and in the second game nobody does.
    /// </summary>
    [Fact]
    public void Only_positive_scores_reach_the_final_and_without_any_the_game_ends()
    {
        var game = AtFinal(null, new[] { "1", "2" }, (A, 0), (B, 300), (C, -100));
        Assert.Equal(new[] { B }, game.Finalists);
        var none = AtFinal(null, new[] { "1", "2" }, (A, 0), (B, -300));
        Assert.Equal(QuizPhase.Finished, none.Phase);
        Assert.Empty(none.Finalists);
    }

    [Fact]
    public void A_pack_without_a_final_ends_after_its_last_round_and_one_without_normal_rounds_starts_with_the_final()
    {
        var game = new QuizGame(Board(Q(100)), null, new[] { A }, null, 1);
        game.Start(A);
        game.AdjustScore(A, 100);
        game.ChooseQuestion(A, 0, 0);
        TickUntil(game, QuizPhase.ShowingAnswer);
        game.Tick(3f);
        Assert.Equal(QuizPhase.Finished, game.Phase);
        // A finished game points at no round.
        Assert.Equal(-1, game.RoundIndex);

        var finalOnly = new QuizGame(Pack(Final("Ф")), null, new[] { A }, null, 1);
        var log = new GameRecorder(finalOnly);
        finalOnly.Start(A);
        // Without a board round A still has zero points and cannot be a finalist, so the game goes
        // from None straight to Finished.
        Assert.Equal(new[] { (QuizPhase.None, QuizPhase.Finished) }, log.Phases);
    }

    [Fact]
    public void Bets_run_from_one_to_the_score_and_a_second_bet_replaces_the_first()
    {
        var game = Betting(null, (A, 500), (B, 200));
        Assert.False(game.FinalBet(A, 0));
        Assert.False(game.FinalBet(A, 501));
        // 99 is no player in this game.
        Assert.False(game.FinalBet(99, 10));
        Assert.True(game.FinalBet(A, 100));
        Assert.True(game.FinalBet(A, 500));
        Assert.Equal(500, game.FinalBetOf(A));
        Assert.True(game.HasBet(A));
        Assert.False(game.HasBet(B));
        Assert.Equal(0, game.FinalBetOf(B));
        Assert.Equal(QuizPhase.FinalBetting, game.Phase);
        // The last missing bet closes the betting within the call, with no tick needed.
        game.FinalBet(B, 200);
        Assert.Equal(QuizPhase.FinalReading, game.Phase);
        Assert.Equal(2f, game.PhaseDuration);
    }

    [Fact]
    public void Missing_bets_become_one_at_the_time_out()
    {
        var game = Betting(null, (A, 500), (B, 200));
        game.FinalBet(A, 300);
        TickUntil(game, QuizPhase.FinalReading);
        Assert.Equal(300, game.FinalBetOf(A));
        // A finalist who let the time pass still stakes the minimum of 1; the bet A placed is
        // kept.
        Assert.Equal(1, game.FinalBetOf(B));
    }

    /// <summary>
    /// A wins his stake, 500 + 500 = 1000; B loses 150 of 200 and keeps 50; C loses all 100 and
    /// ends at 0.
    /// </summary>
    [Fact]
    public void Auto_mode_judges_written_answers_and_a_finalist_who_never_answered_loses_his_bet()
    {
        var game = Betting(null, (A, 500), (B, 200), (C, 100));
        var log = new GameRecorder(game);
        game.FinalBet(A, 500);
        game.FinalBet(B, 150);
        game.FinalBet(C, 100);
        TickUntil(game, QuizPhase.FinalAnswering);
        Assert.False(game.FinalAnswer(99, "финал"));
        Assert.True(game.FinalAnswer(A, "Финал!"));
        // A null answer is stored as an empty string and counts as given, whereas C, who sent
        // nothing, keeps null. Both are judged wrong.
        Assert.True(game.FinalAnswer(B, null));
        Assert.Equal(string.Empty, game.FinalAnswerOf(B));
        Assert.Null(game.FinalAnswerOf(C));
        Assert.False(game.HasFinalAnswer(C));
        TickUntil(game, QuizPhase.ShowingAnswer);
        Assert.Equal(new[]
        {
            new QuizAnswerResult(A, true, 500, 1000, QuizQuestionType.Normal, true),
            new QuizAnswerResult(B, false, -150, 50, QuizQuestionType.Normal, true),
            new QuizAnswerResult(C, false, -100, 0, QuizQuestionType.Normal, true),
        }, log.Judged);
        // Automatic play goes from answering to the result without the judging phase.
        Assert.DoesNotContain(log.Phases, p => p.To == QuizPhase.FinalJudging);
        game.Tick(3f);
        Assert.Equal(QuizPhase.Finished, game.Phase);
    }

    [Fact]
    public void Answers_close_as_soon_as_every_finalist_has_written()
    {
        var game = Betting(null, (A, 500));
        game.FinalBet(A, 10);
        TickUntil(game, QuizPhase.FinalAnswering);
        // The only finalist has answered, so the phase ends within this call.
        game.FinalAnswer(A, "финал");
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
        Assert.Equal(510, game.Score(A));
    }

    [Fact]
    public void Host_mode_applies_the_verdicts_given_and_a_missing_one_is_wrong()
    {
        var game = Betting(new QuizRules { Mode = QuizMode.Host }, (A, 500), (B, 200), (C, 100));
        game.FinalBet(A, 100);
        game.FinalBet(B, 100);
        game.FinalBet(C, 100);
        TickUntil(game, QuizPhase.FinalJudging);
        Assert.Equal(60f, game.PhaseDuration);
        Assert.False(game.JudgeFinal(99, true));
        Assert.True(game.JudgeFinal(A, false));
        // A second verdict replaces the first, so A gains 100 instead of losing it.
        Assert.True(game.JudgeFinal(A, true));
        Assert.True(game.JudgeFinal(B, true));
        // C has no verdict, so judging lasts until its time runs out, and he then loses his 100.
        // Nobody wrote an answer, yet the verdicts for A and B still pay.
        TickUntil(game, QuizPhase.ShowingAnswer);
        Assert.Equal(new[] { 600, 300, 0 }, new[] { game.Score(A), game.Score(B), game.Score(C) });
    }

    /// <summary>
    /// The turns run B, C, A by rising score. When C leaves on his turn, A moves up into his place,
    /// and the phase is raised again from itself to itself to announce the new turn.
    /// </summary>
    [Fact]
    public void The_finalist_on_turn_leaving_gives_the_turn_to_whoever_now_stands_there()
    {
        var game = AtFinal(null, new[] { "1", "2", "3", "4" }, (A, 500), (B, 200), (C, 300));
        Assert.Equal(B, game.FinalTurnId);
        game.RemoveFinalTheme(B, 0);
        Assert.Equal(C, game.FinalTurnId);
        var log = new GameRecorder(game);
        game.PlayerLeft(C);
        Assert.Equal(new[] { (QuizPhase.FinalThemeRemoval, QuizPhase.FinalThemeRemoval) }, log.Phases);
        Assert.Equal(A, game.FinalTurnId);
        Assert.Equal(new[] { A, B }, game.Finalists);
    }

    [Fact]
    public void A_finalist_leaving_ends_betting_answering_and_judging_when_the_others_are_done()
    {
        var game = Betting(new QuizRules { Mode = QuizMode.Host }, (A, 500), (B, 200), (C, 100));
        game.FinalBet(A, 100);
        game.FinalBet(B, 100);
        // C was the only one without a bet, so his leaving completes the betting; his entry is
        // gone, not set to the minimum.
        game.PlayerLeft(C);
        Assert.Equal(QuizPhase.FinalReading, game.Phase);
        Assert.False(game.HasBet(C));
        TickUntil(game, QuizPhase.FinalAnswering);
        game.FinalAnswer(A, "x");
        // A has answered already, so once B is gone nobody is awaited and judging begins.
        game.PlayerLeft(B);
        Assert.Equal(QuizPhase.FinalJudging, game.Phase);
        Assert.Equal(new[] { A }, game.Finalists);
    }

    [Fact]
    public void The_last_finalist_leaving_ends_the_game_though_players_remain()
    {
        // B has no points and is therefore a player but no finalist; he alone cannot keep the
        // final going.
        var game = Betting(null, (A, 500), (B, 0));
        game.PlayerLeft(A);
        Assert.Equal(QuizPhase.Finished, game.Phase);
        Assert.Equal(new[] { B }, game.Players);
    }

    /// <summary>
    /// Winning would double the largest int, which would wrap to a negative number in plain
    /// arithmetic; the score must stay at the maximum.
    /// </summary>
    [Fact]
    public void A_final_bet_beyond_the_integer_range_stops_at_its_limit()
    {
        var game = Betting(null, (A, int.MaxValue));
        game.FinalBet(A, int.MaxValue);
        TickUntil(game, QuizPhase.FinalAnswering);
        game.FinalAnswer(A, "финал");
        Assert.Equal(int.MaxValue, game.Score(A));
    }
}
