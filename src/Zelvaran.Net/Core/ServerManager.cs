/*
 * Runs the server half of a session, from starting the transport to answering clients. Connections
 * enter through Authenticate, which welcomes a client and shows it the objects of the kept scene;
 * objects enter through SpawnInternal, which shows them to the connections that have their scene.
 * Changed objects collect in a dirty list and rejoin the outgoing stream in FrameEnd, or earlier
 * when a spawn, call or ownership change must follow them. Messages are built in one shared
 * writer, so a method that needs FlushObject calls it before starting its own message. The host's
 * own client has no outbox and is served by direct calls. Incoming packets go through OnData and
 * Handle, where rejected messages are counted by Violation.
 */
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>The server side: its state, the connection table by client id, the spawned objects, and everything
/// the server sends. A client's messages are checked before they touch anything: unknown objects, calls and
/// indices, calls from a non-owner where the owner is required, and unreadable messages are dropped with a
/// warning, and a connection that keeps sending them is closed.</summary>
public sealed class ServerManager
{
    /// <summary>Rejected messages within <see cref="ViolationWindowSeconds"/> after which a client is dropped.</summary>
    public const int MaxViolations = 200;

    /// <summary>
    /// The window is fixed, not sliding: it is restarted by the first rejected message that arrives
    /// more than this long after its start.
    /// </summary>
    public const double ViolationWindowSeconds = 10;

    /// <summary>Rejected messages logged per connection and window; the rest are only counted.</summary>
    private const int LoggedViolationsPerWindow = 8;

    /// <summary>
    /// In seconds of the manager's clock.
    /// </summary>
    private const double TickMessageInterval = 1.0;

    private readonly NetworkManager _m;
    /// <summary>
    /// Holds the host's own client as well; _byTransport holds remote clients alone, since the
    /// local connection has no transport id of its own and carries -1.
    /// </summary>
    private readonly Dictionary<int, NetworkConnection> _clients = new();
    private readonly Dictionary<int, NetworkConnection> _byTransport = new();
    private readonly Dictionary<int, NetworkObject> _spawned = new();
    /// <summary>
    /// Objects waiting for FlushObject. An object flushed early and changed again in the same frame
    /// is listed twice; the second visit finds Dirty false and does nothing.
    /// </summary>
    private readonly List<NetworkObject> _dirty = new();
    private readonly List<NetworkConnection> _flushList = new();
    /// <summary>
    /// Scratch space for the message being built. Its content lasts until the next message is
    /// built, so it must be handed to the outboxes before other sending code runs.
    /// </summary>
    private readonly NetWriter _body = new(512);
    /// <summary>
    /// Scratch space for one sized block inside a message, such as a single value's delta, which
    /// has to be complete before its length is known.
    /// </summary>
    private readonly NetWriter _blob = new(256);
    /// <summary>
    /// Splits a packet into messages in OnData; the content of a message gets a reader of its own
    /// in Handle.
    /// </summary>
    private readonly NetReader _reader;
    private int _nextClientId;
    private int _nextObjectId = 1;
    private double _nextTickMessage;
    /// <summary>
    /// True while StopConnection runs. The transport may report its own stop from inside that call,
    /// and the flag keeps the report from starting a second stop.
    /// </summary>
    private bool _stopping;

    internal ServerManager(NetworkManager manager)
    {
        _m = manager;
        _reader = new NetReader(ReadOnlyMemory<byte>.Empty, manager);
    }

    public LocalConnectionState State { get; private set; }
    public bool Started => State == LocalConnectionState.Started;

    /// <summary>The port the server listens on while it runs, the one the system chose after a start on port 0;
    /// 0 while stopped.</summary>
    public ushort Port => State == LocalConnectionState.Stopped ? (ushort)0 : ActiveTransport().Port;

    /// <summary>Active connections by client id (the host's own client included).</summary>
    /// <summary>Asked with a remote address ("host:port") before the transport accepts a connection from it;
    /// false turns it away before it takes a connection at all (the game's cool-downs and joining pool).</summary>
    public Func<string, bool>? ConnectionFilter { get; set; }

    private readonly LogBurst _callExceptions = new();

    public IReadOnlyDictionary<int, NetworkConnection> Clients => _clients;

    /// <summary>Objects spawned by this server, by object id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Spawned => _spawned;

    /// <summary>The values of <see cref="Spawned"/>, in its order, for a loop that must not allocate: their
    /// enumerator is a struct.</summary>
    public Dictionary<int, NetworkObject>.ValueCollection SpawnedObjects => _spawned.Values;

    /// <summary>The host's own client's connection, or null.</summary>
    public NetworkConnection? LocalConnection { get; private set; }

    /// <summary>
    /// Raised by SetState after State has changed, so a handler reads the new value; what a handler
    /// throws is logged and does not interrupt the start or stop.
    /// </summary>
    public event Action<LocalConnectionState>? ConnectionStateChanged;
    public event Action<NetworkConnection, RemoteConnectionState>? RemoteConnectionStateChanged;

    /// <summary>A client is leaving: raised before the objects it still owns are despawned and destroyed, so that
    /// server code can take back what should survive it.</summary>
    public event Action<NetworkConnection>? ClientObjectsDestroying;

