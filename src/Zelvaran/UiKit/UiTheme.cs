/*
 * Holds the shared colours, paints small striped textures and turns them into immediate-mode
 * styles. Make is the common painter, used by the style getters, by ApplySliderSkin and by UiSkin
 * for its sprites. The getters keep their style in a static field and rebuild it when a texture
 * behind it has been destroyed. They read Gui.Skin while building, so that skin must be available
 * at the first access.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>The palette every piece of UI shares, and the immediate-mode styles of the few debug windows,
/// built on first use from textures generated here (no image files).</summary>
public static class UiTheme
{
    public const int TextureSize = 16;
    public const int StripePixels = 3;

    public static readonly Color Text = new(0.97f, 0.93f, 0.86f, 1f);
    public static readonly Color TextDim = new(0.78f, 0.73f, 0.66f, 1f);
    public static readonly Color Accent = new(0.90f, 0.68f, 0.22f, 1f);
    public static readonly Color Panel = new(0.08f, 0.065f, 0.06f, 0.88f);
    public static readonly Color ButtonColor = new(0.22f, 0.15f, 0.11f, 0.95f);
    public static readonly Color ButtonHover = new(0.36f, 0.24f, 0.14f, 0.98f);
    public static readonly Color ButtonActive = new(0.72f, 0.50f, 0.16f, 1f);
    public static readonly Color Danger = new(0.85f, 0.25f, 0.20f, 1f);

    internal static readonly Color TrackFill = new(0.18f, 0.13f, 0.10f, 0.95f);

    private static Texture2D? _panelTex;
    private static Texture2D? _buttonTex;
    private static Texture2D? _buttonHoverTex;
    private static Texture2D? _buttonActiveTex;
    private static Texture2D? _sliderTrackTex;
    private static Texture2D? _sliderThumbTex;
    private static GuiStyle? _box;
    private static GuiStyle? _button;
    private static GuiStyle? _label;

    /// <summary>A 16 x 16 texture of the fill colour with a three-row stripe at the top or the bottom.</summary>
    public static Texture2D Make(Color fill, Color stripe, bool top)
    {
        var t = new Texture2D(TextureSize, TextureSize, "UiTheme")
        {
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        // Rows count from the bottom, as the texture stores them.
        for (int y = 0; y < TextureSize; y++)
        {
            // With 16 rows and a stripe of 3, a top stripe fills rows 13 to 15 and a bottom one
            // rows 0 to 2.
            bool inStripe = top ? y >= TextureSize - StripePixels : y < StripePixels;
            var c = inStripe ? stripe : fill;
            for (int x = 0; x < TextureSize; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A destroyed texture can still be referenced from a static field, so a null test alone would
    /// keep a style with a dead background.
    /// </summary>
    private static bool Gone(Texture2D? t) => t == null || t.IsDestroyed;

    public static GuiStyle BoxBase
    {
        get
        {
            // Style and texture are renewed together, since the cached style points at the old
            // texture. A replaced Gui.Skin alone does not trigger a rebuild.
            if (_box != null && !Gone(_panelTex)) return _box;
            _panelTex = Make(Panel, Accent, top: true);
            var s = new GuiStyle(Gui.Skin.Box);
            s.Normal.Background = _panelTex;
            s.Normal.TextColor = Text;
            // The side with the stripe gets 5 pixels, covering its three rows and two of fill;
            // ButtonBase has its 5 at the other end because its stripe is at the bottom.
            s.Border = new RectOffset(4, 4, 5, 4);
            s.Padding = new RectOffset(12, 12, 10, 10);
            s.Alignment = TextAnchor.UpperCenter;
            s.RichText = true;
            _box = s;
            return s;
        }
    }

    public static GuiStyle ButtonBase
    {
        get
        {
            // Losing any one of the three textures rebuilds all of them along with the style, so
            // no state is left with a stale background.
            if (_button != null && !Gone(_buttonTex) && !Gone(_buttonHoverTex) && !Gone(_buttonActiveTex)) return _button;
            _buttonTex = Make(ButtonColor, Accent * 0.8f, top: false);
            _buttonHoverTex = Make(ButtonHover, Accent, top: false);
            _buttonActiveTex = Make(ButtonActive, Accent, top: false);
            var s = new GuiStyle(Gui.Skin.Button);
            s.Normal = new GuiStyleState { Background = _buttonTex, TextColor = Text };
            s.Hover = new GuiStyleState { Background = _buttonHoverTex, TextColor = Color.White };
            s.Active = new GuiStyleState { Background = _buttonActiveTex, TextColor = Color.White };
            // Keyboard focus looks the same as the normal state, while the two On states below
            // share the pressed texture, so a switched-on toggle looks held down.
            s.Focused = new GuiStyleState { Background = _buttonTex, TextColor = Text };
            s.OnNormal = new GuiStyleState { Background = _buttonActiveTex, TextColor = Color.White };
            s.OnHover = new GuiStyleState { Background = _buttonActiveTex, TextColor = Color.White };
            s.Border = new RectOffset(4, 4, 4, 5);
            s.Padding = new RectOffset(10, 10, 6, 8);
            s.RichText = true;
            _button = s;
            return s;
        }
    }

    public static GuiStyle LabelBase
    {
        get
        {
            // No generated texture is involved here, so the null test is enough.
            if (_label != null) return _label;
            var s = new GuiStyle(Gui.Skin.Label);
            s.Normal.TextColor = Text;
            s.RichText = true;
            _label = s;
            return s;
        }
    }

    /// <summary>Puts the themed track and thumb into the current skin's horizontal slider (the skin may have
    /// been replaced since the last call, so it is set every time).</summary>
    public static void ApplySliderSkin()
    {
        // Track and thumb are checked separately, so only the lost one is made again; the
        // assignments below run on every call.
        if (Gone(_sliderTrackTex)) _sliderTrackTex = Make(TrackFill, Accent * 0.6f, top: false);
        if (Gone(_sliderThumbTex)) _sliderThumbTex = Make(Accent, Accent, top: false);
        var skin = Gui.Skin;
        skin.HorizontalSlider.Normal.Background = _sliderTrackTex;
        skin.HorizontalSliderThumb.Normal.Background = _sliderThumbTex;
        skin.HorizontalSliderThumb.Hover.Background = _sliderThumbTex;
        skin.HorizontalSliderThumb.Active.Background = _sliderThumbTex;
    }

    /// <summary>A label with a soft black shadow two pixels down and right, readable over any backdrop.</summary>
    public static void ShadowLabel(Rect rect, string text, GuiStyle style)
    {
        // The caller's style is recoloured in place for the shadow, so its colour is kept here and
        // put back in the finally block even if drawing throws.
        var own = style.Normal.TextColor;
        try
        {
            // The shadow follows the text's own transparency: a text alpha of 0.8 gives 0.6, so
            // fading text fades its shadow too.
            style.Normal.TextColor = new Color(0f, 0f, 0f, 0.75f * own.A);
            Gui.Label(new Rect(rect.X + 2, rect.Y + 2, rect.Width, rect.Height), text, style);
        }
        finally
        {
            style.Normal.TextColor = own;
        }
        // Drawn second so that the text lies over its shadow.
        Gui.Label(rect, text, style);
    }
}
