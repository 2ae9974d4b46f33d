namespace Zelvaran.Engine.Rendering;

/// <summary>Joins the loop once scene-wide render state is set, so that shutting the engine down (between
/// tests, at a restart) puts that state back to its defaults like the rest of the engine.</summary>
internal sealed class RenderingModule : EngineModule
{
    public static void Ensure()
    {
        if (EngineLoop.IsRunning && EngineLoop.GetModule<RenderingModule>() == null) EngineLoop.AddModule(new RenderingModule());
    }

    public override void Shutdown()
    {
        RenderSettings.ResetValues();
        Display.Reset();
        GpuReadback.Clear();
    }
}
