namespace Zelvaran.Core;

/// <summary>Whether a platform build should try to start its platform at all.</summary>
public static class PlatformSelection
{
    public const string NoSteamFlag = "-nosteam";

    public static bool ShouldTrySteam(bool enabled, IReadOnlyList<string>? arguments, bool batchMode)
    {
        if (!enabled || batchMode) return false;
        if (arguments == null) return true;
        foreach (var a in arguments)
            if (string.Equals(a, NoSteamFlag, StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }
}
