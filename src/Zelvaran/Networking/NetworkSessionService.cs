using System.Globalization;
using System.Net;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>The one door between the game and the networking layer for starting and ending a session: a host
/// (server plus its local client), a dedicated server, or a client. It tracks the layer's states, tells an asked
/// stop from a lost host, and reports both.</summary>
public sealed class NetworkSessionService : INetworkService, IDisposable
{
    public const string LogPrefix = "[Net] ";
    public const string LoopbackAddress = "127.0.0.1";
    public const ushort BatchModePort = 7790;

    private readonly NetworkManager _manager;
    private readonly NetworkConfig _config;
    private bool _subscribed;
    private LocalConnectionState _serverState = LocalConnectionState.Stopped;
    private LocalConnectionState _clientState = LocalConnectionState.Stopped;
    private bool _stopRequested;
    private bool _clientAuthenticated;
    private bool _hostClientPending;
    private readonly JoinGate _joinGate;
    private readonly List<int> _refused = new();
    private readonly LogBurst _refusals = new();
    private readonly HashSet<int> _refusedLeaving = new();

    public NetworkSessionService(NetworkManager manager, NetworkConfig config)
    {
        _manager = manager ?? throw new ArgumentNullException(nameof(manager));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _joinGate = new JoinGate(config.JoinDeadline, config.JoiningPerAddress, config.JoiningPool, config.JoinCoolDown);
    }

    public event Action? StateChanged;
    public event Action<NetworkDisconnectReason>? Disconnected;
    public event Action<int>? RemoteClientConnected;
    public event Action<int>? RemoteClientDisconnected;

    public NetworkDisconnectReason LastDisconnectReason { get; private set; }

    public NetworkManager Manager => _manager;

    /// <summary>The port option wins; batch mode listens on its own port; else the settings'.</summary>
    /// <summary>A port for a batch-mode host started by the test tools, which would otherwise all listen on the
    /// one batch port; never set by the game.</summary>
    internal static ushort? ListenPortForTests { get; set; }

    internal static void ResetForTests() => ListenPortForTests = null;

    public ushort Port => ListenPortForTests ?? NetworkPortRules.Listening(DedicatedServer.IsDedicated, DedicatedServer.PortOverride,
        Application.IsBatchMode, _config.Port, BatchModePort);

    /// <summary>The port the running server really listens on: with a configured port of 0 the system picks one,
    /// and that is the one clients must be told.</summary>
    public ushort ListeningPort => IsServer && _manager.Server.Port != 0 ? _manager.Server.Port : Port;

    public NetworkRoute DefaultRoute => _config.Transport == NetworkTransportKind.Steam ? NetworkRoute.Steam : NetworkRoute.Direct;

    public NetworkMode Mode
    {
        get
        {
            if (_serverState is LocalConnectionState.Starting or LocalConnectionState.Started) return NetworkMode.Host;
            if (_clientState is LocalConnectionState.Starting or LocalConnectionState.Started) return NetworkMode.Client;
            return NetworkMode.Offline;
        }
    }

    public bool IsServer => EngineObject.IsAlive(_manager) && _manager.Server.Started;

    public bool IsClientConnected => EngineObject.IsAlive(_manager) && _manager.Client.Started;

    public int ConnectedClientCount => IsServer ? _manager.Server.Clients.Count : 0;

    public void Initialize()
    {
        if (_subscribed) return;
        _manager.Server.ConnectionStateChanged += OnServerState;
        _manager.Server.RemoteConnectionStateChanged += OnRemoteState;
        _manager.Client.ConnectionStateChanged += OnClientState;
        _manager.Client.Authenticated += OnAuthenticated;
        _manager.Server.ConnectionFilter = AdmitsAddress;
        _subscribed = true;
    }

    public void Dispose()
    {
        if (_subscribed && _manager != null)
        {
            _manager.Server.ConnectionStateChanged -= OnServerState;
            _manager.Server.RemoteConnectionStateChanged -= OnRemoteState;
            _manager.Client.ConnectionStateChanged -= OnClientState;
            _manager.Client.Authenticated -= OnAuthenticated;
            if (_manager.Server.ConnectionFilter == AdmitsAddress) _manager.Server.ConnectionFilter = null;
        }
        _subscribed = false;
    }

