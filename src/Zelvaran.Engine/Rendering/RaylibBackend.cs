using Raylib_cs;

namespace Zelvaran.Engine.Rendering;

/// <summary>The windowed backend: a Raylib window that is cleared, drawn and presented each frame.</summary>
public sealed class RaylibBackend : IEngineBackend
{
    private bool _open;

    public RaylibBackend(int width = 1280, int height = 720, string title = "Zelvaran", bool resizable = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        _open = Raylib.IsWindowReady();
        if (!_open) throw new InvalidOperationException("Не удалось открыть окно.");
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        int rate = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
    }

    public bool IsHeadless => false;
    public int ScreenWidth => _open ? Raylib.GetScreenWidth() : 0;
    public int ScreenHeight => _open ? Raylib.GetScreenHeight() : 0;

    public GraphicsInfo Graphics => new("OpenGL (Raylib)", 0, "OpenGL 3.3");

    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    /// <summary>Colour the frame is cleared to before anything draws.</summary>
    public Color ClearColor { get; set; } = new(135, 180, 220, 255);

    public void PollEvents()
    {
        // Raylib polls window events when a frame is presented.
        Application.NotifyFocus(Raylib.IsWindowFocused());
    }

    public void RenderFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        EngineLoop.RunGuiPass();
        Raylib.EndDrawing();
    }

    public void Shutdown()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
