/*
 * Holds one GuiStyle per kind of control, plus a fallback font and size. CreateDefault starts from
 * the empty named styles, gives them one-colour backgrounds made by Plain, and sets spacing,
 * alignment and fixed sizes. A GuiStyle reads the fallbacks through Gui.Skin, so a style kept from
 * one skin takes its font and size from whichever skin is current there.
 */
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.UI;

/// <summary>The styles the immediate-mode GUI uses when a call names none, and its font.</summary>
public sealed class GuiSkin
{
    public FontAsset? Font { get; set; }
    public int FontSize { get; set; } = 14;
    public GuiStyle Box { get; set; } = new() { Name = "box" };
    public GuiStyle Button { get; set; } = new() { Name = "button" };
    public GuiStyle Label { get; set; } = new() { Name = "label" };
    public GuiStyle HorizontalSlider { get; set; } = new() { Name = "horizontalslider" };
    public GuiStyle HorizontalSliderThumb { get; set; } = new() { Name = "horizontalsliderthumb" };

    /// <summary>A plain dark skin: translucent boxes, grey buttons that lighten under the pointer.</summary>
    public static GuiSkin CreateDefault()
    {
        var skin = new GuiSkin { Font = FontAsset.Default };
        skin.Box.Normal.Background = Plain(new Color(0.1f, 0.1f, 0.1f, 0.75f));
        skin.Box.Border = new RectOffset(2, 2, 2, 2);
        skin.Box.Padding = new RectOffset(6, 6, 4, 4);
        skin.Box.Alignment = TextAnchor.UpperCenter;
        skin.Button.Normal.Background = Plain(new Color(0.3f, 0.3f, 0.3f, 0.95f));
        skin.Button.Hover.Background = Plain(new Color(0.4f, 0.4f, 0.4f, 0.95f));
        skin.Button.Active.Background = Plain(new Color(0.2f, 0.2f, 0.2f, 0.95f));
        // Focused shares the texture object of Normal, so repainting that texture changes both
        // states.
        skin.Button.Focused.Background = skin.Button.Normal.Background;
        skin.Button.Padding = new RectOffset(6, 6, 3, 3);
        skin.Button.Margin = new RectOffset(4, 4, 2, 2);
        skin.Button.Alignment = TextAnchor.MiddleCenter;
        skin.Label.Padding = new RectOffset(2, 2, 2, 2);
        // With wrap on, CalcHeight lays the text out in the width less the padding, so a narrower
        // label grows taller.
        skin.Label.WordWrap = true;
        skin.HorizontalSlider.Normal.Background = Plain(new Color(0.15f, 0.15f, 0.15f, 0.9f));
        // A fixed height above 0 makes CalcHeight return it without laying out text; the thumb has
        // the same 12 and so matches the track.
        skin.HorizontalSlider.FixedHeight = 12;
        skin.HorizontalSlider.Margin = new RectOffset(4, 4, 4, 4);
        skin.HorizontalSliderThumb.Normal.Background = Plain(new Color(0.7f, 0.7f, 0.7f));
        skin.HorizontalSliderThumb.Hover.Background = Plain(new Color(0.85f, 0.85f, 0.85f));
        skin.HorizontalSliderThumb.Active.Background = Plain(Color.White);
        skin.HorizontalSliderThumb.FixedWidth = 10;
        skin.HorizontalSliderThumb.FixedHeight = 12;
        return skin;
    }

    /// <summary>
    /// Makes a new texture on each call, so two default skins share no backgrounds.
    /// </summary>
    private static Texture2D Plain(Color c)
    {
        var t = new Texture2D(4, 4, "GuiSkin") { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        t.Fill(c);
        t.Apply();
        return t;
    }
}
