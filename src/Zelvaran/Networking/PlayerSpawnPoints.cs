using Zelvaran.Engine;

namespace Zelvaran.Networking;

/// <summary>A scene's active spawn markers in index order, and the wrap-around pick among them.</summary>
public static class PlayerSpawnPoints
{
    public static List<PlayerSpawnPoint> InScene(Scene scene)
    {
        var list = new List<PlayerSpawnPoint>();
        foreach (var p in GameObject.FindAll<PlayerSpawnPoint>())
            if (p.IsActiveAndEnabled && p.GameObject.Scene == scene) list.Add(p);
        // A stable sort keeps markers with equal indices in the order they were found.
        return list.OrderBy(p => p.Index).ToList();
    }

    public static PlayerSpawnPoint? Pick(IReadOnlyList<PlayerSpawnPoint>? points, int playerNumber)
    {
        if (points == null || points.Count == 0) return null;
        return points[SpawnMath.PointIndex(playerNumber, points.Count)];
    }
}
