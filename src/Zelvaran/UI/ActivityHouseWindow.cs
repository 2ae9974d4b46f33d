/*
 * Builds a two-column game picker once and keeps references to its widgets, so a caller can
 * refresh texts, captions and visibility without searching the hierarchy. Build creates everything
 * hidden and wires the given callbacks into the buttons; Show(bool) then reveals backdrop and
 * window together, and Destroy removes both. The static setters take the exposed widgets and write
 * a value only when it differs from the current one. Build appends to the item lists, so a rebuild
 * needs Destroy first.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The activity house's window as built: the backdrop, the list of games, the card with its texts,
/// level panel and buttons, and the footer, with the small widget rules they share. What it shows is written
/// by the menu.</summary>
internal sealed class ActivityHouseWindow
{
    /// <summary>
    /// An index here, in _itemLabels and in the value passed to select means the same runner, so
    /// both lists must grow and be cleared together.
    /// </summary>
    private readonly List<Button> _items = new();
    private readonly List<TextLabel> _itemLabels = new();
    private GameObject? _backdrop;
    private GameObject? _window;
    private ScrollRect? _scroll;

    /// <summary>
    /// Null before Build and after Destroy, and also once the window object was destroyed from
    /// elsewhere, because liveness is asked on each read.
    /// </summary>
    public GameObject? Root => EngineObject.IsAlive(_window) ? _window : null;
    public IReadOnlyList<Button> Items => _items;
    public IReadOnlyList<TextLabel> ItemLabels => _itemLabels;
    public ScrollRect? Scroll => _scroll;
    public TextLabel? Name { get; private set; }
    public TextLabel? Status { get; private set; }
    public TextLabel? Players { get; private set; }
    public TextLabel? Goal { get; private set; }
    public TextLabel? Controls { get; private set; }
    public TextLabel? Win { get; private set; }
    public Button? Join { get; private set; }
    public Button? Ready { get; private set; }
    public Button? Start { get; private set; }
    public TextLabel? Reason { get; private set; }
    public TextLabel? Places { get; private set; }
    public GameObject? DifficultyPanel { get; private set; }
    public Button? DifficultyButton { get; private set; }
    public TextLabel? DifficultyDescription { get; private set; }

    /// <summary>
    /// Backdrop and window are separate objects, so both are switched here; the liveness tests make
    /// a call before Build or after Destroy do nothing.
    /// </summary>
    public void Show(bool shown)
    {
        if (EngineObject.IsAlive(_backdrop)) _backdrop.SetActive(shown);
        if (EngineObject.IsAlive(_window)) _window.SetActive(shown);
    }

    /// <summary>
    /// With the fields nulled a second call destroys nothing, and with the lists emptied the next
    /// Build starts its items at index 0 again.
    /// </summary>
    public void Destroy()
    {
        if (EngineObject.IsAlive(_backdrop)) _backdrop.Destroy();
        if (EngineObject.IsAlive(_window)) _window.Destroy();
        _backdrop = null;
        _window = null;
        _items.Clear();
        _itemLabels.Clear();
    }

    /// <summary>Builds the window, hidden: one list item per runner, the card and the footer.</summary>
    public void Build(int runnerCount, Action close, Action<int> select, Action join, Action ready, Action start, Action changeDifficulty)
    {
        // Window title, close caption, section titles and footer hint are read through Loc.T
        // during this call and not rewritten by other methods here, so a language change reaches
        // them through a new build.
        _backdrop = WindowParts.Backdrop(ActivityHouseMenu.BackdropName, ActivityHouseMenu.BackdropAlpha);
        var panel = WindowParts.Card(ActivityHouseMenu.WindowName, ActivityHouseMenu.WindowWidth, new RectOffset(32, 32, 26, 22), 18f);
        _window = panel.GameObject;

        var header = UiBuilder.Row(panel, "Header");
        var title = WindowParts.Title(header, 32f, TextAnchor.MiddleLeft, Loc.T("house.window"));
        Element(title.GameObject).FlexibleWidth = 1f;
        var closeButton = UiBuilder.Button(header, "Close", Loc.T("house.close"), close);
        Element(closeButton.GameObject).PreferredWidth = ActivityHouseMenu.CloseWidth;
        CaptionSize(closeButton, 20f);
        Look(closeButton);

        var body = UiBuilder.Row(panel, "Body");
        var bodyLayout = body.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        bodyLayout.Spacing = 24f;
        bodyLayout.ChildAlignment = TextAnchor.UpperLeft;
        bodyLayout.ChildForceExpandHeight = true;

        var list = UiBuilder.ScrollList(body, "Games", ActivityHouseMenu.BodyHeight, 8f);
        // ScrollList returns the transform the items go into; the object that carries the
        // ScrollRect and takes part in the body row sits two parents up, so the width is set
        // there.
        var outer = list.ParentRect!.ParentRect!;
        _scroll = outer.GameObject.GetComponent<ScrollRect>();
        var outerElement = Element(outer.GameObject);
        outerElement.MinWidth = ActivityHouseMenu.ListWidth;
        outerElement.PreferredWidth = ActivityHouseMenu.ListWidth;
        outerElement.FlexibleWidth = 0f;
        for (int i = 0; i < runnerCount; i++)
        {
            // A for loop has one variable for all its passes, so the lambda captures a copy.
            // Capturing i itself would make a click on any item pass the final value: with
            // runnerCount 3, each would select 3, one past the last index.
            int index = i;
            var item = UiBuilder.Button(list, "Game " + i.ToString(CultureInfo.InvariantCulture), string.Empty, () => select(index));
            Element(item.GameObject).MinHeight = ActivityHouseMenu.ItemHeight;
            var label = Caption(item)!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.EnableAutoSizing = false;
            label.FontSize = 18.4f;
            label.WordWrap = false;
            var lr = label.RectTransform;
            lr.Stretch();
            lr.OffsetMin = new Vector2(16f, 4f);
            lr.OffsetMax = new Vector2(-12f, -4f);
            _items.Add(item);
            _itemLabels.Add(label);
        }

        var card = UiBuilder.Column(body, "Card", 8f);
        var cardElement = Element(card.GameObject);
        cardElement.FlexibleWidth = 1f;
        // Equal minimum and preferred height with no flexible share hold the card at BodyHeight,
        // so texts of different length do not resize it.
        cardElement.MinHeight = ActivityHouseMenu.BodyHeight;
        cardElement.PreferredHeight = ActivityHouseMenu.BodyHeight;
        cardElement.FlexibleHeight = 0f;
        Name = UiBuilder.Label(card, "Name", 28f, TextAnchor.MiddleLeft);
        Name.Bold = true;
        Status = UiBuilder.Label(card, "Status", 20f, TextAnchor.MiddleLeft);
        Status.Color = UiTheme.Accent;
        Players = UiBuilder.Label(card, "Players", 18.7f, TextAnchor.MiddleLeft);
        Players.Color = UiTheme.TextDim;
        Goal = Section(card, "house.section.goal");
        Controls = Section(card, "house.section.controls");
        Win = Section(card, "house.section.win");

        var difficulty = UiBuilder.Column(card, "LogDifficulty", 5f);
        DifficultyPanel = difficulty.GameObject;
        DifficultyButton = UiBuilder.Button(difficulty, "ChangeDifficulty", string.Empty, changeDifficulty);
        CaptionSize(DifficultyButton, 20f);
        Look(DifficultyButton);
        DifficultyDescription = UiBuilder.Label(difficulty, "Description", 18.7f, TextAnchor.UpperLeft);
        DifficultyDescription.Color = UiTheme.TextDim;
        DifficultyPanel.SetActive(false);

        var spacer = UiBuilder.Column(card, "Spacer", 0f);
        // The spacer takes the height the texts leave over, which keeps the buttons and the reason
        // at the bottom of the card, also while the difficulty panel is hidden.
        Element(spacer.GameObject).FlexibleHeight = 1f;

        var buttons = UiBuilder.Row(card, "Buttons");
        buttons.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        Join = ActionButton(buttons, "Join", join);
        Ready = ActionButton(buttons, "Ready", ready);
        Start = ActionButton(buttons, "Start", start);
        Reason = UiBuilder.Label(card, "Reason", 18.7f, TextAnchor.MiddleLeft);
        Reason.Color = UiTheme.TextDim;

        var footer = UiBuilder.Row(panel, "Footer");
        Places = UiBuilder.Label(footer, "Places", 18.7f, TextAnchor.MiddleLeft);
        Places.Color = UiTheme.TextDim;
        Element(Places.GameObject).FlexibleWidth = 1f;
        var hint = UiBuilder.Label(footer, "Hint", 18.7f, TextAnchor.MiddleRight);
        hint.Color = UiTheme.TextDim;
        hint.Text = Loc.T("house.hint");

        _backdrop.SetActive(false);
        _window.SetActive(false);
    }

    /// <summary>
    /// Reuses an element that is already there, so settings made at different places land on one
    /// LayoutElement instead of competing ones.
    /// </summary>
    private static LayoutElement Element(GameObject go) =>
        go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();

    /// <summary>
    /// Relies on a direct child named "Caption". CaptionSize and SetButton skip a null result,
    /// while the item loop in Build requires a label.
    /// </summary>
    public static TextLabel? Caption(Button button) => button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<TextLabel>();

    private static void CaptionSize(Button button, float size)
    {
        if (Caption(button) is not { } caption) return;
        caption.FontSize = size;
        caption.FontSizeMax = size;
        // The floor must not exceed the ceiling: size 20 gives a range of 18 to 20, while size 16
        // would give 16 to 16.
        caption.FontSizeMin = MathF.Min(size, 18f);
    }

    /// <summary>Join and Start carry the primary look; every other button the plain one.</summary>
    private static void Look(Button button) =>
        UiBuilder.Primary(button, button.GameObject.Name is "Join" or "Start");

    /// <summary>
    /// The name also picks the look, since Look compares the object's name; renaming "Join" or
    /// "Start" would drop the primary style.
    /// </summary>
    private static Button ActionButton(RectTransform parent, string name, Action onClick)
    {
        var button = UiBuilder.Button(parent, name, string.Empty, onClick);
        var element = Element(button.GameObject);
        element.MinHeight = ActivityHouseMenu.ButtonHeight;
        element.FlexibleWidth = 1f;
        CaptionSize(button, 20f);
        Look(button);
        return button;
    }

    /// <summary>
    /// Returns just the body label, since the title is written once here; the key serves as text
    /// key and as the base of the object names.
    /// </summary>
    private static TextLabel Section(RectTransform card, string key)
    {
        var gap = UiBuilder.Column(card, "Gap", 0f);
        Element(gap.GameObject).MinHeight = ActivityHouseMenu.SectionGap;
        var title = UiBuilder.Label(card, key, 17.6f, TextAnchor.MiddleLeft);
        title.Text = Loc.T(key).ToUpperInvariant();
        title.Color = UiTheme.Accent;
        title.Bold = true;
        title.CharacterSpacing = 4f;
        return UiBuilder.Label(card, key + " text", 20f, TextAnchor.UpperLeft);
    }

    public static void SetText(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    public static void SetButton(Button? button, string caption, bool interactable)
    {
        if (button == null) return;
        var label = Caption(button);
        if (label != null)
        {
            if (label.Text != caption) label.Text = caption;
            var color = label.Color;
            // Only the alpha changes, so the caption keeps its colour while a disabled button
            // reads fainter.
            float alpha = interactable ? 1f : ActivityHouseMenu.DisabledCaptionAlpha;
            if (color.A != alpha) label.Color = color with { A = alpha };
        }
        if (button.Interactable != interactable) button.Interactable = interactable;
    }

    /// <summary>
    /// Compares the widget's own flag, so it gives the right result while the window around it is
    /// hidden.
    /// </summary>
    public static void Show(Component? widget, bool shown)
    {
        if (widget != null && widget.GameObject.ActiveSelf != shown) widget.GameObject.SetActive(shown);
    }
}
