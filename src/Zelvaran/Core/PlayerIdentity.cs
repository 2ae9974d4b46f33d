using System.Globalization;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>This installation's stable player id: the online platform account when there is one, otherwise a
/// random "guid:" id kept in the preference store (for the process only in batch mode).</summary>
public static class PlayerIdentity
{
    public const string PrefsKey = "Zelvaran.PlayerId";
    public const string SteamPrefix = "steam:";
    public const string GuidPrefix = "guid:";
    public const int MaxLength = 64;

    private static string? _sessionId;

    public static string Current
    {
        get
        {
            if (ServiceLocator.TryGet<IPlatformService>(out var platform) && platform.IsOnline && platform.PlayerId != 0)
                return SteamPrefix + platform.PlayerId.ToString(CultureInfo.InvariantCulture);
            if (Application.IsBatchMode) return _sessionId ??= NewGuidId();
            string stored = Preferences.GetString(PrefsKey);
            if (!string.IsNullOrEmpty(stored)) return stored;
            string id = NewGuidId();
            Preferences.SetString(PrefsKey, id, backUp: true);
            Preferences.Save();
            return id;
        }
    }

    public static bool IsValid(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        foreach (char c in id)
            if (!char.IsLetterOrDigit(c) && c != '-' && c != ':' && c != '_') return false;
        return true;
    }

    private static string NewGuidId() => GuidPrefix + Guid.NewGuid().ToString("N");

    internal static void ResetForTests() => _sessionId = null;
}
