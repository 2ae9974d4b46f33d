using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>The local player's chosen name, in the preference store (in memory only in batch mode).</summary>
public static class PlayerNameStore
{
    public const string PrefsKey = "Zelvaran.PlayerName";

    private static string? _sessionName;

    public static string Stored =>
        Application.IsBatchMode ? _sessionName ?? string.Empty : Preferences.GetString(PrefsKey);

    public static string Load() => PlayerNameRules.Sanitize(Stored);

    /// <summary>The stored name, or the online platform account's name when none is stored.</summary>
    public static string LoadOrPlatform()
    {
        string? platformName = ServiceLocator.TryGet<IPlatformService>(out var p) && p.IsOnline ? p.PlayerName : null;
        return Resolve(Stored, platformName);
    }

    public static string Resolve(string? storedRaw, string? platformName) =>
        PlayerNameRules.Sanitize(string.IsNullOrWhiteSpace(storedRaw) ? platformName : storedRaw);

    public static string Save(string? raw)
    {
        string name = PlayerNameRules.Sanitize(raw);
        if (Application.IsBatchMode)
        {
            _sessionName = name;
        }
        else
        {
            Preferences.SetString(PrefsKey, name, backUp: true);
            Preferences.Save();
        }
        return name;
    }

    internal static void ResetForTests() => _sessionName = null;
}
