namespace Zelvaran.Activities.Rayon;

/// <summary>The squat contest's tuning: the sit-down time, how strictly players are judged, the champion's bonus,
/// and how the yard's toughs walk and shove, ramping from gentle to rough over the first minute.</summary>
[Serializable]
public sealed class RayonConfig
{
    private float _sitDownSeconds = 4f;
    private float _standTolerance = 0.4f;
    private float _cardboardRadius = 1.1f;
    private float _championBonus = 10f;
    private float _tolobSpeed = 2.6f;
    private float _shoveReach = 1.1f;
    private float _shoveIntervalStart = 6f;
    private float _shoveIntervalEnd = 2.5f;
    private float _rampSeconds = 60f;
    private float _weakShove = 28f;
    private float _hardShove = 75f;
    private float _hardChanceStart = 0.15f;
    private float _hardChanceEnd = 0.5f;
    private float _bubbleSeconds = 2.2f;

    public RayonConfig()
    {
    }

    /// <summary>A config with values of its own (scene data); an argument left out keeps its default.</summary>
    public RayonConfig(float sitDownSeconds = 4f, float standTolerance = 0.4f, float cardboardRadius = 1.1f,
        float championBonus = 10f, float tolobSpeed = 2.6f, float shoveReach = 1.1f, float shoveIntervalStart = 6f,
        float shoveIntervalEnd = 2.5f, float rampSeconds = 60f, float weakShove = 28f, float hardShove = 75f,
        float hardChanceStart = 0.15f, float hardChanceEnd = 0.5f, float bubbleSeconds = 2.2f)
    {
        _sitDownSeconds = sitDownSeconds;
        _standTolerance = standTolerance;
        _cardboardRadius = cardboardRadius;
        _championBonus = championBonus;
        _tolobSpeed = tolobSpeed;
        _shoveReach = shoveReach;
        _shoveIntervalStart = shoveIntervalStart;
        _shoveIntervalEnd = shoveIntervalEnd;
        _rampSeconds = rampSeconds;
        _weakShove = weakShove;
        _hardShove = hardShove;
        _hardChanceStart = hardChanceStart;
        _hardChanceEnd = hardChanceEnd;
        _bubbleSeconds = bubbleSeconds;
    }

    public float SitDownSeconds => _sitDownSeconds;
    public float StandTolerance => _standTolerance;
    public float CardboardRadius => _cardboardRadius;
    public float ChampionBonus => _championBonus;
    public float TolobSpeed => _tolobSpeed;
    public float ShoveReach => _shoveReach;
    public float WeakShove => _weakShove;
    public float HardShove => _hardShove;
    public float BubbleSeconds => _bubbleSeconds;

    /// <summary>Seconds between sendings at this much play time.</summary>
    public float ShoveInterval(float elapsed) => Ramp(_shoveIntervalStart, _shoveIntervalEnd, elapsed);

    /// <summary>The chance that a shove at this much play time is hard.</summary>
    public float HardChance(float elapsed) => Ramp(_hardChanceStart, _hardChanceEnd, elapsed);

    private float Ramp(float from, float to, float elapsed)
    {
        float t = _rampSeconds > 0f ? Math.Clamp(elapsed / _rampSeconds, 0f, 1f) : 1f;
        if (float.IsNaN(t)) t = 0f;
        return from + (to - from) * t;
    }
}

/// <summary>Why a player is out of the squat contest (one byte on the wire).</summary>
public enum SquatOut : byte
{
    None = 0,
    Stood = 1,
    Fell = 2,
    LeftCardboard = 3,
}

/// <summary>The contest's pure rules.</summary>
public static class SquatRules
{
    /// <summary>Fell, then left the cardboard, then stood too long; the tests are strict.</summary>
    public static SquatOut Judge(bool fell, float distanceFromCardboard, float cardboardRadius, float standingFor,
        float standTolerance)
    {
        if (fell) return SquatOut.Fell;
        if (distanceFromCardboard > cardboardRadius) return SquatOut.LeftCardboard;
        if (standingFor > standTolerance) return SquatOut.Stood;
        return SquatOut.None;
    }

    /// <summary>Nobody left, or one left of a game of several.</summary>
    public static bool IsOver(int participants, int stillSitting) =>
        stillSitting == 0 || participants > 1 && stillSitting < 2;

    /// <summary>Seconds held, in tenths, halves to even.</summary>
    public static float Tenths(float seconds) => (float)(Math.Round(seconds * 10.0, MidpointRounding.ToEven) / 10.0);
}
