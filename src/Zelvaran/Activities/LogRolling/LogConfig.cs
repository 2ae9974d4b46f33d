/*
 * Gathers the numbers the log's motion, hits, judging, escalation and shoving are worked out from,
 * in an object that cannot change once built. The constructor passes nearly every float through
 * Limit, one at a time, so a stored value is finite and inside its own range. Rules that tie two
 * values together are applied later, when ChaosAfter, HighBeamTop and HighBeamCenter are read.
 * Readers should therefore use the properties, since the fields behind those three hold values not
 * yet matched to each other. LogLocalControls reads the warning, stage and cooldown values, and
 * the functions of LogMath and LogEscalation take parameters of the same kinds.
 */
namespace Zelvaran.Activities.LogRolling;

/// <summary>The tuning of log rolling, one per difficulty level: rotor, reversals, platform, hits, high beams, hit
/// strength, judges, elimination, the escalating round and the shove. Each value is held to its input limit (a value
/// that is not finite takes its default), so a scene's typo cannot stall or invert the rotor.</summary>
public sealed class LogConfig
{
    private readonly float _startSpeed;
    /// <summary>
    /// Given to LogMath.BaseSpeedAt, the defaults climb from 50 to 160 in (160 − 50) / 2.5 = 44
    /// seconds. An acceleration of 0 leaves the speed at the smaller of start and top speed.
    /// </summary>
    private readonly float _acceleration;
    private readonly float _maxSpeed;
    private readonly float _restAngle;
    /// <summary>
    /// The two gaps are limited separately, so a maximum below the minimum can be stored.
    /// LogMath.ReversalTimes answers such a pair, or a minimum of 0, with an empty list, which
    /// means a round without seeded reversals.
    /// </summary>
    private readonly float _reverseMinGap;
    private readonly float _reverseMaxGap;
    private readonly float _reverseWarning;
    private readonly float _shrinkDelay;
    private readonly float _shrinkSpeed;
    private readonly float _minPlatformRadius;
    private readonly float _logRadius;
    private readonly float _logHeight;
    private readonly float _playerRadius;
    private readonly float _feetBelowRoot;
    private readonly float _hitImpulse;
    private readonly float _hitLift;
    private readonly float _hitCooldown;
    /// <summary>
    /// One bit per rotor axis, tested by LogMath.IsHighAxis: 2 makes axis 1 alone a high beam, 5
    /// makes axes 0 and 2 high, and 0 makes none.
    /// </summary>
    private readonly int _highBeamMask;
    private readonly float _highBeamBottom;
    private readonly float _highBeamTop;
    private readonly float _standingHeight;
    /// <summary>
    /// With the feet on the platform, LogMath.BeamTouchesBody lets a head at 1.1 pass under a beam
    /// whose bottom is 1.2, while a standing head at 1.8 is struck. Nothing here ties these heights
    /// to the beam, so keep that order when tuning any of them.
    /// </summary>
    private readonly float _crouchHeight;
    private readonly float _impactSpeedReference;
    private readonly float _impactMinScale;
    private readonly float _impactMaxScale;
    private readonly float _shockRadius;
    private readonly float _shockScale;
    private readonly float _judgeLead;
    private readonly float _judgeCooldown;
    private readonly float _judgeGlobalCooldown;
    private readonly float _surgeFactor;
    /// <summary>
    /// Caps the product of surges in LogMath.SpeedMultiplierAt: with a factor of 1.2 it goes 1.2,
    /// 1.44, 1.728, and the fourth surge stops at 1.8 rather than 2.07.
    /// </summary>
    private readonly float _maxSpeedMultiplier;
    private readonly float _fallDepth;
    private readonly bool _escalationEnabled;
    private readonly float _startDelay;
    private readonly float _mixedAfter;
    /// <summary>
    /// Held only to at least 1 here. ChaosAfter raises it when the mixed stage starts late: with
    /// mixedAfter at 30 it gives 30 + 1.2 + 2.5 = 33.7 instead of 32.
    /// </summary>
    private readonly float _chaosAfter;
    private readonly float _phaseWarning;
    private readonly float _phaseGrace;
    private readonly float _initialRadiusScale;
    private readonly float _shoveRange;
    private readonly float _shoveMinDot;
    private readonly float _shoveCooldown;
    private readonly float _shoveImpulse;
    private readonly float _shoveLift;
    private readonly float _feedbackSeconds;
    private readonly float _causeWindow;

