using Zelvaran.Core;

namespace Zelvaran.UI;

/// <summary>The pause menu's decisions, apart from its window.</summary>
public static class PauseMenuRules
{
    public static PauseKeyRule OnPauseKey(bool escapeHeld, bool chatOwnsEscape, bool settingsOpen)
    {
        if (escapeHeld || chatOwnsEscape) return PauseKeyRule.Ignore;
        return settingsOpen ? PauseKeyRule.CancelSettings : PauseKeyRule.Toggle;
    }

    /// <summary>The pause window shows while the menu is open over a world, and gives way to the settings window.</summary>
    public static bool ShowWindow(bool open, bool settingsOpen, string sceneName) =>
        open && !settingsOpen && !string.Equals(sceneName, SceneNames.MainMenu, StringComparison.Ordinal);
}
