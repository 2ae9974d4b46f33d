using System.Globalization;
using System.Text;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands on the quiz studio. Each request waits here, frame by frame, until the studio's
/// synchronized state shows that the server would take it from this player (phase and turn), is then sent once
/// and answered "PEER quiz sent &lt;verb&gt;", or, after <see cref="Deadline"/> seconds, "PEER quiz timeout &lt;verb&gt;
/// phase=…". Requests wait in the order given: a later one waits behind an earlier one.
/// <list type="bullet">
/// <item>"quiz buzz" (in <c>Buzzing</c>), "quiz buzz early" (in <c>Reading</c>): the player's own podium</item>
/// <item>"quiz choose &lt;theme&gt; &lt;question&gt;", "quiz givecat &lt;client id|other&gt;": the chooser's</item>
/// <item>"quiz bid &lt;amount&gt;", "quiz allin", "quiz pass": whose turn it is to bid</item>
/// <item>"quiz answer &lt;text…&gt;": the answerer, or a finalist while the final answers are written</item>
/// <item>"quiz removetheme &lt;position&gt;": whose turn it is to strike; "quiz bet &lt;amount&gt;": a finalist</item>
/// <item>"quiz nextpack", "quiz mode": the host, while the runner is Idle, Lobby or Countdown</item>
/// <item>"quiz judge right|wrong", "quiz judgefinal &lt;client id&gt; right|wrong", "quiz adjust &lt;client id&gt;
/// &lt;delta&gt;": the presenter</item>
/// <item>"quiz raw &lt;verb&gt; &lt;arguments as the call takes them&gt; [*count]": sent at once, unchecked, count times
/// ("quiz raw buzz 1", "quiz raw judge right", …); "PEER quiz raw sent=…"</item>
/// <item>"quiz report &lt;tag&gt;": one "PEER quiz report tag=… phase=… left=… at=…" line (the phase's time left
/// and the moment of the reading, so that two peers' clocks can be compared)</item>
/// </list>
/// Whenever what this peer sees of the studio changes it prints one "PEER quiz state …" line: phase, mode, own
/// client id, chooser, answerer, presenter, seats, scores, the played cells, the auction and the final, the
/// judgement count with the last encoded result, and the notices, false starts and tones heard here.</summary>
public static class QuizCommands
{
    public const double Deadline = 30.0;

    private static readonly Queue<Pending> Waiting = new();
    private static string _lastState = string.Empty;
    private static QuizActivity? _studio;
    private static int _heard;
    private static int _heardRight;
    private static int _falseStarts;
    private static float _falseStartUntil;

    private sealed record Pending(string Verb, string[] Args, double Until);

