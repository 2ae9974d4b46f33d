namespace Zelvaran.Activities.Quiz;

/// <summary>The rules engine of one quiz game: phases and their timers, the board of the current round, scores,
/// choosing, reading, buzzing, answering and judging, the order of choosers and players leaving. It knows no
/// network and no wall time: the caller feeds it frame time and requests and listens to its two events.
/// The cat, the auction and the final round are in the other two files of this class.</summary>
public sealed partial class QuizGame
{
    private readonly IAnswerMatcher _matcher;
    private readonly Random _random;
    private readonly List<int> _players = new();
    private readonly Dictionary<int, int> _scores = new();
    private readonly HashSet<long> _played = new();
    private readonly HashSet<int> _tried = new();
    private readonly Dictionary<int, float> _lockedUntil = new();

    public QuizGame(QuizPack pack, QuizRules? rules, IEnumerable<int> players, IAnswerMatcher? matcher, int seed)
    {
        ArgumentNullException.ThrowIfNull(pack);
        Pack = pack;
        Rules = rules ?? new QuizRules();
        _matcher = matcher ?? new AnswerMatcher(Rules);
        _random = seed == 0 ? new Random() : new Random(seed);
        if (players != null)
        {
            foreach (int id in players)
            {
                if (_scores.ContainsKey(id)) continue;
                _players.Add(id);
                _scores.Add(id, 0);
            }
        }
    }

    /// <summary>Raised on every entry into a phase, also a re-entry with a fresh timer.</summary>
    public event Action<QuizPhase, QuizPhase>? PhaseChanged;

    /// <summary>Raised after every scored answer, before the phase that follows; the current cell still
    /// describes the judged question.</summary>
    public event Action<QuizAnswerResult>? AnswerJudged;

    public QuizPack Pack { get; }
    public QuizRules Rules { get; }
    public IReadOnlyList<int> Players => _players;

    /// <summary>Entries stay when a player leaves.</summary>
    public IReadOnlyDictionary<int, int> Scores => _scores;

    public QuizPhase Phase { get; private set; } = QuizPhase.None;
    public float PhaseTime { get; private set; }

    /// <summary>The limit as given; a limit that is not above 0 ends the phase at its first tick.</summary>
    public float PhaseDuration { get; private set; }

    /// <summary>0 when the phase has no usable limit.</summary>
    public float PhaseTimeLeft => HasLimit && PhaseDuration > PhaseTime ? PhaseDuration - PhaseTime : 0f;
    public float Clock { get; private set; }
    public int RoundIndex { get; private set; } = -1;
    public int ThemeIndex { get; private set; } = -1;
    public int QuestionIndex { get; private set; } = -1;
    public int ChooserId { get; private set; } = -1;
    public int AnswererId { get; private set; } = -1;
    public int Stake { get; private set; }
    public bool IsAnswerRevealed => Phase is QuizPhase.ShowingAnswer or QuizPhase.Finished;

    public QuizRound? Round =>
        Pack.Rounds != null && RoundIndex >= 0 && RoundIndex < Pack.Rounds.Count ? Pack.Rounds[RoundIndex] : null;

    public QuizQuestion? Question
    {
        get
        {
            var themes = Round?.Themes;
            if (themes == null || ThemeIndex < 0 || ThemeIndex >= themes.Count) return null;
            var questions = themes[ThemeIndex]?.Questions;
            if (questions == null || QuestionIndex < 0 || QuestionIndex >= questions.Count) return null;
            return questions[QuestionIndex];
        }
    }

    /// <summary>The played-set key of a cell: round in the upper half, theme and question in the lower.</summary>
    public static long Key(int round, int theme, int question) =>
        ((long)round << 32) | (uint)((theme << 16) | (question & 0xFFFF));

    public int Score(int playerId) => _scores.TryGetValue(playerId, out int score) ? score : 0;

    public bool IsPlayed(int theme, int question) => _played.Contains(Key(RoundIndex, theme, question));

