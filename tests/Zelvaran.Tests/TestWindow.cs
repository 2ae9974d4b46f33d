using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests;

/// <summary>The one real window of the test process (Raylib holds one a process), kept open across tests and the
/// loop's shutdowns. Set ZVR_TEST_FRAMES to a folder to keep captured frames as PNG files.</summary>
public static class TestWindow
{
    public const int Width = 960;
    public const int Height = 540;

    private static RaylibBackend? _window;

    // Off: frames step the whole windowed game but draw only when a capture asks for a picture.
    private static bool _drawEveryFrame = true;
    private static bool _captureFrame;

    private sealed class KeepOpen(RaylibBackend inner) : IEngineBackend
    {
        public bool IsHeadless => false;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public GraphicsInfo Graphics => inner.Graphics;
        public bool CloseRequested => false;

        public void PollEvents()
        {
            inner.PollEvents();
            if (InputSystem.Source is { } source and not PresentedInput) InputSystem.Source = new PresentedInput(source);
        }

        public void RenderFrame()
        {
            if (_drawEveryFrame || _captureFrame) inner.RenderFrame();
        }

        public void Shutdown() { }
    }

    /// <summary>The window's devices while frames go undrawn. The window takes in events only when it presents a
    /// frame, so its pointer's last movement would repeat in every undrawn frame, and the cursor lock's warp would
    /// come in as one jump at the next capture: such runs take no pointer movement or wheel from the window (tests
    /// queue their own).</summary>
    private sealed class PresentedInput(IInputSource inner) : IInputSource
    {
        public void Poll(InputDeviceState state)
        {
            inner.Poll(state);
            if (_drawEveryFrame) return;
            state.MouseDelta = Vector2.Zero;
            state.Scroll = Vector2.Zero;
        }

        public void ApplyCursor(CursorLockMode lockMode, bool visible) => inner.ApplyCursor(lockMode, visible);
    }

    /// <summary>Restarts the engine loop on the shared window. Without <paramref name="drawEveryFrame"/> the frames
    /// between captures run the windowed game without drawing it (software drawing of a big scene is slow).</summary>
    public static void InitializeLoop(bool drawEveryFrame = true)
    {
        _drawEveryFrame = drawEveryFrame;
        EngineLoop.Shutdown();
        if (_window == null)
        {
            _window = new RaylibBackend(Width, Height, "Zelvaran tests", resizable: false);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _window?.Shutdown();
        }
        // The meshes of the towns the tests before built are gone with their engine, but their GPU copies would stay
        // until the collector finds them: a dozen towns on the software renderer left every later frame black.
        else _window.ReleaseGpuResources();
        EngineLoop.Initialize(new KeepOpen(_window));
    }

    /// <summary>Mean colour change over the lower half of two frames (where the first-person arms are).</summary>
    public static float LowerDifference(Texture2D a, Texture2D b)
    {
        float sum = 0f;
        int n = 0;
        for (int y = 0; y < a.Height / 2; y += 3)
        for (int x = 0; x < a.Width; x += 3)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        return sum / n;
    }

    /// <summary>Runs one frame and returns what it drew, bottom row first; kept as "name.png" when asked.</summary>
    public static Texture2D Capture(string name)
    {
        if (_window == null) throw new InvalidOperationException("The window is not open.");
        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        // After undrawn frames the window has not taken in its events (a resize among them): a frame presented
        // first gives the capture the window as it stands.
        if (!_drawEveryFrame) _window.RenderFrame();
        _window.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png"));
        _captureFrame = true;
        try
        {
            EngineLoop.Step(1f / 60f);
        }
        finally
        {
            _captureFrame = false;
        }
        return _window.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }
}