    public static bool Handle(string command, double now)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "quiz") return false;
        switch (w[1])
        {
            case "report" when w.Length == 3:
                Report(w[2]);
                return true;
            case "raw" when w.Length >= 3:
                Raw(w[2], w[3..], Rest(command, 3));
                return true;
        }
        if (!IsVerb(w[1])) return false;
        // The answer is the rest of the line as typed, spaces and all.
        string[] args = w[1] == "answer" ? new[] { Rest(command, 2) } : w[2..];
        Waiting.Enqueue(new Pending(w[1], args, now + Deadline));
        return true;
    }

    /// <summary>Tries the oldest waiting request and prints the state line when it changed.</summary>
    public static void Tick(double now)
    {
        var studio = Find();
        Follow(studio);
        if (studio != null && studio.IsNetworkSpawned) PrintState(studio);
        if (Waiting.Count == 0) return;
        var head = Waiting.Peek();
        if (studio != null && studio.IsNetworkSpawned && Accepts(studio, head))
        {
            Waiting.Dequeue();
            Send(studio, head.Verb, head.Args);
            Console.WriteLine("PEER quiz sent " + head.Verb);
        }
        else if (now >= head.Until)
        {
            Waiting.Dequeue();
            Console.WriteLine("PEER quiz timeout " + head.Verb + " phase=" + (studio?.Phase.ToString() ?? "none"));
        }
    }

    private static bool IsVerb(string verb) => verb is "buzz" or "choose" or "givecat" or "bid" or "allin" or "pass" or "answer"
        or "removetheme" or "bet" or "nextpack" or "mode" or "judge" or "judgefinal" or "adjust";

    /// <summary>The command line after its first <paramref name="words"/> words.</summary>
    private static string Rest(string command, int words)
    {
        int at = 0;
        for (int i = 0; i < words; i++)
        {
            while (at < command.Length && command[at] == ' ') at++;
            while (at < command.Length && command[at] != ' ') at++;
        }
        return at < command.Length ? command[(at + 1)..] : string.Empty;
    }

    private static QuizActivity? Find()
    {
        if (_studio != null && _studio.GameObject != null && !_studio.GameObject.IsDestroyed) return _studio;
        return GameObject.FindFirst<QuizActivity>();
    }

    /// <summary>Counts the judgement notices heard on the studio this peer sees now.</summary>
    private static void Follow(QuizActivity? studio)
    {
        if (ReferenceEquals(studio, _studio)) return;
        if (_studio != null) _studio.ClientAnswerJudged -= Heard;
        _studio = studio;
        if (_studio != null) _studio.ClientAnswerJudged += Heard;
    }

    private static void Heard(bool correct)
    {
        _heard++;
        if (correct) _heardRight++;
    }

    private static bool IsHost => ServiceLocator.TryGet<INetworkService>(out var net) && net.IsServer && net.IsClientConnected;

    /// <summary>Whether the server would take this request from this player now, as far as the state shows.</summary>
    private static bool Accepts(QuizActivity q, Pending p)
    {
        int me = q.LocalClientId;
        if (me < 0) return false;
        var phase = q.Phase;
        switch (p.Verb)
        {
            case "buzz":
                bool early = p.Args.Length > 0 && p.Args[0] == "early";
                return q.SeatOf(me) >= 0 && phase == (early ? QuizPhase.Reading : QuizPhase.Buzzing);
            case "choose":
                return phase == QuizPhase.ChoosingQuestion && q.ChooserId == me && Int(p.Args, 0, out int t) && Int(p.Args, 1, out int c) &&
                       q.Cells.Any(x => x.Theme == t && x.Question == c && !x.Played);
            case "givecat":
                return phase == QuizPhase.CatTransfer && q.ChooserId == me && CatTarget(q, p.Args) >= 0;
            case "bid" or "allin" or "pass":
                return phase == QuizPhase.Auction && q.AuctionTurnId == me;
            case "answer":
                return (phase == QuizPhase.Answering && q.AnswererId == me) ||
                       (phase == QuizPhase.FinalAnswering && q.Finalists.Contains(me));
            case "removetheme":
                return phase == QuizPhase.FinalThemeRemoval && q.FinalTurnId == me && Int(p.Args, 0, out int pos) && pos >= 0 &&
                       pos < q.FinalThemes.Count;
            case "bet":
                return phase == QuizPhase.FinalBetting && q.Finalists.Contains(me);
            case "nextpack" or "mode":
                return IsHost && q.CanChangeOptions;
            case "judge":
                return phase == QuizPhase.Answering && q.IsLocalPresenter;
            case "judgefinal":
                return phase == QuizPhase.FinalJudging && q.IsLocalPresenter;
            case "adjust":
                return phase is not (QuizPhase.None or QuizPhase.Finished) && q.IsLocalPresenter;
            default:
                return false;
        }
    }

    /// <summary>The one player other than this one, or the client id given.</summary>
    private static int CatTarget(QuizActivity q, string[] args)
    {
        if (args.Length > 0 && args[0] == "other") return q.Seats.FirstOrDefault(id => id >= 0 && id != q.LocalClientId, -1);
        return Int(args, 0, out int id) ? id : -1;
    }

    /// <summary>The buzz goes to the player's own podium and "other" names the cat's other player; the rest
    /// travel as given.</summary>
    private static void Send(QuizActivity q, string verb, string[] a)
    {
        if (verb == "buzz") q.RequestBuzz(q.SeatOf(q.LocalClientId));
        else if (verb == "givecat") q.RequestGiveCat(CatTarget(q, a));
        else SendAsGiven(q, verb, a, a.Length > 0 ? a[0] : string.Empty);
    }

    /// <summary>The calls whose arguments travel as the command gives them.</summary>
    private static bool SendAsGiven(QuizActivity q, string verb, string[] a, string text)
    {
        switch (verb)
        {
            case "buzz": q.RequestBuzz(IntOr(a, 0)); break;
            case "choose": q.RequestChoose(IntOr(a, 0), IntOr(a, 1)); break;
            case "givecat": q.RequestGiveCat(IntOr(a, 0)); break;
            case "bid": q.RequestBid(IntOr(a, 0)); break;
            case "allin": q.RequestAllIn(); break;
            case "pass": q.RequestPass(); break;
            case "answer": q.RequestAnswer(text); break;
            case "removetheme": q.RequestRemoveFinalTheme(IntOr(a, 0)); break;
            case "bet": q.RequestFinalBet(IntOr(a, 0)); break;
            case "nextpack": q.RequestNextPack(); break;
            case "mode": q.RequestToggleMode(); break;
            case "judge": q.RequestJudge(a.Length > 0 && a[0] == "right"); break;
            case "judgefinal": q.RequestJudgeFinal(IntOr(a, 0), a.Length > 1 && a[1] == "right"); break;
            case "adjust": q.RequestAdjustScore(IntOr(a, 0), IntOr(a, 1)); break;
            default: return false;
        }
        return true;
    }

    /// <summary>A forged or repeated call, straight to the server whatever the state says.</summary>
    private static void Raw(string verb, string[] args, string rest)
    {
        var q = Find();
        int count = 1;
        if (args.Length > 0 && args[^1].StartsWith('*') && int.TryParse(args[^1][1..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            count = Math.Clamp(n, 1, 10000);
            args = args[..^1];
            int star = rest.LastIndexOf(" *", StringComparison.Ordinal);
            rest = star >= 0 ? rest[..star] : string.Empty;
        }
        if (q == null || !q.IsNetworkSpawned || !IsVerb(verb))
        {
            Console.WriteLine("PEER quiz raw none " + verb);
            return;
        }
        int sent = 0;
        for (int i = 0; i < count; i++)
            if (SendAsGiven(q, verb, args, rest)) sent++;
        Console.WriteLine("PEER quiz raw sent=" + sent.ToString(CultureInfo.InvariantCulture) + " " + verb);
    }

    private static bool Int(string[] a, int i, out int value)
    {
        value = 0;
        return i < a.Length && int.TryParse(a[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static int IntOr(string[] a, int i) => Int(a, i, out int v) ? v : 0;

    private static string Ids(IEnumerable<int> ids) => string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The raw encoded last result (name, "1" or "0", delta, split by the unit separator), with the
    /// separator shown as "|" and blanks as "_" so that it stays one word.</summary>
    private static string LastResult(QuizActivity q) => q.LastResult.Replace(QuizActivity.ResultSeparator, '|').Replace(' ', '_');

    /// <summary>How many result tones the studio's sound has played here; -1 without one.</summary>
    private static int Tones(QuizActivity q) => q.GetComponent<QuizResultAudio>()?.PlayedCount ?? -1;

    private static void PrintState(QuizActivity q)
    {
        if (q.FalseStartUntil != _falseStartUntil)
        {
            _falseStartUntil = q.FalseStartUntil;
            _falseStarts++;
        }
        var runner = ActivityRunner.All.FirstOrDefault(r => r.ActivityId == QuizActivity.ActivityId);
        string scores = runner == null
            ? string.Empty
            : string.Join(",", runner.Ranking.Select(e => N(e.ClientId) + ":" + N(q.Score(e.ClientId))));
        var played = new StringBuilder();
        foreach (var c in q.Cells)
        {
            if (!c.Played) continue;
            if (played.Length > 0) played.Append(',');
            played.Append(N(c.Theme)).Append('.').Append(N(c.Question));
        }
        string state = "PEER quiz state phase=" + q.Phase +
                       " mode=" + q.Mode +
                       " me=" + N(q.LocalClientId) +
                       " chooser=" + N(q.ChooserId) +
                       " answerer=" + N(q.AnswererId) +
                       " presenter=" + N(q.PresenterId) +
                       " seats=" + Ids(q.Seats) +
                       " scores=" + scores +
                       " cells=" + N(q.Cells.Count) +
                       " played=" + played +
                       " auction=" + N(q.AuctionTurnId) + "/" + N(q.AuctionBid) + "/" + N(q.AuctionLeaderId) +
                       " finalturn=" + N(q.FinalTurnId) +
                       " finalists=" + Ids(q.Finalists) +
                       " finalthemes=" + N(q.FinalThemes.Count) +
                       " pack=" + (q.SelectedPackId.Length > 0 ? q.SelectedPackId : "-") +
                       " playing=" + (q.PackId.Length > 0 ? q.PackId : "-") +
                       " heard=" + N(_heard) + "/" + N(_heardRight) +
                       " falsestarts=" + N(_falseStarts) +
                       " tones=" + N(Tones(q)) +
                       " judged=" + N(q.JudgementSequence) +
                       " result=" + LastResult(q);
        if (state == _lastState) return;
        _lastState = state;
        Console.WriteLine(state);
    }

    private static void Report(string tag)
    {
        var q = Find();
        Console.WriteLine("PEER quiz report tag=" + tag +
                          " phase=" + (q?.Phase.ToString() ?? "none") +
                          " left=" + (q?.PhaseTimeLeft ?? 0f).ToString("0.000", CultureInfo.InvariantCulture) +
                          " at=" + DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
    }
}
