using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.UI;

/// <summary>How an immediate-mode control looks in one state: its background and its text colour.</summary>
public sealed class GuiStyleState
{
    public Texture2D? Background { get; set; }
    public Color TextColor { get; set; } = Color.White;

    public GuiStyleState Clone() => new() { Background = Background, TextColor = TextColor };
}
