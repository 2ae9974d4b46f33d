namespace Zelvaran.Engine;

/// <summary>A named object in a scene: a transform, an active flag, a tag and layer, and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;
    private int _layer;

    public GameObject(string name = "GameObject", Scene? scene = null)
    {
        _name = name ?? "GameObject";
        Transform = new Transform(this);
        Scene = scene ?? SceneManager.SceneForNewObjects;
        Scene.AddRoot(this);
        World.Register(this);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public Transform Transform { get; }

    /// <summary>The scene of the object's root.</summary>
    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and render layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents, and not destroyed. Every frame pass asks it of every component,
    /// so the answer is kept until anything of any hierarchy changes that could change it (an active flag, a
    /// parent, a destruction).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            long epoch = World.HierarchyEpoch;
            if (_activeEpoch != epoch)
            {
                _activeInHierarchy = WalkActive();
                _activeEpoch = epoch;
            }
            return _activeInHierarchy;
        }
    }

    private long _activeEpoch = -1;
    private bool _activeInHierarchy;

    private bool WalkActive()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.GameObject._activeSelf) return false;
        return !IsDestroyed;
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once <see cref="Destroy"/> was called, before the end of the frame removes it.</summary>
    public bool DestroyQueued { get; internal set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var before = World.CollectHierarchy(this);
        var wasActive = before.ConvertAll(g => g.ActiveInHierarchy);
        _activeSelf = active;
        World.HierarchyChanged();
        for (int i = 0; i < before.Count; i++)
        {
            bool now = before[i].ActiveInHierarchy;
            if (now != wasActive[i]) World.OnActiveChanged(before[i], now);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a concrete component type: " + type.Name, nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        c.Attach(this);
        _components.Add(c);
        World.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    /// <summary>Moves the object (a root) into the scene that survives single loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        SceneManager.MoveToScene(this, SceneManager.KeptScene);
    }

    /// <summary>The first live, active object with the name, in any loaded scene.</summary>
    public static GameObject? Find(string name) => World.FindObject(name);

    /// <summary>Every live component of the type on active objects, in creation order.</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);

    /// <summary>Adds every <typeparamref name="T"/> found to <paramref name="into"/>, in the order
    /// <see cref="FindAll{T}(bool)"/> gives, without making an array: for a pass that looks again and again.</summary>
    public static void FindAll<T>(List<T> into, bool includeInactive = false) where T : class =>
        World.FindAll(into, includeInactive);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var all = World.FindAll<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    internal void OnParentChanged(bool wasRoot)
    {
        var parent = Transform.Parent;
        if (wasRoot && parent != null)
        {
            Scene.RemoveRoot(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }
        else if (!wasRoot && parent == null)
        {
            Scene.AddRoot(this);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);
}