    public bool HasTried(int playerId) => _tried.Contains(playerId);

    public bool IsLockedOut(int playerId) => _lockedUntil.TryGetValue(playerId, out float until) && Clock < until;

    public bool Start(int firstChooser)
    {
        if (Phase != QuizPhase.None) return false;
        if (_players.Count == 0)
        {
            Enter(QuizPhase.Finished, 0f);
            return true;
        }
        ChooserId = _players.Contains(firstChooser) ? firstChooser : _players[_random.Next(_players.Count)];
        int first = NextNormalRound(-1);
        if (first >= 0) StartRound(first);
        else StartFinal();
        return true;
    }

    /// <summary>Advances game time; fires at most one time-out. Allocates nothing while a phase runs on.</summary>
    public void Tick(float deltaTime)
    {
        if (Phase is QuizPhase.None or QuizPhase.Finished) return;
        // A frame time that is not a finite, non-negative number would stall or rewind every timer.
        float step = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        Clock += step;
        PhaseTime += step;
        // A phase given no usable limit (0, negative, not a number, endless) would never end: nothing else ends
        // a reading or a shown answer, so such a phase ends at once.
        if (!HasLimit || PhaseTime >= PhaseDuration) TimeOut();
    }

    public bool ChooseQuestion(int playerId, int theme, int question)
    {
        if (Phase != QuizPhase.ChoosingQuestion || playerId != ChooserId) return false;
        var themes = Round?.Themes;
        if (themes == null || theme < 0 || theme >= themes.Count) return false;
        var questions = themes[theme]?.Questions;
        if (questions == null || question < 0 || question >= questions.Count || questions[question] == null) return false;
        if (IsPlayed(theme, question)) return false;
        ChooseCell(theme, question);
        return true;
    }

    public bool Buzz(int playerId)
    {
        if (!_players.Contains(playerId)) return false;
        if (Phase == QuizPhase.Reading && QuestionType == QuizQuestionType.Normal)
        {
            // A false start: refused, and the button stays dead a while, longer with every new try.
            _lockedUntil[playerId] = Clock + Rules.FalseStartLockout;
            return false;
        }
        if (Phase != QuizPhase.Buzzing || _tried.Contains(playerId) || IsLockedOut(playerId)) return false;
        AnswererId = playerId;
        Stake = Question?.Price ?? 0;
        Enter(QuizPhase.Answering, Rules.AnswerTime);
        return true;
    }

    public bool SubmitAnswer(int playerId, string? answer)
    {
        if (Phase != QuizPhase.Answering || playerId != AnswererId || AnswererId < 0 || Rules.Mode != QuizMode.Auto)
            return false;
        Resolve(_matcher.IsCorrect(Question, answer));
        return true;
    }

    public bool Judge(bool correct)
    {
        if (Phase != QuizPhase.Answering || Rules.Mode != QuizMode.Host) return false;
        Resolve(correct);
        return true;
    }

    public bool AdjustScore(int playerId, int delta)
    {
        if (Phase == QuizPhase.Finished || !_scores.TryGetValue(playerId, out int score)) return false;
        _scores[playerId] = Saturate((long)score + delta);
        return true;
    }

    public void PlayerLeft(int playerId)
    {
        if (!_players.Remove(playerId)) return;
        if (_players.Count == 0)
        {
            Enter(QuizPhase.Finished, 0f);
            return;
        }
        bool wasChooser = ChooserId == playerId;
        if (wasChooser) ChooserId = LowestScoring();

        switch (Phase)
        {
            case QuizPhase.ChoosingQuestion:
                if (wasChooser) Enter(QuizPhase.ChoosingQuestion, Rules.ChooseTime);
                break;
            case QuizPhase.Reading:
            case QuizPhase.Answering:
                if (AnswererId == playerId) AnswererLost(playerId);
                break;
            case QuizPhase.Buzzing:
                if (!AnyoneLeftToTry()) ShowAnswer();
                break;
            case QuizPhase.CatTransfer:
                if (wasChooser) CatChooserLeft();
                break;
            case QuizPhase.Auction:
                BidderLeft(playerId);
                break;
        }
        LeaveFinal(playerId);
    }

