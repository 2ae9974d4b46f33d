using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

/// <summary>Base of tests that draw in a real window (under Xvfb). One small window serves every such test
/// of the process, since Raylib holds one window at a time; each test gets a fresh engine on it.</summary>
public abstract class WindowTest : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private static RaylibBackend? _window;
    private static int _frames;

    /// <summary>Hands the shared window to the loop and keeps it open when the loop shuts down.</summary>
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

    protected WindowTest()
    {
        Log.WriteToConsole = false;
        EngineLoop.Shutdown();
        RenderSettings.Reset();
        if (_window == null)
        {
            _window = new RaylibBackend(Width, Height, "Zelvaran tests", resizable: false);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _window?.Shutdown();
        }
        Window = _window;
        EngineLoop.Initialize(new KeepOpen(_window));
    }

    protected RaylibBackend Window { get; }

    /// <summary>Runs one frame and returns what it drew, bottom row first.</summary>
    protected Texture2D DrawFrame()
    {
        // Set ZVR_TEST_FRAMES to a folder to keep each captured frame as a PNG for looking at.
        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        Window.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, GetType().Name + "-" + ++_frames + ".png"));
        EngineLoop.Step(1f / 60f);
        return Window.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
    }

    /// <summary>A main camera at the position, looking along +Z, clearing to black.</summary>
    protected static Camera MakeCamera(Vector3 position, float fov = 60f)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    protected static Light MakeSun(Vector3 travelDirection, float intensity = 1f)
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = MathEx.LookRotation(travelDirection, Vector3.UnitY);
        var sun = go.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = intensity;
        return sun;
    }

    public virtual void Dispose()
    {
        EngineLoop.Shutdown();
        RenderSettings.Reset();
        GC.SuppressFinalize(this);
    }
}
