using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>On the server, gives every client that arrives in this world scene one player object, owned by its
/// connection and placed at the scene's spawn markers in turn.</summary>
public sealed class NetworkPlayerSpawner : Component
{
    private NetworkManager? _manager;
    private int _playerTemplate = -1;
    private readonly Dictionary<int, NetworkObject> _players = new();
    private int _spawnCounter;
    private bool _subscribed;

    /// <summary>The manager whose server spawns the players; the process's manager when none is set.</summary>
    public NetworkManager? Manager
    {
        get => _manager;
        set => _manager = value;
    }

    /// <summary>Prefab id of the player object in the manager's prefab registry; -1 for none.</summary>
    public int PlayerTemplate
    {
        get => _playerTemplate;
        set => _playerTemplate = value;
    }

    internal int SpawnCounter => _spawnCounter;
    internal IReadOnlyDictionary<int, NetworkObject> Players => _players;

    // Subscribed on wake rather than on start: the host's own client counts as present the moment the server's
    // copy of the scene is built, before any component of it has started.
    protected override void Awake()
    {
        if (!EngineObject.IsAlive(_manager)) _manager = NetworkManager.Instance;
        var manager = _manager;
        if (!EngineObject.IsAlive(manager) || _playerTemplate < 0 || !manager!.Prefabs.Contains(_playerTemplate)
            || manager.Scenes == null)
        {
            Log.Error("[Net] NetworkPlayerSpawner не настроен: нужны " + nameof(NetworkManager) + " и префаб игрока.");
            return;
        }
        manager.Scenes.ClientPresenceChanged += OnClientPresenceChanged;
        manager.Server.RemoteConnectionStateChanged += OnRemoteConnectionState;
        manager.Server.ConnectionStateChanged += OnServerConnectionState;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var manager = _manager;
        if (!EngineObject.IsAlive(manager)) return;
        manager!.Scenes.ClientPresenceChanged -= OnClientPresenceChanged;
        manager.Server.RemoteConnectionStateChanged -= OnRemoteConnectionState;
        manager.Server.ConnectionStateChanged -= OnServerConnectionState;
    }

    private void OnClientPresenceChanged(ClientPresenceChangeArgs args)
    {
        var manager = _manager;
        var conn = args.Connection;
        if (!args.Added || manager == null || !manager.Server.Started || conn == null || !conn.IsActive) return;
        if (_players.TryGetValue(conn.ClientId, out var existing) && EngineObject.IsAlive(existing)) return;

        var point = PlayerSpawnPoints.Pick(PlayerSpawnPoints.InScene(args.Scene), _spawnCounter);
        if (point == null)
        {
            // Once per client and scene it enters: a scene without markers leaves the player without a body.
            Log.Warning("[Net] " + string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Сервер: в сцене {0} нет точки появления — игрок клиента #{1} не создан.", args.Scene.Name, conn.ClientId));
            return;
        }
        _spawnCounter++;

        var player = manager.Prefabs.Instantiate(_playerTemplate, point.Transform.Position, point.Transform.Rotation);
        if (player == null) return;
        if (!manager.Server.Spawn(player, conn, args.Scene))
        {
            Log.Warning("[Net] " + string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Сервер: игрока клиента #{0} не удалось создать в {1}.", conn.ClientId, args.Scene.Name));
            player.GameObject.Destroy();
            return;
        }
        _players[conn.ClientId] = player;
        Log.Info("[Net] " + string.Format(System.Globalization.CultureInfo.InvariantCulture, "Сервер: игрок клиента #{0} появился в {1} (точка {2}).",
            conn.ClientId, args.Scene.Name, point.Index));
    }

    // The layer despawns what a leaving client owned; the map only forgets it.
    private void OnRemoteConnectionState(NetworkConnection conn, RemoteConnectionState state)
    {
        if (state == RemoteConnectionState.Stopped) _players.Remove(conn.ClientId);
    }

    private void OnServerConnectionState(LocalConnectionState state)
    {
        if (state != LocalConnectionState.Stopped) return;
        _players.Clear();
        _spawnCounter = 0;
    }
}
