using System.Numerics;

namespace Zelvaran.Player;

/// <summary>Where the return to spawn looks for a free spot: the spawn point first, then outwards around it in a
/// sunflower pattern, so that players sent back at once do not land on each other.</summary>
public static class SpawnSpotSearch
{
    public const int CandidateCount = 25;
    public const float GoldenAngle = 137.5f;
    public const float FirstRadius = 1f;
    public const float RadiusStep = 0.2f;

    /// <summary>Candidate <paramref name="index"/> (0 to 24) around a spawn point; 0 is the point itself.</summary>
    public static Vector3 Candidate(Vector3 origin, int index)
    {
        if (index <= 0) return origin;
        float angle = index * GoldenAngle * MathF.PI / 180f;
        float radius = FirstRadius + RadiusStep * index;
        return origin + new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
    }
}
