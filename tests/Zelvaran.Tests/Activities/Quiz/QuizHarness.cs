/*
 * Drives a QuizGame from Start to Finished on simulated time. Play alternates Tick, which lets
 * timers move the phase, with RunDue, which runs the planned acts whose time has come. Each phase
 * change lands in OnPhase, which drops the old phase's acts, tells the new phase and queues fresh
 * acts through Plan and Later; judgements land in OnJudged, which compares them with the verdict
 * an act stored beforehand. One seed feeds both the game and the harness, so the order of random
 * draws is part of the behaviour: adding or moving a draw changes the choices that follow it.
 */
using System.Globalization;
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>Plays one whole game as the studio will: seated ids, frame ticks, and scripted players (and a presenter
/// stand-in in host mode) who act on seeded choices of their own — false starts, right answers with typos, ё and
/// capitals, wrong and blank ones, timers left to run out, bids, all-ins, passes, cats, strikes, bets and leaving.
/// Every event is checked and told in a Russian transcript.</summary>
internal sealed class QuizHarness
{
    /// <summary>
    /// Thirty ticks make one game second, so an act runs up to one frame after its planned time.
    /// </summary>
    public const float Frame = 1f / 30f;
    private const string Gibberish = "абракадабра";

    /// <summary>
    /// TypeAnswer draws a value with Next(7); a value added here is not drawn until that bound
    /// grows too.
    /// </summary>
    private enum Typed { AsWritten, Alternative, Capitals, Yo, Typo, Wrong, Blank }

    private readonly QuizGame _game;
    private readonly QuizMode _mode;
    private readonly Random _random;
    private readonly QuizHarnessChecks _checks;
    /// <summary>
    /// Acts waiting for the game clock to reach At. Order settles equal times by planning order,
    /// and Target lets a leaver's acts be removed. OnPhase empties the list, so an act runs only in
    /// the phase entry that planned it.
    /// </summary>
    private readonly List<(float At, int Order, int Target, Action Act)> _pending = new();
    private readonly Dictionary<int, string> _typed = new();
    /// <summary>
    /// Filled before the call that may raise the judgement and taken out by OnJudged. A missing
    /// entry means the answer must be judged wrong.
    /// </summary>
    private readonly Dictionary<int, bool> _expectedVerdict = new();
    private readonly AnswerMatcher _presenterEye = new(new QuizRules());
    private int _order;
    /// <summary>
    /// True only while Tick runs, so OnPhase can tell a timer's phase change from one caused by a
    /// player's act or by Start.
    /// </summary>
    private bool _inTick;
    /// <summary>
    /// Round whose heading was last told; the choosing and theme removal phases are entered many
    /// times per round but announce it once.
    /// </summary>
    private int _shownRound = -1;
    /// <summary>
    /// Chance per phase entry that somebody leaves without being asked to by leaveIn.
    /// </summary>
    private const double LeaveChance = 0.003;
    private QuizPhase? _leaveIn;

    /// <summary><paramref name="leaveIn"/>: a phase in whose first entry somebody, often the one who acts in it, leaves.</summary>
    public QuizHarness(QuizPack pack, QuizMode mode, int players, int seed, QuizPhase? leaveIn = null)
    {
        _leaveIn = leaveIn;
        _mode = mode;
        _random = new Random(seed);
        _game = new QuizGame(pack, new QuizRules { Mode = mode }, Enumerable.Range(1, players), null, seed);
        // The checks subscribe before the harness does, so at each event the rules are verified
        // before the harness tells it and plans on top of it.
        _checks = new QuizHarnessChecks(_game);
        _game.PhaseChanged += OnPhase;
        _game.AnswerJudged += OnJudged;
    }

    public readonly List<string> Transcript = new();
    public readonly HashSet<QuizPhase> Entered = new();
    /// <summary>
    /// Phases left during a tick, which is how the harness recognises a timer running out.
    /// </summary>
    public readonly HashSet<QuizPhase> TimedOut = new();
    public readonly HashSet<(QuizQuestionType Type, bool IsFinal, bool Correct)> Judged = new();
    public readonly HashSet<QuizPhase> LeftIn = new();
    public int Leaves => LeftIn.Count;
    public float GameTime => _game.Clock;
    public QuizGame Game => _game;

    public void Play()
    {
        _game.Start(-1);
        for (int frame = 0; _game.Phase != QuizPhase.Finished; frame++)
        {
            // 200,000 frames at 1/30 s are about 6,667 game seconds, or 111 minutes; a game stuck
            // in a loop of phases fails here instead of hanging the test run.
            Assert.True(frame < 200_000, "the game did not finish");
            _inTick = true;
            _game.Tick(Frame);
            _inTick = false;
            _checks.AfterTick();
            RunDue();
            // The acts may have entered a new phase, whose limit is checked at once rather than a
            // frame later.
            if (_game.Phase != QuizPhase.Finished) _checks.AfterTick();
        }
    }

    /// <summary>
    /// Runs due acts one at a time, earliest first. The list is searched again after each act
    /// because an act can change the phase, which clears and refills the list, or can queue a
    /// follow-up; indexes from an earlier pass would then be stale.
    /// </summary>
    private void RunDue()
    {
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].At > _game.Clock) continue;
                if (best < 0 || _pending[i].At < _pending[best].At ||
                    (_pending[i].At == _pending[best].At && _pending[i].Order < _pending[best].Order)) best = i;
            }
            if (best < 0) return;
            var due = _pending[best];
            _pending.RemoveAt(best);
            due.Act();
            if (_game.Phase == QuizPhase.Finished) return;
        }
    }

    /// <summary>Plans an act of or on a player (-1: nobody in particular); a player who leaves takes his acts along.</summary>
    private void Later(float from, float to, int target, Action act) =>
        _pending.Add((_game.Clock + from + (float)_random.NextDouble() * (to - from), _order++, target, act));

    /// <summary>
    /// NextDouble lies in [0, 1), so 0 never succeeds and 1 always does. Each call uses up one
    /// draw, whatever the outcome.
    /// </summary>
    private bool Chance(double p) => _random.NextDouble() < p;

    private static string Name(int id) => "Игрок " + id;

    /// <summary>
    /// Stamps the line with the game clock as minutes and seconds: 125.3 s gives [02:05.3].
    /// Invariant culture keeps the decimal point the same on any machine. Acts call this before
    /// they call the game, so the act stands above the phase lines it causes.
    /// </summary>
    private void Say(string line) =>
        Transcript.Add(string.Format(CultureInfo.InvariantCulture, "[{0:00}:{1:00.0}] {2}", (int)(_game.Clock / 60), _game.Clock % 60, line));

    /// <summary>
    /// Runs inside the game's own call, either Tick or a player's act. It may therefore only queue
    /// acts, never perform them; RunDue picks them up later.
    /// </summary>
    private void OnPhase(QuizPhase from, QuizPhase to)
    {
        Entered.Add(to);
        if (_inTick)
        {
            TimedOut.Add(from);
            Say("Время вышло: " + QuizTranscriptText.PhaseName(from) + ".");
        }
        // Acts of the phase just left would break their assertions now, for example a second
        // player's buzz after the first was accepted. This must come before Plan, which fills the
        // list for the new phase.
        _pending.Clear();
        TellPhase(to);
        if (to == QuizPhase.Finished) return;
        Plan(to);
        bool planned = _leaveIn == to;
        // Used up at the first entry, even if the leave planned below never happens because the
        // phase ends before its time.
        if (planned) _leaveIn = null;
        if (_game.Players.Count > 0 && (planned || Chance(LeaveChance)))
        {
            int actor = Actor(to);
            // With an actor and three players, the actor leaves with probability 0.6 + 0.4 / 3,
            // about 0.73, since the random pick can hit him as well.
            int leaver = actor >= 0 && Chance(0.6) ? actor : _game.Players[_random.Next(_game.Players.Count)];
            // Spread over the whole phase, so the leave can fall before or after the phase's own
            // acts. If one of them ends the phase first, the leave is dropped with the rest.
            Later(0f, Math.Max(0.1f, Limit(_game.PhaseDuration)), leaver, () =>
            {
                // Recorded before PlayerLeft, which may itself move the game to another phase.
                LeftIn.Add(_game.Phase);
                // Done before PlayerLeft too: the game would refuse acts of an absent player and
                // fail their assertions, and a phase change in that call refills the list.
                _pending.RemoveAll(p => p.Target == leaver);
                Say(Name(leaver) + " уходит из игры.");
                _game.PlayerLeft(leaver);
            });
        }
    }

    /// <summary>
    /// The player whose leaving disturbs the phase most, or -1 where nobody in particular acts and
    /// OnPhase picks among all players. In an auction it is the leader half the time, if there is
    /// one, otherwise the player to move.
    /// </summary>
    private int Actor(QuizPhase phase) => phase switch
    {
        QuizPhase.ChoosingQuestion or QuizPhase.CatTransfer => _game.ChooserId,
        QuizPhase.Auction => Chance(0.5) && _game.AuctionLeaderId >= 0 ? _game.AuctionLeaderId : _game.AuctionTurnId,
        QuizPhase.Reading or QuizPhase.Answering => _game.AnswererId,
        QuizPhase.FinalThemeRemoval => _game.FinalTurnId,
        QuizPhase.FinalBetting or QuizPhase.FinalReading or QuizPhase.FinalAnswering or QuizPhase.FinalJudging =>
            _game.Finalists.Count > 0 ? _game.Finalists[_random.Next(_game.Finalists.Count)] : -1,
        _ => -1,
    };

    /// <summary>
    /// Turns an infinite, NaN, zero or negative duration into 0, so it can serve as the upper end
    /// of a random delay.
    /// </summary>
    private static float Limit(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <summary>
    /// Queues the acts for a phase just entered. Each act is left out with some probability, so
    /// that timers also get to run out; the players' delays start above zero except for false
    /// starts, which may fall anywhere in the reading.
    /// </summary>
    private void Plan(QuizPhase phase)
    {
        switch (phase)
        {
            case QuizPhase.ChoosingQuestion:
                PlanChoice();
                break;
            case QuizPhase.CatTransfer:
                if (!Chance(0.2)) Later(0.5f, 5f, _game.ChooserId, GiveCat);
                break;
            case QuizPhase.Auction:
                if (!Chance(0.12)) Later(0.5f, 4f, _game.AuctionTurnId, BidOnTurn);
                break;
            case QuizPhase.Reading:
                foreach (int id in _game.Players)
                {
                    int player = id;
                    if (Chance(0.08)) Later(0f, Limit(_game.PhaseDuration), player, () => FalseStart(player));
                }
                break;
            case QuizPhase.Buzzing:
                foreach (int id in _game.Players)
                {
                    int player = id;
                    // Buzzing can come again after a wrong answer; those who have already tried
                    // stay out of it.
                    if (!_game.HasTried(player) && Chance(0.55)) Later(0.1f, 6f, player, () => TryBuzz(player));
                }
                break;
            case QuizPhase.Answering:
                PlanAnswer(_game.AnswererId);
                break;
            case QuizPhase.ShowingAnswer:
                if (Chance(0.06) && _game.Players.Count > 0)
                {
                    int player = _game.Players[_random.Next(_game.Players.Count)];
                    int delta = Chance(0.5) ? 100 : -100;
                    Later(0.2f, 2f, player, () =>
                    {
                        Assert.True(_game.AdjustScore(player, delta));
                        // The expected sums learn of a correction only here. Without this call the
                        // score comparison at the next phase change would fail.
                        _checks.Corrected(player, delta);
                        Say(string.Format(CultureInfo.InvariantCulture, "Ведущий правит счёт: {0} {1:+0;-0} (итого {2}).", Name(player), delta, _game.Score(player)));
                    });
                }
                break;
            case QuizPhase.FinalThemeRemoval:
                if (!Chance(0.2)) Later(0.5f, 6f, _game.FinalTurnId, Strike);
                break;
            case QuizPhase.FinalBetting:
                foreach (int id in _game.Finalists)
                {
                    int player = id;
                    if (!Chance(0.15)) Later(1f, 20f, player, () => Bet(player));
                }
                break;
            case QuizPhase.FinalAnswering:
                foreach (int id in _game.Finalists)
                {
                    int player = id;
                    if (!Chance(0.12)) Later(2f, 30f, player, () => WriteFinal(player));
                }
                break;
            case QuizPhase.FinalJudging:
                foreach (int id in _game.Finalists)
                {
                    int player = id;
                    if (!Chance(0.15)) Later(1f, 20f, player, () => JudgeFinal(player));
                }
                break;
        }
    }

    /// <summary>
    /// In 6 of 100 cases nothing is queued and the choice is left to the timer. Otherwise the act
    /// first tries moves that must be refused, then picks evenly among the unplayed cells. It
    /// relies on at least one such cell being left whenever the phase is entered.
    /// </summary>
    private void PlanChoice()
    {
        if (Chance(0.06)) return;
        int chooser = _game.ChooserId;
        Later(0.5f, 6f, chooser, () =>
        {
            var themes = _game.Round!.Themes!;
            var free = new List<(int T, int Q)>();
            for (int t = 0; t < themes.Count; t++)
            for (int q = 0; q < themes[t].Questions!.Count; q++)
                if (!_game.IsPlayed(t, q)) free.Add((t, q));
            // -1 stands for no other player, as in a game for one; the refusal is then not tried.
            var other = _game.Players.FirstOrDefault(id => id != chooser, -1);
            if (other >= 0) Assert.False(_game.ChooseQuestion(other, free[0].T, free[0].Q));
            // One past the last theme, the nearest index that is out of range.
            if (Chance(0.1)) Assert.False(_game.ChooseQuestion(chooser, themes.Count, 0));
            var (theme, question) = free[_random.Next(free.Count)];
            var cell = themes[theme].Questions![question];
            Say(string.Format(CultureInfo.InvariantCulture, "{0} выбирает «{1}» за {2}.", Name(chooser), themes[theme].Name, cell.Price));
            Assert.True(_game.ChooseQuestion(chooser, theme, question));
        });
    }

    private void GiveCat()
    {
        int chooser = _game.ChooserId;
        var others = _game.Players.Where(id => id != chooser).ToList();
        // Keeping the cat is refused while anybody else is there to take it; a lone player must
        // give it to himself.
        if (others.Count > 0) Assert.False(_game.GiveCat(chooser, chooser));
        int target = others.Count > 0 ? others[_random.Next(others.Count)] : chooser;
        Say(Name(chooser) + " отдаёт кота: " + Name(target) + ".");
        Assert.True(_game.GiveCat(chooser, target));
    }

    /// <summary>
    /// Makes exactly one move for the player to act: a bid, an all-in or a pass. The roll decides,
    /// but a move he cannot afford falls through to the next branch, so poor players pass more
    /// often.
    /// </summary>
    private void BidOnTurn()
    {
        int bidder = _game.AuctionTurnId;
        int price = _game.Question!.Price;
        int score = _game.Score(bidder);
        // A bid must reach the price and beat the standing bid by at least 1.
        int low = Math.Max(price, _game.AuctionBid + 1);
        double roll = _random.NextDouble();
        if (roll < 0.35 && low <= score)
        {
            // Raises in steps of 100 without passing the score. With price 300, standing bid 400
            // and score 650, low is 401 and (650 - 401) / 100 is 2, so the bid is 401, 501 or 601.
            int amount = low + _random.Next((score - low) / 100 + 1) * 100;
            amount = Math.Min(amount, score);
            Say(string.Format(CultureInfo.InvariantCulture, "{0} ставит {1}.", Name(bidder), amount));
            Assert.True(_game.Bid(bidder, amount));
        }
        else if (roll < 0.5 && Math.Max(score, price) > _game.AuctionBid)
        {
            // All-in is worth the score or the price, whichever is higher: a player with 0 can
            // still go all-in for 300 on a 300 question while the standing bid is lower.
            Say(string.Format(CultureInfo.InvariantCulture, "{0} идёт ва-банк ({1}).", Name(bidder), Math.Max(score, price)));
            Assert.True(_game.AllIn(bidder));
        }
        else
        {
            // A bid above both his means and the standing bid must be refused and must leave the
            // turn with him, since the pass below still has to succeed. Score 200, price 300 and
            // bid 500 give 801.
            if (roll > 0.85) Assert.False(_game.Bid(bidder, Math.Max(score, price) + 1 + Math.Max(0, _game.AuctionBid)));
            Say(Name(bidder) + " пасует.");
            Assert.True(_game.Pass(bidder));
        }
    }

    private void FalseStart(int player)
    {
        if (_game.Phase != QuizPhase.Reading) return;
        Say(Name(player) + " жмёт кнопку раньше времени.");
        Assert.False(_game.Buzz(player));
        // The lockout for buzzing early is expected on normal questions only; for other types the
        // press is merely refused.
        if (_game.Question!.Type == QuizQuestionType.Normal) Assert.True(_game.IsLockedOut(player));
    }

    private void TryBuzz(int player)
    {
        // Read before Buzz, because the press itself may change the lock.
        bool locked = _game.IsLockedOut(player);
        Say(Name(player) + (locked ? " жмёт кнопку, но она ещё заблокирована." : " жмёт кнопку."));
        bool accepted = _game.Buzz(player);
        Assert.Equal(!locked, accepted);
        // Tries again after a refusal until accepted, discouraged or overtaken by a phase change,
        // which drops the retry.
        if (!accepted && Chance(0.7)) Later(0.3f, 2f, player, () => TryBuzz(player));
    }

    /// <summary>
    /// In Auto the player's text is submitted and judged by the game. In the other mode the
    /// submission must be refused, and a second act gives the presenter's verdict. Text and verdict
    /// are stored before each call because OnJudged may run inside it.
    /// </summary>
    private void PlanAnswer(int answerer)
    {
        if (_mode == QuizMode.Auto)
        {
            if (Chance(0.08)) return;
            Later(1f, 9f, answerer, () =>
            {
                var (text, right) = TypeAnswer(_game.Question!);
                _typed[answerer] = text;
                _expectedVerdict[answerer] = right;
                Assert.True(_game.SubmitAnswer(answerer, text));
            });
            return;
        }
        Later(1f, 6f, answerer, () =>
        {
            var (text, _) = TypeAnswer(_game.Question!);
            _typed[answerer] = text;
            Assert.False(_game.SubmitAnswer(answerer, text));
            Say(Name(answerer) + " говорит: «" + text + "».");
            // The presenter stays silent; with no expected verdict stored, the answer must end up
            // wrong when time runs out.
            if (Chance(0.1)) return;
            Later(0.5f, 4f, answerer, () =>
            {
                // Flips the matcher's opinion in 5 of 100 cases, which shows that the game follows
                // the presenter and not its own reading of the text.
                bool verdict = _presenterEye.IsCorrect(_game.Question, text) ^ Chance(0.05);
                _expectedVerdict[answerer] = verdict;
                Say("Ведущий: " + (verdict ? "верно." : "неверно."));
                Assert.True(_game.Judge(verdict));
            });
        });
    }

    /// <summary>A typed answer and whether it must be judged right.</summary>
    private (string Text, bool Right) TypeAnswer(QuizQuestion question)
    {
        string answer = question.Answer!;
        // Seven kinds, equally likely. A kind whose guard fails, such as Alternative without
        // accepted variants or Typo on a short answer, falls to the default and becomes a wrong
        // answer.
        var kind = (Typed)_random.Next(7);
        switch (kind)
        {
            case Typed.AsWritten:
                return (answer, true);
            case Typed.Alternative when question.Accept is { Count: > 0 }:
                return (question.Accept[_random.Next(question.Accept.Count)], true);
            case Typed.Capitals:
                return (answer.ToUpperInvariant() + "!", true);
            case Typed.Yo:
                return ("  " + answer.Replace('е', 'ё').Replace('Е', 'Ё') + " ", true);
            case Typed.Typo when _presenterEye.AllowedTypos(AnswerMatcher.Normalize(answer).Length) > 0 && !answer.Any(char.IsDigit):
                // Replaces one letter, searching from the middle to the end: "Москва" has length
                // 6, index 3 is "к", and the result is "Мосыва". If no letter follows the middle,
                // the answer is given as written.
                int at = answer.Length / 2;
                while (at < answer.Length && !char.IsLetter(answer[at])) at++;
                if (at >= answer.Length) return (answer, true);
                char swapped = answer[at] == 'ы' ? 'ю' : 'ы';
                return (answer[..at] + swapped + answer[(at + 1)..], true);
            case Typed.Blank:
                return (Chance(0.5) ? string.Empty : "   ", false);
            default:
                return (Gibberish, false);
        }
    }

    private void Strike()
    {
        int turn = _game.FinalTurnId;
        // The list holds theme indexes within the round, not positions, so the value drawn serves
        // both the name lookup and the removal.
        int theme = _game.FinalThemesLeft[_random.Next(_game.FinalThemesLeft.Count)];
        Say(Name(turn) + " убирает тему «" + _game.Round!.Themes![theme].Name + "».");
        Assert.True(_game.RemoveFinalTheme(turn, theme));
    }

    private void Bet(int player)
    {
        int score = _game.Score(player);
        if (score < 1) return;
        // Tries the nearest amounts outside the valid range of 1 to the score, which must be
        // refused without using up the bet.
        if (Chance(0.2)) Assert.False(_game.FinalBet(player, Chance(0.5) ? 0 : score + 1));
        // Next(score) gives 0 to score - 1, so adding 1 covers 1 to the score; three times in ten
        // the whole score is staked.
        int amount = Chance(0.3) ? score : 1 + _random.Next(score);
        Say(string.Format(CultureInfo.InvariantCulture, "{0} ставит в финале {1}.", Name(player), amount));
        Assert.True(_game.FinalBet(player, amount));
    }

    private void WriteFinal(int player)
    {
        var (text, right) = TypeAnswer(_game.Question!);
        _typed[player] = text;
        // In host mode the presenter's verdict is what counts, given or not.
        if (_mode == QuizMode.Auto) _expectedVerdict[player] = right;
        Say(Name(player) + " пишет: «" + text + "».");
        Assert.True(_game.FinalAnswer(player, text));
    }

    /// <summary>
    /// Judges the text the game kept, without the random flips of ordinary questions. A finalist
    /// this act is not planned for has no expected verdict and must be judged wrong.
    /// </summary>
    private void JudgeFinal(int player)
    {
        bool verdict = _presenterEye.IsCorrect(_game.Question, _game.FinalAnswerOf(player));
        _expectedVerdict[player] = verdict;
        Say("Ведущий о финалисте " + Name(player) + ": " + (verdict ? "верно." : "неверно."));
        Assert.True(_game.JudgeFinal(player, verdict));
    }

    private void OnJudged(QuizAnswerResult result)
    {
        Judged.Add((result.Type, result.IsFinal, result.Correct));
        // Taking both entries out leaves nothing behind for the player's next question. No typed
        // text means he stayed silent.
        bool answered = _typed.Remove(result.PlayerId, out string? typed);
        bool expected = _expectedVerdict.Remove(result.PlayerId, out bool verdict) && verdict;
        Assert.Equal(expected, result.Correct);
        Say(string.Format(CultureInfo.InvariantCulture, "{0}{1} — {2}, {3:+0;-0;0} (итого {4}).", Name(result.PlayerId),
            answered ? ": «" + typed + "»" : " молчит", result.Correct ? "верно" : "неверно", result.Delta, result.Score));
    }

    /// <summary>
    /// Writes the line for the phase just entered from the game's current state, before Plan draws
    /// anything. It uses no random numbers, so wording can change without altering a seeded game.
    /// </summary>
    private void TellPhase(QuizPhase phase)
    {
        var q = _game.Question;
        switch (phase)
        {
            case QuizPhase.ChoosingQuestion:
                if (_game.RoundIndex != _shownRound)
                {
                    _shownRound = _game.RoundIndex;
                    Say("Раунд «" + _game.Round!.Name + "».");
                }
                Say("Выбирает " + Name(_game.ChooserId) + ".");
                break;
            case QuizPhase.CatTransfer:
                Say("Кот в мешке! Тема «" + q!.CatTheme + "», " + q.CatPrice + ". " + Name(_game.ChooserId) + " отдаёт вопрос.");
                break;
            case QuizPhase.Auction:
                Say(string.Format(CultureInfo.InvariantCulture, "Аукцион: ход {0}, ставка {1}.", Name(_game.AuctionTurnId), _game.AuctionBid));
                break;
            case QuizPhase.Reading:
                // An answerer already known while the question is read plays it alone, so his name
                // and stake are told along with it.
                string who = _game.AnswererId >= 0 ? " Отвечает " + Name(_game.AnswererId) + " за " + _game.Stake + "." : "";
                Say(QuizTranscriptText.Kind(q!.Type) + "«" + _game.Round!.Themes![_game.ThemeIndex].Name + "», " + q.Price + ": "
                    + QuizTranscriptText.Question(q) + who);
                break;
            case QuizPhase.Buzzing:
                Say("Кнопки открыты.");
                break;
            case QuizPhase.Answering:
                Say("Отвечает " + Name(_game.AnswererId) + ".");
                break;
            case QuizPhase.ShowingAnswer:
                Say("Правильный ответ: " + q?.Answer + ".");
                break;
            case QuizPhase.FinalThemeRemoval:
                if (_game.RoundIndex != _shownRound)
                {
                    _shownRound = _game.RoundIndex;
                    Say("Финал! Финалисты: " + string.Join(", ", _game.Finalists.Select(Name)) + ".");
                }
                Say("Тему убирает " + Name(_game.FinalTurnId) + ".");
                break;
            case QuizPhase.FinalBetting:
                Say("Финальная тема «" + _game.Round!.Themes![_game.ThemeIndex].Name + "». Ставки!");
                break;
            case QuizPhase.FinalReading:
                Say("Вопрос финала: " + QuizTranscriptText.Question(q!));
                break;
            case QuizPhase.FinalAnswering:
                Say("Финалисты пишут ответы.");
                break;
            case QuizPhase.FinalJudging:
                Say("Ведущий проверяет ответы финалистов.");
                break;
            case QuizPhase.Finished:
                Say("Игра окончена. Счёт: " + string.Join(", ", _game.Scores.Select(s => Name(s.Key) + " " + s.Value)) + ".");
                break;
        }
    }
}