    /// <summary>The per-frame step: the host's local client follows once its server runs, and connections that
    /// do not finish joining in time are dropped.</summary>
    public void Tick()
    {
        if (_hostClientPending && _serverState == LocalConnectionState.Started) StartHostClient();
        if (_refused.Count > 0) KickRefused();
        if (_joinGate.Pending.Count > 0) CheckJoining(Time.UnscaledTimeAsDouble);
    }

    // Dropped a frame after they came, through the ordinary path: every listener of the new connection has
    // seen it start and sees it stop.
    private void KickRefused()
    {
        foreach (var id in _refused)
            if (IsServer && _manager.Server.TryGetConnection(id, out var connection)) _manager.Server.Kick(connection);
        _refused.Clear();
    }

    /// <summary>Server: connections still joining (no scene loaded or no name yet).</summary>
    public int JoiningCount => _joinGate.Pending.Count;

    private void CheckJoining(double now)
    {
        if (!IsServer)
        {
            _joinGate.Clear();
            return;
        }
        var server = _manager.Server;
        ServiceLocator.TryGet<PlayerSession>(out var session);
        foreach (var id in _joinGate.Pending.ToArray())
        {
            if (!server.TryGetConnection(id, out var connection))
            {
                _joinGate.Left(id);
                continue;
            }
            if (!HasJoined(connection, session)) continue;
            // A player's slot is taken only now; with every one held the newcomer is told the server is full.
            if (JoinedPlayerCount >= _config.MaxClients)
            {
                _joinGate.Left(id);
                LogRefusal("full", now, string.Format(CultureInfo.InvariantCulture,
                    "Сервер: все {0} мест игроков заняты — клиента #{1} ({2}) не принимаю.", _config.MaxClients, id,
                    JoinGate.HostOf(connection.Address)));
                server.Kick(connection);
                continue;
            }
            _joinGate.Joined(id);
        }
        foreach (var id in _joinGate.TakeOverdue(now, SentLoadedReport).ToArray())
        {
            if (!server.TryGetConnection(id, out var connection)) continue;
            // One line per connection: the joining pool and the cool-down bound how many a stranger can have.
            string host = JoinGate.HostOf(connection.Address);
            double coolDown = _joinGate.CoolDownLeft(host, now);
            string text = string.Format(CultureInfo.InvariantCulture,
                "Сервер: клиент #{0} ({1}) не вошёл в игру за {2} с — отключаю.", id, connection.Address, _config.JoinDeadline);
            if (coolDown > 0)
                text += string.Format(CultureInfo.InvariantCulture, " Подключения с {0} не принимаю {1:0} с.", host, coolDown);
            Log.Warning(LogPrefix + text);
            server.Kick(connection);
        }
    }

    private Func<int, bool>? _sentLoadedReport;

    /// <summary>Whether the connection has reported a loaded scene: a stranger that only holds the link never has.</summary>
    private Func<int, bool> SentLoadedReport => _sentLoadedReport ??= id =>
        IsServer && _manager.Server.TryGetConnection(id, out var c) && c.Scenes.Count > 0;

    /// <summary>Server: connections that have finished joining (the host's own included), which hold the players' slots.</summary>
    public int JoinedPlayerCount => IsServer ? Math.Max(0, _manager.Server.Clients.Count - _joinGate.Pending.Count - _refused.Count) : 0;

    /// <summary>A refusal that strangers can provoke as often as they like: one line per burst and kind.</summary>
    private void LogRefusal(string kind, double now, string text)
    {
        if (_refusals.TryLog(kind, now, out int held)) Log.Warning(LogPrefix + LogBurst.WithHeld(text, held));
    }

    /// <summary>A connection has joined once it has loaded a scene and its player has been given a name.</summary>
    private static bool HasJoined(NetworkConnection connection, PlayerSession? session) =>
        connection.Scenes.Count > 0 && session != null && session.TryGet(connection.ClientId, out var entry)
        && entry != null && entry.Name.Length > 0;

