/*
 * Draws recent chat messages into a fixed set of reused labels and runs the text input under them.
 * Each Update looks up the current chat, builds the widgets on the first frame that has one,
 * handles keys and then redraws the lines, so opening or closing shows in the same frame. Open and
 * Close are a pair: what Open acquires from UiInputFocus, Close must release, which is why losing
 * the chat, disabling and destroying all go through Close. The frame numbers of the last opening
 * and closing keep one key press from acting twice.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The chat window of the HUD: the latest lines in the bottom-left corner, fading out after they
/// arrived, and a one-line input that Enter opens. While the input is open it holds the UI input focus and the
/// typing focus, so the avatar's keys and the other windows stay quiet.</summary>
public sealed class ChatView : Component
{
    public const int VisibleLines = 8;
    public const float Width = 520f;
    public const float InputHeight = 44f;
    public const int StackOrder = 100;

    private const float FontSize = 22f;

    /// <summary>The dark backing behind the lines, so they read on the pale square and the snow; it fades with the
    /// strongest line shown.</summary>
    public static readonly Color BackingColor = new(0.04f, 0.05f, 0.07f, 0.55f);
    private const string PlaceholderKey = "chat.placeholder";

    private ITextChat? _chat;
    private RectTransform? _root;
    private RectTransform? _inputPanel;
    private Image? _backing;
    private InputField? _field;
    private TextLabel? _placeholder;
    /// <summary>
    /// Slots are filled from the bottom: index VisibleLines - 1 holds the newest line. The entries
    /// stay null until Build, and _groups uses the same index for the fade.
    /// </summary>
    private readonly TextLabel[] _lines = new TextLabel[VisibleLines];
    private readonly CanvasGroup[] _groups = new CanvasGroup[VisibleLines];
    // What each slot shows, so that a line is described again only when it or the language changes.
    private readonly ChatLine[] _described = new ChatLine[VisibleLines];
    private readonly int[] _describedVersion = new int[VisibleLines];
    /// <summary>
    /// Starts at 1 while _describedVersion starts at 0, so each slot counts as outdated the first
    /// time it is used and its default ChatLine is not compared.
    /// </summary>
    private int _locVersion = 1;
    private bool _open;
    private int _openedFrame = -1;
    /// <summary>
    /// OwnsEscape measures from this frame: closed in frame 50, it is true in 50 and 51 and false
    /// from 52. The start value of -10 keeps it false in the first frames, before any closing.
    /// </summary>
    private int _closedFrame = -10;

    public bool IsOpen => _open;

    public InputField? Field => _field;

    /// <summary>The "Chat" panel; none until the first frame with a chat.</summary>
    public RectTransform? Root => _root;

    public int VisibleLineCount
    {
        get
        {
            int n = 0;
            foreach (var line in _lines)
                if (IsAlive(line) && line.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The text of a line slot (0 at the top, the newest line at the bottom).</summary>
    /// <summary>The backing behind the lines, none before the window is built.</summary>
    public Image? Backing => _backing;

    /// <summary>
    /// Null for a slot outside 0 to VisibleLines - 1, and also for a valid slot while nothing is
    /// built.
    /// </summary>
    public TextLabel? Line(int slot) => slot is >= 0 and < VisibleLines ? _lines[slot] : null;

    public CanvasGroup? LineGroup(int slot) => slot is >= 0 and < VisibleLines ? _groups[slot] : null;

    /// <summary>True while the input is open and in the frame after it closed, so that the Escape which closed
    /// the chat does not open the pause menu as well.</summary>
    public bool OwnsEscape => _open || Time.FrameCount - _closedFrame < 2;

    protected override void Update()
    {
        _chat = CurrentChat();
        if (_chat != null)
        {
            if (!IsAlive(_root)) Build();
            HandleKeys();
            RefreshLines();
            return;
        }
        // Without a chat the input cannot send, so it is closed first to give the focus back, and
        // then the whole panel is hidden.
        if (_open) Close();
        if (IsAlive(_root) && _root.GameObject.ActiveSelf) _root.GameObject.SetActive(false);
    }

    private static ITextChat? CurrentChat()
    {
        if (!ServiceLocator.TryGet<ITextChat>(out var chat)) return null;
        // A destroyed object can still be registered as the service; it counts as no chat.
        return EngineObject.IsDestroyedObject(chat) ? null : chat;
    }

    // ---------------------------------------------------------------- keys

    private void HandleKeys()
    {
        if (!InputSystem.KeyboardPresent) return;
        int frame = Time.FrameCount;
        bool enter = InputSystem.GetKeyDown(Key.Enter);
        bool numpadEnter = InputSystem.GetKeyDown(Key.NumpadEnter);
        // Enter is settled first and returns, so pressing both Enter keys in one frame acts once.
        // Opening is refused while something else blocks input.
        if (enter)
        {
            if (_open)
            {
                if (frame != _openedFrame) SendAndClose();
            }
            else if (!UiInputFocus.IsBlocking)
            {
                Open();
            }
            return;
        }
        if (_open)
        {
            // The frame that opened the input takes no further keys, so the press that opened it
            // cannot also send or close.
            if (frame == _openedFrame) return;
            if (numpadEnter) SendAndClose();
            else if (InputSystem.GetKeyDown(Key.Escape)) Close();
            else if (_field != null && !_field.IsFocused && frame - _openedFrame > 2) Focus();
            return;
        }
        if (numpadEnter && !UiInputFocus.IsBlocking) Open();
    }

    private void SendAndClose()
    {
        // The text must be read before Close, which empties the field.
        string text = _field?.Text ?? string.Empty;
        // The chat cleans the text and drops a blank line itself.
        _chat?.Send(text);
        Close();
    }

    private void Open()
    {
        // All checks come before any state changes, so a refused opening leaves _open false and
        // holds no focus.
        if (!IsAlive(_field) || _root == null || _inputPanel == null) return;
        _open = true;
        _openedFrame = Time.FrameCount;
        _field.SetTextWithoutNotify(string.Empty);
        string placeholder = Loc.T(PlaceholderKey);
        if (_placeholder != null && _placeholder.Text != placeholder) _placeholder.Text = placeholder;
        // The panel may be hidden because no line is visible, so it is activated along with the
        // input before Focus selects the field.
        _root.GameObject.SetActive(true);
        _inputPanel.GameObject.SetActive(true);
        UiInputFocus.GetOrCreate().Acquire(this);
        UiInputFocus.HoldTyping(this);
        Focus();
    }

    private void Focus()
    {
        if (!IsAlive(_field)) return;
        EventSystem.Current?.SetSelectedGameObject(_field.GameObject);
        _field.ActivateInputField();
    }

    private void Close()
    {
        // Marked closed before the widgets are touched, and the focus is released outside the
        // liveness test, so the focus is given back even when the field is already gone.
        _open = false;
        _closedFrame = Time.FrameCount;
        if (IsAlive(_field))
        {
            _field.DeactivateInputField();
            _field.SetTextWithoutNotify(string.Empty);
            if (IsAlive(_inputPanel)) _inputPanel.GameObject.SetActive(false);
            var es = EventSystem.Current;
            // Clears the selection only if the field still holds it, so a widget selected in the
            // meantime keeps it.
            if (es != null && es.CurrentSelectedGameObject == _field.GameObject) es.SetSelectedGameObject(null);
        }
        // Looks the focus service up instead of creating it, so closing during teardown does not
        // bring a new one into being.
        if (ServiceLocator.TryGet<UiInputFocus>(out var focus)) focus.Release(this);
        UiInputFocus.ReleaseTyping(this);
    }

    // ---------------------------------------------------------------- lines

    private void RefreshLines()
    {
        if (_chat == null || !IsAlive(_root)) return;
        // Unscaled time lets lines fade while the game time is slowed or stopped; ReceivedAt must
        // come from the same clock.
        float now = Time.UnscaledTime;
        var history = _chat.History;
        int shown = 0;
        float strongest = _open ? 1f : 0f;
        // Walks from the newest entry back, which relies on the history being in order of arrival.
        // With the input open no line is too old, so the walk ends at eight lines or at the start
        // of the history.
        for (int i = history.Count - 1; i >= 0 && shown < VisibleLines; i--)
        {
            var line = history[i];
            float age = now - line.ReceivedAt;
            // Older lines are older still: the first one past its time ends the walk.
            if (!ChatFade.IsVisible(age, _open)) break;
            // With three lines shown they fill slots 7, 6 and 5, and the loop below hides slots 0
            // to 4.
            int slot = VisibleLines - 1 - shown;
            var label = _lines[slot];
            if (!label.GameObject.ActiveSelf) label.GameObject.SetActive(true);
            // A new message moves the older ones up a slot, so the content is compared and not
            // just the slot's use; the text is described again only on a difference.
            if (_describedVersion[slot] != _locVersion || !Same(_described[slot], line))
            {
                string text = line.Describe();
                if (label.Text != text) label.Text = text;
                _described[slot] = line;
                _describedVersion[slot] = _locVersion;
            }
            var color = line.Kind == ChatKind.Player ? UiTheme.Text : UiTheme.Accent;
            if (label.Color != color) label.Color = color;
            float alpha = ChatFade.Alpha(age, _open);
            // The fade goes to the group and not into the label's colour, so the colour comparison
            // above stays stable while a line fades.
            _groups[slot].Alpha = alpha;
            strongest = MathF.Max(strongest, alpha);
            shown++;
        }
        for (int slot = 0; slot < VisibleLines - shown; slot++)
            if (_lines[slot].GameObject.ActiveSelf) _lines[slot].GameObject.SetActive(false);
        if (_backing != null)
        {
            // A strongest line of age 11 has alpha (12 - 11) / 2 = 0.5, so the backing gets 0.55 *
            // 0.5 = 0.275.
            var backing = BackingColor with { A = BackingColor.A * strongest };
            if (_backing.Color != backing) _backing.Color = backing;
        }
        bool visible = shown > 0 || _open;
        if (_root.GameObject.ActiveSelf != visible) _root.GameObject.SetActive(visible);
    }

    /// <summary>
    /// Includes the arrival time, so the same words sent twice by one player count as two lines.
    /// </summary>
    private static bool Same(ChatLine a, ChatLine b) =>
        a.Kind == b.Kind && a.ReceivedAt.Equals(b.ReceivedAt) &&
        string.Equals(a.Name, b.Name, StringComparison.Ordinal) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>
    /// Raising the number outdates all slots at once; each visible one is described again at the
    /// next refresh.
    /// </summary>
    private void OnLanguageChanged() => _locVersion++;

    // ---------------------------------------------------------------- building

    private void Build()
    {
        var canvas = UiCanvas.GetOrCreate();
        _root = UiBuilder.Create("Chat", canvas.Layer(UiLayer.Hud));
        var layout = _root.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2f;
        layout.ChildAlignment = TextAnchor.LowerLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.Padding = new RectOffset(10, 10, 6, 6);
        _backing = _root.GameObject.AddComponent<Image>();
        _backing.Color = BackingColor with { A = 0f };
        // Neither the backing nor the lines catch the pointer, so clicks pass through to what lies
        // behind.
        _backing.RaycastTarget = false;
        var size = _root.GameObject.AddComponent<LayoutElement>();
        size.PreferredWidth = Width;
        size.MinWidth = Width;

        for (int i = 0; i < VisibleLines; i++)
        {
            var label = UiBuilder.OverlayLabel(_root, "Line" + i, FontSize, TextAnchor.LowerLeft);
            label.WordWrap = true;
            label.FontStyle = FontStyle.Normal;
            var group = label.GameObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            group.Interactable = false;
            label.GameObject.SetActive(false);
            _lines[i] = label;
            _groups[i] = group;
        }

        // Added after the lines, so the vertical layout places the input below the newest one.
        BuildInput(_root);
        canvas.BottomLeft.Add(_root, StackOrder);
        _root.GameObject.SetActive(false);
    }

    private void BuildInput(RectTransform root)
    {
        _inputPanel = UiBuilder.Create("Input", root);
        var image = _inputPanel.GameObject.AddComponent<Image>();
        image.Sprite = UiSkin.Card;
        image.Type = ImageType.Sliced;
        _inputPanel.GameObject.AddComponent<LayoutElement>().MinHeight = InputHeight;

        var viewport = UiBuilder.Create("Viewport", _inputPanel);
        viewport.Stretch();
        viewport.OffsetMin = new Vector2(14f, 6f);
        viewport.OffsetMax = new Vector2(-14f, -6f);
        // The labels do not wrap, so the mask cuts off text that is longer than the field.
        viewport.GameObject.AddComponent<RectMask>();

        var text = FieldLabel(viewport, "Text");
        _placeholder = FieldLabel(viewport, "Placeholder");
        _placeholder.Italic = true;
        _placeholder.Color = UiTheme.Text with { A = 0.45f };
        _placeholder.Text = Loc.T(PlaceholderKey);

        _field = _inputPanel.GameObject.AddComponent<InputField>();
        _field.TargetGraphic = image;
        _field.TextViewport = viewport;
        _field.TextComponent = text; // takes rich text off: what a player types shows as typed
        _field.Placeholder = _placeholder;
        _field.CharacterLimit = ChatRules.MaxLength;
        _field.CaretColor = UiTheme.Accent;
        _field.CaretWidth = 3;
        _field.SelectionColor = UiTheme.Accent with { A = 0.35f };
        _field.Transition = Transition.None;
        _inputPanel.GameObject.SetActive(false);
    }

    private static TextLabel FieldLabel(RectTransform parent, string name)
    {
        var label = UiBuilder.Label(parent, name, FontSize, TextAnchor.MiddleLeft);
        label.WordWrap = false;
        label.RectTransform.Stretch();
        return label;
    }

    protected override void OnEnable() => Loc.Changed += OnLanguageChanged;

    protected override void OnDisable()
    {
        // Unsubscribes so that the static event does not keep a disabled view alive or call into
        // it.
        Loc.Changed -= OnLanguageChanged;
        if (_open) Close();
    }

    protected override void OnDestroy()
    {
        Loc.Changed -= OnLanguageChanged;
        if (_open) Close();
        // The panel hangs under the canvas and not under this component, so it has to be destroyed
        // explicitly.
        if (IsAlive(_root)) _root.GameObject.Destroy();
        _root = null;
    }
}
