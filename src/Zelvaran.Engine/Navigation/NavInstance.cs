using System.Numerics;

namespace Zelvaran.Engine.Navigation;

/// <summary>One added grid at its pose, with the search arrays its queries reuse, its obstacle counts and its regions
/// (the open nodes linked to each other, labelled again before the next query after an obstacle changed).</summary>
internal sealed class NavInstance
{
    public const int MaxExpanded = 40000;

    /// <summary>Per node its region, −1 for a closed node.</summary>
    private readonly int[] _region;
    /// <summary>The open nodes grouped by region; a region's run starts at <see cref="_regionStart"/>.</summary>
    private readonly int[] _members;
    private readonly int[] _regionStart;
    /// <summary>Per direction the node offset to its neighbour's column.</summary>
    private readonly int[] _columnStep = new int[8];
    private bool _regionsStale = true;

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
        _region = new int[n];
        Array.Fill(_region, -1);
        _members = new int[data.WalkableCount];
        _regionStart = new int[data.WalkableCount + 1];
        for (int d = 0; d < 8; d++)
        {
            var (dx, dz) = NavigationData.Direction(d);
            _columnStep[d] = (dz * data.Width + dx) * data.Layers;
        }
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

    /// <summary>How many nodes the last search expanded.</summary>
    public int Expanded { get; private set; }

    /// <summary>How many times the regions were labelled.</summary>
    public int Labellings { get; private set; }

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Position, Inverse);

    public Vector3 ToWorld(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public bool Open(int node) => Data.IsWalkable(node) && Blocked[node] == 0;

    /// <summary>An obstacle opened or closed nodes: the regions are labelled again before the next query.</summary>
    public void ObstaclesChanged() => _regionsStale = true;

    /// <summary>An open node's region (labelled first if an obstacle changed since), −1 for a closed one.</summary>
    public int Region(int node)
    {
        EnsureRegions();
        return _region[node];
    }

    public void EnsureRegions()
    {
        if (_regionsStale) Label();
    }

    /// <summary>Floods the open nodes from each one not yet reached, in node order, along every link between two of
    /// them either way (so nodes in different regions have no path between them in either direction); the flood's
    /// queue is the region's run in <see cref="_members"/>.</summary>
    private void Label()
    {
        const int Unseen = -2;
        var data = Data;
        var links = data.Links;
        var walkable = data.WalkableNodes;
        var incoming = data.IncomingOnly;
        var blocked = Blocked;
        var region = _region;
        var members = _members;
        int layers = data.Layers;
        foreach (int node in walkable) region[node] = blocked[node] == 0 ? Unseen : -1;
        int regions = 0, count = 0;
        foreach (int seed in walkable)
        {
            if (region[seed] != Unseen) continue;
            int r = regions++;
            _regionStart[r] = count;
            region[seed] = r;
            members[count++] = seed;
            for (int head = _regionStart[r]; head < count; head++)
            {
                int node = members[head];
                int layer = node % layers, columnStart = node - layer;
                for (int d = 0; d < 8; d++)
                {
                    sbyte to = links[node * 8 + d];
                    if (to == NavigationData.NoLink) continue;
                    int next = columnStart + _columnStep[d] + to;
                    if (region[next] != Unseen) continue;
                    region[next] = r;
                    members[count++] = next;
                }
                int from = incoming[node];
                if (from == 0) continue;
                // Links into this node with none back (the bake makes none, but the data may have them).
                for (int d = 0; d < 8; d++)
                {
                    if ((from & (1 << d)) == 0) continue;
                    int column = columnStart + _columnStep[d];
                    for (int l = 0; l < layers; l++)
                    {
                        int next = column + l;
                        if (links[next * 8 + NavigationData.Opposite(d)] != layer || region[next] != Unseen) continue;
                        region[next] = r;
                        members[count++] = next;
                    }
                }
            }
        }
        _regionStart[regions] = count;
        Labellings++;
        _regionsStale = false;
    }

    /// <summary>The node of the start's region nearest a local point in the ground plane (by the search's estimate):
    /// the columns are walked in square rings out from the point's column until no nearer one can lie further out,
    /// or, when the rings have cost more than the region's own size, the region's nodes are walked instead.</summary>
    public int NearestInRegion(int start, Vector3 aim)
    {
        EnsureRegions();
        var data = Data;
        float cell = data.Settings.CellSize;
        int region = _region[start];
        if (region < 0 || !float.IsFinite(aim.X) || !float.IsFinite(aim.Z)) return start;
        int from = _regionStart[region], to = _regionStart[region + 1];
        float fx = MathF.Floor((aim.X - data.Origin.X) / cell), fz = MathF.Floor((aim.Z - data.Origin.Y) / cell);
        const float Far = 1 << 20;
        if (MathF.Abs(fx) > Far || MathF.Abs(fz) > Far) return NearestOf(from, to, aim, cell);
        int gx = (int)fx, gz = (int)fz, w = data.Width, depth = data.Depth;
        int first = Math.Max(Math.Max(0, Math.Max(-gx, gx - (w - 1))), Math.Max(-gz, gz - (depth - 1)));
        int last = Math.Max(Math.Max(gx, w - 1 - gx), Math.Max(gz, depth - 1 - gz));
        int budget = to - from + 64, spent = 0, best = -1;
        float bestLeft = float.PositiveInfinity;
        for (int k = first; k <= last; k++)
        {
            // Every column of ring k lies more than k − ½ cells from the point.
            if (best >= 0 && (k - 0.5f) * cell >= bestLeft) break;
            if (k == 0) spent += Scan(gx, gx, gz, gz, region, aim, cell, ref best, ref bestLeft);
            else
            {
                spent += Scan(gx - k, gx + k, gz - k, gz - k, region, aim, cell, ref best, ref bestLeft);
                spent += Scan(gx - k, gx + k, gz + k, gz + k, region, aim, cell, ref best, ref bestLeft);
                spent += Scan(gx - k, gx - k, gz - k + 1, gz + k - 1, region, aim, cell, ref best, ref bestLeft);
                spent += Scan(gx + k, gx + k, gz - k + 1, gz + k - 1, region, aim, cell, ref best, ref bestLeft);
            }
            if (spent > budget) return NearestOf(from, to, aim, cell);
        }
        return best >= 0 ? best : NearestOf(from, to, aim, cell);
    }

    /// <summary>Looks over the region's nodes in a block of columns clipped to the grid; returns the nodes looked at.</summary>
    private int Scan(int x0, int x1, int z0, int z1, int region, Vector3 aim, float cell, ref int best, ref float bestLeft)
    {
        var data = Data;
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, data.Width - 1);
        z1 = Math.Min(z1, data.Depth - 1);
        if (x0 > x1 || z0 > z1) return 0;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        for (int l = 0; l < data.Layers; l++)
        {
            int node = data.Node(x, z, l);
            if (_region[node] != region) continue;
            float left = Estimate(node, aim, cell);
            if (left >= bestLeft) continue;
            bestLeft = left;
            best = node;
        }
        return (x1 - x0 + 1) * (z1 - z0 + 1) * data.Layers;
    }

    private int NearestOf(int from, int to, Vector3 aim, float cell)
    {
        int best = _members[from];
        float bestLeft = float.PositiveInfinity;
        for (int i = from; i < to; i++)
        {
            float left = Estimate(_members[i], aim, cell);
            if (left >= bestLeft) continue;
            bestLeft = left;
            best = _members[i];
        }
        return best;
    }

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
        Expanded = expanded;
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