    private bool HasLimit => PhaseDuration > 0f && !float.IsPositiveInfinity(PhaseDuration);

    private QuizQuestionType QuestionType => Question?.Type ?? QuizQuestionType.Normal;

    private void ChooseCell(int theme, int question)
    {
        _played.Add(Key(RoundIndex, theme, question));
        ThemeIndex = theme;
        QuestionIndex = question;
        AnswererId = -1;
        _tried.Clear();
        var q = Question!;
        switch (q.Type)
        {
            case QuizQuestionType.NoRisk:
                AnswererId = ChooserId;
                Stake = q.Price;
                EnterReading();
                break;
            case QuizQuestionType.Auction:
                StartAuction();
                break;
            case QuizQuestionType.Cat:
                if (_players.Count < 2)
                {
                    AnswererId = ChooserId;
                    Stake = q.CatPrice;
                    EnterReading();
                }
                else
                {
                    Enter(QuizPhase.CatTransfer, Rules.CatTransferTime);
                }
                break;
            default:
                Stake = q.Price;
                EnterReading();
                break;
        }
    }

    private void EnterReading() => Enter(QuizPhase.Reading, Rules.ReadTime(Question?.Text));

    private void TimeOut()
    {
        switch (Phase)
        {
            case QuizPhase.ChoosingQuestion:
                ChooseRandomCell();
                break;
            case QuizPhase.CatTransfer:
                CatTimedOut();
                break;
            case QuizPhase.Auction:
                PassTurn(AuctionTurnId);
                break;
            case QuizPhase.Reading:
                if (QuestionType == QuizQuestionType.Normal) Enter(QuizPhase.Buzzing, Rules.BuzzTime);
                else Enter(QuizPhase.Answering, Rules.AnswerTime);
                break;
            case QuizPhase.Buzzing:
                ShowAnswer();
                break;
            case QuizPhase.Answering:
                Resolve(false);
                break;
            case QuizPhase.ShowingAnswer:
                AfterAnswerShown();
                break;
            case QuizPhase.FinalThemeRemoval:
                StrikeRandomTheme();
                break;
            case QuizPhase.FinalBetting:
                BettingTimedOut();
                break;
            case QuizPhase.FinalReading:
                Enter(QuizPhase.FinalAnswering, Rules.FinalAnswerTime);
                break;
            case QuizPhase.FinalAnswering:
                CloseFinalAnswers();
                break;
            case QuizPhase.FinalJudging:
                ApplyFinal();
                break;
        }
    }

    private void ChooseRandomCell()
    {
        var themes = Round?.Themes;
        int count = CountUnplayed(themes);
        if (count == 0)
        {
            // An unvalidated board with nothing left to draw: move on as if the round were played out.
            AfterRoundExhausted();
            return;
        }
        int pick = _random.Next(count);
        for (int t = 0; t < themes!.Count; t++)
        {
            var questions = themes[t]?.Questions;
            if (questions == null) continue;
            for (int q = 0; q < questions.Count; q++)
            {
                if (questions[q] == null || IsPlayed(t, q)) continue;
                if (pick-- == 0)
                {
                    ChooseCell(t, q);
                    return;
                }
            }
        }
    }

    private int CountUnplayed(List<QuizTheme>? themes)
    {
        if (themes == null) return 0;
        int count = 0;
        for (int t = 0; t < themes.Count; t++)
        {
            var questions = themes[t]?.Questions;
            if (questions == null) continue;
            for (int q = 0; q < questions.Count; q++)
                if (questions[q] != null && !IsPlayed(t, q)) count++;
        }
        return count;
    }

