/*
 * Turns the player's state into localized presence text looked up through Loc.T, and a lobby id
 * into a join string; it keeps no state.
 */
using System.Globalization;

namespace Zelvaran.Core;

/// <summary>Short status texts and the join string for a platform's rich presence.</summary>
public static class PresenceText
{
    public static string Describe(bool inGame, int playersInGame, bool inLobby, int lobbyMembers, int lobbyMax)
    {
        // The game wins when both flags are set; a count of 0 or less picks the text without a
        // number.
        if (inGame)
            return playersInGame > 0
                ? string.Format(CultureInfo.InvariantCulture, Loc.T("presence.game_count"), playersInGame)
                : Loc.T("presence.game");
        if (inLobby)
            return string.Format(CultureInfo.InvariantCulture, Loc.T("presence.lobby"), lobbyMembers, lobbyMax);
        return Loc.T("presence.menu");
    }

    public static string ConnectString(ulong lobbyId) =>
        lobbyId == 0 ? string.Empty : LobbyLaunchArgs.ConnectLobby + " " + lobbyId.ToString(CultureInfo.InvariantCulture);
}
