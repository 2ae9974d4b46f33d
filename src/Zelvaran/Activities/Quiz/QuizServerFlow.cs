/*
 * Joins the server's QuizGame to the synced state that the studio shows. Between games the pack
 * and mode are chosen in that state; Start reads them, seats the players, builds the game and
 * subscribes to its events, and Stop undoes this. While a game runs, Tick advances it and Mirror
 * copies it into the state, while the event handlers add phase timing, scores and results. Player
 * requests are checked against the seats, the presenter or the game's own rules, and an accepted
 * change is usually mirrored at once instead of waiting for the next Tick.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Quiz;

/// <summary>What the studio does on the server: picks the pack and mode between games, seats the participants and
/// starts a game when the runner's round starts, ticks and mirrors it while the round runs, turns the players'
/// checked requests into calls of the game, and clears the question off the screen when the round stops. The
/// caller's id comes from the server's own connection, never from the request.</summary>
public sealed class QuizServerFlow
{
    private const string Prefix = ActivityRunner.LogPrefix + QuizActivity.ActivityId;

    private readonly QuizSyncState _s;
    private readonly IQuizStudioHost _host;
    private readonly QuizMirror _mirror;
    private readonly Func<QuizPackLibrary> _library;
    /// <summary>
    /// Ids that play, without the presenter; filled by Seat and handed to the new QuizGame.
    /// </summary>
    private readonly List<int> _players = new();
    /// <summary>
    /// Working copy of the synced seats, where the index is the podium and -1 marks an empty one.
    /// </summary>
    private readonly List<int> _seats = new();
    private readonly List<string> _errors = new();
    /// <summary>
    /// Made once, since Mirror passes it along on each tick and naming the method there would
    /// create a new delegate each time.
    /// </summary>
    private readonly Action<QuizQuestion?> _presenterFeed;
    private QuizQuestion? _presenterQuestion;
    /// <summary>
    /// Tells "nothing handed over yet" from "the last question was null", which _presenterQuestion
    /// alone cannot show.
    /// </summary>
    private bool _presenterQuestionKnown;

    public QuizServerFlow(QuizSyncState state, IQuizStudioHost host, QuizConfig? config, string? packId,
        Func<QuizPackLibrary>? library = null)
    {
        _s = state;
        _host = host;
        Config = config;
        PackId = string.IsNullOrEmpty(packId) ? QuizActivity.DefaultPackId : packId;
        // Kept as a function, so the library is looked up at each use and not when this object is
        // built.
        _library = library ?? QuizPackLibrary.GetOrCreate;
        _mirror = new QuizMirror(state);
        _presenterFeed = SendAnswerToPresenter;
    }

    public QuizConfig? Config { get; }
    public string PackId { get; }
    public QuizGame? Game { get; private set; }
    public ActivityContext? Context { get; private set; }
    public QuizMirror MirrorOf => _mirror;

    /// <summary>When set, a buzz reaches the game only for a caller it accepts.</summary>
    public Func<int, bool>? BuzzGate { get; set; }

    /// <summary>The folder of the pack the running game plays.</summary>
    public string? PackFolder => Game?.Pack.Folder;

    // ---------------------------------------------------------------- between games

    /// <summary>The server started the studio: the configured mode (automatic where nobody could present) and
    /// the preselected pack.</summary>
    public void OnServerStarted(bool hasLocalClient)
    {
        var mode = Config?.ToRules().Mode ?? QuizMode.Auto;
        if (mode == QuizMode.Host && !hasLocalClient)
        {
            Log.Warning(Prefix + ": на сервере без своего игрока вести игру некому, режим — автоматический.");
            mode = QuizMode.Auto;
        }
        _s.Set(_s.Mode, mode);
        var library = _library();
        // The configured pack wins, then the first one in the library; an empty library selects
        // null, and Start then falls back to PackId.
        if (library.TryGet(PackId, out var info)) Select(info);
        else Select(library.Packs.Count > 0 ? library.Packs[0] : null);
    }

    public void Select(QuizPackInfo? pack)
    {
        _s.Set(_s.SelectedPack, pack?.Id);
        _s.Set(_s.SelectedTitle, pack?.Title);
        _s.Set(_s.SelectedCount, pack?.QuestionCount ?? 0);
    }

    public bool NextPack(bool fromHost)
    {
        if (!fromHost || !_host.CanChangeOptions) return false;
        var library = _library();
        library.Rescan();
        var packs = library.Packs;
        if (packs.Count == 0)
        {
            Select(null);
            return true;
        }
        // Stays -1 if the selected pack is gone after the rescan, so the step below lands on index
        // 0. With three packs, index 2 goes to (2 + 1) % 3 = 0. The modulo needs the empty list to
        // be handled first, as it is above.
        int at = -1;
        for (int i = 0; i < packs.Count; i++)
            if (string.Equals(packs[i].Id, _s.SelectedPack.Value, StringComparison.Ordinal)) at = i;
        Select(packs[(at + 1) % packs.Count]);
        Log.Info(Prefix + ": выбран пак «" + _s.SelectedTitle.Value + "» (" + _s.SelectedPack.Value + ").");
        return true;
    }

    public bool ToggleMode(bool fromHost)
    {
        if (!fromHost || !_host.CanChangeOptions) return false;
        // Host mode can be chosen here without a presenter being available; Start checks that and
        // falls back to automatic.
        var next = _s.Mode.Value == QuizMode.Host ? QuizMode.Auto : QuizMode.Host;
        _s.Set(_s.Mode, next);
        Log.Info(Prefix + ": режим — " + QuizActivity.DescribeMode(next) + ".");
        return true;
    }

    // ---------------------------------------------------------------- the round

    public void Start(ActivityContext context)
    {
        Context = context;
        string id = string.IsNullOrEmpty(_s.SelectedPack.Value) ? PackId : _s.SelectedPack.Value;
        _errors.Clear();
        var pack = _library().Load(id, _errors);
        if (pack == null)
        {
            Log.Error(Prefix + ": пак «" + id + "» не загрузился:\n" + string.Join("\n", _errors));
            context.Finish(ActivityStopReason.Cancelled);
            // After the stop, so that the stop's clearing does not take it away again.
            _s.Set(_s.Header, Loc.T("quiz.screen.pack_error"));
            return;
        }

        var rules = Config?.ToRules() ?? new QuizRules();
        var mode = _s.Mode.Value;
        // -1 means that nobody presents; Seat, FromPresenter and the answer feed all rely on it.
        int presenter = mode == QuizMode.Host ? _host.HostClientId : -1;
        if (mode == QuizMode.Host && presenter < 0)
        {
            // Nobody could judge: every answer would run out of time as wrong.
            Log.Warning(Prefix + ": ведущего нет, игра идёт в автоматическом режиме.");
            mode = QuizMode.Auto;
            // Written back to the synced state too, so the screen shows the mode really played,
            // and later games keep it until it is toggled.
            _s.Set(_s.Mode, mode);
        }
        // The mode chosen in the studio replaces the one from the configuration; timings and
        // tolerances stay as configured.
        rules.Mode = mode;
        _s.Set(_s.Presenter, presenter);
        // Forgets the last game's question, so the first one of this game is sent to the
        // presenter.
        _presenterQuestion = null;
        _presenterQuestionKnown = false;
        _host.ClearPresenterAnswer();

        // Must run before the game is built, because it fills _players.
        Seat(context.Participants, presenter);
        // The presenter is moved only if not busy elsewhere and if both a pose and an avatar are
        // found; otherwise the game starts with him where he stands.
        if (presenter >= 0 && !_host.IsBusyElsewhere(presenter) && _host.TryGetPresenterPose(out var at, out var facing) &&
            context.TryGetAvatar(presenter, out var avatar))
            avatar!.ServerTeleport(at, facing);

        _s.Set(_s.PackIdSync, pack.Manifest?.Id ?? id);
        var game = new QuizGame(pack, rules, _players, null, 0);
        // Game and both handlers are set before game.Start: OnGamePhaseChanged returns when Game
        // is null, so a phase change raised during the start would otherwise be lost to the
        // screen.
        Game = game;
        game.PhaseChanged += OnGamePhaseChanged;
        game.AnswerJudged += OnAnswerJudged;
        _s.Set(_s.LastResult, string.Empty);
        game.Start(-1);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1}: пак «{2}», игроков {3}, режим — {4}.",
            ActivityRunner.LogPrefix, QuizActivity.ActivityId, pack.Manifest?.Title ?? id, _players.Count,
            QuizActivity.DescribeMode(mode)));
    }

    /// <summary>Participant i sits at podium i; the presenter's podium stays empty and he does not play; those
    /// beyond the last podium neither sit nor play.</summary>
    private void Seat(IReadOnlyList<int> participants, int presenter)
    {
        _players.Clear();
        _seats.Clear();
        // With podiums for three, participants 7, 3, 9, 4 and presenter 3, the seats become 7, -1,
        // 9 and the players 7, 9; participant 4 is left out.
        int count = Math.Min(participants.Count, _host.PodiumCount);
        for (int i = 0; i < count; i++)
        {
            int id = participants[i];
            if (id == presenter)
            {
                _seats.Add(-1);
                continue;
            }
            _seats.Add(id);
            _players.Add(id);
        }
        _s.SyncInts(_s.Seats, _seats);
    }

    public void Tick(float deltaTime)
    {
        var game = Game;
        if (game == null) return;
        game.Tick(deltaTime);
        Mirror();
        // The last state is mirrored before the round is finished. The comparison with Game covers
        // a Stop that happened inside the tick or the mirror: the round is then already over and
        // must not be finished again.
        if (Game == game && game.Phase == QuizPhase.Finished) Context?.Finish(ActivityStopReason.Finished);
    }

    public void Mirror() => _mirror.Mirror(Game, _presenterFeed);

    public void ParticipantLeft(int clientId)
    {
        Game?.PlayerLeft(clientId);
        int seat = -1;
        for (int i = 0; i < _s.Seats.Count && seat < 0; i++)
            if (_s.Seats[i] == clientId) seat = i;
        if (seat >= 0)
        {
            // Only the entry is emptied and the list keeps its length, so the other players'
            // podium numbers, which Buzz checks, stay valid.
            _seats.Clear();
            _seats.AddRange(_s.Seats);
            _seats[seat] = -1;
            _s.SyncInts(_s.Seats, _seats);
        }
        Mirror();
    }

    public void Stop(ActivityStopReason reason)
    {
        var game = Game;
        // Also works without a game, as when the pack failed to load; the synced state is cleared
        // either way.
        if (game != null)
        {
            game.PhaseChanged -= OnGamePhaseChanged;
            game.AnswerJudged -= OnAnswerJudged;
        }
        // Cleared before the state is reset, so a late Mirror or request finds no game. Mode,
        // selected pack and last result are left alone; Start empties the last result.
        Game = null;
        Context = null;
        _s.Set(_s.Presenter, -1);
        _presenterQuestion = null;
        _presenterQuestionKnown = false;
        _s.Set(_s.SpokenAnswer, string.Empty);
        _s.Clear(_s.FinalAnswerLines);
        _s.Set(_s.Phase, QuizPhase.None);
        _s.Set(_s.PhaseDuration, 0f);
        _s.Clear(_s.Seats);
        _s.Set(_s.Header, string.Empty);
        _s.Set(_s.QuestionText, string.Empty);
        _s.Set(_s.RevealedAnswer, string.Empty);
        _s.Set(_s.ImagePath, string.Empty);
        _s.Set(_s.AudioPath, string.Empty);
        _s.Clear(_s.Options);
        _host.OnStopped();
    }

    private void OnGamePhaseChanged(QuizPhase previous, QuizPhase next)
    {
        var game = Game;
        if (game == null) return;
        // Start tick and duration go out before Mirror publishes the rest of the phase. They are
        // renewed even when previous equals next, so a repeated phase restarts its clock; only the
        // log line is skipped.
        _s.Set(_s.PhaseStartTick, _host.NetworkTick);
        _s.Set(_s.PhaseDuration, game.PhaseDuration);
        Mirror();
        if (previous != next) Log.Info(Prefix + ": " + previous + " → " + next);
        _host.OnPhaseChanged(previous, next);
    }

    private void OnAnswerJudged(QuizAnswerResult result)
    {
        // Stores the new total, not the change.
        Context?.Scores.Set(result.PlayerId, result.Score);
        _s.Set(_s.LastResult, QuizActivity.EncodeResult(QuizActivity.NameOf(result.PlayerId), result.Correct, result.Delta));
        // Two equal judgements in a row give the same LastResult text, and the counter is what
        // still tells them apart. It wraps round at its maximum instead of throwing.
        _s.Set(_s.JudgementSequence, unchecked(_s.JudgementSequence.Value + 1));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}: {2}, {3} (счёт {4})", Prefix,
            PeerText.ForLog(QuizActivity.NameOf(result.PlayerId)), result.Correct ? "верно" : "неверно", result.Delta, result.Score));
        _host.OnAnswerJudged(result);
    }

    /// <summary>Hands the presenter each question's answer once, when it comes up.</summary>
    private void SendAnswerToPresenter(QuizQuestion? question)
    {
        // Mirror brings the same question object on each tick, so identity decides whether it is
        // new. Without a presenter nothing is remembered.
        if ((_presenterQuestionKnown && ReferenceEquals(question, _presenterQuestion)) || _s.Presenter.Value < 0) return;
        _presenterQuestion = question;
        _presenterQuestionKnown = true;
        // The null is remembered above, so the same question object coming up again after a gap is
        // sent again.
        if (question == null) return;
        string answer = question.Answer ?? string.Empty;
        // Answer "Oslo" with accepted "Christiania" and "Kristiania" is sent as "Oslo
        // (Christiania, Kristiania)".
        if (question.Accept is { Count: > 0 } accept) answer += " (" + string.Join(", ", accept) + ")";
        _host.SendPresenterAnswer(_s.Presenter.Value, answer);
    }

    // ---------------------------------------------------------------- requests; every one comes with the caller's id

    public bool Buzz(int caller, int podium)
    {
        var game = Game;
        // The caller must sit at the very podium he presses; an empty one holds -1.
        if (game == null || podium < 0 || podium >= _s.Seats.Count || _s.Seats[podium] != caller) return false;
        if (BuzzGate is { } gate && !gate(caller)) return false;
        // Phase and question type are read before the buzz, because the call may change the game
        // and the false start test below needs the state he buzzed in. A missing question counts
        // as normal.
        var phase = game.Phase;
        bool normal = game.Question?.Type is null or QuizQuestionType.Normal;
        bool accepted = game.Buzz(caller);
        if (accepted)
        {
            Log.Info(Prefix + ": первым нажал " + PeerText.ForLog(QuizActivity.NameOf(caller)) + ".");
        }
        else if (phase == QuizPhase.Reading && normal && game.IsLockedOut(caller))
        {
            // Only a real lockout is a false start: a cat, auction or no-risk question read out locks nobody.
            Log.Info(Prefix + ": фальстарт — " + PeerText.ForLog(QuizActivity.NameOf(caller)) + ".");
            _host.SendFalseStart(caller, game.Rules.FalseStartLockout);
        }
        // Mirrored after a refusal as well, since a refused buzz can still leave a lockout behind.
        Mirror();
        return accepted;
    }

    /// <summary>
    /// Without a game the call yields null, which Accepted turns into a refusal; the game itself
    /// decides on turn and phase.
    /// </summary>
    public bool Choose(int caller, int theme, int question) => Accepted(Game?.ChooseQuestion(caller, theme, question));

    public bool GiveCat(int caller, int target) => Accepted(Game?.GiveCat(caller, target));

    public bool Bid(int caller, int amount) => Accepted(Game?.Bid(caller, amount));

    public bool AllIn(int caller) => Accepted(Game?.AllIn(caller));

    public bool Pass(int caller) => Accepted(Game?.Pass(caller));

    public bool Answer(int caller, string? answer)
    {
        var game = Game;
        if (game == null) return false;
        string text = QuizAnswerText.Clean(answer);
        // With a presenter the typed answer is only shown to be judged: it goes straight into the
        // synced state and the game is not told. The answerer may send again, and the newer text
        // replaces the older.
        if (game.Rules.Mode == QuizMode.Host && game.Phase == QuizPhase.Answering)
        {
            if (caller != game.AnswererId) return false;
            _s.Set(_s.SpokenAnswer, text);
            return true;
        }
        // In the final's answering phase the text goes in as a final answer; in any other phase
        // SubmitAnswer decides whether it counts.
        bool accepted = game.Phase == QuizPhase.FinalAnswering ? game.FinalAnswer(caller, text) : game.SubmitAnswer(caller, text);
        if (!accepted) return false;
        Log.Info(Prefix + ": " + PeerText.ForLog(QuizActivity.NameOf(caller)) + " ответил «" + PeerText.ForLog(text) + "».");
        Mirror();
        return true;
    }

    public bool RemoveFinalTheme(int caller, int position)
    {
        var game = Game;
        // The position counts within the themes still left, not on the full list: with A, C and E
        // left, position 1 removes C. The bounds are checked because the number comes from a
        // client.
        if (game == null || position < 0 || position >= game.FinalThemesLeft.Count) return false;
        return Accepted(game.RemoveFinalTheme(caller, game.FinalThemesLeft[position]));
    }

    public bool FinalBet(int caller, int amount) => Accepted(Game?.FinalBet(caller, amount));

    public bool Judge(int caller, bool correct)
    {
        // FromPresenter is true only while a game exists, which is what makes the Game! here and
        // in the two methods below hold.
        if (!FromPresenter(caller) || !Game!.Judge(correct)) return false;
        Log.Info(Prefix + ": ведущий — " + (correct ? "верно" : "неверно") + ".");
        Mirror();
        return true;
    }

    public bool JudgeFinal(int caller, int clientId, bool correct) =>
        FromPresenter(caller) && Accepted(Game!.JudgeFinal(clientId, correct));

    public bool AdjustScore(int caller, int clientId, int delta)
    {
        // Both ends are compared directly; Math.Abs would throw for int.MinValue.
        if (!FromPresenter(caller) || delta < -QuizActivity.MaxAdjust || delta > QuizActivity.MaxAdjust) return false;
        var game = Game!;
        if (!game.AdjustScore(clientId, delta)) return false;
        // Reads the total back from the game, so the runner's score table agrees with it.
        Context?.Scores.Set(clientId, game.Score(clientId));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: ведущий поправил счёт {1} на {2}.", Prefix,
            PeerText.ForLog(QuizActivity.NameOf(clientId)), delta));
        return true;
    }

    /// <summary>
    /// The test for a presenter of at least 0 matters in automatic games, where the stored -1 would
    /// otherwise match a caller of -1.
    /// </summary>
    private bool FromPresenter(int caller) => Game != null && _s.Presenter.Value >= 0 && _s.Presenter.Value == caller;

    /// <summary>
    /// Common end of most requests: null (no game) and false are refusals and leave the state as it
    /// is, while true mirrors the change at once.
    /// </summary>
    private bool Accepted(bool? accepted)
    {
        if (accepted != true) return false;
        Mirror();
        return true;
    }
}
