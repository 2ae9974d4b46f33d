using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.UI;

/// <summary>Lays out every canvas and lets the event system turn the frame's input into UI notifications at the
/// start of the frame (after input is polled), and lays out again after the frame's updates, so what is drawn
/// and what headless readers see match the frame's changes.</summary>
public sealed class UiModule : EngineModule
{
    public const int ModuleOrder = -900;

    public override int Order => ModuleOrder;

    [StartsWithLoop(1)]
    public static void EnsureModule()
    {
        EngineLoop.Join(() => new UiModule());
        FontLibrary.RegisterResources();
        if (!EngineLoop.IsHeadless) UiRenderer.Register();
    }

    public override void FrameStart()
    {
        LayoutAll();
        try
        {
            EventSystem.Current?.Process();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    public override void FrameEnd()
    {
        LayoutAll();
        ScrollRect.RefreshAll();
    }

    private static readonly List<Canvas> Roots = new();
    private static (int Rects, int Transforms, int Width, int Height, int Canvases) _laidOut = (-1, -1, -1, -1, -1);

    private static (int, int, int, int, int) Stamp() =>
        (RectTransform.GlobalVersion, Transform.RectChanges, Screen.Width, Screen.Height, Canvas.AllActive.Count);

    /// <summary>Runs the layout of every enabled root canvas, unless no rect, layout setting, text, UI transform,
    /// canvas or the screen changed since the last time it ran (what the layout itself settles counts as its own).</summary>
    public static void LayoutAll()
    {
        if (Stamp() == _laidOut) return;
        Roots.Clear();
        foreach (var c in Canvas.ActiveSnapshot)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) Roots.Add(c);
        foreach (var c in Roots) LayoutRebuilder.ForceRebuildLayoutImmediate(c.RectTransform);
        Roots.Clear();
        _laidOut = Stamp();
    }

    public override void Shutdown()
    {
        UiRenderer.Unregister();
        _laidOut = (-1, -1, -1, -1, -1);
        Roots.Clear();
        Canvas.Reset();
        EventSystem.Reset();
        Selectable.Reset();
        ScrollRect.Reset();
        SafeArea.Reset();
        FontAsset.ResetDefault();
        TextLabel.ResetEvents();
        Gui.Reset();
    }
}
