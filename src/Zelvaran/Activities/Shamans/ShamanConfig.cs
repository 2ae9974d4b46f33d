namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's tuning: the horror headlamp, the spirit's moods and what angers or calms it, its
/// mischief intervals, sanity and tea, and the hunting spirit's pace. Each value is held to its authoring limit (a value
/// that is not finite takes its default), so a typo in a scene cannot make an interval zero or a threshold invert.
/// Anger changes are percent points of the spirit's anger (0–100); negative ones calm it.</summary>
public sealed class ShamanConfig
{
    // Headlamp of the horror mode.
    private readonly float _flashlightIntensity;
    private readonly float _flashlightRange;
    private readonly float _flashlightAngle;
    private readonly float _flashlightInnerAngle;

    // Mood thresholds, percent of anger.
    private readonly float _mischiefFrom;
    private readonly float _angryFrom;

    // Anger changes caused by the players.
    private readonly float _correctStep;
    private readonly float _wrongStep;
    private readonly float _correctOffering;
    private readonly float _wrongRite;
    private readonly float _dislikedTool;
    private readonly float _noise;
    private readonly float _noiseSensitiveMultiplier;

    // Mischief intervals, seconds.
    private readonly float _calmInterval;
    private readonly float _mischiefInterval;
    private readonly float _angryInterval;
    private readonly float _intervalJitter;

    // Sanity and tea.
    private readonly float _sanityDrainPerMinute;
    private readonly float _sanityScare;
    private readonly float _sanityScareRadius;
    private readonly float _huntInterval;
    private readonly float _huntAngerPerMinute;
    private readonly float _teaSanity;
    private readonly int _teaSips;

    // The hunting spirit.
    private readonly float _horrorChaseSpeed;
    private readonly float _horrorRoamSpeed;
    private readonly float _horrorAmbushMin;
    private readonly float _horrorAmbushMax;

    public ShamanConfig(
        float flashlightIntensity = 12f,
        float flashlightRange = 28f,
        float flashlightAngle = 70f,
        float flashlightInnerAngle = 38f,
        float mischiefFrom = 33f,
        float angryFrom = 66f,
        float correctStep = -10f,
        float wrongStep = 15f,
        float correctOffering = -15f,
        float wrongRite = 50f,
        float dislikedTool = 8f,
        float noise = 3f,
        float noiseSensitiveMultiplier = 4f,
        float calmInterval = 18f,
        float mischiefInterval = 9f,
        float angryInterval = 4.5f,
        float intervalJitter = 0.35f,
        float sanityDrainPerMinute = 1.5f,
        float sanityScare = 5f,
        float sanityScareRadius = 6f,
        float huntInterval = 9f,
        float huntAngerPerMinute = 5f,
        float teaSanity = 30f,
        int teaSips = 4,
        float horrorChaseSpeed = 5.2f,
        float horrorRoamSpeed = 2.8f,
        float horrorAmbushMin = 9f,
        float horrorAmbushMax = 18f)
    {
        _flashlightIntensity = Limit(flashlightIntensity, 12f, 0f);
        _flashlightRange = Limit(flashlightRange, 28f, 1f);
        _flashlightAngle = Limit(flashlightAngle, 70f, 1f, 179f);
        _flashlightInnerAngle = Limit(flashlightInnerAngle, 38f, 0f, 179f);
        _mischiefFrom = Limit(mischiefFrom, 33f, 1f, 99f);
        _angryFrom = Limit(angryFrom, 66f, 1f, 99f);
        _correctStep = Finite(correctStep, -10f);
        _wrongStep = Finite(wrongStep, 15f);
        _correctOffering = Finite(correctOffering, -15f);
        _wrongRite = Finite(wrongRite, 50f);
        _dislikedTool = Finite(dislikedTool, 8f);
        _noise = Finite(noise, 3f);
        _noiseSensitiveMultiplier = Limit(noiseSensitiveMultiplier, 4f, 1f);
        _calmInterval = Limit(calmInterval, 18f, 1f);
        _mischiefInterval = Limit(mischiefInterval, 9f, 1f);
        _angryInterval = Limit(angryInterval, 4.5f, 0.5f);
        _intervalJitter = Limit(intervalJitter, 0.35f, 0f, 0.9f);
        _sanityDrainPerMinute = Limit(sanityDrainPerMinute, 1.5f, 0f);
        _sanityScare = Limit(sanityScare, 5f, 0f);
        _sanityScareRadius = Limit(sanityScareRadius, 6f, 1f);
        _huntInterval = Limit(huntInterval, 9f, 1f);
        _huntAngerPerMinute = Limit(huntAngerPerMinute, 5f, 0f);
        _teaSanity = Limit(teaSanity, 30f, 0f);
        _teaSips = Math.Max(0, teaSips);
        _horrorChaseSpeed = Limit(horrorChaseSpeed, 5.2f, 0.5f);
        _horrorRoamSpeed = Limit(horrorRoamSpeed, 2.8f, 0.5f);
        _horrorAmbushMin = Limit(horrorAmbushMin, 9f, 2f);
        _horrorAmbushMax = Limit(horrorAmbushMax, 18f, 2f);
    }

    public float FlashlightIntensity => _flashlightIntensity;
    public float FlashlightRange => _flashlightRange;
    public float FlashlightAngle => _flashlightAngle;

    /// <summary>Never wider than the outer cone.</summary>
    public float FlashlightInnerAngle => Math.Min(_flashlightInnerAngle, _flashlightAngle);

    public float SanityDrainPerMinute => _sanityDrainPerMinute;
    public float SanityScare => _sanityScare;
    public float SanityScareRadius => _sanityScareRadius;
    public float HuntInterval => _huntInterval;
    public float HorrorChaseSpeed => _horrorChaseSpeed;
    public float HorrorRoamSpeed => _horrorRoamSpeed;
    public float HorrorAmbushMin => _horrorAmbushMin;

    /// <summary>At least a metre beyond the nearest ambush distance.</summary>
    public float HorrorAmbushMax => Math.Max(_horrorAmbushMax, _horrorAmbushMin + 1f);

    public float HuntAngerPerMinute => _huntAngerPerMinute;
    public float TeaSanity => _teaSanity;
    public int TeaSips => _teaSips;
    public float MischiefFrom => _mischiefFrom;

    /// <summary>Always above the mischief threshold, so the mood climbs calm, mischief, angry.</summary>
    public float AngryFrom => Math.Max(_angryFrom, _mischiefFrom + 1f);

    public float CorrectStep => _correctStep;
    public float WrongStep => _wrongStep;
    public float CorrectOffering => _correctOffering;
    public float WrongRite => _wrongRite;
    public float DislikedTool => _dislikedTool;
    public float Noise => _noise;
    public float NoiseSensitiveMultiplier => _noiseSensitiveMultiplier;
    public float CalmInterval => _calmInterval;
    public float MischiefInterval => _mischiefInterval;
    public float AngryInterval => _angryInterval;
    public float IntervalJitter => _intervalJitter;

    private static float Limit(float value, float fallback, float min, float max = float.PositiveInfinity) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
