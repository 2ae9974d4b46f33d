namespace Zelvaran.Activities.Naadym;

/// <summary>The wrestling contest's timings and ring. Each value is held to its lowest accepted value, and one that
/// is not a number takes its default, so a scene's typo cannot make a fight that never ends or a ring of no size.</summary>
public sealed class NaadymConfig
{
    public const float DefaultMatchSeconds = 45f;
    public const float DefaultIntroSeconds = 3f;
    public const float DefaultPauseSeconds = 3f;
    public const float DefaultRingRadius = 4f;

    private readonly float _matchSeconds;
    private readonly float _introSeconds;
    private readonly float _pauseSeconds;
    private readonly float _ringRadius;

    public NaadymConfig(
        float matchSeconds = DefaultMatchSeconds,
        float introSeconds = DefaultIntroSeconds,
        float pauseSeconds = DefaultPauseSeconds,
        float ringRadius = DefaultRingRadius)
    {
        _matchSeconds = AtLeast(matchSeconds, 5f, DefaultMatchSeconds);
        _introSeconds = AtLeast(introSeconds, 0.5f, DefaultIntroSeconds);
        _pauseSeconds = AtLeast(pauseSeconds, 0.5f, DefaultPauseSeconds);
        _ringRadius = AtLeast(ringRadius, 1f, DefaultRingRadius);
    }

    /// <summary>Length of a fight, s.</summary>
    public float MatchSeconds => _matchSeconds;

    /// <summary>The call to the ring before a fight, s.</summary>
    public float IntroSeconds => _introSeconds;

    /// <summary>The pause after a fight that shows who won, s.</summary>
    public float PauseSeconds => _pauseSeconds;

    /// <summary>Farther than this from the ring's centre is out, m.</summary>
    public float RingRadius => _ringRadius;

    private static float AtLeast(float value, float min, float fallback) =>
        float.IsFinite(value) ? Math.Max(min, value) : fallback;
}
