using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Scene loading across the network, on the server. A global scene replaces every scene on every peer
/// and reaches clients that connect later; a connection scene is loaded additively for chosen connections only and
/// stays loaded on the server until the server unloads its copy. A client counts as present in a scene once it
/// reports the load finished; only then does it receive the scene's objects.</summary>
public sealed class NetworkSceneLoader
{
    private readonly NetworkManager _m;
    private readonly HashSet<string> _serverLoading = new(StringComparer.Ordinal);

    internal NetworkSceneLoader(NetworkManager manager) => _m = manager;

    /// <summary>The last global scene, which clients that connect later load too.</summary>
    public string? GlobalScene { get; private set; }

    /// <summary>Raised on the server after a client's presence in a scene changed.</summary>
    public event Action<ClientPresenceChangeArgs>? ClientPresenceChanged;

    private bool CheckServer(string method, string sceneName)
    {
        if (!_m.Server.Started)
        {
            Log.Warning("[Net] " + method + "(" + sceneName + "): сервер не активен — сцена не загружается.");
            return false;
        }
        if (!SceneRegistry.Contains(sceneName))
        {
            Log.Error("[Net] Сцена «" + sceneName + "» не зарегистрирована.");
            return false;
        }
        return true;
    }

    private static bool ServerHas(string name) => SceneManager.GetSceneByName(name) is { IsLoaded: true };

    private bool ServerReady(string name) => ServerHas(name) && !_serverLoading.Contains(name);

    /// <summary>Every peer loads the scene in place of all its scenes; later clients load it when they join.</summary>
    public bool LoadGlobalScene(string sceneName)
    {
        if (!CheckServer(nameof(LoadGlobalScene), sceneName)) return false;
        GlobalScene = sceneName;
        SceneManager.LoadScene(sceneName, SceneLoadMode.Single);
        _serverLoading.Add(sceneName);
        foreach (var conn in _m.Server.Clients.Values.ToArray())
        {
            // Everything but the kept objects goes away on the client with its old scenes.
            _m.Server.RemoveObservers(conn, null);
            foreach (var name in conn.Scenes.ToArray())
            {
                conn.RemoveScene(name);
                if (SceneManager.GetSceneByName(name) is { } left) Raise(conn, left, false);
            }
            conn.ClearScenes();
            conn.PendingScenes.Clear();
            conn.ReportedScenes.Clear();
            RequestLoad(conn, sceneName, global: true);
        }
        return true;
    }

    /// <summary>Loads a scene additively for the given connections (the server loads its own copy first). The
    /// scene is not unloaded when nobody uses it any more.</summary>
    public bool LoadConnectionScene(IEnumerable<NetworkConnection> connections, string sceneName)
    {
        if (!CheckServer(nameof(LoadConnectionScene), sceneName)) return false;
        if (!ServerHas(sceneName) && _serverLoading.Add(sceneName))
            SceneManager.LoadScene(sceneName, SceneLoadMode.Additive);
        foreach (var conn in connections)
        {
            if (conn == null || !conn.IsActive || conn.HasScene(sceneName) || conn.PendingScenes.Contains(sceneName)) continue;
            RequestLoad(conn, sceneName, global: false);
        }
        return true;
    }

    /// <summary>Loads a scene on the server only.</summary>
    public bool LoadServerScene(string sceneName) => LoadConnectionScene(Array.Empty<NetworkConnection>(), sceneName);

    /// <summary>Unloads a scene for the given connections; the server keeps its copy.</summary>
    public bool UnloadConnectionScene(IEnumerable<NetworkConnection> connections, string sceneName)
    {
        if (!_m.Server.Started)
        {
            Log.Warning("[Net] " + nameof(UnloadConnectionScene) + "(" + sceneName + "): сервер не активен.");
            return false;
        }
        var scene = SceneManager.GetSceneByName(sceneName);
        foreach (var conn in connections.ToArray())
        {
            if (conn == null) continue;
            bool had = conn.RemoveScene(sceneName);
            bool pending = conn.PendingScenes.Remove(sceneName);
            conn.ReportedScenes.Remove(sceneName);
            if (!had && !pending) continue;
            if (scene != null) _m.Server.RemoveObservers(conn, scene);
            if (!conn.IsLocalClient && conn.Outbox != null)
            {
                var w = new NetWriter(32);
                w.WriteString(sceneName);
                conn.Outbox.Add(MessageType.SceneUnload, w.Span, Channel.Reliable);
            }
            if (had && scene != null) Raise(conn, scene, false);
        }
        return true;
    }

