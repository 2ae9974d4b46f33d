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
}
