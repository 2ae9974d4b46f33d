using System.Numerics;

namespace Zelvaran.Engine.Navigation;

/// <summary>
/// A baked walkable grid in its reference's local space: per column up to a few surfaces, each with its height and
/// its links to the eight neighbouring columns (a diagonal only where both sides are open). Immutable once baked.
/// </summary>
public sealed class NavigationData
{
    /// <summary>Column offsets of the eight directions: four sides, then four diagonals.</summary>
    private static ReadOnlySpan<sbyte> OffsetX => new sbyte[] { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static ReadOnlySpan<sbyte> OffsetZ => new sbyte[] { 0, 0, 1, -1, 1, -1, 1, -1 };

    private static ReadOnlySpan<byte> Back => new byte[] { 1, 0, 3, 2, 7, 6, 5, 4 };

    internal static (int X, int Z) Direction(int d) => (OffsetX[d], OffsetZ[d]);

    /// <summary>The direction back.</summary>
    internal static int Opposite(int d) => Back[d];

    internal const sbyte NoLink = -1;

    internal NavigationData(NavigationSettings settings, Vector2 origin, int width, int depth, float[] heights, sbyte[] links)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        Layers = settings.MaxSurfaces;
        Heights = heights;
        Links = links;
        for (int i = 0; i < heights.Length; i++)
            if (!float.IsNaN(heights[i])) WalkableCount++;
        WalkableNodes = new int[WalkableCount];
        for (int i = 0, w = 0; i < heights.Length; i++)
            if (!float.IsNaN(heights[i])) WalkableNodes[w++] = i;
        IncomingOnly = new byte[heights.Length];
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        for (int layer = 0; layer < Layers; layer++)
        {
            int node = Node(x, z, layer);
            if (float.IsNaN(heights[node])) continue;
            for (int d = 0; d < 8; d++)
            {
                sbyte to = links[node * 8 + d];
                if (to == NoLink) continue;
                int next = Node(x + OffsetX[d], z + OffsetZ[d], to), back = Back[d];
                if (links[next * 8 + back] != layer) IncomingOnly[next] |= (byte)(1 << back);
            }
        }
    }

    public NavigationSettings Settings { get; }

    /// <summary>The local x and z of the grid's corner cell's outer corner.</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public int Layers { get; }
    public int WalkableCount { get; }

    /// <summary>Per node (column × layers + layer) its local height, NaN where there is no walkable surface.</summary>
    internal float[] Heights { get; }

    /// <summary>Per node and direction the layer of the linked neighbour, <see cref="NoLink"/> for none.</summary>
    internal sbyte[] Links { get; }

    /// <summary>The walkable nodes in node order.</summary>
    internal int[] WalkableNodes { get; }

    /// <summary>Per node the directions (a bit each) of neighbours that link to it without a link back.</summary>
    internal byte[] IncomingOnly { get; }

    internal int NodeCount => Heights.Length;

    internal int Node(int x, int z, int layer) => (z * Width + x) * Layers + layer;

    internal (int X, int Z) ColumnOf(int node)
    {
        int column = node / Layers;
        return (column % Width, column / Width);
    }

    internal bool IsWalkable(int node) => !float.IsNaN(Heights[node]);

    internal int Neighbour(int node, int direction)
    {
        sbyte layer = Links[node * 8 + direction];
        if (layer == NoLink) return -1;
        var (x, z) = ColumnOf(node);
        var (dx, dz) = Direction(direction);
        return Node(x + dx, z + dz, layer);
    }

    internal Vector3 LocalPoint(int node)
    {
        var (x, z) = ColumnOf(node);
        return new Vector3(Origin.X + (x + 0.5f) * Settings.CellSize, Heights[node], Origin.Y + (z + 0.5f) * Settings.CellSize);
    }

    internal bool TryColumn(float localX, float localZ, out int x, out int z)
    {
        x = (int)MathF.Floor((localX - Origin.X) / Settings.CellSize);
        z = (int)MathF.Floor((localZ - Origin.Y) / Settings.CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }
}
