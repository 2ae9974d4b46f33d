using System.Numerics;
using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.UI;

/// <summary>The look of an immediate-mode control: backgrounds and text colours per state (normal, hover,
/// active, focused and their "on" forms for toggled controls), the nine-slice border of the backgrounds
/// (texture pixels), padding and margin, text alignment, wrap, font size and rich text.</summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    /// <summary>A copy that can be changed without touching the original.</summary>
    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        Normal = other.Normal.Clone();
        Hover = other.Hover.Clone();
        Active = other.Active.Clone();
        Focused = other.Focused.Clone();
        OnNormal = other.OnNormal.Clone();
        OnHover = other.OnHover.Clone();
        OnActive = other.OnActive.Clone();
        OnFocused = other.OnFocused.Clone();
        Border = other.Border.Clone();
        Padding = other.Padding.Clone();
        Margin = other.Margin.Clone();
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        RichText = other.RichText;
        Font = other.Font;
        FixedHeight = other.FixedHeight;
        FixedWidth = other.FixedWidth;
    }

    public string Name { get; set; } = "";
    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();
    public GuiStyleState OnFocused { get; set; } = new();
    public RectOffset Border { get; set; } = new();
    public RectOffset Padding { get; set; } = new();
    public RectOffset Margin { get; set; } = new();
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; }
    /// <summary>0 takes the skin's size.</summary>
    public int FontSize { get; set; }
    public FontStyle FontStyle { get; set; }
    /// <summary>Off unless a style turns it on, so names and other outside text show as written.</summary>
    public bool RichText { get; set; }
    /// <summary>None takes the skin's font.</summary>
    public FontAsset? Font { get; set; }
    /// <summary>0 lets the text decide.</summary>
    public float FixedHeight { get; set; }
    public float FixedWidth { get; set; }

    internal float EffectiveFontSize => FontSize > 0 ? FontSize : Gui.Skin.FontSize;
    internal FontAsset? EffectiveFont => Font ?? Gui.Skin.Font;

    internal TextSettings TextSettings(Color color) =>
        new(EffectiveFont, EffectiveFontSize, FontStyle.HasFlag(FontStyle.Bold), FontStyle.HasFlag(FontStyle.Italic),
            RichText, WordWrap, Alignment, color);

    /// <summary>The height the text needs at this width, padding included.</summary>
    public float CalcHeight(string? text, float width)
    {
        if (FixedHeight > 0f) return FixedHeight;
        float inner = MathF.Max(1f, width - Padding.Horizontal);
        var r = TextLayout.Layout(text, TextSettings(Color.White), new Rect(0, 0, WordWrap ? inner : float.PositiveInfinity, 0), false);
        float textHeight = r.LineCount == 0 ? TextLayout.LineHeight(EffectiveFont, EffectiveFontSize) : r.Height;
        return textHeight + Padding.Vertical;
    }

    /// <summary>The unwrapped size of the text, padding included.</summary>
    public Vector2 CalcSize(string? text)
    {
        var r = TextLayout.Layout(text, TextSettings(Color.White) with { Wrap = false }, new Rect(0, 0, float.PositiveInfinity, 0), false);
        float h = r.LineCount == 0 ? TextLayout.LineHeight(EffectiveFont, EffectiveFontSize) : r.Height;
        return new Vector2(FixedWidth > 0f ? FixedWidth : r.Width + Padding.Horizontal, FixedHeight > 0f ? FixedHeight : h + Padding.Vertical);
    }

    public override string ToString() => Name;
}
