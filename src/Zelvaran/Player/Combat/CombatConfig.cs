using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>Tuning of fights: health and its regeneration, the two attacks, the down times, revives and drinks.</summary>
public sealed class CombatConfig
{
    public float MaxHealth { get; set; } = 100f;

    /// <summary>Seconds after the last hit (or getting up) before health comes back.</summary>
    public float RegenDelay { get; set; } = 4f;

    public float RegenPerSecond { get; set; } = 6f;
    public float PunchDamage { get; set; } = 14f;

    /// <summary>The server's least time between two accepted attacks with the knife put away.</summary>
    public float PunchCooldown { get; set; } = 0.45f;

    /// <summary>Horizontal reach of a punch.</summary>
    public float PunchReach { get; set; } = 1.7f;

    /// <summary>The push a hit gives a fighter it leaves standing, stab or punch.</summary>
    public float PunchImpulse { get; set; } = 35f;

    public float KnockoutSeconds { get; set; } = 6f;
    public float KnockoutRecoverHealth { get; set; } = 40f;

    /// <summary>Damage of a stab; drink does not change it.</summary>
    public float KnifeDamage { get; set; } = 55f;

    public float KnifeCooldown { get; set; } = 0.7f;
    public float KnifeReach { get; set; } = 1.9f;
    public float DeadSeconds { get; set; } = 15f;

    /// <summary>How long a reviver holds the interact key.</summary>
    public float ReviveHoldSeconds { get; set; } = 2f;

    /// <summary>Radius in which a reviver finds a downed fighter.</summary>
    public float ReviveReach { get; set; } = 2.2f;

    /// <summary>Health after a revive, after the dead time, and after a spirit lets go.</summary>
    public float ReviveHealth { get; set; } = 60f;

    /// <summary>The push along the hit that puts a fighter down (plus 10 straight up).</summary>
    public float FinishImpulse { get; set; } = 70f;

    /// <summary>Half-angle in degrees of the horizontal cone before the attacker in which a hit lands.</summary>
    public float HitAngle { get; set; } = 55f;

    public float VodkaStrength { get; set; } = 0.5f;
    public float BeerStrength { get; set; } = 0.25f;

    /// <summary>Full drunkenness wears off in 90 s.</summary>
    public float SoberPerSecond { get; set; } = 1f / 90f;

    /// <summary>Punch damage factor at full drunkenness.</summary>
    public float DrunkPunchBonus { get; set; } = 1.4f;

    /// <summary>Factor on the rag doll's fall thresholds at full drunkenness.</summary>
    public float DrunkFallThreshold { get; set; } = 0.6f;

    /// <summary>The knife held in the hand; none means one built from two boxes.</summary>
    public Func<GameObject>? KnifeHeldTemplate { get; set; }

    /// <summary>The first-person arms put under the owner's camera; none means no arms.</summary>
    public Func<GameObject>? FirstPersonTemplate { get; set; }
}
