using System.Globalization;

namespace Zelvaran.Core;

/// <summary>The lobby that the platform asks the game to join when it starts it from an invitation.</summary>
public static class LobbyLaunchArgs
{
    public const string ConnectLobby = "+connect_lobby";

    /// <summary>The first "+connect_lobby" followed by a number, or 0.</summary>
    public static ulong Parse(IReadOnlyList<string>? arguments)
    {
        if (arguments == null) return 0;
        for (int i = 0; i < arguments.Count - 1; i++)
        {
            if (!string.Equals(arguments[i], ConnectLobby, StringComparison.OrdinalIgnoreCase)) continue;
            if (ulong.TryParse(arguments[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong id)) return id;
        }
        return 0;
    }
}
