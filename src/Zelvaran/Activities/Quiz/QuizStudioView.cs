/*
 * Turns the activity's state into what people see in the studio: markup for the screen, plate
 * texts and button colours for the podiums, and a plain-text scores board. Refresh drives it.
 * Screen and podiums are handled first, spawned or not; then a spawned client also updates the
 * scores board and compares ViewHash with the stored one to decide whether to raise the activity's
 * event. The view holds no game state of its own, just caches of what it showed last. The scores
 * board is built on demand next to the screen, so OnDestroy has to remove it.
 */
using System.Numerics;
using System.Text;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.Activities.Quiz;

/// <summary>The studio's look on every peer: the screen, the podiums' plates and buttons and, on clients, the
/// scores board and the view hash behind <see cref="QuizActivity.ViewChanged"/>. Refreshed on a short timer by
/// its activity; texts and colours are assigned only when they change.</summary>
public sealed class QuizStudioView
{
    public const string ScoreDisplayName = "ScoreDisplay";
    public const string ScorePanelName = "Panel";
    public const string ScoreTextName = "ScoreScreenText";

    /// <summary>Metres between the screen's west edge and the scores board's centre.</summary>
    public const float ScoreBoardGap = 2.7f;

    /// <summary>
    /// Turns canvas units into metres: 500 by 560 becomes 5 by 5.6 under an unscaled parent. Half
    /// that width is 2.5, so ScoreBoardGap leaves 0.2 metres clear of the screen; a change of size
    /// or scale has to be matched there.
    /// </summary>
    public const float ScoreBoardScale = 0.01f;
    public static readonly Vector2 ScoreBoardSize = new(500f, 560f);
    public static readonly Color ScoreBoardFrame = new(0.5f, 0.32f, 0.1f, 1f);
    public static readonly Color ScoreBoardPanel = new(0.025f, 0.035f, 0.045f, 1f);
    /// <summary>
    /// The two insets add up, because the text sits inside the panel: 6 per side leaves a 488 by
    /// 548 panel with the frame as its border, and 24 more leaves 440 by 500 for the text.
    /// </summary>
    public const float PanelInset = 6f;
    public const float TextInset = 24f;
    public const string ScoreGap = "   ";

    private readonly QuizActivity _activity;
    /// <summary>
    /// Scratch for DescribeScores, cleared and refilled on each call so that a refresh needs no new
    /// lists.
    /// </summary>
    private readonly List<(int Id, int Score, int Podium)> _scoreRows = new();
    private readonly List<int> _seatScores = new();
    private GameObject? _scoreDisplay;
    /// <summary>
    /// What each plate last showed, by podium index; id -1 marks an empty seat. A fresh entry holds
    /// id 0 and score 0, which a seated player may have too, but its null name differs from the
    /// player's, so the first plate is still written.
    /// </summary>
    private (int Id, int Score, string? Name)[] _plates = Array.Empty<(int, int, string?)>();
    private int _viewHash;
    private TextLabel? _scoreScreen;

    public QuizStudioView(QuizActivity activity) => _activity = activity;

    public QuizActivity Activity => _activity;

    /// <summary>The scores board's text beside the screen, once a client built it.</summary>
    public TextLabel? ScoreScreen => _scoreScreen;

    /// <summary>Called every refresh interval on every peer.</summary>
    public void Refresh()
    {
        bool spawned = _activity.IsNetworkSpawned;
        var screen = _activity.Screen;
        if (screen != null && EngineObject.IsAlive(screen))
        {
            // Set on each refresh, so a screen switched off elsewhere comes back at the next one.
            screen.Enabled = true;
            string text = spawned ? DescribeScreen() : QuizScreenText.Idle;
            if (!string.Equals(screen.Text, text, StringComparison.Ordinal)) screen.Text = text;
        }
        RefreshPodiums(spawned);
        // A server without a client stops here: its screen and podiums stay current, but it builds
        // no scores board and raises no event.
        if (!spawned || !_activity.IsClientInitialized) return;
        RefreshScores();
        int hash = ViewHash();
        if (hash == _viewHash) return;
        // Stored before the event goes out, so a handler that calls Refresh again on unchanged
        // state finds equal hashes and does not raise it twice.
        _viewHash = hash;
        _activity.RaiseViewChanged();
    }