    public static bool IsLoopback(string? address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        if (string.Equals(address, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(address, out var ip) && IPAddress.IsLoopback(ip);
    }

    public static bool IsSteamOnline() =>
        ServiceLocator.TryGet<IPlatformService>(out var platform) && platform.IsOnline && platform.PlayerId != 0;

    public bool StartHost() => StartHost(DefaultRoute);

    public bool StartClient(string? address) => StartClient(address, DefaultRoute);

    public bool StartHost(NetworkRoute route)
    {
        // A start in the frame the service appeared, before its root started, must still hear the layer.
        Initialize();
        if (Mode != NetworkMode.Offline) return false;
        if (!ApplyTransportSettings(route, LoopbackAddress)) return false;
        _stopRequested = false;
        _clientAuthenticated = false;
        LastDisconnectReason = NetworkDisconnectReason.None;
        _hostClientPending = true;
        if (StartServerTransport(route))
        {
            if (_serverState == LocalConnectionState.Stopped) _serverState = LocalConnectionState.Starting;
            return true;
        }
        _hostClientPending = false;
        Log.Error(LogPrefix + (route == NetworkRoute.Steam
            ? "Не удалось запустить сервер через Steam."
            : string.Format(CultureInfo.InvariantCulture, "Не удалось запустить сервер на порту {0}.", Port)));
        return false;
    }

    public bool StartDedicated()
    {
        Initialize();
        if (Mode != NetworkMode.Offline) return false;
        if (!ApplyTransportSettings(NetworkRoute.Direct, LoopbackAddress)) return false;
        _stopRequested = false;
        _clientAuthenticated = false;
        LastDisconnectReason = NetworkDisconnectReason.None;
        bool marked = false;
        if (_serverState == LocalConnectionState.Stopped)
        {
            _serverState = LocalConnectionState.Starting;
            marked = true;
        }
        if (!StartServerTransport(NetworkRoute.Direct))
        {
            // A failed start must not leave the session looking busy, or every later start is refused.
            if (marked && _serverState == LocalConnectionState.Starting) _serverState = LocalConnectionState.Stopped;
            Log.Error(LogPrefix + string.Format(CultureInfo.InvariantCulture,
                "Не удалось запустить выделенный сервер на порту {0}.", Port));
            return false;
        }
        LogConnection(string.Format(CultureInfo.InvariantCulture,
            "Выделенный сервер стартует (порт {0}, максимум клиентов {1}).", Port, _config.MaxClients));
        return true;
    }

    public bool StartClient(string? address, NetworkRoute route)
    {
        Initialize();
        address = string.IsNullOrWhiteSpace(address)
            ? (route == NetworkRoute.Direct ? _config.DefaultAddress.Trim() : string.Empty)
            : address.Trim();
        if (route == NetworkRoute.Steam &&
            !ulong.TryParse(address, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Log.Error(LogPrefix + "Для подключения через Steam нужен SteamID хоста, а не «" + address + "».");
            return false;
        }
        ushort? typedPort = null;
        if (route == NetworkRoute.Direct)
        {
            // A mistyped address must never be dialled as something else, nor on a port the player did not mean.
            var error = ServerAddress.Parse(address, out var parsed);
            if (error != ServerAddressError.None)
            {
                Log.Error(LogPrefix + "Неверный адрес сервера «" + address + "» (" + error + ") — не подключаюсь.");
                return false;
            }
            address = parsed.Host;
            typedPort = parsed.Port;
        }
        if (Mode != NetworkMode.Offline) return false;
        if (!ApplyTransportSettings(route, address)) return false;
        _stopRequested = false;
        _clientAuthenticated = false;
        LastDisconnectReason = NetworkDisconnectReason.None;
        ushort port = NetworkPortRules.Client(typedPort, Application.IsBatchMode, IsLoopback(address), _config.Port, BatchModePort);
        LogConnection(route == NetworkRoute.Steam
            ? "Подключаюсь через Steam к " + address + "…"
            : string.Format(CultureInfo.InvariantCulture, "Подключаюсь к {0}…", ServerAddress.Format(address, port)));
        if (!_manager.Client.StartConnection(address, port)) return false;
        if (_clientState == LocalConnectionState.Stopped) _clientState = LocalConnectionState.Starting;
        return true;
    }

    public void Stop()
    {
        _hostClientPending = false;
        _stopRequested = true;
        if (!EngineObject.IsAlive(_manager)) return;
        if (_manager.Client.State != LocalConnectionState.Stopped) _manager.Client.StopConnection();
        if (_manager.Server.State != LocalConnectionState.Stopped) _manager.Server.StopConnection(true);
    }

    public bool LoadGlobalScene(string sceneName)
    {
        if (!IsServer)
        {
            Log.Error(LogPrefix + "Сцену " + sceneName + " может загрузить только сервер.");
            return false;
        }
        LogConnection("Сервер: все переходят в сцену " + sceneName + ".");
        return _manager.Scenes.LoadGlobalScene(sceneName);
    }

    public void ClearDisconnectReason() => LastDisconnectReason = NetworkDisconnectReason.None;

    internal void StartHostClient()
    {
        _hostClientPending = false;
        if (!_manager.Client.StartConnection(LoopbackAddress, Port))
        {
            Log.Error(LogPrefix + "Клиент хоста не запустился — останавливаю сервер.");
            Stop();
            StateChanged?.Invoke();
            return;
        }
        if (_clientState == LocalConnectionState.Stopped) _clientState = LocalConnectionState.Starting;
    }

    private int TransportIndex(NetworkRoute route) =>
        route == NetworkRoute.Steam ? _config.SteamTransportIndex : _config.DirectTransportIndex;

    private Transport? RouteTransport(NetworkRoute route)
    {
        var transport = _manager.Transport;
        if (transport is TransportMultiplexer mux) return mux.GetChild(TransportIndex(route));
        if (route == NetworkRoute.Steam) return null;
        return transport is UdpTransport ? transport : null;
    }

    private bool ApplyTransportSettings(NetworkRoute route, string clientAddress)
    {
        if (route == NetworkRoute.Steam && !IsSteamOnline())
        {
            Log.Error(LogPrefix + "Steam не запущен — игра через Steam недоступна. Играйте по адресу (LAN).");
            return false;
        }
        var transport = RouteTransport(route);
        if (transport == null)
        {
            Log.Error(LogPrefix + "На " + _manager.Name + " нет транспорта для маршрута " + route +
                      " (NetworkRoot: " + nameof(TransportMultiplexer) + " с детьми " + nameof(UdpTransport) + " и " +
                      nameof(PlatformPeerTransport) + ").");
            return false;
        }
        if (_manager.Transport is TransportMultiplexer mux) mux.SetClientTransport(TransportIndex(route));
        if (route == NetworkRoute.Direct) transport.Port = Port;
        // The transport takes the players and the joining pool; which of them a connection may hold is decided here.
        transport.MaxClients = _config.MaxClients + Math.Max(0, _config.JoiningPool);
        transport.ClientAddress = clientAddress;
        return true;
    }

    private bool StartServerTransport(NetworkRoute route)
    {
        if (_manager.Transport is TransportMultiplexer) return _manager.Server.StartConnectionOn(TransportIndex(route));
        return _manager.Server.StartConnection(Port);
    }

    private void OnServerState(LocalConnectionState state)
    {
        _serverState = state;
        if (state == LocalConnectionState.Stopped)
        {
            if (_hostClientPending)
            {
                _hostClientPending = false;
                Log.Warning(LogPrefix + string.Format(CultureInfo.InvariantCulture,
                    "Сервер не запустился (порт {0} занят? другая копия игры) — к чужому серверу не подключаемся.", Port));
            }
            LogConnection("Сервер остановлен.");
        }
        else if (state == LocalConnectionState.Started)
        {
            LogConnection(string.Format(CultureInfo.InvariantCulture, "Сервер запущен, порт {0}.", ListeningPort));
        }
        StateChanged?.Invoke();
    }

    private void OnRemoteState(NetworkConnection connection, RemoteConnectionState state)
    {
        if (state == RemoteConnectionState.Started)
        {
            if (!connection.IsLocalClient && Refuses(connection, connection.Address, Time.UnscaledTimeAsDouble))
            {
                _refused.Add(connection.ClientId);
                _refusedLeaving.Add(connection.ClientId);
                StateChanged?.Invoke();
                return;
            }
            LogConnection(string.Format(CultureInfo.InvariantCulture, "Сервер: клиент #{0} подключился ({1}). Всего: {2}.",
                connection.ClientId, connection.Address, ConnectedClientCount));
            RemoteClientConnected?.Invoke(connection.ClientId);
        }
        else
        {
            _joinGate.Left(connection.ClientId);
            // A refused connection's end is no news: its refusal was logged, once per burst.
            if (_refusedLeaving.Remove(connection.ClientId))
            {
                StateChanged?.Invoke();
                return;
            }
            LogConnection(string.Format(CultureInfo.InvariantCulture, "Сервер: клиент #{0} отключился. Всего: {1}.",
                connection.ClientId, ConnectedClientCount));
            RemoteClientDisconnected?.Invoke(connection.ClientId);
        }
        StateChanged?.Invoke();
    }

    private Func<string, bool>? _admitsAddress;
    private Func<string, bool> AdmitsAddress => _admitsAddress ??= address => !Refuses(null, address, Time.UnscaledTimeAsDouble);

    /// <summary>Whether a new remote connection is turned away (with one line per burst of its kind): every
    /// player's slot held, its address on cool-down, the joining pool or its address's share of it full. Asked
    /// by the transport before it accepts a connection (<paramref name="connection"/> null), so that strangers
    /// turned away take no connection at all, and again once it has started.</summary>
    private bool Refuses(NetworkConnection? connection, string? address, double now)
    {
        string host = JoinGate.HostOf(address);
        string who = connection != null
            ? "клиента #" + connection.ClientId.ToString(CultureInfo.InvariantCulture) + " (" + host + ")"
            : "подключение с " + host;
        // A started newcomer is among the server's clients already.
        if (JoinedPlayerCount - (connection != null ? 1 : 0) >= _config.MaxClients)
        {
            LogRefusal("full", now, string.Format(CultureInfo.InvariantCulture,
                "Сервер: все {0} мест игроков заняты — {1} не принимаю.", _config.MaxClients, who));
            return true;
        }
        var verdict = connection != null ? _joinGate.Consider(connection.ClientId, address, now) : _joinGate.Check(address, now);
        switch (verdict)
        {
            case JoinAdmission.CoolingDown:
                LogRefusal("cool " + host, now, string.Format(CultureInfo.InvariantCulture,
                    "Сервер: подключения с {0} не принимаю ещё {1:0} с (не вошли в игру вовремя).",
                    host, _joinGate.CoolDownLeft(host, now)));
                return true;
            case JoinAdmission.JoiningFull:
                LogRefusal("joining", now, string.Format(CultureInfo.InvariantCulture,
                    "Сервер: уже входят {0} подключений — {1} не принимаю.", _config.JoiningPool, who));
                return true;
            case JoinAdmission.AddressBusy:
                LogRefusal("address " + host, now, string.Format(CultureInfo.InvariantCulture,
                    "Сервер: с адреса {0} уже входят {1} подключений — {2} не принимаю.",
                    host, _config.JoiningPerAddress, who));
                return true;
            default:
                return false;
        }
    }

    private void OnClientState(LocalConnectionState state)
    {
        _clientState = state;
        bool unasked = false;
        if (state == LocalConnectionState.Stopped)
        {
            LogConnection("Клиент: отключён от сервера.");
            if (!_stopRequested)
            {
                unasked = true;
                LastDisconnectReason = _clientAuthenticated ? NetworkDisconnectReason.HostLeft : NetworkDisconnectReason.ConnectFailed;
            }
            _clientAuthenticated = false;
        }
        StateChanged?.Invoke();
        if (unasked) Disconnected?.Invoke(LastDisconnectReason);
    }

    private void OnAuthenticated(int clientId)
    {
        _clientAuthenticated = true;
        LogConnection(string.Format(CultureInfo.InvariantCulture, "Клиент: подключён к серверу, мой id #{0}.", clientId));
        StateChanged?.Invoke();
    }

    private void LogConnection(string message)
    {
        if (_config.LogConnections) Log.Info(LogPrefix + message);
    }
}
