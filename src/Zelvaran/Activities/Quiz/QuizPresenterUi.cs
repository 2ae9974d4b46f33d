/*
 * Draws the presenter's window from a QuizActivity and sends button presses back to it as
 * requests, without changing the game itself. Refresh is the centre: ViewChanged, a language
 * change, a verdict, Start and a later enable lead to it, and it opens or closes the window,
 * rewrites the texts and calls Rebuild when Fingerprint gives a new hash. Update only fits the
 * safe area, moves the clock and closes the window once the activity is no longer spawned. An open
 * window holds the input focus, taken in Refresh and given back in Close, with _holding keeping
 * the two paired.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.Activities.Quiz;

/// <summary>The presenter's window while a game runs: the question with its correct answer, the typed answer to
/// judge right or wrong, a verdict pair per finalist, and a line per seated player with buttons that take or give
/// 100 points. The server takes these requests from the presenter alone.</summary>
public sealed class QuizPresenterUi : Component
{
    public const string WindowName = "QuizPresenterWindow";
    public const int AdjustStep = 100;
    public const string Minus = "\u2212";

    private QuizActivity? _activity;
    private QuizUiFrame? _view;
    /// <summary>
    /// True from the Acquire in Refresh to the Release in Close, so repeated refreshes take the
    /// input focus once per opening.
    /// </summary>
    private bool _holding;
    private QuizPhase _phaseSeen;
    /// <summary>
    /// Finalists judged here during the phase last seen. Kept locally, so their buttons go dead at
    /// the click without waiting for the server.
    /// </summary>
    private readonly HashSet<int> _judged = new();
    /// <summary>
    /// Hash of the rows last built; int.MinValue means "build again" and is a value Fingerprint
    /// never returns.
    /// </summary>
    private int _contentHash = int.MinValue;
    private bool _started;

    /// <summary>The studio's activity; set after the component was added, so it follows the activity's changes
    /// from here on.</summary>
    public void Configure(QuizActivity? activity)
    {
        if (ReferenceEquals(activity, _activity)) return;
        // Subscribes here only while enabled, because OnEnable and OnDisable do it otherwise.
        // Without the check a disabled component would be subscribed now and again in OnEnable,
        // and Refresh would run twice per change.
        if (_activity != null && IsActiveAndEnabled) _activity.ViewChanged -= Refresh;
        _activity = activity;
        if (_activity != null && IsActiveAndEnabled) _activity.ViewChanged += Refresh;
    }

    public bool IsOpen => _holding;
    public QuizUiFrame? View => _view;
    public int Rebuilds { get; private set; }

    /// <summary>Whether a question is open, so the presenter may see its answer.</summary>
    public static bool QuestionOpen(QuizPhase phase) => phase is QuizPhase.CatTransfer or QuizPhase.Auction or QuizPhase.Reading
        or QuizPhase.Buzzing or QuizPhase.Answering or QuizPhase.FinalBetting or QuizPhase.FinalReading
        or QuizPhase.FinalAnswering or QuizPhase.FinalJudging;

    public static string MinusCaption => Minus + AdjustStep.ToString(CultureInfo.InvariantCulture);
    public static string PlusCaption => "+" + AdjustStep.ToString(CultureInfo.InvariantCulture);

    public void Judge(int clientId, bool correct)
    {
        _judged.Add(clientId);
        _activity?.RequestJudgeFinal(clientId, correct);
        // The judged set is not part of the fingerprint, so the hash is reset to make Refresh
        // rebuild and disable this finalist's pair.
        _contentHash = int.MinValue;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_activity != null) _activity.ViewChanged += Refresh;
        Loc.Changed += OnLanguageChanged;
        // The first enable comes before Start, which does the first refresh itself; later enables
        // refresh here, since Start does not run again.
        if (_started) Refresh();
    }

    protected override void Start()
    {
        _started = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_activity != null) _activity.ViewChanged -= Refresh;
        Loc.Changed -= OnLanguageChanged;
        Close();
    }

    protected override void OnDestroy()
    {
        _view?.Destroy();
        _view = null;
    }

    protected override void Update()
    {
        _view?.ApplySafeArea();
        var a = _activity;
        if (a == null || !a.IsNetworkSpawned)
        {
            Close();
            return;
        }
        // Rounded up, so 0.2 seconds left still reads 1 and 0 shows only once the time is gone.
        if (_holding && _view != null) SetText(_view.Clock, Loc.T("quiz.studio.clock", (int)MathF.Ceiling(a.PhaseTimeLeft)));
    }

    private void OnLanguageChanged()
    {
        // Rebuild bakes the translated captions into the rows and the language is not hashed, so
        // the rows must be forced to rebuild.
        _contentHash = int.MinValue;
        Refresh();
    }

    public void Refresh()
    {
        var a = _activity;
        bool open = a != null && a.IsNetworkSpawned && a.IsLocalPresenter && a.Phase is not (QuizPhase.None or QuizPhase.Finished);
        if (!open)
        {
            Close();
            return;
        }
        if (!_holding)
        {
            _holding = true;
            UiInputFocus.GetOrCreate().Acquire(this);
        }
        var phase = a!.Phase;
        if (phase != _phaseSeen)
        {
            // Verdicts belong to the phase they were given in; left in place, they would disable
            // the buttons of the same finalists in a later final.
            _phaseSeen = phase;
            _judged.Clear();
            _contentHash = int.MinValue;
        }
        _view ??= new QuizUiFrame(WindowName);
        _view.Show(true);
        SetText(_view.Title, Loc.T("quiz.host.title"));
        SetText(_view.Clock, Loc.T("quiz.studio.clock", (int)MathF.Ceiling(a.PhaseTimeLeft)));
        string question = a.Header + "\n" + a.QuestionText;
        if (QuestionOpen(phase) && !string.IsNullOrEmpty(a.PresenterAnswer))
            question += "\n" + Loc.T("quiz.host.answer", a.PresenterAnswer);
        SetText(_view.Question, question);
        // The screen's result line carries colour tags; the window shows its text, the name as typed.
        SetText(_view.Footer, RichText.Strip(a.ResultText));

        int hash = Fingerprint(a);
        // The texts above are set on each refresh, but the rows are replaced only when their hash
        // changes, so the buttons survive refreshes that touch only the question or footer.
        if (hash == _contentHash) return;
        _contentHash = hash;
        Rebuild(a);
    }

    private void Close()
    {
        // Update calls this each frame while nothing is spawned; leaving early keeps the focus
        // from being released again and again.
        if (!_holding && (_view == null || !_view.IsShown)) return;
        _holding = false;
        UiInputFocus.GetOrCreate().Release(this);
        _view?.Show(false);
    }

    private int Fingerprint(QuizActivity a)
    {
        var h = new HashCode();
        h.Add(a.Phase);
        h.Add(a.SpokenAnswer);
        foreach (int seat in a.Seats)
        {
            // Seats 5 and -1 with 300 points for player 5 add 5, 300, -1, 0; a change to 400
            // alters the hash and redraws the score. An empty seat adds 0 because it has no player
            // to look up.
            h.Add(seat);
            h.Add(seat >= 0 ? a.Score(seat) : 0);
        }
        foreach (string line in a.FinalAnswerLines) h.Add(line);
        int value = h.ToHashCode();
        return value == int.MinValue ? int.MinValue + 1 : value;
    }

    private void Rebuild(QuizActivity a)
    {
        var view = _view!;
        Rebuilds++;
        view.Clear();
        if (a.Phase == QuizPhase.Answering)
        {
            var label = QuizUiFrame.Label(view.Body, "Answer", 26f);
            label.Text = Loc.T("quiz.host.answering", QuizActivity.NameOf(a.AnswererId)) + "\n" + Loc.T("quiz.host.written", a.SpokenAnswer);
            Element(label.GameObject, 76f);
            view.Button(Loc.T("quiz.host.correct"), () => a.RequestJudge(true));
            view.Button(Loc.T("quiz.host.wrong"), () => a.RequestJudge(false));
        }
        if (a.Phase == QuizPhase.FinalJudging)
        {
            for (int i = 0; i < a.Finalists.Count; i++)
            {
                // Declared inside the loop, so each button's lambda keeps its own finalist;
                // capturing i would leave them all reading its final value.
                int finalist = a.Finalists[i];
                var label = QuizUiFrame.Label(view.Body, "FinalAnswer", 25f);
                // Answer lines are matched to finalists by index; a finalist without a line yet is
                // shown by name.
                label.Text = i < a.FinalAnswerLines.Count ? a.FinalAnswerLines[i] : QuizActivity.NameOf(finalist);
                Element(label.GameObject, 40f);
                bool judged = _judged.Contains(finalist);
                view.Button(Loc.T("quiz.host.yes"), () => Judge(finalist, true)).Interactable = !judged;
                view.Button(Loc.T("quiz.host.no"), () => Judge(finalist, false)).Interactable = !judged;
            }
        }
        foreach (int seat in a.Seats)
        {
            // A negative seat is a podium without a player, so it gets no row.
            if (seat < 0) continue;
            int player = seat;
            var label = QuizUiFrame.Label(view.Body, "Score", 25f);
            label.Text = QuizActivity.NameOf(player) + ": " + a.Score(player).ToString(CultureInfo.InvariantCulture);
            Element(label.GameObject, 40f);
            view.Button(MinusCaption, () => a.RequestAdjustScore(player, -AdjustStep));
            view.Button(PlusCaption, () => a.RequestAdjustScore(player, AdjustStep));
        }
    }

    private static void Element(GameObject go, float height)
    {
        var element = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        element.MinHeight = height;
        element.PreferredHeight = height;
    }

    private static void SetText(TextLabel label, string text)
    {
        if (label.Text != text) label.Text = text;
    }
}
