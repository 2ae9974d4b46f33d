/*
 * Checks the widgets and placement helpers that UiBuilder makes, from bars, hints and buttons to
 * scroll lists and panels. Most tests build a widget on the Hud layer of the shared canvas, drive
 * it through its own methods or simulated events, and read back its state. Sizes that come from
 * layout, and effects that run over time, need the engine loop to be stepped before they are read.
 * Sounds are observed indirectly, through the object that appears once an interface sound has
 * played.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UiKit;

public class UiBuilderTests : GameTest
{
    /// <summary>
    /// Reading this builds the canvas if the test has none yet, so no test needs a separate setup
    /// step.
    /// </summary>
    private static RectTransform Hud => UiCanvas.GetOrCreate().Layer(UiLayer.Hud);

    /// <summary>
    /// Gives the point in screen space, which is what the raycast expects; it is meaningful after
    /// layout has run.
    /// </summary>
    private static Vector2 Center(RectTransform r) => r.ScreenRect.Center;

    /// <summary>
    /// Shares are held to 0..1, so 2 shows as 1 and -0.5 as 0. NaN also counts as empty, which
    /// keeps it out of the anchors.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ABarFillsItsShareFromTheLeft(float share, float shown)
    {
        var bar = UiBuilder.Bar(Hud, "Health", 300f, 30f);
        bar.Set(share, UiSkin.Health, "x");
        var fill = bar.Transform.Children.Single(c => c.GameObject.Name == "Fill").GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(shown, bar.Share);
        Assert.Equal(0f, fill.AnchorMin.X);
        // An empty bar has its fill image switched off, so nothing is drawn at zero width.
        Assert.Equal(shown > 0f, fill.GetComponent<Image>()!.Enabled);
        Assert.Equal(UiSkin.Health, bar.FillColor);
    }

    [Fact]
    public void ABarRewritesItsLabelOnlyWhenTheTextChanges()
    {
        var bar = UiBuilder.Bar(Hud, "B", 300f, 30f);
        int changes = 0;
        // The event is static and reports other labels too, so the filter on name and parent
        // counts just this bar's text.
        TextLabel.TextChanged += t => { if (t.GameObject.Name == "Text" && t.Transform.Parent == bar.Transform) changes++; };
        bar.Set(0.5f, Color.White, "50");
        bar.Set(0.6f, Color.White, "50");
        // The second Set moved the share from 0.5 to 0.6 but kept "50", so the label was written
        // once. The later "70" makes it two.
        Assert.Equal(1, changes);
        bar.Set(0.7f, Color.White, "70");
        Assert.Equal(2, changes);
        Assert.Equal("70", bar.Text);
    }

    [Fact]
    public void AHintWithoutSecondsStaysUntilHidden()
    {
        var hint = UiBuilder.Hint(Hud, "Hint", 400f);
        Assert.False(hint.IsShown);
        hint.Show("press E", 0f);
        // This runs 300 steps of 0.1 s, half a minute, to show that a duration of 0 means no time
        // limit.
        EngineLoop.Run(300, 0.1f);
        Assert.True(hint.IsShown);
        Assert.Equal(1f, hint.Alpha);
        Assert.Equal("press E", hint.Text);
        hint.Hide();
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void ATimedHintStaysOpaqueThenFadesOverItsLastFractionOfASecondOnRealTime()
    {
        var hint = UiBuilder.Hint(Hud, "Hint", 400f);
        // With scaled time stopped, the hint can run out only if it counts unscaled time, as it
        // must while the game is paused.
        Time.TimeScale = 0f;
        hint.Show("hello", 3f);
        var alphas = new List<(float T, float A, bool Shown)>();
        for (int i = 1; i <= 31; i++)
        {
            EngineLoop.Step(0.1f);
            alphas.Add((i * 0.1f, hint.Alpha, hint.IsShown));
        }
        // The bound of 2.55 stays clear of the point near 2.6 s where the fade begins, so rounding
        // in the step times cannot upset the check.
        foreach (var (t, a, shown) in alphas.Where(x => x.T < 2.55f)) Assert.True(shown && a == 1f, $"t={t} a={a}");
        // The expected values fit a linear fade over the last 0.4 s: at 2.8 s, 0.2 / 0.4 gives
        // 0.5, and at 2.9 s, 0.1 / 0.4 gives 0.25.
        var at28 = alphas.Single(x => MathF.Abs(x.T - 2.8f) < 0.01f);
        Assert.True(at28.Shown);
        Assert.Equal(0.5f, at28.A, 2);
        var at29 = alphas.Single(x => MathF.Abs(x.T - 2.9f) < 0.01f);
        Assert.Equal(0.25f, at29.A, 2);
        // The end is checked one step past 3 s, because tenths added up as floats may land on
        // either side of 3.
        Assert.False(alphas.Single(x => MathF.Abs(x.T - 3.1f) < 0.01f).Shown);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ShowingAHintAgainRestoresItsAlpha()
    {
        var hint = UiBuilder.Hint(Hud, "Hint", 400f);
        hint.Show("a", 1f);
        // After 0.9 s of a 1 s hint the fade is under way. Showing the same text again must still
        // bring back full alpha, so an unchanged text may not be skipped as a repeat.
        EngineLoop.Run(9, 0.1f);
        Assert.True(hint.Alpha < 1f);
        hint.Show("a", 5f);
        Assert.Equal(1f, hint.Alpha);
    }

    [Fact]
    public void AHintListPutsEachItemOnItsOwnLineWithItsKeyMarked()
    {
        // The sample mixes a long dash and a hyphen as key separators, holds an empty item that
        // must leave no blank line, and ends with an item that has no dash and so gets no key
        // mark.
        string text = "E — взять · Q - бросить ·  · просто текст";
        var lines = UiHint.AsList(text).Split('\n');
        Assert.Equal(new[]
        {
            UiSkin.Key("E") + " — взять",
            UiSkin.Key("Q") + " - бросить",
            "просто текст",
        }, lines);
    }

    /// <summary>
    /// With nothing before the dash there is no key to mark, so the text stays as it is. In "A — b
    /// - c" the first dash ends the key and the second is plain text.
    /// </summary>
    [Theory]
    [InlineData("— dash first", "— dash first")]
    [InlineData("", "")]
    [InlineData("A — b - c", "<b><color=#E6AD38>A</color></b> — b - c")]
    [InlineData("Ctrl - x", "<b><color=#E6AD38>Ctrl</color></b> - x")]
    public void AHintListItemKeepsEverythingAfterItsFirstDash(string text, string expected)
    {
        Assert.Equal(expected, UiHint.AsList(text));
    }

    [Fact]
    public void ACurtainIsOpaqueAtMostAndNeverBlocksClicksUnderIt()
    {
        var canvas = UiCanvas.GetOrCreate();
        var button = UiBuilder.Button(canvas.Layer(UiLayer.Hud), "Under", "ok", null);
        UiBuilder.AnchorCenter(button.RectTransform, 300f);
        var curtain = UiBuilder.Curtain(canvas.Layer(UiLayer.Toasts), "Curtain", 40f);
        Assert.False(curtain.IsShown);
        // Alpha is held to 0..1: 1.7 gives 1 here, and -1 gives 0 at the end of the test.
        curtain.Show("Едем…", 1.7f);
        Assert.True(curtain.IsShown);
        Assert.Equal(1f, curtain.Alpha);
        Assert.Equal("Едем…", curtain.Text);
        // The step lays the button out, so its screen centre is right when the ray is cast.
        EngineLoop.Step(0.02f);

        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(Center(button.RectTransform), hits);
        Assert.NotEmpty(hits);
        // The first hit is the topmost one. The curtain lies on a layer drawn above the button, so
        // it would come first here if it took raycasts.
        Assert.Same(button.GameObject, hits[0].Graphic.GameObject);
        curtain.Show("x", -1f);
        Assert.Equal(0f, curtain.Alpha);
    }

    [Fact]
    public void ABannerSpansTheScreenAtItsHeightAndShowsItsColour()
    {
        var banner = UiBuilder.Banner(Hud, "Banner", 44f, 0.7f);
        Assert.False(banner.IsShown);
        banner.Show("Раунд 2", UiTheme.Accent);
        Assert.True(banner.IsShown);
        var label = banner.GetComponent<TextLabel>()!;
        Assert.Equal(UiTheme.Accent, label.Color);
        Assert.True(label.WordWrap && label.Bold && label.OutlineWidth > 0f && !label.RaycastTarget);
        EngineLoop.Step(0.02f);
        // Expected edges are worked out from the canvas's own size, since canvas units need not
        // equal screen pixels.
        var root = UiCanvas.GetOrCreate().GetComponent<Canvas>()!.RectTransform.Size;
        var r = banner.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(80f, r.XMin, 2);
        Assert.Equal(root.X - 80f, r.XMax, 2);
        Assert.Equal(160f, r.Height, 2);
        // The 0.7 given to Banner is the height of its centre as a share of the canvas, measured
        // from the bottom.
        Assert.Equal(root.Y * 0.7f, r.Center.Y, 2);
        banner.Hide();
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void AButtonHasItsSkinCaptionAndFeedback()
    {
        int clicks = 0;
        var button = UiBuilder.Button(Hud, "Go", "Поехали", () => clicks++);
        Assert.Equal(Transition.SpriteSwap, button.Transition);
        Assert.Same(UiSkin.Button, button.Image!.Sprite);
        Assert.Same(UiSkin.ButtonHover, button.SpriteState.Highlighted);
        Assert.Same(UiSkin.ButtonPressed, button.SpriteState.Pressed);
        // A selected button borrows the hover sprite, so keyboard focus looks the same as the
        // pointer resting on it.
        Assert.Same(UiSkin.ButtonHover, button.SpriteState.Selected);
        Assert.Same(UiSkin.ButtonDisabled, button.SpriteState.Disabled);
        Assert.Equal(56f, button.GetComponent<LayoutElement>()!.MinHeight);
        var caption = button.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("Caption", caption.GameObject.Name);
        Assert.Equal("Поехали", caption.Text);
        Assert.True(caption.EnableAutoSizing);
        Assert.Equal((20f, 28f), (caption.FontSizeMin, caption.FontSizeMax));
        Assert.Equal(new Vector2(16f, 6f), caption.RectTransform.OffsetMin);
        // The upper offsets are negative because they count inward from the top right, so the
        // caption is inset by 16 at the sides and 6 above and below.
        Assert.Equal(new Vector2(-16f, -6f), caption.RectTransform.OffsetMax);
        button.OnSubmit();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADisabledButtonDimsItsCaptionAndPlaysNoHoverSoundUntilItIsInteractableAgain()
    {
        // The sounds are registered first, so that a missing sound object below means the button
        // kept quiet and not that there was nothing to play.
        SfxLibrary.RegisterBuiltIn();
        var button = UiBuilder.Button(Hud, "B", "b", null);
        var caption = button.GetComponentInChildren<TextLabel>()!;
        var feedback = button.GetComponent<UiButtonFeedback>()!;
        EngineLoop.Step(0.02f);
        Assert.Equal(1f, caption.Alpha);

        button.Interactable = false;
        // The caption follows Interactable during a frame, not in the setter, so the loop is
        // stepped after each change.
        EngineLoop.Step(0.02f);
        Assert.Equal(0.45f, caption.Alpha, 3);
        feedback.OnPointerEnter(new PointerEventData());
        Assert.Null(GameObject.Find(Sfx.UiObjectName));

        button.Interactable = true;
        EngineLoop.Step(0.02f);
        Assert.Equal(1f, caption.Alpha);
        feedback.OnPointerEnter(new PointerEventData());
        Assert.NotNull(GameObject.Find(Sfx.UiObjectName));
    }

    [Fact]
    public void AClickPlaysTheInterfaceClickAfterTheButtonsAction()
    {
        SfxLibrary.RegisterBuiltIn();
        // It starts as true so that the test also fails if the action never runs.
        bool soundBeforeAction = true;
        var button = UiBuilder.Button(Hud, "B", "b", () => soundBeforeAction = GameObject.Find(Sfx.UiObjectName) != null);
        button.OnSubmit();
        Assert.False(soundBeforeAction);
        Assert.NotNull(GameObject.Find(Sfx.UiObjectName));
    }

    [Fact]
    public void TheOutlineShowsOnlyWhileTheButtonIsSelectedAndInteractable()
    {
        var button = UiBuilder.Button(Hud, "B", "b", null);
        var feedback = button.GetComponent<UiButtonFeedback>()!;
        Assert.False(feedback.OutlineShown);
        EventSystem.Current!.SetSelectedGameObject(button.GameObject);
        Assert.True(feedback.OutlineShown);
        EventSystem.Current.SetSelectedGameObject(null);
        Assert.False(feedback.OutlineShown);
        EventSystem.Current.SetSelectedGameObject(button.GameObject);
        // The button is switched off while still selected, so the outline has to go without a
        // deselect event.
        button.GameObject.SetActive(false);
        Assert.False(feedback.OutlineShown);
    }

    [Fact]
    public void APrimaryButtonKeepsItsPressedLookUnderThePointerAndWhileSelected()
    {
        var button = UiBuilder.Button(Hud, "P", "p", null);
        UiBuilder.Primary(button, true);
        Assert.Same(UiSkin.ButtonPressed, button.Image!.Sprite);
        button.OnPointerEnter(new PointerEventData());
        // Sprite is the button's resting image and ActiveSprite the one shown for its current
        // state. A primary button needs the pressed look in both, or hovering would drop it.
        Assert.Same(UiSkin.ButtonPressed, button.Image.ActiveSprite);
        button.OnPointerExit(new PointerEventData());
        EventSystem.Current!.SetSelectedGameObject(button.GameObject);
        Assert.Same(UiSkin.ButtonPressed, button.Image.ActiveSprite);

        UiBuilder.Primary(button, false);
        Assert.Same(UiSkin.Button, button.Image.Sprite);
        // The button is still selected from above, so once it is no longer primary it shows the
        // hover sprite and not the plain one.
        Assert.Same(UiSkin.ButtonHover, button.Image.ActiveSprite);
        button.Interactable = false;
        Assert.Same(UiSkin.ButtonDisabled, button.Image.ActiveSprite);
    }

    [Fact]
    public void ASliderStartsAtItsValueSilentlyAndReportsChanges()
    {
        var seen = new List<float>();
        var slider = UiBuilder.Slider(Hud, "Volume", 0f, 10f, 2.5f, seen.Add);
        // Setting the initial value must not call the callback, or building a settings window
        // would already report a change.
        Assert.Empty(seen);
        Assert.Equal(2.5f, slider.Value);
        // In a range of 0 to 10 the value 2.5 lies a quarter of the way along, so the fill ends
        // and the handle stands at 0.25.
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(0.25f, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(new Vector2(22f, 8f), slider.HandleRect.SizeDelta);
        Assert.Same(UiSkin.Knob, ((Image)slider.TargetGraphic!).Sprite);
        Assert.Equal(32f, slider.GetComponent<LayoutElement>()!.MinHeight);
        slider.Value = 20f;
        // The value 20 is cut to the maximum before it is reported, so the callback sees 10, once.
        Assert.Equal(new[] { 10f }, seen);
    }

    [Fact]
    public void AScrollListHasAFixedHeightAndItsScrollbarOnlyWhenTheContentDoesNotFit()
    {
        var column = UiBuilder.Column(Hud, "Host", 0f);
        UiBuilder.AnchorCenter(column, 600f);
        var content = UiBuilder.ScrollList(column, "List", 200f, 6f);
        // The returned content lies two levels below the list object, inside the viewport that
        // clips it.
        var list = content.Transform.Parent!.Parent!.GameObject;
        var scroll = list.GetComponent<ScrollRect>()!;
        Assert.False(scroll.Horizontal);
        Assert.True(scroll.Vertical);
        Assert.Equal(30f, scroll.ScrollSensitivity);
        Assert.Equal("Viewport", content.Transform.Parent.GameObject.Name);
        Assert.NotNull(content.Transform.Parent.GameObject.GetComponent<RectMask>());
        var bar = scroll.VerticalScrollbar!;

        var row = UiBuilder.Create("Row", content);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
        // Two steps let the sizes settle, since the scrollbar's state depends on the content
        // height that layout works out.
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        Assert.Equal(200f, list.GetComponent<RectTransform>()!.Size.Y, 2);
        Assert.False(bar.GameObject.ActiveSelf);

        for (int i = 0; i < 6; i++) UiBuilder.Create("Row" + i, content).GameObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        // Seven rows of 50 with six gaps of 6 come to 386, more than the 200 available, so the bar
        // appears while the list keeps its height.
        Assert.Equal(7 * 50f + 6 * 6f, content.Size.Y, 2);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(200f, list.GetComponent<RectTransform>()!.Size.Y, 2);
    }

    [Fact]
    public void APanelFitsItsHeightToItsContentAndFitWidthAddsTheWidth()
    {
        var panel = UiBuilder.Panel(Hud, "Panel");
        UiBuilder.AnchorCenter(panel, 500f);
        var child = UiBuilder.Create("Child", panel);
        var e = child.GameObject.AddComponent<LayoutElement>();
        e.PreferredHeight = 100f;
        e.PreferredWidth = 200f;
        EngineLoop.Step(0.02f);
        // The height is the child's 100 plus 32 of padding, 132. Sideways the padding takes 40,
        // which leaves the child 460 of the panel's 500.
        Assert.Equal(18f + 100f + 14f, panel.Size.Y, 2);
        Assert.Equal(500f, panel.Size.X, 2);
        Assert.Equal(500f - 40f, child.Size.X, 2);

        UiBuilder.FitWidth(panel);
        EngineLoop.Step(0.02f);
        // After FitWidth the width comes from the child's preferred 200 plus the same 40, and
        // replaces the 500 set before.
        Assert.Equal(200f + 40f, panel.Size.X, 2);
    }

    [Fact]
    public void AKeycapIsAtLeastItsSizeAndShowsItsKey()
    {
        var key = UiBuilder.Keycap(Hud, "E");
        Assert.Equal("Key E", key.GameObject.Name);
        var text = key.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("E", text.Text);
        Assert.True(text.Bold);
        Assert.False(text.WordWrap);
        var e = key.GetComponent<LayoutElement>()!;
        // The minimum size keeps a one-letter key square, and a flexible width of 0 stops a row
        // from stretching it.
        Assert.Equal((38f, 38f, 0f), (e.MinWidth, e.MinHeight, e.FlexibleWidth));
    }

    [Fact]
    public void PlacementShortcutsSetAnchorsPivotAndWidthButKeepTheHeight()
    {
        var r = UiBuilder.Create("R", Hud);
        // The height of 77 is an arbitrary mark: if a shortcut touched the height, the later size
        // checks would show it.
        r.SizeDelta = new Vector2(10f, 77f);
        UiBuilder.AnchorFromTop(r, 300f, 0.25f);
        // The fraction counts down from the top, so 0.25 becomes an anchor height of 0.75, and the
        // pivot at 1 hangs the element below that point.
        Assert.Equal(new Vector2(0.5f, 0.75f), r.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1f), r.Pivot);
        Assert.Equal(new Vector2(300f, 77f), r.SizeDelta);
        UiBuilder.AnchorBottomCenter(r, 200f, 40f);
        Assert.Equal(new Vector2(0.5f, 0f), r.AnchorMax);
        Assert.Equal(new Vector2(0f, 40f), r.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 77f), r.SizeDelta);
        UiBuilder.AnchorLeftMiddle(r, 150f, 30f);
        Assert.Equal(new Vector2(0f, 0.5f), r.Pivot);
        Assert.Equal(new Vector2(30f, 0f), r.AnchoredPosition);
        Assert.Equal(new Vector2(150f, 77f), r.SizeDelta);
        UiBuilder.AnchorCenter(r, 90f);
        Assert.Equal(new Vector2(0.5f, 0.5f), r.AnchorMin);
        // The same rectangle goes through all the shortcuts, so this also proves that the offset
        // of 30 left by the previous call is cleared.
        Assert.Equal(Vector2.Zero, r.AnchoredPosition);
        Assert.Equal(new Vector2(90f, 77f), r.SizeDelta);
    }
}
