using Zelvaran.Core;

namespace Zelvaran.Tests.Networking;

/// <summary>A session service whose mode the test sets; starting anything is refused.</summary>
internal sealed class FakeNetworkService : INetworkService
{
    private NetworkMode _mode;

    public NetworkMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            StateChanged?.Invoke();
        }
    }

    public bool IsServer => _mode == NetworkMode.Host;
    public bool IsClientConnected => _mode != NetworkMode.Offline;
    public int ConnectedClientCount { get; set; }
    public bool StartHost() => false;
    public bool StartDedicated() => false;
    public bool StartClient(string? address) => false;
    public bool StartHost(NetworkRoute route) => false;
    public bool StartClient(string? address, NetworkRoute route) => false;
    public void Stop() => Mode = NetworkMode.Offline;
    public bool LoadGlobalScene(string sceneName) => false;
    public NetworkDisconnectReason LastDisconnectReason => NetworkDisconnectReason.None;
    public void ClearDisconnectReason() { }
    public event Action<NetworkDisconnectReason>? Disconnected { add { } remove { } }
    public event Action? StateChanged;
    public event Action<int>? RemoteClientConnected { add { } remove { } }
    public event Action<int>? RemoteClientDisconnected { add { } remove { } }
}
