/*
 * Ties one process's networking to the frame loop. Awake makes the object the process's Instance,
 * joins it to the loop module and hooks the scene events. From then on Receive runs at the start
 * of a frame: it samples the clock, polls the transport and lets both sides begin their frame.
 * Send runs at the end of the frame and lets them flush. What the transport reports comes in
 * through the nested Router, which hands it to the server or the client side. ShutdownNow undoes
 * all of this and runs once per Instance, whether the object or the loop ends first.
 */
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>The networking layer of one process: its transport, server side, client side, tick clock, scene loading
/// and prefabs. It lives on an object kept across scene loads; one manager runs per process.</summary>
public sealed class NetworkManager : Component, INetworkObjectResolver
{
    internal static readonly NetWriter ArgsWriter = new(256);
    /// <summary>
    /// Keys of warnings already logged, so a call repeated every frame warns once per method and
    /// component type. Awake empties it when a new manager takes over.
    /// </summary>
    private static readonly HashSet<string> WarnedMethods = new(StringComparer.Ordinal);

    private NetworkLoopModule? _module;
    private Transport _transport;

    public NetworkManager()
    {
        // The field is set directly because the Transport setter reads Server and Client, which do
        // not exist yet. The listener goes on last, when both sides are there to receive reports.
        _transport = new TransportMultiplexer(new UdpTransport(), new PlatformPeerTransport());
        Server = new ServerManager(this);
        Client = new ClientManager(this);
        Scenes = new NetworkSceneLoader(this);
        _transport.Listener = new Router(this);
    }

    public static NetworkManager? Instance { get; private set; }

    public ServerManager Server { get; }
    public ClientManager Client { get; }
    public TimeManager TimeManager { get; } = new();
    public NetworkSceneLoader Scenes { get; }
    public PrefabRegistry Prefabs { get; } = new();

    /// <summary>The transport; by default a multiplexer with UDP (child 0) and the platform transport (child 1).
    /// It may be replaced only while neither side runs.</summary>
    public Transport Transport
    {
        get => _transport;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Server.Started || Client.Started) throw new InvalidOperationException("The transport is in use.");
            // The old transport loses its listener first, so it can no longer report into this
            // manager once the new one is in place.
            _transport.Listener = null;
            _transport = value;
            _transport.Listener = new Router(this);
        }
    }

    public bool IsServerStarted => Server.Started;
    public bool IsClientStarted => Client.Started;
    public bool IsHost => Server.Started && Client.IsLocal;
    public bool IsOffline => !Server.Started && !Client.Started;

    /// <summary>Creates the manager's object, kept across scene loads.</summary>
    public static NetworkManager Create(string name = "NetworkManager")
    {
        var go = new GameObject(name);
        return go.AddComponent<NetworkManager>();
    }

    protected override void Awake()
    {
        // Destroying the duplicate runs its OnDestroy too, which must leave the first manager's
        // session alone; the Instance test there and in ShutdownNow sees to that.
        if (EngineObject.IsAlive(Instance) && Instance != this)
        {
            // A scene that carries a manager loaded again: the first one keeps the session.
            Log.Info("[Net] Второй NetworkManager удалён: в процессе работает один.");
            GameObject.Destroy();
            return;
        }
        Instance = this;
        if (Transform.Parent == null) GameObject.KeepAcrossLoads();
        else Log.Warning("[Net] NetworkManager не в корневом объекте — он не переживёт смену сцены.");
        WarnedMethods.Clear();
        // One loop module serves whichever manager is the process's: a manager made after another was
        // destroyed takes the module over.
        _module = EngineLoop.Join(() => new NetworkLoopModule());
        _module.Manager = this;
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        ShutdownNow();
    }

    internal void ShutdownNow()
    {
        // Both OnDestroy and the loop module's Shutdown lead here, and the second arrival finds
        // Instance cleared and returns. The two sides stop before the transport does, because
        // stopping them still uses it; Instance is cleared last.
        if (Instance != this) return;
        Client.StopConnection();
        Server.StopConnection(true);
        _transport.Shutdown();
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        TimeManager.Reset();
        if (_module != null && _module.Manager == this) _module.Manager = null;
        Instance = null;
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        // The server registers the scene's objects first, so they are spawned and have ids by the
        // time the scene loader hears of the scene.
        if (Server.Started) Server.OnSceneLoaded(scene);
        Scenes.OnSceneLoaded(scene);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        Scenes.OnSceneUnloaded(scene);
        Client.OnSceneUnloaded(scene);
    }

    internal void Receive()
    {
        // The clock is sampled before polling, so incoming messages are handled after this frame's
        // sample has been taken.
        TimeManager.Sample(Server.Started, Client.IsAuthenticated);
        try
        {
            _transport.Poll();
        }
        catch (Exception ex)
        {
            // An exception out of the poll is logged here, and both sides still get their
            // FrameStart in the same frame.
            Log.Exception(ex);
        }
        Client.FrameStart();
        Server.FrameStart();
    }

    internal void Send()
    {
        Server.FrameEnd();
        Client.FrameEnd();
    }

    /// <summary>
    /// The conditional covers the whole "or": when asServer is set or a server runs, the server's
    /// table is asked first and the client's second. A pure client asks its own table alone.
    /// </summary>
    internal NetworkObject? ResolveObject(int id, bool asServer) =>
        asServer || Server.Started ? Server.Find(id) ?? Client.Find(id) : Client.Find(id);

    NetworkObject? INetworkObjectResolver.Resolve(int objectId, bool asServer) => ResolveObject(objectId, asServer);

    internal static void WarnNoServer(string method, Component where)
    {
        // The prefix keeps the three kinds of warning apart: "s:OpenDoor" and "c:OpenDoor" are
        // separate keys, so the same method can warn once for each reason.
        if (WarnedMethods.Add("s:" + method + where.GetType().Name))
            Log.Warning("[Net] " + where.GetType().Name + "." + method + ": сервер не активен — вызов пропущен.");
    }

    internal static void WarnNoClient(string method, Component where)
    {
        if (WarnedMethods.Add("c:" + method + where.GetType().Name))
            Log.Warning("[Net] " + where.GetType().Name + "." + method + ": клиент не активен — вызов не отправлен.");
    }

    internal static void WarnNotOwner(string method, Component where)
    {
        if (WarnedMethods.Add("o:" + method + where.GetType().Name))
            Log.Warning("[Net] " + where.GetType().Name + "." + method + ": объект принадлежит не этому клиенту — вызов не отправлен.");
    }

    /// <summary>Passes the transport's reports to the side they belong to.</summary>
    private sealed class Router : ITransportListener
    {
        private readonly NetworkManager _m;

        public Router(NetworkManager m) => _m = m;

        public void OnServerStarted(Transport transport) => _m.Server.OnTransportStarted();
        public void OnServerStopped(Transport transport) => _m.Server.OnTransportStopped();
        public void OnRemoteConnected(int transportId, string address) => _m.Server.OnRemoteConnected(transportId, address);
        public void OnRemoteDisconnected(int transportId) => _m.Server.OnRemoteDisconnected(transportId);
        public void OnServerData(int transportId, ReadOnlyMemory<byte> data, Channel channel) =>
            _m.Server.OnData(transportId, data);
        public void OnClientConnected() => _m.Client.OnTransportConnected();
        public void OnClientDisconnected() => _m.Client.OnTransportDisconnected();
        public void OnClientData(ReadOnlyMemory<byte> data, Channel channel) => _m.Client.OnData(data);
    }
}