    public void OnDestroy()
    {
        // The board hangs under the screen's parent, not under anything this view owns, so it
        // would stay in the scene if it were not destroyed here. Its panel and label are children
        // and go with it.
        if (_scoreDisplay != null && EngineObject.IsAlive(_scoreDisplay)) EngineObject.Destroy(_scoreDisplay);
        _scoreDisplay = null;
        _scoreScreen = null;
    }

    private void RefreshPodiums(bool spawned)
    {
        var podiums = _activity.Podiums;
        var seats = _activity.Seats;
        var runner = _activity.Runner;
        // A changed podium count drops the whole cache, so the plates of seated players are
        // written anew.
        if (_plates.Length != podiums.Length) _plates = new (int, int, string?)[podiums.Length];
        for (int i = 0; i < podiums.Length; i++)
        {
            var podium = podiums[i];
            if (podium == null || !EngineObject.IsAlive(podium)) continue;
            // Seats run parallel to podiums. A podium beyond the end of the seat list, or any
            // podium before the spawn, counts as empty (-1).
            int id = spawned && i < seats.Count ? seats[i] : -1;
            if (id >= 0)
            {
                string name = QuizActivity.NameOf(id);
                int score = QuizActivity.ScoreOf(runner, id);
                // The plate's text is built again only when what it shows changed.
                if (_plates[i].Id != id || _plates[i].Score != score || !string.Equals(_plates[i].Name, name, StringComparison.Ordinal))
                {
                    _plates[i] = (id, score, name);
                    podium.SetPlate(QuizScreenText.Plate(name, score));
                }
                podium.SetButtonColor(ButtonColor(id));
            }
            else
            {
                // Forgetting the last player makes the plate come back even when the same player
                // sits down again with the same score.
                _plates[i] = (-1, 0, null);
                podium.SetPlate(string.Empty);
                podium.SetButtonColor(QuizColors.Empty);
            }
        }
    }

    // ---------------------------------------------------------------- the screen

    public string DescribeScreen()
    {
        var a = _activity;
        string body = Body();
        if (string.IsNullOrEmpty(a.ImagePath) && string.IsNullOrEmpty(a.AudioPath)) return body;
        var sb = new StringBuilder(body);
        if (!string.IsNullOrEmpty(a.ImagePath)) sb.Append("\n<size=55%>").Append(QuizScreenText.ImageHint).Append("</size>");
        if (!string.IsNullOrEmpty(a.AudioPath)) sb.Append("\n<size=55%>").Append(QuizScreenText.AudioHint).Append("</size>");
        return sb.ToString();
    }

