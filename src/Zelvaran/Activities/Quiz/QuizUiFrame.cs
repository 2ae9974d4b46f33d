/*
 * Builds the quiz window once, in the constructor, and leaves it hidden until Show(true). The
 * caller then refills the same window: Clear empties the action list, Button and Input add rows to
 * it, and ShowImage and SetTall rearrange the upper half. The last two share the question's area,
 * so each takes the other's state into account through _tall and the picture fields. ApplySafeArea
 * has to be called again when the screen changes, because nothing here watches for it.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Quiz;

/// <summary>The window of the contestant and of the presenter: title, clock, the question (with its picture at the
/// right while one shows), a scrolling list of actions and a footer, on the canvas's Windows layer within the safe
/// area. Every text is shown literally: names, answers and pack texts may hold anything.</summary>
public sealed class QuizUiFrame
{
    public const float ButtonHeight = 62f;
    public const float InputHeight = 76f;
    public const int NumberLimit = 6;
    public const int TextLimit = QuizActivity.MaxAnswerLength;
    public static readonly Color WindowColor = new(0.13f, 0.16f, 0.18f, 0.99f);
    public static readonly Color InputColor = new(0.035f, 0.06f, 0.08f, 1f);
    public static readonly Color SelectionColor = new(0.6f, 0.4f, 0.15f, 0.5f);

    /// <summary>
    /// Anchors are packed as left, bottom, right, top, in fractions of Window. The question starts
    /// at 0.52 and the actions end at 0.50, which leaves a thin gap between them.
    /// </summary>
    private static readonly Vector4 QuestionAnchors = new(0.035f, 0.52f, 0.965f, 0.79f);
    private static readonly Vector4 ActionAnchors = new(0.035f, 0.105f, 0.965f, 0.50f);

    /// <summary>While the board shows there is no question: the list takes the question's place, so six themes of
    /// five questions fit a 1280 × 720 screen without scrolling.</summary>
    private static readonly Vector4 TallActionAnchors = new(0.035f, 0.105f, 0.965f, 0.79f);

    private readonly RectTransform _questionScroll;
    private readonly RectTransform _actionsScroll;
    /// <summary>
    /// These three stay null until ShowImage first gets a picture; they are created together, so a
    /// non-null _image means the other two exist.
    /// </summary>
    private RectTransform? _imageArea;
    private RawImage? _image;
    private AspectRatioFitter? _fitter;
    /// <summary>
    /// The last safe area applied. It starts as an empty rectangle, which no usable area equals, so
    /// the first successful call places Root.
    /// </summary>
    private Rect _safeArea;
    private bool _tall;

    public QuizUiFrame(string name)
    {
        var canvas = UiCanvas.GetOrCreate();
        Root = Rect(name, canvas.Layer(UiLayer.Windows));
        Place(Root, 0f, 0f, 1f, 1f);

        Window = Rect("Window", Root);
        Place(Window, 0.08f, 0.09f, 0.92f, 0.89f);
        var card = Window.GameObject.AddComponent<Image>();
        card.Sprite = UiSkin.Card;
        card.Type = ImageType.Sliced;
        card.Color = WindowColor;

        Title = Label(Window, "Title", 34f);
        Title.Bold = true;
        Title.Color = UiTheme.Accent;
        Place(Title.RectTransform, 0.035f, 0.87f, 0.965f, 0.97f);

        Clock = Label(Window, "Clock", 23f);
        Place(Clock.RectTransform, 0.035f, 0.80f, 0.965f, 0.87f);

        // The question label sits inside a scroll list's content, so a long question scrolls
        // within its area instead of covering the actions.
        var questionList = UiBuilder.ScrollList(Window, "QuestionScroll", 180f, 4f);
        _questionScroll = ScrollOf(questionList);
        Place(_questionScroll, QuestionAnchors);
        Question = Label(questionList, "Question", 30f);
        Question.Alignment = TextAnchor.UpperLeft;

        Body = UiBuilder.ScrollList(Window, "Actions", 300f, 12f);
        _actionsScroll = ScrollOf(Body);
        Place(_actionsScroll, ActionAnchors);

        Footer = Label(Window, "Footer", 20f);
        Footer.Color = UiTheme.TextDim;
        Place(Footer.RectTransform, 0.035f, 0.025f, 0.965f, 0.09f);

        // Root gets its safe-area anchors before it is hidden, so the first Show already finds it
        // in place.
        ApplySafeArea();
        Root.GameObject.SetActive(false);
    }

    public RectTransform Root { get; }
    public RectTransform Window { get; }
    public TextLabel Title { get; }
    public TextLabel Clock { get; }
    public TextLabel Question { get; }
    public TextLabel Footer { get; }
    public RectTransform Body { get; }
    public RawImage? Image => _image;
    /// <summary>
    /// Tells whether the picture's own area is switched on; it can be true while the whole window
    /// is hidden.
    /// </summary>
    public bool IsImageShown => _image != null && _imageArea!.GameObject.ActiveSelf;
    public bool IsShown => EngineObject.IsAlive(Root.GameObject) && Root.GameObject.ActiveSelf;
    /// <summary>
    /// Is 0.68 while a picture is set and 0.965 otherwise, as ShowImage leaves it.
    /// </summary>
    public float QuestionRightEdge => _questionScroll.AnchorMax.X;

    public void Show(bool shown)
    {
        if (EngineObject.IsAlive(Root.GameObject) && Root.GameObject.ActiveSelf != shown) Root.GameObject.SetActive(shown);
    }

    /// <summary>The action list in its place under the question, or over the question's place as well.</summary>
    public void SetTall(bool tall)
    {
        // The field starts false, matching the ActionAnchors the constructor applied, so
        // SetTall(false) on a new frame changes nothing.
        if (_tall == tall) return;
        _tall = tall;
        Place(_actionsScroll, tall ? TallActionAnchors : ActionAnchors);
        _questionScroll.GameObject.SetActive(!tall);
        // Only hiding is done here. After a return to the short layout the picture comes back with
        // the next ShowImage call.
        if (_imageArea != null && tall) _imageArea.GameObject.SetActive(false);
    }

    public void Clear()
    {
        // The children are copied to a list first, so the loop does not walk a collection that
        // destroying them could change.
        var children = Body.Transform.Children.ToList();
        foreach (var child in children)
        {
            // Hidden before being destroyed, so the old row is out of the way even if the engine
            // removes it later than this call.
            child.GameObject.SetActive(false);
            child.GameObject.Destroy();
        }
        // The scroll position is reset, so the new list does not open where the old one was left.
        if (_actionsScroll.GameObject.GetComponent<ScrollRect>() is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    public Button Button(string caption, Action onClick, RectTransform? parent = null)
    {
        var button = UiBuilder.Button(parent ?? Body, "Action", caption, onClick);
        // A layout element already on the button is reused, so the sizes below do not compete with
        // those of a second one.
        var element = button.GameObject.GetComponent<LayoutElement>() ?? button.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = ButtonHeight;
        element.PreferredHeight = ButtonHeight;
        element.FlexibleWidth = 1f;
        if (button.GameObject.GetComponentInChildren<TextLabel>() is { } label) label.RichText = false;
        return button;
    }

    public InputField Input(string initial, bool numeric, Action<string> changed, Action<string> submit)
    {
        var rect = Rect("Input", Body);
        var background = rect.GameObject.AddComponent<Image>();
        background.Color = InputColor;
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = InputHeight;
        element.PreferredHeight = InputHeight;

        var viewport = Rect("Viewport", rect);
        Place(viewport, 0f, 0f, 1f, 1f);
        // The inset leaves 18 units at each side and 12 above and below, so the text has 76 - 24 =
        // 52 units of height. It must follow Place, which zeroes the offsets.
        viewport.OffsetMin = new Vector2(18f, 12f);
        viewport.OffsetMax = new Vector2(-18f, -12f);
        // The text does not wrap, so an answer longer than the field would run past its edges
        // without this mask.
        viewport.GameObject.AddComponent<RectMask>();

        var text = Label(viewport, "Text", 28f);
        text.WordWrap = false;
        Place(text.RectTransform, 0f, 0f, 1f, 1f);
        var placeholder = Label(viewport, "Placeholder", 26f);
        placeholder.WordWrap = false;
        placeholder.Color = UiTheme.TextDim;
        placeholder.Text = Loc.T(numeric ? "quiz.studio.amount" : "quiz.studio.type_answer");
        Place(placeholder.RectTransform, 0f, 0f, 1f, 1f);

        var field = rect.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextViewport = viewport;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CaretColor = UiTheme.Accent;
        field.SelectionColor = SelectionColor;
        field.ContentType = numeric ? ContentType.IntegerNumber : ContentType.Standard;
        // Six characters make 999999 the largest number that can be typed; free text shares its
        // limit with QuizActivity.
        field.CharacterLimit = numeric ? NumberLimit : TextLimit;
        // Set silently and before the listeners are attached, so filling in the initial text is
        // not reported as the player's typing.
        field.SetTextWithoutNotify(initial ?? string.Empty);
        field.OnValueChanged.AddListener(changed);
        field.OnSubmit.AddListener(submit);
        return field;
    }

    /// <summary>The question's picture at the right, its aspect kept; none hides it and widens the question.</summary>
    public void ShowImage(Texture2D? picture)
    {
        // No picture was ever shown, so there is nothing to hide and no need to build the picture
        // objects.
        if (picture == null && _image == null) return;
        if (_image == null)
        {
            _imageArea = Rect("ImageArea", Window);
            Place(_imageArea, 0.70f, 0.53f, 0.96f, 0.78f);
            var holder = Rect("QuestionImage", _imageArea);
            Place(holder, 0f, 0f, 1f, 1f);
            _image = holder.GameObject.AddComponent<RawImage>();
            _image.RaycastTarget = false;
            _fitter = holder.GameObject.AddComponent<AspectRatioFitter>();
            _fitter.AspectMode = AspectMode.FitInParent;
        }
        // In the tall layout the picture is stored but kept hidden, because the action list covers
        // its place.
        bool shown = picture != null && !_tall;
        _image.Texture = picture;
        // The cast avoids whole-number division: 800 × 600 gives 1.33, not 1. A height of zero
        // counts as 1.
        if (picture != null) _fitter!.AspectRatio = picture.Width / (float)Math.Max(1, picture.Height);
        _imageArea!.GameObject.SetActive(shown);
        var a = QuestionAnchors;
        // With a picture the question ends at 0.68, just short of the picture area's left edge at
        // 0.70.
        Place(_questionScroll, a.X, a.Y, picture != null ? 0.68f : a.Z, a.W);
    }

    public void ApplySafeArea()
    {
        if (!EngineObject.IsAlive(Root.GameObject)) return;
        int w = Screen.Width, h = Screen.Height;
        // The sizes are divisors below; without a usable screen the last placement stays.
        if (w <= 0 || h <= 0) return;
        var safe = SafeArea.Rect;
        // An empty safe area would fold the window to nothing, so the whole screen is used
        // instead.
        if (safe.Width <= 0f || safe.Height <= 0f) safe = new Rect(0f, 0f, w, h);
        if (safe == _safeArea) return;
        _safeArea = safe;
        // Pixels become fractions of the screen: a safe area from 96 to 1824 on a screen 1920 wide
        // gives anchors 0.05 and 0.95.
        Place(Root, safe.XMin / w, safe.YMin / h, safe.XMax / w, safe.YMax / h);
    }

    public void Destroy()
    {
        if (EngineObject.IsAlive(Root.GameObject)) Root.GameObject.Destroy();
    }

    public static RectTransform Rect(string name, RectTransform parent) => UiBuilder.Create(name, parent);

    /// <summary>
    /// The anchors are fractions of the parent, and zero offsets make the rectangle fill exactly
    /// the part between them. Any margin has to be set after this call.
    /// </summary>
    public static void Place(RectTransform rect, float minX, float minY, float maxX, float maxY)
    {
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private static void Place(RectTransform rect, Vector4 a) => Place(rect, a.X, a.Y, a.Z, a.W);

    public static TextLabel Label(RectTransform parent, string name, float size)
    {
        var label = UiBuilder.Label(parent, name, size, TextAnchor.MiddleLeft);
        label.RichText = false;
        return label;
    }

    /// <summary>The scroll list's own rectangle above its content column.</summary>
    private static RectTransform ScrollOf(RectTransform content) =>
        content.GameObject.GetComponentInParent<ScrollRect>()!.GameObject.GetComponent<RectTransform>()!;
}
