using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.UI;

/// <summary>The hub map's data: the picture of the town, the world rectangle it covers, the grid of road cells
/// the route search walks, the named places and the map window's tuning. A map point (x, y) is the world point
/// (x, z), so +y is north. Made once at start from the town's plan and loaded from the resources.</summary>
public sealed class HubMapData
{
    public const string ResourcePath = "HubMap/HubMapData";

    /// <summary>A labelled place: the localization key of its name and its map point.</summary>
    public readonly record struct Place(string Key, Vector2 Position);

    private Texture2D? _art;
    private Rect _bounds;
    private float _cellSize = 4f;
    private int _columns;
    private int _rows;
    private byte[] _roads = Array.Empty<byte>();
    private Place[] _places = Array.Empty<Place>();
    private float _miniSize = 280f;
    private float _miniRange = 160f;
    private float _refreshSeconds = 0.2f;
    private float _routeRebuildDistance = 12f;
    private float _movementThreshold = 0.3f;
    private float _idleHideSeconds = 0.5f;

    public Texture2D? Art => _art;
    public Rect Bounds => _bounds;
    public float CellSize => _cellSize;
    public int Columns => _columns;
    public int Rows => _rows;
    public IReadOnlyList<Place> Places => _places;
    public float MiniSize => _miniSize;
    public float MiniRange => _miniRange;
    public float RefreshSeconds => _refreshSeconds;
    public float RouteRebuildDistance => _routeRebuildDistance;

    /// <summary>Never below 0.01 m/s, or a player standing still would count as walking.</summary>
    public float MovementThreshold => MathF.Max(0.01f, _movementThreshold);

    public float IdleHideSeconds => MathF.Max(0f, _idleHideSeconds);

    /// <summary>Sets the map's content at once. A road list of the wrong size or a grid of no cells leaves a map
    /// without roads (every route empty) rather than one that reads past its end.</summary>
    public void Define(Texture2D? art, Rect bounds, float cell, int columns, int rows, byte[]? roads, IReadOnlyList<Place>? places)
    {
        _art = art;
        _bounds = bounds;
        _cellSize = cell > 0f && float.IsFinite(cell) ? cell : 4f;
        _columns = Math.Max(0, columns);
        _rows = Math.Max(0, rows);
        long cells = (long)_columns * _rows;
        if (roads == null || roads.LongLength != cells)
        {
            if (cells > 0)
                Log.Error($"[HubMap] сетка дорог не той длины: {roads?.Length ?? 0} вместо {cells}, дорог на карте нет");
            _roads = new byte[cells];
        }
        else _roads = roads;
        _places = places?.ToArray() ?? Array.Empty<Place>();
    }

    /// <summary>The window's tuning; what a test or a content change sets apart from the defaults.</summary>
    public void Tune(float miniSize, float miniRange, float refreshSeconds, float routeRebuildDistance,
        float movementThreshold, float idleHideSeconds)
    {
        _miniSize = miniSize;
        _miniRange = miniRange;
        _refreshSeconds = refreshSeconds;
        _routeRebuildDistance = routeRebuildDistance;
        _movementThreshold = movementThreshold;
        _idleHideSeconds = idleHideSeconds;
    }

    public bool IsRoad(int x, int y)
    {
        if (x < 0 || y < 0 || x >= _columns || y >= _rows) return false;
        return _roads[x + y * _columns] != 0;
    }

    /// <summary>The centre of a cell.</summary>
    public Vector2 Cell(int x, int y) =>
        new(_bounds.XMin + (x + 0.5f) * _cellSize, _bounds.YMin + (y + 0.5f) * _cellSize);

    /// <summary>The point as a fraction of the map: 0..1 inside it.</summary>
    public Vector2 ToUv(Vector2 point) => (point - _bounds.Min) / _bounds.Size;

    /// <summary>Whether the point lies on the map, its lower edges included and its upper ones not.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= _bounds.XMin && point.X < _bounds.XMax && point.Y >= _bounds.YMin && point.Y < _bounds.YMax;
}
