/*
 * Supplies sizes, colours and lazily built sprites for widgets, along with the markup for key
 * names. Each sprite property passes its own static slot and colours to Cached, which returns the
 * stored sprite or has Make build one. Make takes the pixels from UiTheme.Make, so the palette and
 * the stripe's shape are decided there and only the slicing here.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>Font sizes, extra colours and the generated sprites of the retained-mode widgets. Every sprite is a
/// 16 x 16 texture with a nine-slice border of 4 pixels, so a stretched panel keeps its square corners and
/// its stripe keeps its width.</summary>
public static class UiSkin
{
    public const int FontHud = 26;
    public const int FontBody = 28;
    public const int FontTitle = 40;
    public const int FontSmall = 22;
    public const int FontHuge = 44;
    public const int FontHint = 20;

    /// <summary>
    /// Has to equal UiTheme.TextureSize, because the sprite's rectangle is cut from a texture that
    /// UiTheme.Make sizes.
    /// </summary>
    public const int TextureSize = 16;
    public const int StripePixels = 3;
    public const float PixelsPerUnit = 50f;
    /// <summary>
    /// Must not drop below the stripe's 3 rows: at 4 the fixed edge holds the stripe and one row of
    /// fill, leaving an 8 x 8 centre to stretch.
    /// </summary>
    public const float SliceBorder = 4f;

    public static readonly Color Health = new(0.36f, 0.72f, 0.30f, 1f);
    public static readonly Color HelpBoxColor = new(0f, 0f, 0f, 0.78f);
    public static readonly Color CardColor = new(0.05f, 0.05f, 0.06f, 1f);
    public static readonly Color KeycapColor = new(0.86f, 0.84f, 0.80f, 1f);
    public static readonly Color KeycapEdge = new(0.45f, 0.43f, 0.40f, 1f);

    private static readonly Color DisabledFill = new(0.12f, 0.12f, 0.13f, 1f);
    private static readonly Color DisabledStripe = new(0.24f, 0.24f, 0.25f, 1f);

    private static Sprite? _panel, _card, _helpBox, _button, _buttonHover, _buttonPressed, _buttonDisabled, _track, _knob, _bar, _keycap;

    public static Sprite Panel => Cached(ref _panel, UiTheme.Panel, UiTheme.Accent, true);
    /// <summary>
    /// Fill and stripe are the same colour, so the sprite is plain and the last argument makes no
    /// visible difference.
    /// </summary>
    public static Sprite Card => Cached(ref _card, CardColor, CardColor, false);
    public static Sprite HelpBox => Cached(ref _helpBox, HelpBoxColor, HelpBoxColor, false);
    public static Sprite Button => Cached(ref _button, UiTheme.ButtonColor, UiTheme.Accent * 0.8f, false);
    public static Sprite ButtonHover => Cached(ref _buttonHover, UiTheme.ButtonHover, UiTheme.Accent, false);
    public static Sprite ButtonPressed => Cached(ref _buttonPressed, UiTheme.ButtonActive, UiTheme.Accent, false);
    public static Sprite ButtonDisabled => Cached(ref _buttonDisabled, DisabledFill, DisabledStripe, false);
    public static Sprite Track => Cached(ref _track, UiTheme.TrackFill, UiTheme.Accent * 0.6f, false);
    public static Sprite Knob => Cached(ref _knob, UiTheme.Accent, UiTheme.Accent, false);
    public static Sprite Bar => Cached(ref _bar, Color.White, Color.White, false);
    public static Sprite Keycap => Cached(ref _keycap, KeycapColor, KeycapEdge, false);

    // A sprite whose texture has been destroyed (an engine restart between tests frees them) is made again.
    private static Sprite Cached(ref Sprite? slot, Color fill, Color stripe, bool top)
    {
        // The ref parameter lets the new sprite land in the caller's own field. Colours count only
        // when a sprite is built; a live one is returned whatever colours are passed.
        if (slot != null && !slot.Texture.IsDestroyed) return slot;
        slot = Make(fill, stripe, top);
        return slot;
    }

    /// <summary>
    /// Builds a new sprite and texture on each call; only the properties above go through the
    /// cache.
    /// </summary>
    public static Sprite Make(Color fill, Color stripe, bool top)
    {
        var texture = UiTheme.Make(fill, stripe, top);
        texture.Name = "UiSkin";
        var sprite = Sprite.Create(texture, new Rect(0, 0, TextureSize, TextureSize), new Vector2(0.5f, 0.5f), PixelsPerUnit,
            new Vector4(SliceBorder, SliceBorder, SliceBorder, SliceBorder));
        sprite.Name = "UiSkin";
        // Pixel (8,8) is always fill, while (0,0) is stripe for a bottom stripe and fill for a top
        // one, so the two alphas show both colours only when top is false.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[UiSkin] спрайт создан: fill={0} stripe={1} alpha(0,0)={2} alpha(8,8)={3}",
            Describe(fill), Describe(stripe), texture.GetPixel(0, 0).ToBytes().A, texture.GetPixel(8, 8).ToBytes().A));
        return sprite;
    }

    private static string Describe(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:0.000}, {1:0.000}, {2:0.000}, {3:0.000})", c.R, c.G, c.B, c.A);

    /// <summary>A key name in the bold accent-coloured markup that hints and prompts use for keys.</summary>
    public static string Key(string key) => "<b><color=#" + Hex(UiTheme.Accent) + ">" + key + "</color></b>";

    /// <summary>
    /// Gives six digits without the leading #, which Key adds, and drops alpha.
    /// </summary>
    public static string Hex(Color c) =>
        Channel(c.R).ToString("X2", CultureInfo.InvariantCulture) + Channel(c.G).ToString("X2", CultureInfo.InvariantCulture)
        + Channel(c.B).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamping first keeps each channel at two hex digits: 1.2 becomes 255 (FF), and 0.5 gives
    /// 127.5, rounded away from zero to 128 (80).
    /// </summary>
    private static int Channel(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
}
