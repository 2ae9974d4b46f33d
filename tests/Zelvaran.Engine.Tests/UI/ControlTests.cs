/*
 * Drives scroll views, input fields, sliders, toggles and buttons through simulated mouse,
 * keyboard and text input, and checks their values, layout and notifications. MakeList and
 * MakeField build the larger controls under the inherited Root; the other tests put theirs
 * together in place. Input is queued and takes effect when a frame is stepped, so Type and Press
 * queue and then step. Screen coordinates grow upwards from the lower left, and the expected
 * numbers follow from the positions and sizes given to Rect.
 */
using System.Numerics;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

public sealed class ControlTests : UiTest
{
    /// <summary>A vertical list 300 high at the lower left: masked viewport, content column of 60-high rows.</summary>
    private (ScrollRect View, RectTransform Content, Scrollbar Bar) MakeList(int rows)
    {
        var list = Rect("list", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 30;
        var viewport = RectTransform.Create("Viewport", list);
        viewport.Stretch();
        // Leaves a strip of 12 at the right for the 6-wide scrollbar, so the viewport is 388 wide.
        viewport.OffsetMax = new Vector2(-12, 0);
        viewport.GameObject.AddComponent<RectMask>();
        viewport.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var content = RectTransform.Create("Content", viewport);
        // Anchors and pivot on the top edge make the content grow downwards, so AnchoredPosition.Y
        // is 0 at the top of the list and rises as it scrolls down.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var col = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their preferred 60, and the fitter below makes the content as high as their
        // sum: 10 rows give 600.
        col.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < rows; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
            row.GameObject.AddComponent<Image>();
        }
        var barRect = Rect("Scrollbar", list, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(6, 0));
        barRect.GameObject.AddComponent<Image>();
        var handle = RectTransform.Create("Handle", barRect);
        handle.Stretch();
        var bar = barRect.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.VerticalScrollbar = bar;
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        // A frame has to pass before the callers read the content's size and the scrollbar's
        // state.
        Step();
        return (scroll, content, bar);
    }

    [Fact]
    public void ScrollViewClampsAtBothEndsAndScrollsToTop()
    {
        var (view, content, bar) = MakeList(10);
        Assert.Equal(600f, content.Size.Y, 3);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        Assert.True(bar.GameObject.ActiveSelf);
        // The handle covers the visible share of the content: 300 / 600.
        Assert.Equal(0.5f, bar.Size, 3);

        // Wheel towards the user: the content moves up by 30 per notch, never past the bottom.
        Mouse(new Vector2(200, 200), scroll: -4);
        Assert.Equal(120f, content.AnchoredPosition.Y, 3);
        // Twenty more notches would bring the offset to 120 + 600 = 720, but it stops at content
        // less viewport, 600 - 300 = 300.
        for (int i = 0; i < 5; i++) Mouse(new Vector2(200, 200), scroll: -4);
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, bar.Value, 3);