    /// <summary>
    /// A float's default stands twice, here and as the fallback in the body. Change both together,
    /// or an omitted argument and a non-finite one would give different values.
    /// </summary>
    public LogConfig(
        float startSpeed = 50f,
        float acceleration = 2.5f,
        float maxSpeed = 160f,
        float restAngle = 45f,
        float reverseMinGap = 6f,
        float reverseMaxGap = 12f,
        float reverseWarning = 1.2f,
        float shrinkDelay = 20f,
        float shrinkSpeed = 0.08f,
        float minPlatformRadius = 2.5f,
        float logRadius = 0.25f,
        float logHeight = 0.35f,
        float playerRadius = 0.35f,
        float feetBelowRoot = 0.9f,
        float hitImpulse = 560f,
        float hitLift = 220f,
        float hitCooldown = 1f,
        int highBeamMask = 0,
        float highBeamBottom = 1.2f,
        float highBeamTop = 1.7f,
        float standingHeight = 1.8f,
        float crouchHeight = 1.1f,
        float impactSpeedReference = 8f,
        float impactMinScale = 0.7f,
        float impactMaxScale = 1.6f,
        float shockRadius = 2.2f,
        float shockScale = 0.45f,
        float judgeLead = 1.3f,
        float judgeCooldown = 6f,
        float judgeGlobalCooldown = 2.5f,
        float surgeFactor = 1.2f,
        float maxSpeedMultiplier = 1.8f,
        float fallDepth = 1.5f,
        bool escalationEnabled = false,
        float startDelay = 0f,
        float mixedAfter = 14f,
        float chaosAfter = 32f,
        float phaseWarning = 2.5f,
        float phaseGrace = 1.2f,
        float initialRadiusScale = 0.6f,
        float shoveRange = 2.2f,
        float shoveMinDot = 0.4f,
        float shoveCooldown = 3.5f,
        float shoveImpulse = 160f,
        float shoveLift = 25f,
        float feedbackSeconds = 2.2f,
        float causeWindow = 4f)
    {
        _startSpeed = Limit(startSpeed, 50f, 0f);
        _acceleration = Limit(acceleration, 2.5f, 0f);
        _maxSpeed = Limit(maxSpeed, 160f, 0f);
        // Any finite angle is a usable bearing, negative or beyond a full turn, so only the finite
        // check applies and no range.
        _restAngle = float.IsFinite(restAngle) ? restAngle : 45f;
        _reverseMinGap = Limit(reverseMinGap, 6f, 0f);
        _reverseMaxGap = Limit(reverseMaxGap, 12f, 0f);
        _reverseWarning = Limit(reverseWarning, 1.2f, 0f);
        _shrinkDelay = Limit(shrinkDelay, 20f, 0f);
        _shrinkSpeed = Limit(shrinkSpeed, 0.08f, 0f);
        _minPlatformRadius = Limit(minPlatformRadius, 2.5f, 0.5f);
        // The lower limit keeps the sum of log and player radius above zero, so LogMath.HalfWidth
        // never gives an empty band. With the defaults, at distance 2.5, it is atan(0.6 / 2.5),
        // about 13.5 degrees to each side.
        _logRadius = Limit(logRadius, 0.25f, 0.05f);
        _logHeight = Limit(logHeight, 0.35f, 0f);
        _playerRadius = Limit(playerRadius, 0.35f, 0f);
        _feetBelowRoot = Limit(feetBelowRoot, 0.9f, 0f);
        _hitImpulse = Limit(hitImpulse, 560f, 0f);
        _hitLift = Limit(hitLift, 220f, 0f);
        _hitCooldown = Limit(hitCooldown, 1f, 0f);
        // A negative number has its top bits set and would mark many axes as high, so it becomes
        // 0, no high beams.
        _highBeamMask = Math.Max(0, highBeamMask);
        _highBeamBottom = Limit(highBeamBottom, 1.2f, 0f);
        _highBeamTop = Limit(highBeamTop, 1.7f, 0f);
        _standingHeight = Limit(standingHeight, 1.8f, 0.5f);
        _crouchHeight = Limit(crouchHeight, 1.1f, 0.5f);
        // This is the divisor in LogMath.ImpactScale, so it must stay above zero. At the default
        // 8, a speed of 16 gives 2, cut to 1.6, and a speed of 4 gives 0.5, raised to 0.7.
        _impactSpeedReference = Limit(impactSpeedReference, 8f, 0.1f);
        _impactMinScale = Limit(impactMinScale, 0.7f, 0f);
        _impactMaxScale = Limit(impactMaxScale, 1.6f, 0f);
        _shockRadius = Limit(shockRadius, 2.2f, 0f);
        _shockScale = Limit(shockScale, 0.45f, 0f, 1f);
        _judgeLead = Limit(judgeLead, 1.3f, 0.3f);
        _judgeCooldown = Limit(judgeCooldown, 6f, 0f);
        _judgeGlobalCooldown = Limit(judgeGlobalCooldown, 2.5f, 0f);
        // A factor below 1 would make a surge slow the rotor, so 1, no change, is the least.
        _surgeFactor = Limit(surgeFactor, 1.2f, 1f);
        _maxSpeedMultiplier = Limit(maxSpeedMultiplier, 1.8f, 1f);
        _fallDepth = Limit(fallDepth, 1.5f, 0.1f);
        _escalationEnabled = escalationEnabled;
        _startDelay = Limit(startDelay, 0f, 0f);
        _mixedAfter = Limit(mixedAfter, 14f, 1f);
        _chaosAfter = Limit(chaosAfter, 32f, 1f);
        _phaseWarning = Limit(phaseWarning, 2.5f, 0.5f);
        _phaseGrace = Limit(phaseGrace, 1.2f, 0.1f);
        _initialRadiusScale = Limit(initialRadiusScale, 0.6f, 0.2f, 1f);
        _shoveRange = Limit(shoveRange, 2.2f, 0.1f);
        // Compared with the cosine of the angle between facing and target in
        // LogEscalation.CanShove, hence −1 to 1. The default 0.4 allows about 66 degrees to either
        // side.
        _shoveMinDot = Limit(shoveMinDot, 0.4f, -1f, 1f);
        _shoveCooldown = Limit(shoveCooldown, 3.5f, 0.1f);
        _shoveImpulse = Limit(shoveImpulse, 160f, 0f);
        _shoveLift = Limit(shoveLift, 25f, 0f);
        _feedbackSeconds = Limit(feedbackSeconds, 2.2f, 0.1f);
        _causeWindow = Limit(causeWindow, 4f, 0.1f);
    }

