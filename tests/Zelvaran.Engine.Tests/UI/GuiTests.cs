/*
 * Checks the immediate-mode GUI through the commands it records and the values its controls
 * return. Small components draw in OnGui, a frame is stepped, RunGuiPass runs the GUI, and the
 * test then reads Gui.Commands in drawing order. Control rectangles come from a finished pass, so
 * the interaction tests run one frame first, look the rectangle up and aim the mouse at it in
 * later frames. GUI coordinates start at the top left with Y pointing down, while mouse states
 * count Y from the bottom.
 */
using System.Numerics;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

public sealed class GuiTests : EngineTest
{
    /// <summary>
    /// Holds the state between passes, since the controls only receive values and return new ones:
    /// the slider's result is stored back in Volume, and Clicks grows when Button returns true.
    /// BoxStyle may stay null, and then the vertical group is begun without a style.
    /// </summary>
    private sealed class Panel : Component
    {
        public GuiStyle? BoxStyle;
        public int Clicks;
        public float Volume = 0.5f;
        public string Text = "Сеть: сервер";

        protected override void OnGui()
        {
            // On a screen 1920 wide this puts the left edge at 1610 and leaves 10 units free on
            // the right.
            GuiLayout.BeginArea(new Rect(1920 - 310, 10, 300, 1060));
            GuiLayout.BeginVertical(BoxStyle);
            GuiLayout.Label(Text);
            if (GuiLayout.Button("Выйти в меню")) Clicks++;
            Volume = GuiLayout.HorizontalSlider(Volume, 0f, 1f);
            GuiLayout.EndVertical();
            GuiLayout.EndArea();
        }
    }

    /// <summary>Moves the mouse to a GUI point (from the top-left) and runs a frame with its GUI pass.</summary>
    private static void Frame(Vector2 guiPoint, bool left = false)
    {
        // Flips Y from GUI to screen direction: with a height of 1080 the GUI point (5, 5) becomes
        // (5, 1075). The state is queued before the step so that the step takes it in and the GUI
        // pass after it sees the new pointer.
        InputSystem.QueueMouseState(new MouseState(new Vector2(guiPoint.X, Screen.Height - guiPoint.Y), Left: left));
        EngineLoop.Step(1f / 60f);
        EngineLoop.RunGuiPass();
    }

    [Fact]
    public void AreaStacksControlsInsideTheGroupBackground()
    {
        var box = new GuiStyle(Gui.Skin.Box) { Padding = new RectOffset(12, 12, 10, 10) };
        var panel = new GameObject("hud").AddComponent<Panel>();
        panel.BoxStyle = box;
        Frame(Vector2.Zero);
        var cmds = Gui.Commands;
        // The group's box has to be the first command so that it lies behind its contents,
        // although its height depends on the controls that come after it.
        Assert.Equal(new[] { GuiCommandKind.Box, GuiCommandKind.Label, GuiCommandKind.Button, GuiCommandKind.SliderTrack, GuiCommandKind.SliderThumb },
            cmds.Select(c => c.Kind));
        var background = cmds[0].Rect;
        var label = cmds[1].Rect;
        var button = cmds[2].Rect;
        // The height is compared with itself, so this line checks position and width only; the
        // bottom edge is checked further down against the last control.
        Assert.Equal(new Rect(1610, 10, 300, background.Height), background);
        Assert.Equal(1610 + 12, label.X);
        Assert.Equal(300 - 24, label.Width);
        Assert.Equal(10 + 10, label.Y);
        // The label is measured at 276, the 300 of the area less 12 of padding on either side.
        Assert.Equal(Gui.Skin.Label.CalcHeight(panel.Text, 276), label.Height);
        Assert.True(button.Y >= label.Y + label.Height);
        // The background ends below the slider track by the slider's bottom margin plus the 10 of
        // bottom padding.
        Assert.Equal(cmds[3].Rect.Y + cmds[3].Rect.Height + Gui.Skin.HorizontalSlider.Margin.Bottom + 10, background.Y + background.Height, 3);
        Assert.Equal("Выйти в меню", cmds[2].Text);
    }