    /// <summary>
    /// Picks the screen's text by phase. Phases without a case of their own, including the time
    /// before a game, fall through to Waiting.
    /// </summary>
    private string Body()
    {
        var a = _activity;
        // Question text is data from a pack and goes into a markup screen, so it is escaped once
        // here for all the cases that show it.
        string q = RichText.Escape(a.QuestionText);
        switch (a.Phase)
        {
            case QuizPhase.ChoosingQuestion:
                return QuizScreenText.Board(a.RoundName, a.Themes, a.Cells) + "\n<size=70%>" +
                       QuizScreenText.Chooser(Name(a.ChooserId)) + " · " + Time() + "</size>";
            case QuizPhase.CatTransfer:
                // The question stays hidden while it is being handed over: the cat text takes its
                // place, and the auction below passes an empty one.
                return QuizScreenText.Question(a.Header, QuizScreenText.Cat(Name(a.ChooserId)), null, Time());
            case QuizPhase.Auction:
                // A leader id below zero means nobody leads yet and is passed as null instead of
                // being looked up as a name.
                return QuizScreenText.Question(a.Header, string.Empty, null,
                    QuizScreenText.Auction(a.AuctionBid, a.AuctionLeaderId >= 0 ? Name(a.AuctionLeaderId) : null, Name(a.AuctionTurnId)) +
                    " · " + Time());
            case QuizPhase.Reading:
            case QuizPhase.FinalReading:
                return QuizScreenText.Question(a.Header, q, a.Options, QuizScreenText.Reading);
            case QuizPhase.Buzzing:
                return QuizScreenText.Question(a.Header, q, a.Options, QuizScreenText.Buzz(Time()));
            case QuizPhase.Answering:
                // Until an answer text arrives the line shows just who is answering; after that it
                // shows the text as well.
                return QuizScreenText.Question(a.Header, q, a.Options,
                    string.IsNullOrEmpty(a.SpokenAnswer)
                        ? QuizScreenText.Answering(Name(a.AnswererId), Time())
                        : QuizScreenText.Spoken(Name(a.AnswererId), a.SpokenAnswer, Time()));
            case QuizPhase.ShowingAnswer:
                return QuizScreenText.Question(a.Header, q, null, QuizScreenText.Answer(a.RevealedAnswer) + ShowingExtra());
            case QuizPhase.FinalThemeRemoval:
                return QuizScreenText.FinalRemove(a.FinalThemes, Name(a.FinalTurnId)) + " · " + Time();
            case QuizPhase.FinalBetting:
                // The first theme in the list is the one bet on; an empty list gives an empty name
                // instead of an index error.
                return QuizScreenText.FinalBet(a.FinalThemes.Count > 0 ? a.FinalThemes[0] : string.Empty, Time());
            case QuizPhase.FinalAnswering:
                return QuizScreenText.Question(a.Header, q, a.Options, QuizScreenText.AllWrite(Time()));
            case QuizPhase.FinalJudging:
                return QuizScreenText.Question(a.Header, q, a.Options,
                    QuizScreenText.FinalJudging + "\n" + FinalLines());
            case QuizPhase.Finished:
                return QuizScreenText.Finished;
            default:
                return Waiting();
        }
    }

    private string Time() => ActivityBoard.FormatTime(_activity.PhaseTimeLeft);

    private static string Name(int id) => QuizActivity.NameOf(id);

    /// <summary>
    /// The line under a revealed answer. Final answer lines win over the result text; with neither
    /// there is nothing to add, not even a line break.
    /// </summary>
    private string ShowingExtra()
    {
        var a = _activity;
        if (a.FinalAnswerLines.Count > 0) return "\n" + FinalLines();
        string result = a.ResultText;
        if (string.IsNullOrEmpty(result)) return string.Empty;
        // A text that is not a result is shown as it came, so as plain text.
        return "\n" + (QuizActivity.TryDecodeResult(a.LastResult, out _, out _, out _) ? result : RichText.Escape(result));
    }