    private void Resolve(bool correct)
    {
        int answerer = AnswererId;
        var type = QuestionType;
        long delta = type == QuizQuestionType.NoRisk
            ? (correct ? 2L * Stake : 0L)
            : (correct ? Stake : -(long)Stake);
        int applied = Saturate(delta);
        int score = Saturate((long)Score(answerer) + applied);
        if (_scores.ContainsKey(answerer)) _scores[answerer] = score;
        AnswerJudged?.Invoke(new QuizAnswerResult(answerer, correct, applied, score, type, false));

        if (correct)
        {
            ChooserId = answerer;
            ShowAnswer();
            return;
        }
        AnswererId = -1;
        if (type == QuizQuestionType.Normal)
        {
            _tried.Add(answerer);
            if (AnyoneLeftToTry()) Enter(QuizPhase.Buzzing, Rules.BuzzTime);
            else ShowAnswer();
            return;
        }
        ShowAnswer();
    }

    private void AnswererLost(int playerId)
    {
        AnswererId = -1;
        if (QuestionType == QuizQuestionType.Normal)
        {
            _tried.Add(playerId);
            if (AnyoneLeftToTry()) Enter(QuizPhase.Buzzing, Rules.BuzzTime);
            else ShowAnswer();
            return;
        }
        ShowAnswer();
    }

    private bool AnyoneLeftToTry()
    {
        foreach (int id in _players)
            if (!_tried.Contains(id)) return true;
        return false;
    }

    private void ShowAnswer()
    {
        AnswererId = -1;
        Enter(QuizPhase.ShowingAnswer, Rules.ShowAnswerTime);
    }

    private void AfterAnswerShown()
    {
        if (_inFinal)
        {
            Enter(QuizPhase.Finished, 0f);
            return;
        }
        Stake = 0;
        ThemeIndex = -1;
        QuestionIndex = -1;
        if (CountUnplayed(Round?.Themes) > 0)
        {
            if (!_players.Contains(ChooserId)) ChooserId = LowestScoring();
            Enter(QuizPhase.ChoosingQuestion, Rules.ChooseTime);
            return;
        }
        AfterRoundExhausted();
    }

    private void AfterRoundExhausted()
    {
        int next = NextNormalRound(RoundIndex);
        if (next >= 0)
        {
            ChooserId = LowestScoring();
            StartRound(next);
        }
        else
        {
            StartFinal();
        }
    }

    private void StartRound(int index)
    {
        RoundIndex = index;
        ThemeIndex = -1;
        QuestionIndex = -1;
        if (!_players.Contains(ChooserId)) ChooserId = LowestScoring();
        // A round with no question to choose is passed over rather than left waiting for a draw from nothing.
        if (CountUnplayed(Round?.Themes) == 0)
        {
            AfterRoundExhausted();
            return;
        }
        Enter(QuizPhase.ChoosingQuestion, Rules.ChooseTime);
    }

    private int NextNormalRound(int after)
    {
        var rounds = Pack.Rounds;
        if (rounds == null) return -1;
        for (int i = after + 1; i < rounds.Count; i++)
            if (rounds[i] != null && !rounds[i].IsFinal) return i;
        return -1;
    }

    /// <summary>The first seat whose score is below every score before it; ties go to the earlier seat.</summary>
    private int LowestScoring()
    {
        int best = -1;
        int bestScore = 0;
        foreach (int id in _players)
        {
            int score = Score(id);
            if (best < 0 || score < bestScore)
            {
                best = id;
                bestScore = score;
            }
        }
        return best;
    }

    private void Enter(QuizPhase next, float duration)
    {
        var previous = Phase;
        Phase = next;
        PhaseTime = 0f;
        PhaseDuration = duration;
        PhaseChanged?.Invoke(previous, next);
    }

    /// <summary>Scores and deltas stop at the 32-bit limits instead of wrapping round to the other sign.</summary>
    private static int Saturate(long value) =>
        value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
