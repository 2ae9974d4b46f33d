using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.UI;

/// <summary>Lays out every canvas and lets the event system turn the frame's input into UI notifications at the
/// start of the frame (after input is polled), and lays out again after the frame's updates, so what is drawn
/// and what headless readers see match the frame's changes.</summary>
public sealed class UiModule : EngineModule
{
    public const int ModuleOrder = -900;

    public override int Order => ModuleOrder;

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

    /// <summary>Runs the layout of every enabled root canvas.</summary>
    public static void LayoutAll()
    {
        foreach (var c in Canvas.AllActive.ToArray())
            if (c.IsActiveAndEnabled && c.IsRootCanvas) LayoutRebuilder.ForceRebuildLayoutImmediate(c.RectTransform);
    }

    public override void Shutdown()
    {
        UiRenderer.Unregister();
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
