using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>One client as the server sees it (and, on a client, its own connection): the client id, the address,
/// the objects it owns, whether it is still active, whether it is this process's own local client, and the scenes
/// it has finished loading.</summary>
public sealed class NetworkConnection
{
    private readonly List<NetworkObject> _objects = new();
    private readonly HashSet<string> _scenes = new(StringComparer.Ordinal);

    internal NetworkConnection(int clientId, int transportId, string address, bool isLocalClient)
    {
        ClientId = clientId;
        TransportId = transportId;
        Address = address;
        IsLocalClient = isLocalClient;
    }

    public int ClientId { get; }

    /// <summary>The remote address as text ("127.0.0.1:50123"; "local" for the host's own client).</summary>
    public string Address { get; }

    public bool IsLocalClient { get; }

    /// <summary>True from authentication until the connection stops.</summary>
    public bool IsActive { get; internal set; }

    /// <summary>Networked objects this connection owns, in the order it received them.</summary>
    public IReadOnlyList<NetworkObject> Objects => _objects;

    /// <summary>The first object it still owns (a player's avatar), or null.</summary>
    public NetworkObject? FirstObject
    {
        get
        {
            foreach (var o in _objects)
                if (EngineObject.IsAlive(o)) return o;
            return null;
        }
    }

    /// <summary>Names of the scenes this client has finished loading, as far as the server knows.</summary>
    public IReadOnlyCollection<string> Scenes => _scenes;

    public bool HasScene(string sceneName) => _scenes.Contains(sceneName);

    internal int TransportId { get; }
    internal Outbox? Outbox { get; set; }

    /// <summary>Scenes the server asked this client to load and whose report is awaited.</summary>
    internal HashSet<string> PendingScenes { get; } = new(StringComparer.Ordinal);

    /// <summary>Scenes the client reported loaded while the server's own copy was still loading.</summary>
    internal HashSet<string> ReportedScenes { get; } = new(StringComparer.Ordinal);

    internal int Violations;
    internal double ViolationWindowStart;
    internal int LoggedViolations;

    private LogBurst? _refusals;

    /// <summary>The server's lines about this connection's refused calls, one per burst of each kind: a client
    /// can provoke a refusal as often as it likes.</summary>
    public LogBurst Refusals => _refusals ??= new LogBurst();

    internal void AddScene(string name) => _scenes.Add(name);
    internal bool RemoveScene(string name) => _scenes.Remove(name);
    internal void ClearScenes() => _scenes.Clear();

    internal void AddObject(NetworkObject obj)
    {
        if (!_objects.Contains(obj)) _objects.Add(obj);
    }

    internal void RemoveObject(NetworkObject obj) => _objects.Remove(obj);
    internal void ClearObjects() => _objects.Clear();

    public override string ToString() => "#" + ClientId + " (" + Address + ")";
}
