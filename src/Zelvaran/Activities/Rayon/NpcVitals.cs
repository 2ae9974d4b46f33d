namespace Zelvaran.Activities.Rayon;

/// <summary>One district NPC's health and time on the ground, on the server. Times are seconds on the server's
/// game clock, passed in by the caller. Without a config the NPC cannot be hurt.</summary>
public sealed class NpcVitals
{
    public const float HealthWithoutConfig = 100f;

    private TolobCombatConfig? _config;
    private float _health;
    private bool _down;
    private NpcRules.Outcome _outcome;
    private float _downAt;
    private float _upAt;

    public NpcVitals(TolobCombatConfig? config)
    {
        _config = config;
        _health = config?.Health ?? 0f;
    }

    public TolobCombatConfig? Config => _config;
    public float Health => _health;
    public bool IsDown => _down;
    public NpcRules.Outcome Outcome => _outcome;
    public float DownAt => _downAt;
    public float UpAt => _upAt;

    public void Configure(TolobCombatConfig? config)
    {
        _config = config;
        _health = config?.Health ?? HealthWithoutConfig;
    }

    /// <summary>Applies a hit; null when it is ignored (the NPC is down, or cannot be hurt).</summary>
    public NpcRules.Outcome? TakeHit(bool knife, bool drunk, float now)
    {
        if (_down || _config == null) return null;
        float damage = NpcRules.Damage(knife, drunk, _config);
        _outcome = NpcRules.Apply(_health, damage, knife, out _health);
        if (NpcRules.BlocksHits(_outcome)) PutDown(_outcome, now, now + NpcRules.DownTime(_outcome, _config));
        return _outcome;
    }

    /// <summary>Puts a standing NPC down without damage; false when it already lies.</summary>
    public bool KnockDown(float seconds, float now)
    {
        if (_down) return false;
        PutDown(NpcRules.Outcome.Down, now, now + seconds);
        return true;
    }

    /// <summary>A comrade helps a knocked-out NPC up: only ever sooner, never before the minimum after the fall.</summary>
    public bool HelpUp(float seconds, float now)
    {
        if (!_down || _outcome == NpcRules.Outcome.Dead) return false;
        float minimum = _config?.MinimumDownSeconds ?? 0f;
        _upAt = MathF.Min(_upAt, MathF.Max(_downAt + minimum, now + MathF.Max(seconds, 0f)));
        return true;
    }

    /// <summary>Stands a lying NPC up with full health once its time is over; true on the frame it gets up.</summary>
    public bool Tick(float now)
    {
        if (!_down || !NpcRules.IsUp(now, _upAt)) return false;
        _outcome = NpcRules.Outcome.Hurt;
        _down = false;
        _health = _config?.Health ?? HealthWithoutConfig;
        return true;
    }

    private void PutDown(NpcRules.Outcome outcome, float now, float upAt)
    {
        _down = true;
        _outcome = outcome;
        _downAt = now;
        _upAt = upAt;
    }
}
