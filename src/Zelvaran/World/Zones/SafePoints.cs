using System.Numerics;

namespace Zelvaran.World.Zones;

/// <summary>The last place each client stood well inside the world, and what to do with a client at a point.</summary>
public sealed class SafePoints
{
    private readonly Dictionary<int, Vector3> _points = new();

    public int Count => _points.Count;

    public bool TryGet(int clientId, out Vector3 point) => _points.TryGetValue(clientId, out point);

    public void Forget(int clientId) => _points.Remove(clientId);

    public void Clear() => _points.Clear();

    /// <summary>Where to bring a client at <paramref name="p"/> back to, or null: a client far outside every zone
    /// goes back to its stored point while that point still lies in a zone; a client well inside has its point stored.</summary>
    public Vector3? Check(int clientId, Vector3 p, IReadOnlyList<WorldZone> zones, float outsideSlack, float safeInset)
    {
        if (WorldBoundsMath.IsOutside(zones, p, outsideSlack))
        {
            if (_points.TryGetValue(clientId, out var safe) && WorldBoundsMath.Find(zones, safe, 0f) != null) return safe;
            return null;
        }
        if (WorldBoundsMath.IsSafe(zones, p, safeInset)) _points[clientId] = p;
        return null;
    }
}
