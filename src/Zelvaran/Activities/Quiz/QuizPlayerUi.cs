/*
 * Shows the local contestant what the quiz expects of him and sends his choices to the activity.
 * Refresh is the centre: it runs on the activity's ViewChanged, on enabling, on a language change
 * and after sending, picks a panel with PanelFor, and rebuilds the controls when Fingerprint
 * reports different content. Update handles what changes with time alone, such as the clock and
 * the false-start lock. The flag _sent and the typed text belong to one phase and are dropped when
 * Refresh sees another. Opening a panel acquires input focus, and every way of closing it must
 * release that focus again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Quiz;

/// <summary>The contestant's window: it opens by itself when the game waits for the local player (choosing on the
/// board, giving the cat, bidding, answering, removing a final theme, betting, the final answer) and closes when the
/// phase moves on or he has sent. Beside it, a hint line while a question is read or open for buzzing, and the buzz
/// button on phones. The server judges every request; the window only sends.</summary>
public sealed class QuizPlayerUi : Component
{
    public const string WindowName = "QuizPlayerWindow";
    public const string HintName = "QuizHint";
    public const string BuzzName = "QuizBuzz";
    public const float HintWidth = 680f;
    public const string PlayedCell = "—";

    private QuizActivity? _activity;
    private QuizPanel _panel;
    private QuizPhase _phaseSeen;
    /// <summary>
    /// Set just before an answer or final bet is requested and cleared on a phase change. It closes
    /// the window and blocks a second answer in the same phase.
    /// </summary>
    private bool _sent;
    /// <summary>
    /// Copy of the typed text, kept outside the field because Rebuild replaces the field; the new
    /// one is filled from here, so a rebuild in mid-typing loses nothing.
    /// </summary>
    private string _input = string.Empty;
    private QuizUiFrame? _view;
    private QuizMedia? _media;
    private InputField? _field;
    private UiHint? _hint;
    private Button? _buzz;
    /// <summary>
    /// Fingerprint of the content last built. int.MinValue means "nothing valid built" and forces a
    /// rebuild at the next refresh with an open panel; Fingerprint avoids returning that value.
    /// </summary>
    private int _contentHash = int.MinValue;
    /// <summary>
    /// OnEnable runs before Start the first time, so the first refresh is left to Start; later
    /// enabling refreshes at once.
    /// </summary>
    private bool _started;

    // What the clock, footer and title were last written from: a refresh that changes nothing formats nothing.
    private int _shownSeconds = int.MinValue;
    private int _shownScore = int.MinValue;
    /// <summary>
    /// The numbers last written into the auction or final bet title. Panel None matches no open
    /// panel, so it stands for "write again".
    /// </summary>
    private (QuizPanel Panel, int Bid, int Score) _shownTitle = (QuizPanel.None, int.MinValue, int.MinValue);

    /// <summary>The studio's activity; set after the component was added, so it follows the activity's changes
    /// from here on.</summary>
    public void Configure(QuizActivity? activity)
    {
        // Returning early for the same activity keeps Refresh from being subscribed twice. While
        // the component is disabled only the reference changes, and OnEnable makes the
        // subscription later.
        if (ReferenceEquals(activity, _activity)) return;
        if (_activity != null && IsActiveAndEnabled) _activity.ViewChanged -= Refresh;
        _activity = activity;
        if (_activity != null && IsActiveAndEnabled) _activity.ViewChanged += Refresh;
    }

    public QuizPanel Panel => _panel;
    public InputField? Field => _field;
    public TextLabel? QuestionLabel => _view?.Question;
    public QuizUiFrame? View => _view;
    public UiHint? Hint => _hint;
    public Button? BuzzButton => _buzz;
    public bool Sent => _sent;
    /// <summary>
    /// Counts full rebuilds of the window; a refresh with unchanged content leaves it as it was.
    /// </summary>
    public int Rebuilds { get; private set; }

    /// <summary>Which panel the local player needs now.</summary>
    public static QuizPanel PanelFor(QuizPhase phase, int localId, bool seated, int chooserId, int answererId, int auctionTurnId,
        int finalTurnId, bool finalist, bool sent)
    {
        // A spectator or a client without an id gets no panel. Below, sent closes just the answer,
        // final bet and final answer panels; the others stay open until the phase or the turn
        // moves on.
        if (localId < 0 || !seated) return QuizPanel.None;
        return phase switch
        {
            QuizPhase.ChoosingQuestion when chooserId == localId => QuizPanel.Choose,
            QuizPhase.CatTransfer when chooserId == localId => QuizPanel.GiveCat,
            QuizPhase.Auction when auctionTurnId == localId => QuizPanel.Auction,
            QuizPhase.Answering when answererId == localId && !sent => QuizPanel.Answer,
            QuizPhase.FinalThemeRemoval when finalTurnId == localId => QuizPanel.RemoveFinalTheme,
            QuizPhase.FinalBetting when finalist && !sent => QuizPanel.FinalBet,
            QuizPhase.FinalAnswering when finalist && !sent => QuizPanel.FinalAnswer,
            _ => QuizPanel.None,
        };
    }

    /// <summary>A bid is a whole number above 0; the server judges the rest.</summary>
    public static bool TryBid(string? text, out int amount) =>
        int.TryParse((text ?? string.Empty).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount) && amount > 0;

    /// <summary>A final bet is a whole number above 0 and not above the player's own score.</summary>
    public static bool TryFinalBet(string? text, int score, out int amount) => TryBid(text, out amount) && amount <= score;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        // The media component is looked up on the same object and may be absent; the window then
        // works without pictures.
        _media = GetComponent<QuizMedia>();
        if (_media != null) _media.ImageChanged += OnImageChanged;
        if (_activity != null) _activity.ViewChanged += Refresh;
        Loc.Changed += OnLanguageChanged;
        if (_started) Refresh();
    }

    protected override void Start()
    {
        _started = true;
        Refresh();
    }

    /// <summary>
    /// Undoes what OnEnable subscribed and closes the window. Focus and typing are released here as
    /// well as in SetPanel, because SetPanel returns early when the panel is already None.
    /// </summary>
    protected override void OnDisable()
    {
        if (_media != null) _media.ImageChanged -= OnImageChanged;
        if (_activity != null) _activity.ViewChanged -= Refresh;
        Loc.Changed -= OnLanguageChanged;
        SetPanel(QuizPanel.None);
        UiInputFocus.GetOrCreate().Release(this);
        UiInputFocus.ReleaseTyping(this);
        _hint?.Hide();
        if (_buzz != null && EngineObject.IsAlive(_buzz.GameObject)) _buzz.GameObject.SetActive(false);
    }

    /// <summary>
    /// The hint and the buzz button live on the shared HUD layer, not under this object, so they
    /// must be destroyed by hand. The alive checks cover a canvas that was torn down first.
    /// </summary>
    protected override void OnDestroy()
    {
        _view?.Destroy();
        _view = null;
        if (_hint != null && IsAlive(_hint.GameObject)) _hint.GameObject.Destroy();
        if (_buzz != null && IsAlive(_buzz.GameObject)) _buzz.GameObject.Destroy();
    }

    protected override void Update()
    {
        _view?.ApplySafeArea();
        var a = _activity;
        // Covers an activity that leaves the network without raising ViewChanged: the window
        // closes on the next frame and gives its focus back.
        if (a == null || !a.IsNetworkSpawned)
        {
            SetPanel(QuizPanel.None);
            return;
        }
        // The lock is a comparison with the current time, so it is checked every frame rather than
        // left to a ViewChanged.
        if (_hint != null && _hint.IsShown && a.Phase == QuizPhase.Buzzing && LockedOut(a))
            ShowHint(Loc.T("quiz.player.false_start"));
        if (_view != null && _panel != QuizPanel.None) ShowClock(a);
    }

    private void OnLanguageChanged()
    {
        // The fingerprint does not include the language, so the same content would count as
        // unchanged and keep its old texts. Forgetting the hash and the shown numbers makes
        // Refresh write everything again.
        _contentHash = int.MinValue;
        ForgetShownTexts();
        Refresh();
    }

    private void ForgetShownTexts()
    {
        _shownSeconds = int.MinValue;
        _shownScore = int.MinValue;
        _shownTitle = (QuizPanel.None, int.MinValue, int.MinValue);
    }

    private void ShowClock(QuizActivity a)
    {
        int seconds = SecondsLeft(a);
        // Runs every frame while a panel is open, but the text is formatted about once a second,
        // when the whole number changes.
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        SetText(_view!.Clock, Loc.T("quiz.studio.clock", seconds));
    }

    private void OnImageChanged()
    {
        // A picture can arrive after the window was built, so it is put in directly without a
        // rebuild. Refresh also passes the current picture, which covers one that arrived while
        // the window was closed.
        if (_view != null && _panel != QuizPanel.None) _view.ShowImage(_media?.CurrentImage);
    }

    // ---------------------------------------------------------------- refresh

    public void Refresh()
    {
        var a = _activity;
        if (a == null || !a.IsNetworkSpawned)
        {
            SetPanel(QuizPanel.None);
            return;
        }
        var phase = a.Phase;
        // Must come before PanelFor below, which reads _sent: a flag left from the previous phase
        // would keep the new phase's panel shut.
        if (phase != _phaseSeen)
        {
            _phaseSeen = phase;
            _sent = false;
            _input = string.Empty;
            _contentHash = int.MinValue;
        }
        int me = a.LocalClientId;
        bool seated = me >= 0 && a.SeatOf(me) >= 0;
        bool finalist = false;
        var finalists = a.Finalists;
        // With no local id (me below 0) the loop does not run, so the player is no finalist.
        for (int i = 0; i < finalists.Count && me >= 0; i++)
            if (finalists[i] == me) finalist = true;
        // The hint depends on the panel chosen here, so UpdateHintAndBuzz has to follow. It also
        // has to run before the return for None, because the hint shows when no window is open.
        SetPanel(PanelFor(phase, me, seated, a.ChooserId, a.AnswererId, a.AuctionTurnId, a.FinalTurnId, finalist, _sent));
        UpdateHintAndBuzz(a, seated);
        if (_panel == QuizPanel.None) return;

        // The frame is created when a panel is first needed and then reused; closing merely hides
        // it.
        _view ??= new QuizUiFrame(WindowName);
        _view.Show(true);
        _view.SetTall(_panel == QuizPanel.Choose);
        _view.ShowImage(_media?.CurrentImage);
        int score = a.Score(me);
        ShowClock(a);
        if (score != _shownScore)
        {
            _shownScore = score;
            SetText(_view.Footer, Loc.T("quiz.studio.your_score", score));
        }
        // The score is left out of the fingerprint on purpose of the steps around it: a score
        // change rewrites the footer and the title while the input field stays in place.
        int hash = Fingerprint(a);
        if (hash != _contentHash)
        {
            _contentHash = hash;
            Rebuild(a, me, score);
            // Rebuild has written the title itself, so the remembered numbers no longer describe
            // it and are reset.
            _shownTitle = (QuizPanel.None, int.MinValue, int.MinValue);
        }
        var title = (_panel, a.AuctionBid, score);
        if (_panel is QuizPanel.Auction or QuizPanel.FinalBet && title != _shownTitle)
        {
            _shownTitle = title;
            SetText(_view.Title, _panel == QuizPanel.Auction
                ? Loc.T("quiz.player.auction", a.AuctionBid, score)
                : Loc.T("quiz.player.final_bet", score));
        }
    }

    private void SetPanel(QuizPanel panel)
    {
        // Focus is acquired and released on a change of panel, not on every refresh. The hash is
        // dropped as well, so a newly opened panel is built even if the activity's data stayed the
        // same.
        if (panel == _panel) return;
        _panel = panel;
        _contentHash = int.MinValue;
        var focus = UiInputFocus.GetOrCreate();
        if (panel != QuizPanel.None)
        {
            focus.Acquire(this);
            return;
        }
        // On closing, focus and typing are released first, then the field is deactivated if its
        // object still exists, and the frame is hidden but kept for the next panel.
        focus.Release(this);
        UiInputFocus.ReleaseTyping(this);
        if (_field != null && IsAlive(_field.GameObject)) _field.DeactivateInputField();
        _view?.Show(false);
    }

    /// <summary>
    /// Hashes the activity's data that the panels are built from, so new data shown in a panel
    /// should be added here or the window will not follow it. HashCode is seeded per process, so
    /// the value is good for comparing within one run, not for storing.
    /// </summary>
    private int Fingerprint(QuizActivity a)
    {
        var h = new HashCode();
        h.Add((int)_panel);
        h.Add(a.Header);
        h.Add(a.QuestionText);
        h.Add(a.AuctionBid);
        var options = a.Options;
        for (int i = 0; i < options.Count; i++) h.Add(options[i]);
        var cells = a.Cells;
        for (int i = 0; i < cells.Count; i++) h.Add(QuizActivity.CellHash(cells[i]));
        var themes = a.Themes;
        for (int i = 0; i < themes.Count; i++) h.Add(themes[i]);
        // A fixed value between the two lists marks where one ends: theme "A" with no final themes
        // hashes a different sequence than no themes with final theme "A".
        h.Add(0x5eed);
        var finalThemes = a.FinalThemes;
        for (int i = 0; i < finalThemes.Count; i++) h.Add(finalThemes[i]);
        var seats = a.Seats;
        for (int i = 0; i < seats.Count; i++) h.Add(seats[i]);
        int value = h.ToHashCode();
        // int.MinValue is reserved for "nothing built", so a hash that happens to equal it is
        // moved up by one.
        return value == int.MinValue ? int.MinValue + 1 : value;
    }

    /// <summary>
    /// Empties the frame and builds the controls for the current panel. Refresh calls it after the
    /// frame exists and _panel is not None. The typing hold is released first and taken again below
    /// if the new panel has a field, so a panel of buttons does not keep it.
    /// </summary>
    private void Rebuild(QuizActivity a, int me, int score)
    {
        var view = _view!;
        Rebuilds++;
        view.Clear();
        _field = null;
        UiInputFocus.ReleaseTyping(this);
        string question = string.IsNullOrWhiteSpace(a.QuestionText) ? a.Header : a.Header + "\n" + a.QuestionText;
        SetText(view.Question, question);

        switch (_panel)
        {
            case QuizPanel.Choose:
                SetText(view.Title, Loc.T("quiz.player.choose"));
                // Replaces the header and question text set above, since on the board there is no
                // question yet.
                SetText(view.Question, Loc.T("quiz.studio.choose_help"));
                BuildBoard(a, view);
                break;
            case QuizPanel.GiveCat:
                SetText(view.Title, Loc.T("quiz.player.cat"));
                foreach (int seat in a.Seats)
                {
                    // Skips negative entries in the seat list and the player himself, who cannot
                    // be offered his own cat.
                    if (seat < 0 || seat == me) continue;
                    int target = seat;
                    view.Button(QuizActivity.NameOf(target), () => a.RequestGiveCat(target));
                }
                break;
            case QuizPanel.Auction:
                SetText(view.Title, Loc.T("quiz.player.auction", a.AuctionBid, score));
                // A higher bid changes the fingerprint and rebuilds this panel, so the field
                // starts from _input and keeps the digits typed so far. Enter and the bet button
                // both end in SubmitBid.
                _field = view.Input(_input, numeric: true, OnEdit, _ => SubmitBid());
                view.Button(Loc.T("quiz.player.bet"), SubmitBid);
                view.Button(Loc.T("quiz.player.all_in"), a.RequestAllIn);
                view.Button(Loc.T("quiz.player.pass"), a.RequestPass);
                break;
            case QuizPanel.Answer:
                SetText(view.Title, Loc.T("quiz.studio.answer_title"));
                // A question with options gets one button per option and no input field; the break
                // inside this block leaves the switch before the field is made.
                if (a.Options.Count > 0)
                {
                    foreach (string option in a.Options)
                    {
                        string chosen = option;
                        view.Button(option, () => Send(chosen));
                    }
                    break;
                }
                _field = view.Input(_input, numeric: false, OnEdit, Send);
                view.Button(Loc.T("quiz.player.submit"), () => Send(_input));
                break;
            case QuizPanel.FinalAnswer:
                SetText(view.Title, Loc.T("quiz.player.final_answer"));
                _field = view.Input(_input, numeric: false, OnEdit, Send);
                view.Button(Loc.T("quiz.player.submit"), () => Send(_input));
                break;
            case QuizPanel.RemoveFinalTheme:
                SetText(view.Title, Loc.T("quiz.player.final_remove"));
                for (int i = 0; i < a.FinalThemes.Count; i++)
                {
                    // The click handler needs its own copy of the index. The loop variable is
                    // shared by all the handlers, so with three themes every button would
                    // otherwise send 3.
                    int index = i;
                    view.Button(a.FinalThemes[i], () => a.RequestRemoveFinalTheme(index));
                }
                break;
            case QuizPanel.FinalBet:
                SetText(view.Title, Loc.T("quiz.player.final_bet", score));
                _field = view.Input(_input, numeric: true, OnEdit, _ => SubmitFinalBet());
                view.Button(Loc.T("quiz.player.place_bet"), SubmitFinalBet);
                break;
        }

        if (_field != null) UiInputFocus.HoldTyping(this);
        var events = EventSystem.Current;
        // On a desktop the field is activated so that typing can start at once. On mobile it waits
        // for a tap, and since the second branch requires no field, nothing is selected there.
        // Panels without a field select their first button.
        if (_field != null && !PlatformCapabilities.IsMobile)
        {
            events?.SetSelectedGameObject(_field.GameObject);
            _field.ActivateInputField();
        }
        else if (_field == null && view.Body.Transform.Children.Count > 0)
        {
            var first = view.Body.GameObject.GetComponentInChildren<Button>();
            if (first != null) events?.SetSelectedGameObject(first.GameObject);
        }
    }

    /// <summary>One row per theme: its name and a button per cell, the price or "—" for a played one.</summary>
    private static void BuildBoard(QuizActivity a, QuizUiFrame view)
    {
        // Cells come as one flat list, and a cell belongs to the row whose index equals its Theme.
        // The list is scanned once per theme, and buttons follow the order of the list.
        for (int t = 0; t < a.Themes.Count; t++)
        {
            var row = UiBuilder.Row(view.Body, "Theme");
            var rowElement = row.GameObject.AddComponent<LayoutElement>();
            rowElement.MinHeight = 64f;
            rowElement.PreferredHeight = 64f;
            var layout = row.GameObject.GetComponent<HorizontalLayoutGroup>()!;
            layout.ChildForceExpandWidth = false;
            layout.ChildForceExpandHeight = true;
            layout.Spacing = 10f;
            var name = QuizUiFrame.Label(row, "ThemeName", 25f);
            name.Text = a.Themes[t];
            var nameElement = name.GameObject.AddComponent<LayoutElement>();
            nameElement.PreferredWidth = 260f;
            nameElement.MinWidth = 160f;
            foreach (var cell in a.Cells)
            {
                if (cell.Theme != t) continue;
                var c = cell;
                var button = view.Button(c.Played ? PlayedCell : c.Price.ToString(CultureInfo.InvariantCulture),
                    () => a.RequestChoose(c.Theme, c.Question), row);
                // A played cell keeps its button but cannot be pressed, so the remaining prices of
                // the row stay in their columns.
                button.Interactable = !c.Played;
            }
        }
    }

    // ---------------------------------------------------------------- sending

    private void OnEdit(string text) => _input = text ?? string.Empty;

    /// <summary>
    /// Does nothing when the text is no bid: "+50" and " 50 " give 50, while "0", "-5" and "1 000"
    /// are refused. _sent is not set, so the player can bid again when his turn returns within the
    /// same auction phase.
    /// </summary>
    public void SubmitBid()
    {
        if (_activity != null && TryBid(_input, out int amount)) _activity.RequestBid(amount);
    }

    public void SubmitFinalBet()
    {
        var a = _activity;
        // With a score of 300, a bet of 300 passes and 301 does not; with a score of 0 or less no
        // bet passes. A refused bet leaves the window open with its text.
        if (a == null || !TryFinalBet(_input, a.Score(a.LocalClientId), out int amount)) return;
        // Marked before the request: on a host the server may judge it and move the phase on inside the call.
        _sent = true;
        a.RequestFinalBet(amount);
        // With _sent set, PanelFor gives None for this phase, so this refresh closes the window
        // without waiting for the server.
        Refresh();
    }

    public void Send(string? text)
    {
        var a = _activity;
        // Blank text is ignored and leaves the window open. The _sent check stops a second answer,
        // for example from Enter followed by a click.
        if (a == null || string.IsNullOrWhiteSpace(text) || _sent) return;
        // Set before the request for the same reason as in SubmitFinalBet: if the phase moves on
        // inside the call, Refresh clears the flag for the new phase, and setting it afterwards
        // would mark that phase as sent.
        _sent = true;
        a.RequestAnswer(text);
        Refresh();
    }

    // ---------------------------------------------------------------- hint and buzz button

    private void UpdateHintAndBuzz(QuizActivity a, bool seated)
    {
        // The pattern reads as "Reading or Buzzing", so seated and the closed panel are required
        // for both phases.
        bool window = seated && a.Phase is QuizPhase.Reading or QuizPhase.Buzzing && _panel == QuizPanel.None;
        if (PlatformCapabilities.IsMobile)
        {
            // Made once, on the first refresh on a phone, and then just shown or hidden. The
            // handler asks for the seat at the moment of the press, so a change of seat in between
            // is followed.
            if (_buzz == null)
            {
                var layer = UiCanvas.GetOrCreate().Layer(UiLayer.Hud);
                _buzz = UiBuilder.Button(layer, BuzzName, Loc.T("quiz.player.submit"), () =>
                {
                    int me = a.LocalClientId;
                    a.RequestBuzz(a.SeatOf(me));
                });
                var rect = _buzz.GameObject.GetComponent<RectTransform>()!;
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.16f);
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.SizeDelta = new Vector2(240f, 76f);
                rect.AnchoredPosition = Vector2.Zero;
            }
            _buzz.GameObject.SetActive(window && !UiInputFocus.IsBlocking);
        }

        string? text = null;
        if (window)
        {
            // The order is a priority: a sent request outranks the false-start notice, which
            // outranks the usual text of the phase.
            text = _sent ? Loc.T("quiz.player.sent")
                : LockedOut(a) ? Loc.T("quiz.player.false_start")
                : Loc.T(a.Phase == QuizPhase.Reading ? "quiz.studio.reading" : "quiz.player.buzz_hint");
        }
        else if (seated && _sent)
        {
            // After sending, the window is gone but the phase may last, so the confirmation stays
            // until the phase change clears _sent.
            text = Loc.T("quiz.player.sent");
        }
        if (text == null)
        {
            _hint?.Hide();
            return;
        }
        ShowHint(text);
    }

    private void ShowHint(string text)
    {
        // Created on first use and kept; later calls change the text alone.
        if (_hint == null)
        {
            var layer = UiCanvas.GetOrCreate().Layer(UiLayer.Hud);
            _hint = UiBuilder.Hint(layer, HintName, HintWidth);
            _hint.Center();
            var rect = _hint.GameObject.GetComponent<RectTransform>()!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.27f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            // Markup is switched off so that the text appears literally, tags included.
            if (_hint.GameObject.GetComponentInChildren<TextLabel>() is { } label) label.RichText = false;
        }
        // Update can call this every frame during a lock, so Show runs just when the hint is
        // hidden or its text differs.
        if (!_hint.IsShown || _hint.Text != text) _hint.Show(text, 0f);
    }

    private static bool LockedOut(QuizActivity a) => Time.UnscaledTime < a.FalseStartUntil;

    /// <summary>
    /// Rounds up, so 2.1 seconds left shows 3, and 0 appears when the time has really run out.
    /// </summary>
    private static int SecondsLeft(QuizActivity a) => (int)MathF.Ceiling(a.PhaseTimeLeft);

    private static void SetText(TextLabel label, string text)
    {
        // Assigns the text only when it differs, so repeated refreshes do not touch an unchanged
        // label.
        if (label.Text != text) label.Text = text;
    }
}
