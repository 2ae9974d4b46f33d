using System.Numerics;

namespace Zelvaran.Engine.Navigation;

/// <summary>One added grid at its pose, with the search arrays its queries reuse and its obstacle counts.</summary>
internal sealed class NavInstance
{
    public const int MaxExpanded = 40000;

    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly int[] _heap;
    private readonly int[] _heapIndex;
    private readonly float[] _score;
    private int _heapCount;
    private int _search;

    public NavInstance(int id, NavigationData data, Vector3 position, Quaternion rotation)
    {
        Id = id;
        Data = data;
        Position = position;
        Rotation = rotation;
        Inverse = Quaternion.Inverse(rotation);
        int n = data.NodeCount;
        Blocked = new int[n];
        _cost = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _score = new float[n];
        Trail = new int[n];
    }

    public int Id { get; }
    public NavigationData Data { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Quaternion Inverse { get; }

    /// <summary>How many enabled obstacles cover each node.</summary>
    public int[] Blocked { get; }

    /// <summary>The last path's nodes, goal first; reused.</summary>
    public int[] Trail { get; }

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Position, Inverse);

    public Vector3 ToWorld(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public bool Open(int node) => Data.IsWalkable(node) && Blocked[node] == 0;

    /// <summary>The open node nearest a local point within a radius, or −1.</summary>
    public int Nearest(Vector3 local, float radius, out float distance) => Nearest(local, radius, out distance, out _);

    /// <summary>The open node nearest a local point within a radius, or −1, and the nearest point of its cell's
    /// surface.</summary>
    public int Nearest(Vector3 local, float radius, out float distance, out Vector3 point)
    {
        distance = float.PositiveInfinity;
        point = local;
        var data = Data;
        float cell = data.Settings.CellSize;
        int x0 = (int)MathF.Floor((local.X - radius - data.Origin.X) / cell);
        int x1 = (int)MathF.Floor((local.X + radius - data.Origin.X) / cell);
        int z0 = (int)MathF.Floor((local.Z - radius - data.Origin.Y) / cell);
        int z1 = (int)MathF.Floor((local.Z + radius - data.Origin.Y) / cell);
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, data.Width - 1);
        z1 = Math.Min(z1, data.Depth - 1);
        int best = -1;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        for (int l = 0; l < data.Layers; l++)
        {
            int node = data.Node(x, z, l);
            if (!Open(node)) continue;
            var centre = data.LocalPoint(node);
            float half = cell * 0.5f;
            var onCell = new Vector3(Math.Clamp(local.X, centre.X - half, centre.X + half), centre.Y,
                Math.Clamp(local.Z, centre.Z - half, centre.Z + half));
            float d = Vector3.Distance(local, onCell);
            if (d > radius || d >= distance) continue;
            distance = d;
            best = node;
            point = onCell;
        }
        return best;
    }

    /// <summary>A* from one node towards a goal node (or, with none, towards a local point); returns the node the
    /// path ends at and whether it is the goal. The path's nodes land in <see cref="Trail"/>, goal first.</summary>
    public int Search(int start, int goal, Vector3 goalLocal, out bool reached, out int length)
    {
        var data = Data;
        float cell = data.Settings.CellSize;
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 1;
        }
        int open = _search;
        _heapCount = 0;
        _cost[start] = 0f;
        _parent[start] = -1;
        _stamp[start] = open;
        Push(start, Estimate(start, goalLocal, cell));
        int nearest = start;
        float nearestLeft = Estimate(start, goalLocal, cell);
        int expanded = 0;
        reached = false;
        while (_heapCount > 0 && expanded < MaxExpanded)
        {
            int node = Pop();
            expanded++;
            if (node == goal)
            {
                reached = true;
                nearest = node;
                break;
            }
            float left = Estimate(node, goalLocal, cell);
            if (left < nearestLeft)
            {
                nearestLeft = left;
                nearest = node;
            }
            for (int d = 0; d < 8; d++)
            {
                int next = data.Neighbour(node, d);
                if (next < 0 || !Open(next)) continue;
                float cost = _cost[node] + (d < 4 ? cell : cell * 1.41421356f);
                if (_stamp[next] == open && cost >= _cost[next]) continue;
                _cost[next] = cost;
                _parent[next] = node;
                float score = cost + Estimate(next, goalLocal, cell);
                if (_stamp[next] == open && _heapIndex[next] >= 0) Update(next, score);
                else
                {
                    _stamp[next] = open;
                    Push(next, score);
                }
            }
            _heapIndex[node] = -1;
        }
        length = 0;
        for (int node = nearest; node >= 0 && length < Trail.Length; node = _parent[node]) Trail[length++] = node;
        return nearest;
    }

    /// <summary>Whether a straight walk between two nodes stays on open, linked surfaces.</summary>
    public bool StraightWalk(int from, int to)
    {
        var data = Data;
        var a = data.LocalPoint(from);
        var b = data.LocalPoint(to);
        float cell = data.Settings.CellSize;
        float length = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (cell * 0.25f)));
        int node = from;
        var (cx, cz) = data.ColumnOf(from);
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            if (!data.TryColumn(a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t, out int x, out int z)) return false;
            if (x == cx && z == cz) continue;
            int dx = x - cx, dz = z - cz;
            if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1) return false;
            int direction = DirectionOf(dx, dz);
            int next = data.Neighbour(node, direction);
            if (next < 0 || !Open(next)) return false;
            node = next;
            cx = x;
            cz = z;
        }
        return node == to;
    }

    private static int DirectionOf(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0, (-1, 0) => 1, (0, 1) => 2, (0, -1) => 3,
        (1, 1) => 4, (1, -1) => 5, (-1, 1) => 6, _ => 7,
    };

    /// <summary>The octile distance in the ground plane.</summary>
    private float Estimate(int node, Vector3 goal, float cell)
    {
        var p = Data.LocalPoint(node);
        float dx = MathF.Abs(p.X - goal.X), dz = MathF.Abs(p.Z - goal.Z);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    private void Push(int node, float score)
    {
        _score[node] = score;
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        _heapCount++;
        Up(_heapCount - 1);
    }

    private void Update(int node, float score)
    {
        _score[node] = score;
        Up(_heapIndex[node]);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }
        _heapIndex[top] = -1;
        return top;
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_score[_heap[parent]] <= _score[_heap[i]]) break;
            Swap(i, parent);
            i = parent;
        }
    }

    private void Down(int i)
    {
        while (true)
        {
            int left = i * 2 + 1, right = left + 1, smallest = i;
            if (left < _heapCount && _score[_heap[left]] < _score[_heap[smallest]]) smallest = left;
            if (right < _heapCount && _score[_heap[right]] < _score[_heap[smallest]]) smallest = right;
            if (smallest == i) return;
            Swap(i, smallest);
            i = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapIndex[_heap[a]] = a;
        _heapIndex[_heap[b]] = b;
    }
}
