/*
 * Runs the last round as a chain of phases over a shrinking list of finalists. StartFinal picks
 * the players and opens theme removal, Strike repeats that until one theme is left, then come
 * StartBetting, StartFinalReading and the answers. CloseFinalAnswers sends the answers either to a
 * host for verdicts or to the matcher, and ApplyFinal settles the bets. The public actions return
 * false and change nothing when the phase or the player does not fit. Bets, answers and verdicts
 * are keyed by player id, and a phase moves on early once the current finalists all have an entry.
 */
namespace Zelvaran.Activities.Quiz;

// The final round: striking themes, bets, written answers and the verdicts applied at once.
public sealed partial class QuizGame
{
    private readonly List<int> _finalists = new();
    private readonly List<int> _finalThemesLeft = new();
    /// <summary>
    /// Finalists from the lowest score to the highest, fixed when the final starts; leavers are
    /// taken out.
    /// </summary>
    private readonly List<int> _finalOrder = new();
    private readonly Dictionary<int, int> _bets = new();
    private readonly Dictionary<int, string> _finalAnswers = new();
    private readonly Dictionary<int, bool> _verdicts = new();
    private int _finalTurn;
    /// <summary>
    /// Stays false until StartFinal has found both finalists and themes, so LeaveFinal ignores
    /// anyone who leaves earlier.
    /// </summary>
    private bool _inFinal;

    /// <summary>Players with a positive score when the final began, in seat order; leavers are removed.</summary>
    public IReadOnlyList<int> Finalists => _finalists;

    /// <summary>Indices of the final's themes not yet struck, ascending.</summary>
    public IReadOnlyList<int> FinalThemesLeft => _finalThemesLeft;

    /// <summary>
    /// The turn counter only grows during the round and the remainder wraps it, which keeps the
    /// index in range when a leaver shortens the order: turn 4 among three players gives position
    /// 1.
    /// </summary>
    public int FinalTurnId =>
        Phase == QuizPhase.FinalThemeRemoval && _finalOrder.Count > 0 ? _finalOrder[_finalTurn % _finalOrder.Count] : -1;

    public bool HasBet(int playerId) => _bets.ContainsKey(playerId);

    public bool HasFinalAnswer(int playerId) => _finalAnswers.ContainsKey(playerId);

    /// <summary>
    /// Gives 0 when there is no bet, so ApplyFinal leaves such a player's score unchanged.
    /// </summary>
    public int FinalBetOf(int playerId) => _bets.TryGetValue(playerId, out int bet) ? bet : 0;

    public string? FinalAnswerOf(int playerId) => _finalAnswers.TryGetValue(playerId, out string? answer) ? answer : null;

    public bool RemoveFinalTheme(int playerId, int theme)
    {
        if (Phase != QuizPhase.FinalThemeRemoval || playerId != FinalTurnId || !_finalThemesLeft.Contains(theme))
            return false;
        Strike(theme);
        return true;
    }

    /// <summary>
    /// Accepts 1 up to the player's whole score. A bet may be replaced while another finalist's is
    /// still missing; the last one closes betting at once.
    /// </summary>
    public bool FinalBet(int playerId, int amount)
    {
        if (Phase != QuizPhase.FinalBetting || !_finalists.Contains(playerId)) return false;
        if (amount < 1 || amount > Score(playerId)) return false;
        _bets[playerId] = amount;
        if (AllFinalists(_bets)) StartFinalReading();
        return true;
    }

    public bool FinalAnswer(int playerId, string? answer)
    {
        if (Phase != QuizPhase.FinalAnswering || !_finalists.Contains(playerId)) return false;
        // A null answer is stored as an empty one, so it still counts as given and does not hold
        // up the others.
        _finalAnswers[playerId] = answer ?? string.Empty;
        if (AllFinalists(_finalAnswers)) CloseFinalAnswers();
        return true;
    }

    /// <summary>
    /// The id names the finalist being judged, not the judge. A verdict can be changed until the
    /// last one arrives, because that one applies them all.
    /// </summary>
    public bool JudgeFinal(int playerId, bool correct)
    {
        if (Phase != QuizPhase.FinalJudging || !_finalists.Contains(playerId)) return false;
        _verdicts[playerId] = correct;
        if (AllFinalists(_verdicts)) ApplyFinal();
        return true;
    }