        // 50 notches back are worth 1500, far more than the 300 available, so this tests the clamp
        // at the top.
        Mouse(new Vector2(200, 200), scroll: 50);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // The normalized position counts from the bottom (1 is the top), so the offset is (1 -
        // 0.5) * 300 = 150.
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);
        view.ScrollToTop();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ShortContentStaysAtTheTopAndHidesTheScrollbar()
    {
        // Two rows are 120 high in a viewport of 300: there is nothing to scroll, so the wheel
        // must not move the content.
        var (view, content, bar) = MakeList(2);
        Mouse(new Vector2(200, 200), scroll: -4);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void MaskedChildIsClippedForDrawingAndPointers()
    {
        var (_, content, _) = MakeList(10);
        var first = content.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        // Row 7 starts 7 * 60 = 420 below the top of the content, past the 300 that the viewport
        // shows. Row 4 ends at 5 * 60 = 300, right on the lower edge.
        var hidden = content.Transform.GetChild(7).GameObject.GetComponent<Image>()!;
        var partly = content.Transform.GetChild(4).GameObject.GetComponent<Image>()!;
        Assert.False(first.IsClippedAway);
        Assert.True(hidden.IsClippedAway);
        Assert.False(partly.IsClippedAway);
        var clip = partly.ClipRect!.Value;
        // The clip rectangle is the viewport on screen, not the row: 400 - 12 = 388 wide and the
        // full 300 high.
        AssertRect(new Rect(100, 100, 388, 300), clip);
        // Row 7 lies below the viewport: a pointer there does not reach it.
        var below = hidden.RectTransform.ScreenRect.Center;
        Assert.False(hidden.Raycast(below));
        Assert.True(first.Raycast(first.RectTransform.ScreenRect.Center));
    }

    /// <summary>
    /// Builds a field of 400 by 50 at (100, 500). Its value and submit events go to the log in the
    /// order they fire, so a test can check sequence as well as content. A limit of 0 means no
    /// limit.
    /// </summary>
    private InputField MakeField(int limit, ContentType type, List<string> log)
    {
        var r = Rect("field", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 500), new Vector2(400, 50));
        r.GameObject.AddComponent<Image>();
        var text = RectTransform.Create("Text", r);
        text.Stretch();
        var label = text.GameObject.AddComponent<TextLabel>();
        // Neither label takes the pointer, which leaves the field's own Image as the target of a
        // click.
        label.RaycastTarget = false;
        var ph = RectTransform.Create("Placeholder", r);
        ph.Stretch();
        var placeholder = ph.GameObject.AddComponent<TextLabel>();
        placeholder.Text = "Введите…";
        placeholder.RaycastTarget = false;
        var field = r.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.ContentType = type;
        field.OnValueChanged.AddListener(v => log.Add("value:" + v));
        field.OnSubmit.AddListener(v => log.Add("submit:" + v));
        return field;
    }

    /// <summary>
    /// Sends the whole string as one batch and steps one frame. Only a focused field takes it;
    /// without focus the text is lost.
    /// </summary>
    private static void Type(string text)
    {
        InputSystem.QueueText(text);
        Step();
    }

    /// <summary>
    /// Queues the press and the release together and steps two frames to get through both. Without
    /// the release the key would stay held, and a held key repeats.
    /// </summary>
    private static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Step(2);
    }

    [Fact]
    public void InputFieldTypesUpToItsLimitAndReportsSubmit()
    {
        var log = new List<string>();
        var field = MakeField(5, ContentType.Standard, log);
        Click(new Vector2(200, 520));
        Assert.True(field.IsFocused);
        Assert.False(field.Placeholder!.Enabled);
        // The limit of 5 cuts the batch after the unfinished tag, and the batch raises one value
        // event, not one per letter.
        Type("При<b>вет, мир");
        Assert.Equal("При<b", field.Text);
        Assert.Equal("При<b", field.TextComponent!.Text);
        // With rich text on, typed markup could be read as a tag instead of being shown as typed.
        Assert.False(field.TextComponent.RichText);
        Press(Key.Backspace);
        Assert.Equal("При<", field.Text);
        Press(Key.Home);
        // Four of five places are taken, so only the first letter fits, and it goes in at the
        // caret that Home moved to the start.
        Type("ё!");
        Assert.Equal("ёПри<", field.Text);
        Press(Key.Enter);
        Assert.False(field.IsFocused);
        // Home and the submit change no text, so they add no value entries.
        Assert.Equal(new[] { "value:При<b", "value:При<", "value:ёПри<", "submit:ёПри<" }, log);
    }

    /// <summary>
    /// A minus survives only as the first character, and only once. The last case holds
    /// Arabic-Indic digits, which char.IsDigit accepts; the field keeps ASCII digits only.
    /// </summary>
    [Theory]
    [InlineData("12a3", "123")]
    [InlineData("-45", "-45")]
    [InlineData("4-5", "45")]
    [InlineData("--7", "-7")]
    [InlineData("١٢3", "3")]
    public void IntegerFieldKeepsOnlyDigitsAndALeadingMinus(string typed, string expected)
    {
        var field = MakeField(0, ContentType.IntegerNumber, new List<string>());
        field.ActivateInputField();
        Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void LongTextSlidesToKeepTheCaretInsideTheViewport()
    {
        var field = MakeField(200, ContentType.Standard, new List<string>());
        var text = field.TextComponent!;
        text.WordWrap = false;
        // The field serves as its own viewport here, so the limits for the caret are the field's
        // edges.
        field.TextViewport = field.RectTransform;
        field.ActivateInputField();
        Type(new string('ж', 60));
        // MakeField creates no such child: the field itself puts the caret under its label, so the
        // caret moves along when the label slides.
        var caret = text.RectTransform.Transform.Find("Caret")!.GameObject.GetComponent<RectTransform>()!;
        var view = field.RectTransform.ScreenRect;
        float caretX = caret.ScreenRect.Center.X;
        // A negative offset means the label slid left to bring the end of the line, where the
        // caret stands, into view.
        Assert.True(text.RectTransform.AnchoredPosition.X < 0f);
        Assert.InRange(caretX, view.XMin, view.XMax + 0.5f);
        Press(Key.Home);
        Assert.Equal(0f, text.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void AFullLineShowsItsEndAndTheCaretInsideTheMask()
    {
        // Shaped like the chat's input: a masked viewport inset in the field, an unwrapped label stretched over it.
        var r = Rect("chat", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(520, 44));
        r.GameObject.AddComponent<Image>();
        var viewport = RectTransform.Create("Viewport", r);
        viewport.Stretch();
        // The insets leave a mask of 520 - 28 = 492 by 44 - 12 = 32.
        viewport.OffsetMin = new Vector2(14, 6);
        viewport.OffsetMax = new Vector2(-14, -6);
        viewport.GameObject.AddComponent<RectMask>();
        var text = RectTransform.Create("Text", viewport);
        text.Stretch();
        var label = text.GameObject.AddComponent<TextLabel>();
        label.FontSize = 22;
        label.WordWrap = false;
        label.Alignment = TextAnchor.MiddleLeft;
        var field = r.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.TextViewport = viewport;
        field.CharacterLimit = 200;
        field.CaretWidth = 3;
        // Rate 0 stops the blinking, so the later check that the caret is active does not depend
        // on timing.
        field.CaretBlinkRate = 0f;
        field.ActivateInputField();
        const string end = "конец строки!";
        // Twelve repeats of 18 characters make 216, cut to 187, and the 13 of the ending bring the
        // line to exactly 200, the limit. The ending has to be distinct so that the last glyph can
        // be recognised.
        string line = string.Concat(Enumerable.Repeat("Привет, как дела? ", 12))[..(200 - end.Length)] + end;
        // The field is already full when the extra words arrive, so they must be dropped.
        Type(line + " и ещё");
        Assert.Equal(line, field.Text);

        var mask = viewport.ScreenRect;
        var caret = text.Transform.Find("Caret")!.GameObject.GetComponent<RectTransform>()!;
        var glyphs = label.Mesh.Glyphs;
        // Glyphs whose pen span (pen to pen plus advance) lies wholly inside the mask.
        int[] Shown() => label.Mesh.Glyphs.Select((g, i) => (g, i)).Where(p =>
        {
            // ToScreen takes in the label's slide, which is what decides the visible glyphs. The
            // height of 1 is arbitrary, as only the left and right edges are compared.
            var pen = label.ToScreen(new Rect(p.g.Pen.X, p.g.Pen.Y, p.g.Face.Advance(p.g.Codepoint) * p.g.Size, 1f));
            return pen.XMin >= mask.XMin - 0.01f && pen.XMax <= mask.XMax + 0.01f;
        }).Select(p => p.i).ToArray();

        Assert.False(label.IsClippedAway);
        Assert.Equal('!', (char)glyphs[^1].Codepoint);
        var shown = Shown();
        Assert.Contains(glyphs.Count - 1, shown);
        // The first glyph has to be out of view: were both ends visible, the line would fit and
        // nothing would have been tested.
        Assert.DoesNotContain(0, shown);
        Assert.True(shown.Length > 20, "only " + shown.Length + " glyphs show");
        Assert.True(caret.GameObject.ActiveSelf);
        var c = caret.ScreenRect;
        Assert.True(c.XMin >= mask.XMin - 0.01f && c.XMax <= mask.XMax + 0.01f, "caret " + c + " leaves the mask " + mask);
        Assert.False(caret.GameObject.GetComponent<Image>()!.IsClippedAway);

        // Back at the start the line's head shows and the caret stands on the mask's left edge.
        Press(Key.Home);
        // Shown returns a snapshot, so it must run again after the label has moved. The mask can
        // be reused because only the label slides, not the viewport.
        shown = Shown();
        Assert.Contains(0, shown);
        Assert.DoesNotContain(glyphs.Count - 1, shown);
        Assert.InRange(caret.ScreenRect.Center.X, mask.XMin - 0.01f, mask.XMax);
    }

    [Fact]
    public void CaretBlinksAndShowsSteadilyAfterAnEdit()
    {
        var field = MakeField(0, ContentType.Standard, new List<string>());
        // One blink per second, the caret being shown for the first half and hidden for the
        // second.
        field.CaretBlinkRate = 1f;
        field.ActivateInputField();
        Step();
        Assert.True(field.CaretVisible);
        // 37 frames after activation is about 0.62 s, inside the hidden half.
        Step(36);
        Assert.False(field.CaretVisible);
        // An edit restarts the blink, so the caret shows at once instead of waiting for the next
        // period.
        Type("x");
        Assert.True(field.CaretVisible);
        field.CaretBlinkRate = 0f;
        // The same 36 frames that hid the caret before must leave it visible at rate 0.
        Step(36);
        Assert.True(field.CaretVisible);
        field.DeactivateInputField();
        Assert.False(field.CaretVisible);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelay()
    {
        var field = MakeField(0, ContentType.Standard, new List<string>());
        field.ActivateInputField();
        Type("abcdefghij");
        // No empty state follows, so the key stays down through the coming steps, unlike in Press.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Backspace));
        Step();
        Assert.Equal("abcdefghi", field.Text);
        // 0.5 s of holding (30 frames at 60 per second) before repeating, then one per 0.05 s.
        Step(29);
        Assert.Equal("abcdefghi", field.Text);
        // This is the 30th frame after the one that deleted the first letter, so the repeat starts
        // here.
        Step();
        Assert.Equal("abcdefgh", field.Text);
        // Three frames are 0.05 s, one more repeat.
        Step(3);
        Assert.Equal("abcdefg", field.Text);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        // Ten frames would be enough for three more repeats if the release were missed.
        Step(10);
        Assert.Equal("abcdefg", field.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsTyping()
    {
        var field = MakeField(10, ContentType.Standard, new List<string>());
        field.ActivateInputField();
        Assert.True(field.IsFocused);
        // A point far from the field, with no control under it.
        Click(new Vector2(1500, 900));
        Assert.False(field.IsFocused);
        Type("abc");
        Assert.Equal("", field.Text);
        // The placeholder returns because the field is both empty and out of focus.
        Assert.True(field.Placeholder!.Enabled);
    }

    [Fact]
    public void SliderFollowsThePointerAndSetsWithoutNotifying()
    {
        var r = Rect("slider", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(222, 32));
        r.GameObject.AddComponent<Image>();
        var area = RectTransform.Create("Handle Slide Area", r);
        area.Stretch();
        // The insets leave 222 - 22 = 200 units of travel, from x 111 to 311.
        area.OffsetMin = new Vector2(11, 0);
        area.OffsetMax = new Vector2(-11, 0);
        var handle = RectTransform.Create("Handle", area);
        handle.SizeDelta = new Vector2(22, 8);
        handle.GameObject.AddComponent<Image>();
        var slider = r.GameObject.AddComponent<Slider>();
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The handle moves to 4 / 10 = 0.4 of the area at once, while listeners hear nothing.
        slider.SetValueWithoutNotify(4);
        Assert.Equal(0.4f, handle.AnchorMin.X, 4);
        Assert.Empty(seen);
        Mouse(new Vector2(111 + 150, 116));
        // The pointer is 150 of 200 units along the travel: 0.75 * 10 = 7.5.
        Mouse(new Vector2(111 + 150, 116), left: true);
        Assert.Equal(7.5f, slider.Value, 3);
        // With the button held the slider keeps following the pointer outside its rectangle, and
        // the value stops at the maximum.
        Mouse(new Vector2(2000, 116), left: true);
        Assert.Equal(10f, slider.Value, 3);
        // The release must not notify again.
        Mouse(new Vector2(2000, 116));
        Assert.Equal(new[] { 7.5f, 10f }, seen);
        // NaN is ignored and the previous value stays.
        slider.Value = float.NaN;
        Assert.Equal(10f, slider.Value);
    }

    [Theory]
    [InlineData(SliderDirection.BottomToTop, 30f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 30f, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 0.5f)]
    public void SliderReadsThePointerAlongItsDirection(SliderDirection direction, float fromBottom, float expected)
    {
        var r = Rect("slider", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(44, 150));
        r.GameObject.AddComponent<Image>();
        var area = RectTransform.Create("Area", r);
        area.Stretch();
        area.OffsetMin = new Vector2(0, 12);
        area.OffsetMax = new Vector2(0, -12);
        var handle = RectTransform.Create("Handle", area);
        handle.SizeDelta = new Vector2(8, 24);
        var slider = r.GameObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.HandleRect = handle;
        // 126 units of travel from y 112; the point is fromBottom + a quarter of the travel up... or the middle across.
        var at = direction.Axis() == 1 ? new Vector2(122, 112 + 126 * 0.25f + fromBottom - 30f) : new Vector2(122, 175);
        Mouse(at);
        Mouse(at, left: true);
        Mouse(at);
        Assert.Equal(expected, slider.Value, 3);
        int axis = direction.Axis();
        float anchor = axis == 0 ? handle.AnchorMin.X : handle.AnchorMin.Y;
        // Anchors count from the left or bottom whatever the direction, so a reversed slider
        // stores the complement: value 0.75 in TopToBottom puts the handle at 0.25.
        Assert.Equal(direction.Reversed() ? 1f - expected : expected, anchor, 3);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsMark()
    {
        var r = Rect("toggle", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(40, 40));
        r.GameObject.AddComponent<Image>();
        var mark = RectTransform.Create("Mark", r).GameObject.AddComponent<Image>();
        var toggle = r.GameObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Step();
        Assert.False(mark.Enabled);
        Click(new Vector2(120, 120));
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // The mark follows a silent change too; only the listeners are skipped, which is why the
        // log below holds just the click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void ButtonSwapsStateSpritesOrTints()
    {
        var tex = new Zelvaran.Engine.Rendering.Texture2D(16, 16);
        // Both sprites share one texture, so only their identity tells them apart, as Assert.Same
        // checks.
        var rest = Sprite.Create(tex);
        var hover = Sprite.Create(tex);
        var r = Rect("b", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(100, 50));
        var img = r.GameObject.AddComponent<Image>();
        img.Sprite = rest;
        var b = r.GameObject.AddComponent<Button>();
        b.Transition = Transition.SpriteSwap;
        b.SpriteState.Highlighted = hover;
        Mouse(new Vector2(10, 10));
        Assert.Same(hover, img.ActiveSprite);
        // Leaving the button brings the resting sprite back without the test setting it again.
        Mouse(new Vector2(500, 500));
        Assert.Same(rest, img.ActiveSprite);
        b.Transition = Transition.ColorTint;
        // The tint changes as soon as the property is set, with no frame in between.
        b.Interactable = false;
        Assert.Equal(b.Colors.Disabled, img.TintColor);
    }
}
