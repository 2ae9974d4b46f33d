namespace Zelvaran.Engine.Tests;

/// <summary>Starts each test on a fresh headless engine and shuts it down afterwards.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Log.WriteToConsole = false;
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
    }

    public virtual void Dispose()
    {
        EngineLoop.Shutdown();
        SceneRegistry.Clear();
        GC.SuppressFinalize(this);
    }
}
