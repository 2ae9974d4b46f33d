using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Makes a scene object networked: an id shared by every peer, an owner (none, or one client's connection)
/// and the networked behaviours on it and on its children that have no network object of their own. Scene objects
/// are matched between peers by their place in their scene; run-time objects are built from registered prefabs.</summary>
public sealed class NetworkObject : Component
{
    private NetworkBehaviour[]? _behaviours;

    /// <summary>The id every peer knows the object by; 0 while it is not spawned.</summary>
    public int ObjectId { get; internal set; }

    /// <summary>The prefab the object was built from, or -1 for an object that came with its scene.</summary>
    public int PrefabId { get; internal set; } = -1;

    /// <summary>False marks an object that runs locally only: the layer leaves it alone.</summary>
    public bool IsNetworked { get; set; } = true;

    /// <summary>Client id of the owner, -1 for none.</summary>
    public int OwnerId { get; internal set; } = -1;

    /// <summary>The owner's connection on the server; on a client its own connection when it owns the object.</summary>
    public NetworkConnection? Owner
    {
        get
        {
            if (ServerOwner != null) return ServerOwner;
            var client = NetworkManager.Instance?.Client;
            return client != null && OwnerId >= 0 && OwnerId == client.ClientId ? client.Connection : null;
        }
    }

    public bool HasOwner => OwnerId >= 0;

    /// <summary>True where the local client owns the object.</summary>
    public bool IsOwner
    {
        get
        {
            var client = NetworkManager.Instance?.Client;
            return OwnerId >= 0 && client != null && client.IsAuthenticated && client.ClientId == OwnerId;
        }
    }

    public bool IsServerInitialized { get; internal set; }
    public bool IsClientInitialized { get; internal set; }
    public bool IsSpawned => IsServerInitialized || IsClientInitialized;

    public IReadOnlyList<NetworkBehaviour> Behaviours => EnsureBehaviours();

    internal NetworkConnection? ServerOwner { get; set; }

    /// <summary>Index among its scene's network objects (-1 for spawned prefabs).</summary>
    internal int SceneIndex { get; set; } = -1;

    /// <summary>Name of the scene the object was spawned into, as the server told its clients.</summary>
    internal string SpawnScene { get; set; } = string.Empty;

    /// <summary>Connections (besides the host's local client) that were sent this object.</summary>
    internal HashSet<NetworkConnection> Observers { get; } = new();

    /// <summary>Server: how many times a connection was sent this object so far. A behaviour whose state travels
    /// only as calls (not as synchronized values) watches it to bring a newcomer up to date.</summary>
    public int ObserversAdded { get; internal set; }

    internal bool Dirty { get; set; }

    internal NetworkBehaviour[] EnsureBehaviours()
    {
        if (_behaviours != null) return _behaviours;
        var list = new List<NetworkBehaviour>();
        Collect(GameObject, list, true);
        _behaviours = list.ToArray();
        for (int i = 0; i < _behaviours.Length; i++) _behaviours[i].Bind(this, i);
        return _behaviours;
    }

    private static void Collect(GameObject go, List<NetworkBehaviour> list, bool root)
    {
        if (!root && go.GetComponent<NetworkObject>() != null) return;
        foreach (var c in go.Components)
            if (c is NetworkBehaviour nb && !c.IsDestroyed) list.Add(nb);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, list, false);
    }

    /// <summary>Server: gives the object to a client's connection (null takes it back).</summary>
    public void GiveOwnership(NetworkConnection? connection)
    {
        var server = NetworkManager.Instance?.Server;
        if (server == null || !server.Started || !IsServerInitialized)
        {
            NetworkManager.WarnNoServer(nameof(GiveOwnership), this);
            return;
        }
        server.SetOwner(this, connection);
    }

    /// <summary>Server: takes ownership back, so that the server alone controls the object.</summary>
    public void RemoveOwnership() => GiveOwnership(null);

    /// <summary>Server: despawns the object for everybody and destroys it.</summary>
    public void Despawn()
    {
        var server = NetworkManager.Instance?.Server;
        if (server == null || !server.Started || !IsServerInitialized)
        {
            NetworkManager.WarnNoServer(nameof(Despawn), this);
            return;
        }
        server.Despawn(this);
    }

    protected override void OnDestroy()
    {
        var manager = NetworkManager.Instance;
        if (manager == null) return;
        if (IsServerInitialized) manager.Server.OnObjectDestroyed(this);
        if (IsClientInitialized) manager.Client.OnObjectDestroyed(this);
    }

    // Callbacks to the behaviours; each guarded so one faulty behaviour does not stop the others.
    internal void InvokeStartServer()
    {
        foreach (var b in EnsureBehaviours())
        {
            Guard(b, static x => x.CallStartNetworkIfFirst(asServer: true));
            Guard(b, static x => x.CallOnStartServer());
        }
    }

    internal void InvokeStopServer()
    {
        foreach (var b in EnsureBehaviours())
        {
            Guard(b, static x => x.CallOnStopServer());
            Guard(b, static x => x.CallStopNetworkIfLast(asServer: true));
        }
    }

    internal void InvokeStartClient()
    {
        foreach (var b in EnsureBehaviours())
        {
            Guard(b, static x => x.CallStartNetworkIfFirst(asServer: false));
            Guard(b, static x => x.CallOnStartClient());
        }
    }

    internal void InvokeStopClient()
    {
        foreach (var b in EnsureBehaviours())
        {
            Guard(b, static x => x.CallOnStopClient());
            Guard(b, static x => x.CallStopNetworkIfLast(asServer: false));
        }
    }

    internal void InvokeOwnership(int previousOwnerId, bool asServer)
    {
        foreach (var b in EnsureBehaviours())
            Guard(b, x => x.CallOwnershipChanged(previousOwnerId, asServer));
    }

    internal static void Guard(NetworkBehaviour b, Action<NetworkBehaviour> call)
    {
        if (!EngineObject.IsAlive(b)) return;
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Write("[Net] " + b.GetType().Name + ": " + ex.GetType().Name + ": " + ex.Message, LogKind.Exception,
                ex.StackTrace ?? string.Empty);
        }
    }
}