    // Rotation

    public float StartSpeed => _startSpeed;

    public float Acceleration => _acceleration;

    public float MaxSpeed => _maxSpeed;

    public float RestAngle => _restAngle;

    // Reversals

    public float ReverseMinGap => _reverseMinGap;

    public float ReverseMaxGap => _reverseMaxGap;

    public float ReverseWarning => _reverseWarning;

    // Platform shrinking

    public float ShrinkDelay => _shrinkDelay;

    /// <summary>
    /// Radius lost per second once ShrinkDelay has passed: with the defaults LogMath.PlatformRadius
    /// has taken off (45 − 20) × 0.08 = 2 by second 45. At 0 the platform keeps its full size.
    /// </summary>
    public float ShrinkSpeed => _shrinkSpeed;

    public float MinPlatformRadius => _minPlatformRadius;

    // Hits

    public float LogRadius => _logRadius;

    public float LogHeight => _logHeight;

    public float PlayerRadius => _playerRadius;

    public float FeetBelowRoot => _feetBelowRoot;

    public float HitImpulse => _hitImpulse;

    public float HitLift => _hitLift;

    public float HitCooldown => _hitCooldown;

    // High beams

    public int HighBeamMask => _highBeamMask;

    public float HighBeamBottom => _highBeamBottom;