    public bool TryGetConnection(int clientId, out NetworkConnection connection) =>
        _clients.TryGetValue(clientId, out connection!);

    // ---------------------------------------------------------------- start and stop

    /// <summary>Starts the server on the transport (a multiplexer's child 0).</summary>
    public bool StartConnection() => StartOn(() => _m.Transport.StartServer());

    /// <summary>Starts the server on a port (set on the transport, or on a multiplexer's child 0); 0 takes any free
    /// port, which the transport's <see cref="Transport.Port"/> then holds.</summary>
    public bool StartConnection(ushort port)
    {
        _m.Transport.Port = port;
        // Starting a multiplexer without an index uses child 0, so the port has to reach that
        // child as well.
        if (_m.Transport is TransportMultiplexer mux && mux.GetChild(0) is { } child) child.Port = port;
        return StartConnection();
    }

    /// <summary>Starts the server on one child of the transport multiplexer.</summary>
    public bool StartConnectionOn(int transportIndex)
    {
        // A plain transport counts as its own child 0: index 0 starts it, and index 1, for
        // example, returns false.
        if (_m.Transport is not TransportMultiplexer mux) return transportIndex == 0 && StartConnection();
        return StartOn(() => mux.StartServer(transportIndex));
    }

    /// <summary>
    /// Returns false unless the server is stopped. True means that the transport accepted the
    /// start; the state becomes Started when the transport reports it through OnTransportStarted,
    /// either during this call or later.
    /// </summary>
    private bool StartOn(Func<bool> start)
    {
        if (State != LocalConnectionState.Stopped) return false;
        // Set before the start, so it already applies to the first connection. A limit below 1
        // counts as 1, the host's own client takes one of the places, and a missing
        // ConnectionFilter lets the address through because null is not equal to false.
        _m.Transport.AcceptFilter = address =>
            _clients.Count < Math.Max(1, ActiveTransport().MaxClients) && ConnectionFilter?.Invoke(address) != false;
        SetState(LocalConnectionState.Starting);
        bool ok;
        try
        {
            ok = start();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            // A start that throws is treated like one that returned false: the state goes back to
            // Stopped and the caller gets false.
            ok = false;
        }
        if (!ok)
        {
            SetState(LocalConnectionState.Stopped);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The multiplexer's child that serves, or child 0 while its index is negative; without a
    /// multiplexer, or without such a child, the transport itself.
    /// </summary>
    private Transport ActiveTransport() =>
        _m.Transport is TransportMultiplexer mux && mux.GetChild(Math.Max(0, mux.ServerTransportIndex)) is { } c ? c : _m.Transport;

    /// <summary>Stops the server; with <paramref name="sendDisconnectMessages"/> every client learns at once.</summary>
    public void StopConnection(bool sendDisconnectMessages = true)
    {
        // Stopping also works from Starting; a call while stopped, or from a handler during the
        // stop, returns at once.
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping || _stopping) return;
        _stopping = true;
        try
        {
            SetState(LocalConnectionState.Stopping);
            // The host's own client goes first, while the server's tables and objects still exist
            // for it to leave in order.
            if (_m.Client.IsLocal) _m.Client.StopConnection();
            // A copy is walked because Disconnected removes the connection from _clients. The
            // state is already Stopping, so the Despawn calls in there do nothing and the owned
            // objects are left to Cleanup.
            foreach (var conn in _clients.Values.ToArray()) Disconnected(conn);
            _m.Transport.StopServer(sendDisconnectMessages);
            Cleanup();
            SetState(LocalConnectionState.Stopped);
        }
        finally
        {
            // Reset even when a step throws, since otherwise later calls to stop would return
            // without doing anything.
            _stopping = false;
        }
    }

    internal void OnTransportStarted()
    {
        // Ignores a report that comes when no start is pending, for instance after the server was
        // stopped again.
        if (State != LocalConnectionState.Starting) return;
        _m.TimeManager.ServerStarted();
        _m.TimeManager.Sample(true, false);
        // Ids begin anew with each run: the first client gets 0 and the first object 1, leaving 0
        // as the id of an object that is not spawned.
        _nextClientId = 0;
        _nextObjectId = 1;
        _nextTickMessage = 0;
        // Comes before the scenes are registered, so code run by InvokeStartServer can already use
        // Spawn and Despawn, which both test Started.
        SetState(LocalConnectionState.Started);
        // Objects of scenes that were loaded before the server ran become the server's now.
        RegisterScene(SceneManager.KeptScene);
        // The list is copied because callbacks during registration may load or unload scenes. An
        // object that is already spawned is skipped by RegisterScene.
        foreach (var scene in SceneManager.LoadedScenes.ToArray()) RegisterScene(scene);
    }

    internal void OnTransportStopped()
    {
        // Handles a transport that stops by itself; a stop begun here is already under way and
        // needs nothing more.
        if (_stopping || State == LocalConnectionState.Stopped) return;
        StopConnection(false);
    }

    private void Cleanup()
    {
        // A copy is walked because Deinitialize removes the object from _spawned.
        foreach (var obj in _spawned.Values.ToArray())
        {
            if (!EngineObject.IsAlive(obj)) continue;
            Deinitialize(obj);
            // Prefab-built objects go with the server. Scene objects stay in their scene and can
            // be registered again by the next start.
            if (obj.PrefabId >= 0) obj.GameObject.Destroy();
        }
        _spawned.Clear();
        _dirty.Clear();
        _clients.Clear();
        _byTransport.Clear();
        LocalConnection = null;
        _m.Scenes.OnServerStopped();
        _m.TimeManager.ServerStopped();
    }

    private void SetState(LocalConnectionState state)
    {
        State = state;
        try
        {
            ConnectionStateChanged?.Invoke(state);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    // ---------------------------------------------------------------- connections

    internal void OnRemoteConnected(int transportId, string address)
    {
        if (!Started)
        {
            // The transport can report a connection while the server is still starting or already
            // stopping; it is turned away before it gets a client id.
            _m.Transport.Kick(transportId);
            return;
        }
        var conn = new NetworkConnection(_nextClientId++, transportId, address, false)
        {
            Outbox = new Outbox(_m.Transport, transportId, toServer: false),
        };
        _byTransport[transportId] = conn;
        Authenticate(conn);
    }

    /// <summary>The host's own client joins as a connection like the others, without the wire.</summary>
    internal NetworkConnection? ConnectLocal()
    {
        // One local connection at a time, and only on a running server; otherwise the caller gets
        // null.
        if (!Started || LocalConnection != null) return null;
        // The id comes from the same counter as for remote clients. No Outbox is made, and sending
        // code skips the connection through its null check.
        var conn = new NetworkConnection(_nextClientId++, -1, "local", true);
        LocalConnection = conn;
        Authenticate(conn);
        return conn;
    }

    private void Authenticate(NetworkConnection conn)
    {
        // Must precede the welcome and the event, because Observes and the sending methods refuse
        // an inactive connection.
        conn.IsActive = true;
        conn.ViolationWindowStart = _m.TimeManager.Now;
        _clients[conn.ClientId] = conn;
        if (conn.IsLocalClient)
        {
            _m.Client.OnLocalWelcome(conn);
        }
        else
        {
            _body.Reset();
            _body.WriteInt32(conn.ClientId);
            _body.WriteUInt32(_m.TimeManager.ServerTickNow);
            // Queued before anything else on the reliable channel, so the client knows its id
            // before the first spawn arrives.
            conn.Outbox!.Add(MessageType.Welcome, _body.Span, Channel.Reliable);
        }
        Raise(conn, RemoteConnectionState.Started);
        // A handler of the event may have kicked the client; its outbox is cleared by then and
        // nothing more should be queued.
        if (!conn.IsActive) return;
        // The kept scene needs no loading, so its objects can be sent at once. If a handler has
        // already caused some to be sent, SendSpawn skips them.
        foreach (var obj in SortedSpawned())
            if (obj.GameObject.Scene == SceneManager.KeptScene) SendSpawn(conn, obj);
        // Objects of other scenes follow through SpawnSceneFor, when the client has the scene.
        _m.Scenes.OnClientAuthenticated(conn);
    }

    internal void OnRemoteDisconnected(int transportId)
    {
        // After a Kick the id is already gone from the table, so the transport's late report is
        // ignored.
        if (_byTransport.TryGetValue(transportId, out var conn)) Disconnected(conn);
    }

    internal void DisconnectLocal()
    {
        if (LocalConnection != null) Disconnected(LocalConnection);
    }

    /// <summary>Closes a client's connection from the server.</summary>
    public void Kick(NetworkConnection connection)
    {
        if (connection.IsLocalClient)
        {
            // Stopping the client side ends the local connection from its own end, as there is no
            // transport connection to close.
            _m.Client.StopConnection();
            return;
        }
        if (!_byTransport.ContainsKey(connection.TransportId)) return;
        // Gives messages queued just before the kick a chance to leave, as far as the transport's
        // window has room.
        connection.Outbox?.Flush();
        _m.Transport.Kick(connection.TransportId);
        // The tables are cleaned now instead of on the transport's report. If that report already
        // came during the transport's Kick, the first test in Disconnected makes this call do
        // nothing.
        Disconnected(connection);
    }

    private void Disconnected(NetworkConnection conn)
    {
        // Lets the method be called twice for a connection: once it is gone from both tables,
        // there is nothing left to undo.
        if (!_clients.ContainsKey(conn.ClientId) && !_byTransport.ContainsKey(conn.TransportId)) return;
        // Comes first, so nothing done by the handlers or the despawns below can spawn objects for
        // this client or make it an owner again. It stays in the tables until later, so a handler
        // can still look it up.
        conn.IsActive = false;
        try
        {
            ClientObjectsDestroying?.Invoke(conn);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        // A copy is walked, since Despawn takes the object off the connection's list. The owner is
        // tested again for every object because callbacks of an earlier despawn may have handed it
        // to someone else.
        foreach (var obj in conn.Objects.ToArray())
        {
            if (EngineObject.IsAlive(obj) && obj.ServerOwner == conn && obj.IsServerInitialized) Despawn(obj);
        }
        conn.ClearObjects();
        foreach (var obj in _spawned.Values) obj.Observers.Remove(conn);
        conn.ClearScenes();
        conn.PendingScenes.Clear();
        conn.ReportedScenes.Clear();
        // Also discards the despawn messages that the loop above queued for the leaving client
        // itself.
        conn.Outbox?.Clear();
        _clients.Remove(conn.ClientId);
        if (!conn.IsLocalClient) _byTransport.Remove(conn.TransportId);
        else LocalConnection = null;
        // At this point the client is out of the tables, so handlers see the server without it.
        Raise(conn, RemoteConnectionState.Stopped);
    }

    private void Raise(NetworkConnection conn, RemoteConnectionState state)
    {
        try
        {
            RemoteConnectionStateChanged?.Invoke(conn, state);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    // ---------------------------------------------------------------- frame

    internal void FrameStart()
    {
        if (!Started) return;
        double now = _m.TimeManager.Now;
        // The next message is timed from now, not from when this one was due: one sent at 12.4 is
        // followed at 13.4 or soon after, and a long frame causes one message instead of several.
        if (now >= _nextTickMessage)
        {
            _nextTickMessage = now + TickMessageInterval;
            _body.Reset();
            _body.WriteUInt32(_m.TimeManager.ServerTickNow);
            // Sent unreliably because a lost tick is replaced by a newer one in the next interval.
            foreach (var conn in _clients.Values)
                conn.Outbox?.Add(MessageType.Tick, _body.Span, Channel.Unreliable);
        }
    }

    internal void FrameEnd()
    {
        if (!Started) return;
        // Runs before the outboxes are flushed, so this frame's changes leave in this frame. The
        // count is read again on each pass, so objects marked dirty meanwhile are included.
        for (int i = 0; i < _dirty.Count; i++) FlushObject(_dirty[i]);
        _dirty.Clear();
        _flushList.Clear();
        // A copy, because Kick removes connections from _clients while the loop runs.
        _flushList.AddRange(_clients.Values);
        foreach (var conn in _flushList)
        {
            var outbox = conn.Outbox;
            if (outbox == null) continue;
            // An overflowed outbox discards further reliable messages, so this client has missed
            // some and its state can no longer be brought up to date.
            if (outbox.Overflowed)
            {
                Log.Warning("[Net] Сервер: клиент #" + conn.ClientId + " не успевает принимать данные — отключаю.");
                Kick(conn);
                continue;
            }
            outbox.Flush();
        }
    }

    internal void MarkDirty(NetworkObject obj)
    {
        // Repeated changes to an object between two flushes cost one entry; the flag is cleared by
        // FlushObject, which opens the way for a new one.
        if (obj.Dirty) return;
        obj.Dirty = true;
        _dirty.Add(obj);
    }

    /// <summary>Sends what changed on the object since its last flush, as one message, to every observer.</summary>
    private void FlushObject(NetworkObject obj)
    {
        if (!obj.Dirty) return;
        // Cleared before the checks, so an object that turns out dead or despawned does not keep
        // the mark.
        obj.Dirty = false;
        if (!EngineObject.IsAlive(obj) || !obj.IsServerInitialized) return;
        _body.Reset();
        // The message is the object id followed by entries of behaviour index, value index and
        // delta. There is no count: entries run to the end of the message.
        _body.WriteUInt32((uint)obj.ObjectId);
        bool any = false;
        var behaviours = obj.EnsureBehaviours();
        for (int b = 0; b < behaviours.Length; b++)
        {
            var syncs = behaviours[b].Syncs;
            for (int s = 0; s < syncs.Count; s++)
            {
                var sync = syncs[s];
                if (!sync.HasDelta) continue;
                _body.WriteUInt32((uint)b);
                _body.WriteUInt32((uint)s);
                _blob.Reset();
                sync.WriteDelta(_blob);
                _body.WriteBytes(_blob.Span);
                // Cleared even when nobody observes the object. Nothing is lost by that, since a
                // later observer gets the full state from SendSpawn.
                sync.ClearDelta();
                any = true;
            }
        }
        // Marked dirty without a delta, for instance when the change has been sent already: the
        // prepared id is not sent.
        if (!any) return;
        foreach (var conn in obj.Observers) conn.Outbox?.Add(MessageType.SyncDelta, _body.Span, Channel.Reliable);
    }

    // ---------------------------------------------------------------- objects

    internal NetworkObject? Find(int id) => _spawned.TryGetValue(id, out var o) && EngineObject.IsAlive(o) ? o : null;

    /// <summary>
    /// A copy in order of id, which is the order of spawning, so a newcomer meets objects in the
    /// order in which the server made them. Callers may change _spawned while they walk it.
    /// </summary>
    private IEnumerable<NetworkObject> SortedSpawned() =>
        _spawned.Values.Where(EngineObject.IsAlive).OrderBy(o => o.ObjectId).ToArray();

    /// <summary>Spawns a prefab-built object (or re-spawns a scene object) for every connection that has its scene,
    /// optionally owned by a connection and moved into a scene first.</summary>
    public bool Spawn(NetworkObject obj, NetworkConnection? owner = null, Scene? scene = null)
    {
        if (!Started)
        {
            NetworkManager.WarnNoServer(nameof(Spawn), obj);
            return false;
        }
        if (!EngineObject.IsAlive(obj) || obj.IsServerInitialized || !obj.IsNetworked) return false;
        // A client rebuilds an object either from a prefab id or from its place in a scene; with
        // neither there is nothing to send.
        if (obj.PrefabId < 0 && obj.SceneIndex < 0)
        {
            Log.Error("[Net] " + obj.Name + ": объект не из префаба и не из сцены — клиенты не смогут его построить.");
            return false;
        }
        // An owner who left in the meantime does not stop the spawn; the object simply starts
        // without one.
        if (owner != null && !owner.IsActive) owner = null;
        // The move comes before the spawn because the scene decides which connections observe the
        // object. A child object stays where it is and is spawned there, with a warning.
        if (scene != null && scene.IsLoaded && obj.GameObject.Scene != scene)
        {
            if (obj.Transform.Parent == null) SceneManager.MoveToScene(obj.GameObject, scene);
            else Log.Warning("[Net] " + obj.Name + ": в другую сцену переносятся только корневые объекты.");
        }
        SpawnInternal(obj, owner);
        return true;
    }

    private void SpawnInternal(NetworkObject obj, NetworkConnection? owner)
    {
        obj.EnsureBehaviours();
        obj.ObjectId = _nextObjectId++;
        obj.ServerOwner = owner;
        // -1 stands for no owner, since client ids start at 0.
        obj.OwnerId = owner?.ClientId ?? -1;
        owner?.AddObject(obj);
        // Remembered because a scene object is found on the client by its original scene and
        // index, even if it has been moved since.
        obj.SpawnScene = obj.GameObject.Scene.Name;
        _spawned[obj.ObjectId] = obj;
        obj.IsServerInitialized = true;
        obj.InvokeStartServer();
        // The start callback may have despawned the object; sending it now would show clients
        // something that no longer exists.
        if (!obj.IsServerInitialized) return;
        foreach (var conn in _clients.Values.ToArray())
            if (Observes(conn, obj)) SendSpawn(conn, obj);
    }

    private static bool Observes(NetworkConnection conn, NetworkObject obj)
    {
        // A connection that is being taken down observes nothing, so objects spawned by its
        // leaving handlers are not sent to it.
        if (!conn.IsActive) return false;
        var scene = obj.GameObject.Scene;
        return scene == SceneManager.KeptScene || conn.HasScene(scene.Name);
    }

    /// <summary>Makes the object known to one connection, with its full state.</summary>
    internal void SendSpawn(NetworkConnection conn, NetworkObject obj)
    {
        if (!obj.IsServerInitialized || !EngineObject.IsAlive(obj)) return;
        if (conn.IsLocalClient)
        {
            // The host's client uses the same object as the server, so nothing is serialized. Kept
            // calls are run only if this call made it visible, not when it was shown already.
            bool wasShown = obj.IsClientInitialized;
            _m.Client.LocalSpawn(obj);
            if (!wasShown && obj.IsClientInitialized) SendKeptCalls(conn, obj);
            return;
        }
        // Several paths can offer the same object to a client, such as a spawn and a scene load;
        // the first one wins.
        if (obj.Observers.Contains(conn)) return;
        // Changes written earlier this frame go to the existing observers first; the newcomer gets them in the
        // full state instead, so nothing is applied twice.
        FlushObject(obj);
        _body.Reset();
        _body.WriteUInt32((uint)obj.ObjectId);
        // A prefab object is sent with its current scene, a scene object with the scene and index
        // it was registered under.
        bool fromScene = obj.PrefabId < 0;
        _body.WriteBool(fromScene);
        if (fromScene)
        {
            _body.WriteString(obj.SpawnScene);
            _body.WriteInt32(obj.SceneIndex);
        }
        else
        {
            _body.WriteInt32(obj.PrefabId);
            _body.WriteString(obj.GameObject.Scene.Name);
        }
        _body.WriteInt32(obj.OwnerId);
        _body.WriteVector3(obj.Transform.Position);
        _body.WriteQuaternion(obj.Transform.Rotation);
        var behaviours = obj.EnsureBehaviours();
        _body.WriteInt32(behaviours.Length);
        foreach (var b in behaviours)
        {
            _blob.Reset();
            // Each behaviour becomes one block that begins with its number of values and holds
            // their full state.
            _blob.WriteInt32(b.Syncs.Count);
            foreach (var s in b.Syncs) s.WriteFull(_blob);
            _body.WriteBytes(_blob.Span);
        }
        conn.Outbox!.Add(MessageType.Spawn, _body.Span, Channel.Reliable);
        if (obj.Observers.Add(conn)) obj.ObserversAdded++;
        // Comes after the spawn message on the same channel, so the client has the object when the
        // calls arrive.
        SendKeptCalls(conn, obj);
    }

    /// <summary>Despawns an object for everybody and destroys it.</summary>
    public void Despawn(NetworkObject obj)
    {
        if (!Started || !obj.IsServerInitialized) return;
        // The message needs the object id and the observers, and Deinitialize clears both, so it
        // goes first. Destroying comes last; OnObjectDestroyed then finds the object uninitialized
        // and sends nothing.
        SendDespawn(obj);
        Deinitialize(obj);
        if (EngineObject.IsAlive(obj)) obj.GameObject.Destroy();
    }

    private void SendDespawn(NetworkObject obj)
    {
        _body.Reset();
        _body.WriteUInt32((uint)obj.ObjectId);
        foreach (var conn in obj.Observers) conn.Outbox?.Add(MessageType.Despawn, _body.Span, Channel.Reliable);
        obj.Observers.Clear();
    }

    internal void OnObjectDestroyed(NetworkObject obj)
    {
        // Covers an object that is destroyed directly, without Despawn: its observers are told and
        // its entries removed here.
        if (!obj.IsServerInitialized) return;
        SendDespawn(obj);
        Deinitialize(obj);
    }

    private void Deinitialize(NetworkObject obj)
    {
        _spawned.Remove(obj.ObjectId);
        obj.ServerOwner?.RemoveObject(obj);
        obj.Observers.Clear();
        if (obj.Dirty)
        {
            obj.Dirty = false;
            _dirty.Remove(obj);
        }
        // Set before the stop callback, so a Despawn called from it returns at once.
        obj.IsServerInitialized = false;
        // A kept send belongs to this spawn; a later one starts without it.
        foreach (var b in obj.EnsureBehaviours())
            foreach (var rpc in b.Rpcs) rpc.LastArgs = null;
        obj.InvokeStopServer();
        if (obj.IsClientInitialized && _m.Client.IsLocal) _m.Client.LocalDespawn(obj);
        // Cleared after the callbacks, which can still read who owned the object.
        obj.ServerOwner = null;
        // On a host the client side may still hold the object, and then its id and owner stay for
        // that side to use.
        if (!obj.IsClientInitialized)
        {
            obj.ObjectId = 0;
            obj.OwnerId = -1;
        }
    }

    /// <summary>Forgets which connections observe the objects of a scene (they are unloading it).</summary>
    internal void RemoveObservers(NetworkConnection conn, Scene? scene)
    {
        // Without a scene this covers all objects outside the kept scene. No despawn is sent; the
        // entry is only removed, so that SendSpawn will send the object again if the client loads
        // the scene later.
        foreach (var obj in _spawned.Values)
            if (scene == null ? obj.GameObject.Scene != SceneManager.KeptScene : obj.GameObject.Scene == scene)
                obj.Observers.Remove(conn);
    }

    /// <summary>Sends one connection every object of a scene that it has just finished loading.</summary>
    internal void SpawnSceneFor(NetworkConnection conn, Scene scene)
    {
        foreach (var obj in SortedSpawned())
            if (obj.GameObject.Scene == scene) SendSpawn(conn, obj);
    }

    internal void OnSceneLoaded(Scene scene) => RegisterScene(scene);

    private void RegisterScene(Scene scene)
    {
        // The position in this list is what clients receive as SceneIndex, so both ends must
        // collect a scene's objects in the same order.
        var list = SceneObjects.Collect(scene);
        for (int i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            // Set for objects that are not spawned now as well, so Spawn can accept them later.
            obj.SceneIndex = i;
            if (obj.IsNetworked && !obj.IsServerInitialized) SpawnInternal(obj, null);
        }
    }

    internal void SetOwner(NetworkObject obj, NetworkConnection? conn)
    {
        // A connection that has left or is leaving cannot own anything; the object becomes unowned
        // instead.
        if (conn != null && (!conn.IsActive || !_clients.ContainsKey(conn.ClientId))) conn = null;
        int previous = obj.OwnerId;
        if (obj.ServerOwner == conn) return;
        // Changes made under the previous owner reach the observers before the new ownership does.
        FlushObject(obj);
        obj.ServerOwner?.RemoveObject(obj);
        obj.ServerOwner = conn;
        obj.OwnerId = conn?.ClientId ?? -1;
        conn?.AddObject(obj);
        _body.Reset();
        _body.WriteUInt32((uint)obj.ObjectId);
        _body.WriteInt32(obj.OwnerId);
        foreach (var c in obj.Observers) c.Outbox?.Add(MessageType.Ownership, _body.Span, Channel.Reliable);
        obj.InvokeOwnership(previous, true);
        // On a host the object serves both sides, so the callback runs a second time for the
        // client side.
        if (obj.IsClientInitialized && _m.Client.IsLocal) obj.InvokeOwnership(previous, false);
    }

    // ---------------------------------------------------------------- remote calls

    internal bool CanSendClientRpc(RpcBase rpc)
    {
        // The object must be spawned too: before that it has no observers and no id to address it
        // by.
        if (Started && rpc.Behaviour.IsServerInitialized) return true;
        NetworkManager.WarnNoServer(rpc.DisplayName, rpc.Behaviour);
        return false;
    }

    internal void SendObserversRpc(RpcBase rpc, NetWriter args, Channel channel)
    {
        var obj = rpc.Behaviour.NetworkObject!;
        // Stored even when there are no observers at the moment, and replaces the previous send;
        // SendKeptCalls delivers it to those who come later.
        if (rpc.KeepsLast) rpc.LastArgs = args.ToArray();
        // Built once and added to each outbox, as the bytes are the same for all observers.
        BuildRpcBody(obj, rpc, args.Span);
        foreach (var conn in obj.Observers)
        {
            if (rpc.ExcludeOwner && conn == obj.ServerOwner) continue;
            conn.Outbox?.Add(MessageType.ClientRpc, _body.Span, channel);
        }
        var local = LocalConnection;
        // The local call runs at once, while remote clients get theirs when the outboxes are
        // flushed. It gets a copy of the arguments because the called code may send a call of its
        // own and reuse the writer.
        if (local != null && obj.IsClientInitialized && !(rpc.ExcludeOwner && obj.ServerOwner == local))
            InvokeLocal(rpc, args.ToArray(), null);
    }

    /// <summary>The largest unreliable datagram to one client, message framing included: no limit for the host's
    /// own client, 0 for none.</summary>
    public int MaxUnreliableBytes(NetworkConnection? connection) =>
        connection == null || !connection.IsActive ? 0
        : connection.IsLocalClient ? int.MaxValue
        : _m.Transport.MaxUnreliableSize(connection.TransportId);

    internal void SendTargetRpc(RpcBase rpc, NetworkConnection target, NetWriter args, Channel channel)
    {
        var obj = rpc.Behaviour.NetworkObject!;
        if (target == null || !target.IsActive)
        {
            NetworkManager.WarnNoClient(rpc.DisplayName, rpc.Behaviour);
            return;
        }
        if (target.IsLocalClient)
        {
            if (obj.IsClientInitialized) InvokeLocal(rpc, args.ToArray(), null);
            return;
        }
        // A client without the object could not place the call, so it is not sent.
        if (!obj.Observers.Contains(target))
        {
            Log.Warning("[Net] " + rpc.DisplayName + ": клиент #" + target.ClientId + " не видит объект " + obj.Name + " — вызов не отправлен.");
            return;
        }
        BuildRpcBody(obj, rpc, args);
        target.Outbox?.Add(MessageType.ClientRpc, _body.Span, channel);
    }

    private void BuildRpcBody(NetworkObject obj, RpcBase rpc, NetWriter args) => BuildRpcBody(obj, rpc, args.Span);

    /// <summary>
    /// The arguments follow the three indices without a length; the message's own length marks
    /// their end. They must not lie in _body, which is reset here before they are written.
    /// </summary>
    private void BuildRpcBody(NetworkObject obj, RpcBase rpc, ReadOnlySpan<byte> args)
    {
        // Values written before the call reach the observers before it.
        FlushObject(obj);
        _body.Reset();
        _body.WriteUInt32((uint)obj.ObjectId);
        _body.WriteUInt32((uint)rpc.Behaviour.BehaviourIndex);
        _body.WriteUInt32((uint)rpc.Index);
        _body.WriteRaw(args);
    }

    /// <summary>The kept last sends of the object's observers calls, to one observer that has just been given the
    /// object: reliably, after its spawn values, each only to an observer the call would reach.</summary>
    private void SendKeptCalls(NetworkConnection conn, NetworkObject obj)
    {
        foreach (var b in obj.EnsureBehaviours())
            foreach (var rpc in b.Rpcs)
            {
                // LastArgs is set by SendObserversRpc for calls that keep their last send, and is
                // cleared when the object is despawned.
                if (rpc.LastArgs is not { } last || rpc.Kind != RpcKind.Observers) continue;
                if (rpc.ExcludeOwner && conn == obj.ServerOwner) continue;
                if (conn.IsLocalClient)
                {
                    // Tested for every call, since an earlier one may have despawned the object
                    // for the local client.
                    if (obj.IsClientInitialized) InvokeLocal(rpc, last, null);
                    continue;
                }
                BuildRpcBody(obj, rpc, last);
                conn.Outbox?.Add(MessageType.ClientRpc, _body.Span, Channel.Reliable);
            }
    }

    /// <summary>
    /// Runs a call without the wire. A null caller means a call to the client side, and a
    /// connection means one to the server; this also decides which side's objects the reader
    /// resolves first.
    /// </summary>
    internal void InvokeLocal(RpcBase rpc, byte[] args, NetworkConnection? caller)
    {
        var reader = new NetReader(args, _m) { ReadingAsServer = caller != null };
        try
        {
            rpc.Invoke(reader, caller);
        }
        catch (NetReadException ex)
        {
            // Failures are logged here, so a faulty receiver on the host does not break the loop
            // that is still sending to others.
            Log.Warning("[Net] " + rpc.DisplayName + ": аргументы не прочитаны: " + ex.Message);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>A server call made by the host's own client.</summary>
    internal void ReceiveLocalRpc(RpcBase rpc, byte[] args)
    {
        var local = LocalConnection;
        var obj = rpc.Behaviour.NetworkObject;
        // These checks match those for remote callers, but a refused local call is dropped without
        // counting as a violation.
        if (local == null || obj == null || !obj.IsServerInitialized) return;
        if (rpc.RequireOwnership && obj.ServerOwner != local) return;
        InvokeLocal(rpc, args, local);
    }

    // ---------------------------------------------------------------- receiving

    internal void OnData(int transportId, ReadOnlyMemory<byte> data)
    {
        // Data may still arrive for a connection that has been kicked or during a stop; it is
        // ignored.
        if (!Started || !_byTransport.TryGetValue(transportId, out var conn) || !conn.IsActive) return;
        var reader = _reader;
        reader.SetSource(data);
        reader.ReadingAsServer = true;
        // A packet holds messages back to back as Outbox packs them: with a 3-byte body, one byte
        // of type, one of length and the body make 5 bytes, and the next message starts there.
        // Handling one may kick the client, and the rest is then dropped.
        while (!reader.EndOfData && conn.IsActive)
        {
            byte type;
            ReadOnlyMemory<byte> body;
            try
            {
                type = reader.ReadByte();
                body = reader.ReadBytesMemory();
            }
            catch (NetReadException ex)
            {
                Violation(conn, "пакет не разобран (" + ex.Message + ")");
                // When the framing cannot be read, the start of the next message is unknown, so
                // the remainder of the packet is given up.
                return;
            }
            Handle(conn, type, body);
        }
    }

    private void Handle(NetworkConnection conn, byte type, ReadOnlyMemory<byte> body)
    {
        // The reader sees this body alone, so a handler that reads too much or too little cannot
        // shift the messages after it.
        var r = new NetReader(body, _m) { ReadingAsServer = true };
        try
        {
            switch (type)
            {
                case MessageType.SceneLoaded:
                    string scene = r.ReadString();
                    if (!_m.Scenes.OnClientReportedLoaded(conn, scene))
                        Violation(conn, "отчёт о сцене «" + PeerText.ForLog(scene) + "», которую сервер не загружал");
                    break;
                case MessageType.ServerRpc:
                    HandleServerRpc(conn, r);
                    break;
                default:
                    Violation(conn, "неизвестное сообщение " + type);
                    break;
            }
        }
        catch (NetReadException ex)
        {
            Violation(conn, "сообщение " + type + " не прочитано (" + ex.Message + ")");
        }
        catch (Exception ex)
        {
            // An exception from the called code is logged but not counted as a violation, unlike a
            // message that cannot be read.
            LogCallException(conn, ex);
        }
    }

    /// <summary>A client's message that threw: the first of a kind (per connection, exception type and place) is
    /// logged with its stack, and a client that provokes it again and again gets one line per burst with a count.</summary>
    private void LogCallException(NetworkConnection conn, Exception ex)
    {
        // Gives keys like "3 System.ArgumentException Game.Door.Open": the same failure from
        // another client, or from another method, is logged on its own.
        string kind = conn.ClientId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " +
                      ex.GetType().FullName + " " + ex.TargetSite?.DeclaringType?.FullName + "." + ex.TargetSite?.Name;
        if (!_callExceptions.TryLog(kind, _m.TimeManager.Now, out int held)) return;
        Log.Write(LogBurst.WithHeld("[Net] Сервер: сообщение клиента #" + conn.ClientId + " вызвало " + ex.GetType().Name + ": " +
                                    PeerText.ForLog(ex.Message), held),
            LogKind.Exception, ex.StackTrace ?? string.Empty);
    }

    private void HandleServerRpc(NetworkConnection conn, NetReader r)
    {
        uint objectId = r.ReadUInt32();
        uint behaviourIndex = r.ReadUInt32();
        uint rpcIndex = r.ReadUInt32();
        // An id above int.MaxValue would turn negative in the cast, so it is treated as unknown
        // without a lookup.
        var obj = objectId <= int.MaxValue ? Find((int)objectId) : null;
        // An object the client does not observe is refused like one that does not exist, so calls
        // reach only objects that were sent to it.
        if (obj == null || !obj.Observers.Contains(conn))
        {
            Violation(conn, "вызов на неизвестном объекте " + objectId);
            return;
        }
        var behaviours = obj.EnsureBehaviours();
        // The indices are unsigned, so one upper comparison is enough; a negative number sent by a
        // client would arrive as a very large one.
        if (behaviourIndex >= behaviours.Length || rpcIndex >= behaviours[behaviourIndex].Rpcs.Count)
        {
            Violation(conn, "неизвестный вызов " + behaviourIndex + "/" + rpcIndex + " на " + obj.Name);
            return;
        }
        var rpc = behaviours[behaviourIndex].Rpcs[(int)rpcIndex];
        // Set before the arguments are read in Invoke, so reading code can tell whose message it
        // is.
        r.Caller = conn;
        if (rpc.Kind != RpcKind.Server)
        {
            Violation(conn, "вызов " + rpc.DisplayName + " не серверный");
            return;
        }
        if (rpc.RequireOwnership && obj.ServerOwner != conn)
        {
            Violation(conn, "вызов " + rpc.DisplayName + " только для владельца " + obj.Name);
            return;
        }
        rpc.Invoke(r, conn);
    }

    private void Violation(NetworkConnection conn, string reason)
    {
        double now = _m.TimeManager.Now;
        // With a window begun at 100.0, a rejection at 109.0 still adds to the count, while one at
        // 110.5 starts a new window and is its first.
        if (now - conn.ViolationWindowStart > ViolationWindowSeconds)
        {
            conn.ViolationWindowStart = now;
            conn.Violations = 0;
            conn.LoggedViolations = 0;
        }
        conn.Violations++;
        if (conn.LoggedViolations < LoggedViolationsPerWindow)
        {
            conn.LoggedViolations++;
            Log.Warning("[Net] Сервер: сообщение клиента #" + conn.ClientId + " отброшено: " + reason + ".");
        }
        // The 200th rejection in a window is still tolerated and the 201st disconnects. The
        // IsActive test avoids kicking a client that is already on its way out.
        if (conn.Violations > MaxViolations && conn.IsActive)
        {
            Log.Warning("[Net] Сервер: клиент #" + conn.ClientId + " шлёт некорректные сообщения — отключаю.");
            Kick(conn);
        }
    }
}
