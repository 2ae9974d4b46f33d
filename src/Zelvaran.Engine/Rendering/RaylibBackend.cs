using RL = Raylib_cs;

namespace Zelvaran.Engine.Rendering;

/// <summary>The windowed backend: a Raylib window in which, each frame, cameras with render textures
/// draw first, then the screen cameras in depth order, then the overlay and the immediate-mode GUI.
/// One window per process: a second one cannot open while the first is up.</summary>
public sealed unsafe class RaylibBackend : IEngineBackend, IRenderDevice, IDisplayDevice
{
    private static RaylibBackend? _open;

    private readonly GpuResources _gpu = new();
    private readonly ForwardRenderer _renderer;
    private readonly PostPass _post = new();
    private bool _isOpen;
    private bool _captureRequested;
    private string? _capturePath;
    private readonly List<Camera> _cameras = new();

    /// <summary>Opens the window. <paramref name="multisampled"/> asks for a 4× multisampled screen buffer, which
    /// smooths only what is drawn straight onto the screen (a scene drawn through the post pass is drawn into a
    /// plain target first), and on a renderer that draws on the processor costs every pixel four samples.</summary>
    public RaylibBackend(int width = 1280, int height = 720, string title = "Zelvaran", bool resizable = true,
        bool multisampled = true)
    {
        if (_open != null) throw new InvalidOperationException("Окно уже открыто.");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = multisampled ? RL.ConfigFlags.Msaa4xHint : 0;
        if (resizable) flags |= RL.ConfigFlags.ResizableWindow;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), title ?? "Zelvaran");
        _isOpen = RL.Raylib.IsWindowReady();
        if (!_isOpen) throw new InvalidOperationException("Не удалось открыть окно.");
        _open = this;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        _renderer = new ForwardRenderer(_gpu);
        if (!_renderer.IsReady) Log.Error("[Render] Шейдер не собрался; объекты рисуются без освещения.");
        RenderDevice.Current = this;
        Display.Device = this;
        RendererName = GlRenderer.Read();
        ApplyFrameTiming(Display.VSyncCount, Display.TargetFrameRate);
        _renderer.MaxLights = Display.Quality.MaxLights;
    }

    public bool IsHeadless => false;
    public int ScreenWidth => _isOpen ? RL.Raylib.GetScreenWidth() : 0;
    public int ScreenHeight => _isOpen ? RL.Raylib.GetScreenHeight() : 0;

    /// <summary>The GL driver's renderer name (empty when it could not be read).</summary>
    public string RendererName { get; } = string.Empty;

    public GraphicsInfo Graphics => new(RendererName.Length > 0 ? RendererName : "OpenGL (Raylib)", 0, "OpenGL 3.3");

    public bool CloseRequested => _isOpen && RL.Raylib.WindowShouldClose();

    /// <summary>Colour the screen is cleared to when no camera draws.</summary>
    public Color ClearColor { get; set; } = new(135 / 255f, 180 / 255f, 220 / 255f);

    /// <summary>The pixels of the last frame captured with <see cref="RequestCapture"/>, bottom row first.</summary>
    public Texture2D? LastCapture { get; private set; }

    /// <summary>Reads the next frame's pixels back once drawn (and writes them as a PNG when a path is given).</summary>
    public void RequestCapture(string? pngPath = null)
    {
        _captureRequested = true;
        _capturePath = pngPath;
    }

    public void PollEvents()
    {
        // Raylib polls window events when a frame is presented.
        Application.NotifyFocus(RL.Raylib.IsWindowFocused());
    }

    public void RenderFrame()
    {
        if (!_isOpen) return;
        // Read-backs asked for last frame are answered before this one draws.
        GpuReadback.Complete(ReadPixels);
        _gpu.Collect();

        RenderStats.BeginFrame();
        _cameras.Clear();
        foreach (var c in Camera.LiveCameras)
            if (c.IsActiveAndEnabled) _cameras.Add(c);
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        _renderer.RenderShadowMap(Camera.Main ?? _cameras.LastOrDefault(c => c.TargetTexture == null), Display.Quality.SunShadows);
        foreach (var cam in _cameras)
            if (cam.TargetTexture != null) RenderCamera(cam);

        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(ForwardRenderer.ToRl(ClearColor));
        var post = PostProcessVolume.Active;
        float scale = Display.Quality.SceneScale;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture != null) continue;
            if (cam.PostProcessing && post is { IsNeutral: false }) _post.Draw(cam, post, _renderer, scale);
            // Only a camera that paints the whole screen can be drawn smaller and scaled up; one drawn over it
            // (first-person arms, say) draws at full size.
            else if (scale < 1f && cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
                _post.Draw(cam, PostPass.Neutral, _renderer, scale);
            else _renderer.DrawCamera(cam);
        }
        OverlayPass.Run();
        EngineLoop.RunGuiPass();
        if (_captureRequested) Capture();
        RL.Raylib.EndDrawing();
        RenderStats.EndFrame();
    }

    /// <summary>Draws one camera into its render texture now (or onto the screen while a frame is drawn).</summary>
    public void RenderCamera(Camera camera)
    {
        if (!_isOpen || !EngineObject.IsAlive(camera)) return;
        var target = camera.TargetTexture;
        if (target == null || target.IsDestroyed)
        {
            if (target == null) _renderer.DrawCamera(camera);
            return;
        }
        var rt = _gpu.TargetFor(target);
        if (rt.Id == 0) return;
        RL.Raylib.BeginTextureMode(rt);
        if (target.PendingClear is { } c)
        {
            RL.Raylib.ClearBackground(ForwardRenderer.ToRl(c));
            target.PendingClear = null;
        }
        _renderer.DrawCamera(camera);
        RL.Raylib.EndTextureMode();
    }

    public bool Blit(Texture source, RenderTexture destination)
    {
        if (!_isOpen) return false;
        var src = _gpu.TextureFor(source);
        var dst = _gpu.TargetFor(destination);
        if (src == null || dst.Id == 0) return false;
        var s = src.Value;
        RL.Raylib.BeginTextureMode(dst);
        RL.Raylib.ClearBackground(RL.Color.Black);
        // Textures are stored bottom row first and the 2D pass maps v = 0 to the top: draw the source flipped.
        RL.Raylib.DrawTexturePro(s, new RL.Rectangle(0, 0, s.Width, -s.Height),
            new RL.Rectangle(0, 0, destination.Width, destination.Height), System.Numerics.Vector2.Zero, 0f, RL.Color.White);
        RL.Raylib.EndTextureMode();
        return true;
    }

    /// <summary>Reads a render texture's pixels back (bottom row first); small targets only, it stalls the GPU.</summary>
    public Texture2D? ReadPixels(RenderTexture texture)
    {
        if (!_isOpen || texture.IsDestroyed) return null;
        var rt = _gpu.TargetFor(texture);
        if (rt.Id == 0) return null;
        var img = RL.Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            return ToTexture(img, flipRows: false, "ReadBack");
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
        }
    }

    private void Capture()
    {
        _captureRequested = false;
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            LastCapture = ToTexture(img, flipRows: true, "Screen");
            if (_capturePath != null && !RL.Raylib.ExportImage(img, _capturePath))
                Log.Warning("[Render] Снимок экрана не записан: " + _capturePath);
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
            _capturePath = null;
        }
    }

    /// <summary>Screen images come top row first; textures keep the bottom row first.</summary>
    private static Texture2D? ToTexture(RL.Image img, bool flipRows, string name)
    {
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        if (img.Format != RL.PixelFormat.UncompressedR8G8B8A8) RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        var tex = new Texture2D(img.Width, img.Height, name);
        var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
        int row = img.Width * 4;
        for (int y = 0; y < img.Height; y++)
        {
            int from = flipRows ? img.Height - 1 - y : y;
            src.Slice(from * row, row).CopyTo(tex.RawPixels.AsSpan(y * row, row));
        }
        return tex;
    }

    public Resolution MonitorResolution
    {
        get
        {
            if (!_isOpen) return new Resolution(1920, 1080, 60);
            int m = RL.Raylib.GetCurrentMonitor();
            int w = RL.Raylib.GetMonitorWidth(m), h = RL.Raylib.GetMonitorHeight(m);
            return w > 0 && h > 0 ? new Resolution(w, h, RL.Raylib.GetMonitorRefreshRate(m)) : new Resolution(ScreenWidth, ScreenHeight, 60);
        }
    }

    public void SetWindow(int width, int height, FullScreenMode mode)
    {
        if (!_isOpen) return;
        bool borderless = RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        if (mode == FullScreenMode.FullScreenWindow)
        {
            if (!borderless) RL.Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (borderless) RL.Raylib.ToggleBorderlessWindowed();
        if (RL.Raylib.GetScreenWidth() != width || RL.Raylib.GetScreenHeight() != height) RL.Raylib.SetWindowSize(width, height);
    }

    public void ApplyFrameTiming(int vSyncCount, int targetFrameRate)
    {
        if (!_isOpen) return;
        if (vSyncCount > 0) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
        else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
        int rate = RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());
        // No cap asked: hold the display's rate (0 would let the loop spin as fast as it can).
        RL.Raylib.SetTargetFPS(targetFrameRate > 0 ? targetFrameRate : rate > 0 ? rate : 60);
    }

    public void ApplyQuality(QualityPreset preset, bool expensive) => _renderer.MaxLights = preset.MaxLights;

    /// <summary>Lets the loop run as fast as it can (benchmarks); the frame-rate cap applies again when set.</summary>
    public void Uncap()
    {
        if (!_isOpen) return;
        RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
        RL.Raylib.SetTargetFPS(0);
    }

    /// <summary>Frees every mesh and texture the window holds on the GPU; whatever still draws uploads itself again.
    /// A window that outlives its engine (one window for many tests) gives back what the last scene left.</summary>
    public void ReleaseGpuResources() => _gpu.UnloadAll();

    public void Shutdown()
    {
        if (!_isOpen) return;
        _isOpen = false;
        if (RenderDevice.Current == this) RenderDevice.Current = null;
        if (Display.Device == this) Display.Device = null;
        _gpu.UnloadAll();
        _post.Dispose();
        _renderer.Dispose();
        RL.Raylib.CloseWindow();
        if (_open == this) _open = null;
    }
}
