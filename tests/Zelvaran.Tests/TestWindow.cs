using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests;

/// <summary>The one real window of the test process (Raylib holds one a process), kept open across tests and the
/// loop's shutdowns. Set ZVR_TEST_FRAMES to a folder to keep captured frames as PNG files.</summary>
public static class TestWindow
{
    public const int Width = 960;
    public const int Height = 540;

    private static RaylibBackend? _window;

    private sealed class KeepOpen(RaylibBackend inner) : IEngineBackend
    {
        public bool IsHeadless => false;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public GraphicsInfo Graphics => inner.Graphics;
        public bool CloseRequested => false;
        public void PollEvents() => inner.PollEvents();
        public void RenderFrame() => inner.RenderFrame();
        public void Shutdown() { }
    }

    /// <summary>Restarts the engine loop on the shared window.</summary>
    public static void InitializeLoop()
    {
        EngineLoop.Shutdown();
        if (_window == null)
        {
            _window = new RaylibBackend(Width, Height, "Zelvaran tests", resizable: false);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _window?.Shutdown();
        }
        EngineLoop.Initialize(new KeepOpen(_window));
    }

    /// <summary>Runs one frame and returns what it drew, bottom row first; kept as "name.png" when asked.</summary>
    public static Texture2D Capture(string name)
    {
        if (_window == null) throw new InvalidOperationException("The window is not open.");
        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        _window.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png"));
        EngineLoop.Step(1f / 60f);
        return _window.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }
}
