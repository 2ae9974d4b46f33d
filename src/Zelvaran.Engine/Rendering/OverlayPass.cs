namespace Zelvaran.Engine.Rendering;

/// <summary>Drawers of the screen overlay (the UI canvas), run by the windowed backend after every camera
/// and before the immediate-mode GUI, in ascending order.</summary>
public static class OverlayPass
{
    private static readonly List<(int Order, Action Draw)> Drawers = new();

    public static void Add(Action draw, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Remove(draw);
        Drawers.Add((order, draw));
        Drawers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(Action draw) => Drawers.RemoveAll(d => d.Draw == draw);

    public static int Count => Drawers.Count;

    internal static void Run()
    {
        foreach (var (_, draw) in Drawers.ToArray())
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

    internal static void Clear() => Drawers.Clear();
}
