/*
 * Builds a status text and a two-button row on the shared canvas and keeps them in step with
 * values the caller passes in. The constructor creates both and leaves them hidden until Refresh
 * decides what shows. Refresh places the widgets, switches the row and buttons, and takes its text
 * from StatusText unless the remembered key still matches. ShowFeedback bypasses that path and
 * drops the remembered key, so the next Refresh composes the text anew. After Dispose the
 * references are null, and Refresh, ShowFeedback and Hide do nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The log-rolling round's own lines on the local player's screen: a status text (the stage, the shove's
/// readiness and what comes after a fall; for a judge his cooldown and the rotor's speed and sense) and the
/// judges' two buttons. On a touch screen the text sits at the top centre and the buttons are larger and bare of
/// key prefixes. Built on the shared canvas at construction, so it exists in batch mode too.</summary>
public sealed class LogActivityHud : IDisposable
{
    public const string HintName = "LogRoundStatus";
    public const string RowName = "LogJudgeActions";
    public const string ReverseName = "JudgeReverse";
    public const string SurgeName = "JudgeSurge";
    public const float HintWidth = 400f;
    public const float TouchWidth = 480f;
    public const int CornerOrder = 32;
    public const float TouchHintTop = -144f;
    public const float TouchFontSize = 28f;
    public static readonly Vector2 RowSize = new(360f, 72f);
    public static readonly Vector2 TouchRowSize = new(480f, 120f);
    public const float RowSpacing = 12f;
    public const float RowLift = 22f;
    public const float TouchCaptionSize = 36f;

    private readonly Action<LogEventKind>? _judge;
    private readonly bool _touchLayout;
    private UiHint? _hint;
    private RectTransform? _actions;
    private Button? _reverse;
    private Button? _surge;
    /// <summary>
    /// The text last handed to the hint, from Refresh or ShowFeedback. Refresh reuses it while the
    /// key matches.
    /// </summary>
    private string _lastText = string.Empty;
    /// <summary>
    /// The inputs of the last composed text, reduced to what the text can show. The touch layout is
    /// left out because it is fixed at construction. Anything new that StatusText displays must be
    /// added here too, or the screen keeps the old text.
    /// </summary>
    private (bool, bool, int, int, int, string?, int, bool, bool, string) _textKey;
    /// <summary>
    /// False until Refresh has composed a text, and again after ShowFeedback, when the last text no
    /// longer belongs to the key.
    /// </summary>
    private bool _hasText;

    public LogActivityHud(Action<LogEventKind>? judge, bool touchLayout)
    {
        _judge = judge;
        _touchLayout = touchLayout;
        var canvas = UiCanvas.GetOrCreate();
        var hud = canvas.Layer(UiLayer.Hud);
        _hint = UiBuilder.Hint(hud, HintName, touchLayout ? TouchWidth : HintWidth);
        var hintRect = RectTransform.Of(_hint.GameObject);
        if (touchLayout)
        {
            var top = new Vector2(0.5f, 1f);
            hintRect.Pivot = top;
            hintRect.AnchorMin = top;
            hintRect.AnchorMax = top;
            hintRect.SizeDelta = hintRect.SizeDelta with { X = TouchWidth };
            hintRect.AnchoredPosition = new Vector2(0f, TouchHintTop);
            _hint.SetStyle(TouchFontSize, true);
        }
        else
        {
            canvas.Corner(UiCorner.TopLeft).Add(hintRect, CornerOrder);
        }

        var size = touchLayout ? TouchRowSize : RowSize;
        // The row has to exist before the JudgeButton calls below, which use it as the parent of
        // their buttons.
        _actions = UiBuilder.Row(hud, RowName);
        _actions.Pivot = new Vector2(0.5f, 0f);
        _actions.SizeDelta = size;
        var layout = _actions.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.Spacing = RowSpacing;
        layout.ChildForceExpandWidth = true;
        _reverse = JudgeButton(ReverseName, "Q", "log.action.reverse", LogEventKind.Reverse, size.Y);
        _surge = JudgeButton(SurgeName, "E", "log.action.surge", LogEventKind.Surge, size.Y);
        Hide();
    }

    public bool TouchLayout => _touchLayout;
    /// <summary>
    /// Read from the row's own active flag rather than a stored copy, so it also follows Hide and
    /// ShowFeedback.
    /// </summary>
    public bool JudgeControlsShown => _actions != null && Component.IsAlive(_actions) && _actions.GameObject.ActiveSelf;
    public UiHint? Hint => _hint;
    public RectTransform? Actions => _actions;
    public Button? ReverseButton => _reverse;
    public Button? SurgeButton => _surge;

    /// <summary>The status text as shown, empty while hidden.</summary>
    public string Text => _hint != null && Component.IsAlive(_hint) && _hint.IsShown ? _hint.Text : string.Empty;

    /// <summary>
    /// Makes one button whose click passes its kind to the judge callback; with a null callback a
    /// click does nothing. The layout element is reused if the builder already added one. Both
    /// buttons get the same flexible width, so neither has a greater claim on the row's spare
    /// space.
    /// </summary>
    private Button JudgeButton(string name, string key, string captionKey, LogEventKind kind, float height)
    {
        string caption = _touchLayout ? Loc.T(captionKey) : key + " · " + Loc.T(captionKey);
        var button = UiBuilder.Button(_actions!, name, caption, () => _judge?.Invoke(kind));
        var element = button.GameObject.GetComponent<LayoutElement>() ?? button.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = height;
        element.FlexibleWidth = 1f;
        if (button.GameObject.GetComponentInChildren<TextLabel>() is { } label)
        {
            // One line that shrinks to fit: a caption broken over two lines reads badly in so small a button.
            label.WordWrap = false;
            if (_touchLayout)
            {
                label.FontSizeMax = TouchCaptionSize;
                label.FontSize = TouchCaptionSize;
            }
        }
        return button;
    }

    /// <summary>
    /// Applies one frame's state. Both buttons need a judge whose cooldown has run out, and the
    /// surge button also needs canSurge. For a judge with 3.2 seconds left both are disabled and
    /// the cooldown line is given 4.
    /// </summary>
    public void Refresh(bool judge, bool escalation, int phase, float shoveCooldown, float judgeCooldown, bool canSurge,
        string? feedback, float angularSpeed, int direction, int participants)
    {
        if (_hint == null || _actions == null || !Component.IsAlive(_hint) || !Component.IsAlive(_actions)) return;
        if (_actions.GameObject.ActiveSelf != judge) _actions.GameObject.SetActive(judge);
        Place();
        if (_reverse != null) _reverse.Interactable = judge && judgeCooldown <= 0f;
        if (_surge != null) _surge.Interactable = judge && judgeCooldown <= 0f && canSurge;
        // The text is made again only when something it shows has changed (it is asked for every frame).
        var key = (judge, escalation, phase, WholeSeconds(shoveCooldown), WholeSeconds(judgeCooldown), feedback,
            (int)MathF.Round(angularSpeed, MidpointRounding.ToEven), direction > 0, participants > 2, Loc.Language);
        string text = key == _textKey && _hasText
            ? _lastText
            : StatusText(judge, escalation, phase, shoveCooldown, judgeCooldown, feedback, angularSpeed, direction,
                participants, _touchLayout);
        _textKey = key;
        _hasText = true;
        if (text.Length == 0)
        {
            _lastText = text;
            _hint.Hide();
            return;
        }
        // The shown check matters after Hide, which leaves the last text in place: the same text
        // must then be shown again.
        if (text != _lastText || !_hint.IsShown) _hint.Show(text, 0f);
        _lastText = text;
    }

    /// <summary>The status text for one frame's state; empty when there is nothing to say.</summary>
    public static string StatusText(bool judge, bool escalation, int phase, float shoveCooldown, float judgeCooldown,
        string? feedback, float angularSpeed, int direction, int participants, bool touchLayout)
    {
        // Feedback outranks everything else, even outside the escalation stage. A judge still
        // keeps the rotation line beneath it.
        if (!string.IsNullOrEmpty(feedback)) return judge ? feedback + "\n" + RotationLine(angularSpeed, direction) : feedback;
        if (judge)
        {
            string readiness = judgeCooldown > 0f ? "log.judge.cooldown" : touchLayout ? "log.judge.ready.touch" : "log.judge.ready";
            return Loc.T(readiness, WholeSeconds(judgeCooldown)) + "\n" + RotationLine(angularSpeed, direction);
        }
        // A player who is not a judge gets no text outside escalation, and Refresh hides the hint
        // for the empty string.
        if (!escalation) return string.Empty;
        var sb = new StringBuilder();
        sb.Append(Loc.T("log.phase." + phase.ToString(CultureInfo.InvariantCulture))).Append('\n');
        string shove = shoveCooldown > 0f ? "log.shove.cooldown" : touchLayout ? "log.shove.ready.touch" : "log.shove.ready";
        sb.Append(Loc.T(shove, WholeSeconds(shoveCooldown))).Append('\n');
        sb.Append(Loc.T(participants > 2 ? "log.judge.after_fall" : "log.judge.locked.small"));
        return sb.ToString();
    }

    /// <summary>
    /// Midpoints round to the even number, so 2.5 gives 2 and 3.5 gives 4. Refresh must round the
    /// speed the same way in its key. A direction of zero takes the left arrow.
    /// </summary>
    public static string RotationLine(float angularSpeed, int direction) =>
        Loc.T("log.judge.rotation", (int)MathF.Round(angularSpeed, MidpointRounding.ToEven), direction > 0 ? "→" : "←");

    /// <summary>
    /// Rounds up so that a cooldown with 0.2 seconds left still reads 1, not 0. Zero, negative and
    /// non-finite values give 0.
    /// </summary>
    private static int WholeSeconds(float seconds) => seconds > 0f && MathEx.IsFinite(seconds) ? (int)MathF.Ceiling(seconds) : 0;

    /// <summary>Keeps the row at the bottom centre of the safe area, and on a touch screen the text at its top centre.</summary>
    private void Place()
    {
        var safe = SafeArea.Rect;
        // A screen smaller than 2 counts as 1, which keeps the divisions below from dividing by
        // zero.
        float width = Screen.Width < 2 ? 1f : Screen.Width;
        float height = Screen.Height < 2 ? 1f : Screen.Height;
        float centre = safe.X + safe.Width / 2f;
        if (_touchLayout && _hint != null)
        {
            var hint = RectTransform.Of(_hint.GameObject);
            var top = new Vector2(centre / width, (safe.Y + safe.Height) / height);
            if (hint.AnchorMin != top) hint.AnchorMin = top;
            if (hint.AnchorMax != top) hint.AnchorMax = top;
        }
        // Anchors are fractions of the screen: a safe area starting at 100 and 1800 wide on a 1920
        // screen has its centre at 1000, so the anchor is about 0.52. Each value is written only
        // when it differs.
        var bottom = new Vector2(centre / width, safe.Y / height);
        if (_actions!.AnchorMin != bottom) _actions.AnchorMin = bottom;
        if (_actions.AnchorMax != bottom) _actions.AnchorMax = bottom;
        var lift = new Vector2(0f, RowLift);
        if (_actions.AnchoredPosition != lift) _actions.AnchoredPosition = lift;
    }

    public void Hide()
    {
        if (_hint != null && Component.IsAlive(_hint)) _hint.Hide();
        if (_actions != null && Component.IsAlive(_actions)) _actions.GameObject.SetActive(false);
    }

    public void ShowFeedback(string text)
    {
        // Without this, a Refresh with an unchanged key would take the feedback for its own status
        // text and keep showing it.
        _hasText = false;
        if (_actions != null && Component.IsAlive(_actions)) _actions.GameObject.SetActive(false);
        if (_hint == null || !Component.IsAlive(_hint)) return;
        if (text != _lastText || !_hint.IsShown) _hint.Show(text, 0f);
        _lastText = text;
    }

    public void Dispose()
    {
        if (_hint != null && Component.IsAlive(_hint)) _hint.GameObject.Destroy();
        if (_actions != null && Component.IsAlive(_actions)) _actions.GameObject.Destroy();
        _hint = null;
        _actions = null;
        _reverse = null;
        _surge = null;
    }
}
