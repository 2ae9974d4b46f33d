namespace Zelvaran.Activities.Rayon;

/// <summary>How much district NPCs take, how long they lie, and how they fight back or flee. Shared read-only by
/// every body of an owner.</summary>
[Serializable]
public sealed class TolobCombatConfig
{
    private float _health = 100f;
    private float _punchDamage = 20f;
    private float _knifeDamage = 55f;
    private float _drunkBonus = 1.5f;
    private float _downSeconds = 12f;
    private float _minimumDownSeconds = 6f;
    private float _deadSeconds = 15f;
    private float _fightBackChance = 0.5f;
    private float _fleeDistance = 9f;
    private float _fleeSpeed = 4.5f;
    private float _fleeSeconds = 4f;
    private float _mobSeconds = 25f;

    public TolobCombatConfig()
    {
    }

    /// <summary>A config with values of its own (scene data); an argument left out keeps its default.</summary>
    public TolobCombatConfig(float health = 100f, float punchDamage = 20f, float knifeDamage = 55f, float drunkBonus = 1.5f,
        float downSeconds = 12f, float minimumDownSeconds = 6f, float deadSeconds = 15f, float fightBackChance = 0.5f,
        float fleeDistance = 9f, float fleeSpeed = 4.5f, float fleeSeconds = 4f, float mobSeconds = 25f)
    {
        _health = health;
        _punchDamage = punchDamage;
        _knifeDamage = knifeDamage;
        _drunkBonus = drunkBonus;
        _downSeconds = downSeconds;
        _minimumDownSeconds = minimumDownSeconds;
        _deadSeconds = deadSeconds;
        _fightBackChance = fightBackChance;
        _fleeDistance = fleeDistance;
        _fleeSpeed = fleeSpeed;
        _fleeSeconds = fleeSeconds;
        _mobSeconds = mobSeconds;
    }

    public float Health => _health;
    public float PunchDamage => _punchDamage;
    public float KnifeDamage => _knifeDamage;
    public float DrunkBonus => _drunkBonus;
    public float DownSeconds => _downSeconds;
    public float MinimumDownSeconds => _minimumDownSeconds;
    public float DeadSeconds => _deadSeconds;
    public float FightBackChance => _fightBackChance;
    public float FleeDistance => _fleeDistance;
    public float FleeSpeed => _fleeSpeed;

    /// <summary>The running speed; the same value as <see cref="FleeSpeed"/>.</summary>
    public float RunSpeed => _fleeSpeed;

    public float FleeSeconds => _fleeSeconds;
    public float MobSeconds => _mobSeconds;
}
