namespace Zelvaran.Activities.Shamans;

/// <summary>When a player counts as hidden from the horror spirit, and what hiding does to sight and noise.</summary>
public static class HorrorHidingRules
{
    public const float HiddenSightRange = 2.2f;
    public const float NoiseScale = 0.25f;
    public const float QuietSpeed = 0.6f;
    public const int CoverRays = 8;
    public const int CoverNeeded = 5;
    public const float CoverReach = 1.1f;

    /// <summary>Crouching, all but still, with cover on at least five of the eight sides.</summary>
    public static bool IsHidden(bool crouching, float speed, int coveredRays) =>
        crouching && speed <= QuietSpeed && coveredRays >= CoverNeeded;

    public static float SightRange(bool hidden, float normal) => hidden ? HiddenSightRange : normal;

    public static float NoiseStrength(bool hidden, float strength) => hidden ? strength * NoiseScale : strength;
}