    [Fact]
    public void ButtonReturnsTrueOnceWhenReleasedOverIt()
    {
        var panel = new GameObject("hud").AddComponent<Panel>();
        // This pass only lays the button out so that its rectangle can be read.
        Frame(Vector2.Zero);
        var b = Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button).Rect;
        var at = b.Center;
        Frame(at);
        Assert.Same(Gui.Skin.Button.Hover, Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button).State);
        Frame(at, left: true);
        Assert.Same(Gui.Skin.Button.Active, Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button).State);
        // Pressing alone must not count; the click comes with the release.
        Assert.Equal(0, panel.Clicks);
        Frame(at);
        // A second frame with the button already up shows that one release gives one click and is
        // not reported again.
        Frame(at);
        Assert.Equal(1, panel.Clicks);
        // Pressed elsewhere and released over the button: no click.
        Frame(new Vector2(5, 5), left: true);
        Frame(at);
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void SliderFollowsThePressedPointer()
    {
        var panel = new GameObject("hud").AddComponent<Panel>();
        Frame(Vector2.Zero);
        var track = Gui.Commands.Single(c => c.Kind == GuiCommandKind.SliderTrack).Rect;
        float thumb = Gui.Skin.HorizontalSliderThumb.FixedWidth;
        // The thumb's centre travels only from half a thumb inside the left end to half a thumb
        // inside the right end, a distance of track width less thumb width. Aiming at 0.8 of that
        // distance must give 0.8.
        Frame(new Vector2(track.X + thumb / 2 + (track.Width - thumb) * 0.8f, track.Center.Y), left: true);
        Assert.Equal(0.8f, panel.Volume, 3);
        // The pointer leaves the track while still held: the slider keeps following it and stops
        // at its lower limit of 0. The frame after it releases the button and must leave the value
        // alone.
        Frame(new Vector2(0, track.Center.Y), left: true);
        Assert.Equal(0f, panel.Volume, 3);
        Frame(new Vector2(0, track.Center.Y));
        Assert.Equal(0f, panel.Volume, 3);
    }

    [Fact]
    public void WrappedHeightGrowsAsTheWidthShrinks()
    {
        var style = new GuiStyle(Gui.Skin.Label) { WordWrap = true, FontSize = 16, Padding = new RectOffset(4, 4, 3, 3) };
        const string text = "Игра по сети — через главное меню.";
        float line = TextLayout.LineHeight(style.EffectiveFont, 16);
        float natural = style.CalcSize(text).X;
        // One line plus 3 + 3 of vertical padding. The extra unit of width keeps rounding from
        // forcing a wrap.
        Assert.Equal(line + 6, style.CalcHeight(text, natural + 1), 3);
        float[] heights = { style.CalcHeight(text, natural * 0.6f), style.CalcHeight(text, natural * 0.3f), style.CalcHeight(text, 60) };
        Assert.Equal(2 * line + 6, heights[0], 3);
        Assert.True(heights[1] > heights[0] && heights[2] > heights[1]);
        var noWrap = new GuiStyle(style) { WordWrap = false };
        // With wrapping off the width has no influence, so even 60 gives the height of one line.
        Assert.Equal(line + 6, noWrap.CalcHeight(text, 60), 3);
    }

    /// <summary>
    /// Draws a text twice with one style whose colour is changed in between, which gives the same
    /// result only if each command takes its colour when it is made. The initializer sets TextColor
    /// on the style's existing Normal state and does not replace that state.
    /// </summary>
    private sealed class ShadowedLabel : Component
    {
        public readonly GuiStyle Style = new(Gui.Skin.Label) { Normal = { TextColor = new Color(1, 1, 0.5f) } };

        protected override void OnGui()
        {
            GuiLayout.BeginArea(new Rect(0, 0, 200, 100));
            var own = Style.Normal.TextColor;
            Style.Normal.TextColor = new Color(0, 0, 0, 0.75f * own.A);
            Gui.Label(new Rect(12, 12, 100, 20), "тень", Style);
            // Putting the colour back makes the second label light and leaves the style ready for
            // the next pass, which reads its own colour from here again.
            Style.Normal.TextColor = own;
            Gui.Label(new Rect(10, 10, 100, 20), "тень", Style);
            GuiLayout.EndArea();
        }
    }

    [Fact]
    public void ACommandKeepsTheColoursOfTheMomentItWasMade()
    {
        new GameObject("hud").AddComponent<ShadowedLabel>();
        EngineLoop.Step(1f / 60f);
        EngineLoop.RunGuiPass();
        // Compares the colour stored in the command. The command's State is the style's own
        // object, as the button test shows, so it follows later changes to the style and could not
        // tell the two labels apart.
        Assert.Equal(new[] { new Color(0, 0, 0, 0.75f), new Color(1, 1, 0.5f) }, Gui.Commands.Select(c => c.TextColor));
    }

    /// <summary>
    /// A copy has its own states and padding, so changing them must not reach the shared skin. The
    /// background is still the same object in both.
    /// </summary>
    [Fact]
    public void CopiedStylesChangeApartFromTheSkin()
    {
        var copy = new GuiStyle(Gui.Skin.Box) { FontSize = 16 };
        copy.Normal.TextColor = Color.Red;
        copy.Padding.Left = 40;
        Assert.NotEqual(Color.Red, Gui.Skin.Box.Normal.TextColor);
        Assert.NotEqual(40, Gui.Skin.Box.Padding.Left);
        Assert.Same(Gui.Skin.Box.Normal.Background, copy.Normal.Background);
    }

    [Fact]
    public void LabelsOutsideAnAreaAndRichTextAreKept()
    {
        var go = new GameObject("boot").AddComponent<ErrorLabel>();
        EngineLoop.Step(1f / 60f);
        EngineLoop.RunGuiPass();
        var c = Assert.Single(Gui.Commands);
        // With a 1920×1080 screen this is (8, 1008, 1904, 64): without an area the rectangle is
        // used as given.
        Assert.Equal(new Rect(8, 1080 - 72, 1920 - 16, 64), c.Rect);
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f), c.State.TextColor);
    }

    private sealed class ErrorLabel : Component
    {
        private GuiStyle? _style;

        protected override void OnGui()
        {
            // The style is made in the first pass and reused in later ones.
            _style ??= new GuiStyle(Gui.Skin.Label) { Normal = { TextColor = new Color(1, 0.92156863f, 0.015686275f) } };
            Gui.Label(new Rect(8, Screen.Height - 72, Screen.Width - 16, 64), "<b>ошибка</b>", _style);
        }
    }
}
