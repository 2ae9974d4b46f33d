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
                instance.ObstaclesChanged();
            }
            return;
        }
        var data = instance.Data;
        float grow = data.Settings.AgentRadius;
        var half = Vector3.Abs(Size) * 0.5f;
        var position = Transform.TransformPoint(Center);
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        // Only the columns under the grown box's footprint can be covered: its corners in the grid's space bound them.
        var reach = new Vector3(half.X + grow, half.Y + data.Settings.StepHeight, half.Z + grow);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -reach.X : reach.X, (c & 2) == 0 ? -reach.Y : reach.Y, (c & 4) == 0 ? -reach.Z : reach.Z);
            var local = instance.ToLocal(position + Vector3.Transform(corner, rotation));
            minX = MathF.Min(minX, local.X);
            maxX = MathF.Max(maxX, local.X);
            minZ = MathF.Min(minZ, local.Z);
            maxZ = MathF.Max(maxZ, local.Z);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ)) return;
        float cell = data.Settings.CellSize;
        int x0 = Column(minX - data.Origin.X, cell, data.Width) - 1, x1 = Column(maxX - data.Origin.X, cell, data.Width) + 1;
        int z0 = Column(minZ - data.Origin.Y, cell, data.Depth) - 1, z1 = Column(maxZ - data.Origin.Y, cell, data.Depth) + 1;
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(data.Width - 1, x1);
        z1 = Math.Min(data.Depth - 1, z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        for (int layer = 0; layer < data.Layers; layer++)
        {
            int node = data.Node(x, z, layer);
            if (!data.IsWalkable(node)) continue;
            var local = Vector3.Transform(instance.ToWorld(data.LocalPoint(node)) - position, inverse);
            if (MathF.Abs(local.X) > half.X + grow || MathF.Abs(local.Z) > half.Z + grow) continue;
            if (local.Y < -half.Y - data.Settings.StepHeight || local.Y > half.Y) continue;
            instance.Blocked[node]++;
            _covered.Add((instance.Id, node));
            instance.ObstaclesChanged();
        }
    }

    /// <summary>The column of a grid-space coordinate, clamped to one step beyond the grid on either side.</summary>
    private static int Column(float offset, float cell, int count) =>
        (int)Math.Clamp(MathF.Floor(offset / cell), -1f, count);
}
