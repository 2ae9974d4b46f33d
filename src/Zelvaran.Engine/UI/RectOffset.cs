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

    private int _left, _right, _top, _bottom;

    // Padding lays its group out again when it changes.
    public int Left { get => _left; set { _left = value; RectTransform.GlobalVersion++; } }
    public int Right { get => _right; set { _right = value; RectTransform.GlobalVersion++; } }
    public int Top { get => _top; set { _top = value; RectTransform.GlobalVersion++; } }
    public int Bottom { get => _bottom; set { _bottom = value; RectTransform.GlobalVersion++; } }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public RectOffset Clone() => new(Left, Right, Top, Bottom);

    public override string ToString() => $"({Left}, {Right}, {Top}, {Bottom})";
}
