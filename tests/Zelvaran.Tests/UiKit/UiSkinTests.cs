/*
 * Checks the small generated sprites of UiSkin: their pixels, import-like settings, caching,
 * creation log and the markup for key names. One table drives a single theory that reads each
 * sprite by property name and compares its rows with a fill and a stripe colour. The remaining
 * tests destroy a cached texture, call Make directly to see its log line, and compare Key with the
 * palette.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UiKit;

public class UiSkinTests : GameTest
{
    /// <summary>
    /// Each row holds the property name, fill, stripe and whether the stripe is at the top. Colours
    /// are not compile-time constants, so they cannot stand in InlineData. Equal fill and stripe
    /// means a plain sprite.
    /// </summary>
    public static TheoryData<string, Color, Color, bool> Sprites => new()
    {
        { nameof(UiSkin.Panel), UiTheme.Panel, UiTheme.Accent, true },
        { nameof(UiSkin.Card), UiSkin.CardColor, UiSkin.CardColor, false },
        { nameof(UiSkin.HelpBox), UiSkin.HelpBoxColor, UiSkin.HelpBoxColor, false },
        { nameof(UiSkin.Button), UiTheme.ButtonColor, UiTheme.Accent * 0.8f, false },
        { nameof(UiSkin.ButtonHover), UiTheme.ButtonHover, UiTheme.Accent, false },
        { nameof(UiSkin.ButtonPressed), UiTheme.ButtonActive, UiTheme.Accent, false },
        { nameof(UiSkin.ButtonDisabled), new Color(0.12f, 0.12f, 0.13f, 1f), new Color(0.24f, 0.24f, 0.25f, 1f), false },
        { nameof(UiSkin.Track), new Color(0.18f, 0.13f, 0.10f, 0.95f), UiTheme.Accent * 0.6f, false },
        { nameof(UiSkin.Knob), UiTheme.Accent, UiTheme.Accent, false },
        { nameof(UiSkin.Bar), Color.White, Color.White, false },
        { nameof(UiSkin.Keycap), UiSkin.KeycapColor, UiSkin.KeycapEdge, false },
    };

    /// <summary>
    /// Reads a public static property, hence the null target; a name that is not a property fails
    /// at once.
    /// </summary>
    private static Sprite Get(string name) => (Sprite)typeof(UiSkin).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Sprites))]
    public void EverySpriteIsASlicedSixteenPixelSquareWithItsStripe(string name, Color fill, Color stripe, bool top)
    {
        var sprite = Get(name);
        var t = sprite.Texture;
        Assert.Equal((16, 16), (t.Width, t.Height));
        Assert.Equal(FilterMode.Point, t.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, t.WrapMode);
        Assert.Equal(50f, sprite.PixelsPerUnit);
        // The border of 4 is wider than the 3 stripe rows, so slicing keeps the stripe at its
        // thickness when the sprite is stretched.
        Assert.Equal(new System.Numerics.Vector4(4, 4, 4, 4), sprite.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        for (int y = 0; y < 16; y++)
        {
            // Row 0 is the bottom one: a top stripe takes rows 13 to 15, a bottom stripe rows 0 to
            // 2.
            bool inStripe = top ? y >= 13 : y < 3;
            var expected = (inStripe ? stripe : fill).ToBytes();
            Assert.Equal(expected, t.GetPixel(0, y).ToBytes());
            Assert.Equal(expected, t.GetPixel(15, y).ToBytes());
        }
    }

    [Fact]
    public void SpritesAreCachedAndMadeAgainOnceTheirTextureIsDestroyed()
    {
        var first = UiSkin.Panel;
        Assert.Same(first, UiSkin.Panel);
        // The cached sprite object still exists after this, so the cache has to look at its
        // texture to know it is stale.
        first.Texture.Destroy();
        var second = UiSkin.Panel;
        Assert.NotSame(first, second);
        Assert.False(second.Texture.IsDestroyed);
    }

    [Fact]
    public void MakingASpriteLogsItsColoursAndAlphaBytes()
    {
        // With the stripe at the bottom, pixel (0,0) has the accent's alpha, 255, and (8,8) the
        // fill's: 0.5 * 255 = 127.5, rounded to 128.
        UiSkin.Make(new Color(0f, 0f, 0f, 0.5f), UiTheme.Accent, false);
        Assert.Contains(Logged, l => l.Kind == LogKind.Log
            && l.Text == "[UiSkin] спрайт создан: fill=RGBA(0.000, 0.000, 0.000, 0.500) stripe=RGBA(0.900, 0.680, 0.220, 1.000) alpha(0,0)=255 alpha(8,8)=128");
    }

    [Fact]
    public void KeyMarkupUsesThePaletteAccent()
    {
        var (r, g, b, _) = UiTheme.Accent.ToBytes();
        Assert.Equal($"<b><color=#{r:X2}{g:X2}{b:X2}>F3</color></b>", UiSkin.Key("F3"));
        // The literal pins the palette itself: 0.9 * 255 = 229.5 gives E6, 0.68 gives AD and 0.22
        // gives 38.
        Assert.Equal("<b><color=#E6AD38>Tab</color></b>", UiSkin.Key("Tab"));
        Assert.Equal("Tab", RichText.Strip(UiSkin.Key("Tab")));
    }
}
