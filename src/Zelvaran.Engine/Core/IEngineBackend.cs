namespace Zelvaran.Engine;

/// <summary>What the frame loop needs of a host: a windowed one draws, a headless one does nothing.</summary>
public interface IEngineBackend
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    GraphicsInfo Graphics { get; }

    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Start of a frame: window events and input.</summary>
    void PollEvents();

    /// <summary>Draws the frame; the GUI pass runs inside it.</summary>
    void RenderFrame();

    void Shutdown();
}

/// <summary>The backend of servers and tests: no window, no drawing, a nominal 1920×1080 screen.</summary>
public sealed class HeadlessBackend : IEngineBackend
{
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public GraphicsInfo Graphics => GraphicsInfo.None;
    public bool CloseRequested => false;
    public void PollEvents() { }
    public void RenderFrame() { }
    public void Shutdown() { }
}
