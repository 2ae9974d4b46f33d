namespace Zelvaran.Engine.UI;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
    SliderTrack,
    SliderThumb,
}

/// <summary>Something the immediate-mode GUI drew this frame: its kind, rect (pixels from the top-left),
/// text, style and the state it was shown in. Kept for headless readers and tests.</summary>
public sealed record GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, GuiStyle Style, GuiStyleState State, Color ContentColor)
{
    public Rect Rect { get; internal set; } = Rect;

    // Taken when the call is made: a caller may change the style's colours right after (a shadowed label
    // draws twice with one style), and an area draws its commands only when it ends.
    public Color TextColor { get; } = State.TextColor;
    public Rendering.Texture2D? Background { get; } = State.Background ?? Style.Normal.Background;
}
