/*
 * Runs a client session that moves between connection states as callers, transport callbacks and
 * frame hooks drive it. Packets enter at OnData, which cuts them into messages, and Handle passes
 * each to the code for its type; until Welcome has authenticated the client, other types are
 * ignored. Outgoing messages are built in one shared writer and queued in the outbox, which
 * FrameEnd flushes. A host's client has no outbox: FrameStart joins it to the server, and the
 * Local methods then take direct calls in place of messages. Both kinds release objects through
 * Deinitialize and finish in Ended.
 */
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>The client side: connecting (over the transport, or straight to this process's own server on a host),
/// authentication, the objects the server spawned for this client, and the client's remote calls. When the client
/// stops, objects built from prefabs are removed and scene objects stay where they are, inert, until a server
/// spawns them again.</summary>
public sealed class ClientManager
{
    private readonly NetworkManager _m;
    private readonly Dictionary<int, NetworkObject> _spawned = new();
    /// <summary>
    /// Networked objects of each scene, in the order SceneObjects.Collect gives them. A spawn
    /// message names a scene object by its position in this list.
    /// </summary>
    private readonly Dictionary<Scene, List<NetworkObject>> _sceneObjects = new();
    /// <summary>
    /// Shared scratch for message bodies, so a sender must Reset it first and hand over its span
    /// before another message is built.
    /// </summary>
    private readonly NetWriter _body = new(256);
    private readonly NetReader _reader;
    /// <summary>
    /// Exists only while connecting or connected over the transport. It stays null on a host, which
    /// is why senders use a null-conditional call.
    /// </summary>
    private Outbox? _outbox;
    /// <summary>
    /// Set when a host's client asks to join, and consumed by the next FrameStart.
    /// </summary>
    private bool _localPending;
    /// <summary>
    /// True while StopConnection runs, so that a disconnect reported by the transport during that
    /// call does not announce Stopping a second time.
    /// </summary>
    private bool _stopping;
    private string _address = string.Empty;

    internal ClientManager(NetworkManager manager)
    {
        _m = manager;
        _reader = new NetReader(ReadOnlyMemory<byte>.Empty, manager);
    }

    /// <summary>
    /// The usual round is Stopped, Starting, Started, Stopping, Stopped. An attempt that ends
    /// before it connects goes from Starting to Stopping.
    /// </summary>
    public LocalConnectionState State { get; private set; }
    public bool Started => State == LocalConnectionState.Started;

    /// <summary>True once the server accepted this client and gave it its id.</summary>
    public bool IsAuthenticated { get; private set; }

    /// <summary>True when this client is the host's own, connected to the server of this process.</summary>
    public bool IsLocal { get; private set; }

    /// <summary>This client's id, -1 before it is authenticated.</summary>
    public int ClientId => Connection?.ClientId ?? -1;

    /// <summary>This client's own connection, null before authentication.</summary>
    public NetworkConnection? Connection { get; private set; }

    /// <summary>Objects spawned on this client, by object id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Spawned => _spawned;

    /// <summary>Round-trip time to the server in milliseconds (0 for the host's own client).</summary>
    public long RoundTripTime => IsLocal || !Started ? 0 : _m.Transport.ClientRoundTripMs;

    /// <summary>The largest unreliable datagram to the server, message framing included: no limit for the host's
    /// own client, 0 while not connected. A larger unreliable message is dropped, so a caller picks the reliable
    /// channel for it.</summary>
    public int MaxUnreliableBytes => IsLocal ? int.MaxValue : Started ? _m.Transport.MaxUnreliableSize(-1) : 0;

    public event Action<LocalConnectionState>? ConnectionStateChanged;

    /// <summary>The server accepted this client; carries the client's own id.</summary>
    public event Action<int>? Authenticated;

    /// <summary>Connects to the transport's client address and port.</summary>
    public bool StartConnection() => StartConnection(RouteTransport().ClientAddress, RouteTransport().Port);

    /// <summary>Connects to a server; on a process whose server runs, the client joins it directly as the host's
    /// own client.</summary>
    public bool StartConnection(string address, ushort port)
    {
        // A new attempt needs a finished old one: Starting, Started and Stopping are all refused,
        // because the outbox, address and object tables belong to a single session.
        if (State != LocalConnectionState.Stopped) return false;
        _address = address ?? string.Empty;
        // With a server running here, the address and port are not used to connect. True only
        // means the join is scheduled; FrameStart completes it, so the caller gets Starting now
        // and Started later.
        if (_m.Server.Started)
        {
            IsLocal = true;
            _localPending = true;
            SetState(LocalConnectionState.Starting);
            return true;
        }
        bool ok;
        try
        {
            // An exception from the transport counts as a refused start. State is then still
            // Stopped and no event has been raised, so the caller may simply try again.
            ok = _m.Transport.StartClient(_address, port);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            ok = false;
        }
        if (!ok) return false;
        IsLocal = false;
        // The outbox is in place before Starting is announced, so handlers of that event already
        // find the session's queue set up.
        _outbox = new Outbox(_m.Transport, -1, toServer: true);
        SetState(LocalConnectionState.Starting);
        return true;
    }

    /// <summary>
    /// With a multiplexer, the default address and port come from the child chosen for client use;
    /// if there is no such child, the multiplexer itself supplies them.
    /// </summary>
    private Transport RouteTransport() =>
        _m.Transport is TransportMultiplexer mux && mux.GetChild(mux.ClientTransportIndex) is { } c ? c : _m.Transport;

    public void StopConnection()
    {
        if (State is LocalConnectionState.Stopped or LocalConnectionState.Stopping || _stopping) return;
        _stopping = true;
        try
        {
            SetState(LocalConnectionState.Stopping);
            // IsLocal picks the side to tell, so this must come before Ended, which resets it.
            if (IsLocal) _m.Server.DisconnectLocal();
            else _m.Transport.StopClient();
            // If the transport already reported the disconnect inside StopClient, the session is
            // Stopped by now and this call returns at once.
            Ended();
        }
        finally
        {
            _stopping = false;
        }
    }

    internal void OnTransportConnected()
    {
        // Welcome can also move the state to Started, so a connect report that comes after it
        // finds the state no longer Starting and changes nothing.
        if (State == LocalConnectionState.Starting && !IsLocal) SetState(LocalConnectionState.Started);
    }

    internal void OnTransportDisconnected()
    {
        if (IsLocal || State == LocalConnectionState.Stopped) return;
        if (!_stopping) SetState(LocalConnectionState.Stopping);
        Ended();
    }

    /// <summary>
    /// Tears the session down in a fixed order. Objects go first, while IsLocal and Connection
    /// still hold, because Deinitialize and the stop callbacks rely on them. Stopped is announced
    /// last, so its handlers see no id, no connection and no objects left from this session.
    /// </summary>
    private void Ended()
    {
        if (State == LocalConnectionState.Stopped) return;
        // Iterates over a copy because Deinitialize removes entries from _spawned.
        foreach (var obj in _spawned.Values.ToArray())
        {
            if (!EngineObject.IsAlive(obj)) continue;
            Deinitialize(obj);
            // On a host the same objects still belong to the server, so they are only hidden from
            // the client side and not destroyed.
            if (!IsLocal && obj.PrefabId >= 0) obj.GameObject.Destroy();
        }
        _spawned.Clear();
        _sceneObjects.Clear();
        _outbox?.Clear();
        _outbox = null;
        _localPending = false;
        IsAuthenticated = false;
        Connection = null;
        IsLocal = false;
        _m.TimeManager.ClientStopped();
        SetState(LocalConnectionState.Stopped);
    }

    private void SetState(LocalConnectionState state)
    {
        // State changes before the event, so a handler reading it sees the new value. Exceptions
        // from handlers are logged here and cannot cut short the teardown or handshake that called
        // this.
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

    // ---------------------------------------------------------------- frame

    internal void FrameStart()
    {
        if (!_localPending) return;
        // Cleared before anything else runs, so one request leads to one join attempt.
        _localPending = false;
        // The server may have stopped between StartConnection and this frame. The attempt then
        // ends through Stopping and Stopped, like any other session.
        if (!_m.Server.Started)
        {
            SetState(LocalConnectionState.Stopping);
            Ended();
            return;
        }
        // Started comes before ConnectLocal, so a welcome given during that call finds the client
        // already started.
        SetState(LocalConnectionState.Started);
        _m.Server.ConnectLocal();
    }

    internal void FrameEnd()
    {
        var outbox = _outbox;
        if (outbox == null) return;
        if (outbox.Overflowed)
        {
            Log.Error("[Net] Клиент: очередь отправки переполнена — неотправленное отброшено.");
            outbox.Clear();
            return;
        }
        outbox.Flush();
    }

    internal void OnLocalWelcome(NetworkConnection conn)
    {
        // On a host this is the server's own connection object, not a copy built from a message.
        // Its list of owned objects is therefore the server's to keep, and Deinitialize leaves it
        // alone when IsLocal is set.
        Connection = conn;
        IsAuthenticated = true;
        RaiseAuthenticated();
    }

    private void RaiseAuthenticated()
    {
        try
        {
            Authenticated?.Invoke(ClientId);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    // ---------------------------------------------------------------- objects

    internal NetworkObject? Find(int id) => _spawned.TryGetValue(id, out var o) && EngineObject.IsAlive(o) ? o : null;

    /// <summary>On a host: the server's object becomes visible to the host's own client.</summary>
    internal void LocalSpawn(NetworkObject obj)
    {
        // A repeated call does nothing, so the start callback runs once per spawn. Before the
        // welcome the call is ignored.
        if (obj.IsClientInitialized || !IsAuthenticated) return;
        _spawned[obj.ObjectId] = obj;
        obj.IsClientInitialized = true;
        obj.InvokeStartClient();
    }

    internal void LocalDespawn(NetworkObject obj) => Deinitialize(obj);

    private void Deinitialize(NetworkObject obj)
    {
        // Several paths can release the same object, such as a despawn followed by its
        // destruction. This flag lets only the first one run the stop callback.
        if (!obj.IsClientInitialized) return;
        // The id may already have passed to another object, so the entry is removed only if it
        // still points at this one.
        if (_spawned.TryGetValue(obj.ObjectId, out var known) && known == obj) _spawned.Remove(obj.ObjectId);
        if (!IsLocal) Connection?.RemoveObject(obj);
        obj.IsClientInitialized = false;
        obj.InvokeStopClient();
        // Id and owner are reset after the stop callback, which can still read them. On a host
        // they are left alone while the server has the object spawned, since both sides share
        // these fields.
        if (!obj.IsServerInitialized)
        {
            obj.ObjectId = 0;
            obj.OwnerId = -1;
        }
    }

    internal void OnObjectDestroyed(NetworkObject obj) => Deinitialize(obj);

    internal void OnSceneUnloaded(Scene scene) => _sceneObjects.Remove(scene);

    /// <summary>A global load replaces every scene: the server forgets what it showed this client outside the kept
    /// scene and will send it again, so this client lets go of it now.</summary>
    internal void ForgetAllButKept()
    {
        foreach (var obj in _spawned.Values.ToArray())
        {
            if (!EngineObject.IsAlive(obj) || obj.GameObject.Scene == SceneManager.KeptScene) continue;
            Deinitialize(obj);
            if (obj.PrefabId >= 0) obj.GameObject.Destroy();
        }
        _sceneObjects.Clear();
    }

    /// <summary>
    /// Collects once and keeps the list, so positions hold for as long as the scene stays cached.
    /// With three objects, destroying number 1 leaves number 2 at 2; the dead entry remains and
    /// HandleSpawn checks for it.
    /// </summary>
    private List<NetworkObject> ObjectsOf(Scene scene)
    {
        if (!_sceneObjects.TryGetValue(scene, out var list))
        {
            list = SceneObjects.Collect(scene);
            _sceneObjects[scene] = list;
        }
        return list;
    }

    // ---------------------------------------------------------------- remote calls

    internal bool CanSendServerRpc(RpcBase rpc)
    {
        // Meant to be asked before SendServerRpc, which repeats none of these checks. A refusal is
        // only warned about, and the call is not queued for later.
        if (!IsAuthenticated || !rpc.Behaviour.IsClientInitialized)
        {
            NetworkManager.WarnNoClient(rpc.DisplayName, rpc.Behaviour);
            return false;
        }
        if (rpc.RequireOwnership && !rpc.Behaviour.IsOwner)
        {
            NetworkManager.WarnNotOwner(rpc.DisplayName, rpc.Behaviour);
            return false;
        }
        return true;
    }

    internal void SendServerRpc(RpcBase rpc, NetWriter args, Channel channel)
    {
        // A host's call goes straight to the server with its arguments alone: no header, no
        // outbox, and the channel plays no part.
        if (IsLocal)
        {
            _m.Server.ReceiveLocalRpc(rpc, args.ToArray());
            return;
        }
        var obj = rpc.Behaviour.NetworkObject!;
        _body.Reset();
        // The header is object id, behaviour index and call index, the same order HandleRpc reads
        // in the other direction. The arguments follow without a length, as they take up the rest
        // of the body.
        _body.WriteUInt32((uint)obj.ObjectId);
        _body.WriteUInt32((uint)rpc.Behaviour.BehaviourIndex);
        _body.WriteUInt32((uint)rpc.Index);
        _body.WriteRaw(args.Span);
        _outbox?.Add(MessageType.ServerRpc, _body.Span, channel);
    }

    internal void SendSceneLoaded(string sceneName)
    {
        if (!IsAuthenticated || IsLocal) return;
        _body.Reset();
        _body.WriteString(sceneName);
        _outbox?.Add(MessageType.SceneLoaded, _body.Span, Channel.Reliable);
    }

    // ---------------------------------------------------------------- receiving

    internal void OnData(ReadOnlyMemory<byte> data)
    {
        if (IsLocal || State == LocalConnectionState.Stopped) return;
        var reader = _reader;
        reader.SetSource(data);
        // One packet may carry several messages. The state is checked each time round because a
        // handler may stop the client, and the remaining messages must not touch a finished
        // session.
        while (!reader.EndOfData && State != LocalConnectionState.Stopped)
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
                Log.Warning("[Net] Клиент: пакет сервера не разобран: " + ex.Message);
                // Once a type or length cannot be read, the start of the next message is unknown,
                // so the rest of the packet is dropped.
                return;
            }
            Handle(type, body);
        }
    }

    private void Handle(byte type, ReadOnlyMemory<byte> body)
    {
        // Each body gets its own reader, so a handler that reads too little or fails does not
        // shift the messages after it.
        var r = new NetReader(body, _m);
        try
        {
            if (type == MessageType.Welcome)
            {
                HandleWelcome(r);
                return;
            }
            if (!IsAuthenticated) return;
            switch (type)
            {
                case MessageType.Tick:
                    // Round-trip time is in milliseconds and the sample takes seconds: 80 ms is
                    // passed as 0.08.
                    _m.TimeManager.ClientSample(r.ReadUInt32(), RoundTripTime / 1000.0);
                    break;
                case MessageType.SceneLoad:
                    _m.Scenes.ClientLoad(r.ReadString(), r.ReadBool());
                    break;
                case MessageType.SceneUnload:
                    _m.Scenes.ClientUnload(r.ReadString());
                    break;
                case MessageType.Spawn:
                    HandleSpawn(r);
                    break;
                case MessageType.Despawn:
                    HandleDespawn(r);
                    break;
                case MessageType.Ownership:
                    HandleOwnership(r);
                    break;
                case MessageType.SyncDelta:
                    HandleSyncDelta(r);
                    break;
                case MessageType.ClientRpc:
                    HandleRpc(r);
                    break;
                default:
                    Log.Warning("[Net] Клиент: неизвестное сообщение сервера " + type + ".");
                    break;
            }
        }
        catch (NetReadException ex)
        {
            Log.Warning("[Net] Клиент: сообщение сервера " + type + " не прочитано: " + ex.Message);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void HandleWelcome(NetReader r)
    {
        int clientId = r.ReadInt32();
        uint tick = r.ReadUInt32();
        // A second welcome or a negative id is ignored, so the id stays fixed for the session.
        if (IsAuthenticated || clientId < 0) return;
        if (State == LocalConnectionState.Starting) SetState(LocalConnectionState.Started);
        Connection = new NetworkConnection(clientId, -1, _address, false) { IsActive = true };
        // The clock is set from the server's tick before Authenticated is raised, so its handlers
        // can already use network time.
        _m.TimeManager.ClientSample(tick, RoundTripTime / 1000.0);
        _m.TimeManager.Sample(_m.Server.Started, true);
        IsAuthenticated = true;
        RaiseAuthenticated();
    }

    private void HandleSpawn(NetReader r)
    {
        // Clamps before the cast so a large id cannot turn negative: 3000000000 becomes
        // 2147483647. Only 0 is left for the later check to refuse.
        int id = (int)Math.Min(r.ReadUInt32(), int.MaxValue);
        bool fromScene = r.ReadBool();
        string sceneName;
        int sceneIndex = -1, prefabId = -1;
        // The two forms order their fields differently: scene name then index for a scene object,
        // prefab id then scene name for a prefab.
        if (fromScene)
        {
            sceneName = r.ReadString();
            sceneIndex = r.ReadInt32();
        }
        else
        {
            prefabId = r.ReadInt32();
            sceneName = r.ReadString();
        }
        int ownerId = r.ReadInt32();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        int behaviourCount = r.ReadInt32();
        if (id <= 0) throw new NetReadException("object id " + id);

        NetworkObject? obj;
        var scene = sceneName == SceneManager.KeptSceneName ? SceneManager.KeptScene : SceneManager.GetSceneByName(sceneName);
        if (fromScene)
        {
            if (scene == null)
            {
                Log.Warning("[Net] Клиент: объект #" + id + " из незагруженной сцены «" + PeerText.ForLog(sceneName) + "» пропущен.");
                return;
            }
            var list = ObjectsOf(scene);
            if (sceneIndex < 0 || sceneIndex >= list.Count || !EngineObject.IsAlive(list[sceneIndex]))
            {
                Log.Warning("[Net] Клиент: в сцене «" + PeerText.ForLog(sceneName) + "» нет сетевого объекта №" + sceneIndex + ".");
                return;
            }
            obj = list[sceneIndex];
            if (!obj.IsNetworked) return;
            // A scene object spawned again while still held is released first, so its old id is
            // freed and its stop callback runs before the new start.
            if (obj.IsClientInitialized) Deinitialize(obj);
        }
        else
        {
            obj = _m.Prefabs.Instantiate(prefabId, position, rotation);
            if (obj == null) return;
            // An unknown scene is not an error for a prefab; the object stays in the scene where
            // it was created.
            if (scene != null && scene != obj.GameObject.Scene) SceneManager.MoveToScene(obj.GameObject, scene);
        }
        // The id now names another object, so the previous holder is released before its entry is
        // overwritten.
        if (_spawned.TryGetValue(id, out var previous) && previous != obj && EngineObject.IsAlive(previous))
        {
            Deinitialize(previous);
            if (previous.PrefabId >= 0) previous.GameObject.Destroy();
        }

        var behaviours = obj.EnsureBehaviours();
        // Member data is matched to behaviours by position only, so a different count makes it
        // unusable. The new prefab instance is removed, while a scene object stays in place
        // without being started.
        if (behaviourCount != behaviours.Length)
        {
            Log.Warning("[Net] Клиент: у объекта " + obj.Name + " другой набор сетевых компонентов, чем на сервере.");
            if (!fromScene) obj.GameObject.Destroy();
            return;
        }
        obj.ObjectId = id;
        obj.OwnerId = ownerId < 0 ? -1 : ownerId;
        obj.Transform.SetPositionAndRotation(position, Quaternion(rotation));
        for (int b = 0; b < behaviours.Length; b++)
        {
            // Each behaviour's data is cut out by its length, so reading one cannot run into the
            // next.
            var blob = new NetReader(r.ReadBytesMemory(), r.Resolver);
            var syncs = behaviours[b].Syncs;
            int count = blob.ReadInt32();
            if (count != syncs.Count) throw new NetReadException("member count of " + behaviours[b].GetType().Name);
            foreach (var s in syncs) s.ReadFull(blob);
        }
        // Registered only after every member was read. Id, owner, pose and values are thus
        // complete when the start callback runs.
        _spawned[id] = obj;
        if (obj.OwnerId >= 0 && obj.OwnerId == ClientId) Connection?.AddObject(obj);
        obj.IsClientInitialized = true;
        obj.InvokeStartClient();
    }

    /// <summary>
    /// Replaces a rotation with no usable length by identity: all zeros gives 0 and fails the first
    /// test, as does NaN, and infinity fails the second. Others pass unchanged and are not
    /// normalized, so (0, 0, 0, 2) with squared length 4 is returned as it is.
    /// </summary>
    private static System.Numerics.Quaternion Quaternion(System.Numerics.Quaternion q)
    {
        float l = q.LengthSquared();
        return l > 1e-6f && float.IsFinite(l) ? q : System.Numerics.Quaternion.Identity;
    }

    /// <summary>
    /// Reads the id even when nothing matches, so the caller's later fields stay aligned. Null
    /// means the object is unknown or no longer alive, and callers skip the message.
    /// </summary>
    private NetworkObject? ReadKnown(NetReader r)
    {
        uint id = r.ReadUInt32();
        return id <= int.MaxValue ? Find((int)id) : null;
    }

    private void HandleDespawn(NetReader r)
    {
        var obj = ReadKnown(r);
        if (obj == null) return;
        // Released before it is destroyed, so the stop callback runs on a live object that still
        // has its id.
        Deinitialize(obj);
        obj.GameObject.Destroy();
    }

    private void HandleOwnership(NetReader r)
    {
        var obj = ReadKnown(r);
        int owner = r.ReadInt32();
        if (obj == null) return;
        int previous = obj.OwnerId;
        obj.OwnerId = owner < 0 ? -1 : owner;
        // Negative owners are all stored as -1, so going from -1 to -5 counts as no change and
        // raises no callback.
        if (previous == obj.OwnerId) return;
        if (obj.OwnerId == ClientId) Connection?.AddObject(obj);
        else Connection?.RemoveObject(obj);
        obj.InvokeOwnership(previous, false);
    }

    private void HandleSyncDelta(NetReader r)
    {
        var obj = ReadKnown(r);
        if (obj == null) return;
        var behaviours = obj.EnsureBehaviours();
        // The body is a run of entries, each a behaviour index, a member index and a
        // length-prefixed value, so members that are not listed keep their values.
        while (!r.EndOfData)
        {
            uint b = r.ReadUInt32();
            uint s = r.ReadUInt32();
            var blob = new NetReader(r.ReadBytesMemory(), r.Resolver);
            // Both indexes come from the message and are checked before use. With two behaviours,
            // index 2 is refused, and the exception ends the whole message.
            if (b >= behaviours.Length || s >= behaviours[b].Syncs.Count) throw new NetReadException("member " + b + "/" + s);
            behaviours[b].Syncs[(int)s].ReadDelta(blob);
        }
    }

    private void HandleRpc(NetReader r)
    {
        var obj = ReadKnown(r);
        uint b = r.ReadUInt32();
        uint i = r.ReadUInt32();
        if (obj == null) return;
        var behaviours = obj.EnsureBehaviours();
        if (b >= behaviours.Length || i >= behaviours[b].Rpcs.Count) throw new NetReadException("call " + b + "/" + i);
        var rpc = behaviours[b].Rpcs[(int)i];
        // The same list holds calls of both directions, so a valid index may still name a call
        // meant for the server; that is refused here.
        if (rpc.Kind == RpcKind.Server) throw new NetReadException("server call sent to a client");
        // The reader now stands just past the indexes, so Invoke reads the arguments from the rest
        // of the body.
        rpc.Invoke(r, null);
    }
}
