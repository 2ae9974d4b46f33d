namespace Zelvaran.Engine.Text;

/// <summary>What decides how a text is set.</summary>
public readonly record struct TextSettings(FontAsset? Font, float Size, bool Bold, bool Italic, bool RichText,
    bool Wrap, TextAnchor Alignment, Color Color)
{
    /// <summary>Extra room after every character, in hundredths of its size (4 spreads small capitals a little).</summary>
    public float CharacterSpacing { get; init; }
}
