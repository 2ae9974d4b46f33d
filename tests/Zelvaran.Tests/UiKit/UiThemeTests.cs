/*
 * Checks the immediate-mode GUI theme: the striped texture maker, the box, button and label
 * styles, the slider skin and the shadowed label. Styles are built on request and kept until their
 * texture is destroyed, while the slider look has to be applied to whatever skin is current. Most
 * tests read style fields and sample single pixels; the shadow test reads the draw commands that
 * the call appends to Gui.Commands.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UiKit;

public class UiThemeTests : GameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MakePutsTheThreeStripeRowsAtTheChosenEdge(bool top)
    {
        var t = UiTheme.Make(Color.Black, Color.White, top);
        // One column is enough to find the stripe, as it is looked for by row: white rows are the
        // stripe, black ones the fill.
        var rows = Enumerable.Range(0, 16).Where(y => t.GetPixel(7, y) == Color.White).ToArray();
        Assert.Equal(top ? new[] { 13, 14, 15 } : new[] { 0, 1, 2 }, rows);
    }

    [Fact]
    public void TheBoxStyleIsThemedAndRebuiltWhenItsTextureIsGone()
    {
        var box = UiTheme.BoxBase;
        Assert.Same(box, UiTheme.BoxBase);
        Assert.Equal(UiTheme.Text, box.Normal.TextColor);
        // The border is one larger at the top, on the side of the accent stripe, so the three
        // stripe rows stay outside the stretched middle.
        Assert.Equal((4, 4, 5, 4), (box.Border.Left, box.Border.Right, box.Border.Top, box.Border.Bottom));
        Assert.Equal((12, 12, 10, 10), (box.Padding.Left, box.Padding.Right, box.Padding.Top, box.Padding.Bottom));
        Assert.Equal(TextAnchor.UpperCenter, box.Alignment);
        Assert.True(box.RichText);
        Assert.Equal(UiTheme.Accent.ToBytes(), box.Normal.Background!.GetPixel(0, 15).ToBytes());
        Assert.Equal(UiTheme.Panel.ToBytes(), box.Normal.Background.GetPixel(0, 0).ToBytes());
        // The theme has its own style object, so setting it up does not change the skin's box.
        Assert.NotSame(Gui.Skin.Box, box);

        // Stands for a texture lost while the style still refers to it; returning the kept style
        // would draw with a dead background.
        box.Normal.Background.Destroy();
        var again = UiTheme.BoxBase;
        Assert.NotSame(box, again);
        Assert.False(again.Normal.Background!.IsDestroyed);
    }

    [Fact]
    public void TheButtonStyleLightsUpOnHoverAndPress()
    {
        var b = UiTheme.ButtonBase;
        Assert.Equal(UiTheme.Text, b.Normal.TextColor);
        Assert.Equal(Color.White, b.Hover.TextColor);
        Assert.Equal(Color.White, b.Active.TextColor);
        Assert.Equal(UiTheme.Text, b.Focused.TextColor);
        // Focus must look like the normal state, and the switched-on states like a pressed button,
        // so they share textures.
        Assert.Same(b.Normal.Background, b.Focused.Background);
        Assert.Same(b.Active.Background, b.OnNormal.Background);
        Assert.Same(b.Active.Background, b.OnHover.Background);
        // Row 8 lies in the fill and row 0 in the stripe, which buttons have at the bottom; their
        // border is therefore 5 there, the reverse of the box.
        Assert.Equal(UiTheme.ButtonColor.ToBytes(), b.Normal.Background!.GetPixel(0, 8).ToBytes());
        Assert.Equal((UiTheme.Accent * 0.8f).ToBytes(), b.Normal.Background.GetPixel(0, 0).ToBytes());
        Assert.Equal(UiTheme.ButtonHover.ToBytes(), b.Hover.Background!.GetPixel(0, 8).ToBytes());
        Assert.Equal(UiTheme.ButtonActive.ToBytes(), b.Active.Background!.GetPixel(0, 8).ToBytes());
        Assert.Equal((4, 4, 4, 5), (b.Border.Left, b.Border.Right, b.Border.Top, b.Border.Bottom));
        Assert.Equal((10, 10, 6, 8), (b.Padding.Left, b.Padding.Right, b.Padding.Top, b.Padding.Bottom));
        Assert.True(b.RichText);
        Assert.True(UiTheme.LabelBase.RichText);
        Assert.Equal(UiTheme.Text, UiTheme.LabelBase.Normal.TextColor);
    }

    [Fact]
    public void TheSliderSkinIsPutIntoTheCurrentSkinEveryCall()
    {
        UiTheme.ApplySliderSkin();
        var track = Gui.Skin.HorizontalSlider.Normal.Background!;
        Assert.Equal(UiTheme.Accent.ToBytes(), Gui.Skin.HorizontalSliderThumb.Hover.Background!.GetPixel(4, 4).ToBytes());
        // A fresh skin has lost the slider look, so the second call must fill it in again, but
        // with the same track texture rather than a new one.
        Gui.Skin = GuiSkin.CreateDefault();
        UiTheme.ApplySliderSkin();
        Assert.Same(track, Gui.Skin.HorizontalSlider.Normal.Background);
        Assert.Same(Gui.Skin.HorizontalSliderThumb.Normal.Background, Gui.Skin.HorizontalSliderThumb.Active.Background);
    }

    [Fact]
    public void AShadowLabelDrawsAShadowFirstAndLeavesTheStyleColourAlone()
    {
        var style = new GuiStyle(UiTheme.LabelBase);
        style.Normal.TextColor = new Color(1f, 0.5f, 0.25f, 0.8f);
        // Commands may already be in the list, so only those added after this count are examined.
        int before = Gui.Commands.Count;
        UiTheme.ShadowLabel(new Rect(10, 20, 100, 30), "Hi", style);
        var drawn = Gui.Commands.Skip(before).ToList();
        Assert.Equal(2, drawn.Count);
        Assert.Equal(new Rect(12, 22, 100, 30), drawn[0].Rect);
        // The shadow is shifted by 2 both ways and fades with the text: 0.75 * 0.8 = 0.6 alpha. It
        // must come first, or it would cover the text.
        Assert.Equal(new Color(0f, 0f, 0f, 0.75f * 0.8f), drawn[0].TextColor);
        Assert.Equal(new Rect(10, 20, 100, 30), drawn[1].Rect);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), drawn[1].TextColor);
        // The shadow colour must not be left behind in the caller's style, which would darken
        // whatever is drawn with it next.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), style.Normal.TextColor);
    }
}
