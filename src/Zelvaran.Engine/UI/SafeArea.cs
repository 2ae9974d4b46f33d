namespace Zelvaran.Engine.UI;

/// <summary>The part of the screen not covered by notches or rounded corners, in pixels from the bottom-left.
/// Desktops have the whole screen; a test or a mobile host may set another.</summary>
public static class SafeArea
{
    private static Rect? _override;

    public static Rect Rect
    {
        get
        {
            var full = new Rect(0, 0, Screen.Width, Screen.Height);
            return _override is { } r ? r.Intersect(full) : full;
        }
    }

    public static void Set(Rect? rect) => _override = rect;

    internal static void Reset() => _override = null;
}
