/*
 * Tuning values for the crowd's memory of a player, stored as given and exposed read-only;
 * TolobReputation applies the limit, the drift and the effects on chances and intervals.
 */
namespace Zelvaran.Activities.Rayon;

/// <summary>How the crowd remembers each player.</summary>
[Serializable]
public sealed class TolobReputationTable
{
    /// <summary>
    /// Used as a limit on both sides of zero; it must not be negative, because Math.Clamp throws
    /// when its minimum exceeds its maximum.
    /// </summary>
    private float _maxAbsolute = 5f;
    /// <summary>
    /// Zero or less turns the drift off. At 0.4 a value of −3 is back at neutral after 7.5 minutes.
    /// </summary>
    private float _decayPerMinute = 0.4f;
    private float _escortDelta = 2f;
    private float _calmDelta = 0.25f;
    private float _knockDownDelta = -1f;
    private float _killDelta = -3f;
    /// <summary>
    /// At 0.05, a standing of 2 raises the chance to agree by 0.1 and lowers the refusal shove
    /// chance by 0.1.
    /// </summary>
    private float _chancePerPoint = 0.05f;
    private float _hostileAt = -3f;
    private float _friendlyAt = 3f;
    private float _hostileIntervalScale = 0.6f;
    private float _friendlyIntervalScale = 1.6f;

    /// <summary>
    /// A call without arguments binds here, not to the constructor with optional parameters, so the
    /// field initialisers supply the values and must match the defaults listed there.
    /// </summary>
    public TolobReputationTable()
    {
    }

    /// <summary>A table with values of its own (scene data); an argument left out keeps its default.</summary>
    public TolobReputationTable(float maxAbsolute = 5f, float decayPerMinute = 0.4f, float escortDelta = 2f,
        float calmDelta = 0.25f, float knockDownDelta = -1f, float killDelta = -3f, float chancePerPoint = 0.05f,
        float hostileAt = -3f, float friendlyAt = 3f, float hostileIntervalScale = 0.6f, float friendlyIntervalScale = 1.6f)
    {
        _maxAbsolute = maxAbsolute;
        _decayPerMinute = decayPerMinute;
        _escortDelta = escortDelta;
        _calmDelta = calmDelta;
        _knockDownDelta = knockDownDelta;
        _killDelta = killDelta;
        _chancePerPoint = chancePerPoint;
        _hostileAt = hostileAt;
        _friendlyAt = friendlyAt;
        _hostileIntervalScale = hostileIntervalScale;
        _friendlyIntervalScale = friendlyIntervalScale;
    }

    public float MaxAbsolute => _maxAbsolute;
    public float DecayPerMinute => _decayPerMinute;
    public float EscortDelta => _escortDelta;
    public float CalmDelta => _calmDelta;
    public float KnockDownDelta => _knockDownDelta;
    public float KillDelta => _killDelta;
    public float ChancePerPoint => _chancePerPoint;
    public float HostileAt => _hostileAt;
    public float FriendlyAt => _friendlyAt;
    public float HostileIntervalScale => _hostileIntervalScale;
    public float FriendlyIntervalScale => _friendlyIntervalScale;
}
