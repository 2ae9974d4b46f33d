namespace Zelvaran.Engine.Text;

/// <summary>A font for texts: a regular face and a bold one (italic is drawn slanted). Several assets may
/// share faces; texts compare assets, so each named asset is its own object.</summary>
public sealed class FontAsset
{
    public FontAsset(string name, FontFace? regular, FontFace? bold = null)
    {
        Name = name;
        Regular = regular;
        Bold = bold ?? regular;
    }

    public string Name { get; }
    public FontFace? Regular { get; }
    public FontFace? Bold { get; }

    public FontFace? FaceFor(bool bold) => bold ? Bold : Regular;

    public override string ToString() => Name;

    /// <summary>The font new texts start with; set by the game's font manager. The shipped font by default.</summary>
    public static FontAsset Default
    {
        get => _default ??= FontLibrary.DefaultFont;
        set => _default = value;
    }

    private static FontAsset? _default;

    internal static void ResetDefault() => _default = null;
}
