/*
 * Tracks the added navigation grids and the enabled obstacles, and applies each obstacle's cover
 * to each grid. Ensure joins the module to the engine loop on first use, and Current holds it
 * until Shutdown. Whichever arrives later, grid or obstacle, is matched against the list of the
 * other, so either may be added first.
 */
using System.Numerics;

namespace Zelvaran.Engine.Navigation;

/// <summary>The running navigation: the added grids and the enabled obstacles. Main thread only.</summary>
public sealed class NavigationModule : EngineModule
{
    /// <summary>Between physics and animation; it has no per-frame work of its own.</summary>
    public const int ModuleOrder = 150;

    private readonly List<NavInstance> _instances = new();
    private readonly List<NavObstacle> _obstacles = new();
    private int _nextId;

    public override int Order => ModuleOrder;

    public static NavigationModule? Current { get; private set; }

    public static NavigationModule Ensure()
    {
        if (Current != null) return Current;
        Current = EngineLoop.Join(() => new NavigationModule());
        return Current;
    }

    internal List<NavInstance> Instances => _instances;

    internal NavHandle Add(NavigationData data, Vector3 position, Quaternion rotation)
    {
        // The counter is incremented before use, so the first grid gets id 1 and an id of 0
        // matches none at that point.
        var instance = new NavInstance(++_nextId, data, position, rotation);
        _instances.Add(instance);
        foreach (var obstacle in _obstacles) obstacle.Cover(instance, +1);
        instance.EnsureRegions();
        return new NavHandle(instance.Id);
    }

    internal bool Has(int id)
    {
        foreach (var instance in _instances)
            if (instance.Id == id) return true;
        return false;
    }

    internal void Remove(int id) => _instances.RemoveAll(i => i.Id == id);

    internal void AddObstacle(NavObstacle obstacle)
    {
        // Cover is counted with +1 and −1, so adding an obstacle twice would leave a count behind
        // after its one removal.
        if (_obstacles.Contains(obstacle)) return;
        _obstacles.Add(obstacle);
        foreach (var instance in _instances) obstacle.Cover(instance, +1);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        if (!_obstacles.Remove(obstacle)) return;
        foreach (var instance in _instances) obstacle.Cover(instance, -1);
    }

    public override void Shutdown()
    {
        _instances.Clear();
        _obstacles.Clear();
        if (Current == this) Current = null;
    }
}
