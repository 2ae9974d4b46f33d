using System.Globalization;

namespace Zelvaran.Core;

/// <summary>The bounds of every setting and the small operations of the settings editors.</summary>
public static class SettingsRules
{
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 110f;
    public const float DefaultFieldOfView = 75f;
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;
    public const int MinResolutionWidth = 640;
    public const int MinResolutionHeight = 360;

    public static readonly IReadOnlyList<int> FpsOptions = new[] { 0, 30, 60, 120, 144, 240 };

    /// <summary>The offered languages; the first is the fallback.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "ru", "en" };

    public static void Clamp(GameSettings s, int qualityLevels)
    {
        s.QualityLevel = qualityLevels > 0 ? Math.Clamp(s.QualityLevel, -1, qualityLevels - 1) : -1;
        if (s.ResolutionWidth < MinResolutionWidth || s.ResolutionHeight < MinResolutionHeight)
        {
            s.ResolutionWidth = 0;
            s.ResolutionHeight = 0;
        }
        if (!FpsOptions.Contains(s.FpsLimit)) s.FpsLimit = 0;
        s.MasterVolume = Clamp01(s.MasterVolume, 1f);
        s.EffectsVolume = Clamp01(s.EffectsVolume, 1f);
        s.AmbientVolume = Clamp01(s.AmbientVolume, 1f);
        s.VoiceVolume = Clamp01(s.VoiceVolume, 1f);
        s.MusicVolume = Clamp01(s.MusicVolume, 1f);
        s.CinemaVolume = Clamp01(s.CinemaVolume, 1f);
        s.FieldOfView = float.IsNaN(s.FieldOfView) || s.FieldOfView <= 0f
            ? DefaultFieldOfView
            : Math.Clamp(s.FieldOfView, MinFieldOfView, MaxFieldOfView);
        s.UiScale = ClampUiScale(s.UiScale);
        if (!Enum.IsDefined(s.VoiceMode)) s.VoiceMode = VoiceMode.PushToTalk;
        s.MouseSensitivity = float.IsNaN(s.MouseSensitivity)
            ? 1f
            : Math.Clamp(s.MouseSensitivity, MinSensitivity, MaxSensitivity);
        if (s.Language == null || !Languages.Contains(s.Language, StringComparer.Ordinal)) s.Language = Languages[0];
        s.Version = GameSettings.CurrentVersion;
    }

    /// <summary>A saved size larger than the display (another monitor, an edited file) is brought down to the
    /// display's own; a display size of 0 or less is unknown and leaves the value alone.</summary>
    public static void ClampResolution(GameSettings s, int displayWidth, int displayHeight)
    {
        if (s.ResolutionWidth <= 0 || s.ResolutionHeight <= 0 || displayWidth <= 0 || displayHeight <= 0) return;
        s.ResolutionWidth = Math.Min(s.ResolutionWidth, displayWidth);
        s.ResolutionHeight = Math.Min(s.ResolutionHeight, displayHeight);
        if (s.ResolutionWidth < MinResolutionWidth || s.ResolutionHeight < MinResolutionHeight)
        {
            s.ResolutionWidth = 0;
            s.ResolutionHeight = 0;
        }
    }

    public static float Clamp01(float value, float fallback)
    {
        if (float.IsNaN(value)) return fallback;
        return value < 0f ? 0f : value > 1f ? 1f : value;
    }

    public static float ClampUiScale(float value)
    {
        if (float.IsNaN(value) || value <= 0f || float.IsInfinity(value)) return 1f;
        return Math.Clamp(value, MinUiScale, MaxUiScale);
    }

    public static string DescribeFps(int fps) =>
        fps <= 0 ? "без ограничения" : fps.ToString(CultureInfo.InvariantCulture);

    /// <summary>One tenth up or down, landing on whole tenths.</summary>
    public static float StepVolume(float current, int direction)
    {
        // Multiplied in single precision, as the value is stored: 0.35f × 10 is then exactly 3.5.
        float tenths = MathF.Round(Clamp01(current, 1f) * 10f, MidpointRounding.ToEven);
        tenths += direction < 0 ? -1 : 1;
        if (tenths < 0) return 0f;
        if (tenths > 10) return 1f;
        return tenths / 10f;
    }
}
