using System.Numerics;

namespace Zelvaran.UI;

/// <summary>The route search on the hub map's road grid: A* over four-way neighbours, every step costing one
/// cell. Among routes of equal length the lower priority and then the lower cell index is expanded first, so the
/// same request always gives the same route.</summary>
public static class HubMapRoute
{
    /// <summary>The route as cell centres from the road cell nearest the start to the one nearest the finish;
    /// empty when the map has no road or no four-way chain of road cells joins the two.</summary>
    public static List<Vector2> Find(HubMapData map, Vector2 start, Vector2 finish) => Find(map, start, finish, out _);

    /// <summary>As <see cref="Find(HubMapData, Vector2, Vector2)"/>, counting the cells taken out of the open set.</summary>
    public static List<Vector2> Find(HubMapData map, Vector2 start, Vector2 finish, out int expanded)
    {
        var route = new List<Vector2>();
        expanded = 0;
        int s = Nearest(map, start), g = Nearest(map, finish);
        if (s < 0 || g < 0) return route;
        int width = map.Columns, count = map.Columns * map.Rows;
        var cost = new int[count];
        var parent = new int[count];
        var closed = new bool[count];
        Array.Fill(cost, int.MaxValue);
        Array.Fill(parent, -1);
        cost[s] = 0;
        // Priority in the high half and cell index in the low half: the heap hands pairs back in the order of an
        // ordered set of (priority, index), and no pair can come in twice, as a cell is queued again only at a
        // strictly lower cost.
        var open = new PriorityQueue<int, long>();
        open.Enqueue(s, Key(Estimate(s, g, width), s));
        while (open.TryDequeue(out int cell, out _))
        {
            if (closed[cell]) continue;
            expanded++;
            if (cell == g)
            {
                for (int c = g; c >= 0; c = parent[c]) route.Add(map.Cell(c % width, c / width));
                route.Reverse();
                return route;
            }
            closed[cell] = true;
            int x = cell % width, y = cell / width, next = cost[cell] + 1;
            Visit(x + 1, y);
            Visit(x - 1, y);
            Visit(x, y + 1);
            Visit(x, y - 1);

            void Visit(int nx, int ny)
            {
                if (!map.IsRoad(nx, ny)) return;
                int n = nx + ny * width;
                if (closed[n] || next >= cost[n]) return;
                cost[n] = next;
                parent[n] = cell;
                open.Enqueue(n, Key(next + Estimate(n, g, width), n));
            }
        }
        return route;
    }

    /// <summary>The road cell whose centre is nearest the point, the first in row-major order among equals; -1
    /// when the map has no road cell.</summary>
    public static int Nearest(HubMapData map, Vector2 point)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int y = 0; y < map.Rows; y++)
        for (int x = 0; x < map.Columns; x++)
        {
            if (!map.IsRoad(x, y)) continue;
            float d = Vector2.DistanceSquared(map.Cell(x, y), point);
            if (d < bestDistance || best < 0)
            {
                bestDistance = d;
                best = x + y * map.Columns;
            }
        }
        return best;
    }

    /// <summary>The Manhattan distance in cells between two cell indices of a grid of that width.</summary>
    public static int Estimate(int a, int b, int width) =>
        Math.Abs(a % width - b % width) + Math.Abs(a / width - b / width);

    private static long Key(int priority, int cell) => ((long)priority << 32) | (uint)cell;
}
