namespace Zelvaran.Engine.Rendering;

/// <summary>The display and window: supported resolutions, the current one, windowed or borderless
/// full-screen, vertical sync, the frame-rate cap and the quality presets. Headless it keeps the values
/// asked for and reports a nominal 1920×1080 display.</summary>
public static class Display
{
    /// <summary>The presets, cheapest first.</summary>
    public static readonly IReadOnlyList<QualityPreset> Presets = new[]
    {
        new QualityPreset("Low", 4, false, 0.5f, false, RenderScale: 0.5f),
        new QualityPreset("Medium", 8, false, 0.75f, false, RenderScale: 0.75f),
        new QualityPreset("High", 16, true, 1f, true),
        new QualityPreset("Ultra", 16, true, 1f, true),
    };

    private static readonly (int W, int H)[] CommonSizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
        (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
    };

    private static int _qualityLevel = 2;
    private static int _vSyncCount = 1;
    private static int _targetFrameRate = -1;
    private static FullScreenMode _mode = FullScreenMode.Windowed;
    private static Resolution? _headlessWindow;

    internal static IDisplayDevice? Device { get; set; }

    // A window left open by an earlier host does not belong to a headless loop.
    private static IDisplayDevice? Active => EngineLoop.IsHeadless ? null : Device;

    public static string[] QualityNames => Presets.Select(p => p.Name).ToArray();

    public static int QualityLevel => _qualityLevel;

    public static QualityPreset Quality => Presets[_qualityLevel];

    /// <summary>Makes the cheapest preset the one in force until a preset is chosen (a window on a renderer that
    /// draws on the processor).</summary>
    public static void UseLowestQualityByDefault()
    {
        _qualityLevel = 0;
        Active?.ApplyQuality(Quality, true);
    }

    /// <summary>Switches the preset (an index outside the list is clamped into it).</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        _qualityLevel = Math.Clamp(level, 0, Presets.Count - 1);
        RenderingModule.Ensure();
        Active?.ApplyQuality(Quality, applyExpensiveChanges);
    }

    /// <summary>The display's current mode.</summary>
    public static Resolution CurrentResolution => Active?.MonitorResolution ?? new Resolution(1920, 1080, 60);

    /// <summary>The sizes the display can show, smallest first, ending with the display's own.</summary>
    public static IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            var native = CurrentResolution;
            var list = new List<Resolution>();
            foreach (var (w, h) in CommonSizes)
                if (w <= native.Width && h <= native.Height && (w, h) != (native.Width, native.Height))
                    list.Add(new Resolution(w, h, native.RefreshRate));
            list.Add(native);
            return list;
        }
    }

    /// <summary>The window's size now (the screen's, headless).</summary>
    public static Resolution WindowSize => _headlessWindow ?? new Resolution(Screen.Width, Screen.Height);

    public static FullScreenMode FullScreenMode => _mode;

    /// <summary>Resizes the window and sets its mode; sizes below 640×360 or above the display are refused.</summary>
    public static bool SetResolution(int width, int height, FullScreenMode mode)
    {
        var native = CurrentResolution;
        if (width < 640 || height < 360 || width > Math.Max(native.Width, 640) * 2 || height > Math.Max(native.Height, 360) * 2)
        {
            Log.Warning("[Render] Разрешение " + width + "×" + height + " не поддерживается.");
            return false;
        }
        _mode = mode;
        RenderingModule.Ensure();
        if (Active is { } device) device.SetWindow(width, height, mode);
        else _headlessWindow = new Resolution(width, height);
        return true;
    }

    /// <summary>0: no vertical sync; 1: wait for every refresh.</summary>
    public static int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            _vSyncCount = Math.Clamp(value, 0, 1);
            RenderingModule.Ensure();
            Active?.ApplyFrameTiming(_vSyncCount, _targetFrameRate);
        }
    }

    /// <summary>Frames per second to hold at most; −1 (or 0) for the platform's default (the display's rate).</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value > 0 ? Math.Min(value, 1000) : -1;
            RenderingModule.Ensure();
            Active?.ApplyFrameTiming(_vSyncCount, _targetFrameRate);
        }
    }

    internal static void Reset()
    {
        _qualityLevel = 2;
        _vSyncCount = 1;
        _targetFrameRate = -1;
        _mode = FullScreenMode.Windowed;
        _headlessWindow = null;
    }
}

/// <summary>What <see cref="Display"/> asks of the window.</summary>
internal interface IDisplayDevice
{
    Resolution MonitorResolution { get; }
    void SetWindow(int width, int height, FullScreenMode mode);
    void ApplyFrameTiming(int vSyncCount, int targetFrameRate);
    void ApplyQuality(QualityPreset preset, bool expensive);
}
