using System.Text.Json;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Core;

/// <summary>Owns the current settings: loads "settings.json" once, clamps, pushes the engine's part, and takes
/// edited copies back through <see cref="Apply"/>. Batch mode keeps no file.</summary>
public sealed class SettingsService
{
    public const string FileName = "settings.json";
    public const string LogPrefix = "[Settings] ";

    private readonly string? _path;
    private bool _mainDamaged;

    public SettingsService(string? path)
    {
        _path = path;
    }

    /// <summary>Never null.</summary>
    public GameSettings Current { get; private set; } = new();

    public string? FilePath => _path;

    /// <summary>Raised by <see cref="Apply"/> after the file has been written.</summary>
    public event Action<GameSettings>? Changed;

    public static string DefaultPath => Path.Combine(Application.DataPath, FileName);

    public static SettingsService GetOrCreate()
    {
        if (ServiceLocator.TryGet<SettingsService>(out var existing)) return existing;
        var service = new SettingsService(Application.IsBatchMode ? null : DefaultPath);
        service.Load();
        ServiceLocator.Register(service);
        service.ApplyToEngine();
        // A first start writes the defaults, so the player finds a file to look at and a bug report has one.
        if (service._path != null && !AtomicFile.ExistsWithBackup(service._path)) service.Save();
        return service;
    }

    /// <summary>The registered service's record, or null; sound players then use full volume.</summary>
    public static GameSettings? CurrentOrNull =>
        ServiceLocator.TryGet<SettingsService>(out var s) ? s.Current : null;

    public void Load()
    {
        var record = new GameSettings();
        if (_path != null && AtomicFile.ExistsWithBackup(_path))
        {
            try
            {
                // A main file spoilt by a crash (an empty one too: a rename that reached the disk before the
                // data) falls back to the copy kept by the last save; when neither is usable the main file is
                // read again so that its own error is the one reported, and an empty one gives the defaults.
                string text = AtomicFile.ReadAllTextWithBackup(_path, IsUsable, LogPrefix, out bool fromBackup)
                              ?? CappedFile.ReadText(_path, CappedFile.StoreCap, out string? refusal)
                              ?? throw new IOException(refusal ?? "не читается");
                _mainDamaged = fromBackup;
                if (!string.IsNullOrWhiteSpace(text))
                    record = JsonSerializer.Deserialize<GameSettings>(text, StoreJson.Options)
                             ?? throw new JsonException("нет объекта настроек");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warning(LogPrefix + "не читается " + _path + " (" + ex.Message + ") — настройки по умолчанию.");
                record = new GameSettings();
            }
        }
        Clamp(record);
        Current = record;
    }

    public void Apply(GameSettings edited)
    {
        ArgumentNullException.ThrowIfNull(edited);
        var next = edited.Clone();
        Clamp(next);
        Current = next;
        ApplyToEngine();
        Save();
        Changed?.Invoke(next);
    }

    public void Save()
    {
        if (_path == null) return;
        try
        {
            // After a load from the backup the main file is the damaged one: it must not become the backup.
            AtomicFile.WriteAllText(_path, StoreJson.Write(Current), keepBackup: !_mainDamaged);
            _mainDamaged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogPrefix + "не сохранились (" + ex.Message + ").");
        }
    }

    public void ApplyToEngine()
    {
        var s = Current;
        AudioListener.Volume = Application.IsBatchMode ? 0f : s.MasterVolume;
        Loc.SetLanguage(s.Language);
        // A headless process has no window to size and nothing to draw faster or slower.
        if (Application.IsBatchMode) return;
        if (s.QualityLevel >= 0) Display.SetQualityLevel(s.QualityLevel, applyExpensiveChanges: true);
        Display.VSyncCount = s.VSync ? 1 : 0;
        Display.TargetFrameRate = s.FpsLimit > 0 ? s.FpsLimit : -1;
        var display = Display.CurrentResolution;
        int width = s.ResolutionWidth > 0 ? s.ResolutionWidth : display.Width;
        int height = s.ResolutionHeight > 0 ? s.ResolutionHeight : display.Height;
        var mode = s.Fullscreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
        var window = Display.WindowSize;
        if (window.Width == width && window.Height == height && Display.FullScreenMode == mode) return;
        Display.SetResolution(width, height, mode);
    }

    /// <summary>Start-up hook: a headless process makes no sound, whatever the settings say.</summary>
    public static void MuteInBatchMode()
    {
        if (Application.IsBatchMode) AudioListener.Volume = 0f;
    }

    private static int QualityLevelCount => Display.Presets.Count;

    private static void Clamp(GameSettings s)
    {
        SettingsRules.Clamp(s, QualityLevelCount);
        var display = Display.CurrentResolution;
        SettingsRules.ClampResolution(s, display.Width, display.Height);
    }

    private static bool IsUsable(string text) =>
        !string.IsNullOrWhiteSpace(text) && StoreJson.TryRead<GameSettings>(text) != null;
}
