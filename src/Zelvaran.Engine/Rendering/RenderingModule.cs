namespace Zelvaran.Engine.Rendering;

/// <summary>Joins the loop once scene-wide render state is set, so that shutting the engine down (between
/// tests, at a restart) puts that state back to its defaults like the rest of the engine.</summary>
internal sealed class RenderingModule : EngineModule
{
    /// <summary>It works only at shutdown, after the networking and before physics lets go of its world.</summary>
    public const int ModuleOrder = 0;

    public override int Order => ModuleOrder;

    public static void Ensure()
    {
        if (EngineLoop.IsRunning) EngineLoop.Join(() => new RenderingModule());
    }

    public override void Shutdown()
    {
        RenderSettings.ResetValues();
        StaticBatching.Reset();
        Instancing.Reset();
        Display.Reset();
        GpuReadback.Clear();
    }
}
