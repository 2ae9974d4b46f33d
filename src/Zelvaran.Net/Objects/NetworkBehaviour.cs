using System.Runtime.CompilerServices;
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>A component of a networked object. It declares its synchronized values and remote calls in
/// <see cref="OnRegisterNetwork"/>, in a fixed order: the order is their index on the wire, so every peer must
/// register the same members in the same order.</summary>
/// <example>
/// <code>
/// public sealed class Door : NetworkBehaviour
/// {
///     private readonly SyncVar&lt;bool&gt; _open = new();
///     private ServerRpc _toggle = null!;
///
///     protected override void OnRegisterNetwork()
///     {
///         Register(_open).OnChange += (was, now, asServer) => Animate(now);
///         _toggle = AddServerRpc(caller => _open.Value = !_open.Value);
///     }
///
///     public void RequestToggle() => _toggle.Send();   // a client asks; only the server writes _open
/// }
/// </code>
/// </example>
public abstract class NetworkBehaviour : Component
{
    private readonly List<SyncBase> _syncs = new();
    private readonly List<RpcBase> _rpcs = new();
    private NetworkObject? _networkObject;
    private bool _registered;
    private bool _networkStarted;

    /// <summary>The network object this behaviour belongs to (on its own object or a parent).</summary>
    public NetworkObject? NetworkObject => _networkObject ??= GetComponentInParent<NetworkObject>();

    public NetworkManager? NetworkManager => NetworkManager.Instance;

    public bool IsSpawned => NetworkObject?.IsSpawned == true;
    public bool IsServerInitialized => NetworkObject?.IsServerInitialized == true;
    public bool IsClientInitialized => NetworkObject?.IsClientInitialized == true;
    public bool IsOwner => NetworkObject?.IsOwner == true;
    public bool HasOwner => NetworkObject?.HasOwner == true;
    public int OwnerId => NetworkObject?.OwnerId ?? -1;
    public NetworkConnection? Owner => NetworkObject?.Owner;
    public int ObjectId => NetworkObject?.ObjectId ?? 0;

    /// <summary>This behaviour's index on its object.</summary>
    internal int BehaviourIndex { get; private set; } = -1;

    internal IReadOnlyList<SyncBase> Syncs => _syncs;
    internal IReadOnlyList<RpcBase> Rpcs => _rpcs;

    /// <summary>Declares the synchronized members and remote calls (called once, before the object is first
    /// spawned or when the behaviour wakes, whichever comes first).</summary>
    protected virtual void OnRegisterNetwork() { }

    /// <summary>The object started on the network (server or client side, whichever came first).</summary>
    protected virtual void OnStartNetwork() { }

    /// <summary>The object stopped on both sides of this process.</summary>
    protected virtual void OnStopNetwork() { }

    protected virtual void OnStartServer() { }
    protected virtual void OnStopServer() { }
    protected virtual void OnStartClient() { }
    protected virtual void OnStopClient() { }

    /// <summary>Server side: the owner changed (previous owner's client id, -1 for none).</summary>
    protected virtual void OnOwnershipServer(int previousOwnerId) { }

    /// <summary>Client side: the owner changed (previous owner's client id, -1 for none).</summary>
    protected virtual void OnOwnershipClient(int previousOwnerId) { }

    protected override void Awake() => EnsureRegistered();