    /// <summary>
    /// Escapes each line by itself and joins them with breaks between, not after: two lines give
    /// one break, and an empty list gives an empty text.
    /// </summary>
    private string FinalLines()
    {
        var lines = _activity.FinalAnswerLines;
        var sb = new StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(RichText.Escape(lines[i]));
        }
        return sb.ToString();
    }

    private string Waiting()
    {
        var a = _activity;
        // The pattern also rules out a missing runner. Winners come first, then a header if there
        // is one, then the idle text with the selected pack and mode.
        if (a.Runner is { State: ActivityState.Results } runner)
            return QuizScreenText.Finished + "\n<size=70%>" + runner.WinnersText + "</size>";
        if (!string.IsNullOrEmpty(a.Header)) return a.Header;
        return QuizScreenText.Idle + "\n<size=50%>" +
               QuizScreenText.IdleInfo(a.SelectedPackTitle, QuizActivity.DescribeMode(a.Mode)) + "</size>";
    }

    // ---------------------------------------------------------------- the scores board

    /// <summary>The board's title, then every seated player with his score, highest first, ties by podium.</summary>
    public string DescribeScores()
    {
        var seats = _activity.Seats;
        var runner = _activity.Runner;
        _seatScores.Clear();
        // Adds a score for empty seats too, so that both lists keep the same index; the overload
        // below skips those seats.
        for (int i = 0; i < seats.Count; i++) _seatScores.Add(QuizActivity.ScoreOf(runner, seats[i]));
        return DescribeScores(seats, _seatScores, _scoreRows);
    }

    /// <summary>The scores board's text for seats and the score of each seat; <paramref name="rows"/> is scratch.</summary>
    public static string DescribeScores(IReadOnlyList<int> seats, IReadOnlyList<int> scores, List<(int Id, int Score, int Podium)>? rows = null)
    {
        rows ??= new List<(int Id, int Score, int Podium)>();
        rows.Clear();
        // Empty seats are dropped, but the podium index is kept for ties. A seat without a score
        // counts as 0.
        for (int i = 0; i < seats.Count; i++)
            if (seats[i] >= 0) rows.Add((seats[i], i < scores.Count ? scores[i] : 0, i));
        var sb = new StringBuilder(QuizScreenText.ScoresTitle);
        if (rows.Count == 0) return sb.Append('\n').Append(QuizScreenText.ScoresWaiting).ToString();
        // List.Sort does not keep the order of equal items, so the podium must break ties. Seats
        // 7, -1, 3, 5 with scores 100, 0, 300, 100 list as 3, 7, 5.
        rows.Sort(static (x, y) => x.Score != y.Score ? y.Score.CompareTo(x.Score) : x.Podium.CompareTo(y.Podium));
        foreach (var row in rows)
            sb.Append('\n').Append(QuizActivity.NameOf(row.Id)).Append(ScoreGap).Append(row.Score);
        return sb.ToString();
    }

    /// <summary>
    /// Builds the board when there is none or its label has been destroyed. Without a living screen
    /// there is nothing to place it by, so it waits for a later refresh.
    /// </summary>
    private void RefreshScores()
    {
        if (_scoreScreen == null || !EngineObject.IsAlive(_scoreScreen))
        {
            _scoreScreen = null;
            var screen = _activity.Screen;
            if (screen == null || !EngineObject.IsAlive(screen)) return;
            BuildScoreBoard(screen);
        }
        string text = DescribeScores();
        if (_scoreScreen != null && !string.Equals(_scoreScreen.Text, text, StringComparison.Ordinal)) _scoreScreen.Text = text;
    }

    /// <summary>
    /// Builds a world-space canvas as a sibling of the screen: frame, panel inside it, label inside
    /// the panel. The font and text colour are copied from the screen once, at build time.
    /// </summary>
    private void BuildScoreBoard(WorldText screen)
    {
        var t = screen.Transform;
        var go = new GameObject(ScoreDisplayName);
        if (t.Parent != null) go.Transform.SetParent(t.Parent, false);
        // Moves from the screen's centre to its left edge and on by the gap: a screen 12 wide puts
        // the board's centre 8.7 to the left.
        go.Transform.Position = t.Position - t.Right * (screen.RectSize.X / 2f + ScoreBoardGap);
        go.Transform.Rotation = t.Rotation;
        go.Transform.LocalScale = new Vector3(ScoreBoardScale);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = ScoreBoardSize;
        var frame = go.AddComponent<Image>();
        frame.Color = ScoreBoardFrame;
        frame.RaycastTarget = false;

        var panel = RectTransform.Create(ScorePanelName, canvas.RectTransform);
        Inset(panel, PanelInset);
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = ScoreBoardPanel;
        panelImage.RaycastTarget = false;

        var textRect = RectTransform.Create(ScoreTextName, panel);
        Inset(textRect, TextInset);
        var label = textRect.GameObject.AddComponent<TextLabel>();
        label.Font = screen.Font;
        label.Color = screen.Color;
        label.FontSize = 36f;
        // With wrapping off, a long line shrinks the text, down to 18, instead of breaking a
        // player's row in two.
        label.EnableAutoSizing = true;
        label.FontSizeMin = 18f;
        label.FontSizeMax = 36f;
        label.WordWrap = false;
        label.Alignment = TextAnchor.UpperLeft;
        // DescribeScores does not escape names, so markup stays off and a tag in a name is drawn
        // as ordinary characters.
        label.RichText = false;
        label.RaycastTarget = false;
        _scoreDisplay = go;
        _scoreScreen = label;
    }

    /// <summary>
    /// Fills the parent, then pulls the edges in. The upper offset is negative because it is
    /// measured from the parent's far corner.
    /// </summary>
    private static void Inset(RectTransform rect, float inset)
    {
        rect.Stretch();
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
    }

    // ---------------------------------------------------------------- what the windows show

    /// <summary>A 32-bit fingerprint of what the contestant and presenter windows show; the rounded time left is
    /// part of it, so a timed phase changes it every second.</summary>
    public int ViewHash()
    {
        var a = _activity;
        // Wrapping on overflow is intended; in a checked build the multiplications would otherwise
        // throw.
        unchecked
        {
            // Rounding up keeps the hash still within a second: 4.9 and 4.2 both count as 5, and
            // 3.9 as 4.
            int h = (int)a.Phase * 397 + (int)Math.Ceiling(a.PhaseTimeLeft);
            h = h * 31 + a.ChooserId;
            h = h * 31 + a.AnswererId;
            h = h * 31 + a.AuctionTurnId;
            h = h * 31 + a.AuctionBid;
            h = h * 31 + a.FinalTurnId;
            h = h * 31 + a.Header.GetHashCode();
            h = h * 31 + a.QuestionText.GetHashCode();
            h = h * 31 + a.LastResult.GetHashCode();
            // Tells apart two judgements in a row that leave the same result text.
            h = h * 31 + (int)a.JudgementSequence;
            var runner = a.Runner;
            var seats = a.Seats;
            for (int i = 0; i < seats.Count; i++)
            {
                // Multiplying before each addition makes order count, so two players swapping
                // seats changes the hash.
                h = h * 31 + seats[i];
                h = h * 31 + QuizActivity.ScoreOf(runner, seats[i]);
            }
            var cells = a.Cells;
            for (int i = 0; i < cells.Count; i++) h = h * 31 + CellHash(cells[i]);
            var options = a.Options;
            for (int i = 0; i < options.Count; i++) h = h * 31 + options[i].GetHashCode();
            var finalThemes = a.FinalThemes;
            for (int i = 0; i < finalThemes.Count; i++) h = h * 31 + finalThemes[i].GetHashCode();
            h = h * 31 + a.SpokenAnswer.GetHashCode();
            // This text may be null, so null is hashed as empty.
            h = h * 31 + (a.PresenterAnswer ?? string.Empty).GetHashCode();
            var lines = a.FinalAnswerLines;
            for (int i = 0; i < lines.Count; i++) h = h * 31 + lines[i].GetHashCode();
            return h;
        }
    }

    /// <summary>The buzzer colour of a seated player in the current phase.</summary>
    public Color ButtonColor(int clientId) => ButtonColor(_activity.Phase, _activity.AnswererId, clientId);

    /// <summary>
    /// Depends on its arguments alone. Just the answerer's button stands out while answering;
    /// phases not listed use the idle colour. Empty podiums do not come through here, as
    /// RefreshPodiums colours them itself.
    /// </summary>
    public static Color ButtonColor(QuizPhase phase, int answererId, int clientId) => phase switch
    {
        QuizPhase.Reading => QuizColors.Locked,
        QuizPhase.Buzzing => QuizColors.Ready,
        QuizPhase.Answering => clientId == answererId ? QuizColors.Answering : QuizColors.Idle,
        _ => QuizColors.Idle,
    };

    /// <summary>
    /// The played flag flips the lowest bit, so playing a cell is sure to change its hash. Theme 0,
    /// question 1, price 100 gives 397 ^ 100 = 489, times 397 = 194133, and 194132 once played.
    /// </summary>
    public static int CellHash(QuizBoardCell cell) =>
        unchecked((((cell.Theme * 397) ^ cell.Question) * 397 ^ cell.Price) * 397) ^ (cell.Played ? 1 : 0);
}
