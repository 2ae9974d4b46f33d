namespace Zelvaran.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _rootSet = new();
    // Roots taken out leave the list in one sweep before it is next read: a scene unload removes thousands.
    private bool _needsSweep;
    private readonly HashSet<GameObject> _removedUnswept = new();
    private static int _nextHandle;

    internal Scene(string name)
    {
        Name = name;
        Handle = ++_nextHandle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            Sweep();
            return _roots;
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (!_rootSet.Add(go)) return;
        // Back before its old place was swept out: sweep now, so it joins at the end and only once.
        if (_removedUnswept.Contains(go)) Sweep();
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_rootSet.Remove(go)) return;
        _removedUnswept.Add(go);
        _needsSweep = true;
    }

    private void Sweep()
    {
        if (!_needsSweep) return;
        _roots.RemoveAll(g => _removedUnswept.Contains(g));
        _removedUnswept.Clear();
        _needsSweep = false;
    }

    public override string ToString() => Name;
}
