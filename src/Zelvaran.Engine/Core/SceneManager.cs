namespace Zelvaran.Engine;

/// <summary>Loads, unloads and tracks scenes. Requests complete at the next frame boundary, after the
/// frame's destruction; the first scene of the process is loaded at once by the engine's boot.</summary>
public static class SceneManager
{
    public const string KeptSceneName = "KeptAcrossLoads";

    private static readonly List<Scene> Loaded = new();
    private static readonly Queue<(SceneOperation Op, SceneLoadMode Mode, bool Unload)> Requests = new();
    private static Scene? _kept;
    private static Scene? _active;
    private static Scene? _building;

    public static event Action<Scene, SceneLoadMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The previous and the new active scene.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>The scene that holds objects kept across single loads; never listed as loaded.</summary>
    public static Scene KeptScene => _kept ??= new Scene(KeptSceneName) { IsLoaded = true };

    public static Scene ActiveScene => _active ?? EnsureUntitled();

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;
    public static int SceneCount => Loaded.Count;

    internal static Scene SceneForNewObjects => _building ?? ActiveScene;

    public static Scene? GetSceneByName(string name) => Loaded.Find(s => s.Name == name);

    public static SceneOperation LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneOperation(name);
        Requests.Enqueue((op, mode, false));
        return op;
    }

    public static SceneOperation UnloadScene(string name)
    {
        var op = new SceneOperation(name);
        Requests.Enqueue((op, SceneLoadMode.Additive, true));
        return op;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !Loaded.Contains(scene)) return false;
        if (scene == _active) return true;
        var previous = _active;
        _active = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
        return true;
    }

    public static void MoveToScene(GameObject root, Scene scene)
    {
        if (root.Transform.Parent != null) throw new InvalidOperationException("Only root objects move between scenes.");
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(scene);
        scene.AddRoot(root);
    }

    /// <summary>Loads a scene right now (the engine's first scene, and the frame boundary's requests).</summary>
    public static Scene? LoadNow(string name, SceneLoadMode mode)
    {
        if (!SceneRegistry.TryGet(name, out var builder))
        {
            Log.Error("Сцена «" + name + "» не зарегистрирована.");
            return null;
        }
        if (mode == SceneLoadMode.Single)
        {
            foreach (var s in Loaded.ToArray()) UnloadNow(s, pickNewActive: false);
            _active = null;
        }
        var scene = new Scene(name);
        Loaded.Add(scene);
        var previousBuilding = _building;
        _building = scene;
        try
        {
            using (AwakeBatch.Begin())
            {
                try
                {
                    builder(scene);
                }
                catch (Exception ex)
                {
                    Log.Write("Scene builder «" + name + "» failed: " + ex.Message, LogKind.Exception, ex.StackTrace);
                }
                finally
                {
                    _building = previousBuilding;
                }
            }
        }
        finally
        {
            _building = previousBuilding;
        }
        scene.IsLoaded = true;
        if (mode == SceneLoadMode.Single || _active == null || !_active.IsLoaded) SetActiveScene(scene);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private static void UnloadNow(Scene scene, bool pickNewActive)
    {
        foreach (var root in scene.RootObjects.ToArray()) World.DestroyNow(root);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
        if (pickNewActive && scene == _active)
        {
            _active = null;
            if (Loaded.Count > 0) SetActiveScene(Loaded[0]);
        }
    }

    /// <summary>Runs the queued loads and unloads (called by the loop at the end of a frame).</summary>
    internal static void ProcessRequests()
    {
        int n = Requests.Count;
        for (int i = 0; i < n; i++)
        {
            var (op, mode, unload) = Requests.Dequeue();
            if (unload)
            {
                var scene = GetSceneByName(op.SceneName);
                if (scene == null)
                {
                    op.Complete(null, failed: true);
                    continue;
                }
                UnloadNow(scene, pickNewActive: true);
                op.Complete(scene, failed: false);
            }
            else
            {
                var scene = LoadNow(op.SceneName, mode);
                op.Complete(scene, scene == null);
            }
        }
    }

    private static Scene EnsureUntitled()
    {
        var scene = new Scene("Untitled") { IsLoaded = true };
        Loaded.Add(scene);
        _active = scene;
        return scene;
    }

    internal static void Reset()
    {
        Loaded.Clear();
        Requests.Clear();
        _kept = null;
        _active = null;
        _building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}
