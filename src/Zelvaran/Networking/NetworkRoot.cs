/*
 * Owns the session service, the player list and the optional diagnostics, and ties them to the
 * component's life. Awake creates and registers them, Start connects them to the networking layer,
 * Update steps them, and OnDestroy undoes it all. A non-null _service marks the root that runs the
 * session; a spare or unconfigured root leaves it null, and its later callbacks then do nothing.
 * When the service reports a lost host, the root stops the session and either lets a reconnect
 * handler take over or returns to the menu.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>Brings the network session into being in the main menu and keeps it for the process: it creates
/// and registers the session service and the player list, steps the service, prunes departed clients, logs
/// scene changes, and decides what happens when a client loses its host.</summary>
public sealed class NetworkRoot : Component
{
    private const float PruneInterval = 1f;

    private NetworkManager? _manager;
    private NetworkConfig? _config;
    private NetworkSessionService? _service;
    private PlayerSession? _session;
    private NetworkStressConfig? _stressConfig;
    private NetworkDiagnostics? _diagnostics;
    /// <summary>
    /// In unscaled time. It starts at 0, so the first frame with a running server and a registered
    /// player list prunes at once.
    /// </summary>
    private float _nextPrune;

    /// <summary>The networking layer's manager this root drives; set by the scene.</summary>
    public NetworkManager? Manager
    {
        get => _manager;
        set => _manager = value;
    }

    public NetworkConfig? Config
    {
        get => _config;
        set => _config = value;
    }

    /// <summary>Attaching it turns on the diagnostics and the stress test.</summary>
    public NetworkStressConfig? StressConfig
    {
        get => _stressConfig;
        set => _stressConfig = value;
    }

    public INetworkService? Service => _service;

    protected override void Awake()
    {
        // Must come before anything is created: this copy's _service stays null, so its OnDestroy
        // leaves the running root's registrations alone.
        if (ServiceLocator.TryGet<INetworkService>(out _))
        {
            // The first menu's root still runs the session; this copy of the menu brought a spare one.
            GameObject.Destroy();
            return;
        }
        if (!IsAlive(_manager) || _config == null)
        {
            Log.Error("[Net] NetworkRoot не настроен: нужны " + nameof(NetworkManager) + " и NetworkConfig.");
            return;
        }
        _service = new NetworkSessionService(_manager, _config);
        ServiceLocator.Register<INetworkService>(_service);
        SceneManager.SceneLoaded += LogSceneLoaded;
        SceneManager.SceneUnloaded += LogSceneUnloaded;
        SceneManager.ActiveSceneChanged += LogActiveSceneChanged;
        _session = new PlayerSession();
        // A list registered earlier is kept. OnDestroy compares references for the same reason, to
        // remove only what this root registered.
        if (!ServiceLocator.TryGet<PlayerSession>(out _)) ServiceLocator.Register(_session);
        if (_stressConfig != null && !ServiceLocator.TryGet<NetworkDiagnostics>(out _))
        {
            _diagnostics = new NetworkDiagnostics(_manager, _stressConfig);
            ServiceLocator.Register(_diagnostics);
        }
    }

    protected override void Start()
    {
        if (_service == null || !IsAlive(_manager)) return;
        // Harmless if a start call has already initialized the service, as it subscribes once.
        _service.Initialize();
        _service.StateChanged += OnStateChanged;
        _service.Disconnected += OnDisconnected;
        _diagnostics?.Initialize();
    }

    protected override void Update()
    {
        if (_service == null) return;
        _service.Tick();
        // Unscaled, so a changed time scale does not distort the frame rate.
        _diagnostics?.Tick(Time.UnscaledDeltaTime);
        if (!IsAlive(_manager) || !_manager.Server.Started) return;
        if (Time.UnscaledTime < _nextPrune) return;
        if (!ServiceLocator.TryGet<PlayerSession>(out var session)) return;
        // Moved only once a list was found, so a missing one is looked for again next frame. A
        // prune at 12.3 allows the next at 13.3.
        _nextPrune = Time.UnscaledTime + PruneInterval;
        var clients = _manager.Server.Clients;
        session.Prune(id => clients.ContainsKey(id));
    }

    private void OnStateChanged()
    {
        // The service stores the new state before raising the event, so Mode is current here. When
        // a host's client stops first, Mode is still Host and the list survives until the server
        // goes too.
        if (_service != null && _service.Mode == NetworkMode.Offline) _session?.Clear();
    }

    internal void OnDisconnected(NetworkDisconnectReason reason)
    {
        // The service reports only ends nobody asked for. A connection that failed before
        // authentication is left alone here.
        if (reason != NetworkDisconnectReason.HostLeft || _service == null) return;
        // Also shuts down the server when it was a host's own local client that dropped.
        _service.Stop();
        Log.Info("[Net] Хост завершил игру или связь потеряна.");
        bool inMenu = SceneManager.ActiveScene.Name == SceneNames.MainMenu;
        // The handler is asked only outside the menu; when it returns true it has taken over, and
        // loading the menu would cut across it.
        if (!inMenu && ServiceLocator.TryGet<IGameReconnectHandler>(out var handler) && handler.HandleUnexpectedDisconnect())
            return;
        Log.Info("[Net] Возвращаюсь в главное меню.");
        if (!inMenu) SceneManager.LoadScene(SceneNames.MainMenu);
    }

    private static void LogSceneLoaded(Scene scene, SceneLoadMode mode) =>
        Log.Info("[Net] " + string.Format(CultureInfo.InvariantCulture, "Сцена загружена: {0} ({1}), всего сцен: {2}, активна: {3}",
            scene.Name, mode, SceneManager.SceneCount, SceneManager.ActiveScene.Name));

    /// <summary>
    /// The scene being unloaded is taken off the count: 3 scenes are logged as 2 left.
    /// </summary>
    private static void LogSceneUnloaded(Scene scene) =>
        Log.Info("[Net] " + string.Format(CultureInfo.InvariantCulture, "Сцена выгружена: {0}, осталось: {1}",
            scene.Name, SceneManager.SceneCount - 1));

    private static void LogActiveSceneChanged(Scene? previous, Scene next) =>
        Log.Info("[Net] Активная сцена: " + NameOf(previous) + " → " + NameOf(next));

    private static string NameOf(Scene? scene) => scene is { IsLoaded: true } ? scene.Name : "-";

    protected override void OnDestroy()
    {
        if (_service == null) return;
        // These are static events with static handlers, so left attached they would outlive this
        // root, and the next one would log each scene change twice.
        SceneManager.SceneLoaded -= LogSceneLoaded;
        SceneManager.SceneUnloaded -= LogSceneUnloaded;
        SceneManager.ActiveSceneChanged -= LogActiveSceneChanged;
        // Detached before Dispose, so the root no longer reacts to the service while it is taken
        // down. Removing a handler that Start never added does nothing.
        _service.StateChanged -= OnStateChanged;
        _service.Disconnected -= OnDisconnected;
        _service.Dispose();
        if (ServiceLocator.TryGet<INetworkService>(out var registered) && registered == _service)
            ServiceLocator.Unregister<INetworkService>();
        if (ServiceLocator.TryGet<PlayerSession>(out var session) && session == _session)
            ServiceLocator.Unregister<PlayerSession>();
        if (_diagnostics != null)
        {
            _diagnostics.Dispose();
            if (ServiceLocator.TryGet<NetworkDiagnostics>(out var diagnostics) && diagnostics == _diagnostics)
                ServiceLocator.Unregister<NetworkDiagnostics>();
            _diagnostics = null;
        }
        // Cleared last, since the registration check above compares against it.
        _service = null;
    }
}
