using Zelvaran.Core;

namespace Zelvaran.Tests.Networking;

/// <summary>A session service whose state the test sets by hand. Setting <see cref="Mode"/> reports a state
/// change, as the layer would; the server and connection answers follow the mode unless a test sets them.
/// It records what it was asked to start.</summary>
internal sealed class FakeNetworkService : INetworkService
{
    private NetworkMode _mode;
    private bool? _isServer;
    private bool? _connected;

    public readonly List<string> Calls = new();

    public NetworkMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            StateChanged?.Invoke();
        }
    }

    public bool IsServer
    {
        get => _isServer ?? _mode == NetworkMode.Host;
        set => _isServer = value;
    }

    public bool IsClientConnected
    {
        get => _connected ?? _mode != NetworkMode.Offline;
        set => _connected = value;
    }

    public int ConnectedClientCount { get; set; }

    /// <summary>Whether starts succeed; a started session is still connecting until a test reports more.</summary>
    public bool StartResult { get; set; } = true;

    public NetworkDisconnectReason LastDisconnectReason { get; set; }

    public bool StartHost() => Start("host", NetworkMode.Host);
    public bool StartHost(NetworkRoute route) => Start("host:" + route, NetworkMode.Host);
    public bool StartDedicated() => Start("dedicated", NetworkMode.Host);
    public bool StartClient(string? address) => Start("client:" + address, NetworkMode.Client);
    public bool StartClient(string? address, NetworkRoute route) => Start("client:" + address + ":" + route, NetworkMode.Client);

    private bool Start(string call, NetworkMode mode)
    {
        Calls.Add(call);
        if (_mode != NetworkMode.Offline || !StartResult) return false;
        _mode = mode;
        _isServer = false;
        _connected = false;
        return true;
    }

    public void Stop()
    {
        Calls.Add("stop");
        _isServer = null;
        _connected = null;
        Mode = NetworkMode.Offline;
    }

    public bool LoadGlobalScene(string sceneName)
    {
        Calls.Add("load:" + sceneName);
        return IsServer;
    }

    public void ClearDisconnectReason() => LastDisconnectReason = NetworkDisconnectReason.None;

    /// <summary>Moves to a new state and tells the listeners, as the layer's reports would.</summary>
    public void Report(NetworkMode mode, bool server = false, bool connected = false)
    {
        _isServer = server;
        _connected = connected;
        Mode = mode;
    }

    public event Action? StateChanged;
#pragma warning disable CS0067 // the menu and the offline objects listen only to state changes
    public event Action<NetworkDisconnectReason>? Disconnected;
    public event Action<int>? RemoteClientConnected;
    public event Action<int>? RemoteClientDisconnected;
#pragma warning restore CS0067
}
