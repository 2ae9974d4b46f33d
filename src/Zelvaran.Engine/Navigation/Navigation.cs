using System.Numerics;

namespace Zelvaran.Engine.Navigation;

/// <summary>
/// Queries over every added grid: the nearest walkable point and paths with corners. Main thread only; after the
/// first queries nothing is allocated per call. Servers and clients query alike.
/// </summary>
public static class Navigation
{
    /// <summary>How far a path's ends may lie from the grid and still be snapped to it.</summary>
    public const float EndSnapRadius = 1f;

    public static NavHandle Add(NavigationData data, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(data);
        return NavigationModule.Ensure().Add(data, position, rotation);
    }

    public static bool SampleNearest(Vector3 point, float radius, out Vector3 nearest)
    {
        nearest = point;
        if (!Find(point, radius, out var instance, out _, out var onCell)) return false;
        nearest = instance!.ToWorld(onCell);
        return true;
    }

    /// <summary>How many cells the last <see cref="FindPath"/> expanded in its search; for tests and benchmarks.</summary>
    public static int LastExpanded { get; private set; }

    /// <summary>A path from one point to another over the grid the start lies on: complete when the goal is
    /// reached, partial to the reached place nearest the goal otherwise, none when the start is off every grid.
    /// When no path joins the start to the goal (the goal off the grid, or in another region of it, behind a shut
    /// door say) the start's region is not searched through: its cell nearest the goal is looked up and walked to.</summary>
    public static bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        LastExpanded = 0;
        if (!Find(from, EndSnapRadius, out var instance, out int start, out _)) return false;
        var goalLocal = instance!.ToLocal(to);
        int goal = instance.Nearest(goalLocal, EndSnapRadius, out _);
        var aim = goal >= 0 ? instance.Data.LocalPoint(goal) : goalLocal;
        bool reached;
        int length;
        if (goal >= 0 && instance.Region(goal) == instance.Region(start))
            instance.Search(start, goal, aim, out reached, out length);
        else
        {
            int nearest = instance.NearestInRegion(start, aim);
            instance.Search(start, nearest, instance.Data.LocalPoint(nearest), out _, out length);
            reached = false;
        }
        LastExpanded = instance.Expanded;

        // String-pull: from each corner walk as far along the cells as a straight line stays walkable.
        var trail = instance.Trail;
        var corners = path.CornerList;
        corners.Add(instance.ToWorld(EndPoint(instance, start, instance.ToLocal(from))));
        int anchor = length - 1;
        while (anchor > 0)
        {
            int next = anchor - 1;
            while (next > 0 && instance.StraightWalk(trail[anchor], trail[next - 1])) next--;
            corners.Add(instance.ToWorld(next == 0 && reached ? EndPoint(instance, trail[0], goalLocal) : instance.Data.LocalPoint(trail[next])));
            anchor = next;
        }
        path.Status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>Whether <see cref="FindPath"/> between two points can be complete: both snap to one grid's cells, and
    /// to linked ones. Two snaps and no search, for callers that want only complete paths (a very long way round can
    /// still leave the path partial at the search's bound).</summary>
    public static bool Reachable(Vector3 from, Vector3 to)
    {
        if (!Find(from, EndSnapRadius, out var instance, out int start, out _)) return false;
        int goal = instance!.Nearest(instance.ToLocal(to), EndSnapRadius, out _);
        return goal >= 0 && instance.Region(goal) == instance.Region(start);
    }

    /// <summary>A path's end where it was asked for, at its surface's height, when that lies on the end's own cell;
    /// the cell's centre otherwise.</summary>
    private static Vector3 EndPoint(NavInstance instance, int node, Vector3 asked)
    {
        var centre = instance.Data.LocalPoint(node);
        float half = instance.Data.Settings.CellSize * 0.5f;
        if (MathF.Abs(asked.X - centre.X) > half || MathF.Abs(asked.Z - centre.Z) > half) return centre;
        return new Vector3(asked.X, centre.Y, asked.Z);
    }

    private static bool Find(Vector3 point, float radius, out NavInstance? found, out int node, out Vector3 onCell)
    {
        found = null;
        node = -1;
        onCell = point;
        if (NavigationModule.Current is not { } module || !(radius >= 0f) || !float.IsFinite(point.X + point.Y + point.Z)) return false;
        float best = float.PositiveInfinity;
        var instances = module.Instances;
        for (int i = 0; i < instances.Count; i++)
        {
            var instance = instances[i];
            int candidate = instance.Nearest(instance.ToLocal(point), radius, out float distance, out var at);
            if (candidate < 0 || distance >= best) continue;
            best = distance;
            found = instance;
            node = candidate;
            onCell = at;
        }
        return found != null;
    }
}
