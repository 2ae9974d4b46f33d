using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>The server's memory of where it last saw an avatar stand on fixed ground: a short ring of positions
/// at least a spacing apart. A fall rescue that a client asks for may only bring the avatar back near one of
/// them, so the rescue cannot be used to jump anywhere.</summary>
public sealed class GroundedTrail
{
    private readonly Vector3[] _points;
    private int _next;
    private int _count;

    public GroundedTrail(int capacity = 64, float spacing = 0.5f)
    {
        _points = new Vector3[Math.Max(1, capacity)];
        Spacing = MathF.Max(0f, spacing);
    }

    public float Spacing { get; }

    public int Count => _count;

    public int Capacity => _points.Length;

    /// <summary>Remembers a position, unless it lies within the spacing of the latest one; the oldest goes when full.</summary>
    public void Add(Vector3 position)
    {
        if (!MathEx.IsFinite(position)) return;
        if (_count > 0 && Vector3.Distance(Latest, position) < Spacing) return;
        _points[_next] = position;
        _next = (_next + 1) % _points.Length;
        if (_count < _points.Length) _count++;
    }

    public Vector3 Latest => _count == 0 ? default : _points[(_next - 1 + _points.Length) % _points.Length];

    /// <summary>Whether a remembered position lies within the distance of the point.</summary>
    public bool IsNear(Vector3 point, float distance)
    {
        float limit = distance * distance;
        for (int i = 0; i < _count; i++)
            if (Vector3.DistanceSquared(_points[i], point) <= limit) return true;
        return false;
    }

    public void Clear()
    {
        _next = 0;
        _count = 0;
    }
}
