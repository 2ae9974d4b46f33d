/*
 * Keeps a network session as plain settable state, without opening a connection. Starting a host
 * or a client succeeds at once by setting the properties, and stopping sets them back to offline.
 * None of the events is raised here, so a change is noticed by reading the properties again on a
 * later frame.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>A network session whose connection state the test sets.</summary>
internal sealed class ScriptedNetwork : INetworkService
{
    public NetworkMode Mode { get; set; } = NetworkMode.Offline;
    public bool IsServer { get; set; }
    public bool IsClientConnected { get; set; }
    public int ConnectedClientCount { get; set; }
    /// <summary>
    /// Counts calls of Stop, including those made while already offline, so a test can tell a
    /// repeated stop from a single one.
    /// </summary>
    public int Stops;

    public bool StartHost() => StartHost(NetworkRoute.Direct);
    public bool StartDedicated() => false;
    public bool StartClient(string? address) => StartClient(address, NetworkRoute.Direct);

    public bool StartHost(NetworkRoute route)
    {
        Mode = NetworkMode.Host;
        IsServer = true;
        IsClientConnected = true;
        ConnectedClientCount = 1;
        return true;
    }

    /// <summary>
    /// The address is ignored, so null connects too. IsServer and ConnectedClientCount keep their
    /// values, because a client start does not clear an earlier host's state; Stop does.
    /// </summary>
    public bool StartClient(string? address, NetworkRoute route)
    {
        Mode = NetworkMode.Client;
        IsClientConnected = true;
        return true;
    }

    public void Stop()
    {
        Stops++;
        Mode = NetworkMode.Offline;
        IsServer = false;
        IsClientConnected = false;
        ConnectedClientCount = 0;
    }

    public bool LoadGlobalScene(string sceneName) => true;
    public NetworkDisconnectReason LastDisconnectReason => NetworkDisconnectReason.None;
    public void ClearDisconnectReason() { }
#pragma warning disable CS0067 // the driver listens to none of these
    public event Action<NetworkDisconnectReason>? Disconnected;
    public event Action? StateChanged;
    public event Action<int>? RemoteClientConnected;
    public event Action<int>? RemoteClientDisconnected;
#pragma warning restore CS0067
}
