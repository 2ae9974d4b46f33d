/*
 * Measures a running session and loads it with test props. Initialize hooks the transport's
 * receive events, which feed byte counts into a stats window, and Tick adds the frame times;
 * Describe reads the window's last sample together with live values from the manager. Tick logs
 * that text at the configured interval, and the debug panel shows the same text. The stress test
 * places a ring of boxes around the local player and works only where the server runs. Dispose
 * must follow Initialize to release the transport events.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>A developer's view of the session: frame rate and received traffic over short windows, ping and
/// object counts, a statistics line logged at an interval, and the stress test of networked props.</summary>
public sealed class NetworkDiagnostics : IDisposable
{
    private readonly NetworkManager _manager;
    private readonly NetworkStressConfig _config;
    private readonly NetworkStatsWindow _window;
    /// <summary>
    /// Non-null exactly while the two receive handlers are attached. Keeping the reference lets
    /// Dispose detach from the same transport it attached to.
    /// </summary>
    private Transport? _transport;
    private float _logTimer;
    private int _spawnedProps;

    public NetworkDiagnostics(NetworkManager manager, NetworkStressConfig config)
    {
        _manager = manager ?? throw new ArgumentNullException(nameof(manager));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _window = new NetworkStatsWindow(config.StatsWindow);
    }

    public NetworkStatsSample Last => _window.Last;
    public NetworkStressConfig Config => _config;
    public int SpawnedStressProps => _spawnedProps;

    /// <summary>
    /// The manager is an engine object and can be destroyed while this plain object is still
    /// referenced, hence the check before its members are touched.
    /// </summary>
    private bool ServerRuns => EngineObject.IsAlive(_manager) && _manager.Server.Started;
    private bool ClientRuns => EngineObject.IsAlive(_manager) && _manager.Client.Started;

    public long PingMs => ClientRuns ? _manager.Client.RoundTripTime : 0;

    /// <summary>
    /// On a host both sides run; the server's count is taken alone, so objects are not counted
    /// twice.
    /// </summary>
    public int SpawnedObjects =>
        ServerRuns ? _manager.Server.Spawned.Count : ClientRuns ? _manager.Client.Spawned.Count : 0;

    public void Initialize()
    {
        if (_transport != null) return;
        _transport = _manager.Transport;
        // Nothing is attached without a transport, and a later call may try again.
        if (_transport == null) return;
        _transport.ServerReceivedData += OnServerReceived;
        _transport.ClientReceivedData += OnClientReceived;
    }

    public void Dispose()
    {
        if (_transport == null) return;
        _transport.ServerReceivedData -= OnServerReceived;
        _transport.ClientReceivedData -= OnClientReceived;
        _transport = null;
    }

    /// <summary>
    /// Server and client traffic go in as separate arguments, so a host's two directions stay apart
    /// in the sample.
    /// </summary>
    private void OnServerReceived(int bytes) => _window.AddReceived(bytes, 0);

    private void OnClientReceived(int bytes) => _window.AddReceived(0, bytes);

    /// <summary>Called each frame with the unscaled frame time.</summary>
    public void Tick(float deltaTime)
    {
        // Fed before the session check, so frame figures are also gathered offline.
        _window.AddFrame(deltaTime);
        if (ServerRuns || ClientRuns)
        {
            if (_config.StatsLogInterval <= 0f) return;
            _logTimer += deltaTime;
            if (_logTimer < _config.StatsLogInterval) return;
            // Restarts from zero without carrying the overshoot: with an interval of 5, a line
            // logged at 5.02 puts the next one at least 5 seconds after it.
            _logTimer = 0f;
            Log.Info("[Net] Стат: " + Describe());
            return;
        }
        // Reached with neither side running, so the next session starts with a fresh timer and
        // prop total.
        _logTimer = 0f;
        _spawnedProps = 0;
    }

    public string Describe()
    {
        // The player count comes from the server's connection list, so a pure client prints 0
        // there.
        var s = _window.Last;
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{0}, FPS {1:0} (худший кадр {2:0}), ", ServerRuns ? "хост" : "клиент", s.AverageFps, s.WorstFps)
               + string.Format(c, "приём: сервер {0:0.0} КБ/с, клиент {1:0.0} КБ/с, ", s.ServerKilobytesPerSecond, s.ClientKilobytesPerSecond)
               + string.Format(c, "пинг {0} мс, игроков {1}, ", PingMs, ServerRuns ? _manager.Server.Clients.Count : 0)
               + string.Format(c, "объектов {0}", SpawnedObjects);
    }

    public int SpawnStressPropsAroundLocalPlayer() => SpawnStressProps(LocalPlayerPosition());

    private Vector3 LocalPlayerPosition()
    {
        if (!ClientRuns) return Vector3.Zero;
        var client = _manager.Client;
        var first = client.Connection?.FirstObject;
        if (first == null)
        {
            // A remote client's own connection does not list its objects: the lowest spawned id it owns.
            foreach (var obj in client.Spawned.Values)
                if (EngineObject.IsAlive(obj) && obj.OwnerId == client.ClientId && (first == null || obj.ObjectId < first.ObjectId))
                    first = obj;
        }
        // Without a client or an owned object the ring is centred on the world origin.
        return first != null ? first.Transform.Position : Vector3.Zero;
    }

    public int SpawnStressProps(Vector3 centre)
    {
        int template = _config.PropTemplate;
        if (!ServerRuns || template < 0 || !_manager.Prefabs.Contains(template))
        {
            Log.Warning("[Net] Досыпать предметы может только хост, и в NetworkStressConfig нужен префаб.");
            return 0;
        }
        int n = Math.Max(0, _config.PropCount);
        float r = _config.SpawnRadius, h = _config.SpawnHeight;
        for (int i = 0; i < n; i++)
        {
            // Spreads the props evenly on a circle, every second one 0.8 higher. With n = 4, prop
            // 0 stands at (r, h, 0) and prop 1 at about (0, h + 0.8, r), turned by 90 degrees.
            // With n = 0 the loop never runs, so nothing is divided by zero.
            float a = 2f * MathF.PI * i / n;
            var position = centre + new Vector3(r * MathF.Cos(a), i % 2 == 1 ? h + 0.8f : h, r * MathF.Sin(a));
            var rotation = MathEx.FromEuler(0f, a * 180f / MathF.PI, 0f);
            var prop = _manager.Prefabs.Instantiate(template, position, rotation);
            // A box the server would not spawn exists only locally, so it is destroyed rather than
            // left in the scene.
            if (prop != null && !_manager.Server.Spawn(prop)) prop.GameObject.Destroy();
        }
        _spawnedProps += n;
        Log.Info("[Net] " + string.Format(CultureInfo.InvariantCulture, "Сервер: досыпано {0} предметов (всего досыпано {1}).", n, _spawnedProps));
        return n;
    }
}
