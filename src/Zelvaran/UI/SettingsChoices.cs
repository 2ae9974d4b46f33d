using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.UI;

/// <summary>The settings window's small decisions: which option a stored value shows as, how a choice steps, how
/// slider values are rounded and printed. Pure, so each edge is tested without a window.</summary>
public static class SettingsChoices
{
    public const float UiScaleSteps = 20f;

    /// <summary>One step of a choice, wrapping around both ends; a list without options stays at 0.</summary>
    public static int Step(int index, int delta, int count)
    {
        if (count <= 0) return 0;
        int next = (index + delta) % count;
        return next < 0 ? next + count : next;
    }

    public static int ClampIndex(int index, int count) => count <= 0 ? 0 : Math.Clamp(index, 0, count - 1);

    /// <summary>A limit that is not among the options shows the first one ("unlimited").</summary>
    public static int FpsIndex(int fpsLimit)
    {
        for (int i = 0; i < SettingsRules.FpsOptions.Count; i++)
            if (SettingsRules.FpsOptions[i] == fpsLimit) return i;
        return 0;
    }

    public static string FpsOption(int fps) =>
        fps <= 0 ? Loc.T("settings.fps.unlimited") : fps.ToString(CultureInfo.InvariantCulture);

    public static string FpsTitle(bool vSync) =>
        vSync ? Loc.T("settings.fps") + " " + Loc.T("settings.fps.vsync_note") : Loc.T("settings.fps");

    /// <summary>An unknown language code shows the first language.</summary>
    public static int LanguageIndex(string? language)
    {
        for (int i = 0; i < SettingsRules.Languages.Count; i++)
            if (string.Equals(SettingsRules.Languages[i], language, StringComparison.Ordinal)) return i;
        return 0;
    }

    /// <summary>The fixed language names, each in its own language.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = new[] { "Русский", "English" };

    public static float RoundUiScale(float value) => MathF.Round(value * UiScaleSteps, MidpointRounding.ToEven) / UiScaleSteps;

    public static float RoundFieldOfView(float value) => MathF.Round(value, MidpointRounding.ToEven);

    public static string Percent(float value) =>
        MathF.Round(value * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";

    public static string Sensitivity(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    public static string Degrees(float value) =>
        MathF.Round(value, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "°";

    /// <summary>A quality level's name in the player's language ("settings.quality." + the engine's name in lower
    /// case); a level the tables do not know keeps the engine's name.</summary>
    public static string QualityName(string engineName)
    {
        string key = "settings.quality." + engineName.ToLowerInvariant();
        return QualityKeys.Contains(key) ? Loc.T(key) : engineName;
    }

    private static readonly HashSet<string> QualityKeys = new(StringComparer.Ordinal)
    {
        "settings.quality.low", "settings.quality.medium", "settings.quality.high", "settings.quality.ultra",
    };

    /// <summary>The quality shown: the stored level, or the engine's own while none is stored.</summary>
    public static int QualityIndex(int stored, int engineLevel, int count) =>
        ClampIndex(stored < 0 ? engineLevel : stored, count);

    /// <summary>The engine's sizes without their refresh rates, each once, in the engine's order.</summary>
    public static List<(int Width, int Height)> DistinctResolutions(IEnumerable<Resolution> modes)
    {
        var list = new List<(int, int)>();
        foreach (var m in modes)
            if (!list.Contains((m.Width, m.Height))) list.Add((m.Width, m.Height));
        return list;
    }

    /// <summary>Option 0 is the native size; option i + 1 the i-th listed size.</summary>
    public static int ResolutionIndex(IReadOnlyList<(int Width, int Height)> sizes, int width, int height)
    {
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].Width == width && sizes[i].Height == height) return i + 1;
        return 0;
    }

    /// <summary>A preset's name in the player's language with the share of the window its scene is drawn at,
    /// when that is less than all.</summary>
    public static string QualityOption(Zelvaran.Engine.Rendering.QualityPreset preset) =>
        preset.SceneScale < 1f
            ? string.Format(CultureInfo.InvariantCulture, "{0} · {1:0} %", QualityName(preset.Name), preset.SceneScale * 100f)
            : QualityName(preset.Name);

    public static string ResolutionOption(int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, "{0}×{1}", width, height);
}
