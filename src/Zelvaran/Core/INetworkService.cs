namespace Zelvaran.Core;

/// <summary>The network session as the rest of the game sees it: start a host, a dedicated server or a
/// client, stop, load the world for everybody, and hear why a client session ended.</summary>
public interface INetworkService
{
    NetworkMode Mode { get; }

    /// <summary>True while a server (host or dedicated) runs in this process.</summary>
    bool IsServer { get; }

    bool IsClientConnected { get; }

    /// <summary>Connections the running server holds, the host's own client included; 0 when no server runs.</summary>
    int ConnectedClientCount { get; }

    bool StartHost();

    /// <summary>Starts a server without a local player; false when it could not start.</summary>
    bool StartDedicated();

    bool StartClient(string? address);

    bool StartHost(NetworkRoute route);

    bool StartClient(string? address, NetworkRoute route);

    /// <summary>Ends whatever runs; an asked stop reports no disconnect.</summary>
    void Stop();

    /// <summary>Server only: every connection loads the scene in place of the scenes it had.</summary>
    bool LoadGlobalScene(string sceneName);

    NetworkDisconnectReason LastDisconnectReason { get; }

    void ClearDisconnectReason();

    /// <summary>Raised after a client session ended without being asked to.</summary>
    event Action<NetworkDisconnectReason>? Disconnected;

    event Action? StateChanged;

    event Action<int>? RemoteClientConnected;

    event Action<int>? RemoteClientDisconnected;
}
