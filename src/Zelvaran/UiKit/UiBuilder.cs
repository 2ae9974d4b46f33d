/*
 * Assembles UI object trees out of engine components. A widget method creates a child under the
 * given parent, adds its graphics, layout and behaviour, and returns the part callers work with,
 * which for ScrollList is an inner rect. Create, SlicedImage, Element and Inset are the shared
 * steps, and larger widgets are composed from Label, Panel and Column. The anchor helpers change
 * an existing rect and hand it back, so they can wrap a Create call. Nothing is remembered between
 * calls, and Hint, Banner and Curtain come back with their objects inactive.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>The vocabulary every window and HUD is built from in code, in canvas units at the reference
/// resolution. Calls only create objects; the caller owns what comes back.</summary>
public static class UiBuilder
{
    /// <summary>
    /// The panel paddings are cast to int for RectOffset, so a fraction would be lost: 14.5 would
    /// act as 14.
    /// </summary>
    public const float PanelPaddingX = 20f;
    public const float PanelPaddingY = 14f;
    public const float PanelSpacing = 8f;
    public const float ButtonHeight = 56f;
    public const float SliderHeight = 32f;
    public const float KnobWidth = 22f;
    public const float BarInset = 3f;
    public const float OutlineWidth = 0.22f;
    public const float KeycapSize = 38f;
    public const float KeycapPadding = 10f;

    private const float PanelPaddingTop = 18f;
    private const float CaptionInsetX = 16f;
    private const float CaptionInsetY = 6f;
    /// <summary>
    /// 230 / 255 is an alpha of about 0.9, so the outline is slightly see-through.
    /// </summary>
    private static readonly Color OutlineColor = new(0f, 0f, 0f, 230f / 255f);
    private static readonly Color KeycapText = new(0.12f, 0.11f, 0.10f, 1f);

    // ---- placement ----

    public static RectTransform Create(string name, RectTransform? parent) => RectTransform.Create(name, parent);

    public static RectTransform Stretch(RectTransform rect)
    {
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// The pivot is the centre, so a change of height spreads equally up and down.
    /// </summary>
    public static RectTransform AnchorCenter(RectTransform rect, float width) =>
        Place(rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, width);

    /// <summary>
    /// The pivot is the bottom edge, so the rect stays the given distance above the parent's bottom
    /// and grows upwards as its content gets taller.
    /// </summary>
    public static RectTransform AnchorBottomCenter(RectTransform rect, float width, float bottom) =>
        Place(rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, bottom), width);

    /// <summary>Hangs the rect from a point <paramref name="fromTop"/> (a fraction of the parent's height) below the top.</summary>
    public static RectTransform AnchorFromTop(RectTransform rect, float width, float fromTop) =>
        Place(rect, new Vector2(0.5f, 1f - fromTop), new Vector2(0.5f, 1f), Vector2.Zero, width);

    /// <summary>
    /// The left edge stays put at the given distance from the parent's left side; extra width goes
    /// to the right.
    /// </summary>
    public static RectTransform AnchorLeftMiddle(RectTransform rect, float width, float left) =>
        Place(rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(left, 0f), width);

    /// <summary>Anchors the rect at one point of its parent, keeping its height.</summary>
    private static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, float width)
    {
        // With both anchors on one point, SizeDelta is the size itself and not a margin against
        // the parent, so writing only X sets the width and leaves Y alone. For AnchorFromTop with
        // 0.25 the anchor is at y = 0.75 and the pivot on the top edge, so the rect hangs down
        // from a quarter of the way below the top.
        rect.Pivot = pivot;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = rect.SizeDelta with { X = width };
        return rect;
    }

    /// <summary>Panels fit only their height; this makes one fit its preferred width too.</summary>
    public static RectTransform FitWidth(RectTransform panel)
    {
        // Reuses the fitter that Panel added, so its vertical fit stays in force beside the
        // horizontal one. From then on the preferred width replaces any width given by an anchor
        // helper.
        var fitter = panel.GameObject.GetComponent<ContentSizeFitter>() ?? panel.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        return panel;
    }

    // ---- widgets ----

    private static Image SlicedImage(GameObject go, Sprite sprite)
    {
        // Sliced drawing keeps the sprite's borders at their own size and stretches only the
        // middle, so one sprite suits widgets of different sizes. The Image is added without
        // looking for an existing one, so call this once per object.
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// Get-or-add, so separate steps can set different fields of one shared element instead of
    /// adding competing ones.
    /// </summary>
    private static LayoutElement Element(GameObject go) =>
        go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();

    /// <summary>
    /// All four distances are positive inwards. Right and top are negated because OffsetMax is
    /// measured from the parent's upper right corner. Insets of 16 at the sides and 6 above and
    /// below leave 168 x 44 of a 200 x 56 button.
    /// </summary>
    private static void Inset(RectTransform rect, float left, float right, float top, float bottom)
    {
        rect.Stretch();
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>
    /// The layout gives children the full inner width and their own preferred height, and the
    /// fitter sets the panel's height from the sum. Two children 56 high make 18 + 56 + 8 + 56 + 14
    /// = 152. The width isn't fitted, so it has to come from an anchor helper, a parent layout or
    /// FitWidth.
    /// </summary>
    public static RectTransform Panel(RectTransform parent, string name)
    {
        var rect = Create(name, parent);
        SlicedImage(rect.GameObject, UiSkin.Panel);
        var layout = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset((int)PanelPaddingX, (int)PanelPaddingX, (int)PanelPaddingTop, (int)PanelPaddingY);
        layout.Spacing = PanelSpacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        var fitter = rect.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        return rect;
    }

    /// <summary>
    /// The text isn't a raycast target, so a caption doesn't take the pointer from the button or
    /// row it lies on. Rich text is on, so markup tags in a string are interpreted and not shown as
    /// typed.
    /// </summary>
    public static TextLabel Label(RectTransform parent, string name, float fontSize, TextAnchor alignment)
    {
        var rect = Create(name, parent);
        var text = rect.GameObject.AddComponent<TextLabel>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = UiTheme.Text;
        text.RichText = true;
        text.WordWrap = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A bold outlined line that stays readable over the 3D view.</summary>
    public static TextLabel OverlayLabel(RectTransform parent, string name, float fontSize, TextAnchor alignment)
    {
        // Starts from the plain label and overrides it. With wrapping off, a long line runs past
        // its rect instead of breaking; Banner turns wrapping on again.
        var text = Label(parent, name, fontSize, alignment);
        text.WordWrap = false;
        text.Bold = true;
        text.OutlineWidth = OutlineWidth;
        text.OutlineColor = OutlineColor;
        return text;
    }

    public static Button Button(RectTransform parent, string name, string caption, Action? onClick)
    {
        var rect = Create(name, parent);
        var image = SlicedImage(rect.GameObject, UiSkin.Button);
        // Only a minimum is set, so a parent layout may make the button taller but shouldn't make
        // it lower than this.
        Element(rect.GameObject).MinHeight = ButtonHeight;
        var button = rect.GameObject.AddComponent<Button>();
        // The sprite swap acts on the target graphic, so this must be the background image that
        // carries the normal sprite.
        button.TargetGraphic = image;
        button.Transition = Transition.SpriteSwap;
        button.SpriteState = new SpriteState
        {
            Highlighted = UiSkin.ButtonHover,
            Pressed = UiSkin.ButtonPressed,
            Selected = UiSkin.ButtonHover,
            Disabled = UiSkin.ButtonDisabled,
        };
        // A null action is allowed: the button then still gets its look and the click sound that
        // UiButtonFeedback registers below.
        if (onClick != null) button.OnClick.AddListener(onClick);

        var text = Label(rect, "Caption", UiSkin.FontBody, TextAnchor.MiddleCenter);
        Inset(text.RectTransform, CaptionInsetX, CaptionInsetX, CaptionInsetY, CaptionInsetY);
        // A caption too long for the inset area shrinks from the body size down to 20 at the
        // least, so buttons in a row can keep their size across texts of different length.
        text.EnableAutoSizing = true;
        text.FontSizeMin = 20f;
        text.FontSizeMax = UiSkin.FontBody;
        text.Text = caption;

        // Comes last because Configure needs the finished button and caption. It also adds a click
        // listener, so configuring the same button again would play the sound twice.
        rect.GameObject.AddComponent<UiButtonFeedback>().Configure(button, text);
        return button;
    }

    /// <summary>Marks the chosen button of a group (selected section, tab, toggle) with the pressed look,
    /// kept while the pointer is over it and while it is selected.</summary>
    public static void Primary(Button button, bool primary)
    {
        // The result depends only on the flag, so repeated calls are harmless and false brings
        // back the sprites that Button set. The pressed and disabled entries are carried over from
        // the old table, because the whole table is replaced.
        if (button.Image is { } image) image.Sprite = primary ? UiSkin.ButtonPressed : UiSkin.Button;
        var old = button.SpriteState;
        var hover = primary ? UiSkin.ButtonPressed : UiSkin.ButtonHover;
        button.SpriteState = new SpriteState
        {
            Highlighted = hover,
            Selected = hover,
            Pressed = old.Pressed,
            Disabled = old.Disabled,
        };
        // The state's sprite was picked from the old table; show the new one now.
        if (button.Transition == Transition.SpriteSwap && button.Image is { } shown)
            shown.OverrideSprite = button.SpriteState.For(button.CurrentState);
    }

    public static Slider Slider(RectTransform parent, string name, float min, float max, float value, Action<float>? onChange)
    {
        var rect = Create(name, parent);
        Element(rect.GameObject).MinHeight = SliderHeight;
        SlicedImage(rect.GameObject, UiSkin.Track);

        var fillArea = Stretch(Create("Fill Area", rect));
        var fill = Stretch(Create("Fill", fillArea));
        SlicedImage(fill.GameObject, UiSkin.ButtonPressed);

        var slideArea = Create("Handle Slide Area", rect);
        // The area is shortened by half a knob at each end, since the knob is centred on its
        // anchor. On a track 300 wide the knob's centre runs from 11 to 289, so its edges just
        // reach 0 and 300.
        Inset(slideArea, KnobWidth / 2f, KnobWidth / 2f, 0f, 0f);
        var handle = Create("Handle", slideArea);
        handle.AnchorMin = new Vector2(0f, 0f);
        handle.AnchorMax = new Vector2(0f, 1f);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        // The handle is anchored to the full height of its area, so the 8 is added to that height:
        // on a 32 high track the knob is 40 high and stands out 4 above and 4 below.
        handle.SizeDelta = new Vector2(KnobWidth, 8f);
        var knob = SlicedImage(handle.GameObject, UiSkin.Knob);

        var slider = rect.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = SliderDirection.LeftToRight;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The range is in place before the value, and the value is set silently with the listener
        // added only afterwards, so building a slider doesn't report its starting value to
        // onChange.
        slider.SetValueWithoutNotify(value);
        if (onChange != null) slider.OnValueChanged.AddListener(onChange);
        return slider;
    }

    public static UiBar Bar(RectTransform parent, string name, float width, float height)
    {
        var rect = Create(name, parent);
        var element = Element(rect.GameObject);
        // The size is given twice: the layout element speaks to a parent layout group, and
        // SizeDelta serves a parent without one.
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        rect.SizeDelta = new Vector2(width, height);
        SlicedImage(rect.GameObject, UiSkin.Track);

        var fill = Create("Fill", rect);
        // UiBar.Set moves only the right anchor while these insets stay. In a 200 wide bar a share
        // of 0.5 gives a fill from 3 to 97; at 0 the width would be -6, which is why UiBar hides
        // the image then. Until the first Set the fill spans the whole track.
        Inset(fill, BarInset, BarInset, BarInset, BarInset);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiSkin.Bar;
        fillImage.RaycastTarget = false;

        var text = Label(rect, "Text", UiSkin.FontSmall, TextAnchor.MiddleLeft);
        Inset(text.RectTransform, 12f, 0f, 0f, 0f);
        text.WordWrap = false;

        var bar = rect.GameObject.AddComponent<UiBar>();
        bar.Init(fill, fillImage, text);
        return bar;
    }

    public static UiHint Hint(RectTransform parent, string name, float width)
    {
        var rect = Panel(parent, name);
        // Relies on Panel having put an Image on this same object; only its sprite is exchanged,
        // and the panel's layout and height fitting are kept.
        rect.GameObject.GetComponent<Image>()!.Sprite = UiSkin.HelpBox;
        Element(rect.GameObject).PreferredWidth = width;
        rect.SizeDelta = rect.SizeDelta with { X = width };
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        // Lets the pointer through the whole hint to whatever lies under it, its background
        // included.
        group.BlocksRaycasts = false;
        var text = Label(rect, "Text", UiSkin.FontHint, TextAnchor.UpperLeft);
        var hint = rect.GameObject.AddComponent<UiHint>();
        hint.Init(text, group);
        rect.GameObject.SetActive(false);
        return hint;
    }

    /// <summary>A wide outlined line across the screen at a fraction of its height.</summary>
    public static UiBanner Banner(RectTransform parent, string name, float fontSize, float heightFraction)
    {
        var text = OverlayLabel(parent, name, fontSize, TextAnchor.MiddleCenter);
        // The rect below has a bounded width, so a long announcement breaks into lines inside it.
        text.WordWrap = true;
        var rect = text.RectTransform;
        // The fraction counts from the bottom, unlike the one in AnchorFromTop. The offsets make a
        // strip 160 high around that line with 80 free at each side: in a 1920 x 1080 parent, 0.75
        // gives a strip 1760 wide from y = 730 to 890.
        rect.AnchorMin = new Vector2(0f, heightFraction);
        rect.AnchorMax = new Vector2(1f, heightFraction);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(80f, -80f);
        rect.OffsetMax = new Vector2(-80f, 80f);
        var banner = rect.GameObject.AddComponent<UiBanner>();
        banner.Init(text);
        // UiBanner sits on the label's own object, so switching that object hides the text;
        // UiBanner.Show switches it on again.
        rect.GameObject.SetActive(false);
        return banner;
    }

    public static UiCurtain Curtain(RectTransform parent, string name, float fontSize)
    {
        var rect = Stretch(Create(name, parent));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = Color.Black;
        image.RaycastTarget = false;
        // The group's alpha fades the black image and the text together, which is what
        // UiCurtain.Show sets. Blocking is off here as well as on the image, so the cover stays
        // transparent to the pointer at full alpha.
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var text = Label(rect, "Text", fontSize, TextAnchor.MiddleCenter);
        Stretch(text.RectTransform);
        var curtain = rect.GameObject.AddComponent<UiCurtain>();
        curtain.Init(text, group);
        rect.GameObject.SetActive(false);
        return curtain;
    }

    public static RectTransform Keycap(RectTransform parent, string keyText)
    {
        var rect = Create("Key " + keyText, parent);
        SlicedImage(rect.GameObject, UiSkin.Keycap);
        var layout = rect.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The bottom padding is 4 larger than the top, which lifts the text 2 above the middle of
        // the cap.
        layout.Padding = new RectOffset((int)KeycapPadding, (int)KeycapPadding, 2, 6);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var element = Element(rect.GameObject);
        // The minimum keeps a short key square at 38 x 38, while a longer name widens the cap: a
        // text 60 wide gives 10 + 60 + 10 = 80. There is no fitter, so a parent layout such as Row
        // has to apply these sizes.
        element.MinWidth = KeycapSize;
        element.MinHeight = KeycapSize;
        element.FlexibleWidth = 0f;
        var text = Label(rect, "Text", UiSkin.FontHint, TextAnchor.MiddleCenter);
        text.WordWrap = false;
        text.Bold = true;
        text.Color = KeycapText;
        text.Text = keyText;
        return rect;
    }

    /// <summary>A fixed-height list that scrolls vertically; callers add rows to the returned content column.</summary>
    public static RectTransform ScrollList(RectTransform parent, string name, float height, float spacing)
    {
        var rect = Create(name, parent);
        var element = Element(rect.GameObject);
        // Minimum and preferred height are equal and the flexible share is 0, so a parent layout
        // has no reason to shrink or stretch the list, however many rows it holds.
        element.MinHeight = height;
        element.PreferredHeight = height;
        element.FlexibleHeight = 0f;
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        var scroll = rect.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 30f;

        var viewport = Stretch(Create("Viewport", rect));
        // Keeps 12 units free on the right: 6 for the scrollbar and 6 as a gap between it and the
        // rows.
        viewport.OffsetMax = new Vector2(-12f, 0f);
        viewport.GameObject.AddComponent<RectMask>();
        // Fully transparent, but a pointer target, so the wheel works over the gaps between rows too.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;

        var content = Column(viewport, "Content", spacing);
        // Pinned to the viewport's top edge with the pivot there, so the column takes the
        // viewport's width and grows downwards as rows are added. The fitter supplies the height:
        // 1000 of rows in a 400 high list leaves 600 to scroll.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var barRect = Create("Scrollbar", rect);
        barRect.AnchorMin = new Vector2(1f, 0f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.Pivot = new Vector2(1f, 0.5f);
        barRect.AnchoredPosition = Vector2.Zero;
        barRect.SizeDelta = new Vector2(6f, 0f);
        SlicedImage(barRect.GameObject, UiSkin.Track);
        var handle = Stretch(Create("Handle", barRect));
        var handleImage = SlicedImage(handle.GameObject, UiSkin.Knob);
        var bar = barRect.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.TargetGraphic = handleImage;
        bar.Direction = SliderDirection.BottomToTop;

        // The scroll view is wired up once its parts exist. Callers get the content and not the
        // outer rect, which is two parents up, past the viewport.
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.VerticalScrollbar = bar;
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        return content;
    }

    /// <summary>
    /// Rows get the full width and their preferred height. The column has no fitter, so its own
    /// height must come from a parent layout or from a fitter added by the caller, as ScrollList
    /// does.
    /// </summary>
    public static RectTransform Column(RectTransform parent, string name, float spacing)
    {
        var rect = Create(name, parent);
        var layout = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        return rect;
    }

    /// <summary>
    /// Children keep their preferred widths and are packed from the left: a 38 wide keycap and a
    /// 100 wide label take 38 + 16 + 100 = 154. Spare width stays empty unless a child asks for a
    /// flexible share.
    /// </summary>
    public static RectTransform Row(RectTransform parent, string name)
    {
        var rect = Create(name, parent);
        var layout = rect.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return rect;
    }
}
