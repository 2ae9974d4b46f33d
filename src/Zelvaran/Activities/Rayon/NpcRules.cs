using System.Numerics;

namespace Zelvaran.Activities.Rayon;

/// <summary>The pure maths of hitting district NPCs: damage, knock-downs, and the seeded choices of fighting back,
/// fleeing and wandering that keep one NPC deciding the same way every time.</summary>
public static class NpcRules
{
    public enum Outcome : byte
    {
        /// <summary>Still standing.</summary>
        Hurt = 0,

        /// <summary>Knocked out.</summary>
        Down = 1,

        /// <summary>Knifed down.</summary>
        Dead = 2,
    }

    /// <summary>A knife ignores drunkenness; a drunk punch hits harder.</summary>
    public static float Damage(bool knife, bool drunk, TolobCombatConfig config)
    {
        if (knife) return config.KnifeDamage;
        return drunk ? config.PunchDamage * config.DrunkBonus : config.PunchDamage;
    }

    public static Outcome Apply(float health, float damage, bool knife, out float healthAfter)
    {
        healthAfter = MathF.Max(health - damage, 0f);
        if (healthAfter > 0f) return Outcome.Hurt;
        return knife ? Outcome.Dead : Outcome.Down;
    }

    public static float DownTime(Outcome outcome, TolobCombatConfig config) =>
        outcome == Outcome.Dead ? config.DeadSeconds : config.DownSeconds;

    public static bool IsUp(float now, float upAt) => now >= upAt;

    public static bool BlocksHits(Outcome outcome) => outcome != Outcome.Hurt;

    public static bool FightsBack(int seed, TolobCombatConfig config) => FightsBack(seed, config.FightBackChance);

    /// <summary>Whether an NPC of this seed fights rather than runs at this chance: a fixed value in 0..0.999 per
    /// seed, compared with the chance (0 never fights).</summary>
    public static bool FightsBack(int seed, float chance)
    {
        long product = seed * 2654435761L;
        float roll = MathF.Abs((float)(product % 1000)) / 1000f;
        return roll < chance;
    }

    /// <summary>Where an NPC runs from a threat: away from it, turned by a fixed angle of −60..+59 degrees per
    /// seed, at the same height.</summary>
    public static Vector3 FleePoint(Vector3 from, Vector3 threat, int seed, float distance)
    {
        var away = new Vector3(from.X - threat.X, 0f, from.Z - threat.Z);
        if (away.X * away.X + away.Z * away.Z < 0.01f) away = Vector3.UnitZ;
        float angle = FleeAngle(seed);
        float length = away.Length();
        var dir = length > 0.00001f ? away / length : Vector3.Zero;
        return from + Turn(dir, angle) * distance;
    }

    public static float FleeAngle(int seed) => MathF.Abs((float)(seed * 1103515245L % 120)) - 60f;

    /// <summary>A wander goal around home: a hashed direction and a distance of 0.35..0.99 of the radius.</summary>
    public static Vector3 WanderPoint(Vector3 home, int seed, int step, float radius)
    {
        uint h = unchecked((uint)seed * 73856093u ^ (uint)step * 19349663u);
        float angle = h % 360u * MathF.PI / 180f;
        float f = h / 360u % 100u * 0.65f / 100f + 0.35f;
        return home + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius * f;
    }

    /// <summary>Turns a flat direction about the vertical axis; positive degrees turn +z towards +x.</summary>
    public static Vector3 Turn(Vector3 dir, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        return new Vector3(dir.X * c + dir.Z * s, dir.Y, dir.Z * c - dir.X * s);
    }
}