    /// <summary>
    /// Goes straight to Finished when nobody has a positive score or there is no theme to play.
    /// </summary>
    private void StartFinal()
    {
        var final = Pack.Final;
        RoundIndex = final != null && Pack.Rounds != null ? Pack.Rounds.IndexOf(final) : -1;
        ThemeIndex = -1;
        QuestionIndex = -1;
        _finalists.Clear();
        foreach (int id in _players)
            if (Score(id) > 0) _finalists.Add(id);
        int themeCount = final?.Themes?.Count ?? 0;
        // An unvalidated final without themes has nothing to play either.
        if (final == null || _finalists.Count == 0 || themeCount == 0)
        {
            Enter(QuizPhase.Finished, 0f);
            return;
        }

        _inFinal = true;
        _finalThemesLeft.Clear();
        for (int t = 0; t < themeCount; t++) _finalThemesLeft.Add(t);
        _finalOrder.Clear();
        _finalOrder.AddRange(_finalists);
        // A stable sort: ties keep their seat order.
        var seats = new Dictionary<int, int>();
        for (int i = 0; i < _finalists.Count; i++) seats[_finalists[i]] = i;
        _finalOrder.Sort((a, b) =>
        {
            // List.Sort alone may reorder equals, so the seat index decides ties: scores 300, 100,
            // 100 in seat order give second, third, first.
            int byScore = Score(a).CompareTo(Score(b));
            return byScore != 0 ? byScore : seats[a].CompareTo(seats[b]);
        });
        _finalTurn = 0;
        _bets.Clear();
        _finalAnswers.Clear();
        _verdicts.Clear();
        AnswererId = -1;
        Stake = 0;
        // A lone theme must not be put up for striking: removing it would leave StartBetting an
        // empty list to read from.
        if (_finalThemesLeft.Count == 1) StartBetting();
        else Enter(QuizPhase.FinalThemeRemoval, Rules.FinalRemoveTime);
    }

    private void Strike(int theme)
    {
        _finalThemesLeft.Remove(theme);
        if (_finalThemesLeft.Count <= 1)
        {
            StartBetting();
            return;
        }
        _finalTurn++;
        Enter(QuizPhase.FinalThemeRemoval, Rules.FinalRemoveTime);
    }

    /// <summary>
    /// Draws a position in the list, not a theme number, because struck themes leave gaps: with 0,
    /// 2, 5 left, a draw of 1 strikes theme 2.
    /// </summary>
    private void StrikeRandomTheme() => Strike(_finalThemesLeft[_random.Next(_finalThemesLeft.Count)]);

    private void StartBetting()
    {
        ThemeIndex = _finalThemesLeft[0];
        QuestionIndex = 0;
        Enter(QuizPhase.FinalBetting, Rules.FinalBetTime);
    }

    private void BettingTimedOut()
    {
        // The missing bets become 1, the smallest amount FinalBet takes and one that a positive
        // score covers.
        foreach (int id in _finalists)
            if (!_bets.ContainsKey(id)) _bets[id] = 1;
        StartFinalReading();
    }

    private void StartFinalReading() => Enter(QuizPhase.FinalReading, Rules.ReadTime(Question?.Text));

    private void CloseFinalAnswers()
    {
        if (Rules.Mode == QuizMode.Host)
        {
            Enter(QuizPhase.FinalJudging, Rules.FinalJudgeTime);
            return;
        }
        var question = Question;
        // A finalist without an answer is judged wrong without asking the matcher.
        foreach (int id in _finalists)
            _verdicts[id] = _finalAnswers.TryGetValue(id, out string? answer) && _matcher.IsCorrect(question, answer);
        ApplyFinal();
    }

    /// <summary>
    /// Missing verdicts count as wrong, so this can also run before everyone has been judged.
    /// </summary>
    private void ApplyFinal()
    {
        foreach (int id in _finalists)
        {
            bool right = _verdicts.TryGetValue(id, out bool verdict) && verdict;
            int bet = FinalBetOf(id);
            int delta = right ? bet : -bet;
            // The sum is made in long so that it cannot overflow before Saturate brings it back to
            // int. With a score of 500, a lost bet of 200 leaves 300.
            int score = Saturate((long)Score(id) + delta);
            _scores[id] = score;
            AnswerJudged?.Invoke(new QuizAnswerResult(id, right, delta, score, QuizQuestionType.Normal, true));
        }
        ShowAnswer();
    }

    /// <summary>
    /// Erases the leaver's entries, then checks whether he was the one being waited for. If 3 and 5
    /// have bet and 8 leaves, reading starts at once.
    /// </summary>
    private void LeaveFinal(int playerId)
    {
        if (!_inFinal || !_finalists.Remove(playerId)) return;
        _finalOrder.Remove(playerId);
        _bets.Remove(playerId);
        _finalAnswers.Remove(playerId);
        _verdicts.Remove(playerId);
        if (Phase == QuizPhase.Finished) return;
        if (_finalists.Count == 0)
        {
            Enter(QuizPhase.Finished, 0f);
            return;
        }
        switch (Phase)
        {
            case QuizPhase.FinalThemeRemoval:
                // The turn may now fall to someone else, so removal starts again with its full
                // time.
                Enter(QuizPhase.FinalThemeRemoval, Rules.FinalRemoveTime);
                break;
            case QuizPhase.FinalBetting:
                if (AllFinalists(_bets)) StartFinalReading();
                break;
            case QuizPhase.FinalAnswering:
                if (AllFinalists(_finalAnswers)) CloseFinalAnswers();
                break;
            case QuizPhase.FinalJudging:
                if (AllFinalists(_verdicts)) ApplyFinal();
                break;
        }
    }

    /// <summary>
    /// Looks only at whether an entry exists, not at its value. It is true for an empty list, which
    /// is why LeaveFinal handles that case first.
    /// </summary>
    private bool AllFinalists<T>(Dictionary<int, T> given)
    {
        foreach (int id in _finalists)
            if (!given.ContainsKey(id)) return false;
        return true;
    }
}