    public float StandingHeight => _standingHeight;

    public float CrouchHeight => _crouchHeight;

    // Hit strength

    public float ImpactSpeedReference => _impactSpeedReference;

    public float ImpactMinScale => _impactMinScale;

    public float ImpactMaxScale => _impactMaxScale;

    public float ShockRadius => _shockRadius;

    public float ShockScale => _shockScale;

    // Judges (eliminated players steer the log)

    public float JudgeLead => _judgeLead;

    public float JudgeCooldown => _judgeCooldown;

    public float JudgeGlobalCooldown => _judgeGlobalCooldown;

    public float SurgeFactor => _surgeFactor;

    public float MaxSpeedMultiplier => _maxSpeedMultiplier;

    // Elimination

    public float FallDepth => _fallDepth;

    // Round escalation

    public bool EscalationEnabled => _escalationEnabled;

    public float StartDelay => _startDelay;

    /// <summary>
    /// The lead given to LogEscalation.UpcomingPhase. With the defaults the mixed stage is
    /// announced from 11.5 up to, but not including, 14.
    /// </summary>
    public float PhaseWarning => _phaseWarning;

    public float PhaseGrace => _phaseGrace;

    public float InitialRadiusScale => _initialRadiusScale;

    // Shove in the arena

    public float ShoveRange => _shoveRange;

    public float ShoveMinDot => _shoveMinDot;

    /// <summary>
    /// Counted in spin time, because LogLocalControls adds it to the activity's SpinTime.
    /// </summary>
    public float ShoveCooldown => _shoveCooldown;

    public float ShoveImpulse => _shoveImpulse;

    public float ShoveLift => _shoveLift;

    /// <summary>
    /// Counted in unscaled seconds, unlike the shove cooldown.
    /// </summary>
    public float FeedbackSeconds => _feedbackSeconds;

    public float CauseWindow => _causeWindow;

    /// <summary>max(1, mixedAfter).</summary>
    public float MixedAfter => MathF.Max(1f, _mixedAfter);

    /// <summary>Never before the mixed stage's grace and the chaos warning have passed.</summary>
    public float ChaosAfter => MathF.Max(_chaosAfter, MathF.Max(1f, _mixedAfter) + _phaseGrace + _phaseWarning);

    /// <summary>A high beam is at least 0.1 m thick.</summary>
    public float HighBeamTop => MathF.Max(_highBeamTop, _highBeamBottom + 0.1f);

    /// <summary>
    /// Built on the HighBeamTop property, not its field, so the centre stays inside the corrected
    /// band: bottom 1.2 with top 1.0 gives a top of 1.3 and a centre of 1.25.
    /// </summary>
    public float HighBeamCenter => (_highBeamBottom + HighBeamTop) / 2f;

    /// <summary>
    /// A finite value outside the range moves to the nearest limit, while NaN or an infinity takes
    /// the fallback: with fallback 50 and minimum 0, −5 gives 0 and NaN gives 50. The fallback is
    /// returned without clamping, so it must itself lie in the range, and min must not exceed max
    /// or Math.Clamp throws.
    /// </summary>
    private static float Limit(float value, float fallback, float min, float max = float.PositiveInfinity) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
