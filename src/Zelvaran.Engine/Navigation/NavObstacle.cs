using System.Numerics;

namespace Zelvaran.Engine.Navigation;

/// <summary>A box on its object that, while enabled, closes the walkable surfaces under it, grown by the agent's
/// radius. It covers what lies under it when it is enabled; move it by disabling and enabling it.</summary>
public sealed class NavObstacle : Component
{
    private readonly List<(int Instance, int Node)> _covered = new();

    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _registered;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Refresh();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Refresh();
        }
    }

    /// <summary>Covers again what lies under the box now (after it moved or changed size).</summary>
    public void Refresh()
    {
        if (!_registered) return;
        NavigationModule.Current?.RemoveObstacle(this);
        NavigationModule.Ensure().AddObstacle(this);
    }

    protected override void OnEnable()
    {
        _registered = true;
        NavigationModule.Ensure().AddObstacle(this);
    }

    protected override void OnDisable()
    {
        _registered = false;
        NavigationModule.Current?.RemoveObstacle(this);
    }

    internal void Cover(NavInstance instance, int change)
    {
        if (change < 0)
        {
            for (int i = _covered.Count - 1; i >= 0; i--)
            {
                if (_covered[i].Instance != instance.Id) continue;
                instance.Blocked[_covered[i].Node]--;
                _covered.RemoveAt(i);
            }
            return;
        }
        var data = instance.Data;
        float grow = data.Settings.AgentRadius;
        var half = Vector3.Abs(Size) * 0.5f;
        var position = Transform.TransformPoint(Center);
        var inverse = Quaternion.Inverse(Transform.Rotation);
        for (int node = 0; node < data.NodeCount; node++)
        {
            if (!data.IsWalkable(node)) continue;
            var local = Vector3.Transform(instance.ToWorld(data.LocalPoint(node)) - position, inverse);
            if (MathF.Abs(local.X) > half.X + grow || MathF.Abs(local.Z) > half.Z + grow) continue;
            if (local.Y < -half.Y - data.Settings.StepHeight || local.Y > half.Y) continue;
            instance.Blocked[node]++;
            _covered.Add((instance.Id, node));
        }
    }
}