    /// <summary>Unloads the server's copy of a scene (connections that still have it unload it too).</summary>
    public bool UnloadServerScene(string sceneName)
    {
        if (!_m.Server.Started)
        {
            Log.Warning("[Net] " + nameof(UnloadServerScene) + "(" + sceneName + "): сервер не активен.");
            return false;
        }
        var users = _m.Server.Clients.Values
            .Where(c => c.HasScene(sceneName) || c.PendingScenes.Contains(sceneName)).ToArray();
        UnloadConnectionScene(users, sceneName);
        _serverLoading.Remove(sceneName);
        if (!ServerHas(sceneName)) return false;
        SceneManager.UnloadScene(sceneName);
        if (GlobalScene == sceneName) GlobalScene = null;
        return true;
    }

    private void RequestLoad(NetworkConnection conn, string sceneName, bool global)
    {
        conn.PendingScenes.Add(sceneName);
        if (conn.IsLocalClient)
        {
            // The host's client shares the server's scenes: present as soon as the server's copy is ready.
            if (ServerReady(sceneName)) Complete(conn, sceneName);
            return;
        }
        var w = new NetWriter(32);
        w.WriteString(sceneName);
        w.WriteBool(global);
        conn.Outbox?.Add(MessageType.SceneLoad, w.Span, Channel.Reliable);
    }

    internal void OnClientAuthenticated(NetworkConnection conn)
    {
        if (GlobalScene != null) RequestLoad(conn, GlobalScene, global: true);
    }

    /// <summary>A client says it finished loading a scene; false when the server never asked it to.</summary>
    internal bool OnClientReportedLoaded(NetworkConnection conn, string sceneName)
    {
        if (!conn.PendingScenes.Contains(sceneName)) return conn.HasScene(sceneName);
        if (ServerReady(sceneName)) Complete(conn, sceneName);
        else conn.ReportedScenes.Add(sceneName);
        return true;
    }

    private void Complete(NetworkConnection conn, string sceneName)
    {
        var scene = SceneManager.GetSceneByName(sceneName);
        if (scene == null || !conn.IsActive) return;
        conn.PendingScenes.Remove(sceneName);
        conn.ReportedScenes.Remove(sceneName);
        conn.AddScene(sceneName);
        _m.Server.SpawnSceneFor(conn, scene);
        Raise(conn, scene, true);
    }

    private void Raise(NetworkConnection conn, Scene scene, bool added)
    {
        try
        {
            ClientPresenceChanged?.Invoke(new ClientPresenceChangeArgs(conn, scene, added));
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal void OnSceneLoaded(Scene scene)
    {
        if (!_m.Server.Started) return;
        _serverLoading.Remove(scene.Name);
        foreach (var conn in _m.Server.Clients.Values.ToArray())
        {
            if (!conn.PendingScenes.Contains(scene.Name)) continue;
            if (conn.IsLocalClient || conn.ReportedScenes.Contains(scene.Name)) Complete(conn, scene.Name);
        }
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        if (!_m.Server.Started) return;
        if (SceneManager.GetSceneByName(scene.Name) != null) return;
        foreach (var conn in _m.Server.Clients.Values.ToArray())
        {
            if (!conn.RemoveScene(scene.Name)) continue;
            Raise(conn, scene, false);
        }
    }

    internal void OnServerStopped()
    {
        _serverLoading.Clear();
        GlobalScene = null;
    }

    // ---------------------------------------------------------------- client side

    internal void ClientLoad(string sceneName, bool global)
    {
        if (!SceneRegistry.Contains(sceneName))
        {
            Log.Error("[Net] Клиент: сервер прислал незнакомую сцену «" + PeerText.ForLog(sceneName) + "».");
            return;
        }
        if (global) _m.Client.ForgetAllButKept();
        var existing = SceneManager.GetSceneByName(sceneName);
        if (existing != null)
        {
            // Already here (a reconnect in place): keep it, drop the rest, and let the server spawn into it.
            if (global)
                foreach (var other in SceneManager.LoadedScenes.ToArray())
                    if (other != existing) SceneManager.UnloadScene(other.Name);
            _m.Client.SendSceneLoaded(sceneName);
            return;
        }
        var op = SceneManager.LoadScene(sceneName, global ? SceneLoadMode.Single : SceneLoadMode.Additive);
        op.Completed += o =>
        {
            if (!o.Failed) _m.Client.SendSceneLoaded(sceneName);
        };
    }

    internal void ClientUnload(string sceneName)
    {
        if (SceneManager.GetSceneByName(sceneName) != null) SceneManager.UnloadScene(sceneName);
    }
}
