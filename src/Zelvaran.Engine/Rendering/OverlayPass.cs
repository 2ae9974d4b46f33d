namespace Zelvaran.Engine.Rendering;

/// <summary>Drawers of the screen overlay (the UI canvas), run by the windowed backend after every camera
/// and before the immediate-mode GUI, in ascending order.</summary>
public static class OverlayPass
{
    private static readonly List<(int Order, Action Draw)> Drawers = new();
    // What a frame walks: a fresh array whenever a drawer joins or leaves, so a drawer that changes the list
    // while drawing changes the next frame and a steady frame copies nothing.
    private static (int Order, Action Draw)[] _running = Array.Empty<(int, Action)>();

    public static void Add(Action draw, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Remove(draw);
        Drawers.Add((order, draw));
        Drawers.Sort((a, b) => a.Order.CompareTo(b.Order));
        _running = Drawers.ToArray();
    }

    public static void Remove(Action draw)
    {
        if (Drawers.RemoveAll(d => d.Draw == draw) > 0) _running = Drawers.ToArray();
    }

    public static int Count => Drawers.Count;

    internal static void Run()
    {
        foreach (var (_, draw) in _running)
        {
            try
            {
                draw();
            }
            catch (Exception ex)
            {
                Log.Write("[Render] Overlay: " + ex.GetType().Name + ": " + ex.Message, LogKind.Exception, ex.StackTrace ?? "");
            }
        }
    }

    internal static void Clear()
    {
        Drawers.Clear();
        _running = Array.Empty<(int, Action)>();
    }
}
