namespace Zelvaran.Engine.UI;

/// <summary>Insets on four sides (padding of layouts and styles, borders of sliced pictures).</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public RectOffset Clone() => new(Left, Right, Top, Bottom);

    public override string ToString() => $"({Left}, {Right}, {Top}, {Bottom})";
}
