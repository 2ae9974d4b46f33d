/*
 * Watches a QuizGame from outside and fails the test as soon as a rule breaks. OnPhase and
 * OnJudged hang on the game's events and keep their own record of scores, chosen cells and rounds,
 * which they compare with the game's. The harness calls AfterTick for the time limits and must
 * report manual score changes through Corrected. An instance follows one game and has to be
 * created before that game starts, so that it sees the first phase change and the starting
 * players.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>What must hold at every event of a harness game: the phase lifecycles, each cell chosen once and a
/// round played out before the next, scores as the sums of their deltas and corrections, finalists as the
/// positive scores, and no phase outliving its limit by more than a tick.</summary>
internal sealed class QuizHarnessChecks
{
    /// <summary>
    /// Which phases may follow which; a phase listed under itself may be entered again. Finished is
    /// not listed as a target because OnPhase checks endings separately, and it has no row of its
    /// own, so any later move to another phase fails.
    /// </summary>
    private static readonly Dictionary<QuizPhase, QuizPhase[]> Allowed = new()
    {
        [QuizPhase.None] = new[] { QuizPhase.ChoosingQuestion, QuizPhase.FinalThemeRemoval, QuizPhase.FinalBetting },
        [QuizPhase.ChoosingQuestion] = new[] { QuizPhase.Reading, QuizPhase.CatTransfer, QuizPhase.Auction, QuizPhase.ChoosingQuestion },
        [QuizPhase.CatTransfer] = new[] { QuizPhase.Reading, QuizPhase.CatTransfer },
        [QuizPhase.Auction] = new[] { QuizPhase.Auction, QuizPhase.Reading },
        [QuizPhase.Reading] = new[] { QuizPhase.Buzzing, QuizPhase.Answering, QuizPhase.ShowingAnswer },
        [QuizPhase.Buzzing] = new[] { QuizPhase.Answering, QuizPhase.ShowingAnswer },
        [QuizPhase.Answering] = new[] { QuizPhase.ShowingAnswer, QuizPhase.Buzzing },
        [QuizPhase.ShowingAnswer] = new[] { QuizPhase.ChoosingQuestion, QuizPhase.FinalThemeRemoval, QuizPhase.FinalBetting },
        [QuizPhase.FinalThemeRemoval] = new[] { QuizPhase.FinalThemeRemoval, QuizPhase.FinalBetting },
        [QuizPhase.FinalBetting] = new[] { QuizPhase.FinalReading },
        [QuizPhase.FinalReading] = new[] { QuizPhase.FinalAnswering },
        [QuizPhase.FinalAnswering] = new[] { QuizPhase.FinalJudging, QuizPhase.ShowingAnswer },
        [QuizPhase.FinalJudging] = new[] { QuizPhase.ShowingAnswer },
    };

    private readonly QuizGame _game;
    /// <summary>
    /// Scores by this class's own count, for all players seated at the start. Leavers keep their
    /// entries, so their scores must stay readable and right.
    /// </summary>
    private readonly Dictionary<int, long> _expected = new();
    /// <summary>
    /// Cells chosen so far, as keys made of round, theme and question index.
    /// </summary>
    private readonly HashSet<long> _chosen = new();
    private int _lastRound = -1;
    private bool _finalSeen;

    public QuizHarnessChecks(QuizGame game)
    {
        _game = game;
        // Read from the players present now, each starting from 0.
        foreach (int id in game.Players) _expected[id] = 0;
        game.PhaseChanged += OnPhase;
        game.AnswerJudged += OnJudged;
    }

    public void Corrected(int playerId, int delta) => _expected[playerId] += delta;

    /// <summary>After a tick the phase either changed or is still inside its limit.</summary>
    public void AfterTick()
    {
        if (_game.Phase is QuizPhase.None or QuizPhase.Finished) return;
        // Zero, negative, infinite and NaN durations count as no limit. A phase like that may
        // exist only if the game has moved on by the time this check runs.
        bool limited = _game.PhaseDuration > 0f && float.IsFinite(_game.PhaseDuration);
        Assert.True(limited, "a phase without a limit outlived its first tick: " + _game.Phase);
        Assert.True(_game.PhaseTime < _game.PhaseDuration, _game.Phase + " outlived its limit");
    }

    private void OnPhase(QuizPhase from, QuizPhase to)
    {
        if (to == QuizPhase.Finished)
        {
            bool normalEnd = from is QuizPhase.ShowingAnswer or QuizPhase.None;
            // Leaving can end the game from any phase, but only when it empties the game or, once
            // the final has begun, the list of finalists.
            bool leftEnd = _game.Players.Count == 0 || (_finalSeen && _game.Finalists.Count == 0);
            Assert.True(normalEnd || leftEnd, "finished from " + from + " with players left");
            // A game that ends without a final must still have played out its last round, unless
            // everybody left.
            if (from == QuizPhase.ShowingAnswer && !leftEnd && !_finalSeen) AssertRoundPlayedOut(_lastRound);
        }
        else
        {
            Assert.True(Allowed[from].Contains(to), from + " → " + to);
        }
        // The table allows this step for all types; here it is narrowed, because a normal question
        // must open the buttons or get an answerer first.
        if (from == QuizPhase.Reading && to == QuizPhase.ShowingAnswer)
            Assert.NotEqual(QuizQuestionType.Normal, _game.Question!.Type);

        // Add returns false for a key it already holds. Entering the choosing phase again picks no
        // cell and is skipped.
        if (from == QuizPhase.ChoosingQuestion && to != QuizPhase.ChoosingQuestion)
            Assert.True(_chosen.Add(QuizGame.Key(_game.RoundIndex, _game.ThemeIndex, _game.QuestionIndex)), "a cell chosen twice");

        // The choosing phase returns after each question, so only a new index counts as a new
        // round. Indexes must rise, and the previous round must be complete; -1 means there was
        // none.
        if (to == QuizPhase.ChoosingQuestion && _game.RoundIndex != _lastRound)
        {
            if (_lastRound >= 0) AssertRoundPlayedOut(_lastRound);
            Assert.True(_game.RoundIndex > _lastRound);
            _lastRound = _game.RoundIndex;
        }
        // Runs once, at whichever final phase comes first, because later leaves and judgements may
        // change the finalists or the scores. The comparison is by sequence: finalists must stand
        // in the order of the players.
        if (!_finalSeen && to is QuizPhase.FinalThemeRemoval or QuizPhase.FinalBetting)
        {
            _finalSeen = true;
            if (_lastRound >= 0) AssertRoundPlayedOut(_lastRound);
            Assert.Equal(_game.Players.Where(id => _game.Score(id) > 0), _game.Finalists);
            Assert.NotEmpty(_game.Finalists);
        }
        foreach (var (id, sum) in _expected) Assert.Equal(sum, _game.Score(id));
    }

    private void OnJudged(QuizAnswerResult result)
    {
        if (result.IsFinal)
        {
            // A finalist wins or loses exactly his bet: 400 gives +400 or -400.
            int bet = _game.FinalBetOf(result.PlayerId);
            Assert.Equal(result.Correct ? bet : -bet, result.Delta);
            Assert.Contains(result.PlayerId, _game.Finalists);
        }
        else if (result.Type == QuizQuestionType.NoRisk)
        {
            // With a stake of 300 a right answer brings 600 and a wrong one costs nothing.
            Assert.Equal(result.Correct ? 2 * _game.Stake : 0, result.Delta);
        }
        else
        {
            Assert.Equal(result.Correct ? _game.Stake : -_game.Stake, result.Delta);
            if (result.Type == QuizQuestionType.Cat) Assert.Equal(_game.Question!.CatPrice, _game.Stake);
        }
        if (!result.IsFinal) Assert.Equal(result.Type, _game.Question!.Type);
        // Added before the comparison, since the result carries the score after the change.
        _expected[result.PlayerId] += result.Delta;
        Assert.Equal(_expected[result.PlayerId], result.Score);
        Assert.Equal(result.Score, _game.Score(result.PlayerId));
    }

    /// <summary>
    /// Looks up each cell of the round in the chosen set; a single one missing fails. Called when a
    /// round gives way to the next, to the final or to the end of the game.
    /// </summary>
    private void AssertRoundPlayedOut(int round)
    {
        var themes = _game.Pack.Rounds![round].Themes!;
        for (int t = 0; t < themes.Count; t++)
        for (int q = 0; q < themes[t].Questions!.Count; q++)
            Assert.True(_chosen.Contains(QuizGame.Key(round, t, q)), "round " + round + " left a cell unplayed");
    }
}
