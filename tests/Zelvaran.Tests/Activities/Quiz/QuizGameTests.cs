/*
 * Checks QuizGame's ordinary course: start, choosing, reading, buzzing, answering, showing the
 * answer, then the next cell, round or the end. Game builds a seeded game, Buzzed brings one to
 * the point where a player has the answer, and TickUntil lets time-outs do the rest. The tests act
 * through the public calls and read the state back, or compare the phase changes and verdicts that
 * a GameRecorder collected since it was attached. Departures, false starts, score limits and odd
 * time values are covered as well. Start must come before any question is chosen, and a buzz only
 * counts once reading is over.
 */
using Zelvaran.Activities.Quiz;
using static Zelvaran.Tests.Activities.Quiz.QuizPacks;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizGameTests
{
    /// <summary>
    /// The ids are far from the seat positions 0 to 2, so code that mixed up an id and an index
    /// would fail these tests.
    /// </summary>
    private const int A = 11, B = 22, C = 33;

    /// <summary>
    /// An empty player list means the three default seats, so a game with no players at all has to
    /// be constructed directly.
    /// </summary>
    private static QuizGame Game(QuizPack pack, QuizRules? rules = null, params int[] players) =>
        new(pack, rules, players.Length == 0 ? new[] { A, B, C } : players, null, 7);

    /// <summary>Ticks in frame steps until the phase is reached, failing after twenty minutes of game time.</summary>
    private static void TickUntil(QuizGame game, QuizPhase phase)
    {
        for (int i = 0; i < 60000 && game.Phase != phase; i++) game.Tick(0.02f);
        Assert.Equal(phase, game.Phase);
    }

    /// <summary>
    /// Opens cell 0, 0 and leaves the game in Answering with the buzzer as answerer. The cell must
    /// hold a normal question, since a no-risk one goes from reading to answering without a buzzing
    /// phase.
    /// </summary>
    private static QuizGame Buzzed(QuizPack pack, int chooser, int buzzer, QuizRules? rules = null)
    {
        var game = Game(pack, rules);
        game.Start(chooser);
        Assert.True(game.ChooseQuestion(chooser, 0, 0));
        TickUntil(game, QuizPhase.Buzzing);
        Assert.True(game.Buzz(buzzer));
        return game;
    }

    [Fact]
    public void A_game_without_players_finishes_at_start()
    {
        var game = new QuizGame(Board(Q(100)), null, Array.Empty<int>(), null, 1);
        var log = new GameRecorder(game);
        // Start succeeds even with nobody seated, but goes straight from None to Finished. A
        // second Start is refused and later ticks raise nothing more.
        Assert.True(game.Start(-1));
        Assert.Equal(new[] { (QuizPhase.None, QuizPhase.Finished) }, log.Phases);
        Assert.Equal(0f, game.PhaseDuration);
        Assert.False(game.Start(-1));
        game.Tick(100f);
        Assert.Single(log.Phases);
    }

    [Fact]
    public void Construction_keeps_seats_once_and_refuses_a_missing_pack()
    {
        var game = new QuizGame(Board(Q(100)), null, new[] { B, A, B, C, A }, null, 1);
        // A repeated id keeps its first position, so B, A, B, C, A becomes B, A, C. This order
        // matters later, because it breaks ties and sets the auction turns.
        Assert.Equal(new[] { B, A, C }, game.Players);
        Assert.All(game.Players, id => Assert.Equal(0, game.Score(id)));
        Assert.Equal(QuizPhase.None, game.Phase);
        Assert.Equal(-1, game.RoundIndex);
        Assert.Null(game.Question);
        // Null rules are replaced by an instance, unlike a null pack, which throws.
        Assert.NotNull(game.Rules);
        var error = Assert.Throws<ArgumentNullException>(() => new QuizGame(null!, null, new[] { A }, null, 1));
        Assert.Equal("pack", error.ParamName);
    }

    [Fact]
    public void A_first_chooser_who_is_no_player_is_drawn_and_the_same_seed_draws_the_same()
    {
        // The id -1 has no seat, so the first chooser is drawn from the seed. Forty seeds are
        // enough here for all three players to turn up.
        var drawn = Enumerable.Range(1, 40).Select(seed =>
        {
            var game = new QuizGame(Board(Q(100)), null, new[] { A, B, C }, null, seed);
            game.Start(-1);
            return game.ChooserId;
        }).ToList();
        Assert.All(drawn, id => Assert.Contains(id, new[] { A, B, C }));
        Assert.Equal(3, drawn.Distinct().Count());
        var again = new QuizGame(Board(Q(100)), null, new[] { A, B, C }, null, 5);
        again.Start(-1);
        // The seeds start at 1, so index 4 holds the draw for seed 5, which the new game must
        // repeat.
        Assert.Equal(drawn[4], again.ChooserId);
        var given = Game(Board(Q(100)));
        given.Start(B);
        Assert.Equal(B, given.ChooserId);
        Assert.Equal(QuizPhase.ChoosingQuestion, given.Phase);
        Assert.Equal(30f, given.PhaseDuration);
    }

    [Fact]
    public void A_right_answer_scores_the_price_and_makes_the_answerer_chooser()
    {
        var game = Game(Board(Q(200), Q(400)));
        var log = new GameRecorder(game);
        game.Start(A);
        Assert.True(game.ChooseQuestion(A, 0, 1));
        Assert.Equal(QuizPhase.Reading, game.Phase);
        Assert.Equal(2f, game.PhaseDuration);
        Assert.Equal(400, game.Stake);
        // A cell counts as played from the moment it is chosen, not once it has been answered.
        Assert.True(game.IsPlayed(0, 1));
        TickUntil(game, QuizPhase.Buzzing);
        Assert.Equal(8f, game.PhaseDuration);
        Assert.True(game.Buzz(B));
        // The first buzz closes buzzing, so C is refused although C has not tried yet.
        Assert.False(game.Buzz(C));
        Assert.Equal(B, game.AnswererId);
        Assert.False(game.SubmitAnswer(C, "ответ"));
        // Other tests submit the word in lower case without the mark and are judged right too, so
        // neither the capital nor the punctuation counts.
        Assert.True(game.SubmitAnswer(B, "Ответ!"));
        Assert.Equal(new QuizAnswerResult(B, true, 400, 400, QuizQuestionType.Normal, false), log.Judged.Single());
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
        Assert.True(game.IsAnswerRevealed);
        // The answerer is cleared as soon as the verdict is in, so a listener on the later phase
        // change has to take the player from the result, not from AnswererId.
        Assert.Equal(-1, game.AnswererId);
        Assert.Equal(B, game.ChooserId);
        TickUntil(game, QuizPhase.ChoosingQuestion);
        Assert.Equal(-1, game.ThemeIndex);
        Assert.Equal(0, game.Stake);
        // B is now chooser but the cell is already played; in the next line the cell is free but A
        // no longer has the choice.
        Assert.False(game.ChooseQuestion(B, 0, 1));
        Assert.False(game.ChooseQuestion(A, 0, 0));
        // The order is part of the contract: the verdict is raised before the game leaves
        // Answering.
        Assert.Equal(new[]
        {
            "None>ChoosingQuestion", "ChoosingQuestion>Reading", "Reading>Buzzing", "Buzzing>Answering",
            "judged 22 True 400", "Answering>ShowingAnswer", "ShowingAnswer>ChoosingQuestion",
        }, log.Events);
    }

    /// <summary>
    /// The board has one theme with two questions, so the valid cells are 0, 0 and 0, 1. The four
    /// cases step just outside each edge, and a refusal must leave the phase as it was.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 2)]
    public void Cells_outside_the_board_are_refused(int theme, int question)
    {
        var game = Game(Board(Q(100), Q(200)));
        game.Start(A);
        Assert.False(game.ChooseQuestion(A, theme, question));
        Assert.Equal(QuizPhase.ChoosingQuestion, game.Phase);
    }

    [Fact]
    public void The_judged_cell_is_still_current_while_the_verdict_is_raised()
    {
        var game = Buzzed(Board(Q(100), Q(300)), A, B);
        // The game uses -1 for no theme, so -2 can only remain if the handler was not called.
        int theme = -2;
        QuizQuestion? question = null;
        QuizPhase phase = QuizPhase.None;
        // The handler copies the state during the event, because after SubmitAnswer returns the
        // phase has already moved on.
        game.AnswerJudged += _ =>
        {
            theme = game.ThemeIndex;
            question = game.Question;
            phase = game.Phase;
        };
        game.SubmitAnswer(B, "ответ");
        Assert.Equal(0, theme);
        Assert.Same(game.Pack.Rounds![0].Themes![0].Questions![0], question);
        Assert.Equal(QuizPhase.Answering, phase);
    }

    [Fact]
    public void A_false_start_locks_only_that_player_for_the_rest_of_the_lockout()
    {
        var game = Game(Board(Q(100), Q(200)));
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        // Reading lasts 2 s, so a buzz at 1.7 s is a false start.
        game.Tick(1.7f);
        Assert.False(game.Buzz(B));
        Assert.True(game.IsLockedOut(B));
        game.Tick(0.3f);
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
        // The clock is now at about 2.6 s, 0.9 s after the false start, and B is still locked. The
        // next 0.11 s takes it to 1.01 s, which is enough to free B.
        game.Tick(0.6f);
        Assert.True(game.IsLockedOut(B));
        Assert.False(game.Buzz(B));
        game.Tick(0.11f);
        Assert.False(game.IsLockedOut(B));
        Assert.True(game.Buzz(B));

        // A second game is needed because B's buzz in the first one has already closed buzzing. It
        // shows that C can buzz while B's lockout is still running.
        var other = Game(Board(Q(100), Q(200)));
        other.Start(A);
        other.ChooseQuestion(A, 0, 0);
        other.Tick(1.7f);
        other.Buzz(B);
        other.Tick(0.3f);
        Assert.True(other.Buzz(C));
    }

    [Fact]
    public void A_later_false_start_moves_the_lockout_further()
    {
        var game = Game(Board(Q(100)));
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        // The first lockout is over by 1.5 s. The second false start begins a new one at that
        // point, so B is still locked when buzzing opens at 2 s.
        game.Buzz(B);
        game.Tick(1.5f);
        Assert.False(game.IsLockedOut(B));
        game.Buzz(B);
        game.Tick(0.5f);
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
        Assert.True(game.IsLockedOut(B));
    }

    [Fact]
    public void A_buzz_while_a_special_question_is_read_is_refused_without_a_lockout()
    {
        var game = Game(Board(Q(100, QuizQuestionType.NoRisk)));
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        // Nobody may buzz for a no-risk question, so pressing during its reading is not treated as
        // a false start. An id without a seat is refused too.
        Assert.False(game.Buzz(B));
        Assert.False(game.IsLockedOut(B));
        Assert.False(game.Buzz(99));
    }

    [Fact]
    public void Wrong_answers_reopen_buzzing_for_those_who_have_not_tried()
    {
        // A is both chooser and first buzzer, so the wrong answer also shows that the choice does
        // not move.
        var game = Buzzed(Board(Q(100), Q(200)), A, A);
        var log = new GameRecorder(game);
        Assert.True(game.SubmitAnswer(A, "нет"));
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
        // Buzzing reopens with its full 8 s, not with what was left when A buzzed.
        Assert.Equal(8f, game.PhaseDuration);
        Assert.True(game.HasTried(A));
        Assert.False(game.Buzz(A));
        Assert.True(game.Buzz(B));
        game.SubmitAnswer(B, "нет");
        Assert.False(game.Buzz(A));
        Assert.False(game.Buzz(B));
        Assert.True(game.Buzz(C));
        game.SubmitAnswer(C, "нет");
        // C was the last who had not tried, so the answer is shown instead of buzzing opening a
        // fourth time.
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
        Assert.Equal(new[] { -100, -100, -100 }, new[] { game.Score(A), game.Score(B), game.Score(C) });
        Assert.Equal(A, game.ChooserId);
        // Reopening goes straight to Buzzing; the question is not read again.
        Assert.DoesNotContain("Answering>Reading", log.Events);
    }

    [Fact]
    public void Nobody_buzzing_shows_the_answer_and_changes_no_score()
    {
        var game = Game(Board(Q(100), Q(200)));
        var log = new GameRecorder(game);
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        TickUntil(game, QuizPhase.ShowingAnswer);
        Assert.Empty(log.Judged);
        // The buzzing time-out itself leads to the answer, with no verdict raised and the choice
        // staying with A.
        Assert.Contains((QuizPhase.Buzzing, QuizPhase.ShowingAnswer), log.Phases);
        Assert.Equal(A, game.ChooserId);
    }

    [Fact]
    public void An_answer_not_given_in_time_is_wrong()
    {
        var game = Buzzed(Board(Q(100), Q(200)), A, B);
        var log = new GameRecorder(game);
        // The answer limit is 15 s: 14.9 s is still inside it and 15.1 s is past it. The time-out
        // is judged like a wrong answer and costs the price of 100, and buzzing reopens because A
        // and C have not tried.
        game.Tick(14.9f);
        Assert.Equal(QuizPhase.Answering, game.Phase);
        game.Tick(0.2f);
        Assert.Equal(new QuizAnswerResult(B, false, -100, -100, QuizQuestionType.Normal, false), log.Judged.Single());
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
    }

    /// <summary>
    /// For a price of 300 a right answer brings 2 × 300 = 600 and a wrong one costs 0. The stake
    /// still reads 300 before the verdict, so the doubling is applied when the answer is judged.
    /// </summary>
    [Theory]
    [InlineData(true, 600)]
    [InlineData(false, 0)]
    public void A_no_risk_question_is_answered_by_the_chooser_for_twice_or_nothing(bool right, int delta)
    {
        var game = Game(Board(Q(300, QuizQuestionType.NoRisk), Q(100)));
        var log = new GameRecorder(game);
        game.Start(B);
        game.ChooseQuestion(B, 0, 0);
        Assert.Equal(B, game.AnswererId);
        Assert.Equal(300, game.Stake);
        TickUntil(game, QuizPhase.Answering);
        Assert.DoesNotContain((QuizPhase.Reading, QuizPhase.Buzzing), log.Phases);
        Assert.False(game.Buzz(A));
        game.SubmitAnswer(B, right ? "ответ" : "не то");
        Assert.Equal(new QuizAnswerResult(B, right, delta, delta, QuizQuestionType.NoRisk, false), log.Judged.Single());
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
        Assert.Equal(B, game.ChooserId);
    }

    [Fact]
    public void Verdicts_go_by_the_mode()
    {
        var auto = Buzzed(Board(Q(100), Q(200)), A, B);
        // Without a mode set in the rules, verdicts come from the submitted text and Judge is
        // refused. In Host mode it is the other way round, and the refused text leaves the
        // question open for the host.
        Assert.False(auto.Judge(true));
        var host = Buzzed(Board(Q(100), Q(200)), A, B, new QuizRules { Mode = QuizMode.Host });
        Assert.False(host.SubmitAnswer(B, "ответ"));
        Assert.Equal(QuizPhase.Answering, host.Phase);
        Assert.True(host.Judge(true));
        Assert.Equal(100, host.Score(B));
        // The first verdict already took the game out of Answering, so it cannot be scored twice.
        Assert.False(host.Judge(true));
    }

    [Fact]
    public void The_lowest_score_chooses_first_in_the_next_round_ties_to_the_earlier_seat()
    {
        var pack = Pack(Round("Р1", Theme("Т", Q(100))), Round("Р2", Theme("Т", Q(200), Q(400))));
        var game = Game(pack);
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        TickUntil(game, QuizPhase.Buzzing);
        game.Buzz(A);
        game.SubmitAnswer(A, "ответ");
        Assert.Equal(A, game.ChooserId);
        TickUntil(game, QuizPhase.ChoosingQuestion);
        Assert.Equal(1, game.RoundIndex);
        // A has 100 while B and C are level at 0, and B sits before C. The right answer made A
        // chooser, but the new round overrides that.
        Assert.Equal(B, game.ChooserId);
        // Cell 0, 0 was played in the first round. Played cells are recorded per round, so the
        // same position is free here.
        Assert.False(game.IsPlayed(0, 0));
    }

    [Fact]
    public void Rounds_are_played_in_order_and_finals_between_them_are_passed_over_until_the_end()
    {
        // The final sits at index 1 between two ordinary rounds, so the index has to jump from 0
        // to 2.
        var pack = Pack(Round("Р1", Theme("Т", Q(100))), Final("Ф"), Round("Р2", Theme("Т", Q(200))));
        var game = Game(pack, players: A);
        game.Start(A);
        Assert.Equal(0, game.RoundIndex);
        game.ChooseQuestion(A, 0, 0);
        TickUntil(game, QuizPhase.ChoosingQuestion);
        Assert.Equal(2, game.RoundIndex);
    }

    [Fact]
    public void Score_corrections_work_until_the_game_ends_and_only_for_known_ids()
    {
        var game = Buzzed(Board(Q(100)), A, B);
        game.SubmitAnswer(B, "ответ");
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
        Assert.True(game.AdjustScore(B, -250));
        // The right answer gave 100, and 100 - 250 = -150, so a correction may take a score below
        // zero.
        Assert.Equal(-150, game.Score(B));
        Assert.False(game.AdjustScore(99, 10));
        // Leaving gives up the seat but not the score, so C can still be corrected afterwards.
        game.PlayerLeft(C);
        Assert.True(game.AdjustScore(C, 5));
        Assert.Equal(5, game.Scores[C]);
        TickUntil(game, QuizPhase.Finished);
        Assert.False(game.AdjustScore(B, 1));
        // An unknown id reads as 0, so a zero alone does not prove that the player exists.
        Assert.Equal(0, game.Score(99));
    }

    [Fact]
    public void A_choosing_time_out_chooses_an_unplayed_cell_for_the_chooser()
    {
        var game = Game(Board(Q(100), Q(200), Q(300)), players: A);
        var chosen = new List<int>();
        // The index is read inside the event, while the chosen cell is still current.
        game.PhaseChanged += (_, to) =>
        {
            if (to == QuizPhase.Reading) chosen.Add(game.QuestionIndex);
        };
        game.Start(A);
        for (int i = 0; i < 3; i++)
        {
            TickUntil(game, QuizPhase.Reading);
            // Without this wait the next pass would find the game still in Reading and return at
            // once, without a new cell having been chosen.
            TickUntil(game, QuizPhase.ShowingAnswer);
        }
        // Three time-outs must give three different cells. Sorting drops the order, which depends
        // on the seed.
        Assert.Equal(new[] { 0, 1, 2 }, chosen.OrderBy(x => x));
        TickUntil(game, QuizPhase.Finished);
    }

    [Fact]
    public void The_answerer_leaving_reopens_buzzing_or_shows_the_answer()
    {
        var game = Buzzed(Board(Q(100), Q(200)), A, B);
        game.PlayerLeft(B);
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
        Assert.Equal(-1, game.AnswererId);
        // Leaving in the middle of an answer uses up B's attempt, though no answer was given.
        Assert.True(game.HasTried(B));

        // With two seats, A has already answered wrongly, so nobody can buzz after B leaves and
        // the game goes on to the answer.
        var two = Game(Board(Q(100), Q(200)), players: new[] { A, B });
        two.Start(A);
        two.ChooseQuestion(A, 0, 0);
        TickUntil(two, QuizPhase.Buzzing);
        two.Buzz(A);
        two.SubmitAnswer(A, "нет");
        two.Buzz(B);
        two.PlayerLeft(B);
        Assert.Equal(QuizPhase.ShowingAnswer, two.Phase);
    }

    [Fact]
    public void Leaving_while_buzzing_shows_the_answer_when_nobody_can_still_buzz()
    {
        var game = Buzzed(Board(Q(100), Q(200)), A, A);
        game.SubmitAnswer(A, "нет");
        // A has used the attempt, so B and C are the ones who can still buzz. Buzzing goes on
        // while B remains and ends once only A is left.
        game.PlayerLeft(C);
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
        game.PlayerLeft(B);
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
    }

    [Fact]
    public void The_chooser_leaving_hands_the_choice_to_the_lowest_score_with_a_fresh_timer()
    {
        var game = Buzzed(Board(Q(100), Q(200), Q(300)), A, A);
        game.SubmitAnswer(A, "ответ");
        TickUntil(game, QuizPhase.ChoosingQuestion);
        // B has 0 and C now has -5, so C is the lowest. The 10 s tick leaves 20 s on the timer,
        // which makes the restart to 30 s visible.
        game.AdjustScore(C, -5);
        game.Tick(10f);
        var log = new GameRecorder(game);
        game.PlayerLeft(A);
        Assert.Equal(C, game.ChooserId);
        // The phase is raised again with the same value on both sides, so listeners must not
        // assume that a phase event means a different phase.
        Assert.Equal(new[] { (QuizPhase.ChoosingQuestion, QuizPhase.ChoosingQuestion) }, log.Phases);
        Assert.Equal(0f, game.PhaseTime);
        Assert.Equal(30f, game.PhaseTimeLeft);
        game.PlayerLeft(99);
        Assert.Single(log.Phases);
    }

    /// <summary>
    /// Each case brings a two-player game into one phase and then removes both players. The first
    /// departure must leave the game running and the second must end it, whatever phase it is in by
    /// then.
    /// </summary>
    [Theory]
    [InlineData(QuizPhase.ChoosingQuestion)]
    [InlineData(QuizPhase.Reading)]
    [InlineData(QuizPhase.Buzzing)]
    [InlineData(QuizPhase.Answering)]
    [InlineData(QuizPhase.ShowingAnswer)]
    [InlineData(QuizPhase.CatTransfer)]
    [InlineData(QuizPhase.Auction)]
    [InlineData(QuizPhase.FinalThemeRemoval)]
    [InlineData(QuizPhase.FinalBetting)]
    [InlineData(QuizPhase.FinalReading)]
    [InlineData(QuizPhase.FinalAnswering)]
    public void The_last_player_leaving_ends_the_game_in_any_phase(QuizPhase phase)
    {
        var pack = Pack(Round("Р", Theme("Т", Q(100), Q(100, QuizQuestionType.Cat, catPrice: 50), Q(100, QuizQuestionType.Auction))),
            Final("Ф1", "Ф2"));
        var game = new QuizGame(pack, null, new[] { A, B }, null, 3);
        game.Start(A);
        game.AdjustScore(A, 500);
        game.AdjustScore(B, 500);
        // The single theme holds a normal question at index 0, the cat at 1 and the auction at 2,
        // so the wanted phase decides which cell to open.
        int cell = phase == QuizPhase.CatTransfer ? 1 : phase == QuizPhase.Auction ? 2 : 0;
        // The comparison relies on the final phases having higher values in QuizPhase than those
        // of the board.
        if (phase >= QuizPhase.FinalThemeRemoval)
        {
            // Play the board out by time-outs.
            TickUntil(game, QuizPhase.FinalThemeRemoval);
        }
        else if (phase != QuizPhase.ChoosingQuestion)
        {
            game.ChooseQuestion(A, 0, cell);
        }
        // Time alone does not lead a normal question to Answering; somebody has to buzz.
        if (phase == QuizPhase.Answering) { TickUntil(game, QuizPhase.Buzzing); game.Buzz(B); }
        // These phases are reached by time-outs alone from where the game now stands.
        if (phase is QuizPhase.Buzzing or QuizPhase.ShowingAnswer or QuizPhase.FinalBetting or QuizPhase.FinalReading
            or QuizPhase.FinalAnswering) TickUntil(game, phase);
        Assert.Equal(phase, game.Phase);
        var log = new GameRecorder(game);
        game.PlayerLeft(A);
        Assert.NotEqual(QuizPhase.Finished, game.Phase);
        // Read after A has left, because that departure may itself have changed the phase, and the
        // last change must start from the current one.
        var before = game.Phase;
        game.PlayerLeft(B);
        Assert.Equal(QuizPhase.Finished, game.Phase);
        Assert.Equal((before, QuizPhase.Finished), log.Phases.Single(p => p.To == QuizPhase.Finished));
        Assert.Empty(game.Players);
        // The seats are empty, but both scores remain for the result.
        Assert.Equal(new[] { A, B }, game.Scores.Keys.OrderBy(x => x));
    }

    [Fact]
    public void The_played_key_packs_round_theme_and_question()
    {
        // The round sits above bit 32, the theme in bits 16 to 31 and the question in the low 16
        // bits.
        Assert.Equal(0x0000_0002_0003_0004L, QuizGame.Key(2, 3, 4));
        // 0x1FFFF is wider than 16 bits and is cut to 0xFFFF, so it does not spill into the theme.
        Assert.Equal(0x0000_0001_0000_FFFFL, QuizGame.Key(1, 0, 0x1_FFFF));
        Assert.NotEqual(QuizGame.Key(0, 1, 0), QuizGame.Key(0, 0, 1));
    }

    [Fact]
    public void A_no_risk_gain_beyond_the_integer_range_stops_at_its_limit()
    {
        // Twice 1,500,000,000 is 3,000,000,000, beyond int.MaxValue at 2,147,483,647. Both the
        // delta and the score must stop there instead of wrapping to a negative number.
        var game = Game(Board(Q(1_500_000_000, QuizQuestionType.NoRisk), Q(1_500_000_000)), players: A);
        var log = new GameRecorder(game);
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        TickUntil(game, QuizPhase.Answering);
        game.SubmitAnswer(A, "ответ");
        Assert.Equal(int.MaxValue, log.Judged[0].Delta);
        Assert.Equal(int.MaxValue, game.Score(A));
        TickUntil(game, QuizPhase.ChoosingQuestion);
        game.ChooseQuestion(A, 0, 1);
        TickUntil(game, QuizPhase.Buzzing);
        game.Buzz(A);
        game.SubmitAnswer(A, "ответ");
        Assert.Equal(int.MaxValue, game.Score(A));
        Assert.True(game.AdjustScore(A, int.MaxValue));
        Assert.Equal(int.MaxValue, game.Score(A));
        // From int.MaxValue the first correction gives -1, the second would fall below the range
        // and stops at int.MinValue, and the third stays there.
        Assert.True(game.AdjustScore(A, int.MinValue));
        Assert.True(game.AdjustScore(A, int.MinValue));
        Assert.True(game.AdjustScore(A, int.MinValue));
        Assert.Equal(int.MinValue, game.Score(A));
    }

    [Fact]
    public void A_wrong_answer_below_the_integer_range_stops_at_its_limit()
    {
        var game = Buzzed(Board(Q(1_500_000_000), Q(1)), A, B);
        // The price then takes the score to -3,000,000,000, below int.MinValue, so it has to stop
        // at the limit.
        game.AdjustScore(B, -1_500_000_000);
        game.SubmitAnswer(B, "нет");
        Assert.Equal(int.MinValue, game.Score(B));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_phase_without_a_usable_limit_ends_at_its_first_tick(float limit)
    {
        // Both reading bounds get the same value, so the reading time comes out as the limit
        // itself. The time for choosing keeps its default, which is why the run stops there.
        var rules = new QuizRules { ReadMin = limit, ReadMax = limit, ShowAnswerTime = limit, BuzzTime = limit };
        var game = Game(Board(Q(100), Q(200)), rules, A);
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        Assert.Equal(QuizPhase.Reading, game.Phase);
        // The duration is reported as it was set, even NaN or infinity, while the time left reads
        // 0. Callers that show a countdown should use the latter.
        Assert.Equal(limit, game.PhaseDuration);
        Assert.Equal(0f, game.PhaseTimeLeft);
        // Even a tick of no length ends such a phase, so the game does not get stuck in it.
        game.Tick(0f);
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
        Assert.Equal(limit, game.PhaseDuration);
        game.Tick(0.016f);
        Assert.Equal(QuizPhase.ShowingAnswer, game.Phase);
        game.Tick(0.016f);
        Assert.Equal(QuizPhase.ChoosingQuestion, game.Phase);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    public void Frame_times_that_are_no_usable_time_do_not_move_the_clock(float delta)
    {
        var game = Game(Board(Q(100)));
        game.Start(A);
        // A valid second goes first, so a bad value that reset the clock would be noticed as well
        // as one that moved it.
        game.Tick(1f);
        game.Tick(delta);
        Assert.Equal(1f, game.Clock);
        Assert.Equal(1f, game.PhaseTime);
        Assert.Equal(QuizPhase.ChoosingQuestion, game.Phase);
    }

    [Fact]
    public void One_tick_fires_at_most_one_time_out()
    {
        var game = Game(Board(Q(100)));
        game.Start(A);
        game.ChooseQuestion(A, 0, 0);
        // 1000 s would cover reading and buzzing together, yet only reading ends. The surplus is
        // dropped, so a long frame still leaves players their full time to buzz.
        game.Tick(1000f);
        Assert.Equal(QuizPhase.Buzzing, game.Phase);
        Assert.Equal(0f, game.PhaseTime);
    }
}
