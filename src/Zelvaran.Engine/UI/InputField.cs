/*
 * Edits one line of text from polled keyboard input while the field is focused. ActivateInputField
 * starts a session; Update then applies each frame's keys to the text, caret and anchor, and
 * DeactivateInputField ends the session from Enter, Escape, deselection, disabling or loss of
 * interactability. Text from code and from the keyboard both pass through Filter. ShowText is the
 * way to the screen: it copies the text to the label and lets UpdateCaret place the overlays, so
 * it must follow a change to the state.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.UI;

public enum ContentType
{
    /// <summary>Any text.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
}

/// <summary>A single-line text field. Clicking or activating it starts typing: typed characters (filtered by
/// the content type, up to the character limit) go in at the caret, Backspace/Delete/arrows/Home/End edit,
/// Enter submits, Escape or clicking elsewhere ends editing. The text is always shown as written
/// (rich text off on its text component).</summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private string _text = "";
    /// <summary>
    /// Caret and anchor are indexes into the UTF-16 units of the text, from 0 to its length; the
    /// selection lies between them in either order. Code that shortens the text must move both, or
    /// the slices below throw.
    /// </summary>
    private int _caret;
    private int _anchor;
    private bool _focused;
    /// <summary>
    /// The frame in which editing began, so that the Enter press that opened the field isn't also
    /// read as a submit.
    /// </summary>
    private int _activatedFrame = -1;
    private TextLabel? _textComponent;
    /// <summary>
    /// One key repeats at a time: pressing another editing key takes the repeat over from the one
    /// still held.
    /// </summary>
    private Key _repeatKey;
    private double _repeatAt;

    /// <summary>A held editing key repeats after this delay, then at this interval (unscaled seconds).</summary>
    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 0.05f;
    private Graphic? _caretGraphic;
    private Graphic? _selectionGraphic;

    public TextLabel? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            // Rich text would hide tags, and the caret positions, measured on the raw text, would
            // no longer match what is drawn.
            if (value != null) value.RichText = false;
            ShowText();
        }
    }

    public Graphic? Placeholder { get; set; }

    /// <summary>The masked rect the text sits in; a text wider than it slides sideways to keep the caret in view.</summary>
    public RectTransform? TextViewport { get; set; }
    /// <summary>
    /// How far the text is shifted to the left; 0 while it fits the viewport.
    /// </summary>
    private float _scroll;
    /// <summary>
    /// Counted in UTF-16 units, so an emoji may use two or more; 0 or less means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);
    public int CaretWidth { get; set; } = 1;
    /// <summary>Blinks per second of the caret; 0 keeps it shown. It shows steadily right after each edit or move.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    /// <summary>
    /// Start of the current blink cycle. UpdateCaret resets it when the caret or text differs from
    /// the last ones it saw.
    /// </summary>
    private double _blinkStart;
    private int _lastCaret = -1;
    private string _lastText = "";

    /// <summary>Whether the caret is drawn now (typing, and in the shown half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!_focused) return false;
            // Written as a negated comparison so that NaN, too, gives a steady caret.
            if (!(CaretBlinkRate > 0f) || !float.IsFinite(CaretBlinkRate)) return true;
            double period = 1.0 / CaretBlinkRate;
            // The first half of each period is the shown one: at 0.85 blinks per second the period
            // is about 1.18 seconds and the caret shows for 0.59.
            return (Time.UnscaledTimeAsDouble - _blinkStart) % period < period * 0.5;
        }
    }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>True while the field takes typed text.</summary>
    public bool IsFocused => _focused;
    public int CaretPosition => _caret;
    public int SelectionAnchor => _anchor;
    public bool HasSelection => _caret != _anchor;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // The new value is filtered as a whole, with nothing before or after it: in an integer
        // field "12a-3" becomes "123".
        var filtered = Filter(value ?? "", 0, "");
        // When filtering leaves the same text, no event is raised, and the caret and selection
        // stay.
        if (filtered == _text)
        {
            ShowText();
            return;
        }
        _text = filtered;
        // Keeps the caret where it was if the text is long enough, and drops the selection.
        _caret = _anchor = Math.Min(_caret, _text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Starts typing (the next frame's keys already go to the field).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (!_focused)
        {
            _focused = true;
            _activatedFrame = Time.FrameCount;
            // Selects the whole text, so the first typed character replaces it. Activating a field
            // that already has focus leaves its caret and selection alone.
            _caret = _text.Length;
            _anchor = 0;
        }
        // The field must be the selected object while typing, because OnDeselect is what ends
        // editing when the selection moves elsewhere.
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        ShowText();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event is raised, so a listener that disables or deselects the field
        // comes back to the guard above and OnEndEdit isn't raised twice.
        _focused = false;
        _anchor = _caret;
        ShowText();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Left) ActivateInputField();
    }

    void ISubmitHandler.OnSubmit() => ActivateInputField();

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected override void OnDisable()
    {
        // Disabling the field in mid-edit still raises OnEndEdit and hides the caret.
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void Start() => ShowText();

    /// <summary>
    /// Applies typed text first, then deletions, then caret moves, so characters and a Backspace
    /// arriving in one frame take effect in that order.
    /// </summary>
    protected override void Update()
    {
        if (!_focused || _activatedFrame == Time.FrameCount && InputSystem.GetKeyDown(Key.Enter)) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        bool ctrl = InputSystem.GetKey(Key.LeftCtrl) || InputSystem.GetKey(Key.RightCtrl);
        bool shift = InputSystem.GetKey(Key.LeftShift) || InputSystem.GetKey(Key.RightShift);
        string before = _text;

        if (ctrl && InputSystem.GetKeyDown(Key.A))
        {
            // The order matters to a following shift move: the anchor stays at the start and the
            // caret moves from the end.
            _anchor = 0;
            _caret = _text.Length;
        }
        else if (InputSystem.InputString.Length > 0 && !ctrl)
        {
            Insert(InputSystem.InputString);
        }
        if (Pressed(Key.Backspace)) DeleteBack();
        if (Pressed(Key.Delete)) DeleteForward();
        if (Pressed(Key.LeftArrow)) MoveCaret(PrevStop(_caret), shift);
        if (Pressed(Key.RightArrow)) MoveCaret(NextStop(_caret), shift);
        if (InputSystem.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (InputSystem.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);

        // Compared with the text at the start of the frame, so several edits in one frame raise
        // one event, and edits that cancel out raise none.
        if (_text != before) OnValueChanged.Invoke(_text);
        // Needed even in frames without a key, since the blinking caret is switched on and off
        // from here.
        ShowText();

        if (InputSystem.GetKeyDown(Key.Enter) || InputSystem.GetKeyDown(Key.NumpadEnter))
        {
            // OnSubmit comes before OnEndEdit. Escape raises only OnEndEdit and keeps the edited
            // text.
            OnSubmit.Invoke(_text);
            DeactivateInputField();
        }
        else if (InputSystem.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    /// <summary>Pressed this frame, or held long enough to repeat.</summary>
    private bool Pressed(Key key)
    {
        double now = Time.UnscaledTimeAsDouble;
        if (InputSystem.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        // A held key counts again only once its time has come. The next time is set from now, so a
        // slow frame gives one repeat and not a burst.
        if (_repeatKey != key || !InputSystem.GetKey(key) || now < _repeatAt) return false;
        _repeatAt = now + RepeatInterval;
        return true;
    }

    /// <summary>
    /// With the anchor at 2 and the caret at 5, Left without shift puts both at 2 and Right puts
    /// both at 5. With shift the anchor stays and only the caret moves.
    /// </summary>
    private void MoveCaret(int to, bool extend)
    {
        if (!extend && HasSelection)
        {
            // Moving without shift collapses the selection at its near end.
            to = to < _caret ? Math.Min(_caret, _anchor) : Math.Max(_caret, _anchor);
        }
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    /// <summary>
    /// A surrogate pair counts as one step, so the caret doesn't stop inside it: in a letter
    /// followed by a two-unit emoji, the stop before 3 is 1.
    /// </summary>
    private int PrevStop(int i) => i <= 0 ? 0 : i - (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? 2 : 1);
    private int NextStop(int i) => i >= _text.Length ? _text.Length : i + (i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? 2 : 1);

    private void DeleteSelection()
    {
        int a = Math.Min(_caret, _anchor), b = Math.Max(_caret, _anchor);
        _text = _text.Remove(a, b - a);
        // The caret goes to the lower end, which is still a valid index after the cut.
        _caret = _anchor = a;
    }

    private void DeleteBack()
    {
        if (HasSelection) DeleteSelection();
        else if (_caret > 0)
        {
            int p = PrevStop(_caret);
            _text = _text.Remove(p, _caret - p);
            _caret = _anchor = p;
        }
    }

    private void DeleteForward()
    {
        // The caret stays put, as the text after it moves up to it.
        if (HasSelection) DeleteSelection();
        else if (_caret < _text.Length) _text = _text.Remove(_caret, NextStop(_caret) - _caret);
    }

    private void Insert(string typed)
    {
        // The selection goes first, so the room it frees counts towards the character limit.
        if (HasSelection) DeleteSelection();
        string head = _text[.._caret], tail = _text[_caret..];
        string accepted = Filter(typed, head.Length, head, tail);
        _text = head + accepted + tail;
        _caret = _anchor = head.Length + accepted.Length;
    }

    /// <summary>The part of <paramref name="typed"/> that may go between head and tail: no control characters
    /// or line breaks, only what the content type allows, no more than the limit leaves room for.</summary>
    private string Filter(string typed, int at, string head, string tail = "")
    {
        var sb = new StringBuilder();
        // Head and tail use up part of the limit: with limit 5, head "abc" and tail "d" one unit
        // is left, so typing "xy" adds "x". It can be negative if the limit was lowered, and then
        // nothing is accepted.
        int room = CharacterLimit > 0 ? CharacterLimit - head.Length - tail.Length : int.MaxValue;
        // Goes by text element, so an emoji or an accented letter made of several units is taken
        // whole or not at all.
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            string el = e.GetTextElement();
            if (el.Length == 0 || char.IsControl(el[0])) continue;
            if (ContentType == ContentType.IntegerNumber)
            {
                bool digit = el.Length == 1 && el[0] >= '0' && el[0] <= '9';
                // A minus is accepted only as the very first character and only once: before "12"
                // it gives "-12", before "-12" it is dropped.
                bool minus = el == "-" && at + sb.Length == 0 && !tail.StartsWith('-') && !(head + sb).Contains('-');
                if (!digit && !minus) continue;
            }
            // Stops instead of skipping, so a shorter element further on can't slip in ahead of
            // one that didn't fit.
            if (el.Length > room) break;
            sb.Append(el);
            room -= el.Length;
        }
        return sb.ToString();
    }

    /// <summary>Shows the text (or the placeholder while empty and not typing) and places caret and selection.</summary>
    private void ShowText()
    {
        if (_textComponent != null)
        {
            _textComponent.RichText = false;
            _textComponent.Text = _text;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !_focused;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        // Without a text component there is nothing to measure or draw on, though keys still edit
        // the text.
        if (_textComponent == null) return;
        if (!_focused)
        {
            if (_caretGraphic != null) _caretGraphic.GameObject.SetActive(false);
            if (_selectionGraphic != null) _selectionGraphic.GameObject.SetActive(false);
            return;
        }
        EnsureCaretObjects();
        var font = _textComponent.Font;
        // Must match how the label draws, or the caret drifts from the letters. Rich text and wrap
        // are off, as each index has to stand for one place on one line.
        var settings = new TextSettings(font, _textComponent.RenderedFontSize, _textComponent.Bold, _textComponent.Italic,
            false, false, TextAnchor.UpperLeft, Color.White) { CharacterSpacing = _textComponent.CharacterSpacing };
        float caretX = MeasureX(_text[.._caret], settings);
        float anchorX = MeasureX(_text[.._anchor], settings);
        var r = _textComponent.RectTransform.Rect;
        float full = MeasureX(_text, settings);
        KeepCaretInView(caretX, full);
        // Finds the left edge of the aligned text: a width of 100, a text of 40 and a factor of
        // 0.5 put it 30 from the left.
        float startX = r.XMin + (r.Width - full) * _textComponent.Alignment.Horizontal();
        float h = TextLayout.LineHeight(font, _textComponent.RenderedFontSize);
        float y = r.YMax - (r.Height - h) * _textComponent.Alignment.VerticalFromTop() - h;
        var caret = _caretGraphic!.RectTransform;
        // Comes before CaretVisible is read below, so an edit or move shows the caret in the same
        // frame.
        if (_caret != _lastCaret || _text != _lastText)
        {
            _blinkStart = Time.UnscaledTimeAsDouble;
            _lastCaret = _caret;
            _lastText = _text;
        }
        caret.GameObject.SetActive(CaretVisible);
        // The overlays are anchored and pivoted at the centre of the label, so their positions are
        // given relative to the rect's centre.
        caret.AnchoredPosition = new Vector2(startX + caretX, y + h * 0.5f) - r.Center;
        caret.SizeDelta = new Vector2(MathF.Max(1, CaretWidth), h);
        _caretGraphic.Color = CaretColor;
        var sel = _selectionGraphic!.RectTransform;
        sel.GameObject.SetActive(HasSelection);
        float x0 = MathF.Min(caretX, anchorX), x1 = MathF.Max(caretX, anchorX);
        sel.AnchoredPosition = new Vector2(startX + (x0 + x1) * 0.5f, y + h * 0.5f) - r.Center;
        sel.SizeDelta = new Vector2(x1 - x0, h);
        _selectionGraphic.Color = SelectionColor;
    }

    /// <summary>Slides the text so that the whole caret (it stands centred on its point) lies in the viewport; at
    /// the end of a long line that shows the line's last characters up to the caret.</summary>
    private void KeepCaretInView(float caretX, float fullWidth)
    {
        if (TextViewport == null || _textComponent == null) return;
        float view = TextViewport.Size.X;
        float half = MathF.Max(1, CaretWidth) * 0.5f;
        // The caret at the end of the line sticks out by half its width, so the scrollable length
        // includes that half.
        float reach = fullWidth + half;
        if (view <= 0f || reach <= view) _scroll = 0f;
        else
        {
            // Moves just far enough to show the caret. With a view of 100, a text of 150 and a
            // caret 2 wide, the end of the line scrolls to 51; going back to 20 then scrolls to
            // 19.
            if (caretX + half - _scroll > view) _scroll = caretX + half - view;
            if (caretX - half - _scroll < 0f) _scroll = caretX - half;
            // After a deletion the old scroll could leave a gap at the right; the upper bound
            // pulls the text back.
            _scroll = Math.Clamp(_scroll, 0f, reach - view);
        }
        var p = _textComponent.RectTransform.AnchoredPosition;
        // This method owns the label's X position while a viewport is set; it writes only on a
        // change, since it runs in each frame of typing.
        if (p.X != -_scroll) _textComponent.RectTransform.AnchoredPosition = p with { X = -_scroll };
    }

    /// <summary>
    /// Measures the text with a bar after it and takes the bar's own width off, so that a space at
    /// the end is followed by a visible mark when it is measured.
    /// </summary>
    private static float MeasureX(string s, TextSettings settings) =>
        s.Length == 0 ? 0f : TextLayout.Layout(s + "|", settings, new Rect(0, 0, float.PositiveInfinity, 0), false).Width
                              - TextLayout.Layout("|", settings, new Rect(0, 0, float.PositiveInfinity, 0), false).Width;

    /// <summary>
    /// The overlays are made on the first focus and kept; UpdateCaret hides and shows them
    /// afterwards.
    /// </summary>
    private void EnsureCaretObjects()
    {
        if (_caretGraphic != null && _selectionGraphic != null) return;
        var parent = _textComponent!.RectTransform;
        _selectionGraphic = MakeOverlay("Selection", parent, 0);
        _caretGraphic = MakeOverlay("Caret", parent, 1);
    }

    private static Graphic MakeOverlay(string name, RectTransform parent, int sibling)
    {
        var r = RectTransform.Create(name, parent);
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        var img = r.GameObject.AddComponent<Image>();
        // Lets the pointer through, so the overlays don't take clicks meant for the field.
        img.RaycastTarget = false;
        if (sibling == 0) r.SetAsFirstSibling();
        return img;
    }
}
