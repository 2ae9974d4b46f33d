namespace Zelvaran.UiKit;

/// <summary>The screen corners (and the top middle) where HUD panels are stacked.</summary>
public enum UiCorner
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
    TopCenter = 4,
}
