using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>The one rule by which server code finds a client's avatar: the first object its connection still
/// owns is the player object the spawner gave it.</summary>
public static class PlayerAvatars
{
    public static IPlayerAvatar? Of(NetworkConnection? connection) =>
        connection?.FirstObject?.GetComponent<IPlayerAvatar>();

    public static bool TryFind(ServerManager? server, int clientId, out IPlayerAvatar? avatar)
    {
        avatar = null;
        if (server == null || !server.TryGetConnection(clientId, out var connection)) return false;
        avatar = Of(connection);
        return avatar != null;
    }

    /// <summary>The running server's avatar of a client, through the process's network manager.</summary>
    public static bool TryFind(int clientId, out IPlayerAvatar? avatar) =>
        TryFind(NetworkManager.Instance?.Server, clientId, out avatar);
}