    internal void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        OnRegisterNetwork();
    }

    internal void Bind(NetworkObject obj, int index)
    {
        _networkObject = obj;
        BehaviourIndex = index;
        EnsureRegistered();
    }

    /// <summary>Adds a synchronized value, list or dictionary; its index is the count registered before it.</summary>
    protected T Register<T>(T sync) where T : SyncBase
    {
        ArgumentNullException.ThrowIfNull(sync);
        if (sync.Behaviour != null) throw new InvalidOperationException("Already registered.");
        sync.Attach(this, _syncs.Count);
        _syncs.Add(sync);
        return sync;
    }

    // Remote calls; each one's index is its registration order among the behaviour's calls.
    protected ServerRpc AddServerRpc(Action<NetworkConnection> handler, bool requireOwnership = false) =>
        RegisterRpc(new ServerRpc(handler, requireOwnership));

    protected ServerRpc<T1> AddServerRpc<T1>(Action<T1, NetworkConnection> handler, bool requireOwnership = false) =>
        RegisterRpc(new ServerRpc<T1>(handler, requireOwnership));

    protected ServerRpc<T1, T2> AddServerRpc<T1, T2>(Action<T1, T2, NetworkConnection> handler, bool requireOwnership = false) =>
        RegisterRpc(new ServerRpc<T1, T2>(handler, requireOwnership));

    protected ServerRpc<T1, T2, T3> AddServerRpc<T1, T2, T3>(Action<T1, T2, T3, NetworkConnection> handler, bool requireOwnership = false) =>
        RegisterRpc(new ServerRpc<T1, T2, T3>(handler, requireOwnership));

    protected ServerRpc<T1, T2, T3, T4> AddServerRpc<T1, T2, T3, T4>(Action<T1, T2, T3, T4, NetworkConnection> handler, bool requireOwnership = false) =>
        RegisterRpc(new ServerRpc<T1, T2, T3, T4>(handler, requireOwnership));

    // An observers call registered with keepLast keeps its last send and delivers it, reliably and after the
    // object's spawn values, to every observer that arrives later (a client joining or entering the scene).
    protected ObserversRpc AddObserversRpc(Action handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1> AddObserversRpc<T1>(Action<T1> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1>(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1, T2> AddObserversRpc<T1, T2>(Action<T1, T2> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1, T2>(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1, T2, T3> AddObserversRpc<T1, T2, T3>(Action<T1, T2, T3> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1, T2, T3>(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1, T2, T3, T4> AddObserversRpc<T1, T2, T3, T4>(Action<T1, T2, T3, T4> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1, T2, T3, T4>(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1, T2, T3, T4, T5> AddObserversRpc<T1, T2, T3, T4, T5>(Action<T1, T2, T3, T4, T5> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1, T2, T3, T4, T5>(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1, T2, T3, T4, T5, T6> AddObserversRpc<T1, T2, T3, T4, T5, T6>(Action<T1, T2, T3, T4, T5, T6> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1, T2, T3, T4, T5, T6>(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1, T2, T3, T4, T5, T6, T7> AddObserversRpc<T1, T2, T3, T4, T5, T6, T7>(Action<T1, T2, T3, T4, T5, T6, T7> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1, T2, T3, T4, T5, T6, T7>(handler, excludeOwner, keepLast));

    protected ObserversRpc<T1, T2, T3, T4, T5, T6, T7, T8> AddObserversRpc<T1, T2, T3, T4, T5, T6, T7, T8>(Action<T1, T2, T3, T4, T5, T6, T7, T8> handler, bool excludeOwner = false, bool keepLast = false) =>
        RegisterRpc(new ObserversRpc<T1, T2, T3, T4, T5, T6, T7, T8>(handler, excludeOwner, keepLast));

    protected TargetRpc AddTargetRpc(Action handler) =>
        RegisterRpc(new TargetRpc(handler));

    protected TargetRpc<T1> AddTargetRpc<T1>(Action<T1> handler) =>
        RegisterRpc(new TargetRpc<T1>(handler));

    protected TargetRpc<T1, T2> AddTargetRpc<T1, T2>(Action<T1, T2> handler) =>
        RegisterRpc(new TargetRpc<T1, T2>(handler));

    protected TargetRpc<T1, T2, T3> AddTargetRpc<T1, T2, T3>(Action<T1, T2, T3> handler) =>
        RegisterRpc(new TargetRpc<T1, T2, T3>(handler));

    protected TargetRpc<T1, T2, T3, T4> AddTargetRpc<T1, T2, T3, T4>(Action<T1, T2, T3, T4> handler) =>
        RegisterRpc(new TargetRpc<T1, T2, T3, T4>(handler));

    protected TargetRpc<T1, T2, T3, T4, T5> AddTargetRpc<T1, T2, T3, T4, T5>(Action<T1, T2, T3, T4, T5> handler) =>
        RegisterRpc(new TargetRpc<T1, T2, T3, T4, T5>(handler));

    internal T RegisterRpc<T>(T rpc) where T : RpcBase
    {
        rpc.Attach(this, _rpcs.Count);
        _rpcs.Add(rpc);
        return rpc;
    }

    /// <summary>For server-only methods: true when a server runs here with this object spawned; otherwise logs
    /// the layer's warning and the caller does nothing.</summary>
    protected bool RequireServer([CallerMemberName] string method = "")
    {
        if (IsServerInitialized && NetworkManager?.Server.Started == true) return true;
        Net.NetworkManager.WarnNoServer(method, this);
        return false;
    }

    /// <summary>For client-only methods: true when this object is spawned on an active local client.</summary>
    protected bool RequireClient([CallerMemberName] string method = "")
    {
        if (IsClientInitialized && NetworkManager?.Client.IsAuthenticated == true) return true;
        Net.NetworkManager.WarnNoClient(method, this);
        return false;
    }

    internal void CallOnStartServer() => OnStartServer();
    internal void CallOnStopServer() => OnStopServer();
    internal void CallOnStartClient() => OnStartClient();
    internal void CallOnStopClient() => OnStopClient();

    internal void CallStartNetworkIfFirst(bool asServer)
    {
        if (_networkStarted) return;
        _networkStarted = true;
        OnStartNetwork();
    }

    internal void CallStopNetworkIfLast(bool asServer)
    {
        if (!_networkStarted) return;
        var obj = NetworkObject;
        // Still running on the other side of a host: the network stop waits for it.
        if (obj != null && (asServer ? obj.IsClientInitialized : obj.IsServerInitialized)) return;
        _networkStarted = false;
        OnStopNetwork();
    }

    internal void CallOwnershipChanged(int previous, bool asServer)
    {
        if (asServer) OnOwnershipServer(previous);
        else OnOwnershipClient(previous);
    }
}
