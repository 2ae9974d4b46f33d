using System.Numerics;

namespace Zelvaran.World.DayNight;

/// <summary>Which lamp positions get the few real lights: the nearest to a point by horizontal distance, the
/// earlier listed winning a tie.</summary>
public static class NearestLamps
{
    /// <summary>Fills <paramref name="picked"/> with the indices of the <paramref name="count"/> nearest positions,
    /// nearest first. Allocates nothing once <paramref name="picked"/> and <paramref name="distances"/> have room.</summary>
    public static void Pick(IReadOnlyList<Vector3> positions, Vector3 reference, int count, List<int> picked,
        List<float> distances)
    {
        picked.Clear();
        distances.Clear();
        int n = Math.Min(Math.Max(0, count), positions.Count);
        if (n == 0) return;
        for (int i = 0; i < positions.Count; i++)
        {
            float dx = positions[i].X - reference.X, dz = positions[i].Z - reference.Z;
            float d = dx * dx + dz * dz;
            if (!float.IsFinite(d)) continue;
            if (picked.Count == n && d >= distances[n - 1]) continue;
            int at = picked.Count;
            for (int k = 0; k < picked.Count; k++)
                if (distances[k] > d)
                {
                    at = k;
                    break;
                }
            picked.Insert(at, i);
            distances.Insert(at, d);
            if (picked.Count > n)
            {
                picked.RemoveAt(n);
                distances.RemoveAt(n);
            }
        }
    }
}
