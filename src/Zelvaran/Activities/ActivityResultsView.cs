/*
 * Each frame Update asks the runner on the same object for its state and decides between the small
 * live list, the results card and nothing. Both panels are built together on first need under the
 * HUD layer and afterwards only switched on and off. RefreshLive and RefreshCard compare the
 * runner's data with remembered keys and rewrite a label when its key differs; LanguageChanged
 * resets those keys and must run before they are compared. The input focus and the Escape key are
 * taken and given back separately, so each path that hides the card has to deal with both.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.Activities;

/// <summary>The ranking of one activity for a local player who has a row in it: a live top five while the game
/// runs and a results card when it ends, with the rematch vote and the way back to the world. The card holds
/// the input focus and the Escape key while open; Escape closes it, and the key is given back one frame later so
/// that the same press does not reach the pause menu.</summary>
public sealed class ActivityResultsView : Component
{
    public const int LiveOrder = 5;
    public const float LiveWidth = 320f;
    public const float CardWidth = 760f;
    public const int LiveRows = 5;
    public const float CardMargin = 40f;
    public const float MinCardScale = 0.3f;
    public const float MaxCardScale = 1f;

    /// <summary>
    /// One builder serves both the live list and the card's table; each refresh clears it before
    /// use and copies the result into its label at once.
    /// </summary>
    private readonly StringBuilder _text = new(256);
    private ActivityRunner? _runner;
    private RectTransform? _live;
    private TextLabel? _liveText;
    private RectTransform? _card;
    private TextLabel? _title;
    private TextLabel? _reason;
    private TextLabel? _table;
    private TextLabel? _howScored;
    private TextLabel? _falls;
    private TextLabel? _rematch;
    private Button? _again;
    private TextLabel? _againCaption;
    private TextLabel? _closeCaption;
    private bool _holdingFocus;
    private bool _dismissed;
    /// <summary>
    /// The frame from which Update may give Escape back after Close; -1 means that no release is
    /// pending.
    /// </summary>
    private int _releaseEscapeFrame = -1;
    // What the shown texts were made from: each is made again only when its inputs change.
    private readonly List<ScoreEntry> _liveRows = new();
    private readonly List<ScoreEntry> _cardRows = new();
    /// <summary>
    /// int.MinValue stands for "nothing drawn yet", so the first comparison with the local client's
    /// id fails and the rows are built.
    /// </summary>
    private int _liveMe = int.MinValue;
    private int _cardMe = int.MinValue;
    private string? _language;
    private ActivityConfig? _textsConfig;
    /// <summary>
    /// The bool tells a stored reason from the default value: the refresh compares with (reason,
    /// true), so a reset key (default, false) differs from it whatever the reason is.
    /// </summary>
    private (ActivityStopReason, bool) _reasonKey;
    private (PlayerSessionEntry?, int, string?) _fallsKey;
    private (bool, int, int, int) _rematchKey = (false, -1, -1, -1);
    private bool _cardTextsValid;

    public void Configure(ActivityRunner? runner) => _runner = runner;

    /// <summary>
    /// A destroyed runner is looked up again on this object, so a stale reference is not kept; the
    /// result is null when there is none.
    /// </summary>
    public ActivityRunner? Runner => IsAlive(_runner) ? _runner : _runner = GetComponent<ActivityRunner>();

    /// <summary>
    /// The panels hang under the canvas, not under this object, so they can be destroyed while this
    /// component lives; hence the IsAlive check beside the null check.
    /// </summary>
    public bool IsResultsShown => _card != null && IsAlive(_card) && _card.GameObject.ActiveSelf;
    public bool IsLiveShown => _live != null && IsAlive(_live) && _live.GameObject.ActiveSelf;
    public string RematchText => _rematch?.Text ?? string.Empty;
    public string LiveText => _liveText?.Text ?? string.Empty;
    public string TableText => _table?.Text ?? string.Empty;
    public string TitleText => _title?.Text ?? string.Empty;
    public string ReasonText => _reason?.Text ?? string.Empty;
    public string HowScoredText => _howScored?.Text ?? string.Empty;
    public string FallsText => _falls != null && _falls.GameObject.ActiveSelf ? _falls.Text : string.Empty;
    public bool HoldsFocus => _holdingFocus;
    public bool IsDismissed => _dismissed;
    public Button? AgainButton => _again;
    public string AgainCaption => _againCaption?.Text ?? string.Empty;
    public string CloseCaption => _closeCaption?.Text ?? string.Empty;
    public RectTransform? Card => _card;

    protected override void Update()
    {
        // Close in frame 100 stores 101, so the key is given back here in frame 101, when the
        // press that closed the card no longer counts as a new key press.
        if (_releaseEscapeFrame >= 0 && Time.FrameCount >= _releaseEscapeFrame)
        {
            UiInputFocus.ReleaseEscape(this);
            _releaseEscapeFrame = -1;
        }
        var runner = Runner;
        // Somebody without a row in the ranking, or with the runner not yet spawned on the
        // network, gets neither panel.
        bool applies = runner != null && runner.IsNetworkSpawned && runner.Ranking.Count > 0 && runner.IsLocalInRanking;
        bool wantCard = false, wantLive = false;
        if (applies)
        {
            if (runner!.State == ActivityState.Results) wantCard = !_dismissed;
            else
            {
                // Leaving the Results state forgets the dismissal, so a card closed after one
                // round opens again after the next.
                _dismissed = false;
                wantLive = runner.State == ActivityState.Running;
            }
        }
        else _dismissed = false;
        if (!wantCard && !wantLive)
        {
            Hide();
            return;
        }
        // Build makes both panels in one go, so testing the card alone also covers the live list.
        if (_card == null) Build();
        SetActive(_live!.GameObject, wantLive);
        SetActive(_card!.GameObject, wantCard);
        if (wantLive)
        {
            // The live list is display only and must not block play, so focus left over from the
            // card is returned before it is drawn.
            ReleaseFocus();
            RefreshLive(runner!);
            return;
        }
        // While another window blocks input the card is shown without focus, and this is tried
        // again each frame until that window is gone.
        if (!_holdingFocus && !UiInputFocus.IsBlocking)
        {
            UiInputFocus.GetOrCreate().Acquire(this);
            UiInputFocus.HoldEscape(this);
            // A release still pending from an earlier Close would otherwise take away the hold
            // that was just made.
            _releaseEscapeFrame = -1;
            _holdingFocus = true;
        }
        RefreshCard(runner!);
        bool typing = UiInputFocus.IsTyping;
        // R counts when the card holds the focus or nothing else blocks input, and not while text
        // is being typed, where it is just a letter.
        if (InputSystem.GetKeyDown(Key.R) && (_holdingFocus || !UiInputFocus.IsBlocking) && !typing &&
            !runner!.IsLocalRematchVoter)
            runner.RequestRematch();
        // Without the focus, Escape belongs to the window that blocks input, so the card leaves
        // the press alone.
        if (_holdingFocus && InputSystem.GetKeyDown(Key.Escape)) Close();
    }

    /// <summary>
    /// Both the parent's size and the card's height enter the scale, so it is worked out again each
    /// frame the card is shown, after the Update that may have changed its texts.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!IsResultsShown) return;
        var parent = _card!.ParentRect;
        if (parent == null) return;
        float scale = CardScale(parent.Size, _card.Size.Y);
        _card.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>
    /// A disabled component gets no more Update calls to carry out a delayed release, so Escape is
    /// given back at once. Clearing the pending frame first also keeps Hide from waiting for it.
    /// </summary>
    protected override void OnDisable()
    {
        UiInputFocus.ReleaseEscape(this);
        _releaseEscapeFrame = -1;
        Hide();
    }

    /// <summary>
    /// The panels are children of the canvas and would outlive this object, so they are destroyed
    /// by hand.
    /// </summary>
    protected override void OnDestroy()
    {
        ReleaseFocus();
        UiInputFocus.ReleaseEscape(this);
        if (_live != null && IsAlive(_live.GameObject)) Destroy(_live.GameObject);
        if (_card != null && IsAlive(_card.GameObject)) Destroy(_card.GameObject);
    }

    /// <summary>The card's scale in a parent of that size: it keeps a 20-unit border, never below 0.3 nor above 1.</summary>
    public static float CardScale(Vector2 parentSize, float cardHeight)
    {
        // A height below 1 or not finite becomes 1, which keeps the division defined. With a
        // 640×480 parent and a height of 600 the ratios are 600/760 = 0.79 and 440/600 = 0.73, so
        // the scale is 0.73. A parent 200 wide gives 0.21, which is raised to 0.3, and there the
        // card is wider than its parent.
        float h = float.IsFinite(cardHeight) ? Math.Max(1f, cardHeight) : 1f;
        float s = Math.Min((parentSize.X - CardMargin) / CardWidth, (parentSize.Y - CardMargin) / h);
        return float.IsFinite(s) ? Math.Clamp(s, MinCardScale, MaxCardScale) : MaxCardScale;
    }

    /// <summary>One ranking row: a line break, then the place, the name (shown as typed), the score and the mark of a
    /// leaver, in the accent colour for the local player; the card puts the score in a column at 75 %.</summary>
    public static void AppendRow(StringBuilder sb, ScoreEntry row, bool local, bool card, ScoreFormat format)
    {
        // The break comes first so that rows can follow the live title directly; RefreshCard,
        // which has no title in its table, cuts the first one off. The name is escaped because the
        // label reads tags such as those added here.
        sb.Append('\n');
        if (local) sb.Append("<color=#").Append(UiSkin.Hex(UiTheme.Accent)).Append('>');
        sb.Append(row.Place.ToString(CultureInfo.InvariantCulture)).Append(". ").Append(RichText.Escape(row.Name));
        sb.Append(card ? "<pos=75%>" : " — ").Append(ActivityBoard.FormatScore(row.Score, format));
        if (row.Left) sb.Append(ActivityBoard.LeftMark);
        if (local) sb.Append("</color>");
    }

    // ---------------------------------------------------------------- states

    private void Hide()
    {
        // Runs every frame in which no panel is wanted, so each step must be harmless when
        // repeated.
        ReleaseFocus();
        // When Close ran earlier in this frame its delayed release is still pending, and releasing
        // here would hand the same key press to the pause menu.
        if (_releaseEscapeFrame < 0) UiInputFocus.ReleaseEscape(this);
        if (_live != null) SetActive(_live.GameObject, false);
        if (_card != null) SetActive(_card.GameObject, false);
    }

    private void ReleaseFocus()
    {
        // TryGet is used rather than GetOrCreate so that shutting down does not create the focus
        // service just to release something from it.
        if (_holdingFocus && ServiceLocator.TryGet<UiInputFocus>(out var focus)) focus.Release(this);
        _holdingFocus = false;
    }

    /// <summary>Closes the card; the Escape key stays held for the rest of this frame.</summary>
    public void Close()
    {
        // Update shows the card on every frame of the Results state unless this is set, so hiding
        // the panel alone would last one frame.
        _dismissed = true;
        if (_card != null) SetActive(_card.GameObject, false);
        ReleaseFocus();
        _releaseEscapeFrame = Time.FrameCount + 1;
    }

    /// <summary>
    /// The leave request goes out only for a current participant, while the card closes in either
    /// case without waiting for the server's answer.
    /// </summary>
    public void ReturnToWorld()
    {
        var runner = Runner;
        if (runner is { IsNetworkSpawned: true, IsLocalParticipant: true }) runner.RequestLeave();
        Close();
    }

    /// <summary>
    /// The card stays open after the request; the button and its caption change once the runner
    /// reports the local player as a voter.
    /// </summary>
    public void PlayAgain()
    {
        var runner = Runner;
        if (runner is { IsNetworkSpawned: true } && !runner.IsLocalRematchVoter) runner.RequestRematch();
    }

    // ---------------------------------------------------------------- building

    private void Build()
    {
        var canvas = UiCanvas.GetOrCreate();
        var layer = canvas.Layer(UiLayer.Hud);

        // Both panels start inactive and their labels empty of data; Update turns on the wanted
        // one and the refresh methods fill it.
        _live = UiBuilder.Panel(layer, "LiveScore");
        _live.GameObject.GetComponent<Image>()!.Sprite = UiSkin.HelpBox;
        (_live.GetComponent<LayoutElement>() ?? _live.GameObject.AddComponent<LayoutElement>()).PreferredWidth = LiveWidth;
        _liveText = UiBuilder.Label(_live, "Text", 20f, TextAnchor.UpperLeft);
        canvas.Corner(UiCorner.TopRight).Add(_live, LiveOrder);
        _live.GameObject.SetActive(false);

        _card = UiBuilder.Panel(layer, "Results");
        _card.GameObject.GetComponent<Image>()!.Sprite = UiSkin.Card;
        // The pivot is in the middle so that the scaling in LateUpdate shrinks the card around its
        // centre.
        UiBuilder.AnchorCenter(_card, CardWidth).Pivot = new Vector2(0.5f, 0.5f);
        var layout = _card.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(36, 36, 26, 26);
        layout.Spacing = 10f;
        _title = Text(_card, "Title", 32f, TextAnchor.MiddleCenter, UiTheme.Text, bold: true);
        _reason = Text(_card, "Reason", 20f, TextAnchor.MiddleCenter, UiTheme.Accent, bold: false);
        _table = Text(_card, "Table", 23.8f, TextAnchor.UpperLeft, UiTheme.Text, bold: false);
        _howScored = Text(_card, "HowScored", 18.7f, TextAnchor.UpperLeft, UiTheme.TextDim, bold: false);
        _falls = Text(_card, "Falls", 18.7f, TextAnchor.UpperLeft, UiTheme.TextDim, bold: false);
        _rematch = Text(_card, "Rematch", 20f, TextAnchor.MiddleCenter, UiTheme.Text, bold: false);
        var actions = UiBuilder.Row(_card, "Actions");
        actions.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        _again = UiBuilder.Button(actions, "PlayAgain", Loc.T("ui.results.again"), PlayAgain);
        UiBuilder.Primary(_again, true);
        Flexible(_again);
        // The captions are kept because a change of language, and for this button a vote, must
        // rewrite them after the build.
        _againCaption = _again.GetComponentInChildren<TextLabel>();
        var close = UiBuilder.Button(actions, "ReturnToWorld", Loc.T("ui.results.close"), ReturnToWorld);
        Flexible(close);
        _closeCaption = close.GetComponentInChildren<TextLabel>();
        _card.GameObject.SetActive(false);
    }

    /// <summary>
    /// Equal flexible widths let the two buttons share the row; an existing LayoutElement is reused
    /// so that the object does not get a second one.
    /// </summary>
    private static void Flexible(Button button) =>
        (button.GetComponent<LayoutElement>() ?? button.GameObject.AddComponent<LayoutElement>()).FlexibleWidth = 1f;

    private static TextLabel Text(RectTransform parent, string name, float size, TextAnchor alignment, Color color, bool bold)
    {
        var text = UiBuilder.Label(parent, name, size, alignment);
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    // ---------------------------------------------------------------- refreshing

    private void RefreshLive(ActivityRunner runner)
    {
        int me = runner.LocalClientId;
        var ranking = runner.Ranking;
        // LanguageChanged stands first so that it runs on each call. The local id is part of the
        // test because it decides which row is coloured.
        if (LanguageChanged(runner) || me != _liveMe || !Same(_liveRows, ranking, LiveRows))
        {
            _liveMe = me;
            Copy(_liveRows, ranking, LiveRows);
            _text.Clear();
            _text.Append("<b>").Append(Loc.T("results.live_title")).Append("</b>");
            for (int i = 0; i < _liveRows.Count; i++)
                AppendRow(_text, _liveRows[i], _liveRows[i].ClientId == me, card: false, runner.ScoreFormat);
            AssignBuilt(_liveText);
        }
    }

    private void RefreshCard(ActivityRunner runner)
    {
        // RefreshLive may already have used up the one true answer of LanguageChanged, so the flag
        // keeps the card's fixed texts marked as out of date until the card itself is shown.
        if (LanguageChanged(runner) | !_cardTextsValid)
        {
            _cardTextsValid = true;
            Assign(_title, Loc.T("results.title", runner.DisplayName));
            Assign(_closeCaption, Loc.T("ui.results.close"));
            string win = runner.Config?.WinText ?? string.Empty;
            Assign(_howScored, win.Length > 0 ? Loc.T("results.how_scored", win) : string.Empty);
        }
        var reason = runner.LastStopReason;
        if (_reasonKey != (reason, true))
        {
            _reasonKey = (reason, true);
            Assign(_reason, ActivityBoard.DescribeReason(reason));
        }

        int me = runner.LocalClientId;
        var ranking = runner.Ranking;
        if (me != _cardMe || !Same(_cardRows, ranking, int.MaxValue))
        {
            _cardMe = me;
            Copy(_cardRows, ranking, int.MaxValue);
            _text.Clear();
            for (int i = 0; i < _cardRows.Count; i++)
                AppendRow(_text, _cardRows[i], _cardRows[i].ClientId == me, card: true, runner.ScoreFormat);
            // Drops the line break of the first row; the check is needed because removing a
            // character from an empty builder throws.
            if (_text.Length > 0) _text.Remove(0, 1);
            AssignBuilt(_table);
        }

        var most = ServiceLocator.TryGet<PlayerSession>(out var session) ? session.MostFalls() : null;
        // The count and the name are in the key beside the entry, so a change inside the same
        // entry is noticed too.
        var fallsKey = (most, most?.Falls ?? 0, most?.Name);
        if (fallsKey != _fallsKey)
        {
            _fallsKey = fallsKey;
            string falls = most != null ? Loc.T("results.most_falls_line", RichText.Escape(most.Name), most.Falls) : string.Empty;
            Assign(_falls, falls);
            // An empty line is switched off altogether, so the layout group leaves no gap for it.
            SetActive(_falls!.GameObject, falls.Length > 0);
        }

        bool voted = runner.IsLocalRematchVoter;
        float left = runner.TimeLeft;
        bool usable = !voted && left > 0f;
        if (_again!.Interactable != usable) _again.Interactable = usable;
        // Rounded up: 4.2 seconds left show as 5, and 0 appears only when the time is over. A
        // value that is not finite counts as 0.
        int seconds = (int)Math.Ceiling(float.IsFinite(left) ? left : 0f);
        // The text for a voter has no countdown, so its seconds are fixed at 0 in the key and the
        // label is not rebuilt every second.
        var rematchKey = (voted, runner.RematchVotes, ranking.Count, voted ? 0 : seconds);
        if (rematchKey == _rematchKey) return;
        _rematchKey = rematchKey;
        Assign(_againCaption, Loc.T(voted ? "ui.results.voted" : "ui.results.again"));
        Assign(_rematch, voted
            ? Loc.T("results.rematch_voted", runner.RematchVotes, ranking.Count)
            : UiSkin.Key("R") + " — " + Loc.T("results.rematch", runner.RematchVotes, ranking.Count, seconds));
    }

    /// <summary>True once after the language or the activity's configuration changed: every text is made anew.</summary>
    private bool LanguageChanged(ActivityRunner runner)
    {
        // Comparing references is cheap enough for every frame; an equal text in another string
        // object costs just one extra rebuild.
        if (ReferenceEquals(Loc.Language, _language) && ReferenceEquals(runner.Config, _textsConfig)) return false;
        _language = Loc.Language;
        _textsConfig = runner.Config;
        _liveMe = _cardMe = int.MinValue;
        _reasonKey = default;
        // With nobody to name, the falls key is (null, 0, null), so -1 is needed here to make even
        // that case differ and be written again.
        _fallsKey = (null, -1, null);
        _rematchKey = (false, -1, -1, -1);
        _cardTextsValid = false;
        return true;
    }

    /// <summary>
    /// Looks only at the rows that would be shown: with 8 players and a limit of 5, a change in
    /// sixth place does not redraw the live list.
    /// </summary>
    private static bool Same(List<ScoreEntry> shown, IReadOnlyList<ScoreEntry> ranking, int max)
    {
        int n = Math.Min(ranking.Count, max);
        if (shown.Count != n) return false;
        for (int i = 0; i < n; i++)
            if (shown[i] != ranking[i]) return false;
        return true;
    }

    /// <summary>
    /// The rows are copied because a kept reference to the runner's own list would be compared with
    /// itself and show no change.
    /// </summary>
    private static void Copy(List<ScoreEntry> shown, IReadOnlyList<ScoreEntry> ranking, int max)
    {
        shown.Clear();
        for (int i = 0; i < ranking.Count && i < max; i++) shown.Add(ranking[i]);
    }

    /// <summary>Compares the built text with the label's before making a string of it.</summary>
    private void AssignBuilt(TextLabel? label)
    {
        if (label == null) return;
        string shown = label.Text;
        // The lengths are compared first, then the characters in place, so an unchanged table
        // costs no new string.
        if (shown.Length == _text.Length && _text.Equals(shown.AsSpan())) return;
        label.Text = _text.ToString();
    }

    private static void Assign(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    private static void SetActive(GameObject go, bool active)
    {
        // Skips panels that were destroyed with the canvas, and calls SetActive only for a real
        // change, since this runs every frame.
        if (IsAlive(go) && go.ActiveSelf != active) go.SetActive(active);
    }
}
