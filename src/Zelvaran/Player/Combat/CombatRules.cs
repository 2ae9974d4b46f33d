using System.Numerics;

namespace Zelvaran.Player;

/// <summary>The pure rules of a fight: damage, its outcome, reach, regeneration and drink.</summary>
public static class CombatRules
{
    public static float Damage(bool knife, float drunk, CombatConfig config) =>
        knife ? config.KnifeDamage : config.PunchDamage * (1f + (config.DrunkPunchBonus - 1f) * Clamp01(drunk));

    public static FighterState Apply(float health, float damage, bool knife, out float healthAfter)
    {
        healthAfter = MathF.Max(0f, health - damage);
        if (healthAfter > 0f) return FighterState.Fine;
        return knife ? FighterState.Dead : FighterState.KnockedOut;
    }

    /// <summary>Only the horizontal plane counts: a target within the reach and inside the cone around the aim,
    /// or one so close (under 0.2 m) that the angle does not matter.</summary>
    public static bool InReach(Vector3 attacker, Vector3 aim, Vector3 target, float reach, float angle)
    {
        float dx = target.X - attacker.X, dz = target.Z - attacker.Z;
        float d2 = dx * dx + dz * dz;
        if (!(d2 <= reach * reach)) return false;
        float a2 = aim.X * aim.X + aim.Z * aim.Z;
        if (!(a2 >= 0.0001f)) return false;
        if (d2 < 0.04f) return true;
        float lengths = MathF.Sqrt(a2) * MathF.Sqrt(d2);
        float degrees = lengths < 1e-15f
            ? 0f
            : MathF.Acos(Math.Clamp((aim.X * dx + aim.Z * dz) / lengths, -1f, 1f)) * (180f / MathF.PI);
        return degrees <= angle;
    }

    public static float Regen(float health, float secondsSinceHit, float deltaTime, CombatConfig config)
    {
        if (secondsSinceHit < config.RegenDelay) return health;
        return MathF.Min(config.MaxHealth, health + config.RegenPerSecond * deltaTime);
    }

    public static float Drink(float drunk, float strength) => Math.Clamp(drunk + strength, 0f, 1f);

    /// <summary>1 sober, down to <see cref="CombatConfig.DrunkFallThreshold"/> fully drunk.</summary>
    public static float FallThresholdScale(float drunk, CombatConfig config) =>
        1f + (config.DrunkFallThreshold - 1f) * Clamp01(drunk);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
